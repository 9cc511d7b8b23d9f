using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>
/// Developer overrides for matches, set on the component (in a scene template or by the debug tools):
/// teams, levels, helmets and computer control per player, damage and health tables with rarity
/// boosts, god mode for either player, power-ups on every arena, the battle arenas of a debug theme in
/// list order, and the timed-survival test's settings. A release build keeps none: the component
/// removes itself when it is created, so the guarded reads answer their defaults and no match sees
/// god mode or extra power-ups. The registered instance keeps its values for the two direct readers.
/// </summary>
public sealed class MatchDebugSettings : SingletonBase<MatchDebugSettings>
{
    public const int TeamSize = 3;

    /// <summary>The timed-survival test's base stats and boss evolution rows.</summary>
    public sealed class ZaveVodezeDebugSettings
    {
        public float BaseCarDamage = 75f;
        public float BaseCarHealth = 125f;
        public List<int> BossEvolutionRequirements = [];
        public List<int> BossEvolutionDamage = [];
        public List<int> BossEvolutionHealth = [];
        public List<float> MinionRage = [];
    }

    [TemplateField] public GameMode _gameMode = GameMode.Battle;
    public string? DebugMissionScript;
    [TemplateField] public int SagaMissionDamage = 60;
    [TemplateField] public bool _playLevelsInOrder;
    [TemplateField] public int _levelStartIndex;
    [TemplateField] public int Level;
    public LevelTheme? OverrideTheme;
    [TemplateField] public bool RandomPowerUpsEnabled;
    [TemplateField] public bool SuddenDeathEnabled = true;
    [TemplateField] public bool RandomItemsEnabled = true;
    [TemplateField] public bool _p1AI;
    public CarTraits _randomCarsWithTraitP1 = CarTraits.Winter;
    public List<CarContentInfoScriptable?> _playerTeam = [null, null, null];
    public List<int> _playerLevels = [0, 0, 0];
    [TemplateField] public bool _p2AI;
    public CarTraits _randomCarsWithTraitP2 = CarTraits.Winter;
    public List<CarContentInfoScriptable?> _opponentTeam = [null, null, null];
    public List<int> _opponentLevels = [0, 0, 0];
    [TemplateField] public int _p1Helmet;
    [TemplateField] public int _p2Helmet;
    public ZaveVodezeDebugSettings _RRDebug = new();
    public List<int> _carDamage = [];
    public List<int> _carHealth = [];
    [TemplateField] public float _uncommonStatBoost = 1.25f;
    [TemplateField] public float _rareStatBoost = 1.5f;
    [TemplateField] public float _epicStatBoost = 1.7f;
    [TemplateField] public float _legendaryStatBoost = 2.0f;
    [TemplateField] public int _debugCar;
    [TemplateField] public bool _debugGodMode;
    [TemplateField] public bool _debugGodModeP2;
    [TemplateField] public int _debugTimeAttackStartingPhase;
    [TemplateField] public bool _superScoreMode;
    [TemplateField] public bool _teamBattle10xDamage;
    [TemplateField] public bool _powerUpsEverywhere;

    // A live instance: registered, kept, in a developer build.
    static MatchDebugSettings? Live => DevelopmentBuild.Enabled ? Instance : null;

    public static List<int>? P1Levels { get => Live?._playerLevels; set { if (Live is { } s && value != null) { s._playerLevels = value; s.ValidateSizes(); } } }
    public static List<int>? P2Levels { get => Live?._opponentLevels; set { if (Live is { } s && value != null) { s._opponentLevels = value; s.ValidateSizes(); } } }
    public static ZaveVodezeDebugSettings? RRDebug { get => Live?._RRDebug; set { if (Live is { } s && value != null) s._RRDebug = value; } }
    public static List<int>? BattleCarDamage { get => Live?._carDamage; set { if (Live is { } s && value != null) s._carDamage = value; } }
    public static List<int>? BattleCarHealth { get => Live?._carHealth; set { if (Live is { } s && value != null) s._carHealth = value; } }
    public static int DebugCar => Live?._debugCar ?? 0;
    public static int DebugTimeAttackStartingPhase => Live?._debugTimeAttackStartingPhase ?? 0;
    public static bool DebugGodMode { get => Live?._debugGodMode ?? false; set { if (Live is { } s) s._debugGodMode = value; } }
    public static bool DebugGodModeP2 { get => Live?._debugGodModeP2 ?? false; set { if (Live is { } s) s._debugGodModeP2 = value; } }
    public static bool SuperScoreMode { get => Live?._superScoreMode ?? false; set { if (Live is { } s) s._superScoreMode = value; } }
    public static bool TeamBattle10xDamage { get => Live?._teamBattle10xDamage ?? false; set { if (Live is { } s) s._teamBattle10xDamage = value; } }

