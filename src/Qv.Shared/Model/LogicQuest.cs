using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>What a quest counts and how it is restricted: conditions, mode, car, rarity and count.</summary>
[MetaSerializable]
public sealed partial class QuestConditionParameters
{
    [MetaMember(1)] public LogicQuestConditionInfo? PrimaryCondition;

    /// <summary>Every generated quest has one; the configuration build refuses templates without.</summary>
    [MetaMember(2)] public LogicQuestConditionInfo? SecondaryCondition;

    /// <summary>The one mode the quest is tied to, or <see cref="LogicGameMode.None"/>.</summary>
    [MetaMember(3)] public LogicGameMode GameMode = LogicGameMode.None;

    [MetaMember(4)] public LogicCarId? CarId;

    /// <summary>The count asked for when no requirement row applies.</summary>
    [MetaMember(5)] public int CompletionsRequired;

    [MetaMember(6)] public LogicRarity? Rarity;

    /// <summary>Modes in which the quest counts; empty means any.</summary>
    [MetaMember(7)] public LogicGameMode[] GameModeRestrictions = [];

    [MetaMember(8)] public LogicQuestRequirementInfoId? RequirementId;

    public QuestConditionParameters Copy() => new()
    {
        PrimaryCondition = PrimaryCondition,
        SecondaryCondition = SecondaryCondition,
        GameMode = GameMode,
        CarId = CarId,
        CompletionsRequired = CompletionsRequired,
        Rarity = Rarity,
        GameModeRestrictions = (LogicGameMode[])GameModeRestrictions.Clone(),
        RequirementId = RequirementId,
    };
}

/// <summary>
/// One generated goal: a primary condition counted under a secondary restriction a number of times
/// for a reward. The battle-pass and crew quests derive from it and keep tags 1 to 9.
/// </summary>
[MetaSerializable]
public partial class LogicQuest
{
    [MetaMember(1)] public LogicQuestId? Id;
    [MetaMember(2)] public QuestConditionParameters? ConditionParameters;
    [MetaMember(3)] public int CurrentCompletions;

    /// <summary>Not set by the generators; claims grant the first of <see cref="RewardIds"/>.</summary>
    [MetaMember(4)] public RewardData? Rewards;
    [MetaMember(5)] public bool HasBeenClaimed;
    [MetaMember(6)] public QuestType QuestType;

    /// <summary>A claim starts the quest over instead of closing it.</summary>
    [MetaMember(7)] public bool IsRepeatable;
    [MetaMember(8)] public List<RewardId>? RewardIds;

    /// <summary>Index into the requirement row's counts.</summary>
    [MetaMember(9)] public int Level;

    public LogicQuest()
    {
    }

    public LogicQuest(LogicQuestConditionInfo? primary, LogicQuestConditionInfo? secondary, LogicGameMode gameMode, LogicCarId? carId,
        LogicRarity? rarity, LogicGameMode[]? gameModeRestrictions, LogicQuestRequirementInfoId? requirementId, int completionsRequired,
        List<RewardId>? rewardIds, string index, QuestType questType, bool repeatable)
    {
        ConditionParameters = new QuestConditionParameters
        {
            PrimaryCondition = primary,
            SecondaryCondition = secondary,
            GameMode = gameMode,
            CarId = carId,
            Rarity = rarity,
            GameModeRestrictions = gameModeRestrictions ?? [],
            RequirementId = requirementId,
            CompletionsRequired = completionsRequired,
        };
        RewardIds = rewardIds;
        QuestType = questType;
        IsRepeatable = repeatable;
        Id = LogicQuestId.FromString($"generated_quest_{questType}_{index}");
    }

    /// <summary>Whether a claim needs the premium pass; the battle-pass quest answers from its own flag.</summary>
    public virtual bool GetIsPremium => false;

    public QuestCondition PrimaryType => ConditionParameters?.PrimaryCondition?.Type ?? QuestCondition.None;

    public QuestCondition SecondaryType => ConditionParameters?.SecondaryCondition?.Type ?? QuestCondition.None;

    /// <summary>The requirement row's count at <see cref="Level"/> (clamped into the row), else the plain count.</summary>
    public int GetCompletionsRequired(SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        QuestConditionParameters? parameters = ConditionParameters;
        if (parameters == null)
            return 0;
        if (parameters.RequirementId != null
            && config.QuestRequirementInfos.TryGetValue(parameters.RequirementId, out LogicQuestRequirementInfo? row)
            && row.CompletionRequirements is { Length: > 0 } counts)
        {
            return counts[Math.Min(counts.Length - 1, Math.Max(Level, 0))];
        }
        return parameters.CompletionsRequired;
    }

    public bool IsCompleted(SharedGameConfig config) => CurrentCompletions >= GetCompletionsRequired(config);

    public bool IsClaimable(SharedGameConfig config) => IsCompleted(config) && !HasBeenClaimed;

    /// <summary>Takes another quest's identity and conditions (without its rarity); progress, claim and level stay.</summary>
    public void CopyFrom(LogicQuest other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Id = other.Id;
        RewardIds = other.RewardIds == null ? null : [.. other.RewardIds];
        QuestType = other.QuestType;
        IsRepeatable = other.IsRepeatable;
        QuestConditionParameters copy = other.ConditionParameters?.Copy() ?? new QuestConditionParameters();
        copy.Rarity = null;
        ConditionParameters = copy;
    }
}

/// <summary>A daily, seasonal or achievement quest of the battle pass.</summary>
[MetaSerializable]
public sealed partial class LogicBattlePassQuest : LogicQuest
{
    /// <summary>Needs the season's premium pass to claim.</summary>
    [MetaMember(50)] public bool IsPremium;

    /// <summary>Seasonal quests count and can be claimed from this time on.</summary>
    [MetaMember(51)] public MetaTime UnlockDate;

    public LogicBattlePassQuest()
    {
    }

    public LogicBattlePassQuest(QuestType type, LogicQuestConditionInfo? primary, LogicQuestConditionInfo? secondary, LogicGameMode gameMode,
        LogicCarId? carId, LogicRarity? rarity, LogicGameMode[]? gameModeRestrictions, int completionsRequired, List<RewardId>? rewardIds,
        string index, bool premium, bool repeatable)
        : base(primary, secondary, gameMode, carId, rarity, gameModeRestrictions, null, completionsRequired, rewardIds, index, type, repeatable)
    {
        IsPremium = premium;
    }

    public override bool GetIsPremium => IsPremium;

    public bool IsSeasonalMilestoneQuest => PrimaryType == QuestCondition.SeasonQuest;

    public bool HasUnlockdate => QuestType == QuestType.BattlePassSeasonal && !IsSeasonalMilestoneQuest;

    public bool IsUnlocked(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return !HasUnlockdate || player.CurrentTime >= UnlockDate;
    }

    public bool CanBeProgressed(PlayerModel player) =>
        IsUnlocked(player) && !IsCompleted(player.GameConfig) && (!GetIsPremium || player.InApps.HasActiveBattlePassPremium(player));
}
