using System.Globalization;

namespace Qv.Client.App.Missions;

/// <summary>What a mission counter counts; the legacy record numbers its twin alike.</summary>
public enum EndConditionType
{
    AllWinConditions = 0,
    AllLossConditions = 1,
    AllConditions = 2,
    WinRounds = 3,
    LoseRounds = 4,
    WinGames = 5,
    LoseGames = 6,
    CollectItems = 7,
    KothScore = 8,
    KillBoss = 9,
    KillSpecificEnemy = 10,
    SmashHelmets = 11,
    HeadShots = 12,
    WaterKills = 13,
    SawbladeKills = 14,
    FlawlessVictories = 15,
    CompleteMissions = 16,
    LoseItems = 17,
    FootballGoals = 18,
    FootballOpponentGoals = 19,
}

/// <summary>What a mission pays on completion.</summary>
public enum RewardType
{
    Coins = 0,
    Car = 1,
    Level = 2,
    Helmet = 3,
    Keys = 4,
    BossAchievement = 5,
    CoinsWithAdReward = 6,
    CoinsByRarity = 7,
}

/// <summary>
/// One win (or loss) condition with its counter. Every runtime copy of a template shares the
/// template's objects, so the counter is the same whichever copy the match raises.
/// </summary>
public sealed class EndCondition
{
    public bool victoryCondition = true;
    public int amountComplete;
    public int amountRequired;
    public EndConditionType type;

    public EndCondition() { }

    public EndCondition(bool victoryCondition, EndConditionType type, int amountRequired)
    {
        this.victoryCondition = victoryCondition;
        this.type = type;
        this.amountRequired = amountRequired;
    }

    public bool IsMet => amountComplete >= amountRequired;
}

/// <summary>One payout of a mission.</summary>
public sealed class Reward
{
    public RewardType type;
    public int value;

    public Reward() { }

    public Reward(RewardType type, int value)
    {
        this.type = type;
        this.value = value;
    }

    /// <summary>A car, arena or helmet, which the grant unlocks instead of counting.</summary>
    public bool IsInventoryItem() => type is RewardType.Car or RewardType.Level or RewardType.Helmet;

    /// <summary>"car_12" for items, "coins,100" for amounts.</summary>
    public string GetAnalyticsString() => string.Format(CultureInfo.InvariantCulture,
        IsInventoryItem() ? "{0}_{1}" : "{0},{1}", type.ToString().ToLowerInvariant(), value);
}
