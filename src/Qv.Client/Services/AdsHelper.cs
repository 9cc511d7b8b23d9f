using System.Collections;
using Qv.Client.App;
using Qv.Backend.Protocol;
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Engine.Storage;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.Services;

/// <summary>The reward that the rewarded video being shown will grant; its names go into analytics.</summary>
public enum AdRewardType
{
    None = 0,
    Coins = 1,
    SkipMissionWaitTime = 2,
    SkipMission = 3,
    DoubleMissionRewardCoins = 4,
    UnlockDailyMission = 5,
    Tickets = 6,
    LastChanceFootball = 7,
    HotTickets = 8,
    TryOutZipstreakIAP = 9,
    TryOutIAPPopup = 10,
    CoinShower = 11,
    EventCurrency = 12,
    MissionTickets = 13,
    Tokens = 14,
}

/// <summary>The placement names an adapter accepts; any other name is never ready.</summary>
public static class AdPlacements
{
    public static readonly string[] RewardedPlacements = Qv.Shared.Rules.AdPlacementRules.RewardedPlacements;

    public static readonly string[] InterstitialPlacements = Qv.Shared.Rules.AdPlacementRules.InterstitialPlacements;
}

/// <summary>
/// The one entry point for advertising: readiness by placement, rewarded videos and their grants,
/// interstitials with their cooldown in real time, muting while an ad plays, and the ad analytics.
/// The desktop's one adapter shows house ads of our own.
/// </summary>
public sealed class AdsHelper : SingletonBase<AdsHelper>
{
    public const string EndScreenInterstitialPlacement = "EndScreenInterstitial";
    public const string RewardedAdSource = ClientGrantLimits.RewardedAdSource;
    public const string InterstitialSource = ClientGrantLimits.InterstitialSource;

#if DEBUG
    static readonly bool s_debugBuild = true;
#else
    static readonly bool s_debugBuild = false;
#endif

    static readonly StateSlot<bool> s_spinnerSkipped = new();
    /// <summary>Set when a reward spinner opens, cleared when an end screen queues an interstitial.</summary>
    public static bool SpinnerSkipped
    {
        get => s_spinnerSkipped.Value;
        set => s_spinnerSkipped.Value = value;
    }

    static readonly StateSlot<Action?> s_interstitialClosed = new();
    /// <summary>Raised when an interstitial has closed.</summary>
    public static event Action? InterstitialClosed
    {
        add => s_interstitialClosed.Value += value;
        remove => s_interstitialClosed.Value -= value;
    }

    static readonly StateSlot<Action?> s_coinShowerGranted = new();
    /// <summary>
    /// Raised when an advert has won the gold rush of the next two-player match; the open two-player
    /// lobby starts that match at once.
    /// </summary>
    public static event Action? CoinShowerGranted
    {
        add => s_coinShowerGranted.Value += value;
        remove => s_coinShowerGranted.Value -= value;
    }

    static readonly StateSlot<Action<int>?> s_coinsEarned = new();
    /// <summary>
    /// Raised with the coins an advert has just paid, for the match screen to play; with no match
    /// screen listening the amount waits in the player data until the next scene load clears it.
    /// </summary>
    public static event Action<int>? CoinsEarned
    {
        add => s_coinsEarned.Value += value;
        remove => s_coinsEarned.Value -= value;
    }

    /// <summary>Raised after every rewarded video closes, whatever its outcome.</summary>
    public event Action? RewardedAdClosed;

    /// <summary>In-game advertising boards may not show in this build.</summary>
    public static bool ShowInGameAds => false;

    AdRewardType _currentAdRewardType;
    int _ticketReward;
    int _coinReward;
    int _tokenReward;
    int _hotTicketReward;
    int _eventCurrencyReward;
    int _missionTicketsReward;
    int _showedCoins;
    bool _isInitialized;
    List<IAdNetwork>? _allNetworks;
    float _interstitialCooldownTimer;
    RemoteSettingsManager? _remoteSubscribed;

    /// <summary>How long a watched advert's grant waits for the server to record the view, in real seconds.</summary>
    public const float ViewRecordTimeoutSeconds = 15f;

