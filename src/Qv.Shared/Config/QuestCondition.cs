namespace Qv.Shared.Config;

/// <summary>What a quest counts (primary) or how it is restricted (secondary).</summary>
public enum QuestCondition
{
    None = 0,
    WinGame = 1,
    PlayGame = 2,
    HitHelmet = 3,
    Backflip = 4,
    GameMode = 5,
    OwnedCar = 6,
    OwnedRarityCar = 7,
    OwnedThemeCar = 8,
    OwnedUniqueCars = 9,
    SeasonQuest = 10,
    StayInAir = 11,
    HeadShot = 12,
    HeadButt = 13,
    WinGameLowTrophyCar = 14,
    PlayGameLowTrophyCar = 15,
    OwnedLowTrophyCar = 16,
    ShootTarget = 17,
    RiftBossHit = 18,
    Wheelie = 19,
    NoStarLossWin = 20,
    PerfectWin = 21,
    OpenBox = 22,
    PassLevel = 23,
    SpendGold = 24,
    SpendGems = 25,
}

/// <summary>Tokens a quest condition's parameter text may carry besides modes and rarities.</summary>
public enum QuestParameters
{
    LowTrophy = 0,
    LongTermQuest = 1,
}
