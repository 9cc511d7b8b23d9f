/*
 * Finds the first difference between two object graphs by reflection and names the path to it.
 * AssertSameState starts the walk, and FindDifference calls itself for keys, values, items and
 * fields until it meets a leaf that Equals can decide. The private predicates choose the branch
 * for a type. Visited objects are not tracked, so the graphs must have no cycle through compared
 * fields.
 */
using System.Collections;
using System.Reflection;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Tests.Model;

/// <summary>
/// The one structural comparison of models in the tests: every instance field of every sub-model
/// and record, private ones and generator state included, collections in their stored order.
/// Listener slots, the log channel and the configuration are not state and are skipped;
/// configuration rows compare by identity.
/// </summary>
internal static class ModelEquality
{
    /// <summary>
    /// The expected value must not be null, since its type name starts the path; a null actual
    /// value is reported as a difference.
    /// </summary>
    public static void AssertSameState(object expected, object actual)
    {
        string? difference = FindDifference(expected, actual, expected.GetType().Name);
        Assert.True(difference == null, difference);
    }

    public static string? FindDifference(object? a, object? b, string path)
    {
        if (a == null || b == null)
            return a == null && b == null ? null : $"{path}: {Show(a)} vs {Show(b)}";
        Type type = a.GetType();
        // Exact runtime types must match, which also makes the casts of b below valid.
        if (type != b.GetType())
            return $"{path}: type {type.Name} vs {b.GetType().Name}";
        // Strings have to be settled here, as they are enumerable too. Equals decides, so numbers
        // get no tolerance.
        if (type.IsPrimitive || type.IsEnum || a is string || IsIdentityCompared(type))
            return Equals(a, b) ? null : $"{path}: {Show(a)} vs {Show(b)}";
        if (a is IDictionary dictA)
        {
            var dictB = (IDictionary)b;
            if (dictA.Count != dictB.Count)
                return $"{path}: {dictA.Count} entries vs {dictB.Count}";
            IEnumerator keysB = dictB.Keys.GetEnumerator();
            // Keys are paired by position, so equal entries in another order count as a
            // difference. The equal counts keep keysB from running out.
            foreach (object key in dictA.Keys)
            {
                keysB.MoveNext();
                string? d = FindDifference(key, keysB.Current, path + "{key}") ?? FindDifference(dictA[key], dictB[keysB.Current], $"{path}[{key}]");
                if (d != null)
                    return d;
            }
            return null;
        }
        // An enumerable type from another namespace falls through to the field walk, so state that
        // its enumeration would not show is compared as well.
        if (a is IEnumerable listA && IsCollection(type))
        {
            List<object?> itemsA = listA.Cast<object?>().ToList();
            List<object?> itemsB = ((IEnumerable)b).Cast<object?>().ToList();
            if (itemsA.Count != itemsB.Count)
                return $"{path}: {itemsA.Count} items vs {itemsB.Count}";
            for (int i = 0; i < itemsA.Count; i++)
            {
                string? d = FindDifference(itemsA[i], itemsB[i], $"{path}[{i}]");
                if (d != null)
                    return d;
            }
            return null;
        }
        // GetFields does not return private fields of base classes, so each level is asked for the
        // fields it declares itself.
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Goes by the declared type of the field, not by the type of the value in it.
                if (IsSkipped(field.FieldType))
                    continue;
                string? d = FindDifference(field.GetValue(a), field.GetValue(b), path + "." + field.Name);
                if (d != null)
                    return d;
            }
        }
        return null;
    }

    private static bool IsIdentityCompared(Type type) =>
        type.Namespace == "Qv.Shared.Values" || typeof(IGameConfigData).IsAssignableFrom(type) || IsStringId(type);

    /// <summary>
    /// A closed id type cannot be tested against the open StringId&lt;&gt; with IsAssignableFrom,
    /// so the base chain is searched for it.
    /// </summary>
    private static bool IsStringId(Type type)
    {
        for (Type? t = type; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(StringId<>))
                return true;
        }
        return false;
    }

    private static bool IsCollection(Type type) => type.IsArray || type.Namespace is "System.Collections.Generic" or "Qv.Shared.Collections";

    private static bool IsSkipped(Type type) =>
        type == typeof(IPlayerModelClientListener) || type == typeof(IPlayerModelServerListener) || type == typeof(ModelLog) || typeof(SharedGameConfig).IsAssignableFrom(type);

    private static string Show(object? value) => value?.ToString() ?? "null";
}
