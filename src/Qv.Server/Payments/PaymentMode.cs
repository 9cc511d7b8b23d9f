namespace Qv.Server.Payments;

/// <summary>How the server's stand-in for the publisher's billing ends payments; an operator sets it.</summary>
public enum PaymentMode
{
    /// <summary>Payments succeed.</summary>
    Ok,

    /// <summary>The player cancels every payment.</summary>
    Cancel,

    /// <summary>Every payment fails.</summary>
    Fail,
}
