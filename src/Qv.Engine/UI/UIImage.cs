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

    /// <summary>Whether it fills every pixel of its rectangle opaquely: a plain square-cornered shape, no alpha.</summary>
    internal bool CoversOpaquely =>
        (_sprite ?? s_plain) is { Texture: null, Kind: ShapeKind.Rectangle } look && look.CornerRadius <= 0f
        && FillAmount >= 1f && DrawColor.A8 == 255 && look.Geometry.Opaque;

    internal override void Draw(RenderContext context, in Matrix3x2 canvasToPixels, Canvas canvas)
    {
        Rect rect = Layout.Rect;
        Color color = DrawColor;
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
