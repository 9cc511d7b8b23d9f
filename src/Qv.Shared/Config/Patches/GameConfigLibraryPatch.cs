/*
 * Carries changed and new rows for one configuration library and applies them either to a row
 * table in place or to a copy. The two tables hold the state; they are filled only through the
 * ForSerialization setters, which check rows and keys, so construction, decoding and reference
 * resolving keep the same rules. On the wire the patch is a nullable struct with one content list
 * per table. Register supplies the registry with the handlers for the patch type, its row contents
 * and its base.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config.Patches;

/// <summary>
/// A library patch: rows that take the place of the library's rows with the same keys, and rows
/// appended after the library's last row. Each row is filed under its own key.
/// </summary>
public sealed class GameConfigLibraryPatch<TKey, TRow> : GameConfigEntryPatch<GameConfigLibrary<TKey, TRow>, Collections.OrderedDictionary<TKey, TRow>>
    where TKey : notnull
    where TRow : class, IGameConfigData<TKey>
{
    public const int ReplacedItemsTag = 1;
    public const int AppendedItemsTag = 2;

    /// <summary>
    /// Both tables start empty, so a decoded patch that lacks one of the members simply has no rows
    /// of that kind.
    /// </summary>
    private Collections.OrderedDictionary<TKey, TRow> _replacedItems = new();
    private Collections.OrderedDictionary<TKey, TRow> _appendedItems = new();

    public GameConfigLibraryPatch()
    {
    }

    public GameConfigLibraryPatch(IEnumerable<TRow> replaced, IEnumerable<TRow> appended)
    {
        // Going through the setters rejects a null row, a null key or a key repeated within one
        // list. A key present in both lists is accepted here but cannot be applied: replacing
        // needs it in the library, and appending then finds it there.
        ReplacedItemsForSerialization = replaced.Select(r => new GameConfigDataContent<TRow>(r)).ToList();
        AppendedItemsForSerialization = appended.Select(r => new GameConfigDataContent<TRow>(r)).ToList();
    }

    public IReadOnlyDictionary<TKey, TRow> ReplacedItems => _replacedItems;
    public IReadOnlyDictionary<TKey, TRow> AppendedItems => _appendedItems;

    /// <summary>
    /// Each get builds a new list, so edits to it reach the patch only when the list is assigned
    /// back. The set builds the whole new table first and leaves the old one in place if a row is
    /// refused.
    /// </summary>
    public List<GameConfigDataContent<TRow>> ReplacedItemsForSerialization
    {
        get => Contents(_replacedItems);
        set => _replacedItems = Table(value);
    }

    public List<GameConfigDataContent<TRow>> AppendedItemsForSerialization
    {
        get => Contents(_appendedItems);
        set => _appendedItems = Table(value);
    }

    private static List<GameConfigDataContent<TRow>> Contents(Collections.OrderedDictionary<TKey, TRow> table) =>
        table.Values.Select(r => new GameConfigDataContent<TRow>(r)).ToList();

    private static string LibraryName => "GameConfigLibrary<" + typeof(TKey).Name + ", " + typeof(TRow).Name + ">";

    private static Collections.OrderedDictionary<TKey, TRow> Table(List<GameConfigDataContent<TRow>> contents)
    {
        // A list that was null on the wire (count -1) stops here with an exception, while an empty
        // one gives an empty table.
        ArgumentNullException.ThrowIfNull(contents);
        var table = new Collections.OrderedDictionary<TKey, TRow>(contents.Count);
        foreach (GameConfigDataContent<TRow> content in contents)
        {
            TRow row = content.ConfigData ?? throw new InvalidOperationException("Imported a null item in " + LibraryName);
            TKey key = row.ConfigKey ?? throw new InvalidOperationException("Imported an item with ConfigKey==null in " + LibraryName);
            if (!table.TryAdd(key, row))
                throw new InvalidOperationException($"Imported an item with non-unique key: {key} in GameConfigLibrary<{typeof(TKey).Name}, {typeof(TRow).Name}>");
        }
        return table;
    }

    /// <summary>Replaces rows in their places, then appends new rows at the end.</summary>
    public override void PatchContentDangerouslyInPlace(Collections.OrderedDictionary<TKey, TRow> entryContent)
    {
        // Replacements run first, so a key that only this patch appends cannot be replaced. With
        // library rows A and B, replacing B and appending C gives A, the new B, C; replacing C or
        // appending A throws. Rows handled before a throw stay changed in the given table.
        foreach ((TKey key, TRow row) in _replacedItems)
        {
            if (!entryContent.ContainsKey(key))
                throw new InvalidOperationException($"Cannot replace item with key {key}, because it does not already exist");
            entryContent[key] = row;
        }
        foreach ((TKey key, TRow row) in _appendedItems)
        {
            if (!entryContent.TryAdd(key, row))
                throw new InvalidOperationException($"Cannot append new item with key {key}, because an item with that key already exists");
        }
    }

    public override GameConfigLibrary<TKey, TRow> CreatePatched(GameConfigLibrary<TKey, TRow> entry, IGameConfigDataResolver? resolver)
    {
        // The patch works on a new table, so a throw halfway leaves the entry as it was. Only the
        // table is new: it holds the entry's own row objects and, once patched, those of the
        // patch, with no copying of rows here.
        var rows = new Collections.OrderedDictionary<TKey, TRow>();
        foreach (TRow row in entry.Values)
            rows.Add(row.ConfigKey, row);
        PatchContentDangerouslyInPlace(rows);
        return new GameConfigLibrary<TKey, TRow>(rows.Values);
    }

    public override object? TryResolveReference(Type type, object configKey)
    {
        // The type must be exactly TRow, not a base or derived type, and a key of another type
        // also gives null rather than an exception.
        if (type != typeof(TRow) || configKey is not TKey key)
            return null;
        return _replacedItems.TryGetValue(key, out TRow? row) || _appendedItems.TryGetValue(key, out row) ? row : null;
    }

    public override byte[] ToBytes() => MetaSerialization.SerializeObject(this);

    public static void Serialize(ref MetaSerializationContext context, IOWriter writer, GameConfigLibraryPatch<TKey, TRow>? patch)
    {
        if (patch is null)
        {
            writer.WriteVarInt(0);
            return;
        }
        writer.WriteVarInt(1);
        SerializeMembers(ref context, writer, patch);
    }

    public static void SerializeMembers(ref MetaSerializationContext context, IOWriter writer, GameConfigLibraryPatch<TKey, TRow> patch)
    {
        // Both members are written even when their tables are empty; an empty one is a count of 0
        // and the element type.
        TaggedWireSerializer.WriteWireTypeAndTag(writer, WireDataType.ValueCollection, ReplacedItemsTag);
        GameConfigDataContentSerializer<TRow>.SerializeList(ref context, writer, patch.ReplacedItemsForSerialization);
        TaggedWireSerializer.WriteWireTypeAndTag(writer, WireDataType.ValueCollection, AppendedItemsTag);
        GameConfigDataContentSerializer<TRow>.SerializeList(ref context, writer, patch.AppendedItemsForSerialization);
        writer.WriteByte((byte)WireDataType.EndStruct);
    }

    public static void Deserialize(ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out GameConfigLibraryPatch<TKey, TRow>? patch)
    {
        TaggedWireSerializer.ExpectWireType(reader, typeof(GameConfigLibraryPatch<TKey, TRow>), wireType, WireDataType.NullableStruct);
        if (reader.ReadVarInt() == 0)
        {
            patch = null;
            return;
        }
        var result = new GameConfigLibraryPatch<TKey, TRow>();
        DeserializeMembers(ref context, reader, result);
        patch = result;
    }

    public static void DeserializeMembers(ref MetaSerializationContext context, IOReader reader, GameConfigLibraryPatch<TKey, TRow> patch)
    {
        while (true)
        {
            WireDataType wireType = TaggedWireSerializer.ReadWireType(reader);
            // The end mark has no tag after it, so it has to be tested before the tag is read.
            if (wireType == WireDataType.EndStruct)
                return;
            int tag = TaggedWireSerializer.ReadTagId(reader);
            switch (tag)
            {
                case ReplacedItemsTag:
                    GameConfigDataContentSerializer<TRow>.DeserializeList(ref context, reader, wireType, out List<GameConfigDataContent<TRow>>? replaced);
                    patch.ReplacedItemsForSerialization = replaced!;
                    break;
                case AppendedItemsTag:
                    GameConfigDataContentSerializer<TRow>.DeserializeList(ref context, reader, wireType, out List<GameConfigDataContent<TRow>>? appended);
                    patch.AppendedItemsForSerialization = appended!;
                    break;
                default:
                    // Unknown tags are stepped over by their wire type, which keeps the reader at
                    // the start of the next member.
                    TaggedWireSerializer.SkipWireType(reader, wireType);
                    break;
            }
        }
    }

    public static void ResolveMetaRefs(ref MetaSerializationContext context, ref GameConfigLibraryPatch<TKey, TRow>? patch)
    {
        if (patch is null || !GameConfigDataContentSerializer<TRow>.HasReferences)
            return;
        // The getter returns a fresh list, ResolveList changes that list, and the assignment turns
        // it back into a table; without the assignment, a row exchanged by the resolver would not
        // reach the patch.
        List<GameConfigDataContent<TRow>> replaced = patch.ReplacedItemsForSerialization;
        GameConfigDataContentSerializer<TRow>.ResolveList(ref context, replaced);
        patch.ReplacedItemsForSerialization = replaced;
        List<GameConfigDataContent<TRow>> appended = patch.AppendedItemsForSerialization;
        GameConfigDataContentSerializer<TRow>.ResolveList(ref context, appended);
        patch.AppendedItemsForSerialization = appended;
    }

    internal static void Register()
    {
        MetaSerializerTypeRegistry.Register(new MetaTypeHandler<GameConfigLibraryPatch<TKey, TRow>>(WireDataType.NullableStruct,
            (ref MetaSerializationContext context, IOWriter writer, GameConfigLibraryPatch<TKey, TRow> value) => Serialize(ref context, writer, value),
            (ref MetaSerializationContext context, IOReader reader, WireDataType wireType, out GameConfigLibraryPatch<TKey, TRow> value) =>
            {
                Deserialize(ref context, reader, wireType, out GameConfigLibraryPatch<TKey, TRow>? read);
                value = read!;
            },
            (ref MetaSerializationContext context, ref GameConfigLibraryPatch<TKey, TRow> value) =>
            {
                GameConfigLibraryPatch<TKey, TRow>? patch = value;
                // The result need not go back into value, because resolving changes the patch
                // object itself and never puts another in its place.
                ResolveMetaRefs(ref context, ref patch);
            }));
        MetaSerializerTypeRegistry.RegisterTypeCode(typeof(GameConfigLibraryPatch<TKey, TRow>), PatchTypeCodes.Library);
        GameConfigDataContentSerializer<TRow>.Register();
        RegisterBase();
    }
}

internal static class PatchTypeCodes
{
    // The registry's codes of the two patch kinds; no base lists them as derived types.
    public const int Library = 1;
    public const int Structure = 2;
}
