using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Match;

/// <summary>
/// Everything about the next (or current) match: mode, each side's cars and helmets, who the computer
/// drives, the arena and the per-mode rules. Lobbies write the fields of their mode before loading the
/// match; nothing resets it between matches, so fields a lobby does not write keep the last match's values.
/// </summary>
public sealed class MatchSettings : SingletonBase<MatchSettings>
{
    public GameMode gameMode = GameMode.Classic;

    protected override void OnAwake()
    {
        MatchModeChoice.ModeChosen += OnModeChosen;
        // Reading the template builds the serializer's model of the whole mission type, the dearest step of
        // a cold start, and nothing on the splash needs it: it is read on a worker beside the start-up and
        // joined where it is first used. From the window's splash, on a thread that gives way to the work
        // the splash waits for: on the pool it took a core from it.
        if (_sagaTemplate == null && _sagaTemplateReading == null && World.GetSystem<Qv.Engine.Assets.AssetStore>() is { } assets)
        {
            string? text = assets.LoadResourceText(SagaMissionTemplate.Path);
            _sagaTemplateReading = string.Equals(World.ActiveScene.Name, OnlineManager.SplashSceneName, StringComparison.OrdinalIgnoreCase)
                ? BackgroundThreads.Run("Saga template", () => SagaMissionTemplate.Parse(text))
                : Task.Run(() => SagaMissionTemplate.Parse(text));
        }
    }

    protected override void OnDestroy()
    {
        MatchModeChoice.ModeChosen -= OnModeChosen;
        base.OnDestroy();
    }

    // The player's pick sets the next match's mode; only two-player classic has a person as player 2.
    void OnModeChosen(string modeName, GameMode mode, bool whole)
    {
        gameModeName = modeName;
        if (!whole)
            return;
        gameMode = mode;
        p2AIOn = modeName != "classic-2p";
    }

    /// <summary>A menu's background match is running: no statistics, achievements or video, and only menu sounds.</summary>
    public bool demoMode
    {
        get => DemoMatch.Running;
        set => DemoMatch.Running = value;
    }

    /// <summary>Content ids of each side's helmet.</summary>
    public int p1Helmet;
    public int p2Helmet;

    public bool p1AIOn;
    public bool p2AIOn;

    /// <summary>The two-player drive buttons show although player 2 is computer-driven (a second human helps).</summary>
    public bool coopOn;
    public bool coopPlayUntilNoPlayersAlive;
    public bool randomObjectsEnabled = true;

    /// <summary>Content id of the arena; 0 lets the match pick a random available one.</summary>
    public int level;

    /// <summary>Each side plays its list of cars in turn; a lost car is replaced by the next.</summary>
    public bool useMultipleCars;
    public bool soccerPreview;
    public bool showEndGameOffer;
    public string endGameOfferName = "";

    /// <summary>Every read of <see cref="P1Car"/> and <see cref="P2Car"/> draws a random car of that side's list.</summary>
    public bool randomizeCarForEachRound;
    public bool hideRetryButton;
    public bool gameModeRewardsEnabled = true;
    public bool RandomizeP2CarOder;

    readonly List<int> _p1Cars = new();
    readonly List<int> _p2Cars = new();
    readonly List<int> _p3Cars = new();

    /// <summary>The designer's saga mission: every mission starts as a copy of it. Never changed by code.</summary>
    public SagaMissionInfo? SagaMissionInfoTemplate
    {
        get
        {
            if (_sagaTemplateReading is { } reading)
            {
                _sagaTemplate = reading.GetAwaiter().GetResult();
                _sagaTemplateReading = null;
            }
            return _sagaTemplate;
        }
        set
        {
            _sagaTemplate = value;
            _sagaTemplateReading = null;
        }
    }

    SagaMissionInfo? _sagaTemplate;
    Task<SagaMissionInfo>? _sagaTemplateReading;

    /// <summary>The saga mission being played; the scene copies it again for every attempt.</summary>
    public SagaMissionInfo? SagaMissionInfoCurrent;

    public List<bool> SagaCarsAlive = new();
    public List<float> SagaCarsHealth = new();
    public List<int> BATrophyGains = new();

    public float p1CarSpawnImmunityTime;
    public string? opponentName;
    public LogicEmblemData? OpponentEmblem;

    /// <summary>Empty when the opponent has no crew.</summary>
    public string opponentCrewName = "";
    public LogicEmblemData? OpponentCrewEmblem;
    public bool realDeck;
    public int opponentPoints = 42;

    /// <summary>The opponent's cars as matchmaking handed them out, by car content number.</summary>
    public Dictionary<int, MatchmakingCarInfo> MatchmakingCarInfos { get; } = new();

    /// <summary>Text code of the shared mode the lobby plays ("battle", "classic-1p", ...).</summary>
    public string gameModeName = "";

    /// <summary>The battle event being played; the battle scene clears it at game over.</summary>
    public LogicBattleEventId? BattleEventId;

