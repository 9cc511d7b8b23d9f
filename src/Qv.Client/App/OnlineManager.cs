using System.Collections;
using System.Globalization;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Backend.Transport;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.IO;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.App;

/// <summary>
/// Owns the session with the game server: connects with the deployment's endpoint (or the
/// in-process substitute server of the offline deployment), pumps the connection every frame,
/// turns its states into one <see cref="OnlineStatus"/>, reconnects in the background after
/// errors, creates the client-state facade when the server delivers the player's state, and
/// switches to runtime offline mode when the player chooses to play without a server.
/// </summary>
public sealed partial class OnlineManager : SingletonBase<OnlineManager>
{
    /// <summary>The game's own terminal error: the server's model and ours differ.</summary>
    public sealed record PlayerChecksumMismatchError(PlayerChecksumMismatch Message)
    {
        public override string ToString() =>
            $"PlayerChecksumMismatchError {{ OperationIndex = {Message.OperationIndex}, Tick = {Message.Tick}, Client = {Message.ClientChecksum:X8}, Server = {Message.ServerChecksum:X8} }}";
    }

    /// <summary>Counters of the main loop: frames whose update started, and those that ended without an exception.</summary>
    public readonly record struct DebugDiagnostics(long UpdatesStarted, long UpdatesEndedNormally);

    public const string SplashSceneName = "Splash";
    public const string LoadingSceneName = "Loading";
    public const long ReconnectDelayMs = 2000;
    public const float ServerOutdatedRetrySeconds = 30f;

    /// <summary>The file of the device's credentials for a deployment, in the data folder.</summary>
    public static string CredentialsFileName(DeploymentSpec deployment) => "device-" + deployment.Id + ".credentials";

    OnlineStatus _stateStatus = OnlineStatus.Pending;
    ServerConnection? _connection;
    SessionStartSuccess? _initialState;
    readonly List<Action> _pendingSessionFuncs = new();
    bool _isReconnecting;
    ServerRotation? _servers;
    bool _gameStartAllowed;
    bool _hasPendingLogicVersionReconnect;
    long _nextReconnectAt;
    int _reconnectionAttemptCount;
    float _badConnectionTimeout;
    int _sessionGeneration;
    bool _started;
    DebugDiagnostics _debugDiagnostics;
    ConnectionState? _errorCodeState;

    /// <summary>Raised with the new status whenever it changes.</summary>
    public event Action<OnlineStatus>? OnlineStatusChanged;

    /// <summary>Raised when a facade was made for a new session's state.</summary>
    public event Action? OnUserStateManagerReady;

    public ClientRuntimeConfig ClientRuntimeConfig { get; private set; } = new();

    /// <summary>The folder of the device credentials and the offline deployment's server data; set before the first frame.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>Wall-clock time of the models; replaced by tests for a deterministic clock.</summary>
    public Func<MetaTime> Now { get; set; } = () => MetaTime.FromDateTime(DateTime.UtcNow);

    /// <summary>The random values of a new player (its id on the offline server, its model's seed); null draws fresh ones.</summary>
    public Func<ulong>? NewPlayerRandom { get; set; }

    /// <summary>Whether the device can reach a network; always true for the offline deployment.</summary>
    public Func<bool> IsNetworkReachable { get; set; } = () => NetworkReachability.IsReachable;

    /// <summary>Applies the device's cache of unlocked content to a guest model (the save layer sets it).</summary>
    public Action<PlayerModel>? ApplyLocalUnlockCache { get; set; }

    /// <summary>Where the connection of a non-offline deployment goes; tests point it at their own server.</summary>
    public Func<DeploymentSpec, ConnectionConfig, IMessageTransport>? TransportFactory { get; set; }

    public OnlineStatus StateStatus
    {
        get => _stateStatus;
        set
        {
            if (_stateStatus == value)
                return;
            ClientLog.Main.Info($"#OnlineManager - OnlineStatus changed to {value}");
            _stateStatus = value;
            OnlineStatusChanged?.Invoke(value);
        }
    }

    public bool IsConnected => _stateStatus == OnlineStatus.Online;

    /// <summary>
    /// The client plays without a server, on a model built on the device. It reads true until a
    /// session has delivered the player's state, since until then nothing the server keeps is known.
    /// </summary>
    public bool InOfflineMode { get; set; } = true;

    /// <summary>A reconnect by reloading the splash scene is under way.</summary>
    public bool ReloadedFromSplash { get; private set; }

    public int ReconnectionAttemptCount => _reconnectionAttemptCount;

    /// <summary>Short code of the last failed connection state, for analytics and the log.</summary>
    public string LatestConnectionError { get; private set; } = "";

    /// <summary>The connection to the server; null before the manager started.</summary>
    public ServerConnection? Connection => _connection;

