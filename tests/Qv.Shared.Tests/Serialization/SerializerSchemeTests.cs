/*
 * Pins the bytes of the tagged wire format and checks what the decoder accepts, skips or refuses.
 * Expected bytes are written as hex text: a wire type byte comes first, and a record then has a
 * presence, members made of wire type, tag and payload, and a closing 11. Tags, signed integers,
 * lengths and counts are zigzag varints, so 1 is 02 and -1 is 01. Body and FromBody work on a
 * value without its leading wire type byte, which the AsSpan(1) calls also cut off, while
 * SerializeObject and DeserializeObject include it. The records being encoded are the Test types
 * of this namespace, so their tags and default values are part of the expected bytes.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;
using static Qv.Shared.Tests.Serialization.WireBytes;

namespace Qv.Shared.Tests.Serialization;

public sealed class SerializerSchemeTests
{
    // TestCar: Level 1 (tag 1), NumParts 0 (tag 2), IsNew true (tag 3, transient), UnlockedAt 1,000 ms (tag 4).
    private const string CarBody = "02 0202 02 0204 00 0206 01 1008 0202D00F11 11";

    /// <summary>
    /// Sets just UnlockedAt; Level 1, NumParts 0 and IsNew true come from the field defaults of
    /// TestCar. Changing one of those defaults changes the bytes that CarBody must match.
    /// </summary>
    private static TestCar Car() => new() { UnlockedAt = MetaTime.FromMillisecondsSinceEpoch(1000) };

    [Fact]
    public void A_record_is_its_presence_then_its_members_in_tag_order_then_EndStruct()
    {
        // In CarBody, 1008 opens a Struct at tag 4. Its single member holds 1,000, which zigzag
        // doubles to 2,000 and the varint splits into D0 0F. The first 11 closes that struct and
        // the second closes the car.
        Assert.Equal(Hex(Parse(CarBody)), Body(Car()));
        Assert.Equal("0F" + Hex(Parse(CarBody)), Hex(MetaSerialization.SerializeObject(Car())));
        TestCar read = FromBody<TestCar>(CarBody);
        Assert.Equal(1000, read.UnlockedAt.MillisecondsSinceEpoch);
        Assert.True(read.IsNew);
        // A null record is its presence 00 alone, with no EndStruct after it.
        Assert.Equal("00", Body<TestCar?>(null));
        Assert.Null(FromBody<TestCar?>("00"));
    }

    /// <summary>
    /// IsNew is set to false here because its constructor value is true: reading back true proves
    /// that the member was not taken from the bytes, and reading back false proves that it was.
    /// </summary>
    [Fact]
    public void Excluded_members_are_left_out_and_keep_their_constructor_value()
    {
        TestCar car = Car();
        car.IsNew = false;
        byte[] persisted = MetaSerialization.SerializeObject(car, MetaSerializationFlags.Persisted);
        // Compared with CarBody, the whole member 0206 01 is gone, header included, so a reader
        // sees an absent member and not a default value.
        Assert.Equal("0F 02 0202 02 0204 00 1008 0202D00F11 11".Replace(" ", ""), Hex(persisted));
        Assert.True(MetaSerialization.DeserializeObject<TestCar>(persisted).IsNew);
        // Read with a wider mask than written: the transient member is skipped where it is found.
        Assert.True(MetaSerialization.DeserializeObject<TestCar>(MetaSerialization.SerializeObject(car), MetaSerializationFlags.Persisted).IsNew);
        Assert.False(MetaSerialization.DeserializeObject<TestCar>(MetaSerialization.SerializeObject(car)).IsNew);
    }

    /// <summary>
    /// The tags left after each mask. SendOverNetwork drops Hidden (2) and ServerOnly (4),
    /// ComputeChecksum drops NoChecksum (3) and ServerOnly (4), and Persisted drops Transient (5).
    /// Joined masks drop the union, which leaves tag 1.
    /// </summary>
    public static TheoryData<MetaSerializationFlags, int[]> ExclusionMasks() => new()
    {
        { MetaSerializationFlags.IncludeAll, [1, 2, 3, 4, 5] },
        { MetaSerializationFlags.SendOverNetwork, [1, 3, 5] },
        { MetaSerializationFlags.ComputeChecksum, [1, 2, 5] },
        { MetaSerializationFlags.Persisted, [1, 2, 3, 4] },
        { MetaSerializationFlags.SendOverNetwork | MetaSerializationFlags.ComputeChecksum | MetaSerializationFlags.Persisted, [1] },
    };

    /// <summary>
    /// Checks a mask twice: first by walking the raw bytes to list the tags really written, then by
    /// decoding and comparing values. The walk is needed because a decode alone could not tell an
    /// unwritten member from one the reader skipped under the same mask.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExclusionMasks))]
    public void Each_mask_leaves_out_the_members_whose_flags_it_shares(MetaSerializationFlags flags, int[] writtenTags)
    {
        // These values differ from the constructor defaults 5 to 9, so each field shows whether it
        // was read or left alone.
        TestModel model = new() { Coins = 50, Hidden = 60, NoChecksum = 70, ServerOnly = 80, Transient = 90 };
        byte[] bytes = MetaSerialization.SerializeObject(model, flags);
        List<int> tags = new();
        IOReader reader = new(bytes);
        // The object's wire type byte and its presence must be consumed first, so that the loop
        // starts on a member header.
        reader.ReadByte();
        reader.ReadVarInt();
        // A member header is a wire type and then a tag, but EndStruct has no tag, so the loop has
        // to test the wire type before it reads on. Skipping the payload by its wire type puts the
        // reader on the next header.
        while (TaggedWireSerializer.ReadWireType(reader) is var wireType && wireType != WireDataType.EndStruct)
        {
            tags.Add(reader.ReadVarInt());
            TaggedWireSerializer.SkipWireType(reader, wireType);
        }
        // Fragile (6) and Name (100) carry no flags and are written under all the masks, even
        // though both are null here.
        Assert.Equal(writtenTags.Concat([6, 100]), tags);

        TestModel read = MetaSerialization.DeserializeObject<TestModel>(bytes, flags);
        int[] expected = [50, 60, 70, 80, 90];
        int[] defaults = [5, 6, 7, 8, 9];
        int[] actual = [read.Coins, read.Hidden, read.NoChecksum, read.ServerOnly, read.Transient];
        // Tags count from 1 and the arrays from 0, hence tag - 1. With Persisted, tag 5 is not
        // written, so Transient must still be 9 and not 90.
        for (int tag = 1; tag <= 5; tag++)
            Assert.Equal(writtenTags.Contains(tag) ? expected[tag - 1] : defaults[tag - 1], actual[tag - 1]);
    }

    [Fact]
    public void Members_are_read_in_any_order_and_a_repeated_tag_keeps_the_later_value()
    {
        // UnlockedAt (tag 4) comes first, then NumParts as 0A, which is 5. Level comes twice, as
        // 04 and then 06, so 2 is overwritten by 3.
        TestCar read = FromBody<TestCar>("02 1008 0202D00F11 0204 0A 0202 04 0202 06 11");
        Assert.Equal(3, read.Level);
        Assert.Equal(5, read.NumParts);
        Assert.Equal(1000, read.UnlockedAt.MillisecondsSinceEpoch);
    }

    // Members are taken in the order the encoder writes them until a header differs; from there the
    // general loop goes on. Every way of leaving that order must read as the loop alone would.
    public static TheoryData<string, MetaSerializationFlags, int, int, bool, long> WrittenOrderBreaks() => new()
    {
        { "02 0202 0A 0204 0E 0206 00 1008 0202D00F11 11", MetaSerializationFlags.IncludeAll, 5, 7, false, 1000 },
        { "02 0202 0A 0204 0E 0202 14 11", MetaSerializationFlags.IncludeAll, 10, 7, true, 0 },
        { "02 0202 0A 0204 0E 0206 00 1008 0202D00F11 0250 02 11", MetaSerializationFlags.IncludeAll, 5, 7, false, 1000 },
        { "02 0202 0A 0204 0E 0206 00 1008 0202D00F 0204 02 11 11", MetaSerializationFlags.IncludeAll, 5, 7, false, 1000 },
        { "02 0202 0A 0204 0E 0206 00 1008 0204 02 0202D00F 11 11", MetaSerializationFlags.IncludeAll, 5, 7, false, 1000 },
        { "02 0202 0A 0204 0E 0206 00 1008 0202D00F11 11", MetaSerializationFlags.Persisted, 5, 7, true, 1000 },
        { "02 0202 0A 1008 0202D00F11 0204 0E 11", MetaSerializationFlags.IncludeAll, 5, 7, true, 1000 },
        { "02 0202 0A 11", MetaSerializationFlags.IncludeAll, 5, 0, true, 0 },
    };

    /// <summary>
    /// The rows are, in turn: the written order, a repeated Level, an unknown tag 40 after the last
    /// member, an unknown tag inside the nested time after its value, the same before its value, a
    /// member excluded by the mask, UnlockedAt ahead of NumParts, and an early EndStruct.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrittenOrderBreaks))]
    public void Members_leaving_the_written_order_read_as_in_any_order(string body, MetaSerializationFlags flags, int level, int parts, bool isNew, long unlockedAt)
    {
        // In the Persisted row the bytes hold IsNew as 00, yet true is expected: the excluded
        // member has to be stepped over without being stored, and UnlockedAt behind it must still
        // be read.
        TestCar read = FromBody<TestCar>(body, flags: flags);
        Assert.Equal((level, parts, isNew, unlockedAt), (read.Level, read.NumParts, read.IsNew, read.UnlockedAt.MillisecondsSinceEpoch));
    }

    /// <summary>
    /// Covers both directions of a schema change. Old code steps over Stickers (tag 9) by its wire
    /// type, and new code reading old bytes leaves Stickers null.
    /// </summary>
    [Fact]
    public void Unknown_members_are_skipped_and_absent_members_keep_their_defaults()
    {
        TestCarV2 newer = new() { Level = 4, Stickers = ["a", "b"] };
        TestCar older = MetaSerialization.DeserializeObject<TestCar>(MetaSerialization.SerializeObject(newer));
        Assert.Equal(4, older.Level);

        TestCarV2 upgraded = MetaSerialization.DeserializeObject<TestCarV2>(MetaSerialization.SerializeObject(new TestCar { Level = 2 }));
        Assert.Equal(2, upgraded.Level);
        Assert.Null(upgraded.Stickers);

        // Presence 02 followed directly by 11 is a record with no members. It gives a constructed
        // object with its defaults, unlike 00, which gives null.
        TestCar empty = FromBody<TestCar>("02 11");
        Assert.Equal(1, empty.Level);
        Assert.True(empty.IsNew);
    }

    /// <summary>
    /// Wire types must match exactly, even between an integer and its nullable form. The message
    /// names the declared type of the member, not the type found in the bytes.
    /// </summary>
    [Fact]
    public void A_member_of_another_wire_type_fails_naming_its_declared_type()
    {
        // MaybeNumber (tag 32, int?) written under VarInt instead of NullableVarInt.
        var error = Assert.Throws<MetaWireDataTypeMismatchDeserializationException>(() => FromBody<TestEverything>("02 02 4000 11"));
        Assert.Equal("Unexpected WireType VarInt when reading value of type Nullable<Int32> at offset 4, expected NullableVarInt", error.Message);

        // Offset 4 is just past the member header: the object's wire type, the presence, the
        // member's wire type and its tag take one byte each.
        var intAsString = Assert.Throws<MetaWireDataTypeMismatchDeserializationException>(() => FromBody<TestCar>("02 0C02 00 11"));
        Assert.Equal("Unexpected WireType String when reading value of type Int32 at offset 4, expected VarInt", intAsString.Message);
    }

    /// <summary>
    /// A class member can be null, so it has a presence that can stand alone. A struct has none, so
    /// its members are written even when all are zero. The header bytes follow from the tags: 40
    /// becomes 50 in hex and 35 becomes 46.
    /// </summary>
    [Fact]
    public void Null_class_members_are_their_header_and_a_zero_and_structs_always_have_a_body()
    {
        TestEverything value = new();
        string body = Body(value);
        Assert.Contains("0F50" + "00", body, StringComparison.Ordinal); // Nested, tag 40: NullableStruct header, then 00
        Assert.Contains("1046" + "020200" + "020400" + "020600" + "11", body, StringComparison.Ordinal); // Color, tag 35: full zero body
    }

    /// <summary>
    /// An array is its count, one wire type shared by the elements, then bare payloads without
    /// headers. Null is count -1, the byte 01, with no element type after it; an empty array still
    /// writes its element type, giving 0002.
    /// </summary>
    [Fact]
    public void Primitive_arrays_have_their_count_and_one_element_type()
    {
        Assert.Equal("0002", Hex(MetaSerialization.SerializeObject<int[]?>([]).AsSpan(1)));
        Assert.Equal("01", Hex(MetaSerialization.SerializeObject<int[]?>(null).AsSpan(1)));
        Assert.Equal("020C01", Hex(MetaSerialization.SerializeObject<string?[]?>([null]).AsSpan(1)));
        // Unsigned elements are plain varints: 300 is AC02 and 1 is 01. The signed array in the
        // next assertion is zigzag, where 01 is -1 and 0E is 7.
        Assert.Equal("0402 AC02 01".Replace(" ", ""), Hex(MetaSerialization.SerializeObject<uint[]?>([300, 1]).AsSpan(1)));
        Assert.Equal(new[] { -1, 7 }, FromBody<int[]?>("04 02 01 0E")!);
        Assert.Null(Assert.Single(FromBody<string?[]?>("02 0C 01")!));
        // The count is zero, yet the String element type is refused: the check does not wait for a
        // first element.
        var mismatch = Assert.Throws<MetaWireDataTypeMismatchDeserializationException>(() => FromBody<int[]?>("00 0C"));
        Assert.Contains("of type Int32 at offset", mismatch.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value past a range, or one well outside it, as a varint. For example 9003 is 16 +
    /// 3 * 128 = 400, which zigzag turns into 200; the unsigned types and char take the raw number,
    /// so 808004 is 65,536 for them but 32,768 for short.
    /// </summary>
    public static TheoryData<string, Type> Overflows() => new()
    {
        { "9003", typeof(sbyte) },   // zigzag 200
        { "8F03", typeof(sbyte) },   // zigzag -200
        { "8002", typeof(byte) },    // 256
        { "808004", typeof(short) }, // zigzag 32,768
        { "808004", typeof(ushort) },// 65,536
        { "808004", typeof(char) },
    };

    /// <summary>
    /// Calls the typed readers directly, so the hex holds a payload with no wire type byte. A value
    /// that does not fit must throw rather than wrap: 256 read as a byte would otherwise become 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Overflows))]
    public void Narrow_integers_outside_their_range_overflow(string hex, Type type)
    {
        IOReader reader = Reader(hex);
        MetaSerializationContext context = default;
        // Picks the reader that matches the row's type. The last branch has no test of its own and
        // takes char, so a new type in Overflows needs its own branch before it.
        Action read = type == typeof(sbyte) ? () => TypeSerializer.Deserialize_SByte(ref context, reader, WireDataType.VarInt, out _)
            : type == typeof(byte) ? () => TypeSerializer.Deserialize_Byte(ref context, reader, WireDataType.VarInt, out _)
            : type == typeof(short) ? () => TypeSerializer.Deserialize_Int16(ref context, reader, WireDataType.VarInt, out _)
            : type == typeof(ushort) ? () => TypeSerializer.Deserialize_UInt16(ref context, reader, WireDataType.VarInt, out _)
            : () => TypeSerializer.Deserialize_Char(ref context, reader, WireDataType.VarInt, out _);
        Assert.Throws<OverflowException>(read);
    }

    /// <summary>
    /// True is 01 and not the 02 that a zigzag 1 would give, although bool shares the VarInt wire
    /// type with the integers.
    /// </summary>
    [Fact]
    public void Bools_are_one_raw_byte_and_any_nonzero_byte_is_true()
    {
        Assert.Equal("01", Hex(MetaSerialization.SerializeObject(true).AsSpan(1)));
        Assert.Equal("00", Hex(MetaSerialization.SerializeObject(false).AsSpan(1)));
        Assert.True(FromBody<bool>("01"));
        Assert.True(FromBody<bool>("02"));
        Assert.True(FromBody<bool>("05"));
        Assert.False(FromBody<bool>("00"));
    }

    /// <summary>
    /// The type code stands where a plain record has its presence, so code 0 is free to mean null.
    /// Codes are zigzag too: TestLevelCondition has code 1 and starts with 02, TestSquare has code
    /// 2 and starts with 04.
    /// </summary>
    [Fact]
    public void Abstract_values_carry_their_type_code_and_null_is_code_zero()
    {
        TestEverything value = new() { Condition = new TestLevelCondition { MinLevel = 3 }, Conditions = [new TestCarCondition { Car = TestCarId.Parse("car1") }, null] };
        TestEverything read = MetaSerialization.DeserializeObject<TestEverything>(MetaSerialization.SerializeObject(value));
        Assert.Equal(3, Assert.IsType<TestLevelCondition>(read.Condition).MinLevel);
        Assert.Equal("car1", Assert.IsType<TestCarCondition>(read.Conditions![0]).Car!.Value);
        Assert.Null(read.Conditions[1]);

        Assert.Equal("02 0202 06 11".Replace(" ", ""), Hex(MetaSerialization.SerializeObject<ITestCondition?>(new TestLevelCondition { MinLevel = 3 }).AsSpan(1)));
        Assert.Equal("00", Hex(MetaSerialization.SerializeObject<ITestCondition?>(null).AsSpan(1)));
        Assert.Null(FromBody<ITestCondition?>("00"));

        TestShape square = MetaSerialization.DeserializeObject<TestShape>(MetaSerialization.SerializeObject<TestShape>(new TestSquare { Id = 4, Side = 9 }));
        Assert.Equal((4, 9), (square.Id, ((TestSquare)square).Side));
        // Inherited and own members form one list in tag order: Id (tag 1) from TestShape, then
        // Side (tag 3) from TestSquare, closed by a single EndStruct.
        Assert.Equal("04 0202 08 0206 12 11".Replace(" ", ""), Hex(MetaSerialization.SerializeObject<TestShape>(new TestSquare { Id = 4, Side = 9 }).AsSpan(1)));
    }

    /// <summary>
    /// 12 in hex is 18, which is type code 9, and ITestCondition has just codes 1 and 7. Giving
    /// code 9 to a new condition would break this test. Without a known type the members cannot be
    /// mapped, so the error carries the base type and the code.
    /// </summary>
    [Fact]
    public void An_unknown_type_code_fails_before_any_member_is_read()
    {
        var error = Assert.Throws<MetaUnknownDerivedTypeDeserializationException>(() => FromBody<ITestCondition?>("12 FF"));
        Assert.Equal("Unknown derived type of ITestCondition: 9;", error.Message);
        Assert.Equal(typeof(ITestCondition), error.AttemptedType);
        Assert.Equal(9, error.EncounteredTypeCode);
    }

    /// <summary>
    /// The failure comes while encoding: the concrete type has to be looked up before its code can
    /// be written, so the error names that type and not the interface.
    /// </summary>
    [Fact]
    public void An_unregistered_concrete_type_fails_in_the_type_lookup()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => MetaSerialization.SerializeObject<ITestCondition?>(new TestUnregisteredCondition()));
        Assert.Equal("Type TestUnregisteredCondition has not been registered in MetaSerializerTypeRegistry", error.Message);
    }

    /// <summary>
    /// CountHook adds one per decode and SeeVersion copies the logic version, so 1 and 12 show that
    /// both hooks ran and that the version passed to DeserializeObject reached them.
    /// </summary>
    [Fact]
    public void After_decode_hooks_run_in_declaration_order_and_see_the_context()
    {
        TestModel read = MetaSerialization.DeserializeObject<TestModel>(MetaSerialization.SerializeObject(new TestModel()), logicVersion: 12);
        Assert.Equal(1, read.HookCalls);
        Assert.Equal(12, read.HookVersion);
    }

    /// <summary>
    /// The decoder has to find the end of a failed value by its wire types, both to hand over the
    /// payload and to go on with the next member.
    /// </summary>
    [Fact]
    public void A_failure_tolerant_member_gets_its_raw_bytes_and_the_decode_goes_on()
    {
        // Fragile (tag 6) holds a car whose Level is written as a string; Name (tag 100) follows.
        string fragile = "02 0C02 06616263 11";
        // 0F0C is the header of Fragile, and 0CC801 is a String at tag 100, whose zigzag 200 needs
        // two bytes. The handler puts the payload length in NumParts: 8 bytes, from the presence
        // to the EndStruct.
        TestModel read = FromBody<TestModel>("02 0F0C " + fragile + " 0CC801 04 6869 11");
        Assert.Equal(-1, read.Fragile!.Level);
        Assert.Equal(Parse(fragile).Length, read.Fragile.NumParts);
        Assert.Equal("hi", read.Name);
        Assert.Equal(1, read.HookCalls);

        // A value that cannot even be skipped ends the decode.
        Assert.Throws<IODecodingError>(() => FromBody<TestModel>("02 0F0C 02 0C02 7F"));
    }

    /// <summary>
    /// 0C4C is a String at tag 38. Length 0 is an empty text and is refused, while length -1,
    /// written 01, is null and allowed. The ArgumentException of the id type reaches the caller as
    /// it is.
    /// </summary>
    [Fact]
    public void Typed_string_ids_refuse_rejected_texts_while_decoding()
    {
        var error = Assert.Throws<ArgumentException>(() => FromBody<TestEverything>("02 0C4C 00 11"));
        Assert.Equal("Empty string not accepted value for TestCarId", error.Message);
        Assert.Null(FromBody<TestEverything>("02 0C4C 01 11").Car);
        Assert.Equal("car12", FromBody<TestEverything>("02 0C4C 0A6361723132 11").Car!.Value);
    }

    /// <summary>
    /// The decoder stops at the EndStruct of the outer value, so a caller that needs the input used
    /// up has to check that itself.
    /// </summary>
    [Fact]
    public void Bytes_after_a_whole_value_are_ignored()
    {
        byte[] bytes = [.. MetaSerialization.SerializeObject(Car()), 0xFF, 0x00, 0x17];
        Assert.Equal(1000, MetaSerialization.DeserializeObject<TestCar>(bytes).UnlockedAt.MillisecondsSinceEpoch);
    }

    /// <summary>
    /// Serialize, deserialize and table calls each name themselves in the message. TestCar is a
    /// valid record but is no config row, so it is refused as a table item and still has a wire
    /// type.
    /// </summary>
    [Fact]
    public void Types_without_a_serializer_are_refused_at_the_top()
    {
        var encode = Assert.Throws<InvalidOperationException>(() => MetaSerialization.SerializeObject(new Uri("http://x")));
        Assert.Equal("SerializeObject(): Unsupported type Uri", encode.Message);
        var decode = Assert.Throws<InvalidOperationException>(() => MetaSerialization.DeserializeObject<Uri>([0x0F, 0x00]));
        Assert.Equal("DeserializeObject(): Unsupported type Uri", decode.Message);
        var table = Assert.Throws<InvalidOperationException>(() => MetaSerialization.SerializeTable(new List<TestCar>()));
        Assert.Equal("SerializeTable(): Unsupported table item type TestCar -- the type must be a concrete class, must implement IGameConfigData<>, and have [MetaSerializable] attribute", table.Message);
        Assert.Equal(WireDataType.NullableStruct, MetaSerializerTypeRegistry.GetWireType(typeof(TestCar)));
        Assert.Equal("Unable to resolve WireType for Uri", Assert.Throws<InvalidOperationException>(() => MetaSerializerTypeRegistry.GetWireType(typeof(Uri))).Message);
    }

    [Fact]
    public void Records_nested_past_the_depth_bound_fail_cleanly()
    {
        TestNode chain = new();
        // One node plus MaxNestingDepth - 1 wrappers makes exactly MaxNestingDepth levels, which
        // must still decode. The outermost node has the last loop index, MaxNestingDepth - 2.
        for (int i = 0; i < IOReader.MaxNestingDepth - 1; i++)
            chain = new TestNode { Next = chain, Value = i };
        Assert.Equal(IOReader.MaxNestingDepth - 2, MetaSerialization.DeserializeObject<TestNode>(MetaSerialization.SerializeObject(chain)).Value);

        // Two more wrappers take the chain past the bound, which must end in a catchable exception
        // rather than an exhausted stack.
        chain = new TestNode { Next = new TestNode { Next = chain } };
        var error = Assert.Throws<MetaSerializationException>(() => MetaSerialization.DeserializeObject<TestNode>(MetaSerialization.SerializeObject(chain)));
        Assert.StartsWith("Nesting deeper than 128 levels", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// After the 14 and the count, rows are bare member lists, each closed by 11, with no presence
    /// per row. A null table is count -1, written 01.
    /// </summary>
    [Fact]
    public void Tables_are_ObjectTable_the_count_and_each_row_members()
    {
        List<TestHelmetInfo> rows = [new() { Id = TestHelmetId.Parse("h1"), Armor = 2 }, new() { Id = TestHelmetId.Parse("h2") }];
        byte[] bytes = MetaSerialization.SerializeTable(rows);
        Assert.Equal("14 04 0C02 046831 0204 04 11 0C02 046832 0204 00 11".Replace(" ", ""), Hex(bytes));
        List<TestHelmetInfo> read = MetaSerialization.DeserializeTable<TestHelmetInfo>(bytes)!;
        Assert.Equal(["h1", "h2"], read.Select(r => r.Id.Value));
        Assert.Equal(2, read[0].Armor);
        Assert.Equal("1401", Hex(MetaSerialization.SerializeTable<TestHelmetInfo>(null)));
        Assert.Null(MetaSerialization.DeserializeTable<TestHelmetInfo>(Parse("1401")));
        var mismatch = Assert.Throws<MetaWireDataTypeMismatchDeserializationException>(() => MetaSerialization.DeserializeTable<TestHelmetInfo>(Parse("1200")));
        Assert.Equal("Unexpected WireType ValueCollection when reading value of type List<TestHelmetInfo> at offset 1, expected ObjectTable", mismatch.Message);
        // 828002 is 2 + 2 * 16,384 = 32,770, or 16,385 after zigzag, one more than the limit. No
        // rows follow, so the size is refused before a row is read.
        var size = Assert.Throws<InvalidOperationException>(() => MetaSerialization.DeserializeTable<TestHelmetInfo>(Parse("14 828002")));
        Assert.Equal("Invalid value collection size 16385 (maximum allowed is 16384)", size.Message);
    }

    /// <summary>
    /// Times, durations and entity ids are structs with one member and no presence, so 11 alone is
    /// a valid zero value. EntityId holds an unsigned number: 300 is AC02, where a signed 300 would
    /// be D804. MetaGuid is 16 raw bytes, high half first.
    /// </summary>
    [Fact]
    public void The_time_and_id_values_have_their_struct_forms()
    {
        Assert.Equal("0202D00F11", Body(MetaTime.FromMillisecondsSinceEpoch(1000)));
        Assert.Equal("02020011", Body(MetaTime.Epoch));
        Assert.Equal("020201 11".Replace(" ", ""), Body(MetaDuration.FromMilliseconds(-1)));
        EntityId id = EntityId.FromRaw(300);
        Assert.Equal("0202AC02 11".Replace(" ", ""), Body(id));
        Assert.Equal(id, FromBody<EntityId>("0C04 0278 0202AC02 11")); // an unknown member is skipped
        Assert.Equal(MetaTime.Epoch, FromBody<MetaTime>("11"));
        Assert.Equal("0102030405060708090A0B0C0D0E0F10", Body(MetaGuid.FromHalves(0x0102030405060708, 0x090A0B0C0D0E0F10)));
        Assert.Equal("06", Body(new EntityKind(3)));
        Assert.Equal("04", Body(MetaSerializationFlags.ComputeChecksum));
        Assert.Equal(WireDataType.Struct, MetaSerializerTypeRegistry.GetWireType(typeof(MetaTime)));
        Assert.Equal(WireDataType.VarInt128, MetaSerializerTypeRegistry.GetWireType(typeof(UInt128)));
    }

    /// <summary>
    /// The presence keeps an empty optional apart from one that holds zero: MaybeTime set to the
    /// epoch has 02 and a full struct body, while the empty MaybeFixed is a single 00.
    /// </summary>
    [Fact]
    public void Optional_values_are_a_presence_then_the_value()
    {
        TestEverything value = new() { MaybeNumber = 300, MaybeRarity = TestRarity.Epic, MaybeColor = new TestColor { Red = 1 }, MaybeTime = MetaTime.Epoch };
        string body = Body(value);
        Assert.Contains("1540" + "02D804", body, StringComparison.Ordinal);
        Assert.Contains("153E" + "0204", body, StringComparison.Ordinal);
        Assert.Contains("0F48" + "02" + "0202 02 0204 00 0206 00 11".Replace(" ", ""), body, StringComparison.Ordinal);
        Assert.Contains("0F4A" + "02" + "02020011", body, StringComparison.Ordinal);
        Assert.Contains("1A42" + "00", body, StringComparison.Ordinal); // MaybeFixed empty
        TestEverything read = MetaSerialization.DeserializeObject<TestEverything>(MetaSerialization.SerializeObject(value));
        Assert.Equal(300, read.MaybeNumber);
        Assert.Equal(TestRarity.Epic, read.MaybeRarity);
        Assert.Equal(1, read.MaybeColor!.Value.Red);
        Assert.Equal(MetaTime.Epoch, read.MaybeTime);
        Assert.Null(read.MaybeFixed);
    }

    /// <summary>
    /// A config row such as TestHelmetInfo maps to String, not NullableStruct, because outside a
    /// table it is written as its key. Structs made optional share NullableStruct with classes.
    /// </summary>
    public static TheoryData<Type, WireDataType> DeclaredTypes() => new()
    {
        { typeof(bool), WireDataType.VarInt },
        { typeof(EntityKind), WireDataType.VarInt },
        { typeof(int?), WireDataType.NullableVarInt },
        { typeof(UInt128?), WireDataType.NullableVarInt128 },
        { typeof(F32Vec3?), WireDataType.NullableF32Vec3 },
        { typeof(F64?), WireDataType.NullableF64 },
        { typeof(double?), WireDataType.NullableFloat64 },
        { typeof(MetaGuid?), WireDataType.NullableMetaGuid },
        { typeof(MetaTime?), WireDataType.NullableStruct },
        { typeof(string), WireDataType.String },
        { typeof(byte[]), WireDataType.Bytes },
        { typeof(TestCarId), WireDataType.String },
        { typeof(TestRarity), WireDataType.VarInt },
        { typeof(TestRarity?), WireDataType.NullableVarInt },
        { typeof(TestColor), WireDataType.Struct },
        { typeof(TestColor?), WireDataType.NullableStruct },
        { typeof(TestCar), WireDataType.NullableStruct },
        { typeof(TestShape), WireDataType.AbstractStruct },
        { typeof(ITestCondition), WireDataType.AbstractStruct },
        { typeof(TestHelmetInfo), WireDataType.String },
        { typeof(MetaRef<TestHelmetInfo>), WireDataType.String },
        { typeof(List<TestCar>), WireDataType.ValueCollection },
        { typeof(Qv.Shared.Collections.OrderedSet<TestQuestId>), WireDataType.ValueCollection },
        { typeof(Qv.Shared.Collections.OrderedDictionary<TestCarId, TestCar>), WireDataType.KeyValueCollection },
    };

    [Theory]
    [MemberData(nameof(DeclaredTypes))]
    public void Every_declared_type_maps_to_the_wire_type_of_its_kind(Type type, WireDataType wireType)
    {
        Assert.Equal(wireType, MetaSerializerTypeRegistry.GetWireType(type));
    }

    /// <summary>
    /// The same forms as for members, but at the top level, where the wire type byte leads and no
    /// tag follows. Decoding an id gives the shared instance, hence Assert.Same.
    /// </summary>
    [Fact]
    public void Ids_enumerations_and_optional_scalars_encode_as_whole_values()
    {
        Assert.Equal("0C0A6361723132", Hex(MetaSerialization.SerializeObject(TestCarId.Parse("car12"))));
        Assert.Same(TestCarId.Parse("car12"), MetaSerialization.DeserializeObject<TestCarId>(Parse("0C0A6361723132")));
        Assert.Equal("0204", Hex(MetaSerialization.SerializeObject(TestRarity.Epic)));
        // 9A01 is 154, or 77 after zigzag. TestRarity defines no such value, but the number is
        // kept and not refused.
        Assert.Equal((TestRarity)77, MetaSerialization.DeserializeObject<TestRarity>(Parse("029A01")));
        Assert.Equal("1502D804", Hex(MetaSerialization.SerializeObject<int?>(300)));
        Assert.Equal("1500", Hex(MetaSerialization.SerializeObject<int?>(null)));
        Assert.Equal(300, MetaSerialization.DeserializeObject<int?>(Parse("1502D804")));
        Assert.Equal("0F0202020011", Hex(MetaSerialization.SerializeObject<MetaTime?>(MetaTime.Epoch)));
        Assert.Throws<MetaWireDataTypeMismatchDeserializationException>(() => MetaSerialization.DeserializeObject<int?>(Parse("02D804")));
    }

    /// <summary>
    /// The lower bound is inside the range and the upper one outside: version 5 is in 5 to 6 but
    /// not in 1 to 5. A context without a version passes.
    /// </summary>
    [Fact]
    public void The_version_range_test_passes_without_a_version()
    {
        MetaSerializationContext none = new(MetaSerializationFlags.IncludeAll, null, null);
        MetaSerializationContext five = new(MetaSerializationFlags.IncludeAll, null, 5);
        Assert.True(MetaSerializationContext.IsVersionInRange(none, 10, 20));
        Assert.True(MetaSerializationContext.IsVersionInRange(five, 5, 6));
        Assert.False(MetaSerializationContext.IsVersionInRange(five, 1, 5));
    }
}
