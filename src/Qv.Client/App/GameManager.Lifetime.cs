using System.Collections;
using System.Globalization;
using MatchType = Qv.Client.App.MatchType;
using Qv.Client.Save;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Client.Content;

namespace Qv.Client.App;

// The lifetime part of the application manager: it finishes start-up once the player model exists,
// reacts to the session's status, switches a running game to offline play, and counts matches and
// the session length for the report at the next start.
public sealed partial class GameManager
{
    public const string MusicEnabledKey = "MusicEnabled";
    public const string SoundFXEnabledKey = "SoundFXEnabled";
    public const string RandomObjectsEnabledKey = "RandomObjectsEnabled";
    public const string SessionLengthKey = "SessionLength";
    const string TutorialSceneName = "Tutorial";
    const string MatchSceneName = "Game";

    static readonly Wait s_twoRealSeconds = Wait.RealSeconds(2f);
    static readonly Wait s_fiveRealSeconds = Wait.RealSeconds(5f);
    static readonly Wait s_oneGameSecond = Wait.Seconds(1f);

    bool _applicationPaused;
    Routine? _onlineCheck;

    /// <summary>Engine time of the last play-time update; the save adds the time since to the play time.</summary>
    public float lastPlaySessionTimeUpdate;

    /// <summary>True once <see cref="Initialize"/> has started its routines.</summary>
    public bool InitCompleted { get; internal set; }

    public DateTime Today;
    public DateTime dailyMissionDate;

    /// <summary>The match type of the match being entered; names the match counter that is raised.</summary>
    public MatchType lastGameMode = MatchType.NA;

    /// <summary>Names for nameless players and local opponents; the shipped lists unless a scene sets its own.</summary>
    public OpponentNamePool? opponentNamePool;

    /// <summary>
    /// The name lists, read from the content on first use: a session started without the start-up
    /// (a scene opened directly) would otherwise name every local opponent "".
    /// </summary>
    public OpponentNamePool GetOpponentNamePool()
    {
        if (opponentNamePool != null)
            return opponentNamePool;
        if (World.GetSystem<Qv.Engine.Assets.AssetStore>() is not { } assets)
            return new OpponentNamePool();
        return opponentNamePool = OpponentNamePool.Load(assets);
    }

    /// <summary>Where the statistics report their milestone counts.</summary>
    public AchievementManager AchievementManager { get; } = new();

    /// <summary>The built-in superstar catalogue, made with the manager and set up with it.</summary>
    public Missions.SuperstarDataObjects SuperstarDataObjects { get; } = new();

    static readonly StateSlot<bool> s_canNotifyPlayerDataChanges = new(() => true);
    /// <summary>Gate of <see cref="NotifyPlayerDataChange"/>.</summary>
    public static bool CanNotifyPlayerDataChanges
    {
        get => s_canNotifyPlayerDataChanges.Value;
        set => s_canNotifyPlayerDataChanges.Value = value;
    }

    public event Action? OnPlayerDataChange;

    protected override void OnAwake()
    {
        activeScene = Scenes.Menu;
        World.SceneLoaded -= OnActiveSceneChanged;
        World.SceneLoaded += OnActiveSceneChanged;
        _timeManager = new TimeManager();
        lastPlaySessionTimeUpdate = Clock.Time;
    }

    protected override void OnDestroy()
    {
        Log.Warning("Game manager is destroyed!");
        (VideoRecordingManager.videoRecorder as IDisposable)?.Dispose();
        if (OnlineManager.Instance is { } online)
            online.OnlineStatusChanged -= CheckOnlineStatus;
        World.SceneLoaded -= OnActiveSceneChanged;
        World.SceneLoaded -= OnSceneLoadedCallback;
        // The reminders this game scheduled are on disk before whatever ends with it (a test's data folder) goes.
        if (!LocalNotification.WaitForWrites(Qv.Shared.IO.BackgroundFileWriter.ExitWait))
            Log.Error("#GameManager - The notification schedule was still being written when the game ended");
    }

