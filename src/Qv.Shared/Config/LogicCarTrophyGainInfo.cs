using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>Trophies a car wins or loses in one trophy band.</summary>
public sealed class LogicCarTrophyGainInfo : IGameConfigData<LogicTrophyLimits>
{
    public int LowerLimit;
    public int UpperLimit;
    public int TrophyGainForVictory;
    public int TrophyGainForLoss;

    public LogicTrophyLimits ConfigKey => new(LowerLimit, UpperLimit);
}
