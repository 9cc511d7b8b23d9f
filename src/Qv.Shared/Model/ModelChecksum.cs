using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>
/// The checksum that client and server compare after every operation: XXH3 (low 32 bits) over the model's
/// checksum encoding, which leaves out members that may differ between the two copies (names,
/// statistics, session data, server-only members). Hashed where it is encoded, so an operation
/// costs no copy of the model.
/// </summary>
public static class ModelChecksum
{
    public static uint Of(PlayerModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        return MetaSerialization.HashObject<IPlayerModelBase>(model, MetaSerializationFlags.ComputeChecksum, model.LogicVersion);
    }
}
