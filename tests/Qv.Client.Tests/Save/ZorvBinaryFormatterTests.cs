/*
 * Pins how ZorvBinaryFormatter interprets single streams, most of them written record by record
 * with NrbfBuilder. The Failures table drives one theory on the exact error of each malformed
 * stream; the remaining tests cover root selection, missing or mistyped members, collections,
 * arrays, dates and layout reuse. Record order in the builder calls is significant: member values
 * follow their class record directly, and a referenced object may come later. Some problems throw,
 * while others are written to Diagnostics and the load continues, so Read returns both the result
 * and that text.
 */
using System.Runtime.Serialization;
using Qv.Client.Save;
using Qv.Client.Save.Binary;
using static Qv.Client.Tests.Save.NrbfBuilder;

namespace Qv.Client.Tests.Save;

public class ZorvBinaryFormatterTests
{
    /// <summary>
    /// Uses a new formatter per call so that no ids or layouts carry over. Exceptions pass through
    /// to the caller.
    /// </summary>
    private static (object? Result, string Diagnostics) Read(byte[] bytes)
    {
        var diagnostics = new StringWriter();
        object? result = new ZorvBinaryFormatter { Diagnostics = diagnostics }.Deserialize(new MemoryStream(bytes));
        return (result, diagnostics.ToString());
    }

    /// <summary>
    /// Starts a stream up to and including the class record. The caller must append one value per
    /// declared member, in the same order, and then the end record.
    /// </summary>
    private static NrbfBuilder SaleIap(int id, params Member[] members) =>
        new NrbfBuilder().Header().Library(2).Class(id, "Serializer.SaleIAP", 2, members);

