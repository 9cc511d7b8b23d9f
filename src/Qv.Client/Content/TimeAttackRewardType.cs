/*
 * Fixes an explicit number for each reward kind, so reordering the lines changes no value.
 */
namespace Qv.Client.Content;

/// <summary>The rewards of timed events.</summary>
public enum TimeAttackRewardType
{
    Coins = 0,
    Bolts = 1,
    Tickets = 2,
    Car = 3,
    Helmet = 4,
    Arena = 5,
    EventBolts = 6,
    EventTickets = 7,
    Wrenches = 8,
    GameMode = 9,
}
