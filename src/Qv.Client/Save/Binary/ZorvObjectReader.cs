/*
 * Decodes a binary record stream into objects and hands them, with the links between them, to a
 * ZorvObjectManager. ReadObjectGraph calls ReadNextObject until the end record, and ReadObject
 * picks a reader by the record byte. Class and array readers call ReadValue per member or element,
 * which takes a primitive from the stream, records a fixup for a reference, or goes back into
 * ReadObject for a nested record. The end record starts the manager's final pass and its
 * callbacks, after which lists are checked and the root is returned. Reading goes through _input,
 * which Attach or ReadObjectGraph must set first, and the library table, layout cache and counters
 * last as long as the reader.
 */
using System.Collections;
using System.Globalization;
using System.Runtime.Serialization;
using System.Text;

namespace Qv.Client.Save.Binary;

/// <summary>
/// The record loop of one read: class layouts, member values, arrays and references. Objects are
/// only ever made from the descriptors of the class registry; every count and length of the
/// stream is checked against what is left of it and against <see cref="ReadLimits"/> before
/// anything is allocated.
/// </summary>
public sealed class ZorvObjectReader
{
    /// <summary>
    /// Largest size in bytes of the scratch buffer that BlockRead uses.
    /// </summary>
    public const int ArrayBufferLength = 4096;

    // Jagged array names ("X[][]") nest no deeper than this.
    private const int MaxArrayNameDepth = 8;

    private readonly ISaveSurrogateSelector? _surrogateSelector;
    private readonly ReadContext _context;
    private readonly ISaveBinder? _binder;
    private readonly ClassRegistry _registry;
    private readonly ReadLimits _limits;
    private readonly TextWriter _diagnostics;
    private readonly ZorvObjectManager _manager;
    /// <summary>
    /// Library names by the id the stream gives them. A library record must come before the class
    /// records that use its id, or GetDeserializationType throws.
    /// </summary>
    private readonly Dictionary<long, string> _registeredAssemblies = [];
    /// <summary>
    /// Member layouts by class, filled by ReadTypeMetadata and used again by RefTypeObject records,
    /// which carry no layout of their own.
    /// </summary>
    private readonly Dictionary<ClassDescriptor, TypeMetadata> _typeMetadataCache = [];
    private BinaryReader _input = null!;
    /// <summary>
    /// Stays 0 until a top-level record with an id has been read; ReadObjectGraph uses that 0 to
    /// tell that the root is still to be found.
    /// </summary>
    private long _rootObjectID;
    private long _lastObjectID;
    /// <summary>
    /// Number of ReadObject calls now open, checked against MaxNesting.
    /// </summary>
    private int _depth;
    /// <summary>
    /// Running total over the arrays of the read, kept by CountElements.
    /// </summary>
    private long _arrayElements;
    /// <summary>
    /// Made on first use by BlockRead and kept for later arrays.
    /// </summary>
    private byte[]? arrayBuffer;

    internal ZorvObjectReader(ZorvBinaryFormatter formatter)
    {
        _surrogateSelector = formatter.SurrogateSelector;
        _context = formatter.Context;
        _binder = formatter.Binder;
        _registry = formatter.Registry;
        _limits = formatter.Limits;
        _diagnostics = formatter.Diagnostics;
        _manager = new ZorvObjectManager(_surrogateSelector, _context, _registry, _diagnostics, _limits);
    }

    /// <summary>Reads from <paramref name="reader"/> without a graph, for the values of a remoting message.</summary>
    internal void Attach(BinaryReader reader) => _input = reader;

    /// <summary>One value introduced by its primitive code (a null code gives null).</summary>
    internal object? ReadValueWithCode(byte code) => ReadPrimitiveTypeValue(BinaryCommon.GetTypeFromCode(code));

    /// <summary>A length-prefixed string, bounded like every string of a read.</summary>
    internal string ReadLengthPrefixedString() => ReadString();

    /// <summary>The last top-level value read.</summary>
    public object? CurrentObject { get; private set; }

    public object? ReadObjectGraph(BinaryReader reader, bool readHeaders, out object?[]? headers)
    {
        _input = reader;
        return ReadObjectGraph(ReadByte(), reader, readHeaders, out headers);
    }

    /// <summary>
    /// Reads records up to the end record. The root is the first top-level record that carries
    /// an object id; the header's root id plays no part.
    /// </summary>
    public object? ReadObjectGraph(byte firstElement, BinaryReader reader, bool readHeaders, out object?[]? headers)
    {
        _input = reader;
        headers = null;
        bool headersTaken = false;
        bool more = ReadNextObject(firstElement, firstRecord: true);
        while (more)
        {
            // When headers are expected, the first top-level value that is not null is taken as
            // the header array, and the root is not set in that turn. Without this branch the
            // header array's own id would become the root.
            if (readHeaders && !headersTaken)
            {
                if (CurrentObject != null)
                {
                    headers = CurrentObject as object?[]
                        ?? throw new InvalidCastException($"The stream's header record holds {CurrentObject.GetType().Name}, not a header array");
                    headersTaken = true;
                }
            }
            else if (_rootObjectID == 0)
            {
                // A record without an id leaves _lastObjectID unchanged. If the stream opens with
                // a null record, the root stays 0, and a following record with id 1 then becomes
                // the root.
                _rootObjectID = _lastObjectID;
            }
            more = ReadNextObject(ReadByte(), firstRecord: false);
        }

