using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match.Cars;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

// Building cars for the players, spawn points, finding and removing cars.
public partial class BaseScene
{
    /// <summary>Clearance around a spawn point that no car or head may overlap.</summary>
    public const float SpawnClearance = SpawnPoints.Clearance;
    public const string BeamOfLightPath = "Effects/BeamOfLight";

    readonly SpawnPoints _spawnPoints = new();
    internal readonly CarPicks _carPicks = new();
    SceneCarRoster? _roster;
    SceneCarRoster Roster => _roster ??= new SceneCarRoster(this);
    // The car each side last got, for the quests of a finished match.
    IReadOnlyList<int> _sideCars => _carPicks.SideCars;
    internal float[] PlayerDamages => _playerDamage;
    CarFinder? _carFinder;
    internal CarFinder Finder => _carFinder ??= new CarFinder(cars);

    /// <summary>Counts the spawn and builds the car.</summary>
    public virtual CarBehavior? LoadCar(int carID, int helmetID, int player, bool ai, Vector2 spawnPosition, string? name) =>
        Roster.LoadCounted(carID, helmetID, player, ai, spawnPosition, name);

    /// <summary>Builds <paramref name="player"/>'s car at <paramref name="spawnPosition"/> and puts it in play; 0 or -1 picks a random car.</summary>
    public virtual CarBehavior? LoadCarInternal(int carID, int helmetID, int player, bool ai, Vector2 spawnPosition, string? name) =>
        Roster.Load(carID, helmetID, player, ai, spawnPosition, name, markers: !Roster.LoadingViewCar && ShowsCarMarkers);

    /// <summary>The content records of the player's unlocked cars; every car when no player is known.</summary>
    public CarContentInfoScriptable[] GetAvailableCars() => CarPicks.AvailableCars();

    /// <summary>
    /// A random available car of the pool; a computer opponent outside missions gets only cars within the
    /// player's skill. The car <paramref name="avoid"/> (the other side's) is left out while another fits.
    /// </summary>
    public CarContentInfoScriptable? GetRandomCarFromPool(CarContentInfoScriptable[] pool, int player, int avoid = 0) =>
        CarPicks.RandomFromPool(pool, player, player == 2 && (Settings?.p2AIOn ?? false) && Mission == null, avoid);

    // ---- spawn points ----

    /// <summary>The free spawn points of the arena, moved up by <paramref name="verticalOffset"/>, with no car or head within 50 units.</summary>
    public List<Vector2> GetAllFreeSpawnPoints(bool checkWalls, float verticalOffset, float extraSpace)
        => Level == null ? new List<Vector2>() : _spawnPoints.Free(PhysicsSystem.Of(World).Simulation, Level.GetFreeSpawnPositions(), checkWalls, verticalOffset, extraSpace);

    /// <summary>A random free spawn point, 25 units higher when none is free at its height, or the origin.</summary>
    public Vector2 GetFreeSpawnPoint(bool checkWalls, bool bigEnemy)
        => Level == null ? Vector2.Zero : _spawnPoints.PickFree(PhysicsSystem.Of(World).Simulation, Level.GetFreeSpawnPositions(), checkWalls, bigEnemy);

    public Vector2 GetSpawnPositionByIndex(int index) => Level?.GetSpawnPositionByIndex(index) ?? Vector2.Zero;

    // ---- finding cars ----

    /// <summary>The car that owns <paramref name="collidingGameObject"/>, or null; with <paramref name="ignoreDetachedParts"/>, props, broken-off parts and bullets belong to no car.</summary>
    public CarBehavior? LookForCar(SceneObject collidingGameObject, bool ignoreDetachedParts) => Finder.LookForCar(collidingGameObject, ignoreDetachedParts);

    public CarBehavior? GetPlayerCar(int player) => GetCarByTeam(player);

    /// <summary>The car of another player whose body is nearest to <paramref name="position"/>.</summary>
    public CarBehavior? GetClosestOpponent(Vector2 position, int player) => Finder.GetClosestOpponent(position, player);

    public bool CarsNearToPosition(Vector2 pos, CarBehavior? ignoreCar) => Finder.CarsNearToPosition(pos, ignoreCar, SpawnClearance);

    public List<CarBehavior> GetNearbyCars(Vector2 pos, float distance) => Finder.GetNearbyCars(pos, distance);

    /// <summary>Fills <paramref name="nearby"/> (cleared first) with the cars closer than <paramref name="distance"/>, for callers that look often and keep their list.</summary>
    public void GetNearbyCars(Vector2 pos, float distance, List<CarBehavior> nearby) => Finder.GetNearbyCars(pos, distance, nearby);

    // ---- removing ----

    /// <summary>Takes the car out of play at once; it fades and its object is destroyed 2.5 s later.</summary>
    public virtual void RemoveCar(SceneObject car, float delay) => Roster.Remove(car);

    public virtual void RemoveCarImmediately(SceneObject car) => Roster.RemoveImmediately(car);

    /// <summary>A person's car for a menu's car view, run by this scene like any other car.</summary>
    /// <remarks>A view car is filmed on its own: it gets no side arrow and no health bar.</remarks>
    public CarBehavior? SpawnUIViewCar(int carID, int helmetID, Vector2 pos, int player) => Roster.SpawnViewCar(carID, helmetID, pos, player);

    /// <summary>Takes a menu's view car away at once; other objects are left alone.</summary>
    public void RemoveUIViewCar(SceneObject uiCar) => Roster.RemoveViewCar(uiCar);

    /// <summary>Destroys every car of the round; <see cref="CarRemoved"/> is not raised for them.</summary>
    public virtual void CleanUpCars() => Roster.CleanUp();

    /// <summary>
    /// Swaps <paramref name="car"/> for a car of <paramref name="resultCar"/> at <paramref name="spawnPos"/>,
    /// keeping its driver's health, grace, saga hit points, headlights, name and damage.
    /// </summary>
    public void TransformCar(CarBehavior car, CarContentInfoScriptable resultCar, Vector2 spawnPos) => Roster.Transform(car, resultCar, spawnPos);

    /// <summary>Hook run at the end of a car swap.</summary>
    public virtual void CarTransformComplete(CarBehavior newCar)
    {
    }

    public void Dash(int player) => GetPlayerCar(player)?.Dash();

    public void Jump(int player) => GetPlayerCar(player)?.Jump();
}
