/*
 * Puts cars and a loose body within reach of arena hazards and checks what happens to them. A test
 * builds a fresh CarWorld, adds a hazard component to a scene object, sets its fields directly and
 * steps the simulation for a fixed time before reading velocity, scale, health or the alive flag.
 * The fields are set before the next step, so the hazard runs with the test's values. The last
 * test differs: it calls SizeChangeTrigger.EnlargeCar itself and never steps.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena.Hazards;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Arena;

public sealed class HazardTests
{
    [Fact]
    public void A_bumper_flings_a_whole_car_away_from_it()
    {
        using var world = new CarWorld();
        SceneObject post = world.AddBlock("Bumper", new Vector2(60f, 20f), new Vector2(10f, 40f), "Untagged", GameLayers.Default);
        Bumper bumper = post.AddComponent<Bumper>();
        bumper._force = 200f;
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);

        // All bodies get the same speed, so the car travels as a whole; at 150 units a second, 0.4
        // seconds would carry it 60 units, enough to meet the bumper at x 60 and be thrown back.
        foreach (RigidBody rigid in car.AllRigids)
            rigid.Velocity = new Vector2(150f, 0f);
        world.StepSeconds(0.4);

        // Every part of the car leaves at the bumper's speed, away from it.
        Assert.All(car.AllRigids, rigid => Assert.True(rigid.Velocity.X < -40f, $"{rigid.Object.Name} moves at {rigid.Velocity}"));
    }

    [Theory]
    [InlineData(true, false, -30f, true)]
    [InlineData(true, false, 30f, false)]
    [InlineData(false, true, 30f, true)]
    public void A_killer_line_ends_cars_on_its_deadly_side(bool left, bool right, float carX, bool dies)
    {
        using var world = new CarWorld();
        SceneObject line = world.World.CreateObject("Line");
        KillerLine killer = line.AddComponent<KillerLine>();
        // The line is left where it was created, so the sign of carX picks the side: with left
        // set, a car at -30 dies and one at 30 lives.
        killer._left = left;
        killer._right = right;
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(carX, 16f));
        world.Step(3);
        Assert.Equal(!dies, car.alive);
    }

    [Fact]
    public void A_size_trigger_shrinks_a_car_once_and_its_head_keeps_its_size()
    {
        using var world = new CarWorld();
        SceneObject zone = world.World.CreateObject("Shrink");
        zone.Transform.Position = new Vector2(0f, 20f);
        BoxCollider area = zone.AddComponent<BoxCollider>();
        area.Size = new Vector2(30f, 60f);
        area.IsTrigger = true;
        zone.AddComponent<SizeChangeTrigger>()._size = 0.5f;
        CarBehavior car = world.SpawnCar(19, 2, new Vector2(0f, 16f));
        float head = car.Helmet!.Transform.LossyScale.Length();
        // Three steps in the zone must still give 0.5, not 0.25 or 0.125, so the trigger may act
        // on the car only once.
        world.Step(3);

        Assert.Equal(0.5f, car.GetSizeMultiplier());
        // This car has a negative X scale, and the resize keeps the sign while halving the size.
        Assert.Equal(-0.5f, car.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, car.Transform.LocalScale.Y, 3);
        Assert.Equal(head, car.Helmet.Transform.LossyScale.Length(), 3);

        // A trigger of the car's own size changes nothing.
        SizeChangeTrigger.EnlargeCar(car, 1f);
        Assert.Equal(0.5f, car.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void A_charge_goes_off_once_after_its_fuse_and_removes_itself()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject charge = world.World.CreateObject("Charge");
        ExplosionTrigger trigger = charge.AddComponent<ExplosionTrigger>();
        trigger._delay = 0.5f;
        trigger._audioID = "";
        SceneObject target = world.World.CreateObject("Target");
        target.Transform.Position = new Vector2(30f, 0f);
        RigidBody body = target.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        target.AddComponent<CircleCollider>().Radius = 3f;
        world.Step();

        trigger.Activate();
        // The second call must not set off a second blast, which would double the push along X
        // from 75 to 150.
        trigger.Activate();
        world.StepSeconds(0.4);
        Assert.Equal(Vector2.Zero, body.Velocity);
        world.StepSeconds(0.2);
        // Within 50 units: the push of a body 20 units away, once.
        Vector2 expected = Vector2.Normalize(new Vector2(30f, 40f)) * (2500f / 20f);
        // Normalised, (30, 40) is (0.6, 0.8), and 2500 / 20 is 125, so the push is (75, 100); X is
        // compared after rounding to whole units.
        Assert.Equal(expected.X, body.Velocity.X, 0);
        Assert.True(charge.IsDestroyed);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_trait_zone_hurts_only_the_heads_its_list_picks(bool whiteList, bool hurts)
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        HelmetBehavior head = car.HelmetBehaviour!;
        float health = head.GetCurrentHealth();
        SceneObject zone = world.World.CreateObject("Zone");
        // Placed at the head's position after 0.3 seconds of simulation, so the zone covers the
        // head from the start.
        zone.Transform.Position = car.Helmet!.Position;
        BoxCollider area = zone.AddComponent<BoxCollider>();
        area.Size = new Vector2(30f, 30f);
        area.IsTrigger = true;
        ConditionalKillerZone killer = zone.AddComponent<ConditionalKillerZone>();
        killer._whiteList = whiteList;
        killer._traits = [Qv.Client.Content.CarTraits.Lightweight];
        world.Step(3);
        // Lost health and death both count as hurt. The same Lightweight list gives opposite
        // results: as a white list it picks this head, otherwise it spares it.
        Assert.Equal(hurts, head.GetCurrentHealth() < health || !car.alive);
    }

    [Fact]
    public void Resizing_a_car_again_to_its_size_moves_its_head_by_the_change_only()
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 0f));
        Vector2 start = car.Helmet!.Transform.Position;
        SizeChangeTrigger.EnlargeCar(car, 0.7f);
        Vector2 resized = car.Helmet.Transform.Position;
        Assert.NotEqual(start, resized);

        // No step runs in between, so only the call itself could move the head. Asking for 0.7
        // again is no change and must add no offset.
        SizeChangeTrigger.EnlargeCar(car, 0.7f);
        Assert.Equal(resized.X, car.Helmet.Transform.Position.X, 4);
        Assert.Equal(resized.Y, car.Helmet.Transform.Position.Y, 4);
    }
}
