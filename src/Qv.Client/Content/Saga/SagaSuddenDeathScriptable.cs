/*
 * Describes the object behind one saga sudden-death kind, filled from JSON or by the full
 * constructor; its template is requested through SuddenDeathPrefab.
 */
using System.Text.Json.Serialization;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>A saga sudden-death kind's object, and whether it is a liquid that takes its heights.</summary>
public sealed class SagaSuddenDeathScriptable
{
    [JsonInclude, JsonPropertyName("id")] internal SagaSuddenDeathType _id;
    [JsonInclude, JsonPropertyName("prefabPath")] internal string _prefabPath = "";
    [JsonInclude, JsonPropertyName("isWater")] internal bool _isWater;
    /// <summary>
    /// Handed by ref to ContentTemplates.Load, which can keep the template here; it is not part of
    /// the JSON.
    /// </summary>
    ObjectTemplate? _prefab;

    public SagaSuddenDeathScriptable()
    {
    }

    public SagaSuddenDeathScriptable(SagaSuddenDeathType id, string prefabPath, bool isWater)
    {
        _id = id;
        _prefabPath = prefabPath;
        _isWater = isWater;
    }

    public SagaSuddenDeathType ID => _id;
    public bool IsWater => _isWater;
    public ObjectTemplate? SuddenDeathPrefab(AssetStore assets) => ContentTemplates.Load(assets, _prefabPath, ref _prefab);
}
