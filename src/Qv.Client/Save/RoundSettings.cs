using Qv.Client.Arena;
using Qv.Client.Content;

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
}
