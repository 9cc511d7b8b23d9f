/*
 * Covers references from one configuration row to another, which are stored as nothing but the key
 * of the target. A MetaRef can be decoded without a configuration and bound later by a separate
 * pass, while a direct reference needs a resolver during decoding. The tests use one helmet row
 * and a resolver that knows only that row, and compare instances to prove that a reference leads
 * to the row itself and not to a copy. The last test covers tuple keys, which are written as small
 * records.
 */
using Qv.Shared.Serialization;
using static Qv.Shared.Tests.Serialization.WireBytes;

namespace Qv.Shared.Tests.Serialization;

public sealed class ConfigReferenceTests
{
    /// <summary>
    /// Shared by the tests and compared with Assert.Same, so the resolver has to hand out exactly
    /// this instance.
    /// </summary>
    private static readonly TestHelmetInfo s_helmet = new() { Id = TestHelmetId.Parse("helmet3"), Armor = 4 };
    private static readonly TestResolver s_config = new TestResolver().Add(s_helmet);

    /// <summary>
    /// 0E is the zigzag form of length 7, followed by the text "helmet3". Resolving changes nothing
    /// in the bytes. A null reference is length -1, written 01, and reads back as null with or
    /// without a resolver.
    /// </summary>
    [Fact]
    public void A_reference_is_its_key_alone_resolved_or_not()
    {
        MetaRef<TestHelmetInfo> unresolved = MetaRef<TestHelmetInfo>.FromKey(TestHelmetId.Parse("helmet3"));
        Assert.Equal("0E68656C6D657433", Body(unresolved));
        Assert.Equal("0E68656C6D657433", Body(unresolved.CreateResolved(s_config)));
        Assert.Equal("01", Body<MetaRef<TestHelmetInfo>?>(null));
        Assert.Null(FromBody<MetaRef<TestHelmetInfo>?>("01"));
        Assert.Null(FromBody<MetaRef<TestHelmetInfo>?>("01", s_config));
    }

    /// <summary>
    /// With a resolver the reference is bound as it is read. Without one, decoding still succeeds:
    /// MaybeRef gives null, whereas Ref throws and names the key.
    /// </summary>
    [Fact]
    public void A_reference_resolves_while_decoding_when_a_resolver_is_given()
    {
        MetaRef<TestHelmetInfo> resolved = FromBody<MetaRef<TestHelmetInfo>>("0E68656C6D657433", s_config);
        Assert.True(resolved.IsResolved);
        Assert.Same(s_helmet, resolved.Ref);

        MetaRef<TestHelmetInfo> later = FromBody<MetaRef<TestHelmetInfo>>("0E68656C6D657433");
        Assert.False(later.IsResolved);
        Assert.Null(later.MaybeRef);
        var error = Assert.Throws<InvalidOperationException>(() => later.Ref);
        Assert.Equal("Tried to get reference to 'helmet3' from MetaRef<TestHelmetInfo> but the reference hasn't yet been resolved", error.Message);
    }

    /// <summary>
    /// The key reads as "car12", which the resolver lacks. Decoding itself fails here, so a
    /// dangling key does not survive as an unresolved reference.
    /// </summary>
    [Fact]
    public void A_key_the_configuration_does_not_have_is_an_error()
    {
        var error = Assert.Throws<InvalidOperationException>(() => FromBody<MetaRef<TestHelmetInfo>>("0A6361723132", s_config));
        Assert.Equal("Failed to resolve config data reference to 'car12' of type TestHelmetInfo", error.Message);
    }

