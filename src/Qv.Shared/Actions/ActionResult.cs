/*
 * Gives game actions one shared set of outcomes: the backend's success value under a local name,
 * and failures that each hold only their own name. The fields are built once, top to bottom, and
 * All then gathers them. C# runs static initialisers in textual order, so All has to stay below
 * the fields it lists; one moved under it would still be unset when the list is built. A new
 * result needs two edits: a field above All and an entry at the matching place in it.
 * ActionTable's admission check, made before an action runs, answers with refusal text in an
 * ActionAdmission, not with these values.
 */
namespace Qv.Shared.Actions;

/// <summary>
/// The game's named action results. <see cref="Success"/> is the backend's own success value, so
/// game actions and backend actions share one success; the other values are the game's failures,
/// created once in this order.
/// </summary>
public static class ActionResult
{
    /// <summary>
    /// Assigned rather than constructed, so no second success value is created beside the
    /// backend's. It is also entry 0 of All, so a loop over All that wants failures only has to
    /// skip the first entry.
    /// </summary>
    public static readonly MetaActionResult Success = MetaActionResult.Success;
    /// <summary>
    /// The first of the failures, and the pattern for the rest: the string passed in repeats the
    /// field's name. It is a literal, not a nameof, so renaming a field leaves the string as it
    /// was, and the two have to be changed together to keep matching.
    /// </summary>
    public static readonly MetaActionResult ConfigsNotFound = new("ConfigsNotFound");
    /// <summary>
    /// Cars, helmets and arenas each have the same three failures: not unlocked, already unlocked
    /// and invalid id. They are grouped by failure and not by item, so support for another kind of
    /// item means a new field in three places, here and in All.
    /// </summary>
    public static readonly MetaActionResult CarIsNotUnlocked = new("CarIsNotUnlocked");
    public static readonly MetaActionResult HelmetIsNotUnlocked = new("HelmetIsNotUnlocked");
    public static readonly MetaActionResult ArenaIsNotUnlocked = new("ArenaIsNotUnlocked");
    /// <summary>
    /// The reverse of the three above. "Not unlocked" suits an action that needs the item, "already
    /// unlocked" one that would unlock it, so the two cannot be swapped without turning the message
    /// round.
    /// </summary>
    public static readonly MetaActionResult CarIsAlreadyUnlocked = new("CarIsAlreadyUnlocked");
    public static readonly MetaActionResult HelmetIsAlreadyUnlocked = new("HelmetIsAlreadyUnlocked");
    public static readonly MetaActionResult ArenaIsAlreadyUnlocked = new("ArenaIsAlreadyUnlocked");
    /// <summary>
    /// An invalid id is kept apart from an item that is merely locked, so a caller can tell a bad
    /// request from one that could succeed later.
    /// </summary>
    public static readonly MetaActionResult CarIdInvalid = new("CarIdInvalid");
    public static readonly MetaActionResult HelmetIdInvalid = new("HelmetIdInvalid");
    public static readonly MetaActionResult ArenaIdInvalid = new("ArenaIdInvalid");
    /// <summary>
    /// Cost and gain have separate results, so the name alone tells which side of a transaction had
    /// the negative amount. The amount itself is not kept in the result.
    /// </summary>
    public static readonly MetaActionResult NegativeResourceCost = new("NegativeResourceCost");
    public static readonly MetaActionResult NegativeResourceGain = new("NegativeResourceGain");
    /// <summary>
    /// The general shortage, followed by one result per resource. A result has no field for the
    /// currency or the missing amount, so the choice of value is the only thing that names the
    /// resource, and code that handles shortages as a group has to test for each of them.
    /// ActionTable admits the spending actions, such as LogicTakeBoltsDebugAction, without a check
    /// of its own, so a shortage does not show at admission.
    /// </summary>
    public static readonly MetaActionResult NotEnoughResources = new("NotEnoughResources");
    public static readonly MetaActionResult NotEnoughGems = new("NotEnoughGems");
    public static readonly MetaActionResult NotEnoughCoins = new("NotEnoughCoins");
    public static readonly MetaActionResult NotEnoughWrenches = new("NotEnoughWrenches");
    public static readonly MetaActionResult NotEnoughBasicTickets = new("NotEnoughBasicTickets");
    public static readonly MetaActionResult NotEnoughRiftTickets = new("NotEnoughRiftTickets");
    public static readonly MetaActionResult NotEnoughBolts = new("NotEnoughBolts");
    public static readonly MetaActionResult NotEnoughRiftBolts = new("NotEnoughRiftBolts");
    public static readonly MetaActionResult NotEnoughMissionKeys = new("NotEnoughMissionKeys");
    /// <summary>
    /// One of three separate currency failures, with GachaUnknownCurrency and
    /// ShopInvalidCurrencyType. A test for this one does not catch the gacha or shop ones.
    /// </summary>
    public static readonly MetaActionResult NotSupportedCurrency = new("NotSupportedCurrency");
    public static readonly MetaActionResult NotEnoughParts = new("NotEnoughParts");
    public static readonly MetaActionResult NotEnoughTokens = new("NotEnoughTokens");
    /// <summary>
    /// A reward can fail on either side of its claimable time: not yet unlocked, or claimed before.
    /// Keeping the two apart tells a caller whether trying again later can help.
    /// </summary>
    public static readonly MetaActionResult TrophyRoadRewardNotUnlocked = new("TrophyRoadRewardNotUnlocked");
    public static readonly MetaActionResult TrophyRoadRewardAlreadyClaimed = new("TrophyRoadRewardAlreadyClaimed");
    public static readonly MetaActionResult GameModeNotUnlocked = new("GameModeNotUnlocked");
    public static readonly MetaActionResult GameModeAlreadyUnlocked = new("GameModeAlreadyUnlocked");
    /// <summary>
    /// The peek reward has three steps, not unlocked, unlocked and claimed, and so needs three
    /// failures where the trophy road has two: unlocking it twice is a different failure from
    /// claiming it twice.
    /// </summary>
    public static readonly MetaActionResult GameModePeekRewardNotUnlocked = new("GameModePeekRewardNotUnlocked");
    public static readonly MetaActionResult GameModePeekRewardAlreadyUnlocked = new("GameModePeekRewardAlreadyUnlocked");
    public static readonly MetaActionResult GameModePeekRewardAlreadyClaimed = new("GameModePeekRewardAlreadyClaimed");
    /// <summary>
    /// Names too few matches but holds neither the count nor the target. The games-played counter
    /// is moved by LogicIncrementGameModeGamesPlayedCountDebugAction, which ActionTable's
    /// GamesPlayed admits at most once per match for a mode.
    /// </summary>
    public static readonly MetaActionResult GameModeNotEnoughMatchesPlayed = new("GameModeNotEnoughMatchesPlayed");
    /// <summary>
    /// Opening a gacha and claiming its result are separate actions, PlayerOpenGacha and
    /// PlayerClaimGachaResult, so there is a state in between. These four results are two opposite
    /// pairs: whether a result is awaited, and whether one is there. Pick by the question the
    /// action asks, since "not waiting" does not say that a result exists.
    /// </summary>
    public static readonly MetaActionResult GachaWaitingForResult = new("GachaWaitingForResult");
    public static readonly MetaActionResult GachaNotWaitingForResult = new("GachaNotWaitingForResult");
    public static readonly MetaActionResult GachaAlreadyHasResult = new("GachaAlreadyHasResult");
    public static readonly MetaActionResult GachaHasNoResult = new("GachaHasNoResult");
    public static readonly MetaActionResult GachaNoFreeRolls = new("GachaNoFreeRolls");
    public static readonly MetaActionResult GachaUnknownBoxType = new("GachaUnknownBoxType");
    public static readonly MetaActionResult GachaUnknownCurrency = new("GachaUnknownCurrency");
    public static readonly MetaActionResult DailyGachaRewardNotFound = new("DailyGachaRewardNotFound");
    public static readonly MetaActionResult DailyGachaAlreadyClaimed = new("DailyGachaAlreadyClaimed");
    public static readonly MetaActionResult ShopNoInfo = new("ShopNoInfo");
    /// <summary>
    /// The shop has the same two opposite pairs as the gacha, awaited or not and present or not,
    /// because PlayerRefreshShopAction and PlayerClaimShopGeneratorResult are separate too. The
    /// four are not adjacent here: ShopNoState stands between them, and All keeps that order.
    /// </summary>
    public static readonly MetaActionResult ShopWaitingForGeneratorResult = new("ShopWaitingForGeneratorResult");
    public static readonly MetaActionResult ShopAlreadyHasGeneratorResult = new("ShopAlreadyHasGeneratorResult");
    public static readonly MetaActionResult ShopNoState = new("ShopNoState");
    public static readonly MetaActionResult ShopNotWaitingForGeneratorResult = new("ShopNotWaitingForGeneratorResult");
    public static readonly MetaActionResult ShopNoGeneratorResult = new("ShopNoGeneratorResult");
    public static readonly MetaActionResult ShopInvalidType = new("ShopInvalidType");
    public static readonly MetaActionResult ShopNoItemInfo = new("ShopNoItemInfo");
    public static readonly MetaActionResult ShopItemOutOfStock = new("ShopItemOutOfStock");
    public static readonly MetaActionResult ShopInvalidCurrencyType = new("ShopInvalidCurrencyType");
    /// <summary>
    /// Plural and singular differ by one letter and are separate values: the first is for the whole
    /// set of generated items, the second for a single item.
    /// </summary>
    public static readonly MetaActionResult ShopNoGeneratedItems = new("ShopNoGeneratedItems");
    public static readonly MetaActionResult ShopNoGeneratedItem = new("ShopNoGeneratedItem");
    public static readonly MetaActionResult ShopNoRefreshReward = new("ShopNoRefreshReward");
    public static readonly MetaActionResult ShopRefreshRewardAlreadyClaimed = new("ShopRefreshRewardAlreadyClaimed");
    public static readonly MetaActionResult ShopRefreshNotAllowed = new("ShopRefreshNotAllowed");
    public static readonly MetaActionResult ShopItemFreePurchaseUnavailable = new("ShopItemFreePurchaseUnavailable");
    public static readonly MetaActionResult ShopNoRefreshInfo = new("ShopNoRefreshInfo");
    public static readonly MetaActionResult ShopNoFreeRefresh = new("ShopNoFreeRefresh");
    public static readonly MetaActionResult ShopNoAdRefresh = new("ShopNoAdRefresh");
    /// <summary>
    /// Only the shop's advert refresh. The general CooldownInProgress below,
    /// GuildQuestsInitialCooldown and ContextualTriggerGlobalCooldown are further values, so code
    /// reacting to any cooldown has to test all four. None of them holds the time left.
    /// </summary>
    public static readonly MetaActionResult ShopRefreshAdCooldown = new("ShopRefreshAdCooldown");
    public static readonly MetaActionResult CooldownInProgress = new("CooldownInProgress");
    public static readonly MetaActionResult NoConnectivity = new("NoConnectivity");
    public static readonly MetaActionResult BattlePassNoState = new("BattlePassNoState");
    public static readonly MetaActionResult BattlePassRewardAlreadyClaimed = new("BattlePassRewardAlreadyClaimed");
    public static readonly MetaActionResult BattlePassNoSeasonRewards = new("BattlePassNoSeasonRewards");
    public static readonly MetaActionResult BattlePassNoReward = new("BattlePassNoReward");
    public static readonly MetaActionResult BattlePassNotEnoughExperience = new("BattlePassNotEnoughExperience");
    public static readonly MetaActionResult BattlePassInactiveSeason = new("BattlePassInactiveSeason");
    public static readonly MetaActionResult BattlePassPurchaseLevelDisabled = new("BattlePassPurchaseLevelDisabled");
    public static readonly MetaActionResult BattlePassCantTriggerPromo = new("BattlePassCantTriggerPromo");
    public static readonly MetaActionResult BattlePassMissingQuests = new("BattlePassMissingQuests");
    /// <summary>
    /// Daily, season and achievement quests have a result each, so a refusal for one group says
    /// nothing about the other two. Guild and guild member quests add two more further down.
    /// </summary>
    public static readonly MetaActionResult BattlePassDailyQuestsAlreadyGenerated = new("BattlePassDailyQuestsAlreadyGenerated");
    public static readonly MetaActionResult BattlePassSeasonQuestsAlreadyGenerated = new("BattlePassSeasonQuestsAlreadyGenerated");
    public static readonly MetaActionResult BattlePassAchievementQuestsAlreadyGenerated = new("BattlePassAchievementQuestsAlreadyGenerated");
    /// <summary>
    /// An opposite pair, for actions that need no battle running and for those that need one.
    /// ActionTable's BossWin also looks at whether a battle is active, but reports it as text and
    /// not with BattleIsNotActive.
    /// </summary>
    public static readonly MetaActionResult BattleIsActive = new("BattleIsActive");
    public static readonly MetaActionResult BattleIsNotActive = new("BattleIsNotActive");
    /// <summary>
    /// The capital C is in both the field and the string, so a case-sensitive search for
    /// "Incorrect" misses it.
    /// </summary>
    public static readonly MetaActionResult InCorrectDeckSize = new("InCorrectDeckSize");
    public static readonly MetaActionResult QuestNoActiveCondition = new("QuestNoActiveCondition");
    public static readonly MetaActionResult QuestNoReward = new("QuestNoReward");
    public static readonly MetaActionResult QuestNoConditionsMet = new("QuestNoConditionsMet");
    public static readonly MetaActionResult QuestRewardAlreadyClaimed = new("QuestRewardAlreadyClaimed");
    public static readonly MetaActionResult QuestInsufficientCompletionsForReward = new("QuestInsufficientCompletionsForReward");
    public static readonly MetaActionResult QuestsNotFound = new("QuestsNotFound");
    public static readonly MetaActionResult QuestsDisabled = new("QuestsDisabled");
    public static readonly MetaActionResult QuestRewardRequiresPremium = new("QuestRewardRequiresPremium");
    public static readonly MetaActionResult QuestTypeNotDefined = new("QuestTypeNotDefined");
    public static readonly MetaActionResult QuestTypeIsDisabled = new("QuestTypeIsDisabled");
    public static readonly MetaActionResult QuestHasNoRefreshReward = new("QuestHasNoRefreshReward");
    public static readonly MetaActionResult QuestRefreshRewardCannotBeClaimed = new("QuestRefreshRewardCannotBeClaimed");
    public static readonly MetaActionResult QuestGenerationBlockedUntilTutorialCompletion = new("QuestGenerationBlockedUntilTutorialCompletion");
    public static readonly MetaActionResult GuildQuestsAlreadyGenerated = new("GuildQuestsAlreadyGenerated");
    public static readonly MetaActionResult GuildQuestIneligiblePlayer = new("GuildQuestIneligiblePlayer");
    public static readonly MetaActionResult GuildQuestsInitialCooldown = new("GuildQuestsInitialCooldown");
    public static readonly MetaActionResult GuildMemberQuestsAlreadyGenerated = new("GuildMemberQuestsAlreadyGenerated");
    /// <summary>
    /// Stands among the guild results but begins with "Quest", so a search or filter by the "Guild"
    /// prefix does not find it.
    /// </summary>
    public static readonly MetaActionResult QuestMemberQuestNoDonaterReward = new("QuestMemberQuestNoDonaterReward");
    public static readonly MetaActionResult NoSuchGuildFeedMessage = new("NoSuchGuildFeedMessage");
    public static readonly MetaActionResult GuildFeedMessageIsDisabled = new("GuildFeedMessageIsDisabled");
    public static readonly MetaActionResult InvalidGuildChatMessage = new("InvalidGuildChatMessage");
    public static readonly MetaActionResult PlayerNameInvalid = new("PlayerNameInvalid");
    public static readonly MetaActionResult PlayerEmblemInvalid = new("PlayerEmblemInvalid");
    public static readonly MetaActionResult VideoPlacementAlreadySeen = new("VideoPlacementAlreadySeen");
    public static readonly MetaActionResult VideoPlacementHasNoReward = new("VideoPlacementHasNoReward");
    public static readonly MetaActionResult AlreadyHasName = new("AlreadyHasName");
    public static readonly MetaActionResult MissingCountryCode = new("MissingCountryCode");
    public static readonly MetaActionResult InvalidLevel = new("InvalidLevel");
    public static readonly MetaActionResult MissingMigrationId = new("MissingMigrationId");
    public static readonly MetaActionResult NoSuchCarLevel = new("NoSuchCarLevel");
    public static readonly MetaActionResult NoTrophyRangeDataFound = new("NoTrophyRangeDataFound");
    /// <summary>
    /// A different value from CarIsNotUnlocked near the top, with its own name and its own entry in
    /// All. Code that handles a locked car has to test for both.
    /// </summary>
    public static readonly MetaActionResult CarNotUnlocked = new("CarNotUnlocked");
    public static readonly MetaActionResult NoGachaBoxContent = new("NoGachaBoxContent");
    public static readonly MetaActionResult GachaBoxTypeIsNone = new("GachaBoxTypeIsNone");
    public static readonly MetaActionResult FacebookLikeAlreadyClaimed = new("FacebookLikeAlreadyClaimed");
    public static readonly MetaActionResult FacebookLikeRewardInvalid = new("FacebookLikeRewardInvalid");
    /// <summary>
    /// Separate from the survey check in ActionTable, which asks only whether the server recorded
    /// the player's answers and refuses with text.
    /// </summary>
    public static readonly MetaActionResult SurveyAlreadyClaimed = new("SurveyAlreadyClaimed");
    public static readonly MetaActionResult SagaMapMaxDifficulty = new("SagaMapMaxDifficulty");
    public static readonly MetaActionResult SagaMapCantVisitNode = new("SagaMapCantVisitNode");
    public static readonly MetaActionResult SagaMapAlreadyCleared = new("SagaMapAlreadyCleared");
    public static readonly MetaActionResult MissingSagaEvent = new("MissingSagaEvent");
    public static readonly MetaActionResult OfferNotActive = new("OfferNotActive");
    public static readonly MetaActionResult OfferAlreadyActive = new("OfferAlreadyActive");
    /// <summary>
    /// Not the same as the pending check in ActionTable's PurchaseGrant: that one looks for a
    /// matching pending transaction and answers with text.
    /// </summary>
    public static readonly MetaActionResult NoPendingDynamicPurchaseContent = new("NoPendingDynamicPurchaseContent");
    public static readonly MetaActionResult OfferActivationNotValid = new("OfferActivationNotValid");
    public static readonly MetaActionResult ContextualTriggerActivationNotValid = new("ContextualTriggerActivationNotValid");
    public static readonly MetaActionResult ContextualTriggersNotEnabled = new("ContextualTriggersNotEnabled");
    public static readonly MetaActionResult ContextualTriggerGlobalCooldown = new("ContextualTriggerGlobalCooldown");
    public static readonly MetaActionResult ContextualTriggerNoValidOffers = new("ContextualTriggerNoValidOffers");
    /// <summary>
    /// These four names give a number and no reason, so only the code that returns one can tell
    /// what went wrong.
    /// </summary>
    public static readonly MetaActionResult Adhoc1 = new("Adhoc1");
    public static readonly MetaActionResult Adhoc2 = new("Adhoc2");
    public static readonly MetaActionResult Adhoc3 = new("Adhoc3");
    public static readonly MetaActionResult Adhoc4 = new("Adhoc4");
    /// <summary>
    /// The spinner also splits the spin from the claim, as LogicRewardSpinnerAction and
    /// PlayerClaimRewardSpinnerResult, but has just two results, one for a result still awaited and
    /// one for none present.
    /// </summary>
    public static readonly MetaActionResult RewardSpinnerAwaitingResult = new("RewardSpinnerAwaitingResult");
    public static readonly MetaActionResult RewardSpinnerHasNoResult = new("RewardSpinnerHasNoResult");
    public static readonly MetaActionResult CarPartPoolsNotEnabled = new("CarPartPoolsNotEnabled");
    /// <summary>
    /// The last entry of All, at index 135 of 136. A further result goes after this line and after
    /// this name in the list, which leaves the positions of the existing entries as they are.
    /// </summary>
    public static readonly MetaActionResult CarPartPoolsAlreadyActive = new("CarPartPoolsAlreadyActive");

