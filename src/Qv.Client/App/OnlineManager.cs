namespace Qv.Client.App;

/// <summary>
/// The server session's manager. So far it only says whether the client runs offline, on the shipped
/// configuration without a server; the session work joins it here.
/// </summary>
public sealed class OnlineManager : SingletonBase<OnlineManager>
{
    /// <summary>True until a server session has delivered the player's state.</summary>
    public bool InOfflineMode { get; set; } = true;
}
