using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match.Rounds;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.Cars;

/// <summary>
/// Builds the match's cars and takes them out of play again, on the scene that holds it. The scene's
/// virtual car methods hand over here, so a mode's override that calls its base runs this code.
/// </summary>
public sealed class SceneCarRoster
{
    readonly BaseScene _scene;

    public SceneCarRoster(BaseScene scene) => _scene = scene;

    /// <summary>Counts a spawn: a computer opponent's, or a human player's on side 1 or 3.</summary>
    public void CountSpawn(int player, bool ai)
    {
        if (player == 2 && ai)
        {
            _scene._enemiesSpawned++;
            _scene._enemiesSpawnedTotal++;
        }
        else if ((player == 1 || player == 3) && !ai)
            _scene._playerSpawnedAmount++;
    }

    /// <summary>Counts the spawn and builds the car through the scene's own build.</summary>
    public CarBehavior? LoadCounted(int carID, int helmetID, int player, bool ai, Vector2 spawnPosition, string? name)
    {
        CountSpawn(player, ai);
        return _scene.LoadCarInternal(carID, helmetID, player, ai, spawnPosition, name);
    }

    /// <summary>Builds <paramref name="player"/>'s car at <paramref name="spawnPosition"/> and puts it in play; 0 or -1 picks a random car. <paramref name="markers"/> gives it the side marker and health bar.</summary>
    public CarBehavior? Load(int carID, int helmetID, int player, bool ai, Vector2 spawnPosition, string? name, bool markers)
    {
        BaseScene scene = _scene;
        scene._gman = GameManager.Instance;
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        AssetStore? assets = scene.World.GetSystem<AssetStore>();
        if (registry == null || assets == null)
        {
            Log.Error("#BaseScene - No content registry to build car " + carID);
            return null;
        }
        bool withinSkill = player == 2 && (BaseScene.Settings?.p2AIOn ?? false) && BaseScene.Mission == null;
        if (scene._carPicks.Pick(registry, ref carID, ref helmetID, player, ai, withinSkill, scene.cars) is not { } info
            || CarDressing.Spawn(scene.World, assets, info, carID, player, spawnPosition) is not { } car)
            return null;
        car.InitCar(player, helmetID, ai, scene.CarMatch);
        CarDressing.Dress(scene, car, player, name, markers);
        if (UserStateManager.TryGetPlayer(out _))
        {
            int level = info.UpgradeLevel;
            car.SetHealth(info.FullHealthForLevel(level));
            scene._playerDamage[player] = scene._originalPlayerDamage[player] = info.DamageForUpgradeLevel(level);
        }
        else
            Log.Warning("#BaseScene - No player model: car " + carID + " keeps its template health and deals no health damage");
        if (markers)
            CarDressing.AttachHealthBarWhenHealthCounts(scene.World, car, player, BaseScene.Settings);
        scene.cars.Add(car);
        RoundTracker.Added(car);
        scene._carPicks.Remember(player, carID, helmetID, scene._gman);
        return car;
    }

    /// <summary>Takes the car out of play at once; it fades and its object is destroyed 2.5 s later.</summary>
    public void Remove(SceneObject car)
    {
        if (car.GetComponent<CarBehavior>() is not { } behaviour)
            return;
        behaviour.FadeOut(2f, 0.5f);
        if (_scene.cars.Remove(behaviour))
            RoundTracker.Removed(behaviour);
        if (_scene.Level != null)
            car.Transform.SetParent(_scene.Level.Transform);
        car.Destroy(2.5f);
    }

    public void RemoveImmediately(SceneObject car)
    {
        if (car.GetComponent<CarBehavior>() is { } behaviour && _scene.cars.Remove(behaviour))
            RoundTracker.Removed(behaviour);
        if (_scene.Level != null)
            car.Transform.SetParent(_scene.Level.Transform);
        car.Destroy();
    }

    /// <summary>Destroys every car of the round; no car-removed event is raised for them.</summary>
    public void CleanUp()
    {
        foreach (CarBehavior car in _scene.cars)
        {
            if (!car.IsDestroyed)
                car.Object.Destroy();
        }
        _scene.cars.Clear();
    }

    /// <summary>A menu's view car is being built: it gets no side marker and no health bar.</summary>
    internal bool LoadingViewCar { get; private set; }

    /// <summary>A person's car for a menu's car view, run by the scene like any other car.</summary>
    public CarBehavior? SpawnViewCar(int carID, int helmetID, Vector2 pos, int player)
    {
        LoadingViewCar = true;
        try
        {
            return _scene.LoadCar(carID, helmetID, player, false, pos, "");
        }
        finally
        {
            LoadingViewCar = false;
        }
    }

    /// <summary>Takes a menu's view car away at once; other objects are left alone.</summary>
    public void RemoveViewCar(SceneObject uiCar)
    {
        if (uiCar.GetComponent<CarBehavior>() != null)
            _scene.RemoveCarImmediately(uiCar);
    }

    /// <summary>Swaps a living car for one of <paramref name="resultCar"/>, keeping what its driver had.</summary>
    public void Transform(CarBehavior car, CarContentInfoScriptable resultCar, Vector2 spawnPos)
    {
        ArgumentNullException.ThrowIfNull(resultCar);
        if (car == null || car.IsDestroyed || car.HelmetBehaviour == null || !car.alive)
            return;
        _scene.StartRoutine(CarKeepsake.Swap(_scene, car, resultCar, spawnPos));
    }
}
