using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Match;

// Building cars for the players, spawn points, finding and removing cars.
public partial class BaseScene
{
    /// <summary>Clearance around a spawn point that no car or head may overlap.</summary>
    public const float SpawnClearance = SpawnPoints.Clearance;
    public const string BeamOfLightPath = "Effects/BeamOfLight";

    readonly List<Collider> _overlaps = new();
    readonly SpawnPoints _spawnPoints = new();

    /// <summary>Counts the spawn and builds the car.</summary>
    public virtual CarBehavior? LoadCar(int carID, int helmetID, int player, bool ai, Vector2 spawnPosition, string? name)
    {
        if (player == 2 && ai)
        {
            _enemiesSpawned++;
            _enemiesSpawnedTotal++;
        }
        else if ((player == 1 || player == 3) && !ai)
            _playerSpawnedAmount++;
        return LoadCarInternal(carID, helmetID, player, ai, spawnPosition, name);
    }

    /// <summary>Builds <paramref name="player"/>'s car at <paramref name="spawnPosition"/> and puts it in play; 0 or -1 picks a random car.</summary>
    public virtual CarBehavior? LoadCarInternal(int carID, int helmetID, int player, bool ai, Vector2 spawnPosition, string? name)
    {
        _gman = GameManager.Instance;
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        AssetStore? assets = World.GetSystem<AssetStore>();
        if (registry == null || assets == null)
        {
            Log.Error("#BaseScene - No content registry to build car " + carID);
            return null;
        }
        CarContentInfoScriptable? info;
        if (carID is 0 or -1)
        {
            CarContentInfoScriptable[] pool = player == 2 && ai
                ? registry.CarContentInfoArray.OfType<CarContentInfoScriptable>().ToArray()
                : GetAvailableCars();
            info = GetRandomCarFromPool(pool, player, OtherSide(_sideCars, player));
            if (info != null)
                carID = info.ID;
        }
        else
            info = registry.GetCarContentInfo(carID);
        if (info == null)
        {
            Log.Error("#BaseScene - No car " + carID + " to load for player " + player);
            return null;
        }
        if (helmetID == 0)
            helmetID = RandomUnlockedHelmet(registry, OtherSide(_sideHelmets, player));
        ObjectTemplate? template = CarTemplates.ForPlayer(info, assets, player);
        if (template == null)
        {
            Log.Error("#BaseScene - Car " + carID + " has no template");
            return null;
        }
        SceneObject root = TemplateLoader.Instantiate(template, World, spawnPosition, 0f);
        CarBehavior? car = root.GetComponent<CarBehavior>();
        if (car == null)
        {
            Log.Error("#BaseScene - Template of car " + carID + " has no CarBehavior");
            root.Destroy();
            return null;
        }
        car.InitCar(player, helmetID, ai, this);
        ApplyMatchRules(car);
        MatchDebugSettings.ApplyGodMode(car, player);
        if (Mission is { } mission && ((player == 1 && mission.UseInvisibleCarForP1) || (player == 2 && mission.UseInvisibleCarForP2)))
            FadeOutCar(car);
        if (!string.IsNullOrEmpty(name))
            AttachName(car, name, player);
        if (player is 1 or 2 && !_loadingViewCar && ShowsCarMarkers)
            SideMarker.Attach(car, player);
        if (UserStateManager.TryGetPlayer(out _))
        {
            int level = info.UpgradeLevel;
            car.SetHealth(info.FullHealthForLevel(level));
            _playerDamage[player] = _originalPlayerDamage[player] = info.DamageForUpgradeLevel(level);
        }
        else
            Log.Warning("#BaseScene - No player model: car " + carID + " keeps its template health and deals no health damage");
        // Counted hits leave the car's health untouched, so a health bar would never move.
        if (!(Settings?.OneHitCars ?? true) && car.HelmetBehaviour?.SagaHitPoints() is not > 0 && !_loadingViewCar && ShowsCarMarkers)
            AttachHealthBar(car, player);
        cars.Add(car);
        OnCarAdded(car);
        if (player is 1 or 2)
        {
            _sideCars[player] = carID;
            _sideHelmets[player] = helmetID;
        }
        if (player == 1)
        {
            _gman?.SetActiveP1Car(carID);
            if (_gman != null)
                _gman._activeP1Helmet = helmetID;
        }
        else if (player == 2)
        {
            _gman?.SetActiveP2Car(carID);
            if (_gman != null)
                _gman._activeP2Helmet = helmetID;
        }
        return car;
    }

