using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>A pool of car parts of one rarity that feeds the cars the player fights with.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class LogicCarPartPool : LogicCurrencyPool
{
    [MetaMember(10)] public LogicRarity Rarity;
}
