using System.Collections;
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Saga.Kit;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga;

/// <summary>
/// A saga attempt's obstacles: each one of the mission's is created under the arena and started, held back
/// for the mission's delay when it has one; a scripted boss inside one is handed to the scene.
/// </summary>
public sealed class SagaMissionObstacles
{
    readonly SagaMissionScene _scene;
    Routine? _obstacleRoutine;

    public SagaMissionObstacles(SagaMissionScene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    /// <summary>A new attempt: a delayed obstacle of the last one does not come on.</summary>
    public void Reset()
    {
        _scene.StopRoutine(_obstacleRoutine);
        _obstacleRoutine = null;
    }

    /// <summary>Creates the mission's obstacles, those with a delay inactive until it has passed.</summary>
    public void LoadObstacle()
    {
        SagaMissionInfo info = _scene.Info!;
        foreach (SagaObstacleID id in info.Obstacle)
        {
            if (id == SagaObstacleID.None || AddObstacle(id) is not { } obstacle)
                continue;
            if (info.ObstacleDelay >= 1)
            {
                obstacle.SetActive(false);
                _obstacleRoutine = _scene.StartRoutine(EnableLater(obstacle, info.ObstacleDelay));
            }
        }
    }

    static IEnumerator EnableLater(SceneObject obstacle, int seconds)
    {
        yield return Wait.Seconds(seconds);
        if (!obstacle.IsDestroyed)
            obstacle.SetActive(true);
    }

    /// <summary>Creates the obstacle of <paramref name="id"/> under the arena and starts it; none without a record.</summary>
    public SceneObject? AddObstacle(SagaObstacleID id)
    {
        if (_scene.Level == null || ResourceManagerMono.Instance?.GetSagaObstacle(id) is not { } template)
            return null;
        SceneObject obstacle = TemplateLoader.Instantiate(template, _scene.World, Vector2.Zero, 0f, _scene.Level.Transform);
        obstacle.GetComponent<SagaObstacleBehaviour>()?.Activate();
        if (obstacle.GetComponentInChildren<SagaBossBehaviour>() is { } boss)
        {
            _scene.ScriptedBoss = boss;
            boss.SetScene(_scene);
            boss.Init(_scene.Info!.BossRemainsImmune, _scene.Info.BossReturnRequiresTrigger);
        }
        return obstacle;
    }
}
