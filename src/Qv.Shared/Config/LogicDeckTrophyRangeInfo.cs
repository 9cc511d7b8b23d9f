/*
 * A data row that sets the skill points for a win and a loss, and whether random objects are
 * enabled, keyed by both limits of its trophy band.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>Skill points per battle result in one deck trophy band.</summary>
[MetaSerializable]
public sealed partial class LogicDeckTrophyRangeInfo : IGameConfigData<LogicTrophyRange>
{
    [MetaMember(1)] public int LowerLimit;
    [MetaMember(2)] public int UpperLimit;
    [MetaMember(3)] public int SkillPointGainForVictory;
    [MetaMember(4)] public int SkillPointGainForLoss;
    [MetaMember(5)] public bool RandomObjectsEnabled;

    public LogicTrophyRange ConfigKey => new(LowerLimit, UpperLimit);
}
