using Qv.Shared.Serialization;

namespace Qv.Shared.Tests.Serialization;

[CollectionDefinition(nameof(KeyedRegistrationTests), DisableParallelization = true)]
public sealed class KeyedRegistrationCollection;

/// <summary>Registrations run by the key of the type a lookup asks for, with the whole set behind them.</summary>
[Collection(nameof(KeyedRegistrationTests))]
public class KeyedRegistrationTests
{
    sealed class Keyed;

    sealed class Unfiled;

    static MetaTypeHandler<T> Handler<T>() where T : new() => new(WireDataType.VarInt,
        (ref MetaSerializationContext context, IOWriter writer, T value) => writer.WriteVarInt(0),
        (ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out T value) => value = new T(),
        null);

    [Fact]
    public void Every_generated_or_built_in_registration_is_filed_under_the_key_its_lookup_computes()
    {
        MetaSerializerTypeRegistry.RegisterEnlisted();
        System.Reflection.Assembly tests = typeof(KeyedRegistrationTests).Assembly;
        // Left out: types made known by tests themselves, and the configuration patch kinds, which
        // are registered from the entry table and only once everything else has missed.
        bool Unkeyed(Type type) => type.Assembly == tests || type.Namespace == "Qv.Shared.Config.Patches"
            || (type.IsArray && Unkeyed(type.GetElementType()!))
            || (type.IsGenericType && type.GetGenericArguments().Any(Unkeyed));
        List<Type> types = [.. MetaSerializerTypeRegistry.RegisteredTypes.Where(t => !Unkeyed(t))];

        List<string> unfiled = [.. types.Select(MetaSerializerTypeRegistry.KeyOf).Where(key =>
            !Qv.Shared.Generated.MetaSerializerRegistration.RegisterFor(key)
            && !Qv.Shared.Generated.StringIdRegistration.RegisterFor(key)
            && !MetaSerializerTypeRegistry.RegisterBuiltin(key)
            // An instance both assemblies use may be filed in this one's set.
            && !Qv.Shared.Tests.Generated.MetaSerializerRegistration.RegisterFor(key))];

        Assert.True(types.Count > 300, $"only {types.Count} types registered");
        Assert.Empty(unfiled);
    }

    [Theory]
    [InlineData(typeof(int), "Int32")]
    [InlineData(typeof(string[]), "String[]")]
    [InlineData(typeof(int?), "Nullable`1<Int32>")]
    [InlineData(typeof(List<TestCar>), "List`1<TestCar>")]
    [InlineData(typeof(Dictionary<TestRarity, List<int[]>>), "Dictionary`2<TestRarity,List`1<Int32[]>>")]
    [InlineData(typeof(Keyed), "Keyed")]
    public void A_key_is_the_metadata_name_with_its_type_arguments_and_array_marks(Type type, string key) =>
        Assert.Equal(key, MetaSerializerTypeRegistry.KeyOf(type));

    [Fact]
    public void A_lookup_runs_only_its_own_key_and_falls_back_to_the_whole_set_when_the_key_has_nothing()
    {
        int wholeRuns = 0;
        List<string> asked = [];
        MetaSerializerTypeRegistry.EnlistModule(
            () =>
            {
                wholeRuns++;
                MetaSerializerTypeRegistry.Register(Handler<Keyed>());
                MetaSerializerTypeRegistry.Register(Handler<Unfiled>());
            },
            key =>
            {
                asked.Add(key);
                if (key != nameof(Keyed))
                    return false;
                MetaSerializerTypeRegistry.Register(Handler<Keyed>());
                return true;
            });

        Assert.NotNull(MetaSerializerTypeRegistry.TryGetHandler<Keyed>());
        Assert.Equal(WireDataType.VarInt, MetaSerializerTypeRegistry.GetWireType(typeof(Keyed)));
        Assert.Equal(0, wholeRuns);

        Assert.NotNull(MetaSerializerTypeRegistry.TryGetHandler<Unfiled>());
        Assert.Equal(1, wholeRuns);
        // Each key is asked once; once the whole set ran, the assembly is not asked by key again.
        Assert.Equal([nameof(Keyed), nameof(Unfiled)], asked);
        Assert.Equal(WireDataType.VarInt, MetaSerializerTypeRegistry.GetWireType(typeof(Unfiled)));
        Assert.Equal([nameof(Keyed), nameof(Unfiled)], asked);
    }
}