    /// <summary>Spawn a random power-up whenever a level is built; false without a live instance.</summary>
    public static bool PowerUpsEverywhere { get => Live?._powerUpsEverywhere ?? false; set { if (Live is { } s) s._powerUpsEverywhere = value; } }

    /// <summary>Player 1's team as car ids, −1 for an empty place; none without a live instance.</summary>
    public static List<int>? PlayerTeam => Live?._playerTeam.Select(c => c?.ID ?? -1).ToList();

    public static List<int>? OpponentTeam => Live?._opponentTeam.Select(c => c?.ID ?? -1).ToList();

    public GameMode DebugGameMode => _gameMode;

    /// <summary>A debug theme's arenas come in list order instead of at random.</summary>
    public bool PlayLevelsInOrder => _playLevelsInOrder;

    /// <summary>Where the in-order cycle through a debug theme's arenas begins.</summary>
    public int LevelStartIndex => _levelStartIndex;

    public bool P1AI => _p1AI;
    public bool P2AI => _p2AI;
    public CarTraits RandomCarsWithTraitP1 => _randomCarsWithTraitP1;
    public CarTraits RandomCarsWithTraitP2 => _randomCarsWithTraitP2;
    public int P1Helmet => _p1Helmet;
    public int P2Helmet => _p2Helmet;

    /// <summary>Damage of the table at the level (clamped to the table), times the boost of the rarity's base tier; 0 for an empty table.</summary>
    public float CarDamage(Rarity rarity, int level) => Boosted(_carDamage, rarity, level);

    public float CarHealth(Rarity rarity, int level) => Boosted(_carHealth, rarity, level);

    float Boosted(List<int> table, Rarity rarity, int level)
    {
        if (table.Count == 0)
            return 0f;
        float value = table[Math.Clamp(level, 0, table.Count - 1)];
        return value * RarityHelper.NormalizeRarity(rarity) switch
        {
            Rarity.Uncommon => _uncommonStatBoost,
            Rarity.Rare => _rareStatBoost,
            Rarity.Epic => _epicStatBoost,
            Rarity.Legendary => _legendaryStatBoost,
            _ => 1f,
        };
    }

    /// <summary>Each team and level list holds exactly three places; one of another size is replaced by three empty ones, with one error.</summary>
    public void ValidateSizes()
    {
        if (_playerTeam.Count != TeamSize) { _playerTeam = [null, null, null]; Log.Error("Don't change array size!"); }
        if (_opponentTeam.Count != TeamSize) { _opponentTeam = [null, null, null]; Log.Error("Don't change array size!"); }
        if (_playerLevels.Count != TeamSize) { _playerLevels = [0, 0, 0]; Log.Error("Don't change array size!"); }
        if (_opponentLevels.Count != TeamSize) { _opponentLevels = [0, 0, 0]; Log.Error("Don't change array size!"); }
    }

    /// <summary>A developer's god mode for the car of player 1 or 2 as it enters the match: its head cannot be hit.</summary>
    public static void ApplyGodMode(CarBehavior car, int player)
    {
        ArgumentNullException.ThrowIfNull(car);
        bool god = player == 1 ? DebugGodMode : player == 2 && DebugGodModeP2;
        if (god)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Debug);
    }

    protected override void OnAwake()
    {
        if (!DevelopmentBuild.Enabled)
            Destroy();
    }
}
