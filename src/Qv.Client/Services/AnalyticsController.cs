using System.Globalization;
using System.Text;
using Qv.Client.App;
using Qv.Engine;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Services;

/// <summary>
/// Analytics of this build: events are written to the log with their payload (debug builds only),
/// so that figures such as the loading time can be read from a run. No event leaves the device.
/// Also keeps the UI flow: which screen the player came from and where "back" leads. One instance
/// lives across scenes; every operation is also reachable statically.
/// </summary>
public sealed class AnalyticsController : SingletonBase<AnalyticsController>
{
    public enum ErrorSeverity
    {
        Warning = 0,
        Error = 1,
    }

    public const string EventIDChooseMissionReward = "DoubleMissionReward";
    public const string EventIDSessionEnded = "SessionEnded";
    public const string EventIDRewardedAdStarted = "ad_started";
    public const string EventIDRewardedAdClosed = "ad_viewed";
    public const string EventIDShowReplay = "replay_watched";
    public const string EventIDReplayUploaded = "replay_uploaded";
    public const string EventIDGameStarted = "GameStarted";
    public const string EventIDIAPPurchased = "payment";
    public const string EventIDSoftCurrencyGained = "reward";
    public const string EventIDMissionFailed = "MissionFailed";
    public const string EventIDChestMissionCompleted = "ChestMissionCompleted";
    public const string EventIDEventCurrencyUsed = "EventCurrencyUsed";
    public const string EventIDEventCurrencyGained = "EventCurrencyGained";
    public const string EventIDPopupEventCurrencyShown = "PopupEventCurrencyShown";
    public const string EventIDPopupEventCurrencyConverted = "PopupEventCurrencyConverted";
    public const string EventIDPopupMissionTicketsShown = "PopupMissionTicketsShown";
    public const string EventIDPopupMissionTicketsConverted = "PopupMissionTicketsConverted";
    public const string EventIDPopupCoinPackShown = "PopupCoinPackShown";
    public const string EventIDPopupCoinPackConverted = "PopupCoinPackConverted";
    public const string EventIDMenuEnteredIapShop = "MenuEnteredIapShop";
    public const string EventIDIapShopPurchaseClicked = "IapShopPurchaseClicked";
    public const string EventIDGoldenHelmetIapPopupShown = "GoldenHelmetIapPopupShown";
    public const string EventIDPrizeMachinePlayed = "PrizeMachinePlayed";
    public const string EventIDCrossPromoClickedCrashmoorfield = "CrossPromoClickedCrashmoorfield";
    public const string EventIDRaidBossEventFinished = "RaidBossEventFinished";
    public const string EventIDNakamaCloudFirstSave = "NakamaCloudFirstSave";
    public const string EventIDNakameCloudSyncDone = "NakameCloudSyncDone";
    public const string EventIDNakameCloudSyncFailed = "NakameCloudSyncFailed";
    public const string EventIDNakamaCloudSyncStarted = "NakamaCloudSyncStarted";
    public const string EventIDNakamaCloudSyncSkippedOffline = "NakamaCloudSyncSkippedOffline";
    public const string EventIDNakamaCloudSyncSkippedNoToken = "NakamaCloudSyncSkippedNoToken";
    public const string EventIDNakamaLoginException = "NakamaLoginException";
    public const string EventIDNakamaLoadException = "NakamaLoadException";
    public const string EventIDNakamaSaveException = "NakamaSaveException";
    public const string EventIDConsentGiven = "ConsentGiven";
    public const string EventIDPlayerAge = "PlayerAge";
    public const string EventIDTutorialStepCompleted = "TutorialStepCompleted";
    public const string EventIDRoundStarted = "RoundStarted";
    public const string EventIDRoundEnded = "RoundEnded";
    public const string EventIDGameEnded = "GameEnded";
    public const string EventIDGameEndedExtraParameters = "GameEnded2";
    public const string EventIDPopupSoccerPackShown = "PopupSoccerPackShown";
    public const string EventIDPopupSoccerPackConverted = "PopupSoccerPackConverted";
    public const string EventIDLevelUp = "level_up";
    public const string EventIDIntersitialStarted = "interstitial_started";
    public const string EventIDIntersitialClosed = "interstitial_viewed";
    public const string EventIDSocialAuthFailed = "SocialAuthFailed";
    public const string EventIDSocialAuthSuccessful = "SocialAuthSuccessful";
    public const string EventIDSocialAuthEnabledAfterSkip = "SocialAuthEnabledAfterSkip";
    public const string EventIDPopupHotTicketShown = "PopupHotTicketShown";
    public const string EventIDPopupHotTicketConverted = "PopupHotTicketConverted";
    public const string EventIDTutorialAdWatchedInPrizeMachine = "TutorialAdWatchedInPrizeMachine";
    public const string EventIDPlayerDiedInTutorial = "PlayerDiedInTutorial";
    public const string EventIDDailyGatchaOpened = "DailyGatchaOpened";
    public const string EventIDTeamBattleCarTrophies = "TeamBattleCarTrophies";
    public const string EventIDTeamBattleCarAvailable = "TeamBattleCarAvailable";
    public const string EventIDCarUpgraded = "CarUpgraded";
    public const string EventIDTrophyRoadRewardClaimed = "TrophyRoadRewardClaimed";
    public const string EventIDPopupWrenchesShown = "PopupWrenchesShown";
    public const string EventIDRemotePopupShown = "RemotePopupShown";
    public const string EventIDTryEvent = "TryEvent";
    public const string EventIDPurchasePopupOffer = "PurchasePopupOffer";
    public const string EventIDBattleModePlayNowPopupShown = "BattleModePlayNowPopupShown";
    public const string EventIDBattleModePlayNowPopupClicked = "BattleModePlayNowPopupClicked";
    public const string EventIDPopupConsentShown = "PopupConsentShown";
    public const string EventIDUnlockMission = "UnlockMission";
    public const string EventIDPopupBoltsShown = "PopupBoltsShown";
    public const string EventIDRewardSpinnerFreeSpinPressed = "RewardSpinnerFreeSpinPressed";
    public const string EventIDRewardSpinnerAdSpinPressed = "RewardSpinnerAdSpinPressed";

