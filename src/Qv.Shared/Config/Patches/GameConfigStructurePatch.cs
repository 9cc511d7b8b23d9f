/*
 * Overwrites chosen members of a settings row with values from a replacement row, and carries that
 * patch over the tagged wire format. The static member table, built by reflection, turns each tag
 * id into a getter and a setter; patching walks the tag set and copies value by value through it.
 * CreatePatched does the same on deep copies, leaving its input row alone. Serialize and
 * Deserialize mirror each other and delegate the replacement row to the handler registered for
 * TSettings. Register hands these methods to the serializer registry, once for each settings type
 * that is patched.
 */
using System.Reflection;
using Qv.Shared.Serialization;

namespace Qv.Shared.Config.Patches;

/// <summary>
/// A settings patch: a whole replacement row and the tags of the members to take from it; every
/// other member of the patched row keeps its value.
/// </summary>
public sealed class GameConfigStructurePatch<TSettings> : GameConfigEntryPatch<TSettings, TSettings>
    where TSettings : GameConfigKeyValue<TSettings>, new()
{
    /// <summary>
    /// These two numbers are the wire identity of the members. If one is changed, data written
    /// earlier is skipped as an unknown tag and the member keeps its constructor default.
    /// </summary>
    public const int ReplacementValuesTag = 1;
    public const int ReplacedMemberTagIdsTag = 2;

    // Member setters and getters by tag, base members included; built once per settings type.
    private static readonly Dictionary<int, (Func<object, object?> Get, Action<object, object?> Set)> Members = FindMembers();

    /// <summary>
    /// Deserialize starts from this state, so a member absent from the stream stays non-null. With
    /// an empty tag set the patch changes nothing.
    /// </summary>
    public GameConfigStructurePatch()
    {
        ReplacementValues = new TSettings();
        ReplacedMemberTagIds = new Collections.OrderedSet<int>();
    }

    /// <summary>
    /// The set is kept by reference, so a tag the caller adds later escapes the check below.
    /// </summary>
    public GameConfigStructurePatch(TSettings replacementValues, Collections.OrderedSet<int> replacedMemberTagIds)
    {
        ArgumentNullException.ThrowIfNull(replacementValues);
        ArgumentNullException.ThrowIfNull(replacedMemberTagIds);
        // Unknown tags are refused here, while tags that come from a stream are not checked and
        // are passed over when the patch is applied.
        foreach (int tag in replacedMemberTagIds)
        {
            if (!Members.ContainsKey(tag))
                throw new ArgumentException($"{typeof(TSettings).Name} does not have a MetaMember with tag id {tag}");
        }
        ReplacementValues = replacementValues;
        ReplacedMemberTagIds = replacedMemberTagIds;
    }

    /// <summary>Null only when a stream said so.</summary>
    public TSettings? ReplacementValues { get; private set; }

    /// <summary>Null only when a stream said so.</summary>
    public Collections.OrderedSet<int>? ReplacedMemberTagIds { get; private set; }

    private static Dictionary<int, (Func<object, object?>, Action<object, object?>)> FindMembers()
    {
        var members = new Dictionary<int, (Func<object, object?>, Action<object, object?>)>();
        // The walk goes from the settings type up to its bases. Reflection on a derived type does
        // not show private members or private setters of a base, so each level is asked for what
        // it declares itself.
        for (Type? t = typeof(TSettings); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (MemberInfo member in t.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (member.GetCustomAttribute<MetaMemberAttribute>() is not { } attribute)
                    continue;
                // TryAdd keeps the first entry, so when a derived type and its base both use tag
                // 3, the derived member wins. A property without a setter is left out, and the
                // constructor then rejects its tag.
                if (member is FieldInfo field)
                    members.TryAdd(attribute.TagId, (field.GetValue, field.SetValue));
                else if (member is PropertyInfo { CanRead: true, CanWrite: true } property)
                    members.TryAdd(attribute.TagId, (property.GetValue, property.SetValue));
            }
        }
        return members;
    }

    /// <summary>Copies the listed members' values (the values themselves, lists are shared) into <paramref name="entryContent"/>.</summary>
    public override void PatchContentDangerouslyInPlace(TSettings entryContent)
    {
        Collections.OrderedSet<int> tags = ReplacedMemberTagIds
            ?? throw new InvalidOperationException($"GameConfigStructurePatch<{typeof(TSettings).Name}> has no set of replaced member tags");
        foreach (int tag in tags)
        {
            // A tag that names no member is passed over.
            if (!Members.TryGetValue(tag, out var member))
                continue;
            // Checked only once a known tag needs it: an empty set works without a replacement
            // row, and a missing row throws before a member has been changed.
            TSettings replacement = ReplacementValues
                ?? throw new InvalidOperationException($"GameConfigStructurePatch<{typeof(TSettings).Name}> has no replacement values");
            member.Set(entryContent, member.Get(replacement));
        }
    }

    /// <summary>
    /// For a row with member 1 = 5 and member 2 = 7, a replacement of 9 and 8 and the tag set {2},
    /// the result holds 5 and 8 while the row still holds 5 and 7.
    /// </summary>
    public override TSettings CreatePatched(TSettings entry, IGameConfigDataResolver? resolver)
    {
        TSettings replacement = ReplacementValues
            ?? throw new InvalidOperationException($"GameConfigStructurePatch<{typeof(TSettings).Name}> has no replacement values");
        TSettings copy = DeepCopy(entry, resolver);
        // The replacement is copied too, because patching shares lists: without the copy, editing
        // the result would change this patch. The tag set is only read, so sharing it is enough.
        var patch = new GameConfigStructurePatch<TSettings> { ReplacementValues = DeepCopy(replacement, resolver), ReplacedMemberTagIds = ReplacedMemberTagIds };
        patch.PatchContentDangerouslyInPlace(copy);
        return copy;
    }

    /// <summary>
    /// The copy is a write followed by a read, so it carries just what the serializer writes. The
    /// resolver is passed to the reading side.
    /// </summary>
    private static TSettings DeepCopy(TSettings value, IGameConfigDataResolver? resolver) =>
        MetaSerialization.DeserializeObject<TSettings>(MetaSerialization.SerializeObject(value), resolver: resolver);

    /// <summary>
    /// Looked up at each use and not cached, so the settings type may be registered after this
    /// class is first touched, but before its first use here.
    /// </summary>
    private static MetaTypeHandler<TSettings> Settings =>
        MetaSerializerTypeRegistry.TryGetHandler<TSettings>() ?? throw new InvalidOperationException(typeof(TSettings).Name + " has no encoder");

    public override byte[] ToBytes() => MetaSerialization.SerializeObject(this);

    /// <summary>
    /// A leading 0 stands for a null patch and has nothing after it; 1 is followed by the members.
    /// </summary>
    public static void Serialize(ref MetaSerializationContext context, IOWriter writer, GameConfigStructurePatch<TSettings>? patch)
    {
        if (patch is null)
        {
            writer.WriteVarInt(0);
            return;
        }
        writer.WriteVarInt(1);
        SerializeMembers(ref context, writer, patch);
    }

    public static void SerializeMembers(ref MetaSerializationContext context, IOWriter writer, GameConfigStructurePatch<TSettings> patch)
    {
        TaggedWireSerializer.WriteWireTypeAndTag(writer, WireDataType.NullableStruct, ReplacementValuesTag);
        Settings.Serialize(ref context, writer, patch.ReplacementValues!);
        TaggedWireSerializer.WriteWireTypeAndTag(writer, WireDataType.ValueCollection, ReplacedMemberTagIdsTag);
        // A count of -1 keeps a null set distinct from an empty one, which is written as 0.
        if (patch.ReplacedMemberTagIds is not { } tags)
        {
            writer.WriteVarInt(-1);
        }
        else
        {
            writer.WriteVarInt(tags.Count);
            // The element type is written once for the whole set, even when it is empty, because
            // ReadTagSet expects it after any count that is not negative. The set {3, 7} becomes
            // 2, the VarInt type, 3, 7.
            writer.WriteByte((byte)WireDataType.VarInt);
            foreach (int tag in tags)
                writer.WriteVarInt(tag);
        }
        // The reading loop returns only on this marker.
        writer.WriteByte((byte)WireDataType.EndStruct);
    }

    public static void Deserialize(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out GameConfigStructurePatch<TSettings>? patch)
    {
        TaggedWireSerializer.ExpectWireType(reader, typeof(GameConfigStructurePatch<TSettings>), wireType, WireDataType.NullableStruct);
        if (reader.ReadVarInt() == 0)
        {
            patch = null;
            return;
        }
        var result = new GameConfigStructurePatch<TSettings>();
        patch = result;
        DeserializeMembers(ref context, reader, result);
    }

    /// <summary>
    /// Members may come in any order, and a repeated tag overwrites the earlier value.
    /// </summary>
    public static void DeserializeMembers(ref MetaSerializationContext context, IOReader reader, GameConfigStructurePatch<TSettings> patch)
    {
        while (true)
        {
            WireDataType wireType = TaggedWireSerializer.ReadWireType(reader);
            if (wireType == WireDataType.EndStruct)
                return;
            int tag = TaggedWireSerializer.ReadTagId(reader);
            switch (tag)
            {
                case ReplacementValuesTag:
                    Settings.Deserialize(ref context, reader, wireType, out TSettings replacement);
                    patch.ReplacementValues = replacement;
                    break;
                case ReplacedMemberTagIdsTag:
                    patch.ReplacedMemberTagIds = ReadTagSet(reader, wireType);
                    break;
                default:
                    // The unknown value has to be consumed, or the next wire type would be read
                    // from the middle of it.
                    TaggedWireSerializer.SkipWireType(reader, wireType);
                    break;
            }
        }
    }

    private static Collections.OrderedSet<int>? ReadTagSet(IOReader reader, WireDataType wireType)
    {
        TaggedWireSerializer.ExpectWireType(reader, typeof(Collections.OrderedSet<int>), wireType, WireDataType.ValueCollection);
        int count = TaggedWireSerializer.ReadCollectionCount(reader);
        // A null set ends at its count; no element type follows.
        if (count < 0)
            return null;
        TaggedWireSerializer.ExpectWireType(reader, typeof(int), TaggedWireSerializer.ReadWireType(reader), WireDataType.VarInt);
        var tags = new Collections.OrderedSet<int>(TaggedWireSerializer.InitialCapacity(reader, count));
        for (int i = 0; i < count; i++)
            tags.Add(reader.ReadVarInt());
        return tags;
    }

    public static void ResolveMetaRefs(ref MetaSerializationContext context, ref GameConfigStructurePatch<TSettings>? patch)
    {
        if (patch?.ReplacementValues is not { } replacement || Settings.ResolveMetaRefs is not { } resolve)
            return;
        resolve(ref context, ref replacement);
        // The resolver works on a local by reference and may put another instance there, so the
        // result is stored back.
        patch.ReplacementValues = replacement;
    }

    internal static void Register()
    {
        MetaSerializerTypeRegistry.Register(new MetaTypeHandler<GameConfigStructurePatch<TSettings>>(WireDataType.NullableStruct,
            (ref MetaSerializationContext context, IOWriter writer, GameConfigStructurePatch<TSettings> value) => Serialize(ref context, writer, value),
            (ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out GameConfigStructurePatch<TSettings> value) =>
            {
                Deserialize(ref context, reader, wireType, out GameConfigStructurePatch<TSettings>? read);
                // A null patch is a valid result and passes through; the operator only quiets the
                // compiler.
                value = read!;
            },
            (ref MetaSerializationContext context, ref GameConfigStructurePatch<TSettings> value) =>
            {
                // The local only adapts the nullable type. ResolveMetaRefs changes the patch
                // object and never swaps it, so nothing is assigned back to value.
                GameConfigStructurePatch<TSettings>? patch = value;
                ResolveMetaRefs(ref context, ref patch);
            }));
        MetaSerializerTypeRegistry.RegisterTypeCode(typeof(GameConfigStructurePatch<TSettings>), PatchTypeCodes.Structure);
        RegisterBase();
    }
}
