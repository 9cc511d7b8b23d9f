using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.App.Missions;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Client.UI;

namespace Qv.Client.Match;

using Arena = Qv.Client.Arena.Arena;

/// <summary>
/// The component that runs one match: it sets up rounds (arena, background, cars), stands paused
/// until <see cref="StartGame"/>, collects the head hits the driver heads report, counts down to
/// sudden death, ends rounds in slow motion and schedules the next one, and ends the match. Every
/// mode's scene controller derives from it and decides in <see cref="HandleHits"/> what a hit scores;
/// one controller lives at a time and publishes itself as <see cref="instance"/>.
/// </summary>
public partial class BaseScene : Component, ICollectionShortcut
{
    public const string BlueCarExplosionPath = "Level Items/Car Explosions/CarExplosionBasic_blue";
    public const string RedCarExplosionPath = "Level Items/Car Explosions/CarExplosionBasic_red";
    public const string DriverBodyPath = "Level Items/Car Explosions/DriverBody";
    public const string MainCameraTag = GameObjectTags.MAIN_CAMERA;

    static readonly string[] s_roundEndHitSounds = ["hitsound1", "hitsound2", "hitsound3", "hitsound4"];
    static readonly string[] s_roundEndCrowdSounds = ["CrowdSad", "Crowd_Goal_01", "Crowd_Goal_02", "Crowd_Miss_01"];

    public enum PauseReason
    {
        Start = 0,
        PausePressed = 1,
        Retry = 2,
    }

    public delegate void PlayerScoredEventHandler(int player, int score, bool playerWon);

    public delegate void GameStateChangedEventHandler(GameStateEvent gameStateEvent);

    public delegate void SuddenDeathTimerEventHandler(int secondsLeft);

    public delegate void MissionTimerEventHandler(int secondsLeft);

    static readonly StateSlot<BaseScene?> s_instance = new();
    /// <summary>The live match controller; set when one is created and kept until the next replaces it.</summary>
    public static BaseScene? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    static readonly StateSlot<PlayerScoredEventHandler?> s_playerScored = new();
    /// <summary>A player's score changed; <c>playerWon</c> is true when that score won the match.</summary>
    public static event PlayerScoredEventHandler? PlayerScored
    {
        add => s_playerScored.Value += value;
        remove => s_playerScored.Value -= value;
    }

    static readonly StateSlot<GameStateChangedEventHandler?> s_gameStateChanged = new();
    /// <summary>A round or the match started or ended.</summary>
    public static event GameStateChangedEventHandler? GameStateChanged
    {
        add => s_gameStateChanged.Value += value;
        remove => s_gameStateChanged.Value -= value;
    }

    static readonly StateSlot<CarAddedEventHandler?> s_carAdded = new();
    /// <summary>A car joined the match, after it was added to <see cref="cars"/>.</summary>
    public static event CarAddedEventHandler? CarAdded
    {
        add => s_carAdded.Value += value;
        remove => s_carAdded.Value -= value;
    }

    static readonly StateSlot<CarRemovedEventHandler?> s_carRemoved = new();
    /// <summary>A car left the match, after it was removed from <see cref="cars"/>.</summary>
    public static event CarRemovedEventHandler? CarRemoved
    {
        add => s_carRemoved.Value += value;
        remove => s_carRemoved.Value -= value;
    }

    static readonly StateSlot<SuddenDeathTimerEventHandler?> s_suddenDeathTimerTick = new();
    /// <summary>The whole seconds left before sudden death changed.</summary>
    public static event SuddenDeathTimerEventHandler? SuddenDeathTimerTick
    {
        add => s_suddenDeathTimerTick.Value += value;
        remove => s_suddenDeathTimerTick.Value -= value;
    }

    static readonly StateSlot<MissionTimerEventHandler?> s_missionTimerTick = new();
    /// <summary>The whole seconds left on the mission clock changed.</summary>
    public static event MissionTimerEventHandler? MissionTimerTick
    {
        add => s_missionTimerTick.Value += value;
        remove => s_missionTimerTick.Value -= value;
    }

    /// <summary>Created at a head when it is hit; none means no effect.</summary>
    public ObjectTemplate? helmetHitEffect;

