/*
 * Pins the binary wire format to exact bytes, covering varints, fixed-point and floating-point
 * numbers, strings, member headers and the skipping of unread values. Most tests write a value
 * through a fresh writer and compare its hex, or parse hex into a reader and check the decoded
 * value, the position left behind or the error. The hex helpers are imported statically from
 * WireBytes, which drops the spaces that separate fields in the literals. ReadersOf supplies the
 * same bytes in three surroundings, for decoding that must not depend on what follows the value.
 * Error messages are compared as text, offsets included, so rewording one in the serializer breaks
 * a test here.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;
using static Qv.Shared.Tests.Serialization.WireBytes;

namespace Qv.Shared.Tests.Serialization;

public sealed class WireFormatTests
{
    /// <summary>
    /// Zigzag maps a signed n to 2n, or to -2n-1 when negative, so small magnitudes stay short;
    /// seven bits then go in each byte, lowest first, with the top bit meaning that more follows.
    /// 300 becomes 600, which is 4 * 128 + 88, hence D8 (88 with the top bit set) and 04. The rows
    /// 63/64 and -64/-65 sit on the step from one byte to two.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(1, "02")]
    [InlineData(-1, "01")]
    [InlineData(63, "7E")]
    [InlineData(64, "8001")]
    [InlineData(-64, "7F")]
    [InlineData(-65, "8101")]
    [InlineData(300, "D804")]
    [InlineData(-300, "D704")]
    [InlineData(int.MaxValue, "FEFFFFFF0F")]
    [InlineData(int.MinValue, "FFFFFFFF0F")]
    public void Ints_are_zigzag_varints(int value, string hex)
    {
        Assert.Equal(hex, Write(w => w.WriteVarInt(value)));
        Assert.Equal(value, Reader(hex).ReadVarInt());
        // The int widens to long with its sign, so zigzag gives the same number and the long form
        // has the same bytes; even int.MinValue still takes five.
        Assert.Equal(hex, Write(w => w.WriteVarLong(value)));
        Assert.Equal(value, Reader(hex).ReadVarLong());
    }

    // Short forms are read several bytes at a time where the buffer holds them: a value must read the
    // same at the very end of the input, before more input, and before bytes past the reader's window.
    private static IEnumerable<IOReader> ReadersOf(byte[] form)
    {
        // The form ends exactly where the array ends, so a reader that fetches several bytes at
        // once has nothing beyond it to load.
        yield return new IOReader(form);
        // The filler is 0xFF because its top bit is set: a varint reader that ran past the last
        // byte would take it as a continuation and return another value or fail.
        byte[] padded = [.. form, .. Enumerable.Repeat((byte)0xFF, 20)];
        yield return new IOReader(padded);
        // Same padded array, but the window closes after the form, so the bytes behind it exist in
        // memory and still must not count as input.
        yield return new IOReader(padded, 0, form.Length);
    }

    /// <summary>
    /// The values lie around changes of length after zigzag: 8191 becomes 16382 and fits in two
    /// bytes, 8192 becomes 16384 and needs three, -1_048_577 becomes 2_097_153 and needs four, and
    /// 200_000_000 needs five.
    /// </summary>
    [Theory]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(-65)]
    [InlineData(8191)]
    [InlineData(8192)]
    [InlineData(-8193)]
    [InlineData(23_000)]
    [InlineData(-1_048_577)]
    [InlineData(200_000_000)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Varints_read_the_same_wherever_they_end(int value)
    {
        var writer = new IOWriter();
        writer.WriteVarInt(value);
        byte[] form = writer.ToArray();
        foreach (IOReader reader in ReadersOf(form))
        {
            Assert.Equal(value, reader.ReadVarInt());
            // The value alone could be right while the reader stands in the wrong place, which
            // would corrupt the next read; the offset shows that just the form was consumed.
            Assert.Equal(form.Length, reader.Offset);
        }
    }

    /// <summary>
    /// (1L &lt;&lt; 55) - 1 becomes 2^56 - 2, the last 56-bit size that fits in eight bytes, while
    /// 1L &lt;&lt; 55 becomes 2^56 and needs a ninth. The two extremes of long take ten.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(1_700_000_000_000L)]
    [InlineData((1L << 55) - 1)]
    [InlineData(1L << 55)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void Long_varints_read_the_same_wherever_they_end(long value)
    {
        var writer = new IOWriter();
        writer.WriteVarLong(value);
        byte[] form = writer.ToArray();
        foreach (IOReader reader in ReadersOf(form))
        {
            Assert.Equal(value, reader.ReadVarLong());
            Assert.Equal(form.Length, reader.Offset);
        }
    }

    /// <summary>
    /// Four bytes carry 28 bits, so the fifth supplies only four more. In 8080808010 its sole
    /// payload bit is bit 4, which would land at position 32 and is lost, leaving 0. In the last
    /// row the fifth byte, 8F, still asks for another, and that makes a 32-bit read fail whatever
    /// comes next.
    /// </summary>
    [Theory]
    [InlineData("FFFFFFFF7F", 0xFFFFFFFFu)] // the fifth byte's bits above the 32nd are dropped
    [InlineData("8080808010", 0u)]
    [InlineData("FFFFFFFF8F01", null)] // six bytes: no 32-bit form
    public void Five_byte_varints_keep_32_bits_and_longer_forms_fail(string hex, uint? expected)
    {
        foreach (IOReader reader in ReadersOf(Convert.FromHexString(hex)))
        {
            // A null expectation stands for input that must be refused.
            if (expected is uint value)
                Assert.Equal(value, reader.ReadVarUInt());
            else
                Assert.Throws<IODecodingError>(() => reader.ReadVarUInt());
        }
    }

    /// <summary>
    /// The order of the reads matters. The third follows a different text that took the slot, so a
    /// match on length and last four bytes alone would wrongly return "xar12"; the fourth follows
    /// an equal text and must return the stored instance.
    /// </summary>
    [Fact]
    public void A_short_text_met_before_reads_as_the_same_string_and_one_in_its_slot_as_itself()
    {
        // Of equal length and with equal last four bytes, the two fall on one slot of the recent texts;
        // the padding lets every text be read in one vector step.
        byte[] form = [10, .. "car12"u8, 10, .. "xar12"u8, 10, .. "car12"u8, 10, .. "car12"u8];
        var reader = new IOReader([.. form, .. new byte[16]], 0, form.Length);
        string[] texts = [reader.ReadString(100)!, reader.ReadString(100)!, reader.ReadString(100)!, reader.ReadString(100)!];
        Assert.Equal(["car12", "xar12", "car12", "car12"], texts);
        // Equality holds for two separate copies as well, so only the reference check proves that
        // the string was reused.
        Assert.Same(texts[2], texts[3]);
    }

    [Fact]
    public void A_varint_cut_by_the_readers_window_fails_though_the_buffer_goes_on()
    {
        // The first five bytes are a complete varint: 1 shifted by 28, which zigzag halves to 1L
        // << 27. A window of three bytes ends on a byte that still announces more, so both reads
        // must fail instead of fetching the rest from the array behind it.
        byte[] buffer = Convert.FromHexString("80808080010000000000");
        Assert.Throws<IODecodingError>(() => new IOReader(buffer, 0, 3).ReadVarLong());
        Assert.Throws<IODecodingError>(() => new IOReader(buffer, 0, 3).ReadVarInt());
        Assert.Equal(1L << 27, new IOReader(buffer, 0, 5).ReadVarLong());
    }

    /// <summary>
    /// Lengths are in UTF-8 bytes: 16 and 17 stand on either side of a 16-byte step, and
    /// "0123456789abcdé" has 15 characters but 16 bytes, so its two-byte character ends right at
    /// that step.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData("arena23")]
    [InlineData("0123456789abcdef")]
    [InlineData("0123456789abcdefg")]
    [InlineData("é")]
    [InlineData("0123456789abcdé")]
    [InlineData("赛车手 Player One")]
    public void Short_texts_read_the_same_wherever_they_end(string text)
    {
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        // Doubling is the zigzag of a non-negative length. It fits in one byte up to a length of
        // 63, so a longer test text would need a real varint here.
        byte[] form = [(byte)(utf8.Length * 2), .. utf8];
        foreach (IOReader reader in ReadersOf(form))
        {
            Assert.Equal(text, reader.ReadString(100));
            Assert.Equal(form.Length, reader.Offset);
        }
    }

    /// <summary>
    /// The first text has FF in the middle, a byte that UTF-8 never uses. The second is 16 bytes
    /// long and ends in 80, a continuation byte without a lead, so the fault sits in the very last
    /// position.
    /// </summary>
    [Theory]
    [InlineData("0A 6162FF6364")]
    [InlineData("20 30313233343536373839616263646580")]
    public void Short_texts_that_are_not_utf8_fail(string hex)
    {
        // ThrowsAny also accepts derived types, which is needed because DecoderFallbackException
        // derives from ArgumentException.
        foreach (IOReader reader in ReadersOf(Convert.FromHexString(hex.Replace(" ", ""))))
            Assert.ThrowsAny<ArgumentException>(() => reader.ReadString(100));
    }

    /// <summary>
    /// Without zigzag 300 is AC02, where the signed form is D804, so reading with the wrong
    /// signedness yields another number and no error. For the widest values, nine bytes carry 63
    /// bits and leave one for the tenth (01), and eighteen carry 126 and leave two for the
    /// nineteenth (03).
    /// </summary>
    [Fact]
    public void Unsigned_forms_are_plain_varints()
    {
        Assert.Equal("AC02", Write(w => w.WriteVarUInt(300)));
        Assert.Equal("FFFFFFFFFFFFFFFFFF01", Write(w => w.WriteVarULong(ulong.MaxValue)));
        Assert.Equal(ulong.MaxValue, Reader("FFFFFFFFFFFFFFFFFF01").ReadVarULong());
        Assert.Equal(string.Concat(Enumerable.Repeat("FF", 18)) + "03", Write(w => w.WriteVarUInt128(UInt128.MaxValue)));
        Assert.Equal(UInt128.MaxValue, Reader(string.Concat(Enumerable.Repeat("FF", 18)) + "03").ReadVarUInt128());
        Assert.Equal(0u, Reader("8000").ReadVarUInt()); // over-long but terminated
    }

    [Fact]
    public void The_fifth_byte_of_a_32_bit_varint_keeps_only_its_low_bits()
    {
        // 7F shifted by 28 keeps four of its seven bits within 32, giving 0xF0000000, which is
        // 4_026_531_840.
        Assert.Equal(4_026_531_840u, Reader("808080807F").ReadVarUInt());
    }

    /// <summary>
    /// The offsets do not mean the same thing in the three messages. The 32-bit read reports where
    /// its varint began, which is 1 after the leading byte, while the 64-bit and 128-bit reads
    /// report the position after the 10 or 19 bytes they consumed.
    /// </summary>
    public static TheoryData<string, Func<IOReader, object>, string> OverlongVarints() => new()
    {
        { "00 8080808080", r => { r.ReadByte(); return r.ReadVarUInt(); }, "Invalid varint found in IOBuffer (at offset 1)" },
        { string.Concat(Enumerable.Repeat("80", 10)), r => r.ReadVarULong(), "Invalid varlong found in IOBuffer (at offset 10)" },
        { string.Concat(Enumerable.Repeat("80", 19)), r => r.ReadVarUInt128(), "Invalid VarUInt128 found in IOBuffer (at offset 19)" },
    };

    [Theory]
    [MemberData(nameof(OverlongVarints))]
    public void Overlong_varints_fail_with_their_offset(string hex, Func<IOReader, object> read, string message)
    {
        IODecodingError error = Assert.Throws<IODecodingError>(() => read(Reader(hex)));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// Byte order differs by kind. Fixed-point values and fixed-width integers go out with the
    /// highest byte first, so 1.5 as F32, raw 0x18000, is 00018000. Float and double go out lowest
    /// byte first, so 1.5f, 0x3FC00000, is 0000C03F. Vectors are their components one after
    /// another.
    /// </summary>
    [Fact]
    public void Fixed_and_floating_point_forms()
    {
        Assert.Equal("00018000", Write(w => w.WriteF32(F32.FromRaw(0x18000))));
        Assert.Equal("FFFF0000", Write(w => w.WriteF32(F32.FromInt(-1))));
        Assert.Equal("0000000180000000", Write(w => w.WriteF64(F64.FromRaw(0x1_8000_0000L))));
        Assert.Equal("0000C03F", Write(w => w.WriteFloat(1.5f)));
        Assert.Equal("000000000000F83F", Write(w => w.WriteDouble(1.5)));
        Assert.Equal("0000000100000002", Write(w => w.WriteF32Vec2(F32Vec2.FromRaw(1, 2))));
        Assert.Equal("00000001" + "00000002" + "00000003", Write(w => w.WriteF32Vec3(F32Vec3.FromRaw(1, 2, 3))));
        Assert.Equal("0000000000000001" + "FFFFFFFFFFFFFFFF", Write(w => w.WriteF64Vec2(F64Vec2.FromRaw(1, -1))));
        Assert.Equal("0102030405060708090A0B0C0D0E0F10", Write(w => w.WriteUInt128(new UInt128(0x0102030405060708, 0x090A0B0C0D0E0F10))));
        Assert.Equal("FFFFFFFE", Write(w => w.WriteInt32(-2)));
        Assert.Equal("0000000000000100", Write(w => w.WriteUInt64(256)));

        IOReader reader = Reader("00018000 FFFF0000 0000C03F 000000000000F83F 0000000180000000");
        Assert.Equal(F32.FromRaw(0x18000), reader.ReadF32());
        Assert.Equal(F32.FromInt(-1), reader.ReadF32());
        Assert.Equal(1.5f, reader.ReadFloat());
        Assert.Equal(1.5, reader.ReadDouble());
        Assert.Equal(F64.FromRaw(0x1_8000_0000L), reader.ReadF64());
        // The five values take 4 + 4 + 4 + 8 + 8 bytes, so nothing left over confirms the width of
        // the reads.
        Assert.Equal(0, reader.Remaining);
    }

    /// <summary>
    /// The prefix is the zigzag varint of the byte count, not the character count: "车" is one
    /// character but three bytes, hence 06. Null is a length of -1, written 01, which keeps it
    /// apart from the empty string, written 00.
    /// </summary>
    [Fact]
    public void Strings_are_byte_counted_utf8()
    {
        Assert.Equal("06616263", Write(w => w.WriteString("abc")));
        Assert.Equal("00", Write(w => w.WriteString("")));
        Assert.Equal("01", Write(w => w.WriteString(null)));
        Assert.Equal("06E8BDA6", Write(w => w.WriteString("车")));
        string longText = new('x', 100);
        Assert.Equal("C801" + string.Concat(Enumerable.Repeat("78", 100)), Write(w => w.WriteString(longText)));
        Assert.Equal("车", Reader("06E8BDA6").ReadString(10));
        Assert.Null(Reader("01").ReadString(10));
        Assert.Equal("", Reader("00").ReadString(10));
        Assert.Equal("01", Write(w => w.WriteByteString(null)));
        Assert.Equal("04AABB", Write(w => w.WriteByteString([0xAA, 0xBB])));
        Assert.Null(Reader("03").ReadByteString(10)); // any negative length is null
    }

    /// <summary>
    /// The cases separate two checks on length. 16 announces 11 bytes, and all 11 are present, so
    /// only the caller's limit of 10 can refuse it; 08 announces 4, within the limit, but just 2
    /// remain. A length of -2 is an error for a string, although a byte string reads it as null.
    /// </summary>
    public static TheoryData<string, Func<IOReader, object?>, string> MalformedPrimitives() => new()
    {
        { "03", r => r.ReadString(10), "Invalid String size: -2" },
        { "16 0000000000000000000000", r => r.ReadString(10), "String size too large: 11 (max=10)" },
        { "08 6162", r => r.ReadString(10), "String size larger than remaining input: size=4, remaining=2)" },
        { "08 6162", r => r.ReadByteString(10), "Byte array larger than remaining input: length=4, remaining=2)" },
        { "16 0000000000000000000000", r => r.ReadByteString(10), "Deserialized byte array too large: 11 (max=10)" },
        { "", r => r.ReadByte(), "ReadByte(): reading past end-of-buffer" },
        { "000000", r => r.ReadInt32(), "ReadAll(): reading past end-of-buffer" },
        { "00", r => { r.SkipBytes(2); return null; }, "SkipBytes(): going past end-of-buffer" },
    };

    [Theory]
    [MemberData(nameof(MalformedPrimitives))]
    public void Malformed_primitives_fail_with_their_message(string hex, Func<IOReader, object?> read, string message)
    {
        IODecodingError error = Assert.Throws<IODecodingError>(() => read(Reader(hex)));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Invalid_utf8_fails_in_the_decoder()
    {
        // C3 opens a two-byte character and 28 cannot continue it. The decoder's own exception
        // comes through, so code that catches only IODecodingError does not catch this case.
        Assert.Throws<System.Text.DecoderFallbackException>(() => Reader("04 C328").ReadString(10));
    }

    [Fact]
    public void A_string_of_the_maximum_size_is_accepted_and_one_byte_more_is_not()
    {
        // Both lengths take a four-byte header, so the six extra bytes leave room for the maximum
        // and for one byte more. The second read therefore fails on the limit and not for lack of
        // input.
        byte[] input = new byte[MetaSerializationContext.MaxStringSize + 6];
        IOWriter header = new();
        header.WriteVarInt(MetaSerializationContext.MaxStringSize);
        header.WrittenSpan.CopyTo(input);
        input.AsSpan(header.Offset).Fill((byte)'a');
        Assert.Equal(MetaSerializationContext.MaxStringSize, new IOReader(input).ReadString(MetaSerializationContext.MaxStringSize)!.Length);

        // The rewritten header has the same width as the first, so the text bytes after it stay in
        // place and need no second fill.
        header.Reset();
        header.WriteVarInt(MetaSerializationContext.MaxStringSize + 1);
        header.WrittenSpan.CopyTo(input);
        IODecodingError error = Assert.Throws<IODecodingError>(() => new IOReader(input).ReadString(MetaSerializationContext.MaxStringSize));
        Assert.Equal("String size too large: 67108865 (max=67108864)", error.Message);
    }

    /// <summary>
    /// The wire type is one plain byte and the tag a zigzag varint, so tag 1 is 02 and tag 100,
    /// past 63, takes two bytes, C801.
    /// </summary>
    [Theory]
    [InlineData(WireDataType.String, 1, "0C02")]
    [InlineData(WireDataType.NullableStruct, 100, "0FC801")]
    public void Member_headers_are_the_wire_type_then_the_zigzag_tag(WireDataType wireType, int tag, string hex)
    {
        Assert.Equal(hex, Write(w => TaggedWireSerializer.WriteWireTypeAndTag(w, wireType, tag)));
        IOReader reader = Reader(hex);
        Assert.Equal(wireType, TaggedWireSerializer.ReadWireType(reader));
        Assert.Equal(tag, TaggedWireSerializer.ReadTagId(reader));
    }

    /// <summary>
    /// Leading 02 or 00 marks a nullable value as present or absent, 11 closes a struct, and a
    /// collection count of 01 (-1) is a null collection. In "04 0C 00 02 61" the count is 2, the
    /// element type String is given once, and the elements are "" and "a". A key-value collection
    /// gives two types after its count, first the key's and then the value's.
    /// </summary>
    public static TheoryData<WireDataType, string> SkippedValues() => new()
    {
        { WireDataType.Null, "" },
        { WireDataType.VarInt, "FFFFFFFFFFFFFFFFFF01" },
        { WireDataType.VarInt128, string.Concat(Enumerable.Repeat("FF", 18)) + "03" },
        { WireDataType.F32, "00010000" },
        { WireDataType.F32Vec2, "0000000000000000" },
        { WireDataType.F32Vec3, "000000000000000000000000" },
        { WireDataType.F64, "0000000000000000" },
        { WireDataType.F64Vec2, new string('0', 32) },
        { WireDataType.F64Vec3, new string('0', 48) },
        { WireDataType.Float32, "0000C03F" },
        { WireDataType.Float64, "000000000000F83F" },
        { WireDataType.String, "06616263" },
        { WireDataType.String, "01" },
        { WireDataType.Bytes, "04AABB" },
        { WireDataType.AbstractStruct, "00" },
        { WireDataType.AbstractStruct, "0E 0202 04 11" },
        { WireDataType.NullableStruct, "00" },
        { WireDataType.NullableStruct, "02 0C02 06616263 1002 020200 11 11" },
        { WireDataType.Struct, "0202D00F 11" },
        { WireDataType.ValueCollection, "01" },
        { WireDataType.ValueCollection, "04 0C 00 02 61" },
        { WireDataType.KeyValueCollection, "01" },
        { WireDataType.KeyValueCollection, "02 0C 0F 02 61 00" },
        { WireDataType.NullableVarInt, "00" },
        { WireDataType.NullableVarInt, "02 D804" },
        { WireDataType.NullableF64Vec3, "02" + new string('0', 48) },
        { WireDataType.NullableFloat64, "02 000000000000F83F" },
        { WireDataType.MetaGuid, new string('0', 32) },
        { WireDataType.NullableMetaGuid, "02" + new string('0', 32) },
        { WireDataType.NullableMetaGuid, "00" },
    };

    [Theory]
    [MemberData(nameof(SkippedValues))]
    public void The_skipper_consumes_exactly_one_value(WireDataType wireType, string hex)
    {
        // AB is a sentinel: one byte remaining, and that byte being AB, shows that the skip
        // stopped neither early nor late.
        IOReader reader = Reader(hex + "AB");
        TaggedWireSerializer.SkipWireType(reader, wireType);
        Assert.Equal(1, reader.Remaining);
        Assert.Equal(0xAB, reader.ReadByte());
    }

    [Theory]
    [InlineData(WireDataType.ObjectTable, "Unknown wire type at offset 0: ObjectTable")]
    [InlineData(WireDataType.EndStruct, "Unknown wire type at offset 0: EndStruct")]
    [InlineData(WireDataType.Invalid, "Unknown wire type at offset 0: Invalid")]
    [InlineData((WireDataType)33, "Unknown wire type at offset 0: 33")]
    public void The_skipper_refuses_what_is_not_a_value(WireDataType wireType, string message)
    {
        // The reader stands after the wire-type byte it read, as a member loop leaves it.
        IOReader reader = Reader(((byte)wireType).ToString("X2") + "00");
        // This moves the reader to offset 1, yet the expected messages say 0: the skipper reports
        // the position of the wire-type byte, one before where it stands.
        reader.ReadByte();
        MetaSerializationException error = Assert.Throws<MetaSerializationException>(() => TaggedWireSerializer.SkipWireType(reader, wireType));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void The_raw_bytes_of_a_value_are_taken_from_its_start()
    {
        IOReader reader = Reader("AA 02 0C02 06616263 11 BB");
        reader.ReadByte();
        reader.ReadByte();
        // The reader is at offset 2, already past the presence byte 02, but the last argument sets
        // the start to 1, so that byte is included in the result. Afterwards the reader stands
        // behind the closing 11, on BB.
        byte[] bytes = TaggedWireSerializer.ReadBytesForWireObjectStartingAt(reader, WireDataType.NullableStruct, 1);
        Assert.Equal("020C020661626311", Hex(bytes));
        Assert.Equal(0xBB, reader.ReadByte());
    }

    /// <summary>
    /// Each 1002 is a member header, Struct with tag 1, and opens one more level inside the struct
    /// being skipped. The first input never closes its structs, so the bound has to stop the skip
    /// before the input runs out.
    /// </summary>
    [Fact]
    public void Nesting_beyond_the_bound_fails_while_skipping()
    {
        // A struct whose first member is a struct whose first member is a struct ...
        string deep = string.Concat(Enumerable.Repeat("1002", IOReader.MaxNestingDepth + 1));
        MetaSerializationException error = Assert.Throws<MetaSerializationException>(
            () => TaggedWireSerializer.SkipWireType(Reader(deep), WireDataType.Struct));
        Assert.StartsWith($"Nesting deeper than {IOReader.MaxNestingDepth} levels at offset", error.Message);

        // The outer struct counts as a level, so MaxNestingDepth - 1 headers reach exactly the
        // bound, and as many end markers as levels, MaxNestingDepth, must follow.
        string allowed = string.Concat(Enumerable.Repeat("1002", IOReader.MaxNestingDepth - 1)) + "11" + string.Concat(Enumerable.Repeat("11", IOReader.MaxNestingDepth - 1));
        IOReader reader = Reader(allowed);
        TaggedWireSerializer.SkipWireType(reader, WireDataType.Struct);
        Assert.Equal(0, reader.Remaining);
    }

    [Fact]
    public void A_skipped_collection_cannot_announce_more_entries_than_bytes_left()
    {
        // Five bytes give the count int.MaxValue and the sixth is the element type, hence offset 6
        // with nothing remaining. The count is refused up front, without a loop over two billion
        // entries.
        MetaSerializationException error = Assert.Throws<MetaSerializationException>(
            () => TaggedWireSerializer.SkipWireType(Reader("FEFFFFFF0F 01"), WireDataType.ValueCollection));
        Assert.Equal("Skipped collection count 2147483647 larger than remaining input 0 at offset 6", error.Message);
    }

    [Fact]
    public void Wire_type_mismatch_names_both_wire_types_the_type_and_the_offset()
    {
        // The encountered wire type is passed before the expected one. Both have the same enum
        // type, so swapping them would compile and only turn the message and the two properties
        // around.
        MetaWireDataTypeMismatchDeserializationException error = Assert.Throws<MetaWireDataTypeMismatchDeserializationException>(
            () => TaggedWireSerializer.ExpectWireType(Reader("0000"), typeof(int), WireDataType.String, WireDataType.VarInt));
        Assert.Equal("Unexpected WireType String when reading value of type Int32 at offset 0, expected VarInt", error.Message);
        Assert.Equal(typeof(int), error.AttemptedType);
        Assert.Equal(WireDataType.VarInt, error.ExpectedWireDataType);
        Assert.Equal(WireDataType.String, error.EncounteredWireDataType);
    }

    /// <summary>
    /// Names come from the runtime type, so int appears as Int32, and a nested type carries its
    /// declaring type in front.
    /// </summary>
    [Fact]
    public void Type_names_in_messages_drop_namespaces_and_keep_arguments()
    {
        Assert.Equal("OrderedDictionary<TestCarId,TestCar>", MetaTypeNames.Of(typeof(Qv.Shared.Collections.OrderedDictionary<TestCarId, TestCar>)));
        Assert.Equal("Dictionary<Int32,List<String>>", MetaTypeNames.Of(typeof(Dictionary<int, List<string>>)));
        Assert.Equal("Int32[]", MetaTypeNames.Of(typeof(int[])));
        Assert.Equal("WireFormatTests.Nested", MetaTypeNames.Of(typeof(Nested)));
    }

    /// <summary>
    /// Serves only as a nested type to be named; renaming it or the enclosing class changes the
    /// text expected above.
    /// </summary>
    private sealed class Nested;
}
