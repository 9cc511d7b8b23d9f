/*
 * Turns a stream that opens with a method call or return record into a message object. A first
 * ZorvObjectReader takes the inline names and primitive values, and a second one, on the same
 * BinaryReader, takes the object graph when the flags announce one. Flag bits decide which parts
 * are present and the graph's root array is split by position, so bytes and entries must be
 * consumed in exactly this order. ZorvBinaryFormatter reads the leading element byte, picks call
 * or return by it and passes it on. A call or an ordinary return finishes by merging extra pairs
 * into Properties.
 */
using System.Runtime.Serialization;

namespace Qv.Client.Save.Binary;

/// <summary>Flags of a remoting method call (and the low byte of a method return's flags).</summary>
[Flags]
public enum MethodFlags
{
    NoArguments = 1,
    PrimitiveArguments = 2,
    /// <summary>
    /// The graph's root array is itself the argument list, so no other entry is looked for in it.
    /// </summary>
    ArgumentsInSimpleArray = 4,
    /// <summary>
    /// The argument list is one entry of the root array, with the other announced parts after it.
    /// </summary>
    ArgumentsInMultiArray = 8,
    ExcludeLogicalCallContext = 16,
    IncludesLogicalCallContext = 64,
    IncludesSignature = 128,

    /// <summary>The bits that say where the arguments are.</summary>
    FormatMask = 15,

    /// <summary>The bits that put data into the object graph after the message.</summary>
    NeedsInfoArrayMask = 204,
}

/// <summary>What a method return carries, as flags of its second byte.</summary>
[Flags]
public enum ReturnTypeTag : byte
{
    Null = 2,
    /// <summary>
    /// The value stands inline, as a type code and its data, right after the four flag bytes; with
    /// ObjectType it is an entry of the graph's root array instead.
    /// </summary>
    PrimitiveType = 8,
    ObjectType = 16,
    Exception = 32,
}

/// <summary>A message read from a stream; its values by property key, the extra properties under their own keys.</summary>
public abstract class RemotingMessage
{
    /// <summary>
    /// Keys compare by exact characters. A call stores its own parts here under "__" keys as well
    /// as any extra pairs; a return stores only the extra pairs, and an exception message leaves
    /// this empty.
    /// </summary>
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
}

/// <summary>A remoting method call.</summary>
public sealed class MethodCallMessage : RemotingMessage
{
    public string MethodName { get; init; } = "";
    public string TypeName { get; init; } = "";
    public object? MethodSignature { get; init; }
    public IReadOnlyList<object?> Args { get; init; } = [];
    public object? CallContext { get; init; }
    /// <summary>
    /// Comes from the header handler's result, not from a field of the call record; null without a
    /// handler or when it returns anything but a string.
    /// </summary>
    public string? Uri { get; init; }
}

/// <summary>A remoting method return with its value and out arguments.</summary>
public sealed class MethodReturnMessage : RemotingMessage
{
    public object? ReturnValue { get; init; }
    public IReadOnlyList<object?> OutArgs { get; init; } = [];
    public int OutArgCount { get; init; }
    public object? CallContext { get; init; }
    /// <summary>
    /// Handed in by whoever asked for the read, not taken from the stream.
    /// </summary>
    public MethodCallMessage? CallMessage { get; init; }
}

/// <summary>A remoting method return that carries an exception.</summary>
public sealed class MethodExceptionMessage : RemotingMessage
{
    public object? Exception { get; init; }
    public MethodCallMessage? CallMessage { get; init; }
}

/// <summary>
/// Reads streams whose first record is a remoting method call or return instead of an object
/// graph. A save never holds one, so the save's loader refuses what this gives; it is read so
/// such a file fails as a wrong root, not as garbage. Counts come from the stream and are bounded
/// like every count of a read; failures are serialization errors naming the offset.
/// </summary>
public static class ZorvMessageFormatter
{
    private const byte StringCode = (byte)BinaryTypeCode.String;

