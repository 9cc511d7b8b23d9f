namespace Qv.Client.Car;

/// <summary>The reasons a driver head can be immune; it is immune while it holds any of them.</summary>
public enum HelmetImmunitySource
{
    TimeAttackStreak = 0,
    BossControllerPlayerImmunity = 1,
    Mission = 2,
    CampaignBossPlayerImmunity = 3,
    HealthHit = 4,
    CampaignBossDeathImmunity = 5,
    CampaignBossImmunityPhase = 6,
    Tutorial = 7,
    BossControllerDeathImmunity = 8,
    BossControllerImmunityPhase = 9,
    Debug = 10,
    SpawnImmunity = 11,
    Arena = 12,
    SpeedImmunity = 13,
    WaterRescue = 14,
    TemporaryBuff = 15,
    SagaBossImmunity = 16,
    SagaBossImmunityDuringSpecialMove = 17,
    SagaBossEscapeImmunity = 18,
}
