using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Qv.Engine.Physics;

/// <summary>
/// A collider's fixture with the distance proxies of its shape's children kept beside it. Aether makes a
/// new proxy (a copy of the shape's points) for every overlap test and time of impact it works out; our
/// own trigger overlaps and queries use these instead, refreshed in place when the shape is.
/// </summary>
internal sealed class ColliderFixture : Fixture
{
    public ColliderFixture(Shape shape, Collider owner)
        : base(shape)
    {
        Tag = owner;
        Owner = owner;
        RefreshProxies();
    }

    public Collider Owner { get; }

    /// <summary>One proxy per child of the shape (a chain has one per segment), in the body's frame.</summary>
    public DistanceProxy[] ShapeProxies { get; private set; } = [];

    private static int s_serials;

    /// <summary>Unique to this fixture in the process: names it in the trigger pairs' table.</summary>
    internal int Serial { get; } = Interlocked.Increment(ref s_serials);

    /// <summary>After the shape changed: copies its points into the proxies, making new ones only when a count changed.</summary>
    public void RefreshProxies()
    {
        int children = Shape.ChildCount;
        if (ShapeProxies.Length != children)
        {
            ShapeProxies = new DistanceProxy[children];
            for (int i = 0; i < children; i++)
                ShapeProxies[i] = new DistanceProxy(Shape, i);
            return;
        }
        for (int i = 0; i < children; i++)
        {
            ref DistanceProxy proxy = ref ShapeProxies[i];
            AVec[] points = ProxyVertices(ref proxy);
            switch (Shape)
            {
                case CircleShape circle when points.Length == 1:
                    points[0] = circle.Position;
                    ProxyRadius(ref proxy) = circle.Radius;
                    break;
                case PolygonShape polygon when points.Length == polygon.Vertices.Count:
                    for (int v = 0; v < points.Length; v++)
                        points[v] = polygon.Vertices[v];
                    ProxyRadius(ref proxy) = polygon.Radius;
                    break;
                default:
                    proxy = new DistanceProxy(Shape, i);
                    break;
            }
        }
    }

    // The proxy's own copy of the points, refilled in place: a trigger stretched every frame would
    // otherwise make a new copy every frame.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVec[] ProxyVertices(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float ProxyRadius(ref DistanceProxy proxy);
}
