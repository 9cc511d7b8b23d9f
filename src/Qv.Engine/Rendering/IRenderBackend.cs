using System.Numerics;
using Qv.Engine.Rendering.Text;

namespace Qv.Engine.Rendering;

/// <summary>
/// The one drawing interface: the Raylib backend draws into the window, the headless backend records
/// every draw for tests. Geometry arrives in world space, or as a mesh in its own space with the
/// matrix that places it; each view supplies the world-to-pixel matrix of its camera. Draws arrive
/// already sorted, back to front.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Size of the screen (the window's drawing area) in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>
    /// Whether this backend adds a draw's <see cref="DrawInfo.Offset"/> to the colour of each pixel it draws on
    /// the screen; one that cannot is never handed a draw with an offset.
    /// </summary>
    bool CanOffsetColors => false;

    void BeginFrame();

    void EndFrame();

    /// <summary>A frame that is not drawn: nothing shows of it, but a window still takes in its input events.</summary>
    void SkipFrame()
    {
    }

    /// <summary>
    /// Starts drawing into <paramref name="target"/> (the screen when null) through
    /// <paramref name="worldToPixels"/>, first clearing to <paramref name="clear"/> when given.
    /// </summary>
    void BeginView(RenderTexture? target, in Matrix3x2 worldToPixels, Color? clear);

    void EndView();

    /// <summary>Keeps the following draws inside a screen rectangle (pixels, y down); null draws everywhere again.</summary>
    void SetClip(Rect? pixels)
    {
    }

    /// <summary>
    /// Whole pixels of the view (y down) that opaque draws still to come in it will paint over: the draws
    /// that follow, until the next call, may leave them unfilled, since nothing of theirs can show there.
    /// Empty: every pixel is filled again. Draws are recorded all the same.
    /// </summary>
    void SetHidden(ReadOnlySpan<Rect> pixels)
    {
    }

    /// <summary>Replaces what the view's target holds inside the clip (all of it without one) with <paramref name="color"/>.</summary>
    void Clear(Color color);

    /// <summary>Fills a list of triangles, three vertices each.</summary>
    void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles);

    /// <summary>
    /// Fills a mesh built in its own space, placed by <paramref name="toWorld"/> and tinted, with a soft
    /// edge <paramref name="softEdge"/> world units wide (one pixel of the view) around its rim; none when 0.
    /// </summary>
    void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge);

    /// <summary>
    /// Draws a texture on a quad: <paramref name="corners"/> are the world positions of the texture's
    /// top-left, top-right, bottom-right and bottom-left; <paramref name="uvMin"/> and
    /// <paramref name="uvMax"/> pick the part of the texture (0..1, v down), swapped for flips.
    /// </summary>
    void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint);

    /// <summary>
    /// Draws text laid out by <see cref="TextLayout"/>; <paramref name="textToWorld"/> maps text space
    /// (pixels of the font at <paramref name="size"/>, y down, origin at the box's top-left) to world space.
    /// </summary>
    void DrawText(in DrawInfo info, Font font, string text, float size, float spacing, TextAlignment alignment,
        in Matrix3x2 textToWorld, Color color);

    /// <summary>
    /// Draws one mesh of a rich-text label, placed by <paramref name="meshToWorld"/>, faded by
    /// <paramref name="alpha"/>. A glyph mesh (material 0) draws each quad's glyph of
    /// <paramref name="font"/> (or the font that has it) over the quad as its layout cell; an icon mesh
    /// (material 1) draws the part of <paramref name="atlas"/> its texture coordinates give.
    /// <paramref name="text"/> is the label's text without tags.
    /// </summary>
    void DrawTextMesh(in DrawInfo info, TextMeshInfo mesh, Font font, TextSpriteAtlas? atlas, in Matrix3x2 meshToWorld,
        float alpha, string text);

    /// <summary>
    /// Copies what the screen holds now into <paramref name="into"/> (of the screen's size), to be drawn back
    /// later; false when this backend cannot, and nothing was copied.
    /// </summary>
    bool CopyScreen(RenderTexture into) => false;

    /// <summary>Frees what the backend made for <paramref name="texture"/>; it is made again if drawn later.</summary>
    void Release(Texture texture);

    /// <summary>The pixels of a render texture, top row first.</summary>
    Image ReadPixels(RenderTexture target);

    /// <summary>The pixels on the screen as last drawn, top row first.</summary>
    Image CaptureScreen();

    /// <summary>Whether <see cref="CaptureScreen()"/> can answer (a backend that keeps no pixels cannot).</summary>
    bool CanCaptureScreen => true;

    /// <summary>
    /// The screen as last drawn copied into <paramref name="into"/>, which must have the screen's size;
    /// for callers that capture every frame and keep one buffer.
    /// </summary>
    void CaptureScreen(Image into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Image screen = CaptureScreen();
        if (screen.Width != into.Width || screen.Height != into.Height)
            throw new ArgumentException($"The screen is {screen.Width}x{screen.Height}, the buffer {into.Width}x{into.Height}", nameof(into));
        screen.Pixels.CopyTo(into.Pixels, 0);
    }
}
