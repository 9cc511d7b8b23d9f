/*
 * Maps foreground ids to effect templates, so that callers can ask for an arena's effect layer by
 * id. The table is filled on first read: each listed path is loaded, and the id is taken from the
 * template's ArenaForeground component. A path that gives no template or no id is logged and
 * passed over, and the others are still filed.
 */
using System.Text.Json;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>Arena foreground effects by id, from the templates the content references list; built once.</summary>
public sealed class ArenaForegroundTable(IContentSource content)
{
    OrderedDictionary<ArenaForeGroundID, ObjectTemplate>? _arenaForegroundLookUpTable;

    public OrderedDictionary<ArenaForeGroundID, ObjectTemplate> ArenaForegroundLookUpTable
    {
        get
        {
            if (_arenaForegroundLookUpTable == null)
                CreateArenaForegroundLookUpTable();
            return _arenaForegroundLookUpTable!;
        }
        // A table set here replaces the built one; null causes a new build on the next read.
        set => _arenaForegroundLookUpTable = value;
    }

    /// <summary>The foreground template of the id; nothing for <see cref="ArenaForeGroundID.None"/>, and nothing with an error when none is listed.</summary>
    public ObjectTemplate? GetArenaForeground(ArenaForeGroundID id)
    {
        if (ArenaForegroundLookUpTable.TryGetValue(id, out ObjectTemplate? template))
            return template;
        // None is a valid choice meaning no effect, so a miss on it is not logged as an error.
        if (id != ArenaForeGroundID.None)
            Log.Error("couldn't find arena foreground with id " + id);
        return null;
    }

    ContentInfoReferences? ContentInfoReferencesAsset => content.ContentInfoReferencesAsset;
    AssetStore? Assets => content.Assets;

    void CreateArenaForegroundLookUpTable()
    {
        if (ContentInfoReferencesAsset == null)
        {
            Log.Error("Content info reference asset not set!");
            return;
        }
        // Created before the store is checked, so a missing store leaves an empty table that later
        // reads reuse.
        _arenaForegroundLookUpTable = new OrderedDictionary<ArenaForeGroundID, ObjectTemplate>();
        if (Assets is not { } assets)
            return;
        foreach (string path in ContentInfoReferencesAsset.ArenaForegroundEntries)
        {
            ObjectTemplate? template = assets.LoadResourceTemplate(path);
            // Covers both a path that loads nothing and a template without a usable foreground
            // component.
            if (template == null || ForegroundIdOf(template) is not { } id)
            {
                Log.Error("#ResourceManagerMono - " + path + " is not an arena foreground template");
                continue;
            }
            // TryAdd does not overwrite, so the order of the entries decides which of two
            // templates with the same id is kept.
            if (!_arenaForegroundLookUpTable.TryAdd(id, template))
                Log.Error("Already Contains: " + id);
        }
    }

    // Read from the template's foreground component, so the table builds no objects.
    static ArenaForeGroundID? ForegroundIdOf(ObjectTemplate template)
    {
        ComponentTemplate? foreground = template.Components.Find(component => component.Type == "ArenaForeground");
        if (foreground == null)
            return null;
        foreach (KeyValuePair<string, JsonElement> field in foreground.Fields)
        {
            if (!string.Equals(field.Key, "_arenaForegroundID", StringComparison.OrdinalIgnoreCase))
                continue;
            // Text must match a member name in exact case: "Fog" gives Fog, "fog" falls through to
            // null.
            if (field.Value.ValueKind == JsonValueKind.String && Enum.TryParse(field.Value.GetString(), out ArenaForeGroundID named))
                return named;
            // Whole numbers are cast as they are, so 5 also gives Fog; a fraction such as 5.5
            // fails TryGetInt32 and gives null.
            if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out int number))
                return (ArenaForeGroundID)number;
            return null;
        }
        // With no id field the template is filed under None, value 0, and is not rejected.
        return ArenaForeGroundID.None;
    }
}
