/*
 * Wraps a configuration row so that its members are written out in full, and reads, writes and
 * resolves such wrapped rows singly or in lists. The static serializer holds no state of its own:
 * it fetches the row type's member functions from MetaSerializerTypeRegistry when a row is
 * handled, so TRow must be registered as a configuration row by then. The list methods call the
 * single-content methods for the elements. GameConfigLibraryPatch uses the list forms for its two
 * members, and resolving references is a pass separate from reading.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config.Patches;

/// <summary>A whole configuration row where a bare row would travel as its key; it may hold no row.</summary>
public readonly struct GameConfigDataContent<TRow>(TRow? configData)
    where TRow : class
{
    public TRow? ConfigData { get; } = configData;
}

/// <summary>
/// The forms of a row content and of a list of them, one template for every row type: presence
/// (0 for no row) then the row's member block; a list is the count (-1 for null), the element wire
/// type NullableStruct, then the contents.
/// </summary>
public static class GameConfigDataContentSerializer<TRow>
    where TRow : class
{
    /// <summary>
    /// Looked up on every access rather than kept in a static field, so Register can run before the
    /// row type has a handler; the throw comes only on use, when TRow has no handler or its handler
    /// has no TableRow.
    /// </summary>
    private static MetaTableRowFunctions<TRow> Row =>
        MetaSerializerTypeRegistry.TryGetHandler<TRow>()?.TableRow
        ?? throw new InvalidOperationException(MetaTypeNames.Of(typeof(TRow)) + " is not a configuration row type");

    /// <summary>Whether the row type holds references, and so its contents have a reference pass.</summary>
    public static bool HasReferences => Row.ResolveMembersMetaRefs is not null;

    public static void Serialize(ref MetaSerializationContext context, IOWriter writer, GameConfigDataContent<TRow> content)
    {
        if (content.ConfigData is null)
        {
            writer.WriteVarInt(0);
            return;
        }
        writer.WriteVarInt(1);
        Row.SerializeMembers(ref context, writer, content.ConfigData);
    }

    public static void Deserialize(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out GameConfigDataContent<TRow> content)
    {
        TaggedWireSerializer.ExpectWireType(reader, typeof(GameConfigDataContent<TRow>), wireType, WireDataType.NullableStruct);
        // Zero means no row, and any other number is taken as a row, whose member block must
        // follow.
        if (reader.ReadVarInt() == 0)
        {
            content = default;
            return;
        }
        MetaTableRowFunctions<TRow> row = Row;
        TRow value = row.Create();
        row.DeserializeMembers(ref context, reader, value);
        content = new GameConfigDataContent<TRow>(value);
    }

    public static void ResolveMetaRefs(ref MetaSerializationContext context, ref GameConfigDataContent<TRow> content)
    {
        if (content.ConfigData is not { } value || Row.ResolveMembersMetaRefs is not { } resolve)
            return;
        resolve(ref context, ref value);
        // The struct is read-only and the resolver takes the row by ref, so whatever row it leaves
        // in value has to go back in a new content.
        content = new GameConfigDataContent<TRow>(value);
    }

    public static void SerializeList(ref MetaSerializationContext context, IOWriter writer, List<GameConfigDataContent<TRow>>? list)
    {
        if (list is null)
        {
            writer.WriteVarInt(-1);
            return;
        }
        writer.WriteVarInt(list.Count);
        // Written once for the whole list, even an empty one, but not after a count of -1. Two
        // contents, a row and an empty one, give 2, NullableStruct, 1, the row's members, 0.
        writer.WriteByte((byte)WireDataType.NullableStruct);
        foreach (GameConfigDataContent<TRow> content in list)
            Serialize(ref context, writer, content);
    }

    public static void DeserializeList(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out List<GameConfigDataContent<TRow>>? list)
    {
        TaggedWireSerializer.ExpectWireType(reader, typeof(List<GameConfigDataContent<TRow>>), wireType, WireDataType.ValueCollection);
        int count = TaggedWireSerializer.ReadCollectionCount(reader);
        if (count < 0)
        {
            list = null;
            return;
        }
        WireDataType elementType = TaggedWireSerializer.ReadWireType(reader);
        TaggedWireSerializer.ExpectWireType(reader, typeof(GameConfigDataContent<TRow>), elementType, WireDataType.NullableStruct);
        var result = new List<GameConfigDataContent<TRow>>(TaggedWireSerializer.InitialCapacity(reader, count));
        for (int i = 0; i < count; i++)
        {
            Deserialize(ref context, reader, elementType, out GameConfigDataContent<TRow> content);
            result.Add(content);
        }
        list = result;
    }

    public static void ResolveList(ref MetaSerializationContext context, List<GameConfigDataContent<TRow>>? list)
    {
        if (list is null)
            return;
        for (int i = 0; i < list.Count; i++)
        {
            // The indexer returns a copy of the struct, so the resolved content is stored back;
            // without that, a row exchanged by the resolver would be lost.
            GameConfigDataContent<TRow> content = list[i];
            ResolveMetaRefs(ref context, ref content);
            list[i] = content;
        }
    }

    /// <summary>Registers the content and the content list as values of their own for the whole-value entry points.</summary>
    internal static void Register()
    {
        MetaSerializerTypeRegistry.Register(new MetaTypeHandler<GameConfigDataContent<TRow>>(WireDataType.NullableStruct, Serialize, Deserialize,
            (ref MetaSerializationContext context, ref GameConfigDataContent<TRow> value) => ResolveMetaRefs(ref context, ref value)));
        MetaSerializerTypeRegistry.Register(new MetaTypeHandler<List<GameConfigDataContent<TRow>>>(WireDataType.ValueCollection, SerializeList,
            (ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out List<GameConfigDataContent<TRow>> value) =>
            {
                DeserializeList(ref context, reader, wireType, out List<GameConfigDataContent<TRow>>? read);
                // A count of -1 gives null, which is handed on although the handler's out type is
                // declared non-null.
                value = read!;
            },
            (ref MetaSerializationContext context, ref List<GameConfigDataContent<TRow>> value) => ResolveList(ref context, value)));
    }
}
