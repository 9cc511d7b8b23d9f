using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>Trophy gains for a knock-out or a death from a minimum opponent-strength percentage on.</summary>
[MetaSerializable]
public sealed partial class CarTrophyGainModifier : IGameConfigData<int>
{
    [MetaMember(1)] public int MinPercentage;
    [MetaMember(2)] public int TrophyGainForKnockOut;
    [MetaMember(3)] public int TrophyGainForDeath;

    public int ConfigKey => MinPercentage;
}
