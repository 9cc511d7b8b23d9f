/*
 * Converts single values, three kinds of array and typed string ids to bytes and back, keeping no
 * state: the position lives in the reader or writer passed in, and no method here reads the
 * context. Decoding first compares the wire type the caller has already read with the one the
 * value needs, then reads the body; the narrow integers add a range check before their cast. A
 * wire type does not identify a C# type, since signed and unsigned integers share VarInt but
 * differ in bytes, so the two methods of a pair must change together.
 * TaggedWireSerializer.SkipWireType passes over the same bodies by wire type alone, so a changed
 * form must match it too.
 */
using System.Runtime.CompilerServices;
using Qv.Shared.Values;

namespace Qv.Shared.Serialization;

/// <summary>
/// Encoders and decoders of the built-in scalars, strings, byte strings, the three primitive arrays and
/// the value types of the encoding layer. Each <c>Serialize_</c> writes the value's form without a
/// header; each <c>Deserialize_</c> checks the wire type it is given, then reads the form. The
/// generated encoders of records and collections call these.
/// </summary>
public static class TypeSerializer
{
    /// <summary>
    /// Runs before the body is read, so a mismatch is reported at the offset where the value
    /// starts. Only the comparison is inlined into the decoders; building the message and throwing
    /// stay in a separate call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Expect(IOReader reader, Type type, WireDataType encountered, WireDataType expected)
    {
        if (encountered != expected)
            TaggedWireSerializer.ThrowWireTypeMismatch(reader, type, encountered, expected);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the throw stands in the caller and the
    /// compiler sees that the path ends there. A long holds both int and uint values unchanged. The
    /// number has been consumed by then, so the offset reported is the one just after it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static OverflowException Overflow(IOReader reader, long value, string typeName) =>
        new($"Value {value} is outside the range of {typeName} at offset {reader.Offset}");

    /// <summary>
    /// Reads a signed VarInt at full int width and accepts min and max themselves. The check must
    /// come before the caller's narrowing cast, which by default drops high bits: for SByte, 200 is
    /// refused here, where the cast alone would give -56.
    /// </summary>
    private static int ReadSignedInRange(IOReader reader, int min, int max, string typeName)
    {
        int raw = reader.ReadVarInt();
        if (raw < min || raw > max)
            throw Overflow(reader, raw, typeName);
        return raw;
    }

    /// <summary>
    /// The unsigned counterpart, needing only an upper bound because a uint cannot be negative. For
    /// Byte, 255 passes and 300 throws, where a bare cast would give 44.
    /// </summary>
    private static uint ReadUnsignedAtMost(IOReader reader, uint max, string typeName)
    {
        uint raw = reader.ReadVarUInt();
        if (raw > max)
            throw Overflow(reader, raw, typeName);
        return raw;
    }

    /// <summary>
    /// A bool is one raw byte but travels under wire type VarInt. That works because 0 and 1 are
    /// each a complete one-byte VarInt, so the skipper consumes exactly this byte.
    /// </summary>
    public static void Serialize_Boolean(ref MetaSerializationContext context, IOWriter writer, bool value) => writer.WriteByte(value ? (byte)1 : (byte)0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Deserialize_Boolean(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out bool value)
    {
        Expect(reader, typeof(bool), wireType, WireDataType.VarInt);
        // Takes one byte, not a VarInt, and reads a value other than 0 as true, not just the 1
        // that the encoder writes.
        value = reader.ReadByte() != 0;
    }

    /// <summary>
    /// The value widens to int and takes the signed, zigzag form, where 0, -1, 1, -2 become 0, 1,
    /// 2, 3. Small negative numbers therefore stay short.
    /// </summary>
    public static void Serialize_SByte(ref MetaSerializationContext context, IOWriter writer, sbyte value) => writer.WriteVarInt(value);

    public static void Deserialize_SByte(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out sbyte value)
    {
        Expect(reader, typeof(sbyte), wireType, WireDataType.VarInt);
        value = (sbyte)ReadSignedInRange(reader, sbyte.MinValue, sbyte.MaxValue, "SByte");
    }

    /// <summary>
    /// Uses the plain unsigned form: 1 is written as 1, where the signed form would write 2. Both
    /// carry wire type VarInt, so decoding with the signed counterpart would pass the type check
    /// and give a different number.
    /// </summary>
    public static void Serialize_Byte(ref MetaSerializationContext context, IOWriter writer, byte value) => writer.WriteVarUInt(value);

    public static void Deserialize_Byte(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out byte value)
    {
        Expect(reader, typeof(byte), wireType, WireDataType.VarInt);
        value = (byte)ReadUnsignedAtMost(reader, byte.MaxValue, "Byte");
    }

    public static void Serialize_Int16(ref MetaSerializationContext context, IOWriter writer, short value) => writer.WriteVarInt(value);

    public static void Deserialize_Int16(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out short value)
    {
        Expect(reader, typeof(short), wireType, WireDataType.VarInt);
        // The range check makes this cast lossless: 40000 throws instead of turning into -25536.
        value = (short)ReadSignedInRange(reader, short.MinValue, short.MaxValue, "Int16");
    }

    public static void Serialize_UInt16(ref MetaSerializationContext context, IOWriter writer, ushort value) => writer.WriteVarUInt(value);

    public static void Deserialize_UInt16(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out ushort value)
    {
        Expect(reader, typeof(ushort), wireType, WireDataType.VarInt);
        value = (ushort)ReadUnsignedAtMost(reader, ushort.MaxValue, "UInt16");
    }

    /// <summary>
    /// A char is written as the number of its UTF-16 code unit, so 'A' is 65. Half of a surrogate
    /// pair is an ordinary number here and comes back unchanged.
    /// </summary>
    public static void Serialize_Char(ref MetaSerializationContext context, IOWriter writer, char value) => writer.WriteVarUInt(value);

    public static void Deserialize_Char(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out char value)
    {
        Expect(reader, typeof(char), wireType, WireDataType.VarInt);
        value = (char)ReadUnsignedAtMost(reader, char.MaxValue, "Char");
    }

    /// <summary>
    /// Same bytes as an sbyte or short of equal value, so a member widened from short to int still
    /// reads its old data. Switching between int and uint is different: 1 written as an int is the
    /// number 2 to an unsigned reader.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Serialize_Int32(ref MetaSerializationContext context, IOWriter writer, int value) => writer.WriteVarInt(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Deserialize_Int32(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out int value)
    {
        Expect(reader, typeof(int), wireType, WireDataType.VarInt);
        // No range check is needed, because the reader already returns the target type.
        value = reader.ReadVarInt();
    }

    public static void Serialize_UInt32(ref MetaSerializationContext context, IOWriter writer, uint value) => writer.WriteVarUInt(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Deserialize_UInt32(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out uint value)
    {
        Expect(reader, typeof(uint), wireType, WireDataType.VarInt);
        value = reader.ReadVarUInt();
    }

    /// <summary>
    /// The zigzag form again, at 64 bits; its counterpart for ulong below writes the bits without
    /// that mapping.
    /// </summary>
    public static void Serialize_Int64(ref MetaSerializationContext context, IOWriter writer, long value) => writer.WriteVarLong(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Deserialize_Int64(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out long value)
    {
        Expect(reader, typeof(long), wireType, WireDataType.VarInt);
        value = reader.ReadVarLong();
    }

    public static void Serialize_UInt64(ref MetaSerializationContext context, IOWriter writer, ulong value) => writer.WriteVarULong(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Deserialize_UInt64(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out ulong value)
    {
        Expect(reader, typeof(ulong), wireType, WireDataType.VarInt);
        value = reader.ReadVarULong();
    }

    /// <summary>
    /// A float has a fixed four-byte body. F32 also takes four bytes but has its own wire type, so
    /// data of one kind is refused by the decoder of the other rather than misread.
    /// </summary>
    public static void Serialize_Single(ref MetaSerializationContext context, IOWriter writer, float value) => writer.WriteFloat(value);

    public static void Deserialize_Single(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out float value)
    {
        Expect(reader, typeof(float), wireType, WireDataType.Float32);
        value = reader.ReadFloat();
    }

    /// <summary>
    /// Eight bytes under Float64, which is a different wire type from F64 although the sizes are
    /// equal.
    /// </summary>
    public static void Serialize_Double(ref MetaSerializationContext context, IOWriter writer, double value) => writer.WriteDouble(value);

    public static void Deserialize_Double(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out double value)
    {
        Expect(reader, typeof(double), wireType, WireDataType.Float64);
        value = reader.ReadDouble();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Serialize_String(ref MetaSerializationContext context, IOWriter writer, string? value) => writer.WriteString(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Deserialize_String(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out string? value)
    {
        Expect(reader, typeof(string), wireType, WireDataType.String);
        // The limit goes to the reader, which has the length before it has the text. The result
        // may be null, so callers must allow for that.
        value = reader.ReadString(MetaSerializationContext.MaxStringSize);
    }

    /// <summary>
    /// Null goes to the writer like other values. The body starts with a length, as a string's
    /// does, but the separate wire type Bytes keeps the two from being read as each other.
    /// </summary>
    public static void Serialize_ByteArray(ref MetaSerializationContext context, IOWriter writer, byte[]? value) => writer.WriteByteString(value);

    public static void Deserialize_ByteArray(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out byte[]? value)
    {
        Expect(reader, typeof(byte[]), wireType, WireDataType.Bytes);
        value = reader.ReadByteString(MetaSerializationContext.MaxByteArraySize);
    }

    public static void Serialize_UInt32Array(ref MetaSerializationContext context, IOWriter writer, uint[]? value)
    {
        // A null array is the count -1 alone, with no element type after it. An empty array has
        // count 0 and still carries the element type, so the two remain distinct after decoding.
        if (value is null)
        {
            writer.WriteVarInt(-1);
            return;
        }
        // The element type is written once for the whole array, and the elements follow without
        // headers. For {5, 7} the body is the count 2, the VarInt type byte, then 5 and 7.
        writer.WriteCollectionHeader(value.Length, WireDataType.VarInt);
        foreach (uint element in value)
            writer.WriteVarUInt(element);
    }

    public static void Deserialize_UInt32Array(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out uint[]? value)
    {
        Expect(reader, typeof(uint[]), wireType, WireDataType.ValueCollection);
        int count = TaggedWireSerializer.ReadCollectionCount(reader);
        // The count reader lets through no negative value but -1, so this is the null case. It
        // must return before the next read, since a null array has no element type byte.
        if (count < 0)
        {
            value = null;
            return;
        }
        // Checks the one element type shared by all entries, also when the count is 0, because the
        // byte is present then and has to be consumed.
        Expect(reader, typeof(uint), TaggedWireSerializer.ReadWireType(reader), WireDataType.VarInt);
        uint[] array = new uint[count];
        for (int i = 0; i < count; i++)
            array[i] = reader.ReadVarUInt();
        value = array;
    }

    /// <summary>
    /// Has the same header as a uint array but zigzag elements: {1} is stored here as 2 and there
    /// as 1. The header cannot tell them apart, so the element type of such a member cannot change
    /// between int and uint without changing its values.
    /// </summary>
    public static void Serialize_Int32Array(ref MetaSerializationContext context, IOWriter writer, int[]? value)
    {
        if (value is null)
        {
            writer.WriteVarInt(-1);
            return;
        }
        writer.WriteCollectionHeader(value.Length, WireDataType.VarInt);
        foreach (int element in value)
            writer.WriteVarInt(element);
    }

    public static void Deserialize_Int32Array(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out int[]? value)
    {
        Expect(reader, typeof(int[]), wireType, WireDataType.ValueCollection);
        int count = TaggedWireSerializer.ReadCollectionCount(reader);
        // As in the uint array, -1 ends the body here, and the element type is read only for an
        // array that exists.
        if (count < 0)
        {
            value = null;
            return;
        }
        Expect(reader, typeof(int), TaggedWireSerializer.ReadWireType(reader), WireDataType.VarInt);
        int[] array = new int[count];
        for (int i = 0; i < count; i++)
            array[i] = reader.ReadVarInt();
        value = array;
    }

    /// <summary>
    /// Null is possible at two levels: the array itself, as count -1, and an entry, which
    /// WriteString encodes as a null string in its place. Entries keep their positions.
    /// </summary>
    public static void Serialize_StringArray(ref MetaSerializationContext context, IOWriter writer, string?[]? value)
    {
        if (value is null)
        {
            writer.WriteVarInt(-1);
            return;
        }
        writer.WriteCollectionHeader(value.Length, WireDataType.String);
        foreach (string? element in value)
            writer.WriteString(element);
    }

    public static void Deserialize_StringArray(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out string?[]? value)
    {
        Expect(reader, typeof(string[]), wireType, WireDataType.ValueCollection);
        int count = TaggedWireSerializer.ReadCollectionCount(reader);
        if (count < 0)
        {
            value = null;
            return;
        }
        // Kept in a variable because Deserialize_String takes the wire type as an argument and
        // checks it again for each entry. The check here is still needed: with count 0 no entry
        // would be decoded to perform it.
        WireDataType elementType = TaggedWireSerializer.ReadWireType(reader);
        Expect(reader, typeof(string), elementType, WireDataType.String);
        string?[] array = new string?[count];
        for (int i = 0; i < count; i++)
            Deserialize_String(ref context, reader, elementType, out array[i]);
        value = array;
    }

    /// <summary>
    /// Has its own wire type, VarInt128, so unlike the narrower integers it cannot be exchanged
    /// with a ulong member: the type check refuses it.
    /// </summary>
    public static void Serialize_UInt128(ref MetaSerializationContext context, IOWriter writer, UInt128 value) => writer.WriteVarUInt128(value);

    public static void Deserialize_UInt128(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out UInt128 value)
    {
        Expect(reader, typeof(UInt128), wireType, WireDataType.VarInt128);
        value = reader.ReadVarUInt128();
    }

    /// <summary>
    /// The fixed-point values have bodies of constant size that the skipper relies on: 4, 8 and 12
    /// bytes for F32 and its vectors, 8, 16 and 24 for F64 and its vectors. A change in what the
    /// writer emits needs the same change there.
    /// </summary>
    public static void Serialize_F32(ref MetaSerializationContext context, IOWriter writer, F32 value) => writer.WriteF32(value);

    public static void Deserialize_F32(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out F32 value)
    {
        Expect(reader, typeof(F32), wireType, WireDataType.F32);
        value = reader.ReadF32();
    }

    public static void Serialize_F32Vec2(ref MetaSerializationContext context, IOWriter writer, F32Vec2 value) => writer.WriteF32Vec2(value);

    public static void Deserialize_F32Vec2(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out F32Vec2 value)
    {
        Expect(reader, typeof(F32Vec2), wireType, WireDataType.F32Vec2);
        value = reader.ReadF32Vec2();
    }

    public static void Serialize_F32Vec3(ref MetaSerializationContext context, IOWriter writer, F32Vec3 value) => writer.WriteF32Vec3(value);

    public static void Deserialize_F32Vec3(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out F32Vec3 value)
    {
        Expect(reader, typeof(F32Vec3), wireType, WireDataType.F32Vec3);
        value = reader.ReadF32Vec3();
    }

    public static void Serialize_F64(ref MetaSerializationContext context, IOWriter writer, F64 value) => writer.WriteF64(value);

    public static void Deserialize_F64(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out F64 value)
    {
        Expect(reader, typeof(F64), wireType, WireDataType.F64);
        value = reader.ReadF64();
    }

    public static void Serialize_F64Vec2(ref MetaSerializationContext context, IOWriter writer, F64Vec2 value) => writer.WriteF64Vec2(value);

    public static void Deserialize_F64Vec2(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out F64Vec2 value)
    {
        Expect(reader, typeof(F64Vec2), wireType, WireDataType.F64Vec2);
        value = reader.ReadF64Vec2();
    }

    public static void Serialize_F64Vec3(ref MetaSerializationContext context, IOWriter writer, F64Vec3 value) => writer.WriteF64Vec3(value);

    public static void Deserialize_F64Vec3(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out F64Vec3 value)
    {
        Expect(reader, typeof(F64Vec3), wireType, WireDataType.F64Vec3);
        value = reader.ReadF64Vec3();
    }

    /// <summary>
    /// Always sixteen bytes, through WriteUInt128 and not the variable-length WriteVarUInt128 used
    /// for a plain UInt128. The skipper steps over exactly 16, so the two calls must not be
    /// swapped.
    /// </summary>
    public static void Serialize_MetaGuid(ref MetaSerializationContext context, IOWriter writer, MetaGuid value) => writer.WriteUInt128(value.Value);

    public static void Deserialize_MetaGuid(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out MetaGuid value)
    {
        Expect(reader, typeof(MetaGuid), wireType, WireDataType.MetaGuid);
        value = new MetaGuid(reader.ReadUInt128());
    }

    /// <summary>
    /// Written as its signed number, so the bytes are those of an int member with the same value.
    /// </summary>
    public static void Serialize_EntityKind(ref MetaSerializationContext context, IOWriter writer, EntityKind value) => writer.WriteVarInt(value.Value);

    public static void Deserialize_EntityKind(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out EntityKind value)
    {
        Expect(reader, typeof(EntityKind), wireType, WireDataType.VarInt);
        value = new EntityKind(reader.ReadVarInt());
    }

    /// <summary>
    /// Stored as the number behind the enum. Decoding casts back without checking, so bits that
    /// match no named flag are kept.
    /// </summary>
    public static void Serialize_MetaSerializationFlags(ref MetaSerializationContext context, IOWriter writer, MetaSerializationFlags value) => writer.WriteVarInt((int)value);

    public static void Deserialize_MetaSerializationFlags(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out MetaSerializationFlags value)
    {
        Expect(reader, typeof(MetaSerializationFlags), wireType, WireDataType.VarInt);
        value = (MetaSerializationFlags)reader.ReadVarInt();
    }

    // EntityId, MetaTime and MetaDuration are one-member structs: tag 1 under VarInt, then EndStruct.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Serialize_EntityId(ref MetaSerializationContext context, IOWriter writer, EntityId value) => writer.WriteTagOneVarIntStruct(value.Raw);

    /// <summary>
    /// The raw id is an unsigned 64-bit number written as it is, hence zigzag false; true would
    /// read raw 4 as 2.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Deserialize_EntityId(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out EntityId value)
    {
        Expect(reader, typeof(EntityId), wireType, WireDataType.Struct);
        value = EntityId.FromRaw(ReadTagOneVarInt64(reader, zigzag: false));
    }

    /// <summary>
    /// The struct writer takes an unsigned number, so TagOneSigned first maps the signed
    /// milliseconds to one. The decoder has to undo this by asking for zigzag: 5 ms travels as 10,
    /// and a time 1 ms before the epoch as 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Serialize_MetaTime(ref MetaSerializationContext context, IOWriter writer, MetaTime value) => writer.WriteTagOneVarIntStruct(IOWriter.TagOneSigned(value.MillisecondsSinceEpoch));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Deserialize_MetaTime(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out MetaTime value)
    {
        Expect(reader, typeof(MetaTime), wireType, WireDataType.Struct);
        // The shared reader returns ulong for both forms. For a signed value that is only a
        // carrier of the same 64 bits, so this cast restores negative times.
        value = MetaTime.FromMillisecondsSinceEpoch((long)ReadTagOneVarInt64(reader, zigzag: true));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Serialize_MetaDuration(ref MetaSerializationContext context, IOWriter writer, MetaDuration value) => writer.WriteTagOneVarIntStruct(IOWriter.TagOneSigned(value.Milliseconds));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Deserialize_MetaDuration(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out MetaDuration value)
    {
        Expect(reader, typeof(MetaDuration), wireType, WireDataType.Struct);
        value = MetaDuration.FromMilliseconds((long)ReadTagOneVarInt64(reader, zigzag: true));
    }

    // The body of a one-member struct: tag 1 is a 64-bit VarInt (zigzag for long, plain for ulong),
    // other tags are skipped, an absent tag 1 gives 0.
    private static ulong ReadTagOneVarInt64(IOReader reader, bool zigzag)
    {
        // Stays 0 if the struct ends without tag 1, so an empty body decodes as zero and not as an
        // error.
        ulong result = 0;
        // Counts one more level of nesting. Both ways of returning below must leave it again, or
        // later values on this reader would be counted as one level too deep.
        reader.EnterNesting();
        // As written: the one member, then the end.
        if (reader.TryReadMemberHeader((ushort)((int)WireDataType.VarInt | 0x02 << 8)))
        {
            // The header just matched is two bytes taken as one number: the VarInt wire type in
            // the low byte, and 0x02, the zigzag form of tag 1, in the high byte. The wire type is
            // thereby already checked, so no Expect is needed here.
            result = zigzag ? (ulong)reader.ReadVarLong() : reader.ReadVarULong();
            // If another member follows instead of the end, the value is kept and the loop below
            // continues from this point. Both tries must therefore leave the reader where it was
            // when they fail.
            if (reader.TryReadEndStruct())
            {
                reader.ExitNesting();
                return result;
            }
        }
        // The general path, for bodies with other tags, another order or no members. It runs until
        // the end marker, which carries no tag.
        while (reader.ReadMemberHeader(out int tag) is var memberType && memberType != WireDataType.EndStruct)
        {
            // A repeated tag 1 overwrites the earlier value, also one read by the quick path: 7
            // followed by 9 gives 9.
            if (tag == 1)
            {
                // Only the tag is known to match here, so the wire type must be checked before the
                // number is read.
                Expect(reader, zigzag ? typeof(long) : typeof(ulong), memberType, WireDataType.VarInt);
                result = zigzag ? (ulong)reader.ReadVarLong() : reader.ReadVarULong();
            }
            else
            {
                // Consumes the whole value, nested bodies included, so that the next read starts
                // at a member header. Members with unknown tags thus do not stop decoding.
                TaggedWireSerializer.SkipWireType(reader, memberType);
            }
        }
        reader.ExitNesting();
        return result;
    }

    /// <summary>A typed string id: its text, a null id as the null string.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Serialize_StringId<TId>(ref MetaSerializationContext context, IOWriter writer, TId? value)
        where TId : StringId<TId>, IStringIdFactory<TId> => writer.WriteEncodedString(value?.Encoded);

    /// <summary>
    /// The wire form is that of a string, so a member can change between string and a typed id as
    /// long as its texts are valid ids. The limit passed below is the general one for strings; the
    /// tighter length limit and the ASCII rule belong to StringId.FromString. A null string gives a
    /// null id.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Deserialize_StringId<TId>(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out TId? value)
        where TId : StringId<TId>, IStringIdFactory<TId>
    {
        Expect(reader, typeof(TId), wireType, WireDataType.String);
        value = reader.ReadStringId<TId>(MetaSerializationContext.MaxStringSize);
    }
}