    /// <summary>The substitute server of the offline deployment, once connected.</summary>
    public OfflineServer? OfflineServer { get; private set; }

    protected override void OnAwake()
    {
        ClientRuntimeConfig = new ClientRuntimeConfig();
        Log.Info("#OnlineManager - Using RuntimeConfig: " + ClientRuntimeConfig.ToVerboseString());
        ClientLog.Configure(ClientRuntimeConfig);
        ClientGlobal.ApplicationVersion = CurrentBundleVersion.Visible;
    }

    protected override void Start()
    {
        if (_started)
            return;
        _started = true;
        DeploymentSpec deployment = DeploymentConfig.Instance.Selected;
        if (string.IsNullOrEmpty(DataFolder))
            DataFolder = DataFiles.ResolveDataFolder(Environment.GetCommandLineArgs());
        GlobalOptions options = GlobalOptions.Install();
        var config = new ConnectionConfig { CommitIdCheckRule = deployment.CommitIdCheckRule, HandshakeWithinUpdate = HandshakeWithinFrame };
        var identity = new ClientIdentity(options.GameMagic, options.MinLogicVersion, options.MaxLogicVersion,
            BuildCommit.Of(typeof(OnlineManager).Assembly), CurrentBundleVersion.Visible);
        var dispatcher = new MessageDispatcher();
        _credentials = new CredentialStore(Path.Combine(DataFolder, CredentialsFileName(deployment)), line => Log.Error(line));
        if (deployment.IsOfflineMode)
            ConfirmedCopy = new ConfirmedModelCopy(DataFolder, line => Log.Warning(line));
        _connection = new ServerConnection(() => CreateTransport(deployment, config), config, identity,
            _credentials,
            () => new LoginRequestGamePayload { GameVersion = CurrentBundleVersion.Version, FirebaseAnalyticsId = "" },
            dispatcher, NowMs, line => Log.Info(line));
        Object.Name = $"OnlineManager ({(deployment.IsOfflineMode ? "offline" : deployment.ServerHost)}, Connecting)";
        _connection.ConfigVersion = () => SharedGameConfig.Current?.ArchiveVersion.ToString() ?? "";
        dispatcher.AddHandler<SessionStartSuccess>(OnSessionStartSuccess);
        dispatcher.AddHandler<PlayerChecksumMismatch>(OnPlayerChecksumMismatch);
        dispatcher.AddHandler<DisconnectedFromServer>(OnDisconnectedFromServer);
        dispatcher.AddHandler<MaintenanceScheduled>(OnMaintenanceScheduled);
        dispatcher.AddHandler<PlayerScheduleDeletionResponse>(OnPlayerScheduleDeletionResponse);
        _startedAtMs = NowMs();
        if (deployment.IsOfflineMode || IsNetworkReachable())
            _connection.Connect();
        else
            Log.Info("#OnlineManager - No network, not connecting");
        _gameStartAllowed = true;
        SyncPlayerLanguage();
        Localization.LocalizationManager.LanguageChanged -= SyncPlayerLanguage;
        Localization.LocalizationManager.LanguageChanged += SyncPlayerLanguage;
    }

    long NowMs() => (long)(Clock.RealTimeSinceStartup * 1000.0);

    IMessageTransport CreateTransport(DeploymentSpec deployment, ConnectionConfig config)
    {
        if (!deployment.IsOfflineMode)
        {
            if (TransportFactory?.Invoke(deployment, config) is { } given)
                return given;
            // Each attempt after the first goes to the next address: a silo that died is left for one that runs.
            _servers ??= new ServerRotation(deployment.Servers, Random.Shared);
            ServerAddress server = _servers.Next();
            Log.Info($"#OnlineManager - Connecting to {server}");
            return new TcpClientTransport(server.Host, server.Port, config.ConnectTimeout, deployment.EnableTls);
        }
        if (OfflineServer == null)
        {
            // Without a configuration there is no server to talk to; the start-up shows why.
            if (!TryUseShippedConfig())
                return new UnavailableTransport(ConfigDamage!.Message);
            ServerOptions options = OfflineServerOptions();
            CredentialStore credentials = _credentials!;
            EntityId knownPlayer = KnownOfflinePlayer();
            if (StartOfflineServerOnWorker)
            {
                // An attempt that ends before the server is made leaves it to the next one, not a second server.
                if (_offlineServerStarting == null)
                {
                    if (TakePreparedServer(credentials, knownPlayer, out Task before) is { } prepared)
                    {
                        _offlineServerStarting = prepared.Server;
                        _firstSessionWarmUp ??= prepared.WarmUp;
                    }
                    else
                        // After a server begun for other files has closed its store, which may be this one's.
                        _offlineServerStarting = before.ContinueWith(_ => OfflineServer.Start(options, credentials, knownPlayer), TaskScheduler.Default);
                    // Once: a retry after a store failure does not need it again.
                    _firstSessionWarmUp ??= OfflineServer.WarmUpFirstSession(options.GameConfig);
                }
                return new StartingServerTransport(this, _offlineServerStarting);
            }
            try
            {
                AdoptOfflineServer(OfflineServer.Start(options, credentials, knownPlayer));
            }
            catch (Exception e) when (IsStoreFailure(e))
            {
                return StoreUnavailable(e);
            }
        }
        return new InProcessTransport(OfflineServer!);
    }