    /// <summary>True from the end of a round until the next round starts.</summary>
    public bool roundOver;

    /// <summary>The arena of the current round.</summary>
    public Arena? Level;

    /// <summary>Engine time scale during slow motion; 0 from the loader becomes 1 at start.</summary>
    public float slowmotionSpeed;

    /// <summary>Real seconds between the end of a round and what follows.</summary>
    public float newRoundDelay;

    /// <summary>The cars in play, in spawn order.</summary>
    public readonly List<CarBehavior> cars = new(2);

    /// <summary>This frame's head hits and the streaks they make.</summary>
    protected readonly HeadHits _headHits = new();
    protected bool _helmet1Hit { get => _headHits.Side1Hit; set => _headHits.Side1Hit = value; }
    protected bool _helmet2Hit { get => _headHits.Side2Hit; set => _headHits.Side2Hit = value; }
    protected List<SceneObject> _aiHelmetsHit => _headHits.AiHeads;
    protected SceneObject? _helmet1HitGameObject => _headHits.Side1Head;
    protected SceneObject? _helmet2HitGameObject => _headHits.Side2Head;

    /// <summary>The mission clock: game seconds since the round started, advanced only while a mission runs.</summary>
    protected float _gameTimer;
    protected GameManager? _gman;
    protected float _originalFixedDeltaTime;
    DynamicGameObjectPool? _blueCarExplosionPool;
    DynamicGameObjectPool? _redCarExplosionPool;
    DynamicGameObjectPool? _driverBodyPool;
    protected Camera? _levelCamera;

    /// <summary>Half the level height minus the camera's target half-height.</summary>
    protected float _cameraHeight;
    public int killStreak { get => _headHits.KillStreak; set => _headHits.KillStreak = value; }
    public float previousKill { get => _headHits.PreviousKill; set => _headHits.PreviousKill = value; }
    public float streakTimeLimit { get => _headHits.StreakTimeLimit; set => _headHits.StreakTimeLimit = value; }
    public int massKill { get => _headHits.MassKill; set => _headHits.MassKill = value; }
    public float previousMassKill { get => _headHits.PreviousMassKill; set => _headHits.PreviousMassKill = value; }
    public float massKillTimeLimit { get => _headHits.MassKillTimeLimit; set => _headHits.MassKillTimeLimit = value; }

    protected bool _gameOver;

    /// <summary>The round's sudden-death countdown has run out.</summary>
    public bool IsSuddenDeathActive => _suddenDeathActivated;
    protected float _roundTime;
    protected float _matchTime;
    protected float _roundTimeShortest = 1_000_000f;
    protected float _roundTimeLongest;
    protected int _enemiesSpawned;
    protected int _enemiesDied;
    protected int _enemiesSpawnedTotal;
    protected int _enemiesDiedTotal;
    protected int _playerSpawnedAmount;
    protected int _roundsWon;
    protected int _roundsLost;
    protected int _playerScore;
    protected FramesPerSecond? _fps;

    /// <summary>Damage one full hit deals, by player number (1 and 2; 0 is unused).</summary>
    protected readonly float[] _playerDamage = new float[3];
    protected readonly float[] _originalPlayerDamage = new float[3];

    /// <summary>Set by the head of player 1's human car when anything touches it while online.</summary>
    public bool PlayerWasDamagedThisMatch { get; set; }

    public int CoinItemsCollected { get; set; }

    /// <summary>Score that ends a match in modes that use it.</summary>
    public int MatchLength { get; set; } = 5;

    public int CoinItemToCoinsMultiplier => 1;

    public bool Paused => _paused;

    public bool SlowMotionActive => _slowMotionActive;

    public bool GameOver => _gameOver;

    public float SuddenDeathTimer => _suddenDeathTimer;

    public float RoundTime => _roundTime;

    public float GetMatchTime() => _matchTime;

    protected static MatchSettings? Settings => MatchSettings.Instance;

    protected static GameMode Mode => Settings?.gameMode ?? GameMode.Classic;

    protected static bool DemoMode => Settings?.demoMode ?? false;

