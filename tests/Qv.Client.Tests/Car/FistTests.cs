/*
 * Builds a rocket fist by hand in a floorless world and follows it through one launch and one
 * return. A static mount carries the shooter and the dock, and a fixed joint holds the fist to the
 * mount until it is fired. The timed checks depend on their order, because each continues the
 * simulation from where the last one left it.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

public sealed class FistTests
{
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, -1f)]
    public void A_rocket_fist_flies_off_toward_its_side_then_comes_home_and_snaps_back_on(int player, float side)
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior owner = world.SpawnCar(19, player, new Vector2(0f, -500f));
        // Static bodies keep the car from falling, as there is no floor to catch it.
        foreach (RigidBody rigid in owner.AllRigids)
            rigid.Type = BodyType.Static;
        SceneObject mount = world.World.CreateObject("Mount");
        RigidBody mountBody = mount.AddComponent<RigidBody>();
        mountBody.Type = BodyType.Static;
        SceneObject dock = world.World.CreateObject("Dock");
        dock.Transform.SetParent(mount.Transform);
        SceneObject fist = world.World.CreateObject("Fist");
        fist.Transform.Position = new Vector2(0f, 0f);
        RigidBody fistBody = fist.AddComponent<RigidBody>();
        fistBody.GravityScale = 0f;
        fist.AddComponent<CircleCollider>().Radius = 4f;
        FixedJoint joint = fist.AddComponent<FixedJoint>();
        joint.ConnectedBody = mountBody;
        FistShooter shooter = mount.AddComponent<FistShooter>();
        shooter._carScript = owner;
        shooter._fistJoint = joint;
        shooter._fistRigidBody = fistBody;
        shooter._returnObject = dock;
        shooter._force = 2000f;
        shooter._returnForce = 4000f;
        world.Step();

        world.StepSeconds(3.4);
        Assert.False(shooter.Flying);
        Assert.Equal(0f, fistBody.Position.X, 1);
        world.StepSeconds(1);
        // Held at 3.4 s and flying at 4.4 s, so the launch must fall between the two.
        Assert.True(shooter.Flying);
        Assert.False(joint.Enabled);
        // Multiplying by the side lets one check serve both rows: for player 2, an X of -25
        // becomes 25.
        Assert.True(fistBody.Position.X * side > 20f, $"{fistBody.Position}");
        Assert.Equal(CarBehavior.DetachedPartTag, fist.Tag);

        // Flight, coasting, then homing in; docked at the start and held again.
        world.StepSeconds(2.5);
        Assert.True(shooter.Returning);
        world.StepSeconds(4);
        Assert.False(shooter.Returning);
        Assert.True(joint.Enabled);
        Assert.True(fistBody.Position.Length() < 1f, $"{fistBody.Position}");
        Assert.Equal("Untagged", fist.Tag);
    }
}