    // A watched advert's grant, sent once the server has recorded the view it names.
    sealed record PendingAdGrant(LogicAdType AdType, int ViewId, Action<string> Recorded)
    {
        public float SecondsLeft = ViewRecordTimeoutSeconds;
    }

    readonly Queue<PendingAdGrant> _pendingGrants = new();

    /// <summary>Rewarded videos started since launch.</summary>
    public int AdsWatchedThisSession { get; private set; }

    /// <summary>Builds the adapter at start-up; tests hand in their own.</summary>
    public Func<AdsHelper, IAdNetwork>? NetworkFactory { get; set; }

    public AdRewardType CurrentAdRewardType => _currentAdRewardType;

    public float InterstitialCooldownTimer => _interstitialCooldownTimer;

    public bool IsInitialized => _isInitialized;

    public IAdNetwork? ActiveNetwork => _allNetworks is { Count: > 0 } list ? list[0] : null;

    /// <summary>
    /// Puts <paramref name="network"/> in place of the adapter, also once the service has started (a
    /// test's scripted network in a game whose service is already running); it is initialized as the
    /// service's own adapter was.
    /// </summary>
    public void UseNetwork(IAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        NetworkFactory = _ => network;
        if (_allNetworks == null)
            return;
        _allNetworks = [network];
        if (_isInitialized)
        {
            network.Initialize(AdPlacements.InterstitialPlacements, AdPlacements.RewardedPlacements);
            if (s_consent.Value is { } consent)
                network.SetGdprConsent(consent);
        }
    }

    public int NetworkCount() => _allNetworks?.Count ?? 0;

    protected override void Start() => StartRoutine(StartUp());

    IEnumerator StartUp()
    {
        _allNetworks = [NetworkFactory?.Invoke(this) ?? CreateHouseAdNetwork()];
        while (RemoteSettingsManager.Instance == null || UserStateManager.Instance is not { } users || !users.IsStateInitialized())
            yield return null;
        _remoteSubscribed = RemoteSettingsManager.Instance;
        _remoteSubscribed.OnRemoteSettingsUpdatedEvent -= SetInitialCooldownTimerValue;
        _remoteSubscribed.OnRemoteSettingsUpdatedEvent += SetInitialCooldownTimerValue;
        if (!_isInitialized)
            Initialize();
    }

    IAdNetwork CreateHouseAdNetwork()
    {
        HouseAdvertising houses = GetComponent<HouseAdvertising>() ?? Object.AddComponent<HouseAdvertising>();
        return new JadeportAdNetwork(houses, () => (Component?)GameManager.Instance ?? this);
    }

    void Initialize()
    {
        foreach (IAdNetwork network in _allNetworks!)
        {
            network.Initialize(AdPlacements.InterstitialPlacements, AdPlacements.RewardedPlacements);
            if (s_consent.Value is { } consent)
                network.SetGdprConsent(consent);
        }
        _isInitialized = true;
        Log.Info($"#AdsHelper - {_allNetworks.Count} ad network(s) initialized");
    }

    void SetInitialCooldownTimerValue()
    {
        if (_remoteSubscribed is { } remote)
        {
            _interstitialCooldownTimer = remote.InterstitialCooldownBeforeFirstOne;
            remote.OnRemoteSettingsUpdatedEvent -= SetInitialCooldownTimerValue;
        }
        _remoteSubscribed = null;
    }

    protected override void Update()
    {
        // Real time: a paused game still runs the cooldown down.
        _interstitialCooldownTimer -= Clock.UnscaledDeltaTime;
        ActiveNetwork?.Update();
        SendRecordedGrants();
    }

    // ---- advert views the server records ----

    // The server keeps the start; the end, after the advert's length, becomes a view in the model.
    static void ReportAdStarted(LogicAdType adType, string placementId)
    {
        // The session outlives the advert's silence.
        OnlineManager.Instance?.OnJustBeforeAdShow();
        UserStateManager.Require().RequestAdView(adType, placementId);
    }

    // Tells the server the advert was watched and queues its grant for the view the server records.
    void ReportAdWatched(LogicAdType adType, string placementId, Func<string, PlayerAction> grant, Action? then = null) =>
        ReportAdWatched(adType, placementId, proof =>
        {
            Run(grant(proof));
            then?.Invoke();
        });

