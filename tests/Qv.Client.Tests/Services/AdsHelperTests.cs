/*
 * Runs the ad service in a headless game whose server lives in the same process, so a reward can
 * be checked on the client and on the server. Most tests start the service with ScriptedNetwork,
 * show an ad, let its length pass on the stepped clock, and call Finish to deliver the outcome.
 * SettleGrant then waits until the server has recorded the view and confirmed the player's
 * operations. The last tests before ScriptedNetwork use the real house ads, which load and report
 * from pool threads and need StepUntilReported. Several statics are replaced for each test and put
 * back in Dispose.
 */
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Screens.Dialogs;

namespace Qv.Client.Tests.Services;

/// <summary>The ad service against the offline deployment's in-process server: grants the server accepts, cooldowns in real time, house ads.</summary>
public sealed class AdsHelperTests : IDisposable
{
    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly HeadlessHost _host = FreshGame.Host();
    readonly string _folder = Directory.CreateTempSubdirectory("qv-ads-").FullName;
    readonly SharedGameConfig? _previousConfig = SharedGameConfig.Current;
    readonly OnlineManager _manager;
    readonly RemoteSettingsManager _remote;
    readonly List<(string Id, IReadOnlyList<KeyValuePair<string, string>> Payload)> _events = [];
    ScriptedNetwork? _scripted;

    /// <summary>
    /// The config and the deployment are set before OnlineManager is created, and its folder, clock
    /// and reachability before any frame is stepped, so the session starts from these values and
    /// not from the defaults.
    /// </summary>
    public AdsHelperTests()
    {
        GlobalOptions.Install();
        SharedGameConfig.Current = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        DeploymentConfig.Instance = new DeploymentConfig { SelectedSpecId = DeploymentConfig.OfflineSpecId };
        _manager = _host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
        _manager.DataFolder = _folder;
        // Game time follows the host's unscaled clock: 2.5 seconds after startup it reads Start
        // plus 2500 ms. Stepping the host therefore moves the time used for ad views too, even at
        // time scale 0.
        _manager.Now = () => Start + MetaDuration.FromMilliseconds((long)(_host.World.Clock.RealTimeSinceStartup * 1000));
        _manager.IsNetworkReachable = () => true;
        _host.World.AddSystem(SettingsStore.Open(_folder));
        _remote = _host.World.CreateObject("RemoteSettings").AddComponent<RemoteSettingsManager>();
        // As in the game: an advert's grant takes the game's reward multiplier, and its screen takes the back key.
        SingletonBase<GameManager>.Ensure(_host.World.ActiveScene);
        SingletonBase<Qv.Client.UI.InputManager>.Ensure(_host.World.ActiveScene);
        HouseAdScreens.Current = new Qv.Client.Screens.HouseAdScreensOfGame();
        // The session's start, the crew's state included: its analytics are sent before the test records.
        Assert.True(_host.StepUntil(() => UserStateManager.Instance is { } users && users.IsStateInitialized()
            && users.GuildClient?.Phase != Qv.Backend.Crew.CrewClientPhase.NoSession, 2000), "the session start");
        // The event is static, so Dispose must take this handler off again or a later test's
        // events would land in this list.
        AnalyticsController.EventRecorded += Record;
    }

    public void Dispose()
    {
        // The recorder is taken off first, so nothing sent during shutdown is recorded. The host
        // goes before the folder is deleted, because its systems keep their data there.
        AnalyticsController.EventRecorded -= Record;
        UserStateManager.Instance?.Dispose();
        _host.Dispose();
        DeploymentConfig.Instance = new DeploymentConfig();
        SharedGameConfig.Current = _previousConfig;
        TestFolders.Delete(_folder);
    }

    void Record(string id, IReadOnlyList<KeyValuePair<string, string>> payload) => _events.Add((id, payload));

    static UserStateManager Users => UserStateManager.Require();

