using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>An amount that refills over game time up to a cap; the base of every pool.</summary>
[MetaSerializable]
public abstract partial class LogicCurrencyPool
{
    [MetaMember(1)] public int NumCurrency;

    /// <summary>When the next single recharge step is due.</summary>
    [MetaMember(2)] public MetaTime NextRechargeAt;
}
