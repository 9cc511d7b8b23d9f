using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Server.Leaderboards;
using Qv.Server.Payments;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// One client connection on the server: hello, login, then the session in which the client's
/// operations are replayed on the authoritative model. A message out of turn, a malformed frame or
/// an impossible operation ends the connection; nothing a client sends can stop the server.
/// Messages are handled under this session's own lock; an operation is acknowledged only once the
/// model it left is durable in the store.
/// </summary>
public sealed class ServerSession : Crews.ICrewSession
{
    private enum Phase
    {
        WaitingForHello,
        WaitingForLogin,
        InSession,
        Closed,
    }

    private readonly GameServer _server;
    private readonly IServerPeer _peer;
    private readonly Lock _gate = new();
    private readonly Lock _ackGate = new();
    // Outcomes sent and not yet reported applied: server actions, and the player side of crew transactions.
    private readonly Dictionary<int, PlayerActionBase> _pendingServerActions = new();
    // Prices of crew transactions the client paid right before asking, oldest first, not yet taken by
    // a request; every save stores them given back, and the session's end gives them back.
    private readonly List<ICrewTransactionPayment> _crewPayments = new();
    // The player's paid orders not yet granted, oldest first; loaded at session start.
    private readonly List<PaymentOrder> _openOrders = new();
    // Orders delivered and not yet known stored, each with the last save that carried it. Every save
    // of the model carries them until one of those commits: a save made while an earlier one is
    // still committing holds the grant too, and may commit where the earlier one fails.
    private readonly List<(PaymentOrder Order, Task? Carrier)> _deliveredOrders = new();
    // Orders sent for validation as pending purchases: only their claim (or a duplicate's clearing) delivers them.
    private readonly HashSet<string> _ordersInValidation = new(StringComparer.Ordinal);
    // Codes this session's player was told are valid, with the reward rows not yet granted from each.
    private readonly Dictionary<string, ValidatedPromo> _validatedPromos = new(StringComparer.Ordinal);
    // The advert this session's client is showing: its end, in time, becomes a view the model records.
    private readonly AdViewRecorder _adViews = new();
    private Videos.VideoService.Upload? _videoUpload;
    private Phase _phase;
    private int _operationIndex;
    private int _nextServerActionId = 1;
    private bool _desynchronized;
    private int _acknowledged;
    private Task _lastSave = Task.CompletedTask;
    // Completes once the session start (or the store's failure to keep it) has gone to the client.
    private Task _startSent = Task.CompletedTask;
    // This server's claim on the player's session among servers sharing the store; 0 when none was made.
    private long _ownershipClaim;
    // While a frame is handled: more of the client's frames wait behind it (its saves may queue behind others').
    private bool _moreComing;
    // Set when the live model must not reach the store (it grew past what a session start can carry).
    private bool _discardModel;

    internal ServerSession(GameServer server, IServerPeer peer)
    {
        _server = server;
        _peer = peer;
    }

    public EntityId PlayerId { get; private set; }

    internal GameServer Server => _server;

    /// <summary>The last save of the model queued; complete once it is durable.</summary>
    internal Task LastSave => _lastSave;

    /// <summary>The authoritative model while the session runs.</summary>
    public PlayerModel? Model { get; private set; }

    /// <summary>Reads the live model under this session's lock, so a reader on another thread never sees a message half applied; null when no model is loaded.</summary>
    public T? ReadModel<T>(Func<PlayerModel, T> read)
    {
        lock (_gate)
            return Model is { } model ? read(model) : default;
    }

    public bool IsDeveloper { get; private set; }

    /// <summary>Developer-only actions and grants beyond the rules' that this session refused.</summary>
    public int RefusedActionCount { get; private set; }

    public bool IsDesynchronized => _desynchronized;

    /// <summary>Hello and login are done and the session runs.</summary>
    public bool HasStarted => _phase == Phase.InSession;

    /// <summary>Whether a write of this session's is not yet stored: its player still has work in flight.</summary>
    public bool HasWritesInFlight => !Volatile.Read(ref _lastSave).IsCompleted;

    private ServerOptions Options => _server.Options;

    /// <summary>A frame's payload from the client; the bytes may be a pooled buffer and are read during the call only.</summary>
    public void OnPayload(ArraySegment<byte> payload) => OnPayload(payload, moreComing: false);

    /// <summary>
    /// As <see cref="OnPayload(ArraySegment{byte})"/>; <paramref name="moreComing"/> tells that more
    /// of this client's frames wait behind this one, so its saves may queue behind other players'.
    /// </summary>
    public void OnPayload(ArraySegment<byte> payload, bool moreComing)
    {
        _server.Stages?.Note(PlayerId, ReplyStages.Stage.Turn);
        MetaMessage message;
        try
        {
            message = FrameCodec.Decode(payload, Options.GameConfig);
        }
        catch (ProtocolException e)
        {
            ProtocolViolation(e.Message);
            return;
        }
        OnMessage(message, moreComing);
    }

    public void OnMessage(MetaMessage message) => OnMessage(message, moreComing: false);

