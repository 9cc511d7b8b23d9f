using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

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

    // Outlines reshaped in place are worked out here; physics runs on one thread per world, tests on several.
    [ThreadStatic]
    private static Vertices? s_scratch;

    /// <summary>
    /// Puts the outline into <paramref name="shape"/> in place, with the vertices, normals and mass that
    /// <see cref="AddPolygon"/> would give a new shape (the same convex hull, in the same order); false,
    /// leaving the shape as it was, when the outline would not be one convex piece of as many vertices.
    /// </summary>
    public static bool TryReshape(ReadOnlySpan<Vector2> points, Vector2 offset, in Matrix3x2 toBody, float density, PolygonShape shape)
    {
        if (points.Length < 3 || points.Length > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
            return false;
        Vertices vertices = s_scratch ??= new Vertices(nkast.Aether.Physics2D.Settings.MaxPolygonVertices);
        vertices.Clear();
        foreach (Vector2 p in points)
            vertices.Add(PhysicsUnits.ToPhysics(Vector2.Transform(p + offset, toBody)));
        if (vertices.GetSignedArea() < 0f)
            vertices.Reverse();
        if (vertices.GetArea() <= nkast.Aether.Physics2D.Settings.Epsilon || !vertices.IsConvex())
            return false;
        Span<int> hull = stackalloc int[vertices.Count];
        int count = HullOrder(vertices, hull);
        Vertices target = shape.Vertices, normals = shape.Normals;
        if (count != target.Count || count != normals.Count)
            return false;
        for (int i = 0; i < count; i++)
            target[i] = vertices[hull[i]];
        for (int i = 0; i < count; i++)
        {
            AVec edge = target[i + 1 < count ? i + 1 : 0] - target[i];
            var normal = new AVec(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }
        // Setting the density works the mass out again; a shape without density keeps none, as a new one.
        shape.MassData = default;
        shape.Density = density;
        return true;
    }

    /// <summary>
    /// The order the physics engine gives a polygon's vertices: with convex hulls on, wrapped from the
    /// rightmost (then lowest) point, keeping the farther of collinear points; as given otherwise.
    /// </summary>
    private static int HullOrder(Vertices v, Span<int> hull)
    {
        int n = v.Count;
        if (!nkast.Aether.Physics2D.Settings.UseConvexHullPolygons || n <= 3)
        {
            for (int i = 0; i < n; i++)
                hull[i] = i;
            return n;
        }
        int i0 = 0;
        float x0 = v[0].X;
        for (int i = 1; i < n; i++)
        {
            float x = v[i].X;
            if (x > x0 || (x == x0 && v[i].Y < v[i0].Y))
            {
                i0 = i;
                x0 = x;
            }
        }
        int m = 0, ih = i0;
        while (true)
        {
            if (m == n)
                return -1;
            hull[m] = ih;
            int ie = 0;
            for (int j = 1; j < n; j++)
            {
                if (ie == ih)
                {
                    ie = j;
                    continue;
                }
                AVec r = v[ie] - v[hull[m]];
                AVec w = v[j] - v[hull[m]];
                float c = r.X * w.Y - r.Y * w.X;
                if (c < 0f)
                    ie = j;
                if (c == 0f && w.LengthSquared() > r.LengthSquared())
                    ie = j;
            }
            m++;
            ih = ie;
            if (ie == i0)
                return m;
        }
    }
}
