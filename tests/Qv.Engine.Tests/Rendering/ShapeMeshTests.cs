using System.Numerics;
using Qv.Engine.Rendering;

namespace Qv.Engine.Tests.Rendering;

public class ShapeMeshTests
{
    static float Area(ReadOnlySpan<RenderVertex> triangles)
    {
        float area = 0f;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector2 a = triangles[i].Position, b = triangles[i + 1].Position, c = triangles[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
        }
        return area;
    }

    [Fact]
    public void Filled_shapes_cover_their_area()
    {
        Assert.Equal(6f, Area(Sprite.Rectangle(2, 3, Color.White).Mesh), 3);
        Assert.Equal(MathF.PI * 4f, Area(Sprite.Circle(2, Color.White).Mesh), 0.1f);
        float rounded = 2 * 3 - (4 - MathF.PI) * 0.5f * 0.5f;
        Assert.Equal(rounded, Area(Sprite.Rectangle(2, 3, Color.White, cornerRadius: 0.5f).Mesh), 0.01f);
    }

    [Fact]
    public void Concave_polygons_are_filled_without_spilling_over_the_notch()
    {
        // An L shape of area 3, given clockwise.
        Vector2[] l = [new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0)];
        var sprite = Sprite.Polygon(l, Color.White);
        Assert.Equal(3f, Area(sprite.Mesh), 3);
        Assert.Equal(new Rect(0, 0, 2, 2), sprite.Bounds);
    }

    [Fact]
    public void Gradients_run_from_the_fill_at_the_top_to_the_end_colour_at_the_bottom()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        Sprite plain = Sprite.Rectangle(2, 2, red);
        Assert.All(plain.Mesh.ToArray(), v => Assert.Equal(red, v.Color));
        Sprite sprite = plain with { GradientEnd = blue };
        int checkedCorners = 0;
        foreach (RenderVertex v in sprite.Mesh)
        {
            if (v.Position.Y == 1f)
                Assert.Equal(red, v.Color);
            if (v.Position.Y == -1f)
                Assert.Equal(blue, v.Color);
            checkedCorners += MathF.Abs(v.Position.Y) == 1f ? 1 : 0;
        }
        Assert.True(checkedCorners >= 4);
    }
}
