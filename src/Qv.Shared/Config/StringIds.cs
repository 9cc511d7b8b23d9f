using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

// The typed ids of the configuration's libraries. Each is only a distinct type over the shared
// interning base, so they live together in one file. The generator gives each
// its private constructor.

public sealed partial class LogicCarId : StringId<LogicCarId>
{
    /// <summary>The id of content car number <paramref name="contentNumber"/>: "car{0}".</summary>
    public static LogicCarId FromContentNumber(int contentNumber) => FromString(string.Format("car{0}", contentNumber))!;
}

public sealed partial class LogicHelmetId : StringId<LogicHelmetId>
{
    /// <summary>The id of content helmet number <paramref name="contentNumber"/>: "helmet{0}".</summary>
    public static LogicHelmetId FromContentNumber(int contentNumber) => FromString(string.Format("helmet{0}", contentNumber))!;
}

public sealed partial class LogicArenaId : StringId<LogicArenaId>
{
    /// <summary>The id of content arena number <paramref name="contentNumber"/>: "arena{0}".</summary>
    public static LogicArenaId FromContentNumber(int contentNumber) => FromString(string.Format("arena{0}", contentNumber))!;
}

public sealed partial class LogicCarTypeId : StringId<LogicCarTypeId>;
public sealed partial class RewardId : StringId<RewardId>;
public sealed partial class LogicScoreLimitedRewardId : StringId<LogicScoreLimitedRewardId>;
public sealed partial class LogicGachaRarityChanceId : StringId<LogicGachaRarityChanceId>;
public sealed partial class LogicGachaBoxId : StringId<LogicGachaBoxId>;
public sealed partial class LogicGachaCarPoolId : StringId<LogicGachaCarPoolId>;
public sealed partial class LogicCollectionEventId : StringId<LogicCollectionEventId>;
public sealed partial class LogicCollectionEventItemId : StringId<LogicCollectionEventItemId>;
public sealed partial class LogicZaveVodezeEventId : StringId<LogicZaveVodezeEventId>;
public sealed partial class LogicBossHuntEventId : StringId<LogicBossHuntEventId>;
public sealed partial class LogicShopGeneratorId : StringId<LogicShopGeneratorId>;
public sealed partial class LogicShopGeneratorDistributionId : StringId<LogicShopGeneratorDistributionId>;
public sealed partial class LogicShopId : StringId<LogicShopId>;
public sealed partial class LogicShopItemId : StringId<LogicShopItemId>;
public sealed partial class LogicPromotionId : StringId<LogicPromotionId>;
public sealed partial class LogicBackgroundSceneId : StringId<LogicBackgroundSceneId>;
public sealed partial class LogicBattleThemeId : StringId<LogicBattleThemeId>;
public sealed partial class LogicBattleEventId : StringId<LogicBattleEventId>;
public sealed partial class LogicBattleArenaId : StringId<LogicBattleArenaId>;
public sealed partial class LogicCommunityHubId : StringId<LogicCommunityHubId>;
public sealed partial class LogicCommunityHubFeaturedVideoId : StringId<LogicCommunityHubFeaturedVideoId>;
public sealed partial class LogicCommunityHubCommunityVideoId : StringId<LogicCommunityHubCommunityVideoId>;
public sealed partial class LogicGlobalVideoPlayerInfoId : StringId<LogicGlobalVideoPlayerInfoId>;
public sealed partial class LogicBattlePassSeasonId : StringId<LogicBattlePassSeasonId>;
public sealed partial class LogicBattlePassRewardId : StringId<LogicBattlePassRewardId>;
public sealed partial class LogicBattlePassQuestInfoId : StringId<LogicBattlePassQuestInfoId>;
public sealed partial class LogicSagaMapEventId : StringId<LogicSagaMapEventId>;
public sealed partial class LogicSagaMapId : StringId<LogicSagaMapId>;
public sealed partial class LogicSagaMapNodeId : StringId<LogicSagaMapNodeId>;
public sealed partial class LogicSagaMissionId : StringId<LogicSagaMissionId>;
public sealed partial class LogicSagaRewardId : StringId<LogicSagaRewardId>;
public sealed partial class LogicQuestTabId : StringId<LogicQuestTabId>;
public sealed partial class LogicQuestTemplateInfoId : StringId<LogicQuestTemplateInfoId>;
public sealed partial class LogicQuestConditionInfoId : StringId<LogicQuestConditionInfoId>;
public sealed partial class LogicQuestRequirementInfoId : StringId<LogicQuestRequirementInfoId>;
public sealed partial class LogicQuestId : StringId<LogicQuestId>;
public sealed partial class LogicMissionId : StringId<LogicMissionId>;
public sealed partial class LogicGuildQuestInfoId : StringId<LogicGuildQuestInfoId>;
public sealed partial class LogicGuildMemberQuestInfoId : StringId<LogicGuildMemberQuestInfoId>;
public sealed partial class LogicGuildFeedInfoId : StringId<LogicGuildFeedInfoId>;
public sealed partial class LocalizationInfoId : StringId<LocalizationInfoId>;
public sealed partial class GenericOfferId : StringId<GenericOfferId>;
public sealed partial class OfferAppearanceId : StringId<OfferAppearanceId>;
public sealed partial class ShopOfferId : StringId<ShopOfferId>;
public sealed partial class LogicContextualTriggerId : StringId<LogicContextualTriggerId>;
public sealed partial class LogicRewardSpinnerContextualItemInfoId : StringId<LogicRewardSpinnerContextualItemInfoId>;
public sealed partial class LogicRewardSpinnerRewardPoolInfoId : StringId<LogicRewardSpinnerRewardPoolInfoId>;
public sealed partial class LogicRewardSpinnerItemInfoId : StringId<LogicRewardSpinnerItemInfoId>;
public sealed partial class LanguageId : StringId<LanguageId>;
public sealed partial class InAppProductId : StringId<InAppProductId>;
public sealed partial class PlayerSegmentId : StringId<PlayerSegmentId>;

public sealed partial class MetaOfferId : StringId<MetaOfferId>;
public sealed partial class MetaOfferGroupId : StringId<MetaOfferGroupId>;
