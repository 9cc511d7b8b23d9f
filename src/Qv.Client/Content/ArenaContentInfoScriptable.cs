using System.Text.Json.Serialization;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Client.App;
using Qv.Shared.Config;

namespace Qv.Client.Content;

// Fields marked JsonInclude are filled by the content reader from the authored record.
#pragma warning disable CS0649

/// <summary>The record of one arena: which modes offer it and where it is replaced by region.</summary>
public sealed class ArenaContentInfoScriptable : ContentInfoScriptable
{
    [JsonInclude, JsonPropertyName("allowedInKoth")]
    internal bool _allowedInKoth;

    [JsonInclude, JsonPropertyName("gameModeRestrictions")]
    internal GameMode[] _gameModeRestrictions = Array.Empty<GameMode>();

    [JsonInclude, JsonPropertyName("regionRestrictions")]
    internal RestrictedArenaEntry[] _regionRestrictions = Array.Empty<RestrictedArenaEntry>();

    /// <summary>Resource path of the arena's template.</summary>
    [JsonInclude, JsonPropertyName("prefabPath")]
    public string prefabPathInResources = "";

    /// <summary>The configuration id, "arena" followed by the content id.</summary>
    public LogicArenaId BackendCompliantId => LegacyIdToBackendCompliantId(ID);

    public static LogicArenaId LegacyIdToBackendCompliantId(int legacyId) => LogicArenaId.FromContentNumber(legacyId);

    /// <summary>
    /// The name key from the configuration's row of this item. Before a player model (and with it a
    /// configuration) exists, the record's own key stands in, so names show from the first frame.
    /// </summary>
    public override string LocalizationKey => CurrentConfig is { } config
        ? config.ArenaData[BackendCompliantId].Name ?? ""
        : StoredLocalizationKey;

    public override bool IsOwned => UserStateManager.TryGetPlayer(out var player) && player.Inventory.IsArenaUnlocked(BackendCompliantId);

    public ArenaContentInfoScriptable()
        : base(ItemType.Level)
    {
    }

    public bool AllowedInKoth
    {
        get => _allowedInKoth;
        set => _allowedInKoth = value;
    }

    public RestrictedArenaEntry[] RegionRestrictions => _regionRestrictions;

    /// <summary>The match modes this arena is offered for.</summary>
    public GameMode[] GameModeRestrictions => _gameModeRestrictions;

    Sprite? _drawnThumb;
    bool _drawTried;

    // Drawn once from the arena's template on first use and kept; the authored picture stands in when
    // no template can be read yet (before the content registry runs) or the arena has none.
    protected override Sprite? DrawnThumb(Sprite? authored)
    {
        if (authored == null || _drawTried)
            return _drawnThumb ?? authored;
        if (ResourceManagerMono.Instance is not { IsDestroyed: false } registry || registry.World.GetSystem<AssetStore>() is not { } assets)
            return authored;
        _drawTried = true;
        if (ContentTemplates.FileExists(assets, prefabPathInResources) && GetPrefab(assets) is { } template)
            _drawnThumb = ArenaThumbnails.Draw(template, authored, "arena " + ID + " thumbnail");
        return _drawnThumb ?? authored;
    }

    /// <summary>The arena's template, loaded once from the resources, without the pieces this build cannot make.</summary>
    public ObjectTemplate? GetPrefab(AssetStore assets)
    {
        bool fresh = _prefab == null;
        ObjectTemplate? template = ContentTemplates.Load(assets, prefabPathInResources, ref _prefab);
        if (fresh && template != null)
            ArenaTemplateCheck.Clean(template, prefabPathInResources);
        return template;
    }
}
