using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// A screen's still backdrop and the translucent panels laid on it, composed into one texture the size of
/// the screen and drawn as a single unblended quad in their place. Under software GL a frame costs about
/// the area it fills, so several blended layers under a menu become one. The picture is composed again only
/// when a layer's rectangle, colour, sprite, fill, clip or presence changes, or the screen's size does.
/// </summary>
/// <remarks>
/// Layers are added in draw order. The first must fill the whole screen with an opaque shape; the rest
/// must not lie under anything the canvas draws between them (the layers are drawn together, at the
/// first one's place). When that does not hold in a frame (a popup laid over a panel, a faded backdrop),
/// the layers are drawn one by one as usual, so the picture stays exactly what it would have been.
/// </remarks>
public sealed class ComposedBackdrop : Component
{
    readonly List<UIImage> _layers = [];
    LayerState[] _composed = [];
    LayerState[] _current = [];
    int[] _positions = [];
    RenderTexture? _texture;
    bool _dirty = true;
    int _pass = -1;

    /// <summary>How many times the layers were composed into the texture.</summary>
    public int Compositions { get; private set; }

    /// <summary>Whether the last drawing of the canvas drew the layers composed.</summary>
    public bool DrewComposed { get; private set; }

    public IReadOnlyList<UIImage> Layers => _layers;

    /// <summary>Adds a layer, after those added before; the first is the opaque full-screen backdrop.</summary>
    public void Add(UIImage layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (layer.Backdrop is not null)
            throw new InvalidOperationException($"#ComposedBackdrop - '{layer.Object.Name}' is already a layer of a backdrop");
        layer.Backdrop = this;
        _layers.Add(layer);
        _composed = new LayerState[_layers.Count];
        _current = new LayerState[_layers.Count];
        _positions = new int[_layers.Count];
        _dirty = true;
    }

    /// <summary>Whether a layer was already drawn in this drawing of the canvas, composed with the first.</summary>
    internal bool DrawnIn(int pass) => _pass == pass;

    internal bool IsFirst(Graphic graphic) => _layers.Count > 0 && ReferenceEquals(_layers[0], graphic);

    /// <summary>
    /// At the first layer's place in <paramref name="graphics"/>: draws every layer as the composed quad,
    /// composing it first when something changed. False when the layers must be drawn one by one instead.
    /// </summary>
    internal bool TryDraw(RenderContext context, in Matrix3x2 toPixels, Canvas canvas, IReadOnlyList<Graphic> graphics, int first, int pass)
    {
        DrewComposed = false;
        IRenderBackend backend = context.Backend;
        int width = backend.ScreenWidth, height = backend.ScreenHeight;
        if (width <= 0 || height <= 0 || !Gather(graphics, first, toPixels, width, height))
            return false;

        if (_texture is null || _texture.Width != width || _texture.Height != height)
        {
            if (_texture is not null)
                Release();
            _texture = new RenderTexture(width, height, Object.Name + " backdrop") { Smooth = false, Opaque = true };
            _dirty = true;
        }
        if (_dirty || !_current.AsSpan().SequenceEqual(_composed))
            Compose(context, toPixels, canvas);

        Span<Vector2> corners = context.Corners;
        corners[0] = Vector2.Zero;
        corners[1] = new Vector2(width, 0f);
        corners[2] = new Vector2(width, height);
        corners[3] = new Vector2(0f, height);
        backend.DrawTexture(new DrawInfo(DrawKind.UIImage, canvas.SortOrder, 0, Color.White, _layers[0].Object.Name),
            _texture, corners, Vector2.Zero, Vector2.One, Color.White);
        _pass = pass;
        DrewComposed = true;
        return true;
    }

    void Compose(RenderContext context, in Matrix3x2 toPixels, Canvas canvas)
    {
        IRenderBackend backend = context.Backend;
        // Out of the canvas's screen view, into the texture, and back.
        backend.EndView();
        backend.BeginView(_texture, Matrix3x2.Identity, Color.Clear);
        try
        {
            for (int i = 0; i < _layers.Count; i++)
            {
                if (_positions[i] < 0)
                    continue;
                UIImage layer = _layers[i];
                backend.SetClip(layer.Clip is { } clip ? clip.Transform(toPixels) : null);
                layer.Draw(context, toPixels, canvas);
            }
            backend.SetClip(null);
        }
        finally
        {
            backend.EndView();
            backend.BeginView(null, Matrix3x2.Identity, null);
        }
        _current.AsSpan().CopyTo(_composed);
        _dirty = false;
        Compositions++;
    }

    // Finds the layers among the canvas's graphics and takes what each shows; false when composing them
    // would not give the picture drawing them one by one gives.
    bool Gather(IReadOnlyList<Graphic> graphics, int first, in Matrix3x2 toPixels, int width, int height)
    {
        UIImage backdrop = _layers[0];
        if (backdrop.Clip is not null || !backdrop.CoversOpaquely)
            return false;
        Rect pixels = backdrop.Layout.Rect.Transform(toPixels);
        if (pixels.X > 0f || pixels.Y > 0f || pixels.XMax < width || pixels.YMax < height)
            return false;
        _positions[0] = first;
        _current[0] = LayerState.Of(backdrop);
        int next = first + 1;
        for (int i = 1; i < _layers.Count; i++)
        {
            UIImage layer = _layers[i];
            int at = -1;
            for (int j = next; j < graphics.Count; j++)
            {
                if (ReferenceEquals(graphics[j], layer))
                {
                    at = j;
                    break;
                }
            }
            _positions[i] = at;
            _current[i] = at < 0 ? default : LayerState.Of(layer);
            if (at < 0)
                continue;
            // A layer showing a camera's picture changes without its state changing.
            if (layer.Sprite?.Texture is RenderTexture)
                return false;
            // What the canvas draws before this layer, and is not a layer, would end up under it.
            Rect area = Shown(layer);
            for (int j = next; j < at; j++)
            {
                Graphic between = graphics[j];
                if (between.Backdrop != this && Shown(between).Overlaps(area))
                    return false;
            }
            next = at + 1;
        }
        return true;
    }

    // A graphic's rectangle inside its clip, a pixel wider each way for its soft edge.
    static Rect Shown(Graphic graphic)
    {
        Rect rect = graphic.Layout.Rect;
        if (graphic.Clip is { } clip)
        {
            float x0 = MathF.Max(rect.X, clip.X), y0 = MathF.Max(rect.Y, clip.Y);
            float x1 = MathF.Min(rect.XMax, clip.XMax), y1 = MathF.Min(rect.YMax, clip.YMax);
            rect = new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        return new Rect(rect.X - 1f, rect.Y - 1f, rect.Width + 2f, rect.Height + 2f);
    }

    void Release()
    {
        if (_texture is null)
            return;
        if (World.GetSystem<RenderSystem>() is { } render)
            render.Release(_texture);
        _texture = null;
    }

    protected override void OnDestroy()
    {
        Release();
        foreach (UIImage layer in _layers)
        {
            if (layer.Backdrop == this)
                layer.Backdrop = null;
        }
    }

    // Everything of a layer that decides its pixels.
    readonly record struct LayerState(bool Present, Rect Rect, Color Color, Sprite? Sprite, float Fill, Rect Uv, Rect? Clip, float Scale)
    {
        public static LayerState Of(UIImage layer) =>
            new(true, layer.Layout.Rect, layer.DrawColor, layer.Sprite, layer.FillAmount, layer.UvRect, layer.Clip, layer.LayoutScale);
    }
}
