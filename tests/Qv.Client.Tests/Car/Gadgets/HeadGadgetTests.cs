/*
 * Activates gadget power-ups through the match scene and inspects what they leave on the cars,
 * mostly through the lists kept by the helmet. Each test begins with a seeded, started match and
 * both cars. Some tests check the layout or merging of repeated pickups straight after activation;
 * others let the simulation run, or place zappers, blades and tyres by hand, to see who gets hurt.
 * The player number passed to the activation decides which car receives the gadget.
 */
using System.Numerics;
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Tests.Match;
using Qv.Engine;
using Qv.Engine.Physics;

namespace Qv.Client.Tests.Car.Gadgets;

/// <summary>What each gadget power-up mounts on the head, and how several of a kind share it.</summary>
public sealed class HeadGadgetTests
{
    /// <summary>
    /// Ownership of the world passes to the caller, which is why each test wraps it in a using
    /// block after taking the tuple apart. The fixed seed makes the random draws repeat from run to
    /// run.
    /// </summary>
    static (MatchWorld World, CarBehavior Blue, CarBehavior Red) StartedMatch()
    {
        GameRandom.InitState(7);
        var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        return (world, world.Scene.cars.Single(c => c.Player == 1), world.Scene.cars.Single(c => c.Player == 2));
    }

    [Fact]
    public void Four_saws_spread_their_blades_a_quarter_turn_apart()
    {
        var (world, blue, _) = StartedMatch();
        using (world)
        {
            for (int i = 0; i < 4; i++)
                world.Scene.ActivatePowerUp(PowerUpId.SpinningSaw, 1, false, false, null);

            HelmetBehavior head = blue.HelmetBehaviour!;
            Assert.Equal(4, head.SpinningSawBlades.Count);
            // The angle sits on the first child of each saw, and the saws themselves all hang from
            // the head. With four of them the step is 360 / 4 = 90 degrees, so saw 2 stands at
            // 180.
            float[] angles = head.SpinningSawBlades.Select(s => s.Transform.GetChild(0).LocalRotation).ToArray();
            Assert.Equal([0f, 90f, 180f, 270f], angles);
            Assert.All(head.SpinningSawBlades, s => Assert.Same(head.Transform, s.Transform.Parent));
        }
    }

    /// <summary>
    /// With three zappers, the offset of zapper i is 45 * (i - 1) degrees and its first wait is 5 *
    /// (3 - i) / 3 s, giving 5, 3.33 and 1.67 s. The last one mounted therefore fires first, and
    /// the shots are evenly spaced.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f }, new[] { 5f })]
    [InlineData(3, new[] { -45f, 0f, 45f }, new[] { 5f, 5f * 2f / 3f, 5f / 3f })]
    public void Zappers_fan_out_from_the_head_and_fire_in_turn(int count, float[] offsets, float[] timers)
    {
        var (world, _, red) = StartedMatch();
        using (world)
        {
            for (int i = 0; i < count; i++)
                world.Scene.ActivatePowerUp(PowerUpId.Zapper, 2, false, false, null);

            HelmetBehavior head = red.HelmetBehaviour!;
            Assert.Equal(count, head.Zappers.Count);
            for (int i = 0; i < count; i++)
            {
                Assert.Equal(2, head.Zappers[i].Player);
                Assert.Equal(Normalize(head.Transform.Rotation + offsets[i]), Normalize(head.Zappers[i].Transform.Rotation), 2);
                Assert.Equal(timers[i], head.Zappers[i]._timeToNextZap, 3);
            }
        }
    }

    /// <summary>
    /// The C# remainder keeps the sign of its left operand, so 360 is added before the second
    /// remainder: -45 becomes 315, while 405 becomes 45. Without this, equal directions could
    /// compare as different numbers.
    /// </summary>
    static float Normalize(float degrees) => ((degrees % 360f) + 360f) % 360f;

