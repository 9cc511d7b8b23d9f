/*
 * Drives one client session as a state machine stepped by Update, from opening a transport through
 * hello and login to the running session. Update starts a due retry, pumps the transport, feeds
 * its events through HandleEvent, checks timeouts and dispatches last, so handlers run after the
 * pump and may themselves connect or close. Errors found on the way go through Fail, which either
 * schedules another attempt or settles the final State. Phase decides which messages and timeouts
 * count, while State is what callers see. After construction nothing moves until Connect or
 * Reconnect is called and Update runs regularly.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Transport;
using Qv.Shared.Values;

namespace Qv.Backend.Session;

/// <summary>
/// The client's connection to the game server: connects with its attempts and timeouts, says hello,
/// logs in with the device credentials, then keeps the session (keep-alive, health) and hands every
/// received message to the dispatcher. Everything runs on the main thread in <see cref="Update"/>.
/// </summary>
public sealed class ServerConnection : IDisposable
{
    /// <summary>
    /// The normal path is Idle, Opening, WaitingForHello, WaitingForLogin, InSession. Idle and
    /// WaitingToRetry hold no transport, because the old one is closed before either is entered.
    /// </summary>
    private enum Phase
    {
        Idle,
        WaitingToRetry,
        Opening,
        WaitingForHello,
        WaitingForLogin,
        InSession,
    }

    private readonly Func<IMessageTransport> _transportFactory;
    private readonly ConnectionConfig _config;
    private readonly ClientIdentity _identity;
    private readonly CredentialStore? _credentialStore;
    /// <summary>
    /// Called afresh for each login request, so a retry sends the payload as it is at that moment.
    /// </summary>
    private readonly Func<ILoginRequestGamePayload?> _loginPayload;
    /// <summary>
    /// The clock in milliseconds behind every timestamp here; times are only compared with each
    /// other, so its zero point does not matter.
    /// </summary>
    private readonly Func<long> _nowMs;
    private readonly Action<string> _log;
    private IMessageTransport? _transport;
    private Phase _phase;
    /// <summary>
    /// Attempts remaining after the one under way: with ConnectAttempts at 5 it reads 4 during the
    /// first attempt.
    /// </summary>
    private int _attemptsLeft;
    /// <summary>
    /// Set anew on entering Opening, WaitingForHello and WaitingForLogin, so each step has its own
    /// full timeout rather than a share of one total.
    /// </summary>
    private long _phaseStartedAt;
    private long _retryAt;
    /// <summary>
    /// Starts far in the past, so that a Reconnect made before any attempt has ended is due at
    /// once; the halved value also leaves room for arithmetic without overflow.
    /// </summary>
    private long _lastAttemptEndedAt = long.MinValue / 2;
    private long _lastReceivedAt;
    private long _lastSentAt;
    private int _pingSequence;
    private ConnectionState? _lastFailure;

    public ServerConnection(Func<IMessageTransport> transportFactory, ConnectionConfig config, ClientIdentity identity,
        CredentialStore? credentialStore, Func<ILoginRequestGamePayload?> loginPayload, MessageDispatcher dispatcher,
        Func<long> nowMs, Action<string>? log = null)
    {
        _transportFactory = transportFactory ?? throw new ArgumentNullException(nameof(transportFactory));
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _identity = identity ?? throw new ArgumentNullException(nameof(identity));
        _credentialStore = credentialStore;
        _loginPayload = loginPayload ?? throw new ArgumentNullException(nameof(loginPayload));
        Dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        _nowMs = nowMs ?? throw new ArgumentNullException(nameof(nowMs));
        _log = log ?? (_ => { });
        // Loads synchronously, waiting for credential writes still pending on the same file.
        // Without a store, credentials live only in memory for the life of this object.
        Credentials = credentialStore?.Load();
    }

    public MessageDispatcher Dispatcher { get; }

    public ConnectionConfig Config => _config;

    /// <summary>
    /// Stays Connecting through failed attempts that will be retried; only the failure that ends
    /// the series shows up here.
    /// </summary>
    public ConnectionState State { get; private set; } = ConnectionState.NotConnected;

    /// <summary>The last attempt ended in an error and nothing is under way: the state stays until the next connect.</summary>
    public bool HasFailed => _phase == Phase.Idle && State.IsError;

    /// <summary>
    /// Connected, and the server was heard from within the receive soft timeout, or a pause the app
    /// announced is still within its bound and nothing has arrived since it began.
    /// </summary>
    public bool IsHealthy
    {
        get
        {
            if (_phase != Phase.InSession)
                return false;
            long now = _nowMs();
            // With a 10 s soft timeout, a last message at 50,000 and a 30 s pause announced at
            // 52,000, the connection still counts as healthy at 70,000. If a message then comes at
            // 71,000, it is later than the pause's start, so the allowance is over and silence
            // makes the connection unhealthy from 81,000, although the bound was 82,000.
            return now - _lastReceivedAt < (long)_config.ReceiveSoftTimeout.TotalMilliseconds
                || (now < _pauseAllowedUntil && _lastReceivedAt <= _pauseStartedAt);
        }
    }

    private long _pauseStartedAt;
    /// <summary>
    /// The lowest value means no pause has been announced, since no clock reading is below it.
    /// </summary>
    private long _pauseAllowedUntil = long.MinValue;

    /// <summary>
    /// The app is about to stop its frames for <paramref name="reason"/> (an advert) for at most
    /// <paramref name="upTo"/>: the session is not taken for unhealthy over the silence. The allowance
    /// ends with the first message after it, or at the bound.
    /// </summary>
    public void ExpectPause(string reason, TimeSpan upTo)
    {
        long now = _nowMs();
        _pauseStartedAt = now;
        // The shorter of the two bounds wins: with MaxAnnouncedPause at 10 minutes, an announced
        // 20 minutes allows 10. A new announcement replaces the previous one. Only IsHealthy reads
        // the allowance; the hard timeout in CheckTimeouts is not extended by it.
        _pauseAllowedUntil = now + (long)Math.Min(upTo.TotalMilliseconds, _config.MaxAnnouncedPause.TotalMilliseconds);
        _log($"#ServerConnection - Pause announced ({reason}) for at most {upTo.TotalSeconds:0} s");
    }

    /// <summary>The stored credentials of this device (null until the server made an account).</summary>
    public DeviceCredentials? Credentials { get; private set; }

    /// <summary>Reads the stored credentials again, for the next login: something beside the connection (the offline server's start) replaced them.</summary>
    public void ReloadCredentials() => Credentials = _credentialStore?.Load();

    /// <summary>The version of the configuration the client holds, told to the server at login.</summary>
    public Func<string>? ConfigVersion { get; set; }

    /// <summary>The logic version of the running session.</summary>
    public int SessionLogicVersion { get; private set; }

    /// <summary>Starts connecting now, with the configured number of attempts.</summary>
    public void Connect()
    {
        // Drops whatever connection exists, even a running session, without queueing
        // DisconnectedFromServer; only Fail queues that notice. Unlike Reconnect, this does not
        // wait out the attempt interval.
        CloseTransport(flush: false);
        _attemptsLeft = Math.Max(1, _config.ConnectAttempts);
        StartAttempt();
    }

    /// <summary>
    /// Connects again with one attempt, no sooner than the attempt interval after the last attempt
    /// ended; until then the state stays as it is. Does nothing while an attempt is under way.
    /// </summary>
    public void Reconnect()
    {
        if (_phase is Phase.WaitingToRetry or Phase.Opening or Phase.WaitingForHello or Phase.WaitingForLogin)
            return;
        CloseTransport(flush: false);
        _attemptsLeft = 1;
        // If the last attempt ended at 40,000 and the interval is 2 s, a call at 41,000 sets the
        // retry for 42,000, while a call at 60,000 makes it due on the next Update.
        _retryAt = Math.Max(_nowMs(), _lastAttemptEndedAt + (long)_config.ConnectAttemptInterval.TotalMilliseconds);
        _phase = Phase.WaitingToRetry;
    }

    /// <summary>Ends the connection; with <paramref name="gameError"/> the state becomes a terminal error that carries it.</summary>
    public void Close(bool flush, object? gameError = null)
    {
        CloseTransport(flush);
        _phase = Phase.Idle;
        // Recorded for a deliberate close too, so a Reconnect right after it still keeps the
        // attempt interval.
        _lastAttemptEndedAt = _nowMs();
        State = gameError == null
            ? ConnectionState.NotConnected
            : new ConnectionState(ConnectionStateKind.TerminalError) { GameError = gameError, Detail = gameError.ToString() };
    }

    /// <summary>Sends a message of the running session; false when there is none.</summary>
    public bool SendMessage(MetaMessage message)
    {
        if (_phase != Phase.InSession || _transport == null)
            return false;
        if (!_transport.Send(message))
            return false;
        // Only an accepted send moves the time, and any message sent here puts off the next
        // keep-alive ping, as the server has then heard from the client anyway.
        _lastSentAt = _nowMs();
        return true;
    }

    /// <summary>Pumps the transport, moves the connection along and dispatches what arrived.</summary>
    public void Update()
    {
        long now = _nowMs();
        // Done before the pump, so a transport opened here is already pumped in this same update.
        if (_phase == Phase.WaitingToRetry && now >= _retryAt)
            StartAttempt();

        // With HandshakeWithinUpdate on, one pass can handle the opening and send the hello, the
        // next take its answer and send the login, and a third start the session. The pass limit
        // caps this at four pumps, so a talkative server cannot hold up the frame.
        for (int pass = 0; _transport != null; pass++)
        {
            _transport.Update();
            bool received = false;
            // The transport is checked again for each event because handling one may fail the
            // connection and clear the field; events left in the old transport are then not read.
            while (_transport != null && _transport.TryDequeue(out TransportEvent transportEvent))
            {
                HandleEvent(transportEvent, now);
                received = true;
            }
            // Opened, hello, login: the session starts within the passes, or the rest waits for the next update.
            if (!received || !_config.HandshakeWithinUpdate || pass >= 3 || _phase is not (Phase.WaitingForHello or Phase.WaitingForLogin))
                break;
        }

        // Comes after the pump, so that an answer which arrived during a long frame is counted
        // before the silence is judged.
        CheckTimeouts(now);
        Dispatcher.Dispatch();
    }

    public void Dispose() => CloseTransport(flush: false);

    private void StartAttempt()
    {
        // Callers must have closed the previous transport first, as the field is overwritten below
        // without disposing it.
        _attemptsLeft--;
        State = ConnectionState.Connecting;
        _phase = Phase.Opening;
        _phaseStartedAt = _nowMs();
        _transport = _transportFactory();
        _transport.Open();
    }

    private void HandleEvent(TransportEvent transportEvent, long now)
    {
        switch (transportEvent.Kind)
        {
            case TransportEventKind.Connected:
                if (_phase != Phase.Opening)
                    return;
                _lastReceivedAt = now;
                _phase = Phase.WaitingForHello;
                _phaseStartedAt = now;
                _transport!.Send(new ClientHello
                {
                    ProtocolVersion = _identity.ProtocolVersion,
                    GameMagic = _identity.GameMagic,
                    MinLogicVersion = _identity.MinLogicVersion,
                    MaxLogicVersion = _identity.MaxLogicVersion,
                    CommitId = _identity.CommitId,
                    AppVersion = _identity.AppVersion,
                });
                return;
            case TransportEventKind.Message:
                // Stamped before the message is looked at, so every message counts as a sign of
                // life, including a Pong that is otherwise ignored.
                _lastReceivedAt = now;
                HandleMessage(transportEvent.Message!);
                return;
            case TransportEventKind.Closed:
                HandleClosed(transportEvent);
                return;
        }
    }

    private void HandleMessage(MetaMessage message)
    {
        switch (_phase)
        {
            case Phase.WaitingForHello when message is ServerHello hello:
                HandleHello(hello);
                return;
            case Phase.WaitingForLogin when message is LoginRefused refused:
                Fail(refused.Reason switch
                {
                    LoginRefusal.Maintenance => new ConnectionState(ConnectionStateKind.Maintenance),
                    LoginRefusal.Banned => new ConnectionState(ConnectionStateKind.PlayerBanned),
                    LoginRefusal.LogicVersionNotAccepted => new ConnectionState(ConnectionStateKind.LogicVersionMismatch)
                    {
                        ClientLogicVersions = (_identity.MinLogicVersion, _identity.MaxLogicVersion),
                        ServerLogicVersions = (SessionLogicVersion, SessionLogicVersion),
                    },
                    LoginRefusal.ServerError => new ConnectionState(ConnectionStateKind.TransientError) { Detail = "login refused: server error" },
                    LoginRefusal.TooManySignUps => new ConnectionState(ConnectionStateKind.TransientError) { Detail = "login refused: too many new accounts from this address" },
                    _ => new ConnectionState(ConnectionStateKind.TerminalError) { Detail = "login refused: " + refused.Reason },
                }, retry: false);
                return;
            case Phase.WaitingForLogin when message is SessionStartSuccess start:
                HandleSessionStart(start);
                return;
            case Phase.InSession:
                HandleSessionMessage(message);
                return;
            // Reached when a message does not fit the phase, such as a login answer before the
            // hello, or a Ping before the session has started. It ends the connection with no
            // retry, even if attempts are left.
            default:
                _log($"#ServerConnection - {message.GetType().Name} out of turn while {_phase}");
                Fail(new ConnectionState(ConnectionStateKind.ProtocolError) { Detail = message.GetType().Name + " out of turn" }, retry: false);
                return;
        }
    }

    private void HandleHello(ServerHello hello)
    {
        // The first check that fails names the error, so a wire protocol difference hides any
        // later one. None of these mismatches is retried.
        ConnectionState? mismatch = null;
        if (hello.ProtocolVersion != _identity.ProtocolVersion)
            mismatch = new ConnectionState(ConnectionStateKind.WireProtocolVersionMismatch) { Detail = $"client {_identity.ProtocolVersion}, server {hello.ProtocolVersion}" };
        else if (hello.GameMagic != _identity.GameMagic)
            mismatch = new ConnectionState(ConnectionStateKind.InvalidGameMagic);
        else if (hello.MaxLogicVersion < _identity.MinLogicVersion || hello.MinLogicVersion > _identity.MaxLogicVersion)
            mismatch = new ConnectionState(ConnectionStateKind.LogicVersionMismatch)
            {
                ClientLogicVersions = (_identity.MinLogicVersion, _identity.MaxLogicVersion),
                ServerLogicVersions = (hello.MinLogicVersion, hello.MaxLogicVersion),
            };
        else if (!CommitIdsAgree(_config.CommitIdCheckRule, _identity.CommitId, hello.CommitId))
            mismatch = new ConnectionState(ConnectionStateKind.CommitIdMismatch) { ClientCommitId = _identity.CommitId, ServerCommitId = hello.CommitId ?? "" };
        else if (!hello.ClusterReady)
            mismatch = new ConnectionState(ConnectionStateKind.ClusterNotReady) { ClusterStatus = "Starting" };
        if (mismatch != null)
        {
            Fail(mismatch, retry: false);
            return;
        }

        // The highest version both sides support. Client 3 to 5 and server 5 to 8 overlap and give
        // 5; with server 6 to 8 the check above has already failed, since 6 is greater than 5.
        SessionLogicVersion = Math.Min(_identity.MaxLogicVersion, hello.MaxLogicVersion);
        _phase = Phase.WaitingForLogin;
        _phaseStartedAt = _nowMs();
        // Without credentials the login names no account; a device id and token the server issues
        // in reply are taken up in HandleSessionStart.
        _transport!.Send(new LoginRequest
        {
            DeviceId = Credentials?.DeviceId ?? "",
            AuthToken = Credentials?.AuthToken ?? "",
            LogicVersion = SessionLogicVersion,
            GamePayload = _loginPayload(),
            ConfigVersion = ConfigVersion?.Invoke() ?? "",
        });
    }

    /// <summary>
    /// The rules differ when an id is missing: if neither side knows its commit, OnlyIfDefined
    /// agrees but Strict does not. A rule value outside the enum is treated as Strict.
    /// </summary>
    public static bool CommitIdsAgree(CommitIdCheckRule rule, string? client, string? server) => rule switch
    {
        CommitIdCheckRule.Disabled => true,
        CommitIdCheckRule.OnlyIfDefined => string.IsNullOrEmpty(client) || string.IsNullOrEmpty(server) || client == server,
        _ => !string.IsNullOrEmpty(client) && client == server,
    };

    private void HandleSessionStart(SessionStartSuccess start)
    {
        // Both parts are needed to replace the account; otherwise only a changed player id is
        // stored, keeping the device id and token. Save hands the write to the store's writer
        // thread, so the session starts without waiting for the disk.
        if (!string.IsNullOrEmpty(start.NewDeviceId) && !string.IsNullOrEmpty(start.NewAuthToken))
        {
            Credentials = new DeviceCredentials(start.NewDeviceId, start.NewAuthToken, start.PlayerId);
            _credentialStore?.Save(Credentials);
            _log($"#ServerConnection - New account {start.PlayerId} stored for this device");
        }
        else if (Credentials != null && Credentials.PlayerId != start.PlayerId)
        {
            Credentials = Credentials with { PlayerId = start.PlayerId };
            _credentialStore?.Save(Credentials);
        }
        SessionLogicVersion = start.LogicVersion;
        _phase = Phase.InSession;
        // Starts the keep-alive count here, so the first ping comes a full interval into the
        // session.
        _lastSentAt = _nowMs();
        State = new ConnectionState(ConnectionStateKind.Connected);
        // Queued before any session message, so handlers see the start first.
        Dispatcher.Enqueue(start);
    }

    private void HandleSessionMessage(MetaMessage message)
    {
        switch (message)
        {
            case Pong:
                return;
            case Ping ping:
                _transport!.Send(new Pong { Sequence = ping.Sequence });
                return;
            // The termination message itself is not passed to handlers; they get
            // DisconnectedFromServer from Fail and find the reason in State.
            case SessionTerminated terminated:
                Fail(terminated.Reason switch
                {
                    SessionTerminationReason.Maintenance => new ConnectionState(ConnectionStateKind.Maintenance),
                    SessionTerminationReason.Banned => new ConnectionState(ConnectionStateKind.PlayerBanned),
                    SessionTerminationReason.ProtocolError => new ConnectionState(ConnectionStateKind.ProtocolError),
                    _ => new ConnectionState(ConnectionStateKind.SessionForceTerminated) { TerminationReason = terminated.Reason },
                }, retry: false);
                return;
            default:
                Dispatcher.Enqueue(message);
                return;
        }
    }

    private void HandleClosed(TransportEvent closed)
    {
        // The order matters when several flags are set: a protocol error outranks a missing
        // network, which outranks a TLS failure.
        ConnectionState failure = closed switch
        {
            { IsProtocolError: true } => new ConnectionState(ConnectionStateKind.ProtocolError) { Detail = closed.Error },
            { NoNetwork: true } => new ConnectionState(ConnectionStateKind.NoNetworkConnectivity) { Detail = closed.Error },
            { TlsFailed: true } => new ConnectionState(ConnectionStateKind.TlsError) { Detail = closed.Error },
            // The server hung up on a running session without saying why.
            { ClosedByPeer: true } when _phase == Phase.InSession => new ConnectionState(ConnectionStateKind.Closed) { Detail = closed.Error },
            _ => new ConnectionState(ConnectionStateKind.TransientError) { Detail = closed.Error },
        };
        // A close is retried only while the transport was still opening. Once the hello has gone
        // out a close is final, whereas a timeout waiting for the hello or login may still be
        // retried.
        Fail(failure, retry: _phase is Phase.Opening);
    }

    private void CheckTimeouts(long now)
    {
        switch (_phase)
        {
            case Phase.Opening when now - _phaseStartedAt > (long)_config.ConnectTimeout.TotalMilliseconds:
                Fail(new ConnectionState(ConnectionStateKind.Timeout) { TimeoutSource = TimeoutSource.Connect }, retry: true);
                return;
            case Phase.WaitingForHello when now - _phaseStartedAt > (long)_config.ServerIdentifyTimeout.TotalMilliseconds:
                Fail(new ConnectionState(ConnectionStateKind.Timeout) { TimeoutSource = TimeoutSource.ServerIdentify }, retry: true);
                return;
            case Phase.WaitingForLogin when now - _phaseStartedAt > (long)_config.ServerIdentifyTimeout.TotalMilliseconds:
                Fail(new ConnectionState(ConnectionStateKind.Timeout) { TimeoutSource = TimeoutSource.Login }, retry: true);
                return;
            case Phase.InSession:
                // Zero switches the hard timeout off. It is checked before the ping, so nothing is
                // sent on a connection about to be dropped.
                if (_config.ReceiveHardTimeout > TimeSpan.Zero && now - _lastReceivedAt > (long)_config.ReceiveHardTimeout.TotalMilliseconds)
                {
                    Fail(new ConnectionState(ConnectionStateKind.TransientError) { Detail = "receive timeout" }, retry: false);
                    return;
                }
                // With a 5 s interval and the last send at 10,000, the ping goes out on the first
                // update at or after 15,000. If the transport refuses it, the send time stays put
                // and the next update tries again with a new sequence number.
                if (now - _lastSentAt >= (long)_config.KeepAliveInterval.TotalMilliseconds)
                    SendMessage(new Ping { Sequence = ++_pingSequence });
                return;
        }
    }

    // A failure before the session retries while attempts are left; one during the session ends it.
    private void Fail(ConnectionState failure, bool retry)
    {
        // Must be read before the phase changes below, or the end of a session would go
        // unannounced.
        bool wasInSession = _phase == Phase.InSession;
        CloseTransport(flush: false);
        _lastAttemptEndedAt = _nowMs();
        _lastFailure = failure;
        if (retry && _attemptsLeft > 0)
        {
            _log($"#ServerConnection - Attempt failed ({failure.Kind} {failure.Detail}), {_attemptsLeft} left");
            _phase = Phase.WaitingToRetry;
            _retryAt = _lastAttemptEndedAt + (long)_config.ConnectAttemptInterval.TotalMilliseconds;
            // Returns without touching State, so callers keep seeing Connecting between attempts.
            return;
        }
        _phase = Phase.Idle;
        State = _lastFailure;
        _log($"#ServerConnection - {failure.Kind} {failure.Detail}");
        // The notice queues behind session messages still waiting, so handlers get those first.
        // Failed connection attempts queue nothing and show only in State.
        if (wasInSession)
            Dispatcher.Enqueue(new DisconnectedFromServer());
    }

    private void CloseTransport(bool flush)
    {
        IMessageTransport? transport = _transport;
        // Cleared before closing, so a call that comes back here during Close finds nothing to
        // close twice, and the loops in Update stop.
        _transport = null;
        if (transport == null)
            return;
        transport.Close(flush);
        transport.Dispose();
    }

    /// <summary>The player of the running session, or none.</summary>
    public EntityId PlayerId => Credentials?.PlayerId ?? EntityId.None;
}
