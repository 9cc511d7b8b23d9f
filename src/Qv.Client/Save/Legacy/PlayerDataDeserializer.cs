/*
 * Turns the flat object list of a keyed archive into linked save records. DeserializeBytes decodes
 * the bytes, picks out the object list and the root index, and calls ReadItem on the root, which
 * pulls in what it refers to. ReadItem guards and caches each index, Read picks a builder by
 * archived class, and the builders come back to ReadItem for their own references. ReadRecord
 * fills fields by name, with Convert shaping collections to the field's type. References arrive as
 * ulong and plain integers as long, and only that type tells them apart. Before DeserializeBytes
 * has set the list, ReadItem returns null.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Qv.Client.Save.Binary;
using Qv.Engine;

namespace Qv.Client.Save.Legacy;

/// <summary>
/// Builds the save records from an older release's keyed archive (a property list with the keys
/// "$objects" and "$top"). Archived objects refer to each other by index, so each index is read
/// once and one that refers back to itself is refused; only the classes of the table below are
/// ever made. Values that a record's member cannot hold fail the import with the format error.
/// </summary>
public sealed class PlayerDataDeserializer
{
    /// <summary>
    /// Names match exactly, case included, and need not equal the type's own name:
    /// "MissionEndCondition" makes Mission.EndCondition. A type added here needs a public
    /// parameterless constructor, because ReadRecord creates it through Activator.
    /// </summary>
    private static readonly Dictionary<string, Type> RecordClasses = new(StringComparer.Ordinal)
    {
        ["PlayerDataObject"] = typeof(PlayerDataObject),
        ["Mission"] = typeof(Mission),
        ["SaleIAP"] = typeof(SaleIAP),
        ["RoundSettings"] = typeof(RoundSettings),
        ["MissionPool"] = typeof(MissionPool),
        ["Statistics"] = typeof(Statistics),
        ["PlayerProfile"] = typeof(PlayerProfile),
        ["MissionEndCondition"] = typeof(Mission.EndCondition),
        ["MissionReward"] = typeof(Mission.Reward),
    };

    private readonly Dictionary<Type, FieldInfo[]> _members = [];

    private readonly ReadLimits _limits;
    private PlayerDataObject? data;
    private ArrayList? objectList;
    /// <summary>
    /// The largest ulong marks "no root found", since 0 is a valid archive index.
    /// </summary>
    private ulong rootItemIndex = ulong.MaxValue;
    private object? rootItem;

    // Per archive index: 0 not read, 1 being read, 2 read into _items.
    private byte[] _state = [];
    /// <summary>
    /// A finished item may itself be null, so _state, not a null here, tells whether an index has
    /// been read.
    /// </summary>
    private object?[] _items = [];
    private int _depth;

    public PlayerDataDeserializer(ReadLimits? limits = null)
    {
        _limits = limits ?? ReadLimits.Default;
    }

    /// <summary>Where the member-by-member trace goes; the app log unless set.</summary>
    public Action<string> AppLog { get; set; } = Log.Info;

    /// <summary>Where the property-list reader's trace goes; nowhere unless set.</summary>
    public TextWriter Diagnostics { get; set; } = TextWriter.Null;

    /// <summary>Whether <paramref name="bytes"/> start like a binary property list.</summary>
    public static bool LooksLikeKeyedArchive(ReadOnlySpan<byte> bytes) => bytes.StartsWith("bplist"u8);

    /// <summary>The player data the archive holds under "playerData" or "pd", or null when it holds none.</summary>
    public PlayerDataObject? DeserializeBytes(byte[] bytes)
    {
        object? decoded = new NSCodingDeserializer(_limits) { Diagnostics = Diagnostics }.Deserialize(bytes);
        if (decoded is not Hashtable top)
        {
            AppLog("Object is a " + (decoded?.GetType().Name ?? "null"));
            return null;
        }
        foreach (DictionaryEntry entry in top)
        {
            if (entry.Key is "$objects" && entry.Value is ArrayList objects)
                objectList = objects;
            else if (entry.Key is "$top" && entry.Value is Hashtable topTable && topTable["root"] is ulong root)
                rootItemIndex = root;
        }
        if (objectList != null)
        {
            // New arrays start at zero, "not read", and match the list's length, so the one range
            // check in ReadItem covers all three.
            _state = new byte[objectList.Count];
            _items = new object?[objectList.Count];
        }
        if (rootItemIndex != ulong.MaxValue)
            rootItem = ReadItem(rootItemIndex);
        if (rootItem is Hashtable rootTable)
        {
            // The root must be a dictionary whose entry is a non-empty list with the player record
            // first. For example, root index 1 reads as a table, its "playerData" entry as a list,
            // and element 0 is the result. "pd" is tried only when "playerData" gives no such
            // record.
            foreach (string key in new[] { "playerData", "pd" })
            {
                if (rootTable[key] is ArrayList { Count: > 0 } list && list[0] is PlayerDataObject found)
                {
                    data = found;
                    break;
                }
            }
        }
        return data;
    }

    /// <summary>The record, list, table or plain value that the archived object at <paramref name="index"/> stands for.</summary>
    public object? ReadItem(ulong index)
    {
        // Compared as ulong before the cast, so a huge index cannot wrap into range. A reference
        // past the end reads as null and is no error.
        if (objectList == null || index >= (ulong)objectList.Count)
            return null;
        int i = (int)index;
        switch (_state[i])
        {
            case 2:
                // Two references to one index get the same instance, so a change made through one
                // is seen through the other.
                return _items[i];
            case 1:
                throw new LegacySaveFormatException($"archived object {i} refers to itself");
        }
        // Tested before the state and depth change, so this throw leaves nothing to undo. With a
        // limit of 3, items at depths 0, 1 and 2 are read and a fourth level is refused.
        if (_depth >= _limits.MaxNesting)
            throw new LegacySaveFormatException($"archived object {i} nests deeper than {_limits.MaxNesting}");
        _state[i] = 1;
        _depth++;
        object? item;
        try
        {
            item = Read(objectList[i], i);
        }
        catch
        {
            // Not half read: a later reference to it meets the same error, not a false cycle.
            _state[i] = 0;
            throw;
        }
        finally
        {
            // Must also run on failure: ReadMission catches format errors and reading goes on, so
            // a missed decrement would eat into the nesting limit for the rest of the archive.
            _depth--;
        }
        _items[i] = item;
        _state[i] = 2;
        return item;
    }

    /// <summary>
    /// Plain values come back as they are, with "$null" turned into null. A table is built
    /// according to the class its "$class" reference names. What cannot be recognised gives null,
    /// which leaves the referring record member at its default.
    /// </summary>
    private object? Read(object? value, int index)
    {
        switch (value)
        {
            case null:
                return null;
            case long or bool:
                return value;
            case string text:
                return text == "$null" ? null : text;
            case not Hashtable:
                return null;
        }
        var archived = (Hashtable)value;
        // The class entry is looked up directly in the object list, not through ReadItem, because
        // the raw table with "$classname" is wanted. The range check comes before the cast to int.
        if (archived["$class"] is not ulong classIndex || classIndex >= (ulong)objectList!.Count || objectList[(int)classIndex] is not Hashtable classData)
        {
            AppLog("Error reading plist data, classdata is not Hashtable");
            return null;
        }
        string? className = classData["$classname"] as string;
        switch (className)
        {
            case "NSDictionary" or "NSMutableDictionary":
                return ReadDictionary(archived, index);
            case "NSArray" or "NSMutableArray":
                {
                    ArrayList uids = Uids(archived, "NS.objects", index);
                    var list = new ArrayList(uids.Count);
                    // Null elements are kept, so positions in the list match the archive;
                    // DeserializeBytes relies on element 0.
                    foreach (object? uid in uids)
                        list.Add(ReadUid(uid, index));
                    return list;
                }
            case "NSSet" or "NSMutableSet":
                return ReadSet(archived, index);
            case "NSString" or "NSMutableString":
                return archived["NS.string"] as string;
        }
        if (className != null && RecordClasses.TryGetValue(className, out Type? type))
            return type == typeof(Mission) ? ReadMission(archived, index) : ReadRecord(type, archived, index);
        AppLog("Error reading plist data, class " + className + " not found");
        return null;
    }

    private Hashtable? ReadDictionary(Hashtable archived, int index)
    {
        ArrayList keys = Uids(archived, "NS.keys", index);
        ArrayList values = Uids(archived, "NS.objects", index);
        // Keys and values pair up by position, so unequal counts leave no reliable pairing and the
        // whole table is dropped.
        if (keys.Count != values.Count)
        {
            AppLog(string.Format(CultureInfo.InvariantCulture, "Error reading plist data, cdictionary has {0} keys and {1} values", keys.Count, values.Count));
            return null;
        }
        var table = new Hashtable(keys.Count);
        for (int k = 0; k < keys.Count; k++)
        {
            object key = ReadUid(keys[k], index)
                ?? throw new LegacySaveFormatException($"archived dictionary {index} has an absent key at {k}");
            // Checked first because Hashtable.Add would throw ArgumentException on a duplicate,
            // which ReadMission does not catch; the format error lets it drop just the mission.
            if (table.ContainsKey(key))
                throw new LegacySaveFormatException($"archived dictionary {index} repeats the key {key}");
            table.Add(key, ReadUid(values[k], index));
        }
        return table;
    }

    private object? ReadSet(Hashtable archived, int index)
    {
        ArrayList uids = Uids(archived, "NS.objects", index);
        // An empty set has no element to show its kind, so it gives null and the record keeps what
        // its constructor made.
        if (uids.Count == 0)
            return null;
        var elements = new List<object?>(uids.Count);
        foreach (object? uid in uids)
            elements.Add(ReadUid(uid, index));
        // The first element decides the kind: a text makes a set of strings, anything else, null
        // included, a set of ints. An element of the opposite kind later on fails the import,
        // while other types are logged and skipped.
        if (elements[0] is string)
        {
            var texts = new SerializableSet<string>();
            foreach (object? element in elements)
            {
                switch (element)
                {
                    case null:
                        break;
                    case string text:
                        texts.Add(text);
                        break;
                    case long:
                        throw new LegacySaveFormatException($"archived set {index} of texts holds the number {element}");
                    default:
                        AppLog("ArrayItem is " + element.GetType().Name);
                        break;
                }
            }
            return texts;
        }
        var numbers = new SerializableSet<int>();
        foreach (object? element in elements)
        {
            switch (element)
            {
                case null:
                    break;
                case long number:
                    // Keeps the low 32 bits instead of failing: 4294967297 becomes 1.
                    numbers.Add(unchecked((int)number));
                    break;
                case string text:
                    throw new LegacySaveFormatException($"archived set {index} of numbers holds the text \"{text}\"");
                default:
                    AppLog("ArrayItem is " + element.GetType().Name);
                    break;
            }
        }
        return numbers;
    }

    /// <summary>
    /// Goes through the type's fields, not the archive's keys, so keys without a matching field are
    /// ignored. Each value is resolved, converted and then set by reflection; a null is skipped and
    /// leaves the default in place.
    /// </summary>
    private object ReadRecord(Type type, Hashtable archived, int index)
    {
        // Made with its constructor, so members the archive lacks keep their new-record values.
        object record = Activator.CreateInstance(type)!;
        foreach (FieldInfo member in PublicMembers(type))
        {
            if (!archived.ContainsKey(member.Name))
                continue;
            // Only numbers written directly in the record are narrowed here. One reached through a
            // reference stays a long, and SetValue then accepts it only where a long can widen to
            // the field's type.
            object? value = archived[member.Name] switch
            {
                ulong uid => ReadItem(uid),
                long number => unchecked((int)number),
                double real => (float)real,
                var other => other,
            };
            Type target = member.FieldType;
            AppLog("Value type: " + (value?.GetType().Name ?? "(null)") + " target type: " + target.Name);
            if (value is float single && target == typeof(int))
            {
                // The cast drops the fraction, so 2.9 is stored as 2.
                value = (int)single;
                AppLog("Force except single to int32");
            }
            AppLog("Field name " + member.Name + " in object " + type.Name);
            if (value == null)
                continue;
            // Caught here so that one wrong mission reference costs only this member; left to
            // SetValue, it would fail the whole record.
            if (target == typeof(Mission) && value is not Mission)
            {
                AppLog($"Error reading plist data, {type.Name} {index}: member {member.Name} holds a {value.GetType().Name}, not a mission; left out");
                continue;
            }
            value = Convert(value, target, member.Name, index);
            // Enum.ToObject does not check that the number is a named value, so an unknown ordinal
            // is stored as it is.
            if (target.IsEnum && value is int ordinal)
                value = Enum.ToObject(target, ordinal);
            try
            {
                // Widening conversions of numbers are the platform's; anything else does not fit.
                member.SetValue(record, value);
            }
            catch (ArgumentException)
            {
                throw new LegacySaveFormatException($"archived {type.Name} {index}: member {member.Name} of type {target.Name} cannot hold {value.GetType().Name}");
            }
        }
        return record;
    }

    // A damaged mission is left out with its format error; the rest of the save does not depend on it.
    private Mission? ReadMission(Hashtable archived, int index)
    {
        // Catching here lets ReadItem store null as the finished result, so later references to
        // this mission also get null without another attempt. A mission that refers to itself ends
        // the same way: the inner ReadItem throws and the mission is left out.
        try
        {
            var mission = (Mission)ReadRecord(typeof(Mission), archived, index);
            // Copied through the current save form, so a record that form cannot hold fails here and not at the next save.
            return mission.instantiatedMission();
        }
        catch (LegacySaveFormatException e)
        {
            AppLog("Error reading plist data, mission left out: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Targets are recognised by Type.Name, which shows no type arguments: a set is
    /// "SerializableSet`1" whatever it holds. The collections built here hold ints, or conditions
    /// and rewards for the arrays. A value with no matching branch is returned unchanged, and
    /// SetValue decides whether it fits.
    /// </summary>
    private object Convert(object value, Type target, string member, int index)
    {
        string name = target.Name;
        if (value is ArrayList list && name.Contains("SerializableSet", StringComparison.Ordinal))
        {
            AppLog("Conversion from ArrayList to SerializableSet<int>");
            var set = new SerializableSet<int>();
            foreach (object? element in list)
            {
                // Elements that are not numbers are dropped without an error.
                if (element is long number)
                    set.Add(unchecked((int)number));
            }
            return set;
        }
        if (value is Hashtable table && name.Contains("SerializableDictionary", StringComparison.Ordinal))
        {
            AppLog("Conversion from Hashtable to SerializableDictionary<int, int>");
            var dictionary = new SerializableDictionary<int, int>();
            foreach (DictionaryEntry entry in table)
            {
                if (entry.Key is not long key || entry.Value is not long number)
                    throw new LegacySaveFormatException($"archived object {index}: member {member} holds a table entry that is not two numbers");
                // The indexer overwrites, so two keys that wrap to the same int, such as 1 and
                // 4294967297, leave one entry.
                dictionary[unchecked((int)key)] = unchecked((int)number);
            }
            return dictionary;
        }
        if (value is ArrayList conditions && name.Contains("EndCondition[]", StringComparison.Ordinal))
        {
            AppLog("Conversion from ArrayList to Mission.EndCondition[]");
            var array = new Mission.EndCondition[conditions.Count];
            for (int i = 0; i < array.Length; i++)
                array[i] = conditions[i] as Mission.EndCondition ?? array[i];
            // An element that is not a condition leaves its slot null, so the others keep their
            // positions; Mission skips such slots when it counts.
            return array;
        }
        if (value is ArrayList rewards && name.Contains("Reward[]", StringComparison.Ordinal))
        {
            AppLog("Conversion from ArrayList to Mission.Reward[]");
            var array = new Mission.Reward[rewards.Count];
            for (int i = 0; i < array.Length; i++)
                array[i] = rewards[i] as Mission.Reward ?? array[i];
            return array;
        }
        // StartsWith matters: "ArrayList" also contains "List", and a field of that type must
        // receive the list unconverted.
        if (value is ArrayList numbers && name.StartsWith("List", StringComparison.Ordinal))
        {
            AppLog("Conversion from ArrayList to List<int>");
            var result = new List<int>(numbers.Count);
            foreach (object? element in numbers)
            {
                if (element is long number)
                {
                    AppLog("Add to list: " + number.ToString(CultureInfo.InvariantCulture));
                    result.Add(unchecked((int)number));
                }
            }
            return result;
        }
        return value;
    }

    /// <summary>
    /// A missing key counts as an empty list, so a dictionary with neither keys nor values becomes
    /// an empty table.
    /// </summary>
    private ArrayList Uids(Hashtable archived, string key, int index) => archived[key] switch
    {
        null => [],
        ArrayList list => list,
        var other => throw new LegacySaveFormatException($"archived object {index}: {key} is a {other.GetType().Name}, not a list"),
    };

    /// <summary>
    /// Collection elements must be references; even a plain number written in place is refused.
    /// </summary>
    private object? ReadUid(object? uid, int index) => uid switch
    {
        ulong reference => ReadItem(reference),
        null => null,
        var other => throw new LegacySaveFormatException($"archived object {index} names {other.GetType().Name} where a reference belongs"),
    };

    // Public stored members in declaration order; members never stored are not filled.
    private FieldInfo[] PublicMembers(Type type)
    {
        if (!_members.TryGetValue(type, out FieldInfo[]? fields))
        {
            // Reflection promises no field order, so sorting by metadata token keeps the reading
            // order and the trace the same from run to run. The result is kept per type for later
            // records.
            fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), inherit: false) && !f.IsInitOnly)
                .OrderBy(f => f.MetadataToken)
                .ToArray();
            _members[type] = fields;
        }
        return fields;
    }

    /// <summary>Logs each entry as "key=value".</summary>
    public void PrintHashtableContents(Hashtable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        // A null value prints as nothing, so the key "pd" without a value logs "pd=".
        foreach (DictionaryEntry entry in table)
            AppLog(string.Format(CultureInfo.InvariantCulture, "{0}={1}", entry.Key, entry.Value));
    }

    /// <summary>Logs each element's text.</summary>
    public void PrintListContents(ArrayList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        // An absent element logs an empty line, so the lines still match the list's positions.
        foreach (object? element in list)
            AppLog(element?.ToString() ?? "");
    }
}
