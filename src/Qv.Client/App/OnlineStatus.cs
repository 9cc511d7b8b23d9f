namespace Qv.Client.App;

/// <summary>Where the client's session stands, as every screen reads it.</summary>
public enum OnlineStatus
{
    Pending = 0,
    Online = 1,
    ForceUpdate = 2,
    MaintenanceActive = 3,
    ConnectionUnstable = 4,
    ConnectionLost = 5,
    Reconnected = 6,
    ServerOutdated = 7,
    PlayerIsBanned = 8,
}
