using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>Damage and health multipliers the client applies to cars in one trophy band.</summary>
public sealed class LogicCarHandicapInfo : IGameConfigData<LogicTrophyRange>
{
    public int LowerLimit;
    public int UpperLimit;
    public F64 DamageHandicap;
    public F64 HealthHandicap;

    public LogicTrophyRange ConfigKey => new(LowerLimit, UpperLimit);
}
