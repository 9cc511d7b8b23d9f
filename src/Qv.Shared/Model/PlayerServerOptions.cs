using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>Per-player options of the server.</summary>
[MetaSerializable]
public partial struct PlayerServerOptions
{
    /// <summary>How long a deletion request waits before it is carried out.</summary>
    [MetaMember(1)] public MetaDuration DeletionRequestSafetyDelay;
}
