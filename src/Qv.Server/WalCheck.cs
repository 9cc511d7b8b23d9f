using System.Buffers.Binary;

namespace Qv.Server;

/// <summary>
/// Reads a SQLite write-ahead log before SQLite does. SQLite replays a log only up to its first frame
/// that fails its checksum and drops the rest without a word; a log damaged in the middle, or cut
/// short, would so start the server on older data and lose acknowledged writes. This finds where the
/// valid frames end and whether the log (or the shared-memory index SQLite left beside it) shows
/// data of the same generation beyond that point.
/// </summary>
public static class WalCheck
{
    private const int HeaderBytes = 32;
    private const int FrameHeaderBytes = 24;
    private const uint MagicLittleEndian = 0x377f0682;
    private const uint MagicBigEndian = 0x377f0683;
    private const int IndexHeaderBytes = 48;

    /// <summary>
    /// Null when the log of the database at <paramref name="databasePath"/> holds nothing beyond its
    /// valid frames that SQLite would drop; else why it is refused.
    /// </summary>
    public static string? FindDamage(string databasePath)
    {
        string walPath = databasePath + "-wal";
        if (!File.Exists(walPath))
            return null;
        byte[] wal = File.ReadAllBytes(walPath);
        if (wal.Length == 0)
            return null;
        if (wal.Length < HeaderBytes)
            return $"its header is cut short ({wal.Length} bytes)";
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8));
        if (magic is not (MagicLittleEndian or MagicBigEndian) || pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0)
            return "its header is not a log header, so none of its frames would be replayed";
        bool bigEndian = magic == MagicBigEndian;
        (uint s0, uint s1) = Checksum(bigEndian, wal.AsSpan(0, 24), 0, 0);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(28)))
            return "its header fails its checksum, so none of its frames would be replayed";
        ReadOnlySpan<byte> salts = wal.AsSpan(16, 8);

        int frameBytes = FrameHeaderBytes + pageSize;
        int frames = (wal.Length - HeaderBytes) / frameBytes;
        int lastCommit = 0;
        int firstInvalid = -1;
        uint c0 = s0, c1 = s1;
        for (int i = 0; i < frames; i++)
        {
            ReadOnlySpan<byte> frame = wal.AsSpan(HeaderBytes + i * frameBytes, frameBytes);
            if (!FrameVerifies(frame, salts, bigEndian, c0, c1))
            {
                firstInvalid = i;
                break;
            }
            if (BinaryPrimitives.ReadUInt32BigEndian(frame.Slice(4)) != 0)
                lastCommit = i + 1;
            (c0, c1) = StoredSums(frame);
        }

        // SQLite's index beside the log, left by a process that stopped without closing, knows how
        // many frames were committed; fewer valid ones now means the log lost some.
        if (IndexedFrames(databasePath + "-shm", salts) is { } indexed)
            return indexed > lastCommit ? $"its index records {indexed} committed frames but only {lastCommit} are valid" : null;

        // Without the index: a commit frame of this generation that verifies from the sums of the
        // frame before it, behind the first bad frame, is committed data SQLite would drop. Frames
        // of a transaction that never committed, left behind by a kill, hold no commit frame.
        if (firstInvalid < 0)
            return null;
        for (int i = firstInvalid + 1; i < frames; i++)
        {
            ReadOnlySpan<byte> frame = wal.AsSpan(HeaderBytes + i * frameBytes, frameBytes);
            (uint p0, uint p1) = StoredSums(wal.AsSpan(HeaderBytes + (i - 1) * frameBytes, frameBytes));
            if (BinaryPrimitives.ReadUInt32BigEndian(frame.Slice(4)) != 0 && FrameVerifies(frame, salts, bigEndian, p0, p1))
                return $"frame {firstInvalid + 1} of {frames} fails its checksum and committed frames follow it; only the first {lastCommit} frames would be replayed";
        }
        return null;
    }

    private static (uint, uint) StoredSums(ReadOnlySpan<byte> frame) =>
        (BinaryPrimitives.ReadUInt32BigEndian(frame.Slice(16)), BinaryPrimitives.ReadUInt32BigEndian(frame.Slice(20)));

    // A frame of this log's generation (its salts), for a real page, whose sums follow from the given ones.
    private static bool FrameVerifies(ReadOnlySpan<byte> frame, ReadOnlySpan<byte> salts, bool bigEndian, uint c0, uint c1)
    {
        if (!frame.Slice(8, 8).SequenceEqual(salts) || BinaryPrimitives.ReadUInt32BigEndian(frame) == 0)
            return false;
        (uint f0, uint f1) = Checksum(bigEndian, frame[..8], c0, c1);
        (f0, f1) = Checksum(bigEndian, frame.Slice(FrameHeaderBytes), f0, f1);
        return (f0, f1) == StoredSums(frame);
    }

    // The committed frame count of the shared-memory index, when it is whole and of this log's generation.
    private static uint? IndexedFrames(string shmPath, ReadOnlySpan<byte> salts)
    {
        if (!File.Exists(shmPath))
            return null;
        byte[] header = new byte[IndexHeaderBytes * 2];
        try
        {
            using FileStream stream = File.OpenRead(shmPath);
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                return null;
        }
        catch (IOException)
        {
            return null;
        }
        ReadOnlySpan<byte> first = header.AsSpan(0, IndexHeaderBytes);
        // Written in the machine's own order; both copies equal, initialised, with a good checksum.
        if (!first.SequenceEqual(header.AsSpan(IndexHeaderBytes)) || first[12] != 1 || !first.Slice(32, 8).SequenceEqual(salts))
            return null;
        (uint s0, uint s1) = Checksum(!BitConverter.IsLittleEndian, first[..40], 0, 0);
        if (s0 != BitConverter.ToUInt32(first.Slice(40)) || s1 != BitConverter.ToUInt32(first.Slice(44)))
            return null;
        return BitConverter.ToUInt32(first.Slice(16));
    }

    private static (uint, uint) Checksum(bool bigEndian, ReadOnlySpan<byte> data, uint s0, uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data.Slice(i)) : BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i));
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data.Slice(i + 4)) : BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i + 4));
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
        return (s0, s1);
    }
}
