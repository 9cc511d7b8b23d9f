/*
 * Exercises power-ups in a running match on arena 1, from pickups placed on a car to scripts added
 * straight to objects. Most tests get their match from StartedMatch, which seeds the random
 * stream, starts the game and makes both drivers immune so that no knockout cuts the timing short.
 * They then step the world and read the helmet, the physics world or the script's own counters.
 * The last test builds its own match, because it needs a vulnerable car and a changed match
 * setting.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Car.PowerUps;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Tests.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.PowerUps;

/// <summary>Pickups, the car scripts that hand out power-ups, and the pulse's rhythm and push.</summary>
public sealed class PowerUpScriptTests
{
    /// <summary>
    /// Hands over a live world together with its two cars; the caller owns it and must dispose it,
    /// which is why each test wraps its body in a using block.
    /// </summary>
    static (MatchWorld World, CarBehavior Blue, CarBehavior Red) StartedMatch(bool immune = true)
    {
        // Seeded before the world is built, so that whatever the set-up draws is the same on each
        // run.
        GameRandom.InitState(11);
        var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior blue = world.Scene.cars.Single(c => c.Player == 1);
        CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
        if (immune)
        {
            // Keeps the round going while the timing under test runs.
            blue.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Debug);
            red.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Debug);
        }
        return (world, blue, red);
    }

    /// <summary>
    /// Expects a template name under the power-ups folder. A name that resolves to nothing fails in
    /// the calling test, since the null check is waived.
    /// </summary>
    static SceneObject Pickup(MatchWorld world, string name, Vector2 at) =>
        TemplateLoader.Instantiate(world.World.GetSystem<AssetStore>()!.LoadResourceTemplate("Level Items/PowerUps/" + name)!, world.World, at, 0f);

    [Fact]
    public void A_pickup_touched_by_several_parts_of_a_car_in_one_step_gives_one_power_up()
    {
        var (world, blue, _) = StartedMatch();
        using (world)
        {
            // Between body and head, the pickup overlaps both at once.
            Vector2 at = (blue.Body!.Position + blue.Helmet!.Position) / 2f;
            // Body and head are separate rigid bodies, so one placement can raise two contacts in
            // the same step; a second grant would show as a second saw blade below.
            SceneObject pickup = Pickup(world, "SpinningSaw", at);
            world.Step(3);

            Assert.True(pickup.IsDestroyed);
            Assert.Single(blue.HelmetBehaviour!.SpinningSawBlades);
        }
    }

    [Fact]
    public void Anti_gravity_lasts_five_seconds_after_its_pickup_is_gone()
    {
        var (world, blue, _) = StartedMatch();
        using (world)
        {
            PhysicsWorld physics = PhysicsSystem.Of(world.World).Simulation;
            // Read before the pickup exists, since this is the value that gravity has to return
            // to.
            Vector2 normal = physics.Gravity;
            SceneObject pickup = Pickup(world, "AntiGravity", blue.Body!.Position);
            world.Step(3);
            Assert.True(pickup.IsDestroyed);
            Vector2 changed = physics.Gravity;
            Assert.NotEqual(normal, changed);

            // The two checks bracket the five seconds: after about 4.5 s gravity is still changed,
            // and after about 5.2 s it is back. The pickup is already destroyed by then, so the
            // countdown cannot depend on it.
            world.StepSeconds(4.5);
            Assert.Equal(changed, physics.Gravity);
            world.StepSeconds(0.7);
            Assert.Equal(normal, physics.Gravity);
        }
    }

    [Fact]
    public void The_worm_pickup_drops_a_worm_into_the_arena_that_chases_the_nearest_car_with_its_body_in_its_track()
    {
        var (world, blue, red) = StartedMatch();
        using (world)
        {
            SceneObject pickup = Pickup(world, "WormPowerUp", blue.Body!.Position);
            world.Step(3);
            Assert.True(pickup.IsDestroyed);
            // Shows that the worm pickup went down its own path and did not also hand the driver a
            // saw.
            Assert.Empty(blue.HelmetBehaviour!.SpinningSawBlades);
            var worms = new List<Qv.Client.UI.Effects.WormLogic>();
            world.World.FindComponents(worms);
            Qv.Client.UI.Effects.WormLogic worm = Assert.Single(worms);
            // The worm's head sits under a root object of its own, and that root hangs under the
            // level, so the worm belongs to the arena and not to the car that took the pickup.
            Assert.Same(world.Scene.Level!.Transform, worm.Transform.Parent!.Parent);
            Vector2 dropped = worm.Transform.Position;
            Assert.Equal(new Vector2(0f, 140f), worm.Transform.Parent.Position);

            // Its pieces pass through one another; the cars do not pass through it.
            PhysicsWorld physics = PhysicsSystem.Of(world.World).Simulation;
            var colliders = new List<Collider>();
            worm.Transform.Parent.Object.GetComponentsInChildren(colliders);
            Assert.Equal(7, colliders.Count);
            // Compares the first collider with the six others; pairs among those six are not
            // checked here.
            Assert.All(colliders.Skip(1), c => Assert.True(physics.IsIgnoringCollision(colliders[0], c)));
            Assert.False(physics.IsIgnoringCollision(colliders[0], blue.Body.Object.GetComponent<Collider>()!));

            // The worm may pick either car, so the distance to the closer one is compared before
            // and after. It has to shrink by more than 10 units, which keeps a small drift from
            // passing as a chase.
            float nearest = MathF.Min(Vector2.Distance(dropped, blue.Body.Position), Vector2.Distance(dropped, red.Body!.Position));
            world.StepSeconds(1.5);
            float now = MathF.Min(Vector2.Distance(worm.Transform.Position, blue.Body.Position), Vector2.Distance(worm.Transform.Position, red.Body.Position));
            Assert.True(now < nearest - 10f, $"the worm came no nearer a car ({nearest} then {now})");
            // Each piece a piece's length behind the one before along the head's track (the tail waits where the track begins).
            Assert.InRange(Vector2.Distance(worm.Transform.Position, worm._wormPieces[0]!.Position), 5f, worm._pieceDistance + 0.5f);
            // Walks the chain from the head down, measuring each piece against the one before it.
            // Only an upper limit is set, because pieces may bunch up in a bend; the half unit is
            // tolerance.
            Transform previous = worm.Transform;
            foreach (Transform? piece in worm._wormPieces)
            {
                Assert.True(Vector2.Distance(previous.Position, piece!.Position) <= worm._pieceDistance + 0.5f);
                previous = piece;
            }
            // With the worm's root at (0, 140) the compared point is (-60, 140). The spacing
            // checks alone would accept a tail resting there, so this asks that it has moved off.
            Assert.NotEqual(new Vector2(-60f, 0f) + worm.Transform.Parent.Position, worm._wormPieces[^1]!.Position);
        }
    }

    [Fact]
    public void Power_ups_over_time_stop_at_the_cap_whether_or_not_they_are_kept()
    {
        var (world, blue, _) = StartedMatch();
        using (world)
        {
            AddPowerUpsOverTime adder = blue.Object.AddComponent<AddPowerUpsOverTime>();
            // Short times make ten seconds ample for reaching the cap of three.
            adder._time = 1f;
            adder._addEffectDuration = 0.2f;
            world.StepSeconds(10);

            Assert.Equal(3, adder.Added);
            // Added counts what was handed out, while the handler lists what is held now. That
            // list may be shorter, hence a limit and not an equality.
            Assert.True(adder.Handler!.GetPowerUps().Count <= 3);
        }
    }

    [Fact]
    public void Starter_power_ups_give_two_of_the_starting_power_up()
    {
        var (world, blue, _) = StartedMatch();
        using (world)
        {
            world.Scene.AddStarterPowerups(blue, PowerUpId.SpinningSaw);
            // None must be accepted and add nothing: the blade count below stays at two.
            world.Scene.AddStarterPowerups(blue, PowerUpId.None);

            Assert.Equal(2, blue.HelmetBehaviour!.SpinningSawBlades.Count);
            // The blades live on the helmet, so the handler's own list stays empty although two
            // were given.
            Assert.Empty(blue.GetComponent<StarterPowerups>()!.Handler!.GetPowerUps());
        }
    }

    [Theory]
    [InlineData(0, 5.0)]
    [InlineData(1, 4.0)]
    public void A_pulse_comes_every_period_divided_by_its_speed(int speedUps, double period)
    {
        var (world, blue, _) = StartedMatch();
        using (world)
        {
            SceneObject holder = world.World.CreateObject("Pulse");
            // Far above the arena, so that the pulse has neither car near it while its rhythm is
            // measured.
            holder.Transform.Position = new Vector2(0f, 2000f);
            CarPulse pulse = holder.AddComponent<CarPulse>();
            pulse.SetCarScript(blue);
            for (int i = 0; i < speedUps; i++)
                pulse.IncreaseSpeed();

            // Samples 0.15 s before and after each expected pulse. For a period of 5 the checks
            // fall at 4.85, 5.15, 9.85 and 10.15 s and expect 0, 1, 1 and 2 pulses. One speed-up
            // shortens the period to 4, which is 5 / 1.25.
            world.StepSeconds(period - 0.15);
            Assert.Equal(0, pulse.PulseCount);
            world.StepSeconds(0.3);
            Assert.Equal(1, pulse.PulseCount);
            world.StepSeconds(period - 0.3);
            Assert.Equal(1, pulse.PulseCount);
            world.StepSeconds(0.3);
            Assert.Equal(2, pulse.PulseCount);
        }
    }

    [Fact]
    public void A_pulse_pushes_a_body_once_however_many_colliders_it_has_in_reach()
    {
        var (world, blue, _) = StartedMatch();
        using (world)
        {
            SceneObject target = world.World.CreateObject("Crate");
            target.Transform.Position = new Vector2(40f, 2000f);
            RigidBody body = target.AddComponent<RigidBody>();
            // Without this the fall would add to the speed measured below.
            body.GravityScale = 0f;
            // Two circles of radius 2, centred 3 above and 3 below the body, do not touch each
            // other, and both lie about 40 from the pulse. Pushing per collider would therefore
            // double the speed.
            foreach (float y in new[] { -3f, 3f })
            {
                CircleCollider part = target.AddComponent<CircleCollider>();
                part.Radius = 2f;
                part.Offset = new Vector2(0f, y);
            }
            SceneObject holder = world.World.CreateObject("Pulse");
            holder.Transform.Position = new Vector2(0f, 2000f);
            CarPulse pulse = holder.AddComponent<CarPulse>();
            // Must be set before the first step, or the pulse's own routine could add a push to
            // the one triggered by hand.
            pulse._routineOnStart = false;
            pulse.SetCarScript(blue);
            world.Step(1);

            pulse.Activate();
            world.Step(2);

            // One impulse of force x mass: the body moves at the force's value, not twice it.
            Assert.InRange(body.Velocity.Length(), pulse._force * 0.97f, pulse._force * 1.01f);
            Assert.True(body.Velocity.X > 0f);
        }
    }

    [Fact]
    public void The_hit_that_ends_a_car_is_the_last_its_contact_deals()
    {
        MatchSettings? settings = null;
        GameRandom.InitState(5);
        using var world = new MatchWorld(arena: 1, setUp: _ =>
        {
            settings = MatchSettings.Instance!;
            // Set during set-up, before the game starts. With one-hit cars the health arithmetic
            // of this test would not be what decides the outcome.
            settings.OneHitCars = false;
        });
        try
        {
            world.Scene.StartGame();
            world.Step(5);
            CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
            HelmetBehavior head = red.HelmetBehaviour!;
            red.SetHealth(100f);
            MatchWorld.SetPlayerDamage(world.Scene, 1, 30f);
            float damage = world.Scene.GetPlayerDamage(1);
            // Half a hit's worth of health makes the first contact fatal. The damage is read back
            // from the scene, so the test follows whatever value the match really applies.
            head.SetCurrentHealth(damage / 2f);

            // A hazard under the head: it hurts on contact, and then counts as ground too.
            SceneObject hazard = world.World.CreateObject("Spikes");
            hazard.Layer = GameLayers.Hazard;
            hazard.Transform.Position = red.Helmet!.Position;
            hazard.AddComponent<BoxCollider>().Size = new Vector2(30f, 30f);
            world.Step(3);

            Assert.False(red.alive);
            // One hit leaves minus half the damage: with a damage of 30, 15 - 30 = -15. A second
            // hit from the same contact would give -45.
            Assert.Equal(damage / 2f - damage, head.GetCurrentHealth(), 3);
        }
        finally
        {
            // The settings are reached through a static instance, so the flag is set to true even
            // when an assertion throws; otherwise later tests could run with it off.
            settings!.OneHitCars = true;
        }
    }
}