    // House ads report from pool threads, which run in wall time, not in the host's stepped time.
    // Reports come from a worker thread: on a loaded machine they can take longer than the frames
    // allow, so waiting goes on for up to thirty real seconds as well.
    bool StepUntilReported(Func<bool> condition, int maxFrames)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        // The loop ends when both limits are used up: with 60 frames it still polls until thirty
        // seconds have passed. A condition that holds returns at once, so the long limit costs
        // time only in a failing test.
        for (int i = 0; i < maxFrames || real.Elapsed < TimeSpan.FromSeconds(30); i++)
        {
            if (condition())
                return true;
            _host.StepFrame();
            // Gives the pool threads real time to run between frames.
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>
    /// The factory is set before the component's first stepped frame, because the service asks it
    /// for the network while starting. Once IsInitialized holds, _scripted is the network in use.
    /// </summary>
    AdsHelper Scripted()
    {
        AdsHelper ads = _host.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        ads.NetworkFactory = _ => _scripted = new ScriptedNetwork();
        Assert.True(_host.StepUntil(() => ads.IsInitialized, 100), "the ad service starts");
        return ads;
    }

    void Settle()
    {
        // The index is taken before stepping, so the wait covers what has been done up to now and
        // not operations added while waiting. Being confirmed is not enough: the client must also
        // agree with the server's state.
        int last = Users.PlayerContext!.Journal.LastOperationIndex;
        Assert.True(_host.StepUntil(() => Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, 1000), "the server confirms");
        Assert.False(Users.PlayerContext!.IsDesynchronized);
    }

    // The advert runs for its length, so the server records the view its end reports.
    void WatchToTheEnd(double seconds = HouseAdScreen.RewardedSeconds)
    {
        _host.StepSeconds(seconds);
        _scripted!.Finish(JadeportAdStatus.Finished);
    }

    // The grant waits for the server to record the view, then both sides settle.
    void SettleGrant(AdsHelper ads)
    {
        Assert.True(_host.StepUntil(() => ads.PendingGrantCount == 0, 1000), "the server records the view");
        Settle();
    }

    /// <summary>
    /// Gives the player the helmet that doubles rewards and checks that the multiplier is really 2,
    /// so the sums in the calling test rest on a known value.
    /// </summary>
    void UnlockCoinDoublingHelmet()
    {
        _host.World.CreateObject("GameManager").AddComponent<GameManager>();
        _host.World.CreateObject("PlayerData").AddComponent<PlayerDataManager>();
        var helmet = LogicHelmetId.FromContentNumber(GameManager.CoinDoublingHelmet);
        // The client and the server each hold their own player model. Both need the helmet, or the
        // server would work out a different reward and the two sides would no longer agree.
        foreach (PlayerModel player in new[] { Users.PlayerModel!, _manager.OfflineServer!.PlayerModel! })
            player.Inventory.UnlockedHelmets[helmet] = new LogicHelmetInfo { Id = helmet, Name = "Coin Doubler" };
        Assert.Equal(2, GameManager.Require().GetRewardMultiplier());
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(45, 90)]
    public void A_watched_video_grants_coins_times_the_multiplier_and_the_server_agrees(int showedCoins, int flown)
    {
        AdsHelper ads = Scripted();
        UnlockCoinDoublingHelmet();
        int coins = Users.PlayerModel!.Inventory.NumCoins;
        (AdRewardType Type, object? Value)? given = null;

        ads.ShowRewardedAd(AdRewardType.Coins, "GameOverOffer", 30, "gameOverOffer", showedCoins, (type, value) => given = (type, value));
        // The view is counted when the ad is shown, before it has finished.
        Assert.Equal(1, ads.AdsWatchedThisSession);
        WatchToTheEnd();
        SettleGrant(ads);

        Assert.Equal(coins + 60, Users.PlayerModel.Inventory.NumCoins);
        // The client's sum alone would prove little, as it may run ahead; the server has to reach
        // the same number.
        Assert.Equal(Users.PlayerModel.Inventory.NumCoins, _manager.OfflineServer!.PlayerModel!.Inventory.NumCoins);
        Assert.Equal(flown, PlayerDataManagerCoins());
        // The callback receives the amount after the multiplier, 60 and not the 30 passed in.
        Assert.Equal((AdRewardType.Coins, (object?)60), given);
        (string id, IReadOnlyList<KeyValuePair<string, string>> payload) = Assert.Single(_events, e => e.Id == "ad_viewed");
        Assert.Equal(["rewarded video", "gameOverOffer", "Coins"], payload.Take(3).Select(p => p.Value));
    }

    static int PlayerDataManagerCoins() => PlayerDataManager.Require().coinsAwardedFromMission;

    [Theory]
    [InlineData(JadeportAdStatus.Failed)]
    [InlineData(JadeportAdStatus.Skipped)]
    public void A_failed_or_skipped_video_grants_nothing_but_still_closes(JadeportAdStatus outcome)
    {
        AdsHelper ads = Scripted();
        int coins = Users.PlayerModel!.Inventory.NumCoins;
        int closed = 0;
        ads.RewardedAdClosed += () => closed++;
        ads.ShowRewardedAd(AdRewardType.Coins, "EndScreen", 50, "endscreen", 0);
        // Reports the outcome right away, without playing the ad's length. No grant is expected,
        // so there is nothing for the server to confirm and two frames are enough.
        _scripted!.Finish(outcome);
        _host.StepFrames(2);
        Assert.Equal(coins, Users.PlayerModel.Inventory.NumCoins);
        // Closing is told once for either outcome, and the view is still recorded in analytics
        // although it paid nothing.
        Assert.Equal(1, closed);
        Assert.Single(_events, e => e.Id == "ad_viewed");
    }

    [Fact]
    public void A_placement_that_is_not_ready_changes_nothing()
    {
        AdsHelper ads = Scripted();
        // Readiness is withdrawn after the service has started, as happens when a loaded ad
        // expires.
        _scripted!.Ready = false;
        float cooldown = ads.InterstitialCooldownTimer;
        ads.ShowRewardedAd(AdRewardType.SkipMission, "Missions", 0, "missionSkip", 0);
        bool failed = false;
        ads.ShowCustomRewardedAd("Shop", () => { }, () => failed = true, "iAPMenu");
        // The custom ad tells its caller about the failure at once, so a menu is not left waiting.
        // The reward ad above passes no callback, and the assertions below show that neither left
        // an event, a count or a new cooldown.
        Assert.True(failed);
        Assert.Empty(_events);
        Assert.Equal(0, ads.AdsWatchedThisSession);
        Assert.Null(_scripted.Shown);
        // The timer may have run down but must not have been raised, which would mean that a
        // refused ad started a new cooldown.
        Assert.True(ads.InterstitialCooldownTimer <= cooldown);
    }

    [Fact]
    public void An_interstitial_pays_its_coins_from_its_own_source_and_tells_the_match_it_closed()
    {
        AdsHelper ads = Scripted();
        int coins = Users.PlayerModel!.Inventory.NumCoins;
        int closed = 0;
        void Closed() => closed++;
        // This event is static, so the handler is a named local function that can be removed
        // again, and the finally block does so even when an assertion fails.
        AdsHelper.InterstitialClosed += Closed;
        try
        {
            ads.ShowInterstitial(AdRewardType.Coins, "EndScreen", 10, AdsHelper.EndScreenInterstitialPlacement, 0);
            // The cooldown starts with showing, so a second interstitial is already refused while
            // this one is still open.
            Assert.False(ads.IsTimeToShowInterstitial(false));
            WatchToTheEnd(HouseAdScreen.InterstitialSeconds);
            SettleGrant(ads);
        }
        finally
        {
            AdsHelper.InterstitialClosed -= Closed;
        }
        // No doubling helmet is owned here, so the 10 coins arrive as they are.
        Assert.Equal(coins + 10, Users.PlayerModel.Inventory.NumCoins);
        Assert.Equal(Users.PlayerModel.Inventory.NumCoins, _manager.OfflineServer!.PlayerModel!.Inventory.NumCoins);
        Assert.Equal(1, closed);
        // The coins are reported as an economy source once the server has recorded the view, after the ad closed.
        Assert.Equal(["interstitial_started", "interstitial_viewed", AnalyticsController.EventIDV2EconomySource], _events.Select(e => e.Id));
    }

    [Fact]
    public void A_gold_rush_ad_that_pays_starts_the_two_player_reward_cooldown()
    {
        AdsHelper ads = Scripted();
        Assert.True(PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic2P));
        ads.ShowRewardedAd(AdRewardType.CoinShower, "2P", 0, "2PCoinShower", 0);
        Assert.Equal("2PCoinShower", _scripted!.Shown);
        // This ad pays no coins itself. What it grants is the gold rush, whose trace is the
        // cooldown on the two-player mode checked at the end.
        _scripted.Finish(JadeportAdStatus.Finished);
        Settle();
        Assert.False(PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic2P));
    }

    /// <summary>
    /// Covers an ad that vanishes while the sponsor plate is up. If it is still ready, it opens and
    /// the match waits for its close; if not, the match must go on at once and not wait for an ad
    /// that will not come.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, true)]
    public void The_match_shows_its_interstitial_after_the_sponsor_plate_or_goes_on_when_the_ad_went_away(bool stillReady, int shown, bool closedAtOnce)
    {
        // Lets a new player see interstitials; without it the tutorial rule could keep the ad away
        // and the test would check nothing.
        _remote.InterstitialShowDuringTutorial = true;
        _remote.InterstitialFrontPlate = "InterstitialPopup";
        AdsHelper ads = Scripted();
        GameLayers.Apply(_host.World);
        _host.World.AddSystem(new Qv.Engine.Assets.AssetStore(_host.World, Qv.Engine.Assets.AssetStore.DefaultContentRoot));
        ComponentTypes.RegisterAssembly(typeof(AdsHelper).Assembly);
        SceneObject canvas = _host.World.CreateObject("Canvas");
        canvas.AddComponent<Qv.Engine.UI.Canvas>();
        var scene = _host.World.CreateObject("SceneManager").AddComponent<Qv.Client.Match.MatchDemoScene>();
        _host.StepFrames(2);
        int closed = 0;
        Assert.True(scene.TryToShowInterstitialAndAdRemovalOffer(() => closed++, ignoreCooldown: true));
        Assert.NotNull(scene.SponsorPopup);
        Assert.True(scene.SponsorPopup!.Transform.IsChildOf(canvas.Transform));
        // Changed after the plate is up, so the readiness has to be asked again when the plate's
        // time is over.
        _scripted!.Ready = stillReady;
        // The two steps bracket the delay: nothing is shown after 3.3 seconds, and at 3.7 the ad
        // has opened or the match has gone on.
        _host.StepSeconds(3.3);
        Assert.Null(_scripted.Shown);
        _host.StepSeconds(0.4);
        Assert.Equal(shown, _scripted.Shown == null ? 0 : 1);
        Assert.Equal(closedAtOnce ? 1 : 0, closed);
        if (stillReady)
        {
            _scripted.Finish(JadeportAdStatus.Finished);
            Settle();
            Assert.Equal(1, closed);
        }
        Assert.Null(scene.SponsorPopup);
        // The plate of a late advertisement closes itself after four seconds; the callback ran once.
        _host.StepSeconds(1);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// In the first case the next turn belongs to a rewarded ad, so the interstitial is not tried.
    /// In the second it is tried, and its close action runs before the fail action. Both cases end
    /// with the fail action, so the caller can carry on.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "fail" })]
    [InlineData(true, new[] { "interstitial closed", "fail" })]
    public void The_end_of_match_chooser_tries_an_interstitial_only_on_its_turn_and_reports_nothing_shown(bool interstitialTurn, string[] expected)
    {
        _remote.InterstitialShowDuringTutorial = true;
        AdsHelper ads = Scripted();
        PlayerModel player = Users.PlayerModel!;
        Assert.True(ads.IsInterstitialEnabledForPlayer(AdsHelper.EndScreenInterstitialPlacement));
        if (interstitialTurn)
        {
            // Recording a watched rewarded ad passes the turn to the interstitial. It runs as a
            // player action, so it must be settled before the turn is read.
            Users.ExecuteAction(new LogicWatchAdAction(LogicAdType.RewardedAd, false));
            Settle();
        }
        Assert.Equal(interstitialTurn ? LogicAdType.Interstitial : LogicAdType.RewardedAd, player.InApps.GetNextAdType(player));
        var calls = new List<string>();
        var payload = new AdsHelper.AdPayload
        {
            InterstitialCloseAction = () => calls.Add("interstitial closed"),
            FailCloseAction = () => calls.Add("fail"),
            SpinnerCloseAction = () => calls.Add("spinner closed"),
        };

        // The result is false because no ad opened, although the out value names the interstitial
        // in both cases.
        Assert.False(ads.TryShowSpinnerAdOrRateUsOrInterstitial(payload, out LogicAdType shown));
        Assert.Equal(LogicAdType.Interstitial, shown);
        Assert.Equal(expected, calls);
        Assert.Null(_scripted!.Shown);
    }

    [Fact]
    public void The_end_panel_offers_one_video_for_coins_once_one_is_ready()
    {
        AdsHelper ads = Scripted();
        _scripted!.Ready = false;
        SceneObject panelObject = _host.World.CreateObject("GameOverMenu");
        // The panel is put together while inactive, so its button is assigned before the panel is
        // activated.
        panelObject.SetActive(false);
        var panel = panelObject.AddComponent<Qv.Client.Match.GameOverPanel>();
        panel.buttonAdObj = _host.World.CreateObject("Watch Ad", panelObject.Transform);
        panelObject.SetActive(true);
        _host.StepFrame();
        // No video is ready, so the button stays hidden; the next step shows that the panel looks
        // again on later frames.
        Assert.False(panel.buttonAdObj.ActiveSelf);

        _scripted.Ready = true;
        _host.StepFrame();
        Assert.True(panel.buttonAdObj.ActiveSelf);
        int coins = Users.PlayerModel!.Inventory.NumCoins;
        panel.OnClickWatchAd();
        Assert.Equal(Qv.Client.Match.GameOverPanel.AdPlacement, _scripted.Shown);
        // The button goes as soon as the ad is shown, before any reward, so a second click cannot
        // ask for another video.
        Assert.False(panel.buttonAdObj.ActiveSelf);
        WatchToTheEnd();
        SettleGrant(ads);
        Assert.Equal(coins + ClientGrantLimits.MaxRewardedAdCoins, Users.PlayerModel.Inventory.NumCoins);

        // A video is ready again and the click is made directly on the panel, yet nothing opens:
        // the offer holds once for a panel.
        panel.OnClickWatchAd();
        Assert.Null(_scripted.Shown);
        _host.StepFrame();
        Assert.False(panel.buttonAdObj.ActiveSelf);
    }

    /// <summary>
    /// After a video with a cooldown of 0.5, an interstitial is refused at 0.3 seconds and allowed
    /// at 0.6. The time scale is 0 throughout, so a timer on scaled time would not move and the
    /// last assertion would fail.
    /// </summary>
    [Fact]
    public void The_cooldown_after_a_video_runs_in_real_time_even_while_the_game_is_paused()
    {
        _remote.InterstitialCooldownAfterRewardedVideo = 0.5f;
        AdsHelper ads = Scripted();
        ads.ShowCustomRewardedAd("Shop", null, null, "iAPMenu");
        Assert.False(ads.IsTimeToShowInterstitial(false));
        // Passing true ignores the cooldown, which shows that it is the cooldown alone that blocks
        // the call above.
        Assert.True(ads.IsTimeToShowInterstitial(true));

        _host.World.Clock.TimeScale = 0f;
        _host.StepSeconds(0.3);
        Assert.False(ads.IsTimeToShowInterstitial(false));
        _host.StepSeconds(0.3);
        Assert.True(ads.IsTimeToShowInterstitial(false));
    }

    [Fact]
    public void A_house_ad_loads_plays_full_screen_for_five_real_seconds_and_pays_out()
    {
        // Shortens the pretended loading time. It is set before the service is created, so the
        // first load uses it.
        _host.World.GetSystem<SettingsStore>()?.SetFloat(HouseAdvertising.LoadDelayKey, 0.1f);
        AdsHelper ads = _host.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        Assert.True(StepUntilReported(() => ads.IsAdReady("endscreen"), 200), "a house video loads");
        int coins = Users.PlayerModel!.Inventory.NumCoins;

        ads.ShowRewardedAd(AdRewardType.Coins, "EndScreen", 50, "endscreen", 0);
        Assert.True(_host.StepUntil(() => _host.World.FindComponent<HouseAdScreen>() != null, 10), "the ad opens");
        HouseAdScreen screen = _host.World.FindComponent<HouseAdScreen>()!;
        Assert.True(screen.Rewarded);
        // The game is paused while the ad runs, so the countdown has to use real time.
        _host.World.Clock.TimeScale = 0f;
        _host.StepSeconds(4.5);
        // After 4.5 of the 5 seconds about 0.5 should be left; the range allows for frame
        // rounding. Nothing may be paid yet.
        Assert.True(screen.SecondsLeft is > 0f and < 0.6f, $"left {screen.SecondsLeft}");
        Assert.Equal(coins, Users.PlayerModel.Inventory.NumCoins);
        // The remaining half second fits in the 120 frames, but the report then comes from a pool
        // thread, so the wait also runs in wall time.
        Assert.True(StepUntilReported(() => Users.PlayerModel.Inventory.NumCoins == coins + 50, 120), "the reward after five seconds");
        Assert.Null(_host.World.FindComponent<HouseAdScreen>());
        Settle();
    }

    [Fact]
    public void A_house_ad_closed_early_pays_nothing_and_a_switched_off_kind_never_loads()
    {
        SettingsStore settings = _host.World.GetSystem<SettingsStore>()!;
        settings.SetFloat(HouseAdvertising.LoadDelayKey, 0.1f);
        // Switches the interstitials off and leaves the videos on, so one test can show that a
        // video loads while the other kind does not.
        settings.SetInt(HouseAdvertising.InterstitialEnabledKey, 0);
        AdsHelper ads = _host.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        Assert.True(StepUntilReported(() => ads.IsAdReady("endscreen"), 200), "a house video loads");
        int coins = Users.PlayerModel!.Inventory.NumCoins;
        int closed = 0;
        ads.RewardedAdClosed += () => closed++;

        ads.ShowRewardedAd(AdRewardType.Coins, "EndScreen", 50, "endscreen", 0);
        Assert.True(_host.StepUntil(() => _host.World.FindComponent<HouseAdScreen>() != null, 10), "the ad opens");
        // The screen is closed as the player would close it, before its time is up. The close
        // still has to reach the service, or the game would wait for an ad that has gone.
        _host.World.FindComponent<HouseAdScreen>()!.CloseEarly();
        Assert.True(StepUntilReported(() => closed == 1, 60), "the close arrives");
        Assert.Equal(coins, Users.PlayerModel.Inventory.NumCoins);
        Assert.False(ads.IsAdReady(AdsHelper.EndScreenInterstitialPlacement));
        Assert.False(ads.IsInterstitialsAllowed());
    }

    [Fact]
    public void A_house_ad_with_no_screen_to_play_on_pays_nothing_and_the_next_one_loads()
    {
        // Takes away the screens that the constructor installed, so a loaded ad has nowhere to
        // play.
        HouseAdScreens.Current = null;
        _host.World.GetSystem<SettingsStore>()!.SetFloat(HouseAdvertising.LoadDelayKey, 0.1f);
        AdsHelper ads = _host.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        Assert.True(StepUntilReported(() => ads.IsAdReady("endscreen"), 200), "a house video loads");
        int coins = Users.PlayerModel!.Inventory.NumCoins;

        ads.ShowRewardedAd(AdRewardType.Coins, "EndScreen", 50, "endscreen", 0);
        _host.StepFrame();
        Assert.Null(_host.World.FindComponent<HouseAdScreen>());
        // The failed show must free the placement and start a new load; a service stuck on the
        // lost ad would never become ready again.
        Assert.True(StepUntilReported(() => ads.IsAdReady("endscreen"), 200), "the next house video loads");
        Settle();
        Assert.Equal(coins, Users.PlayerModel.Inventory.NumCoins);
    }

    /// <summary>
    /// An ad network driven by the test. Showing an ad stores its placement and callbacks and
    /// nothing more, and Finish delivers the outcome when the test chooses. Shown is null while no
    /// ad is open, which is how the tests tell that a request was refused.
    /// </summary>
    internal sealed class ScriptedNetwork : IAdNetwork
    {
        public bool Ready = true;
        public string? Shown;
        Action? _success;
        Action? _failure;
        Action<string>? _closed;
        JadeportAdStatus _status;

        /// <summary>
        /// Delivers the outcome within this call through Update, so callbacks have run when it
        /// returns and no frame has to be stepped first.
        /// </summary>
        public void Finish(JadeportAdStatus status)
        {
            _status = status;
            Update();
        }

        public void Initialize(string[] interstitialsPlacements, string[] rewardedPlacements)
        {
        }

        public void ShowRewardedAd(string placementId, Action? successCallback, Action? failureCallback, Action<string>? adClosedCallback) =>
            (Shown, _success, _failure, _closed) = (placementId, successCallback, failureCallback, adClosedCallback);

        /// <summary>
        /// Both kinds share one slot, so a newly shown ad replaces the one before it, callbacks
        /// included.
        /// </summary>
        public void ShowInterstitial(string placementId, Action? successCallback, Action? failureCallback, Action<string>? adClosedCallback) =>
            ShowRewardedAd(placementId, successCallback, failureCallback, adClosedCallback);

        /// <summary>Readiness by placement; <see cref="Ready"/> for all when not set.</summary>
        public Func<string, bool>? ReadyFor;

        public bool IsAdReady(string placement) => ReadyFor?.Invoke(placement) ?? Ready;

        /// <summary>The consent the ad service passed last; null before any.</summary>
        public bool? Consent;

        public void SetGdprConsent(bool value) => Consent = value;

        public bool IsInterstitialReady() => Ready;

        public void Update()
        {
            // The service can call this on any frame; until a test sets an outcome for a shown ad
            // there is nothing to report.
            if (_status == JadeportAdStatus.Pending || Shown == null)
                return;
            // The outcome is told before the close, so a reward is known by the time the close
            // handler runs. A skipped ad calls neither success nor failure, just the close.
            if (_status == JadeportAdStatus.Finished)
                _success?.Invoke();
            else if (_status == JadeportAdStatus.Failed)
                _failure?.Invoke();
            // Shown is cleared after the callbacks, since the close needs the placement. Resetting
            // the status as well keeps the next Update from reporting the same ad twice.
            _closed?.Invoke(Shown);
            (_status, Shown) = (JadeportAdStatus.Pending, null);
        }

        public bool IsInterstitialsAllowed() => true;

        public bool IsRewardedVideosAllowed() => true;
    }
}
