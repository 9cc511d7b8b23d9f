/*
 * Carries the match settings of one mission as writable fields and fills them from a
 * MissionTemplate. The template constructor copies setting by setting, puts empty values in place
 * of a missing name, opponent pools or end conditions, and runs again for the hard-core twin. The
 * parameterless constructor leaves the field defaults for its caller to overwrite, as
 * MissionRecords.Load does with an object initialiser. SetToSuperStar is a later step that
 * renumbers a finished record. Apart from CollectableLayouts, arrays taken from a template stay
 * shared with it, so treat them as read-only.
 */
using Qv.Client.Content;
using Qv.Shared.Model;

namespace Qv.Client.App.Missions;

// The mission's remaining match settings and its copy from an authored template.
public sealed partial class RuntimeMission
{
    /// <summary>Content number of the template; the number reported when the mission is unlocked.</summary>
    public int Id;
    public bool CoopSupported;
    public Rarity Rarity = Rarity.Common;
    /// <summary>Golden chest and ribbon on the card.</summary>
    public bool EpicBorder;
    public MissionTheme MissionTheme;
    /// <summary>
    /// May be null: MissionRecords.Load sets a single entry when the record names a level above 0
    /// and null otherwise, so level 7 gives a pool of just 7.
    /// </summary>
    public int[]? LevelPool;
    public bool UpsideDownCamera;
    public bool UseCustomWaterType;
    public WaterType WaterType;
    public string? ForeGround;
    public ArenaForeGroundID ForegroundId;
    public bool HeadLightsOn;
    /// <summary>
    /// This default and the others in these fields repeat the template's own, so a record made
    /// without a template starts from the same settings as an untouched template. Change both
    /// together.
    /// </summary>
    public float Gravity = -150f;
    public bool OverrideSnowFall;
    public bool SnowFall;
    public bool UseCustomLevelTheme;
    public LevelTheme CustomLevelTheme;
    public int[]? CarPoolP1;
    public bool UseInvisibleCarForP1;
    public bool UseInvisibleCarForP2;
    public bool UseMultipleCarsSelectedByPlayer;
    public int[]? HelmetPoolP1;
    public bool P1HitEndsGame = true;
    public bool P2HitEndsGame = true;
    public bool WinByTime;
    public bool ShowTimer = true;
    /// <summary>Side that takes the round when the timer runs out: 1 the player, 2 the opponent.</summary>
    public int PlayerToWinByTime = 2;
    public bool WinByEvent;
    public int EventFlags = 1;
    public int PlayerToWinByEvent = 1;
    public bool CompleteMissionOnPlayerDead;
    /// <summary>Names of the pickup layouts (one per template entry).</summary>
    public string?[]? CollectableLayouts;
    /// <summary>Name of the pickup object, or null.</summary>
    public string? CollectableObject;
    public string? CustomItemSpawnerLayout;
    public bool SuddenDeathEnabled;
    public bool OverrideSuddenDeathTime;
    public float SuddenDeathTime;
    public bool SuddenDeathRetracks;
    public string[]? SuddenDeathTypeStrings;
    public SuddenDeathType[]? SuddenDeathEnums;
    public bool FastRetractEnabled;
    public bool AnchorCameraToRotatingLevel;
    public string? MusicFile;
    /// <summary>Days since the calendars' first day of a dated mission.</summary>
    public int DayOffset;
    public bool AllowsHighscore;
    /// <summary>
    /// Has no counterpart in the template, so the copy leaves it true whatever the template's
    /// restrictions say; a caller that needs false sets it after construction.
    /// </summary>
    public bool AvailableInChina = true;

    /// <summary>A record with the defaults only; the daily generator fills the rest.</summary>
    public RuntimeMission() { }

