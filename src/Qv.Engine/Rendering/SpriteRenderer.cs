using System.Numerics;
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
            Matrix3x2 toWorld = ToWorld;
            if (!ReferenceEquals(sprite, _boundsSprite) || !Same(toWorld, _boundsMatrix))
            {
                _bounds = sprite.Bounds.Transform(toWorld);
                _boundsSprite = sprite;
                _boundsMatrix = toWorld;
            }
            return _bounds;
        }
    }

    Matrix3x2 ToWorld => Matrix3x2.CreateScale(FlipX ? -1f : 1f, FlipY ? -1f : 1f) * Transform.WorldMatrix;

    // Most of what a camera shows stands still: its rectangles are kept until the shape or the
    // placing matrix changes (compared bit for bit, so a kept rectangle is the one worked out anew).
    Sprite? _boundsSprite;
    Matrix3x2 _boundsMatrix;
    Rect _bounds;
    TriangleMesh? _seenMesh;
    Matrix3x2 _seenMatrix;
    Rect _seen;

    static bool Same(in Matrix3x2 a, in Matrix3x2 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix3x2>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix3x2>(in b)));

    Rect Seen(TriangleMesh mesh, in Matrix3x2 toWorld)
    {
        if (!ReferenceEquals(mesh, _seenMesh) || !Same(toWorld, _seenMatrix))
        {
            _seen = mesh.Bounds(toWorld);
            _seenMesh = mesh;
            _seenMatrix = toWorld;
        }
        return _seen;
    }

    internal override void Draw(RenderContext context)
    {
        Color tint = Material is { } material ? Color * material.Color : Color;
        // An alpha that rounds to no byte shows nothing, on any screen.
        if (Sprite is not { } sprite || tint.A8 == 0)
            return;
        Matrix3x2 toWorld = ToWorld;

        if (sprite.Texture is { } texture)
        {
            Vector2 min = sprite.Bounds.Min, max = sprite.Bounds.Max;
            Span<Vector2> corners = context.Corners;
            corners[0] = Vector2.Transform(new Vector2(min.X, max.Y), toWorld);
            corners[1] = Vector2.Transform(max, toWorld);
            corners[2] = Vector2.Transform(new Vector2(max.X, min.Y), toWorld);
            corners[3] = Vector2.Transform(min, toWorld);
            (Vector2 Min, Vector2 Max) uv = sprite.Uv;
            context.Backend.DrawTexture(Info(tint) with { Material = Material }, texture, corners, uv.Min, uv.Max, tint);
            return;
        }

        TriangleMesh geometry = sprite.Geometry;
        context.Backend.DrawMesh(Info(sprite.Fill * tint) with { Material = Material, Seen = Seen(geometry, toWorld) }, geometry, toWorld, tint, context.PixelSize);
    }
}