    /// <summary>The settings key of the player this device last played offline: how a lost credentials file finds its player again.</summary>
    public const string OfflinePlayerKey = "QV.offlineplayer";

    CredentialStore? _credentials;

    /// <summary>The copy of the last confirmed model the offline deployment keeps; null for other deployments.</summary>
    public ConfirmedModelCopy? ConfirmedCopy { get; private set; }

    /// <summary>What the offline server's start mended and the player has not yet been told.</summary>
    public OfflineRecoveryNotice RecoveryNotice { get; private set; }

    /// <summary>The notice for the start-up to show, once.</summary>
    public OfflineRecoveryNotice TakeRecoveryNotice()
    {
        OfflineRecoveryNotice notice = RecoveryNotice;
        RecoveryNotice = OfflineRecoveryNotice.None;
        return notice;
    }

    EntityId KnownOfflinePlayer() => KnownOfflinePlayer(World.GetSystem<SettingsStore>());

    /// <summary>The player this device last played offline, as <paramref name="settings"/> remember it; none without.</summary>
    public static EntityId KnownOfflinePlayer(SettingsStore? settings) =>
        ulong.TryParse(settings?.GetString(OfflinePlayerKey, ""), NumberStyles.None, CultureInfo.InvariantCulture, out ulong raw)
            ? EntityId.FromRaw(raw) : EntityId.None;

    void RememberOfflinePlayer(EntityId player)
    {
        if (World.GetSystem<SettingsStore>() is not { } settings || KnownOfflinePlayer() == player)
            return;
        settings.SetString(OfflinePlayerKey, player.Raw.ToString(CultureInfo.InvariantCulture));
        settings.Save();
    }

    // On the main thread: the start may have replaced the credentials the connection read at its making.
    void AdoptOfflineServer(OfflineServer server)
    {
        OfflineServer = server;
        _connection?.ReloadCredentials();
        if (server.Recovery != OfflineRecoveryNotice.None)
        {
            RecoveryNotice = server.Recovery;
            Log.Warning($"#OnlineManager - The offline server's start mended the player's files: {server.Recovery}");
        }
    }

    ServerOptions OfflineServerOptions() => OfflineServerOptions(DataFolder, SharedGameConfig.Current!, () => Now(), NewPlayerRandom);

    /// <summary>The options of the offline server of <paramref name="dataFolder"/>.</summary>
    internal static ServerOptions OfflineServerOptions(string dataFolder, SharedGameConfig config, Func<MetaTime> now, Func<ulong>? newPlayerRandom = null)
    {
        GlobalOptions options = GlobalOptions.Install();
        return new ServerOptions
        {
            GameConfig = config,
            DataFolder = Path.Combine(dataFolder, "offline-server"),
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            Now = now,
            NewPlayerRandom = newPlayerRandom,
            // In process only, on a run that must replay: the crews' ids and invite codes repeat too.
            CrewRandom = newPlayerRandom,
            Log = line => Log.Info(line),
            // A developer's start lets the device's own player run the debug tools on its own server.
            DeveloperPlayers = DevelopmentBuild.DeveloperStart ? DevelopmentBuild.EveryPlayer : new HashSet<EntityId>(),
        };
    }

    /// <summary>A start of the offline server begun before this manager was made (see <see cref="App.PreparedOfflineServer"/>); the first attempt takes it.</summary>
    public PreparedOfflineServer? PreparedOfflineServer { get; set; }

    // The prepared start when it was begun for what this attempt would start; one that was not is
    // closed, and <paramref name="closed"/> ends when it is.
    PreparedOfflineServer? TakePreparedServer(CredentialStore credentials, EntityId knownPlayer, out Task closed)
    {
        closed = Task.CompletedTask;
        PreparedOfflineServer? prepared = PreparedOfflineServer;
        PreparedOfflineServer = null;
        if (prepared == null)
            return null;
        if (!prepared.Matches(DataFolder, credentials.Path, knownPlayer, SharedGameConfig.Current))
        {
            Log.Info("#OnlineManager - The offline server begun before the start-up was for other files; starting another");
            closed = prepared.Discard();
            return null;
        }
        prepared.UseClock(() => Now());
        return prepared;
    }

