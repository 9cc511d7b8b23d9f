using System.Numerics;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.PowerUps;

/// <summary>A pickup that brings an arena object into play instead of a power-up.</summary>
public sealed class SpawnItemCollectableBehaviour : PowerUpCollectableBehaviour
{
    public const string ArenaObjectFolder = "Level Items/Arena Objects/";

    /// <summary>Name of the arena object to create.</summary>
    public string itemToSpawn = "";
    public Vector2 spawnPosition;

    public override void ActivateEffect(ICarMatch match, int player)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(ArenaObjectFolder + itemToSpawn) is not { } template)
        {
            Log.Error("#SpawnItemCollectableBehaviour - No arena object " + itemToSpawn);
            return;
        }
        TemplateLoader.Instantiate(template, World, spawnPosition, 0f, match.LevelRoot);
        match.ShakeCamera(CarBehavior.SharpShakePreset);
    }
}