        // Looked up after the loop, because the final pass may have put another instance in the
        // record. GetObject refuses an id of 0, so a stream whose top-level records carry no ids
        // throws here.
        object? root = _manager.GetObject(_rootObjectID);
        CheckLists();
        return root;
    }

    /// <summary>
    /// Reads one top-level record and returns false once the end record is met. The firstRecord
    /// flag matters for the end record only: if it opens the stream, a failure of the final pass
    /// reaches the caller.
    /// </summary>
    private bool ReadNextObject(byte element, bool firstRecord)
    {
        if (element == (byte)BinaryElement.End)
        {
            if (firstRecord)
            {
                _manager.DoFixups();
            }
            else
            {
                try
                {
                    _manager.DoFixups();
                }
                catch (Exception)
                {
                    // The graph is returned as far as it was completed.
                    return false;
                }
            }
            // Reached only when the final pass threw nothing. After an absorbed failure the method
            // has already returned, so listeners are not told of a graph that is only partly
            // complete.
            _manager.RaiseDeserializationEvent();
            return false;
        }

        ReadObject(element, out object? value, out long id, out MemberBag? bag);
        CurrentObject = value;
        // Null values, boxed primitives and null runs come back with id 0: nothing can refer to
        // them, so they are not registered.
        if (id != 0)
        {
            _manager.RegisterObject(value!, id, bag);
            _lastObjectID = id;
        }
        return true;
    }

    /// <summary>
    /// Reads one record with everything nested in it, but does not register the outermost object.
    /// The caller does that, ReadNextObject at top level and ReadValue inside a container, because
    /// only the caller knows where the object belongs.
    /// </summary>
    private void ReadObject(byte element, out object? value, out long objectId, out MemberBag? bag)
    {
        // Library records introduce the record that follows them.
        while (element == (byte)BinaryElement.Assembly)
        {
            long libraryId = ReadUInt32();
            string name = ReadString();
            // Only a new id counts against the limit. A repeated id replaces the name stored
            // before.
            if (!_registeredAssemblies.ContainsKey(libraryId) && _registeredAssemblies.Count >= _limits.MaxObjects)
                throw new SerializationException($"The stream names more than {_limits.MaxObjects} libraries");
            _registeredAssemblies[libraryId] = name;
            element = ReadByte();
        }

        bag = null;
        // Nested records recurse through ReadObjectContent or the array readers, then ReadValue,
        // and back to here. The bound stops a deep stream before it exhausts the stack, a failure
        // that .NET code cannot catch.
        if (++_depth > _limits.MaxNesting)
            throw new SerializationException($"Records nest deeper than {_limits.MaxNesting}");
        try
        {
            switch ((BinaryElement)element)
            {
                case BinaryElement.RefTypeObject:
                    {
                        objectId = ReadUInt32();
                        long metadataId = ReadUInt32();
                        // The second id names an earlier object, not a layout. That object's class
                        // leads to the cached layout, so the record holds just its values. An
                        // unregistered object, an unknown class or a class without a cached layout
                        // is a format error.
                        object? earlier = metadataId > 0 ? _manager.GetObject(metadataId) : null;
                        if (earlier == null
                            || _registry.ForType(earlier.GetType()) is not { } descriptor
                            || !_typeMetadataCache.TryGetValue(descriptor, out TypeMetadata? metadata))
                        {
                            throw new SerializationException("Invalid binary format");
                        }
                        value = ReadObjectContent(metadata, objectId, out bag);
                        return;
                    }
                case BinaryElement.UntypedRuntimeObject:
                case BinaryElement.UntypedExternalObject:
                case BinaryElement.RuntimeObject:
                case BinaryElement.ExternalObject:
                    {
                        objectId = ReadUInt32();
                        // The four record kinds combine two choices: whether the class is looked
                        // up as a system class, without a library id, and whether member types are
                        // stored with the names.
                        bool system = element is (byte)BinaryElement.UntypedRuntimeObject or (byte)BinaryElement.RuntimeObject;
                        bool withTypes = element is (byte)BinaryElement.RuntimeObject or (byte)BinaryElement.ExternalObject;
                        TypeMetadata metadata = ReadTypeMetadata(system, withTypes);
                        value = ReadObjectContent(metadata, objectId, out bag);
                        return;
                    }
                case BinaryElement.String:
                    objectId = ReadUInt32();
                    value = ReadString();
                    return;
                case BinaryElement.GenericArray:
                    value = ReadGenericArray(out objectId);
                    return;
                case BinaryElement.BoxedPrimitiveTypeValue:
                    objectId = 0;
                    value = ReadPrimitiveTypeValue(BinaryCommon.GetTypeFromCode(ReadByte()));
                    return;
                case BinaryElement.NullValue:
                    objectId = 0;
                    value = null;
                    return;
                case BinaryElement.ArrayFiller8b:
                    objectId = 0;
                    // Not an element itself but a marker for a run of nulls. SetObjectValue turns
                    // it into a jump of the array index.
                    value = new ArrayNullFiller(ReadByte());
                    return;
                case BinaryElement.ArrayFiller32b:
                    {
                        objectId = 0;
                        int count = _input.ReadInt32();
                        // A negative count would move the array index backwards in SetObjectValue.
                        if (count < 0)
                            throw new SerializationException($"Null run of {count} elements");
                        value = new ArrayNullFiller(count);
                        return;
                    }
                case BinaryElement.ArrayOfPrimitiveType:
                    value = ReadArrayOfPrimitiveType(out objectId);
                    return;
                case BinaryElement.ArrayOfObject:
                    value = ReadSimpleArray(typeof(object), out objectId);
                    return;
                case BinaryElement.ArrayOfString:
                    value = ReadSimpleArray(typeof(string), out objectId);
                    return;
                default:
                    _diagnostics.WriteLine("ReadObject default");
                    throw new SerializationException($"Unexpected binary element: {element}");
            }
        }
        finally
        {
            _depth--;
        }
    }

