/*
 * Runs a survival round in which the player's team meets a stream of computer cars. RestartRound
 * loads the player and usually a first enemy, Update counts spawnTimer down to SpawnEnemy, and
 * HandleHits scores smashed enemy heads before HandlePlayerHit deals with the player's own. They
 * share the score, spawnTimer and the sudden-death timer, and a kill or a failed spawn can move
 * both timers. The mission is looked up afresh where it is needed and may be null, in which case
 * the default times and the high score apply.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Audio;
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

namespace Qv.Client.Modes.Koth;

/// <summary>
/// King of the hill: the player's car holds the arena while computer cars keep arriving. Every
/// enemy head smashed scores and holds the sudden death off; the player's head hit ends the round,
/// and with a score the game. Missions tune the spawning, the pools and the targets. The raid boss
/// fight runs on the same controller with several cars for the player.
/// </summary>
public class KothScene : BaseScene
{
    public const string CarSpawnEffect = "Level Items/CarSpawnEffect_Blue";
    public const int UnicornHelmetId = 25;
    static readonly string[] s_crowd = ["Crowd_Goal_01", "Crowd_Goal_02", "Crowd_Miss_01", "Crowd_Miss_02", "CrowdSad"];
    static readonly LayerMask s_blocking = LayerMask.Of(GameLayers.Cars).With(GameLayers.Helmets).With(GameLayers.FloatingVehicle);

    public int score;
    /// <summary>
    /// Replaces the running countdown when a kill leaves no enemy car, so the arena does not stay
    /// empty for a full interval.
    /// </summary>
    public float noOpponentsLeftSpawnDelay = 1f;
    public float spawnTimer;
    /// <summary>
    /// RestartRound overwrites this with a mission's interval above 0.01, and the value then stays
    /// for later rounds of this scene.
    /// </summary>
    public float _defaultSpawnTimer = 3f;
    public float _defaultSuddenDeathTimer = 5f;
    /// <summary>
    /// Holds the pending return of the player's next car, not the enemy spawning, which runs on
    /// spawnTimer.
    /// </summary>
    Routine? spawnRoutine;
    readonly List<Collider> _blockers = new();
    readonly List<Vector2> _candidates = new();
    bool _loggedEmptyPool;

    /// <summary>Enemies spawned in this round.</summary>
    public int EnemiesSpawned => _enemiesSpawned;

    /// <summary>Times the mission's score condition was raised, and the specific kills it counted.</summary>
    public int MissionKothScore { get; private set; }
    public int MissionSpecificKills { get; private set; }

    protected static new RuntimeMission? Mission => MissionManager.Instance?.Mission;

    protected override void Start()
    {
        base.Start();
        GameStateChanged += OnMatchStateChanged;
    }

    protected override void OnDestroy()
    {
        GameStateChanged -= OnMatchStateChanged;
        base.OnDestroy();
    }

    // Each start and retry opens a match on the model's side, so that its end may pay the mode's reward.
    void OnMatchStateChanged(GameStateEvent state)
    {
        if (state == GameStateEvent.GameStarted && Settings is { demoMode: false, gameMode: GameMode.Koth })
            UserStateManager.Require().ExecuteAction(new PlayerStartMatchAction(LogicGameMode.KOTH));
    }

    // ---- rounds ----

    public override void RestartRound()
    {
        base.RestartRound();
        score = 0;
        MatchSettings? settings = Settings;
        if (settings == null)
            return;
        CarBehavior? player = LoadCar(settings.P1Car, settings.p1Helmet, 1, settings.p1AIOn, Level?.SpawnPositionP1 ?? new Vector2(-100f, 0f), "");
        if (player?.Body != null)
            StartDefaultCameraSpanning([player.Body.Object]);
        RuntimeMission? mission = Mission;
        // A boss-hunt fight's first enemy is its boss (its template's car or its arena's ship); its pool is the boss's minions.
        if (mission == null || mission.GameMode != GameMode.RaidBoss && (mission.SpawnInterval > 0.05f || mission.CarPoolP2.Length > 0))
            SpawnEnemyAt(Level?.SpawnPositionP2 ?? new Vector2(100f, 0f));
        if (player != null && PlayerDataManager.Instance?.PlayerData?.statistics is { } statistics)
            statistics.IncreasePlayTimesToCar(player.id);
        // Must come before spawnTimer is filled below, or the first wait would use the old
        // interval.
        if (mission is { SpawnInterval: > 0.01f })
            _defaultSpawnTimer = mission.SpawnInterval;
        spawnTimer = _defaultSpawnTimer;
        // A car still due from the last round would otherwise join this one as a second player
        // car.
        StopRoutine(spawnRoutine);
        spawnRoutine = null;
    }

    protected override void Update()
    {
        base.Update();
        // The countdown stands still once the round is over, so no timed enemy arrives after the
        // end.
        if (roundOver)
            return;
        RuntimeMission? mission = Mission;
        spawnTimer -= Clock.DeltaTime;
        // Cuts a wait already running when the custom interval is shorter: 3 seconds left with an
        // interval of 1 becomes 1.
        if (mission is { UseCustomSpawnInterval: true } && spawnTimer > mission.CustomSpawnInterval)
            spawnTimer = mission.CustomSpawnInterval;
        if (spawnTimer <= 0f)
        {
            // Refilled before the call because SpawnEnemy sets the timer to one second when it
            // finds no room; the other way round that retry would be lost.
            spawnTimer = mission is { UseCustomSpawnInterval: true } ? mission.CustomSpawnInterval : _defaultSpawnTimer;
            SpawnEnemy();
        }
    }

    // ---- enemies ----

    /// <summary>One more enemy at a free point the arena allows; with none free, tries again in a second.</summary>
    public void SpawnEnemy()
    {
        RuntimeMission? mission = Mission;
        // A negative SpawnEnemies means no limit, 0 stops these timed arrivals, and the
        // alternative car pool ignores the limit.
        if (mission is { SpawnEnemies: >= 0 } && _enemiesSpawned >= mission.SpawnEnemies && !mission.UseAlternativeCarPool)
            return;
        if (Level == null)
            return;
        List<Vector2> points = Level.useMinionSpawnPoints ? Level.GetFreeMinionSpawnPositions() : Level.GetFreeSpawnPositions();
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        float playerX = PlayerHeadX();
        _candidates.Clear();
        foreach (Vector2 p in points)
        {
            bool keep;
            // Away from the player means the other side of x = 0: a head at -200 allows only
            // points with x above 0, and a head at 0 or more only those below. A point at exactly
            // 0 never passes.
            if (Level.onlySpawnAwayFromPlayer)
                keep = !Overlaps(physics, p, 40f) && (playerX < 0f ? p.X > 0f : p.X < 0f);
            else if (Level.allowSpawningAbovePlayer)
                keep = !Overlaps(physics, p, 50f);
            else
            {
                _blockers.Clear();
                // The box is a column 60 wide from 1500 below the point to 30 above it, so no car
                // or helmet may be underneath where the enemy appears: for y = 100 its centre is
                // -635 and it spans -1400 to 130.
                keep = physics.OverlapBox(new Vector2(p.X, (p.Y + 30f + p.Y - 1500f) * 0.5f), new Vector2(60f, 1530f), 0f, s_blocking, _blockers, hitTriggers: false) == 0;
            }
            if (keep)
                _candidates.Add(p);
        }
        if (_candidates.Count > 0)
        {
            SpawnEnemyAt(_candidates[GameRandom.Range(0, _candidates.Count)]);
            return;
        }
        spawnTimer = 1f;
        // With an enemy still about the player can score, so the sudden death runs on; only an
        // arena with no enemy and no room for one resets the mission's countdown.
        if (cars.Exists(static car => car.Player != 1))
            return;
        if (mission != null)
        {
            _suddenDeathTimer = mission.SuddenDeathResetTime;
            OnSuddenDeathTimerTick((int)MathF.Floor(mission.SuddenDeathResetTime));
            Level.RetractSuddenDeath(true);
        }
    }

    // The x of the player's head: the last car of team 1 in the list, 0 without one.
    float PlayerHeadX()
    {
        for (int i = cars.Count - 1; i >= 0; i--)
        {
            if (cars[i].Player == 1)
                return cars[i].HelmetBehaviour is { IsDestroyed: false } head ? head.Transform.Position.X : cars[i].Transform.Position.X;
        }
        return 0f;
    }

    bool Overlaps(PhysicsWorld physics, Vector2 point, float radius)
    {
        _blockers.Clear();
        return physics.OverlapCircle(point, radius, s_blocking, _blockers, hitTriggers: false) > 0;
    }

    /// <summary>Loads an enemy at <paramref name="wanted"/>, or at a free spawn point when a car stands there.</summary>
    CarBehavior? SpawnEnemyAt(Vector2 wanted)
    {
        Vector2 at = wanted;
        // An enemy dropped onto the player's car would wedge into it: it takes a free point instead.
        if (Overlaps(PhysicsSystem.Of(World).Simulation, wanted, SpawnClearance))
        {
            // Vector2.Zero is read as no free point, and then no enemy is loaded and null is
            // returned.
            at = GetFreeSpawnPoint(false, false);
            if (at == Vector2.Zero)
            {
                spawnTimer = 1f;
                return null;
            }
        }
        // The car is picked first because GetEnemyHelmet moves P2PoolIndex on; swapped, an
        // in-order pool would pair each helmet with the following car.
        int car = GetEnemyCar();
        int helmet = GetEnemyHelmet();
        return LoadCar(car, helmet, 2, true, at, null);
    }

    /// <summary>The mission's enemy car, or 0 for the catalogue's random pick.</summary>
    public int GetEnemyCar()
    {
        RuntimeMission? mission = Mission;
        if (mission == null)
            return UserStateManager.TryGetPlayer(out _) ? 0 : AnyCatalogueCar();
        if (mission.CarPoolP2.Length == 0)
        {
            if (mission.UseAlternativeCarPool || mission.SummonP2CarsAndHelmetsInOrder)
                LogEmptyPool();
            return 0;
        }
        // The order setting wins over the alternative pool. The index is clamped, so a pool of
        // three asked for index 5 gives its last car again.
        if (mission.SummonP2CarsAndHelmetsInOrder)
            return mission.CarPoolP2[Math.Min(mission.CarPoolP2.Length - 1, mission.P2PoolIndex)];
        if (mission.UseAlternativeCarPool && mission.AlternativeCarPoolP2.Length > 0)
            return mission.AlternativeCarPoolP2[GameRandom.Range(0, mission.AlternativeCarPoolP2.Length)];
        return mission.CarPoolP2[GameRandom.Range(0, mission.CarPoolP2.Length)];
    }

    /// <summary>The mission's enemy helmet, or 0 for the car's own; an in-order pool advances here.</summary>
    public int GetEnemyHelmet()
    {
        RuntimeMission? mission = Mission;
        if (mission == null || mission.HelmetPoolP2.Length == 0)
            return 0;
        if (mission.SummonP2CarsAndHelmetsInOrder)
        {
            int helmet = mission.HelmetPoolP2[Math.Min(mission.HelmetPoolP2.Length - 1, mission.P2PoolIndex)];
            // Moves the index that both pools share, so this method must run once per enemy.
            mission.P2PoolIndex++;
            return helmet;
        }
        return mission.HelmetPoolP2[GameRandom.Range(0, mission.HelmetPoolP2.Length)];
    }

    // Without a player (a demo still signing in) the random pick cannot ask what the player owns.
    static int AnyCatalogueCar()
    {
        var catalogue = ResourceManagerMono.Instance?.CarContentInfoArray;
        if (catalogue == null || catalogue.Length == 0)
            return 0;
        return catalogue[GameRandom.Range(0, catalogue.Length)]?.ID ?? 0;
    }

    void LogEmptyPool()
    {
        // SpawnEnemyAt asks for a car at every arrival, so the flag keeps the warning to one per
        // scene.
        if (_loggedEmptyPool)
            return;
        _loggedEmptyPool = true;
        Log.Warning("#KothScene - The mission's enemy pool is empty; enemies come from the whole catalogue");
    }

    // ---- hits ----

    protected override void HandleHits()
    {
        RuntimeMission? mission = Mission;
        bool enemiesHit = false;
        foreach (SceneObject head in _aiHelmetsHit)
        {
            // Heads whose parent is gone or has no car, and heads of the player's team, are passed
            // over.
            if (head.Transform.Parent?.Object.GetComponent<CarBehavior>() is not { Player: not 1 } car)
                continue;
            enemiesHit = true;
            RemoveCar(car.Object, 1f);
            // Where collecting items wins, kills still count in the statistics but leave the score
            // alone.
            if (mission is not { WinByCollectingItems: true })
            {
                score++;
                OnPlayerScored(1, score, false);
            }
            if (PlayerDataManager.Instance?.PlayerData?.statistics is { } statistics)
            {
                statistics.HelmetSmashed++;
                Log.Info("stats added: 1 helmet smashed");
                if (car.HelmetBehaviour?.helmetID == UnicornHelmetId)
                {
                    statistics.UnicornsKilled++;
                    Log.Info("stats added: unicorn killed");
                }
            }
            if (!roundOver && UserStateManager.Instance != null)
                PlayerDataManager.Instance?.IncreaseGameDifficulty();
            if (mission == null)
                continue;
            MissionKothScore = score;
            SetMissionEndConditionUpTo(EndConditionType.KothScore, score);
            // A ScoreToEndGame of 0 or less means no target score.
            if (mission.ScoreToEndGame > 0 && score >= mission.ScoreToEndGame && !roundOver)
                WinMission();
            if ((mission.SpecificHelmetToKill >= 1 || mission.SpecificCarToKill >= 1) && !roundOver)
            {
                if (mission.SpecificHelmetToKill >= 1 && car.HelmetBehaviour?.helmetID == mission.SpecificHelmetToKill)
                {
                    MissionSpecificKills++;
                    IncreaseMissionEndCondition(EndConditionType.KillSpecificEnemy, 1);
                    WinMission();
                }
                // roundOver is read again because the helmet match above may just have won; an
                // enemy that fits both targets then counts once.
                if (!roundOver && mission.SpecificCarToKill >= 1 && car.id == mission.SpecificCarToKill)
                {
                    MissionSpecificKills++;
                    IncreaseMissionEndCondition(EndConditionType.KillSpecificEnemy, 1);
                    WinMission();
                }
            }
        }
        if (enemiesHit)
        {
            if (!cars.Exists(static c => c.Player != 1))
                spawnTimer = noOpponentsLeftSpawnDelay;
            AudioManager.Instance?.PlayRandomFXOneShot(s_crowd, 0.3f, 1f, 0f);
            // Without a mission every pass with a kill holds off the sudden death; a mission must
            // ask for it through SuddenDeathResets.
            if (mission == null)
            {
                Level?.RetractSuddenDeath(false);
                _suddenDeathTimer = _defaultSuddenDeathTimer;
            }
            else if (mission.SuddenDeathResets)
            {
                Level?.RetractSuddenDeath(false);
                _suddenDeathTimer = mission.SuddenDeathResetTime;
            }
        }
        // Comes after the enemies so that a double knock-out counts the kill first: from 0 the
        // score becomes 1 and the loss ends the game, not just the round. If the kill won the
        // mission, the player's hit is ignored.
        HandlePlayerHit(mission);
    }

    void WinMission()
    {
        OnPlayerScored(2, 0, true);
        EndRound(true, "win");
    }

    void HandlePlayerHit(RuntimeMission? mission)
    {
        if (!_helmet1Hit || roundOver)
            return;
        MatchSettings? settings = Settings;
        if (settings is { useMultipleCars: true } && settings.AdvanceP1Car())
        {
            SceneObject? hitCar = _helmet1HitGameObject?.Transform.Parent?.Object;
            if (hitCar != null)
                RemoveCar(hitCar, 0.2f);
            // Stops an earlier return still waiting, so that two hits close together do not bring
            // two cars.
            StopRoutine(spawnRoutine);
            spawnRoutine = StartRoutine(SpawnCarAfterDelay());
            // The hit is used up here; left set, the next pass would cost another car.
            _helmet1Hit = false;
            return;
        }
        OnPlayerScored(2, 0, true);
        Level?.StopSuddenDeath();
        // Without a score the statistics are updated here and only the round ends; with one the
        // whole game ends.
        if (score == 0)
        {
            UpdatePlayerStatistics();
            EndRound(false, "lose");
        }
        else
            EndRound(true, "lose");
        if (mission != null)
            AnalyticsController.GenericAnalyticsEventV2("MissionFailed", [new("Mission_name", MissionFailedName(mission))]);
        if (UserStateManager.Instance != null && PlayerDataManager.Instance is { } data)
        {
            // A score of 0 eases the game, 1 leaves it as it was, and 2 or more makes it harder.
            if (score == 0)
                data.DecreaseGameDifficulty();
            else if (score >= 2)
                data.IncreaseGameDifficulty();
        }
        if (PlayerDataManager.Instance?.PlayerData?.statistics is { } stats)
            stats.HelmetSmashed++;
    }

    /// <summary>The mission's name in the failure event: generated missions by their date.</summary>
    public static string MissionFailedName(RuntimeMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        // Numbers are written without padding, so month 3 and day 7 end the name in 3-7, in any
        // locale.
        return mission.IsGeneratedMission
            ? string.Format(CultureInfo.InvariantCulture, "GeneratedMission_{0}-{1}-{2}", mission.Date.Year, mission.Date.Month, mission.Date.Day)
            : mission.MissionName;
    }

    /// <summary>The next of the player's cars, after a pause, at a free point, immune for a moment.</summary>
    IEnumerator SpawnCarAfterDelay()
    {
        while (GetFreeSpawnPoint(false, false) == Vector2.Zero)
            yield return Wait.Seconds(0.3f);
        yield return Wait.Seconds(1f);
        MatchSettings? settings = Settings;
        if (settings == null)
            yield break;
        // Asked again, since a car may have taken the earlier point during the one-second pause.
        Vector2 at = GetFreeSpawnPoint(false, false);
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(CarSpawnEffect) is { } effect)
            TemplateLoader.Instantiate(effect, World, at, 0f);
        CarBehavior? car = LoadCar(settings.P1Car, settings.p1Helmet, 1, settings.p1AIOn, at, "");
        HelmetBehavior? head = car?.HelmetBehaviour;
        head?.SetImmunity(true, HelmetImmunitySource.SpawnImmunity);
        yield return Wait.Seconds(MathF.Max(0f, settings.p1CarSpawnImmunityTime));
        // The car may have been lost during the wait, and a destroyed head must be left alone.
        if (head is { IsDestroyed: false })
            head.SetImmunity(false, HelmetImmunitySource.SpawnImmunity);
    }

    // ---- the end ----

    public override void UpdatePlayerStatistics()
    {
        base.UpdatePlayerStatistics();
        UserStateManager? users = UserStateManager.Instance;
        // Counted before the average below, which divides by a number that includes this match.
        users?.ExecuteAction(new LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode.KOTH));
        if (PlayerDataManager.Instance?.PlayerData?.statistics is { } statistics && users?.PlayerModel is { } player)
        {
            // Running mean: an average of 4 after two matches and a score of 10 now gives (4 * 2 +
            // 10) / 3 = 6. The floor of 1 avoids dividing by zero.
            int n = Math.Max(1, player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.KOTH));
            statistics.KotAverageScore = (statistics.KotAverageScore * (n - 1) + score) / n;
        }
        // Missions leave the high score alone, and an equal score does not rewrite it.
        if (Mission == null && GameManager.Instance is { } game && score > game.GetKothHighScoreForLevel(Settings?.level ?? 0))
            game.SetKothHighScoreForLevel(Settings?.level ?? 0, score);
        GameManager.Instance?.HandleRateUsPopupWinstreak(score > 2);
        Log.Info("updated stats for king of the hill");
    }

    public override void EndGame()
    {
        // The quest check gets true from a score of 3 upwards, the same bar as the win streak in
        // UpdatePlayerStatistics.
        if (Mission == null && UserStateManager.Instance != null)
            CheckPlayAndWinQuests(score > 2, LogicGameMode.KOTH, true, true);
        base.EndGame();
    }
}
