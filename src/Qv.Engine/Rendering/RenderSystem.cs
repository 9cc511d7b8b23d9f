using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Engine.Rendering;

/// <summary>
/// Draws the world after every late update: each enabled camera by depth (render-texture cameras
/// with the rest), the renderers it can see sorted back to front (shapes and text wholly outside its
/// view are left out), then the overlays (UI canvases) on the screen. Add it to the world before the
/// scene's cameras and renderers are enabled.
/// </summary>
public sealed class RenderSystem : IEngineSystem, IDisposable
{
    static readonly Comparison<Renderer> s_backToFront = BackToFront;

    static int BackToFront(Renderer a, Renderer b)
    {
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0)
            return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    const float CullMargin = 3f;

    static readonly Comparison<Camera> s_byDepth = (a, b) => a.Depth.CompareTo(b.Depth);

    static readonly Comparison<IScreenOverlay> s_byOverlayOrder = (a, b) => a.OverlaySortOrder.CompareTo(b.OverlaySortOrder);

    readonly List<Camera> _cameras = [];
    readonly List<Renderer> _renderers = [];
    readonly List<Renderer> _visible = [];
    readonly List<IScreenOverlay> _overlays = [];
    readonly List<(int Index, Rect Pixels)> _covers = [];
    readonly Rect[] _hidden = new Rect[OpenParts.MaxHidden];
    // This frame's opaque parts of the canvases in drawing order, where each canvas's start, and the
    // canvases' order they were found in.
    readonly List<Rect> _overlayCovers = [];
    readonly List<int> _coversFrom = [];
    readonly List<IScreenOverlay> _overlayOrder = [];
    // True while the frame's cameras draw: a camera drawn on demand knows nothing of this frame's canvases.
    bool _inFrame;
    readonly List<Camera> _sortedCameras = [];
    readonly RenderContext _context;
    readonly List<(string Path, Action<string>? Done)> _screenshots = [];
    readonly List<IFrameListener> _frameListeners = [];
    long _sequence;

    public RenderSystem(IRenderBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _context = new RenderContext(backend);
    }

    public IRenderBackend Backend { get; }

    /// <summary>The colour of the screen where no camera draws.</summary>
    public Color ScreenClearColor { get; set; } = Color.Black;

    public int CameraCount => _cameras.Count;

    /// <summary>Saves the next frame as it appears on the screen to a PNG file once it is drawn.</summary>
    public void RequestScreenshot(string path, Action<string>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshots.Add((path, done));
    }

