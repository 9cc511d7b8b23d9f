/*
 * Names the ground looks that ArenaMaterialScriptable records carry as their id; a record without
 * an id reads as None.
 */
namespace Qv.Client.Content;

/// <summary>Ground looks of arenas.</summary>
public enum ArenaMaterialID
{
    None = 0,
    AlienPlanet = 1,
    AlienMetal = 2,
    Cave = 3,
    China = 4,
    DinosaurVolcano = 5,
    Grass = 6,
    Horror = 7,
    Ice = 8,
    MotorDrome = 9,
    ZaveVodeze = 10,
    Robots = 11,
    Sand = 12,
    Snow = 13,
    SnowWarm = 14,
    Soccer = 15,
    Summer = 16,
    Utility = 17,
}
