using System.Collections;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// Brings saga obstacles into the arena for as long as the longest of them lasts, then ends the
/// boss's immunity, takes them away and starts the end trigger.
/// </summary>
public sealed class SagaTriggerObstacle : SagaTrigger
{
    public const float FirstWait = 1f;
    public const float RemoveWait = 2f;

    /// <summary>Extra wait before the obstacles come; the base's start delay only holds off car contacts.</summary>
    public float _obstaclesStartDelay;
    public SagaTrigger? _endTrigger;
    public float _endTriggerDelay;
    List<SagaObstacleID> _ids = new();
    readonly List<SceneObject> _obstacles = new();
    // Every run still going: cancelling must stop all of them, not only the newest.
    readonly List<Routine> _routines = new();

    public IReadOnlyList<SceneObject> Obstacles => _obstacles;
    public IReadOnlyList<SagaObstacleID> Ids => _ids;

    /// <summary>The obstacles to bring, in order; the list is copied so the caller's later changes stay its own.</summary>
    public override void SetObstacleIds(List<SagaObstacleID> ids) => _ids = ids == null ? new() : new List<SagaObstacleID>(ids);

    protected override void ActivateTrigger()
    {
        _routines.RemoveAll(static r => !r.IsRunning);
        _routines.Add(StartRoutine(Run()));
    }

    public override void CancelTrigger()
    {
        foreach (SceneObject o in _obstacles)
        {
            if (!o.IsDestroyed)
                o.Destroy();
        }
        _obstacles.Clear();
        foreach (Routine routine in _routines)
            StopRoutine(routine);
        _routines.Clear();
    }

    IEnumerator Run()
    {
        yield return Wait.Seconds(_obstaclesStartDelay + FirstWait);
        if (_ids.Count == 0)
            yield break;
        float wait = 0f;
        AssetStore? assets = World.GetSystem<AssetStore>();
        foreach (SagaObstacleID id in _ids)
        {
            if (id == SagaObstacleID.None || assets == null || BaseScene.instance?.Level is not { } arena)
                continue;
            if (ResourceManagerMono.Instance?.GetSagaObstacleInfo(id) is not { } record || record.ObstaclePrefab(assets) is not { } template)
                continue;
            SceneObject obstacle = TemplateLoader.Instantiate(template, World, arena.Transform);
            if (obstacle.GetComponentInChildren<SagaBossBehaviour>() is { } boss && _scene != null)
                boss.SetScene(_scene);
            obstacle.GetComponentInChildren<BossSawBladeAttack>()?.Activate();
            obstacle.GetComponent<SagaObstacleBehaviour>()?.Activate();
            _obstacles.Add(obstacle);
            wait = MathF.Max(wait, record.Duration);
        }
        yield return Wait.Seconds(wait);
        if (_scene != null && !_scene.IsDestroyed)
            _scene.RemoveBossImmunity(false);
        yield return Wait.Seconds(RemoveWait);
        foreach (SceneObject o in _obstacles)
        {
            if (!o.IsDestroyed)
                o.Destroy();
        }
        _obstacles.Clear();
        if (_endTriggerDelay > 0f)
            yield return Wait.Seconds(_endTriggerDelay);
        StartEndTrigger(_endTrigger);
    }
}
