using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Modes.Battle;

/// <summary>
/// The battle arena match: the player's deck of three cars against a matchmade deck, one car of
/// each per round. Rounds rotate through the decks; the decided battle is recorded on the player
/// model, and computer cars keep fighting behind the end screens.
/// </summary>
public class BattleScene : BaseScene
{
    /// <summary>The last decided battle: true when the player won. The end screens read it.</summary>
    public static bool playerWonPreviousMatch
    {
        get => s_playerWonPreviousMatch.Value;
        set => s_playerWonPreviousMatch.Value = value;
    }

    static readonly StateSlot<bool> s_playerWonPreviousMatch = new();

    public float p1Score;
    public float p2Score;
    public CarBehavior? p1CarObject;
    public CarBehavior? p2CarObject;
    public CarContentInfoScriptable? p1CarInfo;
    public CarContentInfoScriptable? p2CarInfo;
    public bool randomizeNextP1Car;
    public bool randomizeNextP2Car;
    public bool firstRound = true;
    /// <summary>The next arena of a debug theme played in order (development builds).</summary>
    public int debugLevelIndex;
    public readonly BattleFinishedInfo battleResultInfo = new();
    /// <summary>The arena's leagues, handed over by the match loader.</summary>
    public Leagues.LeagueCollection? leagueCollection;

    /// <summary>The last battle-finished result; a failure is logged and the screens show the model's trophies.</summary>
    public MetaActionResult? LastBattleFinishedResult { get; private set; }

    /// <summary>Background cars spawned since the battle was decided.</summary>
    public int BackgroundCarsSpawned { get; private set; }

    const uint BackgroundSpawnBlockMask = 512;
    readonly List<Collider> _overlaps = new();
    readonly List<Vector2> _freeSpots = new();

