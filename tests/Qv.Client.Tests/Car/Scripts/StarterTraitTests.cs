/*
 * Checks the traits that certain cars carry from the moment they are spawned: armour with a
 * counter, ramming bodies and a gas booster. The cars are left to settle for 0.3 seconds, then a
 * bite, a buff or a collision is brought about and its effect is read from the cars' rigid bodies.
 * The last test goes through a real collision and also watches the log, so a missing effect asset
 * makes it fail.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Car.Scripts;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Scripts;

public sealed class StarterTraitTests
{
    [Fact]
    public void The_armoured_car_is_armoured_everywhere_and_a_bite_on_it_asks_for_its_answer_once()
    {
        using var world = new CarWorld();
        CarBehavior armoured = world.SpawnCar(7, 2, new Vector2(30f, 16f));
        CarBehavior biter = world.SpawnCar(19, 1, new Vector2(-30f, 16f));
        world.StepSeconds(0.3);
        Assert.All(armoured.AllRigids, rigid => Assert.True(CarSuperCollider.IsArmored(rigid.Object)));

        SceneObject jaws = world.World.CreateObject("Jaws");
        // The jaws sit right on the armoured car's body, and their radius of 40 can take in
        // several of its parts.
        jaws.Transform.Position = armoured.Body!.Position;
        CarBiteTrigger bite = jaws.AddComponent<CarBiteTrigger>();
        bite.SetCarScript(biter);
        bite._radius = 40f;
        bite._force = 300f;
        CountingScript answer = armoured.Object.AddComponent<CountingScript>();
        armoured.GetComponent<ArmoredCar>()!._counterTrigger = answer;
        bite.Activate();

        // However many parts the bite reaches, it asks for the answer once. The parts also stay
        // below a speed of 100, although the bite's force is 300.
        Assert.Equal(1, answer.GetTimesTriggered());
        Assert.All(armoured.AllRigids, rigid => Assert.True(rigid.Velocity.Length() < 100f));
    }

    [Fact]
    public void The_knockback_car_rams_and_keeps_its_ram_through_a_ram_buff_and_the_rocket_car_bursts()
    {
        using var world = new CarWorld();
        CarBehavior ram = world.SpawnCar(12, 1, new Vector2(0f, 16f));
        CarBehavior rocket = world.SpawnCar(3, 2, new Vector2(200f, 16f));
        world.StepSeconds(0.3);
        Assert.NotNull(ram.Body!.GetComponent<CarSuperCollider>());
        Assert.NotNull(rocket.Body!.GetComponent<CarGasBooster>());

        CarTemporaryBuff buff = ram.Object.AddComponent<CarTemporaryBuff>();
        buff.SetCarScript(ram);
        buff._buff = new BuffInfo { Duration = 1, SuperCollider = true };
        buff._restartDelay = 0f;
        buff.Activate();
        world.Step();
        // While the buff runs, each body of the car rams, the helmet included, not just the one
        // that does so by nature.
        Assert.All(ram.AllRigids, rigid => Assert.NotNull(rigid.GetComponent<CarSuperCollider>()));
        world.StepSeconds(1.3);
        Assert.False(buff.BuffActive);
        // The buff lasts 1 second, so it has ended after 1.3. Its removal may take away only the
        // colliders it added: the body keeps its own, while the helmet loses the borrowed one.
        Assert.NotNull(ram.Body.GetComponent<CarSuperCollider>());
        Assert.Null(ram.Helmet!.GetComponent<CarSuperCollider>());
    }

    // A ram into a plain car shows the registry's super-collision burst, with nothing missing from the content.
    [Fact]
    public void A_super_collision_shows_its_burst_from_the_shipped_effects()
    {
        using var world = new CarWorld();
        CarBehavior ram = world.SpawnCar(12, 1, new Vector2(-40f, 16f));
        CarBehavior target = world.SpawnCar(1, 2, new Vector2(40f, 16f));
        world.StepSeconds(0.3);
        using var log = new Qv.Client.Tests.Content.LogCapture();
        // The whole car is launched at 400 so that its parts move together across the 80 units
        // between the two spawn points.
        foreach (RigidBody rigid in ram.AllRigids)
            rigid.Velocity = new Vector2(400f, 0f);
        Assert.True(world.Host.StepUntil(() => world.World.FindObject("CarSuperCollision") != null, 60), "no burst");
        // The log was opened before the launch, so an effect that could not be loaded during the
        // crash would show here.
        Assert.Empty(log.Errors);
        var sparks = new List<Qv.Engine.Rendering.ParticleSystem>();
        world.World.FindObject("CarSuperCollision")!.GetComponentsInChildren(sparks);
        Assert.NotEmpty(sparks);
        Assert.NotNull(target);
    }
}
