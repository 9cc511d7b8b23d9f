/*
 * Feeds events straight into the counters, without a world or scene, and reads them back as report
 * text. Each counter appears twice, as a run total and as a last-stage value, so the order of
 * events around the stage reset decides the expected pairs.
 */
using Qv.Client.Modes.TimeAttack;

namespace Qv.Client.Tests.TimeAttack;

/// <summary>The run's end-report counters, driven alone.</summary>
public sealed class TimeAttackRunStatsTests
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so this also proves that the 16 keys are distinct.
    /// </summary>
    static Dictionary<string, string> Report(TimeAttackRunStats stats)
    {
        var list = new List<KeyValuePair<string, string>>();
        stats.AddCounters(list);
        Assert.Equal(16, list.Count);
        return list.ToDictionary(p => p.Key, p => p.Value);
    }

    [Fact]
    public void A_new_stage_clears_only_the_stages_counters_and_a_new_run_clears_both()
    {
        var stats = new TimeAttackRunStats();
        stats.CountMinionSpawned();
        stats.CountMinionKilled();
        stats.CountBossSpawned();
        stats.AddPlayTime(2f, streak: false);
        stats.AddPlayTime(0.5f, streak: true);
        stats.CountStreak();
        // Events before this reset survive only in the run totals: one minion kill on each side of
        // it gives 2 for the run and 1 for the stage.
        stats.ResetLastStage();
        stats.CountMinionKilled();
        stats.CountStreakKill();
        stats.CountFuelCan();
        stats.CountBossKilled();

        Dictionary<string, string> report = Report(stats);
        Assert.Equal(("2", "1"), (report["minions_killed"], report["minions_killed_last_stage"]));
        Assert.Equal(("1", "0"), (report["minions_spawned"], report["minions_spawned_last_stage"]));
        Assert.Equal(("1", "0"), (report["bosses_spawned"], report["bosses_spawned_last_stage"]));
        Assert.Equal(("1", "1"), (report["bosses_killed"], report["bosses_killed_last_stage"]));
        Assert.Equal(("1", "0"), (report["streak_modes"], report["streak_modes_last_stage"]));
        Assert.Equal(("1", "1"), (report["streak_mode_kills"], report["streak_mode_kills_last_stage"]));
        Assert.Equal(("0.5", "0"), (report["streak_mode_duration"], report["streak_mode_duration_last_stage"]));
        Assert.Equal(("1", "1"), (report["fuel_collected"], report["fuel_collected_last_stage"]));
        // Only streak time counts as streak duration; all play time is run time, and a streak's end stamps it.
        Assert.Equal(2.5f, stats.RunTime);
        Assert.Equal(2.5f, stats.FirstStreakTime);

        stats.Reset();
        Assert.All(Report(stats).Values, v => Assert.Equal("0", v));
        // These are read from the object because the report's 16 keys, all checked above, include
        // neither time.
        Assert.Equal((0f, 0f, 0), (stats.RunTime, stats.FirstStreakTime, stats.Streaks));
    }
}