    static bool IsStoreFailure(Exception e) => e is IOException or UnauthorizedAccessException or ServerStoreException;

    // The offline server's database cannot be opened: like an unreachable server, retried next time.
    static UnavailableTransport StoreUnavailable(Exception e)
    {
        Log.Error($"#OnlineManager - The offline server cannot open its store: {e.Message}");
        return new UnavailableTransport(e.Message);
    }

    /// <summary>
    /// Makes the offline deployment's substitute server on a worker thread, so that opening its store
    /// does not hold up the frames of the start-up; the connection opens once the server is made. The
    /// desktop host turns it on; headless runs that count frames keep the server made within the frame.
    /// </summary>
    public bool StartOfflineServerOnWorker { get; set; }

    /// <summary>The session's handshake goes as far as the answers allow within a frame (the window's start-up); headless runs that count frames keep one step a frame.</summary>
    public bool HandshakeWithinFrame { get; set; }

    /// <summary>
    /// Runs this manager's update once more within the frame, so that what the start-up just sent to
    /// the in-process server is answered and handled now rather than in the next frames. Only with
    /// <see cref="HandshakeWithinFrame"/> and a session on the offline server: false, and nothing done, otherwise
    /// (a remote server's answer takes its own time; headless runs keep one step a frame).
    /// </summary>
    public bool UpdateWithinFrame()
    {
        if (!HandshakeWithinFrame || OfflineServer == null || _connection == null || _connection.State.Kind != ConnectionStateKind.Connected)
            return false;
        Update();
        return true;
    }

    Task<OfflineServer>? _offlineServerStarting;
    Task? _firstSessionWarmUp;
    // A session was running at the last frame's look, for the confirmed copy's write at its end.
    bool _copiedSessionLive;

    // On the main thread, once the worker is done: the server becomes this manager's, or its failure this attempt's.
    IMessageTransport TransportToStartedServer(Task<OfflineServer> starting)
    {
        if (_offlineServerStarting == starting)
            _offlineServerStarting = null;
        try
        {
            if (OfflineServer == null)
                AdoptOfflineServer(starting.GetAwaiter().GetResult());
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            return StoreUnavailable(e);
        }
        return new InProcessTransport(OfflineServer!);
    }

    /// <summary>The transport of an attempt whose server a worker is still making: it opens the in-process transport once the server is there.</summary>
    sealed class StartingServerTransport(OnlineManager owner, Task<OfflineServer> starting) : IMessageTransport
    {
        IMessageTransport? _inner;
        bool _opened;
        bool _closed;

        public void Open()
        {
            _opened = true;
            Update();
        }

        public bool Send(MetaMessage message) => _inner?.Send(message) ?? false;

        public void Update()
        {
            if (_inner == null && _opened && !_closed && starting.IsCompleted)
            {
                _inner = owner.TransportToStartedServer(starting);
                _inner.Open();
            }
            _inner?.Update();
        }

        public bool TryDequeue(out TransportEvent transportEvent)
        {
            if (_inner != null)
                return _inner.TryDequeue(out transportEvent);
            transportEvent = default;
            return false;
        }

        public void Close(bool flush)
        {
            _closed = true;
            _inner?.Close(flush);
        }

        public void Dispose()
        {
            _closed = true;
            _inner?.Dispose();
        }
    }

    /// <summary>A transport whose every attempt fails at once with its reason.</summary>
    sealed class UnavailableTransport(string reason) : IMessageTransport
    {
        readonly Queue<TransportEvent> _events = new();

        public void Open() => _events.Enqueue(new TransportEvent(TransportEventKind.Closed, Error: reason));

        public bool Send(MetaMessage message) => false;

        public void Update()
        {
        }

        public bool TryDequeue(out TransportEvent transportEvent) => _events.TryDequeue(out transportEvent);

        public void Close(bool flush)
        {
        }

        public void Dispose()
        {
        }
    }

    /// <summary>Runs <paramref name="work"/> on the main thread in the frame loop: how a worker task hands a result back.</summary>
    public void RunOnMainThread(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        World.MainThread.Post(_ => work(), null);
    }

    /// <summary>Runs <paramref name="function"/> now when a facade is initialised, else once one is.</summary>
    public void EnqueueFuncToExecuteDuringSession(Action function)
    {
        ArgumentNullException.ThrowIfNull(function);
        if (UserStateManager.Instance is { } users && users.IsStateInitialized())
            function();
        else
            _pendingSessionFuncs.Add(function);
    }

    /// <summary>A copy of the main loop's counters.</summary>
    public DebugDiagnostics GetDebugDiagnostics() => _debugDiagnostics;

