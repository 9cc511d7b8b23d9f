using System.Collections;
using System.Globalization;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Storage;
using Qv.Engine.Time;

namespace Qv.Client.Services;

/// <summary>
/// Signs the player in with the publisher's login, follows the states it reports, remembers which
/// publisher id signed in last and rebuilds the session when another one signs in. Reports arrive on
/// other threads and reach game state only through <see cref="RunOnGameThread"/>.
/// </summary>
public sealed class SocialPlatformManager : SingletonBase<SocialPlatformManager>
{
    public enum SocialAuthenticationStatus
    {
        NotAuthenticated = 0,
        Authenticated = 1,
        WaitingForAuthentication = 2,
        AccountChanged = 3,
    }

    public const string PreviousSocialIdKey = "QV.previoussocialid";
    const float LoginTimeOut = 3.0f;

    sealed class Queue
    {
        public List<Action> Actions = [];
        public volatile bool Queued;
    }

    // The list object is also the queue's lock.
    static readonly StateSlot<Queue> sQueuedActions = new(() => new Queue());
    static readonly StateSlot<SocialAuthenticationStatus> s_socialAuthStatus = new();

    List<Action> _localQueue = [];
    bool _socialPlatformLoginResultReceived;
    bool _socialPlatformLoginRunning;
    bool _loggedOutRetried;
    JadeportLoginListener? _jadeportLoginListener;

    /// <summary>The publisher's login; the game sets the desktop's account login, tests their own.</summary>
    public IJadeportLogin? Login { get; set; }

    /// <summary>Asks the session for a full reconnect; the online manager's by default.</summary>
    public Action? RequestReconnect { get; set; }

    public JadeportLoginInfo? LoginInfo => Login?.GetLoginInfo();

    public bool HasJadeportAuthenticated => LoginInfo is { LoginState: JadeportLoginState.LOGGED_IN };

    public bool IsLoginRunning => _socialPlatformLoginRunning;

    public static SocialAuthenticationStatus SocialAuthStatus
    {
        get => s_socialAuthStatus.Value;
        private set => s_socialAuthStatus.Value = value;
    }

