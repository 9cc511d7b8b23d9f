/*
 * Compares what IOWriter's methods emit with bytes assembled by the small helpers at the top,
 * which never call the writer. Cases yields a name, a write action and the expected bytes; the
 * main test replays each action at 41 fill levels of a fresh writer and gathers the mismatches.
 * Two further tests check whole records through WireBytes, where one-byte and two-byte tags meet.
 * A new writer form is covered by adding a line to Cases.
 */
using System.Text;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Serialization;

/// <summary>
/// The writer's one-step member forms (header and value under one room check) against the format
/// built byte by byte here, at every fill of the buffer around its growth, so a form that reserves
/// less than it writes or writes other bytes shows.
/// </summary>
public sealed class MemberWriterTests
{
    /// <summary>
    /// Seven bits per byte, lowest first, with the high bit set on all but the last byte: 200 gives
    /// 0xC8, 0x01. Zero still takes one byte, and ulong.MaxValue takes ten.
    /// </summary>
    static byte[] VarInt(ulong value)
    {
        var bytes = new List<byte>();
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }
        bytes.Add((byte)value);
        return bytes.ToArray();
    }

    /// <summary>
    /// The right shift copies the sign, giving all ones for a negative value, so small numbers of
    /// either sign stay short: 0, -1, 1, -2 become 0, 1, 2, 3.
    /// </summary>
    static byte[] ZigZag(long value) => VarInt((ulong)((value << 1) ^ (value >> 63)));

    /// <summary>
    /// The length counts UTF-8 bytes, not chars, and is zigzag encoded: "赛" is 0x06 and three
    /// bytes. That leaves 0x01, which is -1, for null, while an empty text is 0x00. A lone
    /// surrogate is encoded as the three-byte replacement character.
    /// </summary>
    static byte[] Text(string? value) => value is null ? [0x01] : [.. ZigZag(Encoding.UTF8.GetByteCount(value)), .. Encoding.UTF8.GetBytes(value)];

    // One member of tag 1 as a VarInt, then the end: a time, a duration or an id.
    static byte[] TagOneStruct(byte[] varint) => [(byte)WireDataType.VarInt, 0x02, .. varint, (byte)WireDataType.EndStruct];

    const byte Tag = 0x7E; // tag 63, the largest of one VarInt byte

    /// <summary>
    /// Wire type in the low byte and tag in the high byte, matching the order in which Member lists
    /// them.
    /// </summary>
    static ushort Header(WireDataType wire) => (ushort)((int)wire | Tag << 8);

    static byte[] Member(WireDataType wire, byte[] value) => [(byte)wire, Tag, .. value];

    // Tag 100 (zigzag 200), the smallest of two VarInt bytes in the generated records, and tag 8191, the largest.
    static uint Header3(WireDataType wire, int tag = 100) => (uint)wire | (uint)(((2 * tag) & 0x7F) | 0x80) << 8 | (uint)((2 * tag) >> 7) << 16;

    /// <summary>
    /// Takes the tag bytes from ZigZag while Header3 packs them by shifts, so the two check each
    /// other. They agree only for tags 64 to 8191, because Header3 always makes two tag bytes: for
    /// tag 63 it would give 0xFE, 0x00 instead of 0x7E.
    /// </summary>
    static byte[] Member3(WireDataType wire, byte[] value, int tag = 100) => [(byte)wire, .. ZigZag(tag), .. value];

    /// <summary>
    /// Each name must tell its case apart, as it is what a failure prints. The lambdas may run
    /// later than the loop step that made them; each keeps its own loop value.
    /// </summary>
    static IEnumerable<(string Name, Action<IOWriter> Write, byte[] Expected)> Cases()
    {
        // Values on both sides of a length step after zigzag: 63 and -64 are the last of one byte,
        // 64 and -65 the first of two, 8191 the last of two and 8192 the first of three. The int
        // extremes take five.
        foreach (int value in new[] { 0, 1, -1, 63, -64, 64, -65, 8191, 8192, int.MaxValue, int.MinValue })
        {
            yield return ($"int {value}", w => w.WriteMemberVarInt(Header(WireDataType.VarInt), value), Member(WireDataType.VarInt, ZigZag(value)));
            yield return ($"varint {value}", w => w.WriteVarInt(value), ZigZag(value));
            yield return ($"int {value} of tag 100", w => w.WriteMember3VarInt(Header3(WireDataType.VarInt), value), Member3(WireDataType.VarInt, ZigZag(value)));
            yield return ($"int {value} of tag 8191", w => w.WriteMember3VarInt(Header3(WireDataType.VarInt, 8191), value), Member3(WireDataType.VarInt, ZigZag(value), 8191));
        }
        // Covers the long encodings too: 1L << 48 and (1L << 55) - 1 take eight bytes, 1L << 55
        // takes nine, and the extremes take ten.
        foreach (long value in new[] { 0L, -1L, 63L, 64L, -8193L, 1L << 48, 1_700_000_000_000L, (1L << 55) - 1, 1L << 55, long.MaxValue, long.MinValue })
        {
            yield return ($"long {value}", w => w.WriteMemberVarLong(Header(WireDataType.VarInt), value), Member(WireDataType.VarInt, ZigZag(value)));
            yield return ($"time {value}", w => TypeSerializer.Serialize_MetaTime(ref Context, w, MetaTime.FromMillisecondsSinceEpoch(value)), TagOneStruct(ZigZag(value)));
            yield return ($"duration {value}", w => TypeSerializer.Serialize_MetaDuration(ref Context, w, MetaDuration.FromMilliseconds(value)), TagOneStruct(ZigZag(value)));
            // The member form has to write the outer header, the inner tag 1, the value and the
            // end mark in one step, so its expected bytes are the plain struct behind a header.
            yield return ($"time member {value}", w => w.WriteMemberTagOneVarIntStruct(Header(WireDataType.Struct), IOWriter.TagOneSigned(value)),
                Member(WireDataType.Struct, TagOneStruct(ZigZag(value))));
        }
        // These are written without zigzag, so the length steps lie at 128, 1 << 14 and 1 << 56,
        // twice as high as for signed values.
        foreach (ulong raw in new[] { 0UL, 127UL, 128UL, (1UL << 14) - 1, 1UL << 14, 1UL << 49, (1UL << 56) - 1, 1UL << 56, ulong.MaxValue })
        {
            yield return ($"id {raw}", w => TypeSerializer.Serialize_EntityId(ref Context, w, EntityId.FromRaw(raw)), TagOneStruct(VarInt(raw)));
            yield return ($"ulong {raw}", w => w.WriteVarULong(raw), VarInt(raw));
        }
        foreach (bool value in new[] { false, true })
            yield return ($"bool {value}", w => w.WriteMemberBoolean(Header(WireDataType.VarInt), value), Member(WireDataType.VarInt, [value ? (byte)1 : (byte)0]));
        // The repeated texts sit where the length prefix grows. 21 chars of three bytes make 63,
        // still a one-byte prefix, and 22 make 66, which needs two; 22 ASCII chars still need only
        // one, so the char count alone does not settle the prefix size. 63 and 64 ASCII chars
        // straddle the same step. The mixed texts turn non-ASCII at the start, middle or end.
        string[] texts =
        [
            "", "a", "car12", new string('x', 21), new string('x', 22), new string('赛', 21), new string('赛', 22),
            "Player é", "赛车手 Player One", "ascii then 赛", "\uD800 lone", "emoji 🏎 car",
            new string('w', 63), new string('w', 64), new string('z', 40) + "赛", new string('y', 300), new string('y', 299) + "\uDC00",
        ];
        foreach (string? value in texts.Append(null))
        {
            yield return ($"text '{value}'", w => w.WriteString(value), Text(value));
            yield return ($"text member '{value}'", w => w.WriteMemberString(Header(WireDataType.String), value), Member(WireDataType.String, Text(value)));
            yield return ($"text member '{value}' of tag 100", w => w.WriteMember3String(Header3(WireDataType.String), value), Member3(WireDataType.String, Text(value)));
        }
        // An id is copied from its kept form: every length of each copy's path (up to 7, 8-16, 17-32, over 32 bytes).
        foreach (int length in Enumerable.Range(1, 40).Append(200))
        {
            string text = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));
            TestGeneratorId id = TestGeneratorId.FromString(text)!;
            // The expected bytes come from the text and not from id.Encoded, so a wrong kept form
            // shows here as well.
            yield return ($"id of {length}", w => w.WriteEncodedString(id.Encoded), Text(text));
            yield return ($"id member of {length}", w => w.WriteMemberEncodedString(Header(WireDataType.String), id.Encoded), Member(WireDataType.String, Text(text)));
            yield return ($"id member of {length} of tag 100", w => w.WriteMember3EncodedString(Header3(WireDataType.String), id.Encoded), Member3(WireDataType.String, Text(text)));
        }
        // A missing id must look exactly like a null text, the single byte 0x01.
        yield return ("no id", w => w.WriteEncodedString(null), Text(null));
        yield return ("no id member", w => w.WriteMemberEncodedString(Header(WireDataType.String), null), Member(WireDataType.String, Text(null)));
        yield return ("no id member of tag 100", w => w.WriteMember3EncodedString(Header3(WireDataType.String), null), Member3(WireDataType.String, Text(null)));
        // 63 and 64 are where the zigzag count goes from one byte to two. Only the header is
        // written, with no elements after it.
        foreach (int count in new[] { 0, 63, 64, MetaSerializationContext.MaxCollectionSize })
        {
            yield return ($"collection of {count}", w => w.WriteCollectionHeader(count, WireDataType.String), [.. ZigZag(count), (byte)WireDataType.String]);
            yield return ($"keyed collection of {count}", w => w.WriteKeyedCollectionHeader(count, WireDataType.String, WireDataType.NullableStruct),
                [.. ZigZag(count), (byte)WireDataType.String, (byte)WireDataType.NullableStruct]);
        }
        yield return ("header", w => w.WriteHeader(Header(WireDataType.NullableStruct)), [(byte)WireDataType.NullableStruct, Tag]);
        // 0x00 marks an absent record and 0x02 a present one, whose body would follow.
        foreach (byte presence in new byte[] { 0x00, 0x02 })
        {
            yield return ($"record member {presence}", w => w.WriteMemberByte(Header(WireDataType.NullableStruct), presence), Member(WireDataType.NullableStruct, [presence]));
            yield return ($"record member {presence} of tag 100", w => w.WriteMember3Byte(Header3(WireDataType.NullableStruct), presence), Member3(WireDataType.NullableStruct, [presence]));
            yield return ($"record member {presence} of tag 8191", w => w.WriteMember3Byte(Header3(WireDataType.NullableStruct, 8191), presence), Member3(WireDataType.NullableStruct, [presence], 8191));
        }
        // Tag 100 (zigzag 200) and tag 8191, the largest of two VarInt bytes.
        yield return ("header of tag 100", w => w.WriteHeader3((uint)WireDataType.VarInt | 0xC8 << 8 | 0x01 << 16), [(byte)WireDataType.VarInt, 0xC8, 0x01]);
        // The tag bytes are spelled out here instead of taken from Header3, so a slip in that
        // helper cannot hide on both sides.
        yield return ("header of tag 8191", w => w.WriteHeader3((uint)WireDataType.String | 0xFE << 8 | 0x7F << 16), [(byte)WireDataType.String, .. ZigZag(8191)]);
    }

    /// <summary>
    /// A static field, because the lambdas in Cases pass it by ref and a lambda cannot capture a
    /// ref local. All cases share it.
    /// </summary>
    static MetaSerializationContext Context = new(MetaSerializationFlags.IncludeAll, null, null);

    [Fact]
    public void Each_form_writes_the_format_at_every_fill_of_the_buffer()
    {
        var wrong = new List<string>();
        foreach ((string name, Action<IOWriter> write, byte[] expected) in Cases())
        {
            // From an empty buffer to past its first growth, the form landing across the end of the room.
            for (int before = 0; before <= 40; before++)
            {
                // Starts small so that 0 to 40 filler bytes put the form before, across and after
                // the point where 16 bytes run out.
                var writer = new IOWriter(16);
                for (int i = 0; i < before; i++)
                    writer.WriteByte(0xAB);
                write(writer);
                // Written after the form to show where the writer's position ended up: a form that
                // advances too far or too little misplaces this byte even if its own bytes are
                // right.
                writer.WriteByte(0xCD);
                byte[] written = writer.ToArray();
                byte[] want = [.. Enumerable.Repeat((byte)0xAB, before), .. expected, 0xCD];
                // Collected instead of asserted at once, so one run lists each failing form and
                // fill.
                if (!written.AsSpan().SequenceEqual(want))
                    wrong.Add($"{name} after {before}: {Convert.ToHexString(written)}");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_records_members_of_one_and_two_byte_tags_keep_their_bytes()
    {
        // Only Name is set, so tags 1 to 5 carry the model's own defaults, 5 to 9 (0x0A is 5 in
        // zigzag), and tag 6 is an absent record. Changing a default in TestModel breaks this
        // test.
        byte v = (byte)WireDataType.VarInt;
        byte[] expected =
        [
            0x02, v, 0x02, 0x0A, v, 0x04, 0x0C, v, 0x06, 0x0E, v, 0x08, 0x10, v, 0x0A, 0x12,
            (byte)WireDataType.NullableStruct, 0x0C, 0x00,
            (byte)WireDataType.String, 0xC8, 0x01, 0x04, (byte)'h', (byte)'i',
            (byte)WireDataType.EndStruct,
        ];
        Assert.Equal(Convert.ToHexString(expected), WireBytes.Body(new TestModel { Name = "hi" }));
    }

    public static TheoryData<string> WideTagModels => new() { "empty", "full", "long text" };

    [Theory]
    [MemberData(nameof(WideTagModels))]
    public void A_records_members_of_two_byte_tags_are_each_members_own_encoding_after_its_header(string name)
    {
        var car = new TestCar { Level = 3, NumParts = -2, UnlockedAt = MetaTime.FromMillisecondsSinceEpoch(1_700_000_000_000L) };
        // "long text" has no arm of its own and lands in the last one, as would any new name added
        // to WideTagModels.
        TestWideTagModel model = name switch
        {
            "empty" => new TestWideTagModel(),
            "full" => new TestWideTagModel { Near = car, Far = car, Count = -70, Rarity = TestRarity.Rare, Id = TestGeneratorId.FromString("gen_7"), Name = "赛车" },
            _ => new TestWideTagModel { Far = car, Count = int.MinValue, Name = new string('n', 22) },
        };
        // A present record is its presence byte and body, as it encodes alone; an absent one is 0x00.
        byte[] Record(TestCar? value) => value is null ? [0x00] : WireBytes.Parse(WireBytes.Body(value));
        // Near has tag 2 and so the one-byte 0x04; the other members use tags 100 to 104. Members
        // stand in rising tag order, and absent ones are still written.
        byte[] expected =
        [
            (byte)0x02,
            (byte)WireDataType.NullableStruct, 0x04, .. Record(model.Near),
            .. Member3(WireDataType.NullableStruct, Record(model.Far)),
            .. Member3(WireDataType.VarInt, ZigZag(model.Count), 101),
            .. Member3(WireDataType.VarInt, ZigZag((int)model.Rarity), 102),
            .. Member3(WireDataType.String, Text(model.Id?.Value), 103),
            .. Member3(WireDataType.String, Text(model.Name), 104),
            (byte)WireDataType.EndStruct,
        ];
        string body = WireBytes.Body(model);
        Assert.Equal(Convert.ToHexString(expected), body);
        // Reading back and encoding again must give the same body, which shows that the reader
        // takes the two-byte tags too.
        TestWideTagModel back = WireBytes.FromBody<TestWideTagModel>(body);
        Assert.Equal(WireBytes.Body(model), WireBytes.Body(back));
    }
}
