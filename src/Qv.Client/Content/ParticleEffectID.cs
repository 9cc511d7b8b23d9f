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
    CarCollisionSmallSparkles = 16,
    TyreSlashEffect = 21,
    SuperRamEffect = 35,
    AbductionParticle = 37,
    MineExplosion = 65,
    EpicFloatEffect = 70,
    SagaBossFullScreenBombCounter = 71,
    TyreSparksIce = 75,
    WinterTyreIceEffect = 76,
    EscapeTeleport = 77,
    ReturnTeleport = 78,
    ConfettiExplosionRed = 85,

    // Numbers of our own, above the shipped ones.
    CarSuperCollision = 200,
    BoneSpawn = 201,
    OrbExplosion = 202,
    BossWeaponWarning = 203,
    WaterSplashBig = 204,
    WaterSplashSmall = 205,
    AcidSplashBig = 206,
    AcidSplashSmall = 207,
    OilSplashBig = 208,
    OilSplashSmall = 209,
    PumpkinJuiceSplashBig = 210,
    PumpkinJuiceSplashSmall = 211,
    LavaSplashBig = 212,
    LavaSplashSmall = 213,

    // Power-up effects, numbered apart from the other effects of our own.
    GenericPowerUpEffect = 290,
    PenguinAssassinEffect = 291,
}
