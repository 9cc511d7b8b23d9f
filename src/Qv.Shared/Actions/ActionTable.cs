using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Values;

namespace Qv.Shared.Actions;

/// <summary>Who may issue an action and what validates it.</summary>
public enum ActionClass
{
    /// <summary>Not in the table: refused from everyone but developers, and the table's test fails.</summary>
    Unclassified = 0,
    /// <summary>Any player may send it: its own rules validate it (some with a bound of the table besides).</summary>
    PlayerAction = 1,
    /// <summary>Only the server issues it; a client never sends it as its own action.</summary>
    ServerIssued = 2,
    /// <summary>A grant a client may send from a listed source, within a bound, naming what the server knows happened.</summary>
    BoundedGrant = 3,
    /// <summary>Developer tools only: refused from ordinary players.</summary>
    DeveloperOnly = 4,
}

/// <summary>The table's answer for one action: whether it may run, and why not.</summary>
public readonly record struct ActionAdmission(bool Allowed, ActionClass Class, string? Refusal)
{
    public static ActionAdmission Admitted(ActionClass actionClass) => new(true, actionClass, null);
}

/// <summary>
/// The one table that classifies every action type. The server asks it before running a client's
/// action; the client asks it before sending one, so what the server refuses is never sent and a
/// refusal is never a desynchronisation. A type missing here is developer-only when its name says
/// "Debug" and unclassified otherwise (refused, and the table's test names it).
/// </summary>
public static class ActionTable
{
    private sealed record Entry(ActionClass Class, Func<PlayerActionBase, PlayerModel, string?>? Check = null);

    private static readonly Dictionary<Type, Entry> s_entries = Build();

