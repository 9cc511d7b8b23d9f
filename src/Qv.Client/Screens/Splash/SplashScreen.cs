using System.Collections;
using System.Globalization;
using Qv.Client.App.Missions;
using Qv.Client.Social;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Shop;
using Qv.Client.Services.Payments;

namespace Qv.Client.Screens.Splash;

/// <summary>
/// The first scene's component: one sequence that logs in, waits for the server session (or the
/// player's choice to play offline, with the failure dialogs meanwhile), prepares every manager that
/// needs the player model, and then opens the tutorial or the menu scene. A reload of the splash scene
/// to reconnect runs it again against the same managers.
/// </summary>
public sealed class SplashScreen : Component
{
    public const string TosPlayerPrefKey = "QV.terms_of_service_accepted";
    public const string TutorialSceneName = "tutorial";
    public const string MenuSceneName = "menu";

    /// <summary>Where the start-up goes while the game has no menu scene yet: the best playable scene there is.</summary>
    public static readonly string[] FallbackScenes = ["Menu", "Drive"];

    static readonly StateSlot<SplashScreen?> s_instance = new();
    /// <summary>The running splash; cleared when the sequence hands over to the next scene.</summary>
    public static SplashScreen? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    static readonly StateSlot<float> s_secondsWaitedForBackendConnection = new();
    /// <summary>Real seconds spent in the current wait for the session.</summary>
    public static float SecondsWaitedForBackendConnection
    {
        get => s_secondsWaitedForBackendConnection.Value;
        private set => s_secondsWaitedForBackendConnection.Value = value;
    }

    public SceneObject? _QVSplashimage;
    public SceneObject? _QVSplashimageIPad;
    public Canvas? canvas;
    public UIText? _loadingText;
    public UIText? _playerIDText;
    public UIImage? _progressFill;

    /// <summary>How long the session may stay pending before the connection error dialog opens.</summary>
    public float _reconnectTimeUntilShowOfflinePopup = 10f;

    float _loadingStartTime;
    bool _pendingOfflineTransition;
    readonly List<string> _steps = [];

    /// <summary>The steps the sequence has reached, in order (also what the loading display shows).</summary>
    public IReadOnlyList<string> Steps => _steps;

    /// <summary>The scene the sequence opened; null until it hands over.</summary>
    public string? OpenedScene { get; private set; }

    /// <summary>True once the sequence ended, wherever it ended.</summary>
    public bool Finished { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        Clock.TimeScale = 1f;
        ShowBackground();
        canvas ??= GetComponent<Canvas>();
    }

    protected override void Start()
    {
        // A splash built in code sets its images after creation; show the one for the screen again.
        ShowBackground();
        StartRoutine(Sequence());
    }

