/*
 * Builds and runs the attempts of a saga mission. Start, Retry and PlayReplay lead to
 * RestartRound, which copies the definition, clears the old attempt, lets the base class call
 * LoadLevel, and then adds hazards, HUD, enemy spawner and cars. A first attempt then waits with
 * time stopped until StartScreenTapped, while later rounds start at once. From there EnemySpawner
 * feeds in cars, and the hits it leads to are judged by the progress rules through the shared
 * counters, cars and state. The order inside RestartRound matters, since later steps read what
 * earlier ones set.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Saga.Kit;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Model;

namespace Qv.Client.Saga;

/// <summary>
/// The match controller of saga missions: every attempt is built afresh from a copy of the current
/// definition (arena, theme, hazards, obstacles, collectables, the player's car, the enemy spawner,
/// the boss car, power-ups and the clock); the rules of progress are in the other part. Its own classes:
/// <see cref="SagaMissionCollectables"/>, <see cref="SagaMissionObstacles"/>, <see cref="SagaMissionTriggers"/>,
/// <see cref="SagaMissionVictory"/>, <see cref="SagaMissionPowerUps"/>, <see cref="SagaMissionClock"/>.
/// </summary>
public partial class SagaMissionScene : BaseScene
{
    public const string BlueSpawnEffect = "Level Items/CarSpawnEffect_Blue";
    public const string RedSpawnEffect = "Level Items/CarSpawnEffect_Red";
    public const string BossSpawnEffect = "Level Items/bossSpawnEffect";
    /// <summary>
    /// Vertical gravity at a GravityScale of 1; LoadLevel multiplies it by the mission's scale.
    /// </summary>
    public const float BaseGravity = -150f;
    public const float SpawnerStartDelay = 1.5f;
    public const int BossSpawnClimbLimit = 100;

    /// <summary>
    /// Replaced by a new copy in RestartRound. Building the arena and spawning write to it
    /// (material, water type, enemy amount), which is why the code works on a copy and not on the
    /// current definition itself.
    /// </summary>
    SagaMissionInfo? _info;
    SagaMissionState _state;
    CarBehavior? _p1Car;
    CarBehavior? _p2Car;
    /// <summary>
    /// Ordinary enemies on the field. SpawnEnemyCar adds them and HandleHitEnemy removes them; the
    /// boss is held in _bossCar and not listed here.
    /// </summary>
    readonly List<CarBehavior> _enemyCars = new();
    CarBehavior? _bossCar;
    SagaSpecialBossCarBehaviour? _specialBossCarBehaviour;
    SagaBossBehaviour? _sagaBossBehaviour;
    /// <summary>
    /// Seconds until the next enemy. EnemySpawner sets it and counts it down, and HandleHitEnemy
    /// shortens it when the field is empty.
    /// </summary>
    float _timeForNextEnemySpawn;
    /// <summary>
    /// Set by the callers of SpawnBossCar after the call, since that method refuses to work once it
    /// is up.
    /// </summary>
    bool _bossSpawned;
    /// <summary>
    /// Counts towards EnemyAmount and also serves as the index when enemies and helmets are taken
    /// in order.
    /// </summary>
    int _sagaEnemiesSpawned;
    int _enemiesKilled;
    int _missionProgress;
    bool _damageTaken;
    /// <summary>
    /// Holds two things in turn: the fixed time at which the attempt started while it runs, and its
    /// length in seconds once it has ended. AttemptDuration is therefore a duration only after the
    /// end.
    /// </summary>
    float _timer;
    ISagaMissionHud? _sagaMissionUi;
    bool _pausingAllowed;
    Routine? _enemySpawnRoutine;
    /// <summary>
    /// True while the next round should open with the start screen. RestartRound lowers it; a retry
    /// or ResetGlobalParameters raises it again.
    /// </summary>
    bool _firstAttempt = true;
    /// <summary>
    /// The two star counts belong to the whole classic match, so ResetSceneParameters leaves them
    /// alone and NewAttempt clears them.
    /// </summary>
    int _classicScoreP1;
    int _classicScoreP2;
    SagaMissionBossHealth? _bossHealth;
    CarBehavior? _latestEnemyToHit;
    bool _isTimerMission;
    SagaMissionScores? _scoreBook;
    /// <summary>
    /// Reused by the climb in AdjustSpawnPositionForBoss, so its steps don't allocate a list each
    /// time.
    /// </summary>
    readonly List<Collider> _overlapBuffer = new();
    readonly List<SceneObject> _spanning = new(3);

    /// <summary>The attempt was won.</summary>
    public bool PlayerWon { get; set; }

    /// <summary>The HUD; the screens that build the match hand it over.</summary>
    public ISagaMissionHud? Hud
    {
        get => _sagaMissionUi;
        set => _sagaMissionUi = value;
    }

    /// <summary>This attempt's working copy of the definition.</summary>
    public SagaMissionInfo? Info => _info;

    public SagaMissionState State => _state;
    public CarBehavior? PlayerCar => _p1Car;
    public CarBehavior? PlayerTwoCar => _p2Car;
    public IReadOnlyList<CarBehavior> EnemyCars => _enemyCars;
    public int EnemiesSpawned => _sagaEnemiesSpawned;
    public int EnemiesKilled => _enemiesKilled;
    public int MissionProgress => _missionProgress;
    public int CurrentTime => MissionClock.CurrentTime;
    public bool DamageTaken => _damageTaken;
    public bool BossSpawned => _bossSpawned;
    public int ClassicScoreP1 => _classicScoreP1;
    public int ClassicScoreP2 => _classicScoreP2;
    public IReadOnlyList<SagaTrigger> SagaTriggers => Triggers.All;
    public float AttemptDuration => _timer;
    public bool IsTimerMission => _isTimerMission;

    /// <summary>This attempt's scores.</summary>
    public SagaMissionScores Scores => _scoreBook ??= new SagaMissionScores(this);

    public int? GetScore(SagaHighscoreType type) => Scores.Get(type);

    public CarBehavior? GetBossCar() => _bossCar;

    public SagaBossBehaviour? ScriptedBoss
    {
        get => _sagaBossBehaviour;
        internal set => _sagaBossBehaviour = value;
    }

    /// <summary>
    /// The helper objects are created on first use and then kept from attempt to attempt. What they
    /// hold is emptied by the calls in ResetSceneParameters, so a new helper with state of its own
    /// needs such a call as well.
    /// </summary>
    SagaMissionObstacles? _obstacles;
    SagaMissionTriggers? _triggers;
    SagaMissionClock? _clock;

    /// <summary>This attempt's clock.</summary>
    public SagaMissionClock MissionClock => _clock ??= new SagaMissionClock(this);
    SagaMissionPowerUps? _powerUps;

    /// <summary>This attempt's triggers.</summary>
    public SagaMissionTriggers Triggers => _triggers ??= new SagaMissionTriggers(this);

    /// <summary>This attempt's obstacles.</summary>
    public SagaMissionObstacles Obstacles => _obstacles ??= new SagaMissionObstacles(this);

    /// <summary>This attempt's random power-ups.</summary>
    public SagaMissionPowerUps PowerUps => _powerUps ??= new SagaMissionPowerUps(this);

    internal SagaSpecialBossCarBehaviour? SpecialBossCar => _specialBossCarBehaviour;

    /// <summary>This attempt's boss health and hits.</summary>
    public SagaMissionBossHealth BossHealth => _bossHealth ??= new SagaMissionBossHealth(this);

    protected static new MatchSettings? Settings => MatchSettings.Instance;

    // ---- lifecycle ----

    protected override void Start()
    {
        Initialize();
        // Subscribed before the first round is built, and removed again in OnDestroy so that the
        // player's model doesn't keep calling a destroyed scene.
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Events.CurrentSagaMap() is { } run)
            run.OnCompleteMission += OnCompleteMission;
        RestartRound();
    }

    protected override void OnDestroy()
    {
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Events.CurrentSagaMap() is { } run)
            run.OnCompleteMission -= OnCompleteMission;
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        Scores.TrackDistance();
    }

    public override bool CanPause => _pausingAllowed;

    /// <summary>
    /// Keeps three places in step: the flag behind CanPause, the base class's own setting and the
    /// pause button. Change them together through this method.
    /// </summary>
    public void SetPausing(bool value)
    {
        _pausingAllowed = value;
        SetPausingAllowed(value);
        World.FindComponent<GameUI>()?.SetPauseButtonVisible(value);
    }

    public override void Pause(PauseReason reason)
    {
        // A pause made for a retry doesn't open the HUD's pause view.
        if (reason != PauseReason.Retry)
            _sagaMissionUi?.SetPause(true);
        base.Pause(reason);
    }

    public override void Unpause()
    {
        _sagaMissionUi?.SetPause(false);
        base.Unpause();
    }

    // The base's own sudden death never runs in saga missions: the saga ones run themselves.
    public override List<SuddenDeathType>? HandleSuddenDeath() => null;

    public override float GetEnemyDamage() => _info?.BaseDamage ?? 0f;

    public override void Retry() => NewAttempt(showStartScreen: true);

    /// <summary>Plays the mission again at once: a fresh attempt, as a retry, that skips the start screen.</summary>
    public new void PlayReplay() => NewAttempt(showStartScreen: false);

    /// <summary>
    /// Prepares a whole new attempt, not just a new round: it clears the win and the stars, which
    /// survive RestartRound, and chooses between start screen and immediate start before handing
    /// over to the base class.
    /// </summary>
    void NewAttempt(bool showStartScreen)
    {
        PlayerWon = false;
        _timer = World.Clock.FixedTime;
        _classicScoreP1 = 0;
        _classicScoreP2 = 0;
        _firstAttempt = showStartScreen;
        RestartMissionOnModel();
        base.Retry();
    }

    // A new attempt starts the node's mission again, so the attempt's quest reports count from its own start.
    static void RestartMissionOnModel()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || player.Events.CurrentSagaMap()?.ActiveNode is not { } node)
            return;
        UserStateManager users = UserStateManager.Require();
        var start = new Qv.Shared.Actions.PlayerStartSagaMapMission(node);
        // The dry run asks whether the model would accept the action; if it refuses, the refusal
        // is logged and the real action isn't sent.
        if (users.DryExecuteAction(start, logFailed: true))
            users.ExecuteAction(start);
    }

    /// <summary>
    /// Clears what a round restart leaves standing, so the next round begins like a first attempt,
    /// with no stars and with the start screen.
    /// </summary>
    public void ResetGlobalParameters()
    {
        _classicScoreP1 = 0;
        _classicScoreP2 = 0;
        _firstAttempt = true;
    }

    public override void CarTransformComplete(CarBehavior newCar)
    {
        // Enemies and the boss are loaded as player 2, so their transformations stop here.
        if (newCar.Player != 1)
            return;
        // TookDamage and the camera go by this reference, so it has to follow the player into the
        // new car.
        _p1Car = newCar;
        if (newCar.Body != null)
            StartDefaultCameraSpanning([newCar.Body.Object]);
        // The new car comes with a new helmet, so the no-health rule is applied again unless its
        // grace has been triggered.
        if (_info is { PlayerStartWithNoHealth: true } && newCar.HelmetBehaviour is { IsGraceTriggered: false } head)
            head.SetOneHealth();
    }

    public override void RetractWater()
    {
        // Applies to missions that retract after a hit; with another method, or before a mission
        // is loaded, the hazards stay as they are.
        if (_info?.SuddenDeathRetract != SagaMissionInfo.SuddenDeathRetractMethod.AfterHit)
            return;
        foreach (SagaSuddenDeath suddenDeath in _sagaSuddenDeaths)
            suddenDeath.Retract();
    }

    public override void StartAllSagaSuddenDeaths()
    {
        foreach (SagaSuddenDeath suddenDeath in _sagaSuddenDeaths)
            suddenDeath.ByPassStartTimer();
    }

    // ---- one attempt ----

    public override void RestartRound()
    {
        // Pausing stays off while the round is being built; StartScreenTapped allows it again.
        SetPausing(false);
        // Undoes the slow motion of the retry screen or the full stop of the start screen.
        World.Clock.TimeScale = 1f;
        _timer = World.Clock.FixedTime;
        if (Settings?.SagaMissionInfoCurrent is not { } current)
        {
            // Without a mission there is nothing to build; the match goes back where it came from.
            Log.Error("#SagaMissionScene - No saga mission to play");
            return;
        }
        _info = current.Copy();
        // Has to come before the base call: LoadLevel runs inside that call, where it registers
        // the arena's triggers and may set the gravity, and a later reset would wipe both.
        ResetSceneParameters();
        // The base clears the cars and the arena, then runs LoadLevel (below).
        base.RestartRound();
        // Applied after the base call, because LoadLevel may have scaled the gravity for this
        // mission.
        PhysicsSystem.Of(World).Simulation.Gravity = _gravity;
        Collectables.LoadCollectables();
        Collectables.LoadPickUps();
        LoadSagaSuddenDeaths();
        Obstacles.LoadObstacle();
        SetUI();
        // A classic mission has player 2 as the opponent and gets no spawner. The routine is
        // handed _firstAttempt now, before it is lowered further down.
        if (_info.WinCondition != SagaMissionWinCondition.Classic)
            _enemySpawnRoutine = StartRoutine(EnemySpawner(_firstAttempt));
        BossHealth.SetExternalHealth(_info.BossHitPoints);
        if (_info.RandomPowerUpRate > 0.01f)
            PowerUps.Start();
        MatchSettings settings = Settings!;
        LoadPlayerCar(FirstCar(settings.GetP1Cars()), 1, settings.p1AIOn);
        bool classic = _info.WinCondition == SagaMissionWinCondition.Classic;
        // Player 2's car is loaded here for later rounds and further down for a first attempt; the
        // two conditions exclude each other, so a classic round loads it once.
        if (classic && !_firstAttempt)
            LoadPlayerCar(FirstCar(settings.GetP2Cars()), 2, settings.p2AIOn);
        if (!_firstAttempt)
        {
            StartScreenTapped();
            return;
        }
        // Lowered as soon as the start screen is due, so the following rounds of a classic match
        // go straight into play.
        _firstAttempt = false;
        if (classic)
            LoadPlayerCar(FirstCar(settings.GetP2Cars()), 2, settings.p2AIOn);
        // Follows the loading of both cars, since the camera is set to span the ones that exist by
        // now.
        SetCameraToStart();
        // Time stands still behind the start screen until StartScreenTapped sets the scale back to
        // 1.
        World.Clock.TimeScale = 0f;
        _sagaMissionUi?.ShowStartMissionScreen(this);
    }

    /// <summary>
    /// An empty selection gives car id 0.
    /// </summary>
    static int FirstCar(List<int> cars) => cars.Count > 0 ? cars[0] : 0;

    Vector2 _gravity = new(0f, BaseGravity);

    /// <summary>
    /// Returns the scene to the state before a round. The star counts, _firstAttempt and PlayerWon
    /// are left out on purpose of the round logic: they last longer than one round and are handled
    /// by NewAttempt.
    /// </summary>
    void ResetSceneParameters()
    {
        _gravity = new Vector2(0f, BaseGravity);
        _enemyCars.Clear();
        _bossCar = null;
        _specialBossCarBehaviour = null;
        _timeForNextEnemySpawn = 0f;
        _missionProgress = 0;
        _state = SagaMissionState.NotStarted;
        _bossSpawned = false;
        _sagaEnemiesSpawned = 0;
        _enemiesKilled = 0;
        _timer = World.Clock.FixedTime;
        Victory.Reset();
        _damageTaken = false;
        Collectables.Reset();
        BossHealth.Reset();
        _sagaBossBehaviour = null;
        MissionClock.Reset();
        // The old spawner has to stop before a new one starts; two running at once would both
        // raise the spawn count and count down the same wait.
        StopRoutine(_enemySpawnRoutine);
        Obstacles.Reset();
        PowerUps.Reset();
        _enemySpawnRoutine = null;
        Triggers.Clear();
        Scores.Reset();
        _latestEnemyToHit = null;
        _p1Car = _p2Car = null;
        _sagaSuddenDeaths.Clear();
    }

    public void StartScreenTapped()
    {
        World.Clock.TimeScale = 1f;
        SetPausing(true);
        // Also releases EnemySpawner, which holds after its first car for as long as the state is
        // NotStarted.
        _state = SagaMissionState.Running;
        OnGameStateChanged(GameStateEvent.GameStarted);
    }

    void SetCameraToStart()
    {
        // Gathers up to three objects: player 1's car, the football to follow if there is one, and
        // player 2's car in classic missions. The list is reused, so the camera is given a fresh
        // collection and not the list itself.
        _spanning.Clear();
        if (_p1Car?.Body != null)
            _spanning.Add(_p1Car.Body.Object);
        if (Collectables.FootballFollow is { } follow)
            _spanning.Add(follow);
        if (_info?.WinCondition == SagaMissionWinCondition.Classic && _p2Car?.Body != null)
            _spanning.Add(_p2Car.Body.Object);
        StartDefaultCameraSpanning([.. _spanning]);
    }

    // ---- the arena ----

    public override void LoadLevel()
    {
        SagaMissionInfo info = _info!;
        // Picks one of the mission's arenas at random; a mission that lists none plays level 0.
        int level = info.Levels.Count == 0 ? 0 : (int)info.Levels[GameRandom.Range(0, info.Levels.Count)];
        LoadLevel(level);
        if (Level == null)
            return;
        // The theme replaces the mission's arena material, but its water type only fills a gap:
        // water named by the mission stays. Both are settled here because the ground style below
        // and LoadSagaSuddenDeaths later read them.
        if (info.Theme != LevelTheme.None)
        {
            Level.theme = info.Theme;
            if (ResourceManagerMono.Instance?.GetSagaTheme(info.Theme) is { } theme)
            {
                info.ArenaMaterial = theme.ArenaMaterialID;
                if (info.WaterType == SagaWaterType.None)
                    info.WaterType = theme.WaterType;
            }
        }
        // Props become children of the arena, so they are placed before SetLevelComponents walks
        // through it and are handled like the arena's own parts.
        if (info.AdditionalProp != ArenaPropID.None)
            AddMissionProps();
        if (info.ArenaMaterial != ArenaMaterialID.None)
            ChangeGroundStyle(ResourceManagerMono.Instance?.GetArenaMaterial(info.ArenaMaterial), Level.Object);
        // Scales within 0.05 of 1 count as normal: 1.04 keeps -150, while 0.5 gives -75.
        if (MathF.Abs(info.GravityScale - 1f) > 0.05f)
            _gravity = new Vector2(0f, BaseGravity * info.GravityScale);
        SetLevelComponents(Level.Object);
        // Set just before the background is loaded, after the arena's own theme has been used to
        // look up material and water.
        if (info.BackgroundTheme != LevelTheme.None)
            Level.theme = info.BackgroundTheme;
        _arenaBackgroundScript = LoadLevelBackground(Level);
        LoadBackgroundScreen();
    }

    /// <summary>The gravity this attempt plays with.</summary>
    public Vector2 MissionGravity => _gravity;

    /// <summary>How many props <see cref="AddMissionProps"/> places among <paramref name="positions"/> valid positions.</summary>
    public static int MissionPropCount(int positions) => Math.Min(Math.Max(positions / 2, 2), positions);

    void AddMissionProps()
    {
        List<Vector2> positions = Level!.GetValidPropSpawnPositions();
        // Half the valid positions get a prop, with at least two where there is room: 10 positions
        // give 5, 3 give 2, 1 gives 1 and 0 gives none.
        int count = MissionPropCount(positions.Count);
        if (ResourceManagerMono.Instance?.GetArenaPropTemplate(_info!.AdditionalProp) is not { } template)
            return;
        for (int i = 0; i < count; i++)
        {
            int pick = GameRandom.Range(0, positions.Count);
            Vector2 at = positions[pick];
            // Taking the position out keeps two props from landing on the same place. The count is
            // never above the number of positions, so the list can't run out before the loop ends.
            positions.RemoveAt(pick);
            TemplateLoader.Instantiate(template, World, at + new Vector2(0f, 15f), 0f, Level.Transform);
        }
    }

    /// <summary>
    /// Walks the whole tree below the item: switches item groups on or off for the mission,
    /// registers triggers, and removes random spawners where the mission doesn't want them.
    /// </summary>
    void SetLevelComponents(SceneObject item)
    {
        SagaMissionInfo info = _info!;
        Transform parent = item.Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            SceneObject child = parent.GetChild(i).Object;
            // Only the group that matches the mission stays active. The walk still goes into an
            // inactive group, so triggers inside it are registered as well.
            if (child.GetComponent<SagaItemGroup>() is { } group)
                child.SetActive(group.ItemGroup == info.ItemGroup);
            if (child.GetComponent<SagaTrigger>() is { } trigger)
            {
                Triggers.Register(trigger);
                if (info.PropSpawnable != ArenaPropID.None)
                    trigger.SetPropId(info.PropSpawnable);
            }
            // With random items off, both kinds of spawner are destroyed, and their children need
            // no further visit.
            if (!info.RandomItemsEnabled && (child.GetComponent<Qv.Client.Arena.Items.ItemSpawner>() != null || child.GetComponent<Qv.Client.Arena.Spawners.ObjectSpawner>() != null))
            {
                child.Destroy();
                continue;
            }
            SetLevelComponents(child);
        }
    }

    // ---- hazards and obstacles ----

    /// <summary>When the arena's saga sudden death of <paramref name="delay"/> starts, given the smallest delay and the override.</summary>
    public static float SuddenDeathStart(float delay, float smallestDelay, int overrideTime) =>
        overrideTime < 0 ? delay : delay - smallestDelay + overrideTime;

    public override void LoadSagaSuddenDeaths()
    {
        // Clears before the checks, so a mission without sudden death also ends up with none left
        // from the round before.
        ClearSagaSuddenDeaths();
        SagaMissionInfo info = _info!;
        if (!info.SuddenDeathEnabled || Level == null || ResourceManagerMono.Instance is not { } registry || World.GetSystem<AssetStore>() is not { } assets)
            return;
        if (info.WaterType != SagaWaterType.None)
            Level.ChangeSagaWaterType(info.WaterType);
        // The smallest delay has to be known before the first hazard is created, because the start
        // times are shifted relative to it.
        float smallest = float.MaxValue;
        foreach (Qv.Client.Arena.SagaSuddenDeathSetting setting in Level.SagaSuddenDeaths)
            smallest = MathF.Min(smallest, setting.Delay);
        foreach (Qv.Client.Arena.SagaSuddenDeathSetting setting in Level.SagaSuddenDeaths)
        {
            // A setting without a record or a prefab is passed over, and the others still load.
            if (registry.GetSagaSuddenDeathInfo(setting.Type) is not { } record || record.SuddenDeathPrefab(assets) is not { } template)
                continue;
            SceneObject created = TemplateLoader.Instantiate(template, World, Vector2.Zero, 0f, Level.Transform);
            if (created.GetComponent<SagaSuddenDeath>() is not { } suddenDeath)
                continue;
            // An override moves the earliest hazard to that time and keeps the gaps: delays of 10
            // and 25 with an override of 5 start at 5 and 20. A negative override leaves the
            // delays as they are.
            suddenDeath.TimeForStart = SuddenDeathStart(setting.Delay, smallest, info.OverrideSuddenDeathTime);
            suddenDeath.SpeedMultiplier = info.SuddenDeathSpeedMultiplier;
            _sagaSuddenDeaths.Add(suddenDeath);
            if (record.IsWater)
            {
                // The arena's lowest and highest water levels are both moved down by 325 and then
                // shifted by the mission's own offsets: a minimum of 100 with an offset of 20
                // gives -205. The object is placed at the lower height.
                float height = Level.minWaterHeight - 325f + info.WaterHeightOffset;
                suddenDeath.SetWater(height, Level.SagaSuddenDeathWater, Level.maxWaterHeight - 325f + info.WaterMaxHeightOffset);
                created.Transform.Position = new Vector2(0f, height);
            }
        }
    }

    /// <summary>Creates the obstacle of <paramref name="id"/> under the arena and starts it; none without a record.</summary>
    public SceneObject? AddObstacle(SagaObstacleID id) => Obstacles.AddObstacle(id);

    // ---- the HUD ----

    void SetUI()
    {
        SagaMissionInfo info = _info!;
        // The time limit comes from the first source that has one: the crowd favourite challenge,
        // then the daredevil challenge, then the requirement of a time mission. Otherwise it is 0
        // and the mission has no clock.
        int t = info.ChallengeCrowdFavorite is { ChallengeTime: >= 1 } crowd ? crowd.ChallengeTime
            : info.ChallengeDaredevil is { ChallengeTime: >= 1 } daredevil ? daredevil.ChallengeTime
            : info.WinCondition == SagaMissionWinCondition.Time ? info.WinRequirement
            : 0;
        // Set before the check for a HUD, as IsTimerMission must be right without one too.
        _isTimerMission = t > 0;
        if (_sagaMissionUi is not { } ui)
            return;
        ui.SetWinCondition(info.WinCondition);
        ui.UpdateProgress(0, info.WinRequirement);
        ui.ShowChallenges(false);
        ui.SetMissionName(Qv.Client.UI.UIBuild.Text(info.MissionName));
        ui.SetInitialTime(t);
        ui.ShowClock(_isTimerMission);
        ui.SetEnemyDamage(info.BaseDamage);
        ui.ResetHighScore();
        ui.UpdateHighSCore(info.HighscoreType == SagaHighscoreType.Distance ? "0.0 m" : "0", false);
        if (info.WinCondition == SagaMissionWinCondition.KillBoss)
            ui.UpdateBossHealth(info.BossHitPoints, info.BossHitPoints);
        // Shows the stars won in earlier rounds, which a round restart keeps.
        if (info.WinCondition == SagaMissionWinCondition.Classic)
            ui.UpdateClassicStars(info.WinRequirement, _classicScoreP1, _classicScoreP2);
        ui.SetupMedals(info, null);
    }

    // ---- cars ----

    void LoadPlayerCar(int carID, int player, bool ai)
    {
        SagaMissionInfo info = _info!;
        MatchSettings settings = Settings!;
        // Both drivers of a saga match wear the player's helmet: the map sets only p1Helmet, so p2Helmet is
        // whatever the last match of another mode left there.
        int helmet = (int)info.PlayerHelmet > 0 ? (int)info.PlayerHelmet : settings.p1Helmet;
        // Without an arena the cars stand 100 to the left and right of the origin.
        Vector2 position = player == 1 ? Level?.SpawnPositionP1 ?? new Vector2(-100f, 0f) : Level?.SpawnPositionP2 ?? new Vector2(100f, 0f);
        if (info.PlayerStartWithNoHealth)
            settings.ShowHealthBarAtStart = false;
        CarBehavior? car = LoadCar(carID, helmet, player, ai, position, "");
        Effect(BlueSpawnEffect, position);
        if (car == null)
            return;
        // Tied to player 1, so a classic round with two cars starts the mission clock once.
        if (player == 1)
            MissionClock.Start();
        // In classic missions player 2 gets the mission's hit points in any case, but player 1
        // only outside multiplayer mode.
        if (info.WinCondition == SagaMissionWinCondition.Classic && (player == 2 || !info.MultiPlayerMode))
            car.HelmetBehaviour?.SetSagaHitPoints(info.PlayerHitPoints, false, false);
        // The car goes first: EnlargeCar sets the helmet's scale outright, and EnlargeHelmet then
        // multiplies it. The other way round, the helmet's own scale would be lost whenever the
        // car is resized.
        EnlargeCar(car, info.PlayerSizeScale);
        if (car.HelmetBehaviour != null)
            EnlargeHelmet(car.HelmetBehaviour.Object, info.PlayerHelmetScale);
        car.ChangeSpeed(info.PlayerSpeedScale);
        foreach (PowerUpId powerUp in info.PlayerPowerUps)
            ActivatePowerUp(powerUp, player, false, false, car);
        if (info.Darkness && car.Body != null)
        {
            if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(BeamOfLightPath) is { } beam)
                TemplateLoader.Instantiate(beam, World, car.Body.Transform.Position, 0f, car.Body.Transform);
            car.HasHeadlights = true;
        }
        if (player == 1)
        {
            _p1Car = car;
            // Travelled distance is measured from where the car's body stands now, or from the
            // spawn position if it has no body.
            Scores.StartDistanceFrom(car.Body?.Transform.Position.X ?? position.X);
        }
        else
            _p2Car = car;
        // Comes after SetSagaHitPoints, so the no-health rule has the last word over the mission's
        // hit points.
        if (info.PlayerStartWithNoHealth && car.HelmetBehaviour is { IsGraceTriggered: false } head)
            head.SetOneHealth();
    }

    /// <summary>
    /// Scales a car but keeps its helmet at its old size, by giving the helmet the inverse scale.
    /// Cars of player 2 are mirrored by a negative x scale.
    /// </summary>
    static void EnlargeCar(CarBehavior car, float baseSize)
    {
        if (MathF.Abs(baseSize - 1f) < 0.01f)
            return;
        // The car's own increased size is part of the factor. With a factor of 2 the helmet is
        // scaled to 0.5 and lowered by 2.5 in local units, then the car is scaled to 2.
        float a = car.GetIncreasedSize() * baseSize;
        bool blue = car.Player == 1;
        if (car.HelmetBehaviour is { } head)
        {
            Transform helmet = head.Transform;
            helmet.LocalPosition -= new Vector2(0f, 5f - 5f / a);
            helmet.LocalScale = new Vector2(blue ? 1f / a : -1f / a, 1f / a);
        }
        car.Transform.LocalScale = new Vector2(blue ? a : -a, a);
        // Tells the car its factor, so its own size handling knows the scale set here.
        car.SetSizeMultiplier(a);
    }

    static void EnlargeHelmet(SceneObject helmet, float size)
    {
        if (MathF.Abs(size - 1f) < 0.01f)
            return;
        // Lifts the helmet in step with its growth: a size of 1.4 raises it by 2 local units.
        helmet.Transform.LocalPosition += new Vector2(0f, 5f * (size - 1f));
        helmet.Transform.LocalScale *= size;
    }

    void Effect(string path, Vector2 at)
    {
        if (Level != null && World.GetSystem<AssetStore>()?.LoadResourceTemplate(path) is { } effect)
            TemplateLoader.Instantiate(effect, World, at, 0f, Level.Transform);
    }

    // ---- the enemy spawner ----

    IEnumerator EnemySpawner(bool startDelay)
    {
        SagaMissionInfo info = _info!;
        // A negative amount means enemies without end; the largest int stands for that in the loop
        // below.
        if (info.EnemyAmount < 0)
            info.EnemyAmount = int.MaxValue;
        if (startDelay)
            yield return Wait.Seconds(SpawnerStartDelay);
        // The first enemy takes player 2's spawn, unless the boss opens the mission there; later
        // ones get a random free place.
        bool atPlayerTwoSpawn = true;
        if (info.BossCar != CarID.None && !_bossSpawned && info.SpawnBossAtStart)
        {
            SpawnBossCar(null);
            _bossSpawned = true;
            atPlayerTwoSpawn = false;
            yield return Wait.Seconds(info.EnemySpawnInterval);
        }
        // SpawnSagaEnemy raises the same counter, so cars it brings in use up part of the
        // mission's amount.
        while (_sagaEnemiesSpawned < info.EnemyAmount)
        {
            SpawnEnemyCar(atPlayerTwoSpawn ? Level?.SpawnPositionP2 : null, null);
            // The first enemy is already on the field behind the start screen. The count goes up
            // and the wait begins only once play has started.
            while (_state == SagaMissionState.NotStarted)
                yield return null;
            _sagaEnemiesSpawned++;
            atPlayerTwoSpawn = false;
            _timeForNextEnemySpawn = info.EnemySpawnInterval;
            // Counted down by hand instead of with a fixed wait, so that HandleHitEnemy can
            // shorten it midway.
            while (_timeForNextEnemySpawn > 0f)
            {
                yield return null;
                _timeForNextEnemySpawn -= World.Clock.DeltaTime;
            }
        }
    }

    public override CarBehavior? SpawnSagaEnemy(Vector2 position, bool spawnBoss, List<CarID>? carPool)
    {
        // Raised before the car is picked, whereas EnemySpawner raises it afterwards; with
        // in-order picking, a car from here is taken one place further on in the pool.
        _sagaEnemiesSpawned++;
        if (spawnBoss)
        {
            SpawnBossCar(position);
            return _bossCar;
        }
        return SpawnEnemyCar(position, carPool);
    }

    /// <summary>One enemy from the pool (the mission's enemies when the pool is empty) at the place, or a free one.</summary>
    public CarBehavior? SpawnEnemyCar(Vector2? spawnPosition, List<CarID>? carPool)
    {
        SagaMissionInfo info = _info!;
        List<CarID> pool = carPool is { Count: > 0 } ? carPool : info.EnemyCars;
        if (pool.Count == 0)
            return null;
        // In-order picking wraps around: with a pool of 3 and 4 cars spawned, index 1 comes next.
        // The helmet below follows the same rule over its own list.
        CarID car = info.SpawnEnemiesInOrder ? pool[_sagaEnemiesSpawned % pool.Count] : pool[GameRandom.Range(0, pool.Count)];
        int helmet = 0;
        if (info.EnemyHelmets.Count > 0)
        {
            HelmetID entry = info.SpawnEnemiesInOrder ? info.EnemyHelmets[_sagaEnemiesSpawned % info.EnemyHelmets.Count] : info.EnemyHelmets[GameRandom.Range(0, info.EnemyHelmets.Count)];
            // Negative helmet entries become 0, the value also used when the mission lists no
            // helmets.
            helmet = Math.Max(0, (int)entry);
        }
        Vector2 position = spawnPosition ?? GetRandomFreeSpawn(0f);
        // Enemies are loaded as computer-driven cars of player 2. A failed load returns null and
        // leaves the enemy list untouched.
        CarBehavior? enemy = LoadCar((int)car, helmet, 2, true, position, null);
        if (enemy == null)
            return null;
        enemy.HelmetBehaviour?.SetSagaHitPoints(info.EnemyHitPoints, false, false);
        _enemyCars.Add(enemy);
        Effect(RedSpawnEffect, position);
        if (MathF.Abs(info.EnemySizeScale - 1f) > 0.01f)
            EnlargeCar(enemy, info.EnemySizeScale);
        return enemy;
    }

    /// <summary>A free spawn point (raised 0, 10 or 20 when needed), else the arena's third or fourth spawn, else the origin.</summary>
    public Vector2 GetRandomFreeSpawn(float extraSpace)
    {
        // Searches at the normal height first and raises the points only when nothing is free
        // there, so enemies appear as low as possible.
        List<Vector2> points = GetAllFreeSpawnPoints(true, 0f, extraSpace);
        if (points.Count == 0)
            points = GetAllFreeSpawnPoints(true, 10f, extraSpace);
        if (points.Count == 0)
            points = GetAllFreeSpawnPoints(true, 20f, extraSpace);
        // The last resort takes spawns that the searches did not report as free, in preference to
        // the origin.
        if (points.Count == 0 && Level != null)
        {
            List<Vector2> all = Level.GetAllSpawnPositions();
            if (all.Count > 3)
                points.Add(all[2]);
            if (all.Count > 4)
                points.Add(all[3]);
        }
        return points.Count == 0 ? Vector2.Zero : points[GameRandom.Range(0, points.Count)];
    }

    /// <summary>The boss car at the place, or above player 2's spawn; the callers mark it as come.</summary>
    public void SpawnBossCar(Vector2? pos)
    {
        SagaMissionInfo info = _info!;
        // The flag stops a second boss, so a caller that raised it before this call would get
        // none.
        if (_bossSpawned || info.BossCar == CarID.None)
            return;
        // A given place is used as it is; without one, the boss is lifted clear of the arena above
        // player 2's spawn.
        Vector2 position = pos ?? AdjustSpawnPositionForBoss(Level?.SpawnPositionP2 ?? new Vector2(100f, 0f));
        int helmet = Math.Max(0, (int)info.BossHelmet);
        CarBehavior? boss = LoadCar((int)info.BossCar, helmet, 2, true, position, null);
        if (boss == null)
            return;
        // Set before the escape triggers and power-ups below, and left out of _enemyCars, so the
        // spawner's quick refill doesn't wait for the boss to fall.
        _bossCar = boss;
        boss.HelmetBehaviour?.SetSagaHitPoints(info.BossHitPoints, info.BossRemainsImmune, info.BossIsImmuneToGround);
        boss.ChangeSpeed(info.BossSpeedScale);
        boss.ChangeTorque(info.BossTorqueScale);
        // A boss car without an escape of its own gets the mission's way of leaving.
        _specialBossCarBehaviour = boss.Object.GetComponent<SagaSpecialBossCarBehaviour>()
            ?? (info.BossEscapeMethod == SagaMissionInfo.EscapeMethod.FloatAtMiddle
                ? boss.Object.AddComponent<SagaSpecialBossFloatEscape>()
                : boss.Object.AddComponent<SagaSpecialBossGenericEscape>());
        // Follows the choice of escape behaviour, so SpecialBossCar is already filled when the
        // triggers are added.
        Triggers.AddBossEscapeTriggers();
        if (info.WinCondition == SagaMissionWinCondition.KillBoss)
        {
            Qv.Client.Audio.AudioManager.Instance?.FXPlayOneShot("bossEntrance");
            Effect(BossSpawnEffect, position);
        }
        else
            Effect(RedSpawnEffect, position);
        // Same order as for the player's car: body first, then the helmet's own scale on top.
        if (MathF.Abs(info.BossSizeScale - 1f) > 0.01f)
            EnlargeCar(boss, info.BossSizeScale);
        if (boss.HelmetBehaviour != null)
            EnlargeHelmet(boss.HelmetBehaviour.Object, info.BossHelmetScale);
        foreach (PowerUpId powerUp in info.BossPowerUps)
            ActivatePowerUp(powerUp, 2, false, false, boss);
    }

    /// <summary>Climbs from <paramref name="start"/> in steps of 10 while the arena is in the way, at most a hundred steps.</summary>
    public Vector2 AdjustSpawnPositionForBoss(Vector2 start)
    {
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        Vector2 point = start;
        // An arena closed above would have the climb run for ever: it gives up high above the start.
        for (int step = 0; step < BossSpawnClimbLimit; step++)
        {
            // Emptied at every step, so that hits from a lower point don't count against the
            // current one.
            _overlapBuffer.Clear();
            physics.OverlapCircle(point, 30f, LayerMask.All, _overlapBuffer);
            // Only live colliders tagged Level block the place; cars and other objects are
            // ignored.
            if (!_overlapBuffer.Exists(static c => !c.IsDestroyed && c.Object.Tag == "Level"))
                break;
            point += new Vector2(0f, 10f);
        }
        // One more step of 10 is added in every case: a start at height 50 that is free gives 60,
        // and one blocked for two steps gives 80.
        return point + new Vector2(0f, 10f);
    }

    // ---- power-ups ----

    public override void SpawnRandomPowerUp() => PowerUps.SpawnRandomPowerUp();
}
