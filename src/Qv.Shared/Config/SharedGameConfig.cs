/*
 * Holds the tables and settings rows that the game rules read and answers lookups over them: cars
 * on offer, trophy ranges, ranks, levels, car statistics, leaderboard tiers and rewards. The
 * libraries are filled first; BuildDerivedMembers must then run before the gacha and shop lookups
 * return anything from the common lists. The sorted and grouped reward and quest views need no
 * such call, because they are built on first read and cached with the row count they came from.
 * Current picks the configuration in use, from a holder of the running flow if it has one and
 * otherwise from the process-wide holder.
 */
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>
/// The game configuration: every price, chance, size and interval the shared rules read, held in
/// libraries keyed by typed ids and in single settings rows. A configuration is filled once by the
/// import and read-only afterwards; models keep the configuration they were made with.
/// </summary>
public partial class SharedGameConfig : IGameConfigDataResolver
{
    /// <summary>
    /// A mutable box around the current configuration. An AsyncLocal passes the reference to the
    /// box on to tasks and threads started later, so they see a value stored in it afterwards,
    /// which would not happen if the configuration itself were the AsyncLocal's value. The field is
    /// volatile because those threads read and write it without a lock.
    /// </summary>
    private sealed class CurrentHolder
    {
        public volatile SharedGameConfig? Value;
    }

    // Each running game (a test world among others in one process) may keep its own current configuration.
    private static readonly AsyncLocal<CurrentHolder?> s_current = new();
    /// <summary>
    /// Used by flows in which ResetCurrent has not run, neither in the flow itself nor in one it
    /// was started from.
    /// </summary>
    private static readonly CurrentHolder s_processCurrent = new();

    public SharedGameConfig()
    {
        GlobalOptions.Require(nameof(SharedGameConfig));
    }

    /// <summary>The version of the archive this configuration was imported from.</summary>
    public Archive.ContentHash ArchiveVersion { get; internal set; }

    /// <summary>The configuration the client runs with; replacing it leaves models on their own configuration.</summary>
    public static SharedGameConfig? Current
    {
        // The holder is chosen first and then read, so a flow whose own holder is still empty gets
        // null and does not fall back to the process-wide configuration.
        get => (s_current.Value ?? s_processCurrent).Value;
        // Writes into the holder that is already there and leaves s_current alone. An assignment
        // made inside an async method therefore stays visible to its caller, whereas a change to
        // the AsyncLocal itself would be undone when that method returns.
        set => (s_current.Value ?? s_processCurrent).Value = value;
    }

    /// <summary>Gives the calling thread, and what it starts from then on, a current configuration of its own, none at first.</summary>
    public static void ResetCurrent() => s_current.Value = new CurrentHolder();

