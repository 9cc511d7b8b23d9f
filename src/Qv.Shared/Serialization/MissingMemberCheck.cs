using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Qv.Shared.Serialization;

/// <summary>
/// Finds, in a decoded object graph, a serialized member that is null where a new instance of its
/// type holds a value. The encoding writes a null collection as a count of -1, so one damaged byte
/// can decode as a model whose list is missing; the rules take such members as always there and
/// would fail on it later, in the middle of a session. Checked once where a stored value is read.
/// </summary>
public static class MissingMemberCheck
{
    private sealed record Member(string Name, Func<object, object?> Get, bool Required);

    private static readonly ConcurrentDictionary<Type, Member[]> s_members = new();
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> s_pairValues = new();

    /// <summary>The path of the first such member ("PlayerModel.Inventory.Cars"), or null when every one holds a value.</summary>
    public static string? Find(object root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<(object Value, string Path)>();
        pending.Push((root, root.GetType().Name));
        while (pending.Count > 0)
        {
            (object value, string path) = pending.Pop();
            if (!seen.Add(value))
                continue;
            Type type = value.GetType();
            if (value is IDictionary dictionary)
            {
                foreach (object? item in dictionary.Values)
                    PushIfObject(pending, item, path + "[]");
                continue;
            }
            if (value is IEnumerable items and not string)
            {
                foreach (object? item in items)
                {
                    object? element = item;
                    if (item != null && PairValue(item.GetType()) is { } pairValue)
                        element = pairValue.GetValue(item);
                    PushIfObject(pending, element, path + "[]");
                }
                continue;
            }
            foreach (Member member in MembersOf(type))
            {
                object? held = member.Get(value);
                if (held == null)
                {
                    if (member.Required)
                        return path + "." + member.Name;
                    continue;
                }
                PushIfObject(pending, held, path + "." + member.Name);
            }
        }
        return null;
    }

    private static void PushIfObject(Stack<(object, string)> pending, object? value, string path)
    {
        if (value == null || value is string)
            return;
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
            return;
        if (value is IEnumerable || MembersOf(type).Length > 0)
            pending.Push((value, path));
    }

    private static PropertyInfo? PairValue(Type type) => s_pairValues.GetOrAdd(type, static t =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(KeyValuePair<,>) ? t.GetProperty("Value") : null);

    private static Member[] MembersOf(Type type) => s_members.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string))
            return [];
        object? fresh = null;
        if (!t.IsValueType)
        {
            try
            {
                fresh = Activator.CreateInstance(t, nonPublic: true);
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException or NotSupportedException)
            {
                // No parameterless constructor to learn from: its members are walked, never required.
            }
        }
        var members = new List<Member>();
        for (Type? level = t; level != null && level != typeof(object); level = level.BaseType)
        {
            const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (MemberInfo info in level.GetMembers(Declared))
            {
                if (info.GetCustomAttribute<MetaMemberAttribute>() is not { } tag || (tag.Flags & MetaMemberFlags.Transient) != 0)
                    continue;
                Func<object, object?>? get = info switch
                {
                    FieldInfo field when !field.FieldType.IsValueType => field.GetValue,
                    PropertyInfo property when !property.PropertyType.IsValueType && property.GetMethod != null && property.GetIndexParameters().Length == 0 => property.GetValue,
                    _ => null,
                };
                if (get == null)
                    continue;
                Type declared = info is FieldInfo f ? f.FieldType : ((PropertyInfo)info).PropertyType;
                // Texts may be null where the constructor leaves them empty; collections and sub-models may not.
                bool required = declared != typeof(string) && fresh != null && get(fresh) != null;
                members.Add(new Member(info.Name, get, required));
            }
        }
        return members.ToArray();
    });
}
