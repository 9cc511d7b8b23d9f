using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>An emblem element of a crew's emblem.</summary>
[MetaSerializable]
public sealed partial class LogicGuildEmblemInfo : LogicEmblemInfoBase, IGameConfigData<TupleKey<LogicEmblemType, int>>
{
    public TupleKey<LogicEmblemType, int> ConfigKey => new(Type, Id);
}
