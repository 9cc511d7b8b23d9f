/*
 * Checks when OpaqueDraws reports a picture, a mesh or a run of placed vertices as opaque, using
 * alpha 254 as the nearest miss to full alpha. The picture and mesh theories take rows that pair
 * an input and a tint with the expected answer. For meshes, the answer worked out from mesh and
 * tint must also match the vertices that Place writes. The soft-edge theory pins the order of
 * those vertices, fill first and edge after, and the last test covers empty input.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Raylib;

namespace Qv.Engine.Tests.Rendering;

/// <summary>
/// Which draws the window may draw without blending: only those that paint every pixel they cover at
/// full alpha, so that blended and unblended give the same picture.
/// </summary>
public sealed class OpaqueDrawsTests
{
    /// <summary>
    /// Starts from a picture filled at full alpha, so a row's change is the only thing that can
    /// make it see-through.
    /// </summary>
    static Image Picture(Action<Image>? change = null)
    {
        var image = new Image(8, 4);
        image.Fill(Color.FromBytes(30, 120, 200));
        change?.Invoke(image);
        return image;
    }

    /// <summary>
    /// The changed pixels are the last (7,3) and the first (0,0) of the 8 by 4 picture, so a scan
    /// that misses either end fails.
    /// </summary>
    public static TheoryData<string, Image, Color, bool> Textures => new()
    {
        { "opaque picture, untinted", Picture(), Color.White, true },
        { "opaque picture, coloured tint at full alpha", Picture(), Color.FromBytes(255, 40, 40), true },
        { "opaque picture, tint alpha 254", Picture(), Color.FromBytes(255, 255, 255, 254), false },
        { "one clear pixel", Picture(i => i.SetPixel(7, 3, Color.Clear)), Color.White, false },
        { "one pixel of alpha 254", Picture(i => i.SetPixel(0, 0, Color.FromBytes(30, 120, 200, 254))), Color.White, false },
    };

    [Theory]
    [MemberData(nameof(Textures))]
    public void A_picture_is_opaque_only_with_every_pixel_and_the_tint_at_full_alpha(string name, Image picture, Color tint, bool opaque)
    {
        Assert.True(OpaqueDraws.Texture(OpaqueDraws.Pixels(picture.Pixels), tint) == opaque, name);
    }

    /// <summary>
    /// The gradient row starts at opaque white and fades to clear, so checking the start colour
    /// alone would wrongly pass it.
    /// </summary>
    public static TheoryData<string, Sprite, Color, bool> Meshes => new()
    {
        { "rectangle", Sprite.Rectangle(3f, 2f, Color.FromBytes(200, 90, 10)), Color.White, true },
        { "circle, tinted at full alpha", Sprite.Circle(1.5f, Color.White), Color.FromBytes(10, 200, 90), true },
        { "rectangle, tint alpha 254", Sprite.Rectangle(3f, 2f, Color.White), Color.FromBytes(255, 255, 255, 254), false },
        { "fill of alpha 254", Sprite.Rectangle(3f, 2f, Color.FromBytes(200, 90, 10, 254)), Color.White, false },
        { "gradient fading out", Sprite.Capsule(3f, 1f, Color.White) with { GradientEnd = Color.Clear, GradientDirection = GradientDirection.Horizontal }, Color.White, false },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void A_mesh_fill_is_opaque_only_when_its_triangles_and_the_tint_are_at_full_alpha(string name, Sprite sprite, Color tint, bool opaque)
    {
        TriangleMesh mesh = sprite.Geometry;
        Assert.True(OpaqueDraws.Mesh(mesh, tint) == opaque, name);
        // What the rule stands for: the placed fill's own vertices.
        var placed = new RenderVertex[mesh.MaxDrawnVertices];
        // The buffer has room for the most vertices the mesh can need; only the first count are
        // written, so the unused tail must stay out of the check.
        int count = mesh.Place(placed, Matrix3x2.CreateScale(40f), tint, 0f);
        Assert.True(OpaqueDraws.Vertices(placed.AsSpan(0, count)) == opaque, name);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.02f)]
    public void A_soft_edge_is_never_opaque_and_comes_after_the_fill_the_window_may_leave_unblended(float softEdge)
    {
        // The window draws the first Triangles.Length placed vertices unblended and blends the rest.
        TriangleMesh mesh = Sprite.Rectangle(3f, 2f, Color.White, 0.4f).Geometry;
        Assert.True(OpaqueDraws.Mesh(mesh, Color.White));
        var placed = new RenderVertex[mesh.MaxDrawnVertices];
        int count = mesh.Place(placed, Matrix3x2.CreateScale(40f), Color.White, softEdge);
        int fill = mesh.Triangles.Length;
        // Without this, a missing edge would go unnoticed: the last slice would be empty, and
        // empty vertices also report false.
        Assert.True(count > fill);
        Assert.True(OpaqueDraws.Vertices(placed.AsSpan(0, fill)));
        Assert.False(OpaqueDraws.Vertices(placed.AsSpan(fill, count - fill)));
    }

    [Fact]
    public void Nothing_to_draw_is_not_opaque()
    {
        // A plain "no see-through element found" loop would answer true for empty input, so the
        // empty case needs its own check.
        Assert.False(OpaqueDraws.Pixels([]));
        Assert.False(OpaqueDraws.Vertices([]));
        Assert.False(OpaqueDraws.Mesh(TriangleMesh.Empty, Color.White));
    }
}
