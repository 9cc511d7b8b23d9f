/*
 * Runs the identity service's token, initialization, identity check, play and purchase steps,
 * turning its callback reports into tasks that callers can await. A request has two outcomes: the
 * error code returned at once, which becomes a ChinaRidException unless it is Success, and a later
 * JadeportRidEvent, which is mapped to a result enum. Initialize goes first, because it fetches
 * the token and passes it to the service; RidCheckRequired from it leads to PendUntilRidCompleted,
 * and EnterGame then asks for permission to play. Notices take their texts from the service by
 * index and are shown through RidPrompts.Current, which must be set by then. The service, the two
 * open task sources and the session hooks are shared through one State object.
 */
using System.Text.Json;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Client.App;
using Qv.Engine;

namespace Qv.Client.Services;

/// <summary>
/// The one-market compliance flows over the publisher's identity and play-time service: the token
/// from our server, the identity check with its login popup, permission to play and to buy, and the
/// service's notices. Nothing runs until <see cref="Initialize"/>; the shop and purchase hooks look at
/// <see cref="IsRidEnabled"/> first. The service's reports are handed to the thread that asked.
/// </summary>
public static class ChinaRIDManager
{
    public enum InitializeResult
    {
        Pending = 0,
        UserRightsDetermined = 0,
        RidCheckRequired = 1,
        GeneralError = 2,
    }

    /// <summary>
    /// Pending is only the starting value of the loop in PendUntilRidCompleted; AttemptRidCheck
    /// completes with one of the other two or throws.
    /// </summary>
    public enum RidCheckResult
    {
        Pending = 0,
        UserRightsDetermined = 1,
        GeneralError = 2,
    }

    public enum PermissionResult
    {
        GameStartAllowed = 0,
        GuestTimeDepleted = 1,
        DailyTimeDepleted = 2,
        InvalidTimeOfDay = 3,
        GeneralError = 4,
    }

    public enum InAppPurchaseResult
    {
        IapAllowed = 0,
        Failed = 1,
    }

    /// <summary>The service refused a request at once; no report follows.</summary>
    public sealed class ChinaRidException(JadeportRidError errorCode) : Exception($"The identity service refused the request: {errorCode}")
    {
        /// <summary>
        /// Besides the codes the service returns, this carries SdkNotInitilized when no service is
        /// set and UnknownError when the server's token is empty.
        /// </summary>
        public JadeportRidError ErrorCode { get; } = errorCode;
    }

    public sealed class InitializationParams
    {
        public string jwt = "";