    // The same, handing the recorded view's proof to whoever pays it.
    void ReportAdWatched(LogicAdType adType, string placementId, Action<string> recorded)
    {
        UserStateManager users = UserStateManager.Require();
        int viewId = users.TakeIssuedAdView(adType);
        users.SendMessage(new AdViewFinished { AdType = adType, Placement = placementId, ViewId = viewId });
        _pendingGrants.Enqueue(new PendingAdGrant(adType, viewId, recorded));
        SendRecordedGrants();
    }

    /// <summary>Grants waiting for the server to record their view.</summary>
    public int PendingGrantCount => _pendingGrants.Count;

    void SendRecordedGrants()
    {
        while (_pendingGrants.TryPeek(out PendingAdGrant? pending))
        {
            // While the session reconnects there is no model: the grant waits, up to its timeout.
            if (pending.ViewId > 0 && UserStateManager.TryGetPlayer(out PlayerModel? player) && player.InApps.FindUnpaidAdView(pending.ViewId, pending.AdType) is { } view)
            {
                _pendingGrants.Dequeue();
                pending.Recorded(GrantProofs.OfAdView(view.Id));
                continue;
            }
            pending.SecondsLeft -= Clock.UnscaledDeltaTime;
            if (pending.SecondsLeft > 0f)
                return;
            _pendingGrants.Dequeue();
            Log.Warning($"#AdsHelper - The server recorded no view of the {pending.AdType} within {ViewRecordTimeoutSeconds} s; its reward is not granted");
        }
    }

    // ---- readiness ----

    /// <summary>The active adapter's answer; the second argument has no effect.</summary>
    public bool IsAdReady(string placement, bool premiumPassCanOverride = false)
    {
        _ = premiumPassCanOverride;
        if (ActiveNetwork?.IsAdReady(placement) != true)
            return false;
        // The server's ad network issues no view where the placement's day is spent or its cooldown runs.
        LogicAdType kind = Array.IndexOf(AdPlacements.InterstitialPlacements, placement) >= 0 ? LogicAdType.Interstitial : LogicAdType.RewardedAd;
        return !UserStateManager.TryGetPlayer(out PlayerModel? player) || Qv.Shared.Rules.AdPlacementRules.Refusal(player, kind, placement) == null;
    }

    public bool IsInterstitialsAllowed() => ActiveNetwork?.IsInterstitialsAllowed() ?? false;

    public bool IsRewardedVideosAllowed() => ActiveNetwork?.IsRewardedVideosAllowed() ?? false;

    static readonly StateSlot<bool?> s_consent = new();

    /// <summary>The player's consent last told to the ad layer; networks made later are told it when they start.</summary>
    public static bool? GdprConsent => s_consent.Value;

    public void SetGdprConsentForAdNetworks(bool value)
    {
        s_consent.Value = value;
        if (_allNetworks == null)
            return;
        foreach (IAdNetwork network in _allNetworks)
            network.SetGdprConsent(value);
    }

    /// <summary>Tells the ad layer the player's consent; it may start later than the start-up that knows it.</summary>
    public static void TellGdprConsent(bool value)
    {
        if (Instance is { } ads)
            ads.SetGdprConsentForAdNetworks(value);
        else
            s_consent.Value = value;
    }

    public bool CanShowAds => GameManager.Instance?.HasInternetConnection ?? false;

    // ---- rewarded videos ----

    public void ShowRewardedAd(AdRewardType adRewardType, string from, int currencyRewardAmount, string placementId, int showedCoins,
        Action<AdRewardType, object?>? rewardGivenCallback = null)
    {
        if (!IsAdReady(placementId))
            return;
        if (adRewardType == AdRewardType.Tokens)
        {
            _tokenReward = currencyRewardAmount;
        }
        else
        {
            _coinReward = currencyRewardAmount;
            _showedCoins = showedCoins >= 1 ? showedCoins : currencyRewardAmount;
        }
        RewardedVideoOpened(from);
        ToggleSounds(false);
        _currentAdRewardType = adRewardType;
        if (adRewardType is AdRewardType.Coins or AdRewardType.Tokens)
            ReportAdStarted(LogicAdType.RewardedAd, placementId);
        ActiveNetwork!.ShowRewardedAd(placementId, () => GiveRewardedAdReward(placementId, rewardGivenCallback), null, AdClosed);
        _interstitialCooldownTimer = RemoteSettingsManager.Instance?.InterstitialCooldownAfterRewardedVideo ?? 900f;
    }

