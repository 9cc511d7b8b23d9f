using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Qv.Engine.Physics;

/// <summary>An open line of two or more points (a chain); it has no inside and no mass.</summary>
public sealed class EdgeCollider : Collider
{
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>The points in the object's own units; a copy is kept.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set => SetPoints(value);
    }

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 2)
            throw new ArgumentException($"An edge needs at least 2 points, got {points.Length}", nameof(points));
        _points = points.ToArray();
        Rebuild();
    }

    internal override void BuildShapes(in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        var vertices = new Vertices(_points.Length);
        foreach (Vector2 p in _points)
            vertices.Add(PhysicsUnits.ToPhysics(Vector2.Transform(p + Offset, toBody)));
        if (vertices.Count == 2)
            shapes.Add(new EdgeShape(vertices[0], vertices[1]));
        else
            shapes.Add(new ChainShape(vertices, false));
    }
}
