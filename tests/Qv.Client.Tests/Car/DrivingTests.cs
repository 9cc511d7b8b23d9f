/*
 * Drives cars with key presses in a headless world and checks the chain from control to motion:
 * tuning converted at the car's start, tyre spin on the ground, body turn in the air, and the
 * wheel joints that tie tyres to body. Most of the setup is timing: a car needs a step before its
 * converted values and joints exist, and a few tenths of a second to settle before a key is
 * pressed. Player 2's car is mirrored, so directions and anchors are checked for it separately.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

public sealed class DrivingTests
{
    // Player 1 pushes right to drive forward (toward +x); player 2's mirrored car drives forward to the left.
    [Theory]
    [InlineData(1, Key.D, 1)]
    [InlineData(2, Key.Left, -1)]
    public void A_car_under_forward_control_drives_the_way_it_faces(int player, Key forward, int direction)
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, player, new Vector2(0f, 16f));
        world.StepSeconds(0.5);
        float start = car.Body!.Position.X;

        world.Keys.Press(forward);
        world.StepSeconds(1.5);

        // Forward is -x for player 2: a move of -80 times -1 counts as 80 travelled, so one
        // threshold serves both.
        float travelled = (car.Body.Position.X - start) * direction;
        Assert.True(travelled > 60f, $"player {player}'s car moved {travelled} units forward");
        // Keeps a car that tumbled its way forward from passing.
        Assert.InRange(car.Body.Rotation, -60f, 60f);
    }

    [Fact]
    public void Tuning_is_converted_when_the_car_starts()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        // Read before the first step, while the fields still hold the raw tuning; after the car
        // starts they are overwritten with the converted values.
        float radiansPerSecond = car.tyreAngularVelocity;
        float ground = car.bodyTorqueFactorGround, air = car.bodyTorqueFactorAir, turn = car.rotationSpeed;

        world.Step();

        // The factor is degrees per radian: a tuning of 10 becomes about 572.96 degrees a second.
        Assert.Equal(radiansPerSecond * 57.29578f, car.tyreAngularVelocity, 2);
        Assert.Equal(ground * 2f, car.bodyTorqueFactorGround);
        Assert.Equal(air * 2f, car.bodyTorqueFactorAir);
        Assert.Equal(turn * 70f, car.rotationSpeed, 3);
        // The top ground speed comes from the unconverted value: 10 radians a second gives 80, not
        // 8 times the figure in degrees.
        Assert.Equal(radiansPerSecond * 8f, car.MaxGroundVelocity, 3);
    }

    [Fact]
    public void Under_control_the_tyres_spin_at_the_converted_speed_whatever_the_strength()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);

        world.Keys.Press(Key.D);
        world.StepSeconds(0.2);

        // Forward for player 1 is negative control: the tyres turn clockwise.
        foreach (SceneObject tyre in car.GetTyres())
            Assert.Equal(-car.tyreAngularVelocity, tyre.GetComponent<RigidBody>()!.AngularVelocity, 0);
    }

    // The car keeps each tyre's driver between steps: one swapped or a tyre broken off mid-match must
    // be seen at the next step, not the driver or tyre it had.
    [Theory]
    [InlineData("driver swapped")]
    [InlineData("tyre broken off")]
    public void The_spin_reaches_the_tyres_as_they_are_now(string change)
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        // Drives once before the change, so the car has already used the old driver and tyre and
        // would go on using them if it held on to stale ones.
        world.Keys.Press(Key.D);
        world.StepSeconds(0.3);
        world.Keys.Release(Key.D);
        world.StepSeconds(0.3);
        SceneObject changed = car.GetTyres()[0];
        RigidBody changedBody = changed.GetComponent<RigidBody>()!;
        if (change == "driver swapped")
        {
            changed.GetComponent<TyreBehaviour>()!.Destroy();
            // The step lets the destroyed driver go before the new one is added, so the tyre
            // doesn't carry two at once.
            world.Step();
            changed.AddComponent<TyreBehaviour>();
        }
        else
        {
            changed.GetComponent<TyreBehaviour>()!.BreakJoint(false);
        }
        world.Step(2);

        world.Keys.Press(Key.D);
        world.StepSeconds(0.2);

        foreach (SceneObject tyre in car.GetTyres())
            Assert.Equal(-car.tyreAngularVelocity, tyre.GetComponent<RigidBody>()!.AngularVelocity, 0);
        if (change == "driver swapped")
            Assert.Contains(changed, car.GetTyres());
        else
        {
            Assert.DoesNotContain(changed, car.GetTyres());
            // The broken tyre must no longer receive the spin, though its body still exists and
            // may turn freely.
            Assert.NotEqual(-car.tyreAngularVelocity, changedBody.AngularVelocity, 0);
        }
    }

    [Fact]
    public void In_the_air_the_body_turns_under_control()
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior held = world.SpawnCar(19, 1, new Vector2(-100f, 0f));
        world.StepSeconds(0.4);
        // With no floor nothing touches the tyres, and a ratio of 1 means fully in the air, which
        // is the condition for the body to turn under control.
        Assert.Equal(1f, held.GroundAirRatio);
        float before = held.Body!.Rotation;

        world.Keys.Press(Key.D);
        world.StepSeconds(0.3);

        // Driving forward in the air lifts the nose: a counter-clockwise turn.
        Assert.True(held.Body.Rotation - before > 20f, $"turned {held.Body.Rotation - before} degrees");
        Assert.True(held.Body.AngularVelocity > 60f);
    }

    [Fact]
    public void Wheel_joints_get_the_cars_suspension()
    {
        using var world = new CarWorld();
        CarBehavior starter = world.SpawnCar(19, 1, new Vector2(-60f, 16f));
        CarBehavior monster = world.SpawnCar(5, 2, new Vector2(60f, 30f));
        world.Step(3);

        // Only the frequency differs between the two cars; damping and angle are the same for
        // both.
        foreach ((CarBehavior car, float frequency) in new[] { (starter, 10f), (monster, 7f) })
        {
            Assert.Equal(2, car.TyreBehaviours().Count);
            foreach (TyreBehaviour tyre in car.TyreBehaviours())
            {
                WheelJoint joint = tyre.wheelJoint!;
                // The joint sits on the body and connects to the tyre, not the other way round, so
                // its anchor is in the body's space.
                Assert.Same(car.Body!.Object, joint.Object);
                Assert.Same(tyre.GetComponent<RigidBody>(), joint.ConnectedBody);
                Assert.Equal(frequency, joint.SuspensionFrequency);
                Assert.Equal(0.95f, joint.SuspensionDamping);
                Assert.Equal(90f, joint.SuspensionAngle);
                Assert.True(joint.IsActive);
            }
        }
    }

    [Fact]
    public void The_red_cars_wheel_anchors_sit_on_its_mirrored_tyres()
    {
        using var world = new CarWorld();
        CarBehavior red = world.SpawnCar(19, 2, new Vector2(0f, 16f));
        world.Step();

        foreach (TyreBehaviour tyre in red.TyreBehaviours())
        {
            Vector2 local = tyre.Transform.LocalPosition;
            // The anchor equals the tyre's local position without any sign flip, because the
            // mirroring is applied later, when the body's transform maps it to the world.
            Assert.Equal(local, tyre.wheelJoint!.Anchor);
            // The anchor passes through the mirrored body: it lands on the tyre, left of the body for the front tyre.
            Vector2 world0 = red.Body!.Transform.TransformPoint(tyre.wheelJoint.Anchor);
            Assert.Equal(tyre.Transform.Position.X, world0.X, 1);
            Assert.Equal(tyre.Transform.Position.Y, world0.Y, 1);
        }
        Assert.True(red.Body!.Transform.IsMirrored);
    }

    [Fact]
    public void Wheel_anchors_follow_the_bodys_x_scale_but_not_its_y_scale()
    {
        using var world = new CarWorld();
        // Parsed afresh from the content file, so moving and scaling the body here can't leak into
        // a template that other tests use.
        ObjectTemplate template = TemplateLoader.Parse(File.ReadAllText(Path.Combine(world.Assets.ContentRoot, "Resources/Templates/Cars/car19.json")), "car19");
        ObjectTemplate body = template.Children.Single(c => c.Name == "Body");
        body.Position = new Vector2(2f, 1f);
        body.Scale = new Vector2(-1f, 2f);
        CarBehavior car = world.Spawn(template, 1, new Vector2(0f, 40f));

        foreach (TyreBehaviour tyre in car.TyreBehaviours())
        {
            Vector2 t = tyre.Transform.LocalPosition;
            // The tyre's x is multiplied by the body's x scale, then the body's offset is
            // subtracted; y takes only the offset. A tyre at (10, -3) gets -10 - 2 = -12 and -3 -
            // 1 = -4, and the y scale of 2 plays no part.
            Assert.Equal(new Vector2(-t.X - 2f, t.Y - 1f), tyre.wheelJoint!.Anchor);
        }
    }
}
