using System.Collections.Concurrent;
using System.Security.Cryptography;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Server.Payments;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// The server core: accepts connections, authenticates devices, keeps one authoritative model per
/// player in its store and replays each client's operations on it. Safe to call from several
/// connection threads: each session handles its messages under its own lock, and what concerns one
/// player (logging in, a ban) under that player's lock, so players never wait for each other.
/// </summary>
public sealed class GameServer : IDisposable
{
    // Room left in a frame beside the model: the session start's other fields and the configuration archive.
    private const int FrameHeadroomBytes = 64 * 1024;

    private readonly Lock _registryGate = new();
    private readonly Dictionary<EntityId, ServerSession> _activeSessions = new();
    private readonly HashSet<ServerSession> _connections = new();
    private readonly ConcurrentDictionary<EntityId, Lock> _playerGates = new();
    // The last saves of ended sessions not yet settled, by player: another server over the store
    // sees none of them until they commit.
    private readonly Dictionary<EntityId, Task> _endingSaves = new();
    private volatile bool _maintenance;

    /// <summary>A server keeping its records in the SQLite database of its data folder.</summary>
    public GameServer(ServerOptions options)
        : this(options, OpenDefaultStore(options))
    {
    }

    /// <param name="shared">What this server shares with others over the same store; null on a single server.</param>
    public GameServer(ServerOptions options, IServerStore store, SharedServices? shared = null)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        options.Connections.Validate();
        Store = store ?? throw new ArgumentNullException(nameof(store));
        SignUps = new SignUpLimiter(options.Connections.MaxSignUpsPerMinute);
        Refusals = new Logging.LoginRefusals(options.Log);
        Accounts = new AccountStore(store) { DeviceIdRandom = options.NewPlayerRandom };
        Players = new PlayerStore(store, options.Log) { Resolver = options.GameConfig };
        Payments = new PaymentService(options.GameConfig, options.SubscriptionPeriod, options.Log, options.SubscriptionPeriods);
        RidAuth = new RidAuthTokens(store);
        DataRequests = new DataRequests(store, options.Log);
        Shared = shared ?? new SharedServices();
        Matchmaking = new Matchmaking.MatchmakingService(store, options.Log, pool: Shared.Decks);
        Leaderboards = new Leaderboards.LeaderboardIndex(store, options.Log, Shared.Leaderboards);
        PromoCodes = new PromoCodes.PromoCodeService(store, options.GameConfig, options.Log);
        SocialAccounts = new SocialAccounts(store);
        Crews = new Crews.CrewService(options, store, Shared.Crews);
        Leaderboards.CrewDataOf = Crews.CrewDataOf;
        MaxModelBytes = WireProtocol.MaxFrameBytes - FrameHeadroomBytes - (options.GameConfigArchive?.Length ?? 0);
        // Opened on the first video message: most servers' sessions never share one.
        _videoStore = new Lazy<Videos.IVideoStore>(() => Shared.Videos?.Invoke() ?? new Videos.VideoStore(options.DataFolder), LazyThreadSafetyMode.ExecutionAndPublication);
        Videos = new Videos.VideoService(() => _videoStore.Value, options.Log);
    }

    private readonly Lazy<Videos.IVideoStore> _videoStore;

    /// <summary>The videos players shared, their searches and thumbnails.</summary>
    public Videos.VideoService Videos { get; }

    public ServerOptions Options { get; }

    /// <summary>What this server shares with others over the same store; all its own on a single server.</summary>
    public SharedServices Shared { get; }

    public IServerStore Store { get; }

    /// <summary>Notes where a watched player's replies spend their time, when set (the load benchmark does).</summary>
    public ReplyStages? Stages { get; set; }

    public AccountStore Accounts { get; }

    public PlayerStore Players { get; }

    /// <summary>Takes real-money payments and makes their orders.</summary>
    public PaymentService Payments { get; }

    /// <summary>Keeps the decks of started battles and answers matchmaking requests.</summary>
    public Matchmaking.MatchmakingService Matchmaking { get; }

    /// <summary>The player leaderboards, ranked from every stored player's row.</summary>
    public Leaderboards.LeaderboardIndex Leaderboards { get; }

    /// <summary>The operator's promotional codes and the players' uses of them.</summary>
    public PromoCodes.PromoCodeService PromoCodes { get; }

    /// <summary>The crews, their members and invites, their clocks and boards.</summary>
    public Crews.CrewService Crews { get; }

    /// <summary>What members' crew quest reports may count, by what the server knows of their matches.</summary>
    public Crews.CrewReportGate CrewReports { get; } = new();

    /// <summary>Checks publisher-login claims against the keys the accounts registered.</summary>
    public SocialAccounts SocialAccounts { get; }

    /// <summary>Signs the tokens of the publisher's real-name check.</summary>
    public RidAuthTokens RidAuth { get; }

    public DataRequests DataRequests { get; }

    /// <summary>
    /// The largest persisted model an operation may leave: beyond it the session start would not fit
    /// in a frame and the player could never log in again.
    /// </summary>
    public int MaxModelBytes { get; }

    /// <summary>New accounts per network address; asked before an account is made for a connection.</summary>
    public SignUpLimiter SignUps { get; }

    /// <summary>Where else the player may be in session, when several servers share one store; null on a single server.</summary>
    public ISessionOwnership? SessionOwnership { get; init; }

    /// <summary>Raised when a session has started, before its first operation.</summary>
    public event Action<ServerSession>? SessionStarted;

    public bool IsInMaintenance => _maintenance;

    public ServerSession Accept(IServerPeer peer)
    {
        var session = new ServerSession(this, peer);
        lock (_registryGate)
            _connections.Add(session);
        return session;
    }

    /// <summary>The maintenance the operator announced, carried by every session start; null when none.</summary>
    public MaintenanceSchedule? ScheduledMaintenance => _scheduledMaintenance;

    private volatile MaintenanceSchedule? _scheduledMaintenance;

    /// <summary>The oldest app version the server plays with (dotted numbers); empty when any will do. Told at login.</summary>
    public string ForceUpdateVersion
    {
        get => _forceUpdateVersion;
        set => _forceUpdateVersion = value ?? "";
    }

    private volatile string _forceUpdateVersion = "";

    /// <summary>The newest app version in the store (dotted numbers); empty when not known. Told at login.</summary>
    public string StoreVersion
    {
        get => _storeVersion;
        set => _storeVersion = value ?? "";
    }

    private volatile string _storeVersion = "";

    /// <summary>
    /// Announces a maintenance from <paramref name="startsAt"/> (to <paramref name="endsAt"/> when known) to
    /// every running session and to every later login. A start that is not in the future is ignored, logged.
    /// </summary>
    public bool ScheduleMaintenance(MetaTime startsAt, MetaTime endsAt)
    {
        MetaTime now = Options.Now();
        if (startsAt <= now)
        {
            Options.Log($"#GameServer - Maintenance at {startsAt} ignored: that time has passed (now {now})");
            return false;
        }
        if (endsAt != MetaTime.Epoch && endsAt <= startsAt)
        {
            Options.Log($"#GameServer - Maintenance at {startsAt} ignored: its end {endsAt} is not after its start");
            return false;
        }
        var schedule = new MaintenanceSchedule(startsAt, endsAt);
        _scheduledMaintenance = schedule;
        Options.Log($"#GameServer - Maintenance announced for {startsAt}{(endsAt == MetaTime.Epoch ? "" : " to " + endsAt)}");
        Announce(new MaintenanceScheduled { StartsAt = startsAt, EndsAt = endsAt });
        return true;
    }

    /// <summary>Calls the announced maintenance off; running sessions hear of it.</summary>
    public void CancelScheduledMaintenance()
    {
        if (_scheduledMaintenance == null)
            return;
        _scheduledMaintenance = null;
        Options.Log("#GameServer - Announced maintenance called off");
        Announce(new MaintenanceScheduled());
    }

    private void Announce(MetaMessage message)
    {
        ServerSession[] running;
        lock (_registryGate)
            running = _activeSessions.Values.ToArray();
        foreach (ServerSession session in running)
            session.SendNotice(message);
    }

    /// <summary>Test and operator switch: while on, logins are refused and running sessions end.</summary>
    public void SetMaintenance(bool on)
    {
        _maintenance = on;
        // The announced one has begun, or was ended: either way it is no longer ahead.
        _scheduledMaintenance = null;
        Options.Log($"#GameServer - Maintenance {(on ? "on" : "off")}");
        if (!on)
            return;
        ServerSession[] running;
        lock (_registryGate)
            running = _connections.ToArray();
        foreach (ServerSession session in running)
            session.Terminate(SessionTerminationReason.Maintenance);
    }

    /// <summary>Test and operator switch: a banned player cannot log in, and a running session ends. Returns once stored.</summary>
    public void SetBanned(EntityId playerId, bool banned)
    {
        lock (PlayerGate(playerId))
        {
            if (GetSession(playerId) is { } session && session.SetBanned(banned))
                return;
            WithStoredPlayer(playerId, () =>
            {
                PlayerModel model = Players.Load(playerId, Options.MaxLogicVersion)
                    ?? throw new KeyNotFoundException($"#GameServer - No player {playerId}");
                model.IsBanned = banned;
                Players.Save(model).GetAwaiter().GetResult();
                return true;
            });
        }
    }

    /// <summary>
    /// Gives a player a product as a gift (an operator's command): sent to the running session,
    /// or applied to the stored model, which the player gets at the next login. Returns once the
    /// gift is on its way or stored; false, logged, for an unknown product or player.
    /// </summary>
    public bool Gift(EntityId playerId, string productText)
    {
        InAppProductId? productId = InAppProductId.FromString(productText);
        if (productId == null || !Options.GameConfig.TryGetInAppProductInfo(productId, out _))
        {
            Options.Log($"#GameServer - No product \"{productText}\" to gift");
            return false;
        }
        var gift = new GiftPlayerInAppPurchaseAction(productId);
        lock (PlayerGate(playerId))
        {
            // A session still listed runs or is ending: asking it waits out an end in progress, whose
            // last save is then queued and is what the stored model is read from.
            if (GetSession(playerId) is { } session && session.SendServerAction(gift))
            {
                Options.Log($"#GameServer - Gift of {productId} sent to {playerId}");
                return true;
            }
            if (!ExecuteOnStored(playerId, gift, $"gift {productId} to"))
                return false;
            Options.Log($"#GameServer - Gift of {productId} stored for {playerId}");
            return true;
        }
    }

    /// <summary>
    /// Changes a player's store subscription as the store's notice would (an operator's command):
    /// <see cref="SubscriptionChange.Renew"/> and <see cref="SubscriptionChange.Cancel"/> set it to renew
    /// or not, <see cref="SubscriptionChange.Soon"/> moves its expiry one minute ahead of now. The
    /// latest-expiring subscription the player holds is changed. False, logged, for an unknown player
    /// or one without a subscription.
    /// </summary>
    public bool ChangeSubscription(EntityId playerId, SubscriptionChange change)
    {
        lock (PlayerGate(playerId))
        {
            ServerSession? session = GetSession(playerId);
            return session != null ? ChangeSubscription(playerId, change, session) : WithStoredPlayer(playerId, () => ChangeSubscription(playerId, change, null));
        }
    }

    // Called under the player's lock.
    private bool ChangeSubscription(EntityId playerId, SubscriptionChange change, ServerSession? session)
    {
        PlayerModel? model = session?.Model ?? Players.Load(playerId, Options.MaxLogicVersion);
        if (model == null)
        {
            Options.Log($"#GameServer - No player {playerId} whose subscription to change");
            return false;
        }
        // The live model is read under its session's lock, so never halfway through a message or the session's end.
        SubscriptionState? held = session != null ? session.ReadModel(LatestSubscription) : LatestSubscription(model);
        if (held?.ProductId == null)
        {
            Options.Log($"#GameServer - {playerId} holds no subscription to change");
            return false;
        }
        MetaTime now = Options.Now();
        var changed = change switch
        {
            SubscriptionChange.Renew => new SubscriptionState(held.ProductId, held.ExpirationTime, SubscriptionRenewalStatus.ExpectedToRenew),
            SubscriptionChange.Cancel => new SubscriptionState(held.ProductId, held.ExpirationTime, SubscriptionRenewalStatus.NotExpectedToRenew),
            _ => new SubscriptionState(held.ProductId, now + MetaDuration.FromMinutes(1), held.RenewalStatus),
        };
        var action = new PlayerSetSubscriptionState(changed);
        if (session != null && session.SendServerAction(action))
        {
            Options.Log($"#GameServer - Subscription {held.ProductId} of {playerId} changed ({change}), sent");
            return true;
        }
        // A session that takes no more server actions is ending: change the stored model instead.
        if (session != null && Players.Load(playerId, Options.MaxLogicVersion) is { } stored)
            model = stored;
        model.SetGameConfig(Options.GameConfig);
        model.TimeAtFirstTick = now;
        model.CurrentTick = 0;
        action.Execute(model, commit: true);
        Players.Save(model).GetAwaiter().GetResult();
        Options.Log($"#GameServer - Subscription {held.ProductId} of {playerId} changed ({change}), stored");
        return true;
    }

    private static SubscriptionState? LatestSubscription(PlayerModel model) => model.IAPSubscriptions?.Subscriptions?.MaxBy(s => s.ExpirationTime);

    /// <summary>
    /// Puts a mail in a player's inbox: sent to the running session (on whichever server over this
    /// store holds it), or added to the stored model, which the player gets at the next login. A
    /// mail whose id the inbox already holds is not added again. False, logged, for an unknown player.
    /// </summary>
    public bool SendMail(EntityId playerId, PlayerMail mail) => SendMail(playerId, mail, forward: true);

    /// <summary>
    /// <see cref="SendMail(EntityId, PlayerMail)"/> for a mail another server handed here because
    /// this one holds the player's session: never handed on again.
    /// </summary>
    public bool DeliverForwardedMail(EntityId playerId, PlayerMail mail) => SendMail(playerId, mail, forward: false);

    private bool SendMail(EntityId playerId, PlayerMail mail, bool forward)
    {
        ArgumentNullException.ThrowIfNull(mail);
        var delivery = new PlayerAddMail(mail);
        lock (PlayerGate(playerId))
        {
            if (GetSession(playerId) is { } session && session.SendServerAction(delivery))
            {
                Options.Log($"#GameServer - Mail {mail.Id} sent to {playerId}");
                return true;
            }
            if (forward && Shared.RemoteSessions?.TrySendMail(playerId, mail) == true)
            {
                Options.Log($"#GameServer - Mail {mail.Id} handed to the server that holds {playerId}'s session");
                return true;
            }
            if (!ExecuteOnStored(playerId, delivery, $"send mail {mail.Id} to"))
                return false;
            Options.Log($"#GameServer - Mail {mail.Id} stored for {playerId}");
            return true;
        }
    }

    /// <summary>
    /// Runs a server action on the stored model of a player out of session and stores it; called
    /// under the player's lock. False, logged as "No player ... to <paramref name="what"/>", for an unknown player.
    /// </summary>
    private bool ExecuteOnStored(EntityId playerId, PlayerUnsynchronizedServerAction action, string what) => WithStoredPlayer(playerId, () =>
    {
        if (Players.Load(playerId, Options.MaxLogicVersion) is not { } model)
        {
            Options.Log($"#GameServer - No player {playerId} to {what}");
            return false;
        }
        model.SetGameConfig(Options.GameConfig);
        // The clock of a model out of session is not kept; the action is stamped with the server's now.
        model.TimeAtFirstTick = Options.Now();
        model.CurrentTick = 0;
        model.Log.Sink = Logging.ServerLog.ModelSink(Options, $"#PlayerModel {playerId}");
        action.Execute(model, commit: true);
        Players.Save(model).GetAwaiter().GetResult();
        return true;
    });

    /// <summary>
    /// Runs a change of the player's stored model, under the player's lock. Where servers share the
    /// store, this one holds the player's session meanwhile: a session on another server ends first,
    /// and no other loads the player until the change is durable.
    /// </summary>
    private T WithStoredPlayer<T>(EntityId playerId, Func<T> change)
    {
        // A session here that is starting or ending already holds the player, and its claim is its own.
        if (SessionOwnership is not { } ownership || GetSession(playerId) != null)
            return change();
        long claim = ownership.Claim(playerId);
        try
        {
            return change();
        }
        finally
        {
            ownership.Release(playerId, claim);
        }
    }

    /// <summary>The live model of a player in session, for tests and operators; null when not in session.</summary>
    public PlayerModel? GetSessionModel(EntityId playerId) => GetSession(playerId)?.Model;

    /// <summary>Reads a player's live model under its session's lock, for tests and operators on another thread; default when not in session.</summary>
    public T? ReadSessionModel<T>(EntityId playerId, Func<PlayerModel, T> read) => GetSession(playerId) is { } session ? session.ReadModel(read) : default;

    /// <summary>The running session of a player, for tests and operators; null when not in session.</summary>
    public ServerSession? GetSession(EntityId playerId)
    {
        lock (_registryGate)
            return _activeSessions.GetValueOrDefault(playerId);
    }

    /// <summary>The refused logins of the minute, said once a minute.</summary>
    public Logging.LoginRefusals Refusals { get; }

    /// <summary>Writes what is queued and closes the store; sessions should have ended before.</summary>
    public void Dispose()
    {
        Refusals.Dispose();
        if (_videoStore.IsValueCreated)
            _videoStore.Value.Dispose();
        Store.Dispose();
    }

    internal Lock PlayerGate(EntityId playerId) => _playerGates.GetOrAdd(playerId, static _ => new Lock());

    internal EntityId NewPlayerId()
    {
        while (true)
        {
            ulong value = (Options.NewPlayerRandom?.Invoke() ?? BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8))) & EntityId.ValueMask;
            EntityId id = EntityId.Create(EntityKinds.Player, value);
            if (value != 0 && !Players.Exists(id))
                return id;
        }
    }

    internal static ulong NewSeed() => BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));

    /// <summary>Ends the player's running session, if any, so that its last state is queued before the next one loads. Called under the player's lock.</summary>
    internal void EndActiveSession(EntityId playerId)
    {
        if (GetSession(playerId) is { } previous)
            previous.Terminate(SessionTerminationReason.AnotherConnection);
    }

    /// <summary>
    /// Ends the player's session here, if any, because the player logged in on another server;
    /// <paramref name="saved"/> completes once its last state is durable. False when the player's
    /// lock stays held for <paramref name="wait"/>: a login of the player here may be waiting for
    /// the very server that asks, which should let it through and ask again.
    /// </summary>
    public bool TryEndSessionForLoginElsewhere(EntityId playerId, TimeSpan wait, out Task saved)
    {
        saved = Task.CompletedTask;
        Lock gate = PlayerGate(playerId);
        if (!gate.TryEnter(wait))
            return false;
        try
        {
            if (GetSession(playerId) is { } session)
            {
                session.Terminate(SessionTerminationReason.AnotherConnection);
                saved = session.LastSave;
            }
            else
            {
                // Ended already: its claim goes once its last save settles, and the asker may load only then.
                lock (_registryGate)
                    saved = _endingSaves.GetValueOrDefault(playerId) ?? Task.CompletedTask;
            }
            return true;
        }
        finally
        {
            gate.Exit();
        }
    }

    /// <summary>Called under the player's lock.</summary>
    internal void OnSessionStarted(ServerSession session)
    {
        lock (_registryGate)
            _activeSessions[session.PlayerId] = session;
        SessionStarted?.Invoke(session);
    }

    internal void OnClosed(ServerSession session)
    {
        lock (_registryGate)
        {
            _connections.Remove(session);
            if (_activeSessions.TryGetValue(session.PlayerId, out ServerSession? active) && active == session)
            {
                _activeSessions.Remove(session.PlayerId);
                if (SessionOwnership != null)
                    KeepEndingSave(session.PlayerId, session.LastSave);
            }
        }
    }

    // Under the registry's lock.
    private void KeepEndingSave(EntityId playerId, Task lastSave)
    {
        if (lastSave.IsCompleted)
        {
            _endingSaves.Remove(playerId);
            return;
        }
        _endingSaves[playerId] = lastSave;
        // Off the store's writer: the registry's lock is not the writer's to wait for.
        lastSave.ContinueWith(done =>
        {
            lock (_registryGate)
            {
                if (_endingSaves.TryGetValue(playerId, out Task? kept) && kept == done)
                    _endingSaves.Remove(playerId);
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static SqliteServerStore OpenDefaultStore(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return SqliteServerStore.Open(options.DataFolder, options.Log,
            bytes => PlayerStore.IsReadable(bytes, options.GameConfig, options.MaxLogicVersion), options.RecoverFromLastValidState, options.CheckpointInterval,
            value => StoredValueCheck.DamageOf(value, options));
    }
}

/// <summary>An announced maintenance: its start and, when known, its end (epoch otherwise).</summary>
public sealed record MaintenanceSchedule(MetaTime StartsAt, MetaTime EndsAt);
