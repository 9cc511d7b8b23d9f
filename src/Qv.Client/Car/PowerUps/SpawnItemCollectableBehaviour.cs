using System.Numerics;
using Qv.Client.Content;

namespace Qv.Client.Car.PowerUps;

/// <summary>A pickup that brings an arena object into play instead of a power-up.</summary>
public sealed class SpawnItemCollectableBehaviour : PowerUpCollectableBehaviour
{
    public ObjectSpawner.Spawnable itemToSpawn = ObjectSpawner.Spawnable.Ufo;
    public Vector2 spawnPosition;

    public override void ActivateEffect(ICarMatch match, int player)
    {
        ArgumentNullException.ThrowIfNull(match);
        // The registry logs a key it has no object for; the pickup then gives nothing.
        if (ResourceManagerMono.Require().GetMultiplayerArenaObject(itemToSpawn) is not { } template)
            return;
        Qv.Engine.Scenes.TemplateLoader.Instantiate(template, World, spawnPosition, 0f, match.LevelRoot);
        match.ShakeCamera(CarBehavior.SharpShakePreset);
    }
}