    // The arcade panel's car rules; the menus' background match plays without them.
    void ApplyMatchRules(CarBehavior car)
    {
        if (DemoMode || Settings?.Rules is not { IsNeutral: false } rules)
            return;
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
        foreach (PowerUpId weapon in rules.StartingPowerUps)
            AddStarterPowerups(car, weapon);
    }

    /// <summary>
    /// An invisible-car mission: the car shows for a second, then fades to nearly nothing and stays so;
    /// only the driver's head stays in sight. Done before the name and side marker join the car.
    /// </summary>
    static void FadeOutCar(CarBehavior car)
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

    void AttachHealthBar(CarBehavior car, int player)
    {
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.CarHealthBar) is not { } template)
            return;
        SceneObject barObject = TemplateLoader.Instantiate(template, World, car.Transform.Position, 0f);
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
        MatchSettings? settings = Settings;
        if (settings == null)
            return;
        float time = settings.ShowHealthBarsAllTime ? 999f : 2f;
        if ((player == 1 && settings.ShowHealthBarAtStart) || (player == 2 && settings.ShowOpponentHealthBarAtStart))
            bar.ShowHealthBar(CarHealthBar.HealthBarShowingReason.Beginning, time);
    }

    void AttachName(CarBehavior car, string name, int player)
    {
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.CarName) is not { } template)
            return;
        SceneObject label = TemplateLoader.Instantiate(template, World, car.Transform.Position, 0f);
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

    // The car and helmet each side last got, so that a random draw for one side can differ from the
    // other side's car in play (none once a round restart has cleared the cars).
    readonly int[] _sideCars = new int[3];
    readonly int[] _sideHelmets = new int[3];

    int OtherSide(int[] picks, int player)
    {
        int other = player switch { 1 => 2, 2 => 1, _ => 0 };
        return other != 0 && GetCarByTeam(other) is { IsDestroyed: false } ? picks[other] : 0;
    }

    // A random helmet differs from the other side's when the player owns another one.
    int RandomUnlockedHelmet(ResourceManagerMono registry, int avoid)
    {
        if (UserStateManager.TryGetPlayer(out var model) && model.Inventory.UnlockedHelmets.Count > 0)
        {
            var keys = model.Inventory.UnlockedHelmets.Keys.Select(id => LegacyId.GetFor(id)).ToList();
            if (keys.Count > 1)
                keys.Remove(avoid);
            return keys[GameRandom.Range(0, keys.Count)];
        }
        return registry.GetRandomHelmetID();
    }

    /// <summary>The content records of the player's unlocked cars; every car when no player is known.</summary>
    public CarContentInfoScriptable[] GetAvailableCars()
    {
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        if (registry == null)
            return [];
        if (!UserStateManager.TryGetPlayer(out var model))
            return registry.CarContentInfoArray.OfType<CarContentInfoScriptable>().ToArray();
        int[] ids = model.Inventory.UnlockedCars.Keys.Select(id => LegacyId.GetFor(id)).ToArray();
        return registry.GetCarContentInfos(ids);
    }

    /// <summary>
    /// A random available car of the pool; a computer opponent outside missions gets only cars within the
    /// player's skill. The car <paramref name="avoid"/> (the other side's) is left out while another fits.
    /// </summary>
    public CarContentInfoScriptable? GetRandomCarFromPool(CarContentInfoScriptable[] pool, int player, int avoid = 0)
    {
        bool opponent = player == 2 && (Settings?.p2AIOn ?? false) && Mission == null;
        int skill = UserStateManager.TryGetPlayer(out var model) ? model.Avatar.PlayerSkill : int.MaxValue;
        var candidates = new List<CarContentInfoScriptable>(pool.Length);
        foreach (CarContentInfoScriptable record in pool)
        {
            // A car no one can get (the first battle's own car) is never a random pick.
            if (record.GameAvailibility == UnlockedBy.None)
                continue;
            if (opponent && (record.IsZipStreak() || record.ID > 313 || record.DifficultyLevel * 10 > skill))
                continue;
            candidates.Add(record);
        }
        if (candidates.Count == 0)
        {
            Log.Error("#BaseScene - No car of the pool fits player " + player);
            return null;
        }
        if (avoid != 0 && candidates.Count > 1 && candidates.Any(c => c.ID != avoid))
            candidates.RemoveAll(c => c.ID == avoid);
        return candidates[GameRandom.Range(0, candidates.Count)];
    }

    // ---- spawn points ----

    /// <summary>The free spawn points of the arena, moved up by <paramref name="verticalOffset"/>, with no car or head within 50 units.</summary>
    public List<Vector2> GetAllFreeSpawnPoints(bool checkWalls, float verticalOffset, float extraSpace)
        => Level == null ? new List<Vector2>() : _spawnPoints.Free(PhysicsSystem.Of(World).Simulation, Level.GetFreeSpawnPositions(), checkWalls, verticalOffset, extraSpace);

    /// <summary>A random free spawn point, 25 units higher when none is free at its height, or the origin.</summary>
    public Vector2 GetFreeSpawnPoint(bool checkWalls, bool bigEnemy)
        => Level == null ? Vector2.Zero : _spawnPoints.PickFree(PhysicsSystem.Of(World).Simulation, Level.GetFreeSpawnPositions(), checkWalls, bigEnemy);

    public Vector2 GetSpawnPositionByIndex(int index) => Level?.GetSpawnPositionByIndex(index) ?? Vector2.Zero;

    // ---- finding cars ----

    /// <summary>
    /// The car that owns <paramref name="collidingGameObject"/>, or null. With
    /// <paramref name="ignoreDetachedParts"/>, props, parts that broke off and bullets belong to no car.
    /// </summary>
    public CarBehavior? LookForCar(SceneObject collidingGameObject, bool ignoreDetachedParts)
    {
        if (ignoreDetachedParts && (collidingGameObject.CompareTag(CarBehavior.PropTag)
            || collidingGameObject.CompareTag(CarBehavior.DetachedPartTag) || collidingGameObject.CompareTag("Bullet")))
            return null;
        foreach (CarBehavior car in cars)
        {
            if (car.IsDestroyed)
                continue;
            IReadOnlyList<SceneObject> parts = car.AllParts;
            for (int i = 0; i < parts.Count; i++)
            {
                if (parts[i] == collidingGameObject)
                    return car;
            }
        }
        return null;
    }

    public CarBehavior? GetPlayerCar(int player) => GetCarByTeam(player);

    /// <summary>The car of another player whose body is nearest to <paramref name="position"/>.</summary>
    public CarBehavior? GetClosestOpponent(Vector2 position, int player)
    {
        CarBehavior? closest = null;
        float best = float.MaxValue;
        foreach (CarBehavior car in cars)
        {
            if (car.IsDestroyed || car.Player == player || car.Body == null)
                continue;
            float distance = Vector2.Distance(car.Body.Position, position);
            if (distance < best)
            {
                best = distance;
                closest = car;
            }
        }
        return closest;
    }

    public bool CarsNearToPosition(Vector2 pos, CarBehavior? ignoreCar)
    {
        foreach (CarBehavior car in cars)
        {
            if (!car.IsDestroyed && car != ignoreCar && car.Body != null && Vector2.Distance(car.Body.Position, pos) < SpawnClearance)
                return true;
        }
        return false;
    }

    public List<CarBehavior> GetNearbyCars(Vector2 pos, float distance)
    {
        var nearby = new List<CarBehavior>();
        GetNearbyCars(pos, distance, nearby);
        return nearby;
    }

    /// <summary>Fills <paramref name="nearby"/> (cleared first) with the cars closer than <paramref name="distance"/>, for callers that look often and keep their list.</summary>
    public void GetNearbyCars(Vector2 pos, float distance, List<CarBehavior> nearby)
    {
        nearby.Clear();
        foreach (CarBehavior car in cars)
        {
            if (!car.IsDestroyed && car.Body != null && Vector2.Distance(car.Body.Position, pos) < distance)
                nearby.Add(car);
        }
    }

    // ---- removing ----

    /// <summary>Takes the car out of play at once; it fades and its object is destroyed 2.5 s later.</summary>
    public virtual void RemoveCar(SceneObject car, float delay)
    {
        _ = delay;
        if (car.GetComponent<CarBehavior>() is not { } behaviour)
            return;
        behaviour.FadeOut(2f, 0.5f);
        if (cars.Remove(behaviour))
            OnCarRemoved(behaviour);
        if (Level != null)
            car.Transform.SetParent(Level.Transform);
        car.Destroy(2.5f);
    }

    public virtual void RemoveCarImmediately(SceneObject car)
    {
        if (car.GetComponent<CarBehavior>() is { } behaviour && cars.Remove(behaviour))
            OnCarRemoved(behaviour);
        if (Level != null)
            car.Transform.SetParent(Level.Transform);
        car.Destroy();
    }

    bool _loadingViewCar;

    /// <summary>A person's car for a menu's car view, run by this scene like any other car.</summary>
    /// <remarks>A view car is filmed on its own: it gets no side arrow and no health bar.</remarks>
    public CarBehavior? SpawnUIViewCar(int carID, int helmetID, Vector2 pos, int player)
    {
        _loadingViewCar = true;
        try
        {
            return LoadCar(carID, helmetID, player, false, pos, "");
        }
        finally
        {
            _loadingViewCar = false;
        }
    }

    /// <summary>Takes a menu's view car away at once; other objects are left alone.</summary>
    public void RemoveUIViewCar(SceneObject uiCar)
    {
        if (uiCar.GetComponent<CarBehavior>() != null)
            RemoveCarImmediately(uiCar);
    }

    /// <summary>Destroys every car of the round; <see cref="CarRemoved"/> is not raised for them.</summary>
    public virtual void CleanUpCars()
    {
        foreach (CarBehavior car in cars)
        {
            if (!car.IsDestroyed)
                car.Object.Destroy();
        }
        cars.Clear();
    }

    /// <summary>
    /// Swaps <paramref name="car"/> for a car of <paramref name="resultCar"/> at <paramref name="spawnPos"/>,
    /// keeping its driver's health, grace, saga hit points, headlights, name and damage.
    /// </summary>
    public void TransformCar(CarBehavior car, CarContentInfoScriptable resultCar, Vector2 spawnPos)
    {
        ArgumentNullException.ThrowIfNull(resultCar);
        if (car == null || car.IsDestroyed || car.HelmetBehaviour == null || !car.alive)
            return;
        StartRoutine(TransformCarRoutine(car, resultCar, spawnPos));
    }

    System.Collections.IEnumerator TransformCarRoutine(CarBehavior car, CarContentInfoScriptable resultCar, Vector2 spawnPos)
    {
        HelmetBehavior head = car.HelmetBehaviour!;
        int helmet = car.GetHelmetId();
        int player = car.Player;
        bool ai = car.AIControlled;
        bool grace = head.IsGraceTriggered;
        float health = head.GetCurrentHealth();
        float maxHealth = car.GetCarMaxHealth();
        int sagaHitPoints = head.SagaHitPoints();
        bool headlights = car.HasHeadlights;
        float damage = _playerDamage[player];
        string? name = car.CarName?.Name;
        RemoveCarImmediately(car.Object);
        yield return null;
        if (LoadCar(resultCar.ID, helmet, player, ai, spawnPos, name) is not { } newCar)
            yield break;
        newCar.SetHealth(maxHealth);
        if (newCar.HelmetBehaviour is { } newHead)
        {
            newHead.SetCurrentHealth(health);
            newHead.IsGraceTriggered = grace;
            if (sagaHitPoints > 0)
                newHead.SetSagaHitPoints(sagaHitPoints, false, false);
            newHead.ImmunityForTime(1f, HelmetImmunitySource.WaterRescue);
        }
        if (headlights && newCar.Body != null)
        {
            if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(BeamOfLightPath) is { } beam)
                TemplateLoader.Instantiate(beam, World, newCar.Body.Position, 0f, newCar.Body.Transform);
            else
                Log.Error("#BaseScene - No template " + BeamOfLightPath);
            newCar.HasHeadlights = true;
        }
        ReAddPowerUps();
        if (newCar.HealthBar() is { } bar)
        {
            bar._target = newCar.GetCarMaxHealth() > 0f ? health / newCar.GetCarMaxHealth() : 0f;
            _playerDamage[player] = damage;
        }
        CarTransformComplete(newCar);
    }

    /// <summary>Hook run at the end of a car swap.</summary>
    public virtual void CarTransformComplete(CarBehavior newCar)
    {
    }

    public void Dash(int player) => GetPlayerCar(player)?.Dash();

    public void Jump(int player) => GetPlayerCar(player)?.Jump();
}
