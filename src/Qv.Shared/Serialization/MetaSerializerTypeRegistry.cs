using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Qv.Shared.Values;

namespace Qv.Shared.Serialization;

/// <summary>
/// The type tables: one handler per declared type, and the type codes of the concrete types of
/// abstract bases. Each assembly's generated module initializer enlists its registrations when its
/// first code runs. A lookup that misses first runs the registrations filed under its type's key, so
/// a process pays only for the types it meets; when those do not make the type known, all enlisted
/// registrations run. Tables are written under a lock and read without one, from any thread.
/// </summary>
public static class MetaSerializerTypeRegistry
{
    private static readonly Lock s_lock = new();
    // Values boxed: the framework's table over a value type is compiled at run time, in every fresh
    // process, before its first import; over references its code is precompiled and shared.
    private static readonly ConcurrentDictionary<Type, object> s_typeCodes = new();
    private static readonly ConcurrentDictionary<Type, object> s_wireTypes = new();
    private static readonly Lock s_deferredLock = new();
    // Guards only the lists of waiting registrations, never held while registrations run: an assembly
    // loaded on one thread enlists without waiting for another thread's registrations to finish.
    private static readonly Lock s_enlistLock = new();
    private static volatile Action? s_modules;
    private static volatile Action? s_rare;
    private static volatile bool s_deferredRunning;
    private static volatile KeyedModule[] s_keyed = [];
    // Counts writes to the tables, so a thread that waited for another's registrations asks again.
    private static int s_writes;

    // An enlisted assembly's registrations by type key, and the keys already asked of it.
    private sealed class KeyedModule(Func<string, bool> registerFor)
    {
        public readonly Func<string, bool> RegisterFor = registerFor;
        public readonly HashSet<string> Tried = new(StringComparer.Ordinal);
    }

    static MetaSerializerTypeRegistry()
    {
        s_modules = RegisterBuiltins;
        s_keyed = [new KeyedModule(RegisterBuiltin)];
    }

    private static class HandlerOf<T>
    {
        public static volatile MetaTypeHandler<T>? Handler;
    }

    public static void Register<T>(MetaTypeHandler<T> handler)
    {
        lock (s_lock)
        {
            s_wireTypes[typeof(T)] = handler.WireType;
            HandlerOf<T>.Handler = handler;
            Interlocked.Increment(ref s_writes);
        }
    }

    /// <summary>
    /// An assembly's registrations, enlisted by its module initializer: they run when a lookup first
    /// finds nothing, so a process that has not serialized anything yet has not paid for them.
    /// </summary>
    public static void EnlistModule(Action registrations)
    {
        ArgumentNullException.ThrowIfNull(registrations);
        lock (s_enlistLock)
            s_modules += registrations;
    }

    /// <summary>
    /// An assembly's registrations, whole and by type key: <paramref name="registerFor"/> runs those
    /// filed under a key (see <see cref="KeyOf"/>) and says whether there were any.
    /// </summary>
    public static void EnlistModule(Action registrations, Func<string, bool> registerFor)
    {
        ArgumentNullException.ThrowIfNull(registrations);
        ArgumentNullException.ThrowIfNull(registerFor);
        lock (s_enlistLock)
        {
            s_modules += registrations;
            s_keyed = [.. s_keyed, new KeyedModule(registerFor)];
        }
    }

