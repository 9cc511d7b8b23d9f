namespace Qv.Shared.Config;

/// <summary>The kinds of reward; their names are also the currency texts of analytics events.</summary>
public enum LogicRewardType
{
    Car = 0,
    Helmet = 1,
    Arena = 2,
    Gems = 3,
    Coins = 4,
    Wrenches = 5,
    MissionKeys = 6,
    BasicTickets = 7,
    RiftTickets = 8,
    Bolts = 9,
    RiftBolts = 10,
    GameMode = 11,
    GachaBox = 12,
    CarParts = 13,
    Tokens = 14,
    BattlePassPremium = 15,
    BattlePassExperience = 16,
    BattlePassBundle = 17,
    EmblemBackgroundColor = 18,
    EmblemPattern = 19,
    EmblemPatternColor = 20,
    EmblemIllustration = 21,
    EmblemFrame = 22,
    RentedCarClaim = 23,
}
