using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;
using Qv.Shared.Values;

namespace Qv.Shared.Serialization;

/// <summary>
/// Reads the primitive forms of the encoding from an immutable input. Every length and count is
/// checked against the input before anything is allocated, and nesting of member lists is bounded.
/// </summary>
public sealed class IOReader
{
    /// <summary>
    /// Deepest nesting of member lists (records inside records, also while skipping) that a decode
    /// follows; far above the deepest record of the game, low enough that hostile input cannot
    /// exhaust the stack.
    /// </summary>
    public const int MaxNestingDepth = 128;

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _buffer;
    private readonly int _start;
    private readonly int _end;
    private int _position;
    private int _depth;
    private object?[]? _recentIds;
    private string?[]? _recentTexts;

    public IOReader(byte[] buffer) : this(buffer, 0, buffer.Length) { }

    public IOReader(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if ((uint)offset > (uint)buffer.Length || (uint)count > (uint)(buffer.Length - offset))
            throw new ArgumentOutOfRangeException(nameof(count));
        _buffer = buffer;
        _start = offset;
        _end = offset + count;
        _position = offset;
    }

    /// <summary>Position from the start of the input.</summary>
    public int Offset => _position - _start;

    public int Remaining => _end - _position;

    public bool IsFinished => _position >= _end;

    public int Depth => _depth;

    public void Seek(int offset)
    {
        if ((uint)offset > (uint)(_end - _start))
            throw new IODecodingError("Seek(): going past end-of-buffer");
        _position = _start + offset;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte ReadByte()
    {
        int at = _position;
        if (at >= _end)
            ThrowPastEnd();
        _position = at + 1;
        return ByteAt(at);
    }

    // The constructor checked that the input's end lies inside the buffer, and every read checks its
    // position against that end: the array's own check would repeat it for every byte.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private byte ByteAt(int at) => Unsafe.Add(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(_buffer), (nint)(uint)at);

    public void ReadBytes(Span<byte> destination) => ReadSpan(destination.Length).CopyTo(destination);

    public byte[] ReadBytes(int count) => ReadSpan(count).ToArray();

    public void SkipBytes(int count)
    {
        if (count < 0 || count > _end - _position)
            throw new IODecodingError("SkipBytes(): going past end-of-buffer");
        _position += count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<byte> ReadSpan(int count)
    {
        if ((uint)count > (uint)(_end - _position))
            ThrowPastEndAll();
        ReadOnlySpan<byte> span = new(_buffer, _position, count);
        _position += count;
        return span;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowPastEnd() => throw new IODecodingError("ReadByte(): reading past end-of-buffer");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowPastEndAll() => throw new IODecodingError("ReadAll(): reading past end-of-buffer");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint ReadVarUInt()
    {
        int at = _position;
        if (_end - at >= 2)
        {
            // One byte up to 127, two up to 16,383: counts, sizes, levels and scores are nearly all one of these.
            uint first = ByteAt(at);
            if (first < 0x80)
            {
                _position = at + 1;
                return first;
            }
            uint second = ByteAt(at + 1);
            if (second < 0x80)
            {
                _position = at + 2;
                return (first & 0x7F) | (second << 7);
            }
        }
        else if (at < _end)
        {
            byte last = ByteAt(at);
            if (last < 0x80)
            {
                _position = at + 1;
                return last;
            }
        }
        return ReadVarUIntSlow();
    }

    private uint ReadVarUIntSlow()
    {
        // Three bytes and more (scores, coins, counts of milliseconds): the form's end is found and its
        // groups closed up from one load, as for longs. A form longer than five bytes fails below.
        int start = _position;
        if (BitConverter.IsLittleEndian && _buffer.Length - start >= 8)
        {
            ulong word = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), (nint)(uint)start));
            ulong stops = ~word & 0x8080808080UL;
            if (stops != 0)
            {
                int length = (System.Numerics.BitOperations.TrailingZeroCount(stops) >> 3) + 1;
                if (length <= _end - start)
                {
                    ulong x = word & ((1UL << (length * 8)) - 1) & 0x7F7F7F7F7FUL;
                    x = ((x & 0x7F007F007F007F00UL) >> 1) | (x & 0x007F007F007F007FUL);
                    x = ((x & 0x3FFF00003FFF0000UL) >> 2) | (x & 0x00003FFF00003FFFUL);
                    x = ((x & 0x0FFFFFFF00000000UL) >> 4) | (x & 0x000000000FFFFFFFUL);
                    _position = start + length;
                    // Bits of the fifth byte above the 32nd are dropped.
                    return (uint)x;
                }
            }
        }
        // With room for the longest form, the bytes are read from the buffer and the position written
        // once: each store and reload of the position would otherwise stand between two bytes. That room
        // lies inside the input, which lies inside the buffer, so no byte needs the array's own check.
        if (_end - _position >= 5)
        {
            int at = _position;
            uint value = 0;
            for (int shift = 0; shift < 28; shift += 7)
            {
                byte b = ByteAt(at++);
                if (b < 0x80)
                {
                    _position = at;
                    return value | ((uint)b << shift);
                }
                value |= (uint)(b & 0x7F) << shift;
            }
            byte tail = ByteAt(at++);
            if (tail >= 0x80)
                throw new IODecodingError($"Invalid varint found in IOBuffer (at offset {at - 5 - _start})");
            _position = at;
            return value | ((uint)tail << 28);
        }
        uint result = 0;
        for (int shift = 0; shift < 28; shift += 7)
        {
            byte b = ReadByte();
            if (b < 0x80)
                return result | ((uint)b << shift);
            result |= (uint)(b & 0x7F) << shift;
        }
        byte last = ReadByte();
        if (last >= 0x80)
            throw new IODecodingError($"Invalid varint found in IOBuffer (at offset {Offset - 5})");
        // Bits of the fifth byte above the 32nd are dropped.
        return result | ((uint)last << 28);
    }

