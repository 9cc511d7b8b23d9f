namespace Qv.Shared.Serialization;

/// <summary>
/// The whole-value and table entry points: what the server session, model checksums, persisted states
/// and the configuration import call. A value is one wire-type byte then its form; a table is
/// <see cref="WireDataType.ObjectTable"/>, the row count, then each row's members.
/// </summary>
public static class MetaSerialization
{
    private const int MaxKeptWriterCapacity = 64 * 1024;

    // One writer per thread, taken out of its slot while in use, so a nested encode gets its own.
    [ThreadStatic]
    private static IOWriter? t_spareWriter;

    private static IOWriter RentWriter()
    {
        IOWriter writer = t_spareWriter ?? new IOWriter();
        t_spareWriter = null;
        return writer;
    }

    private static void ReturnWriter(IOWriter writer)
    {
        if (writer.Capacity > MaxKeptWriterCapacity)
            return;
        writer.Reset();
        t_spareWriter = writer;
    }

    public static byte[] SerializeObject<T>(T value, MetaSerializationFlags flags = MetaSerializationFlags.IncludeAll, int? logicVersion = null)
    {
        IOWriter writer = RentWriter();
        try
        {
            SerializeObject(writer, value, flags, logicVersion);
            return writer.ToArray();
        }
        finally
        {
            ReturnWriter(writer);
        }
    }

    /// <summary>
    /// The low 32 bits of the XXH3 (64-bit, seed 0) hash of <paramref name="value"/>'s whole-value
    /// encoding, hashed in the writer's buffer: no copy of the encoding is made.
    /// </summary>
    public static uint HashObject<T>(T value, MetaSerializationFlags flags, int? logicVersion = null) =>
        HashEncoding(value, flags, logicVersion, Xxh3Low32);

    /// <summary>The low 32 bits of the XXH3 64-bit hash (seed 0) of <paramref name="bytes"/>.</summary>
    public static uint Xxh3Low32(ReadOnlySpan<byte> bytes) => (uint)System.IO.Hashing.XxHash3.HashToUInt64(bytes);

    /// <summary>
    /// The CRC-32C of <paramref name="value"/>'s whole-value encoding, taken in the writer's buffer.
    /// Eight bytes a step on the processor's own instruction, where FNV-1a waits on every byte: for
    /// large states checked after every change (a crew's timeline).
    /// </summary>
    public static uint Crc32CObject<T>(T value, MetaSerializationFlags flags, int? logicVersion = null) =>
        HashEncoding(value, flags, logicVersion, Crc32C);

    private delegate uint SpanHash(ReadOnlySpan<byte> bytes);

    private static uint HashEncoding<T>(T value, MetaSerializationFlags flags, int? logicVersion, SpanHash hash)
    {
        IOWriter writer = RentWriter();
        try
        {
            SerializeObject(writer, value, flags, logicVersion);
            return hash(writer.WrittenSpan);
        }
        finally
        {
            ReturnWriter(writer);
        }
    }