    /// <summary>Every game result in declaration order, starting with <see cref="Success"/>.</summary>
    public static readonly IReadOnlyList<MetaActionResult> All =
    [
        Success, ConfigsNotFound, CarIsNotUnlocked, HelmetIsNotUnlocked,
        ArenaIsNotUnlocked, CarIsAlreadyUnlocked, HelmetIsAlreadyUnlocked, ArenaIsAlreadyUnlocked,
        CarIdInvalid, HelmetIdInvalid, ArenaIdInvalid, NegativeResourceCost,
        NegativeResourceGain, NotEnoughResources, NotEnoughGems, NotEnoughCoins,
        NotEnoughWrenches, NotEnoughBasicTickets, NotEnoughRiftTickets, NotEnoughBolts,
        NotEnoughRiftBolts, NotEnoughMissionKeys, NotSupportedCurrency, NotEnoughParts,
        NotEnoughTokens, TrophyRoadRewardNotUnlocked, TrophyRoadRewardAlreadyClaimed, GameModeNotUnlocked,
        GameModeAlreadyUnlocked, GameModePeekRewardNotUnlocked, GameModePeekRewardAlreadyUnlocked, GameModePeekRewardAlreadyClaimed,
        GameModeNotEnoughMatchesPlayed, GachaWaitingForResult, GachaNotWaitingForResult, GachaAlreadyHasResult,
        GachaHasNoResult, GachaNoFreeRolls, GachaUnknownBoxType, GachaUnknownCurrency,
        DailyGachaRewardNotFound, DailyGachaAlreadyClaimed, ShopNoInfo, ShopWaitingForGeneratorResult,
        ShopAlreadyHasGeneratorResult, ShopNoState, ShopNotWaitingForGeneratorResult, ShopNoGeneratorResult,
        ShopInvalidType, ShopNoItemInfo, ShopItemOutOfStock, ShopInvalidCurrencyType,
        ShopNoGeneratedItems, ShopNoGeneratedItem, ShopNoRefreshReward, ShopRefreshRewardAlreadyClaimed,
        ShopRefreshNotAllowed, ShopItemFreePurchaseUnavailable, ShopNoRefreshInfo, ShopNoFreeRefresh,
        ShopNoAdRefresh, ShopRefreshAdCooldown, CooldownInProgress, NoConnectivity,
        BattlePassNoState, BattlePassRewardAlreadyClaimed, BattlePassNoSeasonRewards, BattlePassNoReward,
        BattlePassNotEnoughExperience, BattlePassInactiveSeason, BattlePassPurchaseLevelDisabled, BattlePassCantTriggerPromo,
        BattlePassMissingQuests, BattlePassDailyQuestsAlreadyGenerated, BattlePassSeasonQuestsAlreadyGenerated, BattlePassAchievementQuestsAlreadyGenerated,
        BattleIsActive, BattleIsNotActive, InCorrectDeckSize, QuestNoActiveCondition,
        QuestNoReward, QuestNoConditionsMet, QuestRewardAlreadyClaimed, QuestInsufficientCompletionsForReward,
        QuestsNotFound, QuestsDisabled, QuestRewardRequiresPremium, QuestTypeNotDefined,
        QuestTypeIsDisabled, QuestHasNoRefreshReward, QuestRefreshRewardCannotBeClaimed, QuestGenerationBlockedUntilTutorialCompletion,
        GuildQuestsAlreadyGenerated, GuildQuestIneligiblePlayer, GuildQuestsInitialCooldown, GuildMemberQuestsAlreadyGenerated,
        QuestMemberQuestNoDonaterReward, NoSuchGuildFeedMessage, GuildFeedMessageIsDisabled, InvalidGuildChatMessage,
        PlayerNameInvalid, PlayerEmblemInvalid, VideoPlacementAlreadySeen, VideoPlacementHasNoReward,
        AlreadyHasName, MissingCountryCode, InvalidLevel, MissingMigrationId,
        NoSuchCarLevel, NoTrophyRangeDataFound, CarNotUnlocked, NoGachaBoxContent,
        GachaBoxTypeIsNone, FacebookLikeAlreadyClaimed, FacebookLikeRewardInvalid, SurveyAlreadyClaimed,
        SagaMapMaxDifficulty, SagaMapCantVisitNode, SagaMapAlreadyCleared, MissingSagaEvent,
        OfferNotActive, OfferAlreadyActive, NoPendingDynamicPurchaseContent, OfferActivationNotValid,
        ContextualTriggerActivationNotValid, ContextualTriggersNotEnabled, ContextualTriggerGlobalCooldown, ContextualTriggerNoValidOffers,
        Adhoc1, Adhoc2, Adhoc3, Adhoc4,
        RewardSpinnerAwaitingResult, RewardSpinnerHasNoResult, CarPartPoolsNotEnabled, CarPartPoolsAlreadyActive,
    ];
}
