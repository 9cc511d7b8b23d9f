/*
 * Checks which battle event counts as running or next, which moment its countdown aims at, and
 * which theme the menu takes from it. The first two tests build events by hand on a scale of days
 * from a fixed UTC date and call the selection and timer methods directly. The last loads the menu
 * scene in a game world and compares the settings with the manager's active event.
 */
using Qv.Client.Modes.Battle;
using Qv.Shared.Config;
using Qv.Shared.Values;
using Qv.Client.Content;

namespace Qv.Client.Tests.Modes.Battle;

public sealed class BattleEventTests
{
    static readonly MetaTime Day0 = MetaTime.FromDateTime(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// A day is 86,400,000 ms, so Days(2.5) lies 216,000,000 ms after Day0. The cast drops
    /// fractions of a millisecond.
    /// </summary>
    static MetaTime Days(double days) => Day0 + MetaDuration.FromMilliseconds((long)(days * 86_400_000));

    static LogicBattleEventInfo Event(string id, double start, double end, double refreshDays = 0) => new()
    {
        Id = LogicBattleEventId.FromString(id),
        StartTime = Days(start),
        EndTime = Days(end),
        RefreshDuration = MetaDuration.FromMilliseconds((long)(refreshDays * 86_400_000)),
    };

    public static TheoryData<string, double, double> ClosestTimes() => new()
    {
        // Daily rotation started 2.5 days ago: the next rotation is half a day away.
        { "rotating, next later", 2.5, 3.0 },
        // The event ends before its next rotation.
        { "rotating, ends first", 9.7, 9.8 },
        // Without rotation: the end, then the next event's start.
        { "plain, before the end", 1.0, 5.0 },
        { "plain, between end and next start", 5.5, 6.0 },
        { "plain, after both", 6.5, 12.0 },
    };

    [Theory]
    [MemberData(nameof(ClosestTimes))]
    public void The_countdown_aims_at_the_closest_change(string caseName, double now, double expected)
    {
        LogicBattleEventInfo active, next;
        // The name's prefix picks the events, so a new row for rotation must begin with
        // "rotating". At day 9.7 the next rotation would fall on day 10, after the end at 9.8, so
        // the end is expected.
        if (caseName.StartsWith("rotating", StringComparison.Ordinal))
        {
            active = Event("e1", 0, 9.8, refreshDays: 1);
            next = Event("e2", 20, 30);
        }
        else
        {
            active = Event("e1", 0, 5);
            next = Event("e2", 6, 12);
        }
        Assert.Equal(Days(expected), BattleArenaEventTimer.GetClosestTimeLimit(active, next, Days(now)));
    }

    [Fact]
    public void The_running_event_that_started_last_is_active_and_the_first_listed_wins_a_tie()
    {
        // On day 3 three of these run; newer and twin both started on day 2, and newer is listed
        // first. On day 15 those three have ended and later has not begun.
        LogicBattleEventInfo old = Event("old", 0, 10), newer = Event("newer", 2, 10), twin = Event("twin", 2, 10), later = Event("later", 20, 30);
        LogicBattleEventInfo[] events = [old, newer, twin, later];
        Assert.Same(newer, BattleEventManager.ActiveBattleEvent(events, Days(3)));
        Assert.Same(later, BattleEventManager.NextBattleEvent(events, Days(3)));
        Assert.Null(BattleEventManager.ActiveBattleEvent(events, Days(15)));
    }

    [Fact]
    public void The_menu_sets_the_next_battles_theme_from_the_shipped_event()
    {
        using var game = new ClassicWorld();
        game.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        game.Host.StepFrames(3);
        BattleEventManager manager = BattleEventManager.Require();
        LogicBattleEventInfo active = manager.ActiveEvent!;
        int index = active.GetThemeIndex(game.Player);
        Assert.InRange(index, 0, active.BattleThemes.Count - 1);
        Assert.Equal(active.Id, game.Settings.BattleEventId);
        BattleThemeInfoWrapper theme = game.Settings.baThemeInfo!;
        Assert.Equal(active.BattleThemes[index], theme.Id);
        Assert.Equal([theme], manager.GetAllBattleThemes());
        Assert.NotEmpty(theme.Arenas);
        Assert.All(theme.Arenas, arena => Assert.True(arena > 0));
    }
}