    /// <summary>
    /// Reads a class layout in stream order: class name, member count, names, member types if
    /// stored, and last the library id if the class is not a system class. It then decides how
    /// instances are filled: through a bag or directly through slots.
    /// </summary>
    private TypeMetadata ReadTypeMetadata(bool system, bool withTypes)
    {
        string className = ReadString();
        int count = _input.ReadInt32();
        if (count < 0 || count > _limits.MaxMembers)
            throw new SerializationException($"Class {className} has {count} members");
        // A name takes at least one byte, its length, so a count larger than what is left of the
        // stream is refused before the arrays are allocated.
        EnsureAvailable(count, "member names");
        var names = new string[count];
        for (int i = 0; i < count; i++)
            names[i] = ReadString();

        var memberTypes = new Type?[count];
        if (withTypes)
        {
            EnsureAvailable(count, "member types");
            var tags = new byte[count];
            // The tags are stored together, followed by the extra data of those that have any, so
            // two loops are needed. For an int and a string member the stream holds two tags and
            // then one code byte, for the int alone.
            for (int i = 0; i < count; i++)
                tags[i] = ReadByte();
            for (int i = 0; i < count; i++)
                memberTypes[i] = ReadType(tags[i]);
        }

        ClassDescriptor descriptor = system ? ResolveSystemClass(className) : GetDeserializationType(ReadUInt32(), className);

        TypeMetadata metadata;
        // A surrogate is looked for first, so a class that has one is accepted even if its
        // descriptor is not marked serializable.
        if (_surrogateSelector?.GetSurrogate(descriptor, _context, out _) != null)
        {
            metadata = new TypeMetadata(descriptor, memberTypes, names, null, needsSerializationInfo: true);
        }
        else if (!descriptor.IsSerializable)
        {
            throw new SerializationException("Serializable objects must be marked with the Serializable attribute");
        }
        else if (descriptor.IsBagSerializable)
        {
            // A bag-filled class has no slots from which to take declared types, so without stored
            // types ReadValue could not tell how to read the members.
            if (!withTypes)
                throw new SerializationException($"Class {descriptor.FullName} is filled through a member bag but is stored without member types");
            metadata = new TypeMetadata(descriptor, memberTypes, names, null, needsSerializationInfo: true);
        }
        else
        {
            var slots = new MemberSlot[count];
            for (int i = 0; i < count; i++)
            {
                slots[i] = FindSlot(descriptor, names[i])
                    ?? throw new SerializationException($"Field \"{names[i]}\" not found in class {descriptor.FullName}");
                // When the stream stores no types, the slot's declared type tells ReadValue how to
                // read the bytes, so the class must still declare the member as it was when the
                // data was written.
                if (!withTypes)
                    memberTypes[i] = slots[i].DeclaredType;
            }
            metadata = new TypeMetadata(descriptor, memberTypes, null, slots, needsSerializationInfo: false);
        }

        // The first layout seen for a class stays for later records that name it by id.
        _typeMetadataCache.TryAdd(descriptor, metadata);
        return metadata;
    }

    /// <summary>
    /// A name with a plus sign belongs to a base class: "Base+count" looks for count among the own
    /// members of the nearest base whose short name is Base. A plain name goes to FindMember. Null
    /// means not found, which the caller turns into an error.
    /// </summary>
    private static MemberSlot? FindSlot(ClassDescriptor descriptor, string name)
    {
        int plus = name.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
            return descriptor.FindMember(name);
        string owner = name[..plus];
        string member = name[(plus + 1)..];
        for (ClassDescriptor? b = descriptor.BaseClass; b != null; b = b.BaseClass)
        {
            if (b.ShortName == owner)
                return b.FindOwnMember(member);
        }
        return null;
    }

