using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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

    public byte[] ToArray()
    {
        // Every byte is copied over, so the array is not cleared first (which a large model's encoding would pay for).
        byte[] bytes = GC.AllocateUninitializedArray<byte>(_offset);
        _buffer.AsSpan(0, _offset).CopyTo(bytes);
        return bytes;
    }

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

    // The byte at the write position, with room for count bytes after it. Writes through it go
    // unchecked: the room is made here, and the caller moves _offset by what it wrote.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte Room(int count)
    {
        if (_buffer.Length - _offset < count)
            Grow(count);
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), (nint)(uint)_offset);
    }

    // A VarInt at `at` (room for 5 bytes); returns its length.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PutVarUInt(ref byte at, uint value)
    {
        if (value < 0x80)
        {
            at = (byte)value;
            return 1;
        }
        return PutLongVarULong(ref at, value);
    }

    // A VarInt at `at` (room for 10 bytes); returns its length.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PutVarULong(ref byte at, ulong value)
    {
        if (value < 0x80)
        {
            at = (byte)value;
            return 1;
        }
        return value < 1UL << 56 ? PutSpreadVarULong(ref at, value) : PutLongVarULong(ref at, value);
    }

    // A VarInt of 2 to 8 bytes (a time in milliseconds takes 6) with one store and no branch on its
    // length: each 7 bits move to a byte of their own and every byte but the last is marked as
    // continued. The store is 8 bytes wide; what lies past the VarInt is in the caller's room and is
    // written over next.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PutSpreadVarULong(ref byte at, ulong value)
    {
        ulong spread = (value & 0x7F)
            | ((value << 1) & 0x7F00)
            | ((value << 2) & 0x7F_0000)
            | ((value << 3) & 0x7F00_0000)
            | ((value << 4) & 0x7F_0000_0000)
            | ((value << 5) & 0x7F00_0000_0000)
            | ((value << 6) & 0x7F_0000_0000_0000)
            | ((value << 7) & 0x7F00_0000_0000_0000);
        int length = (64 - System.Numerics.BitOperations.LeadingZeroCount(value) + 6) / 7;
        spread |= 0x8080_8080_8080_8080UL & ((1UL << (8 * (length - 1))) - 1);
        Unsafe.WriteUnaligned(ref at, BitConverter.IsLittleEndian ? spread : BinaryPrimitives.ReverseEndianness(spread));
        return length;
    }

    private static int PutLongVarULong(ref byte at, ulong value)
    {
        int written = 0;
        while (value >= 0x80)
        {
            Unsafe.Add(ref at, written++) = (byte)(value | 0x80);
            value >>= 7;
        }
        Unsafe.Add(ref at, written++) = (byte)value;
        return written;
    }

    // Two or four bytes as they lie in the encoding, the low byte first.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PutLittleEndian(ref byte at, ushort value) =>
        Unsafe.WriteUnaligned(ref at, BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PutLittleEndian(ref byte at, uint value) =>
        Unsafe.WriteUnaligned(ref at, BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint ZigZag(int value) => (uint)((value << 1) ^ (value >> 31));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));

    /// <summary>
    /// A member header of two bytes: the wire type in the low byte of <paramref name="header"/>, the
    /// tag's one-byte VarInt in the high byte. Generated encoders write each header with one store.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteHeader(ushort header)
    {
        PutLittleEndian(ref Room(2), header);
        _offset += 2;
    }

    /// <summary>
    /// A member header of three bytes (a tag of two VarInt bytes, 64 to 8191): the wire type in the
    /// low byte of <paramref name="header"/>, then the tag's bytes, with one store.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteHeader3(uint header)
    {
        // Four bytes are stored; the fourth lies past the end and is written over by what follows.
        PutLittleEndian(ref Room(4), header);
        _offset += 3;
    }

    // Room each member form may touch (its stores are wider than what they keep), for generated
    // records that write a run of members under one room check.
    public const int MemberVarIntRoom = 4 + 5;
    public const int MemberVarLongRoom = 2 + 10;
    public const int MemberBooleanRoom = 3;
    public const int MemberByteRoom = 3;
    public const int Member3ByteRoom = 4;
    public const int MemberTagOneVarIntStructRoom = 2 + 2 + 10 + 1;
    public const int MemberOptionalTagOneVarIntStructRoom = 2 + 1 + 2 + 10 + 1;
    public const int EndStructRoom = 1;

    /// <summary>
    /// The byte at the write position, with room for <paramref name="count"/> bytes after it. A
    /// generated record writes a run of members there through the <c>Put</c> forms, keeping its
    /// position in a local, then moves the writer on once with <see cref="Advance"/>: the writer's
    /// fields are then read and stored once a run instead of once a member.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref byte RoomFor(int count) => ref Room(count);

    /// <summary>Moves the write position past <paramref name="count"/> bytes put in the room of <see cref="RoomFor"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Advance(int count) => _offset += count;

    /// <summary>A two-byte member header, then <paramref name="value"/> as a VarInt, with one room check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteMemberVarInt(ushort header, int value) => _offset += PutMemberVarInt(ref Room(MemberVarIntRoom), header, value);

    /// <summary>A two-byte member header, then <paramref name="value"/> as a VarInt, with one room check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteMemberVarLong(ushort header, long value) => _offset += PutMemberVarLong(ref Room(MemberVarLongRoom), header, value);

    /// <summary>A three-byte member header (see <see cref="WriteHeader3"/>), then <paramref name="value"/> as a VarInt, with one room check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteMember3VarInt(uint header, int value) => _offset += PutMember3VarInt(ref Room(MemberVarIntRoom), header, value);

    /// <summary>A two-byte member header, then one byte (a record's presence), with one room check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteMemberByte(ushort header, byte value) => _offset += PutMemberByte(ref Room(MemberByteRoom), header, value);

    /// <summary>A three-byte member header, then one byte (a record's presence), with one room check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteMember3Byte(uint header, byte value) => _offset += PutMember3Byte(ref Room(Member3ByteRoom), header, value);

    /// <summary>A three-byte member header, then the text as <see cref="WriteString"/> writes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteMember3String(uint header, string? value) => WriteHeadedString(header, 3, value);

    /// <summary>A two-byte member header, then 1 or 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteMemberBoolean(ushort header, bool value) => _offset += PutMemberBoolean(ref Room(MemberBooleanRoom), header, value);

    /// <summary>
    /// The body of a struct with one 64-bit VarInt member of tag 1 (a time, a duration, an id): its
    /// header, the VarInt of <paramref name="raw"/> (already zigzagged where signed), the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteTagOneVarIntStruct(ulong raw) => _offset += PutTagOneVarIntStruct(ref Room(2 + 10 + 1), raw);

    /// <summary>A two-byte member header, then <see cref="WriteTagOneVarIntStruct"/>, with one room check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteMemberTagOneVarIntStruct(ushort header, ulong raw) => _offset += PutMemberTagOneVarIntStruct(ref Room(MemberTagOneVarIntStructRoom), header, raw);

    // The Put forms write at `at`, which has the form's room (the constants above), and return the
    // bytes they keep.

    /// <summary><see cref="WriteMemberVarInt"/> at <paramref name="at"/>; returns its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PutMemberVarInt(ref byte at, ushort header, int value) => PutHeadedVarInt(ref at, header, 2, value);

    /// <summary><see cref="WriteMember3VarInt"/> at <paramref name="at"/>; returns its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PutMember3VarInt(ref byte at, uint header, int value) => PutHeadedVarInt(ref at, header, 3, value);

    // A member header of headerLength bytes (2 or 3), stored four bytes wide, then the VarInt over its unused bytes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PutHeadedVarInt(ref byte at, uint header, int headerLength, int value)
    {
        PutLittleEndian(ref at, header);
        return headerLength + PutVarUInt(ref Unsafe.Add(ref at, headerLength), ZigZag(value));
    }

    /// <summary><see cref="WriteMemberVarLong"/> at <paramref name="at"/>; returns its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PutMemberVarLong(ref byte at, ushort header, long value)
    {
        PutLittleEndian(ref at, header);
        return 2 + PutVarULong(ref Unsafe.Add(ref at, 2), ZigZag(value));
    }

    /// <summary><see cref="WriteMemberByte"/> at <paramref name="at"/>; returns its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PutMemberByte(ref byte at, ushort header, byte value)
    {
        PutLittleEndian(ref at, header);
        Unsafe.Add(ref at, 2) = value;
        return 3;
    }

    /// <summary><see cref="WriteMember3Byte"/> at <paramref name="at"/>; returns its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PutMember3Byte(ref byte at, uint header, byte value)
    {
        PutLittleEndian(ref at, header | (uint)value << 24);
        return 4;
    }

    /// <summary><see cref="WriteMemberBoolean"/> at <paramref name="at"/>; returns its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PutMemberBoolean(ref byte at, ushort header, bool value) => PutMemberByte(ref at, header, value ? (byte)1 : (byte)0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PutTagOneVarIntStruct(ref byte at, ulong raw)
    {
        PutLittleEndian(ref at, (ushort)((int)WireDataType.VarInt | 0x02 << 8));
        int length = 2 + PutVarULong(ref Unsafe.Add(ref at, 2), raw);
        Unsafe.Add(ref at, length) = (byte)WireDataType.EndStruct;
        return length + 1;
    }

    /// <summary><see cref="WriteMemberTagOneVarIntStruct"/> at <paramref name="at"/>; returns its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PutMemberTagOneVarIntStruct(ref byte at, ushort header, ulong raw)
    {
        PutLittleEndian(ref at, header | (uint)((int)WireDataType.VarInt | 0x02 << 8) << 16);
        int length = 4 + PutVarULong(ref Unsafe.Add(ref at, 4), raw);
        Unsafe.Add(ref at, length) = (byte)WireDataType.EndStruct;
        return length + 1;
    }

    /// <summary>
    /// A two-byte member header of an optional one-member struct (an optional time, duration or id):
    /// presence 0, or presence 2 then the struct's body as <see cref="WriteTagOneVarIntStruct"/> writes it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PutMemberOptionalTagOneVarIntStruct(ref byte at, ushort header, bool present, ulong raw)
    {
        if (!present)
            return PutMemberByte(ref at, header, 0x00);
        PutMemberByte(ref at, header, 0x02);
        return 3 + PutTagOneVarIntStruct(ref Unsafe.Add(ref at, 3), raw);
    }

    /// <summary>An optional time member at <paramref name="at"/> (room <see cref="MemberOptionalTagOneVarIntStructRoom"/>); returns its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PutMemberOptionalTime(ref byte at, ushort header, MetaTime? value) =>
        PutMemberOptionalTagOneVarIntStruct(ref at, header, value.HasValue, ZigZag(value.GetValueOrDefault().MillisecondsSinceEpoch));

    /// <summary>An optional duration member at <paramref name="at"/> (room <see cref="MemberOptionalTagOneVarIntStructRoom"/>); returns its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PutMemberOptionalDuration(ref byte at, ushort header, MetaDuration? value) =>
        PutMemberOptionalTagOneVarIntStruct(ref at, header, value.HasValue, ZigZag(value.GetValueOrDefault().Milliseconds));

    /// <summary>A record's end marker at <paramref name="at"/>; returns its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PutEndStruct(ref byte at)
    {
        at = (byte)WireDataType.EndStruct;
        return 1;
    }

    /// <summary>A collection's count as a VarInt, then its elements' wire type, with one room check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteCollectionHeader(int count, WireDataType elementType)
    {
        ref byte at = ref Room(5 + 1);
        int length = PutVarUInt(ref at, ZigZag(count));
        Unsafe.Add(ref at, length) = (byte)elementType;
        _offset += length + 1;
    }

    /// <summary>A keyed collection's count as a VarInt, then its keys' and values' wire types, with one room check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteKeyedCollectionHeader(int count, WireDataType keyType, WireDataType valueType)
    {
        ref byte at = ref Room(5 + 2);
        int length = PutVarUInt(ref at, ZigZag(count));
        PutLittleEndian(ref Unsafe.Add(ref at, length), (ushort)((int)keyType | (int)valueType << 8));
        _offset += length + 2;
    }

    /// <summary>A signed 64-bit value's form inside <see cref="WriteTagOneVarIntStruct"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong TagOneSigned(long value) => ZigZag(value);

    /// <summary>A two-byte member header, then the text as <see cref="WriteString"/> writes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteMemberString(ushort header, string? value) => WriteHeadedString(header, 2, value);

    /// <summary>
    /// A text already in its encoded form (an id's <see cref="StringId{TSelf}.Encoded"/>), copied as it
    /// stands; null is the null text, as <see cref="WriteString"/> writes it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteEncodedString(byte[]? encoded)
    {
        if (encoded is null)
        {
            WriteByte(0x01);
            return;
        }
        _offset += PutEncoded(ref Room(encoded.Length), encoded);
    }

    /// <summary>A two-byte member header, then <see cref="WriteEncodedString"/>, with one room check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteMemberEncodedString(ushort header, byte[]? encoded) => WriteHeadedEncoded(header, 2, encoded);

    /// <summary>A three-byte member header, then <see cref="WriteEncodedString"/>, with one room check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteMember3EncodedString(uint header, byte[]? encoded) => WriteHeadedEncoded(header, 3, encoded);

    // The header stored four bytes wide, then the encoded text over its unused bytes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteHeadedEncoded(uint header, int headerLength, byte[]? encoded)
    {
        if (encoded is null)
        {
            ref byte empty = ref Room(4);
            PutLittleEndian(ref empty, header | 0x01u << (8 * headerLength));
            _offset += headerLength + 1;
            return;
        }
        ref byte at = ref Room(4 + encoded.Length);
        PutLittleEndian(ref at, header);
        _offset += headerLength + PutEncoded(ref Unsafe.Add(ref at, headerLength), encoded);
    }

    // Copies the bytes to `at` (room for all of them); an id's form is 2 to about 40 bytes, so up to
    // 32 bytes are two overlapping stores rather than a call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PutEncoded(ref byte at, byte[] encoded)
    {
        int length = encoded.Length;
        ref byte from = ref MemoryMarshal.GetArrayDataReference(encoded);
        if (length > 32)
            Unsafe.CopyBlockUnaligned(ref at, ref from, (uint)length);
        else if (length < 8)
        {
            if (length >= 4)
            {
                uint head = Unsafe.ReadUnaligned<uint>(ref from);
                uint tail = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref from, length - 4));
                Unsafe.WriteUnaligned(ref at, head);
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, length - 4), tail);
            }
            else if (length > 0)
            {
                at = from;
                Unsafe.Add(ref at, length - 1) = Unsafe.Add(ref from, length - 1);
                if (length == 3)
                    Unsafe.Add(ref at, 1) = Unsafe.Add(ref from, 1);
            }
        }
        else if (length > 16)
        {
            Vector128<byte> head = Vector128.LoadUnsafe(ref from);
            Vector128<byte> tail = Vector128.LoadUnsafe(ref from, (nuint)(length - 16));
            head.StoreUnsafe(ref at);
            tail.StoreUnsafe(ref at, (nuint)(length - 16));
        }
        else
        {
            ulong head = Unsafe.ReadUnaligned<ulong>(ref from);
            ulong tail = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref from, length - 8));
            Unsafe.WriteUnaligned(ref at, head);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, length - 8), tail);
        }
        return length;
    }

    // A member header of headerLength bytes (2 or 3), then the text. A short text shares the header's
    // room check; the header is stored four bytes wide and the text is written over its unused bytes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteHeadedString(uint header, int headerLength, string? value)
    {
        if (value is not null && value.Length <= ShortText)
        {
            ref byte at = ref Room(4 + 1 + value.Length * 3);
            PutLittleEndian(ref at, header);
            _offset += headerLength + PutShortString(ref Unsafe.Add(ref at, headerLength), value);
            return;
        }
        if (headerLength == 2)
            WriteHeader((ushort)header);
        else
            WriteHeader3(header);
        WriteString(value);
    }

    private void Grow(int count)
    {
        int size = Math.Max(_buffer.Length * 2, _offset + count);
        Array.Resize(ref _buffer, size);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteByte(byte value)
    {
        Room(1) = value;
        _offset++;
    }

    public void WriteBytes(byte[] bytes, int offset, int count) => bytes.AsSpan(offset, count).CopyTo(Reserve(count));

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteVarUInt(uint value) => _offset += PutVarUInt(ref Room(5), value);

    public void WriteVarULong(ulong value) => _offset += PutVarULong(ref Room(10), value);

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
        if (value.Length <= ShortText)
        {
            _offset += PutShortString(ref Room(1 + value.Length * 3), value);
            return;
        }
        WriteLongString(value);
    }

    // Up to 21 characters take at most 63 UTF-8 bytes, whose count is one VarInt byte: the text is
    // written first and its count put in front of it, saving a counting pass.
    private const int ShortText = 21;

    // A text of at most ShortText characters at `at` (room for 1 + 3 bytes a character); returns its length.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PutShortString(ref byte at, string value)
    {
        Span<byte> room = MemoryMarshal.CreateSpan(ref Unsafe.Add(ref at, 1), value.Length * 3);
        // Most texts are ASCII, which narrows in one step; any other is transcoded from its start.
        if (Ascii.FromUtf16(value, room, out int written) != System.Buffers.OperationStatus.Done)
            written = Encoding.UTF8.GetBytes(value, room);
        at = (byte)(written << 1);
        return 1 + written;
    }

    private void WriteLongString(string value)
    {
        // An ASCII text has as many bytes as characters, so its count is known before it is narrowed;
        // any other is counted, then transcoded.
        int length = value.Length;
        uint zigzag = ZigZag(length);
        int head = zigzag < 1 << 7 ? 1 : zigzag < 1 << 14 ? 2 : zigzag < 1 << 21 ? 3 : zigzag < 1 << 28 ? 4 : 5;
        ref byte at = ref Room(head + length);
        if (Ascii.FromUtf16(value, MemoryMarshal.CreateSpan(ref Unsafe.Add(ref at, head), length), out _) == System.Buffers.OperationStatus.Done)
        {
            PutVarUInt(ref at, zigzag);
            _offset += head + length;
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