    private void OnMessage(MetaMessage message, bool moreComing)
    {
        lock (_gate)
        {
            try
            {
                _moreComing = moreComing;
                Handle(message);
            }
            catch (ProtocolException e)
            {
                ProtocolViolation(e.Message);
            }
            // A fault of the server's own (a model it cannot read, a rule that throws) ends this
            // session only; the client hears of a server error and the server goes on.
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One line with the reason; the stack only at the debug level.
                Options.LogDebug?.Invoke($"#ServerSession - Server error in the session of {PlayerId}: {e}");
                if (_phase == Phase.WaitingForLogin)
                {
                    Refuse(LoginRefusal.ServerError, Logging.ServerLog.Reason(e));
                }
                else
                {
                    Options.Log($"#ServerSession - Server error in the session of {PlayerId}: {Logging.ServerLog.Reason(e)}");
                    Terminate(SessionTerminationReason.ServerError);
                }
            }
            finally
            {
                _moreComing = false;
            }
        }
    }

    /// <summary>The connection is gone: the model is saved and the session ends.</summary>
    public void OnDisconnected()
    {
        lock (_gate)
            End();
    }

    /// <summary>
    /// Sends an outcome the client may not decide; it runs on this model when the client reports
    /// it applied. False when the session no longer runs.
    /// </summary>
    public bool SendServerAction(PlayerUnsynchronizedServerAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            if (_phase != Phase.InSession)
                return false;
            _peer.Send(RegisterServerAction(action));
            return true;
        }
    }

    /// <summary>Sends a notice of the server's (not an outcome of the rules) to a running session; false when it no longer runs.</summary>
    internal bool SendNotice(MetaMessage message)
    {
        lock (_gate)
        {
            if (_phase != Phase.InSession)
                return false;
            _peer.Send(message);
            return true;
        }
    }

    private PlayerServerAction RegisterServerAction(PlayerUnsynchronizedServerAction action)
    {
        int id = _nextServerActionId++;
        _pendingServerActions[id] = action;
        return new PlayerServerAction { ServerActionId = id, Action = action };
    }

    internal void Terminate(SessionTerminationReason reason)
    {
        lock (_gate)
        {
            if (_phase == Phase.Closed)
                return;
            Options.Log($"#ServerSession - Ending session of {PlayerId}: {reason}");
            var terminated = new SessionTerminated { Reason = reason };
            if (_startSent.IsCompleted)
            {
                _peer.Send(terminated);
                End();
                _peer.Close();
                return;
            }
            // The session start waits for the store: the end goes out after it, or the client would
            // hear of a session ending that it never heard start.
            End();
            _startSent.ContinueWith(_ =>
            {
                _peer.Send(terminated);
                _peer.Close();
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    /// <summary>An operator's ban or unban of the live model, stored before it returns; false when the session no longer runs.</summary>
    internal bool SetBanned(bool banned)
    {
        lock (_gate)
        {
            if (_phase != Phase.InSession || Model == null)
                return false;
            bool before = Model.IsBanned;
            Model.IsBanned = banned;
            _lastSave = SaveLiveModel(Model);
            try
            {
                _lastSave.GetAwaiter().GetResult();
            }
            catch
            {
                // Not stored: the session's later saves must not store it after all.
                Model.IsBanned = before;
                throw;
            }
            if (banned)
                Terminate(SessionTerminationReason.Banned);
            return true;
        }
    }

    private void Handle(MetaMessage message)
    {
        switch (_phase)
        {
            case Phase.WaitingForHello when message is ClientHello hello:
                HandleHello(hello);
                return;
            case Phase.WaitingForLogin when message is LoginRequest login:
                HandleLogin(login);
                return;
            case Phase.InSession:
                HandleSessionMessage(message);
                return;
            case Phase.Closed:
                return;
            default:
                throw new ProtocolException($"#ServerSession - {message.GetType().Name} out of turn");
        }
    }

    private void HandleHello(ClientHello hello)
    {
        bool ready = Options.IsClusterReady();
        _peer.Send(new ServerHello
        {
            ProtocolVersion = WireProtocol.ProtocolVersion,
            GameMagic = Options.GameMagic,
            MinLogicVersion = Options.MinLogicVersion,
            MaxLogicVersion = Options.MaxLogicVersion,
            CommitId = Options.CommitId,
            ClusterReady = ready,
        });
        bool compatible = ready && hello.ProtocolVersion == WireProtocol.ProtocolVersion
            && hello.GameMagic == Options.GameMagic
            && hello.MaxLogicVersion >= Options.MinLogicVersion && hello.MinLogicVersion <= Options.MaxLogicVersion
            && ServerConnection.CommitIdsAgree(Options.CommitIdCheckRule, hello.CommitId, Options.CommitId);
        if (!compatible)
        {
            // The client names the mismatch from the hello it just got.
            End();
            _peer.Close();
            return;
        }
        _phase = Phase.WaitingForLogin;
    }

    private void HandleLogin(LoginRequest login)
    {
        if (_server.IsInMaintenance)
        {
            Refuse(LoginRefusal.Maintenance, "the server is in maintenance");
            return;
        }
        if (login.LogicVersion < Options.MinLogicVersion || login.LogicVersion > Options.MaxLogicVersion)
        {
            Refuse(LoginRefusal.LogicVersionNotAccepted, $"logic version {login.LogicVersion}, not from {Options.MinLogicVersion} to {Options.MaxLogicVersion}");
            return;
        }

        DeviceCredentials? created = null;
        Task accountStored = Task.CompletedTask;
        EntityId playerId;
        if (string.IsNullOrEmpty(login.DeviceId))
        {
            if (_peer.RemoteAddress is { } address && !_server.SignUps.TryAcquire(address, Options.Now()))
            {
                Refuse(LoginRefusal.TooManySignUps, $"new account refused: more than {Options.Connections.MaxSignUpsPerMinute} a minute from this address");
                return;
            }
            playerId = _server.NewPlayerId();
            created = _server.Accounts.Create(playerId, out accountStored);
        }
        else
        {
            playerId = _server.Accounts.Authenticate(login.DeviceId, login.AuthToken);
            if (!playerId.IsValid)
            {
                Refuse(LoginRefusal.InvalidCredentials, "unknown credentials");
                return;
            }
        }

        lock (_server.PlayerGate(playerId))
            StartSession(login, playerId, created, accountStored);
    }

    // Under the player's lock: the previous session's last state is queued before this one loads it.
    private void StartSession(LoginRequest login, EntityId playerId, DeviceCredentials? created, Task accountStored)
    {
        _server.EndActiveSession(playerId);
        if (_server.SessionOwnership is { } ownership)
        {
            // Named first: a refused claim is logged, and a granted one released, under the player.
            PlayerId = playerId;
            _ownershipClaim = ownership.Claim(playerId);
        }
        MetaTime now = Options.Now();
        PlayerModel? model = _server.Players.Load(playerId, login.LogicVersion);
        bool isNew = model == null;
        if (model == null)
        {
            model = new PlayerModel();
            model.InitializeNewPlayer(now, Options.GameConfig, playerId, "", Options.NewPlayerRandom?.Invoke() ?? GameServer.NewSeed());
        }
        else
        {
            model.SetGameConfig(Options.GameConfig);
        }
        if (model.IsBanned)
        {
            Refuse(LoginRefusal.Banned, $"{playerId} is banned");
            return;
        }
        model.LogicVersion = login.LogicVersion;
        PlayerId = playerId;
        // Set before the start-up steps, which may already ask the server for outcomes.
        model.Gacha.EnsureSeeded(model.Random.State);
        var listener = new ServerPlayerListener(this, model, Options.Log);
        model.ServerListener = listener;
        model.CoreServerListener = listener;
        model.Log.Sink = Logging.ServerLog.ModelSink(Options, $"#PlayerModel {playerId}");
        if (isNew)
            model.OnInitialLogin();
        model.OnSessionStarted(now);
        model.IsDeveloper = Options.DeveloperPlayers.Contains(playerId);
        model.SessionDeviceId = SessionDeviceKey(created?.DeviceId ?? login.DeviceId);
        model.ServerOptions = model.ServerOptions with { DeletionRequestSafetyDelay = DeletionGracePeriod };
        // The row goes with the model, so every stored player stands on the boards; the start
        // waits for the store only, and the row reaches the boards before any later save's.
        StoredLeaderboardRow startRow = StoredLeaderboardRow.Of(model);
        Task saved = _server.Store.SavePlayer(playerId, PlayerStore.Encode(model), [], startRow);
        _lastSave = saved;
        saved.ContinueWith(static (done, state) =>
            {
                if (done.IsCompletedSuccessfully)
                {
                    var (row, boards) = ((StoredLeaderboardRow, LeaderboardIndex))state!;
                    boards.Put(row);
                }
            }, (startRow, _server.Leaderboards), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        // Paid and never granted (a crash, a lost connection): offered again after the start.
        _openOrders.AddRange(_server.Store.LoadUndeliveredOrders(playerId));
        List<MetaMessage> redeliveries = _openOrders.Select(order => RedeliveryOf(model, order)).ToList();
        // Boxes still awaited: their answer died with a connection (or was asked for by the start-up steps).
        if (model.Gacha.IsWaitingGacha && model.Gacha.PendingGachaResults == null)
        {
            List<LogicGachaResult> awaited = model.Gacha.AwaitedGachaResults ?? [];
            if (model.Gacha.AwaitedGachaResults == null)
                Options.Log($"#ServerSession - {playerId} waits for gacha results the server no longer has; answered with no results");
            model.Gacha.AwaitedGachaResults = awaited;
            redeliveries.Add(RegisterServerAction(new PlayerGachaResult(ServerPlayerListener.CopyOf(awaited))));
        }
        // Shops still waiting for a generated set are rolled again and answered after the start.
        foreach (PlayerShopGeneratorResultReceived answer in ServerPlayerListener.AnswerWaitingShops(model, playerId, Options.Log))
            redeliveries.Add(RegisterServerAction(answer));
        // A spin still awaited goes out again as it was decided.
        if (ServerPlayerListener.AnswerWaitingSpin(model, playerId, Options.Log) is { } spin)
            redeliveries.Add(RegisterServerAction(spin));
        // A leaderboard-event reward settled and never applied goes out again as it was decided.
        if (LeaderboardEventRewards.Awaited(model) is { } eventReward)
            redeliveries.Add(RegisterServerAction(eventReward));
        if (_openOrders.Count > 0)
            Options.Log($"#ServerSession - {_openOrders.Count} paid orders of {playerId} not yet granted; sent again");

        string configVersion = Options.GameConfig.ArchiveVersion.ToString();
        Model = model;
        IsDeveloper = model.IsDeveloper;
        _phase = Phase.InSession;
        _server.OnSessionStarted(this);
        Options.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#ServerSession - Session of {playerId} ({playerId.Raw:x16}) started{(isNew ? " (new player)" : "")}"));
        var start = new SessionStartSuccess
        {
            PlayerId = playerId,
            LogicVersion = model.LogicVersion,
            PlayerModel = MetaSerialization.SerializeObject<IPlayerModelBase>(model, MetaSerializationFlags.SendOverNetwork, model.LogicVersion),
            CurrentOperation = _operationIndex,
            NewDeviceId = created?.DeviceId,
            NewAuthToken = created?.AuthToken,
            IsDeveloper = model.IsDeveloper,
            ConfigVersion = configVersion,
            ConfigArchive = login.ConfigVersion == configVersion ? null : Options.GameConfigArchive,
            MaintenanceStartsAt = _server.ScheduledMaintenance?.StartsAt ?? MetaTime.Epoch,
            MaintenanceEndsAt = _server.ScheduledMaintenance?.EndsAt ?? MetaTime.Epoch,
            ForceUpdateVersion = _server.ForceUpdateVersion,
            StoreVersion = _server.StoreVersion,
        };
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _startSent = started.Task;
        // The device's new credentials and the player's row are durable before the client hears of them.
        Task.WhenAll(accountStored, saved).ContinueWith(stored =>
        {
            if (stored.IsFaulted)
            {
                started.TrySetException(stored.Exception!);
                OnStoreFailed(stored.Exception);
                return;
            }
            _peer.Send(start);
            foreach (MetaMessage redelivery in redeliveries)
                _peer.Send(redelivery);
            started.TrySetResult();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        // The crew's state follows the session start on the wire.
        _server.Crews.OnSessionStarted(this, model, started.Task);
    }

    /// <summary>
    /// The name the model gives the session's device: derived from the device id, which with its token
    /// signs the device in, so that the model (sent to the client, shown in tools) never carries it.
    /// </summary>
    public static string SessionDeviceKey(string? deviceId) =>
        string.IsNullOrEmpty(deviceId) ? "" : Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(deviceId)))[..16];

    // A subscription is delivered by the server's claim; anything else is validated as a pending
    // purchase that the client claims. Validated orders are no longer matched by a direct grant.
    private MetaMessage RedeliveryOf(PlayerModel model, PaymentOrder order)
    {
        if (order.IsSubscription)
            return RegisterServerAction(_server.Payments.ClaimOf(order));
        _ordersInValidation.Add(order.OrderId);
        return RegisterServerAction(_server.Payments.ValidationOf(model, order));
    }

    // Each refused login is one line with its reason, and counted for the minute's summary.
    private void Refuse(LoginRefusal reason, string why)
    {
        Options.Log($"#ServerSession - Login from {_peer.RemoteAddress?.ToString() ?? "this process"} refused ({reason}): {why}");
        _server.Refusals.Note(reason);
        _peer.Send(new LoginRefused { Reason = reason });
        End();
        _peer.Close();
    }

    private void HandleSessionMessage(MetaMessage message)
    {
        switch (message)
        {
            case Ping ping:
                _peer.Send(new Pong { Sequence = ping.Sequence });
                return;
            case Pong:
                return;
            case PlayerOperations operations:
                HandleOperations(operations);
                return;
            case PaymentRequest request:
                HandlePayment(request);
                return;
            case JadeportRidAuthRequest:
                _peer.Send(new JadeportRidAuthResult { JWTToken = _server.RidAuth.Issue(PlayerId, Options.Now()) });
                return;
            case PlayerMatchmakingRequest:
                _peer.Send(WithCrew(_server.Matchmaking.FindOpponent(Model!)));
                return;
            case PlayerLeaderboardsRequest leaderboards:
                _peer.Send(_server.Leaderboards.Answer(Model!, leaderboards));
                return;
            case PromoCodeRequest promo:
                _peer.Send(CheckPromoCode(promo));
                return;
            case DataProtectionRequest request:
                _peer.Send(_server.DataRequests.Receive(PlayerId, request, Options.Now()));
                return;
            case AchievementProgressRequest:
                _peer.Send(AchievementProgress());
                return;
            case AchievementProgressReport progress:
                SaveAchievement(progress);
                return;
            case SocialAuthenticateRequest claim:
                _peer.Send(CheckSocialClaim(claim));
                return;
            case SocialConflictResolveRequest resolve:
                ResolveSocialConflict(resolve);
                return;
            case SurveyAnswersReport survey:
                RecordSurvey(Model, survey);
                return;
            case VideoUploadChunk chunk:
                _peer.Send(_server.Videos.Receive(ref _videoUpload, PlayerId, Model?.PlayerName, chunk, Options.Now()));
                return;
            case VideoSearchRequest search:
                _peer.Send(_server.Videos.Search(search, Options.Now()));
                return;
            case VideoThumbnailRequest thumbnail:
                _peer.Send(_server.Videos.Thumbnail(thumbnail));
                return;
            case VideoClipRequest clip:
                _peer.Send(_server.Videos.ClipPiece(clip));
                return;
            case AdViewStarted started:
                IssueAdView(started);
                return;
            case AdViewFinished finished:
                RecordAdView(finished);
                return;
            case PlayerScheduleDeletionRequest:
                _peer.Send(ScheduleDeletion());
                return;
            case PlayerChecksumMismatchDetails details:
                Options.Log($"#ServerSession - Client of {PlayerId} reports mismatch at operation {details.OperationIndex} ({Bounded(details.Operation, 256)}): {Bounded(details.Difference, MaxLoggedDifference)}");
                return;
            default:
                if (message is CrewEnqueueActions enqueue)
                    message = AdmitCrewReports(enqueue);
                if (_server.Crews.Handle(this, Model!, message))
                    return;
                throw new ProtocolException($"#ServerSession - {message.GetType().Name} is not a client message");
        }
    }

    // A member's crew quest reports count only as far as this player's own matches (and boxes and
    // pass levels) go, and feed posts within the member's and the crew's rate; the rest are dropped,
    // each with one line, before the crew sees them.
    private CrewEnqueueActions AdmitCrewReports(CrewEnqueueActions enqueue)
    {
        List<CrewActionBase> actions = CrewWire.DecodeActions(enqueue.Actions, Options.GameConfig, Options.MaxLogicVersion);
        if (!actions.Exists(a => a is GuildCheckAndIncrementQuestConditionsAction or CrewCreateFeedMessage))
            return enqueue;
        var admitted = new List<CrewActionBase>(actions.Count);
        EntityId guildId = _server.Crews.GuildIdOf(PlayerId);
        foreach (CrewActionBase action in actions)
        {
            if (action is GuildCheckAndIncrementQuestConditionsAction report
                && _server.CrewReports.Admit(PlayerId, Model!, report) is { } refusal)
            {
                Options.Log($"#ServerSession - Crew quest report {report.Condition} in {report.GameMode} of {PlayerId} refused: {refusal}");
                continue;
            }
            if (action is CrewCreateFeedMessage post && _server.CrewReports.AdmitPost(PlayerId, guildId, Options.Now()) is { } tooMany)
            {
                Options.Log($"#ServerSession - Crew feed post {post.MessageType} of {PlayerId} refused: {tooMany}");
                continue;
            }
            admitted.Add(action);
        }
        return new CrewEnqueueActions { ChannelId = enqueue.ChannelId, Actions = CrewWire.EncodeActions(admitted, Options.MaxLogicVersion) };
    }

    // A real opponent shows the crew badge it has now, not the one of the deck's day.
    private PlayerMatchmakingResponse WithCrew(PlayerMatchmakingResponse found)
    {
        if (found.IsGenerated || !found.OpponentId.IsValid || found.Data == null)
            return found;
        MatchmakingData data = found.Data;
        return new PlayerMatchmakingResponse
        {
            OpponentId = found.OpponentId,
            OpponentName = found.OpponentName,
            Data = new MatchmakingData
            {
                DeckPower = data.DeckPower,
                CarInfos = data.CarInfos,
                HelmetId = data.HelmetId,
                EmblemData = data.EmblemData,
                CrewData = _server.Crews.CrewDataOf(found.OpponentId),
            },
        };
    }

    /// <summary>How long a deletion the player asked for waits, so that a change of mind can still call it off.</summary>
    public static readonly MetaDuration DeletionGracePeriod = MetaDuration.FromDays(7);

    // The account's state, not the game's: the members are outside the checksum, so the client's copy needs no action.
    private PlayerScheduleDeletionResponse ScheduleDeletion()
    {
        PlayerModel model = Model!;
        if (model.DeletionStatus is PlayerDeletionStatus.ScheduledByUser or PlayerDeletionStatus.ScheduledBySupport)
            return new PlayerScheduleDeletionResponse { Accepted = true, ScheduledAt = model.ScheduledForDeletionAt };
        if (model.DeletionStatus == PlayerDeletionStatus.Deleted)
            return new PlayerScheduleDeletionResponse { Accepted = false };
        model.DeletionStatus = PlayerDeletionStatus.ScheduledByUser;
        model.ScheduledForDeletionAt = Options.Now() + model.ServerOptions.DeletionRequestSafetyDelay;
        _lastSave = SaveLiveModel(model);
        Options.Log($"#ServerSession - {PlayerId} asked for the deletion of their account; scheduled for {model.ScheduledForDeletionAt}");
        return new PlayerScheduleDeletionResponse { Accepted = true, ScheduledAt = model.ScheduledForDeletionAt };
    }

    // The answer goes out once the order is durable: a player told "paid" always has the order.
    private void HandlePayment(PaymentRequest request)
    {
        PaymentResultCode code = _server.Payments.TakePayment(Model!, request.ProductId, Options.Now(), out PaymentOrder? order);
        var answer = new PaymentResult { RequestId = request.RequestId, Result = code, ProductId = request.ProductId, OrderId = order?.OrderId };
        if (order == null)
        {
            _peer.Send(answer);
            return;
        }
        _openOrders.Add(order);
        PlayerServerAction? claim = order.IsSubscription ? RegisterServerAction(_server.Payments.ClaimOf(order)) : null;
        _server.Store.SaveOrder(order).ContinueWith(stored =>
        {
            if (stored.IsFaulted)
            {
                OnStoreFailed(stored.Exception);
                return;
            }
            _peer.Send(answer);
            if (claim != null)
                _peer.Send(claim);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // The other player that a claim verified in this session belongs to: the only player a resolve may switch to.
    private EntityId _socialConflictPlayer = EntityId.None;

    private SocialAuthenticateResult CheckSocialClaim(SocialAuthenticateRequest claim)
    {
        SocialAuthenticateResult result = _server.SocialAccounts.Check(PlayerId, claim, Options.Now());
        _socialConflictPlayer = EntityId.None;
        if (result.Result != SocialAuthenticateResultCode.Success || result.ConflictingPlayerId == 0)
            return result;
        EntityId other = EntityId.FromRaw(result.ConflictingPlayerId);
        PlayerModel? model = _server.Players.Load(other, Model?.LogicVersion ?? Options.MaxLogicVersion);
        if (model == null)
        {
            // The account names a player the store does not hold: there is nothing to choose.
            Options.Log($"#ServerSession - {PlayerId}: social account {claim.SocialId} names {other}, which the store does not hold");
            result.ConflictingPlayerId = 0;
            return result;
        }
        _socialConflictPlayer = other;
        result.ConflictingPlayer = ConflictingPlayerSummary.FromModel(model);
        return result;
    }

    // Switching hands out a new device account of the other player; this player and its accounts stay as they are.
    private void ResolveSocialConflict(SocialConflictResolveRequest request)
    {
        EntityId other = _socialConflictPlayer;
        _socialConflictPlayer = EntityId.None;
        if (other == EntityId.None)
        {
            _peer.Send(new SocialConflictResolveResult { DebugMessage = "no verified conflict in this session" });
            return;
        }
        if (!request.UseOther)
        {
            _peer.Send(new SocialConflictResolveResult { PlayerId = PlayerId.Raw });
            return;
        }
        DeviceCredentials credentials = _server.Accounts.Create(other, out Task stored);
        Options.Log($"#ServerSession - {PlayerId} goes on as {other} after a social-login conflict");
        stored.ContinueWith(done =>
        {
            if (done.IsFaulted)
            {
                OnStoreFailed(done.Exception);
                return;
            }
            _peer.Send(new SocialConflictResolveResult
            {
                Switched = true, DeviceId = credentials.DeviceId, DeviceToken = credentials.AuthToken, PlayerId = other.Raw,
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Deliver(PaymentOrder order)
    {
        _openOrders.Remove(order);
        _deliveredOrders.Add((order with { Delivered = true }, null));
        Options.Log($"#ServerSession - Order {order.OrderId} of {PlayerId} ({order.ProductId}) delivered");
    }

    private void HandleOperations(PlayerOperations message)
    {
        if (_desynchronized)
            return;
        List<PlayerOperation> operations = message.Operations ?? [];
        if (operations.Count > WireProtocol.MaxOperationsPerMessage)
            throw new ProtocolException($"#ServerSession - {operations.Count} operations in one message");
        PlayerModel model = Model!;
        bool changed = false;
        foreach (PlayerOperation operation in operations)
        {
            if (operation == null || operation.OperationIndex != _operationIndex + 1)
                throw new ProtocolException($"#ServerSession - Operation {operation?.OperationIndex} out of order, expected {_operationIndex + 1}");
            FastForward(model, operation.Tick);
            switch (operation.Kind)
            {
                case PlayerOperationKind.Tick:
                    break;
                case PlayerOperationKind.Action:
                    changed |= RunClientAction(model, operation.Action
                        ?? throw new ProtocolException($"#ServerSession - Operation {operation.OperationIndex} has no action"));
                    break;
                case PlayerOperationKind.ServerAction:
                    if (!_pendingServerActions.Remove(operation.ServerActionId, out PlayerActionBase? serverAction))
                        throw new ProtocolException($"#ServerSession - Unknown server action {operation.ServerActionId}");
                    MetaActionResult serverResult = serverAction.Execute(model, commit: true);
                    if (serverAction is PlayerClaimSubscriptionPurchase claim && serverResult.IsSuccess
                        && _openOrders.Find(order => order.OrderId == claim.Purchase?.TransactionId) is { } claimed)
                    {
                        Deliver(claimed);
                    }
                    changed = true;
                    break;
                default:
                    throw new ProtocolException($"#ServerSession - Unknown operation kind {operation.Kind}");
            }
            _operationIndex = operation.OperationIndex;

            uint checksum = WireProtocol.ComputeChecksum(model);
            if (checksum != operation.Checksum)
            {
                _desynchronized = true;
                Options.Log($"#ServerSession - Checksum mismatch for {PlayerId} at operation {operation.OperationIndex}, tick {operation.Tick}: client {operation.Checksum:X8}, server {checksum:X8}");
                if (!TrySave(model))
                    return;
                _peer.Send(new PlayerChecksumMismatch
                {
                    OperationIndex = operation.OperationIndex,
                    Tick = operation.Tick,
                    ClientChecksum = operation.Checksum,
                    ServerChecksum = checksum,
                    ServerModelAfter = MetaSerialization.SerializeObject<IPlayerModelBase>(model, MetaSerializationFlags.ComputeChecksum, model.LogicVersion),
                });
                return;
            }
        }
        if (changed && !TrySave(model))
            return;
        if (operations.Count > 0)
            AcknowledgeWhenStored(_lastSave, model.CurrentTick, _operationIndex);
    }

    // Queues the model; false when it has grown past what a session start can carry, in which case
    // the session ends and the store keeps the model as it was.
    private bool TrySave(PlayerModel model)
    {
        byte[] encoded = EncodeForStore(model);
        if (encoded.Length > _server.MaxModelBytes)
        {
            Options.Log($"#ServerSession - After operation {_operationIndex} the model of {PlayerId} would take {encoded.Length} bytes, above {_server.MaxModelBytes}; refused, the session ends and the stored model stays");
            _discardModel = true;
            Terminate(SessionTerminationReason.ProtocolError);
            return false;
        }
        _lastSave = SaveWithOrders(model, encoded);
        return true;
    }

    // The leaderboard row rides in the model's commit and goes to the boards once that commit is
    // durable, so a commit that fails leaves no row on any board that the store does not hold.
    // The save counts as done once the boards have the row as well (where they are elsewhere, in a
    // cluster, that is one call more), so whatever is acknowledged is on every server's boards.
    // A player's saves complete in the order they were made, so the rows reach the boards in it too.
    private Task SaveWithOrders(PlayerModel model, byte[] encoded)
    {
        StoredLeaderboardRow row = StoredLeaderboardRow.Of(model);
        _server.Stages?.Note(PlayerId, ReplyStages.Stage.Saved);
        Task saved = _server.Store.SavePlayer(PlayerId, encoded, UnstoredDeliveries(), row, _moreComing);
        CarriedBy(saved);
        return OnBoardsOnceStored(saved, row, _server.Leaderboards);
    }

    // A save of the live model beside the actions' (an operator's ban, a deletion request): it holds
    // the grants too, so it carries their deliveries as well.
    private Task SaveLiveModel(PlayerModel model)
    {
        Task saved = _server.Store.SavePlayer(PlayerId, PlayerStore.Encode(model), UnstoredDeliveries());
        CarriedBy(saved);
        return saved;
    }

    /// <summary>The deliveries no commit has stored yet, for the save about to be queued. Called under this session's lock.</summary>
    internal PaymentOrder[] UnstoredDeliveries()
    {
        _deliveredOrders.RemoveAll(static delivered => delivered.Carrier is { IsCompletedSuccessfully: true });
        if (_deliveredOrders.Count == 0)
            return [];
        var orders = new PaymentOrder[_deliveredOrders.Count];
        for (int i = 0; i < orders.Length; i++)
            orders[i] = _deliveredOrders[i].Order;
        return orders;
    }

    // Each delivery not yet stored now waits for the save just queued. Under this session's lock.
    private void CarriedBy(Task saved)
    {
        for (int i = 0; i < _deliveredOrders.Count; i++)
            _deliveredOrders[i] = (_deliveredOrders[i].Order, saved);
    }

    private static Task OnBoardsOnceStored(Task saved, StoredLeaderboardRow row, LeaderboardIndex boards)
    {
        if (saved.IsCompleted)
            return saved.IsCompletedSuccessfully ? OnBoards(saved, boards.Put(row)) : saved;
        return saved.ContinueWith(static (done, state) =>
            {
                var (row, boards) = ((StoredLeaderboardRow, LeaderboardIndex))state!;
                return done.IsCompletedSuccessfully ? OnBoards(done, boards.Put(row)) : done;
            }, (row, boards), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Unwrap();
    }

    // The boards' task never faults: once it is done, the save is.
    private static Task OnBoards(Task stored, Task onBoards) => onBoards.IsCompleted ? stored : onBoards;

    // Acknowledgements go out in order once what they confirm is durable; a later one covers an earlier.
    private void AcknowledgeWhenStored(Task stored, int tick, int operationIndex)
    {
        stored.ContinueWith(done =>
        {
            if (done.IsFaulted)
            {
                OnStoreFailed(done.Exception);
                return;
            }
            lock (_ackGate)
            {
                if (operationIndex <= _acknowledged)
                    return;
                _acknowledged = operationIndex;
                _server.Stages?.Note(PlayerId, ReplyStages.Stage.Acknowledged);
                _peer.Send(new PlayerAckOperations { Tick = tick, OperationIndex = operationIndex });
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // Runs on the store's writer: the session is ended elsewhere, so the writer never waits for a session.
    private void OnStoreFailed(Exception? error)
    {
        Options.Log($"#ServerSession - The store did not keep the state of {PlayerId}: {error?.GetBaseException().Message}");
        Task.Run(() => Terminate(SessionTerminationReason.ServerError));
    }

    /// <summary>Most answers one survey report may carry, and the longest answer kept.</summary>
    public const int MaxSurveyAnswers = 32;
    public const int MaxSurveyAnswerLength = 500;

    // Only the current survey while it runs, within bounds; kept before the model learns of it, so a
    // reward the model then allows always has its answers on record.
    private void RecordSurvey(PlayerModel? model, SurveyAnswersReport survey)
    {
        LogicGeneralSettings? settings = model?.GameConfig.GeneralSettings;
        string current = settings?.Survey12TraitsId ?? "";
        List<string> answers = survey.Answers ?? [];
        string? refusal = model == null ? "no model is loaded"
            : settings is not { Survey12Traits: true } || current.Length == 0 ? "no survey runs"
            : survey.SurveyId != current ? "it names another survey than the one that runs"
            : answers.Count == 0 || answers.Count > MaxSurveyAnswers ? $"it carries {answers.Count} answers, not 1 to {MaxSurveyAnswers}"
            : answers.Exists(a => a == null || a.Length > MaxSurveyAnswerLength) ? $"an answer is missing or longer than {MaxSurveyAnswerLength} characters"
            : null;
        if (refusal != null)
        {
            Options.Log($"#ServerSession - Survey answers of {PlayerId} not recorded: {refusal}");
            return;
        }
        _server.Store.SaveSurveyAnswers(PlayerId, current, answers, Options.Now());
        _peer.Send(RegisterServerAction(new PlayerSurveyRecorded(current)));
    }

    // Our ad network issues a view only for a placement that may show one now (its day's views and cooldown).
    private void IssueAdView(AdViewStarted started)
    {
        string placement = started.Placement is { Length: > 64 } tooLong ? tooLong[..64] : started.Placement ?? "";
        int viewId = 0;
        string? refusal = "the view recorded last has not reached the model yet";
        // The model counts a placement's views once it has the recorded view: until then no next one.
        if (!_pendingServerActions.Values.Any(a => a is PlayerAdViewRecorded))
            viewId = _adViews.Started(Model!, started.AdType, started.Placement, Options.Now(), out refusal);
        if (refusal != null)
            Options.Log($"#ServerSession - Advert view of {PlayerId} at {placement} not issued: {refusal}");
        _peer.Send(new AdViewIssued { AdType = started.AdType, Placement = placement, ViewId = viewId });
    }

    // A watched advert becomes a view in the model through a server action, which a grant may then name once.
    private void RecordAdView(AdViewFinished finished)
    {
        string placement = finished.Placement is { Length: > 64 } tooLong ? tooLong[..64] : finished.Placement ?? "";
        if (_adViews.Finished(finished.ViewId, finished.AdType, Options.Now(), Options) is { } refusal)
        {
            Options.Log($"#ServerSession - Advert view of {PlayerId} at {placement} not recorded: {refusal}");
            return;
        }
        _peer.Send(RegisterServerAction(new PlayerAdViewRecorded(finished.AdType, finished.ViewId, _adViews.Placement)));
    }

    // Returns whether the action ran. The action runs on this session's own model only, so it can
    // never reach another player. The action table decides what an ordinary player may run; the
    // client asks the same table before sending, so a refusal here means a client not our own.
    private bool RunClientAction(PlayerModel model, PlayerAction action)
    {
        if (action is ClaimRewardDebugAction promoGrant && !IsDeveloper)
            return RunPromoGrant(model, promoGrant);
        ActionAdmission admission = ActionTable.Admit(action, model, IsDeveloper);
        if (!admission.Allowed)
        {
            RefusedActionCount++;
            Options.Log($"#ServerSession - {action.GetType().Name} ({admission.Class}) from ordinary player {PlayerId} refused: {admission.Refusal}");
            return false;
        }
        if (action is PlayerLocalInAppPurchased grant)
            return RunGrant(model, grant);
        if (action is PlayerClaimPendingInAppPurchase or PlayerClearPendingDuplicateInAppPurchase)
            return RunPendingPurchase(model, action);
        if (action is PlayerForceDesync)
        {
            // The tool's purpose: the client draws, this copy does not, and the next checksum differs.
            Options.Log($"#ServerSession - Forced desync of developer {PlayerId}");
            return false;
        }
        MetaActionResult result = action.Execute(model, commit: true);
        if (!result.IsSuccess)
            Options.Log($"#ServerSession - {action.GetType().Name} of {PlayerId} failed: {result}");
        else if (action is ICrewTransactionPayment payment)
            _crewPayments.Add(payment);
        else if (action is PlayerStartBattle)
            RecordDeck(model);
        return true;
    }

    // A grant runs only for what was paid: the oldest undelivered order of this player for this
    // product, and a transaction this model itself holds pending (so the reward is the one the
    // purchase started with, not one the client names).
    private bool RunGrant(PlayerModel model, PlayerLocalInAppPurchased grant)
    {
        string? productId = grant.ProductId?.ToString();
        PaymentOrder? order = _openOrders.Find(o => !o.IsSubscription && o.ProductId == productId && !_ordersInValidation.Contains(o.OrderId));
        bool pending = model.InApps.PendingInAppOfferTransactions?.Any(t => t.IsSamePurchase(grant.OfferTransaction)) ?? false;
        if (order == null || !pending)
        {
            RefusedActionCount++;
            Options.Log($"#ServerSession - Grant of {PaymentService.LogText(productId)} to {PlayerId} refused: {(order == null ? "no paid order waits for it" : "its transaction is not pending")}");
            return false;
        }
        MetaActionResult result = grant.Execute(model, commit: true);
        if (result.IsSuccess)
            Deliver(order);
        else
            Options.Log($"#ServerSession - Grant of {order.ProductId} to {PlayerId} failed: {result}; order {order.OrderId} stays undelivered");
        return true;
    }

    // A validated purchase's claim, or a duplicate's clearing, ends its order.
    private bool RunPendingPurchase(PlayerModel model, PlayerAction action)
    {
        string? transactionId = action switch
        {
            PlayerClaimPendingInAppPurchase claim => claim.TransactionId,
            PlayerClearPendingDuplicateInAppPurchase clear => clear.TransactionId,
            _ => null,
        };
        MetaActionResult result = action.Execute(model, commit: true);
        if (!result.IsSuccess)
        {
            Options.Log($"#ServerSession - {action.GetType().Name} of {PlayerId} failed: {result}");
            return true;
        }
        if (_openOrders.Find(o => o.OrderId == transactionId) is { } order)
        {
            _ordersInValidation.Remove(order.OrderId);
            Deliver(order);
        }
        return true;
    }

    // Only the game's own keys are kept, so a client cannot fill the store; past 100 % is done.
    private AchievementProgressAnswer AchievementProgress()
    {
        var answer = new AchievementProgressAnswer { Keys = [], PercentHundredths = [] };
        foreach ((string key, double percent) in _server.Store.LoadAchievements(PlayerId).OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            answer.Keys.Add(key);
            answer.PercentHundredths.Add((int)Math.Round(Math.Clamp(percent, 0, 100) * 100));
        }
        return answer;
    }

    private void SaveAchievement(AchievementProgressReport progress)
    {
        // A count of none (a new player's casino wins at sign-in) is reported as 0 %: nothing to keep.
        if (progress.Key != null && AchievementKeys.IsKnown(progress.Key) && progress.Percent == 0)
            return;
        if (progress.Key == null || !AchievementKeys.IsKnown(progress.Key) || !double.IsFinite(progress.Percent) || progress.Percent < 0)
        {
            Options.Log($"#ServerSession - {PlayerId} reported progress on an unknown achievement or a bad percent");
            return;
        }
        _server.Store.SaveAchievementPercent(PlayerId, progress.Key, Math.Min(progress.Percent, 100));
    }

    // A client's report goes into the log: long enough for a model difference, never a flood.
    private const int MaxLoggedDifference = 8 * 1024;

    private static string Bounded(string? text, int max) => text == null ? "" : text.Length <= max ? text : text[..max] + "…";

    private PromoCodeResponse CheckPromoCode(PromoCodeRequest request)
    {
        PromoCodeResultCode result = _server.PromoCodes.Check(PlayerId, request.Code, Options.Now(), out StoredPromoCode? code);
        Options.Log($"#ServerSession - Promo code from {PlayerId}: {result}");
        // The typed code goes back only when it could be one: an overlong text is not echoed.
        string? echoed = ClientInputLimits.IsWithin(request.Code, ClientInputLimits.MaxIdLength) ? request.Code : null;
        var answer = new PromoCodeResponse { RequestId = request.RequestId, Result = result, PromoCode = code?.Code ?? echoed };
        if (code != null)
        {
            _validatedPromos[code.Code] = new ValidatedPromo(code, code.RewardIds.ToList());
            answer.Rewards = code.RewardIds.ToList();
        }
        return answer;
    }

    // An ordinary player's free reward row runs only as a reward of a code validated in this
    // session and not yet granted, and as the configuration's row, whatever the client sent.
    private bool RunPromoGrant(PlayerModel model, ClaimRewardDebugAction grant)
    {
        string? rewardId = grant.RewardData?.RewardId?.ToString();
        ValidatedPromo? promo = rewardId == null ? null : _validatedPromos.Values.FirstOrDefault(p => p.Remaining.Contains(rewardId));
        RewardData? row = rewardId == null ? null : _server.PromoCodes.FindReward(rewardId);
        if (promo == null || row == null)
        {
            RefusedActionCount++;
            Options.Log($"#ServerSession - Reward {rewardId} for {PlayerId} refused: no validated promo code grants it");
            return false;
        }
        if (!promo.Marked)
        {
            PromoCodeMark mark = _server.PromoCodes.MarkUsed(promo.Code, PlayerId);
            if (mark != PromoCodeMark.Marked)
            {
                _validatedPromos.Remove(promo.Code.Code);
                RefusedActionCount++;
                Options.Log($"#ServerSession - Promo code {promo.Code.Code} for {PlayerId} refused at its grant: {mark}");
                return false;
            }
            promo.Marked = true;
        }
        promo.Remaining.Remove(rewardId!);
        if (promo.Remaining.Count == 0)
            _validatedPromos.Remove(promo.Code.Code);
        Options.Log($"#ServerSession - Promo code {promo.Code.Code} grants {rewardId} to {PlayerId}");
        MetaActionResult result = new ClaimRewardDebugAction(row).Execute(model, commit: true);
        if (!result.IsSuccess)
            Options.Log($"#ServerSession - Promo reward {rewardId} of {PlayerId} failed: {result}");
        return true;
    }

    private sealed class ValidatedPromo(StoredPromoCode code, List<string> remaining)
    {
        public StoredPromoCode Code { get; } = code;

        public List<string> Remaining { get; } = remaining;

        public bool Marked { get; set; }
    }

    // The deck is matchmaking's, not the player's state: a lost write costs an opponent choice, never the session.
    private void RecordDeck(PlayerModel model)
    {
        EntityId player = PlayerId;
        _server.Matchmaking.RecordDeck(model).ContinueWith(
            t => Options.Log($"#ServerSession - The battle deck of {player} was not stored: {t.Exception?.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    private void FastForward(PlayerModel model, int tick)
    {
        if (tick < model.CurrentTick)
            throw new ProtocolException($"#ServerSession - Tick {tick} is before the model's tick {model.CurrentTick}");
        long elapsed = (Options.Now() - model.TimeAtFirstTick).Milliseconds;
        long allowed = elapsed / (1000 / PlayerModel.TicksPerSecond) + Options.MaxTicksAhead;
        if (tick > allowed)
            throw new ProtocolException($"#ServerSession - Tick {tick} is ahead of the server's clock (at most {allowed})");
        while (model.CurrentTick < tick)
            model.Tick();
    }

    private void ProtocolViolation(string reason)
    {
        lock (_gate)
        {
            if (_phase == Phase.Closed)
                return;
            Options.Log($"#ServerSession - Protocol error, closing: {reason}");
            if (_phase == Phase.InSession)
                _peer.Send(new SessionTerminated { Reason = SessionTerminationReason.ProtocolError });
            End();
            _peer.Close();
        }
    }

    // A gift, mail or subscription change the client never reported applying is applied here, so the player finds it in
    // the model the next session starts with. Subscription claims are sent again instead.
    private void ApplyUnreportedGifts(PlayerModel model)
    {
        foreach (PlayerActionBase action in _pendingServerActions.Values)
        {
            if (action is GiftPlayerInAppPurchaseAction or PlayerAddMail or PlayerSetSubscriptionState or PlayerAction or PlayerTransactionFinalizingAction)
                action.Execute(model, commit: true);
        }
        _pendingServerActions.Clear();
        GiveBackCrewPayments(model);
        _crewPayments.Clear();
    }

    private void GiveBackCrewPayments(PlayerModel model)
    {
        foreach (ICrewTransactionPayment payment in _crewPayments)
            payment.CreateRefund().Execute(model, commit: true);
    }

    /// <summary>Takes the oldest payment that covers the crew transaction's price; false when the client paid none. Called under this session's lock.</summary>
    internal bool TakeCrewPayment(PlayerAction price)
    {
        int index = _crewPayments.FindIndex(payment => payment.Covers(price));
        if (index < 0)
            return false;
        _crewPayments.RemoveAt(index);
        return true;
    }

    bool Crews.ICrewSession.SendCrewMessage(MetaMessage message) => SendCrewMessage(message);

    void Crews.ICrewSession.Terminate(SessionTerminationReason reason) => Terminate(reason);

    void Crews.ICrewSession.SetCrewState(PlayerCrewState state)
    {
        if (Model is { } model)
            model.GuildState = state;
    }

    PlayerModel Crews.ICrewSession.CopyForTransaction() => CopyForTransaction();

    bool Crews.ICrewSession.TakeCrewPayment(PlayerAction price) => TakeCrewPayment(price);

    int Crews.ICrewSession.RegisterTransactionAction(PlayerActionBase action) => RegisterTransactionAction(action);

    byte[] Crews.ICrewSession.EncodeTransactionCopy(PlayerModel copy) => EncodeTransactionCopy(copy);

    IReadOnlyCollection<PaymentOrder> Crews.ICrewSession.UnstoredDeliveries() => UnstoredDeliveries();

    /// <summary>Whether a payment the client made covers the price, without taking it. Called under this session's lock.</summary>
    internal bool HasCrewPayment(PlayerAction price) => _crewPayments.Exists(payment => payment.Covers(price));

    /// <summary>
    /// The refunds a transaction's stored copy carries: every payment but the one that the price
    /// would take (null: none taken). Called under this session's lock.
    /// </summary>
    internal List<PlayerTransactionFinalizingAction> RefundsBesides(PlayerAction? price)
    {
        int taken = price != null ? _crewPayments.FindIndex(payment => payment.Covers(price)) : -1;
        var refunds = new List<PlayerTransactionFinalizingAction>();
        for (int i = 0; i < _crewPayments.Count; i++)
        {
            if (i != taken)
                refunds.Add(_crewPayments[i].CreateRefund());
        }
        return refunds;
    }

    /// <summary>Runs <paramref name="action"/> on the model under this session's lock, while the session runs.</summary>
    internal void RunLocked(Action<PlayerModel> action)
    {
        lock (_gate)
        {
            if (_phase == Phase.InSession && Model is { } model)
                action(model);
        }
    }

    /// <summary>The id the next registered outcome gets. Called under this session's lock.</summary>
    internal int NextServerActionId => _nextServerActionId;

    /// <summary>
    /// Ends the session keeping the stored model instead of this copy: what another server stored for
    /// the player may be newer. Called under this session's lock.
    /// </summary>
    internal void TerminateKeepingStored(SessionTerminationReason reason)
    {
        _discardModel = true;
        Terminate(reason);
    }

    /// <summary>A transaction's copy as the store keeps it: with the payments no request took given back. Called under this session's lock.</summary>
    internal byte[] EncodeTransactionCopy(PlayerModel copy)
    {
        GiveBackCrewPayments(copy);
        return PlayerStore.Encode(copy);
    }

    private void End()
    {
        if (_phase == Phase.Closed)
            return;
        _phase = Phase.Closed;
        if (Model != null && !_discardModel)
        {
            ApplyUnreportedGifts(Model);
            byte[] encoded = PlayerStore.Encode(Model);
            if (encoded.Length <= _server.MaxModelBytes)
                _lastSave = SaveWithOrders(Model, encoded);
            else
                Options.Log($"#ServerSession - The model of {PlayerId} would take {encoded.Length} bytes; the stored one stays");
        }
        _server.OnClosed(this);
        _server.Crews.OnSessionEnded(this);
        if (_ownershipClaim != 0 && _server.SessionOwnership is { } ownership)
        {
            // Another server may load the model once the claim is gone: only after the last save is durable.
            EntityId playerId = PlayerId;
            long claim = _ownershipClaim;
            _lastSave.ContinueWith(_ => ownership.Release(playerId, claim), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Sends a crew message to a running session; takes no lock, so the crews may send from under their own.</summary>
    internal bool SendCrewMessage(MetaMessage message)
    {
        if (_phase != Phase.InSession)
            return false;
        _peer.Send(message);
        return true;
    }

    /// <summary>
    /// Registers the player side of a crew transaction as an outcome the client applies and reports
    /// back; until it does, every save of the model stores it applied. Called under this session's lock.
    /// </summary>
    internal int RegisterTransactionAction(PlayerActionBase action)
    {
        int id = _nextServerActionId++;
        _pendingServerActions[id] = action;
        return id;
    }

    /// <summary>A copy of the model as the client holds it once it applied the crew outcomes sent so far. Called under this session's lock.</summary>
    internal PlayerModel CopyForTransaction()
    {
        PlayerModel copy = MetaSerialization.DeserializeObject<IPlayerModelBase>(PlayerStore.Encode(Model!), MetaSerializationFlags.Persisted, Options.GameConfig, Model!.LogicVersion) as PlayerModel
            ?? throw new InvalidOperationException("#ServerSession - The model did not copy");
        copy.SetGameConfig(Options.GameConfig);
        copy.TimeAtFirstTick = Model.TimeAtFirstTick;
        copy.CurrentTick = Model.CurrentTick;
        foreach (PlayerActionBase action in _pendingServerActions.Values)
        {
            if (action is PlayerAction or PlayerTransactionFinalizingAction)
                action.Execute(copy, commit: true);
        }
        return copy;
    }

    // The store always holds the crew outcomes decided for the player, applied or not yet reported.
    private byte[] EncodeForStore(PlayerModel model)
    {
        if (_crewPayments.Count > 0)
            return EncodeTransactionCopy(CopyForTransaction());
        foreach (PlayerActionBase action in _pendingServerActions.Values)
        {
            if (action is PlayerAction or PlayerTransactionFinalizingAction)
                return PlayerStore.Encode(CopyForTransaction());
        }
        return PlayerStore.Encode(model);
    }
}
