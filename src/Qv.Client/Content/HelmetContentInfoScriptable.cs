using System.Text.Json.Serialization;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Client.App;
using Qv.Shared.Config;

namespace Qv.Client.Content;

// Fields marked JsonInclude are filled by the content reader from the authored record.
#pragma warning disable CS0649

/// <summary>The record of one helmet (a driver's head), with its regional replacements.</summary>
public sealed class HelmetContentInfoScriptable : ContentInfoScriptable
{
    [JsonInclude, JsonPropertyName("restrictions")]
    internal RestrictedHelmetEntry[]? _restrictions = Array.Empty<RestrictedHelmetEntry>();

    [JsonInclude, JsonPropertyName("redThumb")]
    internal Sprite? _redThumb;

    /// <summary>Resource path of the helmet's template.</summary>
    [JsonInclude, JsonPropertyName("prefabPath")]
    public string prefabPathInResources = "";

    /// <summary>The configuration id, "helmet" followed by the content id.</summary>
    public LogicHelmetId BackendCompliantId => LegacyIdToBackendCompliantId(ID);

    public static LogicHelmetId LegacyIdToBackendCompliantId(int legacyId) => LogicHelmetId.FromContentNumber(legacyId);

    /// <summary>
    /// The name key from the configuration's row of this item. Before a player model (and with it a
    /// configuration) exists, the record's own key stands in, so names show from the first frame.
    /// </summary>
    public override string LocalizationKey => CurrentConfig is { } config
        ? config.HelmetData[BackendCompliantId].Name ?? ""
        : StoredLocalizationKey;

    public override bool IsOwned => UserStateManager.TryGetPlayer(out var player) && player.Inventory.IsHelmetUnlocked(BackendCompliantId);

    public HelmetContentInfoScriptable()
        : base(ItemType.Helmet)
    {
    }

    /// <summary>The helmet's template, loaded once from the resources.</summary>
    public ObjectTemplate? GetPrefab(AssetStore assets) => ContentTemplates.Load(assets, prefabPathInResources, ref _prefab);

    /// <summary>The second player's (red side's) picture.</summary>
    public Sprite? ThumbRed => _redThumb;

    /// <summary>The regional replacements; may be missing, in which case the helmet is never restricted.</summary>
    public RestrictedHelmetEntry[]? RegionRestrictions => _restrictions;
}
