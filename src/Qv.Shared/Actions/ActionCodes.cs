/*
 * Holds the numbers that identify action classes on the wire, grouped by feature and rising
 * strictly from top to bottom. The compiler accepts two constants with the same value, so keeping
 * that order is what makes a duplicate easy to spot. Being constants, the values are copied into
 * assemblies that use them, and those must be rebuilt after a change. Both ends of a connection
 * must agree on a number, so renaming a constant leaves the wire format alone while renumbering it
 * does not.
 */
namespace Qv.Shared.Actions;

/// <summary>
/// The wire type code of every player action, server-issued action and player-side crew
/// transaction action. A class has one code wherever it travels; the codes of classes that
/// are still to be written are listed too, so no code is ever given out twice.
/// </summary>
public static class ActionCodes
{
    // Player profile, analytics id and migration notice
    public const int PlayerInputName = 1001;
    /// <summary>
    /// The list steps from 1001 to 1003 here and from 1007 to 1011 below. A gap shows only that no
    /// constant here has the number, not that it can be handed out.
    /// </summary>
    public const int ChangeCountryCodeAction = 1003;
    public const int ModifyPlayerSkillAction = 1004;
    public const int LogicAddExperienceDebugAction = 1005;
    public const int LogicSetExperienceDebugAction = 1006;
    public const int LogicSetLevelDebugAction = 1007;
    public const int UpdatePlayerName = 1011;
    public const int PlayerSetFirebaseAnalyticsId = 1012;
    /// <summary>
    /// Stands well apart from its group, which otherwise ends at 1012, yet still below the currency
    /// codes that start at 1100.
    /// </summary>
    public const int LogicMarkMigrationSeenAction = 1052;

    // Currencies, content locks and car-part pools
    public const int LogicGiveGemsDebugAction = 1100;
    public const int LogicTakeGemsDebugAction = 1101;
    public const int LogicSetGemsAmountDebugAction = 1102;
    public const int LogicGiveCoinsDebugAction = 1103;
    public const int LogicTakeCoinsDebugAction = 1104;
    /// <summary>
    /// Car, helmet and arena keep one order through three runs: unlock is 1105 to 1107, lock 1108
    /// to 1110 and lock-all 1111 to 1113. Locking a helmet is therefore 1106 + 3 = 1109. Refer to
    /// the constants rather than computing codes this way, as nothing enforces the pattern.
    /// </summary>
    public const int LogicUnlockCarDebugAction = 1105;
    public const int LogicUnlockHelmetDebugAction = 1106;
    public const int LogicUnlockArenaDebugAction = 1107;
    public const int LogicLockCarDebugAction = 1108;
    public const int LogicLockHelmetDebugAction = 1109;
    public const int LogicLockArenaDebugAction = 1110;
    public const int LogicLockAllCarsDebugAction = 1111;
    public const int LogicLockAllHelmetsDebugAction = 1112;
    public const int LogicLockAllArenasDebugAction = 1113;
    public const int LogicUnlockStartingContentDebugAction = 1114;
    public const int LogicChangePowerpointBalanceDebugAction = 1115;
    public const int LogicGiveWrenchesDebugAction = 1116;
    public const int LogicTakeWrenchesDebugAction = 1117;
    public const int LogicGiveBasicTicketsDebugAction = 1118;
    public const int LogicTakeBasicTicketsDebugAction = 1119;
    public const int LogicGiveRiftTicketsDebugAction = 1120;
    public const int LogicTakeRiftTicketsDebugAction = 1121;
    public const int LogicGiveRiftBoltsDebugAction = 1122;
    public const int LogicTakeRiftBoltsDebugAction = 1123;
    /// <summary>
    /// Bolts reverse the usual order: take is 1124 and give is 1125, whereas gems, coins, wrenches,
    /// tickets, keys and tokens have give first.
    /// </summary>
    public const int LogicTakeBoltsDebugAction = 1124;
    public const int LogicGiveBoltsDebugAction = 1125;
    public const int LogicGiveMissionKeysDebugAction = 1126;
    public const int LogicTakeMissionKeysDebugAction = 1127;
    /// <summary>
    /// The numbering passes over 1128 between the mission keys and this code.
    /// </summary>
    public const int LogicResetAllCurrenciesDebugAction = 1129;
    public const int LogicGiveTokensDebugAction = 1130;
    public const int LogicTakeTokensDebugAction = 1131;
    /// <summary>
    /// This code and the next two have no Debug in their names although they close a run of debug
    /// codes, so a range check on 1100 to 1134 would not select debug actions alone.
    /// </summary>
    public const int LogicRefillCarPartPoolsAction = 1132;
    public const int LogicActivateCarPartPoolsAction = 1133;
    public const int LogicDeactivateCarPartPoolsAction = 1134;

