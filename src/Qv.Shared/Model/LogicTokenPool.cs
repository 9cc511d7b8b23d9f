using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>The recharging token pool; it limits the battle-pass experience a battle gives.</summary>
[MetaSerializable]
public sealed partial class LogicTokenPool : LogicCurrencyPool
{
}