    /// <summary>Finishes start-up once the player model exists (before the save is read).</summary>
    public void Initialize()
    {
        World.SceneLoaded -= OnSceneLoadedCallback;
        World.SceneLoaded += OnSceneLoadedCallback;
        Today = GetServerOrDeviceTime();
        dailyMissionDate = Today;
        AchievementManager.Initialize();
        SuperstarDataObjects.Initialize();
        VideoRecordingManager.Initialize();

        if (Settings is { } store)
        {
            foreach (string key in new[] { MusicEnabledKey, SoundFXEnabledKey, RandomObjectsEnabledKey })
            {
                if (!store.HasKey(key))
                    store.SetInt(key, 1);
            }
        }

        StopAllRoutines();
        _onlineCheck = null;
        StartRoutine(SessionReport());
        StartRoutine(ShowNextWeekEventPrize());
        StartRoutine(StoreVersion.WatchMaintenance());
        _ = CheckStoreForUpdates();
        InitCompleted = true;
        UpdateLocalNotifications();
        OnlineManager.Instance?.OnFirebaseTokenReceived(LocalNotification.RegistrationToken);

        if (PlayerDataManager.IsTutorialCompleted())
            RemoteSettingsUpdated();

        if (OnlineManager.Instance is { } online)
        {
            online.OnlineStatusChanged -= CheckOnlineStatus;
            online.OnlineStatusChanged += CheckOnlineStatus;
        }
        if (InOfflineMode)
            StartPeriodicOnlineCheck();
    }

    static bool InOfflineMode => OnlineManager.Instance?.InOfflineMode ?? false;

    /// <summary>The session manager exists and reports the connection online.</summary>
    public bool HasInternetConnection => OnlineManager.Instance is { IsConnected: true };

    /// <summary>The shop tab a not-enough-currency popup asks the shop to open on ("gems", "coins", "tickets"...).</summary>
    public static string? CurrentIapTarget
    {
        get => s_currentIapTarget.Value;
        set => s_currentIapTarget.Value = value;
    }

    static readonly StateSlot<string?> s_currentIapTarget = new();

    /// <summary>The server can be reached again after an offline stretch.</summary>
    public static bool CanReconnect => OnlineManager.Instance?.StateStatus == OnlineStatus.Reconnected;

    public static bool ShouldForceUpdate => OnlineManager.Instance?.StateStatus == OnlineStatus.ForceUpdate;

    /// <summary>Kept for the developer tools; the game never pretends to be without internet.</summary>
    public bool ForceNoInternet
    {
        get => false;
        set { }
    }

    /// <summary>What the game does when the session's status changes: dialogs, a reconnect, or nothing.</summary>
    public void CheckOnlineStatus(OnlineStatus status)
    {
        if (World.ActiveScene.Name.Equals(TutorialSceneName, StringComparison.OrdinalIgnoreCase) || _applicationPaused || !InitCompleted)
            return;
        OnlineManager? online = OnlineManager.Instance;
        if (HasInternetConnection || (online?.ReloadedFromSplash ?? false))
        {
            Presenters.OnlineStatus?.CloseAll();
            return;
        }
        if (InOfflineMode)
        {
            if (CanReconnect)
                Presenters.OnlineStatus?.ShowGoBackOnline();
            else if (ShouldForceUpdate)
                Presenters.OnlineStatus?.ShowForceUpdate();
            return;
        }
        switch (status)
        {
            case OnlineStatus.Pending:
                break;
            case OnlineStatus.ForceUpdate:
                Presenters.OnlineStatus?.ShowForceUpdate();
                break;
            case OnlineStatus.MaintenanceActive:
                Presenters.OnlineStatus?.ShowMaintenance(SetupOfflineMode);
                break;
            case OnlineStatus.ConnectionLost:
            case OnlineStatus.Reconnected:
                online?.Reconnect();
                break;
            case OnlineStatus.ServerOutdated:
                Presenters.OnlineStatus?.ShowServerOutdated(SetupOfflineMode);
                break;
            case OnlineStatus.PlayerIsBanned:
                Presenters.OnlineStatus?.ShowBanned();
                break;
            default:
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Unknown state: {0}", status));
                break;
        }
    }

    /// <summary>The app was paused or resumed; a resume re-applies the current status.</summary>
    public void OnApplicationPause(bool paused)
    {
        _applicationPaused = paused;
        if (!paused && OnlineManager.Instance is { } online)
            CheckOnlineStatus(online.StateStatus);
    }

