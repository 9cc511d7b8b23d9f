namespace Qv.Client.Content;

/// <summary>
/// Particle effects by id. The numbers are fixed by templates and configuration; effects without a
/// name here are still valid as numbers.
/// </summary>
public enum ParticleEffectID
{
    None = 0,
    SnowImpactDust = 1,
    StoneImpactSmoke = 2,
    TyreDust = 3,
    TyreSparks = 4,
    HelmetDamage = 5,
    CarCollisionParticles = 15,
    TyreSlashEffect = 21,
    AbductionParticle = 37,
    EpicFloatEffect = 70,
    SagaBossFullScreenBombCounter = 71,
    TyreSparksIce = 75,
    WinterTyreIceEffect = 76,
    EscapeTeleport = 77,
    ReturnTeleport = 78,
    MineExplosion = 65,
    ConfettiExplosionRed = 85,
    GenericPowerUpEffect = 91,
    PenguinAssassinEffect = 92,
}
