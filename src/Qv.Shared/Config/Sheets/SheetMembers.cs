using System.ComponentModel;
using System.Reflection;
using Qv.Shared.Serialization;

namespace Qv.Shared.Config.Sheets;

/// <summary>
/// The members a sheet may set on a row type: its tagged members, by name, base members included.
/// Row types of an assembly built with the serializer generator come with a generated table (setters
/// and cell parsers written out), enlisted by the assembly's module initializer; any other type is
/// read through reflection.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class SheetMembers
{
    private static readonly Dictionary<Type, IReadOnlyDictionary<string, SheetMember>> Cache = new();
    private static volatile Func<Type, SheetMember[]?>[] s_generated = [];

    /// <summary>Called by generated module initializers: <paramref name="lookup"/> gives a type's generated members, or null.</summary>
    public static void Enlist(Func<Type, SheetMember[]?> lookup)
    {
        ArgumentNullException.ThrowIfNull(lookup);
        lock (Cache)
            s_generated = [.. s_generated, lookup];
    }

    internal static IReadOnlyDictionary<string, SheetMember> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out IReadOnlyDictionary<string, SheetMember>? members))
                return members;
            members = Generated(type) ?? Reflected(type);
            Cache[type] = members;
            return members;
        }
    }

    /// <summary>The generated table of <paramref name="type"/>, or null when its assembly has none for it.</summary>
    internal static IReadOnlyDictionary<string, SheetMember>? Generated(Type type)
    {
        foreach (Func<Type, SheetMember[]?> lookup in s_generated)
        {
            if (lookup(type) is not { } table)
                continue;
            var found = new Dictionary<string, SheetMember>(table.Length, StringComparer.Ordinal);
            foreach (SheetMember member in table)
                found.TryAdd(member.Name, member);
            return found;
        }
        return null;
    }

    internal static IReadOnlyDictionary<string, SheetMember> Reflected(Type type)
    {
        var found = new Dictionary<string, SheetMember>(StringComparer.Ordinal);
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (MemberInfo member in t.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (member.GetCustomAttribute<MetaMemberAttribute>() is null)
                    continue;
                if (member is FieldInfo field)
                    found.TryAdd(field.Name, new SheetMember(field.Name, field.FieldType, field.SetValue));
                else if (member is PropertyInfo { CanWrite: true } property)
                    found.TryAdd(property.Name, new SheetMember(property.Name, property.PropertyType, property.SetValue));
            }
        }
        return found;
    }
}

/// <summary>
/// One member a sheet may set. <see cref="Parse"/>, when given, turns a cell into the member's value
/// without looking at its type at run time; without it the cell goes through <see cref="SheetCellParser"/>.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed record SheetMember(string Name, Type Type, Action<object?, object?> Set, Func<string, object?>? Parse = null);
