/*
 * Names the ammunition kinds that serve as the id of AmmoContentInfoScriptable records, which pair
 * a kind with its blue and red templates.
 */
namespace Qv.Client.Content;

/// <summary>Kinds of ammunition fired by guns, turrets and bosses.</summary>
public enum AmmoID
{
    /// <summary>
    /// Numbers are written out, so reordering the members changes none.
    /// </summary>
    Bullet = 0,
    Laser = 1,
    SoccerBall = 2,
    SnowBall = 3,
    DoomsdayMissile = 4,
    Firework = 5,
    SwatBullet = 6,
    TanknatorMissile = 7,
    VorarizMissile = 8,
    DragonTankFirework = 9,
    Ghost = 10,
    InvisibleTrigger = 11,
    Fish = 12,
    Mine = 13,
    FreezeCrystal = 14,
    IceSpike = 15,
    RiftClaw = 16,
    SpiderWebBullet = 17,
    DumpMissile = 18,
    GiantDeathBall = 19,
    CannonBall = 20,
    SmallMissile = 21,
    IceGolemBullet = 22,
    TigerFireBullet = 23,
}
