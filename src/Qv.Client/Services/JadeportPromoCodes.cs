using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Engine;

namespace Qv.Client.Services;

/// <summary>One reward of a promotional code: a reward id of the game configuration; the amount is not used.</summary>
public sealed record JadeportPromoReward(string Type, int Amount);

/// <summary>What the promo-code dialog reports once: the result, the code as checked and, when valid, its rewards.</summary>
public sealed record JadeportPromoCodeResult(PromoCodeResultCode ResultCode, string PromoCode, IReadOnlyList<JadeportPromoReward> Rewards);

/// <summary>Receives the promo-code dialog's result; it arrives on a worker thread.</summary>
public sealed class PromoCodeListener
{
    readonly Action<JadeportPromoCodeResult> _listener;

    public PromoCodeListener(Action<JadeportPromoCodeResult> listener) => _listener = listener ?? throw new ArgumentNullException(nameof(listener));

    public void OnResultReceived(JadeportPromoCodeResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Log.Info($"Promocode result: {result.ResultCode}");
        _listener(result);
    }
}

/// <summary>
/// Our side of the publisher SDK's promo codes: the code-entry dialog is our text input dialog and
/// the code is checked by our server, which marks it used for the player at its first grant. The
/// result reaches the listener on a worker thread, as the SDK's own would.
/// </summary>
public static class JadeportPromoCodes
{
    public const int MaxCodeLength = 32;

    static readonly StateSlot<PromoState> s_state = new(() => new PromoState());

    /// <summary>Opens the code dialog; false, answered as a failed check, when no dialog can open.</summary>
    public static bool ShowDefaultPromoCodeDialog(PromoCodeListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (PromoCodeDialogs.Current is not { } dialogs)
        {
            Report(listener, PromoCodeResultCode.CHECK_FAIL, "");
            return false;
        }
        bool opens = dialogs.Open(MaxCodeLength,
            entry => s_state.Value.Dialog = entry,
            () =>
            {
                s_state.Value.Dialog = null;
                Report(listener, PromoCodeResultCode.CANCELLED, "");
            },
            code => Send(code, listener),
            () => Report(listener, PromoCodeResultCode.CHECK_FAIL, ""));
        if (!opens)
            Report(listener, PromoCodeResultCode.CHECK_FAIL, "");
        return opens;
    }

    /// <summary>What the dialog says about a code the server did not accept.</summary>
    public static string RefusalKey(PromoCodeResultCode code) => code switch
    {
        PromoCodeResultCode.EMPTY_CODE => "promo_code_empty",
        PromoCodeResultCode.INVALID => "promo_code_result_invalid",
        PromoCodeResultCode.ALREADY_USED => "promo_code_result_already_used",
        PromoCodeResultCode.PROMO_OVER => "promo_code_result_over",
        PromoCodeResultCode.MAX_USES_REACHED => "promo_code_result_max_uses",
        _ => "promo_code_result_check_fail",
    };

    // On the main thread, with the answer: a valid code closes the dialog, a refusal stays in it.
    static void Answer(PromoCodeResultCode code)
    {
        PromoState state = s_state.Value;
        if (state.Dialog is not { IsOpen: true } dialog)
        {
            state.Dialog = null;
            return;
        }
        if (code == PromoCodeResultCode.VALID)
        {
            state.Dialog = null;
            dialog.Close();
            return;
        }
        dialog.ShowRefusal(RefusalKey(code));
    }

    /// <summary>Asks our server about <paramref name="code"/>; without a session the check fails at once.</summary>
    public static bool Send(string code, PromoCodeListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        PromoState state = s_state.Value;
        int requestId;
        lock (state.Waiting)
        {
            requestId = ++state.LastRequestId;
            state.Waiting[requestId] = (code, listener);
        }
        if (UserStateManager.Instance?.SendMessage(new PromoCodeRequest { RequestId = requestId, Code = code }) == true)
            return true;
        lock (state.Waiting)
            state.Waiting.Remove(requestId);
        Log.Warning("#JadeportPromoCodes - No session: the promo code was not checked");
        Answer(PromoCodeResultCode.CHECK_FAIL);
        Report(listener, PromoCodeResultCode.CHECK_FAIL, code);
        return false;
    }

    /// <summary>The server's answer; the facade's dispatcher calls it on the main thread.</summary>
    public static void OnPromoCodeResponse(PromoCodeResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        PromoState state = s_state.Value;
        (string Code, PromoCodeListener Listener) waiting;
        lock (state.Waiting)
        {
            if (!state.Waiting.Remove(response.RequestId, out waiting))
            {
                Log.Warning($"#JadeportPromoCodes - An answer to no request ({response.RequestId}) dropped");
                return;
            }
        }
        var rewards = (response.Rewards ?? []).Select(id => new JadeportPromoReward(id, 1)).ToList();
        Answer(response.Result);
        Report(waiting.Listener, response.Result, response.PromoCode ?? waiting.Code, rewards);
    }

    static void Report(PromoCodeListener listener, PromoCodeResultCode code, string promoCode, IReadOnlyList<JadeportPromoReward>? rewards = null)
    {
        var result = new JadeportPromoCodeResult(code, promoCode, rewards ?? []);
        ThreadPool.QueueUserWorkItem(static answer => answer.Listener.OnResultReceived(answer.Result), (Listener: listener, Result: result), preferLocal: false);
    }

    sealed class PromoState
    {
        public int LastRequestId;
        public IPromoCodeEntry? Dialog;
        public Dictionary<int, (string Code, PromoCodeListener Listener)> Waiting { get; } = new();
    }
}
