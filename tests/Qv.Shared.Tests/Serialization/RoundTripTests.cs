/*
 * Property tests that write random records, read them back, write them again and compare the two
 * encodings. The generators build on each other, from short texts through cars and conditions up
 * to s_everything, which fills a TestEverything. One test round-trips that record; the other does
 * the same with TestModel under varying serialization flags. Equal bytes stand in for deep
 * equality, with a few members compared directly.
 */
using CsCheck;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Serialization;

using Qv.Shared.Collections;

public sealed class RoundTripTests
{
    /// <summary>
    /// Never empty, since these texts are parsed as ids.
    /// </summary>
    private static readonly Gen<string> s_ascii = Gen.String[Gen.Char['a', 'z'], 1, 12];

    private static readonly Gen<TestCar> s_car =
        Gen.Select(Gen.Int, Gen.Int[0, 1000], Gen.Bool, Gen.Long, (level, parts, isNew, time) =>
            new TestCar { Level = level, NumParts = parts, IsNew = isNew, UnlockedAt = MetaTime.FromMillisecondsSinceEpoch(time) });

    /// <summary>
    /// Mixes null with two concrete types behind one interface, so the encoding has to carry which
    /// type it holds.
    /// </summary>
    private static readonly Gen<ITestCondition?> s_condition = Gen.OneOf<ITestCondition?>(
        Gen.Const((ITestCondition?)null),
        Gen.Int.Select(level => (ITestCondition?)new TestLevelCondition { MinLevel = level }),
        s_ascii.Select(text => (ITestCondition?)new TestCarCondition { Car = TestCarId.Parse(text) }));

    /// <summary>
    /// Draws come in four groups, a to d, and reach the record by position: adding or moving a
    /// generator shifts the ItemN used below. Those marked Null() also yield null.
    /// </summary>
    private static readonly Gen<TestEverything> s_everything =
        Gen.Select(
            Gen.Select(Gen.Bool, Gen.SByte, Gen.Byte, Gen.Short, Gen.UShort, Gen.Char, Gen.Int, Gen.UInt),
            Gen.Select(Gen.Long, Gen.ULong, Gen.Float, Gen.Double, Gen.String.Null(), Gen.Byte.Array.Null(), Gen.Int.Array.Null(), Gen.UInt.Array.Null()),
            Gen.Select(Gen.String.Null().Array.Null(), Gen.ULong, Gen.Int, Gen.Long, Gen.Enum<TestRarity>(), Gen.Int.Nullable(), Gen.Long.Nullable(), s_condition),
            Gen.Select(s_car.Null(), s_car.Null().List.Null(), Gen.Dictionary(s_ascii, s_car.Null())[0, 5].Null(), Gen.Int.HashSet[0, 5].Null(), s_ascii.List[0, 5].Null()),
            (a, b, c, d) =>
            {
                // Some members are derived from draws already used. Big joins two 64-bit halves,
                // and Duration negates and halves, so 10 gives -5. MaybeRarity and MaybeColor
                // follow one flag in opposite ways, so one of them is always null. Even keys in
                // Seasonal map to null and odd ones to a dictionary. Key needs a first text, so a
                // null or empty list gives null.
                TestEverything value = new()
                {
                    Flag = a.Item1, Small = a.Item2, UnsignedSmall = a.Item3, Short = a.Item4, UnsignedShort = a.Item5, Letter = a.Item6, Number = a.Item7, UnsignedNumber = a.Item8,
                    Long = b.Item1, UnsignedLong = b.Item2, Single = b.Item3, Double = b.Item4, Text = b.Item5, Bytes = b.Item6, Numbers = b.Item7, UnsignedNumbers = b.Item8,
                    Texts = c.Item1, Big = new UInt128(c.Item2, (ulong)c.Item4), Fixed32 = F32.FromRaw(c.Item3), Fixed64 = F64.FromRaw(c.Item4), Rarity = c.Item5,
                    MaybeNumber = c.Item6, MaybeFixed = c.Item7 is long raw ? F64.FromRaw(raw) : null, Condition = c.Item8,
                    Guid = MetaGuid.FromHalves(b.Item2, c.Item2), Entity = EntityId.FromRaw(b.Item2), Time = MetaTime.FromMillisecondsSinceEpoch(b.Item1),
                    Duration = MetaDuration.FromMilliseconds(-b.Item1 / 2), Color = new TestColor { Red = a.Item7, Blue = c.Item3 },
                    MaybeRarity = a.Item1 ? c.Item5 : null, MaybeColor = a.Item1 ? null : new TestColor { Green = 7 },
                    Nested = d.Item1, NestedList = d.Item2, NestedArray = d.Item2?.ToArray(),
                    Cars = d.Item3 is null ? null : new OrderedDictionary<TestCarId, TestCar?>(d.Item3.Select(p => KeyValuePair.Create(TestCarId.Parse(p.Key), p.Value))),
                    Owned = d.Item4 is null ? null : new SortedSet<int>(d.Item4),
                    Seen = d.Item5 is null ? null : new OrderedSet<string>(d.Item5),
                    CarList = d.Item5?.Select(text => (TestCarId?)TestCarId.Parse(text)).ToList(),
                    Key = d.Item5 is { Count: > 0 } texts ? new TupleKey<TestGeneratorId?, int>(TestGeneratorId.Parse(texts[0]), a.Item7) : null,
                    Seasonal = d.Item4 is null ? null : d.Item4.ToDictionary(n => n, n => n % 2 == 0 ? null : new Dictionary<TestQuestId, TestCar?> { { TestQuestId.Parse("q" + n), null } }),
                    SortedIds = d.Item5 is null ? null : new SortedSet<TestGeneratorId?>(d.Item5.Select(TestGeneratorId.FromString), StringIdComparer<TestGeneratorId>.Invariant),
                    MaybeSingle = a.Item1 ? b.Item3 : null, MaybeDouble = a.Item1 ? null : b.Item4, MaybeFlag = a.Item1, MaybeBig = c.Item6 is int n ? (UInt128)(uint)n : null,
                };
                return value;
            });

