namespace Qv.Shared.Serialization;

/// <summary>What an after-decode hook is told of the decode it ends.</summary>
public readonly struct MetaOnDeserializedParams(IGameConfigDataResolver? resolver, int? logicVersion)
{
    public IGameConfigDataResolver? Resolver { get; } = resolver;
    public int? LogicVersion { get; } = logicVersion;
}
