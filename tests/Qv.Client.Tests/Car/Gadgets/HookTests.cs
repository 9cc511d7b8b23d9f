/*
 * Checks a thrown hook and a slash separately, each on objects built by hand inside a seeded,
 * started match. The hook tests share one rig and vary only its three forces, which selects the
 * way the flight ends: by time, by the limit on the whole trip or by distance. Hook state and the
 * shooter's flying flag are read together, since both must be cleared when the hook is home. The
 * slash test needs no hook and calls the slash on the red car directly.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Car.Scripts;
using Qv.Client.Tests.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Gadgets;

/// <summary>The thrown hook's way out and back, and the slash it hands a caught car to.</summary>
public sealed class HookTests
{
    static (MatchWorld World, CarBehavior Blue, CarBehavior Red) StartedMatch()
    {
        GameRandom.InitState(9);
        var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior blue = world.Scene.cars.Single(c => c.Player == 1);
        CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
        blue.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Debug);
        red.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Debug);
        return (world, blue, red);
    }

    // A shooter high above the arena with its hook as a child, throwing once right away.
    static (HookShooterBehaviour Shooter, HookBehaviour Hook) Shooter(MatchWorld world, CarBehavior car, float shootForce, float flyForce, float returnForce)
    {
        SceneObject shooterObject = world.World.CreateObject("Shooter");
        shooterObject.Transform.Position = new Vector2(0f, 3000f);
        SceneObject hookObject = world.World.CreateObject("Hook", shooterObject.Transform);
        RigidBody body = hookObject.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        // As a trigger it reports overlaps without being pushed about by what it touches.
        hookObject.AddComponent<CircleCollider>().IsTrigger = true;
        HookBehaviour hook = hookObject.AddComponent<HookBehaviour>();
        hook._carScript = car;
        hook._hookOrigin = shooterObject;
        hook._ShootForce = shootForce;
        hook._constantFlyForce = flyForce;
        hook._constantReturnForce = returnForce;
        HookShooterBehaviour shooter = shooterObject.AddComponent<HookShooterBehaviour>();
        shooter._carScript = car;
        shooter._hook = hook;
        shooter._startDelay = 0f;
        // With no start delay the first throw comes at once, and 100 s between throws keeps a
        // second one out of tests that last a few seconds.
        shooter._time = 100f;
        // The link runs both ways: the shooter holds the hook it throws, and the hook holds the
        // shooter it belongs to.
        hook._hookShooter = shooter;
        return (shooter, hook);
    }

    [Fact]
    public void A_hook_that_meets_nothing_turns_back_after_two_seconds_and_parks_at_its_origin()
    {
        var (world, blue, _) = StartedMatch();
        using (world)
        {
            var (shooter, hook) = Shooter(world, blue, shootForce: 1000f, flyForce: 0f, returnForce: 8000f);
            // Checks at 1.8 s and 2.2 s bracket the turn at two seconds.
            world.StepSeconds(1.8);
            Assert.Equal(HookState.Flying, hook.State);
            Assert.True(hook.Transform.LocalPosition.X > 20f);
            world.StepSeconds(0.4);
            Assert.Equal(HookState.Returning, hook.State);
            world.Host.StepUntil(() => hook.State == HookState.Idle, 600);
            Assert.False(hook.Object.ActiveSelf);
            Assert.False(shooter._hookFlying);
        }
    }

    [Fact]
    public void A_hook_still_out_five_seconds_after_its_throw_is_put_back_at_once()
    {
        var (world, blue, _) = StartedMatch();
        using (world)
        {
            // Without a return force nothing pulls the hook home, so its change from Returning at
            // 4.8 s to Idle at 5.2 s has to come from the time limit.
            var (shooter, hook) = Shooter(world, blue, shootForce: 1000f, flyForce: 0f, returnForce: 0f);
            world.StepSeconds(4.8);
            Assert.Equal(HookState.Returning, hook.State);
            Assert.True(hook.Object.ActiveSelf);
            world.StepSeconds(0.4);
            Assert.Equal(HookState.Idle, hook.State);
            Assert.False(shooter._hookFlying);
        }
    }

    [Fact]
    public void A_hook_thrown_beyond_reach_stops_dead_and_comes_back()
    {
        var (world, blue, _) = StartedMatch();
        using (world)
        {
            // Sixty times the throw of the other tests, so that the hook passes its reach early.
            // With both other forces at zero, no steady pull can account for the loss of speed
            // checked below.
            var (_, hook) = Shooter(world, blue, shootForce: 60000f, flyForce: 0f, returnForce: 0f);
            world.Host.StepUntil(() => hook.State == HookState.Returning, 120);
            // Confirms that the wait ended on its condition and not by using up its steps.
            Assert.Equal(HookState.Returning, hook.State);
            Assert.True(Vector2.Distance(hook.Transform.Position, new Vector2(0f, 3000f)) > HookBehaviour.MaxReach);
            Assert.True(hook.GetComponent<RigidBody>()!.Velocity.Length() < 1f);
        }
    }

    [Fact]
    public void A_slash_drives_the_car_five_times_then_throws_it_up()
    {
        var (world, blue, red) = StartedMatch();
        using (world)
        {
            SceneObject slashObject = world.World.CreateObject("Slash");
            slashObject.Transform.Position = blue.Body!.Position;
            SlashingBehaviour slash = slashObject.AddComponent<SlashingBehaviour>();
            slash._carScript = blue;
            Crush crush = slashObject.AddComponent<Crush>();
            crush.SetCarScript(blue);
            slash._crush = crush;
            world.Step(1);

            slash.Slash(red);
            // Read before any step is run, so the first of the five hits must land inside the call
            // itself. Precision 0 compares whole units.
            Assert.Equal(slash._force, red.Body!.Velocity.Length(), 0);
            world.Host.StepUntil(() => !slash.IsRunning(), 200);

            Assert.Equal(5, slash.Hits);
            // The band is wider below than above, leaving room for upward speed lost by the time
            // it is read.
            Assert.InRange(red.Body.Velocity.Y, slash._finalHitForce * 0.9f, slash._finalHitForce * 1.01f);
            // The final throw stomps once.
            Assert.Equal(1, crush.GetTimesTriggered());
        }
    }
}
