using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>The recharging coin pool.</summary>
[MetaSerializable]
public sealed partial class LogicCoinPool : LogicCurrencyPool
{
}
