/*
 * Numbers the battle arena themes; the catalogue keys its dictionary by these values cast to int,
 * so two themes sharing one throw.
 */
namespace Qv.Client.Content;

/// <summary>The dressings of the battle arena.</summary>
public enum BattleArenaThemeID
{
    /// <summary>
    /// A theme whose id is never set also has this value.
    /// </summary>
    Default = 0,
    AlienInvasion = 1,
    PartyAtTheBeach = 2,
    Circuit = 3,
    Festival = 4,
    HorrorShow = 5,
    MotorDrome = 6,
    VolcanoBattle = 7,
    RobotRumble = 8,
    MotorSoccer = 9,
    WinterWonderland = 10,
    MerryRirovoze = 11,
    CowsProto = 12,
    TurbosProto = 13,
    SawsProto = 14,
}
