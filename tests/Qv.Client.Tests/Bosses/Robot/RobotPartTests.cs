/*
 * Checks the robot's separate parts: what may hurt its head, what a real ram does, how the gun,
 * saw and eye choose their target, and how the arm controller switches its mechanics. Only the ram
 * needs the whole robot and so uses a RobotWorld; the others put bare components into a CarWorld
 * and set their fields by hand. Results are read from velocities, positions and flags after some
 * steps.
 */
using System.Numerics;
using Qv.Client.Bosses.Robot;
using Qv.Client.Car;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Robot;

public sealed class RobotPartTests
{
    // Which contacts hurt the robot's head: bullets in version 1, otherwise any part of a living car but its driver's head.
    public static TheoryData<int, string, bool> HitRules => new()
    {
        { 1, "bullet", true },
        { 1, "body", false },
        { 1, "tyre", false },
        { 0, "bullet", false },
        { 0, "body", true },
        { 0, "tyre", true },
        { 0, "helmet", false },
        { 0, "dead car", false },
        { 2, "body", true },
        { 2, "bullet", false },
    };

    /// <summary>
    /// Asks Qualifies directly, with no contact simulated; each row's name is turned into an object
    /// by the switch. In version 0 the body of the living car gives true, while the same kind of
    /// object from the wreck gives false, because its car's alive flag was cleared.
    /// </summary>
    [Theory]
    [MemberData(nameof(HitRules))]
    public void The_mission_version_picks_what_hurts_the_head(int version, string toucher, bool hurts)
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(-100f, 20f));
        CarBehavior wreck = world.SpawnCar(19, 2, new Vector2(100f, 20f));
        wreck.alive = false;
        SceneObject bullet = world.World.CreateObject("Shot");
        // The tag alone makes this object a bullet, as nothing else is added to it.
        bullet.Tag = "Bullet";
        SceneObject other = toucher switch
        {
            "bullet" => bullet,
            "body" => car.Body!.Object,
            "tyre" => car.Object.Transform.Find("TyreBack")!.Object,
            "helmet" => car.Helmet!.Object,
            "dead car" => wreck.Body!.Object,
            _ => throw new ArgumentOutOfRangeException(nameof(toucher)),
        };
        Assert.Equal(hurts, robotBossHead.Qualifies(other, version));
    }

    // A real ram: the car's body meets the hanging head, the robot loses a life and the hurt effect
    // plays between the two; further contacts while the parts escape take nothing and play nothing.
    [Fact]
    public void A_car_ramming_the_head_takes_one_life_and_plays_the_hurt_effect_once()
    {
        using var world = new RobotWorld();
        world.Cars.Step();
        // Hits are refused while the robot escapes, so a ram before this point would take no life.
        Assert.True(world.StepUntil(() => !world.Boss._escaping, 3));
        robotBossHead head = world.Head.GetComponent<robotBossHead>()!;
        CarBehavior car = world.SpawnPlayer(-70f);
        world.Cars.Step();
        // Each of the car's bodies gets the same speed, so the car moves off as a whole and its
        // wheels do not drag on the chassis.
        foreach (RigidBody body in car.AllRigids)
            body.Velocity = new Vector2(220f, 0f);
        Assert.True(world.StepUntil(() => world.Boss.Lives < 3, 2), "the ram did not reach the head");
        Assert.Equal(2, world.Boss.Lives);
        Vector2 effect = head.HurtParticles!.Transform.Position;
        Assert.True(Vector2.Distance(effect, world.Head.Transform.Position) < 80f, $"the hurt effect played at {effect}");

        // Parked far off again; it rides along with the head, so its place under the head tells whether it was moved.
        head.HurtParticles.Transform.Position = new Vector2(1000f, 0f);
        Vector2 parked = head.HurtParticles.Transform.LocalPosition;
        // The second ram repeats the speed of the first, but now falls in the escape that the
        // first hit began.
        foreach (RigidBody body in car.AllRigids)
            body.Velocity = new Vector2(220f, 0f);
        world.Cars.StepSeconds(0.5);
        Assert.Equal(2, world.Boss.Lives);
        Assert.Equal(parked, head.HurtParticles.Transform.LocalPosition);
    }

    // Player 1's car is looked up afresh: once a new car replaces the first, the gun, the saw and the eye
    // turn to the new one instead of aiming at where the old one was.
    [Fact]
    public void The_gun_saw_and_eye_aim_at_the_car_that_replaced_the_first()
    {
        using var world = new CarWorld();
        SceneObject gunObject = world.World.CreateObject("Gun");
        gunObject.Transform.Position = new Vector2(0f, 80f);
        gunObject.Transform.LocalScale = new Vector2(-1f, 1f);
        robotBossGun gun = gunObject.AddComponent<robotBossGun>();
        gun.axisPoint = gunObject;
        gun.rotationSpeed = 20f;
        RigidBody saw = world.AddLooseBox("Saw", new Vector2(0f, 60f));
        RobotBossSawblade blade = saw.Object.AddComponent<RobotBossSawblade>();
        blade.force = 5f;
        RigidBody eye = world.AddLooseBox("Eye", new Vector2(0f, 100f));
        eye.Object.AddComponent<robotBossEye>();

        CarBehavior first = world.SpawnCar(19, 1, new Vector2(-150f, 20f));
        world.StepSeconds(0.5);
        Assert.True(saw.Velocity.X < 0f && eye.Velocity.X < 0f, "the saw and the eye were not pulled toward the first car");
        // The old car leaves the scene's list as well as being destroyed, so a lookup through that
        // list can only find the new one.
        world.Scene.cars.Remove(first);
        first.Object.Destroy();
        CarBehavior second = world.SpawnCar(19, 1, new Vector2(150f, 20f));
        // Both bodies were moving left toward the first car; from rest, rightward motion a second
        // later shows a pull toward the second car at x 150.
        saw.Velocity = Vector2.Zero;
        eye.Velocity = Vector2.Zero;
        world.StepSeconds(1);

        Assert.True(saw.Velocity.X > 0f, $"the saw moves at {saw.Velocity}, not toward the new car");
        Assert.True(eye.Velocity.X > 0f, $"the eye moves at {eye.Velocity}, not toward the new car");
        // Mirrored, the gun's barrel points against its rotation's facing.
        Vector2 barrel = -RobotTargets.Facing(gunObject.Transform);
        Vector2 toCar = Vector2.Normalize(second.Helmet!.Position - gunObject.Transform.Position);
        // A dot product above 0.95 between unit vectors means the barrel is within about 18
        // degrees of the line to the driver's head.
        Assert.True(Vector2.Dot(barrel, toCar) > 0.95f, $"the gun points {barrel}, the new car's head is toward {toCar}");
    }

    /// <summary>
    /// One call to ToggleArmMechanics must set all three mechanics, both off and on. The second
    /// half calls ToggleMoving(true) on an arm that is already swaying, which must begin a new sway
    /// around its present place.
    /// </summary>
    [Fact]
    public void The_arm_controller_switches_gun_arm_and_saw_together_and_a_second_start_restarts_the_sway_where_the_arm_is()
    {
        using var world = new CarWorld();
        SceneObject part = world.World.CreateObject("Part");
        SceneObject gunObject = world.World.CreateObject("Gun", part.Transform);
        robotBossGun gun = gunObject.AddComponent<robotBossGun>();
        RobotBossMovingArm arm = part.AddComponent<RobotBossMovingArm>();
        arm.movementArea = new Vector2(50f, 0f);
        RigidBody saw = world.AddLooseBox("Saw", new Vector2(0f, 60f));
        RobotBossSawblade blade = saw.Object.AddComponent<RobotBossSawblade>();
        ArmController controller = part.AddComponent<ArmController>();
        controller.Gun = gunObject;
        controller.Arm = part;
        controller.Saw = saw.Object;
        // Lets the new components go through their first step before they are switched, so
        // start-up cannot undo the toggle.
        world.Step();

        controller.ToggleArmMechanics(false);
        Assert.False(gun._IsShooting);
        Assert.False(arm.IsMoving);
        Assert.False(blade._isActive);
        controller.ToggleArmMechanics(true);
        Assert.True(gun._IsShooting && arm.IsMoving && blade._isActive);

        world.StepSeconds(1);
        Vector2 swayed = part.Transform.Position;
        // Being more than 20 units out is what gives the next check its force: a sway restarted
        // around x 0 would make the arm jump by over 20, while 0.02 s of sway from here stays
        // under 2.
        Assert.True(MathF.Abs(swayed.X) > 20f, $"the arm did not sway ({swayed})");
        arm.ToggleMoving(true);
        world.StepSeconds(0.02);
        Assert.True(Vector2.Distance(part.Transform.Position, swayed) < 2f, $"the sway did not restart at {swayed}: {part.Transform.Position}");
    }
}
