using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Kit;

/// <summary>The beams and markers that tie a wave's things to the boss whose immunity they hold up.</summary>
public static class SagaWaveBeams
{
    /// <summary>A beam object under <paramref name="parent"/> aimed at <paramref name="target"/>; it goes with <paramref name="car"/>'s death when one is given.</summary>
    public static SceneObject? AttachBeam(World world, Transform parent, Transform target, CarBehavior? car)
    {
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.ConnectingLine) is not { } template)
            return null;
        SceneObject beam = TemplateLoader.Instantiate(template, world, parent.Position, 0f, parent);
        if (beam.GetComponent<LineConnectionBehaviour>() is { } line)
        {
            line.ConnectionBeamTarget = target;
            line.CarScript = car;
        }
        return beam;
    }

    /// <summary>The target marker over an escape wave's car.</summary>
    public static SceneObject? AttachMarker(World world, Transform parent)
    {
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.SagaTargetEnemyMarker) is not { } template)
            return null;
        return TemplateLoader.Instantiate(template, world, parent.Position, 0f, parent);
    }
}
