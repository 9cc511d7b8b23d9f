using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses;

/// <summary>
/// Boss cars come from their fight's set-up, not from the player's car catalogue: they are built from their
/// template and put in the match the way the match's own cars are, without a helmet picture.
/// </summary>
public static class BossCars
{
    /// <summary>The boss car of <paramref name="templatePath"/> for <paramref name="player"/>, computer-driven; null, logged, when the template is missing.</summary>
    public static CarBehavior? Spawn(BaseScene match, string templatePath, int player, Vector2 at)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (match.World.GetSystem<AssetStore>()?.LoadResourceTemplate(templatePath) is not { } template)
        {
            Log.Error("#BossCars - No boss template " + templatePath);
            return null;
        }
        SceneObject root = TemplateLoader.Instantiate(player == 2 ? CarTemplates.Mirrored(template) : template, match.World, at, 0f);
        if (root.GetComponent<CarBehavior>() is not { } car)
        {
            Log.Error("#BossCars - Boss template " + templatePath + " has no CarBehavior");
            root.Destroy();
            return null;
        }
        car.InitCar(player, -1, true, match.CarMatch);
        match.cars.Add(car);
        SideMarker.Attach(car, player);
        return car;
    }
}
