using System.Numerics;
using Qv.Engine.Rendering;

namespace Qv.Engine.Tests.Rendering;

/// <summary>
/// A see-through shade left out over a picture: the picture drawn through the darkening backend (each colour
/// scaled by what the shade keeps, its colour added past the tint) equals the picture drawn as it is with the
/// shade blended over it, for a textured quad, vertex colours and a tinted mesh alike.
/// </summary>
public sealed class DarkenedBackendTests
{
    const int Width = 48, Height = 32;

    public static TheoryData<string> Shades => new()
    {
        "#050A18A0",
        "#0B10204D",
        "#000000B0",
        "#FFE0C080",
    };

    [Theory]
    [MemberData(nameof(Shades))]
    public void Drawn_through_the_shade_it_is_the_picture_with_the_shade_over_it_within_a_step(string hex)
    {
        Color shade = Color.Parse(hex);
        var plain = new HeadlessRenderBackend(Width, Height) { Rasterize = true };
        Draw(plain);
        plain.BeginView(null, Matrix3x2.Identity, null);
        plain.DrawTriangles(new DrawInfo(DrawKind.UIImage, 0, 0, shade, "shade"), Quad(0f, 0f, Width, Height, shade, shade));
        plain.EndView();

        var folded = new HeadlessRenderBackend(Width, Height) { Rasterize = true };
        float keep = (255 - shade.A8) / 255f, a = shade.A8 / 255f;
        var darkened = new DarkenedBackend(folded)
        {
            Keep = new Color(keep, keep, keep, 1f),
            Offset = new Color(shade.R8 / 255f * a, shade.G8 / 255f * a, shade.B8 / 255f * a, 0f),
        };
        Draw(darkened);

        byte[] expected = plain.CaptureScreen().Pixels, actual = folded.CaptureScreen().Pixels;
        int worst = 0;
        for (int i = 0; i < expected.Length; i++)
            worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
        Assert.True(worst <= 1, $"a channel differs by {worst} of 255");
    }

    // A clear, a picture with clear, see-through and opaque texels under a tint, a gradient of vertex colours
    // at half alpha, and a mesh tinted see-through: every way a colour reaches a pixel.
    static void Draw(IRenderBackend backend)
    {
        var texels = new Image(4, 4);
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
                texels.SetPixel(x, y, new Color(x / 3f, y / 3f, 0.5f, (x + y) / 6f));
        }
        Texture texture = Texture.FromImage(texels, "checks");
        Span<Vector2> corners = [new(2f, 2f), new(30f, 2f), new(30f, 26f), new(2f, 26f)];
        TriangleMesh mesh = new(Quad(20f, 8f, 24f, 20f, Color.Parse("#F08040"), Color.Parse("#40F080")), []);

        backend.BeginView(null, Matrix3x2.Identity, Color.Parse("#203040"));
        backend.DrawTexture(new DrawInfo(DrawKind.Sprite, 0, 0, Color.White, "picture"), texture, corners, Vector2.Zero, Vector2.One,
            Color.Parse("#FFC080E0"));
        backend.DrawTriangles(new DrawInfo(DrawKind.Sprite, 0, 1, Color.White, "gradient"),
            Quad(8f, 14f, 36f, 14f, Color.Parse("#FF000080"), Color.Parse("#0000FF80")));
        backend.DrawMesh(new DrawInfo(DrawKind.Sprite, 0, 2, Color.White, "mesh"), mesh, Matrix3x2.Identity, Color.Parse("#C0C0FFB0"), 0f);
        backend.EndView();
    }

    // Two triangles over a rectangle, the left side in one colour and the right in another.
    static RenderVertex[] Quad(float x, float y, float width, float height, Color left, Color right)
    {
        var tl = new RenderVertex(new Vector2(x, y), left);
        var tr = new RenderVertex(new Vector2(x + width, y), right);
        var br = new RenderVertex(new Vector2(x + width, y + height), right);
        var bl = new RenderVertex(new Vector2(x, y + height), left);
        return [tl, tr, br, tl, br, bl];
    }
}