    public const string EventIDV2GameplayGameEndedBattleArena = "gameplay_game_ended_battle_arena";
    public const string EventIDV2GameplayGameEndedRift = "gameplay_game_ended_rift";
    public const string EventIDV2GameplayGameEndedBossHunt = "gameplay_game_ended_boss_hunt";
    public const string EventIDV2GameplayGameEndedKoth = "gameplay_game_ended_koth";
    public const string EventIDV2GameplayGameEndedMission = "gameplay_game_ended_mission";
    public const string EventIDV2GameplayGameEndedPartyMode = "gameplay_game_ended_party_mode";
    public const string EventIDV2SurveyResult = "survey_result";
    public const string EventIDV2GameplayGameEndedCalendar = "gameplay_game_ended_calendar";
    public const string EventIDV2ProgressionTrophyRoad = "progression_trophy_road";
    public const string EventIDV2ProgressionMissions = "progression_missions";
    public const string EventIDV2ProgressionBossHunt = "progression_boss_hunt";
    public const string EventIDV2ProgressionRift = "progression_rift";
    public const string EventIDV2ProgressionCalendar = "progression_calendar";
    public const string EventIDV2OfferShown = "offer_shown";
    public const string EventIDV2OfferAccepted = "offer_accepted";
    public const string EventIDV2EconomyCarUpgrade = "economy_car_upgrade";
    public const string EventIDV2EconomyCrafting = "economy_crafting";
    public const string EventIDV2EconomyDailyReward = "economy_daily_reward";
    public const string EventIDV2EconomyInGamePurchase = "economy_in_game_purchase";
    public const string EventIDV2EconomyAdDoublerClaimed = "economy_ad_doubler_claimed";
    public const string EventIDV2LoadingFinished = "loading_finished";
    public const string EventIDV2FtueStepReached = "ftue_step_reached";
    public const string EventIDV2FtueStepCompleted = "ftue_step_completed";
    public const string EventIDV2ProgressionGeneric = "progression_generic";
    public const string EventIDV2ConnectionStatus = "server_connection_status";
    public const string EventIDV2TWIAP = "economy_in_app_purchase_tw";
    public const string EventIDV2StorePriceIAP = "economy_in_app_purchase_dd";
    public const string EventIDV2UserState = "user_state_tick";
    public const string EventIDV2GachaClaimed = "economy_gacha_claimed";
    public const string EventIDV2EconomySink = "economy_sink";
    public const string EventIDV2EconomySource = "economy_source";
    public const string EventIDV2UIFlow = "ui_flow";
    public const string EventIDV2QuestCompleted = "stunt_completed";
    public const string EventIDV2CrewAction = "crew_action";
    public const string EventIDV2QuestClaimed = "stunt_claimed";
    public const string EventIDV2GameplayGameEndedRoadtrip = "gameplay_game_ended_roadtrip";

