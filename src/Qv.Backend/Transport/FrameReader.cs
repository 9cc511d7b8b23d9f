using System.Buffers;
using Qv.Backend.Protocol;

namespace Qv.Backend.Transport;

/// <summary>
/// Reads length-prefixed frames from one stream. A frame's bytes go into a pooled buffer that
/// grows only as they arrive, so a peer that announces the largest frame and sends nothing holds a
/// first chunk, not the whole announced length; with a <see cref="FrameBudget"/> every growth is
/// taken from the budget first. A payload stays valid until the next read or <see cref="Dispose"/>.
/// Not safe for concurrent reads: one reader per connection, read by one task.
/// </summary>
public sealed class FrameReader : IDisposable
{
    /// <summary>What a frame may hold before more of it has arrived.</summary>
    public const int FirstChunkBytes = 64 * 1024;

    private readonly Stream _stream;
    private readonly FrameBudget? _budget;
    private readonly byte[] _prefix = new byte[WireProtocol.LengthPrefixBytes];
    private byte[]? _buffer;

    public FrameReader(Stream stream, FrameBudget? budget = null)
    {
        _stream = stream ?? throw new ArgumentNullException(nameof(stream));
        _budget = budget;
    }

    /// <summary>The next frame's length prefix, checked against the frame limit; null when the peer closed cleanly between frames.</summary>
    public async ValueTask<int?> ReadLengthAsync(CancellationToken cancellation)
    {
        ReleasePayload();
        int first = await _stream.ReadAsync(_prefix.AsMemory(), cancellation).ConfigureAwait(false);
        if (first == 0)
            return null;
        if (first < _prefix.Length)
            await _stream.ReadExactlyAsync(_prefix.AsMemory(first), cancellation).ConfigureAwait(false);
        return FrameCodec.ReadLength(_prefix);
    }

    /// <summary>
    /// The <paramref name="length"/> bytes of the payload after its prefix. Throws
    /// <see cref="EndOfStreamException"/> when the stream ends inside it, and
    /// <see cref="ProtocolException"/> when the budget cannot hold the next chunk.
    /// </summary>
    public async ValueTask<ArraySegment<byte>> ReadPayloadAsync(int length, CancellationToken cancellation)
    {
        if (length <= 0 || length > WireProtocol.MaxFrameBytes)
            throw new ArgumentOutOfRangeException(nameof(length));
        ReleasePayload();
        byte[] buffer = Take(Math.Min(length, FirstChunkBytes), length);
        _buffer = buffer;
        int filled = 0;
        while (filled < length)
        {
            if (filled == buffer.Length)
            {
                byte[] larger = Take(Math.Min(length, buffer.Length * 2), length);
                buffer.AsSpan(0, filled).CopyTo(larger);
                ReleasePayload();
                buffer = larger;
                _buffer = buffer;
            }
            int read = await _stream.ReadAsync(buffer.AsMemory(filled, Math.Min(length, buffer.Length) - filled), cancellation).ConfigureAwait(false);
            if (read == 0)
                throw new EndOfStreamException($"#FrameReader - The stream ended after {filled} of a frame's {length} bytes");
            filled += read;
        }
        return new ArraySegment<byte>(buffer, 0, length);
    }

    /// <summary>The next frame's payload, or null when the peer closed cleanly between frames.</summary>
    public async ValueTask<ArraySegment<byte>?> ReadFrameAsync(CancellationToken cancellation)
    {
        int? length = await ReadLengthAsync(cancellation).ConfigureAwait(false);
        if (length == null)
            return null;
        return await ReadPayloadAsync(length.Value, cancellation).ConfigureAwait(false);
    }

    /// <summary>Gives the last payload's buffer back; the payload must not be used after this.</summary>
    public void ReleasePayload()
    {
        byte[]? buffer = _buffer;
        if (buffer == null)
            return;
        _buffer = null;
        _budget?.Release(buffer.Length);
        ArrayPool<byte>.Shared.Return(buffer);
    }

    public void Dispose() => ReleasePayload();

    private byte[] Take(int size, int frameLength)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(size);
        if (_budget != null && !_budget.TryReserve(buffer.Length))
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw new ProtocolException($"#FrameReader - Frames arriving on all connections already hold {_budget.Reserved} of {_budget.Limit} bytes; a frame of {frameLength} bytes is refused");
        }
        return buffer;
    }
}