    /// <summary>The battle theme of the next or running battle; its arenas are the ones rounds are fought in.</summary>
    public BattleThemeInfoWrapper? baThemeInfo;

    /// <summary>Development override: its background theme replaces the arena's.</summary>
    public BattleArenaThemeScriptable? DebugTheme;

    int[] _p2Levels = { 1, 1, 1 };

    // Match rules, overwritten whenever a mode's rule row is applied.
    public bool OneHitCars = true;
    public bool ShowHealthBarAtStart = true;
    public bool ShowOpponentHealthBarAtStart;
    public bool ShowHealthBarsAllTime;
    public bool ShowHealthBarWhenDying;
    public float AfterHitImmunityDuration = 1.0f;
    public bool UseGraceMechanicForPlayers;
    public bool UseGraceMechanicForEnemies;
    public bool ReturnTeleportFromOffArena;
    public bool UfoRescuesFromWater;
    public bool EndlessGraceForPlayer;

    /// <summary>One rule row per mode; the first row of a mode wins.</summary>
    public List<StatSettingDefault> StatDefaults = new();

    /// <summary>The rule row of modes without a row of their own.</summary>
    public StatSettingDefault? StatFallback;

    public RifitRiderSettings? RRSettingDefaults;

    public bool EnemyFriendlyFire = true;
    public bool PlayerFriendlyFire = true;
    public bool EnemyGroundDamage = true;

    // Timed survival.
    public bool StartingPowerUp = true;
    public bool UseFuel;
    public bool SpawnPowerUpWhenBossGainsRage = true;
    public bool LimitRageIncreaseToOne = true;
    public bool BossLeavesAfterRageIncrease = true;
    public float AdditionalBossDamagePerCarLevel = 0.2f;
    public float BossDamageCommonCarMultiplier;
    public float BossDamageUncommonCarMultiplier = 0.1f;
    public float BossDamageRareCarMultiplier = 0.2f;
    public float BossDamageEpicCarMultiplier = 0.3f;
    public float BossDamageLegendaryCarMultiplier = 0.4f;
    public int DifferenceToHighestLevelCar = -2;

    public bool ClassicModePowerUpsEnabled;
    public int BattleModeWinLimit = 5;
    public bool UseSagaSuddenDeaths;
    public bool EnemiesTriggerRetract = true;

    public int P1CarIndex { get; set; }
    public int P2CarIndex { get; set; }
    public int P3CarIndex { get; set; }

    // ---- car lists ----

    public void SetP1Cars(int[] cars)
    {
        P1CarIndex = 0;
        SetPlayerCars(_p1Cars, cars);
    }

    public void SetP2Cars(int[] cars)
    {
        P2CarIndex = 0;
        SetPlayerCars(_p2Cars, cars);
    }

    static void SetPlayerCars(List<int> list, int[] cars)
    {
        list.Clear();
        list.AddRange(cars);
    }

    /// <summary>The live list of player 1's cars (lobbies may fill it directly).</summary>
    public List<int> GetP1Cars() => _p1Cars;

    public List<int> GetP2Cars() => _p2Cars;

    /// <summary>Player 1's current car, 0 (no car) once the index has passed the end of the list.</summary>
    public int P1Car
    {
        get
        {
            if (P1CarIndex >= _p1Cars.Count)
                return 0;
            if (randomizeCarForEachRound)
                P1CarIndex = GameRandom.Range(0, _p1Cars.Count);
            return _p1Cars[P1CarIndex];
        }
    }

    /// <summary>
    /// Player 2's current car, 0 (a random car) while no lobby has filled the list (the match scene opened
    /// on its own) or once the index has passed its end.
    /// </summary>
    public int P2Car
    {
        get
        {
            if (_p2Cars.Count == 0)
                return 0;
            if (randomizeCarForEachRound)
                P2CarIndex = GameRandom.Range(0, _p2Cars.Count);
            return P2CarIndex < _p2Cars.Count ? _p2Cars[P2CarIndex] : 0;
        }
    }

    /// <summary>Moves to the next car (also past the end); true while the new index is inside the list.</summary>
    public bool AdvanceP1Car() => HasNextCar(_p1Cars, ++P1CarIndex);

    public bool AdvanceP2Car() => HasNextCar(_p2Cars, ++P2CarIndex);

    public bool HasNextP1Car() => HasNextCar(_p1Cars, P1CarIndex);

    public bool HasNextP2Car() => HasNextCar(_p2Cars, P2CarIndex);

    static bool HasNextCar(List<int> cars, int index) => index < cars.Count;

    public int GetP1CarIndex() => P1CarIndex;

    public int GetP2CarIndex() => P2CarIndex;

    public void SetP1CarIndex(int index) => P1CarIndex = index;

    public void SetP2CarIndex(int index) => P2CarIndex = index;

    public void ResetCarIndexes()
    {
        P1CarIndex = 0;
        P2CarIndex = 0;
    }

    public void ResetP1CarIndex() => P1CarIndex = 0;

    public void ResetP2CarIndex() => P2CarIndex = 0;