    [Fact]
    public void Generated_records_read_back_to_the_same_bytes()
    {
        s_everything.Sample(value =>
        {
            byte[] bytes = MetaSerialization.SerializeObject(value);
            TestEverything read = MetaSerialization.DeserializeObject<TestEverything>(bytes);
            // Compares encodings because that covers the whole record without an equality for each
            // nested type.
            Assert.Equal(Convert.ToHexString(bytes), Convert.ToHexString(MetaSerialization.SerializeObject(read)));
            // A member lost on writing would be missing from both encodings and go unnoticed, so a
            // few values are checked against the source itself.
            Assert.Equal(value.Text, read.Text);
            Assert.Equal(value.Double, read.Double);
            Assert.Equal(value.Cars?.Keys.ToArray(), read.Cars?.Keys.ToArray());
            Assert.Equal(value.Condition?.GetType(), read.Condition?.GetType());
        }, iter: 500);
    }

    [Fact]
    public void Generated_records_read_back_under_every_exclusion_mask()
    {
        Gen.Select(Gen.Int, Gen.Int, Gen.Int, Gen.Int, Gen.Int, Gen.Enum<MetaSerializationFlags>()).Sample((coins, hidden, noChecksum, serverOnly, transient, flags) =>
        {
            TestModel model = new() { Coins = coins, Hidden = hidden, NoChecksum = noChecksum, ServerOnly = serverOnly, Transient = transient };
            // The flags apply to the writing only; the read below gets none and has to cope with
            // members that were left out.
            byte[] bytes = MetaSerialization.SerializeObject(model, flags);
            TestModel read = MetaSerialization.DeserializeObject<TestModel>(bytes);
            // Uses the same flags again: left-out members hold defaults in the copy, and another
            // mask could write those and differ.
            Assert.Equal(Convert.ToHexString(bytes), Convert.ToHexString(MetaSerialization.SerializeObject(read, flags)));
            // Coins has to survive whichever flags were drawn, unlike the other four, whose values
            // are not compared.
            Assert.Equal(coins, read.Coins);
        }, iter: 200);
    }
}
