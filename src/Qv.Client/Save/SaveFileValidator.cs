using System.Collections;
using Qv.Client.Save.Binary;
using Qv.Engine;

namespace Qv.Client.Save;

/// <summary>
/// Walks a save graph and reports every stored member whose declared type the save format must not
/// hold: the platform's own hash dictionary and hash set, which save records replace by
/// <see cref="SerializableDictionary{TKey, TValue}"/> and <see cref="SerializableSet{T}"/>. It only logs.
/// </summary>
public static class SaveFileValidator
{
    private const string LogTag = "SaveFileValidator: ";

    // A save graph is a tree a few levels deep; a graph that loops or runs deeper is not walked further.
    private const int MaxDepth = 64;

    private static readonly string DictionaryName = typeof(Dictionary<,>).FullName!;
    private static readonly string HashSetName = typeof(HashSet<>).FullName!;

    /// <summary>Reports what the graph under <paramref name="saveFile"/> holds that it must not; returns how many findings it logged.</summary>
    public static int CheckSaveFileForUnsupportedFields(object? saveFile) => CheckSaveFileForUnsupportedFields(saveFile, Log.Error);

    public static int CheckSaveFileForUnsupportedFields(object? saveFile, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var walk = new Walk(report);
        walk.Record(saveFile, 0);
        return walk.Findings;
    }

    /// <summary>The same walk over the elements of one list, logging each index first.</summary>
    public static int CheckList(IList list, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(report);
        var walk = new Walk(report);
        for (int i = 0; i < list.Count; i++)
        {
            report(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} checklist i {1}", LogTag, i));
            walk.Record(list[i], 1);
        }
        return walk.Findings;
    }

    public static bool IsDangerous(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        string name = type.FullName ?? type.Name;
        return name.Contains(DictionaryName, StringComparison.Ordinal) || name.Contains(HashSetName, StringComparison.Ordinal);
    }

    private sealed class Walk(Action<string> report)
    {
        private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);

        public int Findings { get; private set; }

        public void Record(object? record, int depth)
        {
            if (record == null || record is string || depth > MaxDepth || record.GetType().IsPrimitive || record is Enum or DateTime or decimal)
                return;
            if (!_seen.Add(record))
                return;
            foreach (MemberSlot member in ClassDescriptor.FieldLayout(record.GetType()))
                Member(member.DeclaredType, member.GetValue(record), depth);
        }

        private void Member(Type declared, object? value, int depth)
        {
            if (Report(declared) || value == null || value is string)
                return;
            switch (value)
            {
                case ArrayList list:
                    foreach (object? element in list)
                        Record(element, depth + 1);
                    return;
                case IDictionary dictionary when IsSaveDictionary(value.GetType()):
                    {
                        Type[] arguments = value.GetType().GetGenericArguments();
                        bool keyBad = Report(arguments[0]);
                        bool valueBad = Report(arguments[1]);
                        if (keyBad || valueBad)
                            return;
                        foreach (object? element in dictionary.Values)
                            Record(element, depth + 1);
                        return;
                    }
                case IEnumerable collection:
                    foreach (object? element in collection)
                        Record(element, depth + 1);
                    return;
                default:
                    Record(value, depth + 1);
                    return;
            }
        }

        private static bool IsSaveDictionary(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>);

        private bool Report(Type type)
        {
            if (!IsDangerous(type))
                return false;
            Findings++;
            report(LogTag + "Error! Serializing unsupported type " + type.FullName + ", THIS WILL BREAK SAVEFILES!!!!!");
            return true;
        }
    }
}
