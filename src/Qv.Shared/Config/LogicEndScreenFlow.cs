using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>One step of the end-of-match screen flow, keyed by its ordinal.</summary>
public sealed class LogicEndScreenFlow : IGameConfigData<int>
{
    public int Ordinal;

    public int ConfigKey => Ordinal;
}
