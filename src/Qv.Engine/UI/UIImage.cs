using System.Numerics;
using Qv.Engine.Rendering;

namespace Qv.Engine.UI;

/// <summary>
/// Fills its rectangle with <see cref="Sprite"/>'s look (shape, fill, gradient, outline, corner
/// radius or texture) stretched to the rectangle, tinted by <see cref="Graphic.Color"/>; a plain
/// rectangle when no sprite is set.
/// </summary>
public sealed class UIImage : Graphic
{
    static readonly Sprite s_plain = Sprite.Rectangle(1f, 1f, Color.White);

    Sprite? _sprite;
    Sprite? _sized;
    Vector2 _sizedFor;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            _sized = null;
        }
    }

    /// <summary>
    /// The part of a texture sprite shown, in 0..1 of the sprite's own texture rectangle from its top-left
    /// (v down); values past 0..1 repeat the texture, so moving it scrolls the picture endlessly.
    /// </summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>How much of the rectangle is filled, 0 to 1, from the left (a bar's progress); 1 fills it all.</summary>
    public float FillAmount { get; set; } = 1f;

    internal override DrawKind Kind => DrawKind.UIImage;

    /// <summary>
    /// While it shades the whole screen (a modal dialog's fade), the world under it (every camera's drawing and
    /// the plain dim layers over it) stands still: drawn once and copied back every frame after, until the shade
    /// goes or a camera or canvas comes or goes. The menus over the world still draw every frame. Under software
    /// GL the world and its dim layer cost several screens of filling a frame.
    /// </summary>
    public bool HoldsWhatIsBelow { get; set; }

    /// <summary>Whether it fills every pixel of its rectangle opaquely: a plain square-cornered shape, no alpha.</summary>
    internal bool CoversOpaquely =>
        (_sprite ?? s_plain) is { Texture: null, Kind: ShapeKind.Rectangle } look && look.CornerRadius <= 0f
        && FillAmount >= 1f && DrawColor.A8 == 255 && look.Geometry.Opaque;

    /// <summary>
    /// The whole pixels of the screen this image is sure to paint opaquely over, or null: a plain shape
    /// without alpha, inside its rounded corners and a pixel of soft edge, and inside its clip.
    /// </summary>
    internal Rect? OpaqueInterior(in Matrix3x2 canvasToPixels, float pixelsPerUnit, int width, int height)
    {
        // Told from the look's colours: its mesh is not built here (the shared meshes keep a budget).
        if ((_sprite ?? s_plain) is not { Texture: null, Kind: ShapeKind.Rectangle } look
            || FillAmount < 1f || DrawColor.A8 != 255 || look.Fill.A8 != 255 || (look.GradientEnd is { } end && end.A8 != 255))
            return null;
        Rect pixels = Layout.Rect.Transform(canvasToPixels);
        // Rounded corners leave their corners open: inside the radius it is covered whole, and inside a
        // see-through outline (drawn inside the edge). A pixel more keeps off the edge's own smoothing,
        // which off the screen does not matter.
        float band = look.OutlineWidth > 0f && look.Outline.A8 != 255 ? look.OutlineWidth : 0f;
        float radius = (MathF.Max(0f, look.CornerRadius) + band) * (LayoutScale > 0f ? LayoutScale : 1f) * pixelsPerUnit;
        float x0 = pixels.X <= 0f && radius == 0f ? 0f : MathF.Max(0f, MathF.Ceiling(pixels.X + radius + 1f));
        float y0 = pixels.Y <= 0f && radius == 0f ? 0f : MathF.Max(0f, MathF.Ceiling(pixels.Y + radius + 1f));
        float x1 = pixels.XMax >= width && radius == 0f ? width : MathF.Min(width, MathF.Floor(pixels.XMax - radius - 1f));
        float y1 = pixels.YMax >= height && radius == 0f ? height : MathF.Min(height, MathF.Floor(pixels.YMax - radius - 1f));
        if (Clip is { } clip)
        {
            Rect clipped = clip.Transform(canvasToPixels);
            x0 = MathF.Max(x0, MathF.Ceiling(clipped.X));
            y0 = MathF.Max(y0, MathF.Ceiling(clipped.Y));
            x1 = MathF.Min(x1, MathF.Floor(clipped.XMax));
            y1 = MathF.Min(y1, MathF.Floor(clipped.YMax));
        }
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>
    /// Whether it is a see-through shade of one colour (<paramref name="color"/>, as drawn) over the whole
    /// screen: a plain square rectangle without outline or gradient, unclipped.
    /// </summary>
    internal bool IsScreenShade(in Matrix3x2 canvasToPixels, int width, int height, out Color color)
    {
        color = DrawColor;
        if ((_sprite ?? s_plain) is not { Texture: null, Kind: ShapeKind.Rectangle, GradientEnd: null } look
            || look.CornerRadius > 0f || (look.OutlineWidth > 0f && look.Outline.A8 != 0)
            || look.Fill.R8 != 255 || look.Fill.G8 != 255 || look.Fill.B8 != 255 || look.Fill.A8 != 255
            || FillAmount < 1f || Clip is not null || Backdrop is not null || !StackedShade.Mergeable(color))
            return false;
        Rect pixels = Layout.Rect.Transform(canvasToPixels);
        return pixels.X <= 0f && pixels.Y <= 0f && pixels.XMax >= width && pixels.YMax >= height;
    }

    // The colour one draw is made in instead of its own (a shade drawn for two).
    Color? _drawnAs;

    /// <summary>Draws it in <paramref name="color"/> instead of its own.</summary>
    internal void DrawAs(RenderContext context, in Matrix3x2 canvasToPixels, Canvas canvas, Color color)
    {
        _drawnAs = color;
        try
        {
            Draw(context, canvasToPixels, canvas);
        }
        finally
        {
            _drawnAs = null;
        }
    }

    internal override void Draw(RenderContext context, in Matrix3x2 canvasToPixels, Canvas canvas)
    {
        Rect rect = Layout.Rect;
        Color color = _drawnAs ?? DrawColor;
        if (FillAmount < 1f)
            rect = rect with { Width = rect.Width * Math.Clamp(FillAmount, 0f, 1f) };
        // An alpha that rounds to no byte shows nothing (a faded-out flash): no full-screen layer for it.
        if (color.A8 == 0 || rect.Width <= 0f || rect.Height <= 0f)
            return;
        Sprite look = _sprite ?? s_plain;
        Matrix3x2 toPixels = Matrix3x2.CreateTranslation(rect.X, rect.Y) * canvasToPixels;
        if (LayoutMirror != Vector2.One)
            toPixels = Matrix3x2.CreateScale(LayoutMirror, rect.Size / 2f) * toPixels;
        if (look.Texture is { } texture)
        {
            Span<Vector2> corners = context.Corners;
            corners[0] = Vector2.Transform(new Vector2(0, rect.Height), toPixels);
            corners[1] = Vector2.Transform(rect.Size, toPixels);
            corners[2] = Vector2.Transform(new Vector2(rect.Width, 0), toPixels);
            corners[3] = Vector2.Transform(Vector2.Zero, toPixels);
            (Vector2 Min, Vector2 Max) uv = look.Uv;
            Vector2 span = uv.Max - uv.Min;
            Rect shown = UvRect;
            context.Backend.DrawTexture(Info(color, canvas), texture, corners,
                uv.Min + shown.Min * span, uv.Min + shown.Max * span, color);
            return;
        }

        Sprite shape;
        Matrix3x2 meshToRect;
        if (look.Kind == ShapeKind.Polygon)
        {
            // Polygons keep their shape and are scaled onto the rectangle.
            Rect bounds = look.Bounds;
            shape = look;
            meshToRect = Matrix3x2.CreateTranslation(-bounds.Min)
                * Matrix3x2.CreateScale(rect.Width / bounds.Width, rect.Height / bounds.Height);
        }
        else
        {
            // Rounded corners and outlines keep their size, so the shape is rebuilt when the laid-out size
            // changes. An object's own scale (a zooming carousel card) scales the whole shape instead, corners
            // and outline with it, so a changing zoom reuses the shape.
            float scale = LayoutScale > 0f ? LayoutScale : 1f;
            Vector2 size = rect.Size / scale;
            // Divided back out of a scaled rectangle, the size wobbles in its last bits from frame to frame.
            if (_sized is null || MathF.Abs(_sizedFor.X - size.X) > 0.01f || MathF.Abs(_sizedFor.Y - size.Y) > 0.01f)
            {
                // A sprite made at this size with its pivot at the corner is drawn as it is, without a copy.
                bool fits = look.Pivot == Vector2.Zero && MathF.Abs(look.Size.X - size.X) <= 0.01f && MathF.Abs(look.Size.Y - size.Y) <= 0.01f;
                _sized = fits ? look : look with { Size = size, Pivot = Vector2.Zero };
                _sizedFor = size;
            }
            shape = _sized;
            meshToRect = scale == 1f ? Matrix3x2.Identity : Matrix3x2.CreateScale(scale);
        }
        // One pixel of soft edge: the view here is in pixels.
        context.Backend.DrawMesh(Info(look.Fill * color, canvas), shape.Geometry, meshToRect * toPixels, color, 1f);
    }
}
