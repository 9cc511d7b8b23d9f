/*
 * Holds an outline in object units and passes it to PolygonBuilder, to make new shapes or to
 * reshape the one in use; later changes go through SetPoints, which ends in a rebuild.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Qv.Engine.Physics;

/// <summary>A polygon outline; concave outlines are split into convex pieces.</summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline in the object's own units, either winding; a copy is kept.</summary>
    public Vector2[] Points
    {
        // Cloned, so editing the returned array cannot change the outline without a rebuild.
        get => (Vector2[])_points.Clone();
        set => SetPoints(value);
    }

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        // Checked before the assignment, so a refused outline leaves the old one; a null array
        // arrives as an empty span and fails here.
        if (points.Length < 3)
            throw new ArgumentException($"A polygon needs at least 3 points, got {points.Length}", nameof(points));
        _points = points.ToArray();
        Rebuild();
    }

    internal override void BuildShapes(in Matrix3x2 toBody, float density, List<Shape> shapes) =>
        PolygonBuilder.AddPolygon(_points, Offset, toBody, density, shapes);

    /// <summary>
    /// False when the outline was split into several fixtures, or when the new one is concave or
    /// its hull has a different vertex count.
    /// </summary>
    private protected override bool ReshapeKept(in Matrix3x2 toBody, float density, List<Fixture> fixtures) =>
        fixtures.Count == 1 && fixtures[0].Shape is PolygonShape shape && PolygonBuilder.TryReshape(_points, Offset, toBody, density, shape);
}
