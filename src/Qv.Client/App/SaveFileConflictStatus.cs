namespace Qv.Client.App;

/// <summary>Where the choice between this device's player and another account stands.</summary>
public enum SaveFileConflictStatus
{
    None = 0,
    WaitingForUser = 1,
    Player1 = 2,
    Player2 = 3,
}
