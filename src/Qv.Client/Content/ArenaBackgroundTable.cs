/*
 * Maps background ids to stadium templates, so that callers can ask for a background by id. The
 * first read of the table loads each listed path and files the template under the id found in its
 * ArenaBackground component. Entries that cannot be loaded or identified are logged and skipped,
 * so one bad path does not stop the rest.
 */
using System.Text.Json;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>Stadium backgrounds by id, from the templates the content references list; built once.</summary>
public sealed class ArenaBackgroundTable(IContentSource content)
{
    OrderedDictionary<ArenaBackgroundID, ObjectTemplate>? _arenaBackgroundLookUpTable;

    public OrderedDictionary<ArenaBackgroundID, ObjectTemplate> ArenaBackgroundLookUpTable
    {
        get
        {
            if (_arenaBackgroundLookUpTable == null)
                CreateArenaBackgroundLookUpTable();
            return _arenaBackgroundLookUpTable!;
        }
        // Assigning null makes the next read build the table again.
        set => _arenaBackgroundLookUpTable = value;
    }

    /// <summary>The background template of the id; nothing, with an error, when none is listed.</summary>
    public ObjectTemplate? GetArenaBackground(ArenaBackgroundID id)
    {
        if (ArenaBackgroundLookUpTable.TryGetValue(id, out ObjectTemplate? template))
            return template;
        Log.Error("couldn't find arena background with id " + id);
        return null;
    }

    ContentInfoReferences? ContentInfoReferencesAsset => content.ContentInfoReferencesAsset;
    AssetStore? Assets => content.Assets;

    void CreateArenaBackgroundLookUpTable()
    {
        if (ContentInfoReferencesAsset == null)
        {
            Log.Error("Content info reference asset not set!");
            return;
        }
        // Assigned before the store is checked, so without a store the table is empty and later
        // reads return it as it is.
        _arenaBackgroundLookUpTable = new OrderedDictionary<ArenaBackgroundID, ObjectTemplate>();
        if (Assets is not { } assets)
            return;
        foreach (string path in ContentInfoReferencesAsset.ArenaBackgroundEntries)
        {
            ObjectTemplate? template = assets.LoadResourceTemplate(path);
            if (template == null || BackgroundIdOf(template) is not { } id)
            {
                Log.Error("#ResourceManagerMono - " + path + " is not an arena background template");
                continue;
            }
            // On a duplicate id the first listed template stays and the later one is only logged.
            if (!_arenaBackgroundLookUpTable.TryAdd(id, template))
                Log.Error("Already Contains: " + id);
        }
    }

    // The id is read from the template's background component (templates name components by class
    // name), so the table builds no objects.
    static ArenaBackgroundID? BackgroundIdOf(ObjectTemplate template)
    {
        ComponentTemplate? background = template.Components.Find(component => component.Type == "ArenaBackground");
        if (background == null)
            return null;
        foreach (KeyValuePair<string, JsonElement> field in background.Fields)
        {
            // The field name is matched without regard to case, and the first match decides the
            // result.
            if (!string.Equals(field.Key, "_arenaBackgroundID", StringComparison.OrdinalIgnoreCase))
                continue;
            // Member names are case-sensitive here: "China" gives China, while "china" does not
            // parse and ends in the null below.
            if (field.Value.ValueKind == JsonValueKind.String && Enum.TryParse(field.Value.GetString(), out ArenaBackgroundID named))
                return named;
            // The number is cast without a check against the members: 4 gives Football, and 99
            // would give an id with no name.
            if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out int number))
                return (ArenaBackgroundID)number;
            // An id that is present but unreadable rejects the template, unlike a missing one.
            return null;
        }
        // A component that leaves the field out gets Default, the member with value 0.
        return ArenaBackgroundID.Default;
    }
}