    [Fact]
    public void A_second_jelly_shock_speeds_the_first_pulse_up_instead_of_adding_one()
    {
        var (world, blue, _) = StartedMatch();
        using (world)
        {
            world.Scene.ActivatePowerUp(PowerUpId.JellyShockBlast, 1, false, false, null);
            CarPulse first = Assert.Single(blue.HelmetBehaviour!.JellyShockPulses);
            // Copied before the second pickup, because that pickup changes this same pulse object
            // in place and the old values would be gone.
            float radius = first._radius, force = first._force;
            world.Scene.ActivatePowerUp(PowerUpId.JellyShockBlast, 1, false, false, null);

            CarPulse pulse = Assert.Single(blue.HelmetBehaviour!.JellyShockPulses);
            Assert.Same(first, pulse);
            Assert.Equal(1.25f, pulse._speedMultiplier, 3);
            Assert.Equal(radius + 20f, pulse._radius, 3);
            Assert.Equal(force + 100f, pulse._force, 3);
            Assert.Same(blue, pulse._carScript);
        }
    }

    [Fact]
    public void A_second_missile_launcher_halves_the_first_ones_firing_interval()
    {
        var (world, _, red) = StartedMatch();
        using (world)
        {
            world.Scene.ActivatePowerUp(PowerUpId.Missile, 2, false, false, null);
            world.Step(2);
            world.Scene.ActivatePowerUp(PowerUpId.Missile, 2, false, false, null);
            world.Step(2);

            // Single fails on two launchers as well as on none, so it also proves that the second
            // pickup was merged into the first.
            var launcher = Assert.Single(red.HelmetBehaviour!.MissileLaunchers);
            // The red side's launcher is mirrored and fires red missiles.
            Assert.Equal(-1f, launcher.Transform.LocalScale.X);
            // It wears the red band, not the blue one.
            Assert.True(launcher.Transform.Find("BandRed")!.Object.ActiveSelf);
            Assert.False(launcher.Transform.Find("BandBlue")!.Object.ActiveSelf);
            var activator = launcher.Transform.GetChild(0).Object.GetComponent<BossComponentAutoActivator>()!;
            Assert.Equal(3f, activator.LoopTime, 3);
        }
    }

