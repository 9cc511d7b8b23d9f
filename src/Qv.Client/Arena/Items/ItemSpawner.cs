using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena.Orbs;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Items;

/// <summary>
/// Dresses its spot of the arena once per arena copy (each round): by a weighted table it places a
/// mine, a ramp, a booster pad, a tyre, a box, a theme prop or nothing. Mines, coconuts and orbs come
/// back a few seconds after they are gone, never while a car is close. In classic matches it runs
/// only when the player switched random objects on; spawners on a car always run.
/// </summary>
public sealed class ItemSpawner : Component
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public enum SpawnerType
    {
        Default = 0,
        Epic = 1,
        Rare = 2,
        Mines = 3,
        MinesAndSmallTyres = 4,
        Penguin = 5,
        RarePenguin = 6,
        Ramp = 7,
        RareMines = 8,
        RampBeamPush = 9,
        AllRamps = 10,
    }

    public enum SpawnableItems
    {
        RandomBasicProp = 0,
        Mine = 1,
        Ramp = 2,
        Penguin = 3,
        RocketRamp = 4,
        BeamPlatformPush = 5,
        BeamPlatformPull = 6,
        FireworkCannon = 7,
        SmallTyre = 8,
        BigTyre = 9,
        WoodenBoxLarge = 10,
        WoodenBoxSmall = 11,
        Cone = 12,
        DinoSkull = 13,
        DinoBone = 14,
        SnowBallBig = 15,
        SnowBallSmall = 16,
        SteelDrum = 17,
        BoosterLeft = 18,
        BoosterRight = 19,
        BoosterTwoSided = 20,
        LooseTyreSideways = 21,
        TyrePile = 22,
        BeachBall = 23,
        NavalMine = 24,
        Foliage = 25,
        FrontFoliage = 26,
        FloatingNavalMine = 27,
        Crab = 28,
        Cow = 29,
        None = 30,
        Coconut = 31,
        Monkey = 32,
        Chili = 33,
        Orb = 34,
        ToxicBarrel = 35,
    }

    public const string SpawnEffectPath = "Level Items/CarSpawnEffect_Blue";
    public const float FarAway = 10000f;
    public const float ConnectedIgnoreRadius = 20f;
    public const float ConnectedBreakForce = 150000f;

    public SpawnerType spawnerType = SpawnerType.Default;
    public bool useCustomSpawnerType;
    public float chanceToSpawnSomething = 1f;
    public bool SpawnChangeBasedOnTrophies;
    public SpawnableInfo[] items = Array.Empty<SpawnableInfo>();
    public float _currentAngle;
    public bool UsesBaThemeProps;
    public bool IsPartOfCar;
    public RigidBody? ConnectedToRigidBody;
    public readonly Dictionary<SpawnerType, SpawnerTypeData> premadeSpawners = new();

    static readonly SpawnableItems[] s_winterProps = [SpawnableItems.SnowBallBig, SpawnableItems.SnowBallSmall];
    static readonly SpawnableItems[] s_dinosaurProps = [SpawnableItems.DinoBone, SpawnableItems.DinoSkull];
    static readonly SpawnableItems[] s_alienProps =
        [SpawnableItems.SmallTyre, SpawnableItems.BigTyre, SpawnableItems.Cow, SpawnableItems.WoodenBoxSmall, SpawnableItems.Cone];
    // The drum is listed twice, so it comes up two times in five.
    static readonly SpawnableItems[] s_robotProps =
        [SpawnableItems.SmallTyre, SpawnableItems.BigTyre, SpawnableItems.SteelDrum, SpawnableItems.SteelDrum, SpawnableItems.Cone];
    static readonly SpawnableItems[] s_basicProps =
        [SpawnableItems.SmallTyre, SpawnableItems.BigTyre, SpawnableItems.WoodenBoxLarge, SpawnableItems.WoodenBoxSmall, SpawnableItems.Cone];

    readonly List<Collider> _nearby = new();
    SpawnableItems? _spawned;
    // The flash shown at each comeback: one copy per spot, made with the spot and played again.
    SceneObject? _spawnEffect;
    ParticleSystem? _spawnParticles;
    SceneObject? _placed;
    // The spot's orb, put away when it goes off and brought back at each comeback.
    OrbBehaviour? _keptOrb;

    /// <summary>What the roll placed last; none before the roll or when it placed nothing.</summary>
    public SpawnableItems? Spawned => _spawned;

    protected override void Start()
    {
        if (!ShouldRun())
            return;
        InitValues();
        RunSpawner();
    }

    bool ShouldRun()
    {
        if (IsPartOfCar)
            return true;
        // A match set up without random objects (the first battle) gets none in any mode.
        if (MatchSettings.Instance is { randomObjectsEnabled: false })
            return false;
        if (MatchSettings.Instance is not { gameMode: GameMode.Classic })
            return true;
        return World.GetSystem<SettingsStore>()?.GetInt(GameManager.RandomObjectsEnabledKey, 0) == 1;
    }

    public void InitValues()
    {
        if (premadeSpawners.Count > 0)
            return;
        Add(SpawnerType.Default, 0.5f, (SpawnableItems.Mine, 0.6f), (SpawnableItems.RandomBasicProp, 0.4f), (SpawnableItems.BoosterLeft, 0.15f), (SpawnableItems.BoosterRight, 0.15f));
        Add(SpawnerType.Mines, 0.6f, (SpawnableItems.Mine, 1f), (SpawnableItems.BoosterLeft, 0.28f), (SpawnableItems.BoosterRight, 0.28f));
        Add(SpawnerType.RareMines, 0.2f, (SpawnableItems.Mine, 1f), (SpawnableItems.BoosterLeft, 0.25f), (SpawnableItems.BoosterRight, 0.25f));
        Add(SpawnerType.MinesAndSmallTyres, 0.3f, (SpawnableItems.Mine, 0.6f), (SpawnableItems.SmallTyre, 0.4f), (SpawnableItems.BoosterLeft, 0.25f), (SpawnableItems.BoosterRight, 0.25f));
        Add(SpawnerType.Ramp, 0.5f, (SpawnableItems.Mine, 0.5f), (SpawnableItems.Ramp, 0.7f), (SpawnableItems.BoosterTwoSided, 0.7f), (SpawnableItems.BeamPlatformPush, 0.06f), (SpawnableItems.RocketRamp, 0.06f));
        Add(SpawnerType.Rare, 0.2f, (SpawnableItems.Mine, 0.6f), (SpawnableItems.RandomBasicProp, 0.4f), (SpawnableItems.BoosterLeft, 0.12f), (SpawnableItems.BoosterRight, 0.12f));
        Add(SpawnerType.Epic, 0.08f, (SpawnableItems.Mine, 0.6f), (SpawnableItems.RandomBasicProp, 0.4f), (SpawnableItems.BoosterLeft, 0.1f), (SpawnableItems.BoosterRight, 0.1f));
        Add(SpawnerType.Penguin, 0.5f, (SpawnableItems.Mine, 0.25f), (SpawnableItems.Penguin, 0.75f));
        Add(SpawnerType.RarePenguin, 0.2f, (SpawnableItems.Mine, 0.25f), (SpawnableItems.Penguin, 0.75f));
        Add(SpawnerType.RampBeamPush, 0.66f, (SpawnableItems.Mine, 0.3f), (SpawnableItems.Ramp, 0.6f), (SpawnableItems.BeamPlatformPush, 0.5f));
        Add(SpawnerType.AllRamps, 0.66f, (SpawnableItems.Mine, 0.3f), (SpawnableItems.Ramp, 0.6f), (SpawnableItems.BeamPlatformPush, 0.5f), (SpawnableItems.RocketRamp, 0.5f), (SpawnableItems.BoosterTwoSided, 0.5f));
    }

    void Add(SpawnerType type, float chance, params (SpawnableItems Item, float Weight)[] entries) =>
        premadeSpawners[type] = new SpawnerTypeData
        {
            changeToSpawnSomething = chance,
            info = Array.ConvertAll(entries, entry => new SpawnableInfo(entry.Item, entry.Weight)),
        };

    /// <summary>The roll: nothing, or one entry of the table by weight.</summary>
    public void RunSpawner()
    {
        if (!useCustomSpawnerType && premadeSpawners.TryGetValue(spawnerType, out SpawnerTypeData? table))
        {
            items = table.info;
            chanceToSpawnSomething = table.changeToSpawnSomething;
        }
        if (GameRandom.Value > chanceToSpawnSomething || items.Length == 0)
            return;
        SpawnableInfo? chosen = Choose(items);
        if (chosen == null)
        {
            SpawnObject(SpawnableItems.Mine);
            StartRoutine(RespawnRoutine(SpawnableItems.Mine));
            return;
        }
        _currentAngle = chosen.angle;
        SpawnableItems item = chosen.type == SpawnableItems.RandomBasicProp ? SwitchToBasicProp() : chosen.type;
        SpawnObject(item);
        if (item is SpawnableItems.Mine or SpawnableItems.Coconut or SpawnableItems.Orb)
            StartRoutine(RespawnRoutine(item));
    }

    /// <summary>The comeback flash, made hidden while the level loads so that no comeback in play makes one.</summary>
    void PrepareSpawnEffect()
    {
        if (_spawnEffect is { IsDestroyed: false } || World.GetSystem<AssetStore>()?.LoadResourceTemplate(SpawnEffectPath) is not { } effect)
            return;
        _spawnEffect = TemplateLoader.Instantiate(effect, World, Transform.Position, 0f);
        _spawnParticles = _spawnEffect.GetComponent<ParticleSystem>();
        _spawnEffect.SetActive(false);
    }

    void PlaySpawnEffect()
    {
        PrepareSpawnEffect();
        if (_spawnEffect is not { IsDestroyed: false } effect)
            return;
        effect.Transform.Position = Transform.Position;
        if (!effect.ActiveSelf)
        {
            // Its first showing plays as it starts.
            effect.SetActive(true);
            return;
        }
        if (_spawnParticles != null)
        {
            _spawnParticles.Clear();
            _spawnParticles.Play();
        }
    }

    protected override void OnDestroy()
    {
        // The flash stands at the arena's root, not under the spot: it goes with the spot.
        if (_spawnEffect is { IsDestroyed: false } effect)
            effect.Destroy();
        _spawnEffect = null;
        _spawnParticles = null;
    }

    /// <summary>The first entry whose running weight passes a draw in [0, sum]; uniform when the weights sum to 0 or less.</summary>
    public static SpawnableInfo? Choose(SpawnableInfo[] table) => Spawners.SpawnRules.ChooseWeighted(table, static entry => entry.weight);

    /// <summary>A prop of the arena's theme.</summary>
    public SpawnableItems SwitchToBasicProp()
    {
        LevelTheme theme = Object.GetComponentInParent<Arena>()?.theme ?? LevelTheme.Default;
        SpawnableItems[] props = theme switch
        {
            LevelTheme.Winter => s_winterProps,
            LevelTheme.Dinosaurs => s_dinosaurProps,
            LevelTheme.Alien => s_alienProps,
            LevelTheme.Robots => s_robotProps,
            _ => s_basicProps,
        };
        return props[GameRandom.Range(0, props.Length)];
    }

    /// <summary>Makes the spawner place exactly <paramref name="prop"/>.</summary>
    public void SetThemeSpecificProps(SpawnableItems prop)
    {
        useCustomSpawnerType = true;
        items = [new SpawnableInfo(prop, 0f)];
        chanceToSpawnSomething = 1f;
    }

    public void SpawnObject(SpawnableItems item)
    {
        float rotation = _currentAngle != 0f ? _currentAngle : 0f;
        if (PropId(item) is not { } id)
        {
            Log.Warning("#ItemSpawner - No arena prop for item " + item);
            return;
        }
        if (_registry?.GetArenaPropTemplate(id) is not { } template)
        {
            Log.Warning("#ItemSpawner - No template for arena prop " + id);
            return;
        }
        _spawned = item;
        if (ConnectedToRigidBody != null)
        {
            StartRoutine(SpawnConnected(template));
            return;
        }
        if (item == SpawnableItems.Orb && _keptOrb is { IsDestroyed: false, IsPutAway: true } kept)
        {
            kept.ComeBack(Transform.Position, rotation);
            return;
        }
        _placed = TemplateLoader.Instantiate(template, World, Transform.Position, rotation, Transform);
    }

    /// <summary>The arena prop of the same name; the items that name no prop have none.</summary>
    public static ArenaPropID? PropId(SpawnableItems item)
    {
        if (item is SpawnableItems.RandomBasicProp or SpawnableItems.Foliage or SpawnableItems.FrontFoliage or SpawnableItems.None)
            return null;
        return Enum.TryParse(item.ToString(), ignoreCase: false, out ArenaPropID id) && id.ToString() == item.ToString() ? id : null;
    }

    // The put-away orb stays under the spot: it is not in play.
    bool HasPropInPlay()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (_keptOrb is not { IsPutAway: true } kept || Transform.GetChild(i) != kept.Transform)
                return true;
        }
        return false;
    }

    IEnumerator SpawnConnected(ObjectTemplate template)
    {
        yield return null;
        SceneObject copy = TemplateLoader.Instantiate(template, World, Transform.Position + new Vector2(FarAway, 0f), 0f);
        RigidBody? body = copy.GetComponent<RigidBody>();
        if (body != null)
            body.Simulated = false;
        if (copy.GetComponent<Collider>() is { } collider)
        {
            // The item must not fight the car part it hangs on.
            PhysicsWorld simulation = PhysicsSystem.Of(World).Simulation;
            _nearby.Clear();
            simulation.OverlapCircle(Transform.Position, ConnectedIgnoreRadius, LayerMask.All, _nearby);
            foreach (Collider other in _nearby)
            {
                if (other != collider)
                    simulation.IgnoreCollision(collider, other);
            }
        }
        yield return null;
        if (copy.IsDestroyed || ConnectedToRigidBody == null)
            yield break;
        copy.Transform.Position = Transform.Position;
        copy.Transform.SetParent(Transform);
        HingeJoint hinge = copy.AddComponent<HingeJoint>();
        hinge.ConnectedBody = ConnectedToRigidBody;
        hinge.BreakForce = ConnectedBreakForce;
        if (body != null)
        {
            body.Teleport(Transform.Position, copy.Transform.Rotation);
            body.Simulated = true;
        }
    }

    IEnumerator RespawnRoutine(SpawnableItems item)
    {
        PrepareSpawnEffect();
        if (item == SpawnableItems.Orb && _placed?.GetComponent<OrbBehaviour>() is { } orb)
        {
            orb.KeepForComeback();
            _keptOrb = orb;
        }
        yield return Wait.Seconds(1f);
        while (BaseScene.instance is { roundOver: false } && !IsDestroyed)
        {
            while (HasPropInPlay())
            {
                yield return Wait.Seconds(1f);
                if (BaseScene.instance is not { roundOver: false })
                    yield break;
            }
            yield return Wait.Seconds(GameRandom.Range(4f, 10f));
            while (BaseScene.instance is { } current && current.CarsNearToPosition(Transform.Position, null))
                yield return Wait.Seconds(1f);
            SpawnObject(item);
            PlaySpawnEffect();
        }
    }
}
