/*
 * Finds saga records by scanning the reference lists and, for obstacles, waters and collectables,
 * asks the found record for its template from the world's asset store.
 */
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

// The saga kit's records: obstacles, liquids, collectables and sudden deaths; the first record of an id wins.
public sealed partial class ResourceManagerMono
{
    public SagaObstacleScriptable? GetSagaObstacleInfo(SagaObstacleID id) => References.SagaObstacles.Find(r => r.ID == id);

    /// <summary>
    /// The store is tested first, so without one the list is not searched; a missing store or
    /// record gives null, with nothing logged here.
    /// </summary>
    public ObjectTemplate? GetSagaObstacle(SagaObstacleID id) =>
        Assets is { } assets ? GetSagaObstacleInfo(id)?.ObstaclePrefab(assets) : null;

    public ObjectTemplate? GetSagaWater(SagaWaterType type) =>
        Assets is { } assets ? References.SagaWaters.Find(r => r.ID == type)?.WaterPrefab(assets) : null;

    public ObjectTemplate? GetSagaCollectable(SagaCollectableID id) =>
        Assets is { } assets ? References.SagaCollectables.Find(r => r.ID == id)?.Prefab(assets) : null;

    public SagaSuddenDeathScriptable? GetSagaSuddenDeathInfo(SagaSuddenDeathType type) => References.SagaSuddenDeaths.Find(r => r.ID == type);
}
