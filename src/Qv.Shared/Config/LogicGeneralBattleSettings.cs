/*
 * Battle-wide settings held as plain values; nothing here checks that the minimum skill limit
 * stays below the maximum.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>Skill limits and battle arena themes of battles.</summary>
[MetaSerializable]
public sealed partial class LogicGeneralBattleSettings : GameConfigKeyValue<LogicGeneralBattleSettings>
{
    [MetaMember(1)] public int SkillPointsMinLimit;
    [MetaMember(2)] public int SkillPointsMaxLimit;
    [MetaMember(3)] public F64 PercentageOfDeckTrophiesPerSkillpoint;
    /// <summary>
    /// Empty, not null, when no themes are configured.
    /// </summary>
    [MetaMember(4)] public List<LogicBattleArenaId> AvailableBattleArenaThemes = [];
}
