/*
 * Builds configuration rows by reflection and walks the references inside them. Fill creates an
 * object, asks TaggedMembers for its serialized members and gives each a number made from seed and
 * tag; ValueOf turns that number into a value of the member's type and calls Fill again for nested
 * classes. ReferenceWalker uses the same member list, so the two agree on what belongs to a row.
 * No state is kept between calls, and the numbers depend only on seed and tag.
 */
using System.Collections;
using System.Reflection;
using Qv.Shared.Config.Sheets;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Config;

/// <summary>
/// Makes a configuration row with every tagged member set to a value no constructor gives, so a
/// member that a writer or reader drops shows up as a changed byte.
/// </summary>
internal static class RowFiller
{
    public static T Fill<T>() where T : new() => (T)Fill(typeof(T), 1);

    public static object Fill(Type type, int seed)
    {
        object row = Activator.CreateInstance(type)!;
        foreach ((MemberInfo member, int tag) in TaggedMembers(type))
        {
            Type memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            // The factor 100 keeps nesting levels apart. With seed 1, tag 4 gets 104; if that
            // member is a class, 104 becomes its seed and its tag 2 gets 10402.
            object? value = ValueOf(memberType, seed * 100 + tag);
            if (member is FieldInfo field)
                field.SetValue(row, value);
            else
                ((PropertyInfo)member).SetValue(row, value);
        }
        return row;
    }

    public static IEnumerable<(MemberInfo Member, int Tag)> TaggedMembers(Type type)
    {
        // Goes from the type up to its bases. DeclaredOnly limits a step to that level's own
        // members, so an inherited member is not reported again for the derived type.
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (MemberInfo member in t.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                // The "or" belongs to the pattern, so the attribute is required for fields and
                // properties alike. Properties without a setter are left out because Fill has to
                // assign them.
                if (member.GetCustomAttribute<MetaMemberAttribute>() is { } attribute && member is FieldInfo or PropertyInfo { CanWrite: true })
                    yield return (member, attribute.TagId);
            }
        }
    }

    /// <summary>
    /// Numbers and texts vary with n, while bool and enum types give one fixed value. An abstract
    /// type without kinds gives null, so code that collects elements must expect it.
    /// </summary>
    public static object? ValueOf(Type type, int n)
    {
        if (type == typeof(int))
            return n;
        if (type == typeof(long))
            return (long)n * 1000;
        if (type == typeof(bool))
            return true;
        if (type == typeof(string))
            return "text" + n;
        if (type == typeof(float))
            return n + 0.5f;
        if (type == typeof(double))
            return n + 0.25;
        // The small addend sets the lowest raw bits, so a loss of precision shows in the bytes.
        if (type == typeof(F32))
            return F32.FromRaw(n * 65536 + 3);
        if (type == typeof(F64))
            return F64.FromRaw(n * 4294967296L + 5);
        if (type == typeof(MetaTime))
            return MetaTime.FromMillisecondsSinceEpoch(n * 1000L);
        if (type == typeof(MetaDuration))
            return MetaDuration.FromMilliseconds(n * 60_000L);
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return ValueOf(inner, n);
        if (type.IsEnum)
        {
            // GetValues sorts by unsigned value, so the last entry is the highest one, whatever
            // the order of declaration.
            Array values = Enum.GetValues(type);
            // The last named value is rarely the constructor's.
            return values.GetValue(values.Length - 1);
        }
        if (SheetCellParser.IsStringId(type))
            return type.GetMethod("FromString", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy, [typeof(string)])!.Invoke(null, ["id" + n]);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(MetaRef<>))
        {
            // The reference is made from a key alone, of the type the row class uses; no config is
            // involved here.
            Type keyType = SheetCellParser.KeyTypeOfRow(type.GetGenericArguments()[0]);
            return type.GetMethod("FromKey")!.Invoke(null, [ValueOf(keyType, n)]);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            // Two different elements reveal a swapped order as well as a dropped element.
            foreach (object? element in new[] { ValueOf(type.GetGenericArguments()[0], n), ValueOf(type.GetGenericArguments()[0], n + 1) })
            {
                if (element is not null)
                    list.Add(element);
            }
            return list;
        }
        if (type.IsArray)
        {
            Array array = Array.CreateInstance(type.GetElementType()!, 2);
            array.SetValue(ValueOf(type.GetElementType()!, n), 0);
            array.SetValue(ValueOf(type.GetElementType()!, n + 1), 1);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(TupleKey<,>))
        {
            Type[] parts = type.GetGenericArguments();
            return Activator.CreateInstance(type, ValueOf(parts[0], n), ValueOf(parts[1], n + 1));
        }
        if (type.GetCustomAttribute<MetaSerializableAttribute>() is not null && !type.IsAbstract)
            return Fill(type, n);
        if (type.IsAbstract && type.GetCustomAttribute<MetaSerializableAttribute>() is not null)
        {
            // The derived kind with the most members; a base with no kinds yet can only be null.
            Type? kind = type.Assembly.GetTypes()
                .Where(t => !t.IsAbstract && type.IsAssignableFrom(t) && t.GetCustomAttribute<MetaSerializableDerivedAttribute>() is not null)
                .OrderByDescending(t => TaggedMembers(t).Count()).ThenBy(t => t.Name, StringComparer.Ordinal)
                .FirstOrDefault();
            return kind is null ? null : Fill(kind, n);
        }
        // An unsupported type stops the test, so a new member type cannot go through unfilled.
        throw new NotSupportedException("RowFiller: no value for " + type);
    }
}

/// <summary>Walks a filled row's references, wherever they sit (members, lists, member classes, kinds).</summary>
internal static class ReferenceWalker
{
    /// <summary>Replaces every reference by the one <paramref name="replace"/> gives for it.</summary>
    public static void Rewrite(object value, Func<object, object> replace)
    {
        foreach ((MemberInfo member, _) in RowFiller.TaggedMembers(value.GetType()))
        {
            object? current = member is FieldInfo f ? f.GetValue(value) : ((PropertyInfo)member).GetValue(value);
            object? next = RewriteValue(current, replace);
            // Lists and nested classes are changed in place and come back as the same object, so
            // only a replaced reference has to be assigned.
            if (!ReferenceEquals(next, current))
            {
                if (member is FieldInfo field)
                    field.SetValue(value, next);
                else
                    ((PropertyInfo)member).SetValue(value, next);
            }
        }
    }

    /// <summary>Every reference inside <paramref name="value"/>.</summary>
    public static List<object> All(object value)
    {
        var found = new List<object>();
        Rewrite(value, r =>
        {
            found.Add(r);
            return r;
        });
        return found;
    }

    private static object? RewriteValue(object? current, Func<object, object> replace)
    {
        // The order matters: a string is a class too, and a reference must be handed to replace
        // before the general cases could look inside it.
        switch (current)
        {
            case null or string:
                return current;
            case var r when IsReference(r.GetType()):
                return replace(r);
            case IList list when current.GetType().IsGenericType:
                for (int i = 0; i < list.Count; i++)
                    list[i] = RewriteValue(list[i], replace);
                return current;
            default:
                // Structs are passed over, since rewriting a boxed copy would not reach the owner.
                if (current.GetType().IsClass && current.GetType().GetCustomAttribute<MetaSerializableAttribute>() is not null)
                    Rewrite(current, replace);
                return current;
        }
    }

    public static bool IsReference(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(MetaRef<>);
}
