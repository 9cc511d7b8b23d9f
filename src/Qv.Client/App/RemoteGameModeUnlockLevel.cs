namespace Qv.Client.App;

/// <summary>The player levels at which each mode opens.</summary>
public sealed class RemoteGameModeUnlockLevel
{
    public int classic1P;
    public int classic2P;
    public int missionStadium = 2;
    public int KOTH = 4;
    public int battleArena = 3;
    public int specialEvent = 3;
    public int raidBoss = 3;
    public int calendar = 5;
}
