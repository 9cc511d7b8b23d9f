/*
 * Checks single arena props in a small car world: each test builds its object in code, sets the
 * prop's fields, steps the world and reads the outcome from cars, bodies or renderers. Tests share
 * nothing, as each makes and disposes its own CarWorld. Order matters inside a test: fields are
 * set before the prop first runs, and a value to compare with is read before the event that
 * changes it. The last test covers arena templates, which are cleaned before they are built.
 */
using System.Numerics;
using Qv.Client.Arena.Props;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Arena;

public sealed class PropTests
{
    // A car standing still at x = 100, pulled back by 50 against a wall of (-200, 50): -200 - 50 x 100 / 200.
    [Fact]
    public void A_spike_wall_gives_every_body_of_the_car_its_velocity_pulled_back_to_the_arena()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(100f, 16f));
        world.Step(2);
        SpikeWallPush wall = world.World.CreateObject("Spikes").AddComponent<SpikeWallPush>();
        wall._force = new Vector2(-200f, 50f);
        wall._pullBackToArena = 50f;
        wall.Push(car, new Vector2(100f, 30f));
        Assert.All(car.AllRigids, body => Assert.Equal(new Vector2(-225f, 50f), body.Velocity));
    }

    [Fact]
    public void A_spike_wall_that_retracts_the_water_ignores_player_two_unless_enemies_may_retract()
    {
        using var world = new CarWorld();
        world.Settings.EnemiesTriggerRetract = false;
        CarBehavior car = world.SpawnCar(19, 2, new Vector2(0f, 16f));
        world.Step(2);
        SceneObject spikes = world.World.CreateObject("Spikes");
        // The 40 x 40 trigger is centred on the helmet, so a bounce count of zero comes from the
        // player check and not from a miss.
        spikes.Transform.Position = car.Helmet!.Position;
        BoxCollider area = spikes.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.Size = new Vector2(40f, 40f);
        SpikeWallPush wall = spikes.AddComponent<SpikeWallPush>();
        wall._retractSuddenDeathAfterHit = true;
        world.Step(3);
        Assert.Equal(0, wall.Bounces);
    }

    [Fact]
    public void An_led_board_lights_each_pattern_in_turn_and_starts_over()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject board = world.World.CreateObject("Board");
        var leds = new SpriteRenderer[4];
        for (int i = 0; i < 4; i++)
            leds[i] = world.World.CreateObject("Led" + i, board.Transform).AddComponent<SpriteRenderer>();
        LedLogic logic = board.AddComponent<LedLogic>();
        logic.Leds = leds;
        // Pattern numbers count from one: "2" lights leds[1], and "1,3,9" lights leds[0] and
        // leds[2], while 9 lies past the four leds and is passed over without an error.
        logic.Patterns = ["2", "1,3,9"];
        logic.rate = 0.5f;
        world.Step();
        Assert.Equal([false, true, false, false], leds.Select(l => l.Enabled));
        world.StepSeconds(0.5);
        Assert.Equal([true, false, true, false], leds.Select(l => l.Enabled));
        world.StepSeconds(0.5);
        Assert.Equal(0, logic.Current);
        Assert.Equal([false, true, false, false], leds.Select(l => l.Enabled));
    }

    [Fact]
    public void A_time_pickup_is_left_in_place_by_player_two_and_taken_once_by_player_one()
    {
        using var world = new CarWorld();
        SceneObject pickup = world.World.CreateObject("Time");
        pickup.Transform.Position = new Vector2(0f, 15f);
        BoxCollider area = pickup.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.Size = new Vector2(30f, 30f);
        AddTime time = pickup.AddComponent<AddTime>();
        float end = world.Scene.MissionEndTime;
        CarBehavior red = world.SpawnCar(19, 2, new Vector2(0f, 16f));
        world.Step(5);
        Assert.False(pickup.IsDestroyed);
        // The first car has to go before player one's is spawned on the same spot, or the two
        // would collide there.
        red.Object.Destroy();
        world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.Step(5);
        Assert.True(time.Collected);
        Assert.True(pickup.IsDestroyed);
        // Stepping alone does not move the end time, so exactly 2 s more than the value read at
        // the start also shows that the pickup paid out once.
        Assert.Equal(end + 2f, world.Scene.MissionEndTime);
    }

    [Fact]
    public void A_shark_head_without_the_shake_stops_rising_and_sinks()
    {
        using var world = new CarWorld(withFloor: false);
        RigidBody head = world.AddLooseBox("Shark", Vector2.Zero, gravity: 1f);
        SharkHeadMovement shark = head.Object.AddComponent<SharkHeadMovement>();
        shark.shakeBeforeFall = false;
        shark.riseTime = 1f;
        shark.riseForce = 10000f;
        world.StepSeconds(0.4);
        Assert.True(head.Velocity.Y > 0f);
        // The first check falls inside the 1 s rise; this one, 3 s in, falls well after it, when
        // gravity has turned the still dynamic body downwards.
        world.StepSeconds(2.6);
        Assert.False(shark.isRising);
        Assert.Equal(BodyType.Dynamic, head.Type);
        Assert.True(head.Velocity.Y < 0f);
    }

    [Fact]
    public void A_template_component_of_no_known_type_is_left_out_once_and_the_rest_builds()
    {
        ObjectTemplate template = TemplateLoader.Parse("""
            { "name": "Odd", "components": [ { "type": "NoSuchSetPiece" }, { "type": "BoxCollider" } ],
              "children": [ { "name": "Child", "components": [ { "type": "AlsoMissing", "x": 1 } ] } ] }
            """, "test");
        // One component goes from the root and one from its child, so the count covers nested
        // objects. The template itself is changed, which is why the second call returns 0.
        Assert.Equal(2, ArenaTemplateCheck.Clean(template, "test"));
        Assert.Equal(0, ArenaTemplateCheck.Clean(template, "test"));
        using var world = new CarWorld(withFloor: false);
        SceneObject built = TemplateLoader.Instantiate(template, world.World);
        Assert.NotNull(built.GetComponent<BoxCollider>());
    }
}
