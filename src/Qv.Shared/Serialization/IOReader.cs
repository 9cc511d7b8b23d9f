using System.Buffers.Binary;
using System.Runtime.CompilerServices;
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
        if (_position >= _end)
            ThrowPastEnd();
        return _buffer[_position++];
    }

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
        if (_position < _end)
        {
            byte first = _buffer[_position];
            if (first < 0x80)
            {
                _position++;
                return first;
            }
        }
        return ReadVarUIntSlow();
    }

    private uint ReadVarUIntSlow()
    {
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
        int size = ReadVarInt();
        if (size == -1)
            return null;
        if (size < -1)
            throw new IODecodingError($"Invalid String size: {size}");
        if (size > maxSize)
            throw new IODecodingError($"String size too large: {size} (max={maxSize})");
        if (size > Remaining)
            throw new IODecodingError($"String size larger than remaining input: size={size}, remaining={Remaining})");
        if (size == 0)
            return string.Empty;
        string text = s_strictUtf8.GetString(_buffer, _position, size);
        _position += size;
        return text;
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
