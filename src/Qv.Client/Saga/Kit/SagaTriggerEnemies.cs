using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// A wave of enemy cars (or the boss car) at the trigger's points, one every interval; once every car
/// it ever spawned is dead, the end trigger starts and, for a boss wave, the boss's immunity ends.
/// </summary>
public sealed class SagaTriggerEnemies : SagaTrigger
{
    public const float RetryInterval = 0.25f;
    public const float WatchInterval = 0.25f;
    /// <summary>A random point with a car of either side this close is taken.</summary>
    public const float FreePointClearance = 50f;

    static readonly Wait s_quarter = Wait.Seconds(0.25f);

    public List<SceneObject?> _spawnPositions = new();
    public int _amount = 1;
    public float _spawnInterval = 1f;
    public bool _spawnBossCar;
    public bool _ordered;
    public SagaTrigger? _endTrigger;
    public bool _bossLosesInvulnerability;
    public float _endTriggerDelay;
    public List<CarID> _overrideCarPool = new();
    int _spawnIndex;
    readonly List<CarBehavior> _spawnedCars = new();
    readonly List<Vector2> _candidates = new();

    public IReadOnlyList<CarBehavior> SpawnedCars => _spawnedCars;

    public void AddCarToPool(CarID car) => _overrideCarPool.Add(car);

    protected override void ActivateTrigger()
    {
        if (_scene == null)
            return;
        // Waves may overlap: each runs on its own and all feed one list of cars.
        StartRoutine(Wave());
    }

    // Spawned cars stay in play and the end watch keeps running.
    public override void CancelTrigger()
    {
    }

    IEnumerator Wave()
    {
        int left = _amount;
        while (left >= 1)
        {
            Vector2? point = ChooseSpawnPoint();
            while (point == null)
            {
                point = ChooseSpawnPoint();
                yield return s_quarter;
            }
            if (_scene == null || _scene.IsDestroyed)
                yield break;
            CarBehavior? car = _scene.SpawnSagaEnemy(point.Value, _spawnBossCar, _overrideCarPool);
            left--;
            if (car != null)
            {
                _spawnedCars.Add(car);
                if (_bossLosesInvulnerability)
                    MarkLinkedToBoss(car);
            }
            yield return Wait.Seconds(_spawnInterval);
        }
        while (AnyAlive())
            yield return s_quarter;
        yield return s_quarter;
        if (_endTriggerDelay > 0f)
            yield return Wait.Seconds(_endTriggerDelay);
        StartEndTrigger(_endTrigger);
        if (_bossLosesInvulnerability && _scene != null && !_scene.IsDestroyed)
            _scene.RemoveBossImmunity(true);
    }

    void MarkLinkedToBoss(CarBehavior car)
    {
        // An escape wave marks its cars as targets; any other wave draws a beam from each car to the boss.
        if (_activateOnBossEscape)
        {
            if (car.HelmetBehaviour != null)
                SagaWaveBeams.AttachMarker(World, car.HelmetBehaviour.Transform);
            return;
        }
        if (car.Body == null || _scene == null || car == _scene.GetBossCar())
            return;
        // The boss is the boss car's head or, in a mission without one, the scripted boss's body.
        Transform? boss = _scene.GetBossCar()?.HelmetBehaviour?.Transform ?? _scene.ScriptedBoss?.Transform;
        if (boss != null)
            SagaWaveBeams.AttachBeam(World, car.Body.Transform, boss, car);
    }

    bool AnyAlive()
    {
        foreach (CarBehavior car in _spawnedCars)
        {
            if (!car.IsDestroyed && car.alive)
                return true;
        }
        return false;
    }

    /// <summary>The next point: in list order (every attempt uses up an index), or a random one with no car near; none when there is none.</summary>
    public Vector2? ChooseSpawnPoint()
    {
        if (_ordered)
        {
            if (_spawnPositions.Count == 0)
                return null;
            SceneObject? entry = _spawnPositions[_spawnIndex % _spawnPositions.Count];
            _spawnIndex++;
            return entry == null || entry.IsDestroyed ? null : entry.Transform.Position;
        }
        _candidates.Clear();
        foreach (SceneObject? entry in _spawnPositions)
        {
            if (entry == null || entry.IsDestroyed)
                continue;
            Vector2 position = entry.Transform.Position;
            if (_scene == null || _scene.GetNearbyCars(position, FreePointClearance).Count == 0)
                _candidates.Add(position);
        }
        return _candidates.Count == 0 ? null : _candidates[GameRandom.Range(0, _candidates.Count)];
    }
}