    /// <summary>
    /// Maps a system class name to a registered descriptor. Names are compared with known ones or
    /// looked up in the registry, so a name from the stream does not cause a type to be loaded.
    /// </summary>
    private ClassDescriptor ResolveSystemClass(string className)
    {
        if (className == "System.Collections.ArrayList")
            return _registry.ForType(typeof(ArrayList)) ?? throw UnknownSystemClass(className, "not registered");
        if (className.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal))
        {
            // Generic list names carry their element type in the text, so the element is found by
            // substring and the first match wins. A name such as
            // System.Collections.Generic.List`1[[System.Int32]] gives a list of int.
            Type? element =
                className.Contains("System.String", StringComparison.Ordinal) ? typeof(string)
                : className.Contains("System.Int32", StringComparison.Ordinal) ? typeof(int)
                : className.Contains("System.Object", StringComparison.Ordinal) ? typeof(object)
                : className.Contains("Utils.PromotionSeenData", StringComparison.Ordinal) ? typeof(PromotionSeenData)
                : className.Contains("Serializer.MissionDataObject", StringComparison.Ordinal) ? typeof(MissionDataObject)
                : className.Contains("System.DateTime", StringComparison.Ordinal) ? typeof(DateTime)
                : className.Contains("Serializer.RemotePopupOffer", StringComparison.Ordinal) ? typeof(RemotePopupOffer)
                : null;
            // A list with an unknown element, or one whose list type is not registered, falls
            // through to the lookup by full name below.
            if (element != null && _registry.ForType(typeof(List<>).MakeGenericType(element)) is { } list)
                return list;
        }
        else if (className == "System.DelegateSerializationHolder")
        {
            return _registry.ForType(typeof(ZorvDelegateSerializationHolder)) ?? throw UnknownSystemClass(className, "not registered");
        }
        else if (className == "System.DelegateSerializationHolder+DelegateEntry")
        {
            return _registry.ForType(typeof(DelegateEntry)) ?? throw UnknownSystemClass(className, "not registered");
        }

