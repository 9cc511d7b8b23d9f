using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn on the screen over every camera. Its rectangle is the screen in
/// canvas units: the screen scaled so that <see cref="ReferenceResolution"/> fits, blending between
/// matching the width (0) and the height (1) by <see cref="MatchWidthOrHeight"/>. Canvases draw in
/// <see cref="SortOrder"/>, higher on top.
/// A canvas on an object inside another canvas's tree is nested: the outer canvas lays it out; with
/// <see cref="OverrideSorting"/> its subtree is drawn and hit at its own <see cref="SortOrder"/> instead of
/// the outer canvas's (taking part in hit testing only with a <see cref="CanvasRaycaster"/> beside it),
/// otherwise it is part of the outer canvas.
/// </summary>
public sealed class Canvas : Component, IScreenOverlay
{
    Vector2 _referenceResolution = new(1280f, 720f);
    float _matchWidthOrHeight = 0.5f;

    readonly List<Graphic> _graphics = [];
    int _drawPass;
    UISystem? _ui;
    int _screenHeight;
    int _screenWidth;
    // The world's layout version the last layout saw; -1 before the first.
    int _laidOutVersion = -1;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (_referenceResolution != value)
            {
                _referenceResolution = value;
                LayoutChanged();
            }
        }
    }

    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            if (_matchWidthOrHeight != value)
            {
                _matchWidthOrHeight = value;
                LayoutChanged();
            }
        }
    }

    public int SortOrder { get; set; }

    /// <summary>For a nested canvas: draw and hit its subtree at its own order rather than its parent's.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting != value)
            {
                _overrideSorting = value;
                LayoutChanged();
            }
        }
    }

    bool _overrideSorting;

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.Object.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
                    return canvas;
            }
            return null;
        }
    }

    Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            while (root.ParentCanvas is { } parent)
                root = parent;
            return root;
        }
    }

    // A nested canvas that draws on its own: it owns the graphics of its subtree.
    bool DrawsOwnSubtree => OverrideSorting && ParentCanvas is not null;

    /// <summary>Pixels per canvas unit after the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's rectangle in canvas units after the last layout.</summary>
    public Rect Rect { get; private set; }

    int IScreenOverlay.OverlaySortOrder => SortOrder;

    /// <summary>The graphics in draw order after the last layout, back to front.</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

    /// <summary>
    /// Lays the tree out again only when something it depends on changed since the last layout (see
    /// <see cref="Layout"/>); the UI system and the drawing call this every frame.
    /// </summary>
    internal void LayoutIfChanged(int screenWidth, int screenHeight)
    {
        Canvas root = RootCanvas;
        if (root != this)
        {
            root.LayoutIfChanged(screenWidth, screenHeight);
            return;
        }
        if (_laidOutVersion == World.LayoutVersion && screenWidth == _screenWidth && screenHeight == _screenHeight)
            return;
        Layout(screenWidth, screenHeight);
    }

    /// <summary>Brings the layout up to date now, for the screen it draws on; nothing when there is no screen yet.</summary>
    internal void LayoutNow()
    {
        if (World.GetSystem<RenderSystem>()?.Backend is { } screen)
            LayoutIfChanged(screen.ScreenWidth, screen.ScreenHeight);
        else if (_screenWidth > 0)
            LayoutIfChanged(_screenWidth, _screenHeight);
    }

    /// <summary>Places every rectangle of the tree for a screen of the given size, and lists its graphics.</summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        Canvas root = RootCanvas;
        if (root != this)
        {
            root.Layout(screenWidth, screenHeight);
            return;
        }
        // Taken before laying out: a layout group that resizes its own rectangle moves the version,
        // and the next frame lays out once more with the new size, as it settles.
        _laidOutVersion = World.LayoutVersion;
        _screenWidth = screenWidth;
        float logWidth = MathF.Log2(screenWidth / MathF.Max(1f, ReferenceResolution.X));
        float logHeight = MathF.Log2(screenHeight / MathF.Max(1f, ReferenceResolution.Y));
        ScaleFactor = MathF.Pow(2f, logWidth + (logHeight - logWidth) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        _screenHeight = screenHeight;
        Rect = new Rect(0, 0, screenWidth / ScaleFactor, screenHeight / ScaleFactor);
        Object.GetComponent<RectLayout>()?.SetRect(Rect);
        _graphics.Clear();
        // A canvas group on the canvas's own object covers the whole canvas (a fading overlay).
        LayoutChildren(Object.Transform, Rect, WithGroup(new Inherited(1f, true, true, null, Vector2.One, Vector2.Zero), Object), _graphics);
    }

    // A nested canvas takes the root's scale and screen; its own list is refilled by the root's layout.
    void AdoptLayoutOf(Canvas root)
    {
        _graphics.Clear();
        ScaleFactor = root.ScaleFactor;
        Rect = root.Rect;
        _screenWidth = root._screenWidth;
        _screenHeight = root._screenHeight;
        _laidOutVersion = root._laidOutVersion;
    }

    /// <summary>Canvas units (y up) to screen pixels (y down).</summary>
    public Matrix3x2 CanvasToPixels => new(ScaleFactor, 0f, 0f, -ScaleFactor, 0f, _screenHeight);

    public Vector2 ScreenToCanvas(Vector2 pixel) => new(pixel.X / ScaleFactor, (_screenHeight - pixel.Y) / ScaleFactor);

    /// <summary>The top-most hittable graphic of this canvas under a canvas point, or null.</summary>
    public Graphic? HitTest(Vector2 canvasPoint)
    {
        if (ParentCanvas is not null && !(OverrideSorting && GetComponent<CanvasRaycaster>() is { IsActiveAndEnabled: true }))
            return null;
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            Graphic graphic = _graphics[i];
            if (graphic.IsHitBy(canvasPoint))
                return graphic;
        }
        return null;
    }

    // Covers smaller than this share of the screen are not worth the bands they cut a draw into, and
    // draws smaller than the second gain too little from being cut.
    const float MinCoverShare = 1f / 64f;
    const float MinCutShare = 1f / 16f;

    // This frame's large opaque graphics of the canvas: their place in the draw order and their whole pixels.
    readonly List<(int Index, Rect Pixels)> _covers = [];
    readonly Rect[] _hidden = new Rect[OpenParts.MaxHidden];

    /// <summary>
    /// Lists the canvas's large opaque graphics in <see cref="_covers"/>; the place of the last one that is
    /// opaque over the whole screen (nothing drawn before it can show), or -1.
    /// </summary>
    int FindCovers(int width, int height)
    {
        _covers.Clear();
        if (ParentCanvas is not null && !DrawsOwnSubtree)
            return -1;
        Matrix3x2 toPixels = CanvasToPixels;
        float least = MinCoverShare * width * height;
        int whole = -1;
        for (int i = 0; i < _graphics.Count; i++)
        {
            // A backdrop's layers are drawn as one picture at its first layer's place: only that one counts.
            if (_graphics[i] is not UIImage image || (image.Backdrop is { } backdrop && !backdrop.IsFirst(image)))
                continue;
            if (image.OpaqueInterior(toPixels, ScaleFactor, width, height) is not { } inside || inside.Width * inside.Height < least)
                continue;
            _covers.Add((i, inside));
            if (inside.X <= 0f && inside.Y <= 0f && inside.XMax >= width && inside.YMax >= height)
                whole = i;
        }
        return whole;
    }

    bool IScreenOverlay.HidesScreenBelow(int width, int height)
    {
        LayoutIfChanged(width, height);
        return FindCovers(width, height) >= 0;
    }

    void IScreenOverlay.CollectCovers(int width, int height, List<Rect> into)
    {
        LayoutIfChanged(width, height);
        FindCovers(width, height);
        foreach ((_, Rect pixels) in _covers)
            into.Add(pixels);
    }

    int IScreenOverlay.FindShade(int width, int height, out Color color) => FirstShade(width, height, holding: false, out color);

    int IScreenOverlay.FindShadeAfter(int after, int width, int height, out Color color) => FirstShade(width, height, holding: false, out color, after + 1);

    int IScreenOverlay.FindHold(int width, int height, out Color color) => FirstShade(width, height, holding: true, out color);

    // The first full-screen shade (one that holds the world under it, when asked) and its colour; -1 for none.
    int FirstShade(int width, int height, bool holding, out Color color, int from = 0)
    {
        color = default;
        LayoutIfChanged(width, height);
        if (ParentCanvas is not null && !DrawsOwnSubtree)
            return -1;
        Matrix3x2 toPixels = CanvasToPixels;
        for (int i = Math.Max(0, from); i < _graphics.Count; i++)
        {
            if (_graphics[i] is UIImage image && (!holding || image.HoldsWhatIsBelow) && image.IsScreenShade(toPixels, width, height, out color))
                return i;
        }
        return -1;
    }

    bool IScreenOverlay.IsOnlyShade(int width, int height, out Color color)
    {
        color = default;
        LayoutIfChanged(width, height);
        if (ParentCanvas is not null && !DrawsOwnSubtree)
            return false;
        return _graphics.Count == 1 && _graphics[0] is UIImage image && image.IsScreenShade(CanvasToPixels, width, height, out color)
            && _ui?.FocusMarkOn(this) is null;
    }

    void IScreenOverlay.MarkPainted(int from, int to, int width, int height, StackedShade shade)
    {
        LayoutIfChanged(width, height);
        if (ParentCanvas is not null && !DrawsOwnSubtree)
            return;
        Matrix3x2 toPixels = CanvasToPixels;
        int end = to < 0 ? _graphics.Count : Math.Min(to, _graphics.Count);
        for (int i = Math.Max(0, from); i < end; i++)
        {
            Graphic graphic = _graphics[i];
            // A clear picture (a screen that only catches the pointer) paints nothing.
            if (graphic is UIImage && graphic.DrawColor.A8 == 0)
                continue;
            // A backdrop is drawn as one picture over the whole screen.
            if (graphic.Backdrop is not null)
            {
                shade.MarkAll();
                return;
            }
            Rect ink = graphic.InkRect;
            if (graphic.Clip is { } clip)
            {
                if (!clip.Overlaps(ink))
                    continue;
                ink = Intersect(ink, clip);
            }
            shade.Mark(ink.Transform(toPixels));
        }
        // The focus ring's glow reaches 20 reference pixels past its button.
        if (to < 0 && _ui?.FocusMarkOn(this) is { } focus)
        {
            Rect ring = focus.Rect.Transform(toPixels);
            float reach = 22f * ScaleFactor;
            shade.Mark(new Rect(ring.X - reach, ring.Y - reach, ring.Width + 2f * reach, ring.Height + 2f * reach));
        }
    }

    // Whether every pixel a graphic may paint lies under one opaque cover drawn after it: a graphic that has
    // drawn once (what its first draw makes exists) then need not be drawn at all.
    bool HiddenWhole(Graphic graphic, int index, in Matrix3x2 toPixels, ReadOnlySpan<Rect> above)
    {
        if (!graphic.HasDrawn || (_covers.Count == 0 && above.IsEmpty))
            return false;
        Rect ink = graphic.InkRect;
        if (graphic.Clip is { } clip)
            ink = clip.Overlaps(ink) ? Intersect(ink, clip) : ink;
        Rect pixels = ink.Transform(toPixels);
        // A pixel of soft edge and one of rounding on every side.
        float x0 = pixels.X - 2f, y0 = pixels.Y - 2f, x1 = pixels.XMax + 2f, y1 = pixels.YMax + 2f;
        foreach ((int at, Rect cover) in _covers)
        {
            if (at > index && cover.X <= x0 && cover.Y <= y0 && cover.XMax >= x1 && cover.YMax >= y1)
                return true;
        }
        foreach (Rect cover in above)
        {
            if (cover.X <= x0 && cover.Y <= y0 && cover.XMax >= x1 && cover.YMax >= y1)
                return true;
        }
        return false;
    }

    // Into _hidden: what later graphics of this canvas and the overlays above paint opaquely over a large
    // graphic's pixels; how many.
    int HiddenOver(Graphic graphic, int index, in Matrix3x2 toPixels, ReadOnlySpan<Rect> above, int width, int height)
    {
        if (_covers.Count == 0 && above.IsEmpty)
            return 0;
        Rect pixels = graphic.Layout.Rect.Transform(toPixels);
        float x0 = MathF.Max(0f, pixels.X), y0 = MathF.Max(0f, pixels.Y);
        float x1 = MathF.Min(width, pixels.XMax), y1 = MathF.Min(height, pixels.YMax);
        if (x1 <= x0 || y1 <= y0 || (x1 - x0) * (y1 - y0) < MinCutShare * width * height)
            return 0;
        int count = 0;
        foreach ((int at, Rect cover) in _covers)
        {
            if (at > index && count < _hidden.Length && cover.X < x1 && cover.XMax > x0 && cover.Y < y1 && cover.YMax > y0)
                _hidden[count++] = cover;
        }
        foreach (Rect cover in above)
        {
            if (count < _hidden.Length && cover.X < x1 && cover.XMax > x0 && cover.Y < y1 && cover.YMax > y0)
                _hidden[count++] = cover;
        }
        return count;
    }

    void IScreenOverlay.DrawOverlay(RenderContext context)
    {
        LayoutIfChanged(context.Backend.ScreenWidth, context.Backend.ScreenHeight);
        if (ParentCanvas is not null && !DrawsOwnSubtree)
            return;
        Matrix3x2 toPixels = CanvasToPixels;
        int width = context.Backend.ScreenWidth, height = context.Backend.ScreenHeight;
        if (context.CutHidden)
            FindCovers(width, height);
        else
            _covers.Clear();
        ReadOnlySpan<Rect> above = context.CoversAbove;
        StackedShade? shades = context.Shades;
        bool lower = shades is not null && ReferenceEquals(shades.Lower, this);
        bool upper = shades is not null && ReferenceEquals(shades.Upper, this);
        if (!lower && !upper)
            shades = null;
        context.Backend.BeginView(null, Matrix3x2.Identity, null);
        try
        {
            Rect? clip = null;
            int pass = ++_drawPass;
            bool darkening = ReferenceEquals(context.HeldShade, this);
            bool upperDarkening = ReferenceEquals(context.UpperShade, this);
            for (int i = 0; i < _graphics.Count; i++)
            {
                Graphic graphic = _graphics[i];
                // The held shade is left out: what came before it was drawn as under it, what follows is drawn as it is
                // (or, under a second left-out shade, darkened by that one alone up to it).
                if (darkening && i == context.HeldShadeIndex)
                {
                    context.Backend = context.BetweenShades ?? context.Darkened!.Inner;
                    continue;
                }
                if (upperDarkening && i == context.UpperShadeIndex)
                {
                    context.Backend = context.Darkened!.Inner;
                    continue;
                }
                if (graphic.Clip is { } graphicClip && !graphicClip.Overlaps(graphic.Layout.Rect))
                    continue;
                if (graphic.Backdrop is { } backdrop)
                {
                    // Its layers are drawn together as one picture at the first one's place.
                    if (backdrop.DrawnIn(pass))
                        continue;
                    if (backdrop.IsFirst(graphic) && backdrop.TryDraw(context, toPixels, this, _graphics, i, pass))
                    {
                        context.Backend.SetClip(clip is { } kept ? kept.Transform(toPixels) : null);
                        continue;
                    }
                }
                if (graphic.Clip != clip)
                {
                    clip = graphic.Clip;
                    context.Backend.SetClip(clip is { } c ? c.Transform(toPixels) : null);
                }
                if (HiddenWhole(graphic, i, toPixels, above))
                    continue;
                int hidden = HiddenOver(graphic, i, toPixels, above, width, height);
                if (hidden > 0)
                    context.Backend.SetHidden(_hidden.AsSpan(0, hidden));
                try
                {
                    if (shades is not null && graphic is UIImage shade
                        && ((lower && i == shades.LowerIndex) || (upper && i == shades.UpperIndex)))
                    {
                        DrawStacked(context, shade, toPixels, shades, upper && i == shades.UpperIndex);
                        context.Backend.SetClip(clip is { } kept ? kept.Transform(toPixels) : null);
                    }
                    else
                        graphic.Draw(context, toPixels, this);
                    graphic.HasDrawn = true;
                }
                catch (Exception e) when (!World.RethrowErrors)
                {
                    Log.Error($"#Canvas - Drawing {graphic.GetType().Name} on '{graphic.Object.Name}' failed: {e}");
                }
                finally
                {
                    if (hidden > 0)
                        context.Backend.SetHidden([]);
                }
            }
            // The focus mark sits over its button's screen and under every higher canvas.
            if (_ui?.FocusMarkOn(this) is { } focus)
            {
                context.Backend.SetClip(null);
                FocusMark.Draw(context, focus.Rect, focus.CornerRadius, toPixels, ScaleFactor, Clock.RealTimeSinceStartup, "FocusMark");
            }
        }
        finally
        {
            context.Backend.SetClip(null);
            context.Backend.EndView();
        }
    }

    // The lower shade only where something is drawn between the two; the upper one as it is there and,
    // everywhere else, in the colour of both. Each pixel is drawn by one part alone, as the whole draw would.
    void DrawStacked(RenderContext context, UIImage shade, in Matrix3x2 toPixels, StackedShade shades, bool upper)
    {
        foreach (Rect part in shades.Between)
        {
            context.Backend.SetClip(part);
            shade.Draw(context, toPixels, this);
        }
        if (!upper)
            return;
        foreach (Rect part in shades.Open)
        {
            context.Backend.SetClip(part);
            shade.DrawAs(context, toPixels, this, shades.Combined);
        }
    }

    // What a canvas group, a mask or a scale passes down to the graphics below it. Rectangles are laid out in
    // their parent's unscaled space and then mapped to the canvas by Scale * point + Offset (per axis).
    readonly record struct Inherited(float Alpha, bool BlocksRaycasts, bool Interactable, Rect? Clip, Vector2 Scale, Vector2 Offset);

    void LayoutChildren(Transform parent, Rect parentRect, Inherited inherited, List<Graphic> into)
    {
        LayoutGroup? group = parent.Object.GetComponent<LayoutGroup>();
        if (group is { IsActiveAndEnabled: true })
            group.Arrange(parentRect);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            SceneObject child = parent.GetChild(i).Object;
            if (!child.ActiveInHierarchy)
                continue;
            RectLayout? layout = child.GetComponent<RectLayout>();
            Rect local = layout?.Layout(parentRect) ?? parentRect;
            Inherited own = inherited;
            // A negative scale mirrors about the pivot: the rectangles stay upright (min below max) and the
            // pictures are drawn mirrored in them.
            Vector2 scale = child.Transform.LocalScale;
            if (scale != Vector2.One && layout is not null)
            {
                // The object's own scale works about its pivot.
                Vector2 pivot = local.Min + local.Size * layout.Pivot;
                own = own with { Scale = own.Scale * scale, Offset = own.Offset + own.Scale * pivot * (Vector2.One - scale) };
            }
            Rect rect;
            if (own.Scale == Vector2.One && own.Offset == Vector2.Zero)
                rect = local;
            else
            {
                Vector2 a = own.Scale * local.Min + own.Offset, b = own.Scale * local.Max + own.Offset;
                rect = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            }
            layout?.SetRect(rect);
            own = WithGroup(own, child);
            List<Graphic> target = into;
            if (child.GetComponent<Canvas>() is { IsActiveAndEnabled: true } nested)
            {
                nested.AdoptLayoutOf(this);
                if (nested.OverrideSorting)
                    target = nested._graphics;
            }
            for (int c = 0; c < child.ComponentCount; c++)
            {
                if (child.GetComponentAt(c) is Graphic { IsActiveAndEnabled: true } graphic)
                {
                    graphic.GroupAlpha = own.Alpha;
                    graphic.GroupBlocksRaycasts = own.BlocksRaycasts;
                    graphic.GroupInteractable = own.Interactable;
                    graphic.Clip = own.Clip;
                    graphic.LayoutScale = MathF.Min(MathF.Abs(own.Scale.X), MathF.Abs(own.Scale.Y));
                    graphic.LayoutMirror = new Vector2(own.Scale.X < 0f ? -1f : 1f, own.Scale.Y < 0f ? -1f : 1f);
                    target.Add(graphic);
                }
            }
            if (child.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
                own = own with { Clip = own.Clip is { } outer ? Intersect(outer, rect) : rect };
            LayoutChildren(child.Transform, local, own, target);
        }
    }

    static Inherited WithGroup(Inherited inherited, SceneObject target) =>
        target.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } canvasGroup
            ? inherited with
            {
                Alpha = inherited.Alpha * Math.Clamp(canvasGroup.Alpha, 0f, 1f),
                BlocksRaycasts = inherited.BlocksRaycasts && canvasGroup.BlocksRaycasts,
                Interactable = inherited.Interactable && canvasGroup.Interactable,
            }
            : inherited;

    static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }

    protected override void OnEnable()
    {
        World.GetSystem<RenderSystem>()?.AddOverlay(this);
        _ui = World.GetSystem<UISystem>();
        _ui?.Add(this);
        // An outer canvas hands this subtree over (or takes it back) at its next layout.
        LayoutChanged();
    }

    protected override void OnDisable()
    {
        World.GetSystem<RenderSystem>()?.RemoveOverlay(this);
        _ui?.Remove(this);
        _ui = null;
        _graphics.Clear();
        LayoutChanged();
    }
}
