/*
 * Covers how tyres leave a car, how they behave on ice, and where a car's control value comes
 * from. The detachment tests call BreakJoint or CutTyre, or hold a saw trigger over a tyre, then
 * look at both the tyre and the car's own lists. The controller tests press keys and step the
 * world before reading GetControl, since input is sampled as the world advances. Control is
 * positive to the left, the reverse of the horizontal axis.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

public sealed class TyreTests
{
    [Fact]
    public void A_broken_off_tyre_leaves_the_car()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        TyreBehaviour tyre = car.TyreBehaviours()[0];
        // Taken before the break so that the same joint can be inspected afterwards: it must be
        // both disabled and free of its connected body.
        WheelJoint joint = tyre.wheelJoint!;

        tyre.BreakJoint(false);
        world.Step(2);

        Assert.True(tyre.IsDetached());
        Assert.Equal(CarBehavior.DetachedPartTag, tyre.Object.Tag);
        Assert.DoesNotContain(tyre.Object, car.GetTyres());
        Assert.DoesNotContain(tyre.GetComponent<RigidBody>()!, car.AllConnectedRigids());
        Assert.False(joint.Enabled);
        Assert.Null(joint.ConnectedBody);
        // Compares by reference: the detached tyre must carry the registry's own material
        // instance, not one with equal values.
        Assert.Same(world.Registry.DetachedTyreMaterial(), tyre.GetComponent<Collider>()!.Material);
    }

    [Fact]
    public void Invisible_tyres_and_football_tyres_never_break_off()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.Step(3);
        TyreBehaviour invisible = car.TyreBehaviours()[0];
        // The tag alone protects this tyre, as the game mode is changed only afterwards.
        invisible.Object.Tag = CarBehavior.InvisibleTyreTag;
        invisible.BreakJoint(true);
        Assert.False(invisible.IsDetached());

        world.Settings.gameMode = GameMode.Football;
        // A second tyre without the invisible tag, so that only the football mode can be what
        // keeps it on.
        TyreBehaviour other = car.TyreBehaviours()[1];
        other.CutTyre();
        Assert.False(other.IsDetached());
        world.Settings.gameMode = GameMode.Classic;
    }

    [Fact]
    public void Time_inside_saws_adds_up_until_the_tyre_is_cut()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        TyreBehaviour tyre = car.TyreBehaviours()[0];
        SceneObject saw = world.World.CreateObject("Saw");
        saw.Tag = TyreBehaviour.TyreCuttingSawTag;
        saw.Transform.Position = tyre.Transform.Position;
        BoxCollider box = saw.AddComponent<BoxCollider>();
        box.Size = new Vector2(6f, 6f);
        box.IsTrigger = true;

        // The two spells are 0.6 and 0.55 seconds. The first leaves the tyre attached and the
        // second is shorter still, so a cut after the second shows that the time adds up, to about
        // 1.15 seconds, across the gap.
        world.StepSeconds(0.6);
        Vector2 at = saw.Transform.Position;
        // Moves the saw far out of reach for 0.3 seconds; this pause must neither cut the tyre nor
        // clear the time already gathered.
        saw.Transform.Position = new Vector2(600f, 600f);
        world.StepSeconds(0.3);
        Assert.False(tyre.IsDetached());

        saw.Transform.Position = at;
        world.StepSeconds(0.55);
        Assert.True(tyre.IsDetached());
    }

    // On ice an ordinary tyre loses the ground and its grip; a winter tyre keeps both.
    [Theory]
    [InlineData(19, false)]
    [InlineData(12, true)]
    public void On_ice_only_winter_tyres_stay_on_the_ground(int carId, bool onGround)
    {
        using var world = new CarWorld(withFloor: false);
        // The ice is 20 high and centred at y = -10, so its top lies at y = 0 and is the only
        // surface the car can land on.
        world.AddBlock("Ice", new Vector2(0f, -10f), new Vector2(2000f, 20f), TyreBehaviour.IceSurfaceTag, GameLayers.Ground);
        CarBehavior car = world.SpawnCar(carId, 1, new Vector2(0f, 20f));

        world.StepSeconds(0.8);

        Assert.Equal(onGround, car.TyresOnGround > 0);
        foreach (TyreBehaviour tyre in car.TyreBehaviours())
        {
            Assert.True(tyre.IsOnIce);
            // Both kinds of tyre know they are on ice; what differs is the material they are
            // given, and with it whether they count as grounded.
            var expected = onGround ? world.Registry.WinterTyreOnIceSurfaceMaterial() : world.Registry.TyreOnIceSurfaceMaterial();
            Assert.Same(expected, tyre.GetComponent<Collider>()!.Material);
        }
    }

    /// <summary>
    /// The first button gives 1 and the second -1; with Q and E both held, the first wins. Right
    /// gives player 1 nothing because it belongs to player 2, and player 4 reacts to neither Q nor
    /// Delete.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { Key.Q, Key.E }, 1f)]
    [InlineData(1, new[] { Key.E }, -1f)]
    [InlineData(1, new[] { Key.Right }, 0f)]
    [InlineData(2, new[] { Key.Delete }, 1f)]
    [InlineData(3, new[] { Key.PageDown }, -1f)]
    [InlineData(4, new[] { Key.Q, Key.Delete }, 0f)]
    public void The_human_controller_reads_its_players_buttons(int player, Key[] held, float expected)
    {
        using var world = new CarWorld();
        var controller = new HumanController(player, world.Input);
        foreach (Key key in held)
            world.Keys.Press(key);
        world.Step();

        Assert.Equal(expected, controller.GetControl());
    }

    [Fact]
    public void The_human_controller_negates_the_players_axis()
    {
        using var world = new CarWorld();
        var controller = new HumanController(2, world.Input);
        world.Keys.Press(Key.Right);
        // After four steps the axis is still climbing towards 1, so the comparison below covers a
        // partial value and not just the end of the range.
        world.Step(4);

        float axis = world.Input.GetAxis(InputBindings.HorizontalP2);
        Assert.InRange(axis, 0.01f, 0.99f);
        Assert.Equal(-axis, controller.GetControl());
    }

    [Fact]
    public void A_computer_car_gets_the_computer_driver_and_stands_still_for_its_first_moments()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(7, 2, new Vector2(0f, 16f), ai: true);
        // Half a second falls within the driver's opening standstill, so the input is still
        // exactly 0 although the computer controller is already in place.
        world.StepSeconds(0.5);

        Assert.True(car.AIControlled);
        Assert.IsType<AIController>(car.GetController());
        Assert.Equal(0f, car.Input);
    }
}