    protected override void Update()
    {
        if (_connection == null)
            return;
        _debugDiagnostics = _debugDiagnostics with { UpdatesStarted = _debugDiagnostics.UpdatesStarted + 1 };
        _connection.Update();
        UserStateManager.Instance?.FlushDelayedPlayerListenerFuncs();
        ConnectionState state = _connection.State;
        // The code is worked out once per state, not every frame the state lasts.
        if (!ReferenceEquals(state, _errorCodeState) && state.Kind is not (ConnectionStateKind.Connecting or ConnectionStateKind.Connected))
        {
            _errorCodeState = state;
            LatestConnectionError = ConnectionStatusToErrorString(state);
        }

        long now = NowMs();
        if (_isReconnecting)
        {
            if (_connection.HasFailed && !HasStatusOfItsOwn(_connection.State.Kind))
            {
                // A state that arrived on the failed connection belongs to a session the server has ended.
                DropInitialState();
                _connection.Close(flush: false);
                _nextReconnectAt = now + ReconnectDelayMs;
            }
            if (_connection.State.Kind == ConnectionStateKind.NotConnected)
            {
                StateStatus = OnlineStatus.ConnectionLost;
                if (now >= _nextReconnectAt)
                    _connection.Connect();
            }
        }
        MapConnectionState(_connection.State);
        ConfirmedCopy?.Update(InOfflineMode ? null : UserStateManager.Instance?.PlayerContext, now);
        // The session has ended: what the server confirmed in it goes to disk now, not at the interval.
        bool sessionLive = !InOfflineMode && _connection.State.Kind == ConnectionStateKind.Connected;
        if (_copiedSessionLive && !sessionLive)
            ConfirmedCopy?.FlushNow(UserStateManager.Instance?.PlayerContext);
        _copiedSessionLive = sessionLive;
        _debugDiagnostics = _debugDiagnostics with { UpdatesEndedNormally = _debugDiagnostics.UpdatesEndedNormally + 1 };
    }

    void MapConnectionState(ConnectionState state)
    {
        switch (state.Kind)
        {
            case ConnectionStateKind.Connecting:
                StateStatus = _isReconnecting ? OnlineStatus.ConnectionLost : OnlineStatus.Pending;
                return;
            case ConnectionStateKind.Connected:
                MapConnected();
                return;
            case ConnectionStateKind.Maintenance:
                // Acted on once per failed attempt, not on every frame of the wait before the next.
                if (!_connection!.HasFailed)
                    return;
                StateStatus = OnlineStatus.MaintenanceActive;
                _isReconnecting = true;
                _connection.Reconnect();
                DropInitialState();
                _reconnectionAttemptCount++;
                return;
            case ConnectionStateKind.LogicVersionMismatch:
                if (state.ClientLogicVersions.Min <= state.ServerLogicVersions.Max)
                {
                    StateStatus = OnlineStatus.ForceUpdate;
                    return;
                }
                StateStatus = OnlineStatus.ServerOutdated;
                if (!_hasPendingLogicVersionReconnect)
                {
                    _hasPendingLogicVersionReconnect = true;
                    StartRoutine(RetryOutdatedServer());
                }
                return;
            case ConnectionStateKind.WireProtocolVersionMismatch or ConnectionStateKind.InvalidGameMagic:
                StateStatus = OnlineStatus.ForceUpdate;
                return;
            case ConnectionStateKind.PlayerBanned:
                StateStatus = OnlineStatus.PlayerIsBanned;
                return;
            case ConnectionStateKind.NotConnected when _isReconnecting:
                return;
            case ConnectionStateKind.NotConnected or ConnectionStateKind.ClusterNotReady or ConnectionStateKind.TerminalError
                or ConnectionStateKind.TransientError or ConnectionStateKind.Closed or ConnectionStateKind.Timeout
                or ConnectionStateKind.ProtocolError or ConnectionStateKind.SessionForceTerminated or ConnectionStateKind.NoNetworkConnectivity
                or ConnectionStateKind.CommitIdMismatch or ConnectionStateKind.SessionResumeFailed or ConnectionStateKind.SessionLostInBackground
                or ConnectionStateKind.ConfigFetchFailed or ConnectionStateKind.TlsError:
                if (state.GameError is PlayerChecksumMismatchError mismatch)
                    Log.Info($"#OnlineManager - Checksum mismatch caused disconnection! {mismatch}");
                if (state.Kind == ConnectionStateKind.NotConnected && ReloadedFromSplash)
                    return;
                // Only an attempt that has ended counts; while the next one waits the state stays.
                if (state.Kind != ConnectionStateKind.NotConnected && !_connection!.HasFailed)
                    return;
                ClientLog.Network.Info("#OnlineManager - Online manager: got error, reconnecting in the background.");
                TriggerConnectionLost();
                return;
        }
    }

