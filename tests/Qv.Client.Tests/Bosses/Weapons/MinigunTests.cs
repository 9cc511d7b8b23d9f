using System.Numerics;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Tests.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Weapons;

/// <summary>The minigun fans its volleys, turns them on, keeps its bullets apart and runs one cycle per trigger.</summary>
public sealed class MinigunTests
{
    static MinigunBehaviour Gun(CarWorld world)
    {
        MinigunBehaviour gun = WeaponWorld.Mount<MinigunBehaviour>(world, new Vector2(0f, 150f));
        gun._triggerOnly = true;
        gun._pauseTime = 0f;
        gun._pauseTimeRandomAmount = 0f;
        gun._spinningTime = 0f;
        gun._shootingTime = 0f;
        gun._coolDownTime = 0f;
        gun._force = 0f;
        return gun;
    }

    static List<float> Angles(CarWorld world)
    {
        var bullets = new List<BulletBehaviour>();
        world.World.FindComponents(bullets);
        return bullets.Where(b => b.Transform.Position.Y < 1000f).Select(b => MathF.Round(b.Transform.Rotation)).Order().ToList();
    }

    [Fact]
    public void A_volley_of_three_over_thirty_degrees_flies_at_minus_15_0_and_15_and_the_next_is_turned_by_ten()
    {
        GameRandom.InitState(4);
        using var world = new CarWorld();
        MinigunBehaviour gun = Gun(world);
        gun._bullets = 3;
        gun._spread = 30f;
        gun._rotate = 10f;
        world.Step(2);

        gun.Volley();
        world.Step(2);
        Assert.Equal(new float[] { -15, 0, 15 }, Angles(world));
        Assert.Equal(10f, gun.CurrentRotation);

        gun.Volley();
        world.Step(2);
        Assert.Equal(new float[] { -15, -5, 0, 10, 15, 25 }, Angles(world));
    }

    [Fact]
    public void A_trigger_only_gun_with_no_phase_times_fires_one_volley_per_activation()
    {
        using var world = new CarWorld();
        MinigunBehaviour gun = Gun(world);
        world.StepSeconds(0.5);
        Assert.Equal(0, gun.Volleys);

        gun.Activate();
        world.StepSeconds(0.5);
        Assert.Equal(1, gun.Volleys);
        gun.Activate();
        world.StepSeconds(0.5);
        Assert.Equal(2, gun.Volleys);
    }

