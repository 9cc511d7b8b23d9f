using System.Collections;
using System.Runtime.Serialization;

namespace Qv.Client.Save.Binary;

/// <summary>
/// The classes a save stream may name, each with its descriptor. A name that is not registered is
/// refused; nothing outside this table is ever looked up or instantiated.
/// </summary>
public sealed class ClassRegistry
{
    /// <summary>The game's own code library as the stream names it.</summary>
    public const string GameLibrary = "Qv.Client, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The platform core library as a standard writer of the format names it.</summary>
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private static readonly string[] CoreLibraryNames = ["mscorlib", "System.Private.CoreLib"];

    private readonly Dictionary<string, ClassDescriptor> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ClassDescriptor> _byType = [];
    private bool _frozen;

    public IEnumerable<ClassDescriptor> Descriptors => _byName.Values;

    /// <summary>A record class stored member by member, its fields in declaration order.</summary>
    public ClassDescriptor AddRecord<T>(string fullName) => AddRecord(typeof(T), fullName);

    public ClassDescriptor AddRecord(Type type, string fullName)
    {
        ClassDescriptor? baseClass = type.BaseType != null && _byType.TryGetValue(type.BaseType, out var b) ? b : null;
        List<MemberSlot> members = typeof(IBagSerializable).IsAssignableFrom(type) ? [] : ClassDescriptor.FieldLayout(type);
        Func<object> blank = typeof(IBagSerializable).IsAssignableFrom(type) && !type.IsValueType
            // Bag-built containers start empty; their constructor sets no stored value.
            ? () => Activator.CreateInstance(type)!
            : ClassDescriptor.Uninitialized(type);
        return Add(new ClassDescriptor(fullName, GameLibrary, isSystemClass: false, type, baseClass, blank, members,
            ClassDescriptor.MarkedSerializable(type)));
    }

    /// <summary>An enumeration: a value record with the single member "value__".</summary>
    public ClassDescriptor AddEnum<T>(string fullName) where T : struct, Enum =>
        Add(new ClassDescriptor(fullName, GameLibrary, isSystemClass: false, typeof(T), null,
            ClassDescriptor.Uninitialized(typeof(T)), ClassDescriptor.NamedFields(typeof(T), "value__")));

    /// <summary>A generic list of the platform: "_items", "_size", "_version".</summary>
    public ClassDescriptor AddList<T>() =>
        AddSystem(typeof(List<T>), $"System.Collections.Generic.List`1[[{QualifiedName(typeof(T))}]]",
            () => new List<T>(), ClassDescriptor.NamedFields(typeof(List<T>), "_items", "_size", "_version"));

    public ClassDescriptor AddArrayList() =>
        AddSystem(typeof(ArrayList), "System.Collections.ArrayList",
            () => new ArrayList(), ClassDescriptor.NamedFields(typeof(ArrayList), "_items", "_size", "_version"));

    /// <summary>A platform class read member by member (the callback holder's entries).</summary>
    public ClassDescriptor AddSystemRecord<T>(string fullName) =>
        AddSystem(typeof(T), fullName,
            typeof(IBagSerializable).IsAssignableFrom(typeof(T)) ? () => Activator.CreateInstance(typeof(T))! : ClassDescriptor.Uninitialized(typeof(T)),
            typeof(IBagSerializable).IsAssignableFrom(typeof(T)) ? [] : ClassDescriptor.FieldLayout(typeof(T)));

    /// <summary>Adds a descriptor made elsewhere in this library (tests of unusual classes).</summary>
    internal ClassDescriptor Add(ClassDescriptor descriptor)
    {
        if (_frozen)
            throw new InvalidOperationException($"#ClassRegistry - The registry is complete; {descriptor.FullName} cannot be added");
        if (!_byName.TryAdd(descriptor.FullName, descriptor))
            throw new InvalidOperationException($"#ClassRegistry - {descriptor.FullName} registered twice");
        if (!_byType.TryAdd(descriptor.ClrType, descriptor))
            throw new InvalidOperationException($"#ClassRegistry - {descriptor.ClrType} registered twice");
        return descriptor;
    }

    private ClassDescriptor AddSystem(Type type, string fullName, Func<object> blank, List<MemberSlot> members) =>
        Add(new ClassDescriptor(fullName, CoreLibrary, isSystemClass: true, type, null, blank, members));

    /// <summary>Ends registration: from now on the registry only answers.</summary>
    public ClassRegistry Freeze()
    {
        _frozen = true;
        return this;
    }

    /// <summary>The descriptor registered under a full class name, or null.</summary>
    public ClassDescriptor? Find(string fullName) => _byName.GetValueOrDefault(fullName);

    public ClassDescriptor? ForType(Type type) => _byType.GetValueOrDefault(type);

    /// <summary>
    /// A class within a library: game classes only in the game library, platform classes only in
    /// the core library (any version). Anything else is a stream this reader cannot read, so it fails
    /// with the format error, like every other refusal of the stream's bytes.
    /// </summary>
    public ClassDescriptor FindInLibrary(string libraryName, string className)
    {
        ClassDescriptor? descriptor = Find(className);
        if (descriptor != null && SimpleName(libraryName) is string simple
            && (descriptor.IsSystemClass ? CoreLibraryNames.Contains(simple) : simple == SimpleName(GameLibrary)))
        {
            return descriptor;
        }
        throw new SerializationException($"Couldn't find type '{className}'.");
    }

    /// <summary>
    /// The type a member's declared class name stands for: a registered class, or a
    /// one-dimensional array ("Name[]") of one.
    /// </summary>
    public Type? ResolveType(string libraryName, string className)
    {
        if (className.EndsWith("[]", StringComparison.Ordinal))
            return ResolveType(libraryName, className[..^2])?.MakeArrayType();
        return FindInLibrary(libraryName, className).ClrType;
    }

    /// <summary>The assembly-qualified form a generic argument takes inside a class name.</summary>
    public string QualifiedName(Type type)
    {
        if (type.IsPrimitive || type == typeof(string) || type == typeof(DateTime) || type == typeof(object)
            || type == typeof(decimal) || type == typeof(TimeSpan))
        {
            return $"{type.FullName}, {CoreLibrary}";
        }
        ClassDescriptor descriptor = ForType(type)
            ?? throw new InvalidOperationException($"#ClassRegistry - {type} is not registered");
        return $"{descriptor.FullName}, {descriptor.LibraryName}";
    }

    private static string? SimpleName(string libraryName)
    {
        int comma = libraryName.IndexOf(',', StringComparison.Ordinal);
        string simple = (comma >= 0 ? libraryName[..comma] : libraryName).Trim();
        return simple.Length == 0 ? null : simple;
    }
}
