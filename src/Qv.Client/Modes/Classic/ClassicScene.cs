using Qv.Client.App.Missions;
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Save;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.Modes.Classic;

/// <summary>
/// The classic match: one car against one car, each driven by a person or the computer, first to
/// <see cref="winLimit"/> points. A hit on a head scores for the other side, both heads in one frame
/// is a tie; between rounds the match restarts with both cars at their spawn marks. It also drops
/// power-ups, places the gold rush coins of a two-player match, nudges the player's skill rating
/// after each point against the computer and records the match on the player model at the end.
/// </summary>
public class ClassicScene : BaseScene
{
    [Dependency] GameManager _game = null!;

    public const string CollectableCoinPath = "Level Items/CollectableCoin";
    public const string GameEndCoinSource = ClientGrantLimits.MatchEndSource;
    public const int UnicornCarId = 25;

    /// <summary>Points that win the match.</summary>
    public int winLimit = 5;

    /// <summary>
    /// The match's end may roll its contextual offer. Showcases that film the end screen switch it off,
    /// so that an offer whose chance happens to pass does not cover what they show.
    /// </summary>
    public bool contextualOffersEnabled = true;
    public int p1Score;
    public int p2Score;

    Routine? _spawnP1CarRoutine;
    Routine? _spawnP2CarRoutine;
    DynamicGameObjectPool? _collectableCoinsPool;
    float _collectableCoinSpawnDelay = 1f;
    readonly List<SceneObject> _createdCollectableCoins = new();
    int _spawnedCollectableCoinsAmount;
    // Power-up drops run on a timer in Update rather than a routine, whose waits would be allocated at every drop.
    bool _powerUpsRunning;
    bool _firstPowerUpDue;
    float _powerUpDelay;

    /// <summary>Gold rush coins placed since the scene was made (a retry does not reset it).</summary>
    public int SpawnedCollectableCoinsAmount => _spawnedCollectableCoinsAmount;

    public IReadOnlyList<SceneObject> CreatedCollectableCoins => _createdCollectableCoins;

    static UserStateManager? UserState => UserStateManager.Instance;

    // The mode of the match the model was told of at its start; its end's coins and its quest reports name it.
    LogicGameMode _startedMode = LogicGameMode.None;

    protected override LogicGameMode QuestGameMode => _startedMode != LogicGameMode.None ? _startedMode : base.QuestGameMode;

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

    // Each start (and each retry) opens a match on both sides: its end pays once.
    void OnMatchStateChanged(GameStateEvent state)
    {
        // The menus' background match is a show, not the player's.
        if (state != GameStateEvent.GameStarted || Settings is not { demoMode: false } settings)
            return;
        _startedMode = settings.p2AIOn ? LogicGameMode.Classic1P : LogicGameMode.Classic2P;
        Run(new PlayerStartMatchAction(_startedMode));
    }

    // ---- rounds ----

    public override void RestartRound()
    {
        base.RestartRound();
        MatchSettings? settings = Settings;
        if (settings == null)
            return;
        int p1Car = settings.P1Car;
        int p2Car = settings.P2Car;
        StopRoutine(_spawnP1CarRoutine);
        StopRoutine(_spawnP2CarRoutine);
        _spawnP1CarRoutine = _spawnP2CarRoutine = null;

        Vector2 p1Position = Level?.SpawnPositionP1 ?? new Vector2(-100f, 0f);
        Vector2 p2Position = Level?.SpawnPositionP2 ?? new Vector2(100f, 0f);
        if (Level != null && !settings.p2AIOn && Level.randomizeSpawnPositionsInMultiplayer && GameRandom.Range(0, 100) > 50)
            (p1Position, p2Position) = (p2Position, p1Position);

        CarBehavior? car1 = LoadCar(p1Car, settings.p1Helmet, 1, settings.p1AIOn, p1Position, "");
        CarBehavior? car2 = LoadCar(p2Car, settings.p2Helmet, 2, settings.p2AIOn, p2Position, "");

        // Against the computer the camera follows the person's car; otherwise it frames both.
        var targets = new List<SceneObject>(2);
        if (settings.p1AIOn != settings.p2AIOn)
        {
            if (car1?.Body != null)
                targets.Add(car1.Body.Object);
        }
        else
        {
            if (car1?.Body != null)
                targets.Add(car1.Body.Object);
            if (car2?.Body != null)
                targets.Add(car2.Body.Object);
        }
        if (targets.Count > 0)
            StartDefaultCameraSpanning([.. targets]);
        StartPowerUpSpawns();
    }

