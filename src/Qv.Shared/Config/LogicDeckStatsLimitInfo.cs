using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>The highest total statistics of a deck in one trophy band.</summary>
public sealed class LogicDeckStatsLimitInfo : IGameConfigData<LogicTrophyRange>
{
    public int LowerLimit;
    public int UpperLimit;
    public int MaxTotalStat;

    public LogicTrophyRange ConfigKey => new(LowerLimit, UpperLimit);
}
