namespace Qv.Client.Bosses;

/// <summary>The kinds of sound a boss's sound bank plays.</summary>
public enum BossSound
{
    None = 0,
    Damage = 1,
    Escape = 2,
    Death = 3,
    Return = 4,
    SmallExplosion = 5,
    BigExplosion = 6,
    EnergyShieldHit = 7,
    Entrance = 8,
    RocketThrusters = 9,
}
