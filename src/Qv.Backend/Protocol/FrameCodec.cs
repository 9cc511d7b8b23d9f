using System.Buffers.Binary;
using Qv.Shared.Serialization;

namespace Qv.Backend.Protocol;

/// <summary>Turns messages into frame payloads and back, with the protocol's limits applied first.</summary>
public static class FrameCodec
{
    public static byte[] Encode(MetaMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        byte[] payload = MetaSerialization.SerializeObject(message, MetaSerializationFlags.SendOverNetwork);
        if (payload.Length > WireProtocol.MaxFrameBytes)
            throw new ProtocolException($"#FrameCodec - {message.GetType().Name} is {payload.Length} bytes, above the frame limit of {WireProtocol.MaxFrameBytes}");
        return payload;
    }

    /// <summary>The frame of <paramref name="message"/>: length prefix then payload.</summary>
    public static byte[] EncodeFrame(MetaMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Encoded behind room for the prefix in this thread's writer: one array a frame, not a
        // payload and its copy (every acknowledgement is a frame).
        IOWriter writer = t_frameWriter ?? new IOWriter();
        t_frameWriter = null;
        try
        {
            writer.WriteInt32(0);
            MetaSerialization.SerializeObject(writer, message, MetaSerializationFlags.SendOverNetwork);
            int length = writer.Offset - WireProtocol.LengthPrefixBytes;
            if (length > WireProtocol.MaxFrameBytes)
                throw new ProtocolException($"#FrameCodec - {message.GetType().Name} is {length} bytes, above the frame limit of {WireProtocol.MaxFrameBytes}");
            byte[] frame = writer.ToArray();
            BinaryPrimitives.WriteInt32BigEndian(frame, length);
            return frame;
        }
        finally
        {
            if (writer.Capacity <= MaxKeptWriterBytes)
            {
                writer.Reset();
                t_frameWriter = writer;
            }
        }
    }

    // A writer kept per thread for frames; one grown past this (a session start's model) is let go.
    private const int MaxKeptWriterBytes = 64 * 1024;

    [ThreadStatic]
    private static IOWriter? t_frameWriter;

    /// <summary>Reads a length prefix; a length outside 1 to the frame limit is a protocol error.</summary>
    public static int ReadLength(ReadOnlySpan<byte> prefix)
    {
        int length = BinaryPrimitives.ReadInt32BigEndian(prefix);
        if (length <= 0 || length > WireProtocol.MaxFrameBytes)
            throw new ProtocolException($"#FrameCodec - Frame length {length} outside 1 to {WireProtocol.MaxFrameBytes}");
        return length;
    }

    /// <summary>
    /// Checks a payload's shape within the limits, then decodes it; the message keeps no reference
    /// to the bytes. <paramref name="resolver"/> binds the configuration rows a message names (an
    /// action carrying a reward row); without one such a message is refused.
    /// </summary>
    public static MetaMessage Decode(ArraySegment<byte> payload, IGameConfigDataResolver? resolver = null)
    {
        byte[] bytes = payload.Array ?? throw new ArgumentNullException(nameof(payload));
        if (payload.Count == 0 || payload.Count > WireProtocol.MaxFrameBytes)
            throw new ProtocolException($"#FrameCodec - Payload of {payload.Count} bytes outside 1 to {WireProtocol.MaxFrameBytes}");
        try
        {
            Validate(new IOReader(bytes, payload.Offset, payload.Count));
            MetaMessage? message = MetaSerialization.DeserializeObject<MetaMessage>(new IOReader(bytes, payload.Offset, payload.Count), MetaSerializationFlags.SendOverNetwork, resolver);
            return message ?? throw new ProtocolException("#FrameCodec - Frame holds no message");
        }
        catch (ProtocolException)
        {
            throw;
        }
        // Whatever the decoder refuses, the peer sent it: it ends the connection, never the process.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ProtocolException("#FrameCodec - Malformed frame: " + e.Message, e);
        }
    }

    // One walk over the whole payload with the skipper, which bounds nesting and counts, before the
    // decoder builds anything; trailing bytes after the message are refused too.
    private static void Validate(IOReader reader)
    {
        reader.RestoreDepth(IOReader.MaxNestingDepth - WireProtocol.MaxNesting);
        WireDataType wireType = TaggedWireSerializer.ReadWireType(reader);
        if (wireType != WireDataType.AbstractStruct)
            throw new ProtocolException($"#FrameCodec - Frame starts with wire type {wireType}, expected {WireDataType.AbstractStruct}");
        TaggedWireSerializer.SkipWireType(reader, wireType);
        if (reader.Remaining != 0)
            throw new ProtocolException($"#FrameCodec - {reader.Remaining} bytes after the message at offset {reader.Offset}");
    }
}
