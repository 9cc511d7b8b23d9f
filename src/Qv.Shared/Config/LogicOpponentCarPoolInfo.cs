using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>The cars an opponent of one deck strength may drive.</summary>
public sealed class LogicOpponentCarPoolInfo : IGameConfigData<LogicTrophyRange>
{
    public int MinDeckTrophies;
    public int MaxDeckTrophies;
    public List<LogicCarId> CarIds = [];

    public LogicTrophyRange ConfigKey => new(MinDeckTrophies, MaxDeckTrophies);
}
