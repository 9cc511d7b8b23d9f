/*
 * Pins the wire form of dictionaries and sets: a zigzag count, one type byte for the element or
 * two for key and value, then the entries without headers of their own. Bodies are written and
 * read as hex text through helpers, so the tests can also feed in input that no writer would
 * produce. Much of the class is about order, since ordered, plain and sorted collections each
 * write their entries in a different one. The rest covers limits, wrong type bytes, duplicates and
 * null keys.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;
using static Qv.Shared.Tests.Serialization.WireBytes;

namespace Qv.Shared.Tests.Serialization;

using Qv.Shared.Collections;

public sealed class KeyedCollectionTests
{
    private static TestCarId Car(string text) => TestCarId.Parse(text);

    /// <summary>
    /// An empty dictionary is count 0 followed by 0C (String) and 0F (NullableStruct); a null one
    /// is just 01, the zigzag form of -1. The type bytes are checked even when no entry follows, so
    /// a wrong one fails on an empty collection as well.
    /// </summary>
    [Fact]
    public void Empty_collections_keep_their_type_bytes_and_null_is_minus_one()
    {
        Assert.Equal("000C0F", Body(new OrderedDictionary<TestCarId, TestCar?>()));
        Assert.Equal("000C", Body(new OrderedSet<TestQuestId>()));
        Assert.Equal("01", Body<OrderedDictionary<TestCarId, TestCar?>?>(null));
        Assert.Empty(FromBody<OrderedDictionary<TestCarId, TestCar?>>("000C0F"));
        Assert.Empty(FromBody<OrderedSet<TestQuestId>>("000C"));
        Assert.Null(FromBody<OrderedDictionary<TestCarId, TestCar?>?>("01"));
        Assert.Throws<MetaWireDataTypeMismatchDeserializationException>(() => FromBody<OrderedDictionary<TestCarId, TestCar?>>("000C0C"));
        Assert.Throws<MetaWireDataTypeMismatchDeserializationException>(() => FromBody<OrderedSet<TestQuestId>>("000F"));
    }

    /// <summary>
    /// 02020F0400 reads as count 1, key type VarInt, value type NullableStruct, key 2 (04) and a
    /// null value (00). The key stays present although its value is null.
    /// </summary>
    [Fact]
    public void Entries_are_bodies_without_headers()
    {
        OrderedDictionary<TestRarity, TestCarPartPool?> pools = new() { { TestRarity.Epic, null } };
        Assert.Equal("02020F0400", Body(pools));
        OrderedDictionary<TestRarity, TestCarPartPool?> read = FromBody<OrderedDictionary<TestRarity, TestCarPartPool?>>("02020F0400");
        Assert.True(read.ContainsKey(TestRarity.Epic));
        Assert.Null(read[TestRarity.Epic]);

        OrderedDictionary<TestGeneratorId, MetaTime> times = new() { { TestGeneratorId.Parse("o"), MetaTime.Epoch } };
        // MetaTime is a record, so its body after the key "o" is one VarInt member with tag 1 and
        // value 0, closed by 11.
        Assert.Equal("020C10 026F 02020011".Replace(" ", ""), Body(times));
    }

    /// <summary>
    /// The bytes 82 80 02 carry 2 + (2 &lt;&lt; 14) = 32770, which zigzag turns into 16385, one
    /// over the limit. 03 turns into -2, one below the -1 that stands for null.
    /// </summary>
    [Theory]
    [InlineData("828002", 16385)]
    [InlineData("03", -2)]
    public void Counts_outside_minus_one_to_16384_are_refused(string count, int value)
    {
        var error = Assert.Throws<InvalidOperationException>(() => FromBody<OrderedSet<int>>(count + "02"));
        Assert.Equal($"Invalid value collection size {value} (maximum allowed is 16384)", error.Message);
        Assert.Throws<InvalidOperationException>(() => FromBody<OrderedDictionary<TestCarId, TestCar?>>(count + "0C0F"));
    }

    /// <summary>
    /// Written by hand with distinct elements, because a set would merge repeats and the count
    /// could no longer prove that all were read.
    /// </summary>
    [Fact]
    public void A_count_of_16384_is_accepted()
    {
        IOWriter body = new();
        body.WriteVarInt(16384);
        body.WriteByte((byte)WireDataType.VarInt);
        for (int i = 0; i < 16384; i++)
            body.WriteVarInt(i);
        Assert.Equal(16384, FromBody<OrderedSet<int>>(Hex(body.WrittenSpan)).Count);
    }

    /// <summary>
    /// Both messages name offset 4, whichever byte is wrong, so the offset tells where reading
    /// stopped and not where the bad byte lies.
    /// </summary>
    [Fact]
    public void Type_bytes_are_both_read_before_the_key_byte_is_checked()
    {
        // Dictionary<TestQuestId, TestCar?>: value byte 12 is wrong.
        var value = Assert.Throws<MetaWireDataTypeMismatchDeserializationException>(() => FromBody<Dictionary<TestQuestId, TestCar?>>("00 0C 0C"));
        Assert.Equal("Unexpected WireType String when reading value of type TestCar at offset 4, expected NullableStruct", value.Message);
        // Key byte 15 and value byte 12: the key is named, after both bytes were consumed.
        var key = Assert.Throws<MetaWireDataTypeMismatchDeserializationException>(() => FromBody<Dictionary<TestQuestId, TestCar?>>("00 0F 0C"));
        Assert.Equal("Unexpected WireType NullableStruct when reading value of type TestQuestId at offset 4, expected String", key.Message);
    }

    /// <summary>
    /// Replacing the value of k1 keeps its place, while removing k2 and adding it again moves it to
    /// the end. The order becomes k1 (10), k3, k2 and survives the round trip.
    /// </summary>
    [Fact]
    public void An_ordered_dictionary_writes_in_first_insertion_order()
    {
        OrderedDictionary<string, int> map = new() { { "k1", 1 }, { "k2", 2 }, { "k3", 3 } };
        map.Remove("k2");
        map.Add("k2", 2);
        map.AddOrReplace("k1", 10);
        Assert.Equal("06 0C02 046B31 14 046B33 06 046B32 04".Replace(" ", ""), Body(map));
        Assert.Equal(["k1", "k3", "k2"], FromBody<OrderedDictionary<string, int>>(Body(map)).Keys.ToArray());
    }

    /// <summary>
    /// Plain dictionaries are written in the order they enumerate, which follows their internal
    /// slots. Here k4 takes the slot freed by k2 and so appears in the middle.
    /// </summary>
    [Fact]
    public void A_dictionary_writes_in_slot_order_reusing_the_latest_freed_slot()
    {
        Dictionary<string, int> map = new() { { "k1", 1 }, { "k2", 2 }, { "k3", 3 } };
        map.Remove("k2");
        map.Add("k4", 4);
        Assert.Equal(["k1", "k4", "k3"], Keys(Body(map)));
        Assert.Equal(["k1", "k4", "k3"], FromBody<Dictionary<string, int>>(Body(map)).Keys.ToArray());

        // The slot freed last is used first: k4 takes the slot of k3 and k5 then takes that of k1,
        // giving k5, k2, k4.
        map = new() { { "k1", 1 }, { "k2", 2 }, { "k3", 3 } };
        map.Remove("k1");
        map.Remove("k3");
        map.Add("k4", 4);
        map.Add("k5", 5);
        Assert.Equal(["k5", "k2", "k4"], Keys(Body(map)));
    }

    /// <summary>
    /// Reads the keys straight from the bytes, skipping both type bytes and each VarInt value. This
    /// shows the written order without relying on how a decoded dictionary enumerates. It fits only
    /// string keys with integer values.
    /// </summary>
    private static string[] Keys(string body)
    {
        IOReader reader = Reader(body);
        int count = reader.ReadVarInt();
        reader.ReadByte();
        reader.ReadByte();
        return Enumerable.Range(0, count).Select(_ =>
        {
            string key = reader.ReadString(100)!;
            reader.ReadVarInt();
            return key;
        }).ToArray();
    }

    /// <summary>
    /// Both bodies hold the key "a" twice, with values 1 and 2. Neither reader lets the later entry
    /// overwrite the first, and each lets its collection's own exception through.
    /// </summary>
    [Fact]
    public void Duplicate_keys_are_refused_with_the_collection_message()
    {
        var ordered = Assert.Throws<ArgumentException>(() => FromBody<OrderedDictionary<string, int>>("04 0C02 0261 02 0261 04"));
        Assert.Equal("a mapping already exists for key", ordered.Message);
        var plain = Assert.Throws<ArgumentException>(() => FromBody<Dictionary<string, int>>("04 0C02 0261 02 0261 04"));
        Assert.Equal("An item with the same key has already been added. Key: a", plain.Message);
    }

    /// <summary>
    /// Unlike a dictionary, a set accepts the repeat. The count in the body is 3, but two elements
    /// result, with "q" in its first place.
    /// </summary>
    [Fact]
    public void A_set_body_listing_an_element_twice_reads_as_one_in_the_first_place()
    {
        OrderedSet<TestQuestId> set = FromBody<OrderedSet<TestQuestId>>("06 0C 0271 0272 0271");
        Assert.Equal(["q", "r"], set.Select(id => id.Value));
    }

    /// <summary>
    /// The ids go in as c, a, b and are written as a, b, c. Reading does not require sorted input:
    /// the body below lists c, b, a and null, and the result is sorted with null first.
    /// </summary>
    [Fact]
    public void Sorted_sets_write_ascending_whatever_the_history()
    {
        SortedSet<TestGeneratorId?> ids = new(StringIdComparer<TestGeneratorId>.Invariant) { TestGeneratorId.Parse("c"), TestGeneratorId.Parse("a"), TestGeneratorId.Parse("b") };
        Assert.Equal("060C 0261 0262 0263".Replace(" ", ""), Body(ids));
        SortedSet<TestGeneratorId?> read = FromBody<SortedSet<TestGeneratorId?>>("080C 0263 0262 0261 01");
        Assert.Equal([null, "a", "b", "c"], read.Select(id => id?.Value));
        Assert.Equal([1, 2, 3], FromBody<SortedSet<int>>("0602 06 02 04").ToArray());
    }

    /// <summary>
    /// The inner dictionary is written as a complete body, so the empty one is 000C0F and the null
    /// one is 01. The two stay distinct after reading.
    /// </summary>
    [Fact]
    public void A_dictionary_of_dictionaries_nests_whole_bodies()
    {
        Dictionary<int, Dictionary<TestQuestId, TestCar?>?> seasonal = new()
        {
            { 1, new Dictionary<TestQuestId, TestCar?>() },
            { 2, null },
        };
        Assert.Equal("04 0213 02 000C0F 04 01".Replace(" ", ""), Body(seasonal));
        var read = FromBody<Dictionary<int, Dictionary<TestQuestId, TestCar?>?>>(Body(seasonal));
        Assert.Empty(read[1]!);
        Assert.Null(read[2]);
    }

    /// <summary>
    /// The key's length of -1 (01) makes it null. Values may be null, as the 00 here would be, but
    /// keys may not.
    /// </summary>
    [Fact]
    public void A_null_key_is_refused()
    {
        var error = Assert.Throws<InvalidOperationException>(() => FromBody<OrderedDictionary<TestCarId, TestCar?>>("02 0C0F 01 00"));
        Assert.StartsWith("Null key in OrderedDictionary<TestCarId,TestCar>", error.Message, StringComparison.Ordinal);
    }
}
