using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Raylib;

namespace Qv.Engine.Tests.Rendering;

/// <summary>
/// A moving mesh is placed for the window from its kept fill colours: byte for byte what the mesh's own
/// placing gives, whatever the tint did since the colours were kept.
/// </summary>
public sealed class PlacedCopiesPlaceTests
{
    public static TheoryData<string> Shapes => new() { "rounded", "gradient", "outlined", "polygon" };

    static Sprite Shape(string name) => name switch
    {
        "rounded" => Sprite.Rectangle(3f, 1.2f, Color.Parse("#E0B030"), 0.4f),
        "gradient" => Sprite.Ellipse(2f, 1.5f, Color.Parse("#3070E0")) with { GradientEnd = Color.Parse("#80FFFF80") },
        "outlined" => Sprite.Circle(1.1f, Color.Parse("#202020")) with { Outline = Color.Parse("#F0F0F0"), OutlineWidth = 0.2f },
        _ => Sprite.Polygon([new(0f, 0f), new(2f, 0.2f), new(1.6f, 1.4f), new(0.3f, 1f)], Color.Parse("#C04040C0")),
    };

    // A car's part as the frames go by: driving and turning, mirrored with its car, fading out and back,
    // under a view that draws it with and without a soft edge.
    static readonly (Matrix3x2 ToWorld, Color Tint, float SoftEdge)[] Frames =
    [
        (Matrix3x2.CreateScale(14f) * Matrix3x2.CreateTranslation(400.25f, 300.5f), Color.White, 0.35f),
        (Matrix3x2.CreateScale(14f) * Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(410.6f, 301.1f), Color.White, 0.35f),
        (Matrix3x2.CreateScale(-14f, 14f) * Matrix3x2.CreateTranslation(420.9f, 299.7f), Color.White, 0.35f),
        (Matrix3x2.CreateScale(14f) * Matrix3x2.CreateTranslation(430.1f, 298.2f), new Color(1f, 0.4f, 0.4f, 0.5f), 0.35f),
        (Matrix3x2.CreateScale(14f) * Matrix3x2.CreateTranslation(440.4f, 297.9f), new Color(1f, 0.4f, 0.4f, 0.25f), 0f),
        (Matrix3x2.CreateScale(3f) * Matrix3x2.CreateRotation(-1.2f) * Matrix3x2.CreateTranslation(60.5f, 40.5f), Color.White, 1.2f),
    ];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_mesh_placed_from_its_kept_colours_gives_the_vertices_of_its_own_placing(string shape)
    {
        TriangleMesh mesh = ShapeMesh.Build(Shape(shape));
        var store = new PlacedCopyStore();
        int most = mesh.MaxDrawnVertices;
        var placed = new GpuVertex[most];
        var edge = new SoftEdge.Corner[most];
        var expected = new RenderVertex[most];
        for (int frame = 0; frame < Frames.Length; frame++)
        {
            (Matrix3x2 toWorld, Color tint, float softEdge) = Frames[frame];
            PlacedCopies copies = store.Of(mesh, frame);
            int count = copies.Place(placed, mesh, toWorld, tint, softEdge, edge);
            int wanted = mesh.Place(expected, toWorld, tint, softEdge);
            Assert.Equal(wanted, count);
            for (int i = 0; i < count; i++)
                Assert.True(Same(new GpuVertex(expected[i]), placed[i]), $"{shape}, frame {frame}: vertex {i} of {count} differs");
        }
    }

    [Fact]
    public void A_mesh_lent_copies_another_mesh_had_takes_its_own_colours()
    {
        var store = new PlacedCopyStore();
        TriangleMesh red = ShapeMesh.Build(Sprite.Circle(1f, Color.Parse("#FF0000")));
        TriangleMesh blue = ShapeMesh.Build(Sprite.Circle(1f, Color.Parse("#0000FF")));
        var placed = new GpuVertex[Math.Max(red.MaxDrawnVertices, blue.MaxDrawnVertices)];
        var edge = new SoftEdge.Corner[placed.Length];
        store.Of(red, 0).Place(placed, red, Matrix3x2.Identity, Color.White, 0f, edge);
        // The red mesh goes undrawn long enough for its copies to be taken back and lent to the blue one.
        store.ReleaseIdle(PlacedCopyStore.IdleFrames + 10);
        int count = store.Of(blue, PlacedCopyStore.IdleFrames + 10).Place(placed, blue, Matrix3x2.Identity, Color.White, 0f, edge);
        Assert.True(count > 0);
        Assert.All(placed[..count], v => Assert.Equal((0, 0, 255, 255), (v.R, v.G, v.B, v.A)));
    }

    static bool Same(in GpuVertex a, in GpuVertex b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) && a.SameColour(b);
}
