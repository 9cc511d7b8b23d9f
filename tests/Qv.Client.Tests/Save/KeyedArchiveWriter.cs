using System.Text;

namespace Qv.Client.Tests.Save;

/// <summary>A reference to an object of a keyed archive's "$objects" list.</summary>
internal readonly record struct Uid(ulong Index);

/// <summary>
/// A small writer of binary property lists for the fixtures: null, bools, 64-bit integers, float64
/// numbers, texts (ASCII or UTF-16), UIDs, lists and dictionaries (as ordered pairs). Each value
/// becomes its own object; offsets and references take the fewest bytes that hold them.
/// </summary>
internal static class PlistWriter
{
    public static byte[] Write(object? root)
    {
        var objects = new List<byte[]>();
        Flatten(root, objects);
        int refSize = objects.Count <= 0xFF ? 1 : objects.Count <= 0xFFFF ? 2 : 4;
        // Encode with references of that width now that the count is known.
        objects.Clear();
        Encode(root, objects, refSize);

        var file = new MemoryStream();
        file.Write("bplist00"u8);
        var offsets = new long[objects.Count];
        for (int i = 0; i < objects.Count; i++)
        {
            offsets[i] = file.Position;
            file.Write(objects[i]);
        }
        long table = file.Position;
        int offsetSize = table <= 0xFF ? 1 : table <= 0xFFFF ? 2 : 4;
        foreach (long offset in offsets)
            WriteBig(file, (ulong)offset, offsetSize);
        var trailer = new byte[32];
        trailer[6] = (byte)offsetSize;
        trailer[7] = (byte)refSize;
        Big(trailer, 8, (ulong)objects.Count);
        Big(trailer, 16, 0);
        Big(trailer, 24, (ulong)table);
        file.Write(trailer);
        return file.ToArray();
    }

    private static void Flatten(object? value, List<byte[]> objects)
    {
        objects.Add([]);
        switch (value)
        {
            case List<object?> list:
                foreach (object? item in list)
                    Flatten(item, objects);
                break;
            case List<KeyValuePair<object?, object?>> pairs:
                foreach (var pair in pairs)
                    Flatten(pair.Key, objects);
                foreach (var pair in pairs)
                    Flatten(pair.Value, objects);
                break;
        }
    }

    // Writes the value at the next index and returns that index; children follow their parent.
    private static int Encode(object? value, List<byte[]> objects, int refSize)
    {
        int index = objects.Count;
        objects.Add([]);
        var body = new MemoryStream();
        switch (value)
        {
            case null:
                body.WriteByte(0x00);
                break;
            case bool flag:
                body.WriteByte(flag ? (byte)0x09 : (byte)0x08);
                break;
            case int or long:
                body.WriteByte(0x13);
                WriteBig(body, unchecked((ulong)Convert.ToInt64(value)), 8);
                break;
            case double real:
                body.WriteByte(0x23);
                WriteBig(body, unchecked((ulong)BitConverter.DoubleToInt64Bits(real)), 8);
                break;
            case string text when text.All(c => c < 0x80):
                Marker(body, 0x5, text.Length);
                body.Write(Encoding.ASCII.GetBytes(text));
                break;
            case string text:
                Marker(body, 0x6, text.Length);
                body.Write(Encoding.BigEndianUnicode.GetBytes(text));
                break;
            case Uid uid:
                body.WriteByte(0x87);
                WriteBig(body, uid.Index, 8);
                break;
            case List<object?> list:
                {
                    var children = list.Select(item => Encode(item, objects, refSize)).ToList();
                    Marker(body, 0xA, children.Count);
                    foreach (int child in children)
                        WriteBig(body, (ulong)child, refSize);
                    break;
                }
            case List<KeyValuePair<object?, object?>> pairs:
                {
                    var keys = pairs.Select(p => Encode(p.Key, objects, refSize)).ToList();
                    var values = pairs.Select(p => Encode(p.Value, objects, refSize)).ToList();
                    Marker(body, 0xD, pairs.Count);
                    foreach (int key in keys)
                        WriteBig(body, (ulong)key, refSize);
                    foreach (int v in values)
                        WriteBig(body, (ulong)v, refSize);
                    break;
                }
            default:
                throw new ArgumentException("no property-list form for " + value.GetType().Name);
        }
        objects[index] = body.ToArray();
        return index;
    }

    private static void Marker(Stream body, int kind, int count)
    {
        if (count < 15)
        {
            body.WriteByte((byte)((kind << 4) | count));
            return;
        }
        body.WriteByte((byte)((kind << 4) | 0xF));
        body.WriteByte(0x12);
        WriteBig(body, (ulong)count, 4);
    }

    private static void WriteBig(Stream stream, ulong value, int width)
    {
        for (int i = width - 1; i >= 0; i--)
            stream.WriteByte((byte)(value >> (8 * i)));
    }

    private static void Big(byte[] target, int at, ulong value)
    {
        for (int i = 0; i < 8; i++)
            target[at + i] = (byte)(value >> (8 * (7 - i)));
    }

    public static List<KeyValuePair<object?, object?>> Dict(params (object? Key, object? Value)[] pairs) =>
        pairs.Select(p => new KeyValuePair<object?, object?>(p.Key, p.Value)).ToList();
}

/// <summary>Builds a keyed archive the way the older release wrote its save: objects by UID, classes as records.</summary>
internal sealed class KeyedArchiveWriter
{
    private readonly List<object?> _objects = ["$null"];
    private readonly Dictionary<string, Uid> _classes = [];

    public Uid Add(object? value)
    {
        _objects.Add(value);
        return new Uid((ulong)(_objects.Count - 1));
    }

    public Uid Text(string text) => Add(text);

    /// <summary>An archived object of <paramref name="className"/> with its members (values or UIDs).</summary>
    public Uid Object(string className, params (string Name, object? Value)[] members)
    {
        Uid at = Add(null);
        var entries = new List<(object?, object?)> { ("$class", Class(className)) };
        entries.AddRange(members.Select(m => ((object?)m.Name, m.Value)));
        _objects[(int)at.Index] = PlistWriter.Dict([.. entries]);
        return at;
    }

    public Uid Array(params object?[] elements) => Object("NSArray", ("NS.objects", elements.Select(Ref).ToList()));

    public Uid Set(params object?[] elements) => Object("NSSet", ("NS.objects", elements.Select(Ref).ToList()));

    public Uid Dictionary(params (object? Key, object? Value)[] pairs) =>
        Object("NSDictionary", ("NS.keys", pairs.Select(p => Ref(p.Key)).ToList()), ("NS.objects", pairs.Select(p => Ref(p.Value)).ToList()));

    /// <summary>The file: the archiver's top-level dictionary around the object list.</summary>
    public byte[] Build(Uid root) => PlistWriter.Write(PlistWriter.Dict(
        ("$archiver", "NSKeyedArchiver"),
        ("$version", 100000L),
        ("$top", PlistWriter.Dict(("root", root))),
        ("$objects", _objects)));

    /// <summary>The save as the older release wrote it: a root dictionary whose "playerData" holds the record.</summary>
    public byte[] BuildSave(Uid playerData, string key = "playerData") => Build(Dictionary((Text(key), Array(playerData))));

    private Uid Class(string name)
    {
        if (!_classes.TryGetValue(name, out Uid uid))
        {
            uid = Add(PlistWriter.Dict(("$classname", name), ("$classes", new List<object?> { name, "NSObject" })));
            _classes[name] = uid;
        }
        return uid;
    }

    // Elements of collections are always references: plain values get objects of their own.
    private object? Ref(object? value) => value is Uid ? value : Add(value);
}
