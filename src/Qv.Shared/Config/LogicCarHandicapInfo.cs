using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>Damage and health multipliers the client applies to cars in one trophy band.</summary>
[MetaSerializable]
public sealed partial class LogicCarHandicapInfo : IGameConfigData<LogicTrophyRange>
{
    [MetaMember(1)] public int LowerLimit;
    [MetaMember(2)] public int UpperLimit;
    [MetaMember(3)] public F64 DamageHandicap;
    [MetaMember(4)] public F64 HealthHandicap;

    public LogicTrophyRange ConfigKey => new(LowerLimit, UpperLimit);
}
