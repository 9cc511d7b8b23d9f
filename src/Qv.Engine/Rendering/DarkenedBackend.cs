using System.Numerics;
using Qv.Engine.Rendering.Text;

namespace Qv.Engine.Rendering;

/// <summary>
/// Passes every draw on to another backend with its colours multiplied by <see cref="Keep"/>. What is drawn
/// so looks as it would under a black shade of alpha 1 - Keep drawn over it afterwards: every blend the
/// backends use is linear in the colours, so the shade's screen of blending need not be drawn at all.
/// </summary>
internal sealed class DarkenedBackend(IRenderBackend inner) : IRenderBackend
{
    RenderVertex[] _vertices = new RenderVertex[256];
    Color32[] _textColors = new Color32[64];

    public IRenderBackend Inner { get; } = inner;

    /// <summary>The share of each colour channel kept (opaque grey); white keeps everything.</summary>
    public Color Keep { get; set; } = Color.White;

    // What is drawn into a texture (a picture made on its first draw) is kept as it is: only the screen is darkened.
    int _views;
    ulong _intoTexture;

    Color Dark(Color color) => (_intoTexture & 1UL) != 0 ? color : color * Keep;

    public int ScreenWidth => Inner.ScreenWidth;
    public int ScreenHeight => Inner.ScreenHeight;
    public bool CanCaptureScreen => Inner.CanCaptureScreen;

    public void BeginFrame() => Inner.BeginFrame();
    public void EndFrame() => Inner.EndFrame();

    public void BeginView(RenderTexture? target, in Matrix3x2 worldToPixels, Color? clear)
    {
        _intoTexture = (_intoTexture << 1) | (target is null ? 0UL : 1UL);
        _views++;
        Inner.BeginView(target, worldToPixels, clear is { } color ? Dark(color) : null);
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
    public void Clear(Color color) => Inner.Clear(Dark(color));

    public void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles)
    {
        if (_vertices.Length < triangles.Length)
            _vertices = new RenderVertex[Math.Max(triangles.Length, _vertices.Length * 2)];
        Span<RenderVertex> dark = _vertices.AsSpan(0, triangles.Length);
        for (int i = 0; i < triangles.Length; i++)
            dark[i] = triangles[i] with { Color = Dark(triangles[i].Color) };
        Inner.DrawTriangles(info, dark);
    }

    public void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge) =>
        Inner.DrawMesh(info, mesh, toWorld, Dark(tint), softEdge);

    public void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint) =>
        Inner.DrawTexture(info, texture, corners, uvMin, uvMax, Dark(tint));

    public void DrawText(in DrawInfo info, Font font, string text, float size, float spacing, TextAlignment alignment,
        in Matrix3x2 textToWorld, Color color) =>
        Inner.DrawText(info, font, text, size, spacing, alignment, textToWorld, Dark(color));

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
            Inner.DrawTextMesh(info, mesh, font, atlas, meshToWorld, alpha, text);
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