    /// <summary>The CRC-32C (Castagnoli; initial value and final inversion all ones) of <paramref name="bytes"/>.</summary>
    public static uint Crc32C(ReadOnlySpan<byte> bytes)
    {
        uint crc = uint.MaxValue;
        int i = 0;
        for (; i + 8 <= bytes.Length; i += 8)
            crc = System.Numerics.BitOperations.Crc32C(crc, System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes[i..]));
        for (; i < bytes.Length; i++)
            crc = System.Numerics.BitOperations.Crc32C(crc, bytes[i]);
        return ~crc;
    }

    /// <summary>The 32-bit FNV-1a hash of <paramref name="bytes"/> (the model checksum's hash before XXH3, which the bench compares).</summary>
    public static uint Fnv1a32(ReadOnlySpan<byte> bytes)
    {
        uint hash = 2166136261;
        ref byte at = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(bytes);
        int i = 0;
        // Each byte waits for the one before it; unrolling only saves the loop's own steps.
        for (; i + 4 <= bytes.Length; i += 4)
        {
            hash = (hash ^ System.Runtime.CompilerServices.Unsafe.Add(ref at, i)) * 16777619;
            hash = (hash ^ System.Runtime.CompilerServices.Unsafe.Add(ref at, i + 1)) * 16777619;
            hash = (hash ^ System.Runtime.CompilerServices.Unsafe.Add(ref at, i + 2)) * 16777619;
            hash = (hash ^ System.Runtime.CompilerServices.Unsafe.Add(ref at, i + 3)) * 16777619;
        }
        for (; i < bytes.Length; i++)
            hash = (hash ^ System.Runtime.CompilerServices.Unsafe.Add(ref at, i)) * 16777619;
        return hash;
    }

    /// <summary>Appends one whole value to <paramref name="writer"/>.</summary>
    public static void SerializeObject<T>(IOWriter writer, T value, MetaSerializationFlags flags = MetaSerializationFlags.IncludeAll, int? logicVersion = null)
    {
        MetaTypeHandler<T> handler = MetaSerializerTypeRegistry.TryGetHandler<T>()
            ?? throw new InvalidOperationException("SerializeObject(): Unsupported type " + MetaTypeNames.Of(typeof(T)));
        MetaSerializationContext context = new(flags, null, logicVersion);
        writer.WriteByte((byte)handler.WireType);
        handler.Serialize(ref context, writer, value);
    }

    /// <summary>Decodes one whole value; bytes after it are not read.</summary>
    public static T DeserializeObject<T>(byte[] bytes, MetaSerializationFlags flags = MetaSerializationFlags.IncludeAll,
        IGameConfigDataResolver? resolver = null, int? logicVersion = null) =>
        DeserializeObject<T>(new IOReader(bytes), flags, resolver, logicVersion);

    public static T DeserializeObject<T>(IOReader reader, MetaSerializationFlags flags = MetaSerializationFlags.IncludeAll,
        IGameConfigDataResolver? resolver = null, int? logicVersion = null)
    {
        MetaTypeHandler<T> handler = MetaSerializerTypeRegistry.TryGetHandler<T>()
            ?? throw new InvalidOperationException("DeserializeObject(): Unsupported type " + MetaTypeNames.Of(typeof(T)));
        MetaSerializationContext context = new(flags, resolver, logicVersion);
        WireDataType wireType = TaggedWireSerializer.ReadWireType(reader);
        handler.Deserialize(ref context, reader, wireType, out T value);
        return value;
    }

    /// <summary>Binds every configuration reference inside <paramref name="value"/> to <paramref name="resolver"/>'s rows, in place.</summary>
    public static void ResolveMetaRefs<T>(ref T value, IGameConfigDataResolver? resolver)
    {
        MetaTypeHandler<T> handler = MetaSerializerTypeRegistry.TryGetHandler<T>()
            ?? throw new InvalidOperationException("ResolveMetaRefs(): Unsupported type " + MetaTypeNames.Of(typeof(T)));
        if (handler.ResolveMetaRefs is null)
            return;
        MetaSerializationContext context = new(MetaSerializationFlags.IncludeAll, resolver, null);
        handler.ResolveMetaRefs(ref context, ref value);
    }

    public static byte[] SerializeTable<TRow>(List<TRow>? rows, MetaSerializationFlags flags = MetaSerializationFlags.IncludeAll, int? logicVersion = null)
    {
        MetaTableRowFunctions<TRow> row = TableRow<TRow>("SerializeTable()");
        MetaSerializationContext context = new(flags, null, logicVersion);
        IOWriter writer = RentWriter();
        try
        {
            writer.WriteByte((byte)WireDataType.ObjectTable);
            if (rows is null)
            {
                writer.WriteVarInt(-1);
                return writer.ToArray();
            }
            writer.WriteVarInt(rows.Count);
            foreach (TRow item in rows)
                row.SerializeMembers(ref context, writer, item);
            return writer.ToArray();
        }
        finally
        {
            ReturnWriter(writer);
        }
    }

    public static List<TRow>? DeserializeTable<TRow>(byte[] bytes, MetaSerializationFlags flags = MetaSerializationFlags.IncludeAll,
        IGameConfigDataResolver? resolver = null, int? logicVersion = null) =>
        DeserializeTable<TRow>(new IOReader(bytes), flags, resolver, logicVersion);

    /// <summary>Decodes a table of rows from <paramref name="reader"/>, which tells where a failed decode stopped.</summary>
    public static List<TRow>? DeserializeTable<TRow>(IOReader reader, MetaSerializationFlags flags = MetaSerializationFlags.IncludeAll,
        IGameConfigDataResolver? resolver = null, int? logicVersion = null)
    {
        MetaTableRowFunctions<TRow> row = TableRow<TRow>("DeserializeTable()");
        MetaSerializationContext context = new(flags, resolver, logicVersion);
        TaggedWireSerializer.ExpectWireType(reader, typeof(List<TRow>), TaggedWireSerializer.ReadWireType(reader), WireDataType.ObjectTable);
        int count = TaggedWireSerializer.ReadCollectionCount(reader);
        if (count < 0)
            return null;
        List<TRow> rows = new(TaggedWireSerializer.InitialCapacity(reader, count));
        for (int i = 0; i < count; i++)
        {
            TRow item = row.Create();
            row.DeserializeMembers(ref context, reader, item);
            rows.Add(item);
        }
        return rows;
    }

    public static void ResolveMetaRefsInTable<TRow>(List<TRow>? rows, IGameConfigDataResolver? resolver)
    {
        MetaTableRowFunctions<TRow> row = TableRow<TRow>("ResolveMetaRefsInTable()");
        if (rows is null || row.ResolveMembersMetaRefs is not { } resolve)
            return;
        MetaSerializationContext context = new(MetaSerializationFlags.IncludeAll, resolver, null);
        for (int i = 0; i < rows.Count; i++)
        {
            TRow item = rows[i];
            resolve(ref context, ref item);
            rows[i] = item;
        }
    }

    private static MetaTableRowFunctions<TRow> TableRow<TRow>(string operation) =>
        MetaSerializerTypeRegistry.TryGetHandler<TRow>()?.TableRow
        ?? throw new InvalidOperationException(operation + ": Unsupported table item type " + MetaTypeNames.Of(typeof(TRow))
            + " -- the type must be a concrete class, must implement IGameConfigData<>, and have [MetaSerializable] attribute");
}
