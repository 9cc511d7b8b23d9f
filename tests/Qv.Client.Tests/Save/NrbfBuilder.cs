/*
 * Writes the binary serialization format record by record through chained calls, so a test can
 * form streams by hand. The small methods append one value or record to a shared buffer, and the
 * larger ones are composed of them, so the order of calls is the order of bytes. A stream starts
 * with Header, declares a library before the classes that use it, and closes with End before
 * ToArray is called. Ids, counts and sizes are written as given, without being checked against
 * each other.
 */
using System.Text;
using Qv.Client.Save.Binary;

namespace Qv.Client.Tests.Save;

/// <summary>Hand-built streams for the cases our writer never produces.</summary>
internal sealed class NrbfBuilder
{
    public const string Game = ClassRegistry.GameLibrary;

    private readonly MemoryStream _bytes = new();
    private readonly BinaryWriter _w;

    public NrbfBuilder()
    {
        _w = new BinaryWriter(_bytes, Encoding.UTF8);
    }

    /// <summary>
    /// Writes 17 bytes: the record type, then the root id, the header id and the major and minor
    /// version as int32. The root id must be the id of the record that is to be the result, so the
    /// default fits a graph whose main record has id 1.
    /// </summary>
    public NrbfBuilder Header(int rootId = 1, int headerId = -1)
    {
        _w.Write((byte)0);
        _w.Write(rootId);
        _w.Write(headerId);
        _w.Write(1);
        _w.Write(0);
        return this;
    }

    public NrbfBuilder Byte(byte value) { _w.Write(value); return this; }

    public NrbfBuilder Element(BinaryElement element) { _w.Write((byte)element); return this; }

    public NrbfBuilder Int(int value) { _w.Write(value); return this; }

    public NrbfBuilder Long(long value) { _w.Write(value); return this; }

    /// <summary>
    /// BinaryWriter puts the UTF-8 byte count in front as a 7-bit encoded integer, which is the
    /// format's own string form; "T" becomes the bytes 1 and 0x54.
    /// </summary>
    public NrbfBuilder Text(string value) { _w.Write(value); return this; }

    public NrbfBuilder Library(int id, string name = Game) => Element(BinaryElement.Assembly).Int(id).Text(name);

    public NrbfBuilder End() => Element(BinaryElement.End);

    public NrbfBuilder Null() => Element(BinaryElement.NullValue);

    /// <summary>
    /// The id may belong to a record that comes later, as in IntList, which refers to its items
    /// before IntArray writes them.
    /// </summary>
    public NrbfBuilder Reference(int id) => Element(BinaryElement.ObjectReference).Int(id);

    public NrbfBuilder String(int id, string value) => Element(BinaryElement.String).Int(id).Text(value);

    /// <summary>A member of a class record: its name, type tag and the tag's extra data.</summary>
    public readonly record struct Member(string Name, TypeTag Tag, Action<NrbfBuilder>? Extra = null)
    {
        /// <summary>
        /// The extra data must suit the tag: a primitive adds its type code, a runtime class its
        /// name, and a library class its name and library id. Strings and plain objects add
        /// nothing.
        /// </summary>
        public static Member Primitive(string name, BinaryTypeCode code) => new(name, TypeTag.PrimitiveType, b => b.Byte((byte)code));

        public static Member Int32(string name) => Primitive(name, BinaryTypeCode.Int32);

        public static Member Text(string name) => new(name, TypeTag.String);

        public static Member Object(string name) => new(name, TypeTag.ObjectType);

        public static Member System(string name, string className) => new(name, TypeTag.RuntimeType, b => b.Text(className));

        public static Member Class(string name, string className, int libraryId) =>
            new(name, TypeTag.GenericType, b => b.Text(className).Int(libraryId));
    }

    /// <summary>A class record with member types; the member values follow.</summary>
    public NrbfBuilder Class(int id, string className, int? libraryId, params Member[] members)
    {
        // Without a library id the record is a runtime class and no id follows at the end.
        Element(libraryId == null ? BinaryElement.RuntimeObject : BinaryElement.ExternalObject).Int(id).Text(className).Int(members.Length);
        // The format groups by kind, not by member: first the names, then the tags, then the extra
        // data. Merging these loops would interleave them and break the layout.
        foreach (Member m in members)
            Text(m.Name);
        foreach (Member m in members)
            Byte((byte)m.Tag);
        foreach (Member m in members)
            m.Extra?.Invoke(this);
        if (libraryId != null)
            Int(libraryId.Value);
        return this;
    }

    /// <summary>An enumeration value written inline.</summary>
    public NrbfBuilder Enum(int id, string className, int libraryId, int value) =>
        Class(id, className, libraryId, Member.Int32("value__")).Int(value);

    /// <summary>A platform list of int32 whose items array is the record <paramref name="itemsId"/>.</summary>
    public NrbfBuilder IntList(int id, int itemsId, int size) =>
        Class(id, "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]", null,
                new Member("_items", TypeTag.ArrayOfPrimitiveType, b => b.Byte((byte)BinaryTypeCode.Int32)), Member.Int32("_size"), Member.Int32("_version"))
            .Reference(itemsId).Int(size).Int(0);

    /// <summary>
    /// The values follow bare, without a tag of their own, since the type code in front covers
    /// them; no values gives a length of zero. An IntList reaches this record when its itemsId
    /// equals this id.
    /// </summary>
    public NrbfBuilder IntArray(int id, params int[] values)
    {
        Element(BinaryElement.ArrayOfPrimitiveType).Int(id).Int(values.Length).Byte((byte)BinaryTypeCode.Int32);
        foreach (int v in values)
            Int(v);
        return this;
    }

    public byte[] ToArray()
    {
        // Flushing first makes sure the buffer holds what was written; the result is a copy, so
        // later calls do not alter it.
        _w.Flush();
        return _bytes.ToArray();
    }

    /// <summary>
    /// The same text that IntList writes as its class name; change both together.
    /// </summary>
    public static string IntListName => "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    public static string IntIntDictionary =>
        "Utils.SerializableDictionary`2[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089],[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    public static string IntSet => "Utils.SerializableSet`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
}
