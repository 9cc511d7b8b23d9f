using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Scenes;
using Spawnable = Qv.Client.Content.ObjectSpawner.Spawnable;

namespace Qv.Client.Arena.Spawners;

/// <summary>
/// Puts one shared match object (a UFO, a boss body, a gadget, an effect) into the match at its spot
/// (or at one of its children, at random), when it is created and/or each time it is enabled, after
/// its delay, by its chance and only in its modes. Bosses and missions call <see cref="SpawnObject"/>
/// to bring theirs in.
/// </summary>
public sealed class ObjectSpawner : Component
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;
    [Dependency(Optional = true)] MissionManager? _missions = null;

    /// <summary>Templates of the first keys when the registry has none for them (keys 0 to 8 in order).</summary>
    public static readonly string[] FallbackResources =
    [
        "SceneObjects/Ufo", "SceneObjects/EvilUfo", "SceneObjects/PumpkinSpider", "SceneObjects/RobotBomb",
        "SceneObjects/EvilUfo_lessMovement", "SceneObjects/Ufo_Lift", "SceneObjects/EvilUfo_hc",
        "SceneObjects/Ufo_Lift_Large", "SceneObjects/Shark",
    ];

    public Spawnable itemToSpawn;
    public Transform? _transform;
    public bool spawnAtAwake = true;
    public bool _spawnOnEnable;
    public float spawningDelay;
    public bool _spawnToFixedHeight;
    public float _fixedSpawnHeight;
    public bool _alwaysSpawnInsideLevel;
    public bool _limitedOnGameModes;
    public List<GameMode> _spawnInGameModes = new();
    public bool _randomSpawnPoint;

    /// <summary>Chance to spawn in percent, outside missions.</summary>
    public int _spawnChange = 100;

    bool _delayLogged;

    /// <summary>The object the last call created; none before or when it created nothing.</summary>
    public SceneObject? LastSpawned { get; private set; }

    /// <summary>Raised with every object the spawner creates.</summary>
    public event Action<SceneObject>? Spawned;

    float Delay => SpawnRules.AtLeast(spawningDelay, 0f, nameof(ObjectSpawner), nameof(spawningDelay), ref _delayLogged);

    protected override void OnCreate()
    {
        _transform ??= Transform;
        if (spawnAtAwake)
            CallLater(SpawnScheduled, Delay);
    }

    protected override void OnEnable()
    {
        if (_spawnOnEnable)
            CallLater(SpawnScheduled, Delay);
    }

    protected override void OnDisable() => CancelCalls();

    void SpawnScheduled() => SpawnObject();

    /// <summary>The same as <see cref="SpawnObject"/>.</summary>
    public SceneObject? SpawnOnce() => SpawnObject();

    /// <summary>Creates the object by the spawner's rules; nothing when a rule says no or no template exists.</summary>
    public SceneObject? SpawnObject()
    {
        LastSpawned = null;
        if (_missions?.Mission == null && GameRandom.Range(0, 100) > _spawnChange)
            return null;
        if (_limitedOnGameModes && !(MatchSettings.Instance is { } settings && _spawnInGameModes.Contains(settings.gameMode)))
            return null;
        ObjectTemplate? template = TemplateOf(itemToSpawn);
        if (template == null)
            return null;
        Transform at = _transform ?? Transform;
        if (_randomSpawnPoint && at.ChildCount > 0)
            at = at.GetChild(GameRandom.Range(0, at.ChildCount));
        Vector2 position = at.Position;
        if (_spawnToFixedHeight)
            position.Y = _fixedSpawnHeight;
        Transform parent = _alwaysSpawnInsideLevel && BaseScene.instance?.Level is { IsDestroyed: false } level ? level.Transform : Transform;
        SceneObject created = TemplateLoader.Instantiate(template, World, position, 0f, parent);
        LastSpawned = created;
        Spawned?.Invoke(created);
        return created;
    }

    ObjectTemplate? TemplateOf(Spawnable key)
    {
        if (_registry?.GetMultiplayerArenaObject(key) is { } registered)
            return registered;
        int index = (int)key;
        if (index >= 0 && index < FallbackResources.Length)
            return SpawnRules.Load(World, FallbackResources[index], nameof(ObjectSpawner));
        return null;
    }
}
