/*
 * Calls MatchQuests.Report with chosen cars and modes, and reads the outcome from its return value
 * and from the quest lines UserStateManager logs. The ClassicWorld is there to have a
 * UserStateManager running; no match is loaded. MatchQuests gets the user state and the online
 * check as delegates, so a test can take either away.
 */
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Modes;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Match;

/// <summary>The play and win quests a match's end counts, reported on a session without a match.</summary>
public sealed class MatchQuestsTests
{
    static List<string> QuestReports(LogCapture log) => log.Infos.Where(line => line.Contains("#UserStateManager - Quest report", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// A drawn car of 7 is counted over the chosen 19; a drawn 0 means none, so the chosen 19
    /// counts. A loss reports the play alone.
    /// </summary>
    [Theory]
    [InlineData(true, 7, 19, 7, new[] { "PlayGame", "WinGame" })]
    [InlineData(false, 7, 19, 7, new[] { "PlayGame" })]
    [InlineData(true, 0, 19, 19, new[] { "PlayGame", "WinGame" })]
    public void The_battle_pass_counts_a_play_and_a_win_for_the_car_drawn_else_the_one_chosen(bool win, int drawn, int chosen, int counted, string[] conditions)
    {
        using var world = new ClassicWorld(seed: 3);
        var quests = new MatchQuests(() => UserStateManager.Instance, () => true);
        using var log = new LogCapture();

        Assert.True(quests.Report(win, LogicGameMode.Classic1P, drawn, chosen, battlePass: true, crew: false));
        List<string> reports = QuestReports(log);
        Assert.Equal(conditions.Length, reports.Count);
        string car = LogicCarId.FromContentNumber(counted).ToString();
        // The play is reported before the win, so the order of the lines is checked too.
        for (int i = 0; i < conditions.Length; i++)
            Assert.StartsWith($"#UserStateManager - Quest report {conditions[i]} for {car} in Classic1P, progress 0", reports[i]);
    }

    [Fact]
    public void Offline_without_a_player_or_for_the_crew_alone_nothing_reaches_the_battle_pass()
    {
        using var world = new ClassicWorld(seed: 4);
        using var log = new LogCapture();

        // The first two calls return false because nothing can be reported. The third returns
        // true, since the crew's count was asked for, yet leaves no battle pass line.
        Assert.False(new MatchQuests(() => UserStateManager.Instance, () => false).Report(true, LogicGameMode.KOTH, 7, 7, true, true));
        Assert.False(new MatchQuests(() => null, () => true).Report(true, LogicGameMode.KOTH, 7, 7, true, true));
        Assert.True(new MatchQuests(() => UserStateManager.Instance, () => true).Report(true, LogicGameMode.KOTH, 7, 7, battlePass: false, crew: true));
        Assert.Empty(QuestReports(log));
    }
}
