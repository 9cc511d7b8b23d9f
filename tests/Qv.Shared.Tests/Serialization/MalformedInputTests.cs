/*
 * Feeds damaged and random byte buffers to a table of decoders and fails on any exception outside
 * a short list of accepted types. Seeds encodes a few valid values, Mutate or RandomBuffer turns
 * them or plain noise into an input, and the main test runs that input through each entry of
 * s_decoders. IsFormatFailure decides which exceptions count as a proper rejection. A second test
 * builds extremely deep nesting by hand with SelfNested and expects the serializer's own
 * exception.
 */
using System.Diagnostics;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Serialization;

using Qv.Shared.Collections;

/// <summary>Untrusted bytes: every decode either succeeds or fails with one of the format's own errors.</summary>
public sealed class MalformedInputTests
{
    /// <summary>
    /// Knows one helmet, "h", the key the seeds refer to, so an undamaged reference resolves; an
    /// edit inside the key makes it one that is not here.
    /// </summary>
    private static readonly TestResolver s_config = new TestResolver()
        .Add(new TestHelmetInfo { Id = TestHelmetId.Parse("h"), Armor = 1 });

    private static byte[][] Seeds()
    {
        TestEverything full = new()
        {
            Text = "文字", Bytes = [1, 2, 3], Numbers = [1, -1], Texts = ["a", null], Car = TestCarId.Parse("car1"),
            CarList = [TestCarId.Parse("car2"), null], Nested = new TestCar(), NestedList = [new TestCar(), null],
            Cars = new OrderedDictionary<TestCarId, TestCar?> { { TestCarId.Parse("car3"), new TestCar { Level = 9 } } },
            Seasonal = new() { { 1, new() { { TestQuestId.Parse("q"), null } } } }, Seen = new OrderedSet<string> { "x", "y" },
            Owned = [3, 1], Key = new(TestGeneratorId.Parse("g"), 2), Condition = new TestCarCondition { Helmet = MetaRef<TestHelmetInfo>.FromKey(TestHelmetId.Parse("h")) },
            Conditions = [new TestLevelCondition { MinLevel = 2 }], MaybeColor = new TestColor { Red = 3 }, MaybeTime = MetaTime.Epoch,
            Pools = new() { { TestRarity.Rare, new TestCarPartPool { Parts = 4 } } }, MaybeNumber = 5, MaybeGuid = MetaGuid.FromHalves(1, 2),
        };
        // Ends as 21 nested nodes: the empty one made here is innermost, and each pass wraps the
        // chain once more.
        TestNode chain = new();
        for (int i = 0; i < 20; i++)
            chain = new TestNode { Next = chain, Value = i };
        return
        [
            MetaSerialization.SerializeObject(full),
            MetaSerialization.SerializeObject(new TestModel { Fragile = new TestCar(), Name = "n" }),
            MetaSerialization.SerializeObject(chain),
            MetaSerialization.SerializeObject(new TestInventory { Helmet = new TestHelmetInfo { Id = TestHelmetId.Parse("h") }, Missions = [TestQuestId.Parse("m")] }),
            MetaSerialization.SerializeTable(new List<TestCarInfo> { new() { Id = TestCarId.Parse("c"), Helmet = MetaRef<TestHelmetInfo>.FromKey(TestHelmetId.Parse("h")) } }),
        ];
    }

    /// <summary>
    /// Each input goes to each decoder whatever type its seed had, so bytes written for a TestNode
    /// are also read as a MetaTime or a table.
    /// </summary>
    private static readonly Action<byte[]>[] s_decoders =
    [
        bytes => MetaSerialization.DeserializeObject<TestEverything>(bytes, resolver: s_config),
        bytes => MetaSerialization.DeserializeObject<TestEverything>(bytes),
        bytes => MetaSerialization.DeserializeObject<TestModel>(bytes, MetaSerializationFlags.Persisted),
        bytes => MetaSerialization.DeserializeObject<TestNode>(bytes),
        bytes => MetaSerialization.DeserializeObject<TestInventory>(bytes, resolver: s_config),
        bytes => MetaSerialization.DeserializeObject<ITestCondition>(bytes),
        bytes => MetaSerialization.DeserializeObject<OrderedDictionary<TestCarId, TestCar?>>(bytes),
        bytes => MetaSerialization.DeserializeObject<Dictionary<int, Dictionary<TestQuestId, TestCar?>?>>(bytes),
        bytes => MetaSerialization.DeserializeObject<TupleKey<TestGeneratorId?, int>>(bytes),
        bytes => MetaSerialization.DeserializeObject<MetaTime>(bytes),
        bytes => MetaSerialization.DeserializeObject<string?[]?>(bytes),
        bytes => MetaSerialization.DeserializeTable<TestCarInfo>(bytes),
        bytes =>
        {
            // The skipper alone, over every wire type.
            IOReader reader = new(bytes);
            // Ends only when the reader is used up or a call throws, so it relies on each pass
            // moving the reader forward.
            while (!reader.IsFinished)
                TaggedWireSerializer.SkipWireType(reader, TaggedWireSerializer.ReadWireType(reader));
        },
    ];

