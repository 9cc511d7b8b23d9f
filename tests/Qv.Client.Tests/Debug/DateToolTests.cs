/*
 * Checks that the date tool changes time through a player action that the server repeats. Each
 * test opens an OfflineSession, which holds the client's player model and the server's copy;
 * DebugDate shifts the client's clock, and Settle lets the server catch up before its copy is
 * read. Refused calls are checked by the time shift and the journal's operation index, both of
 * which must stay as they were.
 */
using Qv.Client.App;
using Qv.Client.Debug;
using Qv.Client.Tests.App;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Debug;

/// <summary>
/// The date tool in a developer's session on the offline server: it moves the model's clock through
/// the developer action (the server's copy moves alike), and the quests' day rolls over with it.
/// </summary>
[Collection(nameof(AloneTests))]
public sealed class DateToolTests
{
    [Fact]
    public void Setting_a_date_moves_both_models_to_its_midnight_and_the_daily_quests_roll_over()
    {
        using var session = new OfflineSession(developer: true);
        PlayerModel player = session.Users.PlayerModel!;
        Assert.True(player.IsDeveloper);
        // Quests come once the first battle is over and a few cars are owned.
        Assert.True(DeveloperTools.Run(new LogicEndTutorialAction(), out string ended), ended);
        foreach (LogicCarId car in SharedGameConfig.Current!.CarData.Keys.Take(4))
            DeveloperTools.Run(new LogicUnlockCarDebugAction(car));
        Assert.True(session.Host.StepUntil(() => player.Quests.DailyQuests is { Count: > 0 }, 600), "the first daily quests");
        session.Settle();
        // Noted before the clock moves, so the wait below can tell the next day's batch from this
        // one.
        MetaTime batch = player.Quests.DailyQuestLatestBatchTimestamp;
        DateTime today = player.CurrentTime.ToDateTime();
        DateTime tomorrow = today.Date.AddDays(1);

        Assert.True(DebugDate.SetDate(tomorrow.Year, tomorrow.Month, tomorrow.Day, out string outcome), outcome);
        // The tool's year, month and day mean midnight in UTC, whatever the machine's time zone;
        // SpecifyKind marks the value as UTC without converting it.
        MetaTime midnight = MetaTime.FromDateTime(DateTime.SpecifyKind(tomorrow, DateTimeKind.Utc));
        // The clock runs on after the shift, so up to a second past midnight is accepted but
        // nothing before it.
        Assert.InRange((player.CurrentTime - midnight).Milliseconds, 0, 1000);
        Assert.Equal(player.CurrentTime.ToDateTime(), GameManager.Instance?.Today ?? player.CurrentTime.ToDateTime());

        Assert.True(session.Host.StepUntil(() => player.Quests.DailyQuestLatestBatchTimestamp != batch, 600), "the next day's quests");
        Assert.Equal(tomorrow, player.Quests.DailyQuestLatestBatchTimestamp.ToDateTime().Date);
        session.Settle();
        // The shift is compared rather than the time, as the two clocks need not stand at the same
        // tick.
        Assert.Equal(player.DebugTimeShift, session.ServerModel.DebugTimeShift);

        // The same day again keeps the clock there, whatever shift was in force; a reset takes the shift away.
        Assert.True(DebugDate.SetDate(tomorrow.Year, tomorrow.Month, tomorrow.Day, out outcome), outcome);
        Assert.InRange((player.CurrentTime - midnight).Milliseconds, 0, 1000);
        Assert.True(DebugDate.ResetDate(out outcome), outcome);
        Assert.Equal(MetaDuration.Zero, player.DebugTimeShift);
        session.Settle();
        Assert.Equal(MetaDuration.Zero, session.ServerModel.DebugTimeShift);
    }

    /// <summary>
    /// The rows are a day past the end of February and of April, and months just outside 1 to 12.
    /// </summary>
    [Theory]
    [InlineData(2027, 2, 30)]
    [InlineData(2027, 13, 1)]
    [InlineData(2027, 0, 1)]
    [InlineData(2027, 4, 31)]
    public void A_day_that_does_not_exist_changes_nothing(int year, int month, int day)
    {
        using var session = new OfflineSession(developer: true);
        PlayerModel player = session.Users.PlayerModel!;
        // An action that reaches the journal raises this index, so an equal value afterwards means
        // that nothing was sent.
        int operations = session.Users.PlayerContext!.Journal.LastOperationIndex;

        Assert.False(DebugDate.SetDate(year, month, day, out string outcome));
        Assert.Contains("is no date", outcome, StringComparison.Ordinal);
        Assert.Equal(MetaDuration.Zero, player.DebugTimeShift);
        Assert.Equal(operations, session.Users.PlayerContext.Journal.LastOperationIndex);
    }

    [Fact]
    public void An_ordinary_player_s_date_tool_sends_nothing_and_the_clock_stays()
    {
        using var session = new OfflineSession();
        PlayerModel player = session.Users.PlayerModel!;
        Assert.False(player.IsDeveloper);
        int operations = session.Users.PlayerContext!.Journal.LastOperationIndex;

        // The date itself is valid, so the refusal comes from the action table and not from the
        // date check.
        Assert.False(DebugDate.SetDate(2030, 1, 1, out string outcome));
        Assert.Contains("RefusedByActionTable", outcome, StringComparison.Ordinal);
        Assert.Equal(MetaDuration.Zero, player.DebugTimeShift);
        Assert.Equal(operations, session.Users.PlayerContext.Journal.LastOperationIndex);
    }
}