    // Car upgrades and car parts
    public const int PlayerUpgradeCar = 1200;
    /// <summary>
    /// Ends in Debug without the Action suffix its neighbours carry, so a search for "DebugAction"
    /// misses it.
    /// </summary>
    public const int PlayerSetCarToMaxLevelDebug = 1201;
    public const int LogicAddTrophiesToCarDebugAction = 1202;
    public const int PlayerResetCarLevelsDebugAction = 1203;
    public const int PlayerGiveCarPartsToOwnedCarsDebugAction = 1204;
    public const int PlayerGiveCarPartsToAllCarsDebugAction = 1205;

    // Battle start and finish
    public const int PlayerStartBattle = 1250;
    public const int PlayerBattleFinished = 1251;

    // Game modes, battle deck and selected helmet
    public const int PlayerChangeBattleDeck = 1300;
    public const int PlayerClaimGameMode = 1301;
    public const int PlayerRemoveGameMode = 1302;
    /// <summary>
    /// Claim and set of the peek reward are neighbours, 1303 and 1304, whose names differ in one
    /// word; swapping them would compile without a warning because both are plain ints.
    /// </summary>
    public const int PlayerClaimPeekGameModeReward = 1303;
    public const int PlayerSetPeekGameModeReward = 1304;
    public const int LogicCollectGameModePlayRewardDebugAction = 1305;
    public const int LogicIncrementGameModeGamesPlayedCountDebugAction = 1306;
    public const int SetKothHighscoreDebugAction = 1307;
    public const int LogicResetGameModesDebugAction = 1308;
    public const int LogicSetSelectedHelmetAction = 1309;

    // Gacha
    public const int PlayerOpenGacha = 1350;
    /// <summary>
    /// The result and its claim are a pair: 1351 comes from the server, and 1352 carries no such
    /// mark. The shop generator (1571, 1572) and the reward spinner (1654, 1655) are numbered the
    /// same way.
    /// </summary>
    public const int PlayerGachaResult = 1351; // server-issued
    public const int PlayerClaimGachaResult = 1352;
    public const int LogicGiveFreeGachaRollDebugAction = 1353;
    public const int LogicTakeFreeGachaRollDebugAction = 1354;
    public const int LogicIncrementGachaUseCountDebugAction = 1355;
    public const int LogicResetGachaUseCountDebugAction = 1356;
    public const int PlayerRunGachaTestDebugAction = 1357;

    // Social rewards, survey, community hub, emblem and video placement
    public const int PlayerClaimFacebookLikeReward = 1400;
    public const int PlayerClaimSurveyReward = 1401;
    public const int PlayerAskSurvey = 1402;
    /// <summary>
    /// 1403 has no constant, so the run goes from 1402 to 1404.
    /// </summary>
    public const int PlayerClaimCommunityHubReset = 1404;
    public const int PlayerUpdateEmblem = 1405;
    public const int PlayerClaimVideoPlacementReward = 1406;
    public const int PlayerMarkCommunityHubEntriesSeen = 1407;

    // Tutorial, guide items, tips, end-screen flow, rate-us popup and terms of service
    public const int LogicSetTutorialAction = 1500;
    public const int LogicEndTutorialAction = 1501;
    /// <summary>
    /// Not every code in this block carries the Logic or Player prefix, so a prefix cannot be used
    /// to find the actions of a group.
    /// </summary>
    public const int MarkRateUsPopupShownAction = 1502;
    public const int LogicMarkGuideItemSeenAction = 1503;
    public const int LogicRemoveSeenGuideItemAction = 1504;
    public const int LogicResetAllTutorialsDebugAction = 1505;
    public const int TipProgressAction = 1506;
    public const int ResetTipsAction = 1507;
    public const int EndScreenFlowProgressAction = 1508;
    public const int EndScreenFlowResetAction = 1509;
    public const int MarkTermsOfServiceAcceptedAction = 1510;

