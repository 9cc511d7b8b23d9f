using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Crew;

// The finalizing crew actions of a member quest's start and claim share one lookup and one locked change:
// a dry run or a quest the member no longer holds must leave the crew as it was.
public sealed class MemberQuestCrewActionTests
{
    private static readonly LogicQuestId Held = LogicQuestId.FromString("held")!;

    public static TheoryData<string, Func<LogicQuestId, GuildServerAction>> Actions => new()
    {
        { "start", id => new CrewMemberQuestStart.FinalizingGuildAction { QuestId = id } },
        { "claim", id => new CrewMemberQuestClaimReward.FinalizingGuildAction { QuestId = id } },
    };

    private static (GuildModel Crew, LogicGuildMemberQuest Quest) CrewWithReceivedQuest()
    {
        GuildModel crew = CrewQuestFixture.Crew(CrewQuestFixture.Config(), 2);
        var quest = new LogicGuildMemberQuest { Id = Held, PlayerId = CrewFixture.Player(2) };
        crew.Quests!.TryGetMemberState(CrewFixture.Player(2))!.ReceivedQuests!.Add(Held, quest);
        return (crew, quest);
    }

    private static GuildServerAction By(GuildServerAction action, int member)
    {
        action.InvokingPlayerId = CrewFixture.Player(member);
        return action;
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_dry_run_or_a_quest_the_member_does_not_hold_changes_nothing(string step, Func<LogicQuestId, GuildServerAction> make)
    {
        (GuildModel crew, LogicGuildMemberQuest quest) = CrewWithReceivedQuest();
        LogicGuildMemberQuestState state = crew.Quests!.TryGetMemberState(CrewFixture.Player(2))!;

        Assert.Equal(MetaActionResult.Success, By(make(Held), 2).Execute(crew, commit: false));
        Assert.Equal(ActionResult.QuestsNotFound, By(make(LogicQuestId.FromString("other")!), 2).Execute(crew, commit: true));
        // Member 1 never received it: the quest of member 2 is not theirs to change.
        Assert.Equal(ActionResult.QuestsNotFound, By(make(Held), 1).Execute(crew, commit: true));

        Assert.True((quest.HasBeenStarted, quest.HasBeenClaimed, state.ReceivedQuests!.ContainsKey(Held)) == (false, false, true), step);
    }

    [Fact]
    public void A_committed_start_then_claim_mark_the_quest_and_the_claim_removes_it()
    {
        (GuildModel crew, LogicGuildMemberQuest quest) = CrewWithReceivedQuest();
        LogicGuildMemberQuestState state = crew.Quests!.TryGetMemberState(CrewFixture.Player(2))!;

        Assert.Equal(MetaActionResult.Success, By(new CrewMemberQuestStart.FinalizingGuildAction { QuestId = Held }, 2).Execute(crew, commit: true));
        Assert.Equal((true, crew.CurrentTime), (quest.HasBeenStarted, quest.StartTime));
        Assert.Equal(MetaActionResult.Success, By(new CrewMemberQuestClaimReward.FinalizingGuildAction { QuestId = Held }, 2).Execute(crew, commit: true));
        Assert.True(quest.HasBeenClaimed);
        Assert.False(state.ReceivedQuests!.ContainsKey(Held));
        // A second claim finalized on the same state finds the quest gone.
        Assert.Equal(ActionResult.QuestsNotFound, By(new CrewMemberQuestClaimReward.FinalizingGuildAction { QuestId = Held }, 2).Execute(crew, commit: true));
    }
}
