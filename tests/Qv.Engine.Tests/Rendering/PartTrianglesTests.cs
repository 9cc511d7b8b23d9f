using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Raylib;

namespace Qv.Engine.Tests.Rendering;

/// <summary>
/// A draw filled around hidden pixels sends each part only the triangles that reach it: inside the part
/// they fill exactly the pixels the whole mesh does, and the triangles wholly elsewhere are left out.
/// </summary>
public sealed class PartTrianglesTests
{
    const int Width = 96, Height = 72;

    // Camera-like views: a flipped y axis, the same turned, and mirrored, over shapes with soft edges.
    public static TheoryData<string, Sprite, float> Cases => new()
    {
        { "rounded panel", Sprite.Rectangle(16f, 10f, Color.Parse("#3080C0"), 3f) with { GradientEnd = Color.Parse("#FFFFFF40") }, 0f },
        { "outlined pill, turned", Sprite.Capsule(18f, 6f, Color.Parse("#C08030C0")) with { OutlineWidth = 0.8f, Outline = Color.Black }, 30f },
        { "ellipse, mirrored", Sprite.Ellipse(20f, 12f, Color.Parse("#20A040")), 180f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Triangles_kept_for_each_part_fill_the_same_pixels_there_as_the_whole_mesh(string name, Sprite sprite, float turn)
    {
        Matrix3x2 worldToPixels = Matrix3x2.CreateScale(4f, -4f) * Matrix3x2.CreateRotation(turn * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(Width / 2f, Height / 2f);
        if (turn == 180f)
            worldToPixels = Matrix3x2.CreateScale(-1f, 1f) * worldToPixels;
        TriangleMesh mesh = sprite.Geometry;
        var placedVertices = new RenderVertex[mesh.MaxDrawnVertices];
        int count = mesh.Place(placedVertices, Matrix3x2.CreateTranslation(1.3f, -0.7f), Color.White, 0.25f);
        GpuVertex[] placed = [.. placedVertices.Take(count).Select(v => new GpuVertex(v))];

        // Around two opaque panels, as a menu's buttons over the background match.
        Span<Rect> parts = stackalloc Rect[16];
        int partCount = OpenParts.Of(new Rect(0, 0, Width, Height), [new Rect(20, 18, 40, 14), new Rect(8, 44, 70, 9)], parts);
        Assert.True(partCount >= 4, name);
        var kept = new GpuVertex[placed.Length];
        int sent = 0;
        foreach (Rect part in parts[..partCount])
        {
            int keptCount = PartTriangles.Keep(placed, kept, worldToPixels, part);
            sent += keptCount;
            var box = PixelBox.Of(part);
            Image whole = Fill(placed, worldToPixels, box), cut = Fill(kept.AsSpan(0, keptCount), worldToPixels, box);
            Assert.True(whole.Pixels.AsSpan().SequenceEqual(cut.Pixels), $"{name}: part {part} differs");
        }
        // Each part of the four or more gets a fraction of the mesh, not all of it.
        Assert.True(sent < 2 * placed.Length, $"{name}: {sent} vertices sent for {partCount} parts of a mesh of {placed.Length}");
    }

    [Fact]
    public void A_part_the_mesh_misses_gets_nothing_and_a_triangle_that_is_not_a_number_is_kept()
    {
        GpuVertex V(float x, float y) => new(new RenderVertex(new Vector2(x, y), Color.White));
        GpuVertex[] placed = [V(0, 0), V(4, 0), V(0, 4), V(float.NaN, 0), V(1, 1), V(0, 1), V(10, 10), V(12, 10), V(10, 12)];
        var kept = new GpuVertex[placed.Length];

        Assert.Equal(0, PartTriangles.Keep(placed[..3], kept, Matrix3x2.Identity, new Rect(40, 40, 8, 8)));
        Assert.Equal(3, PartTriangles.Keep(placed[..6], kept, Matrix3x2.Identity, new Rect(40, 40, 8, 8)));
        Assert.True(float.IsNaN(kept[0].X));
        // Edges count: the last triangle only touches the part and is kept; the first ends two pixels short of it.
        Assert.Equal(6, PartTriangles.Keep(placed, kept, Matrix3x2.Identity, new Rect(6, 6, 4, 4)));
        Assert.True(float.IsNaN(kept[0].X) && kept[3].X == 10f);
    }

    static Image Fill(ReadOnlySpan<GpuVertex> triangles, in Matrix3x2 worldToPixels, PixelBox box)
    {
        var image = new Image(Width, Height);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
            Raster.FillTriangle(image, Pixel(triangles[i], worldToPixels), Pixel(triangles[i + 1], worldToPixels), Pixel(triangles[i + 2], worldToPixels), box);
        return image;
    }

    static RenderVertex Pixel(in GpuVertex v, in Matrix3x2 worldToPixels) =>
        new(Vector2.Transform(new Vector2(v.X, v.Y), worldToPixels), Color.FromBytes(v.R, v.G, v.B, v.A));
}
