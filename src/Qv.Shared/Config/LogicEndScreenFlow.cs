using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>One step of the end-of-match screen flow, keyed by its ordinal.</summary>
[MetaSerializable]
public sealed partial class LogicEndScreenFlow : IGameConfigData<int>
{
    [MetaMember(1)] public int Ordinal;

    public int ConfigKey => Ordinal;
}
