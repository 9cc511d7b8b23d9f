/*
 * Checks PhysicsWorld's ray, point, circle and box queries against positions worked out by hand.
 * Each test builds a fresh world through Scene and adds the shapes it needs, so no test depends on
 * another. The last test takes the listing point search as its reference and requires the
 * yes-or-no point test to agree with it after each change to the world. The overlap tests also
 * require a repeated query to allocate nothing on the calling thread.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A ray along x from the origin meets near at 15 (20 minus half of 10), trigger at 38 (40
    /// minus half of 4) and far at 55 (60 minus 5). Trigger and far share layer 13, so hitTriggers
    /// alone decides between them.
    /// </summary>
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

        // This direction is three units long, so the ray must also work without a normalised
        // direction. The mask drops near, leaving trigger first.
        Assert.True(world.Raycast(Vector2.Zero, new Vector2(3f, 0f), 100f, LayerMask.Of(13), out RayHit masked));
        Assert.Same(trigger, masked.Collider);
        Assert.True(world.Raycast(Vector2.Zero, Vector2.UnitX, 100f, LayerMask.Of(13), out RayHit solid, hitTriggers: false));
        Assert.Same(far, solid.Collider);
        Assert.Equal(55f, solid.Distance, 0.01f);

        // Far begins at 55, beyond the 50 units allowed, and the trigger at 38 is left out.
        Assert.False(world.Raycast(Vector2.Zero, Vector2.UnitX, 50f, LayerMask.Of(13), out _, hitTriggers: false));
        Assert.False(world.Raycast(Vector2.Zero, -Vector2.UnitX, 100f, LayerMask.All, out _));
        // A zero direction points nowhere and must count as a miss.
        Assert.False(world.Raycast(Vector2.Zero, Vector2.Zero, 100f, LayerMask.All, out _));
    }

    [Fact]
    public void Point_circle_and_box_overlaps_list_each_touching_collider_once()
    {
        var (world, near, far, trigger) = Scene();
        var concave = new PolygonCollider();
        // Once placed, this is an L: a foot at y 100 to 110 over x 0 to 30, and an upright at x 20
        // to 30 reaching y 130. The box searches below probe the open corner left of the upright.
        concave.SetPoints([new(0f, 0f), new(30f, 0f), new(30f, 30f), new(20f, 30f), new(20f, 10f), new(0f, 10f)]);
        world.AddStatic(concave, new Vector2(0f, 100f), 0f, Matrix3x2.Identity);
        var results = new List<Collider>();

        Assert.Equal(1, world.OverlapPoint(new Vector2(22f, 3f), LayerMask.All, results));
        Assert.Same(near, results[0]);
        Assert.Equal(0, world.OverlapPoint(new Vector2(0f, 0f), LayerMask.All, results));

        // The circle spans x 41 to 59: past the trigger's side at 42 and far's at 55, but clear of
        // near, which ends at 25.
        Assert.Equal(2, world.OverlapCircle(new Vector2(50f, 0f), 9f, LayerMask.All, results));
        Assert.Contains(far, results);
        Assert.Contains(trigger, results);
        world.OverlapCircle(new Vector2(50f, 0f), 9f, LayerMask.All, results, hitTriggers: false);
        Assert.Equal([far], results);
        world.OverlapCircle(new Vector2(50f, 0f), 4f, LayerMask.Of(2), results);
        // The list held far after the search before, so this also shows that a search replaces the
        // old contents, even when it finds nothing.
        Assert.Empty(results);

        // The concave outline is split into pieces; it is still one collider, found once.
        Assert.Equal(1, world.OverlapBox(new Vector2(15f, 105f), new Vector2(40f, 4f), 0f, LayerMask.All, results));
        Assert.Same(concave, results[0]);
        // A box turned 90 degrees spans 40 units vertically and reaches no further than 2 units sideways.
        Assert.Equal(0, world.OverlapBox(new Vector2(10f, 135f), new Vector2(40f, 4f), 90f, LayerMask.All, results));
        // This box covers x 23 to 27 and meets the upright; the one centred on x = 10 covers 8 to
        // 12 and stays in the open corner.
        Assert.Equal(1, world.OverlapBox(new Vector2(25f, 135f), new Vector2(40f, 4f), 90f, LayerMask.All, results));
        // The query keeps its box between searches of one size: a search of another size, and one of the first size again, see their own.
        Assert.Equal(1, world.OverlapBox(new Vector2(10f, 135f), new Vector2(40f, 40f), 90f, LayerMask.All, results));
        Assert.Equal(0, world.OverlapBox(new Vector2(10f, 135f), new Vector2(40f, 4f), 90f, LayerMask.All, results));
        // The same search has just run, so the count covers a warm call and not any first-use
        // setup.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.OverlapBox(new Vector2(10f, 135f), new Vector2(40f, 4f), 90f, LayerMask.All, results);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_point_test_answers_as_the_point_search_does_while_colliders_move_join_leave_and_change_layer()
    {
        var (world, near, far, trigger) = Scene();
        var concave = new PolygonCollider();
        concave.SetPoints([new(0f, 0f), new(30f, 0f), new(30f, 30f), new(20f, 30f), new(20f, 10f), new(0f, 10f)]);
        concave.Layer = 2;
        world.AddStatic(concave, new Vector2(0f, 20f), 0f, Matrix3x2.Identity);
        // An edge has no inside: a point on it is in no collider.
        var edge = new EdgeCollider();
        edge.SetPoints([new(0f, -20f), new(80f, -20f)]);
        edge.Layer = 2;
        world.AddStatic(edge, Vector2.Zero, 0f, Matrix3x2.Identity);
        var falling = new BoxCollider { Size = new Vector2(6f, 6f) };
        falling.Layer = 2;
        TestWorld.Body(world, falling, new Vector2(40f, 40f), 30f);
        var results = new List<Collider>();
        // The fixed seed makes a failure repeatable, and sharing the generator gives each Compare
        // call new points.
        var random = new Random(5);
        LayerMask[] masks = [LayerMask.All, LayerMask.Of(2), LayerMask.Of(13), LayerMask.Of(7)];

        // Asks both queries about 400 points over x -5 to 85 and y -30 to 50, under four masks,
        // with and without triggers: 3200 comparisons a call.
        void Compare(string when)
        {
            for (int i = 0; i < 400; i++)
            {
                var point = new Vector2(random.NextSingle() * 90f - 5f, random.NextSingle() * 80f - 30f);
                // Points on the edge and on the box's sides as well as anywhere.
                if (i % 8 == 0)
                    point = new Vector2(point.X, -20f);
                // Near's left side lies at x = 15. On such borders no particular answer is
                // demanded, only the same one from both queries.
                if (i % 8 == 1)
                    point = new Vector2(15f, point.Y);
                foreach (LayerMask mask in masks)
                {
                    foreach (bool triggers in new[] { true, false })
                    {
                        bool expected = world.OverlapPoint(point, mask, results, triggers) > 0;
                        Assert.True(expected == world.OverlapsPoint(point, mask, triggers),
                            $"{when}: at {point} on mask {mask.Bits:x}, triggers {triggers}, the search says {expected}");
                    }
                }
            }
        }

        Compare("at the start");
        Assert.True(world.OverlapsPoint(new Vector2(20f, 0f), LayerMask.Of(2)));
        Assert.False(world.OverlapsPoint(new Vector2(40f, 0f), LayerMask.Of(13), hitTriggers: false));
        Assert.True(world.OverlapsPoint(new Vector2(40f, 0f), LayerMask.Of(13)));
        TestWorld.Run(world, 30);
        Compare("after the box fell");
        near.Layer = 7;
        // No step runs after the change: the new layer must count at once and the old one must
        // stop counting.
        Assert.True(world.OverlapsPoint(new Vector2(20f, 0f), LayerMask.Of(7)));
        Assert.False(world.OverlapsPoint(new Vector2(20f, 0f), LayerMask.Of(2)));
        Compare("after a layer change");
        var late = new CircleCollider { Radius = 8f };
        late.Layer = 2;
        world.AddStatic(late, new Vector2(70f, 30f), 0f, Matrix3x2.Identity);
        Assert.True(world.OverlapsPoint(new Vector2(70f, 30f), LayerMask.Of(2)));
        Compare("after a collider joined");
        concave.Remove();
        // The point lies in the L's foot, here x 0 to 30 and y 20 to 30, so a leftover of the
        // removed shape would still answer true.
        Assert.False(world.OverlapsPoint(new Vector2(5f, 25f), LayerMask.Of(2)));
        Compare("after a collider left");
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.OverlapsPoint(new Vector2(70f, 30f), LayerMask.Of(2));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