    // In-app purchases, offers, ads, daily gacha, shop, rift tickets and contextual offers
    public const int PlayerStartInAppPurchase = 1554;
    public const int ClaimIAPRewardsDebugAction = 1555;
    public const int ClaimRewardDebugAction = 1556;
    public const int SetAdConsentStatusAction = 1557;
    public const int LogicSetStarterPackStartTimeDebugAction = 1558;
    public const int LogicMarkGenericOfferSeenDebugAction = 1559;
    /// <summary>
    /// Debug and ordinary codes alternate here: 1559 and 1561 have Debug in their names, 1560 does
    /// not. Tell them apart by constant, not by range.
    /// </summary>
    public const int LogicIncrementGenericOfferForceShowCountAction = 1560;
    public const int LogicIncrementGenericOfferBoughtCountDebugAction = 1561;
    public const int LogicSetGenericOfferStartTimeDebugAction = 1562;
    public const int LogicIncrementProgressiveAdsClaimedCountDebugAction = 1563;
    public const int LogicResetProgressiveAdsDebugAction = 1564;
    public const int LogicMarkProgressiveAdsViewedAction = 1565;
    public const int LogicCurrencyInAppPurchaseAction = 1566;
    public const int LogicClaimDailyGachaAction = 1567;
    /// <summary>
    /// A server-issued code in the middle of player codes. Its number does not reveal who may send
    /// it, so the mark at the end of the line is the only sign in this list.
    /// </summary>
    public const int GiftPlayerInAppPurchaseAction = 1568; // server-issued
    public const int LogicWatchAdAction = 1569;
    public const int PlayerRefreshShopAction = 1570;
    public const int PlayerShopGeneratorResultReceived = 1571; // server-issued
    public const int PlayerClaimShopGeneratorResult = 1572;
    public const int PlayerBuyShopItemAction = 1573;
    public const int PlayerClaimShopRefreshRewardAction = 1574;
    public const int PlayerForceRefreshShopDebugAction = 1575;
    public const int PlayerShopEnableFreePurchasesAction = 1576;
    public const int PlayerLocalInAppPurchased = 1577;
    public const int LogicRiftTicketRefillAction = 1578;
    public const int PlayerActivateOfferAction = 1579;
    public const int PlayerTriggerContextualsAction = 1580;
    public const int PlayerRollContextualChanceAction = 1581;
    public const int PlayerContextualOfferMarkLastClaimedAsSeenAction = 1582;

    // Missions
    public const int LogicSetMissionStatusDebugAction = 1600;
    public const int LogicLockMissionDebugAction = 1601;
    public const int LogicLockAllMissionsDebugAction = 1602;
    public const int LogicSetNextMissionSkipTimeAction = 1603;
    /// <summary>
    /// Similar names exist in the 7100 range: PlayerUnlockDailyMissionAction is 7144 and
    /// PlayerUnlockMissionPoolAction is 7142. These two are the debug codes, 1604 and 1605, and are
    /// not interchangeable with them.
    /// </summary>
    public const int LogicUnlockDailyMissionDebugAction = 1604;
    public const int LogicUnlockMissionPoolDebugAction = 1605;

    // Reward spinner
    public const int LogicIncrementRewardSpinnerAdRollsDebugAction = 1651;
    public const int LogicIncrementRewardSpinnerRollsDebugAction = 1652;
    public const int LogicRewardSpinnerAction = 1653;
    public const int PlayerRewardSpinnerResult = 1654; // server-issued
    public const int PlayerClaimRewardSpinnerResult = 1655;

    // Collection event and zave vodeze
    public const int LogicMarkCollectionEventSeenAction = 1700;
    public const int LogicGiveZaveVodezePointsAction = 1701;
    public const int LogicSetZaveVodezePhaseAction = 1702;
    public const int LogicCollectZaveVodezeRewardAction = 1703;
    /// <summary>
    /// The only name in this group without the Action suffix, which matters to anything that
    /// matches constants to classes by name.
    /// </summary>
    public const int LogicToggleZaveVodezeMultiplierIndex = 1704;