    /// <summary>Queues <paramref name="action"/> for the main thread's next frame step.</summary>
    public static void RunOnGameThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue queue = sQueuedActions.Value;
        lock (queue)
        {
            queue.Actions.Add(action);
            queue.Queued = true;
        }
    }

    protected override void Update() => RunQueuedActions();

    /// <summary>Runs what other threads queued, in their order.</summary>
    public void RunQueuedActions()
    {
        Queue queue = sQueuedActions.Value;
        if (!queue.Queued)
            return;
        lock (queue)
        {
            (_localQueue, queue.Actions) = (queue.Actions, _localQueue);
            queue.Queued = false;
        }
        foreach (Action action in _localQueue)
            action();
        _localQueue.Clear();
    }

    /// <summary>
    /// Signs in; the task completes when the publisher reported a state (or after 3 s of game time), and
    /// <paramref name="callback"/> then hears whether the player is signed in.
    /// </summary>
    public Task DoSocialPlatformLogin(Action<bool>? callback = null, Action<string>? progress = null)
    {
        if (_socialPlatformLoginRunning)
        {
            Log.Info("#SocialPlatformManager login routine already running");
            return Task.CompletedTask;
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        StartRoutine(LoginRoutine(callback, progress, done));
        return done.Task;
    }

    IEnumerator LoginRoutine(Action<bool>? callback, Action<string>? progress, TaskCompletionSource done)
    {
        progress?.Invoke("#SocialPlatformManager DoSocialPlatformLogin");
        _socialPlatformLoginRunning = true;
        _socialPlatformLoginResultReceived = false;
        _loggedOutRetried = false;
        if (Login is { } login)
        {
            _jadeportLoginListener = new JadeportLoginListener();
            _jadeportLoginListener.LoginStateChanged -= OnReported;
            _jadeportLoginListener.LoginStateChanged += OnReported;
            login.RegisterLoginStateListener(_jadeportLoginListener);
            if (login.GetLoginInfo().LoginState == JadeportLoginState.LOGGED_OUT)
                login.DoLogin();
            // Looked at every frame: the start-up waits on this result, and the sign-in usually answers within a few frames.
            double giveUpAt = Clock.TimeAsDouble + LoginTimeOut;
            yield return Wait.Until(() => _socialPlatformLoginResultReceived || Clock.TimeAsDouble >= giveUpAt);
            if (!_socialPlatformLoginResultReceived)
                progress?.Invoke("#SocialPlatformManager: Social login timed out");
        }
        else
        {
            Log.Error("#SocialPlatformManager - No publisher login in this build");
        }
        _socialPlatformLoginRunning = false;
        done.TrySetResult();
        callback?.Invoke(HasJadeportAuthenticated);
    }

    void OnReported(JadeportLoginState state) => RunOnGameThread(() => JadeportLoginStateChanged(state));

    /// <summary>Handles a reported login state on the main thread.</summary>
    public void JadeportLoginStateChanged(JadeportLoginState state)
    {
        switch (state)
        {
            case JadeportLoginState.LOGGED_OUT:
                // A declined login reports logged out again: one retry per routine, not a loop.
                if (_socialPlatformLoginRunning && !_loggedOutRetried && Login != null)
                {
                    _loggedOutRetried = true;
                    Login.DoLogin();
                    return;
                }
                _socialPlatformLoginResultReceived = true;
                return;
            case JadeportLoginState.LOGGED_IN_AS_GUEST:
                _socialPlatformLoginResultReceived = true;
                return;
            case JadeportLoginState.LOGGED_IN:
                _socialPlatformLoginResultReceived = true;
                SignedIn();
                return;
        }
    }

    void SignedIn()
    {
        string id = LoginInfo?.PlayerID ?? "";
        SettingsStore? settings = World.GetSystem<SettingsStore>();
        string previous = settings?.GetString(PreviousSocialIdKey, "") ?? "";
        if (id != previous)
        {
            Log.Info("#SocialPlatformManager #Auth socialID changed");
            if (settings != null)
            {
                settings.SetString(PreviousSocialIdKey, id);
                settings.Save();
            }
            // This device's account file was lost and made again: the same player goes on, nothing to reload.
            if (Login is PublisherAccountLogin { Recovery: not PublisherAccountRecovery.None } replaced
                && (previous.Length > 0 || replaced.Recovery == PublisherAccountRecovery.ReplacedDamaged))
            {
                Log.Warning("#SocialPlatformManager #Auth the publisher account was made again; it links to the player in session");
                replaced.MarkReplacedAccount();
                return;
            }
            if (previous.Length > 0)
            {
                Log.Info("#SocialPlatformManager #Auth previous social id was not null, reloading scene");
                _socialPlatformLoginRunning = false;
                (RequestReconnect ?? (() => OnlineManager.Require().Reconnect())).Invoke();
                return;
            }
        }
        Log.Info("#SocialPlatformManager #Auth successful username " + id);
    }

    /// <summary>"Another account": the desktop account is replaced and the player signs in with the new one.</summary>
    public void UseAnotherAccount()
    {
        if (Login is not PublisherAccountLogin accounts)
            return;
        accounts.SwitchToNewAccount();
        DoSocialPlatformLogin();
    }

    static readonly StateSlot<bool> s_registrationSent = new();

    /// <summary>
    /// The social login against the server: sends the login's verification as a claim; the answer
    /// arrives in <see cref="OnSocialAuthenticateResult"/>. Without a verification there is nothing to claim.
    /// </summary>
    public static void DoSocialLogin()
    {
        SocialAuthStatus = SocialAuthenticationStatus.WaitingForAuthentication;
        s_registrationSent.Value = false;
        JadeportLoginInfo? info = Instance?.LoginInfo;
        if (info?.Verification is not { } verification)
        {
            Log.Error("Jadeport LoginInfo was null");
            SocialAuthStatus = SocialAuthenticationStatus.NotAuthenticated;
            return;
        }
        SendClaim(new SocialAuthenticateRequest { SocialId = info.PlayerID, KeyId = verification.KID, Payload = verification.Payload, Signature = verification.Signature });
    }

    static void SendClaim(SocialAuthenticateRequest claim)
    {
        if (UserStateManager.Instance?.SendMessage(claim) != true)
        {
            Log.Warning("#SocialPlatformManager - No session to send the social claim to");
            SocialAuthStatus = SocialAuthenticationStatus.NotAuthenticated;
        }
    }

    /// <summary>The server's answer to a claim, on the main thread.</summary>
    public static void OnSocialAuthenticateResult(SocialAuthenticateResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (SocialAuthStatus != SocialAuthenticationStatus.WaitingForAuthentication)
            return;
        const string platform = "Jadeport";
        // The first claim of an account registers its key: the one time its secret goes to the server.
        if (result.Result == SocialAuthenticateResultCode.Unregistered && !s_registrationSent.Value
            && Instance?.Login is PublisherAccountLogin { Account: { } account })
        {
            s_registrationSent.Value = true;
            JadeportVerification fresh = account.Sign(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            SendClaim(new SocialAuthenticateRequest
            {
                SocialId = account.Id, KeyId = fresh.KID, Payload = fresh.Payload, Signature = fresh.Signature, RegistrationSecret = account.SecretForRegistration,
            });
            return;
        }
        if (result.Result != SocialAuthenticateResultCode.Success)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Social authenticate failure for {0}, Error={1}, Message={2}", platform, result.Result, result.DebugMessage));
            SocialAuthStatus = SocialAuthenticationStatus.NotAuthenticated;
            return;
        }
        if (result.ConflictingPlayerId != 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Social authenticate conflict for {0}: existingPlayer={1}", platform, result.ConflictingPlayerId));
            // The account already belongs to another player: the player chooses which one this device goes on with.
            if (result.ConflictingPlayer is { } other && UserStateManager.Instance?.PlayerModel is { } current && PlayerDataManager.Instance is { } data)
            {
                string keptKey = KeptConflictKey(result.ConflictingPlayerId);
                if (Instance?.World.GetSystem<SettingsStore>()?.GetString(ConflictKeptKey, "") == keptKey)
                {
                    // Asked before, and this device's player was kept: the same choice holds.
                    Log.Info("Resolve social platform profile conflict with useOther=False");
                    SocialAuthStatus = SocialAuthenticationStatus.Authenticated;
                    return;
                }
                ConflictingPlayerInfo player1 = ConflictingPlayerInfo.FromPlayer(current);
                ConflictingPlayerInfo player2 = ConflictingPlayerInfo.FromSummary(other);
                data.ShowSaveFileConflictDialog(player1, player2, PlayerDataManager.CalculateConflictingSaveBoltValue(player1),
                    PlayerDataManager.CalculateConflictingSaveBoltValue(player2), (choice, _) => ResolveConflict(choice, keptKey));
                return;
            }
            Log.Info("Resolve social platform profile conflict with useOther=False");
        }
        else
        {
            Log.Info("Social authenticate success for " + platform);
        }
        SocialAuthStatus = SocialAuthenticationStatus.Authenticated;
    }

    /// <summary>Where the device remembers that it kept its own player against the account's other player.</summary>
    public const string ConflictKeptKey = "QV.saveconflictkept";

    static string KeptConflictKey(ulong otherPlayer) =>
        (Instance?.LoginInfo?.PlayerID ?? "") + ":" + otherPlayer.ToString(CultureInfo.InvariantCulture);

    static void ResolveConflict(SaveFileConflictStatus choice, string keptKey)
    {
        bool useOther = choice == SaveFileConflictStatus.Player2;
        Log.Info("Resolve social platform profile conflict with useOther=" + useOther);
        if (UserStateManager.Instance?.SendMessage(new SocialConflictResolveRequest { UseOther = useOther }) != true)
        {
            Log.Warning("#SocialPlatformManager - No session to resolve the conflict in; this device keeps its player");
            SocialAuthStatus = SocialAuthenticationStatus.Authenticated;
            return;
        }
        if (useOther)
            return; // The switch waits for the other player's credentials.
        if (Instance?.World.GetSystem<SettingsStore>() is { } settings)
        {
            settings.SetString(ConflictKeptKey, keptKey);
            settings.Save();
        }
        // The other player stays on the server as it is; this device goes on with its own.
        SocialAuthStatus = SocialAuthenticationStatus.Authenticated;
    }

    /// <summary>The server's answer to a resolve: the other player's credentials when the device goes on as that player.</summary>
    public static void OnSocialConflictResolveResult(SocialConflictResolveResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!result.Switched)
        {
            if (result.DebugMessage != null)
                Log.Warning("#SocialPlatformManager - The server did not switch players: " + result.DebugMessage);
            if (SocialAuthStatus == SocialAuthenticationStatus.WaitingForAuthentication)
                SocialAuthStatus = SocialAuthenticationStatus.Authenticated;
            return;
        }
        if (string.IsNullOrEmpty(result.DeviceId) || string.IsNullOrEmpty(result.DeviceToken) || result.PlayerId == 0)
        {
            Log.Error("#SocialPlatformManager - The switch to the other player came without its credentials");
            SocialAuthStatus = SocialAuthenticationStatus.Authenticated;
            return;
        }
        var credentials = new Qv.Backend.Session.DeviceCredentials(result.DeviceId, result.DeviceToken, Qv.Shared.Values.EntityId.FromRaw(result.PlayerId));
        if (!OnlineManager.Require().UseOtherPlayerCredentials(credentials))
        {
            SocialAuthStatus = SocialAuthenticationStatus.Authenticated;
            return;
        }
        SocialAuthStatus = SocialAuthenticationStatus.AccountChanged;
        (Instance?.RequestReconnect ?? (() => OnlineManager.Require().Reconnect())).Invoke();
    }

    /// <summary>The listener the publisher reports to; its handlers are added and removed atomically.</summary>
    public sealed class JadeportLoginListener : IJadeportLoginStateListener
    {
        public event Action<JadeportLoginState>? LoginStateChanged;

        public void OnLoginStateChanged(JadeportLoginState state) => LoginStateChanged?.Invoke(state);
    }
}