    /// <summary>
    /// The key a type's registrations are filed under: its metadata name, its type arguments' keys in
    /// angle brackets, "[]" after an array's element key.
    /// </summary>
    public static string KeyOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsArray)
            return KeyOf(type.GetElementType()!) + "[]";
        if (!type.IsGenericType)
            return type.Name;
        var key = new System.Text.StringBuilder(type.Name).Append('<');
        Type[] arguments = type.GetGenericArguments();
        for (int i = 0; i < arguments.Length; i++)
        {
            if (i > 0)
                key.Append(',');
            key.Append(KeyOf(arguments[i]));
        }
        return key.Append('>').ToString();
    }

    /// <summary>
    /// Runs the registrations filed under the type's key in every enlisted assembly that was not asked
    /// for that key yet. True when the tables changed meanwhile (its own registrations or another
    /// thread's it waited for), so the lookup is worth asking again.
    /// </summary>
    internal static bool RegisterFor(Type type)
    {
        if (s_keyed.Length == 0)
            return false;
        int writes = Volatile.Read(ref s_writes);
        string key = KeyOf(type);
        lock (s_deferredLock)
        {
            foreach (KeyedModule module in s_keyed)
            {
                if (module.Tried.Add(key))
                    module.RegisterFor(key);
            }
        }
        return Volatile.Read(ref s_writes) != writes;
    }

    /// <summary>
    /// Runs the registrations of the assemblies enlisted so far, unless another thread already did
    /// (this one then waits for it): for a host that wants them made before its first frame rather
    /// than inside one.
    /// </summary>
    public static void RegisterEnlisted()
    {
        if (s_modules is null && !s_deferredRunning)
            return;
        lock (s_deferredLock)
        {
            if (!s_deferredRunning && s_modules is { } pending)
                Run(pending, modules: true);
        }
    }

    /// <summary>
    /// Registrations of types that only rare paths use (configuration patches): they run only when a
    /// lookup still finds nothing once every enlisted assembly has registered its types, so a process
    /// that never asks for them never pays for them.
    /// </summary>
    public static void RegisterOnFirstMiss(Action registrations)
    {
        ArgumentNullException.ThrowIfNull(registrations);
        lock (s_enlistLock)
            s_rare += registrations;
    }

    /// <summary>
    /// Runs the next registrations that wait: the enlisted assemblies' first, the rare ones after them.
    /// True when the lookup that missed is worth asking again. A thread that misses while another runs
    /// them waits until they are done; a registration that itself misses on the running thread goes on.
    /// </summary>
    internal static bool RunDeferred()
    {
        // Read only under the lock: a thread that saw "none running" and then "nothing waits" without
        // it could have missed another's run that had just taken the list and not registered yet.
        int writes = Volatile.Read(ref s_writes);
        lock (s_deferredLock)
        {
            // Only the running thread can be in here while they run: its own registration missed.
            if (s_deferredRunning)
                return false;
            bool modules = s_modules is not null;
            Action? pending = modules ? s_modules : s_rare;
            if (pending is null)
                // Another thread may have run them while this one waited for the lock.
                return Volatile.Read(ref s_writes) != writes;
            Run(pending, modules);
            return true;
        }
    }

    // Under the deferred lock: takes the tier's list, runs it, and puts it back if it fails. Lists
    // enlisted meanwhile wait for the next run.
    private static void Run(Action pending, bool modules)
    {
        s_deferredRunning = true;
        int keyed;
        lock (s_enlistLock)
        {
            keyed = s_keyed.Length;
            // The newest list: it may have grown since the caller read it.
            if (modules)
            {
                pending = s_modules ?? pending;
                s_modules = null;
            }
            else
            {
                pending = s_rare ?? pending;
                s_rare = null;
            }
        }
        try
        {
            pending();
            // Those assemblies are registered whole now; only ones enlisted meanwhile keep their keys.
            if (modules)
            {
                lock (s_enlistLock)
                    s_keyed = s_keyed[keyed..];
            }
        }
        catch
        {
            lock (s_enlistLock)
            {
                if (modules)
                    s_modules = pending + s_modules;
                else
                    s_rare = pending + s_rare;
            }
            throw;
        }
        finally
        {
            s_deferredRunning = false;
        }
    }

    /// <summary>Registers a concrete type of an abstract base under its type code.</summary>
    public static void RegisterDerived<TBase>(int typeCode, Type concreteType, Func<TBase> create,
        MetaSerializeFunc<TBase> serializeMembers, MetaDeserializeMembersFunc<TBase> deserializeMembers, MetaResolveFunc<TBase>? resolveMembersMetaRefs)
        where TBase : class
    {
        if (typeCode <= 0)
            throw new ArgumentOutOfRangeException(nameof(typeCode), $"Type code of {MetaTypeNames.Of(concreteType)} must be positive, was {typeCode}");
        lock (s_lock)
        {
            if (TryRead(s_typeCodes, concreteType, out int known) && known != typeCode)
                throw new InvalidOperationException($"{MetaTypeNames.Of(concreteType)} is registered with type codes {known} and {typeCode}");
            s_typeCodes[concreteType] = typeCode;
            Interlocked.Increment(ref s_writes);
            AbstractSerializer<TBase>.Add(new AbstractSerializer<TBase>.Derived(typeCode, concreteType, create, serializeMembers, deserializeMembers, resolveMembersMetaRefs));
        }
    }

    /// <summary>Gives a concrete type its registry code without making it a derived type of any base.</summary>
    public static void RegisterTypeCode(Type concreteType, int typeCode)
    {
        lock (s_lock)
        {
            s_typeCodes[concreteType] = typeCode;
            Interlocked.Increment(ref s_writes);
        }
    }

    /// <summary>The handler of <typeparamref name="T"/>, or null when no assembly registered one.</summary>
    public static MetaTypeHandler<T>? TryGetHandler<T>()
    {
        MetaTypeHandler<T>? handler = HandlerOf<T>.Handler;
        if (handler is not null)
            return handler;
        // An assembly registers its types when its first code runs; a type whose assembly has not run
        // yet gets it run now (its own and its type arguments' assemblies). A miss is not remembered:
        // an assembly enlisted later, or registrations another thread is running, may still bring it.
        RunModuleInitializers(typeof(T));
        if (HandlerOf<T>.Handler is null)
            RegisterFor(typeof(T));
        while (HandlerOf<T>.Handler is null && RunDeferred())
        {
        }
        return HandlerOf<T>.Handler;
    }

    private static void RunModuleInitializers(Type type)
    {
        RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        if (type.IsArray)
            RunModuleInitializers(type.GetElementType()!);
        else if (type.IsGenericType)
        {
            foreach (Type argument in type.GetGenericArguments())
                RunModuleInitializers(argument);
        }
    }

    /// <summary>The declared types that have a handler so far.</summary>
    internal static ICollection<Type> RegisteredTypes => s_wireTypes.Keys;

    /// <summary>The type code of a registered concrete type.</summary>
    public static int GetTypeCode(Type concreteType) =>
        TryGetTypeCode(concreteType, out int code)
            ? code
            : throw new KeyNotFoundException("Type " + MetaTypeNames.Of(concreteType) + " has not been registered in MetaSerializerTypeRegistry");

    /// <summary>The wire type of a registered declared type.</summary>
    public static WireDataType GetWireType(Type type) =>
        TryGetWireType(type, out WireDataType wireType)
            ? wireType
            : throw new InvalidOperationException("Unable to resolve WireType for " + MetaTypeNames.Of(type));

    private static bool TryRead<T>(ConcurrentDictionary<Type, object> table, Type key, out T value)
        where T : struct
    {
        if (table.TryGetValue(key, out object? boxed))
        {
            value = (T)boxed;
            return true;
        }
        value = default;
        return false;
    }

    private static bool TryGetTypeCode(Type concreteType, out int code)
    {
        while (!TryRead(s_typeCodes, concreteType, out code))
        {
            // Nothing left to run: another thread may have finished them since the miss.
            if (!RegisterFor(concreteType) && !RunDeferred())
                return TryRead(s_typeCodes, concreteType, out code);
        }
        return true;
    }

    private static bool TryGetWireType(Type type, out WireDataType wireType)
    {
        while (!TryRead(s_wireTypes, type, out wireType))
        {
            if (!RegisterFor(type) && !RunDeferred())
                return TryRead(s_wireTypes, type, out wireType);
        }
        return true;
    }

    // The built-in forms, made one at a time at their first lookup (or all with the enlisted
    // assemblies): most are instances over framework value types that are compiled at run time.
    private static readonly string[] s_builtinKeys =
    [
        "Boolean",
        "SByte",
        "Byte",
        "Int16",
        "UInt16",
        "Char",
        "Int32",
        "UInt32",
        "Int64",
        "UInt64",
        "Single",
        "Double",
        "String",
        "Byte[]",
        "UInt32[]",
        "Int32[]",
        "String[]",
        "UInt128",
        "F32",
        "F32Vec2",
        "F32Vec3",
        "F64",
        "F64Vec2",
        "F64Vec3",
        "MetaGuid",
        "EntityKind",
        "EntityId",
        "MetaTime",
        "MetaDuration",
        "MetaSerializationFlags",
        "Nullable`1<Boolean>",
        "Nullable`1<SByte>",
        "Nullable`1<Byte>",
        "Nullable`1<Int16>",
        "Nullable`1<UInt16>",
        "Nullable`1<Char>",
        "Nullable`1<Int32>",
        "Nullable`1<UInt32>",
        "Nullable`1<Int64>",
        "Nullable`1<UInt64>",
        "Nullable`1<Single>",
        "Nullable`1<Double>",
        "Nullable`1<UInt128>",
        "Nullable`1<F32>",
        "Nullable`1<F32Vec2>",
        "Nullable`1<F32Vec3>",
        "Nullable`1<F64>",
        "Nullable`1<F64Vec2>",
        "Nullable`1<F64Vec3>",
        "Nullable`1<MetaGuid>",
        "Nullable`1<EntityKind>",
        "Nullable`1<EntityId>",
        "Nullable`1<MetaTime>",
        "Nullable`1<MetaDuration>",
    ];

    private static void RegisterBuiltins()
    {
        foreach (string key in s_builtinKeys)
            RegisterBuiltin(key);
    }

    internal static bool RegisterBuiltin(string key)
    {
        switch (key)
        {
            case "Boolean": Scalar<bool>(WireDataType.VarInt, TypeSerializer.Serialize_Boolean, TypeSerializer.Deserialize_Boolean); return true;
            case "SByte": Scalar<sbyte>(WireDataType.VarInt, TypeSerializer.Serialize_SByte, TypeSerializer.Deserialize_SByte); return true;
            case "Byte": Scalar<byte>(WireDataType.VarInt, TypeSerializer.Serialize_Byte, TypeSerializer.Deserialize_Byte); return true;
            case "Int16": Scalar<short>(WireDataType.VarInt, TypeSerializer.Serialize_Int16, TypeSerializer.Deserialize_Int16); return true;
            case "UInt16": Scalar<ushort>(WireDataType.VarInt, TypeSerializer.Serialize_UInt16, TypeSerializer.Deserialize_UInt16); return true;
            case "Char": Scalar<char>(WireDataType.VarInt, TypeSerializer.Serialize_Char, TypeSerializer.Deserialize_Char); return true;
            case "Int32": Scalar<int>(WireDataType.VarInt, TypeSerializer.Serialize_Int32, TypeSerializer.Deserialize_Int32); return true;
            case "UInt32": Scalar<uint>(WireDataType.VarInt, TypeSerializer.Serialize_UInt32, TypeSerializer.Deserialize_UInt32); return true;
            case "Int64": Scalar<long>(WireDataType.VarInt, TypeSerializer.Serialize_Int64, TypeSerializer.Deserialize_Int64); return true;
            case "UInt64": Scalar<ulong>(WireDataType.VarInt, TypeSerializer.Serialize_UInt64, TypeSerializer.Deserialize_UInt64); return true;
            case "Single": Scalar<float>(WireDataType.Float32, TypeSerializer.Serialize_Single, TypeSerializer.Deserialize_Single); return true;
            case "Double": Scalar<double>(WireDataType.Float64, TypeSerializer.Serialize_Double, TypeSerializer.Deserialize_Double); return true;
            case "String": Scalar<string?>(WireDataType.String, TypeSerializer.Serialize_String, TypeSerializer.Deserialize_String); return true;
            case "Byte[]": Scalar<byte[]?>(WireDataType.Bytes, TypeSerializer.Serialize_ByteArray, TypeSerializer.Deserialize_ByteArray); return true;
            case "UInt32[]": Scalar<uint[]?>(WireDataType.ValueCollection, TypeSerializer.Serialize_UInt32Array, TypeSerializer.Deserialize_UInt32Array); return true;
            case "Int32[]": Scalar<int[]?>(WireDataType.ValueCollection, TypeSerializer.Serialize_Int32Array, TypeSerializer.Deserialize_Int32Array); return true;
            case "String[]": Scalar<string?[]?>(WireDataType.ValueCollection, TypeSerializer.Serialize_StringArray, TypeSerializer.Deserialize_StringArray); return true;
            case "UInt128": Scalar<UInt128>(WireDataType.VarInt128, TypeSerializer.Serialize_UInt128, TypeSerializer.Deserialize_UInt128); return true;
            case "F32": Scalar<F32>(WireDataType.F32, TypeSerializer.Serialize_F32, TypeSerializer.Deserialize_F32); return true;
            case "F32Vec2": Scalar<F32Vec2>(WireDataType.F32Vec2, TypeSerializer.Serialize_F32Vec2, TypeSerializer.Deserialize_F32Vec2); return true;
            case "F32Vec3": Scalar<F32Vec3>(WireDataType.F32Vec3, TypeSerializer.Serialize_F32Vec3, TypeSerializer.Deserialize_F32Vec3); return true;
            case "F64": Scalar<F64>(WireDataType.F64, TypeSerializer.Serialize_F64, TypeSerializer.Deserialize_F64); return true;
            case "F64Vec2": Scalar<F64Vec2>(WireDataType.F64Vec2, TypeSerializer.Serialize_F64Vec2, TypeSerializer.Deserialize_F64Vec2); return true;
            case "F64Vec3": Scalar<F64Vec3>(WireDataType.F64Vec3, TypeSerializer.Serialize_F64Vec3, TypeSerializer.Deserialize_F64Vec3); return true;
            case "MetaGuid": Scalar<MetaGuid>(WireDataType.MetaGuid, TypeSerializer.Serialize_MetaGuid, TypeSerializer.Deserialize_MetaGuid); return true;
            case "EntityKind": Scalar<EntityKind>(WireDataType.VarInt, TypeSerializer.Serialize_EntityKind, TypeSerializer.Deserialize_EntityKind); return true;
            case "EntityId": Scalar<EntityId>(WireDataType.Struct, TypeSerializer.Serialize_EntityId, TypeSerializer.Deserialize_EntityId); return true;
            case "MetaTime": Scalar<MetaTime>(WireDataType.Struct, TypeSerializer.Serialize_MetaTime, TypeSerializer.Deserialize_MetaTime); return true;
            case "MetaDuration": Scalar<MetaDuration>(WireDataType.Struct, TypeSerializer.Serialize_MetaDuration, TypeSerializer.Deserialize_MetaDuration); return true;
            case "MetaSerializationFlags": Scalar<MetaSerializationFlags>(WireDataType.VarInt, TypeSerializer.Serialize_MetaSerializationFlags, TypeSerializer.Deserialize_MetaSerializationFlags); return true;
            case "Nullable`1<Boolean>": Optional<bool>(WireDataType.VarInt, TypeSerializer.Serialize_Boolean, TypeSerializer.Deserialize_Boolean); return true;
            case "Nullable`1<SByte>": Optional<sbyte>(WireDataType.VarInt, TypeSerializer.Serialize_SByte, TypeSerializer.Deserialize_SByte); return true;
            case "Nullable`1<Byte>": Optional<byte>(WireDataType.VarInt, TypeSerializer.Serialize_Byte, TypeSerializer.Deserialize_Byte); return true;
            case "Nullable`1<Int16>": Optional<short>(WireDataType.VarInt, TypeSerializer.Serialize_Int16, TypeSerializer.Deserialize_Int16); return true;
            case "Nullable`1<UInt16>": Optional<ushort>(WireDataType.VarInt, TypeSerializer.Serialize_UInt16, TypeSerializer.Deserialize_UInt16); return true;
            case "Nullable`1<Char>": Optional<char>(WireDataType.VarInt, TypeSerializer.Serialize_Char, TypeSerializer.Deserialize_Char); return true;
            case "Nullable`1<Int32>": Optional<int>(WireDataType.VarInt, TypeSerializer.Serialize_Int32, TypeSerializer.Deserialize_Int32); return true;
            case "Nullable`1<UInt32>": Optional<uint>(WireDataType.VarInt, TypeSerializer.Serialize_UInt32, TypeSerializer.Deserialize_UInt32); return true;
            case "Nullable`1<Int64>": Optional<long>(WireDataType.VarInt, TypeSerializer.Serialize_Int64, TypeSerializer.Deserialize_Int64); return true;
            case "Nullable`1<UInt64>": Optional<ulong>(WireDataType.VarInt, TypeSerializer.Serialize_UInt64, TypeSerializer.Deserialize_UInt64); return true;
            case "Nullable`1<Single>": Optional<float>(WireDataType.Float32, TypeSerializer.Serialize_Single, TypeSerializer.Deserialize_Single); return true;
            case "Nullable`1<Double>": Optional<double>(WireDataType.Float64, TypeSerializer.Serialize_Double, TypeSerializer.Deserialize_Double); return true;
            case "Nullable`1<UInt128>": Optional<UInt128>(WireDataType.VarInt128, TypeSerializer.Serialize_UInt128, TypeSerializer.Deserialize_UInt128); return true;
            case "Nullable`1<F32>": Optional<F32>(WireDataType.F32, TypeSerializer.Serialize_F32, TypeSerializer.Deserialize_F32); return true;
            case "Nullable`1<F32Vec2>": Optional<F32Vec2>(WireDataType.F32Vec2, TypeSerializer.Serialize_F32Vec2, TypeSerializer.Deserialize_F32Vec2); return true;
            case "Nullable`1<F32Vec3>": Optional<F32Vec3>(WireDataType.F32Vec3, TypeSerializer.Serialize_F32Vec3, TypeSerializer.Deserialize_F32Vec3); return true;
            case "Nullable`1<F64>": Optional<F64>(WireDataType.F64, TypeSerializer.Serialize_F64, TypeSerializer.Deserialize_F64); return true;
            case "Nullable`1<F64Vec2>": Optional<F64Vec2>(WireDataType.F64Vec2, TypeSerializer.Serialize_F64Vec2, TypeSerializer.Deserialize_F64Vec2); return true;
            case "Nullable`1<F64Vec3>": Optional<F64Vec3>(WireDataType.F64Vec3, TypeSerializer.Serialize_F64Vec3, TypeSerializer.Deserialize_F64Vec3); return true;
            case "Nullable`1<MetaGuid>": Optional<MetaGuid>(WireDataType.MetaGuid, TypeSerializer.Serialize_MetaGuid, TypeSerializer.Deserialize_MetaGuid); return true;
            case "Nullable`1<EntityKind>": Optional<EntityKind>(WireDataType.VarInt, TypeSerializer.Serialize_EntityKind, TypeSerializer.Deserialize_EntityKind); return true;
            case "Nullable`1<EntityId>": Optional<EntityId>(WireDataType.Struct, TypeSerializer.Serialize_EntityId, TypeSerializer.Deserialize_EntityId); return true;
            case "Nullable`1<MetaTime>": Optional<MetaTime>(WireDataType.Struct, TypeSerializer.Serialize_MetaTime, TypeSerializer.Deserialize_MetaTime); return true;
            case "Nullable`1<MetaDuration>": Optional<MetaDuration>(WireDataType.Struct, TypeSerializer.Serialize_MetaDuration, TypeSerializer.Deserialize_MetaDuration); return true;
            default: return false;
        }
    }

    private static void Scalar<T>(WireDataType wireType, MetaSerializeFunc<T> serialize, MetaDeserializeFunc<T> deserialize) =>
        Register(new MetaTypeHandler<T>(wireType, serialize, deserialize, null));

    // An optional value: presence 0 or 1, then the plain form, under the nullable partner wire type.
    private static void Optional<T>(WireDataType plain, MetaSerializeFunc<T> serialize, MetaDeserializeFunc<T> deserialize)
        where T : struct
    {
        WireDataType optional = plain == WireDataType.Struct ? WireDataType.NullableStruct
            : plain == WireDataType.MetaGuid ? WireDataType.NullableMetaGuid
            : plain - WireDataType.VarInt + WireDataType.NullableVarInt;
        Register(new MetaTypeHandler<T?>(
            optional,
            (ref MetaSerializationContext context, IOWriter writer, T? value) =>
            {
                if (value is not T present)
                {
                    writer.WriteByte(0x00);
                    return;
                }
                writer.WriteByte(0x02);
                serialize(ref context, writer, present);
            },
            (ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out T? value) =>
            {
                TaggedWireSerializer.ExpectWireType(reader, typeof(T?), wireType, optional);
                if (reader.ReadVarInt() == 0)
                {
                    value = null;
                    return;
                }
                deserialize(ref context, reader, plain, out T present);
                value = present;
            },
            null));
    }
}
