using System.Collections;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Spawners;

/// <summary>
/// Creates its template at its spot over and over: after a start delay, then every few seconds
/// (a random wait between the two bounds). A spot a car stands on is looked at again a few times
/// and that object is given up rather than built inside the car.
/// </summary>
public abstract class RepeatingSpawner : Component
{
    public float _startDelay = 2f;
    public float _timeBetweenMin = 2f;
    public float _timeBetweenMax = 4f;
    public Routine? _routine;

    readonly List<Collider> _probe = new();
    bool _delayLogged;
    bool _minLogged;
    bool _maxLogged;

    /// <summary>Objects created so far.</summary>
    public int SpawnCount { get; private set; }

    /// <summary>Objects given up because a car stood on the spot every time it was looked at.</summary>
    public int SkippedCount { get; private set; }

    /// <summary>The template's resource path.</summary>
    protected abstract string TemplatePath { get; }

    /// <summary>Where the created objects hang.</summary>
    protected abstract Transform ParentOfSpawned { get; }

    protected override void Start()
    {
        if (SpawnRules.Load(World, TemplatePath, GetType().Name) is not { } template)
            return;
        _routine = StartRoutine(Run(template));
    }

    IEnumerator Run(ObjectTemplate template)
    {
        string owner = GetType().Name;
        yield return Wait.Seconds(SpawnRules.AtLeast(_startDelay, 0f, owner, nameof(_startDelay), ref _delayLogged));
        Wait retry = Wait.Seconds(SpawnRules.ClearRetrySeconds);
        while (true)
        {
            float min = SpawnRules.AtLeast(_timeBetweenMin, SpawnRules.MinPeriod, owner, nameof(_timeBetweenMin), ref _minLogged);
            float max = SpawnRules.AtLeast(_timeBetweenMax, min, owner, nameof(_timeBetweenMax), ref _maxLogged);
            yield return Wait.Seconds(GameRandom.Range(min, max));
            int look = 0;
            while (!SpawnRules.ClearOfCars(World, Transform.Position, _probe) && ++look < SpawnRules.ClearTries)
                yield return retry;
            if (look >= SpawnRules.ClearTries)
            {
                SkippedCount++;
                continue;
            }
            TemplateLoader.Instantiate(template, World, Transform.Position, 0f, ParentOfSpawned);
            SpawnCount++;
        }
    }
}

/// <summary>Creates its template again and again at its spot, as its own child.</summary>
public sealed class PeriodicSpawner : RepeatingSpawner
{
    /// <summary>Resource path of the template.</summary>
    public string _spawnPrefab = "";

    protected override string TemplatePath => _spawnPrefab;

    protected override Transform ParentOfSpawned => Transform;
}

/// <summary>Raises a flame pillar again and again at its spot; the pillars belong to the arena.</summary>
public sealed class FlamePillarSpawner : RepeatingSpawner
{
    /// <summary>Resource path of the flame pillar.</summary>
    public string _flamePillarPrefab = "";

    protected override string TemplatePath => _flamePillarPrefab;

    protected override Transform ParentOfSpawned =>
        Match.BaseScene.instance?.Level is { IsDestroyed: false } level ? level.Transform : Transform;
}
