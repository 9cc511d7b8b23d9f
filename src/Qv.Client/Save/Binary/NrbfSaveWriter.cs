/*
 * Turns an object graph into save bytes. Each Serialize call runs a fresh Session, which holds the
 * state of one stream: object ids, the queue of objects still to write, library ids and class
 * layouts already written. WriteGraph gives the root the first id and drains the queue; writing a
 * record can queue further objects, so the loop ends when nothing new is reached. Class and array
 * records both pass their contents to WriteValue, which decides between inline data and a
 * reference. Types are looked up in the ClassRegistry, and an object whose class is not registered
 * stops the write with an exception.
 */
using System.Globalization;
using System.Text;
using Qv.Shared.IO;

namespace Qv.Client.Save.Binary;

/// <summary>
/// Writes a graph of registered save classes as an MS-NRBF stream, laid out as the platform's
/// writer lays it out: the root first, every other object as a reference written after the one
/// that holds it, strings on first use, enumerations and structures inline where they are held.
/// </summary>
public sealed class NrbfSaveWriter
{
    /// <summary>
    /// The header names this id before any object is written and _nextId starts from it, so the
    /// root has to be the first to take an id.
    /// </summary>
    private const int RootId = 1;

    private readonly ClassRegistry _registry;

    public NrbfSaveWriter()
        : this(SaveClasses.Registry)
    {
    }

    public NrbfSaveWriter(ClassRegistry registry)
    {
        _registry = registry;
    }

