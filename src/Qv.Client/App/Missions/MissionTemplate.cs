/*
 * Holds the settings of one authored mission as plain public fields, which the RuntimeMission
 * constructor reads one by one to build a playable record. The properties below the fields are
 * views of them under other names; just MissionName and ForegroundId can be set that way. For a
 * dated mission, getId calls getOffset, which calls getDate, and both results are written back
 * into id and dayOffset. The copy reads those two fields as they stand, so getId has to run first
 * if the derived numbers are to reach the record.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Qv.Client.Content;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App.Missions;

/// <summary>
/// An authored mission as the layout files write it. Never changed at run time (the name and the
/// foreground excepted); runtime records copy it, sharing its pools, conditions and rewards.
/// </summary>
public sealed class MissionTemplate
{
    public int id;
    public int _missionID;
    public bool isSuperstarMission;
    public bool isHardCoreVersion;
    public bool _isGeneratedMission;
    public bool _coopSupported;
    public int day, month, year;
    public LogicMissionPoolType missionPoolType = LogicMissionPoolType.ClassicStadium;
    public GameMode gameMode = GameMode.Classic;
    public string? missionName;
    public string? missionDescrption;
    public string[]? missionDescriptionReplaceStrings;
    public string? helpText;
    public Rarity rarity = Rarity.Common;
    public bool epicBorder;
    public MissionTheme missionTheme;
    /// <summary>
    /// Copied into a record only while this template's own isHardCoreVersion is false; a twin that
    /// carries the flag ends the chain.
    /// </summary>
    public MissionTemplate? hardcoreVersion;
    public int[]? levelPool;
    public bool upsideDownCamera;
    public bool useCustomWaterType;
    public WaterType waterType;
    public string? foreGround;
    public ArenaForeGroundID _foregroundId;
    public bool headLightsOn;
    public float gravity = -150f;
    public bool overrideSnowFall, snowFall;
    public bool useCustomLevelTheme;
    public LevelTheme customLevelTheme;
    public int[]? carPoolP1, carPoolP2;
    public bool useInvisibleCarForP1, useInvisibleCarForP2;
    public bool useMultipleCarsSelectedByPlayer;
    public int[]? helmetPoolP1, helmetPoolP2;
    public bool useInvisibleHelmetForP1, useInvisibleHelmetForP2;
    public bool useImmuneHelmetP1, useImmuneHelmetP2;
    public bool p1HitEndsGame = true, p2HitEndsGame = true;
    public bool winByTime;
    public bool showTimer = true;
    public int playerToWinByTime = 2;
    public float winTime;
    public bool winByCollectingItems;
    public int itemsToCollect;
    public bool winByEvent;
    public int eventFlags = 1;
    public int playerToWinByEvent = 1;
    public int scoreToEndGame = -1;
    public int specificCarToKill, specificHelmetToKill;
    public bool completeMissionOnPlayerDead;
    /// <summary>Pickup layout names under "SceneObjects/ObjectLayouts/"; empty when the mission has none.</summary>
    public string?[]? collectableLayouts;
    /// <summary>Pickup object name under "Level Items/", or null.</summary>
    public string? collectableObject;
    public bool collectablesSpawnInOrder;
    public string? customItemSpawnerLayout;
    public int spawnEnemies;
    public float spawnInterval;
    public bool useCustomSpawnInterval;
    public float customSpawnInterval;
    public bool useAlternativeCarPool;
    public int[]? alternativeCarPoolP2;
    public bool summonP2CarsAndHelmetsInOrder;
    public int p2PoolIndex;
    public bool suddenDeathEnabled;
    public bool overrideSuddenDeathTime;
    public float suddenDeathTime;
    public bool suddenDeathRetracks;
    public string[]? suddenDeathTypeStrings;
    public SuddenDeathType[]? suddenDeathEnums;
    public bool suddenDeathResets;
    public float suddenDeathResetTime = 6f;
    public bool fastRetractEnabled;
    public EndCondition[]? endConditions;
    public Reward[]? rewards;
    public bool resetOnFail;
    public int missionVersion;
    public bool anchorCameraToRotatingLevel;
    public string? musicFile;
    public CountryCodes[]? _restrictions;
    /// <summary>
    /// Holds the authored value, or 0, until getOffset overwrites it.
    /// </summary>
    public int dayOffset;
    /// <summary>
    /// Independent of day, month and year: getDate builds from those three and neither reads nor
    /// sets this field, while the record's Date is copied from here.
    /// </summary>
    public DateTime date;
    public bool _allowsHighscore;

    /// <summary>
    /// Left out of JSON, so it is null after a load until code assigns it. Assign it before
    /// building a record, because the constructor takes the reference once.
    /// </summary>
    [JsonIgnore] public BossContentInfoScriptable? BossInfo;

    /// <summary>
    /// Returns the stored number without deriving it, so a dated template gives its authored id
    /// here until getId has run.
    /// </summary>
    public int Id => id;
    public int MissionID => _missionID;
    public LogicMissionId BackendCompliantId => LogicMissionId.FromString(RuntimeMission.BackendIdFor(_missionID))!;
    public bool IsSuperstarMission => isSuperstarMission;
    public bool IsHardCoreVersion => isHardCoreVersion;
    public bool IsGeneratedMission => _isGeneratedMission;
    public bool IsCoopSupported => _coopSupported;
    public int Day => day;
    public int Month => month;
    public int Year => year;
    public LogicMissionPoolType MissionPoolType => missionPoolType;
    public GameMode GameMode => gameMode;
    public Rarity Rarity => rarity;
    public IReadOnlyList<CountryCodes> Restrictions => _restrictions ?? [];
    /// <summary>
    /// A new name reaches records built afterwards; those already built keep the string they
    /// copied.
    /// </summary>
    public string? MissionName { get => missionName; set => missionName = value; }
    public ArenaForeGroundID ForegroundId { get => _foregroundId; set => _foregroundId = value; }

    /// <summary>The template's calendar day.</summary>
    public DateTime getDate() => new(year, month, day, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Days from the calendars' first day to this template's date; kept in <see cref="dayOffset"/>.</summary>
    public int getOffset()
    {
        // getDate throws ArgumentOutOfRangeException when the parts form no real day, such as the
        // unset 0, 0, 0; dayOffset then keeps its old value.
        dayOffset = MissionManager.MissionOffsetForDate(getDate());
        return dayOffset;
    }

    /// <summary><see cref="id"/>, or for a calendar template 20100 plus its day offset (kept in <see cref="id"/>).</summary>
    public int getId()
    {
        if (!isSuperstarMission)
            return id;
        // Computed from the constant and not from the old id, so repeated calls agree: an offset
        // of 12 gives 20112 each time.
        id = 20100 + getOffset();
        return id;
    }

    /// <summary>
    /// Only a null name falls back to the number; an empty name prints as empty text.
    /// </summary>
    public override string ToString() => missionName ?? _missionID.ToString(CultureInfo.InvariantCulture);
}
