/*
 * Holds the rules of a round as plain fields whose initialisers are the defaults. The Default
 * methods overwrite a few of them for a mode and leave the rest as they stand, and
 * SettingsWithAction lets a caller adjust a fresh instance. DeepCopy goes through the save writer
 * and reader, so it depends on SaveClasses knowing this class and the types of its fields.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Save.Binary;

namespace Qv.Client.Save;

/// <summary>The round rules a stored mission overrides; held only by a stored mission.</summary>
[Serializable]
public sealed class RoundSettings
{
    public bool p1HitEndsGame = true;
    public bool p2HitEndsGame = true;
    public bool winByTime;
    public int playerToWinByTime = 2;
    public float winTime;
    public bool winByCollectingItems;
    public int itemsToCollect;
    public bool winByEvent;
    public int eventFlags = 1;
    public int playerToWinByEvent = 1;
    public bool suddenDeathEnabled = true;
    public bool overrideSuddenDeathTime;
    public bool suddenDeathRetracts;
    public float suddenDeathTime = 10;
    public bool deadNPCDisappears = true;
    public int scoreToEndGame = -1;
    public int spawnEnemies;
    public float spawnInterval;
    public int createInitialPlayers = 2;
    public bool overrideLevelSuddenDeathTypes;
    public SerializableSet<string>? suddenDeathTypes;
    public SuddenDeathType[]? suddenDeathEnums;
    public bool useCustomWaterType;
    public WaterType waterType;
    public bool useCustomTheme;
    public LevelTheme levelTheme;
    public string? foreGround;
    public ArenaForeGroundID foregroundID;
    public bool suddenDeathResets;
    public float suddenDeathResetTime = 6;
    public bool fastRetractEnabled;
    public bool anchorCameraToRotatingLevel;
    public bool upsideDownCamera;
    public bool headLightsOn;
    public float gravity = -150;
    public bool overrideSnowFall;
    public bool snowFall;

    public RoundSettings()
    {
    }

    /// <summary>The defaults, with the king-of-the-hill rules for <see cref="GameMode.Koth"/>.</summary>
    public RoundSettings(GameMode mode)
    {
        // Any other mode keeps the field initialisers' values.
        if (mode == GameMode.Koth)
            DefaultKothModeSettings();
    }

    /// <summary>
    /// Sets suddenDeathEnabled and suddenDeathResetTime too, though they equal the defaults, so
    /// that an instance changed earlier also ends up with these rules.
    /// </summary>
    public void DefaultKothModeSettings()
    {
        suddenDeathEnabled = true;
        suddenDeathRetracts = true;
        suddenDeathResets = true;
        suddenDeathResetTime = 6;
        fastRetractEnabled = true;
        spawnEnemies = -1;
        spawnInterval = 8;
    }

    /// <summary>
    /// Changes three fields only: called after DefaultKothModeSettings, it turns sudden death off
    /// and moves spawnInterval from 8 to 5, but suddenDeathRetracts stays true.
    /// </summary>
    public void DefaultAiDemoModeSettings()
    {
        suddenDeathEnabled = false;
        spawnEnemies = -1;
        spawnInterval = 5;
    }

    /// <summary>Default settings as <paramref name="action"/> leaves them.</summary>
    public static RoundSettings SettingsWithAction(Action<RoundSettings> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var settings = new RoundSettings();
        // The action works on the instance that is returned; an exception it throws reaches the
        // caller.
        action(settings);
        return settings;
    }

    /// <summary>An independent copy of every stored member, made by a round trip through the save format.</summary>
    public RoundSettings DeepCopy()
    {
        // A new field is copied without a change here, provided the save format can hold its type;
        // one marked NonSerialized would not be copied.
        using var buffer = new MemoryStream(new NrbfSaveWriter().Serialize(this));
        var reader = new ZorvBinaryFormatter { Diagnostics = TextWriter.Null };
        // A null root or one of another class fails here instead of handing the caller a null
        // copy.
        return reader.Deserialize(buffer) as RoundSettings
            ?? throw new InvalidOperationException("#RoundSettings - The copy did not read back as round settings");
    }
}
