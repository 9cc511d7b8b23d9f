using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Services;

/// <summary>
/// Our side of the publisher SDK's payments. <see cref="Pay"/> shows the payment window over
/// everything; paying there asks our server to take the payment, which answers with the order it
/// made. Every result reaches the registered pay callback on a worker thread, as the SDK's own
/// would: success with the order id, cancelled (the player closed the window, nothing was asked),
/// failed, or unknown when the server has not answered within <see cref="ResultTimeoutSeconds"/>.
/// A paid order that was not granted (the app closed between payment and grant, or the answer came
/// after the time-out) is validated by the server as a pending purchase at the next session start,
/// so nothing paid for is lost.
/// </summary>
public static class JadeportPay
{
    /// <summary>Real seconds the window waits for the server's answer before it reports an unknown result.</summary>
    public const double ResultTimeoutSeconds = 30;

    static readonly StateSlot<PayState> s_state = new(() => new PayState());

    /// <summary>The payment window while one is open.</summary>
    public static IPayWindow? OpenWindow => s_state.Value.Active?.Window;

    /// <summary>Where results go; the last registration wins.</summary>
    public static void RegisterPayCallback(IJadeportPayCallback? callback) => s_state.Value.Callback = callback;

    /// <summary>
    /// Opens the payment window for <paramref name="payInfo"/>. False, with nothing shown and no
    /// result, while another payment is open; false, answered as failed, without a session (a guest
    /// who is not signed in cannot pay).
    /// </summary>
    public static bool Pay(JadeportPayInfo payInfo)
    {
        ArgumentNullException.ThrowIfNull(payInfo);
        PayState state = s_state.Value;
        if (state.Active != null)
        {
            Log.Warning($"#JadeportPay - A payment is open; {payInfo.CustomID} not started");
            return false;
        }
        UserStateManager? users = UserStateManager.Instance;
        if (users?.PlayerContext == null)
        {
            Log.Warning($"#JadeportPay - No session: payment for {payInfo.CustomID} refused");
            Answer(state.Callback, new JadeportPayResult(PaymentResultCode.Failed, payInfo));
            return false;
        }
        if (PayWindows.Current is not { } windows)
        {
            Log.Warning($"#JadeportPay - No payment window to show: payment for {payInfo.CustomID} refused");
            Answer(state.Callback, new JadeportPayResult(PaymentResultCode.Failed, payInfo));
            return false;
        }
        var payment = new ActivePayment(payInfo, ++state.LastRequestId);
        state.Active = payment;
        payment.Window = windows.Open(users.World, payInfo);
        return true;
    }

    /// <summary>The player confirmed in the window: the request goes to the server and the window waits for its answer.</summary>
    internal static void Confirm(IPayWindow window)
    {
        if (s_state.Value.Active is not { Window: var open, Sent: false } payment || !ReferenceEquals(open, window))
            return;
        payment.Sent = true;
        payment.SentAt = window.World.Clock.RealTimeSinceStartup;
        var request = new PaymentRequest { RequestId = payment.RequestId, ProductId = payment.PayInfo.CustomID };
        if (UserStateManager.Instance?.SendMessage(request) != true)
        {
            Log.Warning($"#JadeportPay - Session lost: payment for {payment.PayInfo.CustomID} not sent");
            Finish(PaymentResultCode.Failed, orderId: null);
            return;
        }
        window.ShowWaiting();
    }

    /// <summary>The player closed the window before paying: cancelled, and the server is never asked.</summary>
    internal static void Cancel(IPayWindow window)
    {
        if (s_state.Value.Active is { Window: var open, Sent: false } && ReferenceEquals(open, window))
            Finish(PaymentResultCode.Canceled, orderId: null);
    }

    /// <summary>Called every frame by the open window: the wait for the server ends after <see cref="ResultTimeoutSeconds"/>.</summary>
    internal static void CheckTimeout(IPayWindow window)
    {
        if (s_state.Value.Active is { Window: var open, Sent: true } payment && ReferenceEquals(open, window)
            && window.World.Clock.RealTimeSinceStartup - payment.SentAt >= ResultTimeoutSeconds)
        {
            Log.Warning($"#JadeportPay - No answer for {payment.PayInfo.CustomID} within {ResultTimeoutSeconds} s");
            Finish(PaymentResultCode.Unknown, orderId: null);
        }
    }

    /// <summary>The session's answer to a payment; the facade's dispatcher calls it on the main thread.</summary>
    public static void OnPaymentResult(PaymentResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Log.Info($"#JadeportPay - Payment result {result.Result} for {result.ProductId}, order {result.OrderId}");
        PayState state = s_state.Value;
        // A late answer after a time-out leaves a paid order undelivered; the next session validates it.
        if (state.Active is { Sent: true } payment && payment.RequestId == result.RequestId)
            Finish(result.Result, result.Result == PaymentResultCode.Success ? result.OrderId : null);
    }

    /// <summary>Called when the goods of a paid order were given.</summary>
    internal static void MarkDelivered(string orderId)
    {
        lock (s_state.Value.Delivered)
            s_state.Value.Delivered.Add(orderId);
    }

    /// <summary>Whether the goods of <paramref name="orderId"/> were confirmed as given in this game.</summary>
    public static bool IsDelivered(string orderId)
    {
        lock (s_state.Value.Delivered)
            return s_state.Value.Delivered.Contains(orderId);
    }

    static void Finish(PaymentResultCode code, string? orderId)
    {
        PayState state = s_state.Value;
        ActivePayment payment = state.Active!;
        state.Active = null;
        payment.PayInfo.OrderID = orderId;
        payment.Window?.Close();
        Answer(state.Callback, new JadeportPayResult(code, payment.PayInfo));
    }

    static void Answer(IJadeportPayCallback? callback, JadeportPayResult result)
    {
        result.PayInfo.CreateTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (callback == null)
        {
            Log.Warning($"#JadeportPay - No pay callback registered; {result.ResultCode} for {result.PayInfo.CustomID} dropped");
            return;
        }
        // The SDK reports on its own thread; callers queue the result for their main thread.
        ThreadPool.QueueUserWorkItem(static answer => answer.Callback.OnBillingResult(answer.Result), (Callback: callback, Result: result), preferLocal: false);
    }

    sealed class PayState
    {
        public int LastRequestId;
        public IJadeportPayCallback? Callback;
        public ActivePayment? Active;
        public HashSet<string> Delivered { get; } = new(StringComparer.Ordinal);
    }

    sealed class ActivePayment(JadeportPayInfo payInfo, int requestId)
    {
        public JadeportPayInfo PayInfo { get; } = payInfo;
        public int RequestId { get; } = requestId;
        public IPayWindow? Window;
        public bool Sent;
        public double SentAt;
    }
}

/// <summary>The payment window on screen, as far as the payment asks it: wait for the server's answer, or close.</summary>
public interface IPayWindow
{
    World World { get; }

    void ShowWaiting();

    void Close();
}

/// <summary>Opens the payment window of one payment over everything on screen.</summary>
public interface IPayWindows
{
    IPayWindow Open(World world, JadeportPayInfo payInfo);
}

/// <summary>The running game's payment windows; with none registered (a world without screens) a payment is refused as failed.</summary>
public static class PayWindows
{
    static readonly StateSlot<IPayWindows?> s_current = new();

    public static IPayWindows? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }
}
