namespace Qv.Client.Car;

/// <summary>What an enemy car of a timed survival run is there for.</summary>
public enum TimeAttackEnemyType
{
    Normal = 0,
    Boss = 1,
    Minion = 2,
    SpecialPhaseBlocker = 3,
}

/// <summary>Carried by every enemy car that a timed survival run spawns (<see cref="CarBehavior.TimeAttackProperties"/>).</summary>
public sealed class TimeAttackCarProperties
{
    public TimeAttackEnemyType type;

    public TimeAttackCarProperties(TimeAttackEnemyType type) => this.type = type;
}
