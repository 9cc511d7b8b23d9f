/*
 * Tests three groups of boss scripts on objects made by hand: the firework turret, the torquetors
 * with their flipper and controller, and the widening beam. Each test fills in the fields first,
 * then lets a step or an activation start the components, and only then calls them and reads the
 * result.
 */
using System.Numerics;
using Qv.Client.Arena.Items;
using Qv.Client.Arena.Movers;
using Qv.Client.Bosses.Special;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Robot;

public sealed class SpecialScriptTests
{
    /// <summary>
    /// The sign of the turret's horizontal scale decides the side: 1 sends the rocket along 0
    /// degrees, -1 along 180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 180f)]
    public void The_firework_turret_fires_along_its_facing_and_a_mirrored_one_to_the_other_side(float scaleX, float heading)
    {
        using var world = new CarWorld();
        // Set up while inactive, as a template is: the turret makes its pool when it is enabled.
        SceneObject turretObject = world.World.CreateObject("Turret");
        turretObject.SetActive(false);
        turretObject.Transform.LocalScale = new Vector2(scaleX, 1f);
        SceneObject model = world.World.CreateObject("Rocket", turretObject.Transform);
        model.AddComponent<RigidBody>().GravityScale = 0f;
        model.AddComponent<BoxCollider>().Size = new Vector2(4f, 2f);
        model.AddComponent<chineseRocket>().explosive = false;
        fireworkTurret turret = turretObject.AddComponent<fireworkTurret>();
        turret.bullet = model;
        turret.bulletVelocity = 80f;
        turretObject.SetActive(true);
        world.Step();
        Assert.Equal(10, turret.Rockets.Count);

        turret.Shoot();
        SceneObject fired = Assert.Single(turret.Rockets, r => r.ActiveSelf);
        world.StepSeconds(0.3);
        // Brings the rotation into 0 to 360, so that -180 and 180 both compare as 180.
        float angle = ((fired.Transform.Rotation % 360f) + 360f) % 360f;
        Assert.True(MathF.Abs(angle - heading) < 1f, $"the rocket heads at {angle}");
        Assert.True(MathF.Sign(fired.GetComponent<RigidBody>()!.Velocity.X) == MathF.Sign(scaleX));
    }

    [Fact]
    public void Torquetor_flips_are_relative_to_the_remembered_speeds_and_the_controller_holds_one_speed()
    {
        using var world = new CarWorld();
        Torquetor a = Spinner(world, "A", 100f);
        Torquetor b = Spinner(world, "B", -40f);
        TorquetorFlipper flipper = world.World.CreateObject("Flipper").AddComponent<TorquetorFlipper>();
        flipper._torquetors = [a, b];
        // The flipper needs this step to take in the starting speeds of 100 and -40 before it is
        // used.
        world.Step();

        flipper.Flip(true);
        // The repeated call must change nothing: flipping the current speed instead of the
        // remembered one would bring 100 and -40 back.
        flipper.Flip(true);
        Assert.Equal((-100f, 40f), (a.angularVelocity, b.angularVelocity));
        flipper.Flip(false);
        Assert.Equal((100f, -40f), (a.angularVelocity, b.angularVelocity));

        TorquetorController controller = world.World.CreateObject("Controller").AddComponent<TorquetorController>();
        // The empty entry in the middle must be passed over, with the torquetor after it still set
        // to 25.
        controller._torquetors = [a, null, b];
        controller._angularVelocity = 25f;
        world.Step();
        Assert.Equal((25f, 25f), (a.angularVelocity, b.angularVelocity));
    }

    /// <summary>
    /// Random direction is switched off so that the sign of the given speed holds and the expected
    /// values are exact.
    /// </summary>
    static Torquetor Spinner(CarWorld world, string name, float speed)
    {
        SceneObject o = world.World.CreateObject(name);
        o.AddComponent<RigidBody>().GravityScale = 0f;
        Torquetor torquetor = o.AddComponent<Torquetor>();
        torquetor.randomDirection = false;
        torquetor.angularVelocity = speed;
        return torquetor;
    }

    [Fact]
    public void The_beam_widens_along_its_curve_while_fading_in_and_an_inactive_beam_does_not_start()
    {
        using var world = new CarWorld();
        SceneObject beamObject = world.World.CreateObject("Beam");
        LineRenderer line = beamObject.AddComponent<LineRenderer>();
        GrimhornBeamScaler scaler = beamObject.AddComponent<GrimhornBeamScaler>();
        scaler._duration = 0.5f;
        scaler._width = 10f;
        scaler._minWidth = 2f;
        scaler._color = Color.Parse("#FF0000");
        world.Step();

        // A start requested while the beam is inactive must be dropped, not kept until the beam is
        // active again.
        beamObject.SetActive(false);
        scaler.StartScaleAnimation();
        beamObject.SetActive(true);
        Assert.False(scaler.IsAnimating);

        scaler.StartScaleAnimation();
        world.StepSeconds(0.25);
        // Halfway through the 0.5 s, a straight curve would give the minimum 2 plus half of 10,
        // which is 7. The end width near 12 shows that the minimum is added to the full width.
        Assert.InRange(line.EndWidth, 5f, 9f);
        Assert.InRange(line.StartColor.A, 0.3f, 0.7f);
        world.StepSeconds(0.5);
        Assert.False(scaler.IsAnimating);
        Assert.InRange(line.EndWidth, 11f, 12f);
        Assert.Equal(1f, line.StartColor.R);
    }
}
