/*
 * Drives SuddenDeathCountdown directly, with a callback that records or ignores its ticks and at
 * most a bare arena as its source of sudden-death kinds. Advance takes time off Timer, reports
 * second crossings through the callback and returns the kinds that start in that step. SetDefault,
 * Reset and Retract rewrite Timer under different rules, so those tests preset a telling value and
 * compare what is left.
 */
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Content;
using Qv.Client.Match.SuddenDeath;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match.SuddenDeath;

using Arena = Qv.Client.Arena.Arena;

/// <summary>The countdown to sudden death on its own: an arena on an empty world, no match around it.</summary>
public sealed class SuddenDeathCountdownTests
{
    /// <summary>
    /// Builds an arena that has kinds listed but no running sudden deaths, which is enough for
    /// Advance and Retract to decide by.
    /// </summary>
    static Arena BareArena(HeadlessHost host, params SuddenDeathType[] kinds)
    {
        Arena arena = host.World.CreateObject("Arena").AddComponent<Arena>();
        arena.suddenDeathTypes = kinds;
        return arena;
    }

    [Fact]
    public void It_ticks_once_for_each_whole_second_crossed_also_below_zero_and_is_active_from_zero()
    {
        var ticks = new List<int>();
        // Ticks follow the rounded-down timer: 2.5 to 2.2 stays on 2 and is silent, 1.9 ticks 1,
        // and 0.9 ticks 0 while the countdown is still inactive. Two more seconds lead to -1.1,
        // which rounds down to -2, so -1 is skipped.
        var countdown = new SuddenDeathCountdown(ticks.Add) { Timer = 2.5f };

        Assert.Empty(countdown.Advance(0.3f, null));
        Assert.Empty(ticks);
        countdown.Advance(0.3f, null);
        countdown.Advance(1f, null);
        Assert.Equal([1, 0], ticks);
        Assert.False(countdown.Activated);

        // One long frame crosses two seconds: one tick with where it landed.
        countdown.Advance(2f, null);
        Assert.Equal([1, 0, -2], ticks);
        Assert.True(countdown.Activated);
    }

    [Fact]
    public void The_arena_starts_its_kinds_when_the_countdown_reaches_them()
    {
        using var host = new HeadlessHost();
        Arena arena = BareArena(host, SuddenDeathType.Water);
        // The first step leaves 0.1 s and starts nothing; the second passes zero, and that same
        // call returns the arena's kinds.
        var countdown = new SuddenDeathCountdown(_ => { }) { Timer = 0.5f };

        Assert.Empty(countdown.Advance(0.4f, arena));
        Assert.Equal([SuddenDeathType.Water], countdown.Advance(0.2f, arena));
        Assert.True(countdown.Activated);
    }

    [Theory]
    [InlineData(7f, true, false, 7f)]     // the match's rule first
    [InlineData(0f, true, false, 12f)]    // then the arena's own time
    [InlineData(0f, false, false, 30f)]   // then the game-wide time
    [InlineData(7f, true, true, 99f)]     // a mission's time is kept
    public void The_start_is_the_rule_then_the_arena_then_the_game_wide_time_unless_a_mission_set_it(
        float rule, bool arenaOverrides, bool missionChanged, float expected)
    {
        using var host = new HeadlessHost();
        Arena arena = BareArena(host, SuddenDeathType.Water);
        arena.overrideSuddenDeathTime = arenaOverrides;
        arena.suddenDeathTime = 12f;
        // The timer begins at 99, a value none of the three sources gives, so a 99 afterwards
        // means SetDefault left it alone. A rule of 0 counts as no rule and falls through to the
        // arena's 12 or the game-wide 30.
        var countdown = new SuddenDeathCountdown(_ => { }) { Timer = 99f, MissionChangedTime = missionChanged };

        countdown.SetDefault(rule, arena, 30f);

        Assert.Equal(expected, countdown.Timer);
    }

    [Fact]
    public void A_reset_forgets_the_missions_time_and_the_run_out_countdown()
    {
        var countdown = new SuddenDeathCountdown(_ => { }) { Timer = -3f, Activated = true, MissionChangedTime = true };

        // With a rule of 0 and no arena the game-wide 30 is left, and it applies although a
        // mission had set the time, because Reset clears that flag too.
        countdown.Reset(0f, null, 30f);

        Assert.Equal(30f, countdown.Timer);
        Assert.False(countdown.Activated);
        Assert.False(countdown.MissionChangedTime);
    }

    [Theory]
    [InlineData(true, SuddenDeathCountdown.AfterRetract)]
    [InlineData(false, -2f)]
    public void A_retract_restarts_the_countdown_short_only_in_an_arena_with_water(bool water, float expected)
    {
        using var host = new HeadlessHost();
        // Water stands second in the list, so the short restart has to come from looking through
        // the kinds and not from the first one alone.
        Arena arena = water ? BareArena(host, SuddenDeathType.Spikes, SuddenDeathType.Water) : BareArena(host, SuddenDeathType.Spikes);
        var countdown = new SuddenDeathCountdown(_ => { }) { Timer = -2f };

        countdown.Retract(arena, Array.Empty<SagaSuddenDeath>());

        Assert.Equal(expected, countdown.Timer);
    }
}
