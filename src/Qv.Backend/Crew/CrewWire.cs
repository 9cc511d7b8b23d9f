using Qv.Backend.Protocol;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Serialization;

namespace Qv.Backend.Crew;

/// <summary>How crews, crew actions and timelines are encoded for the wire and checksummed, alike on both sides.</summary>
public static class CrewWire
{
    /// <summary>Most actions one enqueue request or timeline update may carry.</summary>
    public const int MaxOperationsPerMessage = 1024;

    /// <summary>The crew's checksum after each timeline step: a CRC-32C of its checksum encoding, alike on the server and every copy.</summary>
    public static uint Checksum(GuildModel guild, int logicVersion) =>
        MetaSerialization.Crc32CObject<ICrewModelBase>(guild, MetaSerializationFlags.ComputeChecksum, logicVersion);

    public static byte[] EncodeModel(GuildModel guild, int logicVersion) =>
        MetaSerialization.SerializeObject<ICrewModelBase>(guild, MetaSerializationFlags.SendOverNetwork, logicVersion);

    /// <summary>A crew from the wire, with its configuration set; a value that is not a crew is a protocol error.</summary>
    public static GuildModel DecodeModel(byte[] bytes, SharedGameConfig config, int logicVersion)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ICrewModelBase? value = Decode<ICrewModelBase>(bytes, config, logicVersion, MetaSerializationFlags.SendOverNetwork);
        if (value is not GuildModel guild)
            throw new ProtocolException($"#GuildWire - The crew model is a {value?.GetType().Name ?? "null"}");
        guild.GameConfig = config;
        return guild;
    }

    public static byte[] EncodeActions(List<CrewActionBase> actions, int logicVersion) =>
        MetaSerialization.SerializeObject(new CrewActionList { Actions = actions }, MetaSerializationFlags.SendOverNetwork, logicVersion);

    public static List<CrewActionBase> DecodeActions(byte[]? bytes, SharedGameConfig config, int logicVersion)
    {
        List<CrewActionBase>? actions = bytes == null ? null : Decode<CrewActionList>(bytes, config, logicVersion, MetaSerializationFlags.SendOverNetwork)?.Actions;
        if (actions == null || actions.Count > MaxOperationsPerMessage || actions.Contains(null!))
            throw new ProtocolException($"#GuildWire - {actions?.Count.ToString() ?? "no"} crew actions in one request");
        return actions;
    }

    public static byte[] EncodeOperations(List<CrewTimelineOperation> operations, int logicVersion) =>
        MetaSerialization.SerializeObject(new CrewTimelineOperationList { Operations = operations }, MetaSerializationFlags.SendOverNetwork, logicVersion);

    public static List<CrewTimelineOperation> DecodeOperations(byte[]? bytes, SharedGameConfig config, int logicVersion)
    {
        List<CrewTimelineOperation>? operations = bytes == null ? null : Decode<CrewTimelineOperationList>(bytes, config, logicVersion, MetaSerializationFlags.SendOverNetwork)?.Operations;
        if (operations == null || operations.Contains(null!))
            throw new ProtocolException("#GuildWire - A timeline update without its operations");
        return operations;
    }

    // The encoded values sit inside a frame that was already walked with the skipper's bounds.
    private static T? Decode<T>(byte[] bytes, SharedGameConfig config, int logicVersion, MetaSerializationFlags flags)
    {
        try
        {
            T value = MetaSerialization.DeserializeObject<T>(bytes, flags, config, logicVersion);
            return value;
        }
        catch (Exception e) when (e is MetaSerializationException or IODecodingError or InvalidOperationException)
        {
            throw new ProtocolException($"#GuildWire - Unreadable {typeof(T).Name}: {e.Message}");
        }
    }
}
