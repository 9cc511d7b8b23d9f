using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Qv.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Sprite"/> at its object, tinted by <see cref="Renderer.Color"/> and its
/// <see cref="Material"/>'s colour, optionally flipped.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Mirrors the drawing left to right about the object's position, without touching the transform.</summary>
    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Its tint and named parameters reach the backend with every draw; none by default.</summary>
    public Material? Material { get; set; }

    Material? _own;

    /// <summary>
    /// The renderer's own copy of its material, made on first use (a new one when it has none), so that
    /// changing it reaches no other renderer that shares the original.
    /// </summary>
    public Material OwnMaterial()
    {
        if (_own == null || !ReferenceEquals(Material, _own))
        {
            _own = Material?.Clone() ?? new Material(Object.Name + Material.InstanceSuffix);
            Material = _own;
        }
        return _own;
    }

    internal override DrawKind Kind => DrawKind.Sprite;

    internal override bool Cullable => true;

    public override Rect Bounds
    {
        get
        {
            if (Sprite is not { } sprite)
                return EmptyBounds;
            return Place(sprite).Bounds;
        }
    }

    // Most of what a camera shows stands still, and what moves is asked where it stands several times
    // a frame (culling, the opaque cover, the draw): the placing matrix and what follows from it are
    // kept until the transform, the sprite or a flip changes.
    Sprite? _placedSprite;
    int _placedVersion;
    int _placedFlips;
    // Made at the first placing: a renderer that is never drawn nor asked its bounds (a headless
    // match's) carries none of it.
    Placing? _placing;

    sealed class Placing
    {
        internal Matrix3x2 ToWorld;
        // The sprite's own box, read again only when the sprite is swapped.
        internal Rect Local;
        internal Rect Bounds;
        internal Corners Corners;
        internal TriangleMesh? SeenMesh;
        internal bool SeenKept;
        internal Rect Seen;
        internal TriangleMesh.HullHint Hint;
        // What the drawing was made of when LooksAsBefore was last asked.
        internal Sprite? LookSprite;
        internal Matrix3x2 LookMatrix;
        internal Color LookColor;
    }

    Placing Place(Sprite sprite)
    {
        Placing placing = _placing ??= new Placing();
        int version = Transform.WorldVersion;
        int flips = (FlipX ? 1 : 0) | (FlipY ? 2 : 0);
        if (version == _placedVersion && flips == _placedFlips && ReferenceEquals(sprite, _placedSprite))
            return placing;
        Matrix3x2 toWorld = flips == 0
            ? Transform.WorldMatrix
            : Matrix3x2.CreateScale(FlipX ? -1f : 1f, FlipY ? -1f : 1f) * Transform.WorldMatrix;
        // A transform refreshed to the very same matrix (compared bit for bit) keeps what was worked out.
        if (!ReferenceEquals(sprite, _placedSprite) || !Same(toWorld, placing.ToWorld))
        {
            placing.ToWorld = toWorld;
            if (!ReferenceEquals(sprite, _placedSprite))
                placing.Local = sprite.Bounds;
            Rect local = placing.Local;
            placing.Bounds = local.Transform(toWorld);
            if (sprite.Texture is not null)
            {
                Vector2 min = local.Min, max = local.Max;
                placing.Corners[0] = Vector2.Transform(new Vector2(min.X, max.Y), toWorld);
                placing.Corners[1] = Vector2.Transform(max, toWorld);
                placing.Corners[2] = Vector2.Transform(new Vector2(max.X, min.Y), toWorld);
                placing.Corners[3] = Vector2.Transform(min, toWorld);
            }
            placing.SeenKept = false;
        }
        _placedSprite = sprite;
        _placedVersion = version;
        _placedFlips = flips;
        return placing;
    }

    internal override bool LooksAsBefore()
    {
        // A material's named parameters and a render texture's pixels change without a trace here.
        if (Sprite is not { } sprite || Material is not null || sprite.Texture is RenderTexture)
        {
            if (_placing is not null)
                _placing.LookSprite = null;
            return false;
        }
        Placing placing = Place(sprite);
        bool same = ReferenceEquals(sprite, placing.LookSprite) && Same(placing.ToWorld, placing.LookMatrix) && Color == placing.LookColor;
        placing.LookSprite = sprite;
        placing.LookMatrix = placing.ToWorld;
        placing.LookColor = Color;
        return same;
    }

    // Kept in the renderer itself: a picture's four corners, from the top-left, clockwise.
    [InlineArray(4)]
    struct Corners
    {
        Vector2 _first;
    }

    // Bit for bit, as three 8-byte words.
    static bool Same(in Matrix3x2 a, in Matrix3x2 b)
    {
        ReadOnlySpan<long> x = MemoryMarshal.Cast<Matrix3x2, long>(new ReadOnlySpan<Matrix3x2>(in a));
        ReadOnlySpan<long> y = MemoryMarshal.Cast<Matrix3x2, long>(new ReadOnlySpan<Matrix3x2>(in b));
        return x[0] == y[0] && x[1] == y[1] && x[2] == y[2];
    }

    static Rect Seen(Placing placing, TriangleMesh mesh)
    {
        if (!placing.SeenKept || !ReferenceEquals(mesh, placing.SeenMesh))
        {
            placing.Seen = mesh.Bounds(placing.ToWorld, ref placing.Hint);
            placing.SeenMesh = mesh;
            placing.SeenKept = true;
        }
        return placing.Seen;
    }

    internal override void Draw(RenderContext context)
    {
        Color tint = Material is { } material ? Color * material.Color : Color;
        // An alpha that rounds to no byte shows nothing, on any screen.
        if (Sprite is not { } sprite || tint.A8 == 0)
            return;
        Placing placing = Place(sprite);

        if (sprite.Texture is { } texture)
        {
            (Vector2 Min, Vector2 Max) uv = sprite.Uv;
            context.Backend.DrawTexture(new DrawInfo(Kind, SortingLayer, SortingOrder, tint, Object.Name, Material), texture, placing.Corners, uv.Min, uv.Max, tint);
            return;
        }

        TriangleMesh geometry = sprite.Geometry;
        var info = new DrawInfo(Kind, SortingLayer, SortingOrder, sprite.Fill * tint, Object.Name, Material, Seen(placing, geometry));
        context.Backend.DrawMesh(info, geometry, placing.ToWorld, tint, context.PixelSize);
    }
}