    /// <summary>The tablet picture on screens narrower than 1.5 : 1, the phone picture otherwise.</summary>
    void ShowBackground()
    {
        var (width, height) = DeviceScreen.Size(World);
        bool tablet = height > 0 && DeviceScreen.AspectRatio(width, height) < 1.5f;
        (tablet ? _QVSplashimageIPad : _QVSplashimage)?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Shows a loading line while the sequence runs.</summary>
    public void SplashLog(string text)
    {
        if (_loadingText != null)
            _loadingText.Text = text;
    }

    void Step(string name, string textKey, float progress)
    {
        _steps.Add(name);
        // The start trace's landmarks between the session and the first scene.
        Log.Info("#Splash - Step " + name);
        SplashLog(Text(textKey));
        if (_progressFill != null)
            _progressFill.FillAmount = progress;
    }

    static string Text(string key) => Localization.LocalizationManager.Instance?.GetString(key) ?? key;

    const double SocialClaimTimeOutSeconds = 10;

    // A claim, the registration it may ask for, and a conflict's answer.
    const int ClaimPassesWithinFrame = 3;

    /// <summary>A player without a name gets one from the name lists (a named player keeps theirs).</summary>
    public static void NameNewPlayer(UserStateManager users, GameManager? game)
    {
        ArgumentNullException.ThrowIfNull(users);
        if (users.PlayerModel is not { } model || !string.IsNullOrEmpty(model.Avatar.Name))
            return;
        OpponentNamePool pool = game?.GetOpponentNamePool() ?? OpponentNamePool.Load(
            users.World.GetSystem<Qv.Engine.Assets.AssetStore>() ?? new Qv.Engine.Assets.AssetStore(users.World, Qv.Engine.Assets.AssetStore.DefaultContentRoot));
        users.ExecuteAction(new PlayerInputName(pool.GetName()));
    }

    /// <summary>The terms question on screen while start-up waits for it; null once answered.</summary>
    public Dialogs.TermsOfServiceNative? TermsOfService { get; private set; }

    // A player who accepted once is not asked again: the key and the model both remember it.
    IEnumerator WaitForTermsOfService(UserStateManager users)
    {
        Qv.Engine.Storage.SettingsStore? settings = World.GetSystem<Qv.Engine.Storage.SettingsStore>();
        if (settings?.HasKey(TosPlayerPrefKey) == true || users.PlayerModel?.Tutorial.TermsOfServiceAccepted == true)
            yield break;
        var terms = new Dialogs.TermsOfServiceNative(World);
        TermsOfService = terms;
        terms.Show();
        yield return Wait.Until(() => terms.Accepted);
        TermsOfService = null;
        if (settings != null)
        {
            settings.SetInt(TosPlayerPrefKey, 1);
            settings.Save();
        }
        users.ExecuteAction(new MarkTermsOfServiceAcceptedAction());
    }

    /// <summary>The title and text of what the offline server's start mended.</summary>
    public static (string Title, string Description) RecoveryNoticeKeys(OfflineRecoveryNotice notice) => notice switch
    {
        OfflineRecoveryNotice.Rebuilt => ("offline_restored_title", "offline_restored_desc"),
        OfflineRecoveryNotice.Relinked => ("offline_relinked_title", "offline_relinked_desc"),
        OfflineRecoveryNotice.NewPlayer => ("offline_new_player_title", "offline_new_player_desc"),
        _ => ("", ""),
    };

    // What the start mended in the player's own files is said, and read, before the game goes on.
    IEnumerator ShowRecoveryNotices()
    {
        OfflineRecoveryNotice notice = OnlineManager.Instance?.TakeRecoveryNotice() ?? OfflineRecoveryNotice.None;
        bool accountReplaced = SocialPlatformManager.Instance?.Login is PublisherAccountLogin login && login.TakeReplacedAccountNotice();
        if (notice != OfflineRecoveryNotice.None)
        {
            (string title, string description) = RecoveryNoticeKeys(notice);
            yield return ShowNotice(title, description, goodNews: notice != OfflineRecoveryNotice.NewPlayer);
        }
        // A new player has nothing to be re-linked to: the notice above said it all.
        if (accountReplaced && notice != OfflineRecoveryNotice.NewPlayer)
            yield return ShowNotice("publisher_account_recreated_title", "publisher_account_recreated_desc", goodNews: true);
    }

    static IEnumerator ShowNotice(string title, string description, bool goodNews)
    {
        Log.Warning($"#Splash - Telling the player: {title}");
        OfflineDialog? shown = null;
        while (UI.QVDialogManager.Instance != null && !OfflineDialog.ShowRecoveryNotice(title, description, goodNews, dialog => shown = dialog))
            yield return null;
        // Opened once; the start goes on when the player has closed it (however quickly).
        yield return Wait.Until(() => UI.QVDialogManager.Instance is not { } dialogs || (shown != null && !dialogs.IsShown(shown)));
    }

    IEnumerator Sequence()
    {
        // The window's start-up draws this screen before the managers the sequence works with are made;
        // they are made in the frame after, before this step of it (their starts run in the frame after
        // that, while the sign-in begun here is under way).
        while (DeferredStartup.ManagersPending)
            yield return null;

        // Dialogs opened during start-up draw over the splash.
        if (canvas != null && UI.QVDialogManager.Instance?.GetComponent<Canvas>() is { } dialogs)
            canvas.SortOrder = Math.Min(canvas.SortOrder, dialogs.SortOrder - 1);

        Step("login", "splash_login", 0.1f);
        Task login = SocialPlatformManager.Instance?.DoSocialPlatformLogin(null, SplashLog) ?? Task.CompletedTask;
        yield return login;

        Step("remote-settings", "splash_settings", 0.2f);
        if (RemoteSettingsManager.Instance == null)
            World.CreateObject(nameof(RemoteSettingsManager)).AddComponent<RemoteSettingsManager>();

        Step("session", "splash_connecting", 0.3f);
        yield return WaitForBackendConnection();
        if (UserStateManager.Instance is not { } users || !users.IsStateInitialized() || users.PlayerModel is not { } model)
        {
            Finished = true;
            yield break;
        }

        if (_playerIDText != null)
            _playerIDText.Text = model.PlayerId.ToString();

        yield return WaitForTermsOfService(users);
        yield return ShowRecoveryNotices();

        Step("save", "splash_loading_save", 0.6f);
        GameManager? game = GameManager.Instance;
        game?.Initialize();
        PlayerDataManager? data = PlayerDataManager.Instance;
        data?.LoadGame();
        data?.ValidateSaveFile();

        NameNewPlayer(users, game);

        bool offline = OnlineManager.Instance?.InOfflineMode ?? false;
        if (!offline)
        {
            SocialPlatformManager.DoSocialLogin();
            // The in-process server answers the claim (and the registration a new account's first claim
            // asks for) at once: handled within this frame, the start does not wait a frame per answer.
            for (int pass = 0; pass < ClaimPassesWithinFrame
                && SocialPlatformManager.SocialAuthStatus == SocialPlatformManager.SocialAuthenticationStatus.WaitingForAuthentication
                && data?.SaveFileConflictStatus != SaveFileConflictStatus.WaitingForUser
                && OnlineManager.Instance?.UpdateWithinFrame() == true; pass++)
            {
            }
            if (SocialPlatformManager.SocialAuthStatus == SocialPlatformManager.SocialAuthenticationStatus.WaitingForAuthentication)
            {
                // A server that never answers the claim must not hold the start: the game goes on unclaimed.
                double giveUpAt = World.Clock.RealTimeSinceStartup + SocialClaimTimeOutSeconds;
                // While the player chooses between two players the start waits for the choice, however long it takes.
                yield return Wait.Until(() => SocialPlatformManager.SocialAuthStatus != SocialPlatformManager.SocialAuthenticationStatus.WaitingForAuthentication
                    || (World.Clock.RealTimeSinceStartup >= giveUpAt && data?.SaveFileConflictStatus != SaveFileConflictStatus.WaitingForUser));
                if (SocialPlatformManager.SocialAuthStatus == SocialPlatformManager.SocialAuthenticationStatus.AccountChanged)
                {
                    Finished = true;
                    yield break;
                }
            }
        }

        Step("prepare", "splash_preparing", 0.8f);
        if (data != null && data.PlayerData == null)
            data.CreateEmptyPlayerData();
        IAPManager.Current.Initialize();
        data?.HandleInterruptedActionsFromPreviousSession();
        data?.SetupMissionPools();
        if (data?.PlayerData is { } record && RemoteSettingsManager.Instance is { } remote)
            record.GetRemotePopupsFromRemoteSettings(remote.RemotePopups);
        data?.CheckItemUnlockRequirements();
        // A reload from the splash starts the sidebar from this session's model, not the cached values of the last.
        Sidebar.RewardVisualizer.ForceInit();
        data?.SavePlayerModelLocalCache();

        switch (model.InApps.AdConsentStatus)
        {
            case LogicAdConsent.FirstRun:
                users.ExecuteAction(new SetAdConsentStatusAction(LogicAdConsent.NotAsked));
                break;
            case LogicAdConsent.ConsentGiven:
            case LogicAdConsent.ConsentDenied:
                AdsHelper.TellGdprConsent(model.InApps.AdConsentStatus == LogicAdConsent.ConsentGiven);
                break;
        }

        OnlineManager? online = OnlineManager.Instance;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "#Splash - OnlineManager.StateStatus: {0}, InOfflineMode: {1}, RemoteSettingsVersion: {2}",
            online?.StateStatus, offline, RemoteSettingsManager.Instance?.RemoteSettingsVersion));
        DeploymentSpec deployment = DeploymentConfig.Instance.Selected;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "#Splash - Server Specs - Id: {0}, ServerHost: {1}, ServerPort: {2} {3}, CdnBaseUrl: {4}, EnableTls: {5}",
            deployment.Id, deployment.ServerHost, deployment.ServerPort, deployment.EnableTls, deployment.CdnBaseUrl, deployment.EnableTls));

        Step("open", "splash_opening", 1f);
        bool tutorial = !offline && model.Tutorial.CurrentTutorialStep == LogicTutorialStep.InitialTutorial;
        string scene = PlayableScene(tutorial ? TutorialSceneName : MenuSceneName);
        OpenedScene = scene;
        Finished = true;
        if (Instance == this)
            Instance = null;
        // The splash scene goes with the load, so the hand-over finishes in the world's scene-loaded event.
        World world = World;
        void HandOver(Scene loaded, SceneLoadMode mode)
        {
            world.SceneLoaded -= HandOver;
            TimeManager.MeasureLoadingTime();
            if (TryTriggerApplicationStartDeepLink())
                Log.Info("#Splash - Got startup deeplink");
        }
        world.SceneLoaded += HandOver;
        // At the end of this frame, once it has drawn the last step: waiting for the next would only draw the splash again.
        world.LoadScene(scene);
    }

    // The link the game was started with, once the menu scene is up.
    static bool TryTriggerApplicationStartDeepLink() => Social.ProcessDeepLinkManager.Instance?.TryTriggerApplicationStartDeepLink() ?? false;

    /// <summary>The scene to open for <paramref name="wanted"/>: itself when the game has it, else the first fallback it has.</summary>
    public string PlayableScene(string wanted)
    {
        SceneRegistry registry = World.SceneRegistry;
        foreach (string candidate in FallbackScenes.Prepend(wanted))
        {
            if (registry.Names.FirstOrDefault(n => n.Equals(candidate, StringComparison.OrdinalIgnoreCase)) is { } registered)
                return registered;
        }
        throw new InvalidOperationException("#Splash - No scene to open after start-up (wanted \"" + wanted + "\")");
    }

    /// <summary>Waits until the client-state facade is initialised, showing the failure dialogs meanwhile; ends early under a force-update, banned or damaged-configuration dialog.</summary>
    public IEnumerator WaitForBackendConnection()
    {
        UI.QVDialogManager.Instance?.CloseCurrentDialog();
        _pendingOfflineTransition = false;
        SecondsWaitedForBackendConnection = 0f;
        _loadingStartTime = (float)Clock.RealTimeSinceStartup;
        OnlineManager? online = OnlineManager.Instance;
        // The session manager reads offline until a session starts; the wait itself is not offline play,
        // which only the player's choice (or an existing offline model) makes it.
        if (online != null && UserStateManager.Instance == null)
            online.InOfflineMode = false;
        if (online?.ReloadedFromSplash ?? false)
            SplashLog(Text("reconnecting"));

        while (UserStateManager.Instance is not { } users || !users.IsStateInitialized())
        {
            SecondsWaitedForBackendConnection = (float)Clock.RealTimeSinceStartup - _loadingStartTime;
            if (_pendingOfflineTransition)
                yield return null;
            online = OnlineManager.Instance;
            // A damaged configuration is not a network problem: no connection dialog can help, only reinstalling.
            if (online?.ConfigDamage is { } damage)
            {
                // Asked again each frame until it is up: another dialog may still be loading.
                while (UI.QVDialogManager.Instance != null && !ConfigDamagedDialog.IsOpen())
                {
                    ConfigDamagedDialog.Show(damage);
                    yield return null;
                }
                yield break;
            }
            switch (online?.StateStatus ?? OnlineStatus.Pending)
            {
                case OnlineStatus.Pending:
                    if (_reconnectTimeUntilShowOfflinePopup < SecondsWaitedForBackendConnection && !OfflineDialog.IsOpen())
                    {
                        Log.Info(string.Format(CultureInfo.InvariantCulture,
                            "Waited for connection for over {0} seconds in pending state. Showing offline popup.", _reconnectTimeUntilShowOfflinePopup));
                        ShowConnectionError();
                    }
                    break;
                case OnlineStatus.ForceUpdate:
                    OfflineDialog.ShowForceUpdateDialog();
                    yield break;
                case OnlineStatus.MaintenanceActive:
                    OfflineDialog.ShowMaintenanceDialog(GotoOffline);
                    _pendingOfflineTransition = true;
                    break;
                case OnlineStatus.ConnectionLost:
                    ShowConnectionError();
                    break;
                case OnlineStatus.ServerOutdated:
                    OfflineDialog.ShowServerOutdated(GotoOffline);
                    _pendingOfflineTransition = true;
                    break;
                case OnlineStatus.PlayerIsBanned:
                    OfflineDialog.ShowBannedDialog();
                    yield break;
                default:
                    bool reachable = online?.IsNetworkReachable() ?? NetworkReachability.IsReachable;
                    if (!reachable && SecondsWaitedForBackendConnection >= 0.5f)
                        ShowConnectionError();
                    break;
            }
            yield return null;
        }

        SecondsWaitedForBackendConnection = (float)Clock.RealTimeSinceStartup - _loadingStartTime;
        PlayerDataManager.Instance?.CheckGeoLocation();
    }

    void ShowConnectionError()
    {
        OfflineDialog.ShowConnectionErrorDialog(GotoOffline);
        _pendingOfflineTransition = true;
    }

    /// <summary>Plays offline on a guest model; the wait then ends because offline play makes an initialised facade.</summary>
    public void GotoOffline()
    {
        OnlineManager.Require().SetOfflineState(null);
        _pendingOfflineTransition = false;
    }
}