    // Boss hunt
    public const int LogicCollectBossHuntRewardAction = 1710;
    public const int LogicBossHuntStartBattleAction = 1711;
    public const int LogicBossHuntBattleWinAction = 1712;
    public const int LogicBossHuntBattleLoseAction = 1713;
    public const int LogicBossHuntSetStageDebugAction = 1714;
    public const int LogicBossHuntSetHealthDebugAction = 1715;
    public const int LogicBossHuntSetHealDebugAction = 1716;
    public const int LogicBossHuntCompleteDebugAction = 1717;
    public const int LogicBossHuntUncompleteDebugAction = 1718;
    public const int LogicBossHuntDealDamageAction = 1719;
    /// <summary>
    /// Runs from 1710 to 1720 without a gap, so a further boss hunt code would follow as 1721.
    /// </summary>
    public const int LogicBossHuntWatchTicketAdAction = 1720;

    // Trophy road
    public const int LogicUnlockTrophyRoadRewardsDebugAction = 1800;
    public const int PlayerClaimTrophyroadReward = 1801;
    public const int LogicResetTrophyRoadDebugAction = 1802;

    // Leaderboards and player tags
    public const int PlayerClaimLeaderboardRewardsAction = 1850;
    public const int PlayerClaimLeaderboardEventRewardsAction = 1851;
    public const int PlayerUpdateLeaderboardTagsAction = 1852;
    /// <summary>
    /// The last of the tag codes is issued by the server, while 1852 just above it is not marked
    /// so.
    /// </summary>
    public const int PlayerTagsUpdatedAction = 1853; // server-issued

    // Battle pass
    public const int PlayerClaimBattlePassRewardAction = 1900;
    public const int PlayerClaimBattlePassRepeatingRewardAction = 1901;
    public const int PlayerGiveBattlePassExperienceDebugAction = 1902;
    public const int PlayerBattlePassResetProgressDebugAction = 1903;
    public const int PlayerBattlePassPurchaseLevelAction = 1904;
    public const int PlayerForceChangeBattlePassSeasonAction = 1905;
    public const int PlayerBattlePassIncrementPromoTriggeredCountAction = 1906;
    /// <summary>
    /// Codes 1900 to 1907 are the pass itself; its quests have their own run from 1950, so a new
    /// code for either can be added without crossing into the other.
    /// </summary>
    public const int PlayerBattlePassTriggerRenewalPopup = 1907;

    // Battle pass quests
    public const int PlayerGenerateBattlePassQuestsAction = 1950;
    public const int PlayerCheckAndIncrementBattlePassQuestConditionsAction = 1951;
    public const int PlayerCheckBattleDeckQuestCompletionsAction = 1952;
    public const int PlayerClaimBattlePassQuestRewardAction = 1953;
    public const int PlayerIncrementAllBattlePassQuestCompletionsDebugAction = 1954;
    public const int PlayerClaimQuestRefreshRewardAction = 1955;

    // Saga map
    public const int PlayerStartSagaMapRun = 2000;
    public const int PlayerStartSagaMapMission = 2001;
    public const int PlayerFinishSagaMapMission = 2002;
    public const int PlayerGiveUpSagaMapRun = 2003;
    public const int PlayerGiveSagaMapReward = 2004;
    /// <summary>
    /// Neither this name nor the next contains "SagaMap", so a search for that word finds only 2000
    /// to 2004.
    /// </summary>
    public const int PlayerMarkNodeUnlockSeen = 2005;
    public const int PlayerSetSagaEvent = 2006;

    // Rent-a-car
    public const int PlayerRentACarAction = 2050;
    public const int PlayerRentACarExpireDebugAction = 2051;
    public const int PlayerRentACarRefreshAction = 2052;
    public const int PlayerRentACarRandomizeAvailableCarDebugAction = 2053;
    public const int PlayerRentACarClearSelectionAction = 2054;
    /// <summary>
    /// Closes the run 2050 to 2055; the next code in the list is 2211.
    /// </summary>
    public const int PlayerRentACarSetOfferPendingAction = 2055;

