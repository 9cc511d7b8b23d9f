namespace Qv.Server;

/// <summary>What an operator's subscription command does to a player's store subscription.</summary>
public enum SubscriptionChange
{
    /// <summary>Expected to renew at its expiry.</summary>
    Renew,

    /// <summary>Not expected to renew: it runs out at its expiry.</summary>
    Cancel,

    /// <summary>Expires one minute from now.</summary>
    Soon,
}
