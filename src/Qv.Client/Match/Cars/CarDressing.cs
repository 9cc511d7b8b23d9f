using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.Cars;

/// <summary>What a match puts on a car it loads: the arcade rules, a fade for invisible cars, the name and the health bar.</summary>
public static class CarDressing
{
    /// <summary>Builds car <paramref name="carID"/> of <paramref name="info"/> for <paramref name="player"/> at <paramref name="position"/>, not yet in play; null with an error when its template is wanting.</summary>
    public static CarBehavior? Spawn(World world, AssetStore assets, CarContentInfoScriptable info, int carID, int player, Vector2 position)
    {
        ObjectTemplate? template = CarTemplates.ForPlayer(info, assets, player);
        if (template == null)
        {
            Log.Error("#BaseScene - Car " + carID + " has no template");
            return null;
        }
        SceneObject root = TemplateLoader.Instantiate(template, world, position, 0f);
        CarBehavior? car = root.GetComponent<CarBehavior>();
        if (car == null)
        {
            Log.Error("#BaseScene - Template of car " + carID + " has no CarBehavior");
            root.Destroy();
        }
        return car;
    }

    /// <summary>
    /// Dresses a car just built for <paramref name="scene"/>: the arcade rules and their starting power-ups,
    /// god mode, a mission's fade, the name and, with <paramref name="markers"/>, the side marker.
    /// </summary>
    public static void Dress(BaseScene scene, CarBehavior car, int player, string? name, bool markers)
    {
        MatchSettings? settings = MatchSettings.Instance;
        // The arcade panel's car rules; the menus' background match plays without them.
        if (!(settings?.demoMode ?? false) && settings?.Rules is { IsNeutral: false } rules)
        {
            ApplyRules(car, rules);
            foreach (PowerUpId weapon in rules.StartingPowerUps)
                scene.AddStarterPowerups(car, weapon);
        }
        MatchDebugSettings.ApplyGodMode(car, player);
        if (MissionManager.Instance?.Mission is { } mission && ((player == 1 && mission.UseInvisibleCarForP1) || (player == 2 && mission.UseInvisibleCarForP2)))
            FadeOutCar(car);
        if (!string.IsNullOrEmpty(name))
            AttachName(scene.World, car, name, player);
        if (player is 1 or 2 && markers)
            SideMarker.Attach(car, player);
    }

    /// <summary>A health bar for a car whose hits take health; counted hits leave the health untouched, so a bar would never move.</summary>
    public static void AttachHealthBarWhenHealthCounts(World world, CarBehavior car, int player, MatchSettings? settings)
    {
        if (!(settings?.OneHitCars ?? true) && car.HelmetBehaviour?.SagaHitPoints() is not > 0)
            AttachHealthBar(world, car, player, settings);
    }

    /// <summary>The arcade panel's car rules but its starting power-ups, which the match hands over itself.</summary>
    public static void ApplyRules(CarBehavior car, MatchRules rules)
    {
        Arena.Hazards.SizeChangeTrigger.EnlargeCar(car, rules.CarSize);
        car.tyreAngularVelocity *= rules.CarSpeed;
        car.bodyTorqueFactorGround *= rules.Turbo;
        car.bodyTorqueFactorAir *= rules.Turbo;
        if (car.HelmetBehaviour is { } head)
        {
            if (rules.HitPoints > 1)
                head.SetSagaHitPoints(rules.HitPoints, false, false);
            if (rules.HelmetSize != 1f)
                head.Transform.LocalScale *= rules.HelmetSize;
        }
    }

    /// <summary>
    /// An invisible-car mission: the car shows for a second, then fades to nearly nothing and stays so;
    /// only the driver's head stays in sight. Done before the name and side marker join the car.
    /// </summary>
    public static void FadeOutCar(CarBehavior car)
    {
        Transform root = car.Object.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            SceneObject part = root.GetChild(i).Object;
            if (part.Name == "Helmet")
                continue;
            UI.Effects.AdvancedAlphaFade fade = part.AddComponent<UI.Effects.AdvancedAlphaFade>();
            (fade.maxAlpha, fade.minAlpha, fade.startVisible) = (1f, 0.05f, true);
            (fade.waitAsVisible, fade.fadeOutTime, fade.waitAsHidden, fade.fadeInTime) = (1f, 1f, 999f, 1.5f);
        }
    }

    /// <summary>Hangs the arena's health bar over <paramref name="car"/>, shown at the start as <paramref name="settings"/> say.</summary>
    public static void AttachHealthBar(World world, CarBehavior car, int player, MatchSettings? settings)
    {
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.CarHealthBar) is not { } template)
            return;
        SceneObject barObject = TemplateLoader.Instantiate(template, world, car.Transform.Position, 0f);
        if (barObject.GetComponent<CarHealthBar>() is not { } bar)
        {
            Log.Warning("#BaseScene - The CarHealthBar arena object has no CarHealthBar");
            barObject.Destroy();
            return;
        }
        bar.SetCar(car);
        car.AttachLabel(bar.Transform);
        car.SetHealthBar(bar);
        bar.SetPlayer(player);
        bar.SetMaximumHealthPoints(car.GetCarMaxHealth());
        if (settings == null)
            return;
        float time = settings.ShowHealthBarsAllTime ? 999f : 2f;
        if ((player == 1 && settings.ShowHealthBarAtStart) || (player == 2 && settings.ShowOpponentHealthBarAtStart))
            bar.ShowHealthBar(CarHealthBar.HealthBarShowingReason.Beginning, time);
    }

    /// <summary>Hangs the arena's name label, in the side's colour, over <paramref name="car"/>.</summary>
    public static void AttachName(World world, CarBehavior car, string name, int player)
    {
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.CarName) is not { } template)
            return;
        SceneObject label = TemplateLoader.Instantiate(template, world, car.Transform.Position, 0f);
        if (label.GetComponent<CarName>() is not { } carName)
        {
            Log.Warning("#BaseScene - The CarName arena object has no CarName");
            label.Destroy();
            return;
        }
        if (carName._name != null)
            carName._name.Color = SideMarker.ColorOf(player);
        carName.SetName(name);
        car.SetCarNameObject(carName);
        car.AttachLabel(label.Transform);
    }
}