    // Crew transactions and shop offer preparation
    public const int CrewClaimRewardFinalizingPlayerAction = 2211; // finalizing
    public const int CrewQuestClaimRewardFinalizingPlayerAction = 2216; // finalizing
    /// <summary>
    /// Three codes share this quest's name: 2220 initiates, 2221 finalizes and 2223 cancels. The
    /// canceling one is marked finalizing as well, so the mark covers both ways a transaction can
    /// end.
    /// </summary>
    public const int ChooseAndSendCrewMemberQuestInitiatingPlayerAction = 2220;
    public const int ChooseAndSendCrewMemberQuestFinalizingPlayerAction = 2221; // finalizing
    public const int ChooseAndSendCrewMemberQuestCancelingPlayerAction = 2223; // finalizing
    public const int CrewMemberQuestClaimRewardFinalizingPlayerAction = 2225; // finalizing
    public const int CrewMemberQuestClaimDonaterRewardFinalizingPlayerAction = 2229; // finalizing
    public const int CrewMemberQuestStartFinalizingPlayerAction = 2233; // finalizing
    /// <summary>
    /// Has no part in the crew transactions despite sharing their heading, and carries no
    /// finalizing mark.
    /// </summary>
    public const int PlayerPreparePurchaseShopOffer = 2250;

    // Developer actions
    public const int PlayerForceDesync = 5000;
    public const int DebugSetTimeOffsetAction = 5001;
    public const int DebugResetPlayerAction = 5002;
    public const int DebugShowMigrationDialog = 5003;
    public const int DebugRemoteInterstitialsAction = 5004;
    public const int DebugForceStartOfferAction = 5005;
    public const int DebugForceEndOfferAction = 5006;

    // Our backend's own server-issued actions, from 7000 (documented with the protocol)
    public const int PlayerClaimSubscriptionPurchase = 7000; // server-issued
    public const int PlayerAddMail = 7001; // server-issued
    public const int PlayerSetSubscriptionState = 7002; // server-issued
    public const int PlayerValidateInAppPurchase = 7003; // server-issued
    public const int PlayerAdViewRecorded = 7004; // server-issued
    public const int PlayerSetZaveVodezeLeaderboardEventReward = 7005; // server-issued

    // Our backend's own player actions, from 7100
    public const int PlayerConsumeMail = 7100;
    public const int PlayerClaimOfferViewReward = 7101;
    public const int PlayerClaimPendingInAppPurchase = 7102;
    /// <summary>
    /// Clearing a pending duplicate purchase is a code of its own, 7103, apart from claiming a
    /// pending purchase, 7102.
    /// </summary>
    public const int PlayerClearPendingDuplicateInAppPurchase = 7103;
    public const int PlayerStartMatchAction = 7104;

    // The session's device registrations and language
    public const int PlayerAddFirebaseMessagingToken = 7110;
    public const int PlayerChangeLanguage = 7111;

    // The progressive-ad ladder's paid claim and the survey the server records
    public const int PlayerClaimProgressiveAdStep = 7120;
    /// <summary>
    /// A server-issued code outside the 7000 to 7099 run, so testing for that run does not catch
    /// every server action.
    /// </summary>
    public const int PlayerSurveyRecorded = 7121; // server-issued

    // The inbox's own mail actions beside the claim: mark a mail read (or unread) and delete it
    public const int PlayerMarkMailRead = 7130;
    public const int PlayerDeleteMail = 7131;

    // The collection book's craft: bolts (or event bolts) for a missing item, in one action
    public const int PlayerCraftContentItem = 7135;

    // Stadium and calendar missions: the ticket unlock, the won mission, the next stadium, the skip ad
    public const int PlayerOpenMissionWithTicketAction = 7140;
    public const int PlayerCompleteMissionAction = 7141;
    public const int PlayerUnlockMissionPoolAction = 7142;
    public const int PlayerSkipMissionAction = 7143;

    // Calendar days: a past day opened by a rewarded advert, an event day bought with basic tickets, a chest, today's day started
    public const int PlayerUnlockDailyMissionAction = 7144;
    public const int PlayerUnlockEventMissionAction = 7145;
    public const int PlayerOpenCalendarChestAction = 7146;
    /// <summary>
    /// The highest code in the list; a new one placed after it starts at 7148.
    /// </summary>
    public const int PlayerStartDailyMissionAction = 7147;
}