    public void RandomizeP1CarIndex(bool allowPreviousIndexAgain) =>
        P1CarIndex = RandomIndex(_p1Cars.Count, P1CarIndex, allowPreviousIndexAgain);

    public void RandomizeP2CarIndex(bool allowPreviousIndexAgain) =>
        P2CarIndex = RandomIndex(_p2Cars.Count, P2CarIndex, allowPreviousIndexAgain);

    static int RandomIndex(int count, int current, bool allowPreviousIndexAgain)
    {
        int i = GameRandom.Range(0, count);
        if (!allowPreviousIndexAgain && i == current)
            i = i + 1 < count ? i + 1 : 0;
        return i;
    }

    /// <summary>Upgrade level of each of player 2's cars, index-aligned with the list.</summary>
    public int[] P2Levels
    {
        get => _p2Levels;
        set => _p2Levels = value;
    }

    public int P2CarLevel => _p2Levels[P2CarIndex];

    /// <summary>Full health of all of player 1's cars at the player's own upgrade levels.</summary>
    public float P1MaxHealth
    {
        get
        {
            float total = 0f;
            foreach (int car in _p1Cars)
            {
                if (ResourceManagerMono.Instance?.GetCarContentInfo(car) is { } info)
                    total += info.FullHealth;
            }
            return total;
        }
    }

    /// <summary>Full health of all of player 2's cars at their listed levels, with the trophy handicap.</summary>
    public float P2MaxHealth
    {
        get
        {
            float total = 0f;
            for (int i = 0; i < _p2Cars.Count; i++)
            {
                if (ResourceManagerMono.Instance?.GetCarContentInfo(_p2Cars[i]) is { } info)
                    total += info.FullHealthForLevelWithHandicap(_p2Levels[i]);
            }
            return total;
        }
    }

    // ---- mode name ----

    /// <summary>The shared mode of <see cref="gameModeName"/> (exact, case-sensitive); any other text is classic one-player.</summary>
    public LogicGameMode GetGameMode() => gameModeName switch
    {
        "battle" => LogicGameMode.BattleArena,
        "classic-1p" => LogicGameMode.Classic1P,
        "classic-2p" => LogicGameMode.Classic2P,
        "mission-stadiums" => LogicGameMode.Missions,
        "KOTH" => LogicGameMode.KOTH,
        "special-timeattack" => LogicGameMode.ZaveVodeze,
        "raidboss" => LogicGameMode.BossHunt,
        "calendar" => LogicGameMode.Calendar,
        "sagaMap" => LogicGameMode.SagaMap,
        _ => LogicGameMode.Classic1P,
    };

    // ---- rules ----

    /// <summary>Applies the first rule row of <paramref name="mode"/>, or the fallback row when none matches.</summary>
    /// <summary>The arcade panel's rules for the next match; neutral after any lobby's defaults.</summary>
    public MatchRules Rules { get; } = new();

    public void SetDefaultStatSettings(GameMode mode)
    {
        Rules.Reset();
        // The menu's background match switches these on for itself; a mode's row turns them on again when it wants them.
        UseSagaSuddenDeaths = false;
        foreach (StatSettingDefault row in StatDefaults)
        {
            if (row.GetGameMode() == mode)
            {
                row.ApplyTo(this);
                return;
            }
        }
        SetStatsToFallBack();
    }

    public void SetStatsToFallBack() => StatFallback?.ApplyTo(this);

    public void SetDefaultRRSettings() => RRSettingDefaults?.ApplyTo(this);

    /// <summary>The nemesis damage multiplier of a car's rarity tier; 0 for a tier without one.</summary>
    public float GetCarRarityMultiplier(Rarity rarity) => RarityHelper.NormalizeRarity(rarity) switch
    {
        Rarity.Common => BossDamageCommonCarMultiplier,
        Rarity.Uncommon => BossDamageUncommonCarMultiplier,
        Rarity.Rare => BossDamageRareCarMultiplier,
        Rarity.Epic => BossDamageEpicCarMultiplier,
        Rarity.Legendary => BossDamageLegendaryCarMultiplier,
        _ => 0f,
    };

    // ---- saga car lists ----

    public void SetSagaCarsAlive()
    {
        SagaCarsAlive.Clear();
        SagaCarsHealth.Clear();
    }

    /// <summary>Stores the health fraction left for every entry of player 1's list that is this car.</summary>
    public void SetSagaCarHealth(CarBehavior car, float health)
    {
        for (int i = 0; i < _p1Cars.Count && i < SagaCarsHealth.Count; i++)
        {
            if (_p1Cars[i] == car.id)
                SagaCarsHealth[i] = health;
        }
    }

    public void IncreaseSagaHealthToMinimum()
    {
        for (int i = 0; i < SagaCarsHealth.Count && i < SagaCarsAlive.Count; i++)
        {
            if (SagaCarsAlive[i])
                SagaCarsHealth[i] = Math.Max(SagaCarsHealth[i], 0.1f);
        }
    }

    public bool AllSagaCarsDead() => !SagaCarsAlive.Contains(true);
}