    static UserStateManager? UserState => UserStateManager.Instance;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (DevelopmentBuild.Enabled && Settings?.DebugTheme != null && MatchDebugSettings.Instance is { } debug)
            debugLevelIndex = debug.LevelStartIndex;
    }

    // ---- rounds ----

    public override void RestartRound()
    {
        MatchSettings? settings = Settings;
        if (settings == null)
        {
            base.RestartRound();
            return;
        }
        if (!firstRound)
        {
            if (settings.P1CarIndex >= settings.GetP1Cars().Count - 1)
                randomizeNextP1Car = true;
            if (settings.P2CarIndex >= settings.GetP2Cars().Count - 1 || settings.RandomizeP2CarOder)
                randomizeNextP2Car = true;
            if (randomizeNextP1Car)
                settings.RandomizeP1CarIndex(false);
            else
                settings.P1CarIndex++;
            if (randomizeNextP2Car)
                settings.RandomizeP2CarIndex(false);
            else
                settings.P2CarIndex++;
        }
        else if (settings.RandomizeP2CarOder)
        {
            settings.RandomizeP2CarIndex(true);
        }
        if (DevelopmentBuild.Enabled && settings.DebugTheme is { _arenas.Count: > 0 } debugTheme)
            settings.level = NextDebugArena(debugTheme._arenas);
        int p1Index = settings.P1CarIndex;
        int p2Index = settings.P2CarIndex;
        base.RestartRound();
        settings.P1CarIndex = p1Index;
        settings.P2CarIndex = p2Index;
        if (!firstRound)
            LoadCars(false);
        if (settings.baThemeInfo is { Arenas.Count: > 0 } theme)
            settings.level = theme.Arenas[GameRandom.Range(0, theme.Arenas.Count)];
        firstRound = false;
        _roundsWon = 0;
    }

    int NextDebugArena(List<int> arenas)
    {
        if (MatchDebugSettings.Instance is not { PlayLevelsInOrder: true })
            return arenas[GameRandom.Range(0, arenas.Count)];
        if (debugLevelIndex < 0 || debugLevelIndex >= arenas.Count)
            debugLevelIndex = 0;
        int arena = arenas[debugLevelIndex];
        debugLevelIndex = (debugLevelIndex + 1) % arenas.Count;
        return arena;
    }

    /// <summary>Loads the round's two cars; the first round's arrive when the matchmaking result is shown.</summary>
    public void LoadCars(bool updateScores)
    {
        // The round's clean-up drops the cars from the list before their objects go at the end of the frame.
        if (p1CarObject is { alive: true, IsDestroyed: false } && cars.Contains(p1CarObject))
            return;
        MatchSettings? settings = Settings;
        if (settings == null)
            return;
        Vector2 p1Position = Level?.SpawnPositionP1 ?? new Vector2(-100f, 0f);
        Vector2 p2Position = Level?.SpawnPositionP2 ?? new Vector2(100f, 0f);
        p1CarObject = LoadCar(settings.P1Car, settings.p1Helmet, 1, settings.p1AIOn, p1Position, "");
        p1CarInfo = p1CarObject != null ? ResourceManagerMono.Instance?.GetCarContentInfo(settings.P1Car) : null;
        p2CarObject = LoadCar(settings.P2Car, settings.p2Helmet, 2, settings.p2AIOn, p2Position, "");
        p2CarInfo = p2CarObject != null ? ResourceManagerMono.Instance?.GetCarContentInfo(settings.P2Car) : null;
        if (updateScores)
        {
            p1Score = settings.P1MaxHealth;
            p2Score = settings.P2MaxHealth;
        }
        if (p1CarObject?.Body != null)
            StartDefaultCameraSpanning([p1CarObject.Body.Object]);
    }

    /// <summary>Destroys every car the scene tracks.</summary>
    public void DestroyAllCars()
    {
        for (int i = cars.Count - 1; i >= 0; i--)
        {
            if (!cars[i].IsDestroyed)
                cars[i].Object.Destroy();
        }
        cars.Clear();
    }

    /// <summary>Hangs the level badge over a new car's head; the health battle fills it in.</summary>
    public virtual void InitCarDamagePreview(CarBehavior car, int player)
    {
    }

    /// <summary>The car whose head was hit this frame for side 1 or 2.</summary>
    public SceneObject? GetHitCarObject(int player)
    {
        SceneObject? head = player == 1 ? _helmet1HitGameObject : _helmet2HitGameObject;
        if (player == 2 && head == null && _aiHelmetsHit.Count > 0)
            head = _aiHelmetsHit[0];
        return head?.Transform.Parent?.Object;
    }

    public string GetMatchResultString()
    {
        if (_helmet1Hit && _helmet2Hit)
            return "tie";
        if (_helmet2Hit)
            return "win";
        return _helmet1Hit ? "lose" : "undefined";
    }

    // ---- the decided battle ----

    /// <summary>Records a decided battle: 1 the player won, 2 the opponent won, 0 a draw.</summary>
    public void HandleGameOver(int playerWonRound)
    {
        if (playerWonRound == 1)
            playerWonPreviousMatch = true;
        else if (playerWonRound == 2)
            playerWonPreviousMatch = false;
        MatchSettings? settings = Settings;
        PlayerModel? player = UserState?.PlayerModel;
        List<LogicCarId> deck = player?.GameModes.GetBattleDeck(LogicGameMode.BattleArena) ?? [];
        var before = new int[deck.Count];
        for (int i = 0; i < deck.Count; i++)
            before[i] = Trophies(player!, deck[i]);
        RuntimeSettings gains = RuntimeSettings.Instance ?? KeptRuntimeSettings();
        if (player != null)
            gains.previousTrophiesAllTimeHigh = player.TrophyRoad.NumTrophiesAllTimeHigh;

        battleResultInfo.IsVictory = playerWonPreviousMatch;
        battleResultInfo.OpponentTrophies = settings?.opponentPoints ?? 0;
        battleResultInfo.RealOpponent = settings?.realDeck ?? false;
        battleResultInfo.BattleEventId = settings?.BattleEventId;
        battleResultInfo.BattleThemeId = settings?.baThemeInfo?.Id;

        if (UserState is { } userState)
        {
            var finished = new PlayerBattleFinished(battleResultInfo);
            // The action runs whatever its dry run says so both sides stay in step; a refusal is logged.
            userState.DryExecuteAction(finished, out MetaActionResult result);
            LastBattleFinishedResult = result;
            if (!result.IsSuccess)
                Log.Error("#BattleScene - Battle result was not recorded: " + result);
            userState.ExecuteAction(finished);
            var quests = new PlayerCheckBattleDeckQuestCompletionsAction(LogicGameMode.BattleArena, playerWonPreviousMatch);
            if (userState.DryExecuteAction(quests, logFailed: true))
                userState.ExecuteAction(quests);
        }

        // Gains are what the model now holds against what it held, never a figure of our own.
        gains.trophiesGainedPerCar.Clear();
        settings?.BATrophyGains.Clear();
        for (int i = 0; i < deck.Count; i++)
        {
            int gain = Trophies(player!, deck[i]) - before[i];
            settings?.BATrophyGains.Add(gain);
            gains.trophiesGainedPerCar[deck[i]] = gain;
            // Summed until the lobby has counted them up.
            gains.trophiesGained += gain;
        }
        GameManager.Instance?.HandleRateUsPopupWinstreak(playerWonRound == 1);
    }

    // The gains go to the end screens and the lobby through the runtime settings, kept across the loads.
    RuntimeSettings KeptRuntimeSettings()
    {
        RuntimeSettings settings = RuntimeSettings.Require();
        settings.Object.KeepAcrossLoads();
        return settings;
    }

    protected override void AddAnalyticsRoundEndedArgs(ref List<KeyValuePair<string, string>> record)
    {
        base.AddAnalyticsRoundEndedArgs(ref record);
        MatchSettings? settings = Settings;
        int[] levels = settings?.P2Levels ?? [];
        int p2Index = settings?.P2CarIndex ?? -1;
        int p2Level = p2Index >= 0 && p2Index < levels.Length ? levels[p2Index] : 0;
        PlayerModel? player = UserState?.PlayerModel;
        int p1Trophies = player != null && p1CarInfo != null ? Trophies(player, LogicCarId.FromContentNumber(p1CarInfo.ID)) : 0;
        record.Add(new("p1_car_id", p1CarInfo?.LocalizationKey ?? ""));
        record.Add(new("p2_car_id", p2CarInfo?.LocalizationKey ?? ""));
        record.Add(new("p1_car_level", Text(p1CarInfo?.UpgradeLevel ?? 0)));
        record.Add(new("p2_car_level", Text(p2Level)));
        record.Add(new("p1_car_trophies", Text(p1Trophies)));
        // The key is spelt as the analytics backend receives it.
        record.Add(new("p1_car_dam wage", Text(p1CarInfo?.Damage ?? 0f)));
        record.Add(new("p2_car_damage", Text(p2CarInfo?.DamageForUpgradeLevel(p2Level) ?? 0f)));
        record.Add(new("p1_car_health", Text(p1CarInfo?.FullHealth ?? 0f)));
        record.Add(new("p1_health_left", Text(p1Score)));
        record.Add(new("p2_health_left", Text(p2Score)));
        record.Add(new("p1_car_rarity", ConfiguredRarity(player, p1CarInfo)));
        record.Add(new("p2_car_rarity", ConfiguredRarity(player, p2CarInfo)));
    }

    static string ConfiguredRarity(PlayerModel? player, CarContentInfoScriptable? car) =>
        car != null && player != null && player.GameConfig.CarData.TryGetValue(car.BackendCompliantId, out LogicCarInfo? row) ? row.Rarity.ToString() : "";

    static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Text(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static int Trophies(PlayerModel player, LogicCarId car) =>
        player.Inventory.UnlockedCars.TryGetValue(car, out LogicCar? owned) ? owned.NumTrophies : 0;

    public override void EndGame()
    {
        StartRoutine(BackgroundFight());
        MatchSettings? settings = Settings;
        LogicCarId carId = LogicCarId.FromContentNumber(settings?.P1Car ?? 0);
        bool won = battleResultInfo.IsVictory;
        if (!PlayerWasDamagedThisMatch && won)
            RunQuestCondition(QuestCondition.PerfectWin, carId);
        base.EndGame();
        if ((battleResultInfo.CarDeaths?.Count ?? 0) == 0 && won)
            RunQuestCondition(QuestCondition.NoStarLossWin, carId);
        CheckPlayAndWinQuests(won, LogicGameMode.BattleArena, false, true);
        GameManager.Instance?.HandleRateUsPopupWinstreak(won);
        p1Score = p2Score = 0f;
    }

    static void RunQuestCondition(QuestCondition condition, LogicCarId car)
    {
        if (UserState is not { } userState)
            return;
        var action = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(condition, car, LogicGameMode.BattleArena, 0);
        if (userState.DryExecuteAction(action, logFailed: true))
            userState.ExecuteAction(action);
        userState.ReportCrewQuestCondition(condition, LogicGameMode.BattleArena, 0);
    }

    // Computer cars keep fighting behind the end screens; with the round over their hits end nothing.
    IEnumerator BackgroundFight()
    {
        yield return Wait.Seconds(2f);
        cars.Clear();
        if (Settings != null)
            Settings.OneHitCars = true;
        SpawnBackgroundCar(1);
        SpawnBackgroundCar(2);
        while (true)
        {
            yield return Wait.Seconds(5f);
            if (cars.Count > 3)
                continue;
            int r = GameRandom.Range(0, 100);
            if (GetCarByTeam(1) == null)
                SpawnBackgroundCar(1);
            else if (r < 50 && GetCarByTeam(2) != null)
                SpawnBackgroundCar(1);
            else
                SpawnBackgroundCar(2);
        }
    }

    void SpawnBackgroundCar(int player)
    {
        if (Level == null)
            return;
        _freeSpots.Clear();
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        foreach (Vector2 spot in Level.GetFreeSpawnPositions())
        {
            _overlaps.Clear();
            physics.OverlapCircle(spot, 50f, new LayerMask(BackgroundSpawnBlockMask), _overlaps);
            if (_overlaps.Count == 0)
                _freeSpots.Add(spot);
        }
        if (_freeSpots.Count == 0)
            return;
        Vector2 position = _freeSpots[GameRandom.Range(0, _freeSpots.Count)];
        var pool = new List<CarContentInfoScriptable>();
        foreach (var info in ResourceManagerMono.Instance?.CarContentInfoArray ?? [])
        {
            if (info is CarContentInfoScriptable car && car.GameAvailibility == UnlockedBy.SlotMachine)
                pool.Add(car);
        }
        // Without a slot-machine car there is nothing to spawn.
        if (pool.Count == 0)
            return;
        CarContentInfoScriptable chosen = pool[GameRandom.Range(0, pool.Count)];
        if (LoadCar(chosen.ID, 1, player, true, position, null) != null)
            BackgroundCarsSpawned++;
    }

    // ---- leaving ----

    /// <summary>Gives up: a running battle is recorded as a loss.</summary>
    public override void Back()
    {
        base.Back();
        if (!GameOver)
        {
            HandleGameOver(2);
            EndRound(true, "give_up");
            LoadMenuScene();
        }
        _helmet1Hit = _helmet2Hit = false;
    }

    public override bool TryToShowInterstitialAndAdRemovalOffer(Action? closeCallback, bool ignoreCooldown)
    {
        int high = UserState?.PlayerModel?.TrophyRoad.NumTrophiesAllTimeHigh ?? 0;
        if (high < (RemoteSettingsManager.Instance?.InterstitialTrophyRequirement ?? 0))
            return false;
        return base.TryToShowInterstitialAndAdRemovalOffer(closeCallback, ignoreCooldown);
    }

    /// <summary>Saves; the end screens go back to the menu through <see cref="FinishLoadMenu"/>.</summary>
    public override void LoadMenuScene() => PlayerDataManager.Require().SaveGame();

    public override void FinishLoadMenu()
    {
        if (World.SceneRegistry.Contains(MenuReturn.MenuSceneName))
            World.LoadScene(MenuReturn.MenuSceneName);
        if (GameManager.Instance is { } gman)
            gman.activeScene = GameManager.Scenes.Menu;
    }
}