    void MapConnected()
    {
        if (_isReconnecting)
        {
            StateStatus = OnlineStatus.Reconnected;
            _badConnectionTimeout = 0;
        }
        if (StateStatus == OnlineStatus.ConnectionUnstable && _badConnectionTimeout > 0)
        {
            _badConnectionTimeout -= Clock.UnscaledDeltaTime * 1000f;
            if (_badConnectionTimeout < 0)
            {
                TriggerConnectionLost();
                return;
            }
        }
        bool healthy = _connection!.IsHealthy;
        if (StateStatus != OnlineStatus.Reconnected && healthy)
        {
            StateStatus = OnlineStatus.Online;
            _badConnectionTimeout = 0;
            _reconnectionAttemptCount = 0;
        }
        if (_initialState != null && _gameStartAllowed)
        {
            _gameStartAllowed = false;
            StateStatus = OnlineStatus.Online;
            _badConnectionTimeout = 0;
            _isReconnecting = false;
            LatestConnectionError = "";
            _errorCodeState = null;
            _reconnectionAttemptCount = 0;
            ReloadedFromSplash = false;
            StartOnlineGame();
        }
        if (!healthy && StateStatus == OnlineStatus.Online)
        {
            StateStatus = OnlineStatus.ConnectionUnstable;
            LatestConnectionError = "connectionunstable";
            _errorCodeState = null;
            _badConnectionTimeout = (float)_connection.Config.ConnectTimeout.TotalMilliseconds;
        }
    }

    IEnumerator RetryOutdatedServer()
    {
        yield return Wait.RealSeconds(ServerOutdatedRetrySeconds);
        _hasPendingLogicVersionReconnect = false;
        _connection?.Reconnect();
    }

    /// <summary>Drops the session: status lost, background reconnect on.</summary>
    public void TriggerConnectionLost()
    {
        _connection?.Dispatcher.DropPending();
        StateStatus = OnlineStatus.ConnectionLost;
        _isReconnecting = true;
        _connection?.Reconnect();
        DropInitialState();
        _reconnectionAttemptCount++;
    }

    void OnSessionStartSuccess(SessionStartSuccess start)
    {
        _sessionGeneration++;
        // With no configuration the session's state cannot be played; the start-up shows why.
        if (!UseSessionConfig(start))
            return;
        ClientGlobal.LogicVersion = start.LogicVersion;
        ClientGlobal.UserId = start.PlayerId;
        DeploymentSpec deployment = DeploymentConfig.Instance.Selected;
        Object.Name = $"OnlineManager ({(deployment.IsOfflineMode ? "offline" : deployment.ServerHost)}, Logged In)";
        // Messages wait until the facade for this state exists.
        if (_initialState == null)
            _connection!.Dispatcher.Suspend();
        _initialState = start;
        TakeSessionNotices(start);
    }

    // The session runs with the server's configuration: it comes along when ours differs. Its archive
    // is outside input, checked like the shipped one; one that cannot be used leaves this client's.
    // False when there is no configuration at all to play with.
    bool UseSessionConfig(SessionStartSuccess start)
    {
        if (start.ConfigArchive != null)
        {
            try
            {
                SharedGameConfig.Current = SharedGameConfigImporter.Import(ConfigArchive.FromBytes(start.ConfigArchive, ServerArchiveSource));
                Log.Info($"#OnlineManager - Using the server's configuration {SharedGameConfig.Current.ArchiveVersion}");
                ShippedConfig.LogImportWarnings(SharedGameConfig.Current);
            }
            catch (ConfigArchiveException e)
            {
                Log.Error($"#OnlineManager - The server's configuration cannot be read, keeping this client's: {e.Message}");
            }
        }
        if (!TryUseShippedConfig())
            return false;
        if (!string.IsNullOrEmpty(start.ConfigVersion) && start.ConfigVersion != SharedGameConfig.Current!.ArchiveVersion.ToString())
            Log.Warning($"#OnlineManager - The server runs configuration {start.ConfigVersion}, this client {SharedGameConfig.Current.ArchiveVersion}");
        return true;
    }

    /// <summary>How failures name an archive that arrived with the session.</summary>
    public const string ServerArchiveSource = "the server's configuration archive";

    void DropInitialState()
    {
        if (_initialState == null)
            return;
        _initialState = null;
        _connection?.Dispatcher.Resume();
    }

