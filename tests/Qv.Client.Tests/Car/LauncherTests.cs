/*
 * Tests the toast launcher's timed firing sequence and checks that ammunition templates carry the
 * kind they are listed under. The launcher test builds a car body, a toast held by a spring and
 * the objects the shooter switches by hand, then steps through the delay and looks at each stage.
 * The ammunition test goes through the registry and instantiates both colours of each entry.
 */
using System.Numerics;
using Qv.Client.Car.Gadgets;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

public sealed class LauncherTests
{
    [Fact]
    public void A_timed_launcher_loads_arms_and_fires_its_toast_up_once_with_a_recoil()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject carBody = world.World.CreateObject("Body");
        RigidBody body = carBody.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        carBody.AddComponent<BoxCollider>().Size = new Vector2(40f, 10f);
        SceneObject toast = world.World.CreateObject("Toast");
        toast.Transform.Position = new Vector2(0f, 30f);
        RigidBody toastBody = toast.AddComponent<RigidBody>();
        // With gravity off for the toast and the body, the speeds measured later come from the
        // launch and its recoil alone.
        toastBody.GravityScale = 0f;
        toast.AddComponent<BoxCollider>().Size = new Vector2(8f, 8f);
        SpringJoint holder = toast.AddComponent<SpringJoint>();
        holder.ConnectedBody = body;
        SceneObject block = world.World.CreateObject("Block");
        SceneObject dark = world.World.CreateObject("Dark toast");
        dark.SetActive(false);
        timedShooter shooter = toast.AddComponent<timedShooter>();
        shooter.body = body;
        shooter.spring = holder;
        shooter.toastBlock = block;
        shooter.darkToast = dark;
        world.Step();
        world.StepSeconds(2.1);
        Assert.True(block.IsDestroyed);
        Assert.False(shooter.Fired);
        // By now 5.4 s have passed since the first step and the toast is still held; 0.3 s later
        // it has fired, which pins the delay to between those two times.
        world.StepSeconds(3.3);
        Assert.False(shooter.Fired);
        Assert.Equal(0f, toastBody.Velocity.Y, 1);
        world.StepSeconds(0.3);

        Assert.True(shooter.Fired);
        Assert.True(dark.ActiveSelf);
        Assert.False(holder.Enabled);
        Assert.Equal(200f, toastBody.Velocity.Y, 0);
        Assert.True(body.Velocity.Y < 0f);
        float speed = toastBody.Velocity.Y;
        // This wait is longer than the whole first delay, so a second shot would show up as a
        // changed speed.
        world.StepSeconds(6);
        Assert.Equal(speed, toastBody.Velocity.Y, 0);
    }

    [Fact]
    public void Every_ammunition_template_is_tagged_with_its_own_kind()
    {
        using var world = new CarWorld(withFloor: false);
        AmmoContentInfoScriptable[] infos = world.Registry.GetAmmoInfos();
        Assert.NotEmpty(infos);
        foreach (AmmoContentInfoScriptable info in infos)
        {
            foreach (ObjectTemplate? template in new[] { info.BluePrefab(world.Assets), info.RedPrefab(world.Assets) })
            {
                Assert.NotNull(template);
                SceneObject copy = TemplateLoader.Instantiate(template, world.World, new Vector2(1000f, 0f), 0f);
                // A template without an Ammo component gives null here and fails the comparison
                // instead of throwing.
                Assert.Equal(info.ID, copy.GetComponent<Ammo>()?.ID);
                copy.Destroy();
            }
        }
    }
}
