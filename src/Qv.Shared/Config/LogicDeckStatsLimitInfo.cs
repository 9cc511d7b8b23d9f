using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>The highest total statistics of a deck in one trophy band.</summary>
[MetaSerializable]
public sealed partial class LogicDeckStatsLimitInfo : IGameConfigData<LogicTrophyRange>
{
    [MetaMember(1)] public int LowerLimit;
    [MetaMember(2)] public int UpperLimit;
    [MetaMember(3)] public int MaxTotalStat;

    public LogicTrophyRange ConfigKey => new(LowerLimit, UpperLimit);
}
