namespace Qv.Shared.Config;

/// <summary>What a product or shop item costs: real money, nothing, an ad, or an in-game currency.</summary>
public enum InAppCurrencyType
{
    RealWorldCurrency = 0,
    Gems = 1,
    Free = 2,
    Ad = 3,
    Coins = 4,
    Bolts = 5,
    RiftBolts = 6,
    Tickets = 7,
    RiftTickets = 8,
    Wrenches = 9,
    Tokens = 10,
}
