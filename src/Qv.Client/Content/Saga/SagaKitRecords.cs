/*
 * Ties saga ids for obstacles, liquids and collectables to the prefab paths of their objects. Each
 * record is filled from JSON or by its full constructor, and gets its template only when a caller
 * passes an AssetStore to its prefab method. That method hands the path and the record's own
 * template field to ContentTemplates.Load.
 */
using System.Text.Json.Serialization;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>An obstacle a saga mission creates by id, and how long an obstacle run keeps it.</summary>
public sealed class SagaObstacleScriptable
{
    [JsonInclude, JsonPropertyName("id")] internal SagaObstacleID _id;
    [JsonInclude, JsonPropertyName("prefabPath")] internal string _prefabPath = "";
    [JsonInclude, JsonPropertyName("duration")] internal float _duration;
    /// <summary>
    /// Passed by ref so that the loader can store the template in this record; being private and
    /// unmarked, it stays out of the JSON.
    /// </summary>
    ObjectTemplate? _prefab;

    /// <summary>
    /// The serializer needs this one: the other constructor's prefabPath parameter matches no
    /// member name, so it could not be bound.
    /// </summary>
    public SagaObstacleScriptable()
    {
    }

    public SagaObstacleScriptable(SagaObstacleID id, string prefabPath, float duration)
    {
        _id = id;
        _prefabPath = prefabPath;
        _duration = duration;
    }

    public SagaObstacleID ID => _id;
    public float Duration => _duration;
    public ObjectTemplate? ObstaclePrefab(AssetStore assets) => ContentTemplates.Load(assets, _prefabPath, ref _prefab);
}

/// <summary>The look of one liquid of the saga sudden deaths.</summary>
public sealed class SagaWaterScriptable
{
    [JsonInclude, JsonPropertyName("id")] internal SagaWaterType _id;
    [JsonInclude, JsonPropertyName("prefabPath")] internal string _prefabPath = "";
    ObjectTemplate? _prefab;

    public SagaWaterScriptable()
    {
    }

    public SagaWaterScriptable(SagaWaterType id, string prefabPath)
    {
        _id = id;
        _prefabPath = prefabPath;
    }

    public SagaWaterType ID => _id;
    public ObjectTemplate? WaterPrefab(AssetStore assets) => ContentTemplates.Load(assets, _prefabPath, ref _prefab);
}

/// <summary>The object a saga collectable id places.</summary>
public sealed class SagaCollectableScriptable
{
    [JsonInclude, JsonPropertyName("id")] internal SagaCollectableID _id;
    [JsonInclude, JsonPropertyName("prefabPath")] internal string _prefabPath = "";
    ObjectTemplate? _prefab;

    public SagaCollectableScriptable()
    {
    }

    public SagaCollectableScriptable(SagaCollectableID id, string prefabPath)
    {
        _id = id;
        _prefabPath = prefabPath;
    }

    public SagaCollectableID ID => _id;
    public ObjectTemplate? Prefab(AssetStore assets) => ContentTemplates.Load(assets, _prefabPath, ref _prefab);
}
