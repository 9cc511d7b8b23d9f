using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>The recharge clock of the rift-ticket balance, which it mirrors.</summary>
[MetaSerializable]
public sealed partial class LogicRiftTicketPool : LogicCurrencyPool
{
}
