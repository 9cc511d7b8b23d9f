using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using Qv.Shared.Values;

namespace Qv.Shared.Serialization;

/// <summary>Appends the primitive forms of the encoding to a growable buffer; no limit is applied when writing.</summary>
public sealed class IOWriter
{
    private byte[] _buffer;
    private int _offset;

    public IOWriter(int initialCapacity = 128) => _buffer = new byte[Math.Max(16, initialCapacity)];

    /// <summary>Size of the buffer the writer holds.</summary>
    public int Capacity => _buffer.Length;

    /// <summary>Bytes written so far.</summary>
    public int Offset => _offset;

    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _offset);

    public byte[] ToArray() => _buffer.AsSpan(0, _offset).ToArray();

    /// <summary>Forgets what was written, keeping the buffer for the next encode.</summary>
    public void Reset() => _offset = 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Reserve(int count)
    {
        if (_buffer.Length - _offset < count)
            Grow(count);
        Span<byte> span = _buffer.AsSpan(_offset, count);
        _offset += count;
        return span;
    }

    private void Grow(int count)
    {
        int size = Math.Max(_buffer.Length * 2, _offset + count);
        Array.Resize(ref _buffer, size);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteByte(byte value)
    {
        if (_offset == _buffer.Length)
            Grow(1);
        _buffer[_offset++] = value;
    }

    public void WriteBytes(byte[] bytes, int offset, int count) => bytes.AsSpan(offset, count).CopyTo(Reserve(count));

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteVarUInt(uint value)
    {
        if (value < 0x80 && _offset < _buffer.Length)
        {
            _buffer[_offset++] = (byte)value;
            return;
        }
        WriteVarULong(value);
    }

    public void WriteVarULong(ulong value)
    {
        if (_buffer.Length - _offset < 10)
            Grow(10);
        byte[] buffer = _buffer;
        int offset = _offset;
        while (value >= 0x80)
        {
            buffer[offset++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[offset++] = (byte)value;
        _offset = offset;
    }

    public void WriteVarUInt128(UInt128 value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)((byte)value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteVarInt(int value) => WriteVarUInt((uint)((value << 1) ^ (value >> 31)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteVarLong(long value) => WriteVarULong((ulong)((value << 1) ^ (value >> 63)));

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32BigEndian(Reserve(4), value);
    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32BigEndian(Reserve(4), value);
    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64BigEndian(Reserve(8), value);
    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64BigEndian(Reserve(8), value);

    public void WriteUInt128(UInt128 value)
    {
        WriteUInt64((ulong)(value >> 64));
        WriteUInt64((ulong)value);
    }

    public void WriteF32(F32 value) => WriteInt32(value.Raw);

    public void WriteF32Vec2(F32Vec2 value)
    {
        WriteInt32(value.RawX);
        WriteInt32(value.RawY);
    }

    public void WriteF32Vec3(F32Vec3 value)
    {
        WriteInt32(value.RawX);
        WriteInt32(value.RawY);
        WriteInt32(value.RawZ);
    }

    public void WriteF64(F64 value) => WriteInt64(value.Raw);

    public void WriteF64Vec2(F64Vec2 value)
    {
        WriteInt64(value.RawX);
        WriteInt64(value.RawY);
    }

    public void WriteF64Vec3(F64Vec3 value)
    {
        WriteInt64(value.RawX);
        WriteInt64(value.RawY);
        WriteInt64(value.RawZ);
    }

    // IEEE floats are the one little-endian form of the format.
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>The UTF-8 byte count as a VarInt, then the bytes; null is the VarInt -1.</summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteByte(0x01);
            return;
        }
        // Up to 21 characters take at most 63 UTF-8 bytes, whose count is one VarInt byte: write the
        // text first and put the count in front of it, saving a counting pass.
        if (value.Length <= 21)
        {
            Span<byte> room = Reserve(1 + value.Length * 3);
            int written = Encoding.UTF8.GetBytes(value, room[1..]);
            room[0] = (byte)(written << 1);
            _offset -= value.Length * 3 - written;
            return;
        }
        int count = Encoding.UTF8.GetByteCount(value);
        WriteVarInt(count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>The length as a VarInt, then the bytes; null is the VarInt -1.</summary>
    public void WriteByteString(byte[]? bytes)
    {
        if (bytes is null)
        {
            WriteByte(0x01);
            return;
        }
        WriteVarInt(bytes.Length);
        WriteBytes(bytes);
    }
}
