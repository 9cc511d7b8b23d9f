namespace Qv.Shared.Config;

/// <summary>The shared match-mode enumeration. None is -1, not 0.</summary>
public enum LogicGameMode
{
    None = -1,
    BattleArena = 0,
    Classic1P = 1,
    Classic2P = 2,
    Missions = 3,
    KOTH = 4,
    ZaveVodeze = 5,
    BossHunt = 6,
    Calendar = 7,
    SagaMap = 8,
}