    /// <summary>
    /// Each library property starts as an empty library, so code that enumerates or counts one
    /// before the import finds no rows instead of a null reference. The setters are internal: other
    /// assemblies can read the properties but not replace them.
    /// </summary>
    public virtual GameConfigLibrary<LogicCarId, LogicCarInfo> CarData { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicHelmetId, LogicHelmetInfo> HelmetData { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicArenaId, LogicArenaInfo> ArenaData { get; internal set; } = new();
    /// <summary>
    /// TupleKey joins two values into one key, so both parts are needed to look up a single row;
    /// here an emblem type and a number.
    /// </summary>
    public virtual GameConfigLibrary<TupleKey<LogicEmblemType, int>, LogicEmblemInfo> EmblemInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<TupleKey<LogicEmblemType, int>, LogicGuildEmblemInfo> CrewEmblemInfos { get; internal set; } = new();
    /// <summary>
    /// Keyed by rarity and level together. GetCarStats reads this table by indexer, without a
    /// fallback, so it needs a row for each combination that is asked for.
    /// </summary>
    public virtual GameConfigLibrary<LogicUpgradeLevel, LogicCarBaseStats> CarBaseStats { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicCarType, LogicCarTypeStats> CarTypeStats { get; internal set; } = new();
    /// <summary>
    /// GetMaxLevelForCar walks this table upwards from level 1 for one rarity, so a gap in the
    /// levels hides the rows above it.
    /// </summary>
    public virtual GameConfigLibrary<LogicUpgradeLevel, LogicUpgradeLevelInfo> UpgradeData { get; internal set; } = new();
    /// <summary>
    /// Rows per rarity and trophy rank: UpperLimit decides in GetTrophyRankForCount when a car
    /// moves to the next rank, and CoinReward is what GetTrophyRewardsForRank returns.
    /// </summary>
    public virtual GameConfigLibrary<LogicUpgradeLevel, CarRarityLevelsData> CarRarityLevelsData { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicRaritySource, LogicRaritySourceInfo> RaritySourceInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicTrophyLimits, LogicCarTrophyGainInfo> CarTrophyGainData { get; internal set; } = new();
    public virtual GameConfigLibrary<int, CarTrophyGainModifier> CarTrophyGainModifiers { get; internal set; } = new();
    /// <summary>
    /// This and the other libraries keyed by LogicTrophyRange have a span of trophies as their key.
    /// They are searched through TryGetByTrophies, which asks the ranges one after another, since a
    /// single trophy count cannot be used as a key.
    /// </summary>
    public virtual GameConfigLibrary<LogicTrophyRange, LogicDeckTrophyRangeInfo> DeckTrophyRangeData { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicTrophyRange, LogicDeckStatsLimitInfo> DeckTrophyStatsLimits { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicTrophyRange, LogicOpponentCarPoolInfo> OpponentCarPoolData { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicTrophyRange, LogicCarHandicapInfo> CarHandicapData { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicBattleThemeId, LogicBattleThemeInfo> BattleThemeInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicBattleEventId, LogicBattleEventInfo> BattleEventInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicBackgroundSceneId, LogicBackgroundSceneInfo> BackgroundSceneInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<InAppProductId, InAppProductInfo> InAppProductData { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicGameMode, LogicGameModeInfo> GameModeInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<int, LogicEndScreenFlow> EndScreenFlow { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicRarity, LogicGachaPartsToCoinsMultiplier> GachaPartsToCoinsMultipliers { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicPromotionId, LogicPromotionInfo> PromotionInfos { get; internal set; } = new();

    public virtual GameConfigLibrary<RewardId, RewardData> RewardData { get; internal set; } = new();
    public virtual GameConfigLibrary<PlayerSegmentId, PlayerSegmentInfo> PlayerSegments { get; internal set; } = new();
    /// <summary>
    /// Read in order of score through GetSortedTrophyRoadRewards; the library itself keeps its own
    /// order, which need not follow RequiredScore.
    /// </summary>
    public virtual GameConfigLibrary<LogicScoreLimitedRewardId, LogicTrophyRoadRewardInfo> TrophyRoadRewardData { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicScoreLimitedRewardId, LogicBattleArenaLeaderboardTier> BattleArenaLeaderboardTiers { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicZaveVodezeEventId, LogicZaveVodezeEventInfo> ZaveVodezeEventInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicScoreLimitedRewardId, LogicZaveVodezeEventRewardInfo> ZaveVodezeEventRewards { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicScoreLimitedRewardId, LogicZaveVodezeEvolutionData> ZaveVodezeEvolutionData { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicGameMode, LogicGameModePlayRewardInfo> GameModePlayRewardInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicRarity, LogicCarPartPoolInfo> CarPartPools { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicRewardSpinnerContextualItemInfoId, LogicRewardSpinnerContextualItemInfo> RewardSpinnerContextualItemInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicRewardSpinnerRewardPoolInfoId, LogicRewardSpinnerRewardPoolInfo> RewardSpinnerRewardPools { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicRewardSpinnerItemInfoId, LogicRewardSpinnerItemInfo> RewardSpinnerItemInfos { get; internal set; } = new();

    public virtual GameConfigLibrary<string, LogicTips> Tips { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicGachaRarityChanceId, LogicGachaRarityChances> GachaRarityChances { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicGachaBoxId, LogicGachaBoxInfo> GachaBoxes { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicGachaBoxType, LogicGachaBoxTypeInfo> GachaBoxTypes { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicRarity, LogicGachaBoxRarityChance> GachaNormalBoxRarityChances { get; internal set; } = new();
    public virtual GameConfigLibrary<TupleKey<LogicRewardType, LogicRarity>, LogicGachaBoxRewardRarityLimits> GachaBoxRewardRarityAmounts { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicRewardType, LogicGachaBoxRewardTypeChance> GachaBoxRewardTypeChances { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicRarity, LogicCarHelmetArenaRarityChance> GachaBoxCarHelmetArenaRarityChances { get; internal set; } = new();
    public virtual GameConfigLibrary<TupleKey<LogicRewardType, LogicRarity>, LogicRewardAmountRarity> RewardAmountRarity { get; internal set; } = new();
    public virtual GameConfigLibrary<TupleKey<LogicGachaBoxType, int>, LogicGachaNewCarChance> GachaNewCarChances { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicRarity, LogicGachaPartRarityChances> GachaPartRarityChances { get; internal set; } = new();
    public virtual GameConfigLibrary<TupleKey<LogicGachaBoxType, LogicRarity>, LogicGachaPartAmount> GachaPartAmounts { get; internal set; } = new();
    /// <summary>
    /// A settings row is one object and not a library, and it too starts as a default instance, so
    /// rules can read its members without a null check before the import.
    /// </summary>
    public virtual LogicGachaWeights GachaWeights { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicGachaCarPoolId, LogicGachaCarPoolInfo> GachaCarPools { get; internal set; } = new();
    public virtual GameConfigLibrary<GenericOfferId, LogicGenericOfferInfo> GenericOffers { get; internal set; } = new();
    public virtual LogicShopSettings ShopSettings { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicShopGeneratorId, LogicShopGeneratorInfo> ShopGeneratorInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicShopId, LogicShopInfo> ShopInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicShopItemId, LogicShopItemInfo> ShopItemInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicShopId, LogicShopRefreshInfo> ShopRefreshInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<TupleKey<LogicShopGeneratorId, LogicRarity>, LogicShopGeneratorRarityChances> ShopGeneratorCarRarityChances { get; internal set; } = new();
    public virtual GameConfigLibrary<TupleKey<LogicShopGeneratorId, int>, LogicShopGeneratorNewCarChances> ShopGeneratorNewCarChances { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicShopGeneratorDistributionId, LogicShopGeneratorDistributionInfo> ShopGeneratorDistributionInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<TupleKey<LogicShopGeneratorId, int>, LogicShopGeneratorTierDistribution> ShopGeneratorTierDistribution { get; internal set; } = new();
    public virtual GameConfigLibrary<TupleKey<InAppCurrencyType, LogicRarity>, LogicShopGeneratorCarPartCost> ShopGeneratorCarPartCosts { get; internal set; } = new();
    public virtual GameConfigLibrary<TupleKey<InAppCurrencyType, LogicRewardType>, LogicShopGeneratorRewardCost> ShopGeneratorRewardCosts { get; internal set; } = new();
    public virtual GameConfigLibrary<TupleKey<LogicShopGeneratorId, LogicRewardType>, LogicShopGeneratorRewardTypeChance> ShopGeneratorRewardTypeChances { get; internal set; } = new();
    public virtual LogicAdSettings AdSettings { get; internal set; } = new();
    public virtual LogicProgressiveAdSettings ProgressiveAdSettings { get; internal set; } = new();
    public virtual GameConfigLibrary<int, LogicProgressiveAdInfo> ProgressiveAdInfo { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicCollectionEventId, LogicCollectionEventInfo> CollectionEventInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicCollectionEventItemId, LogicCollectionEventItemInfo> CollectionEventItems { get; internal set; } = new();
    public virtual LogicBossHuntSettings BossHuntSettings { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicBossHuntEventId, LogicBossHuntEventInfo> BossHuntEventInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicCommunityHubId, LogicCommunityHubNews> CommunityHubNews { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicCommunityHubFeaturedVideoId, LogicCommunityHubFeaturedVideo> CommunityHubFeaturedVideos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicCommunityHubCommunityVideoId, LogicCommunityHubCommunityVideo> CommunityHubCommunityVideos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicGlobalVideoPlayerInfoId, LogicGlobalVideoPlayerInfo> GlobalVideoPlayerInfos { get; internal set; } = new();
    public virtual LogicCrewSettings CrewSettings { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicBattlePassSeasonId, LogicBattlePassSeason> BattlePassSeasons { get; internal set; } = new();
    /// <summary>
    /// Keyed by season and a number; BattlePassRewardsBySeason regroups the rows by season and
    /// sorts them by experience requirement.
    /// </summary>
    public virtual GameConfigLibrary<TupleKey<LogicBattlePassSeasonId, int>, LogicBattlePassReward> BattlePassRewards { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicBattlePassQuestInfoId, LogicBattlePassQuestInfo> BattlePassQuestInfos { get; internal set; } = new();
    public virtual LogicBattlePassQuestSettings BattlePassQuestSettings { get; internal set; } = new();
    public virtual LogicSubscriptionSettings SubscriptionSettings { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicQuestTabId, LogicQuestTabInfo> QuestTabInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicQuestTemplateInfoId, LogicQuestTemplateInfo> QuestTemplateInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicQuestConditionInfoId, LogicQuestConditionInfo> QuestConditionInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicQuestRequirementInfoId, LogicQuestRequirementInfo> QuestRequirementInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<QuestCondition, LogicQuestCarFilter> QuestCarFilters { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicSagaMapEventId, LogicSagaMapEventInfo> SagaMapEventInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicSagaMapId, LogicSagaMapInfo> SagaMapInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicSagaMapNodeId, LogicSagaMapNodeInfo> SagaMapNodeInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicSagaMissionId, LogicSagaMissionInfo> SagaMissionInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicSagaRewardId, LogicSagaRewards> SagaRewards { get; internal set; } = new();
    public virtual LogicGuildQuestSettings GuildQuestSettings { get; internal set; } = new();
    /// <summary>
    /// May hold rows of several quest types; GuildQuests narrows them to one type.
    /// </summary>
    public virtual GameConfigLibrary<LogicGuildQuestInfoId, LogicGuildQuestInfo> GuildQuestInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicGuildMemberQuestInfoId, LogicGuildMemberQuestInfo> GuildMemberQuestInfos { get; internal set; } = new();
    public virtual LogicGuildFeedSettings GuildFeedSettings { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicGuildFeedInfoId, LogicGuildFeedInfo> GuildFeedInfos { get; internal set; } = new();
    public virtual GameConfigLibrary<OfferAppearanceId, OfferAppearanceInfo> OfferAppearances { get; internal set; } = new();
    public virtual GameConfigLibrary<ShopOfferId, ShopOfferInfo> ShopOffers { get; internal set; } = new();
    public virtual LogicContextualTriggerSettings ContextualTriggerSettings { get; internal set; } = new();
    public virtual GameConfigLibrary<LogicContextualTriggerId, LogicContextualTriggerInfo> ContextualTriggers { get; internal set; } = new();

    public virtual LogicGeneralSettings GeneralSettings { get; internal set; } = new();
    public virtual LogicZaveVodezeSettings ZaveVodezeSettings { get; internal set; } = new();
    public virtual LogicGeneralBattleSettings GeneralBattleSettings { get; internal set; } = new();
    public virtual LogicExperienceInfo ExperienceInfo { get; internal set; } = new();
    public virtual LogicStartingSettings StartingSettings { get; internal set; } = new();
    public virtual LogicCurrencyPoolInfo CurrencyPoolInfo { get; internal set; } = new();
    public virtual LogicCarPartPoolSettings CarPartPoolSettings { get; internal set; } = new();
    public virtual LogicRewardSpinnerSettings RewardSpinnerSettings { get; internal set; } = new();
    public virtual LogicCommunityHubSettings CommunityHubSettings { get; internal set; } = new();

    public virtual GameConfigLibrary<LanguageId, LanguageInfo> Languages { get; internal set; } = new();
    public virtual LanguageGlobalConfig LanguageGlobal { get; internal set; } = new();
    public virtual GameConfigLibrary<LocalizationInfoId, LocalizationInfo> LocalizationInfos { get; internal set; } = new();
    public virtual MissionScriptData MissionData { get; internal set; } = new([]);

    /// <summary>The language a player starts in, or null when the configuration names none.</summary>
    public LanguageInfo? DefaultLanguage => LanguageGlobal.DefaultLanguage?.MaybeRef;

    public bool TryGetLanguageInfo(LanguageId id, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LanguageInfo info) =>
        Languages.TryGetValue(id, out info);

    // Derived during the import (BuildDerivedMembers), each in library order.
    public IReadOnlyList<LogicCarInfo> GachaCars { get; private set; } = [];
    /// <summary>
    /// Empty until BuildDerivedMembers has run. A rarity for which no car qualified has no entry
    /// here, not an empty list, which is why the lookups below use TryGetValue. The same holds for
    /// the other dictionaries keyed by rarity.
    /// </summary>
    public IReadOnlyDictionary<LogicRarity, List<LogicCarInfo>> GachaCarsByRarity { get; private set; } = new Dictionary<LogicRarity, List<LogicCarInfo>>();
    public IReadOnlyDictionary<LogicRarity, List<LogicHelmetInfo>> GachaHelmets { get; private set; } = new Dictionary<LogicRarity, List<LogicHelmetInfo>>();
    public IReadOnlyDictionary<LogicRarity, List<LogicArenaInfo>> GachaArenas { get; private set; } = new Dictionary<LogicRarity, List<LogicArenaInfo>>();
    /// <summary>
    /// Holds the cars that the shop offers to everyone. Cars sold just to their owners depend on
    /// the player and are added in GetShopCars.
    /// </summary>
    public IReadOnlyList<LogicCarInfo> ShopCars { get; private set; } = [];
    public IReadOnlyDictionary<LogicRarity, List<LogicCarInfo>> ShopCarsByRarity { get; private set; } = new Dictionary<LogicRarity, List<LogicCarInfo>>();

    public IEnumerable<InAppProductInfo> InAppProducts => InAppProductData.Values;

    /// <summary>
    /// Finds the row that a decoded reference names: the library holding rows of
    /// <paramref name="type"/> is asked for <paramref name="configKey"/>.
    /// </summary>
    public object? TryResolveReference(Type type, object configKey) =>
        ReferenceLookups.TryGetValue(type, out Archive.ConfigEntry? entry) ? entry.TryFind(this, configKey) : null;

    // Every library of the configuration, by row type (the first entry of a type); built once from the entry table.
    private static readonly Dictionary<Type, Archive.ConfigEntry> ReferenceLookups = LibrariesByRowType();

    // A loop rather than a grouping query: the query's types over these two are loaded and set up in
    // every fresh process before its first import can bind a reference.
    private static Dictionary<Type, Archive.ConfigEntry> LibrariesByRowType()
    {
        var libraries = new Dictionary<Type, Archive.ConfigEntry>();
        foreach (Archive.ConfigEntry entry in Archive.SharedGameConfigEntries.All)
        {
            // Entries of other kinds are passed over, so TryResolveReference returns null for a
            // row type that no library holds. TryAdd keeps the entry already present: if two
            // libraries share a row type, references to that type go to the one listed first, and
            // the order of the entry table matters.
            if (entry.Kind is Archive.ConfigEntryKind.Library or Archive.ConfigEntryKind.CsvLibrary)
                libraries.TryAdd(entry.RowType, entry);
        }
        return libraries;
    }

    /// <summary>
    /// Checks the imported rows that the import itself cannot: each player segment names only
    /// segments above it in the sheet. Any failure is an <see cref="InvalidOperationException"/> that
    /// aborts the import.
    /// </summary>
    public virtual void Validate()
    {
        // Keeps the segments in library order, because the check is about which segment stands
        // above which.
        var rows = new List<(PlayerSegmentId, IEnumerable<PlayerSegmentId>)>(PlayerSegments.Count);
        foreach ((PlayerSegmentId id, PlayerSegmentInfo segment) in PlayerSegments)
        {
            // Both lists of a basic condition are joined, and a missing list counts as empty:
            // RequireAnySegment with A and B and a null RequireAllSegments give the references A
            // and B. A segment with another kind of condition, or with none, gets no references
            // but still takes its place in the row list, so that the segments below can be checked
            // against it.
            IEnumerable<PlayerSegmentId> references = segment.PlayerCondition is PlayerSegmentBasicCondition basic
                ? [.. basic.RequireAnySegment ?? [], .. basic.RequireAllSegments ?? []]
                : [];
            rows.Add((id, references));
        }
        // The pattern matches when a result came back and its second part is not null; that text
        // becomes the message of the exception. Without a match the rows count as valid and the
        // method goes on.
        if (PlayerSegmentInfoSourceItem.FindBadReference(rows) is (_, { } problem))
            throw new InvalidOperationException(problem);
        // A value below 1 does not stop the import; it is noted in ImportWarnings. Each call of
        // Validate adds the note again, as the list is not cleared here.
        if (GuildFeedSettings.MaxEntries < 1)
            ImportWarnings.Add($"GuildFeedSettings.MaxEntries is {GuildFeedSettings.MaxEntries}; the crew feed keeps 1 message.");
    }

    /// <summary>Rows the import accepted with a safe reading instead of their value; the loader logs them on the "config" channel.</summary>
    public List<string> ImportWarnings { get; } = new();

    /// <summary>Recomputes the derived car, helmet and arena lists once the libraries are filled.</summary>
    // Loops rather than queries: each query's iterator, builder and delegate types over these row types
    // are loaded and set up in every fresh process during its first import.
    internal void BuildDerivedMembers()
    {
        // The lists are collected in locals and assigned to the properties at the end. Each call
        // starts from empty lists, so a second call replaces the earlier result and does not add
        // the cars twice.
        var gachaCars = new List<LogicCarInfo>();
        var shopCars = new List<LogicCarInfo>();
        var gachaCarsByRarity = new Dictionary<LogicRarity, List<LogicCarInfo>>(RarityEquality.Instance);
        var shopCarsByRarity = new Dictionary<LogicRarity, List<LogicCarInfo>>(RarityEquality.Instance);
        foreach ((_, LogicCarInfo car) in CarData)
        {
            // Takes cars available to everyone. Cars marked IfUnlocked are left out on purpose:
            // they belong in the result just for players who own them, and AddOwnedCars appends
            // them for each request.
            if (car.GachaAvailability == LogicGachaAvailability.Always)
            {
                gachaCars.Add(car);
                AddByRarity(gachaCarsByRarity, car.Rarity, car);
            }
            // Tested apart from the gacha availability, so one car can be in the gacha lists, in
            // the shop lists, in both or in neither.
            if (car.ShopAvailability == LogicShopAvailability.Always)
            {
                shopCars.Add(car);
                AddByRarity(shopCarsByRarity, car.Rarity, car);
            }
        }
        var helmets = new Dictionary<LogicRarity, List<LogicHelmetInfo>>(RarityEquality.Instance);
        foreach ((_, LogicHelmetInfo helmet) in HelmetData)
        {
            // Helmets, like the arenas below, have a plain yes-or-no flag and no case for owners,
            // so these groups are the same for every player.
            if (helmet.AvailableInGacha)
                AddByRarity(helmets, helmet.Rarity, helmet);
        }
        var arenas = new Dictionary<LogicRarity, List<LogicArenaInfo>>(RarityEquality.Instance);
        foreach ((_, LogicArenaInfo arena) in ArenaData)
        {
            if (arena.AvailableInGacha)
                AddByRarity(arenas, arena.Rarity, arena);
        }
        // Assigned after the three loops have finished: if a loop throws, the properties keep
        // their former lists and do not show half-filled ones.
        GachaCars = gachaCars;
        GachaCarsByRarity = gachaCarsByRarity;
        GachaHelmets = helmets;
        GachaArenas = arenas;
        ShopCars = shopCars;
        ShopCarsByRarity = shopCarsByRarity;
    }

    // Each season's reward rows by rising requirement, with the row count it was built from: rows
    // added after the import (tests, tools) rebuild it on the next read.
    private sealed record BattlePassRowsIndex(int RowCount, Dictionary<LogicBattlePassSeasonId, List<LogicBattlePassReward>> BySeason);

    /// <summary>
    /// One shared list for all lookups that find nothing. GetBattlePassRewards returns it as a
    /// mutable List, so callers must not add to it: a row added here would show up for each unknown
    /// season.
    /// </summary>
    private static readonly List<LogicBattlePassReward> NoBattlePassRewards = [];
    private BattlePassRowsIndex? _battlePassRowsIndex;

    /// <summary>Per season id, the season's reward rows sorted by <c>ExperienceRequirement</c> ascending.</summary>
    public IReadOnlyDictionary<LogicBattlePassSeasonId, List<LogicBattlePassReward>> BattlePassRewardsBySeason
    {
        get
        {
            // The field is read once into a local, so the count that is tested and the groups that
            // are returned come from the same index. There is no lock: two threads may both build
            // an index from the same rows, and the later assignment stays in the field.
            BattlePassRowsIndex? index = _battlePassRowsIndex;
            // Rows are compared by count alone, so adding a row after the first read leads to a
            // new index. A list taken from the old index is not updated, so callers that expect
            // additions should ask again.
            if (index == null || index.RowCount != BattlePassRewards.Count)
                _battlePassRowsIndex = index = new BattlePassRowsIndex(BattlePassRewards.Count, GroupBattlePassRewards());
            return index.BySeason;
        }
    }

    /// <summary>The season's reward rows by rising requirement; empty for an unknown or null season.</summary>
    public List<LogicBattlePassReward> GetBattlePassRewards(LogicBattlePassSeasonId? seasonId) =>
        seasonId != null && BattlePassRewardsBySeason.TryGetValue(seasonId, out List<LogicBattlePassReward>? rows) ? rows : NoBattlePassRewards;

    /// <summary>
    /// The count and the filtered rows are stored as one value, null until the first read. Count is
    /// the size of the whole library at that moment, not the length of Rows.
    /// </summary>
    private (int Count, List<LogicGuildQuestInfo> Rows)? _crewQuests;
    private (int Count, List<LogicGuildMemberQuestInfo> Rows)? _crewMemberQuests;

    /// <summary>The crew quest rows of type <see cref="QuestType.GuildQuest"/>, in library order (rebuilt when rows are added later).</summary>
    public IReadOnlyList<LogicGuildQuestInfo> GuildQuests
    {
        get
        {
            // The comparison uses the unfiltered count. With 10 rows of which 4 are of the wanted
            // type, the cache holds 10 and a list of 4; comparing the list's own length with the
            // library would rebuild it on each read. An eleventh row of another type also causes a
            // rebuild, with the same 4 rows as its result.
            if (_crewQuests is not { } cached || cached.Count != GuildQuestInfos.Count)
                _crewQuests = cached = (GuildQuestInfos.Count, GuildQuestInfos.Values.Where(r => r.Type == QuestType.GuildQuest).ToList());
            return cached.Rows;
        }
    }

    /// <summary>The member quest rows of type <see cref="QuestType.GuildMemberQuest"/>, in library order (rebuilt when rows are added later).</summary>
    public IReadOnlyList<LogicGuildMemberQuestInfo> GuildMemberQuests
    {
        get
        {
            // Works as in GuildQuests, with its own cache field, so a row added to one of the two
            // libraries leaves the other list in place.
            if (_crewMemberQuests is not { } cached || cached.Count != GuildMemberQuestInfos.Count)
                _crewMemberQuests = cached = (GuildMemberQuestInfos.Count, GuildMemberQuestInfos.Values.Where(r => r.Type == QuestType.GuildMemberQuest).ToList());
            return cached.Rows;
        }
    }

    private Dictionary<LogicBattlePassSeasonId, List<LogicBattlePassReward>> GroupBattlePassRewards()
    {
        var groups = new Dictionary<LogicBattlePassSeasonId, List<LogicBattlePassReward>>();
        foreach (LogicBattlePassReward row in BattlePassRewards.Values)
        {
            // A row without a season cannot be a dictionary key and would belong to nobody's
            // season, so it is left out of the groups. It still counts in BattlePassRewards.Count,
            // which is what the cached index compares.
            if (row.SeasonId == null)
                continue;
            if (!groups.TryGetValue(row.SeasonId, out List<LogicBattlePassReward>? list))
                groups.Add(row.SeasonId, list = []);
            list.Add(row);
        }
        // Sorted once all rows are distributed. List.Sort is not stable, so rows of one season
        // with the same ExperienceRequirement may come out in either order; code that reads them
        // should not rely on library order among equals.
        foreach (List<LogicBattlePassReward> list in groups.Values)
            list.Sort(static (a, b) => a.ExperienceRequirement.CompareTo(b.ExperienceRequirement));
        return groups;
    }

    /// <summary>
    /// The sorted milestones together with the library size they were made from, kept in one object
    /// so that both are replaced in a single assignment.
    /// </summary>
    private sealed record TrophyRoadIndex(int RowCount, List<LogicTrophyRoadRewardInfo> Sorted);

    private TrophyRoadIndex? _trophyRoadIndex;

    /// <summary>The trophy-road milestones by rising <c>RequiredScore</c> (library order among equals).</summary>
    public IReadOnlyList<LogicTrophyRoadRewardInfo> GetSortedTrophyRoadRewards()
    {
        TrophyRoadIndex? index = _trophyRoadIndex;
        // OrderBy is a stable sort, which is what keeps milestones of equal score in library
        // order. ToList runs the query here, so later reads do not sort again.
        if (index == null || index.RowCount != TrophyRoadRewardData.Count)
            _trophyRoadIndex = index = new TrophyRoadIndex(TrophyRoadRewardData.Count, TrophyRoadRewardData.Values.OrderBy(r => r.RequiredScore).ToList());
        return index.Sorted;
    }

    /// <summary>The first trophy-road milestone above <paramref name="trophies"/>; false past the last one.</summary>
    public bool TryGetNextTrophyRoadReward(int trophies, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LogicTrophyRoadRewardInfo reward)
    {
        // The comparison is strict, so a milestone that has just been reached is not the next one.
        // With milestones at 100, 200 and 300, a count of 200 gives 300, and 300 or more gives
        // null and false.
        reward = GetSortedTrophyRoadRewards().FirstOrDefault(r => r.RequiredScore > trophies);
        return reward != null;
    }

    /// <summary>The last trophy-road milestone below <paramref name="trophies"/>; false before the first one.</summary>
    public bool TryGetPreviousTrophyRoadReward(int trophies, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LogicTrophyRoadRewardInfo reward)
    {
        // Strict as well: with milestones at 100, 200 and 300, a count of 200 gives 100, not the
        // milestone at 200 itself. A count of 100 or less gives null and false.
        reward = GetSortedTrophyRoadRewards().LastOrDefault(r => r.RequiredScore < trophies);
        return reward != null;
    }

    /// <summary>
    /// A sorted copy of a library with the row count it was made from, for the tables that
    /// SortByRequiredScore serves.
    /// </summary>
    private sealed record SortedRows<T>(int RowCount, List<T> Rows);

    private SortedRows<LogicZaveVodezeEvolutionData>? _sortedEvolution;
    private SortedRows<LogicBattleArenaLeaderboardTier>? _sortedArenaTiers;

    /// <summary>The rift-riders boss levels by rising <c>RequiredScore</c> (library order among equals).</summary>
    public IReadOnlyList<LogicZaveVodezeEvolutionData> GetSortedZaveVodezeEvolutionData() =>
        SortByRequiredScore(ZaveVodezeEvolutionData, ref _sortedEvolution);

    /// <summary>The battle-arena leaderboard tiers by rising <c>RequiredScore</c> (library order among equals).</summary>
    public IReadOnlyList<LogicBattleArenaLeaderboardTier> GetSortedBattleArenaLeaderboardTiers() =>
        SortByRequiredScore(BattleArenaLeaderboardTiers, ref _sortedArenaTiers);

    /// <summary>
    /// Sorts the rows of a library by score and keeps the result in the field passed by reference.
    /// Each library needs a cache field of its own: with a shared one, two libraries of the same
    /// row type and equal count would return each other's rows. The constraint to
    /// LogicScoreLimitedRewardInfo is what makes RequiredScore available for a general T.
    /// </summary>
    private static List<T> SortByRequiredScore<T>(GameConfigLibrary<LogicScoreLimitedRewardId, T> library, ref SortedRows<T>? cache)
        where T : LogicScoreLimitedRewardInfo, IGameConfigData<LogicScoreLimitedRewardId>
    {
        SortedRows<T>? sorted = cache;
        // Rebuilt on the first call and when the library's count has changed; otherwise the list
        // from the earlier call is returned without sorting.
        if (sorted == null || sorted.RowCount != library.Count)
            cache = sorted = new SortedRows<T>(library.Count, library.Values.OrderBy(r => r.RequiredScore).ToList());
        return sorted.Rows;
    }

    /// <summary>The tier a battle-arena score stands in: the last one it reaches, else the lowest; null without tiers.</summary>
    public LogicBattleArenaLeaderboardTier? GetCurrentBattleArenaLeaderboardTier(int score)
    {
        IReadOnlyList<LogicBattleArenaLeaderboardTier> tiers = GetSortedBattleArenaLeaderboardTiers();
        if (tiers.Count == 0)
            return null;
        // Starting from the lowest tier covers a score below its requirement. With tiers at 50,
        // 100 and 250, a score of 20 leaves the loop at once and returns the tier at 50.
        LogicBattleArenaLeaderboardTier current = tiers[0];
        foreach (LogicBattleArenaLeaderboardTier tier in tiers)
        {
            // The tiers are in rising order, so the loop can stop at the first one out of reach.
            // With tiers at 50, 100 and 250, a score of 100 or 120 returns the tier at 100. Among
            // tiers with an equal requirement the last one is returned.
            if (tier.RequiredScore > score)
                break;
            current = tier;
        }
        return current;
    }

    /// <summary>The first battle-arena tier above <paramref name="score"/>; false past the last one.</summary>
    public bool TryGetNextBattleArenaLeaderboardTier(int score, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LogicBattleArenaLeaderboardTier tier)
    {
        foreach (LogicBattleArenaLeaderboardTier row in GetSortedBattleArenaLeaderboardTiers())
        {
            // A tier whose requirement equals the score has been reached and is not the next one.
            // With tiers at 50, 100 and 250, a score of 100 gives 250, and a score of 20 gives 50,
            // which GetCurrentBattleArenaLeaderboardTier returns for that score too.
            if (row.RequiredScore > score)
            {
                tier = row;
                return true;
            }
        }
        tier = null;
        return false;
    }

    public bool TryGetInAppProductInfo(InAppProductId id, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out InAppProductInfo info) =>
        InAppProductData.TryGetValue(id, out info);

    /// <summary>The gacha cars of <paramref name="rarity"/>, then the player's own cars of that rarity that gacha offers only to owners.</summary>
    public List<LogicCarInfo> GetGachaCars(PlayerModel player, LogicRarity rarity)
    {
        // The group is copied because the owned cars are appended to the result. Appending to the
        // shared list would put one player's cars into the gacha of all others and make it grow
        // with each call. A rarity without a group starts from an empty list.
        var cars = GachaCarsByRarity.TryGetValue(rarity, out List<LogicCarInfo>? list) ? new List<LogicCarInfo>(list) : [];
        // The shared list holds cars marked Always and this filter takes those marked IfUnlocked,
        // so a car cannot come from both sources.
        AddOwnedCars(player, cars, c => c.GachaAvailability == LogicGachaAvailability.IfUnlocked && c.Rarity == rarity);
        return cars;
    }

    /// <summary>
    /// The same result across all rarities: a copy of GachaCars in library order, followed by the
    /// player's owned cars that gacha offers only to owners, in inventory order.
    /// </summary>
    public List<LogicCarInfo> GetGachaCars(PlayerModel player)
    {
        var cars = new List<LogicCarInfo>(GachaCars);
        AddOwnedCars(player, cars, c => c.GachaAvailability == LogicGachaAvailability.IfUnlocked);
        return cars;
    }

    /// <summary>
    /// Follows GetGachaCars but goes by ShopAvailability, so a car can be on offer here and missing
    /// there. It too works on a copy, which the caller may change freely.
    /// </summary>
    public List<LogicCarInfo> GetShopCars(PlayerModel player, LogicRarity rarity)
    {
        var cars = ShopCarsByRarity.TryGetValue(rarity, out List<LogicCarInfo>? list) ? new List<LogicCarInfo>(list) : [];
        AddOwnedCars(player, cars, c => c.ShopAvailability == LogicShopAvailability.IfUnlocked && c.Rarity == rarity);
        return cars;
    }

    /// <summary>
    /// This lookup and the three after it differ in the library they search. A count that no range
    /// includes gives false and null, so callers need an answer for gaps between ranges.
    /// </summary>
    public bool TryGetCarHandicapInfo(int trophyCount, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LogicCarHandicapInfo info) =>
        TryGetByTrophies(CarHandicapData, trophyCount, out info);

    public bool TryGetDeckTrophyRangeInfo(int trophyCount, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LogicDeckTrophyRangeInfo info) =>
        TryGetByTrophies(DeckTrophyRangeData, trophyCount, out info);

    public bool TryGetDeckStatsLimitInfo(int trophyCount, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LogicDeckStatsLimitInfo info) =>
        TryGetByTrophies(DeckTrophyStatsLimits, trophyCount, out info);

    public bool TryGetOpponentCarPoolInfo(int opponentDeckTrophyCount, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LogicOpponentCarPoolInfo info) =>
        TryGetByTrophies(OpponentCarPoolData, opponentDeckTrophyCount, out info);

    /// <summary>
    /// The trophy rank of a car of <paramref name="rarity"/> with <paramref name="numTrophies"/>:
    /// the first rank whose upper limit holds the count, or one past the last rank.
    /// </summary>
    public int GetTrophyRankForCount(int numTrophies, LogicRarity rarity)
    {
        // Ranks count from 1. With upper limits of 10 for rank 1 and 30 for rank 2, 10 trophies
        // stay at rank 1, 11 give rank 2, and 31 give rank 3, where no row is found and the loop
        // ends. A rarity without rows gives 1. The step uses the row's own Level, which must match
        // the level in its key for the walk to move forward.
        int level = 1;
        while (CarRarityLevelsData.TryGetValue(new LogicUpgradeLevel(rarity, level), out CarRarityLevelsData? row) && numTrophies > row.UpperLimit)
            level = row.Level + 1;
        return level;
    }

    /// <summary>
    /// A rank without a row pays 0 coins. That includes the rank one past the last, which
    /// GetTrophyRankForCount can return.
    /// </summary>
    public int GetTrophyRewardsForRank(int rank, LogicRarity rarity) =>
        CarRarityLevelsData.TryGetValue(new LogicUpgradeLevel(rarity, rank), out CarRarityLevelsData? row) ? row.CoinReward : 0;

    /// <summary>The last level of the unbroken chain of upgrade rows from level 1; 0 without a level-1 row.</summary>
    public int GetMaxLevelForCar(LogicRarity rarity)
    {
        // Looks one level ahead of the last one found. With rows for levels 1, 2 and 4 the search
        // for level 3 fails and the result is 2. As in GetTrophyRankForCount, the loop goes on
        // from the row's Level, so that must match the key.
        int level = 0;
        while (UpgradeData.TryGetValue(new LogicUpgradeLevel(rarity, level + 1), out LogicUpgradeLevelInfo? row))
            level = row.Level;
        return level;
    }

    /// <summary>
    /// Attack and health of a car at a level: base statistics times the type's multipliers, each
    /// rounded in 16.16 fixed point to the nearest multiple of 5 (halves up).
    /// </summary>
    public CarStats GetCarStats(LogicCarId carId, int carLevel)
    {
        // The car supplies the rarity for the base statistics and the type for the multipliers,
        // and both rows are read at the same level. These are plain indexer reads, so the car and
        // both rows must exist; callers with an unchecked level can compare it with
        // GetMaxLevelForCar first.
        LogicCarInfo car = CarData[carId];
        LogicCarBaseStats baseStats = CarBaseStats[new LogicUpgradeLevel(car.Rarity, carLevel)];
        LogicCarTypeStats typeStats = CarTypeStats[new LogicCarType(car.Type, carLevel)];
        return new CarStats(
            RoundToFive(baseStats.Attack, typeStats.AttackMultiplier),
            RoundToFive(baseStats.Health, typeStats.HealthMultiplier));
    }

    /// <summary>The ids ordered by their row's rarity, rarest first; equal rarities keep their input order.</summary>
    public List<LogicCarId> SortCarsByRarity(IEnumerable<LogicCarId> cars) =>
        cars.OrderByDescending(id => CarData[id].Rarity).ToList();

    /// <summary>
    /// Uses whole-number arithmetic throughout, so the same inputs give the same result on every
    /// machine. Example: 101 times 1.5, whose raw value is 98304, is 151.5 and rounds to 152; 152 /
    /// 5 is 30.4 and rounds to 30, which gives 150.
    /// </summary>
    private static int RoundToFive(int value, F32 multiplier)
    {
        // One half in 16.16 fixed point, where 65536 stands for 1. Adding it before a shift by 16
        // turns rounding down into rounding to the nearest whole number.
        const long Half = 0x8000;
        // Widened to long before multiplying: 30000 times a raw 98304 is 2,949,120,000, which is
        // more than an int can hold.
        long product = (long)value * multiplier.Raw;
        long rounded = (product + Half) >> 16;
        // Back in fixed point, so the division by 5 keeps its fraction for the next rounding. The
        // remainder dropped here cannot change the outcome, because a whole number divided by 5
        // ends in .0, .2, .4, .6 or .8 and so never lies on the half.
        long fifthRaw = (rounded << 16) / 5;
        long fifthRounded = (fifthRaw + Half) >> 16;
        return (int)(5 * fifthRounded);
    }

    /// <summary>
    /// Walks the keys in library order and returns the row of the first range that includes the
    /// count. If ranges overlap, the earlier one decides. The search is linear, so its cost grows
    /// with the number of ranges.
    /// </summary>
    private static bool TryGetByTrophies<TRow>(GameConfigLibrary<LogicTrophyRange, TRow> library, int trophyCount, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out TRow row)
        where TRow : class, IGameConfigData<LogicTrophyRange>
    {
        foreach (LogicTrophyRange range in library.Keys)
        {
            if (range.IncludesTrophyCount(trophyCount))
            {
                row = library[range];
                return true;
            }
        }
        row = null;
        return false;
    }

    /// <summary>
    /// Appends the owned cars that the filter accepts to the list it is given, in inventory order.
    /// The list is changed in place, so callers must pass one of their own and not a shared derived
    /// list.
    /// </summary>
    private static void AddOwnedCars(PlayerModel player, List<LogicCarInfo> cars, Func<LogicCarInfo, bool> offered)
    {
        foreach (LogicCar car in player.Inventory.UnlockedCars.Values)
        {
            // The order of the tests matters: the null check comes before the filter, so the
            // filters can read the car's availability and rarity without checking. An inventory
            // entry that is not unlocked, or has no configuration row, is passed over.
            if (car.IsCarUnlocked() && car.CarInfo != null && offered(car.CarInfo))
                cars.Add(car.CarInfo);
        }
    }

    // Groups keep the order in which their rarity first appears, rows their library order.
    private static void AddByRarity<TRow>(Dictionary<LogicRarity, List<TRow>> groups, LogicRarity rarity, TRow row)
    {
        // The first row of a rarity creates its list, so a rarity appears as a key exactly when it
        // has at least one row.
        if (!groups.TryGetValue(rarity, out List<TRow>? list))
            groups.Add(rarity, list = []);
        list.Add(row);
    }

    // The framework's default equality of an enum of ours is made through reflection, so a fresh
    // process compiles it at run time before its first import can group the gacha tables.
    private sealed class RarityEquality : IEqualityComparer<LogicRarity>
    {
        /// <summary>
        /// Holds no state, so one instance serves all the dictionaries that BuildDerivedMembers
        /// creates.
        /// </summary>
        public static readonly RarityEquality Instance = new();

        public bool Equals(LogicRarity x, LogicRarity y) => x == y;

        /// <summary>
        /// The enum's number is its hash, so equal rarities give equal hashes, as a dictionary
        /// requires, without calling the framework's own enum comparer.
        /// </summary>
        public int GetHashCode(LogicRarity rarity) => (int)rarity;
    }

    /// <summary>Attack and health of a car at one level.</summary>
    public readonly record struct CarStats(int Attack, int Health);
}
