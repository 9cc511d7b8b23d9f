using System.Reflection;
using System.Runtime.CompilerServices;

namespace Qv.Client.Save.Binary;

/// <summary>
/// What the reader and the writer know of one registered class: its stream name and library, how
/// a blank instance is made, its stored members in stream order and its kind. Only the class
/// registry makes descriptors, so a stream can only ever produce the classes registered there.
/// </summary>
public sealed class ClassDescriptor
{
    private readonly Dictionary<string, MemberSlot> _slotsByName = new(StringComparer.Ordinal);
    private readonly Func<object> _createBlank;

    internal ClassDescriptor(
        string fullName,
        string libraryName,
        bool isSystemClass,
        Type clrType,
        ClassDescriptor? baseClass,
        Func<object> createBlank,
        IReadOnlyList<MemberSlot> members,
        bool isSerializable = true)
    {
        FullName = fullName;
        LibraryName = libraryName;
        IsSystemClass = isSystemClass;
        ClrType = clrType;
        BaseClass = baseClass;
        _createBlank = createBlank;
        Members = members;
        IsSerializable = isSerializable;
        foreach (MemberSlot slot in members)
            _slotsByName[slot.Name] = slot;
    }

    /// <summary>Namespace and name joined by a point; nested classes as "Outer+Inner".</summary>
    public string FullName { get; }

    /// <summary>The last part of the full name, used in messages and base-class lookups.</summary>
    public string ShortName
    {
        get
        {
            string name = FullName;
            int generic = name.IndexOf('`', StringComparison.Ordinal);
            string head = generic >= 0 ? name[..generic] : name;
            int cut = Math.Max(head.LastIndexOf('.'), head.LastIndexOf('+'));
            return cut >= 0 ? name[(cut + 1)..] : name;
        }
    }

    /// <summary>The library text written with the class.</summary>
    public string LibraryName { get; }

    /// <summary>True for the platform's own classes (lists, callback holders), written without a library record.</summary>
    public bool IsSystemClass { get; }

    public Type ClrType { get; }

    public ClassDescriptor? BaseClass { get; }

    public bool IsSerializable { get; }

    /// <summary>Enumerations and plain structures: copied into the objects that hold them.</summary>
    public bool IsValueKind => ClrType.IsValueType;

    public bool IsBagSerializable => typeof(IBagSerializable).IsAssignableFrom(ClrType);

    public bool IsPlaceholder => typeof(IPlaceholderObject).IsAssignableFrom(ClrType);

    public bool IsCompletionListener => typeof(ICompletionListener).IsAssignableFrom(ClrType);

    /// <summary>Stored members in stream order (empty for bag-built classes).</summary>
    public IReadOnlyList<MemberSlot> Members { get; }

    /// <summary>A new instance with every member zero, false, null or the earliest date.</summary>
    public object CreateBlank() => _createBlank();

    /// <summary>A member of this class, or a non-private member of a base class.</summary>
    public MemberSlot? FindMember(string name)
    {
        if (_slotsByName.TryGetValue(name, out MemberSlot? slot))
            return slot;
        for (ClassDescriptor? b = BaseClass; b != null; b = b.BaseClass)
        {
            if (b._slotsByName.TryGetValue(name, out slot) && !slot.IsPrivate)
                return slot;
        }
        return null;
    }

    /// <summary>A member of exactly this class, any visibility.</summary>
    public MemberSlot? FindOwnMember(string name) =>
        _slotsByName.TryGetValue(name, out MemberSlot? slot) ? slot : null;

    public override string ToString() => FullName;

    /// <summary>Blank instances of records: no constructor runs, so new-save values do not apply.</summary>
    internal static bool MarkedSerializable(Type type) =>
        type.IsEnum || type.IsDefined(typeof(SerializableAttribute), inherit: false);

    internal static Func<object> Uninitialized(Type type) => () => RuntimeHelpers.GetUninitializedObject(type);

    /// <summary>
    /// The stored members of a record class: its own instance fields in declaration order, then
    /// those of its base classes, the private ones of a base under "Base+name".
    /// </summary>
    internal static List<MemberSlot> FieldLayout(Type type)
    {
        var slots = new List<MemberSlot>();
        foreach (FieldInfo field in DeclaredFields(type))
            slots.Add(new MemberSlot(field.Name, field));
        for (Type? b = type.BaseType; b != null && b != typeof(object) && b != typeof(ValueType); b = b.BaseType)
        {
            foreach (FieldInfo field in DeclaredFields(b))
                slots.Add(new MemberSlot(field.IsPrivate ? $"{b.Name}+{field.Name}" : field.Name, field));
        }
        return slots;
    }

    /// <summary>Named fields of a platform class, in the order given.</summary>
    internal static List<MemberSlot> NamedFields(Type type, params string[] names)
    {
        var slots = new List<MemberSlot>();
        foreach (string name in names)
        {
            FieldInfo field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                ?? throw new InvalidOperationException($"#ClassDescriptor - {type} has no field {name}");
            slots.Add(new MemberSlot(name, field));
        }
        return slots;
    }

    private static IEnumerable<FieldInfo> DeclaredFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
            // Metadata order is declaration order: the stream order of the members.
            .OrderBy(f => f.MetadataToken);
}
