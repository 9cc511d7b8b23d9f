/*
 * Drives a HarpoonBehaviour through its cycle of shot, catch, rewind and reload in a floorless
 * physics world. Rig wires the harpoon by hand to a mount, a body and a car, and Target places
 * something for it to hit. The tests call Activate, step the world and then read the state, the
 * velocity or the shot and reload counters. Rig puts the mount at the origin, so a reloaded
 * harpoon is expected back at zero.
 */
using System.Numerics;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Monsters;
using Qv.Client.Car;
using Qv.Client.Tests.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Fights;

public sealed class HarpoonTests
{
    // A harpoon on its mount at the origin pointing right, its contacts forwarded to it, its own head the tip.
    static HarpoonBehaviour Rig(CarWorld world, CarBehavior car)
    {
        SceneObject mount = world.World.CreateObject("Mount");
        mount.Transform.Position = Vector2.Zero;
        CircleCollider trigger = mount.AddComponent<CircleCollider>();
        trigger.Radius = 3f;
        trigger.IsTrigger = true;

        SceneObject harpoon = world.World.CreateObject("Harpoon");
        harpoon.Transform.Position = Vector2.Zero;
        RigidBody body = harpoon.AddComponent<RigidBody>();
        // Without gravity the shot keeps to the horizontal, and the fixed mass of 1 keeps the
        // effect of the forces below independent of the collider's size.
        body.GravityScale = 0f;
        body.UseAutoMass = false;
        body.Mass = 1f;
        harpoon.AddComponent<BoxCollider>().Size = new Vector2(6f, 2f);
        HarpoonBehaviour behaviour = harpoon.AddComponent<HarpoonBehaviour>();
        behaviour._tip = harpoon;
        behaviour._tailRigid = body;
        behaviour._normalPositionTrigger = mount.Transform;
        behaviour._carScript = car;
        behaviour._shootForce = 6000f;
        behaviour._timeBeforePullingBack = 1f;
        behaviour._timeToStayConnected = 2f;
        behaviour._pullForce = 800f;
        behaviour._pullForceWhenNotAttached = 800f;
        harpoon.AddComponent<CollisionListener>()._bossComponent = behaviour;
        return behaviour;
    }

    static RigidBody Target(CarWorld world, string tag, Vector2 at)
    {
        RigidBody box = world.AddLooseBox("Target", at, size: 10f);
        box.Object.Tag = tag;
        return box;
    }

    // A shot into something that is ground flies on and is reeled back empty; a shot into a prop holds it and
    // drags it back toward the mount until it lets go.
    [Theory]
    [InlineData("Ground", false)]
    [InlineData("Prop", true)]
    public void A_shot_catches_any_body_but_the_ground_and_reels_back(string tag, bool caught)
    {
        using var world = new CarWorld(withFloor: false);
        // The car stands 300 units below the line of fire, out of the way of both harpoon and
        // target.
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, -300f));
        HarpoonBehaviour harpoon = Rig(world, car);
        RigidBody target = Target(world, tag, new Vector2(30f, 0f));
        world.Step(2);

        harpoon.Activate();
        // The hold is gathered over every step, since a look after the loop alone could miss a
        // catch that had already ended.
        bool held = false;
        // The step limit keeps a harpoon that never rewinds from hanging the test.
        for (int i = 0; i < 60 && harpoon.CurrentState != HarpoonBehaviour.State.Rewinding; i++)
        {
            world.Step();
            held |= harpoon.IsAttached;
        }
        Assert.Equal(caught, held);
        Assert.True(world.Host.StepUntil(() => harpoon.CurrentState == HarpoonBehaviour.State.Idle, 60 * 10));
        Assert.Equal(1, harpoon.Reloads);
        Assert.False(harpoon.IsAttached);
        // Being idle is not enough: the harpoon must also sit on its mount again, or the next shot
        // would start from the wrong place.
        Assert.True(harpoon.Transform.Position.Length() < 0.01f);
        if (caught)
            Assert.True(target.Transform.Position.X < 30f, "the caught prop was dragged back");
    }

    // Player 1's harpoon fires along its right; any other player's against it.
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, -1f)]
    public void The_harpoon_fires_to_its_cars_side(int player, float sign)
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior car = world.SpawnCar(19, player, new Vector2(0f, -300f));
        HarpoonBehaviour harpoon = Rig(world, car);
        world.Step(2);
        harpoon.Activate();
        world.Step(4);
        // Only the direction matters; a harpoon that had not moved would give 0 and fail for both
        // players.
        Assert.Equal(sign, MathF.Sign(harpoon.GetComponent<RigidBody>()!.Velocity.X));
    }

    // A shot asked for while the harpoon is out waits and fires once it has reloaded.
    [Fact]
    public void A_second_activation_during_a_shot_fires_after_the_reload()
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, -300f));
        HarpoonBehaviour harpoon = Rig(world, car);
        world.Step(2);
        harpoon.Activate();
        // 0.3 s is well short of the 1 s that Rig sets before pulling back, so the second request
        // arrives while the harpoon is out.
        world.StepSeconds(0.3);
        harpoon.Activate();
        Assert.True(world.Host.StepUntil(() => harpoon.Reloads == 1, 60 * 10));
        // At the moment of the first reload the waiting request has not been fired yet, which
        // shows that it did not cut into the running shot.
        Assert.Equal(1, harpoon.ShotsFired);
        Assert.True(world.Host.StepUntil(() => harpoon.ShotsFired == 2, 60 * 3));
        Assert.True(world.Host.StepUntil(() => harpoon.Reloads == 2, 60 * 10));
    }
}
