/*
 * Runs the timed survival mode as a state machine that Update steps each frame. RestartRound loads
 * the mission's values through Initialize, chooses a phase with SetPhase and opens it with
 * StartTimeAttackPhase. Update then calls the method for that phase's type, which spawns enemies,
 * and once the phase is marked finished PrepareNewPhase moves to the next one. HandleHits counts
 * kills, brings in the player's next car, or ends the run through handlePlayerDeath when none is
 * left. The phase methods share state, spawnTimer and timeOutCounter, while fuel, rage, spawn
 * points and statistics are kept by helper objects.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Audio;
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Modes.TimeAttack;

/// <summary>
/// The timed survival (rift) run: the player drives a chain of up to three cars through the rift
/// mission's phases (enemy waves, mini bosses, special phases with a nemesis), against a fuel gauge
/// that cans refill, while the damage dealt becomes rage that raises the enemies' level. The run ends
/// when the last car loses its head; the HUD then records it and loads the end screens.
/// Fuel and streaks are <see cref="TimeAttackFuel"/>, rage <see cref="TimeAttackRage"/>, the end report's counters
/// <see cref="TimeAttackRunStats"/>; the scene forwards the operations named on it.
/// </summary>
public partial class TimeAttackScene : BaseScene, IBossRage
{
    /// <summary>
    /// A run goes from NotStarted to Running, then circles through PhaseFinished,
    /// PreparingNextPhase and Running for each phase. TimeAttackFinished is set only by
    /// handlePlayerDeath and left only through RestartRound; spawning, kill counting and fuel use
    /// test for it.
    /// </summary>
    public enum State
    {
        NotStarted = 0,
        Running = 1,
        PhaseFinished = 2,
        PreparingNextPhase = 3,
        TimeAttackFinished = 4,
    }

    public const string CarSpawnEffectRed = "Level Items/CarSpawnEffect_Red";
    public const string PlayerDeathShockWave = "Level Items/PlayerDeathShockWave";
    public const string ReasonDied = "died";
    public const string ReasonTimeout = "timeout";
    public const string AnalyticsRunEnded = "gameplay_game_ended_rift";
    /// <summary>
    /// Stands for "time-out not armed": Clock.Time cannot pass this value plus a phase's TimeOut in
    /// any realistic session, so the check in Update stays false until a spawn writes a real time.
    /// </summary>
    public const float NotStartedTime = 9999999f;
    /// <summary>
    /// Seconds until the next spawn attempt when no position was free. HandleHits also uses it to
    /// hurry the next enemy along.
    /// </summary>
    public const float NoPositionRetry = 0.25f;
    public const float OutsideArenaSeconds = TimeAttackArenaWatch.OutsideArenaSeconds;
    public const float OutsideArenaHeight = TimeAttackArenaWatch.OutsideArenaHeight;
    public const float OutsideArenaHalfWidth = TimeAttackArenaWatch.OutsideArenaHalfWidth;
    public const float EnemyRemoveDelay = 2.5f;
    static readonly string[] s_crowd = ["Crowd_Goal_01", "Crowd_Goal_02", "Crowd_Miss_01", "Crowd_Miss_02", "CrowdSad"];
    internal static readonly LayerMask CarLayers = LayerMask.Of(GameLayers.Cars).With(GameLayers.Helmets).With(GameLayers.FloatingVehicle);

    public TimeAttackPhase[] timeAttackPhases = [];
    public State state;
    /// <summary>
    /// Index into timeAttackPhases. It can go backwards when SetPhase loops, whereas actualPhase
    /// only grows by one for each finished phase until a restart.
    /// </summary>
    public int currentPhase;
    public int actualPhase;
    /// <summary>
    /// Seconds until the next spawn, shared by the three phase types. It counts down only while the
    /// state is Running, and a value of zero or less permits a spawn.
    /// </summary>
    public float spawnTimer;
    /// <summary>
    /// Enemies the current wave still owes. The wave is over only when this is zero and no enemy
    /// car is alive.
    /// </summary>
    public int carsNotSpawnedYet;
    /// <summary>
    /// Index into the phase's enemyCars, drawn once at phase start, so that a wave limited to one
    /// type keeps the same car throughout.
    /// </summary>
    int _carToSpawn;
    public int spawnCarsInOrderIndex;
    /// <summary>
    /// Clock time from which the phase's time-out is measured: the last spawn of an enemy wave or
    /// the arrival of a mini boss. Until then it holds NotStartedTime.
    /// </summary>
    public float timeOutCounter = NotStartedTime;
    public bool bossStillAlive;
    public bool bossSpawned;
    /// <summary>
    /// Handle of the running special phase. Whoever ends the phase early must stop it and clear it,
    /// or the routine would later mark a newer phase as finished.
    /// </summary>
    Routine? specialPhase;
    /// <summary>
    /// Handle of the pause between two phases. StartPhaseChange reads it to keep a second change
    /// from starting while one is under way.
    /// </summary>
    Routine? _phaseChange;
    public TimeAttackNemesisController? specialNemesis;
    /// <summary>
    /// The car the player drives now. It is null while NextCarRoutine is between two cars, so its
    /// users test it first.
    /// </summary>
    public CarBehavior? p1Car;
    public readonly List<CarBehavior> playerCars = new(1);
    /// <summary>
    /// Power-ups that outlive a car: ActivatePowerUp adds each id once, ReAddPowerUps applies them
    /// to a new car, and RestartRound empties the list.
    /// </summary>
    readonly List<PowerUpId> _permanentPowerUps = new();
    readonly TimeAttackArenaWatch _arenaWatch = new();
    bool _startPowerUpSpawned;
    bool _pausingAllowed;
    GameUI? _gameUI;
    ITimeAttackHud? timeAttackUI;
    public string gameEndReason = ReasonDied;

    // Cars removed while their head hit was not counted (the player's head went the same frame): they are
    // taken out once the chain has moved on, so that no wreck stays for good on a spawn point.
    readonly List<CarBehavior> _uncountedWrecks = new();

    /// <summary>
    /// Working copy shared by KillPlayer and KillAllRedCars. Both clear it before walking it, so
    /// neither may be called from inside the other's loop.
    /// </summary>
    readonly List<CarBehavior> _scratchCars = new();

    /// <summary>The counters the run reports at its end.</summary>
    public TimeAttackRunStats Stats { get; } = new();

    public TimeAttackScene()
    {
        // The helpers get the scene itself, at a time when the mission's values are not loaded
        // yet; those arrive later through Initialize.
        Fuel = new TimeAttackFuel(this);
        Rage = new TimeAttackRage(this);
        SpawnSpots = new TimeAttackSpawnSpots(this);
    }

    /// <summary>The arena's spawn points free for a car.</summary>
    public TimeAttackSpawnSpots SpawnSpots { get; }

    /// <summary>Raised when the run has ended (the last car is lost), after the round end was reported.</summary>
    public static event Action<TimeAttackScene>? RunEnded;

    public State CurrentState => state;

    public int CurrentPhase => currentPhase;

    /// <summary>Phases completed in this run, reported as the stage reached.</summary>
    public int ActualPhase => actualPhase;

    public int RageLevel => BossRage;

    public override bool CanPause => _pausingAllowed;

    public bool PausingAllowed => _pausingAllowed;

    public ITimeAttackHud? Hud => timeAttackUI;

    public IReadOnlyList<PowerUpId> PermanentPowerUps => _permanentPowerUps;

    /// <summary>The enemy cars whose kill went uncounted and that wait to be removed.</summary>
    public int UncountedWrecks => _uncountedWrecks.Count;

    public int MinionsSpawned => Stats.MinionsSpawned;

    public int MinionsKilled => Stats.MinionsKilled;

    public int BossesSpawned => Stats.BossesSpawned;

    public int BossesKilled => Stats.BossesKilled;

    public int FuelCollected => Stats.FuelCollected;

    public int StreakKills => Stats.StreakKills;

    public int Streaks => Stats.Streaks;

    public float RunTime => Stats.RunTime;

    /// <summary>The phase being played, or none without phases.</summary>
    public TimeAttackPhase? Phase => currentPhase >= 0 && currentPhase < timeAttackPhases.Length ? timeAttackPhases[currentPhase] : null;

    /// <summary>The HUD of the match screen's timed survival panel hands itself over here.</summary>
    public void SetHud(ITimeAttackHud? hud)
    {
        // Null detaches the HUD. The calls on this field are null-conditional, so the run works
        // without a HUD.
        timeAttackUI = hud;
        hud?.SetScene(this);
    }

    // ---- lifecycle ----

    protected override void Start()
    {
        _gameUI = World.FindComponent<GameUI>();
        Rage.SetUpDamageMask();
        // Calls the base version directly and skips the override below, which RestartRound calls
        // itself on the next step. The mission's values are therefore loaded once here, not twice.
        base.Initialize();
        RestartRound();
    }

    public override void Initialize()
    {
        base.Initialize();
        _gameUI ??= World.FindComponent<GameUI>();
        // Searches the panel only when no HUD was handed over through SetHud. The first component
        // that implements the interface wins, and a restart keeps the HUD already found.
        if (timeAttackUI == null && _gameUI?.panelTimeAttackUI != null)
        {
            var found = new List<Component>();
            _gameUI.panelTimeAttackUI.GetComponentsInChildren(found, true);
            foreach (Component c in found)
            {
                if (c is ITimeAttackHud hud)
                {
                    SetHud(hud);
                    break;
                }
            }
        }
        Fuel.collectableLayout = Level?.timeAttackItemSpawns;
        Fuel.streakEffect = World.GetSystem<AssetStore>()?.LoadResourceTemplate(StreakEffectTemplate);
        RuntimeMission? mission = Mission;
        if (mission != null)
        {
            // The mission's values are copied again at each restart. Without a mission the phase
            // list becomes empty, so nothing spawns, and the fuel values stay as they were.
            timeAttackPhases = mission.timeAttackPhase;
            Fuel.maxEnergy = mission.TimeAttackMaxEnergy;
            Fuel.energyFromPickup = mission.TimeAttackEnergyFromPickup;
            Fuel.startEnergy = mission.TimeAttackStartEnergy;
            Fuel.lowEnergyThreshold = mission.TimeAttackLowEnergyThreshold;
            Fuel.overchargeThreshold = mission.TimeAttackOverchargeThreshold;
            Fuel.overchargeAreaMultiplier = mission.TimeAttackOverchargeAreaMultiplier;
            Fuel.streakDuration = mission.TimeAttackStreakDuration;
            Fuel.multiplierDecreasePerStreak = mission.TimeAttackMultiplierDecreasePerStreak;
        }
        else
            timeAttackPhases = [];
        ResetStatistics();
    }

    void ResetStatistics()
    {
        Stats.Reset();
        // The reason falls back to death for each new run, so a time-out from the previous run
        // does not leak into the next report.
        gameEndReason = ReasonDied;
    }

    public override void RestartRound()
    {
        // The routines of the previous run are stopped first. A phase change still waiting would
        // otherwise raise actualPhase and open another phase in the middle of the new run.
        StopRoutine(_phaseChange);
        _phaseChange = null;
        StopRoutine(specialPhase);
        specialPhase = null;
        _uncountedWrecks.Clear();
        base.RestartRound();
        // Must come before the energy and phase steps below, which read the start energy and phase
        // list it loads. It also clears the statistics, so EvolutionAtStart can only be set after
        // it.
        Initialize();
        Fuel.ResetOverchargeMultiplier();
        // Both values start equal, so the new run does not begin with a difference left over from
        // the old gauge.
        Fuel.energy = Fuel.oldEnergy = Fuel.startEnergy;
        timeAttackUI?.ResetDealtDamage(0);
        spawnTimer = 0f;
        actualPhase = 0;
        SetPhase(StartingPhase());
        // Holds only until StartTimeAttackPhase below sets the state to Running.
        state = State.NotStarted;
        bossStillAlive = bossSpawned = false;
        forceStopStreak();
        _permanentPowerUps.Clear();
        Rage.LoadRageSettings();
        timeAttackUI?.FillProgressBar();
        MatchSettings? settings = Settings;
        playerCars.Clear();
        p1Car = null;
        if (settings != null)
        {
            // Without a level the car is placed at (-100, 0). A failed load returns null, and the
            // null checks that follow let the round start without a player car.
            CarBehavior? car = LoadCar(settings.P1Car, settings.p1Helmet, 1, settings.p1AIOn, Level?.SpawnPositionP1 ?? new Vector2(-100f, 0f), "");
            if (car != null && settings.UseFuel)
                CreatePlayerFuelBar(car);
            ReAddPowerUps();
        }
        // Looked up by team rather than taken from the load above, so p1Car is whatever car of
        // team 1 the match really holds, or null.
        p1Car = GetCarByTeam(1);
        if (p1Car != null)
        {
            playerCars.Add(p1Car);
            if (p1Car.Body != null)
                StartDefaultCameraSpanning([p1Car.Body.Object]);
        }
        if (timeAttackPhases.Length == 0)
            Log.Error("#TimeAttackScene - The run has no phases; nothing will spawn");
        // Opens the phase chosen by SetPhase above. Spawning still waits for Update, which returns
        // early while the versus screen holds the clock.
        StartTimeAttackPhase(currentPhase);
        Fuel.StartPlacing();
        _startPowerUpSpawned = false;
        Rage.ApplyStartingRage();
        Stats.EvolutionAtStart = Rage.BossRage;
        timeAttackUI?.UpdateBossLevel(Rage.BossRage, (int)GetEnemyDamage());
        // The bar runs from the score that reached the present level to the score of the next. Row
        // indexes trail levels by two: level 3 starts at row 1, level 2 at row 0, and level 1 has
        // no row and starts at 0.
        timeAttackUI?.UpdateDealtDamageBar(DealtDamage, Rage.BossRage > 1 ? Rage.RequiredScoreOfRow(Rage.BossRage - 2) : 0f, Rage.RageForNextLevel);
        timeAttackUI?.UpdateCarImages();
        timeAttackUI?.SetGameUIVisibility(false);
        // Comes last because it either freezes the clock or starts the game at once, and both need
        // the car, phase and HUD set up above.
        ShowVersusScreen();
    }

    // The versus intro closes by calling OnVersusScreenClosed; without its template the run starts at once.
    void ShowVersusScreen()
    {
        ObjectTemplate? versus = ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.BossVersusScreen);
        if (versus == null || DemoMode)
        {
            // With no template, or in demo mode, no intro exists that could close itself, so its
            // closing step is called directly. Otherwise pausing would stay forbidden and
            // StartGame would not be called.
            OnVersusScreenClosed();
            return;
        }
        TemplateLoader.Instantiate(versus, World, new Vector2(0f, 15f), 0f);
        // Update stands still only when this flag is set and the time scale is 0, so both are set
        // here.
        _paused = true;
        World.Clock.TimeScale = 0f;
    }

    /// <summary>The versus intro has closed: pausing (and with it the controls and the HUD) is allowed, the game starts and time runs.</summary>
    public void OnVersusScreenClosed()
    {
        SetPausingAllowed(true);
        StartGame();
        // Restoring the time scale is enough to wake Update, since its early return needs a scale
        // of 0 as well as the pause flag.
        World.Clock.TimeScale = 1f;
    }

    int StartingPhase()
    {
        // The saved phase may lie beyond this mission's list. SetPhase folds it back, so it needs
        // no range check here.
        if (Mission is { timeAttackContinueFromLastReachedPhase: true } && UserStateManager.TryGetPlayer(out PlayerModel? player))
            return player.Events.ZaveVodezeCurrentPhase;
        return 0;
    }

    /// <summary>
    /// Moves to phase <paramref name="value"/>: past the last phase the run steps back by the mission's
    /// loop-back count until it is valid; a threshold phase entered below its level steps back once more.
    /// Never below the first phase.
    /// </summary>
    public void SetPhase(int value)
    {
        int count = timeAttackPhases.Length;
        if (count == 0)
        {
            // With no phases the index stays 0 and Phase returns null, which the callers handle.
            currentPhase = 0;
            timeAttackUI?.UpdatePhase(currentPhase);
            return;
        }
        // At least one, because a step of zero would keep the loop below from ending.
        int loopBack = Math.Max(Mission?.timeAttackLoopBack ?? 1, 1);
        value = Math.Max(0, value);
        // With 5 phases and a loop-back of 2, value 5 becomes 3. With a loop-back of 10 it becomes
        // 0, as the subtraction is cut off at the first phase.
        while (value > count - 1)
            value = Math.Max(0, value - loopBack);
        TimeAttackPhase phase = timeAttackPhases[value];
        // The step back happens once, and the phase it lands on is not tested against its own
        // threshold. With 3 required and a rage of 2, phase 6 with a loop-back amount of 2 becomes
        // phase 4; an amount of 0 counts as 1.
        if (phase.HasThreshold && Rage.BossRage < phase.RageRequired)
            value = Math.Max(0, value - Math.Max(phase.LoopBackPhasesAmount, 1));
        currentPhase = value;
        timeAttackUI?.UpdatePhase(currentPhase);
    }

    public void StartTimeAttackPhase(int value)
    {
        // The starting power-up appears when the second phase opens. The flag keeps it from
        // appearing again when looping brings the run back to index 1.
        if (value == 1 && Settings is { StartingPowerUp: true } && !_startPowerUpSpawned)
        {
            _startPowerUpSpawned = true;
            SpawnRandomPowerUp();
        }
        // The spawn order and the time-out belong to one phase, so both start afresh here. The
        // time-out stays unarmed until a spawn sets it.
        spawnCarsInOrderIndex = 0;
        timeOutCounter = NotStartedTime;
        TimeAttackPhase? phase = Phase;
        if (phase != null)
        {
            switch (phase.timeAttackPhaseType)
            {
                case TimeAttackPhaseType.Special:
                    spawnTimer = 0f;
                    specialPhase = StartRoutine(SpecialPhaseRoutine(phase));
                    break;
                case TimeAttackPhaseType.MiniBoss:
                    // Set before the boss exists, because BossPhaseUpdate takes false to mean that
                    // the boss was killed and would finish the phase on its first call.
                    bossStillAlive = true;
                    bossSpawned = false;
                    spawnTimer = 0f;
                    break;
                default:
                    spawnTimer = 0f;
                    carsNotSpawnedYet = phase.enemyAmount;
                    _carToSpawn = phase.enemyCars.Length > 0 ? GameRandom.Range(0, phase.enemyCars.Length) : 0;
                    break;
            }
        }
        // A special routine that ended at once (a broken entry) has set the phase finished already.
        if (state != State.PhaseFinished || phase?.timeAttackPhaseType != TimeAttackPhaseType.Special)
            state = State.Running;
    }

    protected override void Update()
    {
        base.Update();
        // Development key: B lands a hit on the nemesis; a player's build never answers it.
        if (DevelopmentBuild.Enabled && World.GetSystem<Qv.Engine.Input.InputSystem>()?.GetKeyDown(Qv.Engine.Input.Key.B) == true)
            HitBoss();
        // Nothing of the run advances behind the versus screen or a pause. The freeze in
        // NextCarRoutine sets only the time scale.
        if (World.Clock.TimeScale == 0f && _paused)
            return;
        float dt = Clock.DeltaTime;
        if (state == State.Running)
        {
            spawnTimer -= dt;
            TimeAttackPhase? phase = Phase;
            switch (phase?.timeAttackPhaseType)
            {
                case TimeAttackPhaseType.Enemies:
                    EnemyPhaseUpdate(phase);
                    break;
                case TimeAttackPhaseType.MiniBoss:
                    BossPhaseUpdate(phase);
                    break;
                case TimeAttackPhaseType.Special:
                    SpecialPhaseUpdate(phase);
                    break;
            }
            // Checked before the finished state, so a time-out ends the phase even with enemies
            // alive. With a TimeOut of 30 and the last enemy spawned at 50, the phase ends once
            // the clock passes 80.
            if (phase is { TimeOut: > 0 } && Clock.Time > timeOutCounter + phase.TimeOut)
            {
                state = State.PhaseFinished;
                timeOutCounter = NotStartedTime;
                StartPhaseChange();
            }
            else if (state == State.PhaseFinished)
                StartPhaseChange();
        }
        else if (state == State.PhaseFinished)
            StartPhaseChange();
        Rage.HarvestWhenDue();
        // After the end no fuel is used and no play time is added, so the reported figures stay as
        // they were when the last car was lost.
        if (state != State.TimeAttackFinished)
        {
            EnergyUpdate();
            Stats.AddPlayTime(dt, Fuel.StreakActive);
        }
        WatchArenaExit(dt);
        RemoveUncountedWrecks();
    }

    // A run's clock is its fuel gauge: the arena's sudden death never comes.
    public override List<SuddenDeathType>? HandleSuddenDeath() => null;

    void StartPhaseChange()
    {
        // During the one-second pause a nemesis's death can set PhaseFinished again. Without this
        // guard a second change would start and skip a phase.
        if (_phaseChange is { IsRunning: true })
            return;
        _phaseChange = StartRoutine(PrepareNewPhase());
    }

    IEnumerator PrepareNewPhase()
    {
        // Leaves PhaseFinished at once, so Update neither spawns for the old phase nor asks for
        // another change during the wait.
        state = State.PreparingNextPhase;
        yield return Wait.Seconds(1f);
        // Counted even when SetPhase loops back. With 5 phases and a loop-back of 1, the index
        // stays at 4 after the last phase while this number keeps growing.
        actualPhase++;
        SetPhase(currentPhase + 1);
        StartTimeAttackPhase(currentPhase);
        Stats.ResetLastStage();
    }

    void EnemyPhaseUpdate(TimeAttackPhase phase)
    {
        // Both conditions are needed: between two spawns the arena can be empty while the wave
        // still owes cars.
        if (carsNotSpawnedYet <= 0 && !AnyEnemyAlive())
        {
            state = State.PhaseFinished;
            return;
        }
        if (state != State.Running || carsNotSpawnedYet <= 0 || spawnTimer > 0f)
            return;
        List<Vector2> positions = FindFreeSpawnPositions();
        if (positions.Count == 0)
        {
            spawnTimer = NoPositionRetry;
            return;
        }
        spawnTimer = phase.enemySpawnInterval;
        // Counted down before the spawn is tried, so a car that fails to load still uses up its
        // place and cannot hold the wave open.
        carsNotSpawnedYet--;
        // For a one-type wave the pool shrinks to the car drawn at phase start, so SpawnEnemyCar's
        // own choice can only return that one.
        int[] pool = phase.onlySpawnOneType && phase.enemyCars.Length > 0 ? [phase.enemyCars[_carToSpawn]] : phase.enemyCars;
        SpawnEnemyCar(positions, pool, phase.enemyHelmets, TimeAttackEnemyType.Normal);
        // The time-out starts with the wave's last spawn, so slow spawning does not eat into the
        // player's time.
        if (carsNotSpawnedYet == 0)
            timeOutCounter = Clock.Time;
    }

    void BossPhaseUpdate(TimeAttackPhase phase)
    {
        // HandleHits clears the flag when a car marked as Boss is hit. Minions still alive do not
        // keep the phase open.
        if (!bossStillAlive)
        {
            state = State.PhaseFinished;
            return;
        }
        if (spawnTimer > 0f)
            return;
        List<Vector2> positions = FindFreeSpawnPositions();
        if (positions.Count == 0)
        {
            spawnTimer = NoPositionRetry;
            return;
        }
        // The boss takes the first free position; minions follow only after a full minion
        // interval.
        if (!bossSpawned)
        {
            spawnTimer = phase.minionSpawnInterval;
            SpawnEnemyCar(positions, [phase.bossCar], [phase.bossHelmet], TimeAttackEnemyType.Boss);
            bossSpawned = bossStillAlive = true;
            timeOutCounter = Clock.Time;
            Stats.CountBossSpawned();
            return;
        }
        // An interval of 0.1 or less means a boss without minions, which also prevents a spawn on
        // nearly every frame.
        if (phase.minionSpawnInterval > 0.1f)
        {
            spawnTimer = phase.minionSpawnInterval;
            SpawnEnemyCar(positions, phase.minionCars ?? [], phase.minionHelmets, TimeAttackEnemyType.Minion);
        }
    }

    void SpecialPhaseUpdate(TimeAttackPhase phase)
    {
        if (phase.specialCars.Length == 0 || spawnTimer > 0f)
            return;
        List<Vector2> positions = FindFreeSpawnPositions();
        if (positions.Count == 0)
        {
            spawnTimer = NoPositionRetry;
            return;
        }
        // These blockers keep coming for as long as the phase runs. Its end is decided by
        // SpecialPhaseRoutine or KillNemesis, not by how many of them are killed.
        spawnTimer = phase.specialSpawnInterval;
        SpawnEnemyCar(positions, phase.specialCars, phase.specialHelmets, TimeAttackEnemyType.SpecialPhaseBlocker);
    }

    IEnumerator SpecialPhaseRoutine(TimeAttackPhase phase)
    {
        // Handed to the nemesis so that KillNemesis can tell whether the one reporting its death
        // still belongs to the phase being played.
        int index = currentPhase;
        specialNemesis = null;
        // One of the phase's specials is drawn at random. An empty list or a missing template is
        // only logged; the waits below still run and finish the phase, so the run is not stuck.
        ObjectTemplate? template = phase.timeAttackSpecials.Length > 0 ? phase.timeAttackSpecials[GameRandom.Range(0, phase.timeAttackSpecials.Length)] : null;
        if (template == null)
            Log.Error("Phase " + index.ToString(CultureInfo.InvariantCulture) + ": " + phase.name + " is missing gameobject!");
        else
        {
            SceneObject special = TemplateLoader.Instantiate(template, World, Vector2.Zero, 0f, Level?.Transform);
            if (special.GetComponentInChildren<TimeAttackNemesisController>() is { } nemesis)
            {
                nemesis.SetProperties(phase.nemesisKillScore, index);
                specialNemesis = nemesis;
            }
            else if (special.GetComponentInChildren<BossComponent>() is { } component)
            {
                Routine? run = component.RunComponentsCoroutine(-1f);
                // When the phase asks for it, the boss component must finish before the phase's
                // time-out begins. Otherwise both run side by side.
                if (phase.waitSpecialToRun)
                {
                    while (run is { IsRunning: true })
                        yield return null;
                }
            }
        }
        // With a time-out of 20 and no earlier waiting, the nemesis is sent away at 20 seconds,
        // the phase is finished at 20.5 and this routine ends at 21.
        yield return Wait.Seconds(phase.specialPhaseTimeOut);
        if (specialNemesis is { IsDestroyed: false } leaving)
            leaving.ActivateEscape();
        // The same half second with or without a nemesis to send away: the special object has its time to go.
        yield return Wait.Seconds(0.5f);
        state = State.PhaseFinished;
        // Ends before the one-second pause in PrepareNewPhase does. The handle is thus cleared
        // before a following special phase can store its own, which would otherwise be wiped out.
        yield return Wait.Seconds(0.5f);
        specialPhase = null;
    }

    /// <summary>The nemesis of phase <paramref name="phaseNemesisBelongs"/> died or left: its phase ends at once; one of an earlier phase changes nothing.</summary>
    public void KillNemesis(int phaseNemesisBelongs)
    {
        if (phaseNemesisBelongs != currentPhase || state == State.TimeAttackFinished)
            return;
        // The routine must be stopped here, or its remaining waits would run on and mark the next
        // phase as finished.
        StopRoutine(specialPhase);
        specialPhase = null;
        specialNemesis = null;
        state = State.PhaseFinished;
    }

    bool AnyEnemyAlive()
    {
        foreach (CarBehavior car in cars)
        {
            if (car.Player == 2 && car.alive)
                return true;
        }
        return false;
    }

    // ---- spawning ----

    /// <summary>The arena's free spawn positions where no car stands in the way (above, or anywhere below) and no wall is near.</summary>
    public List<Vector2> FindFreeSpawnPositions() => SpawnSpots.FindFree();

    /// <summary>One enemy of <paramref name="type"/> from the pools at the free position farthest from the player's head.</summary>
    public CarBehavior? SpawnEnemyCar(List<Vector2> positions, int[] carPool, int[] helmetPool, TimeAttackEnemyType type)
    {
        // A routine or timer may still ask for an enemy after the last car is lost; the ended run
        // gets none.
        if (state == State.TimeAttackFinished)
            return null;
        p1Car ??= GetCarByTeam(1);
        Vector2 at;
        if (p1Car?.HelmetBehaviour is { IsDestroyed: false } head && positions.Count > 0)
        {
            // A plain search for the largest distance; on a tie the earlier position stays. With
            // distances 4, 9 and 9 the second position is taken.
            Vector2 from = head.Transform.Position;
            at = positions[0];
            float best = Vector2.Distance(at, from);
            for (int i = 1; i < positions.Count; i++)
            {
                float d = Vector2.Distance(positions[i], from);
                if (d > best)
                {
                    best = d;
                    at = positions[i];
                }
            }
        }
        else
            at = GetFreeSpawnPoint(false, false);
        if (carPool.Length == 0)
        {
            Log.Error("Empty car pool, when trying to spawn enemy car!");
            return null;
        }
        TimeAttackPhase? phase = Phase;
        int carId;
        if (phase is { spawnEnemiesInOrder: true })
        {
            // The index wraps at the end of the pool: with three cars the fourth spawn uses index
            // 3, which becomes 0. Minions and bosses of a phase share this index.
            if (spawnCarsInOrderIndex >= carPool.Length)
                spawnCarsInOrderIndex = 0;
            carId = carPool[spawnCarsInOrderIndex];
            spawnCarsInOrderIndex++;
        }
        else
            carId = carPool[GameRandom.Range(0, carPool.Length)];
        int helmet = helmetPool.Length > 0 ? helmetPool[GameRandom.Range(0, helmetPool.Length)] : 0;
        // An entry of -1 in the pool, like an empty pool, gives helmet 0.
        if (helmet == -1)
            helmet = 0;
        CarBehavior? car = LoadCar(carId, helmet, 2, true, at, "");
        if (car == null)
            return null;
        car.SetHealth(GetCarHealth(phase?.carHealthMultiplier ?? 1f));
        // The type marks the car's role. HandleHits relies on it to tell the mini boss from other
        // enemies, even if they drive the same model.
        car.TimeAttackProperties = new TimeAttackCarProperties(type);
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(CarSpawnEffectRed) is { } effect)
            TemplateLoader.Instantiate(effect, World, at, 0f);
        // Counted by car id and not by type, so blockers count as minions, while a car of the
        // boss's model does not. BossPhaseUpdate counts the boss itself.
        if (phase == null || carId != phase.bossCar)
        {
            Stats.CountMinionSpawned();
        }
        return car;
    }

    // ---- hits ----

    protected override void HandleHits()
    {
        // The player's loss takes precedence: enemy kills of the same frame bring neither
        // statistics nor a cleared boss flag.
        if (_helmet1Hit)
        {
            // Enemy heads hit in this same frame are not counted; their cars are taken out once the chain moved on.
            foreach (SceneObject head in _aiHelmetsHit)
            {
                if (head.Transform.Parent?.Object.GetComponent<CarBehavior>() is { Player: not 1 } wreck && !_uncountedWrecks.Contains(wreck))
                    _uncountedWrecks.Add(wreck);
            }
            MatchSettings? settings = Settings;
            // The state is tested first, so AdvanceP1Car is not asked for another car once the run
            // is over. Its true answer means settings.P1Car is the car NextCarRoutine should load.
            if (state != State.TimeAttackFinished && settings != null && settings.AdvanceP1Car())
                StartRoutine(NextCarRoutine());
            else if (state != State.TimeAttackFinished)
                handlePlayerDeath();
            return;
        }
        bool enemyHit = false;
        TimeAttackPhase? phase = Phase;
        foreach (SceneObject head in _aiHelmetsHit)
        {
            if (head.Transform.Parent?.Object.GetComponent<CarBehavior>() is not { Player: not 1 } car)
                continue;
            enemyHit = true;
            // Only a car spawned as Boss in a mini-boss phase clears the flag; BossPhaseUpdate
            // then finishes the phase on its next call.
            if (phase is { timeAttackPhaseType: TimeAttackPhaseType.MiniBoss } && car.TimeAttackProperties?.type == TimeAttackEnemyType.Boss)
            {
                bossStillAlive = false;
                Stats.CountBossKilled();
            }
            if (state != State.TimeAttackFinished)
            {
                if (Fuel.StreakActive)
                {
                    Stats.CountStreakKill();
                }
                if (phase == null || car.id != phase.bossCar)
                {
                    Stats.CountMinionKilled();
                }
            }
            // Counted now, so the car must leave the waiting list, or RemoveUncountedWrecks would
            // ask for its removal a second time.
            _uncountedWrecks.Remove(car);
            RemoveCar(car.Object, EnemyRemoveDelay);
        }
        if (!enemyHit)
            return;
        // With a single car left in the match the next enemy is due in a quarter of a second, even
        // if the phase's interval had 4 seconds to go. Special phases keep their own rhythm.
        if (cars.Count == 1 && phase?.timeAttackPhaseType != TimeAttackPhaseType.Special)
            spawnTimer = NoPositionRetry;
        AudioManager.Instance?.PlayRandomFXOneShot(s_crowd, 0.3f, 1f, 0f);
    }

    // Wrecks whose kill went uncounted leave the match once the player's chain has a car in play again.
    void RemoveUncountedWrecks()
    {
        if (_uncountedWrecks.Count == 0 || playerCars.Count == 0)
            return;
        // Walked from the end, because entries are removed along the way. Cars already destroyed
        // or out of the match are simply dropped from the list.
        for (int i = _uncountedWrecks.Count - 1; i >= 0; i--)
        {
            CarBehavior wreck = _uncountedWrecks[i];
            _uncountedWrecks.RemoveAt(i);
            if (!wreck.IsDestroyed && cars.Contains(wreck))
                RemoveCar(wreck.Object, EnemyRemoveDelay);
        }
    }

    public override void HelmetHit(int player, bool ai, SceneObject helmet)
    {
        // In co-op, a lost head is no defeat while another player car is alive: only the effect is
        // shown and the base class is not told, so HandleHits does not advance the chain or end
        // the run.
        if (!ai && Settings is { coopPlayUntilNoPlayersAlive: true } && helmetHitEffect != null && playerCars.Exists(static c => c.alive))
        {
            TemplateLoader.Instantiate(helmetHitEffect, World, helmet.Transform.Position, 0f);
            return;
        }
        // The remainder folds player numbers: 1 and 3 are passed on as 1, and 2 as 0.
        base.HelmetHit(player % 2, ai, helmet);
    }

    IEnumerator NextCarRoutine()
    {
        // Time the old car spent outside the arena must not count against the next one.
        _arenaWatch.Reset();
        CarBehavior? old = p1Car;
        if (old != null)
        {
            playerCars.Remove(old);
            RemoveCar(old.Object, EnemyRemoveDelay);
        }
        p1Car = null;
        timeAttackUI?.HideCarImage();
        yield return Wait.Seconds(2f);
        yield return Wait.Seconds(0.1f);
        Vector2 at = GetFreeSpawnPoint(true, false);
        // A point within 0.1 of the origin is taken as "none found". It is asked for again up to
        // 20 times at 0.1 second apart, so about 2 more seconds, after which the last answer is
        // used.
        for (int tries = 0; tries < 20 && at.LengthSquared() < 0.01f; tries++)
        {
            yield return Wait.Seconds(0.1f);
            at = GetFreeSpawnPoint(true, false);
        }
        // The waits above take over two seconds, and a run that ended meanwhile must not get a new
        // car or a frozen clock.
        if (state == State.TimeAttackFinished)
            yield break;
        // The world stands still while the spawn effect announces the car, so enemies cannot close
        // in on the spawn point.
        World.Clock.TimeScale = 0f;
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.ZaveVodezePlayerSpawn) is { } spawnEffect)
            TemplateLoader.Instantiate(spawnEffect, World, at, 0f);
        if (gameEndReason == ReasonTimeout)
            Fuel.energy = Fuel.oldEnergy = Fuel.startEnergy;
        SetPausingAllowed(false);
        // Measured in real time, because a wait in game time would not pass while the time scale
        // is 0.
        yield return Wait.RealSeconds(2f);
        SetPausingAllowed(true);
        // Each new car starts with the start energy, whatever the old one had left.
        Fuel.energy = Fuel.startEnergy;
        // Done before the load, so the car does not appear inside bodies lying at the spawn point.
        SpawnSpots.PushBodiesAway(at);
        MatchSettings? settings = Settings;
        if (settings == null)
            yield break;
        CarBehavior? car = LoadCar(settings.P1Car, settings.p1Helmet, 1, settings.p1AIOn, at, "");
        World.Clock.TimeScale = 1f;
        if (car == null)
            yield break;
        p1Car = car;
        playerCars.Add(car);
        // The new car has none of the power-ups its predecessor collected, so the permanent ones
        // are applied again.
        ReAddPowerUps();
        car.HelmetBehaviour?.ImmunityForTime(2f, HelmetImmunitySource.SpawnImmunity);
        if (settings.UseFuel)
            CreatePlayerFuelBar(car);
        if (car.Body != null)
            StartDefaultCameraSpanning([car.Body.Object]);
    }

    void WatchArenaExit(float dt)
    {
        // Without a live car and head there is no position to follow, for example while the next
        // car is on its way.
        if (p1Car is not { alive: true, IsDestroyed: false } car || car.HelmetBehaviour is not { IsDestroyed: false } head)
            return;
        if (_arenaWatch.Step(head.Transform.Position, dt))
            TeleportPlayerBackToArena();
    }

    /// <summary>Brings the player's live car back to a free spawn point, with the same head health and grace.</summary>
    public void TeleportPlayerBackToArena()
    {
        if (p1Car is not { alive: true, IsDestroyed: false } car || Settings is not { } settings)
            return;
        // Health, grace and ids are read before the removal below, since afterwards the old car
        // can no longer be asked.
        float health = car.HelmetBehaviour?.GetCurrentHealth() ?? 0f;
        bool grace = car.HelmetBehaviour?.IsGraceTriggered ?? false;
        int id = car.id;
        int helmet = car.HelmetBehaviour?.helmetID ?? settings.p1Helmet;
        playerCars.Remove(car);
        RemoveCarImmediately(car.Object);
        Vector2 at = GetFreeSpawnPoint(true, false);
        CarBehavior? fresh = LoadCar(id, Math.Max(helmet, 0), 1, settings.p1AIOn, at, "");
        // Set even when the load failed, so that p1Car does not keep pointing at the removed car.
        p1Car = fresh;
        if (fresh == null)
            return;
        playerCars.Add(fresh);
        ReAddPowerUps();
        if (fresh.HelmetBehaviour is { } freshHead)
        {
            freshHead.SetCurrentHealth(health);
            freshHead.IsGraceTriggered = grace;
        }
        if (settings.UseFuel)
            CreatePlayerFuelBar(fresh);
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(Qv.Client.Match.SuddenDeath.CarRescue.CarSpawnEffectPath) is { } effect)
            TemplateLoader.Instantiate(effect, World, at, 0f);
        if (fresh.Body != null)
            StartDefaultCameraSpanning([fresh.Body.Object]);
    }

    // ---- power-ups ----

    public override void ActivatePowerUp(PowerUpId powerUpId, int player, bool playEffect, bool isTemporary, CarBehavior? car)
    {
        // An id without a record is ignored: it is neither remembered nor passed to the base
        // class.
        if (ResourceManagerMono.Instance?.GetPowerUp(powerUpId) is not { } record)
            return;
        // Only lasting power-ups marked for re-adding are remembered. The duplicate check keeps
        // one picked up twice from being applied twice to the next car.
        if (record.ReAdd && !isTemporary && !_permanentPowerUps.Contains(powerUpId))
            _permanentPowerUps.Add(powerUpId);
        base.ActivatePowerUp(powerUpId, player, playEffect, false, null);
    }

    public override void ReAddPowerUps()
    {
        // Calls the base version directly, so this loop does not pass through the override that
        // writes to the same list. Effects are off, as the player has seen them at pick-up.
        foreach (PowerUpId id in _permanentPowerUps)
            base.ActivatePowerUp(id, 1, false, false, null);
    }

    // ---- controls ----

    /// <summary>Shows or hides the control panel; showing brings back the HUD's boss bar, badge and car strip, hiding lets go of the controls.</summary>
    public void SetControlsVisible(bool visible)
    {
        _gameUI ??= World.FindComponent<GameUI>();
        _gameUI?.SetCurrentControlPanelActive(visible);
        if (visible)
            timeAttackUI?.SetGameUIVisibility(true);
        else
            _gameUI?.ResetControls();
    }

    public override void SetPausingAllowed(bool value)
    {
        _pausingAllowed = value;
        // Looked up again if missing, because this can be called before Initialize has found the
        // HUD.
        _gameUI ??= World.FindComponent<GameUI>();
        _gameUI?.SetPauseButtonVisible(value);
        SetControlsVisible(value);
    }

    /// <summary>Kills the head of every car of the player's chain in play (the fuel ran out).</summary>
    public void KillPlayer()
    {
        _scratchCars.Clear();
        // A copy is walked, so a kill that changes playerCars cannot break the loop.
        _scratchCars.AddRange(playerCars);
        foreach (CarBehavior car in _scratchCars)
            car.HelmetBehaviour?.KillPlayer();
    }

    /// <summary>Kills the head of every enemy car.</summary>
    public void KillAllRedCars()
    {
        _scratchCars.Clear();
        foreach (CarBehavior car in cars)
        {
            if (car.Player == 2)
                _scratchCars.Add(car);
        }
        foreach (CarBehavior car in _scratchCars)
            car.HelmetBehaviour?.KillPlayer();
    }

    /// <summary>The level-up effect on every computer-driven car.</summary>
    public void PlayCarLevelUpEffects()
    {
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.CarLevelUp) is not { } template)
            return;
        foreach (CarBehavior car in cars)
        {
            if (car.AIControlled && car.Body != null)
                TemplateLoader.Instantiate(template, World, car.Body.Transform.Position, 0f, car.Body.Transform);
        }
    }

    // ---- the end of the run ----

    void handlePlayerDeath()
    {
        _helmet1Hit = false;
        // The shock waves need the heads' positions, so they are created first, while the cars are
        // still in the list.
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(PlayerDeathShockWave) is { } wave)
        {
            foreach (CarBehavior car in playerCars)
            {
                if (car.HelmetBehaviour is { IsDestroyed: false } head)
                    TemplateLoader.Instantiate(wave, World, head.Transform.Position, 0f, Level?.Transform);
            }
        }
        // Set before the clean-up, so what follows already sees a finished run. Stopping the phase
        // change matters too, as it would set the state back to Running a second later.
        state = State.TimeAttackFinished;
        StopRoutine(_phaseChange);
        _phaseChange = null;
        StopRoutine(specialPhase);
        specialPhase = null;
        forceStopStreak();
        CarMatch.ShakeCamera("default");
        if (Fuel.collectableItem is { IsDestroyed: false } can)
            can.Destroy();
        // Cleared as well as destroyed, so the fuel code holds no reference to a can that is gone.
        Fuel.collectableItem = null;
        // Read before EndRound, so the report carries the total as it stood at that moment, or 0
        // without a player.
        int pointsBefore = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.Events.NumZaveVodezePoints : 0;
        Stats.PointsAtEnd = pointsBefore;
        EndRound(true, "lose", RoundEndParameters(pointsBefore));
        AnalyticsController.GenericAnalyticsEventV2(AnalyticsRunEnded, RunEndedParameters());
        RunEnded?.Invoke(this);
    }

    /// <summary>The extra parameters of the round end.</summary>
    public List<KeyValuePair<string, string>> RoundEndParameters(int totalScore) => Stats.RoundEndParameters(totalScore, gameEndReason, actualPhase);

    /// <summary>The parameters of the run-ended analytics event.</summary>
    public List<KeyValuePair<string, string>> RunEndedParameters() => Stats.RunEndedParameters(_permanentPowerUps, Rage.BossRage, _fps, _matchTime);

    public override void EndGame()
    {
        // Without a loaded player the experience and quest steps are skipped and the base class
        // still ends the game.
        UserStateManager? users = UserStateManager.Instance;
        if (users?.PlayerModel is { } player)
        {
            users.ExecuteAction(new LogicAddExperienceDebugAction(player.GameConfig.ExperienceInfo.ExpGainRift));
            // The run counts as one play of the mode for the deck quests.
            if (users.DryExecuteAction(new PlayerCheckBattleDeckQuestCompletionsAction(LogicGameMode.ZaveVodeze, true)))
                users.ExecuteAction(new PlayerCheckBattleDeckQuestCompletionsAction(LogicGameMode.ZaveVodeze, true));
            CheckPlayAndWinQuests(true, LogicGameMode.ZaveVodeze, false, true);
        }
        base.EndGame();
    }
}