    public const string MainMenuTarget = "main_menu";

    static readonly StateSlot<Action<string, IReadOnlyList<KeyValuePair<string, string>>>?> s_eventRecorded = new();
    static readonly StateSlot<string?> s_previousUIFlowTarget = new();
    static readonly StateSlot<Stack<string>> s_previousUIFlowSources = new(() => new Stack<string>());

    /// <summary>Raised after an event is recorded, with each value as text (tests and tools read the figures here).</summary>
    public static event Action<string, IReadOnlyList<KeyValuePair<string, string>>>? EventRecorded
    {
        add => s_eventRecorded.Value += value;
        remove => s_eventRecorded.Value -= value;
    }

    /// <summary>The last UI-flow target; null before the first.</summary>
    public static string? PreviousUIFlowTarget => s_previousUIFlowTarget.Value;

    /// <summary>How many screens "back" can still lead to.</summary>
    public static int PreviousUIFlowSourceCount => s_previousUIFlowSources.Value.Count;

    /// <summary>Whether events are written to the log: in debug builds only.</summary>
    public static bool LogsEvents =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Whether an event goes anywhere: to a debug build's log or to a recorder (tests and tools). Without either a sender need not gather its figures.</summary>
    public static bool Records => LogsEvents || s_eventRecorded.Value is not null;