    /// <summary>A rewarded video whose reward the caller grants in <paramref name="success"/>; not ready runs <paramref name="failure"/> at once.</summary>
    public void ShowCustomRewardedAd(string from, Action? success, Action? failure, string placementId)
    {
        if (!IsAdReady(placementId))
        {
            failure?.Invoke();
            return;
        }
        ToggleSounds(false);
        RewardedVideoOpened(from);
        ActiveNetwork!.ShowRewardedAd(placementId, success, failure, AdClosed);
        _interstitialCooldownTimer = RemoteSettingsManager.Instance?.InterstitialCooldownAfterRewardedVideo ?? 900f;
    }

    /// <summary>
    /// A rewarded video whose reward is one shared action naming the view: the server records the
    /// advert's start and end, and <paramref name="grant"/> is built with the view and run once the
    /// model holds it; <paramref name="then"/> runs after it. Not ready: nothing happens.
    /// </summary>
    public void ShowRecordedRewardedAd(string from, string placementId, Func<string, PlayerAction> grant, Action? then)
    {
        ArgumentNullException.ThrowIfNull(grant);
        ShowRecordedRewardedAd(from, placementId, proof =>
        {
            Run(grant(proof));
            then?.Invoke();
        });
    }

    /// <summary>
    /// A rewarded video paid later by its watcher: once the model holds the view the server recorded,
    /// <paramref name="recorded"/> gets the proof a grant names. Not ready: nothing happens.
    /// </summary>
    public void ShowRecordedRewardedAd(string from, string placementId, Action<string> recorded)
    {
        ArgumentNullException.ThrowIfNull(recorded);
        if (!IsAdReady(placementId))
            return;
        ToggleSounds(false);
        RewardedVideoOpened(from);
        _currentAdRewardType = AdRewardType.None;
        ReportAdStarted(LogicAdType.RewardedAd, placementId);
        ActiveNetwork!.ShowRewardedAd(placementId, () => ReportAdWatched(LogicAdType.RewardedAd, placementId, recorded), null, AdClosed);
        _interstitialCooldownTimer = RemoteSettingsManager.Instance?.InterstitialCooldownAfterRewardedVideo ?? 900f;
    }

    public void ShowTicketAd(int rewardAmount, string placementId, string from) =>
        ShowCurrencyAd(AdRewardType.Tickets, rewardAmount, placementId, from, null);

    public void ShowHotTicketAd(int rewardAmount, string placementId, string from) =>
        ShowCurrencyAd(AdRewardType.HotTickets, rewardAmount, placementId, from, "ShowHotTicketAd");

    public void ShowEventCurrencyAd(int rewardAmount, string placementId, string from) =>
        ShowCurrencyAd(AdRewardType.EventCurrency, rewardAmount, placementId, from, "ShowEventCurrencyAd");

    public void ShowMissionTicketsAd(int rewardAmount, string placementId, string from) =>
        ShowCurrencyAd(AdRewardType.MissionTickets, rewardAmount, placementId, from, "ShowMissionTicketsAd");

    // Currency ads grant the amount as given (no multiplier) and leave the interstitial cooldown alone.
    void ShowCurrencyAd(AdRewardType type, int amount, string placementId, string from, string? logName)
    {
        if (logName != null)
            Log.Info($"#Ads {logName} called");
        if (!IsAdReady(placementId))
        {
            if (logName != null)
                Log.Info($"#Ads {logName} called, but Ad was not ready");
            return;
        }
        _currentAdRewardType = type;
        switch (type)
        {
            case AdRewardType.Tickets: _ticketReward = amount; break;
            case AdRewardType.HotTickets: _hotTicketReward = amount; break;
            case AdRewardType.EventCurrency: _eventCurrencyReward = amount; break;
            default: _missionTicketsReward = amount; break;
        }
        ToggleSounds(false);
        RewardedVideoOpened(from);
        ReportAdStarted(LogicAdType.RewardedAd, placementId);
        ActiveNetwork!.ShowRewardedAd(placementId, () => GiveCurrencyReward(type, placementId), null, AdClosed);
    }

