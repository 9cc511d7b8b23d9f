namespace Qv.Shared.Crew;

/// <summary>
/// Type codes of the crew actions, one per class wherever it travels. The player-side actions of
/// the crew transactions keep their codes in <see cref="Actions.ActionCodes"/>.
/// </summary>
public static class CrewActionCodes
{
    public const int CrewClaimRewardFinalizingGuildAction = 2212;
    public const int GuildCheckAndIncrementQuestConditionsAction = 2214;
    public const int CrewQuestClaimRewardFinalizingGuildAction = 2217;
    public const int CrewMemberContributeTokens = 2219;
    public const int ChooseAndSendCrewMemberQuestFinalizingGuildAction = 2222;
    public const int CrewMemberQuestClaimRewardFinalizingGuildAction = 2226;
    public const int CrewMemberQuestClaimDonaterRewardFinalizingGuildAction = 2230;
    public const int CrewMemberQuestStartFinalizingGuildAction = 2234;
    public const int CrewCreateFeedMessage = 2236;
    public const int GuildDataUpdate = 2237;
}
