using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Engine.Tests.Physics;

public class QueryTests
{
    private static (PhysicsWorld World, Collider Near, Collider Far, Collider Trigger) Scene()
    {
        var world = new PhysicsWorld(Vector2.Zero);
        var near = new BoxCollider { Size = new Vector2(10f, 10f) };
        near.Layer = 2;
        world.AddStatic(near, new Vector2(20f, 0f), 0f, Matrix3x2.Identity);
        var far = new CircleCollider { Radius = 5f };
        far.Layer = 13;
        world.AddStatic(far, new Vector2(60f, 0f), 0f, Matrix3x2.Identity);
        var trigger = new BoxCollider { Size = new Vector2(4f, 40f), IsTrigger = true };
        trigger.Layer = 13;
        world.AddStatic(trigger, new Vector2(40f, 0f), 0f, Matrix3x2.Identity);
        return (world, near, far, trigger);
    }

    [Fact]
    public void A_ray_finds_the_nearest_collider_on_the_masked_layers()
    {
        var (world, near, far, trigger) = Scene();

        Assert.True(world.Raycast(Vector2.Zero, Vector2.UnitX, 100f, LayerMask.All, out RayHit any));
        Assert.Same(near, any.Collider);
        Assert.Equal(15f, any.Distance, 0.01f);
        Assert.Equal(new Vector2(15f, 0f), any.Point);
        Assert.Equal(-1f, any.Normal.X, 1e-4f);

        Assert.True(world.Raycast(Vector2.Zero, new Vector2(3f, 0f), 100f, LayerMask.Of(13), out RayHit masked));
        Assert.Same(trigger, masked.Collider);
        Assert.True(world.Raycast(Vector2.Zero, Vector2.UnitX, 100f, LayerMask.Of(13), out RayHit solid, hitTriggers: false));
        Assert.Same(far, solid.Collider);
        Assert.Equal(55f, solid.Distance, 0.01f);

        Assert.False(world.Raycast(Vector2.Zero, Vector2.UnitX, 50f, LayerMask.Of(13), out _, hitTriggers: false));
        Assert.False(world.Raycast(Vector2.Zero, -Vector2.UnitX, 100f, LayerMask.All, out _));
        Assert.False(world.Raycast(Vector2.Zero, Vector2.Zero, 100f, LayerMask.All, out _));
    }

    [Fact]
    public void Point_circle_and_box_overlaps_list_each_touching_collider_once()
    {
        var (world, near, far, trigger) = Scene();
        var concave = new PolygonCollider();
        concave.SetPoints([new(0f, 0f), new(30f, 0f), new(30f, 30f), new(20f, 30f), new(20f, 10f), new(0f, 10f)]);
        world.AddStatic(concave, new Vector2(0f, 100f), 0f, Matrix3x2.Identity);
        var results = new List<Collider>();

        Assert.Equal(1, world.OverlapPoint(new Vector2(22f, 3f), LayerMask.All, results));
        Assert.Same(near, results[0]);
        Assert.Equal(0, world.OverlapPoint(new Vector2(0f, 0f), LayerMask.All, results));

        Assert.Equal(2, world.OverlapCircle(new Vector2(50f, 0f), 9f, LayerMask.All, results));
        Assert.Contains(far, results);
        Assert.Contains(trigger, results);
        world.OverlapCircle(new Vector2(50f, 0f), 9f, LayerMask.All, results, hitTriggers: false);
        Assert.Equal([far], results);
        world.OverlapCircle(new Vector2(50f, 0f), 4f, LayerMask.Of(2), results);
        Assert.Empty(results);

        // The concave outline is split into pieces; it is still one collider, found once.
        Assert.Equal(1, world.OverlapBox(new Vector2(15f, 105f), new Vector2(40f, 4f), 0f, LayerMask.All, results));
        Assert.Same(concave, results[0]);
        // A box turned 90 degrees spans 40 units vertically and reaches no further than 2 units sideways.
        Assert.Equal(0, world.OverlapBox(new Vector2(10f, 135f), new Vector2(40f, 4f), 90f, LayerMask.All, results));
        Assert.Equal(1, world.OverlapBox(new Vector2(25f, 135f), new Vector2(40f, 4f), 90f, LayerMask.All, results));
        // The query keeps its box between searches of one size: a search of another size, and one of the first size again, see their own.
        Assert.Equal(1, world.OverlapBox(new Vector2(10f, 135f), new Vector2(40f, 40f), 90f, LayerMask.All, results));
        Assert.Equal(0, world.OverlapBox(new Vector2(10f, 135f), new Vector2(40f, 4f), 90f, LayerMask.All, results));
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.OverlapBox(new Vector2(10f, 135f), new Vector2(40f, 4f), 90f, LayerMask.All, results);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
