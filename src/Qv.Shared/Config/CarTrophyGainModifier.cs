using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>Trophy gains for a knock-out or a death from a minimum opponent-strength percentage on.</summary>
public sealed class CarTrophyGainModifier : IGameConfigData<int>
{
    public int MinPercentage;
    public int TrophyGainForKnockOut;
    public int TrophyGainForDeath;

    public int ConfigKey => MinPercentage;
}
