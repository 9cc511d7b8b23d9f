using System.Numerics;
using Qv.Engine.Rendering;

namespace Qv.Engine.Tests.Rendering;

public class RasterTests
{
    // Two triangles that share an edge through pixel centres: a translucent fill is blended once
    // everywhere, so its inner edge never shows, whichever way round either triangle is wound.
    public static TheoryData<string, Vector2[]> SharedEdges => new()
    {
        { "diagonal", [new(2, 2), new(18, 2), new(18, 18), new(2, 2), new(18, 18), new(2, 18)] },
        { "diagonal, one wound the other way", [new(2, 2), new(18, 18), new(18, 2), new(2, 2), new(18, 18), new(2, 18)] },
        { "across at a row of centres", [new(2, 2), new(18, 2), new(2, 10.5f), new(18, 2), new(18, 10.5f), new(2, 10.5f),
            new(2, 10.5f), new(18, 10.5f), new(2, 18), new(18, 10.5f), new(18, 18), new(2, 18)] },
        { "down a column of centres", [new(2, 2), new(10.5f, 2), new(10.5f, 18), new(2, 2), new(10.5f, 18), new(2, 18),
            new(10.5f, 2), new(18, 2), new(18, 18), new(10.5f, 2), new(18, 18), new(10.5f, 18)] },
    };

    [Theory]
    [MemberData(nameof(SharedEdges))]
    public void A_translucent_fill_is_blended_once_where_its_triangles_meet(string name, Vector2[] corners)
    {
        var image = new Image(20, 20);
        Color half = Color.White.WithAlpha(0.5f);
        for (int i = 0; i < corners.Length; i += 3)
            Raster.FillTriangle(image, new RenderVertex(corners[i], half), new RenderVertex(corners[i + 1], half), new RenderVertex(corners[i + 2], half));

        // Half white over nothing once is alpha 0.5; twice it would be 0.75, missed it would be 0.
        for (int y = 2; y < 18; y++)
        {
            for (int x = 2; x < 18; x++)
                Assert.True(MathF.Abs(image.GetPixel(x, y).A - 0.5f) < 0.01f, $"{name}: ({x}, {y}) is {image.GetPixel(x, y)}");
        }
    }
}