    /// <summary>Only the base round set-up: no cars and no power-ups.</summary>
    public void RestartRoundWithoutSpawning() => base.RestartRound();

    public override void Retry()
    {
        base.Retry();
        // Cleared after the game-started event, which the screens answer by clearing their stars.
        p1Score = 0;
        p2Score = 0;
        ResetMission();
    }

    protected override void Update()
    {
        base.Update();
        RunPowerUpTimer();
        if (_game is not { coinShowerEnabled: true })
            return;
        _collectableCoinSpawnDelay -= Clock.DeltaTime;
        if (_collectableCoinSpawnDelay <= 0f)
        {
            SpawnCollectableCoin();
            _collectableCoinSpawnDelay = GameRandom.Range(0.05f, 1.5f);
        }
    }

    // ---- scoring ----

    protected override void HandleHits()
    {
        if (!_helmet1Hit && !_helmet2Hit)
            return;
        UpdateStatistics();
        MatchSettings? settings = Settings;
        if (settings is { useMultipleCars: true })
        {
            if (_helmet1Hit && settings.AdvanceP1Car())
            {
                RemoveHitCar(_helmet1HitGameObject);
                _spawnP1CarRoutine = StartRoutine(SpawnP1CarAfterDelay());
                _helmet1Hit = false;
            }
            if (_helmet2Hit && settings.AdvanceP2Car())
            {
                RemoveHitCar(_helmet2HitGameObject);
                _spawnP2CarRoutine = StartRoutine(SpawnP2CarAfterDelay());
                _helmet2Hit = false;
            }
        }
        DestroyCollectableCoins();

        bool p2Ai = settings?.p2AIOn ?? true;
        bool gameOver = false;
        string result;
        if (_helmet1Hit && _helmet2Hit)
        {
            OnPlayerScored(0, p2Score, false);
            result = "tie";
        }
        else if (_helmet1Hit)
        {
            p2Score++;
            if (p2Ai)
                PlayerDataManager.Instance?.DecreaseGameDifficulty();
            IncreaseMissionEndCondition(EndConditionType.LoseRounds, 1);
            gameOver = p2Score == winLimit;
            if (gameOver)
                IncreaseMissionEndCondition(EndConditionType.LoseGames, 1);
            if (gameOver && Mission is { } failed)
                SendMissionFailed(failed);
            OnPlayerScored(2, p2Score, gameOver);
            result = "lose";
        }
        else if (_helmet2Hit)
        {
            p1Score++;
            if (p2Ai)
                PlayerDataManager.Instance?.IncreaseGameDifficulty();
            IncreaseMissionEndCondition(EndConditionType.WinRounds, 1);
            gameOver = p1Score == winLimit;
            if (gameOver)
                IncreaseMissionEndCondition(EndConditionType.WinGames, 1);
            OnPlayerScored(1, p1Score, gameOver);
            result = "win";
        }
        else
        {
            result = "undefined";
        }
        EndRound(gameOver, result);
        Level?.StopSuddenDeath();
    }

    void RemoveHitCar(SceneObject? head)
    {
        SceneObject? car = head?.Transform.Parent?.Object;
        if (car != null)
            RemoveCar(car, 0.2f);
    }

