using Qv.Backend.Protocol;

namespace Qv.Backend.Transport;

/// <summary>Reads and writes length-prefixed frames on a stream; used by both ends of a TCP connection.</summary>
public static class FrameStream
{
    /// <summary>The next frame's payload, or null when the peer closed the stream cleanly between frames.</summary>
    public static async Task<byte[]?> ReadPayloadAsync(Stream stream, CancellationToken cancellation)
    {
        byte[] prefix = new byte[WireProtocol.LengthPrefixBytes];
        int first = await stream.ReadAsync(prefix.AsMemory(0, prefix.Length), cancellation).ConfigureAwait(false);
        if (first == 0)
            return null;
        if (first < prefix.Length)
            await stream.ReadExactlyAsync(prefix.AsMemory(first), cancellation).ConfigureAwait(false);
        // The length is checked before anything of that size is allocated.
        int length = FrameCodec.ReadLength(prefix);
        byte[] payload = new byte[length];
        await stream.ReadExactlyAsync(payload, cancellation).ConfigureAwait(false);
        return payload;
    }

    public static async Task WriteFrameAsync(Stream stream, byte[] frame, CancellationToken cancellation)
    {
        await stream.WriteAsync(frame, cancellation).ConfigureAwait(false);
        await stream.FlushAsync(cancellation).ConfigureAwait(false);
    }
}