    /// <summary>Told after each whole frame is drawn, before it is shown; a video recorder reads the screen there.</summary>
    public void AddFrameListener(IFrameListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_frameListeners.Contains(listener))
            _frameListeners.Add(listener);
    }

    public void RemoveFrameListener(IFrameListener listener) => _frameListeners.Remove(listener);

    /// <summary>The pixels a render texture holds now.</summary>
    public Image ReadPixels(RenderTexture texture) => Backend.ReadPixels(texture);

    /// <summary>Frees what the backend holds for a texture no longer shown (a render texture's target).</summary>
    public void Release(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Backend.Release(texture);
        if (texture is RenderTexture target)
            target.IsReleased = true;
    }

    /// <summary>Draws one camera right now, outside the frame's pass (for cameras rendered on demand).</summary>
    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        DrawCamera(camera);
    }

    bool IEngineSystem.Draws => true;

    void IEngineSystem.BeginFrame()
    {
        if (SkipBusyFramesWithin is not null)
            _frameBegan = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    void IEngineSystem.AfterLateUpdate() => DrawFrame();

    /// <summary>
    /// While set, a frame whose own work before drawing took longer than a display refresh is not drawn
    /// unless the last frame drawn is at least this old (null: every frame is drawn). For a start-up that
    /// moves on a step a frame: under software GL, drawing and showing a frame whose picture hardly
    /// changed took a good part of each step.
    /// </summary>
    public TimeSpan? SkipBusyFramesWithin
    {
        get => _skipBusyFramesWithin;
        set
        {
            _skipBusyFramesWithin = value;
            _lastDrawn = 0;
        }
    }

    TimeSpan? _skipBusyFramesWithin;

    long _frameBegan;
    long _lastDrawn;

    static readonly TimeSpan s_displayRefresh = TimeSpan.FromSeconds(1.0 / 60);

    // Never the first frame drawn while set: the one before it may be long gone.
    bool SkipsThisFrame(TimeSpan within)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_lastDrawn != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(_frameBegan, now) > s_displayRefresh
            && System.Diagnostics.Stopwatch.GetElapsedTime(_lastDrawn, now) < within)
            return true;
        _lastDrawn = now;
        return false;
    }

    /// <summary>Draws a whole frame: cameras, then overlays, then pending screenshots.</summary>
    public void DrawFrame()
    {
        if (SkipBusyFramesWithin is { } within && SkipsThisFrame(within))
        {
            Backend.SkipFrame();
            return;
        }
        Backend.BeginFrame();
        _frame++;
        ShowedHeldPicture = false;
        StillPartsShown = 0;
        _folding = null;
        // The screen is cleared when something first draws on it, unless that is a camera that clears
        // or covers the whole screen itself: under software GL a clear costs as much as a fill. The
        // frame's first view stays (empty), so views keep their numbers from frame to frame.
        Backend.BeginView(null, Matrix3x2.Identity, null);
        Backend.EndView();
        _screenClearPending = true;
        // Under a canvas with an opaque full-screen picture (a menu's backdrop) no camera's drawing on the
        // screen, nor the clear, can show. What a canvas paints opaquely (a dialog's panel, that backdrop)
        // the canvases below it and the cameras need not fill: they still draw, so that what they make on
        // their first draw is made in the same frame, but the backend leaves those pixels alone.
        StableSort.Sort(_overlays, s_byOverlayOrder);
        _screenHidden = false;
        for (int i = 0; i < _overlays.Count && !_screenHidden; i++)
            _screenHidden = _overlays[i].HidesScreenBelow(Backend.ScreenWidth, Backend.ScreenHeight);
        // What the kept picture holds: the cameras and the plain shades over them (a menu's dim layer). The
        // canvases above it still draw every frame, so a menu's counters and marks stay live under a dialog.
        // Under an opaque backdrop the world is not drawn at all.
        int holdOverlay = _screenHidden || _cannotCopy == (Backend.ScreenWidth, Backend.ScreenHeight) ? -1 : FindHold();
        int split = holdOverlay < 0 ? 0 : ShadesUnder(holdOverlay);
        bool reuse = holdOverlay >= 0 && HeldStillShows(split);
        _overlayCovers.Clear();
        _overlayOrder.Clear();
        _overlayOrder.AddRange(_overlays);
        _coversFrom.Clear();
        for (int i = 0; i < _overlays.Count; i++)
        {
            _coversFrom.Add(_overlayCovers.Count);
            // The kept picture is drawn whole: nothing over it (a dialog's panel, which may move) leaves holes in it.
            if (CutHidden && (holdOverlay < 0 || reuse || i < split))
                _overlays[i].CollectCovers(Backend.ScreenWidth, Backend.ScreenHeight, _overlayCovers);
        }
        if (_screenHidden || reuse)
            _screenClearPending = false;
        // Nothing held: a menu's dim layer straight over the cameras is left out, and they draw as under it.
        int folded = _screenHidden || holdOverlay >= 0 || !MergeShades ? 0 : FoldShadesOverCameras();

        _sortedCameras.Clear();
        _sortedCameras.AddRange(_cameras);
        StableSort.Sort(_sortedCameras, s_byDepth);
        _inFrame = true;
        try
        {
            foreach (Camera camera in _sortedCameras)
            {
                // Under a held shade the screen's cameras are in the kept picture; those drawing into
                // textures still draw (a menu may show one).
                if (!reuse || camera.TargetTexture is not null)
                    DrawCamera(camera);
            }
        }
        finally
        {
            _inFrame = false;
        }

        _screenHidden = false;
        // With no camera on the screen, its clear lies under the left-out shades too.
        try
        {
            ClearScreenIfPending();
        }
        finally
        {
            _folding = null;
        }
        // Sorted every frame: a canvas may change its order at any time. One that changed it while the
        // cameras drew has the canvases drawn without the covers found in the old order.
        StableSort.Sort(_overlays, s_byOverlayOrder);
        bool sameOrder = _overlays.Count == _overlayOrder.Count;
        for (int i = 0; sameOrder && i < _overlays.Count; i++)
            sameOrder = ReferenceEquals(_overlays[i], _overlayOrder[i]);
        if (holdOverlay >= 0 && !sameOrder)
        {
            // A canvas moved while the cameras drew: this frame is drawn whole, the picture made again next.
            reuse = false;
            holdOverlay = -1;
            ForgetHeld();
        }
        // Shades in the kept picture are drawn whole into it. A shade straight over the kept picture is left out:
        // what is drawn between them is darkened and tinted as it would be under it. Else two shades may still merge.
        int darkenAt = reuse && MergeShades && sameOrder ? DarkeningShade(holdOverlay) : -1;
        int upperAt = -1;
        int upperOverlay = darkenAt >= 0 ? UpperDarkeningShade(holdOverlay, darkenAt, out upperAt) : -1;
        _context.Shades = darkenAt < 0 && MergeShades && sameOrder && FindStackedShades(holdOverlay < 0 ? folded : split) ? _shades : null;
        _context.HeldShade = darkenAt < 0 ? null : _overlays[holdOverlay];
        _context.HeldShadeIndex = darkenAt;
        _context.Darkened = darkenAt < 0 ? null : Darkener;
        _context.UpperShade = upperOverlay < 0 ? null : _overlays[upperOverlay];
        _context.UpperShadeIndex = upperAt;
        _context.BetweenShades = upperOverlay < 0 ? null : BetweenDarkener;
        try
        {
            if (reuse && darkenAt >= 0)
                DrawHeldDarkened();
            else if (reuse)
                DrawHeld(_held!);
            else if (holdOverlay >= 0 && split == 0)
                KeepHeld(split);
            for (int i = reuse ? split : 0; i < _overlays.Count; i++)
            {
                if (folded > 0 && IsFolded(_overlays[i], folded))
                    continue;
                _context.Camera = null;
                _context.PixelSize = 1f;
                _context.CutHidden = CutHidden;
                _context.SetCoversAbove(sameOrder ? _overlayCovers : null, i + 1 < _coversFrom.Count ? _coversFrom[i + 1] : _overlayCovers.Count);
                // From the kept picture to the left-out shade, in its own overlay up to its place.
                _context.Backend = darkenAt >= 0 && i <= holdOverlay ? Darkener
                    : upperOverlay >= 0 && i <= upperOverlay ? BetweenDarkener : Backend;
                _overlays[i].DrawOverlay(_context);
                _context.Backend = Backend;
                if (!reuse && holdOverlay >= 0 && i + 1 == split)
                    KeepHeld(split);
            }
        }
        finally
        {
            _context.Backend = Backend;
            _context.HeldShade = null;
            _context.Darkened = null;
            _context.UpperShade = null;
            _context.BetweenShades = null;
            _context.SetCoversAbove(null, 0);
            _context.Shades = null;
            _shades.Clear();
        }
        if (holdOverlay < 0)
            ForgetHeld();
        if (_still is not null && _frame - _stillUsedAt > StillAfterFrames)
            ForgetStill();

        if (_screenshots.Count > 0)
            SaveScreenshots();
        for (int i = 0; i < _frameListeners.Count; i++)
            _frameListeners[i].OnFrameDrawn(Backend);
        Backend.EndFrame();
    }

    readonly StackedShade _shades = new();
    DarkenedBackend? _darkener;
    DarkenedBackend? _betweenDarkener;
    // What each channel keeps under the left-out held shade and what it adds, and the second shade over it (clear for none).
    float _heldKeep;
    Color _heldOffset;
    Color _upperColor, _heldDarkUpper;
    // The kept picture as the left-out shade leaves it, which picture it was made from, and the shade.
    RenderTexture? _heldDark;
    int _heldDarkOf = -1;
    Color _heldDarkShade, _darkColor;
    DarkenedBackend Darkener => _darkener ??= new DarkenedBackend(Backend);
    DarkenedBackend BetweenDarkener => _betweenDarkener ??= new DarkenedBackend(Backend);

    // Where the held shade lies in its overlay: it only scales what lies under it and adds its colour, so that can
    // be drawn so instead and the shade's screen of blending left out. -1 when it cannot.
    int DarkeningShade(int hold)
    {
        int at = _overlays[hold].FindHold(Backend.ScreenWidth, Backend.ScreenHeight, out Color color);
        if (at < 0 || !Foldable(color))
            return -1;
        _darkColor = color;
        _heldKeep = (255 - color.A8) / 255f;
        _heldOffset = OffsetOf(color);
        Darkener.Keep = new Color(_heldKeep, _heldKeep, _heldKeep, 1f);
        Darkener.Offset = _heldOffset;
        return at;
    }

    // A see-through shade whose colour the backend can add; one that only darkens (black) needs no adding.
    bool Foldable(Color color) =>
        StackedShade.Mergeable(color) && (Backend.CanOffsetColors || (color.R8 == 0 && color.G8 == 0 && color.B8 == 0));

    // What a shade adds over anything: its colour times its alpha, in the bytes it is drawn with.
    static Color OffsetOf(Color shade)
    {
        float a = shade.A8 / 255f;
        return new Color(shade.R8 / 255f * a, shade.G8 / 255f * a, shade.B8 / 255f * a, 0f);
    }

    // The next full-screen shade over the left-out one (a dialog opened from another brings its own fade): left
    // out as well, what lies between the two is drawn as under it alone and what lies under both as under both.
    // Its overlay, and its place there in `at`; -1 when there is none or its colour cannot be added.
    int UpperDarkeningShade(int hold, int heldAt, out int at)
    {
        int width = Backend.ScreenWidth, height = Backend.ScreenHeight;
        _upperColor = default;
        int overlay = hold;
        at = _overlays[hold].FindShadeAfter(heldAt, width, height, out Color color);
        for (int i = hold + 1; at < 0 && i < _overlays.Count; i++)
        {
            at = _overlays[i].FindShade(width, height, out color);
            overlay = i;
        }
        if (at < 0 || !Foldable(color))
        {
            at = -1;
            return -1;
        }
        _upperColor = color;
        float keep = (255 - color.A8) / 255f;
        Color offset = OffsetOf(color);
        BetweenDarkener.Keep = new Color(keep, keep, keep, 1f);
        BetweenDarkener.Offset = offset;
        // Under both: the lower shade's sum, then the upper one's over it.
        Darkener.Keep = new Color(_heldKeep * keep, _heldKeep * keep, _heldKeep * keep, 1f);
        Darkener.Offset = new Color(_heldOffset.R * keep + offset.R, _heldOffset.G * keep + offset.G, _heldOffset.B * keep + offset.B, 0f);
        return overlay;
    }

    // The shades left out over the cameras this frame, and the backend the cameras draw through as under them.
    readonly List<IScreenOverlay> _foldedShades = [];
    DarkenedBackend? _shadeFolder;
    IRenderBackend? _folding;
    IRenderBackend CameraBackend => _folding ?? Backend;

    // The first overlays, each only a see-through shade over the whole screen (a menu's dim layer): the cameras
    // draw as under them (each colour scaled, the shades' colour added) and they are not drawn. How many.
    int FoldShadesOverCameras()
    {
        _foldedShades.Clear();
        int width = Backend.ScreenWidth, height = Backend.ScreenHeight;
        float keep = 1f;
        Color offset = Color.Clear;
        int count = 0;
        while (count < _overlays.Count && _overlays[count].IsOnlyShade(width, height, out Color color) && Foldable(color))
        {
            float k = (255 - color.A8) / 255f;
            Color o = OffsetOf(color);
            keep *= k;
            offset = new Color(offset.R * k + o.R, offset.G * k + o.G, offset.B * k + o.B, 0f);
            _foldedShades.Add(_overlays[count]);
            count++;
        }
        if (count == 0)
            return 0;
        _shadeFolder ??= new DarkenedBackend(Backend);
        _shadeFolder.Keep = new Color(keep, keep, keep, 1f);
        _shadeFolder.Offset = offset;
        _folding = _shadeFolder;
        return count;
    }

    bool IsFolded(IScreenOverlay overlay, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(_foldedShades[i], overlay))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Two see-through full-screen shades drawn one over the other (a menu's dim layer under a dialog's fade)
    /// blend as one where nothing lies between them: the same picture, but for one rounding where two were. On by default.
    /// </summary>
    public bool MergeShades { get; set; } = true;

    /// <summary>
    /// Lets a shade that asks for it (<see cref="UI.UIImage.HoldsWhatIsBelow"/>) show the world under it (the
    /// cameras and the plain shades over them) as it stood. On by default; off, everything is drawn every frame.
    /// </summary>
    public bool HoldUnderShades { get; set; } = true;

    /// <summary>Whether the last frame showed the picture kept under a held shade instead of drawing what lies there.</summary>
    public bool ShowedHeldPicture { get; private set; }

    // The screen as it stood under a held shade, and what it was made of: while these stay, it still shows.
    RenderTexture? _held;
    int _heldWidth, _heldHeight;
    long _heldVersion;
    readonly List<(IScreenOverlay Overlay, Color Shade)> _heldShades = [];
    // The screen size at which the backend could not copy the screen (a window drawn at another scale).
    (int Width, int Height) _cannotCopy;
    // Counts every camera that comes or goes (a scene loaded under the shade shows at once); a canvas that
    // comes under the held dim layers moves them out of their places. The world's pieces come and go as a
    // match plays on behind: those stand still with the rest.
    long _piecesVersion;

    // A shade holds once it has stood still over this many frames, on the frame after: it has faded in, and
    // what opened with it under it (a scene's first pictures) has settled.
    internal const int HoldAfterFrames = 20;

    IScreenOverlay? _holdCandidate;
    int _holdCandidateAt;
    Color _holdCandidateColor;
    int _holdCandidateFrames;

    /// <summary>How many times the picture under a held shade has been made.</summary>
    public int HeldPicturesMade { get; private set; }

    // The index of the first overlay with a shade that holds what lies under it, once it has stood still; -1 for none.
    int FindHold()
    {
        if (HoldUnderShades)
        {
            for (int i = 0; i < _overlays.Count; i++)
            {
                int at = _overlays[i].FindHold(Backend.ScreenWidth, Backend.ScreenHeight, out Color color);
                if (at < 0)
                    continue;
                if (ReferenceEquals(_holdCandidate, _overlays[i]) && _holdCandidateAt == at && _holdCandidateColor == color)
                {
                    if (_holdCandidateFrames >= HoldAfterFrames)
                        return i;
                    _holdCandidateFrames++;
                    return -1;
                }
                _holdCandidate = _overlays[i];
                _holdCandidateAt = at;
                _holdCandidateColor = color;
                _holdCandidateFrames = 1;
                return -1;
            }
        }
        _holdCandidate = null;
        return -1;
    }

    // How many overlays from the first, under the one at `below`, are a full-screen shade and nothing else.
    int ShadesUnder(int below)
    {
        int count = 0;
        while (count < below && _overlays[count].IsOnlyShade(Backend.ScreenWidth, Backend.ScreenHeight, out _))
            count++;
        return count;
    }

    bool HeldStillShows(int split)
    {
        if (_held is null || _heldWidth != Backend.ScreenWidth || _heldHeight != Backend.ScreenHeight
            || _heldVersion != _piecesVersion || _heldShades.Count != split)
            return false;
        for (int i = 0; i < split; i++)
        {
            // A dim layer that fades to another colour (a menu changing) is drawn again.
            if (!ReferenceEquals(_heldShades[i].Overlay, _overlays[i])
                || !_overlays[i].IsOnlyShade(Backend.ScreenWidth, Backend.ScreenHeight, out Color color) || color != _heldShades[i].Shade)
                return false;
        }
        return true;
    }

    // What is on the screen now is what the kept picture holds: the cameras and the first `split` overlays.
    void KeepHeld(int split)
    {
        int width = Backend.ScreenWidth, height = Backend.ScreenHeight;
        if (_held is null || _held.Width != width || _held.Height != height)
        {
            ForgetHeld();
            _held = new RenderTexture(width, height, "held screen") { Opaque = true, Smooth = false };
        }
        if (!Backend.CopyScreen(_held))
        {
            // Not tried again at this size: the world is drawn every frame as before.
            _cannotCopy = (width, height);
            ForgetHeld();
            return;
        }
        _heldWidth = width;
        _heldHeight = height;
        _heldVersion = _piecesVersion;
        HeldPicturesMade++;
        _heldShades.Clear();
        for (int i = 0; i < split; i++)
        {
            _overlays[i].IsOnlyShade(width, height, out Color color);
            _heldShades.Add((_overlays[i], color));
        }
    }

    // The kept picture under the left-out shade: once as the shade would leave it, then that copied back.
    void DrawHeldDarkened()
    {
        int width = Backend.ScreenWidth, height = Backend.ScreenHeight;
        if (_heldDark is not null && _heldDark.Width == width && _heldDark.Height == height
            && _heldDarkOf == HeldPicturesMade && _heldDarkShade == _darkColor && _heldDarkUpper == _upperColor)
        {
            DrawHeld(_heldDark);
            return;
        }
        DrawHeld(_held!);
        Span<RenderVertex> shade = _context.Vertices(6);
        shade[0] = new RenderVertex(Vector2.Zero, _darkColor);
        shade[1] = new RenderVertex(new Vector2(width, 0f), _darkColor);
        shade[2] = new RenderVertex(new Vector2(width, height), _darkColor);
        shade[3] = shade[0];
        shade[4] = shade[2];
        shade[5] = new RenderVertex(new Vector2(0f, height), _darkColor);
        Backend.BeginView(null, Matrix3x2.Identity, null);
        try
        {
            Backend.DrawTriangles(new DrawInfo(DrawKind.UIImage, 0, 0, _darkColor, "held screen shade"), shade);
            if (_upperColor.A8 > 0)
            {
                for (int i = 0; i < 6; i++)
                    shade[i] = shade[i] with { Color = _upperColor };
                Backend.DrawTriangles(new DrawInfo(DrawKind.UIImage, 0, 0, _upperColor, "held screen upper shade"), shade);
            }
        }
        finally
        {
            Backend.EndView();
        }
        if (_heldDark is null || _heldDark.Width != width || _heldDark.Height != height)
        {
            if (_heldDark is not null)
                Release(_heldDark);
            _heldDark = new RenderTexture(width, height, "held screen darkened") { Opaque = true, Smooth = false };
        }
        // Without a copy the shade is drawn like this every frame: the same picture at the old cost.
        if (Backend.CopyScreen(_heldDark))
        {
            _heldDarkOf = HeldPicturesMade;
            _heldDarkShade = _darkColor;
            _heldDarkUpper = _upperColor;
        }
        else
            _heldDarkOf = -1;
    }

    void DrawHeld(RenderTexture held)
    {
        DrawPicture(held);
        ShowedHeldPicture = true;
    }

    // A picture of the whole screen, copied back over it.
    void DrawPicture(RenderTexture held)
    {
        int width = Backend.ScreenWidth, height = Backend.ScreenHeight;
        Span<Vector2> corners = _context.Corners;
        corners[0] = Vector2.Zero;
        corners[1] = new Vector2(width, 0f);
        corners[2] = new Vector2(width, height);
        corners[3] = new Vector2(0f, height);
        Backend.BeginView(null, Matrix3x2.Identity, null);
        try
        {
            Backend.DrawTexture(new DrawInfo(DrawKind.UIImage, 0, 0, Color.White, held.Name), held, corners[..4], Vector2.Zero, Vector2.One, Color.White);
        }
        finally
        {
            Backend.EndView();
        }
    }

    void ForgetHeld()
    {
        _heldShades.Clear();
        _heldDarkOf = -1;
        if (_heldDark is not null)
        {
            Release(_heldDark);
            _heldDark = null;
        }
        if (_held is null)
            return;
        Release(_held);
        _held = null;
    }

    // The first two full-screen shades in the overlays from `from`, in drawing order (in one overlay or two), and what is drawn between.
    bool FindStackedShades(int from)
    {
        int width = Backend.ScreenWidth, height = Backend.ScreenHeight;
        int lower = -1, lowerIndex = -1;
        Color lowerColor = default;
        for (int i = from; i < _overlays.Count; i++)
        {
            int at = _overlays[i].FindShade(width, height, out Color color);
            if (at < 0)
                continue;
            if (lower < 0)
            {
                lower = i;
                lowerIndex = at;
                lowerColor = color;
                // A dialog opened from another on the same canvas brings its own shade over the first one's.
                int next = _overlays[i].FindShadeAfter(at, width, height, out Color nextColor);
                if (next < 0)
                    continue;
                _shades.Begin(width, height);
                _overlays[i].MarkPainted(at + 1, next, width, height, _shades);
                return _shades.Finish(_overlays[i], at, color, _overlays[i], next, nextColor);
            }
            _shades.Begin(width, height);
            _overlays[lower].MarkPainted(lowerIndex + 1, -1, width, height, _shades);
            for (int between = lower + 1; between < i; between++)
                _overlays[between].MarkPainted(0, -1, width, height, _shades);
            _overlays[i].MarkPainted(0, at, width, height, _shades);
            return _shades.Finish(_overlays[lower], lowerIndex, lowerColor, _overlays[i], at, color);
        }
        return false;
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
            _piecesVersion++;
        }
    }

    internal void Remove(Camera camera)
    {
        if (_cameras.Remove(camera))
            _piecesVersion++;
    }

    internal void Add(Renderer renderer)
    {
        renderer.Sequence = ++_sequence;
        renderer.DrawnBy = this;
        _renderers.Add(renderer);
        _sorted = false;
    }

    // Taking one out leaves the rest in order.
    internal void Remove(Renderer renderer)
    {
        if (ReferenceEquals(renderer.DrawnBy, this))
            renderer.DrawnBy = null;
        _renderers.Remove(renderer);
    }

    /// <summary>A renderer's sorting layer or order changed: the list is sorted again before the next draw.</summary>
    internal void OrderChanged() => _sorted = false;

    /// <summary>Overlays draw over every camera, in the order their sort keys give.</summary>
    public void AddOverlay(IScreenOverlay overlay)
    {
        if (!_overlays.Contains(overlay))
            _overlays.Add(overlay);
    }

    public void RemoveOverlay(IScreenOverlay overlay) => _overlays.Remove(overlay);

    void DrawCamera(Camera camera)
    {
        camera.RaisePreRender();
        // A camera that sees nothing and keeps its target draws nothing: not even the switch to its target.
        if (camera.TakeSkip() || (camera.CullingMask == LayerMask.None && camera.ClearFlags != CameraClearFlags.SolidColor))
            return;
        if (_screenHidden && camera.TargetTexture is null)
            return;
        int width = camera.TargetWidth(Backend.ScreenWidth);
        int height = camera.TargetHeight(Backend.ScreenHeight);
        Matrix3x2 worldToPixels = camera.WorldToPixels(width, height);
        Color? clear = camera.ClearFlags == CameraClearFlags.SolidColor ? camera.BackgroundColor : null;

        // The order is total (the sequence breaks ties), so what a camera sees, picked from the sorted
        // list, is in the order sorting it would give.
        SortRenderers();
        _visible.Clear();
        LayerMask mask = camera.CullingMask;
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer renderer = _renderers[i];
            if (mask.Contains(renderer.Object.Layer))
                _visible.Add(renderer);
        }

        _context.Camera = camera;
        _context.PixelSize = 1f / MathF.Max(1e-6f, new Vector2(worldToPixels.M11, worldToPixels.M12).Length());
        Rect view = camera.ViewRect(width, height);
        bool partial = camera.PixelRect is not null;
        // A soft edge reaches a pixel or two past a shape's bounds; beyond that nothing shows.
        var target = new Rect(view.X - CullMargin, view.Y - CullMargin, view.Width + 2f * CullMargin, view.Height + 2f * CullMargin);
        // A view that neither rotates nor shears sees a world rectangle: bounds are compared there, without
        // taking each renderer's to pixels.
        Rect worldTarget = default;
        bool square = worldToPixels.M12 == 0f && worldToPixels.M21 == 0f && Matrix3x2.Invert(worldToPixels, out Matrix3x2 pixelsToWorld)
            && (worldTarget = target.Transform(pixelsToWorld)) is { Width: >= 0f, Height: >= 0f };
        _context.CullRect = square ? worldTarget : null;
        if (camera.TargetTexture is { } targetTexture)
            targetTexture.IsReleased = false;
        // What spans the screen under a large opaque shape is filled only around it (the small textures
        // of screens in the world gain too little).
        Rect hole = default;
        int under = partial || !CutHidden || camera.TargetTexture is not null ? -1 : OpaqueCover.Find(_visible, worldToPixels, width, height, out hole);
        // When that shape is itself opaque over the whole view, no pixel of the clear would show.
        bool covered = under >= 0 && OpaqueCover.Interior(_visible[under], worldToPixels, width, height) is { } all
            && all.X <= 0f && all.Y <= 0f && all.XMax >= width && all.YMax >= height;
        if (covered)
            clear = null;
        // Large opaque shapes on the screen, so that what is drawn beneath them need not be filled there.
        if (partial || !CutHidden || camera.TargetTexture is not null)
            _covers.Clear();
        else
        {
            OpaqueCover.Collect(_visible, worldToPixels, width, height, _covers);
            // The canvases are drawn after every renderer of the camera.
            if (_inFrame)
            {
                foreach (Rect cover in _overlayCovers)
                    _covers.Add((int.MaxValue, cover));
            }
        }
        // The first camera on the whole screen starts from the clear alone: what stands still at the back of its
        // view may come from the kept picture.
        StillUse still = camera.TargetTexture is null && !partial && _inFrame && HoldStillParts && _screenClearPending
            && _cannotCopy != (width, height)
            ? FindStill(camera, worldToPixels, square, worldTarget, target, width, height, clear ?? ScreenClearColor)
            : StillUse.None;
        if (still == StillUse.None && _inFrame && _stillCamera == camera)
            _stillKept.Clear();
        if (camera.TargetTexture is null)
        {
            // A camera over the whole screen that clears or covers it replaces the frame's own clear.
            if (still == StillUse.Show || (!partial && (covered || clear is not null)))
                _screenClearPending = false;
            else
                ClearScreenIfPending();
        }
        if (still == StillUse.Show)
        {
            // The picture holds the colours as the folded shade left them. It goes whole, under the canvases'
            // opaque panels too: a whole copy is a copy of memory, where one cut around them is shaded.
            _stillUsedAt = _frame;
            DrawPicture(_still!);
            StillPartsShown = _stillKept.Count;
            clear = null;
        }
        // A camera drawn on demand while a canvas draws hands the canvas its backend back.
        IRenderBackend canvasBackend = _context.Backend;
        _context.Backend = CameraBackend;
        CameraBackend.BeginView(camera.TargetTexture, worldToPixels, partial ? null : clear);
        if (still == StillUse.Make)
            MakeStill(camera, worldToPixels, width, height);
        try
        {
            if (partial)
            {
                // Only the camera's own part of the target is touched, the clear included.
                CameraBackend.SetClip(view);
                if (clear is { } color)
                    CameraBackend.Clear(color);
            }
            int nextStill = 0;
            for (int i = 0; i < _visible.Count; i++)
            {
                // The still parts are in the picture (or were drawn just now), in the same order as here.
                if (still != StillUse.None && nextStill < _stillNow.Count && ReferenceEquals(_visible[i], _stillNow[nextStill]))
                {
                    nextStill++;
                    continue;
                }
                int hidden = 0;
                try
                {
                    Renderer renderer = _visible[i];
                    hidden = OpaqueCover.HiddenUnder(renderer, i, _covers, worldToPixels, width, height, _hidden);
                    if (hidden > 0)
                        CameraBackend.SetHidden(_hidden.AsSpan(0, hidden));
                    if (i == under)
                        DrawAround(renderer, hole, width, height);
                    else if (!renderer.Cullable || (square ? renderer.Bounds.Overlaps(worldTarget) : renderer.Bounds.Transform(worldToPixels).Overlaps(target)))
                        renderer.Draw(_context);
                }
                catch (Exception e) when (!camera.World.RethrowErrors)
                {
                    Log.Error($"#RenderSystem - Drawing {_visible[i].GetType().Name} on '{_visible[i].Object.Name}' failed: {e}");
                }
                finally
                {
                    if (hidden > 0)
                        CameraBackend.SetHidden([]);
                }
            }
        }
        finally
        {
            if (partial)
                CameraBackend.SetClip(null);
            CameraBackend.EndView();
            _context.Camera = null;
            _context.CullRect = null;
            _context.Backend = canvasBackend;
        }
    }

    bool _screenClearPending;
    bool _screenHidden;

    /// <summary>
    /// Lets the first camera on the screen keep what stands still at the back of its view (a stadium behind a
    /// menu's match, the stands of a match) in a picture made once it has stood still, copied back each frame
    /// with what moves drawn over it: the same pixels. On by default; off, every part is drawn every frame.
    /// </summary>
    public bool HoldStillParts { get; set; } = true;

    /// <summary>How many times the picture of a camera's still parts has been made.</summary>
    public int StillPicturesMade { get; private set; }

    /// <summary>How many renderers the last frame took from the picture of still parts instead of drawing them (0 for none).</summary>
    public int StillPartsShown { get; private set; }

    // A part counts as still once it has looked the same this many frames: past the backend's own wait before
    // it keeps a shape's picture, so the kept picture holds what later frames draw. A set of still parts is
    // kept once it has been the same for HoldAfterFrames. A part that moves now and then (a sun that swells
    // every few seconds) has the picture made again without it, and joins none until something else changes.
    internal const int StillAfterFrames = 60;
    // Fewer parts than this are not worth a screen's copy.
    const int MinStillParts = 4;

    enum StillUse { None, Make, Show }

    // This frame's still parts in drawing order, last frame's, and those the picture holds.
    readonly List<Renderer> _stillNow = [];
    readonly List<Renderer> _stillBefore = [];
    readonly List<Renderer> _stillKept = [];
    // What the parts drawn every frame cover, before the next still one (world units, or pixels for a turned view),
    // and whether each changed this frame.
    readonly List<(Rect Area, bool Changed)> _moving = [];
    int _stillSteady;
    RenderTexture? _still;
    Camera? _stillCamera;
    Matrix3x2 _stillMatrix;
    Color _stillKeep, _stillOffset, _stillClear;
    // The view, folded shade and clear of the frame before, for the steadiness of a set of still parts.
    Matrix3x2 _viewBefore;
    Color _keepBefore, _offsetBefore, _clearBefore;
    long _frame;

    // Which parts may come from the picture: those that stood still and lie under nothing drawn every frame
    // that comes before them (so over every pixel they are drawn before anything that moves); none past a
    // part whose drawing reaches beyond its bounds. A kept picture still shows while every part in it is so;
    // parts that could join it are drawn as they are until it is made again.
    StillUse FindStill(Camera camera, in Matrix3x2 worldToPixels, bool square, Rect worldTarget, Rect target, int width, int height, Color clear)
    {
        (Color keep, Color offset) = _folding is DarkenedBackend folder ? (folder.Keep, folder.Offset) : (Color.White, Color.Clear);
        if (_still is not null && _stillKept.Count > 0 && _stillCamera == camera && _still.Width == width && _still.Height == height
            && worldToPixels == _stillMatrix && keep == _stillKeep && offset == _stillOffset && clear == _stillClear
            && WalkParts(square ? worldTarget : target, square, worldToPixels, _stillKept))
            return StillUse.Show;
        _stillKept.Clear();
        WalkParts(square ? worldTarget : target, square, worldToPixels, null);
        // A view that keeps moving (a camera following the play) never has a picture made for it.
        if (SameParts(_stillNow, _stillBefore) && worldToPixels == _viewBefore && keep == _keepBefore && offset == _offsetBefore && clear == _clearBefore)
            _stillSteady++;
        else
        {
            _stillBefore.Clear();
            _stillBefore.AddRange(_stillNow);
            _stillSteady = 1;
        }
        _viewBefore = worldToPixels;
        (_keepBefore, _offsetBefore, _clearBefore) = (keep, offset, clear);
        _stillCamera = camera;
        return _stillNow.Count >= MinStillParts && _stillSteady >= HoldAfterFrames ? StillUse.Make : StillUse.None;
    }

    // A part that something changing lay under (a car passing behind the stands' rail) is left out of a new
    // picture until it has been clear of such this many frames, so the picture is not made again each time.
    internal const int ClearFramesToKeep = 120;

    // One pass over the camera's renderers in drawing order, with `kept` whether those (in that order) may still
    // come from the picture, else which may go into a new one: into _stillNow either way.
    bool WalkParts(Rect view, bool square, in Matrix3x2 worldToPixels, List<Renderer>? kept)
    {
        _stillNow.Clear();
        _moving.Clear();
        float margin = square ? CullMargin * _context.PixelSize : CullMargin;
        bool open = true;
        int next = 0;
        for (int i = 0; i < _visible.Count; i++)
        {
            Renderer renderer = _visible[i];
            StillMarks marks = renderer.Still ??= new StillMarks();
            if (marks.AskedAt != _frame)
            {
                // A part seen for the first time has not changed: it only has no past.
                bool first = marks.AskedAt < 0;
                marks.AskedAt = _frame;
                bool same = renderer.LooksAsBefore();
                marks.Frames = same ? marks.Frames + 1 : 0;
                if (!same && !first)
                    marks.ChangedAt = _frame;
            }
            bool isKept = kept is not null && next < kept.Count && ReferenceEquals(kept[next], renderer);
            if (!renderer.Cullable)
            {
                open = false;
                if (isKept)
                    return false;
                continue;
            }
            Rect area = square ? renderer.Bounds : renderer.Bounds.Transform(worldToPixels);
            if (!area.Overlaps(view))
            {
                if (isKept)
                    return false;
                continue;
            }
            area = new Rect(area.X - margin, area.Y - margin, area.Width + 2f * margin, area.Height + 2f * margin);
            bool under = OverlapsMoving(area, out bool changedOver);
            if (changedOver)
                marks.CoveredAt = _frame;
            if (kept is not null)
            {
                if (!isKept)
                {
                    _moving.Add((area, marks.ChangedAt == _frame));
                    continue;
                }
                if (!open || marks.Frames == 0 || under)
                    return false;
                next++;
                _stillNow.Add(renderer);
            }
            else if (open && marks.Frames >= StillAfterFrames && !under && _frame - marks.CoveredAt > ClearFramesToKeep)
                _stillNow.Add(renderer);
            else
                _moving.Add((area, marks.ChangedAt == _frame));
        }
        return kept is null || next == kept.Count;
    }

    // Whether a part drawn every frame lies over the area, and whether one that changed this frame does.
    bool OverlapsMoving(Rect area, out bool changed)
    {
        bool any = false;
        changed = false;
        for (int i = 0; i < _moving.Count && !changed; i++)
        {
            if (_moving[i].Area.Overlaps(area))
            {
                any = true;
                changed = _moving[i].Changed;
            }
        }
        return any;
    }

    static bool SameParts(List<Renderer> a, List<Renderer> b)
    {
        if (a.Count != b.Count)
            return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
                return false;
        }
        return true;
    }

    // Inside the camera's view begun with its clear: the still parts drawn whole (nothing over them may leave
    // holes in the picture), the screen copied, and the view begun again for the rest.
    void MakeStill(Camera camera, in Matrix3x2 worldToPixels, int width, int height)
    {
        try
        {
            for (int i = 0; i < _stillNow.Count; i++)
            {
                try
                {
                    _stillNow[i].Draw(_context);
                }
                catch (Exception e) when (!camera.World.RethrowErrors)
                {
                    Log.Error($"#RenderSystem - Drawing {_stillNow[i].GetType().Name} on '{_stillNow[i].Object.Name}' failed: {e}");
                }
            }
        }
        finally
        {
            CameraBackend.EndView();
        }
        _stillUsedAt = _frame;
        if (_still is null || _still.Width != width || _still.Height != height)
        {
            ForgetStill();
            _still = new RenderTexture(width, height, "still parts") { Opaque = true, Smooth = false };
        }
        if (Backend.CopyScreen(_still))
        {
            _stillKept.Clear();
            _stillKept.AddRange(_stillNow);
            _stillCamera = camera;
            _stillMatrix = worldToPixels;
            (_stillKeep, _stillOffset) = (_keepBefore, _offsetBefore);
            _stillClear = _clearBefore;
            StillPicturesMade++;
        }
        else
        {
            // Drawn every frame at this size. What is on the screen is the clear and the still parts: the rest follows.
            _cannotCopy = (width, height);
            ForgetStill();
        }
        CameraBackend.BeginView(null, worldToPixels, null);
    }

    // The picture is kept over short spells of change (a shake of the camera, a car passing behind a part), so
    // making it again allocates nothing; a scene that has left it unused this long frees it.
    long _stillUsedAt;

    void ForgetStill()
    {
        _stillKept.Clear();
        _stillCamera = null;
        if (_still is null)
            return;
        Release(_still);
        _still = null;
    }

    void ClearScreenIfPending()
    {
        if (!_screenClearPending)
            return;
        _screenClearPending = false;
        CameraBackend.BeginView(null, Matrix3x2.Identity, ScreenClearColor);
        CameraBackend.EndView();
    }

    // Renderers keep their places from frame to frame, so the list is sorted already or nearly so:
    // an insertion sort then costs one pass. Many out of place (layers changed at once) sort in full.
    const int NearlySortedLimit = 32;

    // True while no renderer came in and no sort key changed since the last sort (every camera of a
    // frame sorts the same list; most frames change nothing).
    bool _sorted;

    void SortRenderers()
    {
        if (_sorted)
            return;
        _sorted = true;
        int outOfPlace = 0;
        for (int i = 1; i < _renderers.Count; i++)
        {
            if (BackToFront(_renderers[i - 1], _renderers[i]) > 0 && ++outOfPlace > NearlySortedLimit)
            {
                _renderers.Sort(s_backToFront);
                return;
            }
        }
        if (outOfPlace > 0)
            StableSort.Sort(_renderers, s_backToFront);
    }

    /// <summary>
    /// Leave the pixels that a later opaque shape paints over whole undrawn by what spans the view beneath
    /// it; the picture is the same. On by default.
    /// </summary>
    public bool CutHidden { get; set; } = true;

    // The same draw, clipped to the bands around the hole: every pixel it keeps is the pixel it drew whole.
    void DrawAround(Renderer renderer, Rect hole, int width, int height)
    {
        try
        {
            if (hole.Y > 0f)
                DrawClipped(renderer, new Rect(0f, 0f, width, hole.Y));
            if (hole.YMax < height)
                DrawClipped(renderer, new Rect(0f, hole.YMax, width, height - hole.YMax));
            if (hole.X > 0f)
                DrawClipped(renderer, new Rect(0f, hole.Y, hole.X, hole.Height));
            if (hole.XMax < width)
                DrawClipped(renderer, new Rect(hole.XMax, hole.Y, width - hole.XMax, hole.Height));
        }
        finally
        {
            CameraBackend.SetClip(null);
        }
    }

    void DrawClipped(Renderer renderer, Rect band)
    {
        CameraBackend.SetClip(band);
        renderer.Draw(_context);
    }

    void SaveScreenshots()
    {
        Image screen = Backend.CaptureScreen();
        foreach ((string path, Action<string>? done) in _screenshots)
        {
            try
            {
                Png.Save(screen, path);
                Log.Info($"#RenderSystem - Saved screenshot {path}");
                done?.Invoke(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"#RenderSystem - Could not save screenshot {path}: {e.Message}");
            }
        }
        _screenshots.Clear();
    }

    public void Dispose() => Backend.Dispose();
}
