using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.App.Missions;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Client.App;
using Qv.Client.Arena.SuddenDeaths;
using Qv.Engine.Rendering;

namespace Qv.Client.Arena;

/// <summary>
/// The root of an arena template, copied fresh for every round: it knows the arena's spawn markers,
/// borders, camera settings, gravity and water heights, and runs its sudden deaths.
/// </summary>
public sealed partial class Arena : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;
    [Dependency(Optional = true)] MissionManager? _missions = null;

    public const string Spawn1Name = "Spawn1";
    public const string Spawn2Name = "Spawn2";
    public const string AlarmSound = "alarm3";

    /// <summary>Legacy content id of the arena.</summary>
    public int id = -1;
    public string nameKey = "";
    public SuddenDeathType[] suddenDeathTypes = [SuddenDeathType.Water];
    public WaterType suddenDeathWaterType = WaterType.Water;

    /// <summary>Rest level of the water, in level units above the level's bottom edge.</summary>
    public float minWaterHeight = GlobalConstants.DefaultMinWaterLevel;

    /// <summary>Highest level of the rising water, same measure.</summary>
    public float maxWaterHeight = GlobalConstants.DefaultMaxWaterLevel;
    public bool overrideSuddenDeathTime;
    public float suddenDeathTime = 10f;
    public List<SuddenDeathDelay> suddenDeathDelays = new();
    public LevelTheme theme = LevelTheme.Default;
    /// <summary>The arena's kind (the template format keeps "type" for the component's name).</summary>
    public LevelType levelType = LevelType.Cave;
    public LevelMirroringType mirroringType = LevelMirroringType.None;
    public bool allowedInMultiplayer;
    public bool allowSpawningAbovePlayer;
    public bool onlySpawnAwayFromPlayer;
    public bool randomizeSpawnPositionsInMultiplayer;
    public bool useForeground = true;
    public bool useMinionSpawnPoints;

    /// <summary>Parent of the arena's item spawners; prop spawn positions are its children.</summary>
    public SceneObject? ItemSpawnerHolder;

    /// <summary>The fuel can spots of a timed survival run: each child is one spot; none outside such arenas.</summary>
    public SceneObject? timeAttackItemSpawns;

    /// <summary>The match sets gravity to (0, -150 x this) at every round start.</summary>
    public float customGravityMultiplier = 1f;
    public SceneObject? FootballObject;
    public bool useDifferentThemeForTyredust;
    public LevelTheme customTheme = LevelTheme.Default;
    public ArenaForeGroundID _overrideForeGround = ArenaForeGroundID.None;
    public bool isFootballArena;
    public bool _useDefaults = true;
    public Vector2 _cameraMovementVector = new(0.25f, 0.15f);

    /// <summary>Effects that <see cref="PlayArenaEffects"/> starts.</summary>
    public List<ParticleSystem?> ArenaTriggerableSpecialEffects = new();

    /// <summary>Half-width of the playable area around x = 0 (x) and its top (y).</summary>
    public Vector2 _levelBorders = new(200f, 150f);
    public float _cameraParallaxAmount = 0.5f;

    SceneObject? _spawn1;
    SceneObject? _spawn2;
    ISuddenDeath[]? _suddenDeaths;
    readonly List<SuddenDeathType> _activeSuddenDeaths = new();
    readonly List<SuddenDeathType> _startedNow = new();
    readonly Dictionary<SuddenDeathType, float> _suddenDeathDelays = new();
    readonly List<Vector2> _spawnPositions = new();
    readonly List<Vector2> _minionSpawnPositions = new();
    bool _suddenDeathAlarmPlayed;
    Vector2 _lightSpawnPosition;
    BaseScene? _baseScene;

    public Vector2 SpawnPositionP1 => _spawn1?.Transform.Position ?? Vector2.Zero;

    public Vector2 SpawnPositionP2 => _spawn2?.Transform.Position ?? Vector2.Zero;

    public SceneObject? Spawn1
    {
        get => _spawn1;
        set => _spawn1 = value;
    }

    public SceneObject? Spawn2
    {
        get => _spawn2;
        set => _spawn2 = value;
    }

    public bool UseDefaultCameraSpanning => _useDefaults;

    public Vector2 CameraMovementVector
    {
        get => _useDefaults ? GlobalConstants.DefaultCameraSpanning : _cameraMovementVector;
        set => _cameraMovementVector = value;
    }

    public Vector2 LevelBorders => _levelBorders;

    public float CameraParallaxAmount => _cameraParallaxAmount;

    public ArenaForeGroundID OverrideForeground => _overrideForeGround;

    public IReadOnlyList<SuddenDeathType> ActiveSuddenDeaths => _activeSuddenDeaths;

    /// <summary>The sudden deaths created when the arena started; empty before.</summary>
    public IReadOnlyList<ISuddenDeath> SuddenDeaths => _suddenDeaths ?? [];

    protected override void OnCreate()
    {
        foreach (SuddenDeathDelay entry in suddenDeathDelays)
            _suddenDeathDelays[entry.suddenDeathType] = entry.delay;
        _baseScene = BaseScene.instance;
        bool mirrored = _baseScene != null && _baseScene.LevelMirrored && mirroringType == LevelMirroringType.Rotate;
        if (mirrored)
            Transform.LocalScale = Transform.LocalScale with { X = -1f };
        CollectLayoutsByName();
        Transform root = Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            SceneObject child = root.GetChild(i).Object;
            string name = child.Name;
            if (name == Spawn1Name)
            {
                _spawn1 = child;
                _spawnPositions.Add(child.Transform.Position);
            }
            else if (name == Spawn2Name)
            {
                _spawn2 = child;
                _spawnPositions.Add(child.Transform.Position);
            }
            else if (name.StartsWith("Spawn", StringComparison.Ordinal) && name != "Spawners")
                _spawnPositions.Add(child.Transform.Position);
            else if (name.StartsWith("MinionSpawn", StringComparison.Ordinal))
                _minionSpawnPositions.Add(child.Transform.Position);
            else if (name.StartsWith("LightSpawn", StringComparison.Ordinal))
                _lightSpawnPosition = child.Transform.Position;
        }
        // Mirroring swaps the sides; player 1 keeps the left.
        if (mirrored && _spawn1 != null && _spawn2 != null)
        {
            Vector2 first = _spawn1.Transform.Position;
            _spawn1.Transform.Position = _spawn2.Transform.Position;
            _spawn2.Transform.Position = first;
        }
    }

    protected override void Start() => CreateSuddenDeaths();

    void CreateSuddenDeaths()
    {
        if (_missions?.Mission == null && MatchSettings.Instance is { UseSagaSuddenDeaths: true })
            return;
        var created = new ISuddenDeath[suddenDeathTypes.Length];
        float speed = SuddenDeathSpeedRule();
        for (int i = 0; i < suddenDeathTypes.Length; i++)
        {
            created[i] = AddSuddenDeath(suddenDeathTypes[i]);
            created[i].SpeedMultiplier = speed;
        }
        _suddenDeaths = created;
    }

    // The arcade panel's sudden-death speed; the menus' background match plays without it.
    static float SuddenDeathSpeedRule() =>
        MatchSettings.Instance is { demoMode: false } settings ? settings.Rules.SuddenDeathSpeed : 1f;

    // ---- spawn positions ----

    /// <summary>The spawn position of <paramref name="index"/>; out of range gives the first.</summary>
    public Vector2 GetSpawnPositionByIndex(int index)
    {
        if (_spawnPositions.Count == 0)
            return Vector2.Zero;
        return index >= 0 && index < _spawnPositions.Count ? _spawnPositions[index] : _spawnPositions[0];
    }

    /// <summary>Every spawn position, in the order found; callers must not change the list.</summary>
    public List<Vector2> GetAllSpawnPositions() => _spawnPositions;

    /// <summary>The spawn positions that no sudden death covers, as a new list.</summary>
    public List<Vector2> GetFreeSpawnPositions() => Filter(_spawnPositions);

    public List<Vector2> GetFreeMinionSpawnPositions() => Filter(_minionSpawnPositions);

    /// <summary>
    /// The spawn positions that no sudden death covers, for searches run often: the arena's own list
    /// (not to be changed) while no sudden death is set up, else a new list.
    /// </summary>
    public IReadOnlyList<Vector2> ReadFreeSpawnPositions() => _suddenDeaths is null or { Length: 0 } ? _spawnPositions : Filter(_spawnPositions);

    List<Vector2> Filter(List<Vector2> positions)
    {
        var free = new List<Vector2>(positions);
        if (_suddenDeaths == null)
            return free;
        foreach (ISuddenDeath suddenDeath in _suddenDeaths)
            free = suddenDeath.GetFreeSpawnPositions(free);
        return free;
    }

    public List<Vector2> GetAllPropSpawnPositions()
    {
        var positions = new List<Vector2>();
        if (ItemSpawnerHolder == null)
            return positions;
        Transform holder = ItemSpawnerHolder.Transform;
        for (int i = 0; i < holder.ChildCount; i++)
            positions.Add(holder.GetChild(i).Position);
        return positions;
    }

    /// <summary>Prop positions above y = -100 and at least 25 units from both start markers.</summary>
    public List<Vector2> GetValidPropSpawnPositions()
    {
        var positions = new List<Vector2>();
        foreach (Vector2 position in GetAllPropSpawnPositions())
        {
            if (position.Y < -100f)
                continue;
            if (Vector2.Distance(position, SpawnPositionP1) < 25f || Vector2.Distance(position, SpawnPositionP2) < 25f)
                continue;
            positions.Add(position);
        }
        return positions;
    }

    public string GetLevelType() => levelType.ToString();

    // ---- sudden death ----

    /// <summary>Adds the component of a sudden-death kind to the arena's root; kinds not built here become rising water.</summary>
    public ISuddenDeath AddSuddenDeath(SuddenDeathType kind)
    {
        switch (kind)
        {
            case SuddenDeathType.Water:
                return Object.AddComponent<SuddenDeathWater>();
            case SuddenDeathType.StaticWater:
                SuddenDeathWater water = Object.AddComponent<SuddenDeathWater>();
                water.isStatic = true;
                return water;
            case SuddenDeathType.Asteroids: return Add<SuddenDeathAsteroids>();
            case SuddenDeathType.Spikes: return Add<SuddenDeathSpikes>();
            case SuddenDeathType.Volcano: return Add<SuddenDeathVolcano>();
            case SuddenDeathType.Cows: return Add<SuddenDeathCows>();
            case SuddenDeathType.Football: return Add<SuddenDeathFootball>();
            case SuddenDeathType.Mine: return Add<SuddenDeathMines>();
            case SuddenDeathType.Tyres: return Add<SuddenDeathTyres>();
            case SuddenDeathType.RandomItems: return Add<SuddenDeathRandomItems>();
            case SuddenDeathType.Penguins: return Add<SuddenDeathPenguins>();
            case SuddenDeathType.Rockets: return Add<SuddenDeathRockets>();
            case SuddenDeathType.Lanterns: return Add<SuddenDeathLanterns>();
            case SuddenDeathType.BurningTyres: return Add<SuddenDeathBurningTyres>();
            default:
                Log.Error("Unsupported SuddenDeath Type: " + kind);
                Log.Error("Adding water instead..");
                return Object.AddComponent<SuddenDeathWater>();
        }
    }

    // The first component of the kind on the root: the new one unless the template already carries one.
    T Add<T>() where T : Component, ISuddenDeath, new()
    {
        T added = Object.AddComponent<T>();
        return GetComponent<T>() ?? added;
    }

    /// <summary>Starts every authored special effect of the arena (the boss fights call it).</summary>
    public void PlayArenaEffects()
    {
        foreach (ParticleSystem? effect in ArenaTriggerableSpecialEffects)
        {
            if (effect is { IsDestroyed: false })
                effect.Play();
        }
    }

    /// <summary>Starts every kind whose time has come; returns the kinds this call started.</summary>
    /// <remarks>The countdown asks every frame, so the list is the arena's own and holds only until the next call.</remarks>
    public List<SuddenDeathType> TryActivateSuddenDeath(float suddenDeathTimer)
    {
        List<SuddenDeathType> started = _startedNow;
        started.Clear();
        foreach (SuddenDeathType kind in suddenDeathTypes)
        {
            if (_activeSuddenDeaths.Contains(kind))
                continue;
            float start = suddenDeathTimer + _suddenDeathDelays.GetValueOrDefault(kind);
            if (start > 0f)
                continue;
            if (!_suddenDeathAlarmPlayed)
            {
                _suddenDeathAlarmPlayed = true;
                _audioManager?.FXPlayOneShot(AlarmSound, 0.5f, 1f, 0f);
            }
            ActivateSuddenDeath(kind);
            started.Add(kind);
        }
        return started;
    }

    public void ActivateSuddenDeath(SuddenDeathType kind)
    {
        if (_suddenDeaths == null)
            return;
        Log.Info("Activate sudden death");
        foreach (ISuddenDeath suddenDeath in _suddenDeaths)
        {
            if (suddenDeath.GetSuddenDeathType() != kind)
                continue;
            suddenDeath.Invoke();
            _activeSuddenDeaths.Add(kind);
            return;
        }
    }

    public void RetractSuddenDeath(bool fastRetract)
    {
        if (_suddenDeaths == null)
            return;
        foreach (ISuddenDeath suddenDeath in _suddenDeaths)
            suddenDeath.Retract(fastRetract);
        _activeSuddenDeaths.Clear();
    }

    public void StopSuddenDeath()
    {
        if (_suddenDeaths == null)
            return;
        foreach (ISuddenDeath suddenDeath in _suddenDeaths)
            suddenDeath.Stop();
        _activeSuddenDeaths.Clear();
    }

    public void ResetSuddenDeath()
    {
        _suddenDeathAlarmPlayed = false;
        if (_suddenDeaths == null)
            return;
        foreach (ISuddenDeath suddenDeath in _suddenDeaths)
            suddenDeath.Reset();
        _activeSuddenDeaths.Clear();
    }
}
