using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.App.Missions;
using Qv.Client.Match.Recording;
using Qv.Client.Match.Rounds;
using Qv.Client.Match.Wrecks;
using Qv.Engine;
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
    public const string BlueCarExplosionPath = WreckPools.BlueCarExplosionPath;
    public const string RedCarExplosionPath = WreckPools.RedCarExplosionPath;
    public const string DriverBodyPath = WreckPools.DriverBodyPath;
    public const string MainCameraTag = GameObjectTags.MAIN_CAMERA;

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

    /// <summary>A player's score changed; <c>playerWon</c> is true when that score won the match.</summary>
    public static event PlayerScoredEventHandler? PlayerScored { add => RoundTracker.PlayerScored.Value += value; remove => RoundTracker.PlayerScored.Value -= value; }

    /// <summary>A round or the match started or ended.</summary>
    public static event GameStateChangedEventHandler? GameStateChanged { add => RoundTracker.GameStateChanged.Value += value; remove => RoundTracker.GameStateChanged.Value -= value; }

    /// <summary>A car joined the match, after it was added to <see cref="cars"/>.</summary>
    public static event CarAddedEventHandler? CarAdded { add => RoundTracker.CarAdded.Value += value; remove => RoundTracker.CarAdded.Value -= value; }

    /// <summary>A car left the match, after it was removed from <see cref="cars"/>.</summary>
    public static event CarRemovedEventHandler? CarRemoved { add => RoundTracker.CarRemoved.Value += value; remove => RoundTracker.CarRemoved.Value -= value; }

    /// <summary>The whole seconds left before sudden death changed.</summary>
    public static event SuddenDeathTimerEventHandler? SuddenDeathTimerTick { add => RoundTracker.SuddenDeathTimerTick.Value += value; remove => RoundTracker.SuddenDeathTimerTick.Value -= value; }

    /// <summary>The whole seconds left on the mission clock changed.</summary>
    public static event MissionTimerEventHandler? MissionTimerTick { add => RoundTracker.MissionTimerTick.Value += value; remove => RoundTracker.MissionTimerTick.Value -= value; }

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
    protected internal readonly HeadHits _headHits = new();
    protected bool _helmet1Hit { get => _headHits.Side1Hit; set => _headHits.Side1Hit = value; }
    protected bool _helmet2Hit { get => _headHits.Side2Hit; set => _headHits.Side2Hit = value; }
    protected List<SceneObject> _aiHelmetsHit => _headHits.AiHeads;
    protected SceneObject? _helmet1HitGameObject => _headHits.Side1Head;
    protected SceneObject? _helmet2HitGameObject => _headHits.Side2Head;

    /// <summary>The mission clock: game seconds since the round started, advanced only while a mission runs.</summary>
    protected internal float _gameTimer;
    protected internal GameManager? _gman;
    protected internal float _originalFixedDeltaTime;
    internal WreckPools? _wrecks;
    protected internal Camera? _levelCamera;

    /// <summary>Half the level height minus the camera's target half-height.</summary>
    protected internal float _cameraHeight;
    public int killStreak { get => _headHits.KillStreak; set => _headHits.KillStreak = value; }
    public float previousKill { get => _headHits.PreviousKill; set => _headHits.PreviousKill = value; }
    public float streakTimeLimit { get => _headHits.StreakTimeLimit; set => _headHits.StreakTimeLimit = value; }
    public int massKill { get => _headHits.MassKill; set => _headHits.MassKill = value; }
    public float previousMassKill { get => _headHits.PreviousMassKill; set => _headHits.PreviousMassKill = value; }
    public float massKillTimeLimit { get => _headHits.MassKillTimeLimit; set => _headHits.MassKillTimeLimit = value; }

    protected internal bool _gameOver;

    /// <summary>The round's sudden-death countdown has run out.</summary>
    public bool IsSuddenDeathActive => _suddenDeathActivated;
    /// <summary>The round's and the match's times, rounds won and lost and player 1's score.</summary>
    public RoundTracker Tally { get; } = new();
    RoundFlow? _rounds;
    /// <summary>The order of a round's end, the next round's set-up and the match's end.</summary>
    RoundFlow Rounds => _rounds ??= new RoundFlow(this);
    protected float _roundTime { get => Tally.RoundTime; set => Tally.RoundTime = value; }
    protected float _matchTime => Tally.MatchTime;
    protected internal int _enemiesSpawned;
    protected internal int _enemiesDied;
    protected internal int _enemiesSpawnedTotal;
    protected internal int _enemiesDiedTotal;
    protected internal int _playerSpawnedAmount;
    protected int _roundsWon { get => Tally.RoundsWon; set => Tally.RoundsWon = value; }
    protected internal FramesPerSecond? _fps;

    /// <summary>Damage one full hit deals, by player number (1 and 2; 0 is unused).</summary>
    protected internal readonly float[] _playerDamage = new float[3];
    protected internal readonly float[] _originalPlayerDamage = new float[3];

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

    protected internal static MatchSettings? Settings => MatchSettings.Instance;

    protected internal static GameMode Mode => Settings?.gameMode ?? GameMode.Classic;

    protected internal static bool DemoMode => Settings?.demoMode ?? false;

    /// <summary>Whether the cars wear the match's side markers and health bars; a match behind the menus draws none over them.</summary>
    protected virtual bool ShowsCarMarkers => true;

    protected internal static RuntimeMission? Mission => MissionManager.Instance?.Mission;

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        instance = this;
        (_wrecks = WreckPools.Of(World)).Create(this);
    }

    // A match running hides what only the menus show (the crew chat). A background fight behind a
    // menu overrides these and announces nothing.
    protected override void OnEnable() => (GetComponent<GameContextTrigger>() ?? Object.AddComponent<GameContextTrigger>()).SetGameContext(GameContext.MatchRunning);

    protected override void OnDisable() => GetComponent<GameContextTrigger>()?.UnsetGameContext(GameContext.MatchRunning);

    protected override void Start()
    {
        Initialize();
        RestartRound();
        Pause(PauseReason.Start);
    }

    public virtual void Initialize() => Rounds.Initialize();

    protected override void OnDestroy() => Leaving.Destroyed();

    /// <summary>Begins play after the start screen.</summary>
    public void StartGame() => Rounds.StartMatch();

    /// <summary>One more play of player 1's chosen car in the saved statistics (a random choice counts nothing).</summary>
    protected internal void CountPlayOfPlayer1Car() => Rounds.CountPlayOfPlayer1Car();

    protected override void Update()
    {
        HoldPause();
        _fps?.UpdateFPS(World.Clock.RealTimeSinceStartup);
        HandleHits();
        _headHits.ClearFrame();
        HandleSuddenDeath();
        if (Rounds.WatchProgress())
            OnRoundStalled();
        Rounds.AdvanceClocks();
    }

    protected override void LateUpdate()
    {
        HoldPause();
        ReadCarRecords();
    }

    void HoldPause() => _pause.Hold(World.Clock);

    /// <summary>Ends the current round: slow motion, then the next round, a retry or the end of the match.</summary>
    public void EndRound(bool gameOver, string matchResult, List<KeyValuePair<string, string>>? gameOverExtraAnalyticsParameters = null) =>
        Rounds.End(gameOver, matchResult, gameOverExtraAnalyticsParameters);

    /// <summary>Sets up a round: clears the last one, loads the arena and its sudden death, and gravity. Modes load their cars after it.</summary>
    public virtual void RestartRound() => Rounds.Restart();

    /// <summary>The end of the match; modes run it from their own.</summary>
    public virtual void EndGame() => Rounds.EndMatch();

    public virtual void ResetMatchAnalytics() => Rounds.ResetMatchFigures();

    /// <summary>Hook: modes update the player's statistics at the end of the match.</summary>
    public virtual void UpdatePlayerStatistics()
    {
    }

    /// <summary>The first car of <paramref name="team"/>, or none.</summary>
    public CarBehavior? GetCarByTeam(int team) => Finder.ByTeam(team);

    /// <summary>A wreck effect from the blue pool for player 1 and from the red pool for everyone else.</summary>
    public SceneObject? GetCarExplosion(int player) => _wrecks?.CarExplosion(player);

    /// <summary>A driver body from the pool, thrown out of a car that ended.</summary>
    public SceneObject? GetDriverBody() => _wrecks?.DriverBody();

    // ---- events ----

    protected void OnPlayerScored(int player, int score, bool playerWon) => Tally.Scored(player, score, playerWon);

    protected void OnGameStateChanged(GameStateEvent gameStateEvent) => RoundTracker.StateChanged(gameStateEvent);

    protected void OnCarAdded(CarBehavior car) => RoundTracker.Added(car);

    protected void OnCarRemoved(CarBehavior car) => RoundTracker.Removed(car);

    protected void OnSuddenDeathTimerTick(int secondsLeft) => RoundTracker.SuddenDeathTick(secondsLeft);

    protected void OnMissionTimerTick(int secondsLeft) => RoundTracker.MissionTick(secondsLeft);
}
