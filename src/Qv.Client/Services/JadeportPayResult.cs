using Qv.Backend.Protocol;

namespace Qv.Client.Services;

/// <summary>How one payment ended, with the request it answers (and on success its order).</summary>
public sealed class JadeportPayResult
{
    int _confirmed;

    public JadeportPayResult(PaymentResultCode resultCode, JadeportPayInfo payInfo)
    {
        ResultCode = resultCode;
        PayInfo = payInfo ?? throw new ArgumentNullException(nameof(payInfo));
    }

    public PaymentResultCode ResultCode { get; }

    public JadeportPayInfo PayInfo { get; }

    /// <summary>Whether <see cref="ConfirmGoodsGiven"/> has been called.</summary>
    public bool GoodsGiven => Volatile.Read(ref _confirmed) != 0;

    /// <summary>
    /// Tells the payment layer that the goods of this paid order were given, so the order counts as
    /// delivered and is not offered for granting again. Only the first call counts; a result that
    /// is not a success has nothing to confirm.
    /// </summary>
    public void ConfirmGoodsGiven()
    {
        if (ResultCode != PaymentResultCode.Success || PayInfo.OrderID == null || Interlocked.Exchange(ref _confirmed, 1) != 0)
            return;
        JadeportPay.MarkDelivered(PayInfo.OrderID);
    }
}
