using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Qv.Engine.Physics;

/// <summary>Turns outlines in object space into convex physics polygons in body space.</summary>
internal static class PolygonBuilder
{
    public static void AddPolygon(ReadOnlySpan<Vector2> points, Vector2 offset, in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        if (points.Length < 3)
            throw new ArgumentException($"A polygon needs at least 3 points, got {points.Length}");
        var vertices = new Vertices(points.Length);
        foreach (Vector2 p in points)
            vertices.Add(PhysicsUnits.ToPhysics(Vector2.Transform(p + offset, toBody)));
        // A mirroring transform turns the outline clockwise; the solver needs it counter-clockwise.
        if (vertices.GetSignedArea() < 0f)
            vertices.Reverse();
        if (vertices.GetArea() <= nkast.Aether.Physics2D.Settings.Epsilon)
            throw new ArgumentException("A polygon collider has no area");
        if (vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            shapes.Add(new PolygonShape(vertices, density));
            return;
        }
        foreach (Vertices part in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            shapes.Add(new PolygonShape(part, density));
    }
}