    [Fact]
    public void The_launcher_fires_missiles_owned_by_its_car_that_never_touch_that_car()
    {
        var (world, blue, _) = StartedMatch();
        using (world)
        {
            world.Scene.ActivatePowerUp(PowerUpId.Missile, 1, false, false, null);
            world.StepSeconds(3.5);

            BossBurstTurret turret = blue.HelmetBehaviour!.MissileLaunchers[0].Transform.GetChild(0).Object.GetComponent<BossBurstTurret>()!;
            // Needed ahead of the next check, since Assert.All passes on an empty collection.
            Assert.NotEmpty(turret.Bullets);
            Assert.All(turret.Bullets, b => Assert.Same(blue, b.GetComponent<BulletBehaviour>()!.owner));
            Assert.Contains(turret.Bullets, b => b.Name.StartsWith("SmallMissile_Blue", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_zapper_reaches_by_the_opponents_head_not_its_body()
    {
        var (world, blue, red) = StartedMatch();
        using (world)
        {
            world.Scene.ActivatePowerUp(PowerUpId.Zapper, 1, false, false, null);
            ZapperBehaviour zapper = blue.HelmetBehaviour!.Zappers[0];
            // Move the zapper next to the red body but just out of reach of the red head.
            Vector2 head = red.Helmet!.Position;
            // Points from the body to the head, so subtracting a multiple of it places the zapper
            // on the body's side of the head. The body is then the nearer target, and a reach
            // measured to it would kill at the first placement.
            Vector2 away = Vector2.Normalize(head - red.Body!.Position);
            // Detached so that the movement of the blue car cannot carry the zapper off the spot
            // chosen for it.
            zapper.Transform.SetParent(null);
            zapper.Transform.Position = head - away * (zapper._range + 1f);
            // Makes the next zap due at once, so two steps are enough to see its result.
            zapper.SetTimeToNext(0f);
            world.Step(2);
            Assert.True(red.alive);

            // Only three units closer than before, yet now 2 inside the range instead of 1 outside
            // it.
            zapper.Transform.Position = head - away * (zapper._range - 2f);
            zapper.SetTimeToNext(0f);
            world.Step(2);
            Assert.False(red.alive);
            Assert.True(blue.alive);
        }
    }

    [Fact]
    public void A_saw_spares_its_own_driver_and_ends_the_opponents()
    {
        var (world, blue, red) = StartedMatch();
        using (world)
        {
            for (int i = 0; i < 4; i++)
                world.Scene.ActivatePowerUp(PowerUpId.SpinningSaw, 1, false, false, null);
            world.StepSeconds(1);
            Assert.True(blue.alive);
            Collider blade = blue.HelmetBehaviour!.SpinningSawBlades[0].Transform.Find("Arm/Blade")!.Object.GetComponent<Collider>()!;

            // The same blade collider is handed to both helmets, so the only thing that can change
            // the outcome is whose head it meets. Blue has to go first, while both drivers are
            // alive.
            blue.HelmetBehaviour.SimulateTriggerCollision(blade);
            Assert.True(blue.alive);
            red.HelmetBehaviour!.SimulateTriggerCollision(blade);
            Assert.False(red.alive);
        }
    }

    [Fact]
    public void A_saw_cuts_an_opponents_tyre_held_in_it()
    {
        var (world, blue, red) = StartedMatch();
        using (world)
        {
            world.Scene.ActivatePowerUp(PowerUpId.SpinningSaw, 1, false, false, null);
            world.Step(2);
            // Push a red tyre into the blade again and again: its time inside saws adds up to the cut.
            // A short cutting time keeps the round from ending first.
            TyreBehaviour tyre = red.TyreBehaviours()[0];
            // The field is private and found by its name in a string, so renaming it still
            // compiles but breaks this test at run time.
            typeof(TyreBehaviour).GetField("_cuttingTime", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(tyre, 0.2f);
            var blade = blue.HelmetBehaviour!.SpinningSawBlades[0].Transform.Find("Arm/Blade")!;
            // Stops at the cut or after 120 frames, whichever comes first; the assertion after the
            // loop tells the two apart.
            for (int frame = 0; frame < 120 && !tyre.IsDetached(); frame++)
            {
                // Repeated before each step because the simulation is free to move the tyre out of
                // the blade again.
                tyre.GetComponent<RigidBody>()!.Teleport(blade.Position, 0f);
                world.Step(1);
            }
            Assert.True(tyre.IsDetached());
        }
    }

    [Fact]
    public void The_ram_power_up_gives_every_rigid_part_of_the_car_a_ram()
    {
        var (world, blue, _) = StartedMatch();
        using (world)
        {
            world.Scene.ActivatePowerUp(PowerUpId.SuperCollider, 1, false, false, null);

            Assert.All(blue.AllRigids, r => Assert.NotNull(r.GetComponent<Qv.Client.Car.Scripts.CarSuperCollider>()));
        }
    }

    [Fact]
    public void A_tyre_hook_cuts_an_opponents_tyre_about_half_a_second_after_it_fires()
    {
        var (world, blue, red) = StartedMatch();
        using (world)
        {
            world.Scene.ActivatePowerUp(PowerUpId.TyreHook, 1, false, false, null);
            TyreHookBehaviour hook = Assert.Single(blue.HelmetBehaviour!.TyreHooks);
            // No cut at 5.2 s and exactly one at 5.8 s bracket the moment of the cut between them.
            world.StepSeconds(5.2);
            Assert.Equal(0, hook.CutCount);
            world.StepSeconds(0.6);
            Assert.Equal(1, hook.CutCount);
            // The predicate form demands exactly one match, so a hook that took off two tyres
            // would fail here.
            Assert.Single(red.TyreBehaviours(), t => t.IsDetached());
        }
    }
}
