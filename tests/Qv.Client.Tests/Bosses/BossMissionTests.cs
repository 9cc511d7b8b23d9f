/*
 * Exercises the mission's event clock and its end-condition counters with no boss or car in play.
 * The tests add a MissionManager to a floorless CarWorld, and those that need a mission hand it
 * over through SetUp before they touch the clock or counters. Conditions and missions are kept in
 * locals, because the manager changes those same objects and the asserts read the result from
 * them.
 */
using Qv.Client.App.Missions;
using Qv.Client.Tests.Car;

namespace Qv.Client.Tests.Bosses;

// The part of the mission road a boss fight stands on: its countdown and its end conditions.
public sealed class BossMissionTests
{
    /// <summary>
    /// 1500 is cut to 999 and -4 is raised to 0; 60 already lies in range and must come back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(1500f, 999f)]
    [InlineData(-4f, 0f)]
    [InlineData(60f, 60f)]
    public void The_event_time_is_kept_within_0_and_999_s(float asked, float kept)
    {
        using var world = new CarWorld(withFloor: false);
        MissionManager missions = world.AddManager<MissionManager>();
        missions.SetEventTime(asked);
        Assert.Equal(kept, missions.EventTime);
    }

    [Fact]
    public void The_countdown_runs_only_while_switched_on_and_a_reset_puts_it_back()
    {
        using var world = new CarWorld(withFloor: false);
        MissionManager missions = world.AddManager<MissionManager>();
        missions.SetUp(new RuntimeMission());
        missions.SetEventTime(10f);
        // The timer has not been switched on, so this second must cost nothing.
        world.StepSeconds(1);
        Assert.Equal(10f, missions.EventTime);
        missions.ToggleEventTimer(true);
        world.StepSeconds(2);
        // 10 s less the 2 s stepped leaves 8; the tolerance allows for time being taken off in
        // frame steps.
        Assert.Equal(8f, missions.EventTime, 0.05f);
        missions.Reset();
        Assert.Equal((10f, false), (missions.EventTime, missions.IsEventRunning));
    }

    [Fact]
    public void A_met_win_condition_completes_the_mission_until_a_loss_condition_is_met()
    {
        using var world = new CarWorld(withFloor: false);
        MissionManager missions = world.AddManager<MissionManager>();
        var kill = new EndCondition { type = EndConditionType.KillBoss, amountRequired = 1 };
        // The victoryCondition flag alone makes this a loss; kill leaves it at its default and
        // counts towards the win.
        var lose = new EndCondition { type = EndConditionType.LoseRounds, amountRequired = 1, victoryCondition = false };
        missions.SetUp(new RuntimeMission { EndConditions = [kill, lose] });
        Assert.False(missions.IsCurrentlyComplete());
        missions.IncreaseConditionTypeBy(EndConditionType.KillBoss, 1);
        Assert.True(missions.IsCurrentlyComplete());
        // The kill counter still stands at 1 of 1 here, so the met loss has to outweigh a met win.
        missions.IncreaseConditionTypeBy(EndConditionType.LoseRounds, 1);
        Assert.True(missions.HasFailed());
        Assert.False(missions.IsCurrentlyComplete());
    }

    [Fact]
    public void Raising_every_loss_condition_with_reset_on_fail_puts_every_counter_back_and_turns_minions_off()
    {
        using var world = new CarWorld(withFloor: false);
        MissionManager missions = world.AddManager<MissionManager>();
        // Starting at 1 rather than 0 makes a later reset of this win counter visible.
        var kill = new EndCondition { type = EndConditionType.KillBoss, amountRequired = 2, amountComplete = 1 };
        var lose = new EndCondition { type = EndConditionType.LoseRounds, amountRequired = 3, victoryCondition = false };
        var mission = new RuntimeMission { EndConditions = [kill, lose], ResetOnFail = true, UseAlternativeCarPool = true, UseCustomSpawnInterval = true };
        missions.SetUp(mission);

        // Only the loss counter moves, 0 + 2 = 2, which is still short of 3, so nothing is reset
        // yet.
        missions.IncreaseConditionTypeBy(EndConditionType.AllLossConditions, 2);
        Assert.Equal((1, 2), (kill.amountComplete, lose.amountComplete));
        // 2 + 5 passes the required 3, so the mission fails and ResetOnFail clears the win counter
        // along with the loss counter.
        missions.IncreaseConditionTypeBy(EndConditionType.AllLossConditions, 5);
        Assert.Equal((0, 0), (kill.amountComplete, lose.amountComplete));
        Assert.False(mission.UseAlternativeCarPool || mission.UseCustomSpawnInterval);
    }

    [Fact]
    public void Without_a_mission_the_counters_do_nothing_and_nothing_is_complete()
    {
        using var world = new CarWorld(withFloor: false);
        MissionManager missions = world.AddManager<MissionManager>();
        missions.SetUp(null);
        missions.IncreaseConditionTypeBy(EndConditionType.KillBoss, 1);
        Assert.Null(missions.Mission);
        Assert.False(missions.IsCurrentlyComplete());
        Assert.False(missions.HasFailed());
    }
}
