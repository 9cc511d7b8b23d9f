using System.Numerics;
using Qv.Engine.Rendering.Text;

namespace Qv.Engine.Rendering;

/// <summary>
/// Passes every draw on to another backend with its colours multiplied by <see cref="Keep"/> and, past the tint,
/// <see cref="Offset"/> added. What is drawn so looks as it would under a shade of alpha a and colour c drawn over
/// it afterwards (Keep = 1 - a, Offset = c * a): every blend the backends use mixes a pixel's colour with what lies
/// beneath by the pixel's alpha, so k * D + o under the draw becomes k * D' + o over it, and the shade's screen of
/// blending need not be drawn at all. An offset needs a backend that <see cref="IRenderBackend.CanOffsetColors"/>.
/// </summary>
internal sealed class DarkenedBackend(IRenderBackend inner) : IRenderBackend
{
    RenderVertex[] _vertices = new RenderVertex[256];
    Color32[] _textColors = new Color32[64];

    public IRenderBackend Inner { get; } = inner;

    /// <summary>The share of each colour channel kept (opaque grey); white keeps everything.</summary>
    public Color Keep { get; set; } = Color.White;

    /// <summary>What is added to each colour after the multiply (red, green, blue; no alpha); clear adds nothing.</summary>
    public Color Offset { get; set; } = Color.Clear;

    // What is drawn into a texture (a picture made on its first draw) is kept as it is: only the screen is darkened.
    int _views;
    ulong _intoTexture;

    bool IntoTexture => (_intoTexture & 1UL) != 0;

    // A tint: the offset comes after the texel it multiplies, in the backend.
    Color Dark(Color color) => IntoTexture ? color : color * Keep;

    // A colour that is what the pixel gets (a clear, a vertex's colour): the offset is added here.
    Color Fold(Color color) => IntoTexture ? color
        : new Color(color.R * Keep.R + Offset.R, color.G * Keep.G + Offset.G, color.B * Keep.B + Offset.B, color.A);

    DrawInfo Offsetting(in DrawInfo info) => IntoTexture || Offset == Color.Clear ? info : info with { Offset = Offset };

    public int ScreenWidth => Inner.ScreenWidth;
    public int ScreenHeight => Inner.ScreenHeight;
    public bool CanCaptureScreen => Inner.CanCaptureScreen;
    public bool CanOffsetColors => Inner.CanOffsetColors;

    public void BeginFrame() => Inner.BeginFrame();
    public void EndFrame() => Inner.EndFrame();

    public void BeginView(RenderTexture? target, in Matrix3x2 worldToPixels, Color? clear)
    {
        _intoTexture = (_intoTexture << 1) | (target is null ? 0UL : 1UL);
        _views++;
        Inner.BeginView(target, worldToPixels, clear is { } color ? Fold(color) : null);
    }

    public void EndView()
    {
        Inner.EndView();
        if (_views > 0)
        {
            _views--;
            _intoTexture >>= 1;
        }
    }
    public void SetClip(Rect? pixels) => Inner.SetClip(pixels);
    public void SetHidden(ReadOnlySpan<Rect> pixels) => Inner.SetHidden(pixels);
    public void Clear(Color color) => Inner.Clear(Fold(color));

    public void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles)
    {
        if (_vertices.Length < triangles.Length)
            _vertices = new RenderVertex[Math.Max(triangles.Length, _vertices.Length * 2)];
        Span<RenderVertex> dark = _vertices.AsSpan(0, triangles.Length);
        for (int i = 0; i < triangles.Length; i++)
            dark[i] = triangles[i] with { Color = Fold(triangles[i].Color) };
        Inner.DrawTriangles(info, dark);
    }

    public void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge) =>
        Inner.DrawMesh(Offsetting(info), mesh, toWorld, Dark(tint), softEdge);

    public void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint) =>
        Inner.DrawTexture(Offsetting(info), texture, corners, uvMin, uvMax, Dark(tint));

    public void DrawText(in DrawInfo info, Font font, string text, float size, float spacing, TextAlignment alignment,
        in Matrix3x2 textToWorld, Color color) =>
        Inner.DrawText(Offsetting(info), font, text, size, spacing, alignment, textToWorld, Dark(color));

    // A rich label's colours live in its mesh: darkened for this draw, then put back as they were.
    public void DrawTextMesh(in DrawInfo info, TextMeshInfo mesh, Font font, TextSpriteAtlas? atlas, in Matrix3x2 meshToWorld,
        float alpha, string text)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Color32[] colors = mesh.Colors32;
        if (_textColors.Length < colors.Length)
            _textColors = new Color32[Math.Max(colors.Length, _textColors.Length * 2)];
        colors.CopyTo(_textColors, 0);
        try
        {
            for (int i = 0; i < colors.Length; i++)
                colors[i] = Dark(colors[i]);
            Inner.DrawTextMesh(Offsetting(info), mesh, font, atlas, meshToWorld, alpha, text);
        }
        finally
        {
            _textColors.AsSpan(0, colors.Length).CopyTo(colors);
        }
    }

    public bool CopyScreen(RenderTexture into) => Inner.CopyScreen(into);
    public void Release(Texture texture) => Inner.Release(texture);
    public Image ReadPixels(RenderTexture target) => Inner.ReadPixels(target);
    public Image CaptureScreen() => Inner.CaptureScreen();
    public void CaptureScreen(Image into) => Inner.CaptureScreen(into);

    // The backend it passes draws to belongs to the render system, which frees it.
    public void Dispose()
    {
    }
}
