using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Save;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App.Missions;

/// <summary>A mission being played or offered: the rules it sets for the match and what it pays.</summary>
public sealed partial class RuntimeMission
{
    public bool UseInvisibleHelmetForP1;
    public bool UseInvisibleHelmetForP2;
    public bool UseImmuneHelmetP1;
    public bool UseImmuneHelmetP2;

    /// <summary>Mission number; the player model keeps its status under "mission" + this number.</summary>
    public int MissionID;
    public bool isSuperstarMission;
    public bool IsHardCoreVersion;
    public LogicMissionPoolType MissionPoolType;

    /// <summary>Localization key of the description, also handed to reward grants.</summary>
    public string? MissionDescrption;

    /// <summary>Texts put into the description's placeholders, in order; may be null.</summary>
    public string[]? MissionDescriptionReplaceStrings;

    /// <summary>Localization key of the one-line instruction shown in the match; empty for the description.</summary>
    public string? HelpText;

    /// <summary>The match mode the mission plays in.</summary>
    public GameMode GameMode = GameMode.Classic;

    /// <summary>The hard-core twin, or null.</summary>
    public RuntimeMission? HardcoreVersion;

    /// <summary>What completing the mission pays.</summary>
    public Reward[]? Rewards;

    /// <summary>Regions in which the mission is not offered.</summary>
    public CountryCodes[]? _restrictions;

    public bool IsSuperstarMission => isSuperstarMission;

    public IReadOnlyList<CountryCodes> Restrictions => _restrictions ?? [];

    /// <summary>The id under which the player model keeps this mission's status.</summary>
    public LogicMissionId BackendCompliantId => LogicMissionId.FromString(BackendIdFor(MissionID))!;

    /// <summary>The backend id text of a mission number.</summary>
    public static string BackendIdFor(int missionId) => "mission" + missionId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- king-of-the-hill tuning ----

    /// <summary>Seconds between enemies; 0 keeps the mode's own interval.</summary>
    public float SpawnInterval;
    public bool UseCustomSpawnInterval;
    public float CustomSpawnInterval;
    /// <summary>Enemies a round spawns at most; negative for no cap.</summary>
    public int SpawnEnemies = -1;
    public bool UseAlternativeCarPool;
    public int[] AlternativeCarPoolP2 = [];
    public int[] CarPoolP2 = [];
    public int[] HelmetPoolP2 = [];
    public bool SummonP2CarsAndHelmetsInOrder;
    /// <summary>The next in-order pool entry; advanced by the helmet choice.</summary>
    public int P2PoolIndex;
    public bool WinByCollectingItems;
    /// <summary>Pick-ups appear one after another; a pick-up outside a handler's order is then not taken.</summary>
    public bool CollectablesSpawnInOrder;
    public int ItemsToCollect;
    /// <summary>Heads to smash to win; 0 for none.</summary>
    public int ScoreToEndGame = -1;
    public int SpecificHelmetToKill;
    public int SpecificCarToKill;
    public bool SuddenDeathResets;
    public float SuddenDeathResetTime = 6f;
    public bool IsGeneratedMission;
    public DateTime Date;
    public string MissionName = "";

    // ---- boss missions ----

    /// <summary>Timer length in seconds; also the boss fight's event time.</summary>
    public float WinTime;

    /// <summary>Variant number that bosses read.</summary>
    public int MissionVersion;

    /// <summary>The boss of a boss mission, or null.</summary>
    public BossContentInfoScriptable? BossInfo;

    /// <summary>The template of the boss car a raid fight brings in, or null when the boss stands in the mission's arena.</summary>
    public string? BossTemplate;

    /// <summary>The boss content's name key of a mission record, for <see cref="BossInfo"/>.</summary>
    public string? BossName;

    /// <summary>What wins and loses the mission; copies of one record share these counters.</summary>
    public EndCondition[] EndConditions = [];

    /// <summary>A met loss condition puts every counter back to 0.</summary>
    public bool ResetOnFail;

    // ---- timed survival (rift) runs ----

    /// <summary>The run's phases in order; empty for a mission that is no rift run.</summary>
    public TimeAttackPhase[] timeAttackPhase = [];

    /// <summary>How many phases a run steps back when it passes the last one (at least 1 is used).</summary>
    public int timeAttackLoopBack = 1;

    /// <summary>A run starts at the phase the player last reached instead of the first.</summary>
    public bool timeAttackContinueFromLastReachedPhase;
    public float TimeAttackMaxEnergy = 45f;
    public float TimeAttackEnergyFromPickup = 20f;
    public float TimeAttackStartEnergy = 30f;
    public float TimeAttackLowEnergyThreshold = 8f;
    public float TimeAttackOverchargeThreshold = 0.5f;
    public float TimeAttackOverchargeAreaMultiplier = 0.75f;
    public float TimeAttackStreakDuration = 12f;
    public float TimeAttackMultiplierDecreasePerStreak = 0.9f;

}
