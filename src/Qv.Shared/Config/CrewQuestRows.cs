/*
 * Holds the rows for crew quests and crew member quests, plus one settings row for both. The two
 * quest classes have the same members under the same numbers, but their id types differ, so each
 * needs a library of its own. The settings row has no key; it stores whole hours and minutes as
 * ints and turns them into MetaDuration values on each read.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>A crew quest slot: its kind, templates and rewards.</summary>
[MetaSerializable]
public sealed partial class LogicGuildQuestInfo : IGameConfigData<LogicGuildQuestInfoId>
{
    [MetaMember(1)] public LogicGuildQuestInfoId? Id;
    [MetaMember(2)] public QuestType Type;
    [MetaMember(3)] public List<LogicQuestTemplateInfoId>? Templates;
    /// <summary>
    /// A list, where a battle pass quest has a single Reward. It is null when unset, unlike
    /// GachaBoxIds in the settings, which starts empty.
    /// </summary>
    [MetaMember(4)] public List<RewardId>? Rewards;
    [MetaMember(5)] public int Slot;
    [MetaMember(6)] public bool ProPass;

    public LogicGuildQuestInfoId ConfigKey => Id!;
}

/// <summary>A crew member quest slot: its kind, templates and rewards.</summary>
[MetaSerializable]
public sealed partial class LogicGuildMemberQuestInfo : IGameConfigData<LogicGuildMemberQuestInfoId>
{
    [MetaMember(1)] public LogicGuildMemberQuestInfoId? Id;
    [MetaMember(2)] public QuestType Type;
    [MetaMember(3)] public List<LogicQuestTemplateInfoId>? Templates;
    [MetaMember(4)] public List<RewardId>? Rewards;
    [MetaMember(5)] public int Slot;
    [MetaMember(6)] public bool ProPass;

    public LogicGuildMemberQuestInfoId ConfigKey => Id!;
}

/// <summary>Counts, intervals and boxes of crew quests and crew member quests.</summary>
[MetaSerializable]
public sealed partial class LogicGuildQuestSettings : GameConfigKeyValue<LogicGuildQuestSettings>
{
    [MetaMember(1)] public bool Enabled;
    [MetaMember(2)] public int GuildQuestCount;
    [MetaMember(3)] public int GuildQuestNormalCount;
    [MetaMember(4)] public int GenerationIntervalHours;
    [MetaMember(5)] public int InitialGenerationCooldownMinutes;
    [MetaMember(6)] public int MemberParticipationCooldownHours;
    [MetaMember(7)] public List<LogicGachaBoxId> GachaBoxIds = [];
    [MetaMember(8)] public bool GuildMemberQuestsEnabled;
    [MetaMember(9)] public int GuildMemberQuestNormalCount;
    [MetaMember(10)] public int GuildMemberQuestProPassCount;
    [MetaMember(11)] public int GuildMemberQuestExpirationHours;
    [MetaMember(12)] public int GuildMemberQuestMaximumDisplayCount;

    /// <summary>
    /// Computed on every read, so no stored duration has to be kept in step with
    /// GenerationIntervalHours; 24 gives one day and 0 a zero duration.
    /// </summary>
    public MetaDuration GenerationInterval => MetaDuration.FromHours(GenerationIntervalHours);
    /// <summary>
    /// Built from minutes, unlike its three neighbours: 90 gives an hour and a half, where
    /// FromHours would give 90 hours.
    /// </summary>
    public MetaDuration InitialGenerationCooldownDuration => MetaDuration.FromMinutes(InitialGenerationCooldownMinutes);
    public MetaDuration MemberParticipationCooldownDuration => MetaDuration.FromHours(MemberParticipationCooldownHours);
    public MetaDuration GuildMemberQuestExpirationDuration => MetaDuration.FromHours(GuildMemberQuestExpirationHours);
}