    /// <summary>A record of <paramref name="template"/>: every setting copied, pools, conditions and rewards shared, and its hard-core twin.</summary>
    public RuntimeMission(MissionTemplate template)
    {
        // Checked before the first read, so a null template fails with its parameter name. A new
        // setting needs a field in both classes and an assignment below; forgetting the assignment
        // still compiles and silently leaves the default.
        ArgumentNullException.ThrowIfNull(template);
        // Reads the field and does not call getId, so a dated template passes on whatever number
        // is stored at this moment.
        Id = template.id;
        MissionID = template._missionID;
        isSuperstarMission = template.isSuperstarMission;
        IsHardCoreVersion = template.isHardCoreVersion;
        IsGeneratedMission = template._isGeneratedMission;
        CoopSupported = template._coopSupported;
        MissionPoolType = template.missionPoolType;
        GameMode = template.gameMode;
        // Never left null by this copy; ToString relies on the empty text to fall back to the
        // backend id.
        MissionName = template.missionName ?? "";
        MissionDescrption = template.missionDescrption;
        MissionDescriptionReplaceStrings = template.missionDescriptionReplaceStrings;
        HelpText = template.helpText;
        Rarity = template.rarity;
        EpicBorder = template.epicBorder;
        MissionTheme = template.missionTheme;
        // A twin is itself marked hard-core, so it never gets a twin of its own.
        if (!template.isHardCoreVersion && template.hardcoreVersion != null)
            HardcoreVersion = new RuntimeMission(template.hardcoreVersion);
        // The same array object as the template's. Replacing the record's array is local to it,
        // but writing an element would also change the template and its other records.
        LevelPool = template.levelPool;
        UpsideDownCamera = template.upsideDownCamera;
        UseCustomWaterType = template.useCustomWaterType;
        WaterType = template.waterType;
        ForeGround = template.foreGround;
        // The name and the id are copied side by side, with no conversion between them here.
        // Turning a name into an id is done by
        // MissionTemplateConverter.convertForegroundStringToID, so changing one leaves the other
        // as it was.
        ForegroundId = template._foregroundId;
        HeadLightsOn = template.headLightsOn;
        Gravity = template.gravity;
        OverrideSnowFall = template.overrideSnowFall;
        SnowFall = template.snowFall;
        UseCustomLevelTheme = template.useCustomLevelTheme;
        CustomLevelTheme = template.customLevelTheme;
        CarPoolP1 = template.carPoolP1;
        // A missing opponent pool becomes an empty array, so code can read its length without a
        // null check. The player's pool above gets no such treatment and stays null when the
        // template has none.
        CarPoolP2 = template.carPoolP2 ?? [];
        UseInvisibleCarForP1 = template.useInvisibleCarForP1;
        UseInvisibleCarForP2 = template.useInvisibleCarForP2;
        UseMultipleCarsSelectedByPlayer = template.useMultipleCarsSelectedByPlayer;
        HelmetPoolP1 = template.helmetPoolP1;
        HelmetPoolP2 = template.helmetPoolP2 ?? [];
        UseInvisibleHelmetForP1 = template.useInvisibleHelmetForP1;
        UseInvisibleHelmetForP2 = template.useInvisibleHelmetForP2;
        UseImmuneHelmetP1 = template.useImmuneHelmetP1;
        UseImmuneHelmetP2 = template.useImmuneHelmetP2;
        P1HitEndsGame = template.p1HitEndsGame;
        P2HitEndsGame = template.p2HitEndsGame;
        WinByTime = template.winByTime;
        ShowTimer = template.showTimer;
        PlayerToWinByTime = template.playerToWinByTime;
        WinTime = template.winTime;
        WinByCollectingItems = template.winByCollectingItems;
        ItemsToCollect = template.itemsToCollect;
        WinByEvent = template.winByEvent;
        EventFlags = template.eventFlags;
        PlayerToWinByEvent = template.playerToWinByEvent;
        ScoreToEndGame = template.scoreToEndGame;
        SpecificCarToKill = template.specificCarToKill;
        SpecificHelmetToKill = template.specificHelmetToKill;
        CompleteMissionOnPlayerDead = template.completeMissionOnPlayerDead;
        // Cloned so that a record can replace a layout name without touching the template. A
        // shallow copy is enough because strings cannot change; null slots are kept, so entries
        // stay at their template positions.
        CollectableLayouts = template.collectableLayouts is { } layouts ? (string?[])layouts.Clone() : null;
        // Empty text is turned into null, which leaves one form of "no pickup object" to test for.
        CollectableObject = string.IsNullOrEmpty(template.collectableObject) ? null : template.collectableObject;
        CollectablesSpawnInOrder = template.collectablesSpawnInOrder;
        CustomItemSpawnerLayout = template.customItemSpawnerLayout;
        SpawnEnemies = template.spawnEnemies;
        SpawnInterval = template.spawnInterval;
        UseCustomSpawnInterval = template.useCustomSpawnInterval;
        CustomSpawnInterval = template.customSpawnInterval;
        UseAlternativeCarPool = template.useAlternativeCarPool;
        AlternativeCarPoolP2 = template.alternativeCarPoolP2 ?? [];
        SummonP2CarsAndHelmetsInOrder = template.summonP2CarsAndHelmetsInOrder;
        P2PoolIndex = template.p2PoolIndex;
        SuddenDeathEnabled = template.suddenDeathEnabled;
        OverrideSuddenDeathTime = template.overrideSuddenDeathTime;
        SuddenDeathTime = template.suddenDeathTime;
        SuddenDeathRetracks = template.suddenDeathRetracks;
        SuddenDeathTypeStrings = template.suddenDeathTypeStrings;
        // Taken as stored and not worked out from SuddenDeathTypeStrings, so a template with names
        // but no enums gives a record with null here.
        SuddenDeathEnums = template.suddenDeathEnums;
        SuddenDeathResets = template.suddenDeathResets;
        SuddenDeathResetTime = template.suddenDeathResetTime;
        FastRetractEnabled = template.fastRetractEnabled;
        EndConditions = template.endConditions ?? [];
        Rewards = template.rewards;
        ResetOnFail = template.resetOnFail;
        MissionVersion = template.missionVersion;
        AnchorCameraToRotatingLevel = template.anchorCameraToRotatingLevel;
        MusicFile = template.musicFile;
        _restrictions = template._restrictions;
        // Meaningful for a dated template only after its getOffset or getId has run, since the
        // stored value is copied without being recalculated.
        DayOffset = template.dayOffset;
        // Comes from the template's date field; its day, month and year are not carried over, so
        // the record cannot rebuild the date from them.
        Date = template.date;
        AllowsHighscore = template._allowsHighscore;
        // The reference is shared, and a value assigned to the template after this point does not
        // reach the record.
        BossInfo = template.BossInfo;
    }

    /// <summary>Gives a dated mission the calendar's number for its day.</summary>
    public void SetToSuperStar(int missionId)
    {
        // Only the number and the flag change: Id, Date, DayOffset and any hard-core twin keep
        // their values, so a caller that needs those to match sets them itself.
        MissionID = missionId;
        isSuperstarMission = true;
    }

    /// <summary>
    /// Treats an empty name like a missing one, because the template copy stores a null name as
    /// empty text.
    /// </summary>
    public override string ToString() => string.IsNullOrEmpty(MissionName) ? BackendIdFor(MissionID) : MissionName;
}