    void StartOnlineGame()
    {
        ClientLog.Config.Info("#OnlineManager - Received InitialPlayerState and SharedGameConfig, starting game!");
        UserStateManager users = CreateUserStateManager();
        users.SetInitialState(_initialState!);
        _initialState = null;
        InOfflineMode = false;
        if (ConfirmedCopy != null)
            RememberOfflinePlayer(users.PlayerModel!.PlayerId);
        OnUserStateManagerReady?.Invoke();
        _connection!.Dispatcher.Resume();
        RunPendingSessionFuncs();
        SendConnectionStatusEventToFirebase();
    }

    UserStateManager CreateUserStateManager()
    {
        UserStateManager.Instance?.Dispose();
        SceneObject holder = World.CreateObject("UserStateManager");
        UserStateManager users = holder.AddComponent<UserStateManager>();
        int generation = _sessionGeneration;
        // An old facade's context never sends into a newer session.
        users.Attach(_connection!.Dispatcher, message => generation == _sessionGeneration && !InOfflineMode && _connection.SendMessage(message));
        return users;
    }

    void RunPendingSessionFuncs()
    {
        Action[] pending = _pendingSessionFuncs.ToArray();
        _pendingSessionFuncs.Clear();
        foreach (Action function in pending)
            function();
    }

    void OnDisconnectedFromServer(DisconnectedFromServer message)
    {
        // A session the server ended for maintenance, a ban or a version shows that status (below), not a lost connection.
        if (_connection != null && (HasStatusOfItsOwn(_connection.State.Kind) || _connection.State.Kind == ConnectionStateKind.Maintenance))
            return;
        StateStatus = OnlineStatus.ConnectionLost;
        _isReconnecting = true;
    }

    // Failures that retrying cannot mend: they keep their status instead of becoming a lost connection.
    static bool HasStatusOfItsOwn(ConnectionStateKind kind) =>
        kind is ConnectionStateKind.PlayerBanned or ConnectionStateKind.WireProtocolVersionMismatch
            or ConnectionStateKind.InvalidGameMagic or ConnectionStateKind.LogicVersionMismatch;

    void OnPlayerChecksumMismatch(PlayerChecksumMismatch mismatch)
    {
        UserStateManager.Instance?.HandlePlayerChecksumMismatch(mismatch);
        _connection?.Close(flush: true, new PlayerChecksumMismatchError(mismatch));
    }

    /// <summary>Rebuilds the session by reloading the splash scene.</summary>
    public void Reconnect()
    {
        ReloadedFromSplash = true;
        _connection?.Close(flush: true);
        // The closed session's state must not start the game: the next session brings its own.
        DropInitialState();
        StateStatus = OnlineStatus.ConnectionLost;
        StartRoutine(ReloadScenes());
    }

    /// <summary>Reloads the splash scene without closing the connection (the go-back-online button).</summary>
    public void ReloadFromSplash()
    {
        // Until the reloaded start begins the game, the background session's "reconnected" status
        // belongs to this reload and must not set off another reconnect.
        ReloadedFromSplash = true;
        StartRoutine(ReloadScenes());
    }

    /// <summary>
    /// The splash reload: offline mode ends, the facade goes, the splash scene runs its start again
    /// and the next session state starts the game.
    /// </summary>
    public IEnumerator ReloadScenes()
    {
        InOfflineMode = false;
        GameManager.Instance?.SetDefaultMenuOrder();
        if (HasScene(LoadingSceneName))
        {
            Scene previous = World.ActiveScene;
            SceneLoad loading = World.LoadSceneAsync(LoadingSceneName, SceneLoadMode.Additive);
            yield return Wait.Until(() => loading.IsDone);
            World.UnloadScene(previous);
            yield return null;
        }
        UserStateManager.Instance?.Dispose();
        StateStatus = OnlineStatus.Pending;
        if (HasScene(SplashSceneName))
        {
            SceneLoad splash = World.LoadSceneAsync(SplashSceneName);
            yield return Wait.Until(() => splash.IsDone);
        }
        _gameStartAllowed = true;
        // After a reconnect by reload nothing else connects: the reloaded start needs a session.
        if (_connection != null && _connection.State.Kind == ConnectionStateKind.NotConnected)
            _connection.Connect();
        yield return null;
    }

