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
            Place(sprite);
            return _bounds;
        }
    }

    // Most of what a camera shows stands still, and what moves is asked where it stands several times
    // a frame (culling, the opaque cover, the draw): the placing matrix and what follows from it are
    // kept until the transform, the sprite or a flip changes.
    Sprite? _placedSprite;
    int _placedVersion;
    int _placedFlips;
    Matrix3x2 _toWorld;
    // The sprite's own box, read again only when the sprite is swapped.
    Rect _local;
    Rect _bounds;
    Corners _corners;
    TriangleMesh? _seenMesh;
    bool _seenKept;
    Rect _seen;
    TriangleMesh.HullHint _hint;

    void Place(Sprite sprite)
    {
        int version = Transform.WorldVersion;
        int flips = (FlipX ? 1 : 0) | (FlipY ? 2 : 0);
        if (version == _placedVersion && flips == _placedFlips && ReferenceEquals(sprite, _placedSprite))
            return;
        Matrix3x2 toWorld = flips == 0
            ? Transform.WorldMatrix
            : Matrix3x2.CreateScale(FlipX ? -1f : 1f, FlipY ? -1f : 1f) * Transform.WorldMatrix;
        // A transform refreshed to the very same matrix (compared bit for bit) keeps what was worked out.
        if (!ReferenceEquals(sprite, _placedSprite) || !Same(toWorld, _toWorld))
        {
            _toWorld = toWorld;
            if (!ReferenceEquals(sprite, _placedSprite))
                _local = sprite.Bounds;
            Rect local = _local;
            _bounds = local.Transform(toWorld);
            if (sprite.Texture is not null)
            {
                Vector2 min = local.Min, max = local.Max;
                _corners[0] = Vector2.Transform(new Vector2(min.X, max.Y), toWorld);
                _corners[1] = Vector2.Transform(max, toWorld);
                _corners[2] = Vector2.Transform(new Vector2(max.X, min.Y), toWorld);
                _corners[3] = Vector2.Transform(min, toWorld);
            }
            _seenKept = false;
        }
        _placedSprite = sprite;
        _placedVersion = version;
        _placedFlips = flips;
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

    Rect Seen(TriangleMesh mesh)
    {
        if (!_seenKept || !ReferenceEquals(mesh, _seenMesh))
        {
            _seen = mesh.Bounds(_toWorld, ref _hint);
            _seenMesh = mesh;
            _seenKept = true;
        }
        return _seen;
    }

    internal override void Draw(RenderContext context)
    {
        Color tint = Material is { } material ? Color * material.Color : Color;
        // An alpha that rounds to no byte shows nothing, on any screen.
        if (Sprite is not { } sprite || tint.A8 == 0)
            return;
        Place(sprite);

        if (sprite.Texture is { } texture)
        {
            (Vector2 Min, Vector2 Max) uv = sprite.Uv;
            context.Backend.DrawTexture(new DrawInfo(Kind, SortingLayer, SortingOrder, tint, Object.Name, Material), texture, _corners, uv.Min, uv.Max, tint);
            return;
        }

        TriangleMesh geometry = sprite.Geometry;
        var info = new DrawInfo(Kind, SortingLayer, SortingOrder, sprite.Fill * tint, Object.Name, Material, Seen(geometry));
        context.Backend.DrawMesh(info, geometry, _toWorld, tint, context.PixelSize);
    }
}
