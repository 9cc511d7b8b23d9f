/*
 * Exercises four small part scripts, each in its own CarWorld. The height brake, hinge motor and
 * death spawner are driven by stepping the world, while the speed belt has no collider here and
 * gets its OnTriggerStay calls by hand. In each test the component's fields are set before the
 * first step that follows, and the assertions read the state the script leaves on the body, joint
 * or spawned object.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Car.Scripts;

/// <summary>Small part scripts: the height brake, the curved hinge motor, the death spawner and the speed belt.</summary>
public sealed class SmallCarScriptTests
{
    /// <summary>
    /// The part starts with gravity 0.5. At height 150 it keeps that value, at 260 it gets 3, so
    /// the switch lies somewhere between the two rows.
    /// </summary>
    [Theory]
    [InlineData(150f, 0.5f)]
    [InlineData(260f, 3f)]
    public void A_part_above_its_height_falls_with_the_stronger_gravity(float height, float expected)
    {
        using var world = new CarWorld(withFloor: false);
        RigidBody part = world.AddLooseBox("Part", new Vector2(0f, height), gravity: 0.5f);
        // A kinematic body is not moved by gravity, so the part stays at the height under test
        // while the script changes its gravity scale.
        part.Type = BodyType.Kinematic;
        part.Object.AddComponent<GravityController>();
        world.Step(2);
        Assert.Equal(expected, part.GravityScale);
    }

    [Fact]
    public void A_hinge_motor_follows_its_curve_over_game_time_and_keeps_its_torque()
    {
        using var world = new CarWorld(withFloor: false);
        RigidBody anchor = world.AddLooseBox("Anchor", Vector2.Zero);
        anchor.Type = BodyType.Static;
        RigidBody arm = world.AddLooseBox("Arm", new Vector2(10f, 0f));
        HingeJoint hinge = arm.Object.AddComponent<HingeJoint>();
        hinge.ConnectedBody = anchor;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(0f, 500f);
        HingeJointMotor motor = arm.Object.AddComponent<HingeJointMotor>();
        motor._speedCurve = Curve.Linear(0f, 0f, 2f, 2f);
        motor._duration = 2f;
        world.StepSeconds(1.0);
        float time = world.World.Clock.Time;
        // After about one second the expected speed is 1 / 2 * 90 = 45. The real clock time is
        // used because stepping may not land on exactly one second, and the comparison rounds to
        // whole numbers.
        Assert.Equal(time / 2f * 90f, hinge.Motor.Speed, 0);
        // The script has to write a new motor speed without losing the torque limit set on the
        // joint beforehand.
        Assert.Equal(500f, hinge.Motor.MaxTorque);
    }

    [Fact]
    public void A_dead_car_leaves_its_object_once_and_hides_the_listed_parts()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.2);
        SceneObject holder = world.World.CreateObject("DeathSpawner");
        holder.Transform.Position = new Vector2(0f, 200f);
        SpawnObjectOnDeath spawner = holder.AddComponent<SpawnObjectOnDeath>();
        spawner._carScript = car;
        spawner._objectToSpawn = ObjectSpawner.Spawnable.HelmetSpinningSaw;
        spawner._boostForce = new Vector2(0f, 50f);
        SceneObject part = world.World.CreateObject("Spoiler");
        spawner._carPartsToDisable.Add(part);
        // Steps with the car alive first, so that a spawn or a hidden part after its death can
        // only come from the death.
        world.Step(3);
        Assert.Null(spawner.Spawned);
        Assert.True(part.ActiveSelf);

        car.alive = false;
        world.Step();
        SceneObject left = spawner.Spawned ?? throw new Xunit.Sdk.XunitException("nothing left behind");
        Assert.Equal(new Vector2(0f, 200f), left.Transform.Position);
        Assert.False(part.ActiveSelf);
        // Further steps with the car still dead must not spawn again: the reference stays the same
        // and the world holds a single BladeSpin.
        world.Step(3);
        Assert.Same(left, spawner.Spawned);
        var saws = new List<Qv.Client.Car.Gadgets.BladeSpin>();
        world.World.FindComponents(saws);
        Assert.Single(saws);
    }

    [Fact]
    public void A_speed_belt_holds_bodies_at_its_speed_along_its_axis_and_splashes_once_per_newcomer()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject beltObject = world.World.CreateObject("Belt");
        StaticVelocitySetter belt = beltObject.AddComponent<StaticVelocitySetter>();
        belt._axis = StaticVelocitySetter.Axis.y;
        belt._velocity = 80f;
        SceneObject splash = world.World.CreateObject("Splash");
        belt._collisionParticles = splash.AddComponent<ParticleSystem>();
        // With automatic play off, the splash can be playing later only because the belt started
        // it.
        belt._collisionParticles.PlayOnStart = false;
        RigidBody body = world.AddLooseBox("Box", new Vector2(0f, 0f));
        RigidBody fixedBody = world.AddLooseBox("Post", new Vector2(20f, 0f));
        fixedBody.Type = BodyType.Static;
        world.Step(3);
        body.Velocity = new Vector2(12f, -30f);

        belt.OnTriggerStay(body.GetComponent<Collider>()!);
        belt.OnTriggerStay(fixedBody.GetComponent<Collider>()!);
        // The belt's axis is y, so only that part of the velocity is replaced: (12, -30) becomes
        // (12, 80).
        Assert.Equal(new Vector2(12f, 80f), body.Velocity);
        Assert.True(belt._collisionParticles.IsPlaying);
        float first = belt._lastParticles;

        world.StepSeconds(0.5);
        belt.OnTriggerStay(body.GetComponent<Collider>()!);
        // The box has been on the belt already, so its second call half a second later must leave
        // the splash time as it was.
        Assert.Equal(first, belt._lastParticles);
        // Three calls were made, two for the box and one for the static post, yet only one body is
        // remembered: the box is not added twice and the post is not added.
        Assert.Single(belt._collided);
    }
}
