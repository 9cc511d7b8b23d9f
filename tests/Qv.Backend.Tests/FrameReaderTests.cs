/*
 * Checks that FrameReader rebuilds length-prefixed frames from a stream that delivers them in
 * small pieces, and that the memory it reserves from a FrameBudget is given back on success,
 * failure and cancellation. TrickleStream plays the connection: it controls how many bytes a read
 * returns and whether the stream ends or stalls after the last one. Pattern makes payloads and
 * Announced makes prefixes that may not match what follows. The reader tests finish by disposing
 * the reader and then expecting a reservation of zero, in that order.
 */
using System.Buffers.Binary;
using Qv.Backend.Protocol;
using Qv.Backend.Transport;
using static Qv.Backend.Tests.HostileBytes;

namespace Qv.Backend.Tests;

public sealed class FrameReaderTests
{
    /// <summary>Hands out what it was given at most <c>piece</c> bytes a read; when that runs out it ends, or waits until cancelled.</summary>
    private sealed class TrickleStream(byte[] bytes, int piece, bool endAtLast = true) : Stream
    {
        /// <summary>
        /// Number of bytes handed out so far; it never passes bytes.Length.
        /// </summary>
        private int _position;

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // Returning 0 tells the reader that the stream has ended. In the stalling mode the
            // infinite delay is left only by cancellation, which throws, so the copy below is not
            // reached with nothing left.
            if (_position == bytes.Length)
            {
                if (endAtLast)
                    return 0;
                await Task.Delay(Timeout.Infinite, cancellationToken);
            }
            // The smallest of the piece size, the caller's room and what remains: with piece 4096
            // and 14 bytes left, a large buffer gets 14. With a non-empty buffer the count is at
            // least 1, so a 0 is not mistaken for the end.
            int count = Math.Min(Math.Min(piece, buffer.Length), bytes.Length - _position);
            bytes.AsSpan(_position, count).CopyTo(buffer.Span);
            _position += count;
            return count;
        }

        /// <summary>
        /// Synchronous reads fail loudly, so a reader that blocked a thread on the connection would
        /// be noticed.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// The factor 31 is odd, so the values run through all 256 bytes before repeating, and a lost
    /// or shifted byte shows up. The seeds 1 and 2 make the two payloads differ at every shared
    /// index.
    /// </summary>
    private static byte[] Pattern(int length, int seed)
    {
        byte[] bytes = new byte[length];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(i * 31 + seed);
        return bytes;
    }

    /// <summary>
    /// The lengths sit at one byte, exactly the first chunk, one byte past it, well past it, and
    /// the frame limit. Piece 1 also splits the length prefix itself.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(FrameReader.FirstChunkBytes, 4096)]
    [InlineData(FrameReader.FirstChunkBytes + 1, 1000)]
    [InlineData(300_000, 7919)]
    [InlineData(WireProtocol.MaxFrameBytes, 1 << 20)]
    public async Task Frames_arriving_in_pieces_come_out_whole_and_every_buffer_goes_back(int length, int piece)
    {
        // Two frames in a row, so a buffer given back is never read as the next payload.
        byte[] first = Pattern(length, 1);
        // A third of the first length, so 300000 gives 100000. For length 1 the division gives 0,
        // which is raised to 1 because a zero length is not a valid frame.
        byte[] second = Pattern(Math.Max(1, length / 3), 2);
        var budget = new FrameBudget(16L * 1024 * 1024);
        using (var reader = new FrameReader(new TrickleStream([.. Frame(first), .. Frame(second)], piece), budget))
        {
            ArraySegment<byte>? a = await reader.ReadFrameAsync(CancellationToken.None);
            // The first payload is compared before the next read, since its buffer may be reused
            // after that.
            Assert.True(a.HasValue && a.Value.AsSpan().SequenceEqual(first));
            ArraySegment<byte>? b = await reader.ReadFrameAsync(CancellationToken.None);
            Assert.True(b.HasValue && b.Value.AsSpan().SequenceEqual(second));
            // An end exactly between frames is a normal close and gives null; an end inside a
            // frame throws, as the broken-frame test shows.
            Assert.Null(await reader.ReadFrameAsync(CancellationToken.None));
        }
        Assert.Equal(0, budget.Reserved);
    }

