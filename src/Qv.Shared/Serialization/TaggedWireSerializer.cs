using System.Runtime.CompilerServices;

namespace Qv.Shared.Serialization;

/// <summary>The wire-type layer shared by every encoder and decoder: headers, the wire-type check, the skipper.</summary>
public static class TaggedWireSerializer
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteWireType(IOWriter writer, WireDataType wireType) => writer.WriteByte((byte)wireType);

    /// <summary>A member header: the wire-type byte, then the tag as a VarInt.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteWireTypeAndTag(IOWriter writer, WireDataType wireType, int tagId)
    {
        writer.WriteByte((byte)wireType);
        writer.WriteVarInt(tagId);
    }

    /// <summary>One byte as a wire type, unchecked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static WireDataType ReadWireType(IOReader reader) => (WireDataType)reader.ReadByte();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ReadTagId(IOReader reader) => reader.ReadVarInt();

    /// <summary>Returns when <paramref name="encountered"/> is <paramref name="expected"/>; there is no conversion between wire types.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ExpectWireType(IOReader reader, Type type, WireDataType encountered, WireDataType expected)
    {
        if (encountered != expected)
            ThrowWireTypeMismatch(reader, type, encountered, expected);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ThrowWireTypeMismatch(IOReader reader, Type type, WireDataType encountered, WireDataType expected) =>
        throw new MetaWireDataTypeMismatchDeserializationException(
            $"Unexpected WireType {encountered} when reading value of type {MetaTypeNames.Of(type)} at offset {reader.Offset}, expected {expected}",
            type, expected, encountered);

    /// <summary>A collection count: -1 for null, else 0 to <see cref="MetaSerializationContext.MaxCollectionSize"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ReadCollectionCount(IOReader reader)
    {
        int count = reader.ReadVarInt();
        if (count < -1 || count > MetaSerializationContext.MaxCollectionSize)
            ThrowInvalidCollectionSize(count);
        return count;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ThrowInvalidCollectionSize(int count) =>
        throw new InvalidOperationException($"Invalid value collection size {count} (maximum allowed is {MetaSerializationContext.MaxCollectionSize})");

    /// <summary>
    /// Room to reserve for a collection of <paramref name="count"/> entries: every entry takes at
    /// least one byte, so a count beyond the bytes left cannot be met and reserves no more than those.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int InitialCapacity(IOReader reader, int count) => Math.Min(count, reader.Remaining);

    /// <summary>Consumes one value of <paramref name="wireType"/>, following bodies and elements.</summary>
    public static void SkipWireType(IOReader reader, WireDataType wireType)
    {
        switch (wireType)
        {
            case WireDataType.Null:
                return;
            case WireDataType.VarInt:
                reader.ReadVarULong();
                return;
            case WireDataType.VarInt128:
                reader.ReadVarUInt128();
                return;
            case WireDataType.F32:
            case WireDataType.Float32:
                reader.SkipBytes(4);
                return;
            case WireDataType.F32Vec2:
            case WireDataType.F64:
            case WireDataType.Float64:
                reader.SkipBytes(8);
                return;
            case WireDataType.F32Vec3:
                reader.SkipBytes(12);
                return;
            case WireDataType.F64Vec2:
            case WireDataType.MetaGuid:
                reader.SkipBytes(16);
                return;
            case WireDataType.F64Vec3:
                reader.SkipBytes(24);
                return;
            case WireDataType.String:
            case WireDataType.Bytes:
            {
                int length = reader.ReadVarInt();
                if (length > 0)
                    reader.SkipBytes(length);
                return;
            }
            case WireDataType.AbstractStruct:
                if (reader.ReadVarInt() != 0)
                    SkipMemberList(reader);
                return;
            case WireDataType.NullableStruct:
                if (reader.ReadByte() != 0)
                    SkipMemberList(reader);
                return;
            case WireDataType.Struct:
                SkipMemberList(reader);
                return;
            case WireDataType.ValueCollection:
            {
                int count = reader.ReadVarInt();
                if (count < 0)
                    return;
                WireDataType elementType = ReadWireType(reader);
                CheckSkipCount(reader, count);
                reader.EnterNesting();
                for (int i = 0; i < count; i++)
                    SkipWireType(reader, elementType);
                reader.ExitNesting();
                return;
            }
            case WireDataType.KeyValueCollection:
            {
                int count = reader.ReadVarInt();
                if (count < 0)
                    return;
                WireDataType keyType = ReadWireType(reader);
                WireDataType valueType = ReadWireType(reader);
                CheckSkipCount(reader, count);
                reader.EnterNesting();
                for (int i = 0; i < count; i++)
                {
                    SkipWireType(reader, keyType);
                    SkipWireType(reader, valueType);
                }
                reader.ExitNesting();
                return;
            }
            case >= WireDataType.NullableVarInt and <= WireDataType.NullableFloat64:
                if (reader.ReadVarInt() != 0)
                    SkipWireType(reader, wireType - WireDataType.NullableVarInt + WireDataType.VarInt);
                return;
            case WireDataType.NullableMetaGuid:
                if (reader.ReadVarInt() != 0)
                    reader.SkipBytes(16);
                return;
            default:
                throw new MetaSerializationException($"Unknown wire type at offset {reader.Offset - 1}: {wireType}");
        }
    }

    private static void SkipMemberList(IOReader reader)
    {
        reader.EnterNesting();
        while (true)
        {
            WireDataType wireType = ReadWireType(reader);
            if (wireType == WireDataType.EndStruct)
                break;
            reader.ReadVarInt();
            SkipWireType(reader, wireType);
        }
        reader.ExitNesting();
    }

    // Every value a writer produces takes at least one byte, so a skipped collection never announces
    // more entries than bytes are left; refusing that bounds the work on entries of wire type Null.
    private static void CheckSkipCount(IOReader reader, int count)
    {
        if (count > reader.Remaining)
            throw new MetaSerializationException($"Skipped collection count {count} larger than remaining input {reader.Remaining} at offset {reader.Offset}");
    }

    /// <summary>The raw bytes of the value of <paramref name="wireType"/> that starts at <paramref name="startOffset"/>; the reader ends after it.</summary>
    public static byte[] ReadBytesForWireObjectStartingAt(IOReader reader, WireDataType wireType, int startOffset)
    {
        reader.Seek(startOffset);
        SkipWireType(reader, wireType);
        int endOffset = reader.Offset;
        reader.Seek(startOffset);
        return reader.ReadBytes(endOffset - startOffset);
    }
}
