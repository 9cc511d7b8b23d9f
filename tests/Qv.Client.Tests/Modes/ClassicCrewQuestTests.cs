/*
 * Plays a won classic match as a crew member and checks that the server counts it once for the
 * play quest and once for the win quest. The steps depend on each other: the crew client must be
 * ready before a crew is created, and the crew needs its quests before the match starts. Each wait
 * steps the world until its condition holds.
 */
using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Modes;

/// <summary>A crew member's classic match moves the crew's play and win quests on the server.</summary>
public sealed class ClassicCrewQuestTests
{
    /// <summary>
    /// Adds up the completions of the quests with this condition. A crew without quests gives 0, so
    /// it can be polled early.
    /// </summary>
    static int Completions(GuildModel crew, QuestCondition condition) =>
        crew.Quests?.GuildQuests?.Values.Where(q => q!.PrimaryType == condition).Sum(q => q!.CurrentCompletions) ?? 0;

    [Fact]
    public void A_won_classic_match_moves_the_crews_win_and_play_quests_once_and_a_second_end_report_moves_nothing()
    {
        using var world = new ClassicWorld(seed: 7);
        UserStateManager users = UserStateManager.Require();
        // The short sleep in each step gives work on other threads real time to finish.
        Assert.True(world.StepUntil(() => { Thread.Sleep(1); return users.GuildClient?.Phase == CrewClientPhase.NoGuild; }, 5000), "no crew yet");
        Task<bool> created = users.GuildClient!.CreateCrew(new GuildCreationRequestParams { DisplayName = "经典模式车队", JoinType = GuildJoinType.Open });
        Assert.True(world.StepUntil(() => { Thread.Sleep(1); return created.IsCompleted && users.IsInActiveCrew; }, 5000), $"the crew: {created.Status} {users.GuildClient.Phase}");
        GuildModel crew = users.GuildClient.GuildContext!.CommittedModel;
        Assert.True(world.StepUntil(() => { Thread.Sleep(1); return crew.Quests?.GuildQuests?.Values.Any(q => q!.PrimaryType == QuestCondition.WinGame) == true; }, 5000), "crew quests");

        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        // Each round takes the drive to the computer's head a player takes.
        world.HitHeadEachRound(2, maxFrames: 60 * 10, ai: true, driveSeconds: 3f);
        // The model is fetched again on each poll, not taken from the variable read before the
        // match.
        Assert.True(world.StepUntil(() => { Thread.Sleep(1); return Completions(users.GuildClient.GuildContext!.CommittedModel, QuestCondition.WinGame) == 1; }, 5000),
            "the win reached the crew");
        crew = users.GuildClient.GuildContext!.CommittedModel;
        Assert.Equal(1, Completions(crew, QuestCondition.PlayGame));

        // The same match's end reported again is the client's to hold back: the crew's count stays.
        world.Scene.CheckPlayAndWinQuests(true, LogicGameMode.Classic1P, false, true);
        // Gives a wrongly sent second report time to arrive.
        world.Host.StepFrames(30);
        Assert.Equal(1, Completions(users.GuildClient.GuildContext!.CommittedModel, QuestCondition.WinGame));
    }
}
