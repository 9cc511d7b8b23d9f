using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>Skill points per battle result in one deck trophy band.</summary>
public sealed class LogicDeckTrophyRangeInfo : IGameConfigData<LogicTrophyRange>
{
    public int LowerLimit;
    public int UpperLimit;
    public int SkillPointGainForVictory;
    public int SkillPointGainForLoss;
    public bool RandomObjectsEnabled;

    public LogicTrophyRange ConfigKey => new(LowerLimit, UpperLimit);
}