    // A gun firing on its own, a volley after each pause: the pause is as long as a wait on game time would
    // be, a cancel leaves the gun's own cycles going, and once warm its cycles make no garbage.
    [Fact]
    public void A_gun_firing_on_its_own_keeps_its_rhythm_through_a_cancel_and_its_cycles_make_no_garbage()
    {
        using var world = new CarWorld();
        MinigunBehaviour gun = Gun(world);
        gun._triggerOnly = false;
        gun._pauseTime = 0.3f;
        gun._bullets = 0;
        // Without a warning effect every cycle logs its error.
        gun._startDelayParticlesID = ParticleEffectID.BossWeaponWarning;
        var volleyFrames = new List<int>();
        int seen = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame == 100)
                gun.Cancel();
            world.Step();
            if (gun.Volleys != seen)
            {
                volleyFrames.Add(frame);
                seen = gun.Volleys;
            }
        }
        Assert.True(volleyFrames.Count >= 12, $"{volleyFrames.Count} volleys");
        double frameTime = world.World.Clock.DeltaTime;
        int period = (int)Math.Round(0.3 / frameTime);
        Assert.All(volleyFrames.Zip(volleyFrames.Skip(1)), pair => Assert.Equal(period, pair.Second - pair.First));

        var probe = new AllocationProbe();
        world.World.Allocations = probe;
        world.Step(120);
        world.World.Allocations = null;

        Assert.DoesNotContain(probe.Bytes, p => p.Key.Type.DeclaringType == typeof(MinigunBehaviour) && p.Value.Bytes > 0);
        Assert.Contains(probe.Bytes, p => p.Key.Type.DeclaringType == typeof(MinigunBehaviour) && p.Value.Calls > 0);
    }

    [Fact]
    public void The_gun_keeps_only_the_colliders_of_bullets_still_in_play()
    {
        using var world = new CarWorld();
        MinigunBehaviour gun = Gun(world);
        gun._bullets = 3;
        gun._spread = 30f;
        world.Step(2);

        gun.Volley();
        world.Step(2);
        Assert.Equal(3, gun.BulletColliders.Count);
        world.StepSeconds(5.0); // past the bullets' life span
        gun.Volley();
        world.Step(2);

        Assert.Equal(3, gun.BulletColliders.Count);
        Assert.All(gun.BulletColliders, c => Assert.False(c.IsDestroyed));
    }

    // What a bullet of a volley is a few frames after it was fired, to compare a fresh one with a reused one.
    sealed record Flight(SceneObject Bullet, Vector2 Position, Vector2 Velocity, bool TrailHiddenAtFirst, bool TrailShownLater, Rect TrailBounds);

    static List<Flight> FireAndWatch(CarWorld world, MinigunBehaviour gun)
    {
        int before = gun.Bullets.Count(b => b.ActiveSelf);
        gun.Volley();
        List<SceneObject> fired = gun.Bullets.Where(b => b.ActiveSelf).ToList();
        Assert.Equal(before + gun._bullets, fired.Count);
        world.Step(1);
        var hidden = fired.Select(b => b.GetComponent<BulletBehaviour>()!._trail is { Enabled: false }).ToList();
        world.Step(4);
        return fired.Select((b, i) => new Flight(b, b.Transform.Position, b.GetComponent<RigidBody>()!.Velocity, hidden[i],
            b.GetComponent<BulletBehaviour>()!._trail is { Enabled: true }, b.GetComponentInChildren<TrailRenderer>(true)!.Bounds)).ToList();
    }

    [Fact]
    public void A_bullet_back_from_the_pool_flies_as_a_fresh_one_from_the_muzzle_with_its_owner_trail_and_contact_rules()
    {
        GameRandom.InitState(8);
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(1, 1, new Vector2(-300f, 20f));
        MinigunBehaviour gun = Gun(world);
        gun._car = car;
        gun._bullets = 2;
        gun._spread = 20f;
        gun._force = 4000f;
        gun._bulletImpactForce = 1234f;
        BoxCollider own = gun.Object.AddComponent<BoxCollider>();
        own.Size = new Vector2(6f, 6f);
        gun._turretCollider = own;
        world.Step(2);
        PhysicsWorld physics = PhysicsSystem.Of(world.World).Simulation;

        List<Flight> fresh = FireAndWatch(world, gun);
        int pooled = gun.Bullets.Count;
        world.StepSeconds(5.0); // past the bullets' life span: both back in the pool
        Assert.All(fresh, f => Assert.False(f.Bullet.ActiveSelf));
        // What the last flight left on them must not carry over.
        foreach (Flight f in fresh)
        {
            BulletBehaviour spent = f.Bullet.GetComponent<BulletBehaviour>()!;
            spent.owner = null;
            spent.impactForce = 1f;
            f.Bullet.GetComponent<RigidBody>()!.Velocity = new Vector2(-50f, 30f);
        }

        List<Flight> again = FireAndWatch(world, gun);

        Assert.Equal(pooled, gun.Bullets.Count);
        Assert.Equal(fresh.Select(f => f.Bullet), again.Select(f => f.Bullet));
        for (int i = 0; i < fresh.Count; i++)
        {
            // Both left the muzzle along their flight (how many physics steps fell in the frames watched may differ).
            foreach (Flight f in new[] { fresh[i], again[i] })
            {
                Vector2 travelled = f.Position - gun.Transform.Position;
                Assert.InRange(travelled.Length(), 1f, f.Velocity.Length() * 0.2f);
                Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(travelled), Vector2.Normalize(f.Velocity)), 3);
            }
            Assert.Equal(fresh[i].Velocity.X, again[i].Velocity.X, 2);
            Assert.Equal(fresh[i].Velocity.Y, again[i].Velocity.Y, 2);
            Assert.True(fresh[i].TrailHiddenAtFirst && again[i].TrailHiddenAtFirst);
            Assert.True(fresh[i].TrailShownLater && again[i].TrailShownLater);
            // The trail holds only its way from the muzzle: nothing from where it ended or was parked.
            foreach (Flight f in new[] { fresh[i], again[i] })
            {
                Assert.InRange(f.TrailBounds.Width, 0f, 30f);
                Assert.InRange(f.TrailBounds.Height, 0f, 30f);
            }
            BulletBehaviour reused = again[i].Bullet.GetComponent<BulletBehaviour>()!;
            Assert.Same(car, reused.owner);
            Assert.Equal(1234f, reused.impactForce);
            Collider mine = again[i].Bullet.GetComponent<Collider>()!;
            Assert.True(physics.IsIgnoringCollision(mine, own));
            Assert.True(physics.IsIgnoringCollision(mine, again[1 - i].Bullet.GetComponent<Collider>()!));
        }
        Assert.Equal(2, gun.BulletColliders.Count);

        // A full life span again: a reused bullet's time in flight started over.
        world.StepSeconds(3.5);
        Assert.All(again, f => Assert.True(f.Bullet.ActiveSelf));
    }
}
