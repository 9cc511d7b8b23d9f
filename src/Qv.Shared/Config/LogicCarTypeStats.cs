using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>Multipliers of the base statistics for cars of one type at one level.</summary>
[MetaSerializable]
public sealed partial class LogicCarTypeStats : IGameConfigData<LogicCarType>
{
    [MetaMember(1)] public LogicCarTypeId? Type;
    [MetaMember(2)] public int Level;
    [MetaMember(3)] public F32 AttackMultiplier;
    [MetaMember(4)] public F32 HealthMultiplier;

    public LogicCarType ConfigKey => new(Type, Level);
}
