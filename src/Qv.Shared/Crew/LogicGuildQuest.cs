using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

using Qv.Shared.Collections;

/// <summary>A quest shared by the whole crew: one counter, levels, one reward per level for each member who takes part.</summary>
[MetaSerializable]
public sealed partial class LogicGuildQuest : LogicQuest
{
    /// <summary>The members taking part, in member order at generation, then joiners.</summary>
    [MetaMember(51)] public OrderedDictionary<EntityId, LogicGuildQuestMemberStatus?>? MemberStatuses;
    [MetaMember(52)] public bool IsPremium;

    public LogicGuildQuest()
    {
    }

    public LogicGuildQuest(LogicQuestConditionInfo? primary, LogicQuestConditionInfo? secondary, LogicGameMode gameMode, LogicRarity? rarity,
        LogicGameMode[]? restrictions, LogicQuestRequirementInfoId? requirementId, List<RewardId>? rewardIds, string index, bool premium,
        OrderedDictionary<EntityId, LogicGuildQuestMemberStatus?> statuses)
        : base(primary, secondary, gameMode, null, rarity, restrictions, requirementId, 0, rewardIds, index, QuestType.GuildQuest, false)
    {
        IsPremium = premium;
        MemberStatuses = statuses;
    }

    public override bool GetIsPremium => IsPremium;

    public int RewardCount => RewardIds?.Count ?? 0;

    /// <summary>Whether the member may claim its next level now.</summary>
    public bool CanClaim(EntityId playerId) =>
        MemberStatuses != null && MemberStatuses.TryGetValue(playerId, out LogicGuildQuestMemberStatus? status) && status != null
        && status.RewardsClaimed < Level && status.RewardsClaimed < RewardCount;
}

/// <summary>One member's part in a crew quest: what it contributed and how many levels it claimed.</summary>
[MetaSerializable]
public sealed partial class LogicGuildQuestMemberStatus
{
    [MetaMember(1)] public EntityId PlayerId;
    [MetaMember(2)] public int Contributions;
    [MetaMember(3)] public int RewardsClaimed;

    public LogicGuildQuestMemberStatus()
    {
    }

    public LogicGuildQuestMemberStatus(EntityId playerId)
    {
        PlayerId = playerId;
    }
}

/// <summary>A quest one member sends the crew: an option while unsent, then each receiver's own copy.</summary>
[MetaSerializable]
public sealed partial class LogicGuildMemberQuest : LogicQuest
{
    [MetaMember(50)] public EntityId PlayerId;
    [MetaMember(51)] public EntityId DonaterPlayerId;
    [MetaMember(52)] public MetaTime StartTime;
    [MetaMember(53)] public bool HasBeenStarted;

    /// <summary>
    /// Drawn from a pro-pass row: claiming it needs the premium pass. On the wire beside the other
    /// members so that every copy (client, server after a restart) refuses the same claims.
    /// </summary>
    [MetaMember(54)] public bool IsPremium;

    public LogicGuildMemberQuest()
    {
    }

    public LogicGuildMemberQuest(LogicQuestConditionInfo? primary, LogicQuestConditionInfo? secondary, LogicGameMode gameMode, LogicRarity? rarity,
        LogicGameMode[]? restrictions, LogicQuestRequirementInfoId? requirementId, List<RewardId>? rewardIds, string index, EntityId donater)
        : base(primary, secondary, gameMode, null, rarity, restrictions, requirementId, 0, rewardIds, index, QuestType.GuildMemberQuest, false)
    {
        DonaterPlayerId = donater;
    }

    public override bool GetIsPremium => IsPremium;
}

/// <summary>One member's member quests: those received, the options it may send, and its counters.</summary>
[MetaSerializable]
public sealed partial class LogicGuildMemberQuestState
{
    [MetaMember(1)] public EntityId PlayerId;
    [MetaMember(2)] public OrderedDictionary<LogicQuestId, LogicGuildMemberQuest?>? ReceivedQuests = new();
    [MetaMember(3)] public OrderedDictionary<LogicQuestId, LogicGuildMemberQuest?>? MemberQuestOptions = new();
    [MetaMember(4)] public int NumQuestsSent;
    [MetaMember(5)] public int NumDonatedQuestsCompleted;

    public LogicGuildMemberQuestState()
    {
    }

    public LogicGuildMemberQuestState(EntityId playerId)
    {
        PlayerId = playerId;
    }
}
