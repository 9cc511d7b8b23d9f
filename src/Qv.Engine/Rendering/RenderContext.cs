using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>What a renderer draws with: the backend, the camera's view, and a reusable vertex buffer.</summary>
public sealed class RenderContext
{
    RenderVertex[] _vertices = new RenderVertex[1024];
    readonly Vector2[] _corners = new Vector2[4];

    internal RenderContext(IRenderBackend backend) => Backend = backend;

    public IRenderBackend Backend { get; internal set; }

    /// <summary>
    /// This frame's shade left out over the kept picture (its overlay and place there), with the backend that
    /// darkens and tints what lies between them as the shade would instead; null overlay when none.
    /// </summary>
    internal IScreenOverlay? HeldShade { get; set; }
    internal int HeldShadeIndex { get; set; }
    internal DarkenedBackend? Darkened { get; set; }

    /// <summary>
    /// A second shade over the left-out one (a dialog opened from another), left out as well, with the
    /// backend that darkens and tints what lies between the two; null overlay when none.
    /// </summary>
    internal IScreenOverlay? UpperShade { get; set; }
    internal int UpperShadeIndex { get; set; }
    internal DarkenedBackend? BetweenShades { get; set; }

    /// <summary>The camera drawing now; null while the UI draws.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>
    /// The world rectangle beyond which nothing drawn now can show (the view and a few pixels' margin), for
    /// a drawer that leaves out its own parts wholly outside it; null when unknown (a turned view, the UI).
    /// </summary>
    public Rect? CullRect { get; internal set; }

    /// <summary>World units per pixel of the current view: one pixel's size, for hairlines and soft edges.</summary>
    public float PixelSize { get; internal set; } = 1f;

    /// <summary>While an overlay draws: the screen pixels that overlays drawn after it paint opaquely over.</summary>
    internal ReadOnlySpan<Rect> CoversAbove => _coversAbove is null ? default : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_coversAbove)[_coversAboveFrom..];

    /// <summary>Whether draws may leave unfilled what later opaque draws paint over (<see cref="RenderSystem.CutHidden"/>).</summary>
    internal bool CutHidden { get; set; } = true;

    /// <summary>This frame's two stacked shades that the overlays draw as one where nothing lies between them, or null.</summary>
    internal StackedShade? Shades { get; set; }

    List<Rect>? _coversAbove;
    int _coversAboveFrom;

    /// <summary><paramref name="covers"/> from <paramref name="from"/> on; null for none.</summary>
    internal void SetCoversAbove(List<Rect>? covers, int from)
    {
        _coversAbove = covers;
        _coversAboveFrom = covers is null ? 0 : from;
    }

    /// <summary>A scratch buffer of at least <paramref name="count"/> vertices, valid until the next call.</summary>
    public Span<RenderVertex> Vertices(int count)
    {
        if (_vertices.Length < count)
            _vertices = new RenderVertex[Math.Max(count, _vertices.Length * 2)];
        return _vertices.AsSpan(0, count);
    }

    /// <summary>Scratch space for a quad's four corners.</summary>
    public Span<Vector2> Corners => _corners;
}