        /// <summary>
        /// Builds {"jwt":"..."} from a dictionary because JsonSerializer skips public fields by
        /// default: serializing this object directly would give {}.
        /// </summary>
        public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, string> { ["jwt"] = jwt });
    }

    /// <summary>The texts of one notice.</summary>
    public readonly record struct MessageDetails(string Title, string Body, string Button);

    public const string COMPANY_ID = "tallowind";
    public const string JADEPORT_PROD_SERVER_URL = "https://rid.tallowind.cn/api/v1/usr";
    public const string JADEPORT_DEV_SERVER_URL = "https://rid-dev.tallowind.cn/api/v1/usr";

    // Notice indexes of the service's catalogue.
    const int RidErrorNotice = 1;
    const int IdentificationCompletedNotice = 3;
    const int DailyTimeNotice = 4;
    const int TimeOfDayNotice = 5;
    const int StoreEnterNotice = 6;
    const int SinglePurchaseNotice = 7;
    const int MonthlyPurchaseNotice = 8;

    sealed class State
    {
        public bool IsRidEnabled;
        public IJadeportIdentity? Sdk;
        /// <summary>
        /// Starts as an open source, so a token result that comes before any request has something
        /// to complete; RequestAuthToken replaces it each time.
        /// </summary>
        public TaskCompletionSource<JadeportRidAuthResult> AuthToken = NewSource<JadeportRidAuthResult>();
        /// <summary>
        /// Null until the first RequestEnterGame, which is why GamePermissionCallback completes it
        /// with a null check.
        /// </summary>
        public TaskCompletionSource<PermissionResult>? GameStart;
        /// <summary>
        /// The manager is looked up on each call, so a session created later is found; without one
        /// the comparison with true turns null into false.
        /// </summary>
        public Func<MetaMessage, bool> SendMessage = static message => UserStateManager.Instance?.SendMessage(message) == true;
        public Func<MessageDispatcher?> Dispatcher = static () => UserStateManager.Instance?.Dispatcher;
    }

    static readonly StateSlot<State> s_state = new(() => new State());

    /// <summary>
    /// For calls whose outcome is judged by the returned error code alone.
    /// </summary>
    static readonly Action<JadeportRidEvent> s_ignoreReport = _ => { };

    public static bool IsRidEnabled => s_state.Value.IsRidEnabled;

    /// <summary>The publisher's identity service; the game sets the desktop's, tests their own.</summary>
    public static IJadeportIdentity? Sdk
    {
        get => s_state.Value.Sdk;
        set => s_state.Value.Sdk = value;
    }

    /// <summary>Sends our server's token request; the session's by default.</summary>
    public static Func<MetaMessage, bool> SendMessage
    {
        get => s_state.Value.SendMessage;
        set => s_state.Value.SendMessage = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Where the token handler is registered; the session's by default.</summary>
    public static Func<MessageDispatcher?> Dispatcher
    {
        get => s_state.Value.Dispatcher;
        set => s_state.Value.Dispatcher = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Reports a missing service as a ChinaRidException, so EnterGame turns it into GeneralError
    /// like any other refusal.
    /// </summary>
    static IJadeportIdentity RequireSdk() => Sdk ?? throw new ChinaRidException(JadeportRidError.SdkNotInitilized);

    /// <summary>
    /// Completes with the mapped report of the service. Throws ChinaRidException when the token is
    /// empty, no service is set or the service refuses the call.
    /// </summary>
    public static async Task<InitializeResult> Initialize()
    {
        State state = s_state.Value;
        // Set before the first step that can fail, so the flag stays true when a later step
        // throws, and EnterStore then goes through the store notice.
        state.IsRidEnabled = true;
        if (Dispatcher() is { } dispatcher)
        {
            // Removing first keeps a repeated Initialize from registering the handler twice.
            // Registration must come before RequestAuthToken, or the reply could find no handler.
            dispatcher.RemoveHandler<JadeportRidAuthResult>(OnJadeportRIDAuthResult);
            dispatcher.AddHandler<JadeportRidAuthResult>(OnJadeportRIDAuthResult);
        }
        var done = NewSource<InitializeResult>();
        JadeportRidAuthResult token = await RequestAuthToken();
        if (string.IsNullOrEmpty(token.JWTToken))
            throw new ChinaRidException(JadeportRidError.UnknownError);
        string parameters = new InitializationParams { jwt = token.JWTToken }.ToJson();
        // The return value says only whether the request was accepted; the outcome comes through
        // the callback, which completes done.
        JadeportRidError error = RequireSdk().DoInitialize(COMPANY_ID, JADEPORT_PROD_SERVER_URL, parameters,
            OnCallerThread<JadeportRidEvent>(async code =>
            {
                // The lambda is async void, so no caller could catch what escapes it. Passing the
                // exception to done makes it surface at the await below.
                try
                {
                    done.TrySetResult(await JadeportEventToInitializeResult(code));
                }
                catch (Exception e)
                {
                    done.TrySetException(e);
                }
            }));
        // After a refusal no report comes, so awaiting done here would wait forever.
        if (error != JadeportRidError.Success)
            throw new ChinaRidException(error);
        return await done.Task;
    }

    /// <summary>
    /// The new source is stored before sending, so a reply that arrives during SendMessage already
    /// completes the right task. When sending fails the task is still returned and stays open until
    /// a token result arrives.
    /// </summary>
    public static Task<JadeportRidAuthResult> RequestAuthToken()
    {
        State state = s_state.Value;
        state.AuthToken = NewSource<JadeportRidAuthResult>();
        if (!SendMessage(new JadeportRidAuthRequest()))
            Log.Warning("#ChinaRIDManager - No session: the token request waits for nothing");
        return state.AuthToken.Task;
    }

    /// <summary>
    /// Completes the newest request's task; a second result for the same request is ignored by
    /// TrySetResult.
    /// </summary>
    public static void OnJadeportRIDAuthResult(JadeportRidAuthResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Log.Info("#ChinaRIDManager - Identity token result arrived");
        s_state.Value.AuthToken.TrySetResult(result);
    }

    /// <summary>
    /// The two time limits show their notice, which also quits the application, and only then
    /// return GeneralError. DailyGameTimeDepleted, for example, shows notice 4, calls Quit and then
    /// yields GeneralError.
    /// </summary>
    public static async Task<InitializeResult> JadeportEventToInitializeResult(JadeportRidEvent code)
    {
        switch (code)
        {
            case JadeportRidEvent.UserRightsDetermined:
                return InitializeResult.UserRightsDetermined;
            case JadeportRidEvent.RidCheckRequired:
                return InitializeResult.RidCheckRequired;
            case JadeportRidEvent.DailyGameTimeDepleted:
                await PresentDailyGameTimeDepletionPrompt();
                return InitializeResult.GeneralError;
            case JadeportRidEvent.PlayingNotAllowedDueToTimeOfDayConstraints:
                await PresentTimeOfDayConstraintPrompt();
                return InitializeResult.GeneralError;
            default:
                return InitializeResult.GeneralError;
        }
    }

    /// <summary>
    /// Makes one attempt. A refusal at once throws, while a failure reported later comes back as
    /// GeneralError; PendUntilRidCompleted treats the two differently.
    /// </summary>
    public static async Task<RidCheckResult> AttemptRidCheck(string realName, string rid)
    {
        var done = NewSource<RidCheckResult>();
        JadeportRidError error = RequireSdk().DoAttemptRidCheck(realName, rid, OnCallerThread<JadeportRidEvent>(async code =>
        {
            try
            {
                await OnRidCheckEvent(code, done);
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        }));
        if (error != JadeportRidError.Success)
            throw new ChinaRidException(error);
        return await done.Task;
    }

    /// <summary>
    /// Takes the source instead of returning a result because the two time-limit cases must leave
    /// it open.
    /// </summary>
    static async Task OnRidCheckEvent(JadeportRidEvent code, TaskCompletionSource<RidCheckResult> done)
    {
        switch (code)
        {
            case JadeportRidEvent.UserRightsDetermined:
                done.TrySetResult(RidCheckResult.UserRightsDetermined);
                break;
            // The app quits after these notices, so the check never completes.
            case JadeportRidEvent.DailyGameTimeDepleted:
                await PresentDailyGameTimeDepletionPrompt();
                break;
            case JadeportRidEvent.PlayingNotAllowedDueToTimeOfDayConstraints:
                await PresentTimeOfDayConstraintPrompt();
                break;
            default:
                done.TrySetResult(RidCheckResult.GeneralError);
                break;
        }
    }

    /// <summary>What the player typed; the service checks the format, the client only that both are there.</summary>
    public readonly record struct LoginDetails(string Name, string Rid)
    {
        /// <summary>
        /// A default LoginDetails holds null strings and is invalid as well.
        /// </summary>
        public bool IsValid() => !string.IsNullOrEmpty(Name) && !string.IsNullOrEmpty(Rid);
    }

    // The identity check cannot go on without a screen to ask on.
    static IRidPrompts Prompts() => RidPrompts.Current
        ?? throw new InvalidOperationException("#ChinaRIDManager - No screen to show the identity dialog: the game registers it when it is assembled");

    /// <summary>
    /// Asks until the service gives an answer. Missing input or a refused request leads to another
    /// round, while a reported GeneralError ends the loop and is returned.
    /// </summary>
    public static async Task<RidCheckResult> PendUntilRidCompleted()
    {
        RidCheckResult result = RidCheckResult.Pending;
        // Kept outside the loop so that each new round hands RequestLogin what the player entered
        // in the last one.
        var details = new LoginDetails("", "");
        while (result == RidCheckResult.Pending)
        {
            details = await Prompts().RequestLogin(details);
            if (!details.IsValid())
                continue;
            try
            {
                result = await AttemptRidCheck(details.Name, details.Rid);
            }
            catch (ChinaRidException)
            {
                // The exception came before result was assigned, so it is still Pending and the
                // loop asks again once the notice is closed.
                await PresentRidError();
                continue;
            }
            if (result == RidCheckResult.GeneralError)
                return RidCheckResult.GeneralError;
        }
        // Only the value 1 counts as adult; any other answer shows the notice before the result is
        // returned.
        if (RequireSdk().IsAdult() != 1)
            await PresentIdentificationCompletedPrompt();
        return result;
    }

    /// <summary>
    /// The source is kept in the state because GamePermissionCallback is a static method that finds
    /// it there. The local task keeps this call waiting on its own source even if the state's is
    /// replaced.
    /// </summary>
    public static async Task<PermissionResult> RequestEnterGame()
    {
        State state = s_state.Value;
        state.GameStart = NewSource<PermissionResult>();
        Task<PermissionResult> pending = state.GameStart.Task;
        JadeportRidError error = RequireSdk().DoStart(OnCallerThread<JadeportRidEvent>(GamePermissionCallback));
        if (error != JadeportRidError.Success)
            throw new ChinaRidException(error);
        return await pending;
    }

    /// <summary>
    /// Async void so that it fits the service's Action callback. The result is set after any notice
    /// has been closed, so the code awaiting RequestEnterGame does not go on while the notice is
    /// showing.
    /// </summary>
    public static async void GamePermissionCallback(JadeportRidEvent code)
    {
        PermissionResult value;
        switch (code)
        {
            case JadeportRidEvent.GameStartAllowed:
                value = PermissionResult.GameStartAllowed;
                break;
            case JadeportRidEvent.GuestModeGameTimeDepleted:
                value = PermissionResult.GuestTimeDepleted;
                break;
            case JadeportRidEvent.DailyGameTimeDepleted:
                await PresentDailyGameTimeDepletionPrompt();
                value = PermissionResult.DailyTimeDepleted;
                break;
            case JadeportRidEvent.PlayingNotAllowedDueToTimeOfDayConstraints:
                await PresentTimeOfDayConstraintPrompt();
                value = PermissionResult.InvalidTimeOfDay;
                break;
            default:
                value = PermissionResult.GeneralError;
                break;
        }
        s_state.Value.GameStart?.TrySetResult(value);
    }

    /// <summary>
    /// Reduces the answer to allowed or not: GuestTimeDepleted, for example, becomes GeneralError.
    /// Exceptions other than ChinaRidException pass through to the caller.
    /// </summary>
    public static async Task<PermissionResult> EnterGame()
    {
        try
        {
            return await RequestEnterGame() == PermissionResult.GameStartAllowed ? PermissionResult.GameStartAllowed : PermissionResult.GeneralError;
        }
        catch (ChinaRidException)
        {
            return PermissionResult.GeneralError;
        }
    }

    /// <summary>
    /// The callback runs when the service reports, on the caller's synchronization context if it
    /// had one. If this method throws because of a refusal, the callback is not called.
    /// </summary>
    public static void RequestInAppPurchase(float price, Action<InAppPurchaseResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        JadeportRidError error = RequireSdk().DoRequestInappPurchase(price,
            OnCallerThread<JadeportRidEvent>(code => callback(JadeportEventToInAppPurchaseResult(code))));
        if (error != JadeportRidError.Success)
            throw new ChinaRidException(error);
    }

    /// <summary>
    /// Returns at once and does not wait for the notice it starts, so the purchase callback may run
    /// while the notice is still being fetched or shown. An unmet age criterion shares the
    /// single-purchase notice.
    /// </summary>
    public static InAppPurchaseResult JadeportEventToInAppPurchaseResult(JadeportRidEvent code)
    {
        switch (code)
        {
            case JadeportRidEvent.IapAllowed:
                return InAppPurchaseResult.IapAllowed;
            case JadeportRidEvent.IapNotAllowedSinglePurchaseLimitExceeded:
            case JadeportRidEvent.IapNotAllowedAgeCriteriaNotMet:
                Forget(PresentSinglePurchaseLimitExceededPrompt());
                return InAppPurchaseResult.Failed;
            case JadeportRidEvent.IapNotAllowedMonthlyPurchaseLimitExceeded:
                Forget(PresentMonthlyPurchaseLimitExceededPrompt());
                return InAppPurchaseResult.Failed;
            default:
                return InAppPurchaseResult.Failed;
        }
    }

    /// <summary>
    /// Only the immediate error code is checked, then logged and thrown; the service's later report
    /// is dropped.
    /// </summary>
    public static void AnnounceCompletedInAppPurchase(float price)
    {
        JadeportRidError error = RequireSdk().DoAnnounceCompletedInappPurchase(price, s_ignoreReport);
        if (error == JadeportRidError.Success)
            return;
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AnnounceCompletedInAppPurchase: {0}", error));
        throw new ChinaRidException(error);
    }

    /// <summary>
    /// Packs the three texts into one MessageDetails because OnCallerThread wraps handlers of a
    /// single argument.
    /// </summary>
    public static Task<MessageDetails> RequestMessageDetails(int index)
    {
        var done = NewSource<MessageDetails>();
        // Must be wrapped before the request: inside the callback, OnCallerThread would capture
        // the context of the service's thread instead of the caller's.
        Action<MessageDetails> complete = OnCallerThread<MessageDetails>(details => done.TrySetResult(details));
        RequireSdk().DoRequestPromptCallback(index, (title, body, button) => complete(new MessageDetails(title, body, button)));
        return done.Task;
    }

    public static Task PresentRidError() => Present(nameof(PresentRidError), RidErrorNotice);

    public static Task PresentIdentificationCompletedPrompt() => Present(nameof(PresentIdentificationCompletedPrompt), IdentificationCompletedNotice);

    public static Task PresentDailyGameTimeDepletionPrompt() => Present(nameof(PresentDailyGameTimeDepletionPrompt), DailyTimeNotice, quitAfter: true);

    public static Task PresentTimeOfDayConstraintPrompt() => Present(nameof(PresentTimeOfDayConstraintPrompt), TimeOfDayNotice, quitAfter: true);

    /// <summary>
    /// An adult gets a completed task, so EnterStoreAfterNotice opens the shop without a pause.
    /// </summary>
    public static Task PresentStoreEnterPrompt() =>
        RequireSdk().IsAdult() == 1 ? Task.CompletedTask : Present(nameof(PresentStoreEnterPrompt), StoreEnterNotice);

    /// <summary>
    /// The shop entry points open the shop through here: at once while the service is off, else only
    /// after a minor has confirmed the store notice. A notice that fails leaves the shop closed.
    /// </summary>
    public static void EnterStore(Action openShop)
    {
        ArgumentNullException.ThrowIfNull(openShop);
        if (!IsRidEnabled)
        {
            openShop();
            return;
        }
        EnterStoreAfterNotice(openShop);
    }

    /// <summary>
    /// Async void, so a failed notice has to be caught here. The shop is opened outside the try
    /// block so that its own exceptions are not logged as a failed notice.
    /// </summary>
    static async void EnterStoreAfterNotice(Action openShop)
    {
        try
        {
            await PresentStoreEnterPrompt();
        }
        catch (Exception e)
        {
            Log.Error($"#ChinaRIDManager - The store notice failed, the shop stays closed: {e.Message}");
            return;
        }
        openShop();
    }

    public static Task PresentSinglePurchaseLimitExceededPrompt() => Present(nameof(PresentSinglePurchaseLimitExceededPrompt), SinglePurchaseNotice);

    public static Task PresentMonthlyPurchaseLimitExceededPrompt() => Present(nameof(PresentMonthlyPurchaseLimitExceededPrompt), MonthlyPurchaseNotice);

    /// <summary>
    /// Fetches the texts, logs them under the given name and shows them.
    /// </summary>
    static async Task Present(string name, int index, bool quitAfter = false)
    {
        MessageDetails details = await RequestMessageDetails(index);
        Log.Info($"#ChinaRIDManager - {name}: {details.Title} | {details.Body} | {details.Button}");
        await Prompts().ShowMessage(details.Title, details.Body, details.Button);
        // Reached only after ShowMessage has completed, so the player can read the notice before
        // the application quits.
        if (quitAfter)
            Application.Quit();
    }

    // The service may report on any thread: its report runs where the request was made.
    static Action<T> OnCallerThread<T>(Action<T> handler)
    {
        // Read while the request is being made, not when the report arrives; this is what ties the
        // report to the asking thread.
        SynchronizationContext? caller = SynchronizationContext.Current;
        // Without a context there is nowhere to post to, and the handler runs on whichever thread
        // the service reports from.
        if (caller is null)
            return handler;
        // Post returns without waiting for the handler, so the service's thread is not held up.
        // Handler and value travel as one boxed tuple, which lets the posted lambda be static.
        return value => caller.Post(static boxed =>
        {
            var (run, arg) = ((Action<T>, T))boxed!;
            run(arg);
        }, (handler, value));
    }

    /// <summary>
    /// Asynchronous continuations keep awaiting code from running inside TrySetResult, and so
    /// inside the service's callback or the message handler.
    /// </summary>
    static TaskCompletionSource<T> NewSource<T>() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// For notices started from synchronous code: awaiting the task here gets its failure logged
    /// instead of lost.
    /// </summary>
    static async void Forget(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Log.Error($"#ChinaRIDManager - A notice failed: {e.Message}");
        }
    }
}

/// <summary>The identity service's two prompts: the login panel and a notice with one button.</summary>
public interface IRidPrompts
{
    /// <summary>
    /// The argument is the player's previous input, empty in the first round. Returning an empty
    /// name or rid makes PendUntilRidCompleted ask again.
    /// </summary>
    Task<ChinaRIDManager.LoginDetails> RequestLogin(ChinaRIDManager.LoginDetails details);

    /// <summary>
    /// The task must complete only when the player has closed the notice, since the application may
    /// quit right after it.
    /// </summary>
    Task ShowMessage(string title, string message, string buttonText);
}

/// <summary>The running game's identity prompts.</summary>
public static class RidPrompts
{
    static readonly StateSlot<IRidPrompts?> s_current = new();

    /// <summary>
    /// While this is null, the identity check and the notices fail with an
    /// InvalidOperationException.
    /// </summary>
    public static IRidPrompts? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }
}