    bool HasScene(string name) => World.SceneRegistry.Names.Any(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Runtime offline mode: a facade on <paramref name="existingModel"/> (or a guest model) without
    /// a session, so reads work and actions are dropped, while the connection keeps trying.
    /// </summary>
    public void SetOfflineState(PlayerModel? existingModel)
    {
        // Offline play needs the shipped configuration; when it is damaged there is nothing to play.
        if (!TryUseShippedConfig())
            return;
        StateStatus = OnlineStatus.ConnectionLost;
        InOfflineMode = true;
        GameManager.Instance?.SetDefaultMenuOrder();
        ClientLog.Main.Info("#OnlineManager - Using local user state and game config");
        UserStateManager users = CreateUserStateManager();
        PlayerModel model = existingModel ?? CreateOfflineModel();
        users.SetLocalState(model);
        _gameStartAllowed = false;
        ReloadedFromSplash = false;
        _isReconnecting = true;
        _connection?.Reconnect();
        _reconnectionAttemptCount++;
        RunPendingSessionFuncs();
        SendConnectionStatusEventToFirebase();
    }

    /// <summary>The configuration archive shipped beside the executable.</summary>
    public static string DefaultShippedConfigPath => ShippedConfig.DefaultPath;

    readonly ShippedConfig _shipped = new();

    public string ShippedConfigPath { get => _shipped.ShippedConfigPath; set => _shipped.ShippedConfigPath = value; }
    public ShippedConfigImport? PreparedShippedConfig { get => _shipped.PreparedShippedConfig; set => _shipped.PreparedShippedConfig = value; }
    public ConfigArchiveException? ConfigDamage => _shipped.ConfigDamage;
    public bool TryUseShippedConfig() => _shipped.TryUseShippedConfig();
    public static void SetupOfflineConfig() => ShippedConfig.SetupOfflineConfig(DefaultShippedConfigPath);
    public static void SetupOfflineConfig(string archivePath) => ShippedConfig.SetupOfflineConfig(archivePath);

    /// <summary>A guest model: the stored player id or the player kind's id 2, a random guest name, two-player classic available, the starting content and the unlock cache applied.</summary>
    public PlayerModel CreateOfflineModel()
    {
        SharedGameConfig config = SharedGameConfig.Current
            ?? throw new InvalidOperationException("#OnlineManager - No configuration for the guest model");
        EntityId playerId = _connection?.Credentials?.PlayerId ?? EntityId.None;
        if (!playerId.IsValid)
            playerId = EntityId.Create(EntityKinds.Player, 2);
        string name = $"Guest {new Random().Next(0, 100_000)}";
        var model = new PlayerModel();
        model.InitializeNewPlayer(Now(), config, playerId, name, NewPlayerRandom?.Invoke() ?? (ulong)Random.Shared.NextInt64());
        model.LogicVersion = ClientGlobal.LogicVersion;
        model.GameModes.AddAvailableGameMode(LogicGameMode.Classic2P);
        // A player who was never online has an empty cache; the shipped starting content keeps
        // the offline lobby from being an empty field.
        model.Inventory.UnlockStartingContent(model);
        ApplyLocalUnlockCache?.Invoke(model);
        return model;
    }

    /// <summary>The short code of a failed connection state.</summary>
    public static string ConnectionStatusToErrorString(ConnectionState state) => ConnectionErrorCodes.Of(state);

    protected override void OnDestroy()
    {
        // What was confirmed since the last write is kept before the game goes.
        ConfirmedCopy?.FlushNow(InOfflineMode ? null : UserStateManager.Instance?.PlayerContext);
        // Credentials are written on their file's own thread; the game does not go before they are on disk.
        if (_credentials != null && !_credentials.Flush())
            Log.Error("#OnlineManager - The device credentials were still being written when the game ended");
        if (_connection != null)
        {
            _connection.Dispatcher.RemoveHandler<SessionStartSuccess>(OnSessionStartSuccess);
            _connection.Dispatcher.RemoveHandler<PlayerChecksumMismatch>(OnPlayerChecksumMismatch);
            _connection.Dispatcher.RemoveHandler<DisconnectedFromServer>(OnDisconnectedFromServer);
            _connection.Dispatcher.RemoveHandler<MaintenanceScheduled>(OnMaintenanceScheduled);
            _connection.Dispatcher.RemoveHandler<PlayerScheduleDeletionResponse>(OnPlayerScheduleDeletionResponse);
            _connection.Dispose();
        }
        EndOfflineServer();
        Localization.LocalizationManager.LanguageChanged -= SyncPlayerLanguage;
        Unregister();
    }

    // After the session's hang-up: the offline server stores what it was sent last and closes its
    // store as at a clean stop. A server still being made on a worker, or made for this game and
    // never taken, ends once it is there.
    void EndOfflineServer()
    {
        OfflineServer? server = OfflineServer;
        OfflineServer = null;
        try
        {
            server?.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"#OnlineManager - The offline server did not close cleanly: {e.Message}");
        }
        if (_offlineServerStarting is { } starting)
        {
            _offlineServerStarting = null;
            starting.ContinueWith(static t =>
            {
                if (t.IsCompletedSuccessfully)
                    t.Result.Dispose();
            }, TaskScheduler.Default);
        }
        PreparedOfflineServer?.Discard();
        PreparedOfflineServer = null;
    }
}