    /// <summary>The class of <paramref name="type"/>: its entry, else server-issued by its base, else developer-only for a "Debug" name.</summary>
    public static ActionClass ClassOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (s_entries.TryGetValue(type, out Entry? entry))
            return entry.Class;
        if (typeof(PlayerUnsynchronizedServerAction).IsAssignableFrom(type) || typeof(PlayerTransactionFinalizingAction).IsAssignableFrom(type))
            return ActionClass.ServerIssued;
        if (type.Name.Contains("Debug", StringComparison.Ordinal))
            return ActionClass.DeveloperOnly;
        return ActionClass.Unclassified;
    }

    /// <summary>Whether <paramref name="action"/> may run on <paramref name="player"/> as a client's action.</summary>
    public static ActionAdmission Admit(PlayerActionBase action, PlayerModel player) => Admit(action, player, player?.IsDeveloper ?? false);

    /// <summary>As <see cref="Admit(PlayerActionBase, PlayerModel)"/>, for a player who is a developer or not.</summary>
    public static ActionAdmission Admit(PlayerActionBase action, PlayerModel player, bool asDeveloper)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(player);
        Type type = action.GetType();
        ActionClass actionClass = ClassOf(type);
        if (asDeveloper)
            return ActionAdmission.Admitted(actionClass);
        switch (actionClass)
        {
            case ActionClass.PlayerAction:
            case ActionClass.BoundedGrant:
                string? refusal = s_entries[type].Check?.Invoke(action, player);
                return refusal == null ? ActionAdmission.Admitted(actionClass) : new ActionAdmission(false, actionClass, refusal);
            case ActionClass.ServerIssued:
                return new ActionAdmission(false, actionClass, "only the server issues it");
            case ActionClass.DeveloperOnly:
                return new ActionAdmission(false, actionClass, "it is for developers only");
            default:
                return new ActionAdmission(false, actionClass, "it is not classified in ActionTable");
        }
    }

    // ---- checks of bounded grants and bounded player actions ----

    private static string? CurrencyGrant(PlayerActionBase action, PlayerModel player)
    {
        var grant = (ICurrencyGrantAction)action;
        if (ClientGrantLimits.RuleFor(grant.Currency, grant.GrantSource) is not { } rule)
            return $"a client may not grant {grant.Currency} from source \"{Shorten(grant.GrantSource)}\"";
        if (rule.Source == ClientGrantLimits.MissionSource && !player.GameModes.OpenMatchMissionWon)
            return "no mission was won in the open match";
        int max = rule.MaxAmount(player);
        if (grant.GrantAmount > max)
            return $"{grant.GrantAmount} {grant.Currency} from \"{rule.Source}\" is more than the {max} one grant may give";
        if (ClientGrantLimits.IsRiftTicketAd(grant) && player.Events.RiftTicketAdsLeftToday(player) == 0)
            return $"today's {player.GameConfig.ZaveVodezeSettings.TicketAdDailyLimit} rift-ticket adverts are paid already";
        return GrantProofs.Check(player, rule.Proof, grant.GrantProof);
    }

    // The item the running collection event has made due, or one the player's games have earned,
    // which the model itself confirms.
    private static string? CollectionUnlock(PlayerActionBase action, PlayerModel player)
    {
        string? item = action switch
        {
            LogicUnlockCarDebugAction unlock => unlock.CarId?.Value,
            LogicUnlockHelmetDebugAction unlock => unlock.HelmetId?.Value,
            LogicUnlockArenaDebugAction unlock => unlock.ArenaId?.Value,
            _ => null,
        };
        if (item != null && (player.Events.IsCollectionEventRewardDue(player, item) || AchievementUnlockRules.IsMet(player, item)))
            return null;
        return AchievementUnlockRules.RuleFor(item) is { } earned
            ? $"{Shorten(item)} needs {earned.GamesPlayed} games of {earned.Mode}, the player has {player.GameModes.GetGameModeGamesPlayedCount(earned.Mode)}"
            : $"{Shorten(item)} is not the reward the running collection event has made due";
    }

    // A mode's games-played counter, which unlocks read, moves once per match the model saw start,
    // once it has lasted its shortest length and until its end screens are over; a mission's counter
    // once per mission won in the match.
    private static string? GamesPlayed(PlayerActionBase action, PlayerModel player)
    {
        LogicGameMode counted = ((LogicIncrementGameModeGamesPlayedCountDebugAction)action).GameMode;
        PlayerQuestModel quests = player.Quests;
        LogicGameMode played = quests.QuestMatchMode;
        if (quests.QuestMatchStartedAt == MetaTime.Epoch || QuestReportRules.MatchWindowRefusal(player, played) != null)
        {
            // An older save's superstar wins are counted once, at a start, as the first calendar game.
            bool firstCalendarGame = counted == LogicGameMode.Calendar && player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Calendar) == 0
                && player.Missions.GetMissions().Values.Any(m => m?.Status == LogicMissionStatus.Completed);
            return firstCalendarGame ? null : "no match was started, or its end screens are over";
        }
        bool mission = counted is LogicGameMode.Missions or LogicGameMode.Calendar;
        if (mission ? !player.GameModes.OpenMatchMissionWon : counted != played)
            return mission ? "no mission was won in the match" : $"the match is of {played}, not {counted}";
        if (player.GameModes.MatchCounted(counted, quests.QuestMatchStartedAt))
            return $"the match has counted its game of {counted} already";
        int shortest = ClientGrantLimits.ShortestMatchSeconds(player.GameConfig, mission ? LogicGameMode.Missions : played);
        if (QuestReportRules.Lasted(player) < MetaDuration.FromSeconds(shortest))
            return $"the match of {played} has not lasted the shortest match of {shortest} s";
        return null;
    }

    // One stage win per boss fight the model saw start (its tickets taken) and whose boss is down.
    private static string? BossWin(PlayerActionBase action, PlayerModel player)
    {
        if (!player.IsBattleActive || player.BattleGameMode != LogicGameMode.BossHunt)
            return "no boss fight was started";
        if (player.Events.BossHuntCurrentHealth > 0)
            return $"the boss still has {player.Events.BossHuntCurrentHealth} health";
        return null;
    }

    // Only for a transaction this model holds pending; the server checks the paid order besides.
    private static string? PurchaseGrant(PlayerActionBase action, PlayerModel player)
    {
        var grant = (PlayerLocalInAppPurchased)action;
        bool pending = player.InApps.PendingInAppOfferTransactions?.Any(t => t.IsSamePurchase(grant.OfferTransaction)) ?? false;
        return pending ? null : "its transaction is not pending";
    }

    /// <summary>The most progress one quest report may carry: seconds for the timed conditions, one event otherwise.</summary>
    public static int MaxQuestProgress(QuestCondition condition) => condition switch
    {
        QuestCondition.StayInAir or QuestCondition.Wheelie => MaxMatchSeconds,
        _ => 1,
    };

    /// <summary>Longer than any one match lasts.</summary>
    public const int MaxMatchSeconds = 600;

    // One report carries at most one event or one match's seconds, and counts only inside the match the model knows, within its bound.
    private static string? QuestProgress(PlayerActionBase action, PlayerModel player)
    {
        var report = (PlayerCheckAndIncrementBattlePassQuestConditionsAction)action;
        int max = MaxQuestProgress(report.Condition);
        if (report.Progress > max)
            return $"progress {report.Progress} of {report.Condition} is more than one match or event gives ({max})";
        return QuestReportRules.Check(player, report.Condition, report.GameMode, Math.Max(report.Progress, 0), out _);
    }

    // A deck match's play and win count once, inside the match the model knows.
    private static string? DeckQuests(PlayerActionBase action, PlayerModel player) =>
        ((PlayerCheckBattleDeckQuestCompletionsAction)action).Refusal(player);

    // Ordinary play only offers a stadium's mission the model does not hold yet; any other status is a developer's.
    private static string? MissionOffer(PlayerActionBase action, PlayerModel player)
    {
        var set = (LogicSetMissionStatusDebugAction)action;
        if (set.Status != LogicMissionStatus.Unlockable)
            return $"only a developer sets a mission {set.Status}";
        if (set.MissionId == null || player.Missions.GetMissions().ContainsKey(set.MissionId))
            return $"mission {Shorten(set.MissionId?.Value)} is held already";
        return null;
    }

    // A king-of-the-hill result only raises the arena's best; replacing it with any value is a developer's. Nothing pays by it.
    private static string? KothBest(PlayerActionBase action, PlayerModel player)
    {
        var set = (SetKothHighscoreDebugAction)action;
        int best = set.ArenaId != null && player.GameModes.KothHighscores?.TryGetValue(set.ArenaId, out int held) == true ? held : 0;
        return set.Highscore > best ? null : $"{set.Highscore} does not raise the best of {best}";
    }

    private static string Shorten(string? text) => text == null ? "" : text.Length <= 40 ? text : text[..40] + "...";

    // ---- the table ----

    private static Dictionary<Type, Entry> Build()
    {
        var table = new Dictionary<Type, Entry>();
        void Add(ActionClass actionClass, Func<PlayerActionBase, PlayerModel, string?>? check, params Type[] types)
        {
            foreach (Type type in types)
            {
                if (!table.TryAdd(type, new Entry(actionClass, check)))
                    throw new InvalidOperationException($"#ActionTable - {type.Name} is classified twice");
            }
        }

        // The price of sending a member quest, paid by the client right before its request; only the exact price.
        Add(ActionClass.PlayerAction, Qv.Shared.Crew.ChooseAndSendCrewMemberQuest.PriceRefusal, typeof(Qv.Shared.Crew.ChooseAndSendCrewMemberQuest.InitiatingPlayerAction));

        // A mode's games played, which unlocks read: once per match the model saw start.
        Add(ActionClass.PlayerAction, GamesPlayed, typeof(LogicIncrementGameModeGamesPlayedCountDebugAction));

        // Ordinary play: the action's own checks are the rules.
        Add(ActionClass.PlayerAction, null,
            // profile, terms, tutorial and tips
            typeof(PlayerInputName), typeof(ChangeCountryCodeAction), typeof(ModifyPlayerSkillAction), typeof(UpdatePlayerName),
            typeof(LogicMarkMigrationSeenAction), typeof(PlayerUpdateEmblem),
            typeof(LogicSetTutorialAction), typeof(LogicEndTutorialAction), typeof(MarkRateUsPopupShownAction), typeof(LogicMarkGuideItemSeenAction),
            typeof(LogicRemoveSeenGuideItemAction), typeof(TipProgressAction), typeof(ResetTipsAction), typeof(EndScreenFlowProgressAction),
            typeof(EndScreenFlowResetAction), typeof(MarkTermsOfServiceAcceptedAction), typeof(SetAdConsentStatusAction),
            // the session's push token and language
            typeof(PlayerAddFirebaseMessagingToken), typeof(PlayerChangeLanguage),
            // the device's analytics id
            typeof(PlayerSetFirebaseAnalyticsId),
            // car-part pools and upgrades
            typeof(LogicRefillCarPartPoolsAction), typeof(LogicActivateCarPartPoolsAction), typeof(LogicDeactivateCarPartPoolsAction), typeof(PlayerUpgradeCar),
            // battles, modes and decks
            typeof(PlayerStartBattle), typeof(PlayerBattleFinished), typeof(PlayerStartMatchAction), typeof(PlayerChangeBattleDeck), typeof(PlayerClaimGameMode),
            typeof(PlayerClaimPeekGameModeReward), typeof(LogicSetSelectedHelmetAction),
            // the cooldown of a mode's play reward; the empty experience hook
            typeof(LogicCollectGameModePlayRewardDebugAction), typeof(LogicAddExperienceDebugAction),
            // gacha
            typeof(PlayerOpenGacha), typeof(PlayerClaimGachaResult), typeof(LogicClaimDailyGachaAction),
            // social rewards and video placements: each claimable once by its own rule
            typeof(PlayerClaimFacebookLikeReward), typeof(PlayerAskSurvey), typeof(PlayerClaimCommunityHubReset),
            typeof(PlayerClaimVideoPlacementReward), typeof(PlayerMarkCommunityHubEntriesSeen),
            // purchases, offers, ads and shops
            typeof(PlayerStartInAppPurchase), typeof(LogicMarkProgressiveAdsViewedAction), typeof(LogicCurrencyInAppPurchaseAction),
            typeof(LogicWatchAdAction), typeof(PlayerRefreshShopAction), typeof(PlayerClaimShopGeneratorResult), typeof(PlayerBuyShopItemAction),
            typeof(PlayerClaimShopRefreshRewardAction), typeof(PlayerShopEnableFreePurchasesAction), typeof(LogicRiftTicketRefillAction),
            typeof(PlayerActivateOfferAction), typeof(PlayerTriggerContextualsAction), typeof(PlayerRollContextualChanceAction),
            typeof(PlayerContextualOfferMarkLastClaimedAsSeenAction), typeof(LogicIncrementGenericOfferForceShowCountAction),
            typeof(PlayerPreparePurchaseShopOffer), typeof(PlayerClaimOfferViewRewardAction),
            typeof(PlayerClaimPendingInAppPurchase), typeof(PlayerClearPendingDuplicateInAppPurchase),
            // the progressive-ad ladder: its reset waits for its interval, a claim only raises the count
            typeof(LogicResetProgressiveAdsDebugAction), typeof(LogicIncrementProgressiveAdsClaimedCountDebugAction),
            // the spends of ordinary play (event and rift-riders entries, bolt purchases, mission unlocks): a spend only costs the player
            typeof(LogicTakeBasicTicketsDebugAction), typeof(LogicTakeBoltsDebugAction), typeof(LogicTakeRiftBoltsDebugAction),
            typeof(LogicTakeRiftTicketsDebugAction), typeof(LogicTakeMissionKeysDebugAction),
            // missions' skip timer
            typeof(LogicSetNextMissionSkipTimeAction),
            // missions: each checks the player's own mission progress (and the skip its advert view)
            typeof(PlayerOpenMissionWithTicketAction), typeof(PlayerCompleteMissionAction), typeof(PlayerUnlockMissionPoolAction),
            typeof(PlayerSkipMissionAction), typeof(PlayerUnlockDailyMissionAction), typeof(PlayerUnlockEventMissionAction),
            typeof(PlayerOpenCalendarChestAction), typeof(PlayerStartDailyMissionAction),
            // reward spinner
            typeof(LogicRewardSpinnerAction), typeof(PlayerClaimRewardSpinnerResult),
            // events: boss hunt, rift riders, collection events, score tracks
            typeof(LogicMarkCollectionEventSeenAction), typeof(LogicGiveZaveVodezePointsAction), typeof(LogicSetZaveVodezePhaseAction),
            typeof(LogicCollectZaveVodezeRewardAction), typeof(LogicToggleZaveVodezeMultiplierIndex), typeof(LogicCollectBossHuntRewardAction),
            typeof(LogicBossHuntStartBattleAction), typeof(LogicBossHuntBattleLoseAction), typeof(LogicBossHuntDealDamageAction),
            typeof(LogicBossHuntWatchTicketAdAction), typeof(PlayerClaimLeaderboardRewardsAction), typeof(PlayerClaimLeaderboardEventRewardsAction),
            // trophy road, leaderboards and the battle pass
            typeof(PlayerClaimTrophyroadReward), typeof(PlayerUpdateLeaderboardTagsAction), typeof(PlayerClaimBattlePassRewardAction),
            typeof(PlayerClaimBattlePassRepeatingRewardAction), typeof(PlayerBattlePassPurchaseLevelAction), typeof(PlayerForceChangeBattlePassSeasonAction),
            typeof(PlayerBattlePassIncrementPromoTriggeredCountAction), typeof(PlayerBattlePassTriggerRenewalPopup),
            // quests
            typeof(PlayerGenerateBattlePassQuestsAction), typeof(PlayerClaimBattlePassQuestRewardAction),
            typeof(PlayerClaimQuestRefreshRewardAction),
            // saga map
            typeof(PlayerStartSagaMapRun), typeof(PlayerStartSagaMapMission), typeof(PlayerFinishSagaMapMission), typeof(PlayerGiveUpSagaMapRun),
            typeof(PlayerGiveSagaMapReward), typeof(PlayerMarkNodeUnlockSeen), typeof(PlayerSetSagaEvent),
            // rent-a-car
            typeof(PlayerRentACarAction), typeof(PlayerRentACarRefreshAction), typeof(PlayerRentACarClearSelectionAction), typeof(PlayerRentACarSetOfferPendingAction),
            // mail
            typeof(PlayerConsumeMail), typeof(PlayerMarkMailRead), typeof(PlayerDeleteMail),
            // the collection book's craft: its own price and balance checks are the rules
            typeof(PlayerCraftContentItem));

        // The start-up offers each stadium's first missions; completing or reopening one is a developer's.
        Add(ActionClass.PlayerAction, MissionOffer, typeof(LogicSetMissionStatusDebugAction));

        // A king-of-the-hill result raises the arena's best.
        Add(ActionClass.PlayerAction, KothBest, typeof(SetKothHighscoreDebugAction));

        // A paid ladder step: the next one, cooled down, and for an advert step a view the server recorded.
        Add(ActionClass.PlayerAction, (action, player) => ((PlayerClaimProgressiveAdStep)action).Refusal(player), typeof(PlayerClaimProgressiveAdStep));

        // A survey's reward: only for a survey whose answers the server recorded for this player.
        Add(ActionClass.PlayerAction, (_, player) => player.Social.SurveysAnswered?.Contains(player.GameConfig.GeneralSettings.Survey12TraitsId ?? "") == true
            ? null : "the server recorded no answers of this player to the survey", typeof(PlayerClaimSurveyReward));

        // Quest progress from play: inside the match the model saw start, at most what that match gives.
        Add(ActionClass.PlayerAction, QuestProgress, typeof(PlayerCheckAndIncrementBattlePassQuestConditionsAction));
        Add(ActionClass.PlayerAction, DeckQuests, typeof(PlayerCheckBattleDeckQuestCompletionsAction));

        // Grants from a listed source within its bound, once per event the model records (ClientGrantLimits.Rules).
        Add(ActionClass.BoundedGrant, CurrencyGrant,
            typeof(LogicGiveCoinsDebugAction), typeof(LogicGiveBasicTicketsDebugAction), typeof(LogicGiveRiftTicketsDebugAction),
            typeof(LogicGiveMissionKeysDebugAction), typeof(PlayerGiveBattlePassExperienceDebugAction));
        // The collection event's reward item, once the event has made it due; an item the player's games have earned.
        Add(ActionClass.BoundedGrant, CollectionUnlock, typeof(LogicUnlockCarDebugAction), typeof(LogicUnlockHelmetDebugAction), typeof(LogicUnlockArenaDebugAction));
        // A boss stage's reward: one per fight started with its tickets, once the boss is down.
        Add(ActionClass.BoundedGrant, BossWin, typeof(LogicBossHuntBattleWinAction));
        // A paid order: the model holds the transaction pending; the server also matches the order it took.
        Add(ActionClass.BoundedGrant, PurchaseGrant, typeof(PlayerLocalInAppPurchased));
        // A promotional code's reward rows: the server grants only the rows of a code it validated in this session.
        Add(ActionClass.BoundedGrant, null, typeof(ClaimRewardDebugAction));

        // Developer tools that a "Debug" name does not mark, and debug tools named here for clarity.
        Add(ActionClass.DeveloperOnly, null,
            typeof(PlayerForceDesync), typeof(PlayerSetPeekGameModeReward), typeof(PlayerRemoveGameMode), typeof(DebugShowMigrationDialog),
            typeof(PlayerSetCarToMaxLevelDebug), typeof(DebugSetTimeOffsetAction), typeof(LogicResetAllCurrenciesDebugAction),
            typeof(LogicSetExperienceDebugAction), typeof(LogicUnlockDailyMissionDebugAction),
            typeof(LogicUnlockMissionPoolDebugAction), typeof(LogicResetAllTutorialsDebugAction));
        return table;
    }
}