    /// <summary>Switches the running game to offline play on the model it has, in the arcade with classic one-player.</summary>
    public void SetupOfflineMode()
    {
        if (OnlineManager.Instance is not { } online)
            return;
        var model = UserStateManager.Instance?.PlayerModel;
        UserStateManager.Instance?.Dispose();
        online.SetOfflineState(model);
        selectedGameMode = GameMode.Classic;
        selectedGameModeName = "classic-1p";
        MatchModeChoice.Choose("classic-1p", GameMode.Classic, whole: false);
        Presenters.Menus?.OpenMenu(LogicMenuType.Arcade);
        if (UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? offlinePlayer) && offlinePlayer.Tutorial.IsTutorialRunning())
            UserStateManager.Require().ExecuteAction(new Qv.Shared.Actions.LogicEndTutorialAction());
        StartPeriodicOnlineCheck();
    }

    void StartPeriodicOnlineCheck()
    {
        if (_onlineCheck is { IsRunning: true })
            return;
        _onlineCheck = StartRoutine(PeriodicOnlineCheck());
    }

    // While offline, looks once a second whether the server is back (or demands an update) and reacts once.
    IEnumerator PeriodicOnlineCheck()
    {
        while (true)
        {
            yield return s_oneGameSecond;
            if (CanReconnect || ShouldForceUpdate)
            {
                CheckOnlineStatus(OnlineManager.Instance!.StateStatus);
                yield break;
            }
        }
    }

    void OnSceneLoadedCallback(Scene scene, SceneLoadMode mode)
    {
        if (PlayerDataManager.Instance is { coinsAwardedFromMission: > 0 } data)
        {
            Log.Info("#GameUI: Play Flying coins. Amount: " + data.coinsAwardedFromMission);
            data.coinsAwardedFromMission = 0;
        }
    }

    // Entering the match scene counts one match of its type for the session report.
    void OnActiveSceneChanged(Scene scene, SceneLoadMode mode)
    {
        if (!scene.Name.Equals(MatchSceneName, StringComparison.OrdinalIgnoreCase))
            return;
        lastGameMode = selectedGameMode switch
        {
            GameMode.Multiplayer => MatchType.Wifi,
            GameMode.Koth => MatchType.Koth,
            GameMode.Classic => MatchType.Classic,
            _ => lastGameMode,
        };
        if (Settings is not { } store)
            return;
        string key = lastGameMode.ToString();
        int count = store.GetInt(key) + 1;
        store.SetInt(key, count);
        Log.Info("Updated session analytics. " + key + " - " + count);
    }

    // Reports the previous run (its last saved length and its match counts), then keeps this run's length.
    IEnumerator SessionReport()
    {
        yield return s_twoRealSeconds;
        while (PlayerDataManager.Instance?.PlayerData == null)
            yield return null;
        (PlayerDataManager.Instance.PlayerData.statistics ??= new Statistics()).IncreaseSessionCount();

        SettingsStore? store = Settings;
        var payload = new List<KeyValuePair<string, string>>
        {
            new("Session_duration", ((int)(store?.GetFloat(SessionLengthKey) ?? 0f)).ToString(CultureInfo.InvariantCulture)),
        };
        foreach (MatchType type in Enum.GetValues<MatchType>())
        {
            if (type != MatchType.NA)
                payload.Add(new("Matches_played_" + type, (store?.GetInt(type.ToString()) ?? 0).ToString(CultureInfo.InvariantCulture)));
        }
        AnalyticsController.GenericAnalyticsEventV2("SessionEnded", payload);
        if (store != null)
        {
            store.SetFloat(SessionLengthKey, 0f);
            foreach (MatchType type in Enum.GetValues<MatchType>())
                store.SetInt(type.ToString(), 0);
        }
        while (true)
        {
            yield return s_fiveRealSeconds;
            Settings?.SetFloat(SessionLengthKey, (float)Clock.RealTimeSinceStartup);
        }
    }

    /// <summary>Takes the remote popup offers into the save record once settings are known.</summary>
    public void RemoteSettingsUpdated()
    {
        if (PlayerDataManager.Instance?.PlayerData is { } data && RemoteSettingsManager.Instance is { } settings)
            data.GetRemotePopupsFromRemoteSettings(settings.RemotePopups);
    }

    public void NotifyPlayerDataChange()
    {
        if (CanNotifyPlayerDataChanges)
            OnPlayerDataChange?.Invoke();
    }

    /// <summary>The app's version cut before the character preceding its first "b"; the whole text without one.</summary>
    public static string CurrentBundleVersionWithoutBuildNumber => WithoutBuildNumber(CurrentBundleVersion.Visible);

    public static string WithoutBuildNumber(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        int b = version.IndexOf('b', StringComparison.Ordinal);
        return b < 0 ? version : version[..Math.Max(0, b - 1)];
    }

    public static bool DeviceCanHandleFullScreenBlur => false;

    public static bool DeviceCanHandleNormalMaps => false;
}
