/*
 * Turns a size into four polygon corners for the base collider to put on a body. A new size
 * triggers Rebuild, which tries ReshapeKept on the kept fixture and falls back to BuildShapes when
 * that returns false.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Qv.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    /// <summary>Full width and height in the object's own units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            // Negated comparisons also refuse NaN, which a plain "<= 0" test would let through.
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box's size must be finite and above 0 on both axes");
            _size = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        Vector2 h = _size * 0.5f;
        // Size (2, 1) gives (-1, -0.5), (1, -0.5), (1, 0.5), (-1, 0.5).
        ReadOnlySpan<Vector2> corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        PolygonBuilder.AddPolygon(corners, Offset, toBody, density, shapes);
    }

    private protected override bool ReshapeKept(in Matrix3x2 toBody, float density, List<Fixture> fixtures)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not PolygonShape shape)
            return false;
        Vector2 h = _size * 0.5f;
        // Keep these corners identical to those in BuildShapes, since reshaping must equal
        // building anew.
        ReadOnlySpan<Vector2> corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        return PolygonBuilder.TryReshape(corners, Offset, toBody, density, shape);
    }
}