    /// <summary>Whether the cars wear the match's side markers and health bars; a match behind the menus draws none over them.</summary>
    protected virtual bool ShowsCarMarkers => true;

    protected static RuntimeMission? Mission => MissionManager.Instance?.Mission;

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        instance = this;
        CreatePools();
    }

    // A match running hides what only the menus show (the crew chat). A background fight behind a
    // menu overrides these and announces nothing.
    protected override void OnEnable() => (GetComponent<GameContextTrigger>() ?? Object.AddComponent<GameContextTrigger>()).SetGameContext(GameContext.MatchRunning);

    protected override void OnDisable() => GetComponent<GameContextTrigger>()?.UnsetGameContext(GameContext.MatchRunning);

    void CreatePools()
    {
        _blueCarExplosionPool?.DestroyPool();
        _redCarExplosionPool?.DestroyPool();
        _driverBodyPool?.DestroyPool();
        _blueCarExplosionPool = _redCarExplosionPool = _driverBodyPool = null;
        AssetStore? assets = World.GetSystem<AssetStore>();
        if (assets == null)
            return;
        _blueCarExplosionPool = Pool(assets, BlueCarExplosionPath);
        _redCarExplosionPool = Pool(assets, RedCarExplosionPath);
        _driverBodyPool = Pool(assets, DriverBodyPath);
    }

    DynamicGameObjectPool? Pool(AssetStore assets, string path) =>
        assets.LoadResourceTemplate(path) is { } seed ? new DynamicGameObjectPool(seed, World, 2, 1, null) : null;

    protected override void Start()
    {
        Initialize();
        RestartRound();
        Pause(PauseReason.Start);
    }

    public virtual void Initialize()
    {
        _gman = GameManager.Instance;
        _originalFixedDeltaTime = Qv.Engine.Time.Clock.DefaultFixedDeltaTime;
        _levelCamera = World.FindObjectWithTag(MainCameraTag)?.GetComponent<Camera>();
        var (width, height) = DeviceScreen.Size(World);
        float target = height > 0 ? CameraResizer.TargetOrthoHeight(width, height) : _levelCamera?.OrthographicSize ?? 0f;
        _cameraHeight = Content.GlobalConstants.LevelHeightInPixels * 0.5f - target;
        if (slowmotionSpeed == 0f)
            slowmotionSpeed = 1f;
    }

    protected override void OnDestroy()
    {
        _blueCarExplosionPool?.DestroyPool();
        _redCarExplosionPool?.DestroyPool();
        _driverBodyPool?.DestroyPool();
        // Leaving the match must not leave the game frozen or slowed.
        if (!World.Clock.InFixedStep)
        {
            World.Clock.TimeScale = 1f;
            World.Clock.FixedDeltaTime = Qv.Engine.Time.Clock.DefaultFixedDeltaTime;
        }
    }

    /// <summary>Begins play after the start screen.</summary>
    public void StartGame()
    {
        _fps = new FramesPerSecond();
        ResetMatchAnalytics();
        OnGameStateChanged(GameStateEvent.GameStarted);
        _gman?.GenerateMatchID();
        _roundInPlay = true;
        Unpause();
        CountPlayOfPlayer1Car();
        StartRecordingGame();
    }

    /// <summary>One more play of player 1's chosen car in the saved statistics (a random choice counts nothing).</summary>
    protected void CountPlayOfPlayer1Car()
    {
        if (Settings is { P1Car: not 0 and int car } && PlayerDataManager.Instance?.PlayerData?.statistics is { } statistics)
            statistics.IncreasePlayTimesToCar(car);
    }

    protected override void Update()
    {
        HoldPause();
        _fps?.UpdateFPS(World.Clock.RealTimeSinceStartup);
        HandleHits();
        _headHits.ClearFrame();
        HandleSuddenDeath();
        WatchRoundProgress();
        if (World.Clock.TimeScale == 0f)
            return;
        float dt = World.Clock.DeltaTime;
        _roundTime += dt;
        _matchTime += dt;
        if (RuntimeSettings.Instance is { } runtime)
            runtime.matchTime = _matchTime;
        _stadiumScreen?.Drive(dt / World.Clock.TimeScale, Mode);
        RunMissionClock(dt);
    }

    protected override void LateUpdate()
    {
        HoldPause();
        ReadCarRecords();
    }

    // A paused match (the pause panel, a retry's start view) keeps its clock stopped whatever else sets
    // time running meanwhile (an effect's freeze ending, an advert closing): play behind the panel or the
    // start view would score, change arenas and start sudden death unseen.
    void HoldPause()
    {
        if (!_paused || World.Clock.TimeScale == 0f || World.Clock.InFixedStep)
            return;
        Log.Warning($"#BaseScene - Time was set running (scale {World.Clock.TimeScale}) while the match is paused; stopping it again");
        World.Clock.TimeScale = 0f;
    }

    /// <summary>Ends the current round: slow motion, then the next round, a retry or the end of the match.</summary>
    public void EndRound(bool gameOver, string matchResult, List<KeyValuePair<string, string>>? gameOverExtraAnalyticsParameters = null)
    {
        roundOver = true;
        _gameOver = gameOver;
        RecordRoundEnd(matchResult);
        _stadiumScreen?.ShowRoundEnd();
        StopAllRescues();
        if (Mode == GameMode.Koth)
            GameManager.Instance?.AchievementManager.SetAchievementValue(Services.AchievementManager.AchievementType.SurviveTime, (int)_gameTimer);
        OnGameStateChanged(GameStateEvent.RoundEnded);
        StartSlowMotion();
        _roundTimeLongest = MathF.Max(_roundTimeLongest, _roundTime);
        _roundTimeShortest = MathF.Min(_roundTimeShortest, _roundTime);
        if (matchResult == "win")
            _roundsWon++;
        else if (matchResult == "lose")
            _roundsLost++;
        bool scheduled = false;
        if (gameOver || (Mode == GameMode.Koth && _playerScore == 0) || Mode == GameMode.RaidBoss)
        {
            SendGameEndAnalytics(matchResult, gameOverExtraAnalyticsParameters);
            ResetMatchAnalytics();
            if (gameOver)
            {
                // A failed mission is played again from its start, not ended.
                if (Mission != null && (MissionManager.Instance?.HasFailed() ?? false) && Mode != GameMode.RaidBoss)
                    CallLater(Retry, newRoundDelay * slowmotionSpeed);
                else
                    EndGame();
                scheduled = true;
            }
        }
        if (!scheduled)
        {
            if (Mode == GameMode.RaidBoss)
                EndGame();
            else if (Mission != null && (MissionManager.Instance?.HasFailed() ?? false))
                CallLater(Retry, newRoundDelay * slowmotionSpeed);
            else
            {
                CallLater(RestartRound, newRoundDelay * slowmotionSpeed);
                _nextRoundPending = true;
            }
        }
        AudioManager.Instance?.PlayRandomFXOneShot(s_roundEndHitSounds, 2f, 1f, 0f);
        AudioManager.Instance?.PlayRandomFXOneShot(s_roundEndCrowdSounds);
    }

    /// <summary>Sets up a round: clears the last one, loads the arena and its sudden death, and gravity. Modes load their cars after it.</summary>
    public virtual void RestartRound()
    {
        _nextRoundPending = false;
        _stalledSeconds = 0f;
        _roundTime = 0f;
        _enemiesSpawned = 0;
        _enemiesDied = 0;
        _playerSpawnedAmount = 0;
        CleanUpScene();
        roundOver = false;
        _gameTimer = 0f;
        _headHits.ResetStreaks();
        _suddenDeathActivated = false;
        MissionChangedSuddenDeathTime = false;
        _gameOver = false;
        Stadium.PlayRecordingNext();
        Settings?.ResetCarIndexes();
        OnGameStateChanged(GameStateEvent.RoundStarted);
        if (_roundInPlay)
            StartRecordingRound();
        StopSlowMotion();
        AudioManager.Instance?.SetEffectFloat("ambientVol", 0f);
        if (Mission is { } mission)
        {
            Log.Info("THIS IS A MiSSioN");
            SetMissionBasedSettings();
            LoadLevel();
            SetUpMissionRound(mission);
        }
        else
        {
            LoadLevel();
            SetCameraDefaultSettings();
            // Modes that play the arena's saga sudden deaths use them in place of the classic one.
            if (Settings?.UseSagaSuddenDeaths ?? false)
                LoadSagaSuddenDeaths();
            else
                SetDefaultSuddenDeathSettings();
        }
        // A round without a stadium of its own (no arena) leaves the last one behind.
        DropKeptBackground();
        if (Mission is { } played)
            PhysicsSystem.Of(World).Simulation.Gravity = new System.Numerics.Vector2(0f, played.Gravity * (Level?.customGravityMultiplier ?? 1f));
        else
            PhysicsSystem.Of(World).Simulation.Gravity = LevelGravity;
    }

    void CleanUpScene()
    {
        CleanUpCars();
        if (Level != null)
        {
            Level.Object.Destroy();
            Level = null;
        }
        _driverBodyPool?.HidePoolItems();
        if (_arenaBackgroundScript != null)
        {
            _stadiumScreen?.Keep();
            KeepBackgroundForNextRound();
        }
        for (int i = 0; i < _arenaForeGroundObjects.Count; i++)
        {
            _arenaForeGroundObjects[i]?.Destroy();
            _arenaForeGroundObjects[i] = null;
        }
    }

    /// <summary>The end of the match; modes run it from their own.</summary>
    public virtual void EndGame()
    {
        // A won mission is recorded once, with its cars, arenas and helmets, before the end is
        // announced: the end screen's reward bar pays the amounts this completion reckons.
        if (Mission is { } mission && MissionManager.Instance is { } missions && missions.IsCurrentlyComplete())
        {
            missions.CompleteMission(true);
            missions.GiveRewards(mission, false);
            PlayerDataManager.Require().SaveGame();
            if (GameManager.Instance is { } gman)
                gman.currentMissionType = GameManager.MissionType.None;
        }
        OnGameStateChanged(GameStateEvent.GameEnded);
        UpdatePlayerStatistics();
        Log.Info("Game ended!");
        PlayerWasDamagedThisMatch = false;
    }

    public virtual void ResetMatchAnalytics()
    {
        _roundsLost = 0;
        _playerScore = 0;
        _roundsWon = 0;
        _enemiesDiedTotal = 0;
        _matchTime = 0f;
        _enemiesSpawnedTotal = 1;
        _roundTimeShortest = 1_000_000f;
        _roundTimeLongest = 0f;
        _fps?.ResetFPSCounter();
    }

    /// <summary>Hook: modes update the player's statistics at the end of the match.</summary>
    public virtual void UpdatePlayerStatistics()
    {
    }

    /// <summary>The first car of <paramref name="team"/>, or none.</summary>
    public CarBehavior? GetCarByTeam(int team)
    {
        foreach (CarBehavior car in cars)
        {
            if (car.Player == team)
                return car;
        }
        return null;
    }

    /// <summary>A wreck effect from the blue pool for player 1 and from the red pool for everyone else.</summary>
    public SceneObject? GetCarExplosion(int player) =>
        (player == 1 ? _blueCarExplosionPool : _redCarExplosionPool)?.AcquireObject();

    /// <summary>A driver body from the pool, thrown out of a car that ended.</summary>
    public SceneObject? GetDriverBody() => _driverBodyPool?.AcquireObject();

    // ---- events ----

    protected void OnPlayerScored(int player, int score, bool playerWon)
    {
        if (s_playerScored.Value == null)
            return;
        s_playerScored.Value(player, score, playerWon);
        if (player == 1)
            _playerScore = score;
    }

    protected void OnGameStateChanged(GameStateEvent gameStateEvent) => s_gameStateChanged.Value?.Invoke(gameStateEvent);

    protected void OnCarAdded(CarBehavior car) => s_carAdded.Value?.Invoke(car);

    protected void OnCarRemoved(CarBehavior car) => s_carRemoved.Value?.Invoke(car);

    protected void OnSuddenDeathTimerTick(int secondsLeft) => s_suddenDeathTimerTick.Value?.Invoke(secondsLeft);

    protected void OnMissionTimerTick(int secondsLeft) => s_missionTimerTick.Value?.Invoke(secondsLeft);
}
