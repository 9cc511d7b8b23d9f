/*
 * Compares two object graphs by walking them side by side from the root and failing at the first
 * difference, with the path to it in most messages. Compare settles nulls and simple values first,
 * then checks object identity, then goes into containers, and treats whatever is left as a save
 * class whose members the registry lists. The two identity maps belong to one Walker, made anew
 * for each call to Equal, so nothing met in one comparison affects another.
 */
using System.Collections;
using Qv.Client.Save;
using Qv.Client.Save.Binary;

namespace Qv.Client.Tests.Save;

/// <summary>
/// Structural equality of two save graphs: same classes, equal stored members, equal container
/// contents, and the same sharing (an object met twice on one side is one object on the other).
/// </summary>
internal static class SaveGraphAssert
{
    public static void Equal(object? expected, object? actual, ClassRegistry? registry = null) =>
        new Walker(registry ?? SaveClasses.Registry).Compare(expected, actual, "root");

    private sealed class Walker(ClassRegistry registry)
    {
        /// <summary>
        /// Keys are compared by reference, so two equal but separate objects stay separate. Both
        /// directions are needed: if expected objects A and B both came back as X, B is new to the
        /// first map, and only the second one shows that X is already taken by A.
        /// </summary>
        private readonly Dictionary<object, object> _seen = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<object, object> _seenBack = new(ReferenceEqualityComparer.Instance);

        public void Compare(object? expected, object? actual, string path)
        {
            if (expected == null || actual == null)
            {
                Assert.True(expected == null && actual == null, $"{path}: expected {expected ?? "null"}, got {actual ?? "null"}");
                return;
            }
            Type type = expected.GetType();
            Assert.True(type == actual.GetType(), $"{path}: expected a {type.Name}, got a {actual.GetType().Name}");

            // Strings leave here by value, before the identity maps, so whether two members share
            // one string is not checked.
            if (type.IsPrimitive || type.IsEnum || expected is string or decimal or TimeSpan)
            {
                Assert.True(expected.Equals(actual), $"{path}: expected {expected}, got {actual}");
                return;
            }
            if (expected is DateTime date)
            {
                // DateTime.Equals looks at the ticks alone, so the kind has to be compared
                // separately.
                var other = (DateTime)actual;
                Assert.True(date.Ticks == other.Ticks && date.Kind == other.Kind, $"{path}: expected {date:o} ({date.Kind}), got {other:o} ({other.Kind})");
                return;
            }

            // Value types are left out because each boxing makes a new object, whose identity says
            // nothing about the graph.
            if (!type.IsValueType)
            {
                // An object met before is not walked again: it only has to map to the same
                // partner. This also ends cycles.
                if (_seen.TryGetValue(expected, out object? mapped))
                {
                    Assert.True(ReferenceEquals(mapped, actual), $"{path}: a shared object is not shared in the result");
                    return;
                }
                Assert.False(_seenBack.ContainsKey(actual), $"{path}: two objects became one");
                // Both entries are made before going into the contents; otherwise an object that
                // refers back to itself would be walked without end.
                _seen[expected] = actual;
                _seenBack[actual] = expected;
            }

            switch (expected)
            {
                // Arrays also implement IList, so this case has to come before that one to be
                // reached. The single index suits one-dimensional arrays only.
                case Array array:
                    {
                        var other = (Array)actual;
                        Assert.True(array.Length == other.Length, $"{path}: expected {array.Length} elements, got {other.Length}");
                        for (int i = 0; i < array.Length; i++)
                            Compare(array.GetValue(i), other.GetValue(i), $"{path}[{i}]");
                        return;
                    }
                case IDictionary dictionary:
                    {
                        var other = (IDictionary)actual;
                        Assert.True(dictionary.Count == other.Count, $"{path}: expected {dictionary.Count} entries, got {other.Count}");
                        // Order is ignored: with equal counts, finding every expected key on the
                        // other side proves that the key sets match.
                        foreach (DictionaryEntry entry in dictionary)
                        {
                            Assert.True(other.Contains(entry.Key), $"{path}: key {entry.Key} is missing");
                            Compare(entry.Value, other[entry.Key], $"{path}[{entry.Key}]");
                        }
                        return;
                    }
                case IList list:
                    {
                        var other = (IList)actual;
                        Assert.True(list.Count == other.Count, $"{path}: expected {list.Count} elements, got {other.Count}");
                        for (int i = 0; i < list.Count; i++)
                            Compare(list[i], other[i], $"{path}[{i}]");
                        return;
                    }
                // Sets have no order to rely on, so the elements are compared by their own
                // equality; they don't pass through Compare or the identity maps.
                case IEnumerable set when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(SerializableSet<>):
                    {
                        var left = set.Cast<object>().ToHashSet();
                        var right = ((IEnumerable)actual).Cast<object>().ToHashSet();
                        Assert.True(left.SetEquals(right), $"{path}: expected {{{string.Join(",", left)}}}, got {{{string.Join(",", right)}}}");
                        return;
                    }
                // Delegates match when they call the same methods in the same order; their target
                // objects are not compared.
                case Delegate callback:
                    {
                        var other = (Delegate)actual;
                        Assert.Equal(callback.GetInvocationList().Select(d => d.Method), other.GetInvocationList().Select(d => d.Method));
                        return;
                    }
            }

            // A type that no case above handles must be registered. Throwing here keeps an unknown
            // class from passing without its members being compared.
            ClassDescriptor descriptor = registry.ForType(type)
                ?? throw new InvalidOperationException($"{path}: {type} is not a save class");
            // Only members listed in the descriptor are compared, so a field that the registry
            // doesn't list may differ unnoticed.
            foreach (MemberSlot slot in descriptor.Members)
                Compare(slot.GetValue(expected), slot.GetValue(actual), $"{path}.{slot.Name}");
        }
    }
}
