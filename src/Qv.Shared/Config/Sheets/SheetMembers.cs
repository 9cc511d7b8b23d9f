using System.Reflection;
using Qv.Shared.Serialization;

namespace Qv.Shared.Config.Sheets;

/// <summary>The members a sheet may set on a row type: its tagged members, by name, base members included.</summary>
internal static class SheetMembers
{
    private static readonly Dictionary<Type, IReadOnlyDictionary<string, SheetMember>> Cache = new();

    public static IReadOnlyDictionary<string, SheetMember> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out IReadOnlyDictionary<string, SheetMember>? members))
                return members;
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
            Cache[type] = found;
            return found;
        }
    }
}

internal sealed record SheetMember(string Name, Type Type, Action<object?, object?> Set);