    void GiveCurrencyReward(AdRewardType type, string placementId)
    {
        int tickets = _ticketReward, hotTickets = _hotTicketReward, eventCurrency = _eventCurrencyReward, keys = _missionTicketsReward;
        ReportAdWatched(LogicAdType.RewardedAd, placementId, proof => type switch
        {
            AdRewardType.Tickets => new LogicGiveBasicTicketsDebugAction(tickets, RewardedAdSource) { Proof = proof },
            AdRewardType.HotTickets => new LogicGiveRiftTicketsDebugAction(hotTickets, RewardedAdSource) { Proof = proof },
            AdRewardType.EventCurrency => new LogicGiveBasicTicketsDebugAction(eventCurrency, RewardedAdSource) { Proof = proof },
            _ => new LogicGiveMissionKeysDebugAction(keys, RewardedAdSource) { Proof = proof },
        });
    }

    void RewardedVideoOpened(string from)
    {
        AdsWatchedThisSession++;
        AnalyticsController.GenericAnalyticsEventV2("ad_started", [new("From", from)]);
        Log.Info("###AdHelper: Ad opened");
    }

    // Coins and tokens are granted once the server has recorded the view; the caller hears of them then.
    void GiveRewardedAdReward(string placementId, Action<AdRewardType, object?>? rewardGivenCallback)
    {
        int multiplier = GameManager.Require().GetRewardMultiplier();
        AdRewardType type = _currentAdRewardType;
        switch (type)
        {
            case AdRewardType.Coins:
                _coinReward *= multiplier;
                int coins = _coinReward;
                ReportAdWatched(LogicAdType.RewardedAd, placementId, proof => new LogicGiveCoinsDebugAction(coins, RewardedAdSource) { Proof = proof },
                    () => rewardGivenCallback?.Invoke(type, coins));
                ShowFlyingCoins(multiplier);
                return;
            case AdRewardType.Tokens:
                _tokenReward *= multiplier;
                int tokens = _tokenReward;
                ReportAdWatched(LogicAdType.RewardedAd, placementId, proof =>
                {
                    PlayerModel player = UserStateManager.RequirePlayer();
                    if (player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) && season.SeasonId is { } seasonId)
                        return new PlayerGiveBattlePassExperienceDebugAction(seasonId, tokens, RewardedAdSource, proof);
                    return new LogicGiveCoinsDebugAction(tokens, RewardedAdSource) { Proof = proof };
                }, () => rewardGivenCallback?.Invoke(type, tokens));
                return;
            case AdRewardType.CoinShower:
                GrantCoinShower();
                break;
        }
        rewardGivenCallback?.Invoke(type, null);
    }

    /// <summary>Gold rush won by an ad: coins fall in the next two-player match, whose play reward starts its cooldown now.</summary>
    void GrantCoinShower()
    {
        if (GameManager.Instance is { } gman)
            gman.coinShowerEnabled = true;
        Run(new LogicCollectGameModePlayRewardDebugAction(LogicGameMode.Classic2P));
        s_coinShowerGranted.Value?.Invoke();
    }

    void ShowFlyingCoins(int multiplier)
    {
        int amount = _showedCoins * multiplier;
        if (PlayerDataManager.Instance is { } data)
            data.coinsAwardedFromMission = amount;
        // The match screen plays them when there is one; otherwise the next scene load clears the amount.
        if (s_coinsEarned.Value is { } shown)
        {
            shown(amount);
            if (PlayerDataManager.Instance is { } played)
                played.coinsAwardedFromMission = 0;
        }
        Log.Info("###AdHelper: Show flying coins!");
    }

    void AdClosed(string placementId)
    {
        ToggleSounds(true);
        AnalyticsController.GenericAnalyticsEventV2("ad_viewed",
        [
            new("ad_type", "rewarded video"),
            new("source", placementId),
            new("reward", _currentAdRewardType.ToString()),
            // Missions are not reported from here yet: their four fields stay empty.
            new("mission_number", ""),
            new("mission_name", ""),
            new("stadium_name", ""),
            new("stadium_difficulty", ""),
            new("ad_network_source", ""),
        ]);
        Log.Info("###AdHelper: Ad closed!");
        RewardedAdClosed?.Invoke();
    }

    // ---- interstitials ----

    public void ShowInterstitial(AdRewardType adRewardType, string from, int coinAmount, string placementId, int showedCoins)
    {
        if (!IsAdReady(placementId))
            return;
        _coinReward = coinAmount;
        _showedCoins = showedCoins >= 1 ? showedCoins : coinAmount;
        AnalyticsController.GenericAnalyticsEventV2("interstitial_started", [new("From", from)]);
        Log.Info("###AdHelper: Interstitial opened");
        ToggleSounds(false);
        _currentAdRewardType = adRewardType;
        _interstitialCooldownTimer = RemoteSettingsManager.Instance?.InterstitialCooldownAfterInterstitial ?? 180f;
        ReportAdStarted(LogicAdType.Interstitial, placementId);
        ActiveNetwork!.ShowInterstitial(placementId, () => GiveInterstitialReward(placementId), () => Log.Info("###AdHelper: Interstitial failure!"), InterstitialAdClosed);
    }

    void GiveInterstitialReward(string placementId)
    {
        _coinReward *= GameManager.Require().GetRewardMultiplier();
        int coins = _coinReward;
        ReportAdWatched(LogicAdType.Interstitial, placementId, proof => new LogicGiveCoinsDebugAction(coins, InterstitialSource) { Proof = proof });
        Log.Info("###AdHelper: Give Interstitial reward!");
    }

    void InterstitialAdClosed(string placementId)
    {
        ToggleSounds(true);
        AnalyticsController.GenericAnalyticsEventV2("interstitial_viewed", [new("source", placementId)]);
        Log.Info("###AdHelper: Interstitial closed!");
        s_interstitialClosed.Value?.Invoke();
        ShowFlyingCoins(GameManager.Require().GetRewardMultiplier());
        Log.Info("###AdHelper: Interstitial closed!");
    }

    /// <summary>An interstitial is ready, the tutorial is done and the player is not exempt (a debug build ignores the exemptions).</summary>
    public bool IsInterstitialEnabledForPlayer(string placementId)
    {
        bool ready = IsAdReady(placementId);
        bool tutorialDone = (RemoteSettingsManager.Instance?.InterstitialShowDuringTutorial ?? false) || PlayerDataManager.IsTutorialCompleted();
        bool signedIn = UserStateManager.TryGetPlayer(out PlayerModel? player);
        bool removed = signedIn && player!.InApps.IsEligibleForLegacyInterstitialRemoval(player);
        bool premium = signedIn && player!.InApps.HasActiveBattlePassPremium(player);
        Log.Info($"###AdsHelper IsTimeToShowInterstitial:  isReady: {ready} isTutorialCompleted: {tutorialDone} hasRemovedInterstitialsFromIAPPurchase: {removed} hasPremiumPass: {premium} timeLeftUntilNextInterstitial: {_interstitialCooldownTimer}");
        if (s_debugBuild)
            return ready && tutorialDone;
        return !removed && !premium && ready && tutorialDone;
    }

    public bool IsTimeToShowInterstitial(bool ignoreCooldown) => ignoreCooldown || _interstitialCooldownTimer <= 0f;

    /// <summary>What an end screen hands to the end-of-match chooser.</summary>
    public sealed class AdPayload
    {
        /// <summary>Where an interstitial would show; none shows without one.</summary>
        public IInterstitialHost? InterstitialHost;
        /// <summary>Where the reward spinner would open; it does not open without one.</summary>
        public ISpinnerAdHost? SpinnerHost;
        public Func<bool> CanShowRateUs = () => true;
        public Func<bool> CanShowSpinner = () => true;
        public Func<bool> CanShowInterstitial = () => true;
        public bool IgnoreInterstitialCooldown;
        public Action? RateUsCloseAction;
        public Action? SpinnerCloseAction;
        public Action? InterstitialCloseAction;
        public Action? FailCloseAction;
    }

    /// <summary>A spinner ad is loaded, the game is online, the spinner was not skipped and the player has spinner ads left.</summary>
    public bool CanShowRewardSpinnerAd() =>
        IsAdReady("rewardSpinner")
        && (GameManager.Instance?.HasInternetConnection ?? false)
        && !SpinnerSkipped
        && UserStateManager.TryGetPlayer(out PlayerModel? player) && player.RewardSpinner.NumRewardSpinnerAdsRemaining > 0;

    /// <summary>
    /// At the end of a match: the rate-us prompt, else the reward-spinner ad, else an interstitial, by the
    /// player's next ad type. When nothing shows, the fail action runs and the answer is false.
    /// </summary>
    public bool TryShowSpinnerAdOrRateUsOrInterstitial(AdPayload payload, out LogicAdType adType)
    {
        ArgumentNullException.ThrowIfNull(payload);
        Log.Info("#AdsHelper - TryShowSpinnerAdOrRateUsOrInterstitial");
        if (payload.CanShowRateUs() && (GameManager.Instance?.TryShowRateUs(payload.RateUsCloseAction) ?? false))
        {
            Log.Info("#AdsHelper - Showing Rate Us Popup");
            adType = LogicAdType.RateUs;
            return true;
        }
        LogicAdType next = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.InApps.GetNextAdType(player) : LogicAdType.Interstitial;
        bool spinnerPossible = next == LogicAdType.RewardedAd && payload.CanShowSpinner() && CanShowRewardSpinnerAd();
        bool interstitialPossible = payload.CanShowInterstitial() && IsInterstitialEnabledForPlayer(EndScreenInterstitialPlacement);
        if (spinnerPossible && payload.SpinnerHost is { } spinnerHost && spinnerHost.TryShowSpinnerAd(payload.SpinnerCloseAction ?? (() => { })))
        {
            Log.Info("#AdsHelper - Showing Reward Spinner");
            adType = LogicAdType.RewardedAd;
            return true;
        }
        if (next == LogicAdType.Interstitial && interstitialPossible
            && TryToShowInterstitialAndAdRemovalOffer(payload.InterstitialHost, payload.InterstitialCloseAction, payload.IgnoreInterstitialCooldown))
        {
            Log.Info("#AdsHelper - Showing Interstitial");
            adType = LogicAdType.Interstitial;
            return true;
        }
        Log.Info("#AdsHelper - Not showing anything");
        payload.FailCloseAction?.Invoke();
        adType = LogicAdType.Interstitial;
        return false;
    }

    /// <summary>Asks the match to show an interstitial and runs <paramref name="closeAction"/> after it, or at once when none shows.</summary>
    public static bool TryToShowInterstitialAndAdRemovalOffer(IInterstitialHost? scene, Action? closeAction, bool ignoreCooldown)
    {
        void Watched()
        {
            UserStateManager.Require().ExecuteAction(new LogicWatchAdAction(LogicAdType.Interstitial, true));
            closeAction?.Invoke();
        }
        if (scene != null && scene.TryToShowInterstitialAndAdRemovalOffer(Watched, ignoreCooldown))
            return true;
        closeAction?.Invoke();
        return false;
    }

    // ---- sound ----

    void ToggleSounds(bool toggleOn)
    {
        if (AudioManager.Instance is not { } audio)
            return;
        SettingsStore? settings = World.GetSystem<SettingsStore>();
        if ((settings?.GetInt(AudioManager.MusicEnabledKey, 1) ?? 1) == 1)
        {
            if (toggleOn)
                audio.UnMuteMusic();
            else
                audio.MuteMusic();
        }
        if ((settings?.GetInt(AudioManager.SoundFxEnabledKey, 1) ?? 1) == 1)
        {
            if (toggleOn)
                audio.UnMuteFX();
            else
                audio.MuteFX();
        }
    }

    static void Run(PlayerAction action) => UserStateManager.Require().ExecuteAction(action);
}
