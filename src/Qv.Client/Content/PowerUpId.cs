/*
 * Gives each power-up an explicit number, so reordering the names changes no value; the default,
 * 0, is SpinningSaw rather than None.
 */
namespace Qv.Client.Content;

/// <summary>Power-ups that can be collected in a match.</summary>
public enum PowerUpId
{
    SpinningSaw = 0,
    HealthIncrease = 1,
    AttackIncrease = 2,
    Zapper = 3,
    SpeedIncrease = 4,
    Missile = 5,
    SuperCollider = 6,
    JellyShockBlast = 7,
    SpawnedUfo = 8,
    SpawnedWorm = 9,
    AntiGravity = 10,
    GodMode = 11,
    TyreHook = 12,
    PenguinAssassin = 13,
    GlassSaws = 14,
    None = 15,
    Shield = 16,
}
