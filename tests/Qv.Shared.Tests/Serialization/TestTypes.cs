/*
 * Declares the ids, config rows, records and polymorphic types that the serialization tests
 * encode, plus a resolver that finds rows by type and key. The tag in MetaMember is what the wire
 * carries, so tags, type codes and default values are repeated as literals in the tests and must
 * change together with them. Fields without the attribute stay out of the bytes. TestModel also
 * has the hooks and the failure handler that the decoder calls.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Serialization;

using Qv.Shared.Collections;

// Test-only stand-ins for the game's ids, rows and records: the shapes the encoding must carry.

public sealed partial class TestGeneratorId : StringId<TestGeneratorId>;

public sealed partial class TestQuestId : StringId<TestQuestId>;

/// <summary>
/// Written as the underlying number under VarInt, so renaming a member keeps the bytes while
/// renumbering it changes them: Epic is 2, written 04.
/// </summary>
public enum TestRarity
{
    Common = 0,
    Rare = 1,
    Epic = 2,
}

[MetaSerializable]
public sealed partial class TestCarInfo : IGameConfigData<TestCarId>
{
    [MetaMember(1)] public TestCarId Id = null!;
    [MetaMember(2)] public string? Name;
    /// <summary>
    /// A reference is written as the row's key under the String wire type, so the helmet's own
    /// members are not part of a car's bytes.
    /// </summary>
    [MetaMember(3)] public MetaRef<TestHelmetInfo>? Helmet;
    [MetaMember(4)] public List<MetaRef<TestHelmetInfo>?>? Extras;

    /// <summary>
    /// Takes the key from member 1, so it is null until Id has been set or decoded.
    /// </summary>
    public TestCarId ConfigKey => Id;
}

public sealed partial class TestHelmetId : StringId<TestHelmetId>;

[MetaSerializable]
public sealed partial class TestHelmetInfo : IGameConfigData<TestHelmetId>
{
    [MetaMember(1)] public TestHelmetId Id = null!;
    /// <summary>
    /// Reaches the wire when the row is written in a table; a helmet held by another record is
    /// written as its key.
    /// </summary>
    [MetaMember(2)] public int Armor;

    public TestHelmetId ConfigKey => Id;
}

[MetaSerializable]
public sealed partial class TestCar
{
    /// <summary>
    /// The default is not zero, so an absent Level (1) can be told from one read as 0.
    /// </summary>
    [MetaMember(1)] public int Level = 1;
    [MetaMember(2)] public int NumParts;
    /// <summary>
    /// Starts as true so that a skipped member can be told from one read as false.
    /// </summary>
    [MetaMember(3, MetaMemberFlags.Transient)] public bool IsNew = true;
    [MetaMember(4)] public MetaTime UnlockedAt;
}

[MetaSerializable]
public partial struct TestColor
{
    /// <summary>
    /// As a struct, a color has no null form: all three members are written even when zero, unless
    /// it is wrapped in a nullable.
    /// </summary>
    [MetaMember(1)] public int Red;
    [MetaMember(2)] public int Green;
    [MetaMember(3)] public int Blue;
}

[MetaSerializable]
public sealed partial class TestCarPartPool
{
    [MetaMember(1)] public int Parts;
}

/// <summary>Every member form in one record.</summary>
[MetaSerializable]
public sealed partial class TestEverything
{
    /// <summary>
    /// Tags run from 1 to 61 and fit in one byte, since zigzag doubles them and a varint byte holds
    /// up to 127. Tests search the hex for these headers, such as 0F50 for Nested at tag 40, so
    /// renumbering a member breaks them.
    /// </summary>
    [MetaMember(1)] public bool Flag;
    [MetaMember(2)] public sbyte Small;
    [MetaMember(3)] public byte UnsignedSmall;
    [MetaMember(4)] public short Short;
    [MetaMember(5)] public ushort UnsignedShort;
    [MetaMember(6)] public char Letter;
    [MetaMember(7)] public int Number;
    [MetaMember(8)] public uint UnsignedNumber;
    [MetaMember(9)] public long Long;
    [MetaMember(10)] public ulong UnsignedLong;
    [MetaMember(11)] public float Single;
    [MetaMember(12)] public double Double;
    [MetaMember(13)] public string? Text;
    [MetaMember(14)] public byte[]? Bytes;
    [MetaMember(15)] public int[]? Numbers;
    [MetaMember(16)] public uint[]? UnsignedNumbers;
    [MetaMember(17)] public string?[]? Texts;
    [MetaMember(18)] public UInt128 Big;
    [MetaMember(19)] public F32 Fixed32;
    [MetaMember(20)] public F32Vec2 Fixed32Pair;
    [MetaMember(21)] public F32Vec3 Fixed32Triple;
    [MetaMember(22)] public F64 Fixed64;
    [MetaMember(23)] public F64Vec2 Fixed64Pair;
    [MetaMember(24)] public F64Vec3 Fixed64Triple;
    [MetaMember(25)] public MetaGuid Guid;
    [MetaMember(26)] public EntityKind Kind;
    [MetaMember(27)] public EntityId Entity;
    [MetaMember(28)] public MetaTime Time;
    [MetaMember(29)] public MetaDuration Duration;
    [MetaMember(30)] public TestRarity Rarity;
    [MetaMember(31)] public TestRarity? MaybeRarity;
    [MetaMember(32)] public int? MaybeNumber;
    [MetaMember(33)] public F64? MaybeFixed;
    [MetaMember(34)] public MetaGuid? MaybeGuid;
    [MetaMember(35)] public TestColor Color;
    [MetaMember(36)] public TestColor? MaybeColor;
    [MetaMember(37)] public MetaTime? MaybeTime;
    [MetaMember(38)] public TestCarId? Car;
    [MetaMember(39)] public List<TestCarId?>? CarList;
    [MetaMember(40)] public TestCar? Nested;
    [MetaMember(41)] public List<TestCar?>? NestedList;
    [MetaMember(42)] public TestCar?[]? NestedArray;
    [MetaMember(43)] public OrderedDictionary<TestCarId, TestCar?>? Cars;
    [MetaMember(44)] public Dictionary<int, Dictionary<TestQuestId, TestCar?>?>? Seasonal;
    [MetaMember(45)] public OrderedSet<string>? Seen;
    [MetaMember(46)] public SortedSet<int>? Owned;
    [MetaMember(47)] public TupleKey<TestGeneratorId?, int>? Key;
    /// <summary>
    /// Written with a type code in place of a presence, so the concrete class survives the round
    /// trip and null is code 0.
    /// </summary>
    [MetaMember(48)] public ITestCondition? Condition;
    [MetaMember(49)] public List<ITestCondition?>? Conditions;
    [MetaMember(50)] public float? MaybeSingle;
    [MetaMember(51)] public double? MaybeDouble;
    [MetaMember(52)] public bool? MaybeFlag;
    [MetaMember(53)] public UInt128? MaybeBig;
    [MetaMember(54)] public F32? MaybeFixed32;
    [MetaMember(55)] public F32Vec2? MaybeFixed32Pair;
    [MetaMember(56)] public F32Vec3? MaybeFixed32Triple;
    [MetaMember(57)] public F64Vec2? MaybeFixed64Pair;
    [MetaMember(58)] public F64Vec3? MaybeFixed64Triple;
    [MetaMember(59)] public MetaSerializationFlags SerializationFlags;
    [MetaMember(60)] public SortedSet<TestGeneratorId?>? SortedIds;
    [MetaMember(61)] public OrderedDictionary<TestRarity, TestCarPartPool?>? Pools;
}

/// <summary>
/// The derived types hold codes 1 and 7. A test decodes code 9 and expects it to be unknown, so 9
/// must stay free.
/// </summary>
[MetaSerializable]
public interface ITestCondition
{
}

[MetaSerializableDerived(1)]
public sealed partial class TestLevelCondition : ITestCondition
{
    [MetaMember(1)] public int MinLevel;
}

[MetaSerializableDerived(7)]
public sealed partial class TestCarCondition : ITestCondition
{
    [MetaMember(1)] public TestCarId? Car;
    [MetaMember(2)] public MetaRef<TestHelmetInfo>? Helmet;
}

/// <summary>Not registered: encoding it under the interface must fail.</summary>
public sealed class TestUnregisteredCondition : ITestCondition
{
}

[MetaSerializable]
public abstract partial class TestShape
{
    /// <summary>
    /// Shares one tag space with the derived classes, so their tags must not reuse 1; they take 2
    /// and 3. Type codes are counted per base type, which is why TestCircle and TestLevelCondition
    /// can both have code 1.
    /// </summary>
    [MetaMember(1)] public int Id;
}

[MetaSerializableDerived(1)]
public sealed partial class TestCircle : TestShape
{
    [MetaMember(2)] public int Radius;
}

[MetaSerializableDerived(2)]
public sealed partial class TestSquare : TestShape
{
    [MetaMember(3)] public int Side;
}

/// <summary>Member flags, a decode hook, a failure-tolerant member.</summary>
[MetaSerializable]
public sealed partial class TestModel
{
    /// <summary>
    /// The first five members start at 5 to 9, values no test writes to them, so a member left out
    /// by a mask is recognised after decoding.
    /// </summary>
    [MetaMember(1)] public int Coins = 5;
    [MetaMember(2, MetaMemberFlags.Hidden)] public int Hidden = 6;
    [MetaMember(3, MetaMemberFlags.NoChecksum)] public int NoChecksum = 7;
    [MetaMember(4, MetaMemberFlags.ServerOnly)] public int ServerOnly = 8;
    [MetaMember(5, MetaMemberFlags.Transient)] public int Transient = 9;
    /// <summary>
    /// If this value fails to decode, OnFragileFailed supplies the replacement and the remaining
    /// members are still read.
    /// </summary>
    [MetaMember(6)]
    [MetaOnMemberDeserializationFailure(nameof(OnFragileFailed))]
    public TestCar? Fragile;
    /// <summary>
    /// Tag 100 becomes 200 after zigzag and takes two bytes, C801, so this member also tests a
    /// longer header.
    /// </summary>
    [MetaMember(100)] public string? Name;

    /// <summary>
    /// Without a MetaMember tag these fields are not encoded, so what they hold after a decode
    /// comes from the hooks that ran on the new object.
    /// </summary>
    public int HookCalls;
    public int? HookVersion;
    public byte[]? FailedPayload;

    [MetaOnDeserialized]
    private void CountHook() => HookCalls++;

    /// <summary>
    /// The optional parameter form gives a hook access to the decode's context; CountHook shows the
    /// form without it.
    /// </summary>
    [MetaOnDeserialized]
    private void SeeVersion(MetaOnDeserializedParams parameters) => HookVersion = parameters.LogicVersion;

    /// <summary>
    /// Returns the value to store in Fragile. Level -1 marks the replacement, and NumParts carries
    /// the length of the raw payload so that a test can check it.
    /// </summary>
    private static TestCar OnFragileFailed(MetaMemberDeserializationFailureParams failure) =>
        new() { Level = -1, NumParts = failure.MemberPayload.Length };
}

/// <summary>A record that contains itself, as deep as the input says.</summary>
[MetaSerializable]
public sealed partial class TestNode
{
    /// <summary>
    /// Each Next adds one nesting level, so a chain of nodes reaches any depth the bound has to be
    /// tested with.
    /// </summary>
    [MetaMember(1)] public TestNode? Next;
    [MetaMember(2)] public int Value;
}

/// <summary>The same record, in a newer shape with one member more.</summary>
[MetaSerializable]
public sealed partial class TestCarV2
{
    /// <summary>
    /// Tags 1 to 4 repeat those of TestCar with the same types, which is what lets each record read
    /// the other's bytes.
    /// </summary>
    [MetaMember(1)] public int Level = 1;
    [MetaMember(2)] public int NumParts;
    [MetaMember(3, MetaMemberFlags.Transient)] public bool IsNew = true;
    [MetaMember(4)] public MetaTime UnlockedAt;
    /// <summary>
    /// Tag 9 is unknown to TestCar, which skips it; bytes written from a TestCar lack it and leave
    /// null here.
    /// </summary>
    [MetaMember(9)] public List<string>? Stickers;
}

/// <summary>A config resolver over a fixed set of rows.</summary>
public sealed class TestResolver : IGameConfigDataResolver
{
    private readonly Dictionary<(Type, object), object> _rows = new();

    public TestResolver Add<TKey>(IGameConfigData<TKey> row) where TKey : notnull
    {
        // Uses the runtime type of the row, so a lookup must ask for that exact class and not for
        // a base type or interface. Adding a row with the same type and key replaces the earlier
        // one.
        _rows[(row.GetType(), row.ConfigKey)] = row;
        return this;
    }

    /// <summary>
    /// Gives null when no row matches, leaving it to the caller to treat a missing reference as an
    /// error.
    /// </summary>
    public object? TryResolveReference(Type type, object configKey) => _rows.GetValueOrDefault((type, configKey));
}

/// <summary>Collections and direct row references the tests encode as whole values.</summary>
[MetaSerializable]
public sealed partial class TestInventory
{
    /// <summary>
    /// Held directly rather than through MetaRef, but as a config row it still takes the String
    /// form of its key.
    /// </summary>
    [MetaMember(1)] public TestHelmetInfo? Helmet;
    [MetaMember(2)] public OrderedDictionary<TestHelmetId, TestHelmetInfo?>? Helmets;
    [MetaMember(3)] public OrderedSet<TestQuestId>? Missions;
    [MetaMember(4)] public Dictionary<string, int>? Plain;
    [MetaMember(5)] public OrderedDictionary<string, int>? Ordered;
    [MetaMember(6)] public SortedSet<string>? SortedTexts;
    [MetaMember(7)] public OrderedDictionary<TestGeneratorId, MetaTime>? StartTimes;
    [MetaMember(8)] public OrderedSet<int>? Broadcasts;
    [MetaMember(9)] public TestCarInfo? Car;
}

// Members of two-byte tags of every kind the encoder writes in one step, beside one-byte ones.
[MetaSerializable]
public sealed partial class TestWideTagModel
{
    /// <summary>
    /// Zigzag tags fit in one byte up to 63. Tag 2 is the byte 04, while 100 is C801, so Near and
    /// Far write the same kind of value behind headers of different length.
    /// </summary>
    [MetaMember(2)] public TestCar? Near;
    [MetaMember(100)] public TestCar? Far;
    [MetaMember(101)] public int Count;
    [MetaMember(102)] public TestRarity Rarity;
    [MetaMember(103)] public TestGeneratorId? Id;
    [MetaMember(104)] public string? Name;
}
