namespace Qv.Shared.Serialization;

/// <summary>
/// The form of an abstract base: the concrete type's code (0 for null), then that type's members.
/// The concrete types register themselves, so a base may have derived types in several assemblies.
/// </summary>
public static class AbstractSerializer<TBase>
    where TBase : class
{
    internal sealed record Derived(int TypeCode, Type Type, Func<TBase> Create, MetaSerializeFunc<TBase> SerializeMembers,
        MetaDeserializeMembersFunc<TBase> DeserializeMembers, MetaResolveFunc<TBase>? ResolveMembersMetaRefs);

    // Replaced whole on registration, so readers never see a table being filled.
    private static Dictionary<Type, Derived> s_byType = new();
    private static Dictionary<int, Derived> s_byCode = new();

    /// <summary>The concrete types registered under this base by every assembly enlisted so far (for tables that must cover them all).</summary>
    public static IReadOnlyCollection<Type> RegisteredDerivedTypes
    {
        get
        {
            System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(TBase).Module.ModuleHandle);
            MetaSerializerTypeRegistry.RegisterEnlisted();
            return s_byType.Keys;
        }
    }

    internal static void Add(Derived derived)
    {
        if (s_byCode.TryGetValue(derived.TypeCode, out Derived? other) && other.Type != derived.Type)
            throw new InvalidOperationException(
                $"Type code {derived.TypeCode} of {MetaTypeNames.Of(typeof(TBase))} is taken by both {MetaTypeNames.Of(other.Type)} and {MetaTypeNames.Of(derived.Type)}");
        s_byType = new Dictionary<Type, Derived>(s_byType) { [derived.Type] = derived };
        s_byCode = new Dictionary<int, Derived>(s_byCode) { [derived.TypeCode] = derived };
    }

    // A derived type whose registrations still wait: those filed under its key (or its base's), then all.
    private static bool TryFind(Type type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Derived? derived)
    {
        while (!s_byType.TryGetValue(type, out derived))
        {
            // Nothing left to run: another thread may have finished them since the miss.
            if (!MetaSerializerTypeRegistry.RegisterFor(type) && !MetaSerializerTypeRegistry.RunDeferred())
                return s_byType.TryGetValue(type, out derived);
        }
        return true;
    }

    private static bool TryFind(int typeCode, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Derived? derived)
    {
        while (!s_byCode.TryGetValue(typeCode, out derived))
        {
            if (!MetaSerializerTypeRegistry.RegisterFor(typeof(TBase)) && !MetaSerializerTypeRegistry.RunDeferred())
                return s_byCode.TryGetValue(typeCode, out derived);
        }
        return true;
    }

    public static void Serialize(ref MetaSerializationContext context, IOWriter writer, TBase? value)
    {
        if (value is null)
        {
            writer.WriteVarInt(0);
            return;
        }
        Type type = value.GetType();
        if (!TryFind(type, out Derived? derived))
        {
            writer.WriteVarInt(MetaSerializerTypeRegistry.GetTypeCode(type));
            throw UnknownDerived(type);
        }
        writer.WriteVarInt(derived.TypeCode);
        derived.SerializeMembers(ref context, writer, value);
    }

    public static void Deserialize(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out TBase? value)
    {
        TaggedWireSerializer.ExpectWireType(reader, typeof(TBase), wireType, WireDataType.AbstractStruct);
        int typeCode = reader.ReadVarInt();
        if (typeCode == 0)
        {
            value = null;
            return;
        }
        if (!TryFind(typeCode, out Derived? derived))
            throw new MetaUnknownDerivedTypeDeserializationException(
                "Unknown derived type of " + MetaTypeNames.Of(typeof(TBase)) + ": " + typeCode + ";", typeof(TBase), typeCode);
        TBase instance = derived.Create();
        derived.DeserializeMembers(ref context, reader, instance);
        value = instance;
    }

    public static void ResolveMetaRefs(ref MetaSerializationContext context, ref TBase? value)
    {
        if (value is null)
            return;
        Type type = value.GetType();
        if (!TryFind(type, out Derived? derived))
            throw UnknownDerived(type);
        if (derived.ResolveMembersMetaRefs is { } resolve)
        {
            TBase instance = value;
            resolve(ref context, ref instance);
        }
    }

    private static MetaSerializationException UnknownDerived(Type type) =>
        new("Unknown derived type of " + MetaTypeNames.Of(typeof(TBase)) + ": " + MetaTypeNames.Of(type) + ". The derived type must have the [MetaSerializableDerived] attribute.");
}
