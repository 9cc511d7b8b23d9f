namespace Qv.Client.App;

/// <summary>The match scene a match runs in; picks the scene controller. Stored in saves by value.</summary>
public enum GameMode
{
    Classic = 0,
    Koth = 1,
    Multiplayer = 2,
    Football = 3,
    RaidBoss = 4,
    EventSoccer = 5,
    Battle = 6,
    TimeAttack = 7,
    SagaMission = 8,
}