    /// <summary>
    /// The pass must reach a plain member, the elements of a list and a member of a derived type
    /// held through its base. Null list entries are left as null.
    /// </summary>
    [Fact]
    public void The_reference_pass_binds_every_reference_inside_a_value()
    {
        TestCarInfo row = new()
        {
            Id = TestCarId.Parse("car1"),
            Helmet = MetaRef<TestHelmetInfo>.FromKey(TestHelmetId.Parse("helmet3")),
            Extras = [MetaRef<TestHelmetInfo>.FromKey(TestHelmetId.Parse("helmet3")), null],
        };
        // The round trip without a resolver produces fresh, unbound references, which is the state
        // the pass is meant for.
        List<TestCarInfo> table = MetaSerialization.DeserializeTable<TestCarInfo>(MetaSerialization.SerializeTable(new List<TestCarInfo> { row }))!;
        Assert.False(table[0].Helmet!.IsResolved);
        MetaSerialization.ResolveMetaRefsInTable(table, s_config);
        Assert.Same(s_helmet, table[0].Helmet!.Ref);
        Assert.Same(s_helmet, table[0].Extras![0]!.Ref);
        Assert.Null(table[0].Extras![1]);

        TestEverything holder = new() { Condition = new TestCarCondition { Helmet = MetaRef<TestHelmetInfo>.FromKey(TestHelmetId.Parse("helmet3")) } };
        // Passed by ref, unlike the table, whose rows are updated in place.
        MetaSerialization.ResolveMetaRefs(ref holder, s_config);
        Assert.Same(s_helmet, ((TestCarCondition)holder.Condition!).Helmet!.Ref);

        // The references in this table are already bound by now, yet a null resolver is still an
        // error.
        var missing = Assert.Throws<ArgumentException>(() => MetaSerialization.ResolveMetaRefsInTable(table, null));
        Assert.Equal("Trying to resolve a config data reference to 'helmet3' (type TestHelmetInfo), but reference resolver is null", missing.Message);
    }

    /// <summary>
    /// The member's type is the row itself, so there is no wrapper to hold an unbound key, and
    /// decoding without a resolver must fail. A null member has no key to look up and therefore
    /// needs no resolver.
    /// </summary>
    [Fact]
    public void A_direct_reference_needs_a_resolver_while_decoding()
    {
        TestInventory inventory = new() { Helmet = s_helmet };
        byte[] bytes = MetaSerialization.SerializeObject(inventory);
        // Only the first 12 bytes are compared: type byte, presence, member header (String, tag
        // 1), then the 8 bytes of the key. Other members follow.
        Assert.Equal("0F 02 0C02 0E68656C6D657433".Replace(" ", ""), Hex(bytes.AsSpan(0, 12)));
        Assert.Same(s_helmet, MetaSerialization.DeserializeObject<TestInventory>(bytes, resolver: s_config).Helmet);

        var error = Assert.Throws<InvalidOperationException>(() => MetaSerialization.DeserializeObject<TestInventory>(bytes));
        Assert.Equal("Trying to deserialize a config data reference to 'helmet3' (type TestHelmetInfo), but reference resolver is null. Note: if this happened while loading the game config, it probably means the reference needs to be wrapped in MetaRef<>, i.e. MetaRef<TestHelmetInfo> .", error.Message);
        Assert.Null(MetaSerialization.DeserializeObject<TestInventory>(MetaSerialization.SerializeObject(new TestInventory())).Helmet);
    }

    [Fact]
    public void A_reference_cannot_be_made_without_a_key()
    {
        var error = Assert.Throws<ArgumentException>(() => MetaRef<TestHelmetInfo>.FromKey(null!));
        Assert.Equal("MetaRef<TestHelmetInfo>: cannot have null key", error.Message);
    }

    /// <summary>
    /// The bytes are presence, String with tag 1 and "gen1", VarInt with tag 2 and 3 (06), then the
    /// end byte 11. A null key record is a single 00.
    /// </summary>
    [Fact]
    public void A_tuple_key_is_a_two_member_record()
    {
        TupleKey<TestGeneratorId?, int> key = new(TestGeneratorId.Parse("gen1"), 3);
        Assert.Equal("020C020867656E3102040611", Body(key));
        Assert.Equal("00", Body<TupleKey<TestGeneratorId?, int>?>(null));
        Assert.Equal(key, FromBody<TupleKey<TestGeneratorId?, int>>("020C020867656E3102040611"));
        Assert.Equal("TupleKey(gen1, 3)", key.ToString());

        // An extra member is skipped; a missing Key2 stays at its default.
        Assert.Equal(key, FromBody<TupleKey<TestGeneratorId?, int>>("02 0C0208 67656E31 0204 06 0C06 0261 11"));
        TupleKey<TestGeneratorId?, int> partial = FromBody<TupleKey<TestGeneratorId?, int>>("02 0C02 0867656E31 11");
        Assert.Equal(0, partial.Key2);

        // Here tag 2 arrives as a String where an Int32 is expected. A known tag with the wrong
        // type is an error, while an unknown tag is skipped.
        var error = Assert.Throws<MetaWireDataTypeMismatchDeserializationException>(() => FromBody<TupleKey<TestGeneratorId?, int>>("02 0C04 00 11"));
        Assert.Contains("of type Int32", error.Message, StringComparison.Ordinal);
    }
}
