using System.Text.Json.Serialization;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>A prop placed or spawned in arenas, with its regional replacements.</summary>
public sealed class ArenaPropInfoScriptable
{
    [JsonInclude, JsonPropertyName("id")]
    internal ArenaPropID _id;

    [JsonInclude, JsonPropertyName("restrictions")]
    internal RestrictedArenaPropEntry[] _restrictions = Array.Empty<RestrictedArenaPropEntry>();

    [JsonInclude, JsonPropertyName("prefabPath")]
    internal string _prefabPath = "";

    ObjectTemplate? _prefab;

    public ArenaPropInfoScriptable()
    {
    }

    public ArenaPropInfoScriptable(ArenaPropID id, params RestrictedArenaPropEntry[] restrictions)
    {
        _id = id;
        _restrictions = restrictions;
    }

    public ArenaPropID ID => _id;

    public RestrictedArenaPropEntry[] Restrictions => _restrictions;

    /// <summary>The prop's template, loaded once from the resources; nothing when the record names none.</summary>
    public ObjectTemplate? Prefab(AssetStore assets) => ContentTemplates.Load(assets, _prefabPath, ref _prefab);
}
