/*
 * Holds the encoded patches of a set of experiments and picks out those that apply to one player.
 * CreateSpecializationKey turns the player's variants into a positional key, and GetPatchEnvelopes
 * decodes the envelopes that the key names; both walk Patches in the same order, so a key only
 * fits a set with the same experiments in the same order. ToBytes and FromBytes convert the whole
 * set, sharing the map reading in PatchWire with GameConfigPatchEnvelope. Envelopes stay as bytes
 * until a key asks for them.
 */
using Qv.Shared.Config.Archive;
using Qv.Shared.Serialization;

namespace Qv.Shared.Config.Patches;

/// <summary>
/// The experiment patch set ("SharedGameConfigPatches"): its version, and per experiment, in the
/// set's order, the patch envelope of each variant.
/// </summary>
public sealed class GameConfigSpecializationPatches
{
    public const string BlobName = "SharedGameConfigPatches";
    public const int VersionTag = 1;
    public const int PatchesTag = 2;

    public GameConfigSpecializationPatches(ContentHash version, Collections.OrderedDictionary<string, Collections.OrderedDictionary<string, byte[]>> patches)
    {
        Version = version;
        // The given map is kept, not copied, so a caller that changes it afterwards also changes
        // which keys fit this set.
        Patches = patches;
    }

    public ContentHash Version { get; }

    /// <summary>Experiment id to variant id to the variant's encoded envelope.</summary>
    public Collections.OrderedDictionary<string, Collections.OrderedDictionary<string, byte[]>> Patches { get; }

    /// <summary>
    /// The player's variant of each experiment, in the set's order (null where the player has none).
    /// Experiments the set does not hold are not part of the key.
    /// </summary>
    public IReadOnlyList<string?> CreateSpecializationKey(IReadOnlyDictionary<string, string> variantByExperiment)
    {
        var key = new List<string?>(Patches.Count);
        foreach ((string experiment, Collections.OrderedDictionary<string, byte[]> variants) in Patches)
        {
            if (!variantByExperiment.TryGetValue(experiment, out string? variant))
            {
                // The place is kept with null so that later variants stay aligned with their
                // experiments. For experiments A, B, C and a player with A in x, C in y and D in
                // z, the key is x, null, y.
                key.Add(null);
                continue;
            }
            // A variant the set lacks is an error, not a null, so it is not mistaken for a player
            // outside the experiment.
            if (!variants.ContainsKey(variant))
                throw new InvalidOperationException($"cannot create specialization key, unknown variant {variant} in experiment {experiment}");
            key.Add(variant);
        }
        return key;
    }

    /// <summary>The envelopes of a key's variants, in the order of the experiments.</summary>
    public List<GameConfigPatchEnvelope> GetPatchEnvelopes(IReadOnlyList<string?> specializationKey)
    {
        if (specializationKey.Count != Patches.Count)
            throw new ArgumentException($"A specialization key has one place per experiment ({Patches.Count}), this one has {specializationKey.Count}", nameof(specializationKey));
        var envelopes = new List<GameConfigPatchEnvelope>();
        int index = 0;
        foreach ((string experiment, Collections.OrderedDictionary<string, byte[]> variants) in Patches)
        {
            // The index moves on for null places too, which keeps key and experiments in step; the
            // count check above rules out running past the end.
            string? variant = specializationKey[index++];
            if (variant is null)
                continue;
            if (!variants.TryGetValue(variant, out byte[]? envelope))
                throw new InvalidOperationException($"cannot create specialization key, unknown variant {variant} in experiment {experiment}");
            envelopes.Add(GameConfigPatchEnvelope.FromBytes(envelope));
        }
        return envelopes;
    }

