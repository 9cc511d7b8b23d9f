using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>The cars an opponent of one deck strength may drive.</summary>
[MetaSerializable]
public sealed partial class LogicOpponentCarPoolInfo : IGameConfigData<LogicTrophyRange>
{
    [MetaMember(1)] public int MinDeckTrophies;
    [MetaMember(2)] public int MaxDeckTrophies;
    [MetaMember(3)] public List<LogicCarId> CarIds = [];

    public LogicTrophyRange ConfigKey => new(MinDeckTrophies, MaxDeckTrophies);
}
