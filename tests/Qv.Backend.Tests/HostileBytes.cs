using System.Buffers.Binary;
using Qv.Backend.Protocol;
using Qv.Shared.Serialization;

namespace Qv.Backend.Tests;

/// <summary>Hostile byte strings for frame and codec tests; the server's tests compile this file too.</summary>
public static class HostileBytes
{
    /// <summary>A struct member (wire Struct, tag 1) inside another, depth times, inside a ClientHello.</summary>
    public static byte[] Nested(int depth)
    {
        var bytes = new List<byte> { (byte)WireDataType.AbstractStruct, 2 };
        for (int i = 0; i < depth; i++)
            bytes.AddRange([(byte)WireDataType.Struct, 2]);
        for (int i = 0; i <= depth; i++)
            bytes.Add((byte)WireDataType.EndStruct);
        return bytes.ToArray();
    }

    public static byte[] WithTrailingByte()
    {
        byte[] valid = FrameCodec.Encode(new Ping { Sequence = 3 });
        return [.. valid, 0];
    }

    /// <summary>The payload behind its big-endian length prefix.</summary>
    public static byte[] Frame(byte[] payload)
    {
        byte[] frame = new byte[4 + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Length);
        payload.CopyTo(frame, 4);
        return frame;
    }
}
