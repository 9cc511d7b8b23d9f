using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>Skill limits and battle arena themes of battles.</summary>
public sealed class LogicGeneralBattleSettings : GameConfigKeyValue<LogicGeneralBattleSettings>
{
    public int SkillPointsMinLimit;
    public int SkillPointsMaxLimit;
    public F64 PercentageOfDeckTrophiesPerSkillpoint;
    public List<LogicBattleArenaId> AvailableBattleArenaThemes = [];
}