    /// <summary>
    /// For a reader still standing on the element byte: this overload consumes it. A caller that
    /// has already read that byte must use the other overload, or every later field shifts by one
    /// byte.
    /// </summary>
    public static MethodCallMessage ReadMethodCall(BinaryReader reader, bool hasHeaders, Func<object?[]?, object?>? headerHandler, ZorvBinaryFormatter formatter)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return ReadMethodCall(reader.ReadByte(), reader, hasHeaders, headerHandler, formatter);
    }

    /// <summary>The method call; <paramref name="headerHandler"/> hears the graph's headers, and a text it returns becomes the call's address.</summary>
    public static MethodCallMessage ReadMethodCall(byte firstElement, BinaryReader reader, bool hasHeaders, Func<object?[]?, object?>? headerHandler, ZorvBinaryFormatter formatter)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(formatter);
        if (firstElement != (byte)BinaryElement.MethodCall)
            throw new SerializationException("Invalid format. Expected BinaryElement.MethodCall, found " + ElementName(firstElement));

        // This reader serves only the inline names and primitive values; the graph after them gets
        // a reader of its own in ReadInfoArray.
        var values = new ZorvObjectReader(formatter);
        values.Attach(reader);
        var flags = (MethodFlags)reader.ReadInt32();
        string methodName = ReadName(reader, values);
        string typeName = ReadName(reader, values);
        List<object?>? args = null;
        if ((flags & MethodFlags.PrimitiveArguments) != 0)
            args = ReadPrimitiveValues(reader, values, formatter.Limits, "method call argument");

        object? signature = null, callContext = null;
        object?[]? extra = null;
        object?[]? headers = null;
        // The mask is 4 + 8 + 64 + 128, so any one of those bits means a graph follows. Flags of 1
        // or 2 alone mean none, and the message must then close with its own end record.
        if ((flags & MethodFlags.NeedsInfoArrayMask) != 0)
        {
            object?[] info = ReadInfoArray(reader, hasHeaders, formatter, out headers);
            if ((flags & MethodFlags.ArgumentsInSimpleArray) != 0)
            {
                args = [.. info];
            }
            else
            {
                // The index moves on only past parts that the flags announce, so the order of
                // these checks is the layout. With flags 8 + 64 = 72 and three entries, info[0] is
                // the argument list, info[1] the call context and info[2] the extra properties.
                int index = 0;
                if ((flags & MethodFlags.ArgumentsInMultiArray) != 0)
                {
                    if (info.Length > 1)
                        args = ListAt(info, index++, "argument list", reader);
                    else
                        args = [];
                }
                if ((flags & MethodFlags.IncludesSignature) != 0)
                    signature = EntryAt(info, index++);
                if ((flags & MethodFlags.IncludesLogicalCallContext) != 0)
                    callContext = EntryAt(info, index++);
                if (index < info.Length)
                    extra = ExtraProperties(info[index], reader);
            }
        }
        else
        {
            ReadEnd(reader);
        }
        args ??= [];

        string? uri = null;
        // Runs after the graph because the headers come out of it; without a graph the handler
        // still runs and gets null.
        if (headerHandler != null && headerHandler.Invoke(headers) is string address)
            uri = address;

        var message = new MethodCallMessage
        {
            MethodName = methodName, TypeName = typeName, MethodSignature = signature, Args = args, CallContext = callContext, Uri = uri,
        };
        message.Properties["__MethodName"] = methodName;
        message.Properties["__MethodSignature"] = signature;
        message.Properties["__TypeName"] = typeName;
        // The same list instance as Args, so a change made through one shows in the other.
        message.Properties["__Args"] = args;
        message.Properties["__CallContext"] = callContext;
        message.Properties["__Uri"] = uri;
        // Runs after the fixed keys are set, so an extra pair with the same key replaces the
        // dictionary entry while the typed property keeps its value.
        AddExtra(message, extra);
        return message;
    }

    /// <summary>
    /// Consumes the element byte itself, for callers that have not read it yet.
    /// </summary>
    public static RemotingMessage ReadMethodResponse(BinaryReader reader, bool hasHeaders, HeaderHandler? headerHandler, MethodCallMessage? callMessage, ZorvBinaryFormatter formatter)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return ReadMethodResponse(reader.ReadByte(), reader, hasHeaders, headerHandler, callMessage, formatter);
    }

    public static RemotingMessage ReadMethodResponse(byte firstElement, BinaryReader reader, bool hasHeaders, HeaderHandler? headerHandler, MethodCallMessage? callMessage, ZorvBinaryFormatter formatter)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(formatter);
        if (firstElement != (byte)BinaryElement.MethodResponse)
            throw new SerializationException("Invalid format. Expected BinaryElement.MethodResponse, found " + ElementName(firstElement));

        var values = new ZorvObjectReader(formatter);
        values.Attach(reader);
        // Four flag bytes are read one at a time: argument and context bits, then the return tag,
        // then two that are consumed only to reach the data behind them.
        var flags = (MethodFlags)reader.ReadByte();
        var tag = (ReturnTypeTag)reader.ReadByte();
        reader.ReadByte();
        reader.ReadByte();

        object? returnValue = null, exception = null, callContext = null;
        List<object?>? outArgs = null;
        object?[]? extra = null;
        object?[]? headers = null;
        // The inline return value precedes the inline arguments in the stream, so these two reads
        // cannot be swapped.
        if ((tag & ReturnTypeTag.PrimitiveType) != 0)
            returnValue = values.ReadValueWithCode(reader.ReadByte());
        if ((flags & MethodFlags.PrimitiveArguments) != 0)
            outArgs = ReadPrimitiveValues(reader, values, formatter.Limits, "method return argument");

        // Unlike a call, a return does not count the signature bit here, but an object or
        // exception in the tag does call for a graph. Flags 1 with tag 8 give no graph: the inline
        // value is followed directly by the end record.
        bool graph = (flags & MethodFlags.IncludesLogicalCallContext) != 0
            || (tag & (ReturnTypeTag.ObjectType | ReturnTypeTag.Exception)) != 0
            || (flags & (MethodFlags.ArgumentsInSimpleArray | MethodFlags.ArgumentsInMultiArray)) != 0;
        if (graph)
        {
            object?[] info = ReadInfoArray(reader, hasHeaders, formatter, out headers);
            bool withContext = (flags & MethodFlags.IncludesLogicalCallContext) != 0;
            if ((tag & ReturnTypeTag.Exception) != 0)
            {
                // An exception takes the first entry whatever the argument bits say, which is why
                // its tag is tested before them.
                exception = EntryAt(info, 0);
                if (withContext)
                    callContext = EntryAt(info, 1);
            }
            else if ((flags & (MethodFlags.NoArguments | MethodFlags.PrimitiveArguments)) != 0)
            {
                // No argument list is in the array here, so counting starts at 0. With flags 1 +
                // 64 = 65 and tag 16, info[0] is the return value, info[1] the call context and
                // info[2], if present, the extra properties.
                int index = 0;
                if ((tag & ReturnTypeTag.ObjectType) != 0)
                    returnValue = EntryAt(info, index++);
                if (withContext)
                    callContext = EntryAt(info, index++);
                if (index < info.Length)
                    extra = ExtraProperties(info[index], reader);
            }
            else if ((flags & MethodFlags.ArgumentsInSimpleArray) != 0)
            {
                outArgs = [.. info];
            }
            else
            {
                // The argument list holds slot 0, so the rest counts from 1. With flags 72 and tag
                // 16, info[1] is the return value, info[2] the call context and info[3] the extra
                // properties.
                outArgs = info.Length > 0 ? ListAt(info, 0, "out-argument list", reader) : [];
                int index = 1;
                if ((tag & ReturnTypeTag.ObjectType) != 0)
                    returnValue = EntryAt(info, index++);
                if (withContext)
                    callContext = EntryAt(info, index++);
                if (index < info.Length)
                    extra = ExtraProperties(info[index], reader);
            }
        }
        else
        {
            ReadEnd(reader);
        }

        headerHandler?.Invoke(headers);
        // Decided by the entry, not by the tag: an exception tag whose entry is null or missing
        // gives an ordinary return message.
        if (exception != null)
            return new MethodExceptionMessage { Exception = exception, CallMessage = callMessage };

        var message = new MethodReturnMessage
        {
            ReturnValue = returnValue, OutArgs = outArgs ?? [], OutArgCount = outArgs?.Count ?? 0, CallContext = callContext, CallMessage = callMessage,
        };
        AddExtra(message, extra);
        return message;
    }

    private static string ReadName(BinaryReader reader, ZorvObjectReader values)
    {
        // Taken before the read, so the error points at the code byte and not behind it.
        long at = Offset(reader);
        byte code = reader.ReadByte();
        if (code != StringCode)
            throw new SerializationException($"Invalid format: a method name expects the string code 18 at offset {at}, found {code}");
        return values.ReadLengthPrefixedString();
    }

    private static List<object?> ReadPrimitiveValues(BinaryReader reader, ZorvObjectReader values, ReadLimits limits, string what)
    {
        long at = Offset(reader);
        uint count = reader.ReadUInt32();
        // Each value is at least its code and one byte.
        Stream stream = reader.BaseStream;
        // Checked before the list is allocated. The count is unsigned, so the bytes FF FF FF FF
        // mean 4294967295 and fail the limit rather than turning negative. The long product cannot
        // overflow: a count of 10 needs 20 bytes left, and 19 are refused. A stream that cannot
        // seek is held to the limit alone.
        if (count > (uint)limits.MaxArrayLength || (stream.CanSeek && count * 2L > stream.Length - stream.Position))
            throw new SerializationException($"Invalid format: {count} values of {what} at offset {at} do not fit the stream");
        var list = new List<object?>((int)count);
        for (uint i = 0; i < count; i++)
            list.Add(values.ReadValueWithCode(reader.ReadByte()));
        return list;
    }

    // The graph after a message: its own records and end record, rooted at an array of objects.
    private static object?[] ReadInfoArray(BinaryReader reader, bool hasHeaders, ZorvBinaryFormatter formatter, out object?[]? headers)
    {
        long at = Offset(reader);
        object? root = new ZorvObjectReader(formatter).ReadObjectGraph(reader, hasHeaders, out headers);
        // Array covariance applies: a string[] root passes as an array of objects, while an int[]
        // or a missing root throws.
        return root as object?[]
            ?? throw new SerializationException($"Invalid format: the message's graph at offset {at} is rooted at {root?.GetType().Name ?? "nothing"}, not an array of objects");
    }

    /// <summary>
    /// An array shorter than the flags promise yields null for the absent parts instead of an index
    /// error.
    /// </summary>
    private static object? EntryAt(object?[] info, int index) => index < info.Length ? info[index] : null;

    /// <summary>
    /// Null or a missing entry becomes an empty list, and an array is copied into a new one.
    /// </summary>
    private static List<object?> ListAt(object?[] info, int index, string what, BinaryReader reader) => EntryAt(info, index) switch
    {
        null => [],
        object?[] array => [.. array],
        var other => throw new SerializationException($"Invalid format: the {what} is a {other.GetType().Name}, not an array (graph ending at offset {Offset(reader)})"),
    };

    // The extra properties travel as an array of key and value pairs (each an array of two), or as a dictionary.
    private static object?[] ExtraProperties(object? entry, BinaryReader reader) => entry switch
    {
        null => [],
        object?[] array => array,
        System.Collections.IDictionary dictionary => [.. dictionary.Keys.Cast<object?>().Select(key => (object?)new object?[] { key, dictionary[key!] })],
        var other => throw new SerializationException($"Invalid format: the extra properties are a {other.GetType().Name} (graph ending at offset {Offset(reader)})"),
    };

    /// <summary>
    /// Entries that are not a two-element array with a string key are skipped without an error. Of
    /// two pairs with one key the later wins, since the indexer overwrites.
    /// </summary>
    private static void AddExtra(RemotingMessage message, object?[]? extra)
    {
        if (extra == null)
            return;
        foreach (object? pair in extra)
        {
            if (pair is object?[] { Length: 2 } kv && kv[0] is string key)
                message.Properties[key] = kv[1];
        }
    }

    /// <summary>
    /// Called only when no graph follows, because a graph brings its own end record.
    /// </summary>
    private static void ReadEnd(BinaryReader reader)
    {
        long at = Offset(reader);
        byte end = reader.ReadByte();
        if (end != (byte)BinaryElement.End)
            throw new SerializationException($"Invalid format: the message expects its end record at offset {at}, found {ElementName(end)}");
    }

    /// <summary>
    /// Serves error texts only; -1 stands for a stream that cannot tell its position.
    /// </summary>
    private static long Offset(BinaryReader reader) => reader.BaseStream.CanSeek ? reader.BaseStream.Position : -1;

    /// <summary>
    /// Enum.IsDefined throws if the value's type differs from the enum's underlying type, so
    /// BinaryElement has to stay a byte enum. Undefined values are shown as plain numbers.
    /// </summary>
    private static string ElementName(byte value) =>
        Enum.IsDefined(typeof(BinaryElement), value) ? ((BinaryElement)value).ToString() : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