    static void SendMissionFailed(RuntimeMission mission) =>
        AnalyticsController.GenericAnalyticsEventV2("MissionFailed", [new("Mission_name", mission.IsGeneratedMission
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "GeneratedMission_{0}-{1}-{2}", mission.Date.Year, mission.Date.Month, mission.Date.Day)
            : mission.MissionName)]);

    // ---- replacement cars ----

    IEnumerator SpawnP1CarAfterDelay() => SpawnAfterDelay(1);

    IEnumerator SpawnP2CarAfterDelay() => SpawnAfterDelay(2);

    IEnumerator SpawnAfterDelay(int player)
    {
        while (GetFreeSpawnPoint(false, false) == Vector2.Zero)
            yield return Wait.Seconds(0.3f);
        MatchSettings? settings = Settings;
        if (settings == null)
            yield break;
        if (player == 1)
            LoadCar(settings.P1Car, settings.p1Helmet, 1, settings.p1AIOn, GetFreeSpawnPoint(false, false), "");
        else
            LoadCar(settings.P2Car, settings.p2Helmet, 2, settings.p2AIOn, GetFreeSpawnPoint(false, false), "");
    }

    // ---- power-ups ----

    /// <summary>Starts the drops again: the first after 1 to 15 seconds, then one every 1 to 10 seconds while a round runs.</summary>
    public void StartPowerUpSpawns()
    {
        _powerUpDelay = GameRandom.Range(1f, 15f);
        _firstPowerUpDue = true;
        _powerUpsRunning = true;
    }

    void RunPowerUpTimer()
    {
        if (!_powerUpsRunning)
            return;
        _powerUpDelay -= Clock.DeltaTime;
        if (_powerUpDelay > 0f)
            return;
        if (_firstPowerUpDue || !roundOver)
            SpawnRandomPowerUp();
        _firstPowerUpDue = false;
        _powerUpDelay = GameRandom.Range(1f, 10f);
    }

    /// <summary>Drops one classic power-up at a free spot away from the cars, when power-ups are on.</summary>
    public override void SpawnRandomPowerUp()
    {
        if (Settings is not { ClassicModePowerUpsEnabled: true } || Mission != null)
            return;
        if (!TryPickPowerUpSpot(out Vector2 spot))
            return;
        List<PowerUpContentInfoScriptable> pool = ResourceManagerMono.Instance?.GetClassicPowerUps() ?? [];
        if (pool.Count == 0)
            return;
        PowerUpContentInfoScriptable powerUp = pool[GameRandom.Range(0, pool.Count)];
        if (powerUp.PrefabPath.Length == 0 || World.GetSystem<AssetStore>()?.LoadResourceTemplate(powerUp.PrefabPath) is not { } template)
            return;
        TemplateLoader.Instantiate(template, World, spot, 0f, Level?.Transform);
    }

    // ---- gold rush ----

    public void SpawnCollectableCoin()
    {
        SharedGameConfig? config = UserState?.PlayerModel?.GameConfig ?? SharedGameConfig.Current;
        if (config == null || !config.GameModePlayRewardInfos.TryGetValue(LogicGameMode.Classic2P, out LogicGameModePlayRewardInfo? row))
            return;
        if (GetFreeSpawnPoint(false, false) == Vector2.Zero)
            return;
        int rowCoins = row.RewardWithAd?.MaybeRef?.Coins ?? 0;
        int cap = rowCoins / CoinItemToCoinsMultiplier;
        if (_spawnedCollectableCoinsAmount >= cap)
            return;
        if (_collectableCoinsPool == null)
            CreateCollectableCoinPool();
        if (_collectableCoinsPool?.AcquireObject() is not { } coin)
            return;
        coin.Transform.Position = GetFreeSpawnPoint(false, false);
        _createdCollectableCoins.Add(coin);
        coin.GetComponent<Collectable2PItemBehaviour>()?.PlayAppearEffect();
        _spawnedCollectableCoinsAmount++;
        Log.Info($"{_spawnedCollectableCoinsAmount}/{rowCoins}");
    }

    public void CreateCollectableCoinPool()
    {
        _collectableCoinsPool?.DestroyPool();
        _collectableCoinsPool = null;
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(CollectableCoinPath) is { } template)
            _collectableCoinsPool = new DynamicGameObjectPool(template, World, 10, 1, null);
    }

    public void DestroyCollectableCoins()
    {
        if (_game is not { coinShowerEnabled: true } || _collectableCoinsPool == null)
            return;
        Log.Info("DestroyCollectebleCoins " + _createdCollectableCoins.Count);
        _collectableCoinsPool.HidePoolItems();
    }

    // ---- statistics ----

    static Statistics? SavedStatistics => PlayerDataManager.Instance?.PlayerData?.statistics;

    /// <summary>Per-hit statistics: plays of player 1's car, smashed heads, unicorns and nemeses.</summary>
    public void UpdateStatistics()
    {
        Statistics? statistics = SavedStatistics;
        if (statistics == null || cars.Count == 0)
            return;
        statistics.IncreasePlayTimesToCar(cars[0].id);
        int secondId = cars.Count > 1 ? cars[1].id : -1;
        if (_helmet1Hit && _helmet2Hit)
        {
            statistics.HelmetSmashed += 2;
            if (secondId == UnicornCarId)
                statistics.UnicornsKilled++;
        }
        else if (_helmet1Hit)
        {
            statistics.HelmetSmashed++;
            if (Settings?.p2AIOn ?? false)
                statistics.AddKillToNemesis(secondId);
        }
        else if (_helmet2Hit)
        {
            statistics.HelmetSmashed++;
            if (secondId == UnicornCarId)
                statistics.UnicornsKilled++;
        }
    }

    public override void UpdatePlayerStatistics()
    {
        MatchSettings? settings = Settings;
        if (SavedStatistics is { } statistics && settings != null)
        {
            if (!settings.p1AIOn && settings.p2AIOn)
            {
                Run(new LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode.Classic1P));
                if (p1Score > p2Score)
                {
                    statistics.GamesWon1PScore++;
                    if (p2Score == 0)
                    {
                        Log.Info("flawless victory");
                        statistics.FlawlessVictories++;
                    }
                }
            }
            else if (!settings.p1AIOn && !settings.p2AIOn)
            {
                Run(new LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode.Classic2P));
            }
        }
        _game.HandleRateUsPopupWinstreak(p1Score > p2Score);
    }

    // ---- end of match ----

    public override void EndGame()
    {
        PlayerDataManager? playerData = PlayerDataManager.Instance;
        if (playerData != null)
            playerData.wonClassic = false;
        MatchSettings? settings = Settings;
        bool p2Ai = settings?.p2AIOn ?? true;
        RemoteSettingsManager? remote = RemoteSettingsManager.Instance;
        int multiplier = _game?.GetRewardMultiplier() ?? 1;
        SharedGameConfig? config = UserState?.PlayerModel?.GameConfig;
        int coins = 0;
        if (p2Ai && p1Score >= winLimit)
        {
            if (playerData != null)
                playerData.wonClassic = true;
            if (Mission == null)
            {
                coins = (remote?.P1WinBaseCoinReward ?? 0) * multiplier;
                Run(new LogicAddExperienceDebugAction(config?.ExperienceInfo.ExpGain1P ?? 0));
                CheckPlayAndWinQuests(true, LogicGameMode.Classic1P, true, true);
                CheckContextualOffer(false, true);
            }
            _game?.HandleRateUsPopupWinstreak(true);
            Log.Info("player won: " + (playerData?.wonClassic ?? true));
        }
        else if (p2Ai && p2Score >= winLimit)
        {
            coins = (remote?.P1LossBaseCoinReward ?? 0) * multiplier;
            _game?.HandleRateUsPopupWinstreak(false);
            if (Mission == null)
            {
                CheckPlayAndWinQuests(false, LogicGameMode.Classic1P, true, true);
                CheckContextualOffer(false, false);
            }
        }
        else if (!p2Ai)
        {
            if (Mission == null)
            {
                Run(new LogicAddExperienceDebugAction(config?.ExperienceInfo.ExpGain2P ?? 0));
                CheckPlayAndWinQuests(true, LogicGameMode.Classic2P, true, true);
                CheckContextualOffer(true, true);
            }
            coins = (remote?.P2BaseCoinReward ?? 0) * multiplier;
            Log.Info($"CoinItemsCollected: {CoinItemsCollected}");
            if (CoinItemsCollected > 0)
            {
                coins += CoinItemsCollected * CoinItemToCoinsMultiplier;
                AnalyticsController.GenericAnalyticsEventV2("economy_daily_reward",
                [
                    new("inventory_unlock", ""),
                    new("currency_source", $"coins,{coins}"),
                    new("reward_type", "goldrush"),
                    new("placement", "classic2p"),
                ]);
            }
        }
        if (playerData != null)
            playerData.lastClassicReward = coins;
        // The match's end pays once: nothing to pay leaves it open for the play reward's chest.
        if (coins > 0)
            Run(new LogicGiveCoinsDebugAction(coins, GameEndCoinSource) { Proof = GrantProofs.OfMatch(_startedMode) });
        GameUi?.PlayFlyingCoins(coins, true);
        base.EndGame();
    }

    GameUI? GameUi => World.FindComponent<GameUI>();

    /// <summary>Tries the contextual offer "player_won_party_1P" and its siblings.</summary>
    public void CheckContextualOffer(bool is2P, bool won)
    {
        if (!contextualOffersEnabled)
            return;
        string trigger = ContextualTriggerId(is2P, won);
        if (UserState?.PlayerModel is { } player)
            _game.TryShowTriggeredContextualOffer(player, LogicContextualTriggerId.FromString(trigger));
    }

    /// <summary>The trigger a match's end raises: "player_won_party_1P" and its siblings.</summary>
    public static string ContextualTriggerId(bool is2P, bool won) => "player_" + (won ? "won" : "lost") + "_party_" + (is2P ? "2P" : "1P");

    static void Run(PlayerAction action) => UserState?.ExecuteAction(action);
}
