namespace Qv.Shared.Config;

// The typed ids of the configuration's libraries. Each is only a distinct type over the shared
// interning base, so they live together in one file.

public sealed class LogicCarId : StringId<LogicCarId>
{
    private LogicCarId() { }

    /// <summary>The id of content car number <paramref name="contentNumber"/>: "car{0}".</summary>
    public static LogicCarId FromContentNumber(int contentNumber) => FromString(string.Format("car{0}", contentNumber))!;
}

public sealed class LogicHelmetId : StringId<LogicHelmetId>
{
    private LogicHelmetId() { }

    /// <summary>The id of content helmet number <paramref name="contentNumber"/>: "helmet{0}".</summary>
    public static LogicHelmetId FromContentNumber(int contentNumber) => FromString(string.Format("helmet{0}", contentNumber))!;
}

public sealed class LogicArenaId : StringId<LogicArenaId>
{
    private LogicArenaId() { }

    /// <summary>The id of content arena number <paramref name="contentNumber"/>: "arena{0}".</summary>
    public static LogicArenaId FromContentNumber(int contentNumber) => FromString(string.Format("arena{0}", contentNumber))!;
}

public sealed class LogicCarTypeId : StringId<LogicCarTypeId> { private LogicCarTypeId() { } }
public sealed class RewardId : StringId<RewardId> { private RewardId() { } }
public sealed class LogicScoreLimitedRewardId : StringId<LogicScoreLimitedRewardId> { private LogicScoreLimitedRewardId() { } }
public sealed class LogicGachaRarityChanceId : StringId<LogicGachaRarityChanceId> { private LogicGachaRarityChanceId() { } }
public sealed class LogicGachaBoxId : StringId<LogicGachaBoxId> { private LogicGachaBoxId() { } }
public sealed class LogicGachaCarPoolId : StringId<LogicGachaCarPoolId> { private LogicGachaCarPoolId() { } }
public sealed class LogicCollectionEventId : StringId<LogicCollectionEventId> { private LogicCollectionEventId() { } }
public sealed class LogicCollectionEventItemId : StringId<LogicCollectionEventItemId> { private LogicCollectionEventItemId() { } }
public sealed class LogicZaveVodezeEventId : StringId<LogicZaveVodezeEventId> { private LogicZaveVodezeEventId() { } }
public sealed class LogicBossHuntEventId : StringId<LogicBossHuntEventId> { private LogicBossHuntEventId() { } }
public sealed class LogicShopGeneratorId : StringId<LogicShopGeneratorId> { private LogicShopGeneratorId() { } }
public sealed class LogicShopGeneratorDistributionId : StringId<LogicShopGeneratorDistributionId> { private LogicShopGeneratorDistributionId() { } }
public sealed class LogicShopId : StringId<LogicShopId> { private LogicShopId() { } }
public sealed class LogicShopItemId : StringId<LogicShopItemId> { private LogicShopItemId() { } }
public sealed class LogicPromotionId : StringId<LogicPromotionId> { private LogicPromotionId() { } }
public sealed class LogicBackgroundSceneId : StringId<LogicBackgroundSceneId> { private LogicBackgroundSceneId() { } }
public sealed class LogicBattleThemeId : StringId<LogicBattleThemeId> { private LogicBattleThemeId() { } }
public sealed class LogicBattleEventId : StringId<LogicBattleEventId> { private LogicBattleEventId() { } }
public sealed class LogicBattleArenaId : StringId<LogicBattleArenaId> { private LogicBattleArenaId() { } }
public sealed class LogicCommunityHubId : StringId<LogicCommunityHubId> { private LogicCommunityHubId() { } }
public sealed class LogicCommunityHubFeaturedVideoId : StringId<LogicCommunityHubFeaturedVideoId> { private LogicCommunityHubFeaturedVideoId() { } }
public sealed class LogicCommunityHubCommunityVideoId : StringId<LogicCommunityHubCommunityVideoId> { private LogicCommunityHubCommunityVideoId() { } }
public sealed class LogicGlobalVideoPlayerInfoId : StringId<LogicGlobalVideoPlayerInfoId> { private LogicGlobalVideoPlayerInfoId() { } }
public sealed class LogicBattlePassSeasonId : StringId<LogicBattlePassSeasonId> { private LogicBattlePassSeasonId() { } }
public sealed class LogicBattlePassRewardId : StringId<LogicBattlePassRewardId> { private LogicBattlePassRewardId() { } }
public sealed class LogicBattlePassQuestInfoId : StringId<LogicBattlePassQuestInfoId> { private LogicBattlePassQuestInfoId() { } }
public sealed class LogicSagaMapEventId : StringId<LogicSagaMapEventId> { private LogicSagaMapEventId() { } }
public sealed class LogicSagaMapId : StringId<LogicSagaMapId> { private LogicSagaMapId() { } }
public sealed class LogicSagaMapNodeId : StringId<LogicSagaMapNodeId> { private LogicSagaMapNodeId() { } }
public sealed class LogicSagaMissionId : StringId<LogicSagaMissionId> { private LogicSagaMissionId() { } }
public sealed class LogicSagaRewardId : StringId<LogicSagaRewardId> { private LogicSagaRewardId() { } }
public sealed class LogicQuestTabId : StringId<LogicQuestTabId> { private LogicQuestTabId() { } }
public sealed class LogicQuestTemplateInfoId : StringId<LogicQuestTemplateInfoId> { private LogicQuestTemplateInfoId() { } }
public sealed class LogicQuestConditionInfoId : StringId<LogicQuestConditionInfoId> { private LogicQuestConditionInfoId() { } }
public sealed class LogicQuestRequirementInfoId : StringId<LogicQuestRequirementInfoId> { private LogicQuestRequirementInfoId() { } }
public sealed class LogicQuestId : StringId<LogicQuestId> { private LogicQuestId() { } }
public sealed class LogicMissionId : StringId<LogicMissionId> { private LogicMissionId() { } }
public sealed class LogicGuildQuestInfoId : StringId<LogicGuildQuestInfoId> { private LogicGuildQuestInfoId() { } }
public sealed class LogicGuildMemberQuestInfoId : StringId<LogicGuildMemberQuestInfoId> { private LogicGuildMemberQuestInfoId() { } }
public sealed class LogicGuildFeedInfoId : StringId<LogicGuildFeedInfoId> { private LogicGuildFeedInfoId() { } }
public sealed class LocalizationInfoId : StringId<LocalizationInfoId> { private LocalizationInfoId() { } }
public sealed class GenericOfferId : StringId<GenericOfferId> { private GenericOfferId() { } }
public sealed class OfferAppearanceId : StringId<OfferAppearanceId> { private OfferAppearanceId() { } }
public sealed class ShopOfferId : StringId<ShopOfferId> { private ShopOfferId() { } }
public sealed class LogicContextualTriggerId : StringId<LogicContextualTriggerId> { private LogicContextualTriggerId() { } }
public sealed class LogicRewardSpinnerContextualItemInfoId : StringId<LogicRewardSpinnerContextualItemInfoId> { private LogicRewardSpinnerContextualItemInfoId() { } }
public sealed class LogicRewardSpinnerRewardPoolInfoId : StringId<LogicRewardSpinnerRewardPoolInfoId> { private LogicRewardSpinnerRewardPoolInfoId() { } }
public sealed class LogicRewardSpinnerItemInfoId : StringId<LogicRewardSpinnerItemInfoId> { private LogicRewardSpinnerItemInfoId() { } }
public sealed class LanguageId : StringId<LanguageId> { private LanguageId() { } }
public sealed class InAppProductId : StringId<InAppProductId> { private InAppProductId() { } }
public sealed class PlayerSegmentId : StringId<PlayerSegmentId> { private PlayerSegmentId() { } }