    public ulong ReadVarULong()
    {
        // A form of up to eight bytes (values below 2^56: times in milliseconds, coins, counters) is
        // found and put together from one load: its end is the first byte without the top bit, and the
        // 7-bit groups close up in three shift-and-mask steps. Past the input's end, the steps below fail as ever.
        int start = _position;
        if (BitConverter.IsLittleEndian && _buffer.Length - start >= 8)
        {
            ulong word = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), (nint)(uint)start));
            ulong stops = ~word & 0x8080808080808080UL;
            if (stops != 0)
            {
                int length = (System.Numerics.BitOperations.TrailingZeroCount(stops) >> 3) + 1;
                if (length <= _end - start)
                {
                    ulong x = (length == 8 ? word : word & ((1UL << (length * 8)) - 1)) & 0x7F7F7F7F7F7F7F7FUL;
                    x = ((x & 0x7F007F007F007F00UL) >> 1) | (x & 0x007F007F007F007FUL);
                    x = ((x & 0x3FFF00003FFF0000UL) >> 2) | (x & 0x00003FFF00003FFFUL);
                    x = ((x & 0x0FFFFFFF00000000UL) >> 4) | (x & 0x000000000FFFFFFFUL);
                    _position = start + length;
                    return x;
                }
            }
        }
        if (_end - _position >= 10)
        {
            int at = _position;
            ulong value = 0;
            for (int shift = 0; shift < 63; shift += 7)
            {
                byte b = ByteAt(at++);
                if (b < 0x80)
                {
                    _position = at;
                    return value | ((ulong)b << shift);
                }
                value |= (ulong)(b & 0x7F) << shift;
            }
            byte tail = ByteAt(at++);
            if (tail >= 0x80)
            {
                _position = at;
                throw new IODecodingError($"Invalid varlong found in IOBuffer (at offset {Offset})");
            }
            _position = at;
            return value | ((ulong)tail << 63);
        }
        ulong result = 0;
        for (int shift = 0; shift < 63; shift += 7)
        {
            byte b = ReadByte();
            if (b < 0x80)
                return result | ((ulong)b << shift);
            result |= (ulong)(b & 0x7F) << shift;
        }
        byte last = ReadByte();
        if (last >= 0x80)
            throw new IODecodingError($"Invalid varlong found in IOBuffer (at offset {Offset})");
        return result | ((ulong)last << 63);
    }

    public UInt128 ReadVarUInt128()
    {
        UInt128 result = UInt128.Zero;
        for (int shift = 0; shift < 126; shift += 7)
        {
            byte b = ReadByte();
            if (b < 0x80)
                return result | ((UInt128)b << shift);
            result |= (UInt128)(b & 0x7F) << shift;
        }
        byte last = ReadByte();
        if (last >= 0x80)
            throw new IODecodingError($"Invalid VarUInt128 found in IOBuffer (at offset {Offset})");
        return result | ((UInt128)last << 126);
    }

    /// <summary>
    /// A member header: its wire type, and unless that ends the member list, its tag (a VarInt) in
    /// <paramref name="tag"/>. One step for both where the tag is one byte, as nearly all are.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public WireDataType ReadMemberHeader(out int tag)
    {
        int at = _position;
        if (_end - at >= 2)
        {
            byte type = ByteAt(at);
            byte first = ByteAt(at + 1);
            if (type == (byte)WireDataType.EndStruct)
            {
                _position = at + 1;
                tag = 0;
                return WireDataType.EndStruct;
            }
            if (first < 0x80)
            {
                _position = at + 2;
                tag = (first >> 1) ^ -(first & 1);
                return (WireDataType)type;
            }
        }
        return ReadMemberHeaderSlow(out tag);
    }

    /// <summary>
    /// Takes the next two bytes when they are <paramref name="header"/> (the wire type in the low byte, a
    /// one-byte tag in the high one), as a decoder that knows which member comes next asks; otherwise
    /// reads nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryReadMemberHeader(ushort header)
    {
        int at = _position;
        if (_end - at < 2)
            return false;
        ushort next = Unsafe.ReadUnaligned<ushort>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), (nint)(uint)at));
        if (!BitConverter.IsLittleEndian)
            next = BinaryPrimitives.ReverseEndianness(next);
        if (next != header)
            return false;
        _position = at + 2;
        return true;
    }

    /// <summary>Takes the end of a member list when it comes next; otherwise reads nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryReadEndStruct()
    {
        int at = _position;
        if (at >= _end || ByteAt(at) != (byte)WireDataType.EndStruct)
            return false;
        _position = at + 1;
        return true;
    }

    private WireDataType ReadMemberHeaderSlow(out int tag)
    {
        var type = (WireDataType)ReadByte();
        tag = type == WireDataType.EndStruct ? 0 : ReadVarInt();
        return type;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadVarInt()
    {
        uint u = ReadVarUInt();
        return (int)(u >> 1) ^ -(int)(u & 1);
    }

    public long ReadVarLong()
    {
        ulong u = ReadVarULong();
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    public int ReadInt32() => BinaryPrimitives.ReadInt32BigEndian(ReadSpan(4));
    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32BigEndian(ReadSpan(4));
    public long ReadInt64() => BinaryPrimitives.ReadInt64BigEndian(ReadSpan(8));
    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64BigEndian(ReadSpan(8));

    public UInt128 ReadUInt128()
    {
        ReadOnlySpan<byte> span = ReadSpan(16);
        return new UInt128(BinaryPrimitives.ReadUInt64BigEndian(span), BinaryPrimitives.ReadUInt64BigEndian(span[8..]));
    }

    public F32 ReadF32() => F32.FromRaw(ReadInt32());
    public F32Vec2 ReadF32Vec2() => F32Vec2.FromRaw(ReadInt32(), ReadInt32());
    public F32Vec3 ReadF32Vec3() => F32Vec3.FromRaw(ReadInt32(), ReadInt32(), ReadInt32());
    public F64 ReadF64() => F64.FromRaw(ReadInt64());
    public F64Vec2 ReadF64Vec2() => F64Vec2.FromRaw(ReadInt64(), ReadInt64());
    public F64Vec3 ReadF64Vec3() => F64Vec3.FromRaw(ReadInt64(), ReadInt64(), ReadInt64());

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(ReadSpan(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(ReadSpan(8));

    /// <summary>A string or null; the size is checked against <paramref name="maxSize"/> and the input before any allocation.</summary>
    public string? ReadString(int maxSize)
    {
        if (!ReadStringSize(maxSize, out int size))
            return null;
        string text = DecodeText(_position, size);
        _position += size;
        return text;
    }

    /// <summary>A typed string id or null, read as <see cref="ReadString"/> then <see cref="StringId{TSelf}.FromString"/> would (failing the same way and at the same offset); an id met recently on this thread is found from its bytes, with no text made.</summary>
    // Inlined into the generated decoders, where the id type is known: the look-up's type check is then
    // against a constant, not one found through the shared generic code's dictionary.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TId? ReadStringId<TId>(int maxSize) where TId : StringId<TId>, IStringIdFactory<TId>
    {
        if (!ReadStringSize(maxSize, out int size))
            return null;
        var utf8 = new ReadOnlySpan<byte>(_buffer, _position, size);
        // The thread's table is looked up once per reader, not per id. A reader handed to another thread
        // keeps the first one's: every entry is checked against the bytes and stores of references are
        // whole, so that is at worst a cache two threads share.
        object?[] table = _recentIds ??= RecentStringIds.Table;
        if (StringId<TId>.TryFindRecent(table, utf8, out TId? recent, out int slot))
        {
            _position += size;
            return recent;
        }
        return ReadNewStringId<TId>(table, size, slot);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private TId? ReadNewStringId<TId>(object?[] table, int size, int slot) where TId : StringId<TId>, IStringIdFactory<TId>
    {
        string text = DecodeUtf8(new ReadOnlySpan<byte>(_buffer, _position, size));
        _position += size;
        return StringId<TId>.FromStringRemembered(table, text, slot);
    }

    // The size of a string: false for null, else checked against the limit and the input; the position is then at its bytes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool ReadStringSize(int maxSize, out int size)
    {
        // Nearly every text is shorter than 64 bytes, so its size is one byte: a zigzag even number.
        int at = _position;
        if (at < _end)
        {
            uint first = ByteAt(at);
            if (first < 0x80 && (first & 1) == 0)
            {
                size = (int)(first >> 1);
                if (size <= maxSize && size <= _end - at - 1)
                {
                    _position = at + 1;
                    return true;
                }
            }
        }
        return ReadStringSizeSlow(maxSize, out size);
    }

    private bool ReadStringSizeSlow(int maxSize, out int size)
    {
        size = ReadVarInt();
        if (size == -1)
            return false;
        if (size < -1)
            throw new IODecodingError($"Invalid String size: {size}");
        if (size > maxSize)
            throw new IODecodingError($"String size too large: {size} (max={maxSize})");
        if (size > Remaining)
            throw new IODecodingError($"String size larger than remaining input: size={size}, remaining={Remaining})");
        return true;
    }

    /// <summary>
    /// The text of the <paramref name="size"/> bytes at <paramref name="at"/>. Keys, tags and ids are
    /// mostly ASCII of up to 16 bytes: where the buffer holds 16 bytes from there, they are checked in
    /// one vector step (the bytes past the text are loaded but not used). Such a text met recently on
    /// this thread is that same string again, as texts cannot change; otherwise it is widened in one step.
    /// </summary>
    private string DecodeText(int at, int size)
    {
        if ((uint)(size - 1) < 16u && Vector128.IsHardwareAccelerated && _buffer.Length - at >= 16)
        {
            Vector128<byte> bytes = Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_buffer), (nuint)(uint)at);
            if ((bytes.ExtractMostSignificantBits() & ((1u << size) - 1)) == 0)
            {
                var utf8 = new ReadOnlySpan<byte>(_buffer, at, size);
                // As with ids, the thread's table is looked up once per reader; entries are checked against the bytes.
                string?[] texts = _recentTexts ??= RecentTexts.Table;
                int slot = RecentSlot(utf8, RecentTexts.Slots);
                string? known = texts[slot];
                if (known is not null && known.Length == size && System.Text.Ascii.Equals(utf8, known))
                    return known;
                (Vector128<ushort> lower, Vector128<ushort> upper) = Vector128.Widen(bytes);
                Span<char> chars = stackalloc char[16];
                ref ushort to = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(chars));
                lower.StoreUnsafe(ref to);
                upper.StoreUnsafe(ref to, 8);
                string text = new(chars[..size]);
                texts[slot] = text;
                return text;
            }
        }
        return DecodeUtf8(new ReadOnlySpan<byte>(_buffer, at, size));
    }

    /// <summary>Strict UTF-8 to text, failing on bytes that are not UTF-8, as string reads do.</summary>
    private static string DecodeUtf8(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length == 0)
            return string.Empty;
        // Most texts of a model are short ASCII (ids, keys, tags): those widen in one pass, where the
        // UTF-8 decoder counts first and converts after.
        if (utf8.Length <= 64 && System.Text.Ascii.IsValid(utf8))
            return string.Create(utf8.Length, utf8, static (chars, bytes) => System.Text.Ascii.ToUtf16(bytes, chars, out _));
        return s_strictUtf8.GetString(utf8);
    }

    /// <summary>A slot in a power-of-two table of <paramref name="slots"/> for a short text; texts of one kind often differ only at their end ("car12", "car13").</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int RecentSlot(ReadOnlySpan<byte> utf8, int slots)
    {
        uint hash = (uint)utf8.Length * 0x9E3779B1;
        int n = utf8.Length;
        if (n >= 4)
        {
            hash = (hash ^ BinaryPrimitives.ReadUInt32LittleEndian(utf8[(n - 4)..])) * 0x9E3779B1;
            if (n >= 8)
                hash = (hash ^ BinaryPrimitives.ReadUInt32LittleEndian(utf8)) * 0x9E3779B1;
        }
        else
        {
            foreach (byte b in utf8)
                hash = (hash ^ b) * 0x9E3779B1;
        }
        return (int)(hash >> (32 - System.Numerics.BitOperations.Log2((uint)slots)));
    }

    /// <summary>Bytes or null (any negative length); the length is checked before any allocation.</summary>
    public byte[]? ReadByteString(int maxSize)
    {
        int length = ReadVarInt();
        if (length < 0)
            return null;
        if (length > Remaining)
            throw new IODecodingError($"Byte array larger than remaining input: length={length}, remaining={Remaining})");
        if (length > maxSize)
            throw new IODecodingError($"Deserialized byte array too large: {length} (max={maxSize})");
        return ReadBytes(length);
    }

    /// <summary>Enters one member list; fails past <see cref="MaxNestingDepth"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void EnterNesting()
    {
        if (++_depth > MaxNestingDepth)
            ThrowTooDeep();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ExitNesting() => _depth--;

    /// <summary>Puts the nesting depth back after a member's failed decode was caught.</summary>
    public void RestoreDepth(int depth) => _depth = depth;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowTooDeep() =>
        throw new MetaSerializationException($"Nesting deeper than {MaxNestingDepth} levels at offset {Offset}");
}

/// <summary>
/// Short ASCII texts (keys, tags, names of things) recur from one decode to the next; a small table per
/// thread gives back the string made last time for the same bytes instead of making another.
/// </summary>
internal static class RecentTexts
{
    public const int Slots = 256;

    [ThreadStatic]
    private static string?[]? t_table;

    public static string?[] Table
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => t_table ?? Make();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string?[] Make() => t_table = new string?[Slots];
}
