/*
 * Holds a stadium's mission pool in two groups of fields. Those down to hardcoreMissionsUnlocked
 * go through the save format, while those marked NonSerialized are left out and are null, zero or
 * false after a load. PlayerDataObject.missionPools carries such elements in an untyped list, so
 * they load through the record SaveClasses registers for this class.
 */
namespace Qv.Client.Save;

/// <summary>A stadium's mission pool as earlier releases stored it; no new save holds one.</summary>
[Serializable]
public sealed class MissionPool
{
    public MissionPoolType id;
    public Mission? activeMission;
    public int missionsCompleted;
    public int missionsUntilBoss;
    public List<int>? usedMissionIds;
    public bool lockOpened;
    public int bossMissionsWon;
    public SerializableSet<int>? finishedMissionIds;
    public int missionsUnlocked;
    public int hardcoreMissionsUnlocked;

    // Authored pool data, never stored.
    [NonSerialized] public List<Mission>? missions;
    [NonSerialized] public string? nameKey;
    [NonSerialized] public int bossBattleFrequency;
    [NonSerialized] public int limitToOpen;
    [NonSerialized] public string? cardName;
    [NonSerialized] public bool locked;
    [NonSerialized] public string? lockedScreenBg;
    [NonSerialized] public int usedMissionListLength;
    [NonSerialized] public string? musicFile;
    [NonSerialized] public string? scrollViewItemPrefabName;
    [NonSerialized] public int menuBackgroundLevelID;
    [NonSerialized] public int unlockPrice;
}
