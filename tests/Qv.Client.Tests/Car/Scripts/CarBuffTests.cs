/*
 * Runs car buffs, an explosion push and speed-based head immunity inside a small simulated world,
 * so the scripts act through real stepping and physics. A typical test builds a CarWorld, spawns a
 * car, adds one script, links it to that car, then triggers it and reads the car's state between
 * steps. Time checks rest on the sum of the stepped seconds, so changing one StepSeconds moves the
 * checks after it along the timeline. Each test makes and disposes its own world, so nothing
 * carries over.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Scripts;

public sealed class CarBuffTests
{
    [Fact]
    public void A_growing_car_adds_less_each_time_and_its_head_keeps_its_size()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 2, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        EnlargeBody grow = car.Object.AddComponent<EnlargeBody>();
        grow.SetCarScript(car);
        // LossyScale includes the scale of the parents, so this reference, taken before the first
        // growth, still matches later only if the head is not enlarged along with the car.
        float headWorldSize = car.Helmet!.Transform.LossyScale.Length();

        // The gains are 0.6, 0.51 and 0.4335, each 0.85 times the one before: 1 + 0.6 = 1.6, then
        // 2.11, then 2.5435. The car is scaled by the square root of the size, so 1.6 gives a
        // scale of about 1.265.
        float[] sizes = { 1.6f, 2.11f, 2.5435f };
        foreach (float size in sizes)
        {
            grow.Activate();
            Assert.Equal(size, grow.Size, 4);
            Assert.Equal(MathF.Sqrt(size), car.GetIncreasedSize(), 4);
            // The red car stays mirrored at its root.
            Assert.Equal(-MathF.Sqrt(size), car.Transform.LocalScale.X, 4);
            Assert.Equal(headWorldSize, car.Helmet.Transform.LossyScale.Length(), 3);
        }
        Assert.Equal(3, grow.GetTimesTriggered());
    }

    [Fact]
    public void A_refreshed_buff_lasts_its_duration_from_the_second_activation()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        CarTemporaryBuff buff = car.Object.AddComponent<CarTemporaryBuff>();
        buff.SetCarScript(car);
        buff._buff = new BuffInfo { Duration = 2, Speed = 50, Invulnerability = true };
        buff._allowRefresh = true;
        // Without a restart delay BuffActive ends with the duration itself, which lets the checks
        // below time the refresh alone.
        buff._restartDelay = 0f;
        float normal = car.tyreAngularVelocity;

        buff.Activate();
        world.StepSeconds(0.1);
        Assert.True(car.tyreAngularVelocity > normal);
        Assert.Contains(HelmetImmunitySource.TemporaryBuff, car.HelmetBehaviour!.ImmunitySources);
        world.StepSeconds(1.5);
        // This comes at 1.6 s, before the first run would end at 2 s. The next check falls at 3.4
        // s, past that first end, and the last at 3.8 s, past the refreshed end at 3.6 s.
        buff.Activate();
        world.StepSeconds(1.8);
        Assert.True(buff.BuffActive, "refreshed at 1.6 s, the buff runs to 3.6 s");
        world.StepSeconds(0.4);
        Assert.False(buff.BuffActive);
        Assert.Equal(normal, car.tyreAngularVelocity, 3);
        Assert.DoesNotContain(HelmetImmunitySource.TemporaryBuff, car.HelmetBehaviour.ImmunitySources);
    }

    [Fact]
    public void A_buff_without_refresh_ignores_activations_while_running()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        CarTemporaryBuff buff = car.Object.AddComponent<CarTemporaryBuff>();
        buff.SetCarScript(car);
        buff._buff = new BuffInfo { Duration = 1, SuperCollider = true };
        buff._restartDelay = 0.5f;

        buff.Activate();
        world.Step();
        Assert.All(car.AllRigids, rigid => Assert.NotNull(rigid.GetComponent<CarSuperCollider>()));
        world.StepSeconds(0.8);
        // Ignored at 0.8 s: the run ends at 1 s and its delay at 1.5 s, so the buff is active at
        // 1.3 s and over by 1.6 s. A refresh here would have kept it active beyond 1.8 s.
        buff.Activate();
        world.StepSeconds(0.5);
        // In its restart delay the buff is still active and keeps its ram.
        Assert.True(buff.BuffActive);
        Assert.NotNull(car.Body!.GetComponent<CarSuperCollider>());
        world.StepSeconds(0.3);
        Assert.False(buff.BuffActive);
        Assert.All(car.AllRigids, rigid => Assert.Null(rigid.GetComponent<CarSuperCollider>()));
    }

    [Theory]
    [InlineData(30f, 20f)]
    [InlineData(49f, 20f)]
    [InlineData(100f, 100f)]
    public void A_blast_pushes_near_bodies_as_if_20_units_away_and_each_body_once(float distance, float divisor)
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject target = world.World.CreateObject("Target");
        target.Transform.Position = new Vector2(distance, 0f);
        RigidBody body = target.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        target.AddComponent<CircleCollider>().Radius = 3f;
        // The child has no rigid body of its own, so its circle belongs to the target's body: two
        // colliders in the blast, but one push expected.
        SceneObject second = world.World.CreateObject("Second", target.Transform);
        second.AddComponent<CircleCollider>().Radius = 2f;
        world.Step();

        var push = new ExplosionPush();
        push.Blast(world.World, Vector2.Zero, 200f, 4444f);

        Assert.Single(push.Pushed);
        // The push is aimed as if the body were 40 units higher. At distance 30, (30, 40)
        // normalises to (0.6, 0.8), and 4444 / 20 = 222.2 gives about (133.3, 177.8). At 100 the
        // divisor is the plain distance, not the length of the raised vector.
        Vector2 expected = Vector2.Normalize(new Vector2(distance, 40f)) * (4444f / divisor);
        Assert.Equal(expected.X, body.Velocity.X, 1);
        Assert.Equal(expected.Y, body.Velocity.Y, 1);
    }

    [Fact]
    public void At_speed_forward_the_head_is_immune_and_stays_so_a_quarter_second_after_slowing()
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.Step();
        foreach (RigidBody rigid in car.AllRigids)
            rigid.GravityScale = 0f;
        VelocityInvulnerability speed = car.Object.AddComponent<VelocityInvulnerability>();
        speed._carScript = car;
        speed._velocityTargetRigid = car.Body;
        HelmetBehavior head = car.HelmetBehaviour!;
        Assert.False(head.IsImmune());

        foreach (RigidBody rigid in car.AllRigids)
            rigid.Velocity = new Vector2(100.5f, 0f);
        world.Step();
        Assert.True(head.IsImmune());

        foreach (RigidBody rigid in car.AllRigids)
            rigid.Velocity = Vector2.Zero;
        // Immunity outlasts the speed for a while: 0.2 s after slowing is inside the quarter
        // second, 0.3 s is past it.
        world.StepSeconds(0.2);
        Assert.True(head.IsImmune());
        world.StepSeconds(0.1);
        Assert.False(head.IsImmune());

        // Backward does not count.
        foreach (RigidBody rigid in car.AllRigids)
            rigid.Velocity = new Vector2(-150f, 0f);
        world.Step();
        Assert.False(head.IsImmune());
    }
}