    /// <summary>The one working entry point; the value and the service switch have no effect here.</summary>
    public static void GenericAnalyticsEventV2(string id, IReadOnlyList<KeyValuePair<string, object?>>? data, float eventValue, bool useFirebase)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (!Records)
            return;
        data ??= [];
        if (LogsEvents)
            Log.Info(EventText(id, data));
        if (s_eventRecorded.Value is { } recorded)
            recorded(id, data.Select(pair => new KeyValuePair<string, string>(pair.Key, ValueText(pair.Value))).ToList());
    }

    /// <summary>An event whose values are texts.</summary>
    public static void GenericAnalyticsEventV2(string id, IReadOnlyList<KeyValuePair<string, string>>? payload)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (Records)
            GenericAnalyticsEventV2(id, payload?.Select(pair => new KeyValuePair<string, object?>(pair.Key, pair.Value)).ToList(), 0f, false);
    }

    /// <summary>The legacy entry point; nothing is sent through it.</summary>
    public static void GenericAnalyticsEvent(string id, IReadOnlyList<KeyValuePair<string, object?>>? data, float eventValue, bool useFirebase) { }

    /// <summary>The log text of an event: each pair with its value's type, then the player's consent state.</summary>
    public static string EventText(string id, IReadOnlyList<KeyValuePair<string, object?>> data)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in data)
            text.Append(key ?? "null").Append(": ").Append(value is null ? "null" : ValueText(value) + " (" + TypeName(value) + ")").Append('\n');
        LogicAdConsent? consent = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.InApps.AdConsentStatus : null;
        text.Append("USER PREF: consent_status: ").Append(consent?.ToString() ?? "null").Append('\n');
        text.Append("USER PREF: under_gdpr: ").Append(DataCollectionSettings.IsUserEUCitizen() ? "True" : "False").Append('\n');
        return "<color=cyan> FIREBASE ANALYTIC EVENT V2</color>: " + id + "\nArguments: \n" + text;
    }

    static string ValueText(object? value) => value is null ? "null" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    // Built-in kinds go by their short names, everything else by its full name.
    static string TypeName(object value)
    {
        Type type = value.GetType();
        return type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double) || type == typeof(bool) || type == typeof(string)
            ? type.Name : type.FullName ?? type.Name;
    }

    /// <summary>
    /// A move between screens. With <paramref name="previous"/> the event names it and, unless it
    /// is where "back" came from, remembers it as a way back; without, the last target plays that role.
    /// </summary>
    public static void SendUIFlowEvent(string target, string? previous = null, bool isPreviousSource = false)
    {
        Stack<string> sources = s_previousUIFlowSources.Value;
        if (target == MainMenuTarget)
            sources.Clear();
        var payload = new List<KeyValuePair<string, string>>(2) { new("target_ui", target) };
        if (!string.IsNullOrEmpty(previous))
        {
            payload.Add(new("previous_ui", previous));
            if (!isPreviousSource)
                sources.Push(previous);
        }
        else if (s_previousUIFlowTarget.Value is { } last)
        {
            payload.Add(new("previous_target", last));
            if (!isPreviousSource)
                sources.Push(last);
        }
        s_previousUIFlowTarget.Value = target;
        GenericAnalyticsEventV2(EventIDV2UIFlow, payload);
    }

    /// <summary>"Back": a UI-flow event to the screen the player last came from, when there is one.</summary>
    public static void SendUIFlowEventPrevious()
    {
        if (s_previousUIFlowSources.Value.TryPop(out string? source))
            SendUIFlowEvent(source, null, isPreviousSource: true);
    }

    public static void PopPreviousUIFlowEventSource() => s_previousUIFlowSources.Value.TryPop(out _);

    public static void SetPreviousUIFlowTarget(string target) => s_previousUIFlowTarget.Value = target;

    public static void SendEconomySourceAnalytics(string sourceId, string currencySource) =>
        GenericAnalyticsEventV2(EventIDV2EconomySource, [new("source_id", sourceId), new("currency_source", currencySource)]);

    public static void SendEconomySinkAnalytics(string sinkId, string currencySink) =>
        GenericAnalyticsEventV2(EventIDV2EconomySink, [new("sink_id", sinkId), new("currency_sink", currencySink)]);

    /// <summary>"car_17" for an item reward, "coins,500" for an amount.</summary>
    public static string GetAnalyticsString(LogicRewardType rewardType, object value)
    {
        string name = rewardType.ToString().ToLowerInvariant();
        string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        return rewardType is LogicRewardType.Car or LogicRewardType.Helmet or LogicRewardType.Arena ? name + "_" + text : name + "," + text;
    }

    /// <summary>The unlocked cars per upgrade level, "1,2&amp;2,0&amp;3,1", up to the highest level the configuration knows.</summary>
    public static string GetTotalCarsPerLevelAnalytics(PlayerModel player, SharedGameConfig config)
    {
        var perLevel = new Dictionary<int, int>();
        foreach (LogicCar car in player.UnlockedCars.Values)
        {
            if (car.Level > 0)
                perLevel[car.Level] = perLevel.GetValueOrDefault(car.Level) + 1;
        }
        int highest = 0;
        foreach (LogicUpgradeLevel level in config.UpgradeData.Keys)
            highest = Math.Max(highest, level.Level);
        var text = new StringBuilder();
        for (int level = 1; level <= highest; level++)
        {
            if (level > 1)
                text.Append('&');
            text.Append(level).Append(',').Append(perLevel.GetValueOrDefault(level));
        }
        return text.ToString();
    }

    /// <summary>An error worth counting; logged when it has a message and the player has not asked for their data's removal.</summary>
    public static void AnalyticsErrorEvent(ErrorSeverity severity, string message)
    {
        if (DataCollectionSettings.IsAllowedToCollectData && !string.IsNullOrEmpty(message))
            Log.Warning("New AnalyticsErrorEvent " + severity + ", msg: " + message);
    }

    /// <summary>The consent change reports here; no service is told.</summary>
    public static void SetConsent() { }
}
