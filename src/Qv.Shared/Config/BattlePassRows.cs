/*
 * Holds the configuration rows of the battle pass as plain data: seasons, their tiers, their quest
 * slots and one settings row. GameConfigLibrary stores a row under the ConfigKey it reads once in
 * Add. Tiers and quests point to a season by its plain id, while a season's two products are
 * MetaRefs that the import binds to rows. The settings row derives from GameConfigKeyValue and has
 * no key, since its entry holds a single row.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>A battle pass season: its dates, products, highlighted rewards and promotion timing.</summary>
[MetaSerializable]
public sealed partial class LogicBattlePassSeason : IGameConfigData<LogicBattlePassSeasonId>
{
    [MetaMember(1)] public LogicBattlePassSeasonId? SeasonId;
    [MetaMember(2)] public MetaTime StartTime;
    [MetaMember(3)] public MetaTime EndTime;
    [MetaMember(4)] public string? SeasonKey;
    [MetaMember(5)] public int SeasonNumber;
    [MetaMember(6)] public List<LogicBattlePassRewardId>? HighlightedRewards;
    /// <summary>
    /// Keeps only the product's key until the import's ResolveReferences step binds it. That step
    /// runs after BuildDerivedMembers, so derived members must not follow this reference.
    /// </summary>
    [MetaMember(7)] public MetaRef<InAppProductInfo>? PremiumProduct;
    [MetaMember(8)] public MetaRef<InAppProductInfo>? BundleProduct;
    [MetaMember(9)] public int ExperienceBoostPercentage;
    [MetaMember(10)] public List<LogicGachaBoxId>? GachaBoxIds;
    [MetaMember(11)] public bool CanPurchaseLevels;
    [MetaMember(12)] public bool CanPurchaseRepeatedRewards;
    [MetaMember(13)] public int PromoCooldownDays;
    [MetaMember(14)] public int SeasonEndPromoDays;
    [MetaMember(15)] public int PromoInactiveForDays;
    [MetaMember(16)] public LogicBattlePassSeasonId? SeasonIdGraphics;

    /// <summary>
    /// The ! only silences the compiler: a row without a SeasonId yields null, and the library's
    /// dictionary then throws ArgumentNullException in Add.
    /// </summary>
    public LogicBattlePassSeasonId ConfigKey => SeasonId!;
}

/// <summary>A battle pass tier: the experience it needs and its free and premium rewards.</summary>
[MetaSerializable]
public sealed partial class LogicBattlePassReward : IGameConfigData<TupleKey<LogicBattlePassSeasonId, int>>
{
    [MetaMember(1)] public LogicBattlePassSeasonId? SeasonId;
    [MetaMember(2)] public int ExperienceRequirement;
    /// <summary>
    /// The reward lists have no initializer, so an unset one is null rather than empty.
    /// </summary>
    [MetaMember(3)] public List<RewardId>? FreeRewards;
    [MetaMember(4)] public List<RewardId>? PremiumRewards;
    [MetaMember(5)] public List<LogicBattlePassRewardId>? FreeRewardIds;
    [MetaMember(6)] public List<LogicBattlePassRewardId>? PremiumRewardIds;
    [MetaMember(7)] public bool IsRepeating;
    [MetaMember(8)] public bool IsHighlighted;
    [MetaMember(9)] public bool CanTriggerPromo;

    /// <summary>
    /// Tiers of one season are told apart by ExperienceRequirement: 100 and 200 give two keys, and
    /// a second 100 makes Add throw. The library keeps the key it read, so changing 100 to 150
    /// afterwards leaves the row under 100.
    /// </summary>
    public TupleKey<LogicBattlePassSeasonId, int> ConfigKey => new(SeasonId!, ExperienceRequirement);
}

/// <summary>A battle pass quest slot: its season, kind, templates and reward.</summary>
[MetaSerializable]
public sealed partial class LogicBattlePassQuestInfo : IGameConfigData<LogicBattlePassQuestInfoId>
{
    [MetaMember(1)] public LogicBattlePassQuestInfoId? Id;
    [MetaMember(2)] public LogicBattlePassSeasonId? SeasonId;
    [MetaMember(3)] public QuestType Type;
    [MetaMember(4)] public List<LogicQuestTemplateInfoId>? Templates;
    [MetaMember(5)] public RewardId? Reward;
    [MetaMember(6)] public bool ProPass;
    [MetaMember(7)] public int Slot;
    [MetaMember(8)] public bool Repeatable;
    [MetaMember(9)] public bool FallbackAllowed;

    public LogicBattlePassQuestInfoId ConfigKey => Id!;
}

/// <summary>How many battle pass quests a player gets and how often they renew.</summary>
[MetaSerializable]
public sealed partial class LogicBattlePassQuestSettings : GameConfigKeyValue<LogicBattlePassQuestSettings>
{
    [MetaMember(1)] public bool Enabled;
    [MetaMember(2)] public int NormalDailyQuestCount;
    [MetaMember(3)] public int PremiumDailyQuestCount;
    [MetaMember(4)] public int NormalSeasonalQuestsPerBatch;
    [MetaMember(5)] public int PremiumSeasonalQuestsPerBatch;
    [MetaMember(6)] public int SeasonQuestsUnlockIntervalDays;
    [MetaMember(7)] public int AchievementQuestCount;
    /// <summary>
    /// Counted in hours, beside days and seconds in its neighbours. No MetaDuration property
    /// converts it here, so callers must: 24 is 86,400 seconds.
    /// </summary>
    [MetaMember(8)] public int DailyQuestGenerationIntervalHours;
    [MetaMember(9)] public int NewDailiesNotificationDurationSeconds;
    [MetaMember(10)] public bool DailiesLocalNotificationEnabled;
}
