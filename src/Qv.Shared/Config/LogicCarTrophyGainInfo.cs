using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>Trophies a car wins or loses in one trophy band.</summary>
[MetaSerializable]
public sealed partial class LogicCarTrophyGainInfo : IGameConfigData<LogicTrophyLimits>
{
    [MetaMember(1)] public int LowerLimit;
    [MetaMember(2)] public int UpperLimit;
    [MetaMember(3)] public int TrophyGainForVictory;
    [MetaMember(4)] public int TrophyGainForLoss;

    public LogicTrophyLimits ConfigKey => new(LowerLimit, UpperLimit);
}
