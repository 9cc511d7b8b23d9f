namespace Qv.Client.Screens.Currency;

/// <summary>The currencies a counter of the currency bar can show.</summary>
public enum CurrencyType
{
    Keys = 0,
    Coins = 1,
    Bolts = 2,
    Tickets = 3,
    EventBolts = 4,
    EventTickets = 5,
    Wrenches = 6,
    MissionTickets = 7,
    Gems = 8,
    Tokens = 9,
    None = 10,
}
