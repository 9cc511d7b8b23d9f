namespace Qv.Client.Localization;

/// <summary>Indices of the inline currency icons that rich texts show as "&lt;sprite=N&gt;".</summary>
public enum CurrencySpriteIndex
{
    None = -1,
    Gem = 0,
    Coin = 1,
    Bolt = 2,
    EventTicket = 3,
    BasicTicket = 4,
    MissionKey = 5,
    EventBolt = 6,
    Wrench = 7,
    Tokens = 8,
}
