/*
 * Follows the orb hazard through its states (idle, thrown, detached, picked) by placing it near
 * cars in a CarWorld, stepping time and reading its state or whether it is destroyed. AddOrb
 * builds it from the registry's template, so the waits in the tests depend on that template's
 * timings. Some tests change the trait list that cars of one model share, and undo it in a finally
 * block. The last test checks the registry's lookup of arena objects.
 */
using System.Numerics;
using Qv.Client.Arena.Orbs;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using State = Qv.Client.Arena.Orbs.OrbBehaviour.State;

namespace Qv.Client.Tests.Arena;

public sealed class OrbTests
{
    static OrbBehaviour AddOrb(CarWorld world, Vector2 position)
    {
        ObjectTemplate template = world.Registry.GetArenaPropTemplate(ArenaPropID.Orb)!;
        return TemplateLoader.Instantiate(template, world.World, position, 0f).GetComponent<OrbBehaviour>()!;
    }

    [Fact]
    public void An_idle_orb_spares_robots_and_flies_at_another_car_in_reach()
    {
        using var world = new CarWorld();
        CarBehavior robot = world.SpawnCar(19, 1, new Vector2(-40f, 16f));
        robot.Info!.GetTraits().Add(CarTraits.Robot);
        try
        {
            OrbBehaviour orb = AddOrb(world, new Vector2(0f, 60f));
            // The wait outlasts the arming time, so an orb still idle afterwards has passed over
            // the robot rather than not yet begun to look.
            world.StepSeconds(2.5);
            Assert.Equal(State.Idle, orb.CurrentState);

            // Another model: the trait list belongs to the car's record, which all cars of a model share.
            world.SpawnCar(1, 2, new Vector2(40f, 16f));
            world.StepSeconds(0.3);
            Assert.Equal(State.Throw, orb.CurrentState);
            world.StepSeconds(2);
            Assert.True(orb.IsDestroyed, "a thrown orb goes off on its first contact");
        }
        finally
        {
            // The list is shared by the model, so the trait must come off even when an assertion
            // fails, or other cars of that model would count as robots too.
            robot.Info!.GetTraits().Remove(CarTraits.Robot);
        }
    }

    // An orb looks for a target several times a second for as long as nobody fit is in reach: loose with
    // only a robot near, or held with only its holder's team mates near. Those looks make no garbage.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_orb_that_keeps_looking_for_a_target_allocates_nothing(bool held)
    {
        using var world = new CarWorld();
        CarBehavior near = world.SpawnCar(19, 1, new Vector2(-40f, 16f));
        // This car has the same model and player as the first. It therefore shares the robot trait
        // in the loose case and is the holder's team mate in the held case, so neither case offers
        // a target.
        world.SpawnCar(19, 1, new Vector2(60f, 16f));
        if (!held)
            near.Info!.GetTraits().Add(CarTraits.Robot);
        try
        {
            OrbBehaviour orb = AddOrb(world, new Vector2(0f, 60f));
            world.Step(2);
            if (held)
                Assert.True(orb.PickOrb(near.Body!.Transform, near, new List<Collider>()));
            // Past the arming or set-up time, so every measured frame may look.
            world.StepSeconds(2.5);

            // The lowest of up to three runs counts, so a one-off allocation such as a buffer
            // growing does not fail the test, while garbage made in every run does. The loop stops
            // at the first run that allocates nothing.
            long fewest = long.MaxValue;
            for (int i = 0; i < 3 && fewest > 0; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                world.Step(60);
                fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            // An orb that had found a target would have stopped looking, and the measurement would
            // prove nothing.
            Assert.Equal(held ? State.Picked : State.Idle, orb.CurrentState);
            Assert.Equal(0, fewest);
        }
        finally
        {
            near.Info!.GetTraits().Remove(CarTraits.Robot);
        }
    }

    /// <summary>
    /// The ball has less than 20 units to fall at 100 a second, so it hits within 0.2 s. At 4.7 s
    /// the five seconds cannot be over yet; at 5.2 s they must be.
    /// </summary>
    [Fact]
    public void A_bumped_orb_falls_and_goes_off_five_seconds_later()
    {
        using var world = new CarWorld();
        OrbBehaviour orb = AddOrb(world, new Vector2(0f, 60f));
        world.Step(2);
        SceneObject ball = world.World.CreateObject("Ball");
        ball.Transform.Position = new Vector2(0f, 80f);
        ball.AddComponent<RigidBody>().Velocity = new Vector2(0f, -100f);
        ball.AddComponent<CircleCollider>().Radius = 3f;
        world.StepSeconds(0.5);
        Assert.Equal(State.Detached, orb.CurrentState);
        world.StepSeconds(4.2);
        Assert.False(orb.IsDestroyed);
        world.StepSeconds(0.5);
        Assert.True(orb.IsDestroyed);
    }

    [Fact]
    public void A_held_orb_waits_while_only_team_mates_are_near_and_cannot_be_caught_twice()
    {
        using var world = new CarWorld();
        CarBehavior holder = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.SpawnCar(19, 1, new Vector2(60f, 16f));
        // The rival is far out of reach, so the orb has no target, yet it can still try to take
        // the orb from its holder.
        CarBehavior other = world.SpawnCar(19, 2, new Vector2(-300f, 16f));
        OrbBehaviour orb = AddOrb(world, new Vector2(0f, 60f));
        world.Step(2);

        Assert.True(orb.PickOrb(holder.Body!.Transform, holder, new List<Collider>()));
        Assert.False(orb.PickOrb(other.Body!.Transform, other, new List<Collider>()));
        Assert.Equal(holder, orb.Holder);
        world.StepSeconds(3);
        Assert.Equal(State.Picked, orb.CurrentState);
        // Held beside its anchor.
        Assert.True(Vector2.Distance(orb.Transform.Position, holder.Body.Position) < 20f);
    }

    /// <summary>
    /// A missing key must give null and a warning that names it, not an exception. The log capture
    /// has to exist before the lookup to see that warning.
    /// </summary>
    [Fact]
    public void The_registry_hands_out_the_orb_picker_and_names_a_key_it_lacks()
    {
        using var world = new CarWorld();
        using var log = new Qv.Client.Tests.Content.LogCapture();
        ObjectTemplate picker = world.Registry.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.OrbPicker)!;
        Assert.NotNull(TemplateLoader.Instantiate(picker, world.World).GetComponent<OrbPicker>());
        Assert.Null(world.Registry.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.BallFollower));
        Assert.Contains("ResourceManagerMono - Unable to find MultiplayerArenaObject BallFollower", log.Warnings);
    }
}
