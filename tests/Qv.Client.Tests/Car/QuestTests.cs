/*
 * Checks which stunts and hits a car reports toward quests, and for whom. NewWorld hooks the
 * scene's QuestCounted callback and stores what arrives in two lists; Online adds the managers and
 * marks the player as connected. The tests then drop, roll or touch down a car, or call
 * IncrementQuest directly, and step the world before reading the lists, because the match picks up
 * the cars' records during a step.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Car;

public sealed class QuestTests
{
    /// <summary>
    /// Filled together with _cars, so that entries at the same index belong to one report. The test
    /// class is created anew for each case, so both start empty.
    /// </summary>
    readonly List<(QuestCondition Condition, int Progress)> _reports = new();
    readonly List<CarBehavior> _cars = new();

    // The match tells what it read from its cars.
    CarWorld NewWorld(bool withFloor = true)
    {
        var world = new CarWorld(withFloor);
        world.Scene.QuestCounted = (condition, car, progress) =>
        {
            _reports.Add((condition, progress));
            _cars.Add(car);
        };
        return world;
    }

    /// <summary>
    /// Both managers are added before any car is spawned, and the status is set by hand.
    /// </summary>
    CarWorld Online(bool withFloor = true)
    {
        var world = NewWorld(withFloor);
        world.AddManager<UserStateManager>();
        Connected(world).StateStatus = OnlineStatus.Online;
        return world;
    }

    // The session manager stays switched off: the test says whether the player is online.
    static OnlineManager Connected(CarWorld world)
    {
        OnlineManager online = world.AddManager<OnlineManager>();
        online.Enabled = false;
        return online;
    }

    // Dropped from a height, the car lands after about 2.7 s or 1.75 s in the air.
    [Theory]
    [InlineData(560f, 2)]
    [InlineData(230f, 0)]
    public void Landing_after_two_whole_seconds_in_the_air_reports_the_time(float height, int reported)
    {
        using CarWorld world = Online();
        world.SpawnCar(19, 1, new Vector2(0f, height));
        world.StepSeconds(4);

        // Filtered to one condition, since a hard landing may report other things as well. The
        // progress is the air time cut to whole seconds: about 2.7 s gives 2, while 1.75 s stays
        // under two seconds and gives no report.
        var stays = _reports.Where(r => r.Condition == QuestCondition.StayInAir).ToList();
        if (reported == 0)
            Assert.Empty(stays);
        else
            Assert.Equal([(QuestCondition.StayInAir, reported)], stays);
    }

    [Fact]
    public void Riding_on_one_tyre_and_landing_on_both_reports_the_whole_seconds_of_the_wheelie()
    {
        using CarWorld world = Online(withFloor: false);
        // With no floor, no real contact disturbs the test; the touches come only from the calls
        // below.
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 0f));
        world.Step();
        IReadOnlyList<SceneObject> tyres = car.GetTyres();
        car.TyreTouchedGround(tyres[0]);
        world.StepSeconds(2.7);
        // While the car is still on one tyre nothing is reported. The second tyre ends the
        // wheelie, and its 2.7 s are reported as 2.
        Assert.Empty(_reports);

        car.TyreTouchedGround(tyres[1]);
        world.Step();
        Assert.Equal([(QuestCondition.Wheelie, 2)], _reports);
    }

    [Theory]
    [InlineData(Key.D)]
    [InlineData(Key.A)]
    public void Rolling_through_upside_down_once_reports_one_backflip(Key drive)
    {
        using CarWorld world = Online(withFloor: false);
        // High enough that the car turns over before it falls out of the world (200 below the origin).
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 1000f));
        world.StepSeconds(0.4);
        world.Keys.Press(drive);
        // Adds up the change in rotation frame by frame, with its sign, so one loop serves both
        // drive directions.
        float turned = 0f, last = car.Body!.Rotation;
        // Stops at 300 degrees, which is past upside down at 180 but well short of 540, where the
        // car would be upside down again and could earn a second backflip.
        for (int frame = 0; MathF.Abs(turned) < 300f; frame++)
        {
            // Ends the test with a message if the car never turns, where the loop would otherwise
            // run forever.
            Assert.True(frame < 600, "the car never turned over");
            world.Step();
            turned += car.Body.Rotation - last;
            last = car.Body.Rotation;
        }

        Assert.Equal([(QuestCondition.Backflip, 0)], _reports);
    }

    [Fact]
    public void Only_player_ones_human_car_counts_and_only_online()
    {
        using CarWorld world = NewWorld(withFloor: false);
        world.AddManager<UserStateManager>();
        OnlineManager online = Connected(world);
        CarBehavior blue = world.SpawnCar(19, 1, Vector2.Zero);
        CarBehavior red = world.SpawnCar(19, 2, new Vector2(100f, 0f));
        CarBehavior computer = world.SpawnCar(7, 1, new Vector2(-100f, 0f), ai: true);

        // Each of these three calls breaks one condition: blue reports before the player is
        // online, red is player 2, and the third car is player 1 but driven by the computer. One
        // step follows, so a record wrongly kept from any of them would show.
        CarBehavior.IncrementQuest(QuestCondition.HeadButt, blue, 0);
        online.StateStatus = OnlineStatus.Online;
        CarBehavior.IncrementQuest(QuestCondition.HeadButt, red, 0);
        CarBehavior.IncrementQuest(QuestCondition.HeadButt, computer, 0);
        world.Step();
        Assert.Empty(_reports);

        // The same call as the first one, now online, is counted. This shows that the silence
        // before came from the conditions and not from a missing callback.
        CarBehavior.IncrementQuest(QuestCondition.HeadButt, blue, 0);
        world.Step();
        Assert.Equal([(QuestCondition.HeadButt, 0)], _reports);
    }

    // The red car drops upside down so that its head lands on the blue driver's head.
    [Fact]
    public void Heads_that_butt_count_hit_and_head_butt_quests_for_player_ones_car_only()
    {
        using CarWorld world = Online();
        CarBehavior blue = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        world.SpawnCar(19, 2, new Vector2(0f, 80f), rotation: 180f);
        world.StepSeconds(1);

        // Checked with Contains because the heads may meet more than once and the fall may report
        // other quests too.
        Assert.Contains((QuestCondition.HeadButt, 0), _reports);
        Assert.Contains((QuestCondition.HitHelmet, 0), _reports);
        // Red is human, online and part of the same collision, so only its player number keeps it
        // out.
        Assert.All(_cars, car => Assert.Same(blue, car));
    }

    // A car dropped on its roof: the head meets the floor.
    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(false, 1, false)]
    [InlineData(true, 2, false)]
    public void A_hit_on_player_ones_head_online_marks_the_match_as_one_in_which_the_player_was_hurt(bool online, int player, bool marked)
    {
        using CarWorld world = NewWorld();
        world.AddManager<UserStateManager>();
        Connected(world).StateStatus = online ? OnlineStatus.Online : OnlineStatus.ConnectionLost;
        world.SpawnCar(19, player, new Vector2(0f, 30f), rotation: 180f);
        world.StepSeconds(2);

        // The hit itself is recorded in all three cases, offline and for player 2 too; only the
        // mark below depends on them.
        Assert.Single(world.Scene.Hits);
        Assert.Equal(marked, world.Scene.PlayerWasDamagedThisMatch);
    }
}
