/*
 * Covers parts that leave a car and return, crates that break open, and objects shown for a
 * limited time. The scripts are wired through their fields as a loaded car would have them, then
 * the world is stepped to just before and just after the moment something should change. Those
 * pairs of checks pin each delay between two bounds, so the step lengths and the durations must be
 * changed together.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Scripts;

public sealed class CarPartTests
{
    [Fact]
    public void A_lost_part_comes_back_fixed_on_at_its_spot_but_never_on_a_dead_car()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        SceneObject part = world.World.CreateObject("Blade", car.Transform);
        part.Tag = "Part";
        part.Transform.Position = car.Body!.Position + new Vector2(0f, 12f);
        RigidBody partBody = part.AddComponent<RigidBody>();
        part.AddComponent<BoxCollider>().Size = new Vector2(6f, 2f);
        FixedJoint hold = part.AddComponent<FixedJoint>();
        hold.ConnectedBody = car.Body;
        // The spot is a child of the body and moves with it, so the part must return to where the
        // car is now, not to where it was lost.
        SceneObject spot = world.World.CreateObject("Spot", car.Body.Transform);
        spot.Transform.LocalPosition = new Vector2(0f, 12f);
        CarPartRespawner respawner = car.Object.AddComponent<CarPartRespawner>();
        respawner._carScript = car;
        respawner._respawnObject = part;
        respawner._jointToRestore = hold;
        respawner._spawnPoint = spot.Transform;
        CarPartRemove remove = car.Object.AddComponent<CarPartRemove>();
        remove._partsToHide = [part];
        world.Step(2);

        // Hiding and respawning are linked only through the shared part: one script deactivates
        // it, the other brings it back between 2.9 and 3.2 s later.
        remove.Activate();
        world.StepSeconds(2.9);
        Assert.False(part.ActiveSelf);
        world.StepSeconds(0.3);
        Assert.True(part.ActiveSelf);
        Assert.Equal("Part", part.Tag);
        // The joint is looked up again on the part instead of being read through the earlier
        // reference, so the check holds for whatever joint the part now carries.
        Assert.Equal(car.Body, part.GetComponent<FixedJoint>()!.ConnectedBody);
        Assert.True(Vector2.Distance(part.Transform.Position, spot.Transform.Position) < 3f, $"part at {part.Transform.Position}, spot at {spot.Transform.Position}, body at {car.Body.Position}");

        remove.Activate();
        car.alive = false;
        // Four seconds is well past the usual return, so a part still hidden shows that the dead
        // car stopped it.
        world.StepSeconds(4);
        Assert.False(part.ActiveSelf);
    }

    [Fact]
    public void A_container_bursts_once_after_its_delay_and_lets_out_what_it_holds()
    {
        using var world = new CarWorld();
        SceneObject crate = world.World.CreateObject("Crate");
        crate.Transform.Position = new Vector2(0f, 20f);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>().Size = new Vector2(10f, 10f);
        SceneObject inside = world.World.CreateObject("Prize");
        inside.SetActive(false);
        CarBreakingContainer container = crate.AddComponent<CarBreakingContainer>();
        container._breaksOnCollisionLayers = [GameLayers.Ground];
        container._objectSpawningInside = inside;
        // The delay counts from the landing, not from the start. The crate first has to fall 15
        // units, so it is still whole at 0.5 s and must have burst by 1 s.
        container._breakDelay = 0.5f;
        world.StepSeconds(0.5);
        Assert.False(crate.IsDestroyed);
        world.StepSeconds(0.5);
        Assert.True(crate.IsDestroyed);
        Assert.True(inside.ActiveSelf);
    }

    [Fact]
    public void Activated_objects_show_for_their_time_from_the_last_activation()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject car = world.World.CreateObject("Car");
        SceneObject shield = world.World.CreateObject("Shield", car.Transform);
        CarActivateObject show = car.AddComponent<CarActivateObject>();
        show._objects = [shield];
        show._duration = 1f;
        world.Step();
        // The shield was created active, so the script itself must have hidden it by the first
        // step.
        Assert.False(shield.ActiveSelf);
        show.Activate();
        world.StepSeconds(0.8);
        // The second activation at 0.8 s moves the end from 1 s to 1.8 s: the shield still shows
        // at 1.6 s and is gone at 1.9 s.
        show.Activate();
        world.StepSeconds(0.8);
        Assert.True(shield.ActiveSelf);
        world.StepSeconds(0.3);
        Assert.False(shield.ActiveSelf);
    }
}
