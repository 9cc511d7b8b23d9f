using System.Numerics;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Items;

/// <summary>Picks and places the power-ups that arena spots hand out.</summary>
public static class ArenaPowerUps
{
    /// <summary>A uniform pick of the classic power-ups; none when there are none.</summary>
    public static PowerUpContentInfoScriptable? RandomClassic()
    {
        List<PowerUpContentInfoScriptable>? pool = ResourceManagerMono.Instance?.GetClassicPowerUps();
        return pool is { Count: > 0 } ? pool[GameRandom.Range(0, pool.Count)] : null;
    }

    /// <summary>A copy of the power-up's pickup at <paramref name="position"/> under <paramref name="parent"/>; nothing, logged, without a template.</summary>
    public static SceneObject? Place(World world, PowerUpContentInfoScriptable powerUp, Vector2 position, Transform parent)
    {
        if (powerUp.PrefabPath.Length == 0 || world.GetSystem<AssetStore>()?.LoadResourceTemplate(powerUp.PrefabPath) is not { } template)
        {
            Log.Warning("#ArenaPowerUps - No pickup template for power-up " + powerUp.ID);
            return null;
        }
        return TemplateLoader.Instantiate(template, world, position, 0f, parent);
    }
}
