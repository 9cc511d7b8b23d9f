using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>Multipliers of the base statistics for cars of one type at one level.</summary>
public sealed class LogicCarTypeStats : IGameConfigData<LogicCarType>
{
    public LogicCarTypeId? Type;
    public int Level;
    public F32 AttackMultiplier;
    public F32 HealthMultiplier;

    public LogicCarType ConfigKey => new(Type, Level);
}
