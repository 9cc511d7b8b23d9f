using System.Numerics;
using System.Text.Json.Serialization;

namespace Qv.Engine.Rendering;

/// <summary>
/// What a sprite renderer shows: a shape (rectangle, rounded rectangle, ellipse, capsule, polygon)
/// filled with a colour or a gradient and optionally outlined, or a texture. Sizes are in world
/// units; <see cref="Pivot"/> (0..1 of the size, from the bottom-left) is where the object's
/// position sits. A sprite is a value to share: renderers tint it, they do not change it; make
/// variants with <c>with</c> (<c>Sprite.Circle(1, red) with { OutlineWidth = 0.1f }</c>).
/// </summary>
public sealed record Sprite
{
    TriangleMesh? _geometry;
    Rect? _polygonBounds;

    // Equal by look: the mesh and bounds are caches that fill on first use and go when the shared table
    // starts afresh, so a sprite must not stop equalling its own look because it has been drawn.
    public bool Equals(Sprite? other) =>
        ReferenceEquals(this, other) || (other is not null && Same(Kind, other.Kind) && Same(Size, other.Size) && Same(Pivot, other.Pivot)
            && Same(Fill, other.Fill) && Same(GradientEnd, other.GradientEnd) && Same(GradientDirection, other.GradientDirection)
            && Same(Outline, other.Outline) && Same(OutlineWidth, other.OutlineWidth) && Same(CornerRadius, other.CornerRadius)
            && Same(Points, other.Points) && Same(Texture, other.Texture) && Same(TextureRect, other.TextureRect));

    static bool Same<T>(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(Kind);
        hash.Add(Size);
        hash.Add(Pivot);
        hash.Add(Fill);
        hash.Add(GradientEnd);
        hash.Add(GradientDirection);
        hash.Add(Outline);
        hash.Add(OutlineWidth);
        hash.Add(CornerRadius);
        hash.Add(Points);
        hash.Add(Texture);
        hash.Add(TextureRect);
        return hash.ToHashCode();
    }

    // A variant made with `with` builds its own mesh.
    Sprite(Sprite original)
    {
        Kind = original.Kind;
        Size = original.Size;
        Pivot = original.Pivot;
        Fill = original.Fill;
        GradientEnd = original.GradientEnd;
        GradientDirection = original.GradientDirection;
        Outline = original.Outline;
        OutlineWidth = original.OutlineWidth;
        CornerRadius = original.CornerRadius;
        Points = original.Points;
        Texture = original.Texture;
        TextureRect = original.TextureRect;
    }

    /// <summary>A white 1 x 1 square; templates set the rest by property name.</summary>
    public Sprite() : this(ShapeKind.Rectangle, Vector2.One)
    {
    }

    Sprite(ShapeKind kind, Vector2 size)
    {
        Kind = kind;
        Size = size;
    }

    public ShapeKind Kind { get; init; }
    public Vector2 Size { get; init; }
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public Color Fill { get; init; } = Color.White;

    /// <summary>When set, the fill runs from <see cref="Fill"/> to this colour along <see cref="GradientDirection"/>.</summary>
    public Color? GradientEnd { get; init; }

    public GradientDirection GradientDirection { get; init; } = GradientDirection.Vertical;
    public Color Outline { get; init; } = Color.Black;

    /// <summary>Outline width in world units, drawn inside the shape's edge; 0 for none.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>Corner radius of a rectangle in world units.</summary>
    public float CornerRadius { get; init; }

    /// <summary>The polygon's points around the pivot, for <see cref="ShapeKind.Polygon"/>.</summary>
    public IReadOnlyList<Vector2> Points { get; init; } = [];

    [JsonIgnore]
    public Texture? Texture { get; private init; }

    /// <summary>The part of <see cref="Texture"/> shown, in texels from its top-left (y down); null for all of it.</summary>
    [JsonIgnore]
    public Rect? TextureRect { get; private init; }

    /// <summary>Where <see cref="TextureRect"/> lies in the texture, 0..1 with v down.</summary>
    internal (Vector2 Min, Vector2 Max) Uv =>
        TextureRect is { } r && Texture is { } t
            ? (new Vector2(r.X / t.Width, r.Y / t.Height), new Vector2(r.XMax / t.Width, r.YMax / t.Height))
            : (Vector2.Zero, Vector2.One);

    public static Sprite Rectangle(float width, float height, Color fill, float cornerRadius = 0f) =>
        new(ShapeKind.Rectangle, new Vector2(width, height)) { Fill = fill, CornerRadius = cornerRadius };

    public static Sprite Ellipse(float width, float height, Color fill) =>
        new(ShapeKind.Ellipse, new Vector2(width, height)) { Fill = fill };

    public static Sprite Circle(float radius, Color fill) => Ellipse(radius * 2f, radius * 2f, fill);

    /// <summary>A rectangle whose short sides are half circles.</summary>
    public static Sprite Capsule(float width, float height, Color fill) =>
        new(ShapeKind.Capsule, new Vector2(width, height)) { Fill = fill };

    /// <summary>A simple polygon (convex or not, either winding) given around the object's position.</summary>
    public static Sprite Polygon(IReadOnlyList<Vector2> points, Color fill)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 3)
            throw new ArgumentException($"A polygon needs 3 points or more, got {points.Count}", nameof(points));
        Vector2[] copy = [.. points];
        return new Sprite(ShapeKind.Polygon, Rect.Bounds(copy).Size) { Fill = fill, Points = copy };
    }

    /// <summary>A texture drawn at <paramref name="pixelsPerUnit"/> texels per world unit.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 1f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive");
        return new Sprite(ShapeKind.Texture, new Vector2(texture.Width, texture.Height) / pixelsPerUnit)
        {
            Texture = texture,
        };
    }

    /// <summary>
    /// A part of a texture (an atlas tile), <paramref name="textureRect"/> in texels from the top-left,
    /// drawn at <paramref name="pixelsPerUnit"/> texels per world unit.
    /// </summary>
    public static Sprite FromTexture(Texture texture, Rect textureRect, float pixelsPerUnit = 1f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive");
        if (textureRect.Width <= 0 || textureRect.Height <= 0 || textureRect.X < 0 || textureRect.Y < 0
            || textureRect.XMax > texture.Width || textureRect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(textureRect), textureRect, $"Not a part of {texture}");
        return new Sprite(ShapeKind.Texture, textureRect.Size / pixelsPerUnit) { Texture = texture, TextureRect = textureRect };
    }

    /// <summary>The same texture sprite stretched to a world size.</summary>
    public static Sprite FromTexture(Texture texture, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(ShapeKind.Texture, size) { Texture = texture };
    }

    /// <summary>
    /// The sprite's box in local units: placed by <see cref="Pivot"/>, except that a polygon's box is
    /// the bounds of its points, which are already given around the object's position.
    /// </summary>
    [JsonIgnore]
    public Rect Bounds => Kind == ShapeKind.Polygon
        ? _polygonBounds ??= Rect.Bounds(Points is Vector2[] array ? array : [.. Points])
        : new Rect(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>Filled triangles in local space (untinted), built once per shape: sprites of the same shape share them.</summary>
    [JsonIgnore]
    public ReadOnlySpan<RenderVertex> Mesh => Geometry.Triangles;

    /// <summary>The shape's rim, counter-clockwise, each point with the colour the shape has there; for soft edges.</summary>
    internal ReadOnlySpan<RenderVertex> Edge => Geometry.Rim;

    /// <summary>The shape's mesh, shared by every sprite of the same shape.</summary>
    [JsonIgnore]
    public TriangleMesh Geometry => _geometry ??= ShapeMesh.Shared(this);
}