    [Fact]
    public async Task A_frame_announced_large_holds_only_its_first_chunk_until_more_arrives()
    {
        var budget = new FrameBudget(16L * 1024 * 1024);
        // Fourteen bytes are the 4-byte prefix and 10 of the payload; after them the stream stalls
        // instead of ending, so the read stays pending.
        var reader = new FrameReader(new TrickleStream(Announced(WireProtocol.MaxFrameBytes, 14), 4096, endAtLast: false), budget);
        using var stop = new CancellationTokenSource();
        Task<ArraySegment<byte>?> pending = reader.ReadFrameAsync(stop.Token).AsTask();
        // The reservation is made while the read is under way, so the test polls for it. It also
        // stops when the read has completed, so an early failure cannot leave the loop spinning.
        while (budget.Reserved == 0 && !pending.IsCompleted)
            await Task.Delay(5);
        Assert.Equal(FrameReader.FirstChunkBytes, budget.Reserved);
        stop.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
        reader.Dispose();
        Assert.Equal(0, budget.Reserved);
    }

    // A length prefix announcing one size, then as many bytes of the frame as were sent.
    private static byte[] Announced(int announced, int sent)
    {
        // Bytes after the prefix stay zero. If sent is below 4 the prefix itself is cut, so sent 2
        // gives half a length.
        byte[] bytes = new byte[sent];
        byte[] prefix = new byte[WireProtocol.LengthPrefixBytes];
        BinaryPrimitives.WriteInt32BigEndian(prefix, announced);
        prefix.AsSpan(0, Math.Min(sent, prefix.Length)).CopyTo(bytes);
        return bytes;
    }

    /// <summary>
    /// 504 bytes are the prefix and 500 of the 1000 announced. The third row sends its frame
    /// complete, so the budget is what stops it, and the last sends the prefix alone, because the
    /// length has to be refused by itself.
    /// </summary>
    [Theory]
    [InlineData("the stream ends inside a frame", 1000, 504, typeof(EndOfStreamException))]
    [InlineData("the stream ends inside a length", 1000, 2, typeof(EndOfStreamException))]
    [InlineData("a frame longer than the budget can hold", 3 * FrameReader.FirstChunkBytes, 4 + 3 * FrameReader.FirstChunkBytes, typeof(ProtocolException))]
    [InlineData("a length above the frame limit", WireProtocol.MaxFrameBytes + 1, 4, typeof(ProtocolException))]
    public async Task A_broken_or_too_large_frame_fails_and_leaves_the_budget_whole(string what, int announced, int sent, Type expected)
    {
        // Room for the first chunk and not for the one after it.
        var budget = new FrameBudget(2 * FrameReader.FirstChunkBytes);
        using (var reader = new FrameReader(new TrickleStream(Announced(announced, sent), 1024), budget))
        {
            // Recording the exception instead of asserting a type lets the failure message name
            // the row and the actual error.
            Exception? error = await Record.ExceptionAsync(async () => await reader.ReadFrameAsync(CancellationToken.None));
            Assert.True(error != null && expected.IsInstanceOfType(error), $"{what}: {error}");
        }
        Assert.Equal(0, budget.Reserved);
    }

    [Fact]
    public void The_budget_refuses_what_would_pass_its_limit_and_takes_nothing_then()
    {
        var budget = new FrameBudget(100);
        // 60 plus 41 is 101, over the limit of 100, and the refusal leaves 60 reserved; 60 plus 40
        // reaches the limit exactly and is accepted.
        Assert.True(budget.TryReserve(60));
        Assert.False(budget.TryReserve(41));
        Assert.Equal(60, budget.Reserved);
        Assert.True(budget.TryReserve(40));
        budget.Release(100);
        Assert.Equal(0, budget.Reserved);
    }
}
