using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Qv.Engine.Tests.Physics;

/// <summary>
/// A pooled object switched off and on again takes back the native body and fixtures it had, and a
/// collider that changes shape reshapes its fixtures in place: both must behave as if made anew.
/// </summary>
public class PooledBodyTests
{
    private sealed class ContactLog : Component, ICollisionListener, ITriggerListener
    {
        public readonly List<string> Events = new();
        public int Count;
        public bool Quiet;

        // Quiet: counted only, so that the allocation check hears contacts without making strings.
        private void Add(string what, Collider other)
        {
            Count++;
            if (!Quiet)
                Events.Add(what + " " + other.Object.Name);
        }

        public void OnCollisionEnter(in Collision collision) => Add("enter", collision.OtherCollider);

        public void OnCollisionExit(in Collision collision) => Add("exit", collision.OtherCollider);

        public void OnTriggerEnter(Collider other) => Add("trigger enter", other);

        public void OnTriggerExit(Collider other) => Add("trigger exit", other);
    }

    private const int BulletLayer = 8;
    private const int ShieldLayer = 9;

    private static SceneObject Box(World world, string name, Vector2 position, Vector2 size, int layer = 0)
    {
        SceneObject o = world.CreateObject(name);
        o.Layer = layer;
        o.Transform.LocalPosition = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    private static SceneObject Bullet(World world, Vector2 position)
    {
        SceneObject bullet = world.CreateObject("Bullet");
        bullet.Layer = BulletLayer;
        bullet.Transform.LocalPosition = position;
        bullet.AddComponent<RigidBody>();
        bullet.AddComponent<BoxCollider>().Size = new Vector2(4f, 4f);
        bullet.AddComponent<ContactLog>();
        return bullet;
    }

    /// <summary>A ground, and above it a shield the bullets' layer passes through.</summary>
    private static HeadlessHost Range()
    {
        var host = new HeadlessHost();
        host.World.Collisions.SetCollides(BulletLayer, ShieldLayer, false);
        Box(host.World, "Ground", new Vector2(0f, 0f), new Vector2(200f, 10f));
        Box(host.World, "Shield", new Vector2(0f, 40f), new Vector2(200f, 4f), ShieldLayer);
        return host;
    }

    private static void Refire(SceneObject bullet, Vector2 at, Action? whileOff = null, float rotation = 0f)
    {
        bullet.SetActive(false);
        bullet.Transform.LocalPosition = at;
        bullet.Transform.LocalRotation = rotation;
        whileOff?.Invoke();
        bullet.SetActive(true);
    }

    // Each row changes something while the bullet is off; switched on again it must follow the rules
    // as they are then, not those its kept fixtures were made with. Switched off and on within a frame,
    // it first hears its landing end.
    [Theory]
    [InlineData("nothing", "exit Ground,enter Ground")]
    [InlineData("layer", "exit Ground,enter Shield")]
    [InlineData("matrix", "exit Ground,enter Shield")]
    [InlineData("trigger", "exit Ground,trigger enter Ground,trigger exit Ground")]
    [InlineData("size", "exit Ground,enter Ground")]
    public void A_pooled_bullet_switched_on_again_follows_the_collision_rules_of_that_moment(string change, string expected)
    {
        using HeadlessHost host = Range();
        SceneObject bullet = Bullet(host.World, new Vector2(0f, 80f));
        ContactLog log = bullet.GetComponent<ContactLog>()!;
        host.StepSeconds(1.5);
        Assert.Equal(["enter Ground"], log.Events);

        Refire(bullet, new Vector2(0f, 80f), change switch
        {
            "layer" => () => bullet.Layer = 0,
            "matrix" => () => host.World.Collisions.SetCollides(BulletLayer, ShieldLayer, true),
            "trigger" => () => bullet.GetComponent<BoxCollider>()!.IsTrigger = true,
            "size" => () => bullet.GetComponent<BoxCollider>()!.Size = new Vector2(8f, 2f),
            _ => null,
        });
        log.Events.Clear();
        host.StepSeconds(1.5);

        Assert.Equal(expected.Split(','), log.Events);
        BoxCollider box = bullet.GetComponent<BoxCollider>()!;
        if (change == "size")
            Assert.Equal(8f, box.Bounds.Size.X, 2);
    }

    /// <summary>
    /// Where a bullet that fell asleep and was switched off falls when it is dropped again, on a corner
    /// so that it tumbles, against a new one dropped alike. Nothing wakes it but its coming back.
    /// </summary>
    private static List<(Vector2, float)> FlightAfterAPooledLife(bool reuse)
    {
        using HeadlessHost host = Range();
        host.World.Collisions.SetCollides(BulletLayer, ShieldLayer, true);
        SceneObject first = Bullet(host.World, new Vector2(-30f, 80f));
        first.GetComponent<RigidBody>()!.AngularVelocity = 400f;
        // Lands, tumbles and falls asleep on the shield.
        host.StepSeconds(4);
        Assert.False(first.GetComponent<RigidBody>()!.IsAwake);
        SceneObject shot;
        if (reuse)
        {
            Refire(first, new Vector2(20f, 90f), rotation: 30f);
            shot = first;
        }
        else
        {
            first.SetActive(false);
            shot = Bullet(host.World, new Vector2(20f, 90f));
            shot.Transform.LocalRotation = 30f;
        }
        var flight = new List<(Vector2, float)>();
        for (int i = 0; i < 120; i++)
        {
            host.StepFrames(1);
            flight.Add((shot.Transform.Position, shot.Transform.Rotation));
        }
        return flight;
    }

    [Fact]
    public void A_bullet_switched_on_again_falls_exactly_as_a_new_one()
    {
        List<(Vector2, float)> fresh = FlightAfterAPooledLife(reuse: false);
        List<(Vector2, float)> reused = FlightAfterAPooledLife(reuse: true);

        // It landed on the shield and tumbled: contacts are part of the comparison.
        Assert.True(fresh[^1].Item1.Y < 60f && fresh[^1].Item1.Y > 40f, $"ended at {fresh[^1].Item1}");
        Assert.NotEqual(30f, fresh[^1].Item2);
        Assert.Equal(fresh, reused);
    }

    /// <summary>A trigger as a beam is: a thin box hanging down from its origin, stretched to a length.</summary>
    private static void Stretch(BoxCollider beam, float length)
    {
        beam.Size = new Vector2(6f, length);
        beam.Offset = new Vector2(0f, -length / 2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_stretched_and_shrunk_finds_what_it_reaches_and_lets_go_of_what_it_left(bool onBody)
    {
        using var host = new HeadlessHost();
        SceneObject emitter = host.World.CreateObject("Emitter");
        emitter.Transform.LocalPosition = new Vector2(0f, 100f);
        if (onBody)
            emitter.AddComponent<RigidBody>().Type = BodyType.Kinematic;
        var beam = emitter.AddComponent<BoxCollider>();
        beam.IsTrigger = true;
        Stretch(beam, 30f);
        ContactLog log = emitter.AddComponent<ContactLog>();
        foreach ((string name, float y) in new[] { ("Near", 80f), ("Far", 30f) })
        {
            SceneObject target = Box(host.World, name, new Vector2(0f, y), new Vector2(4f, 4f));
            RigidBody body = target.AddComponent<RigidBody>();
            body.GravityScale = 0f;
            // Drifting, so it stays awake, as a car in play does.
            body.Velocity = new Vector2(0.5f, 0f);
        }
        host.StepFrames(5);
        Assert.Equal(["trigger enter Near"], log.Events);

        log.Events.Clear();
        Stretch(beam, 80f);
        host.StepFrames(3);
        Assert.True(log.Events.Contains("trigger enter Far"), string.Join(", ", log.Events));
        Assert.DoesNotContain("trigger exit Far", log.Events);

        // Stretched a little every frame, as a beam following what it hits is: both stay inside.
        for (int i = 0; i < 20; i++)
        {
            Stretch(beam, 80f + (i % 3));
            host.StepFrames(1);
        }
        Assert.Equal("trigger enter Far", log.Events.Last(e => e.EndsWith("Far")));
        Assert.True(beam.OverlapPoint(host.World.FindObject("Far")!.Transform.Position));

        log.Events.Clear();
        Stretch(beam, 10f);
        host.StepFrames(3);
        Assert.Equal(["trigger exit Far", "trigger exit Near"], log.Events.Order());
    }

    public static TheoryData<string, float, float, float> Shapes => new()
    {
        // collider, rotation, x scale, y scale of its object on the body
        { "box", 0f, 1f, 1f },
        { "box", 33f, -1f, 1f },
        { "box", -71.5f, 2.5f, 0.4f },
        { "triangle", 12f, 1f, -1f },
        { "pentagon", 150f, -0.7f, 1.3f },
        // Collinear points: the engine's hull drops one, so it cannot be reshaped in place and is made anew.
        { "collinear", 20f, 1f, 1f },
        { "circle", 45f, -2f, 1f },
    };

    private static Collider MakeCollider(string kind) => kind switch
    {
        "box" => new BoxCollider { Size = new Vector2(3f, 7f), Offset = new Vector2(1f, -2f) },
        "circle" => new CircleCollider { Radius = 2f, Offset = new Vector2(1f, 3f) },
        _ => new PolygonCollider { Points = Outline(kind, 1f) },
    };

    private static Vector2[] Outline(string kind, float k) => kind switch
    {
        "triangle" => [new(0f, 0f), new(4f * k, 1f), new(1f, 3f * k)],
        "pentagon" => [new(2f * k, 0f), new(0.6f, 1.9f * k), new(-1.6f * k, 1.2f), new(-1.6f, -1.2f * k), new(0.6f * k, -1.9f)],
        _ => [new(0f, 0f), new(2f * k, 0f), new(4f * k, 0f), new(4f * k, 3f), new(0f, 3f)],
    };

    private static void Reshape(Collider collider, string kind)
    {
        collider.Density = 2.5f;
        switch (collider)
        {
            case BoxCollider box:
                box.Size = new Vector2(9f, 1.5f);
                break;
            case CircleCollider circle:
                circle.Radius = 0.75f;
                break;
            case PolygonCollider polygon:
                polygon.Points = Outline(kind, 1.8f);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_changed_in_place_is_the_shape_a_new_collider_gets(string kind, float rotation, float scaleX, float scaleY)
    {
        Matrix3x2 toBody = Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f);
        var (world, _) = TestWorld.Create();
        Collider reshaped = MakeCollider(kind);
        TestWorld.Body(world, reshaped, new Vector2(5f, 5f), objectToBody: toBody);
        Reshape(reshaped, kind);
        Collider fresh = MakeCollider(kind);
        Reshape(fresh, kind);
        TestWorld.Body(world, fresh, new Vector2(5f, 5f), objectToBody: toBody);

        Assert.Equal(fresh.Fixtures.Count, reshaped.Fixtures.Count);
        for (int i = 0; i < fresh.Fixtures.Count; i++)
        {
            Shape a = fresh.Fixtures[i].Shape, b = reshaped.Fixtures[i].Shape;
            Assert.Equal(a.GetType(), b.GetType());
            Assert.Equal(a.Density, b.Density);
            Assert.Equal(a.Radius, b.Radius);
            Assert.Equal(a.MassData, b.MassData);
            if (a is PolygonShape pa && b is PolygonShape pb)
            {
                Assert.Equal(pa.Vertices, pb.Vertices);
                Assert.Equal(pa.Normals, pb.Normals);
            }
            if (a is CircleShape ca && b is CircleShape cb)
                Assert.Equal(ca.Position, cb.Position);
        }
        Assert.Equal(fresh.AttachedBody!.Mass, reshaped.AttachedBody!.Mass);
        Assert.Equal(fresh.AttachedBody.Inertia, reshaped.AttachedBody.Inertia);
    }

    [Fact]
    public void Refiring_pooled_bullets_and_stretching_a_trigger_every_frame_allocate_nothing_of_ours()
    {
        using HeadlessHost host = Range();
        var bullets = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            SceneObject bullet = Bullet(host.World, new Vector2(-60f + 40f * i, 80f));
            bullet.GetComponent<ContactLog>()!.Quiet = true;
            bullets.Add(bullet);
        }
        SceneObject emitter = host.World.CreateObject("Emitter");
        emitter.Transform.LocalPosition = new Vector2(90f, 100f);
        var beam = emitter.AddComponent<BoxCollider>();
        beam.IsTrigger = true;
        PhysicsWorld physics = PhysicsSystem.Of(host.World).Simulation;
        int frame = 0;
        void Frames(int count)
        {
            for (int i = 0; i < count; i++, frame++)
            {
                Stretch(beam, 20f + frame % 40);
                // One bullet fired again every few frames, each after it has landed.
                if (frame % 15 == 0)
                    Refire(bullets[frame / 15 % bullets.Count], new Vector2(-60f + 40f * (frame / 15 % bullets.Count), 80f));
                host.StepFrames(1);
            }
        }
        Frames(300);

        // The engine's own step makes small arrays while shapes touch, which no caller can pool: counted apart.
        long ours = long.MaxValue;
        for (int window = 0; window < 3 && ours > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), solver = physics.NativeStepAllocatedBytes;
            Frames(240);
            ours = Math.Min(ours, GC.GetAllocatedBytesForCurrentThread() - before - (physics.NativeStepAllocatedBytes - solver));
        }

        Assert.True(bullets.Sum(b => b.GetComponent<ContactLog>()!.Count) > 20);
        Assert.Equal(0, ours);
    }
}

/// <summary>
/// An object made ready by <see cref="PhysicsSystem.Prepare"/> while off joins the simulation on its first
/// use making nothing, and flies exactly as one that made its body and fixtures on joining.
/// </summary>
public class PreparedBodyTests
{
    private static SceneObject Bullet(World world, string name, Vector2 position)
    {
        SceneObject bullet = world.CreateObject(name);
        bullet.Transform.LocalPosition = position;
        bullet.Transform.LocalRotation = 30f;
        bullet.AddComponent<RigidBody>();
        bullet.AddComponent<BoxCollider>().Size = new Vector2(4f, 6f);
        SceneObject tip = world.CreateObject("Tip", bullet.Transform);
        tip.Transform.LocalPosition = new Vector2(0f, 5f);
        tip.AddComponent<CircleCollider>().Radius = 1.5f;
        bullet.SetActive(false);
        return bullet;
    }

    // The bytes the bullet's join made, and its pose after a fall onto the ground.
    private static (long Made, Vector2 Position, float Rotation, Vector2 Velocity) Drop(bool prepared)
    {
        using var host = new HeadlessHost();
        SceneObject ground = host.World.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector2(200f, 10f);
        PhysicsSystem physics = PhysicsSystem.Of(host.World);
        // Bullets that flew and left warm the paths every join takes and the world's lists, as in play,
        // so only the bullet's own making is left.
        var warm = new List<SceneObject>();
        for (int i = 0; i < 8; i++)
        {
            warm.Add(Bullet(host.World, "Warm", new Vector2(-90f + 10f * i, 60f)));
            warm[i].SetActive(true);
        }
        host.StepFrames(2);
        warm[0].SetActive(false);
        warm[1].SetActive(false);
        host.StepFrames(1);
        SceneObject tested = Bullet(host.World, "Tested", new Vector2(40f, 40f));
        if (prepared)
            physics.Prepare(tested);

        long before = GC.GetAllocatedBytesForCurrentThread();
        tested.SetActive(true);
        physics.Flush();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        host.StepFrames(90);
        RigidBody body = tested.GetComponent<RigidBody>()!;
        return (made, body.Position, body.Rotation, body.Velocity);
    }

    [Fact]
    public void A_prepared_object_joins_making_nothing_and_flies_as_a_fresh_one()
    {
        var fresh = Drop(prepared: false);
        var prepared = Drop(prepared: true);

        Assert.True(fresh.Made > 0);
        Assert.Equal(0, prepared.Made);
        Assert.True(fresh.Position.Y < 20f);
        Assert.Equal(fresh with { Made = 0 }, prepared);
    }
}