    /// <summary>
    /// Builds the whole stream in memory. WriteFile calls this before it touches its path, so a
    /// graph that cannot be written fails while the existing file is still unchanged.
    /// </summary>
    public byte[] Serialize(object root)
    {
        using var buffer = new MemoryStream();
        Serialize(buffer, root);
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes from the stream's current position and leaves the stream open for the caller. If the
    /// graph fails partway, the bytes written up to then stay in the stream.
    /// </summary>
    public void Serialize(Stream stream, object root)
    {
        ArgumentNullException.ThrowIfNull(root);
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        new Session(_registry, writer).WriteGraph(root);
        writer.Flush();
    }

    /// <summary>Replaces the file at <paramref name="path"/> with the graph, atomically.</summary>
    public void WriteFile(string path, object root) => DataFiles.WriteAllBytesAtomic(path, Serialize(root));

    private sealed class Session(ClassRegistry registry, BinaryWriter w)
    {
        /// <summary>
        /// Keyed by reference, not equality: two equal but distinct objects get separate records,
        /// while a shared object keeps its identity.
        /// </summary>
        private readonly Dictionary<object, long> _ids = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Objects that already have an id and have been referenced, but whose own record is not
        /// written yet.
        /// </summary>
        private readonly Queue<object> _pending = new();
        private readonly Dictionary<string, long> _libraries = new(StringComparer.Ordinal);
        /// <summary>
        /// For each class, the id of the first record written with full member names and types;
        /// later records of the class point to it.
        /// </summary>
        private readonly Dictionary<ClassDescriptor, long> _layouts = [];
        /// <summary>
        /// One counter serves objects, strings, value records and libraries. For example, a
        /// game-class root takes 1, its library 2, a string in its first member 3 and an object in
        /// its second member 4.
        /// </summary>
        private long _nextId = RootId;

        public void WriteGraph(object root)
        {
            // The MS-NRBF header: root id, header id, then major version 1 and minor version 0.
            w.Write((byte)BinaryElement.Header);
            w.Write(RootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);

            _ids[root] = _nextId++;
            _pending.Enqueue(root);
            while (_pending.TryDequeue(out object? next))
            {
                long id = _ids[next];
                if (next is Array array)
                    WriteArray(array, id);
                else
                    WriteClassRecord(next, id);
            }
            w.Write((byte)BinaryElement.End);
        }

        /// <summary>
        /// Looks up the exact runtime type, so a subclass of a registered class needs its own
        /// registration.
        /// </summary>
        private ClassDescriptor Describe(Type type) =>
            registry.ForType(type) ?? throw new InvalidOperationException($"#NrbfSaveWriter - {type} is not a save class");

        /// <summary>
        /// Writes either the full layout and the values, or a short record that borrows an earlier
        /// layout. Names, types and values are parallel arrays, whether they come from a bag or
        /// from the descriptor's members.
        /// </summary>
        private void WriteClassRecord(object instance, long id)
        {
            ClassDescriptor descriptor = Describe(instance.GetType());
            string[] names;
            Type[] types;
            object?[] values;
            if (instance is IBagSerializable bagBuilt)
            {
                var bag = new MemberBag(descriptor);
                bagBuilt.WriteBag(bag);
                names = bag.Entries.Select(e => e.Name).ToArray();
                // An entry without a declared type is treated as object, so a primitive in it is
                // written boxed with its own type code.
                types = bag.Entries.Select(e => e.DeclaredType ?? typeof(object)).ToArray();
                values = bag.Entries.Select(e => e.Value).ToArray();
            }
            else
            {
                names = descriptor.Members.Select(m => m.Name).ToArray();
                types = descriptor.Members.Select(m => m.DeclaredType).ToArray();
                values = descriptor.Members.Select(m => m.GetValue(instance)).ToArray();
            }

            // The short form carries no names or types, so a bag-built class must give the same
            // entries, in the same order and with the same declared types, for each instance in a
            // graph.
            if (_layouts.TryGetValue(descriptor, out long layoutId))
            {
                w.Write((byte)BinaryElement.RefTypeObject);
                w.Write((uint)id);
                w.Write((uint)layoutId);
            }
            else
            {
                // EnsureLibrary emits a complete record of its own, so every library this layout
                // mentions must be written before the class record begins. WriteTypeInfo later
                // relies on those ids being present.
                if (!descriptor.IsSystemClass)
                    EnsureLibrary(descriptor.LibraryName);
                foreach (Type type in types)
                {
                    if (LibraryOf(type) is string library)
                        EnsureLibrary(library);
                }

                w.Write((byte)(descriptor.IsSystemClass ? BinaryElement.RuntimeObject : BinaryElement.ExternalObject));
                w.Write((uint)id);
                w.Write(descriptor.FullName);
                w.Write(names.Length);
                foreach (string name in names)
                    w.Write(name);
                // The tags for all members come first, then the extra type information in a second
                // pass; merging the two loops would change the byte layout.
                foreach (Type type in types)
                    w.Write((byte)TagOf(type));
                foreach (Type type in types)
                    WriteTypeInfo(type);
                if (!descriptor.IsSystemClass)
                    w.Write((uint)_libraries[descriptor.LibraryName]);
                // Set before the values are written, so a value record of the same class nested in
                // them already uses the short form. The id may belong to an inline value record:
                // if the first enumeration value is record 5, the next one refers to layout 5.
                _layouts[descriptor] = id;
            }

            for (int i = 0; i < values.Length; i++)
                WriteValue(types[i], values[i]);
        }

        /// <summary>
        /// Chooses the record by element type. Primitive elements are written raw after a single
        /// type code; other elements go through WriteElements, where each is a record of its own.
        /// </summary>
        private void WriteArray(Array array, long id)
        {
            if (array.Rank != 1)
                throw new InvalidOperationException("#NrbfSaveWriter - Only one-dimensional arrays are stored");
            Type element = array.GetType().GetElementType()!;
            if (BinaryCommon.IsPrimitive(element))
            {
                w.Write((byte)BinaryElement.ArrayOfPrimitiveType);
                w.Write((uint)id);
                w.Write(array.Length);
                w.Write((byte)BinaryCommon.GetTypeCode(element));
                foreach (object? value in array)
                {
                    // Inside primitive arrays a decimal is its 16-byte binary form, not text.
                    if (value is decimal number)
                    {
                        foreach (int part in decimal.GetBits(number))
                            w.Write(part);
                    }
                    else
                    {
                        WritePrimitive(element, value!);
                    }
                }
                return;
            }

            if (element == typeof(object))
            {
                w.Write((byte)BinaryElement.ArrayOfObject);
                w.Write((uint)id);
                w.Write(array.Length);
            }
            else if (element == typeof(string))
            {
                w.Write((byte)BinaryElement.ArrayOfString);
                w.Write((uint)id);
                w.Write(array.Length);
            }
            else
            {
                // As with class records, the library record has to precede the array record that
                // uses its id.
                if (LibraryOf(element) is string library)
                    EnsureLibrary(library);
                w.Write((byte)BinaryElement.GenericArray);
                w.Write((uint)id);
                w.Write((byte)ArrayStructure.SingleDimensional);
                w.Write(1);
                w.Write(array.Length);
                w.Write((byte)TagOf(element));
                WriteTypeInfo(element);
            }
            WriteElements(element, array);
        }

        /// <summary>
        /// Gathers consecutive nulls and writes them just before the next real element. For
        /// example, [a, null, null, b] becomes a, a filler of 2, then b; the call after the loop
        /// covers nulls at the end.
        /// </summary>
        private void WriteElements(Type element, Array array)
        {
            int nulls = 0;
            foreach (object? value in array)
            {
                if (value == null)
                {
                    nulls++;
                    continue;
                }
                WriteNullRun(nulls);
                nulls = 0;
                WriteValue(element, value);
            }
            WriteNullRun(nulls);
        }

        /// <summary>
        /// Writes nothing for zero. A run of 255 still fits the one-byte count, while 256 needs the
        /// four-byte form.
        /// </summary>
        private void WriteNullRun(int count)
        {
            if (count == 1)
            {
                w.Write((byte)BinaryElement.NullValue);
            }
            else if (count > 1 && count < 256)
            {
                w.Write((byte)BinaryElement.ArrayFiller8b);
                w.Write((byte)count);
            }
            else if (count >= 256)
            {
                w.Write((byte)BinaryElement.ArrayFiller32b);
                w.Write(count);
            }
        }

        /// <summary>
        /// The order of the tests matters. A declared primitive is written bare because the layout
        /// already gives its type; anything else needs a record that identifies itself.
        /// </summary>
        private void WriteValue(Type declared, object? value)
        {
            if (BinaryCommon.IsPrimitive(declared))
            {
                WritePrimitive(declared, value!);
                return;
            }
            if (value == null)
            {
                w.Write((byte)BinaryElement.NullValue);
                return;
            }
            // Finds strings and queued objects met before. Inline value records are not entered in
            // _ids, so each occurrence is written in full.
            if (_ids.TryGetValue(value, out long known))
            {
                w.Write((byte)BinaryElement.ObjectReference);
                w.Write((uint)known);
                return;
            }

            Type type = value.GetType();
            if (value is string text)
            {
                long id = _nextId++;
                _ids[text] = id;
                w.Write((byte)BinaryElement.String);
                w.Write((uint)id);
                w.Write(text);
            }
            else if (BinaryCommon.IsPrimitive(type))
            {
                w.Write((byte)BinaryElement.BoxedPrimitiveTypeValue);
                w.Write((byte)BinaryCommon.GetTypeCode(type));
                WritePrimitive(type, value);
            }
            else if (type.IsValueType)
            {
                // Enumerations and structures are written where they are held, each as its own record.
                WriteClassRecord(value, _nextId++);
            }
            else
            {
                // The id is recorded before the object's own record exists, so a cycle back to
                // this object finds it above and becomes a plain reference.
                long id = _nextId++;
                _ids[value] = id;
                _pending.Enqueue(value);
                w.Write((byte)BinaryElement.ObjectReference);
                w.Write((uint)id);
            }
        }

        /// <summary>
        /// The value's runtime type selects the bytes; the type argument only serves the error
        /// message.
        /// </summary>
        private void WritePrimitive(Type type, object value)
        {
            switch (value)
            {
                case bool v: w.Write(v); break;
                case byte v: w.Write(v); break;
                case sbyte v: w.Write(v); break;
                // Written as bare UTF-8 bytes without a length, so a char takes one to three
                // bytes.
                case char v: w.Write(Encoding.UTF8.GetBytes(v.ToString())); break;
                case short v: w.Write(v); break;
                case ushort v: w.Write(v); break;
                case int v: w.Write(v); break;
                case uint v: w.Write(v); break;
                case long v: w.Write(v); break;
                case ulong v: w.Write(v); break;
                case float v: w.Write(v); break;
                case double v: w.Write(v); break;
                // Length-prefixed text; the invariant culture keeps the decimal separator the same
                // on every machine.
                case decimal v: w.Write(v.ToString(CultureInfo.InvariantCulture)); break;
                case TimeSpan v: w.Write(v.Ticks); break;
                case DateTime v: w.Write(BinaryCommon.EncodeDate(v)); break;
                default: throw new InvalidOperationException($"#NrbfSaveWriter - {type} is not a primitive");
            }
        }

        /// <summary>
        /// Primitives, strings and their arrays are recognised before the registry is asked.
        /// </summary>
        private TypeTag TagOf(Type type)
        {
            if (BinaryCommon.IsPrimitive(type))
                return TypeTag.PrimitiveType;
            if (type == typeof(string))
                return TypeTag.String;
            if (type == typeof(object[]))
                return TypeTag.ArrayOfObject;
            if (type == typeof(string[]))
                return TypeTag.ArrayOfString;
            if (type.IsArray && BinaryCommon.IsPrimitive(type.GetElementType()!))
                return TypeTag.ArrayOfPrimitiveType;
            ClassDescriptor? descriptor = ElementDescriptor(type);
            if (descriptor == null)
                // Callbacks and other untyped members: only null or a registered object is ever stored there.
                return TypeTag.ObjectType;
            // An array of a platform class takes the generic tag, so its type information names
            // the core library as well; the platform class itself is written by name alone.
            return descriptor.IsSystemClass && !type.IsArray ? TypeTag.RuntimeType : TypeTag.GenericType;
        }

        /// <summary>
        /// Must mirror TagOf: tags without a case here, such as strings and plain objects, have no
        /// extra bytes.
        /// </summary>
        private void WriteTypeInfo(Type type)
        {
            switch (TagOf(type))
            {
                case TypeTag.PrimitiveType:
                    w.Write((byte)BinaryCommon.GetTypeCode(type));
                    break;
                case TypeTag.ArrayOfPrimitiveType:
                    w.Write((byte)BinaryCommon.GetTypeCode(type.GetElementType()!));
                    break;
                case TypeTag.RuntimeType:
                    w.Write(Describe(type).FullName);
                    break;
                case TypeTag.GenericType:
                    {
                        ClassDescriptor element = ElementDescriptor(type)!;
                        // The "[]" suffix is what ClassRegistry.ResolveType strips to find the
                        // element class.
                        w.Write(type.IsArray ? element.FullName + "[]" : element.FullName);
                        w.Write((uint)_libraries[element.LibraryName]);
                        break;
                    }
            }
        }

        /// <summary>
        /// Unwraps one level of a one-dimensional array. An array of arrays of a registered class
        /// is therefore looked up as the inner array type.
        /// </summary>
        private ClassDescriptor? ElementDescriptor(Type type) =>
            registry.ForType(type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()! : type);

        /// <summary>
        /// Only the generic tag carries a library id, so other types give null and need no library
        /// record.
        /// </summary>
        private string? LibraryOf(Type type)
        {
            if (TagOf(type) != TypeTag.GenericType)
                return null;
            return ElementDescriptor(type)!.LibraryName;
        }

        /// <summary>
        /// Writes a library record at most once per stream. Call it only between records or where a
        /// new record may start.
        /// </summary>
        private void EnsureLibrary(string library)
        {
            if (_libraries.ContainsKey(library))
                return;
            long id = _nextId++;
            _libraries[library] = id;
            w.Write((byte)BinaryElement.Assembly);
            w.Write((uint)id);
            w.Write(library);
        }
    }
}