    /// <summary>
    /// Maps a case name to the bytes, the exact exception type, and text expected in the message
    /// and in the diagnostics. The bytes are built by a function, so a mistake in one case fails
    /// that case and not the initialization of the whole class. The exception type tells stages
    /// apart: "header then end" parses completely but yields no root object, which gives
    /// ArgumentOutOfRangeException, whereas a stream cut inside a record gives
    /// EndOfStreamException.
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[]> Bytes, Type Error, string Message, string Diagnostic)> Failures = new()
    {
        ["empty file"] = (() => [], typeof(SerializationException), "serializationStream supports seeking, but its length is 0", ""),
        ["ten bytes"] = (() => new byte[10], typeof(EndOfStreamException), "", ""),
        ["header then end"] = (() => new NrbfBuilder().Header().End().ToArray(),
            typeof(ArgumentOutOfRangeException), "The objectID parameter is less than or equal to zero", ""),
        ["top-level reference"] = (() => new NrbfBuilder().Header().Reference(1).End().ToArray(),
            typeof(SerializationException), "Unexpected binary element: 9", "ReadObject default"),
        ["record byte 23"] = (() => new NrbfBuilder().Header().Byte(23).ToArray(),
            typeof(SerializationException), "Unexpected binary element: 23", "ReadObject default"),
        ["unregistered library class"] = (() => new NrbfBuilder().Header().Library(2, "System, Version=4.0.0.0")
                .Class(1, "System.Diagnostics.Process", 2).End().ToArray(),
            typeof(SerializationException), "Couldn't find type 'System.Diagnostics.Process'.", ""),
        ["game class named in another library"] = (() => new NrbfBuilder().Header().Library(2, "Other, Version=1.0.0.0")
                .Class(1, "Serializer.SaleIAP", 2).End().ToArray(),
            typeof(SerializationException), "Couldn't find type 'Serializer.SaleIAP'.", ""),
        ["unregistered system class"] = (() => new NrbfBuilder().Header().Class(1, "System.IO.FileInfo", null).End().ToArray(),
            typeof(SerializationException), "System.IO.FileInfo", "Type load exception: "),
        ["unknown library id"] = (() => new NrbfBuilder().Header().Class(1, "Serializer.SaleIAP", 5).End().ToArray(),
            typeof(SerializationException), "Couldn't find type 'Serializer.SaleIAP'.", ""),
        ["undeclared member"] = (() => SaleIap(1, Member.Int32("bogus")).Int(1).End().ToArray(),
            typeof(SerializationException), "Field \"bogus\" not found in class Serializer.SaleIAP", ""),
        ["layout of an unread object"] = (() => new NrbfBuilder().Header().Element(BinaryElement.RefTypeObject).Int(1).Int(7).End().ToArray(),
            typeof(SerializationException), "Invalid binary format", ""),
        ["layout of a string"] = (() => new NrbfBuilder().Header().String(1, "x").Element(BinaryElement.RefTypeObject).Int(2).Int(1).End().ToArray(),
            typeof(SerializationException), "Invalid binary format", ""),
        ["type tag 8"] = (() => SaleIap(1, new Member("bought", (TypeTag)8)).End().ToArray(),
            typeof(SerializationException), "Unknow type tag", ""),
        ["unknown member system type"] = (() => SaleIap(1, Member.System("bought", "System.Foo")).End().ToArray(),
            typeof(SerializationException), "Could not find type 'System.Foo'.", ""),
        ["primitive code 19"] = (() => SaleIap(1, Member.Primitive("bought", (BinaryTypeCode)19)).End().ToArray(),
            typeof(SerializationException), "Unsupported primitive type code 19", ""),
        ["member type that names no type"] = (() => SaleIap(1, Member.Primitive("bought", BinaryTypeCode.Null)).Byte(1).End().ToArray(),
            typeof(SerializationException), "has no type", ""),
        ["bag-built class without member types"] = (() => new NrbfBuilder().Header().Library(2)
                .Element(BinaryElement.UntypedExternalObject).Int(1).Text(IntSet).Int(1).Text("setaslist").Int(2).Reference(3).End().ToArray(),
            typeof(SerializationException), "without member types", ""),
        // A remoting message is read as one; this one ends before its flags.
        ["truncated remoting message"] = (() => new NrbfBuilder().Header().Element(BinaryElement.MethodCall).ToArray(),
            typeof(EndOfStreamException), "", ""),
        ["remoting call with a name of the wrong code"] = (() => new NrbfBuilder().Header().Element(BinaryElement.MethodCall).Int(1).Byte(8).ToArray(),
            typeof(SerializationException), "Invalid format", ""),
        ["boxed value of primitive code 48"] = (() => Convert.FromHexString("0001000000FFFFFFFF010000000000000008300B"),
            typeof(SerializationException), "Unsupported primitive type code 48", ""),
        ["class of a library that is not the game's"] = (() => Convert.FromHexString("0001000000FFFFFFFF01000000000000000C0200000001410501000000015800000000020000000B"),
            typeof(SerializationException), "Couldn't find type 'X'.", ""),
        ["truncated class record"] = (() => SaleIap(1, Member.Int32("popUpPosition")).Byte(1).ToArray(),
            typeof(EndOfStreamException), "", ""),
    };

    /// <summary>
    /// Passes just the names to the test runner, which lists them as separate cases; the test looks
    /// up the rest.
    /// </summary>
    public static TheoryData<string> FailureNames => [.. Failures.Keys];

    [Theory]
    [MemberData(nameof(FailureNames))]
    public void Bad_streams_fail_with_their_own_error(string name)
    {
        var (bytes, error, message, diagnostic) = Failures[name];
        var diagnostics = new StringWriter();

        Exception thrown = Assert.ThrowsAny<Exception>(() =>
            new ZorvBinaryFormatter { Diagnostics = diagnostics }.Deserialize(new MemoryStream(bytes())));

        // Compares the exact type, so an ArgumentOutOfRangeException would not pass for a plain
        // ArgumentException. Message and diagnostics are matched by substring.
        Assert.IsType(error, thrown);
        Assert.Contains(message, thrown.Message);
        Assert.Contains(diagnostic, diagnostics.ToString());
    }

    [Fact]
    public void A_missing_stream_is_an_argument_error()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new ZorvBinaryFormatter().Deserialize(null!));
        Assert.Equal("serializationStream", error.ParamName);
    }

    [Fact]
    public void The_root_is_the_first_top_level_record_with_an_id()
    {
        // The header announces root id 7, which no record has. The null and the library record are
        // passed over, the library despite its number 2, and class record 3 becomes the root.
        byte[] bytes = new NrbfBuilder().Header(rootId: 7).Null().Library(2)
            .Class(3, "Serializer.SaleIAP", 2, Member.Int32("timesShown")).Int(4).End().ToArray();

        var sale = Assert.IsType<SaleIAP>(Read(bytes).Result);

        Assert.Equal(4, sale.timesShown);
    }

    [Fact]
    public void A_header_array_is_not_the_root()
    {
        // With a header id set, the leading array goes to the callback, and the root search starts
        // after it. The header id 2 does not match the array's own id 1, and the array is still
        // taken as the headers.
        byte[] bytes = new NrbfBuilder().Header(headerId: 2)
            .Element(BinaryElement.ArrayOfObject).Int(1).Int(1).String(2, "header")
            .Library(3).Class(4, "Serializer.SaleIAP", 3, Member.Int32("timesShown")).Int(4).End().ToArray();
        object?[]? headers = null;

        object? result = new ZorvBinaryFormatter().Deserialize(new MemoryStream(bytes), h => headers = h);

        Assert.Equal(4, Assert.IsType<SaleIAP>(result).timesShown);
        Assert.Equal(["header"], headers!);
    }

    [Fact]
    public void Members_an_older_stream_lacks_read_as_zero_not_as_new_save_values()
    {
        // The object is created without running its constructor, so members the stream does not
        // name keep their zero values: bolts is 0, not the 50 of a new save, and MissionSaves is
        // null, not empty. Code that handles loaded saves must expect both.
        byte[] bytes = new NrbfBuilder().Header().Library(2)
            .Class(1, "Serializer.PlayerDataObject", 2, Member.Int32("coins")).Int(12).End().ToArray();

        var save = Assert.IsType<PlayerDataObject>(Read(bytes).Result);

        Assert.Equal(12, save.coins);
        Assert.Equal(0, save.bolts);
        Assert.Equal(0, save.missionTickets);
        Assert.Equal(0, save.rewardSpinnerAdsRemaining);
        Assert.Null(save.MissionSaves);
    }

    [Fact]
    public void A_value_of_the_wrong_type_is_skipped_and_the_load_goes_on()
    {
        // Stores a string for an int member. The string is read in full before the assignment
        // fails, so the reader is still aligned and the next member gets its 5.
        byte[] bytes = SaleIap(1, Member.Text("timesShown"), Member.Int32("dayOfTheWeek"))
            .String(2, "three").Int(5).End().ToArray();

        var (result, diagnostics) = Read(bytes);

        var sale = Assert.IsType<SaleIAP>(result);
        Assert.Equal(0, sale.timesShown);
        Assert.Equal(5, sale.dayOfTheWeek);
        Assert.Contains("ArgumentException in SetObjectValue: ", diagnostics);
    }

    [Fact]
    public void A_reference_that_never_arrives_leaves_the_member_unset()
    {
        // The end record's final pass fails and is absorbed: the graph comes back as far as it got.
        byte[] bytes = new NrbfBuilder().Header().Library(2)
            .Class(1, "Serializer.PlayerDataObject", 2, Member.Int32("coins"), Member.Class("statistics", "Serializer.Statistics", 2))
            .Int(3).Reference(9).End().ToArray();

        var save = Assert.IsType<PlayerDataObject>(Read(bytes).Result);

        Assert.Equal(3, save.coins);
        Assert.Null(save.statistics);
    }

    [Fact]
    public void A_dictionary_with_more_keys_than_values_is_reported_and_left_empty()
    {
        // The IntList arguments are the list's id, the id of its array, and its count, so this
        // dictionary has three keys and two values.
        byte[] bytes = new NrbfBuilder().Header().Library(2)
            .Class(1, IntIntDictionary, 2, Member.System("keys", IntListName), Member.System("values", IntListName))
            .Reference(2).Reference(3)
            .IntList(2, 4, 3).IntList(3, 5, 2).IntArray(4, 1, 2, 3).IntArray(5, 10, 20).End().ToArray();

        var (result, diagnostics) = Read(bytes);

        // No partial result: the pairs that would match, 1 to 10 and 2 to 20, are not kept either.
        Assert.Empty(Assert.IsType<SerializableDictionary<int, int>>(result));
        Assert.Contains("Exception: ", diagnostics);
        // The spelling belongs to the expected text; correcting it in one place alone breaks the
        // test.
        Assert.Contains("Found 3 keys and 2 values in deserialized dictinoary", diagnostics);
    }

    [Fact]
    public void A_dictionary_reads_its_lists_after_they_arrive()
    {
        // The dictionary is record 1, while its lists are 2 and 3 and their arrays 4 and 5, so
        // pairs can be built only once the later records are in. The key array also has a spare
        // third slot holding 0. The list count of 2 must win over the array length, or there would
        // be three keys for two values.
        byte[] bytes = new NrbfBuilder().Header().Library(2)
            .Class(1, IntIntDictionary, 2, Member.System("keys", IntListName), Member.System("values", IntListName))
            .Reference(2).Reference(3)
            .IntList(2, 4, 2).IntList(3, 5, 2).IntArray(4, 1, 2, 0).IntArray(5, 10, 20).End().ToArray();

        var dictionary = Assert.IsType<SerializableDictionary<int, int>>(Read(bytes).Result);

        Assert.Equal(new Dictionary<int, int> { [1] = 10, [2] = 20 }, dictionary);
    }

    [Fact]
    public void Repeated_set_elements_collapse()
    {
        byte[] bytes = new NrbfBuilder().Header().Library(2)
            .Class(1, IntSet, 2, Member.System("setaslist", IntListName)).Reference(2)
            .IntList(2, 3, 3).IntArray(3, 5, 5, 7).End().ToArray();

        var set = Assert.IsType<SerializableSet<int>>(Read(bytes).Result);

        // A set promises no order, so the elements are sorted before comparing.
        Assert.Equal([5, 7], set.Order());
    }

    [Fact]
    public void A_list_longer_than_its_array_is_refused()
    {
        byte[] bytes = new NrbfBuilder().Header().IntList(1, 2, 5).IntArray(2, 1, 2).End().ToArray();

        // Unlike the mismatched dictionary, this error is thrown and not just reported: a count
        // beyond the array would leave a list that fails when it is used.
        var error = Assert.Throws<SerializationException>(() => Read(bytes));

        Assert.Contains("holds 5 elements in an array of 2", error.Message);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Int32_arrays_read_the_same_one_by_one_and_in_bulk(int length)
    {
        // Gives 1,000,000, then 999,993, then 999,986. Each value differs and needs three bytes,
        // so a wrong width, byte order or offset would show.
        int[] values = [.. Enumerable.Range(0, length).Select(i => -7 * i + 1_000_000)];
        byte[] bytes = new NrbfBuilder().Header().IntArray(1, values).End().ToArray();

        Assert.Equal(values, Read(bytes).Result);
    }

    [Fact]
    public void Null_runs_skip_their_elements()
    {
        // One null record stands for three elements: 1 + 3 + 1 fills the five slots, and "b" must
        // land at index 4, not 2.
        byte[] bytes = new NrbfBuilder().Header()
            .Element(BinaryElement.ArrayOfObject).Int(1).Int(5)
            .String(2, "a").Element(BinaryElement.ArrayFiller8b).Byte(3).String(3, "b").End().ToArray();

        Assert.Equal(new object?[] { "a", null, null, null, "b" }, Assert.IsType<object[]>(Read(bytes).Result));
    }

    [Fact]
    public void A_generic_array_reads_its_elements_last_index_fastest()
    {
        // After the id come the array structure, the rank 2, the lengths 2 and 3, and the element
        // type. The values then fill [0,0], [0,1], [0,2] before moving on to [1,0].
        byte[] bytes = new NrbfBuilder().Header()
            .Element(BinaryElement.GenericArray).Int(1).Byte((byte)ArrayStructure.MultiDimensional).Int(2).Int(2).Int(3)
            .Byte((byte)TypeTag.PrimitiveType).Byte((byte)BinaryTypeCode.Int32)
            .Int(0).Int(1).Int(2).Int(10).Int(11).Int(12).End().ToArray();

        var array = Assert.IsType<int[,]>(Read(bytes).Result);

        Assert.Equal(new[,] { { 0, 1, 2 }, { 10, 11, 12 } }, array);
    }

    [Fact]
    public void A_generic_array_with_an_empty_dimension_reads_no_elements()
    {
        // The lengths 2 and 0 multiply to zero elements. Reading even one would consume the end
        // record as data.
        byte[] bytes = new NrbfBuilder().Header()
            .Element(BinaryElement.GenericArray).Int(1).Byte(2).Int(2).Int(2).Int(0)
            .Byte((byte)TypeTag.PrimitiveType).Byte((byte)BinaryTypeCode.Int32).End().ToArray();

        Assert.Empty(Assert.IsType<int[,]>(Read(bytes).Result));
    }

    [Fact]
    public void A_local_date_holds_its_instant_and_reads_back_as_local_time_in_members_and_arrays()
    {
        DateTime instant = new(2024, 7, 1, 12, 0, 0, DateTimeKind.Utc);
        // The top two bits of the stored number carry the kind, 2 for local and 1 for UTC, and the
        // lower 62 bits carry the ticks. A local date stores the ticks of its UTC instant, so 2L
        // << 62 sets the sign bit and the number is negative.
        long stored = instant.Ticks | (2L << 62);
        byte[] member = new NrbfBuilder().Header().Library(2)
            .Class(1, "Serializer.DailyReward", 2,
                Member.Primitive("previousRewardDate", BinaryTypeCode.DateTime), Member.Primitive("nextRewardTime", BinaryTypeCode.DateTime))
            .Long(stored).Long(instant.Ticks | (1L << 62)).End().ToArray();
        byte[] array = new NrbfBuilder().Header()
            .Element(BinaryElement.ArrayOfPrimitiveType).Int(1).Int(1).Byte((byte)BinaryTypeCode.DateTime).Long(stored).End().ToArray();

        var reward = Assert.IsType<DailyReward>(Read(member).Result);
        // Dates in arrays must be decoded by the same rule as dates in members, which the
        // comparison with inArray checks.
        DateTime inArray = Assert.Single(Assert.IsType<DateTime[]>(Read(array).Result));

        Assert.Equal(DateTimeKind.Local, reward.previousRewardDate.Kind);
        // Compares in UTC so that the test holds in whatever time zone it runs.
        Assert.Equal(instant, reward.previousRewardDate.ToUniversalTime());
        Assert.Equal(reward.previousRewardDate, inArray);
        Assert.Equal((instant, DateTimeKind.Utc), (reward.nextRewardTime, reward.nextRewardTime.Kind));
        // Encoding must give back the identical number, otherwise saving a loaded date would shift
        // it.
        Assert.Equal(stored, BinaryCommon.EncodeDate(reward.previousRewardDate));
    }

    [Fact]
    public void A_library_record_serves_every_later_record()
    {
        // Record 3 reuses the layout of record 1, and the enum inside it, record 4, reuses that of
        // record 2, so neither repeats names or member types. The enum's id 2 and the library's id
        // 2 do not clash, as they are looked up separately. Record 1 is the root, hence Helmet and
        // 8; the second reward just has to be read without losing alignment.
        byte[] bytes = new NrbfBuilder().Header().Library(2)
            .Class(1, "Serializer.Mission+Reward", 2,
                Member.Class("type", "Serializer.Mission+RewardType", 2), Member.Int32("value"))
            .Enum(2, "Serializer.Mission+RewardType", 2, 3).Int(8)
            .Element(BinaryElement.RefTypeObject).Int(3).Int(1)
            .Element(BinaryElement.RefTypeObject).Int(4).Int(2).Int(1).Int(9)
            .End().ToArray();

        var reward = Assert.IsType<Mission.Reward>(Read(bytes).Result);

        Assert.Equal(Mission.RewardType.Helmet, reward.type);
        Assert.Equal(8, reward.value);
    }

    [Fact]
    public void Each_class_record_reads_with_its_own_layout_and_later_records_by_id_with_the_first()
    {
        // The same class appears twice with different members, and each record is read by its own
        // list. Record 3 names record 2 as its layout, yet its 6 ends up in timesShown: a lookup
        // by id leads to the class, and the first layout read for that class is the one applied.
        byte[] bytes = new NrbfBuilder().Header().Library(2)
            .Element(BinaryElement.ArrayOfObject).Int(10).Int(3)
            .Class(1, "Serializer.SaleIAP", 2, Member.Int32("timesShown")).Int(4)
            .Class(2, "Serializer.SaleIAP", 2, Member.Int32("dayOfTheWeek")).Int(5)
            .Element(BinaryElement.RefTypeObject).Int(3).Int(2).Int(6)
            .End().ToArray();

        var sales = Assert.IsType<object[]>(Read(bytes).Result).Cast<SaleIAP>().ToArray();

        Assert.Equal([(4, 0), (0, 5), (6, 0)], sales.Select(s => (s.timesShown, s.dayOfTheWeek)));
    }

    [Fact]
    public void A_bolt_gift_is_stored_under_its_own_name_and_reads_back_as_one()
    {
        var gift = new BoltGift(Mission.RewardType.Coins, 5, "topic", "description");
        var root = new PlayerDataObject();
        // The gift sits in a collection, so its concrete type has to come from the stream and not
        // from the member that holds it.
        root.pendingAchievementPopups!.Add(gift);

        byte[] bytes = SaveFixtures.Write(root);
        var read = Assert.IsType<PlayerDataObject>(SaveFixtures.Read(bytes));

        // The width 19 is the length of "Serializer.BoltGift" and must change with the name, or no
        // window could match.
        Assert.Contains(Windows(bytes, 19), w => w.AsSpan().SequenceEqual("Serializer.BoltGift"u8));
        var readGift = Assert.IsType<BoltGift>(Assert.Single(read.pendingAchievementPopups!));
        Assert.Equal((Mission.RewardType.Coins, 5, "topic", "description"), (readGift.type, readGift.value, readGift.topic, readGift.description));
    }

    /// <summary>
    /// Yields every overlapping slice of the given width as a copy: five bytes at width 3 give the
    /// starts 0, 1 and 2. An array shorter than the width gives none.
    /// </summary>
    private static IEnumerable<byte[]> Windows(byte[] bytes, int width)
    {
        for (int i = 0; i + width <= bytes.Length; i++)
            yield return bytes[i..(i + width)];
    }
}