        ClassDescriptor? found = _registry.Find(className);
        if (found == null)
        {
            string message = $"Could not load type '{className}': it is not a save class";
            _diagnostics.WriteLine("Type load exception: " + message);
            throw new SerializationException(message);
        }
        return found;
    }

    /// <summary>
    /// Logs the message and returns the exception instead of throwing it, so that callers can use
    /// it after a ?? operator.
    /// </summary>
    private SerializationException UnknownSystemClass(string className, string why)
    {
        string message = $"Could not load type '{className}': {why}";
        _diagnostics.WriteLine("Type load exception: " + message);
        return new SerializationException(message);
    }

    private ClassDescriptor GetDeserializationType(long libraryId, string className)
    {
        if (!_registeredAssemblies.TryGetValue(libraryId, out string? libraryName))
            throw new SerializationException($"Couldn't find type '{className}'.");
        // The binder, if there is one, is asked first. When it gives null, the registry searches
        // by library and class name.
        if (_binder?.BindToDescriptor(libraryName, className) is { } bound)
            return bound;
        return _registry.FindInLibrary(libraryName, className);
    }

    /// <summary>
    /// Besides the tag, some kinds read more from the stream: a code byte for primitives and their
    /// arrays, a name for runtime types, a name and a library id for generic types. The result can
    /// be null for a primitive code that names no type; ReadGenericArray and ReadValue both refuse
    /// that.
    /// </summary>
    private Type? ReadType(byte tag)
    {
        switch ((TypeTag)tag)
        {
            case TypeTag.PrimitiveType:
                return BinaryCommon.GetTypeFromCode(ReadByte());
            case TypeTag.String:
                return typeof(string);
            case TypeTag.ObjectType:
                return typeof(object);
            case TypeTag.ArrayOfObject:
                return typeof(object[]);
            case TypeTag.ArrayOfString:
                return typeof(string[]);
            case TypeTag.RuntimeType:
                {
                    string name = ReadString();
                    return _registry.Find(name)?.ClrType ?? throw new SerializationException($"Could not find type '{name}'.");
                }
            case TypeTag.GenericType:
                {
                    string name = ReadString();
                    long libraryId = ReadUInt32();
                    int arrayDepth = 0;
                    string elementName = name;
                    // Strips the array suffixes to reach the element class, then wraps the type
                    // the same number of times. "X[][]" is stripped twice to X, and two
                    // MakeArrayType calls give an array of arrays of X.
                    while (elementName.EndsWith("[]", StringComparison.Ordinal))
                    {
                        if (++arrayDepth > MaxArrayNameDepth)
                            throw new SerializationException($"Array type '{name}' nests too deeply");
                        elementName = elementName[..^2];
                    }
                    Type type = GetDeserializationType(libraryId, elementName).ClrType;
                    for (int i = 0; i < arrayDepth; i++)
                        type = type.MakeArrayType();
                    return type;
                }
            case TypeTag.ArrayOfPrimitiveType:
                {
                    Type? element = BinaryCommon.GetTypeFromCode(ReadByte());
                    return element?.MakeArrayType()
                        ?? throw new SerializationException("Array of a primitive type that names no type");
                }
            default:
                throw new SerializationException("Unknow type tag");
        }
    }

    /// <summary>
    /// Makes a blank instance and reads its members in layout order. Without a bag the values go
    /// straight into the instance; with one they collect in the bag, which the manager receives
    /// when the object is registered.
    /// </summary>
    private object ReadObjectContent(TypeMetadata metadata, long objectId, out MemberBag? bag)
    {
        object instance = metadata.Type.CreateBlank();
        bag = metadata.NeedsSerializationInfo ? new MemberBag(metadata.Type) : null;
        for (int i = 0; i < metadata.FieldCount; i++)
        {
            // A layout has either slots or names, depending on whether it uses a bag. In the slot
            // case the name comes from the slot.
            MemberSlot? slot = metadata.MemberInfos?[i];
            string name = metadata.MemberNames?[i] ?? slot!.Name;
            // The object is not registered yet, but its id is passed on so that fixups can already
            // name it as their container.
            ReadValue(instance, objectId, bag, metadata.MemberTypes[i], name, slot, null);
        }
        return instance;
    }

    /// <summary>
    /// Reads one member or element and either stores it now or leaves it to the manager. A
    /// reference becomes a fixup, a nested value type becomes a fixup plus a registration, and
    /// other values go through SetObjectValue.
    /// </summary>
    private void ReadValue(object container, long containerId, MemberBag? bag, Type? declaredType, string? name, MemberSlot? slot, int[]? indices)
    {
        if (declaredType == null)
            throw new SerializationException($"Member {name} of {_registry.ForType(container.GetType())?.FullName} has no type");

        object? value;
        // Primitives are stored without a record byte, so the declared type alone decides how many
        // bytes are taken.
        if (BinaryCommon.IsPrimitive(declaredType))
        {
            value = ReadPrimitiveTypeValue(declaredType);
        }
        else
        {
            byte element = ReadByte();
            if (element == (byte)BinaryElement.ObjectReference)
            {
                // The required object may come earlier or later in the stream. Both cases are
                // handled alike, since the manager applies the fixup when it can.
                long requiredId = ReadUInt32();
                RecordFixup(containerId, requiredId, container, bag, name, slot, indices);
                return;
            }

            ReadObject(element, out value, out long id, out MemberBag? valueBag);
            if (id != 0)
            {
                if (value == null)
                    throw new SerializationException($"Record {id} holds no object");
                bool valueKind = value.GetType().IsValueType;
                if (valueKind)
                {
                    // The container must receive the completed copy.
                    RecordFixup(containerId, id, container, bag, name, slot, indices);
                    // The registration tells the manager where the copy belongs: a slot, or the
                    // position in an array. For a bag the name in the fixup is enough. The indices
                    // are cloned because the array readers go on changing the same array.
                    if (bag != null)
                        _manager.RegisterObject(value, id, valueBag, containerId, null, null);
                    else if (container is Array)
                        _manager.RegisterObject(value, id, valueBag, containerId, null, (int[])indices!.Clone());
                    else
                        _manager.RegisterObject(value, id, valueBag, containerId, slot, null);
                    return;
                }
                // A reference type can be stored before its own fixups are complete, because the
                // container and the manager share the one instance.
                _manager.RegisterObject(value, id, valueBag);
            }
        }
        SetObjectValue(container, name, slot, bag, value, declaredType, indices);
    }

    /// <summary>
    /// Stores a finished value in an array, a bag or a slot. For a null run it stores nothing and
    /// moves the index instead.
    /// </summary>
    private void SetObjectValue(object container, string? name, MemberSlot? slot, MemberBag? bag, object? value, Type declaredType, int[]? indices)
    {
        if (value is IPlaceholderObject placeholder)
            value = placeholder.GetRealObject(_context);
        try
        {
            if (container is Array array)
            {
                // The caller adds 1 after each value, hence the minus 1. In a one-dimensional
                // array, a run of 3 nulls at index 2 sets the index to 4, the caller makes it 5,
                // and elements 2 to 4 keep their default null.
                if (value is ArrayNullFiller filler)
                    indices![0] += filler.NullCount - 1;
                else
                    ArrayStore.SetValue(array, value, indices!);
            }
            else if (bag != null)
            {
                bag.Add(name!, value, declaredType);
            }
            else
            {
                (slot ?? throw new SerializationException($"Member {name} has no slot")).SetValue(container, value);
            }
        }
        catch (ArgumentException error)
        {
            // A value of the wrong type keeps the member's earlier value; the rest still loads.
            _diagnostics.WriteLine("ArgumentException in SetObjectValue: " + error);
        }
    }

    /// <summary>
    /// Chooses the kind of fixup by how the container is filled: by name for a bag, by index for an
    /// array, by slot otherwise. The bag is tested first, as in SetObjectValue.
    /// </summary>
    private void RecordFixup(long containerId, long requiredId, object container, MemberBag? bag, string? name, MemberSlot? slot, int[]? indices)
    {
        if (bag != null)
            _manager.RecordDelayedFixup(containerId, name!, requiredId);
        else if (container is Array)
        {
            // A single index is passed by value. Several are cloned, since ReadGenericArray reuses
            // one index array for the whole loop and a stored reference would change with it.
            if (indices!.Length == 1)
                _manager.RecordArrayElementFixup(containerId, indices[0], requiredId);
            else
                _manager.RecordArrayElementFixup(containerId, (int[])indices.Clone(), requiredId);
        }
        else
            _manager.RecordFixup(containerId, slot ?? throw new SerializationException($"Member {name} has no slot"), requiredId);
    }

    private Array ReadSimpleArray(Type elementType, out long objectId)
    {
        objectId = ReadUInt32();
        int length = ReadArrayLength();
        Array array = Array.CreateInstance(elementType, length);
        // The index lives in an array so that SetObjectValue can move it past a null run. A plain
        // loop counter would then be out of step with the stream.
        int[] indices = [0];
        while (indices[0] < length)
        {
            ReadValue(array, objectId, null, elementType, null, null, indices);
            indices[0]++;
        }
        return array;
    }

    private Array ReadGenericArray(out long objectId)
    {
        objectId = ReadUInt32();
        ReadByte(); // The array shape; the lengths say all that is needed.
        int rank = _input.ReadInt32();
        if (rank < 1 || rank > _limits.MaxRank)
            throw new SerializationException($"Array of rank {rank}");
        var lengths = new int[rank];
        for (int d = 0; d < rank; d++)
        {
            lengths[d] = _input.ReadInt32();
            if (lengths[d] < 0)
                throw new SerializationException($"Array dimension of length {lengths[d]}");
        }
        long total = 0;
        // A dimension of 0 makes the array empty, whatever the other lengths are, so the product
        // is skipped.
        if (!lengths.Contains(0))
        {
            // Capped just above the limit, so the product cannot overflow.
            total = 1;
            // With a limit of 1000 and lengths 2000 and 2000, the total is cut to 1001 after the
            // first factor and again after the second. CountElements then refuses it.
            foreach (int length in lengths)
                total = Math.Min(total * length, _limits.MaxArrayLength + 1L);
        }
        CountElements(total);
        Type elementType = ReadType(ReadByte()) ?? throw new SerializationException("Array element type names no type");

        Array array = Array.CreateInstance(elementType, lengths);
        // The loop below tests the first index alone, so for lengths 2 and 0 it would read
        // elements that do not exist.
        if (total == 0)
            return array;
        var indices = new int[rank];
        while (indices[0] < lengths[0])
        {
            ReadValue(array, objectId, null, elementType, null, null, indices);
            // Row-major: the last index runs fastest.
            int d = rank - 1;
            // Works like an odometer. With lengths 2 and 3, the step after [0,2] gives [0,3],
            // which carries to [1,0]. The first index has no limit here; when it reaches 2, the
            // outer loop ends.
            indices[d]++;
            while (d > 0 && indices[d] >= lengths[d])
            {
                indices[d] = 0;
                indices[--d]++;
            }
        }
        return array;
    }

    /// <summary>
    /// Reads the elements as bare values, without record bytes. The count is checked against the
    /// limits and the remaining stream before an array is allocated, and the element type then
    /// picks the loop.
    /// </summary>
    private Array ReadArrayOfPrimitiveType(out long objectId)
    {
        objectId = ReadUInt32();
        int count = ReadArrayLength();
        byte code = ReadByte();
        Type? type = BinaryCommon.GetTypeFromCode(code);
        if (type == null)
            throw new SerializationException($"Unsupported primitive type: code {code}");
        // A type with no fixed width is counted as one byte per element, the least it can take.
        // The cast to long in the next line keeps the product from overflowing.
        int width = Math.Max(1, BinaryCommon.FixedWidth(type));
        EnsureAvailable((long)count * width, "primitive array");

        if (type == typeof(bool))
        {
            var values = new bool[count];
            for (int i = 0; i < count; i++)
                values[i] = _input.ReadBoolean();
            return values;
        }
        if (type == typeof(byte))
        {
            // A run cut short by the stream's end leaves the array short; the next record byte fails.
            var values = new byte[count];
            _ = ReadRun(values);
            return values;
        }
        if (type == typeof(char))
        {
            // Characters take a varying number of bytes, so the count check above is only a lower
            // bound. On a seekable stream that runs out between two characters, the remaining
            // elements keep the default character.
            var values = new char[count];
            for (int i = 0; i < count && !AtEnd(); i++)
                values[i] = ReadChar();
            return values;
        }
        if (type == typeof(decimal))
        {
            // Decimals in arrays are stored as four integers, while a single decimal value is
            // stored as text; see ReadPrimitiveTypeValue.
            var values = new decimal[count];
            for (int i = 0; i < count; i++)
                values[i] = ReadBinaryDecimal();
            return values;
        }
        if (type == typeof(DateTime))
        {
            var values = new DateTime[count];
            for (int i = 0; i < count; i++)
                values[i] = BinaryCommon.DecodeDate(_input.ReadInt64());
            return values;
        }
        if (type == typeof(TimeSpan))
        {
            var values = new TimeSpan[count];
            for (int i = 0; i < count; i++)
                values[i] = new TimeSpan(_input.ReadInt64());
            return values;
        }
        if (type == typeof(string))
        {
            var values = new string[count];
            for (int i = 0; i < count; i++)
                values[i] = ReadString();
            return values;
        }
        if (BinaryCommon.FixedWidth(type) is 1 or 2 or 4 or 8 && type != typeof(bool))
        {
            Array values = Array.CreateInstance(type, count);
            // One or two elements are read singly; longer arrays are copied in blocks through the
            // shared buffer.
            if (count > 2)
            {
                BlockRead(values, BinaryCommon.FixedWidth(type));
            }
            else
            {
                for (int i = 0; i < count; i++)
                    values.SetValue(ReadPrimitiveTypeValue(type), i);
            }
            return values;
        }
        throw new SerializationException("Unsupported primitive type: " + type.FullName);
    }

    private void BlockRead(Array array, int elementSize)
    {
        int totalSize = array.Length * elementSize;
        // The buffer grows until it reaches ArrayBufferLength. After an array of 40 bytes it holds
        // 40; one of 20000 bytes replaces it with 4096, and the array is then read in five chunks.
        if (arrayBuffer == null || (totalSize > arrayBuffer.Length && arrayBuffer.Length < ArrayBufferLength))
            arrayBuffer = new byte[Math.Min(ArrayBufferLength, totalSize)];

        int position = 0;
        while (position < totalSize)
        {
            // Chunks hold whole elements: an array either fits in the buffer or is read 4096 bytes
            // at a time, which the widths 1, 2, 4 and 8 divide. Swapping bytes relies on this.
            int chunk = Math.Min(totalSize - position, arrayBuffer.Length);
            int read = ReadRun(arrayBuffer.AsSpan(0, chunk));
            // The stream is little-endian, so on a big-endian machine the bytes of each element
            // are reversed before the copy.
            if (!BitConverter.IsLittleEndian)
                SwapBytes(arrayBuffer, read, elementSize);
            // BlockCopy counts its offsets in bytes, not elements, which is why position advances
            // by the bytes read.
            Buffer.BlockCopy(arrayBuffer, 0, array, position, read);
            position += read;
            // A short run means the stream has ended. The rest of the array keeps its zeros.
            if (read < chunk)
                return;
        }
    }

    private static void SwapBytes(byte[] buffer, int length, int elementSize)
    {
        // Bytes at the end that do not fill a whole element are left alone.
        for (int i = 0; i + elementSize <= length; i += elementSize)
            Array.Reverse(buffer, i, elementSize);
    }

    /// <summary>
    /// One Read call may return fewer bytes than asked for before the end of the stream, so it is
    /// repeated until the span is full or a call returns 0. The result is the number of bytes read.
    /// </summary>
    private int ReadRun(Span<byte> target)
    {
        int total = 0;
        while (total < target.Length)
        {
            int read = _input.Read(target[total..]);
            if (read == 0)
                break;
            total += read;
        }
        return total;
    }

    /// <summary>
    /// Reads one value of the given type. A null type stands for the null code: it gives null and
    /// takes nothing from the stream. A type outside the list throws, since its length would be
    /// unknown and the records after it could not be found.
    /// </summary>
    private object? ReadPrimitiveTypeValue(Type? type)
    {
        if (type == null)
            return null;
        if (type == typeof(bool))
            return _input.ReadBoolean();
        if (type == typeof(byte))
            return _input.ReadByte();
        if (type == typeof(sbyte))
            return _input.ReadSByte();
        if (type == typeof(char))
            return ReadChar();
        if (type == typeof(short))
            return _input.ReadInt16();
        if (type == typeof(ushort))
            return _input.ReadUInt16();
        if (type == typeof(int))
            return _input.ReadInt32();
        if (type == typeof(uint))
            return _input.ReadUInt32();
        if (type == typeof(long))
            return _input.ReadInt64();
        if (type == typeof(ulong))
            return _input.ReadUInt64();
        if (type == typeof(float))
            return _input.ReadSingle();
        if (type == typeof(double))
            return _input.ReadDouble();
        if (type == typeof(decimal))
        {
            // A single decimal is stored as text and parsed with the invariant culture, so the
            // user's decimal separator has no influence.
            string text = ReadString();
            return decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal number)
                ? number
                : throw new SerializationException($"Invalid decimal \"{text}\"");
        }
        if (type == typeof(string))
            return ReadString();
        if (type == typeof(TimeSpan))
            return new TimeSpan(_input.ReadInt64());
        if (type == typeof(DateTime))
            return BinaryCommon.DecodeDate(_input.ReadInt64());
        throw new SerializationException("Unsupported primitive type: " + type.FullName);
    }

    private decimal ReadBinaryDecimal()
    {
        // The order of the four reads is the stream order. The first three form the 96-bit number;
        // the last holds sign and scale.
        int low = _input.ReadInt32(), middle = _input.ReadInt32(), high = _input.ReadInt32(), flags = _input.ReadInt32();
        int scale = (flags >> 16) & 0xFF;
        // Only the sign bit and the scale byte may be set, and the scale may not pass 28. A low
        // part of 12345 with flags 0x80020000 has scale 2 and a set sign, which gives -123.45.
        if ((flags & 0x7F00FFFF) != 0 || scale > 28)
            throw new SerializationException($"Invalid decimal flags 0x{flags:X8}");
        return new decimal(low, middle, high, flags < 0, (byte)scale);
    }

    private char ReadChar()
    {
        Span<byte> bytes = stackalloc byte[4];
        bytes[0] = ReadByte();
        // The first byte tells how long the UTF-8 sequence is. 0xE2 means three bytes, so E2 82 AC
        // is read whole and gives the euro sign.
        int length = bytes[0] < 0x80 ? 1 : bytes[0] >= 0xF0 ? 4 : bytes[0] >= 0xE0 ? 3 : 2;
        for (int i = 1; i < length; i++)
            bytes[i] = ReadByte();
        // Room for two, because a four-byte sequence decodes to a surrogate pair.
        Span<char> chars = stackalloc char[2];
        int count = Encoding.UTF8.GetChars(bytes[..length], chars);
        return count >= 1 ? chars[0] : '\uFFFD';
    }

    /// <summary>A length-prefixed UTF-8 string; the 7-bit length is checked before the bytes are read.</summary>
    private string ReadString()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            // The length takes at most five bytes, with shifts 0 to 28. Low bits come first: AC 02
            // gives 44 + 2 * 128 = 300.
            if (shift > 28)
                throw new SerializationException("Invalid string length");
            byte part = ReadByte();
            length |= (part & 0x7F) << shift;
            if ((part & 0x80) == 0)
                break;
        }
        // The fifth byte can set the sign bit, so a negative length is possible and is refused
        // along with one that is too long.
        if (length < 0 || length > _limits.MaxStringBytes)
            throw new SerializationException($"String of {length} bytes");
        EnsureAvailable(length, "string");
        if (length == 0)
            return "";
        byte[] bytes = _input.ReadBytes(length);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing. On a
        // stream that cannot seek, this is the first check to notice it.
        if (bytes.Length < length)
            throw new EndOfStreamException("Unable to read beyond the end of the stream.");
        return Encoding.UTF8.GetString(bytes);
    }

    private int ReadArrayLength()
    {
        int length = _input.ReadInt32();
        if (length < 0)
            throw new SerializationException($"Array of length {length}");
        CountElements(length);
        return length;
    }

    /// <summary>
    /// Bounds a single array and also the sum over the read, so many arrays that are each within
    /// the limit cannot add up to too much. Callers run it before they allocate.
    /// </summary>
    private void CountElements(long count)
    {
        if (count > _limits.MaxArrayLength)
            throw new SerializationException($"Array of {count} elements is larger than {_limits.MaxArrayLength}");
        _arrayElements += count;
        if (_arrayElements > _limits.MaxTotalArrayElements)
            throw new SerializationException($"The stream's arrays hold more than {_limits.MaxTotalArrayElements} elements");
    }

    /// <summary>On a seekable stream, fails before allocating for more bytes than are left.</summary>
    private void EnsureAvailable(long bytes, string what)
    {
        // A stream that cannot seek passes unchecked, since its length is unknown. There the end
        // shows up in the reads themselves.
        Stream stream = _input.BaseStream;
        if (stream.CanSeek && bytes > stream.Length - stream.Position)
            throw new EndOfStreamException($"The stream ends inside a {what} of {bytes} bytes");
    }

    private bool AtEnd() => _input.BaseStream.CanSeek && _input.BaseStream.Position >= _input.BaseStream.Length;

    private byte ReadByte() => _input.ReadByte();

    /// <summary>
    /// Widened to long to match the manager's ids, so an id above int.MaxValue does not turn
    /// negative.
    /// </summary>
    private long ReadUInt32() => _input.ReadUInt32();

    /// <summary>A platform list must hold no more elements than its array has room for.</summary>
    private void CheckLists()
    {
        // Runs after the final pass, because a list's array is often a separate record that
        // reaches the list through a fixup.
        foreach (object instance in _manager.RegisteredObjects())
        {
            // Only lists whose class itself declares both _items and _size are checked; other
            // objects are passed over.
            if (instance is not IList || _registry.ForType(instance.GetType()) is not { } descriptor
                || descriptor.FindOwnMember("_items") is not { } itemsSlot || descriptor.FindOwnMember("_size") is not { } sizeSlot)
            {
                continue;
            }
            var items = (Array?)itemsSlot.GetValue(instance);
            int size = (int)sizeSlot.GetValue(instance)!;
            if (items == null)
            {
                if (size != 0)
                    throw new SerializationException($"{descriptor.FullName} holds {size} elements but no array");
                // An empty list may be stored without its array. It gets an array of length 0 of
                // the declared element type, because the list's own code expects one to be there.
                itemsSlot.SetValue(instance, Array.CreateInstance(itemsSlot.DeclaredType.GetElementType()!, 0));
            }
            else if (size < 0 || size > items.Length)
            {
                // A size of 3 in an array of 4 is normal spare room and passes. A size of 5 would
                // let the list reach past its array, so the read fails.
                throw new SerializationException($"{descriptor.FullName} holds {size} elements in an array of {items.Length}");
            }
        }
    }
}
