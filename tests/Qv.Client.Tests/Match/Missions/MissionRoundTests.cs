/*
 * Covers how a mission shapes a round: MissionRound copies the mission's mode, cars, helmets,
 * gravity and time limit into the match, sets sudden death, and ends the round when time is up.
 * Each test builds a floorless CarWorld, hands its scene to a MissionRound and calls one of
 * ApplySettings, SetUp or TimeUp directly. Results are read from the match settings, the physics
 * simulation, the round's clock and the scene. Time never has to pass, because TimeUp is called by
 * the test itself.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Match;
using Qv.Client.Match.Missions;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;

namespace Qv.Client.Tests.Match.Missions;

/// <summary>A mission's round set-up on a bare scene: no rounds run, only what the mission asks for.</summary>
public sealed class MissionRoundTests
{
    [Fact]
    public void A_mission_summoned_in_order_starts_with_the_first_car_and_helmet_its_mode_gravity_and_clock()
    {
        using var world = new CarWorld(withFloor: false);
        var ticks = new List<int>();
        var round = new MissionRound(world.Scene, ticks.Add);
        // P2PoolIndex is 2 on purpose. Summoning in order must start from the front of each pool,
        // giving car 7 and helmet 11; using the index as it stands would give car 9 and run past
        // the two helmets.
        var mission = new RuntimeMission
        {
            GameMode = GameMode.Battle,
            SummonP2CarsAndHelmetsInOrder = true,
            CarPoolP1 = [5],
            CarPoolP2 = [7, 8, 9],
            HelmetPoolP1 = [3],
            HelmetPoolP2 = [11, 12],
            P2PoolIndex = 2,
            WinByTime = true,
            WinTime = 45f,
            Gravity = -20f,
        };

        Assert.True(round.ApplySettings(mission, world.Settings));

        Assert.Equal(GameMode.Battle, world.Settings.gameMode);
        Assert.Equal([5], world.Settings.GetP1Cars());
        Assert.Equal([7], world.Settings.GetP2Cars());
        Assert.Equal((3, 11), (world.Settings.p1Helmet, world.Settings.p2Helmet));
        Assert.Equal(new Vector2(0f, -20f), PhysicsSystem.Of(world.World).Simulation.Gravity);
        Assert.True(round.Clock.Enabled);
        Assert.Equal(45f, round.Clock.EndTime);
        // Starting the clock announces the full length at once, before any time has advanced.
        Assert.Equal([45], ticks);
    }

    [Fact]
    public void Without_a_mission_or_match_settings_nothing_changes()
    {
        using var world = new CarWorld(withFloor: false);
        var round = new MissionRound(world.Scene, _ => { });
        world.Settings.gameMode = GameMode.Classic;

        // Either argument missing makes ApplySettings return false. The second call carries a
        // Battle mission, so the mode staying Classic shows that nothing was written before the
        // refusal.
        Assert.False(round.ApplySettings(null, world.Settings));
        Assert.False(round.ApplySettings(new RuntimeMission { GameMode = GameMode.Battle }, null));
        Assert.Equal(GameMode.Classic, world.Settings.gameMode);
    }

    [Theory]
    [InlineData(true, 12f, true)]
    [InlineData(false, 30f, false)]
    public void A_missions_own_sudden_death_time_holds_over_the_defaults(bool overrides, float expected, bool held)
    {
        using var world = new CarWorld(withFloor: false);
        BaseScene scene = world.Scene;
        var round = new MissionRound(scene, _ => { });
        // Cleared first so that a true value afterwards can only come from SetUp.
        scene.SuddenDeathClock.MissionChangedTime = false;

        round.SetUp(new RuntimeMission { OverrideSuddenDeathTime = overrides, SuddenDeathTime = 12f });

        // The mission holds 12 seconds in both rows; without the override flag that number is
        // ignored and the timer reads 30.
        Assert.Equal(expected, scene.SuddenDeathClock.Timer);
        Assert.Equal(held, scene.SuddenDeathClock.MissionChangedTime);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void When_the_clock_runs_out_the_side_the_mission_names_scores_and_the_round_ends_once(int winner)
    {
        using var world = new CarWorld(withFloor: false);
        BaseScene scene = world.Scene;
        scene.Initialize();
        var round = new MissionRound(scene, _ => { });
        var scored = new List<(int, int, bool)>();
        // PlayerScored is static and outlives this world, so the handler is kept in a variable and
        // removed in the finally block; otherwise it would keep receiving scores from later tests.
        BaseScene.PlayerScoredEventHandler listener = (player, score, won) => scored.Add((player, score, won));
        BaseScene.PlayerScored += listener;
        try
        {
            var mission = new RuntimeMission { PlayerToWinByTime = winner };
            round.TimeUp(mission);
            // The repeated call must add no second score, which the single recorded entry
            // confirms.
            round.TimeUp(mission);
        }
        finally
        {
            BaseScene.PlayerScored -= listener;
        }

        // The named side wins the round with its score still 0, since running out the clock awards
        // the win without a hit.
        Assert.Equal([(winner, 0, true)], scored);
        Assert.True(scene.roundOver);
        Assert.True(scene.GameOver);
    }
}
