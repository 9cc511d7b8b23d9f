using Qv.Shared.Serialization;

namespace Qv.Shared.Config.Patches;

/// <summary>
/// The patches of one experiment variant: per configuration entry name ("CarData"), the whole-value
/// encoding of that entry's patch. On the wire a map from String to Bytes.
/// </summary>
public sealed class GameConfigPatchEnvelope
{
    private readonly Collections.OrderedDictionary<string, byte[]> _patches;

    public GameConfigPatchEnvelope(Collections.OrderedDictionary<string, byte[]> patches) => _patches = patches;

    public static GameConfigPatchEnvelope Empty { get; } = new(new Collections.OrderedDictionary<string, byte[]>());

    public IReadOnlyDictionary<string, byte[]> Patches => _patches;

    /// <summary>An envelope of the given patches, each encoded as a whole value of its own concrete type.</summary>
    public static GameConfigPatchEnvelope FromPatches(IEnumerable<(string EntryName, GameConfigEntryPatch Patch)> patches)
    {
        var encoded = new Collections.OrderedDictionary<string, byte[]>();
        foreach ((string name, GameConfigEntryPatch patch) in patches)
            encoded.Add(name, patch.ToBytes());
        return new GameConfigPatchEnvelope(encoded);
    }

    /// <summary>The patch this envelope holds for <paramref name="entryName"/>, decoded as <typeparamref name="TPatch"/>, or null.</summary>
    public TPatch? TryGetPatch<TPatch>(string entryName)
        where TPatch : GameConfigEntryPatch
    {
        if (!_patches.TryGetValue(entryName, out byte[]? bytes))
            return null;
        return MetaSerialization.DeserializeObject<TPatch>(bytes);
    }

    public byte[] ToBytes()
    {
        IOWriter writer = new();
        writer.WriteByte((byte)WireDataType.KeyValueCollection);
        writer.WriteVarInt(_patches.Count);
        writer.WriteByte((byte)WireDataType.String);
        writer.WriteByte((byte)WireDataType.Bytes);
        foreach ((string name, byte[] patch) in _patches)
        {
            writer.WriteString(name);
            writer.WriteByteString(patch);
        }
        return writer.ToArray();
    }

    public static GameConfigPatchEnvelope FromBytes(byte[] bytes)
    {
        var reader = new IOReader(bytes);
        return new GameConfigPatchEnvelope(PatchWire.ReadStringToBytes(reader, TaggedWireSerializer.ReadWireType(reader), typeof(GameConfigPatchEnvelope)));
    }
}

/// <summary>The string-keyed maps of the patch envelope and the patch set.</summary>
internal static class PatchWire
{
    public static Collections.OrderedDictionary<string, byte[]> ReadStringToBytes(IOReader reader, WireDataType wireType, Type type)
    {
        int count = ReadMapHeader(reader, wireType, type, WireDataType.Bytes);
        var map = new Collections.OrderedDictionary<string, byte[]>(TaggedWireSerializer.InitialCapacity(reader, Math.Max(count, 0)));
        for (int i = 0; i < count; i++)
        {
            string key = ReadKey(reader, type);
            byte[] value = reader.ReadByteString(MetaSerializationContext.MaxByteArraySize)
                ?? throw new MetaSerializationException($"Null value for key {key} in {MetaTypeNames.Of(type)} at offset {reader.Offset}");
            if (!map.TryAdd(key, value))
                throw new MetaSerializationException($"Duplicate key {key} in {MetaTypeNames.Of(type)} at offset {reader.Offset}");
        }
        return map;
    }

    /// <summary>Reads a map's count and its key and value wire types; a null map (-1) reads as empty.</summary>
    public static int ReadMapHeader(IOReader reader, WireDataType wireType, Type type, WireDataType valueWireType)
    {
        TaggedWireSerializer.ExpectWireType(reader, type, wireType, WireDataType.KeyValueCollection);
        int count = TaggedWireSerializer.ReadCollectionCount(reader);
        if (count < 0)
            return 0;
        TaggedWireSerializer.ExpectWireType(reader, typeof(string), TaggedWireSerializer.ReadWireType(reader), WireDataType.String);
        TaggedWireSerializer.ExpectWireType(reader, type, TaggedWireSerializer.ReadWireType(reader), valueWireType);
        return count;
    }

    public static string ReadKey(IOReader reader, Type type) =>
        reader.ReadString(MetaSerializationContext.MaxStringSize)
        ?? throw new MetaSerializationException($"Null key in {MetaTypeNames.Of(type)} at offset {reader.Offset}");
}