    /// <summary>
    /// The two argument exceptions answered with false derive from ArgumentException, so their arm
    /// must stay above it; otherwise a bad index inside a decoder would pass as a rejected id text.
    /// Unlisted types, such as NullReferenceException, count as failures of the decoder.
    /// </summary>
    private static bool IsFormatFailure(Exception error) => error switch
    {
        IODecodingError or MetaSerializationException or OverflowException or System.Text.DecoderFallbackException => true,
        ArgumentOutOfRangeException or ArgumentNullException => false,
        // Rejected id texts, duplicate keys.
        ArgumentException => true,
        // Collection sizes, null keys, unresolved references.
        InvalidOperationException => true,
        _ => false,
    };

    [Fact]
    public void Mutated_and_random_buffers_fail_only_with_the_format_errors()
    {
        // The fixed seed makes inputs repeat from run to run. An added or removed draw changes all
        // inputs after it.
        Random random = new(20261226);
        byte[][] seeds = Seeds();
        Stopwatch clock = Stopwatch.StartNew();
        int decodes = 0;
        for (int round = 0; round < 10_000 && clock.Elapsed < TimeSpan.FromSeconds(20); round++)
        {
            // Rounds 4, 9, 14 and so on use pure noise; the other four in five damage a valid
            // encoding, which gets deeper into the decoders.
            byte[] input = round % 5 == 4 ? RandomBuffer(random) : Mutate(random, seeds[random.Next(seeds.Length)]);
            foreach (Action<byte[]> decode in s_decoders)
            {
                decodes++;
                try
                {
                    decode(input);
                }
                catch (Exception error) when (IsFormatFailure(error))
                {
                }
                catch (Exception error)
                {
                    // The hex text is the whole input, enough to replay the failure alone.
                    Assert.Fail($"{error.GetType().Name} decoding {Convert.ToHexString(input)}: {error}");
                }
            }
        }
        // Guards against the time limit leaving the test with little done: with 13 decoders, at
        // least 770 rounds must finish.
        Assert.True(decodes > 10_000, $"only {decodes} decodes ran");
    }

    /// <summary>
    /// A stack overflow cannot be caught in .NET and would end the whole test process, so the
    /// decoder has to stop by itself.
    /// </summary>
    [Fact]
    public void Deep_hostile_nesting_fails_before_the_stack_runs_out()
    {
        // TestNode's Next (tag 1) decoded, and an unknown tag 7 skipped, 100,000 levels deep.
        Assert.Throws<MetaSerializationException>(() => MetaSerialization.DeserializeObject<TestNode>(SelfNested(0x02)));
        Assert.Throws<MetaSerializationException>(() => MetaSerialization.DeserializeObject<TestCar>(SelfNested(0x0E)));
    }

    /// <summary>
    /// Two opening bytes, then three per level: wire type, tag and the presence byte 0x02. The tag
    /// is already zigzag encoded, so 0x0E is tag 7. No level is ever closed.
    /// </summary>
    private static byte[] SelfNested(byte tag)
    {
        byte[] deep = new byte[2 + 3 * 100_000];
        deep[0] = (byte)WireDataType.NullableStruct;
        deep[1] = 0x02;
        for (int i = 0; i < 100_000; i++)
        {
            deep[2 + i * 3] = (byte)WireDataType.NullableStruct;
            deep[3 + i * 3] = tag;
            deep[4 + i * 3] = 0x02;
        }
        return deep;
    }

    private static byte[] RandomBuffer(Random random)
    {
        byte[] bytes = new byte[random.Next(0, 64)];
        random.NextBytes(bytes);
        // Narrows the first byte, where an encoding carries its wire type, to 0 through 33; an
        // empty buffer has none to set.
        if (bytes.Length > 0)
            bytes[0] = (byte)random.Next(0, 34);
        return bytes;
    }

    private static byte[] Mutate(Random random, byte[] seed)
    {
        // Edits a copy, since the seeds are reused in later rounds.
        List<byte> bytes = [.. seed];
        int edits = random.Next(1, 4);
        // Removals can empty the list, and then there is no position left to edit.
        for (int i = 0; i < edits && bytes.Count > 0; i++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: bytes.RemoveAt(at); break;
                case 3: bytes.Insert(at, (byte)random.Next(256)); break;
                // Cuts the tail off; position 0 leaves an empty input.
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                // Read as one VarInt these bytes are 2,147,483,647, or -1,073,741,824 after
                // zigzag, so a length or count hit by them becomes absurd.
                case 5: bytes.InsertRange(at, [0xFF, 0xFF, 0xFF, 0xFF, 0x07]); break;
            }
        }
        return [.. bytes];
    }
}
