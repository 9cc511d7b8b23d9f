namespace Qv.Backend.Transport;

/// <summary>Writes length-prefixed frames on a stream; used by both ends of a TCP connection (<see cref="FrameReader"/> reads them).</summary>
public static class FrameStream
{
    public static async Task WriteFrameAsync(Stream stream, byte[] frame, CancellationToken cancellation)
    {
        await stream.WriteAsync(frame, cancellation).ConfigureAwait(false);
        await stream.FlushAsync(cancellation).ConfigureAwait(false);
    }
}
