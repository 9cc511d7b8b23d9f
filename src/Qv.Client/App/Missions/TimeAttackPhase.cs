using Qv.Engine.Scenes;

namespace Qv.Client.App.Missions;

/// <summary>The kind of one phase of a timed survival run.</summary>
public enum TimeAttackPhaseType
{
    Enemies = 0,
    MiniBoss = 1,
    Special = 2,
}

/// <summary>
/// One phase of a timed survival run, as the rift mission lists them: a wave of enemy cars, a mini boss
/// with its minions, or a special phase whose object (a nemesis, a scripted set piece) is picked from
/// <see cref="timeAttackSpecials"/>.
/// </summary>
public sealed class TimeAttackPhase
{
    public TimeAttackPhaseType timeAttackPhaseType = TimeAttackPhaseType.Enemies;

    /// <summary>Seconds after the last enemy or the boss was spawned at which the phase ends; 0 for never.</summary>
    public int TimeOut;

    public int[] enemyCars = [];

    /// <summary>Helmet pool of the enemies; -1 stands for the car's own helmet.</summary>
    public int[] enemyHelmets = [];
    public int enemyAmount = 5;
    public float enemySpawnInterval = 4f;
    public bool spawnEnemiesInOrder;
    public bool onlySpawnOneType;
    public int bossCar;
    public int bossHelmet;
    public int[]? minionCars = [];
    public int[] minionHelmets = [];

    /// <summary>Seconds between minions; none follow the boss at 0.1 or less.</summary>
    public float minionSpawnInterval = 4f;
    public ObjectTemplate?[] timeAttackSpecials = [];

    /// <summary>Resource paths of the special objects, as content records name them; resolved into <see cref="timeAttackSpecials"/>.</summary>
    public string[] timeAttackSpecialPaths = [];
    public int nemesisKillScore = 1000;
    public int specialPhaseTimeOut;
    public bool waitSpecialToRun = true;
    public int[] specialCars = [];
    public int[] specialHelmets = [];
    public float specialSpawnInterval = 6f;
    public string name = "";
    public float carHealthMultiplier = 1f;
    public bool HasThreshold;
    public int RageRequired;
    public int LoopBackPhasesAmount = 2;

    /// <summary>A new record with every field copied and fresh copies of the arrays.</summary>
    public TimeAttackPhase Copy() => new()
    {
        timeAttackPhaseType = timeAttackPhaseType,
        TimeOut = TimeOut,
        enemyCars = [.. enemyCars],
        enemyHelmets = [.. enemyHelmets],
        enemyAmount = enemyAmount,
        enemySpawnInterval = enemySpawnInterval,
        spawnEnemiesInOrder = spawnEnemiesInOrder,
        onlySpawnOneType = onlySpawnOneType,
        bossCar = bossCar,
        bossHelmet = bossHelmet,
        minionCars = minionCars == null ? null : [.. minionCars],
        minionHelmets = [.. minionHelmets],
        minionSpawnInterval = minionSpawnInterval,
        timeAttackSpecials = [.. timeAttackSpecials],
        timeAttackSpecialPaths = [.. timeAttackSpecialPaths],
        nemesisKillScore = nemesisKillScore,
        specialPhaseTimeOut = specialPhaseTimeOut,
        waitSpecialToRun = waitSpecialToRun,
        specialCars = [.. specialCars],
        specialHelmets = [.. specialHelmets],
        specialSpawnInterval = specialSpawnInterval,
        name = name,
        carHealthMultiplier = carHealthMultiplier,
        HasThreshold = HasThreshold,
        RageRequired = RageRequired,
        LoopBackPhasesAmount = LoopBackPhasesAmount,
    };
}
