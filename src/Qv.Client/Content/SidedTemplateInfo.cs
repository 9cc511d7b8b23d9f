using System.Text.Json.Serialization;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>A record of one id with its templates for the two sides of a match, each loaded once.</summary>
public abstract class SidedTemplateInfo<TId> where TId : struct, Enum
{
    [JsonInclude, JsonPropertyName("id")]
    internal TId _id;

    [JsonInclude, JsonPropertyName("bluePrefabPath")]
    internal string _bluePrefabPath = "";

    [JsonInclude, JsonPropertyName("redPrefabPath")]
    internal string _redPrefabPath = "";

    ObjectTemplate? _bluePrefab;
    ObjectTemplate? _redPrefab;

    protected SidedTemplateInfo()
    {
    }

    protected SidedTemplateInfo(TId id, string bluePrefabPath, string redPrefabPath)
    {
        _id = id;
        _bluePrefabPath = bluePrefabPath;
        _redPrefabPath = redPrefabPath;
    }

    public TId ID => _id;

    /// <summary>The first player's template, loaded once from the resources.</summary>
    public ObjectTemplate? BluePrefab(AssetStore assets) => ContentTemplates.Load(assets, _bluePrefabPath, ref _bluePrefab);

    /// <summary>The second player's template, loaded once from the resources.</summary>
    public ObjectTemplate? RedPrefab(AssetStore assets) => ContentTemplates.Load(assets, _redPrefabPath, ref _redPrefab);
}
