using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Car;

// The stunt watch on its own: a free body stands in for the car's, and the test says what the tyres touch.
public sealed class CarStuntsTests
{
    const float Frame = 1f / 60f;

    static CarWorld World(bool online)
    {
        var world = new CarWorld(withFloor: false);
        world.AddManager<UserStateManager>();
        OnlineManager session = world.AddManager<OnlineManager>();
        session.Enabled = false;
        session.StateStatus = online ? OnlineStatus.Online : OnlineStatus.ConnectionLost;
        return world;
    }

    static RigidBody FreeBody(CarWorld world)
    {
        SceneObject o = world.World.CreateObject("Stand-in");
        RigidBody body = o.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        return body;
    }

    static List<QuestRecord> Records(CarStunts stunts) => Enumerable.Range(0, stunts.Count).Select(i => stunts[i]).ToList();

    public static TheoryData<int, bool, bool, bool> Drivers => new()
    {
        { 1, false, true, true },
        { 1, true, true, false },   // the computer's car
        { 2, false, true, false },  // player 2
        { 1, false, false, false }, // offline
    };

    // One and a half seconds on one tyre, then both down: a one-second wheelie, and a roll through
    // upside down: a backflip; only for player 1's own car online.
    [Theory]
    [MemberData(nameof(Drivers))]
    public void Wheelies_and_backflips_count_only_for_player_ones_car_online(int player, bool ai, bool online, bool counts)
    {
        using CarWorld world = World(online);
        CarBehavior car = world.SpawnCar(19, player, new Vector2(0f, 200f), ai: ai);
        RigidBody body = FreeBody(world);
        var stunts = new CarStunts(car);

        for (int i = 0; i < 90; i++)
            stunts.Watch(Frame, tyresOnGround: 1, groundAirRatio: 0f, body);
        stunts.Watch(Frame, tyresOnGround: 2, groundAirRatio: 0f, body);
        foreach (float angle in new[] { 90f, 170f, 190f, 270f })
        {
            body.Rotation = angle;
            stunts.Watch(Frame, tyresOnGround: 0, groundAirRatio: 1f, body);
        }

        QuestRecord[] expected = counts
            ? [new(QuestCondition.Wheelie, car, 1), new(QuestCondition.Backflip, car, 0)]
            : [];
        Assert.Equal(expected, Records(stunts));
    }

    // More than a second in the air counts its whole seconds at the landing; a short hop counts nothing.
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(1.9f, 0)]
    public void A_landing_counts_the_whole_seconds_in_the_air_beyond_one(float airborne, int counted)
    {
        using CarWorld world = World(online: false);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 200f));
        var stunts = new CarStunts(car);

        stunts.Started(10f);
        stunts.InAir();
        stunts.OnGround(10f + airborne);
        stunts.OnGround(10f + airborne + 3f);

        QuestRecord[] expected = counted > 0 ? [new(QuestCondition.StayInAir, car, counted)] : [];
        Assert.Equal(expected, Records(stunts));
    }

    // The records wait in the car until the match reads them after the frame, in the order they came;
    // a car with no match keeps none.
    [Fact]
    public void The_match_reads_a_cars_records_once_after_the_frame_and_a_car_without_a_match_keeps_none()
    {
        using CarWorld world = World(online: true);
        var read = new List<(QuestCondition, CarBehavior, int)>();
        world.Scene.QuestCounted = (condition, car, progress) => read.Add((condition, car, progress));
        CarBehavior blue = world.SpawnCar(19, 1, new Vector2(0f, 200f));
        SceneObject loose = TemplateLoader.Instantiate(CarTemplates.ForPlayer(world.Registry.GetCarContentInfo(19)!, world.Assets, 1)!, world.World, new Vector2(300f, 200f), 0f);
        CarBehavior alone = loose.GetComponent<CarBehavior>()!;
        alone.InitCar(1, 1, ai: false);

        CarBehavior.IncrementQuest(QuestCondition.HeadButt, blue, 0);
        CarBehavior.IncrementQuest(QuestCondition.HitHelmet, blue, 0);
        CarBehavior.IncrementQuest(QuestCondition.HeadButt, alone, 0);
        Assert.Equal(2, blue.Stunts.Count);
        Assert.Empty(read);

        world.Step();
        Assert.Equal([(QuestCondition.HeadButt, blue, 0), (QuestCondition.HitHelmet, blue, 0)], read);
        Assert.Equal(0, blue.Stunts.Count);
        Assert.Equal(0, alone.Stunts.Count);

        world.Step();
        Assert.Equal(2, read.Count);
    }
}
