/*
 * Tests the parts that turn or fly by themselves: three kinds of aimer, a drone and a rocket. Each
 * test puts a bare object into a world without a floor, adds the component, sets its fields by
 * hand and steps time. Aimers are judged by the angle left between the part and the opponent's
 * head, the drone and the rocket by their position and velocity. Cars serve as targets or owners
 * and are not driven.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Car.Scripts;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

public sealed class AimerTests
{
    /// <summary>
    /// The wanted angle is worked out from the current positions, so it has to be asked for after
    /// stepping: a car without a floor under it may have moved.
    /// </summary>
    static float AimAt(SceneObject part, CarBehavior target) => Aim.AngleOf(target.Helmet!.Position - part.Transform.Position);

    static SceneObject Part(CarWorld world, Vector2 position)
    {
        SceneObject part = world.World.CreateObject("Aimer");
        part.Transform.Position = position;
        return part;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 180f)]
    public void A_turning_part_faces_the_opponent_at_its_pace_or_turns_its_back_when_flipped(bool flip, float offset)
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior red = world.SpawnCar(19, 2, new Vector2(0f, 0f));
        SceneObject part = Part(world, new Vector2(-100f, -100f));
        RotatingTowardsOpponent aimer = part.AddComponent<RotatingTowardsOpponent>();
        aimer._targetPlayer = 2;
        aimer._rotationSpeed = 90f;
        aimer._flip = flip;
        world.Step(2);
        // The start angle is taken after two steps, so the aimer is already running when its pace
        // is measured. Aim.Delta is used because a plain difference would be wrong when the turn
        // crosses the point where angles wrap.
        float start = part.Transform.Rotation;
        world.StepSeconds(0.2);
        // A steady pace: about 18° in 0.2 s, not a snap.
        float turned = MathF.Abs(Aim.Delta(start, part.Transform.Rotation));
        Assert.InRange(turned, 12f, 24f);

        // At 90 degrees a second, four seconds are enough for a full turn, so the part arrives
        // from any start angle. The flipped row expects the same aim plus 180 degrees.
        world.StepSeconds(4);
        float aim = Aim.Wrap(AimAt(part, red) + offset);
        Assert.InRange(MathF.Abs(Aim.Delta(part.Transform.Rotation, aim)), 0f, 3f);
    }

    [Fact]
    public void A_torque_aimer_swings_a_free_body_round_to_the_opponent_and_settles()
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior red = world.SpawnCar(19, 2, new Vector2(0f, 0f));
        SceneObject part = Part(world, new Vector2(150f, 0f));
        RigidBody body = part.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        part.AddComponent<BoxCollider>().Size = new Vector2(20f, 4f);
        PhysicRotatingTowards aimer = part.AddComponent<PhysicRotatingTowards>();
        aimer._targetPlayer = 2;
        aimer._rigid = body;
        aimer._force = 100000f;
        world.StepSeconds(3);
        // The tolerance is wide because torque swings the body past its aim and back, where the
        // other aimers set the angle.
        Assert.InRange(MathF.Abs(Aim.Delta(part.Transform.Rotation, AimAt(part, red))), 0f, 20f);
    }

    [Fact]
    public void A_target_aimer_turns_only_inside_its_window_which_restarts_when_enabled()
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior red = world.SpawnCar(19, 2, new Vector2(0f, 0f));
        SceneObject part = Part(world, new Vector2(0f, -150f));
        RotateTowardsTarget aimer = part.AddComponent<RotateTowardsTarget>();
        aimer._targetPlayer = 2;
        aimer._startDelay = 0.5f;
        aimer._stopTime = 1f;
        // The window runs from 0.5 s to 1 s. The checks fall at 0.3 s, before it, and at 0.8 s,
        // inside it.
        world.StepSeconds(0.3);
        Assert.Equal(0f, part.Transform.Rotation);
        world.StepSeconds(0.5);
        Assert.InRange(MathF.Abs(Aim.Delta(part.Transform.Rotation, AimAt(part, red))), 0f, 1f);

        world.StepSeconds(0.5);
        // At 1.3 s the window is over, so a rotation put back to 0 has to stay there. Enabling the
        // aimer again starts the clock anew, and 0.8 s later it has turned once more.
        part.Transform.Rotation = 0f;
        world.StepSeconds(0.3);
        Assert.Equal(0f, part.Transform.Rotation);
        aimer.Enabled = false;
        aimer.Enabled = true;
        world.StepSeconds(0.8);
        Assert.NotEqual(0f, part.Transform.Rotation);
    }

    [Fact]
    public void A_drone_drifts_to_its_post_and_darts_at_an_opponent_head_in_reach()
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior blue = world.SpawnCar(19, 1, new Vector2(-400f, 0f));
        CarBehavior red = world.SpawnCar(19, 2, new Vector2(0f, 300f));
        // Gravity is switched off for both cars so that they hang where they were spawned and the
        // distances below reflect the drone's movement.
        foreach (RigidBody rigid in red.AllRigids)
            rigid.GravityScale = 0f;
        foreach (RigidBody rigid in blue.AllRigids)
            rigid.GravityScale = 0f;
        SceneObject post = Part(world, new Vector2(300f, 0f));
        SceneObject drone = Part(world, Vector2.Zero);
        RigidBody body = drone.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        drone.AddComponent<CircleCollider>().Radius = 2f;
        DroneMovement movement = drone.AddComponent<DroneMovement>();
        movement._carScript = blue;
        movement._target = post.Transform;
        movement._movementForce = 400f;
        world.StepSeconds(1.5);
        Assert.True(drone.Transform.Position.X > 40f, $"{drone.Transform.Position}");

        // The opponent's head comes within reach: the drone goes for it instead of the post.
        body.Position = red.Helmet!.Position + new Vector2(55f, 0f);
        // The drone now stands 55 to the right of the head with its post further right and below.
        // Flying on to the post would increase the distance, so a smaller one shows that it went
        // for the head.
        body.Velocity = Vector2.Zero;
        float before = Vector2.Distance(body.Position, red.Helmet.Position);
        world.StepSeconds(0.5);
        Assert.True(Vector2.Distance(body.Position, red.Helmet.Position) < before, $"{body.Position} vs {red.Helmet.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rocket_part_climbs_toward_the_middle_and_holds_at_its_ceiling_unless_it_comes_back(bool comeBack)
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject part = Part(world, new Vector2(100f, 0f));
        RigidBody body = part.AddComponent<RigidBody>();
        part.AddComponent<CircleCollider>().Radius = 4f;
        RocketThrust rocket = world.World.CreateObject("Rocket").AddComponent<RocketThrust>();
        rocket.partToGiveForce = part;
        rocket.maxPositionY = 120f;
        world.Step();
        rocket.StartRocketThrust(comeBack);
        world.StepSeconds(1);
        // The part started at x = 100, so a smaller x shows the pull toward the middle. The speed
        // check leaves 40 above maxVelocity for overshoot.
        Assert.True(body.Position.X < 100f, $"{body.Position}");
        Assert.True(body.Velocity.Y <= rocket.maxVelocity + 40f, $"{body.Velocity}");

        world.StepSeconds(3);
        // With a ceiling of 120, a rocket that holds must hover between 110 and 135, while one
        // that comes back must already be below 100 after four seconds.
        if (comeBack)
            Assert.True(body.Position.Y < 100f, $"{body.Position}");
        else
            Assert.InRange(body.Position.Y, 110f, 135f);
        rocket.StopRocketThrust();
        world.StepSeconds(1);
        // The body kept its gravity, so once the thrust stops it must be falling.
        Assert.True(body.Velocity.Y < 0f);
    }
}
