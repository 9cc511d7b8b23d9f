using Qv.Engine;
using System.Runtime.Serialization;
using System.Text;

namespace Qv.Client.Save.Binary;

/// <summary>Called once after a graph is read, with the stream's header array (null when it has none).</summary>
public delegate void HeaderHandler(object?[]? headers);

/// <summary>
/// Reads MS-NRBF object graphs made of registered save classes. It never writes; the save is
/// written by <see cref="NrbfSaveWriter"/>.
/// </summary>
public sealed class ZorvBinaryFormatter
{
    private const int HeaderIdWithHeaders = 2;

    public ZorvBinaryFormatter()
        : this(DefaultSurrogateSelector, new ReadContext())
    {
    }

    public ZorvBinaryFormatter(ISaveSurrogateSelector? selector, ReadContext context)
    {
        SurrogateSelector = selector;
        Context = context;
    }

    static readonly StateSlot<ISaveSurrogateSelector?> s_defaultSurrogateSelector = new();
    /// <summary>The process-wide surrogate selector new formatters take; empty unless set.</summary>
    public static ISaveSurrogateSelector? DefaultSurrogateSelector
    {
        get => s_defaultSurrogateSelector.Value;
        set => s_defaultSurrogateSelector.Value = value;
    }

    public ISaveBinder? Binder { get; set; }

    public ReadContext Context { get; set; }

    public ISaveSurrogateSelector? SurrogateSelector { get; set; }

    /// <summary>The classes a stream may name.</summary>
    public ClassRegistry Registry { get; set; } = SaveClasses.Registry;

    public ReadLimits Limits { get; set; } = ReadLimits.Default;

    /// <summary>Where the reader reports what it skips or refuses; the process's standard output by default.</summary>
    public TextWriter Diagnostics { get; set; } = Console.Out;

    /// <summary>The root object of the stream's graph, or null when no object has the root id.</summary>
    public object? Deserialize(Stream serializationStream) => Deserialize(serializationStream, null);

    public object? Deserialize(Stream serializationStream, HeaderHandler? handler)
    {
        ArgumentNullException.ThrowIfNull(serializationStream);
        if (serializationStream.CanSeek && serializationStream.Length == 0)
            throw new SerializationException("serializationStream supports seeking, but its length is 0");

        using var reader = new BinaryReader(serializationStream, Encoding.UTF8, leaveOpen: true);
        bool hasHeaders = ReadBinaryHeader(reader);
        byte first = reader.ReadByte();
        // A remoting message instead of a graph: read as one, and refused by the save's loader as a wrong root.
        if (first == (byte)BinaryElement.MethodCall)
            return ZorvMessageFormatter.ReadMethodCall(first, reader, hasHeaders, handler == null ? null : headers => { handler(headers); return null; }, this);
        if (first == (byte)BinaryElement.MethodResponse)
            return ZorvMessageFormatter.ReadMethodResponse(first, reader, hasHeaders, handler, null, this);

        var objectReader = new ZorvObjectReader(this);
        object? result = objectReader.ReadObjectGraph(first, reader, hasHeaders, out object?[]? headers);
        handler?.Invoke(headers);
        return result;
    }

    /// <summary>The same read as <see cref="Deserialize(Stream, HeaderHandler?)"/>.</summary>
    public object? UnsafeDeserialize(Stream serializationStream, HeaderHandler? handler) =>
        Deserialize(serializationStream, handler);

    /// <summary>Reads the 17-byte stream header; nothing in it is checked. True when the stream carries headers.</summary>
    private static bool ReadBinaryHeader(BinaryReader reader)
    {
        reader.ReadByte();
        reader.ReadInt32(); // root id: the root is the first top-level record with an id
        int headerId = reader.ReadInt32();
        reader.ReadInt32();
        reader.ReadInt32();
        return headerId == HeaderIdWithHeaders;
    }
}