    public byte[] ToBytes()
    {
        IOWriter writer = new();
        writer.WriteByte((byte)WireDataType.NullableStruct);
        writer.WriteVarInt(1);
        TaggedWireSerializer.WriteWireTypeAndTag(writer, WireDataType.Struct, VersionTag);
        TaggedWireSerializer.WriteWireTypeAndTag(writer, WireDataType.VarInt128, 1);
        // High goes into the upper 64 bits and Low into the lower: High 1 and Low 2 are written as
        // 2^64 + 2, and ReadVersion shifts and casts that back to 1 and 2.
        writer.WriteVarUInt128(((UInt128)Version.High << 64) | Version.Low);
        writer.WriteByte((byte)WireDataType.EndStruct);
        TaggedWireSerializer.WriteWireTypeAndTag(writer, WireDataType.KeyValueCollection, PatchesTag);
        writer.WriteVarInt(Patches.Count);
        writer.WriteByte((byte)WireDataType.String);
        // The key and value types of the outer map are written once, not per experiment, while
        // each inner map repeats its own count and types.
        writer.WriteByte((byte)WireDataType.KeyValueCollection);
        foreach ((string experiment, Collections.OrderedDictionary<string, byte[]> variants) in Patches)
        {
            writer.WriteString(experiment);
            writer.WriteVarInt(variants.Count);
            writer.WriteByte((byte)WireDataType.String);
            writer.WriteByte((byte)WireDataType.Bytes);
            foreach ((string variant, byte[] envelope) in variants)
            {
                writer.WriteString(variant);
                writer.WriteByteString(envelope);
            }
        }
        writer.WriteByte((byte)WireDataType.EndStruct);
        return writer.ToArray();
    }

    /// <summary>Decodes the blob; a set with no members is an empty set of version 0.</summary>
    public static GameConfigSpecializationPatches FromBytes(byte[] bytes)
    {
        Type type = typeof(GameConfigSpecializationPatches);
        var reader = new IOReader(bytes);
        TaggedWireSerializer.ExpectWireType(reader, type, TaggedWireSerializer.ReadWireType(reader), WireDataType.NullableStruct);
        if (reader.ReadVarInt() == 0)
            throw new MetaSerializationException(BlobName + " holds no patch set");
        // These defaults remain for members that are absent, and a repeated member replaces what
        // was read before it.
        ContentHash version = default;
        var patches = new Collections.OrderedDictionary<string, Collections.OrderedDictionary<string, byte[]>>();
        while (true)
        {
            WireDataType wireType = TaggedWireSerializer.ReadWireType(reader);
            if (wireType == WireDataType.EndStruct)
                return new GameConfigSpecializationPatches(version, patches);
            switch (TaggedWireSerializer.ReadTagId(reader))
            {
                case VersionTag:
                    version = ReadVersion(reader, wireType);
                    break;
                case PatchesTag:
                    patches = ReadPatches(reader, wireType);
                    break;
                default:
                    TaggedWireSerializer.SkipWireType(reader, wireType);
                    break;
            }
        }
    }

    private static ContentHash ReadVersion(IOReader reader, WireDataType wireType)
    {
        TaggedWireSerializer.ExpectWireType(reader, typeof(ContentHash), wireType, WireDataType.Struct);
        // A version struct without member 1 keeps this 0; other tags are skipped, and only the end
        // mark returns a value.
        UInt128 value = 0;
        while (true)
        {
            WireDataType member = TaggedWireSerializer.ReadWireType(reader);
            if (member == WireDataType.EndStruct)
                return new ContentHash((ulong)(value >> 64), (ulong)value);
            if (TaggedWireSerializer.ReadTagId(reader) == 1)
            {
                TaggedWireSerializer.ExpectWireType(reader, typeof(UInt128), member, WireDataType.VarInt128);
                value = reader.ReadVarUInt128();
            }
            else
            {
                TaggedWireSerializer.SkipWireType(reader, member);
            }
        }
    }

    private static Collections.OrderedDictionary<string, Collections.OrderedDictionary<string, byte[]>> ReadPatches(IOReader reader, WireDataType wireType)
    {
        Type type = typeof(Collections.OrderedDictionary<string, Collections.OrderedDictionary<string, byte[]>>);
        int count = PatchWire.ReadMapHeader(reader, wireType, type, WireDataType.KeyValueCollection);
        // The header reader turns a null map into a count of 0, so count is never negative here.
        var patches = new Collections.OrderedDictionary<string, Collections.OrderedDictionary<string, byte[]>>(TaggedWireSerializer.InitialCapacity(reader, count));
        for (int i = 0; i < count; i++)
        {
            string experiment = PatchWire.ReadKey(reader, type);
            // The header already checked that the outer map's values are maps, and no wire type
            // precedes each one, so the known type is passed in; ReadStringToBytes reads the inner
            // count and types itself.
            Collections.OrderedDictionary<string, byte[]> variants = PatchWire.ReadStringToBytes(reader, WireDataType.KeyValueCollection, typeof(Collections.OrderedDictionary<string, byte[]>));
            if (!patches.TryAdd(experiment, variants))
                throw new MetaSerializationException($"Duplicate key {experiment} in {MetaTypeNames.Of(type)} at offset {reader.Offset}");
        }
        return patches;
    }
}
