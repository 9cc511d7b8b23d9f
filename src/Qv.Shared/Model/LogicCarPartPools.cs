using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>The player's car-part pools, one per rarity, refilled together after a configured period.</summary>
[MetaSerializable]
public sealed partial class LogicCarPartPools
{
    [MetaMember(1)] public OrderedDictionary<LogicRarity, LogicCarPartPool>? Pools = new();
    [MetaMember(2)] public MetaTime PoolsLastRechargedTime;

    /// <summary>Gem refills bought in the current period; prices the next one.</summary>
    [MetaMember(3)] public int NumPoolsRefilled;

    /// <summary>The player has switched the pools on.</summary>
    [MetaMember(4)] public bool Active;
}
