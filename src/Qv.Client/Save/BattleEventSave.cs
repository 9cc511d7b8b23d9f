/*
 * Holds battle event progress as bare fields without logic; where ClassDescriptor.FieldLayout
 * describes the class, field names and declaration order become the stream layout, so renaming or
 * reordering them changes it.
 */
namespace Qv.Client.Save;

/// <summary>Battle event progress of earlier releases, kept so their files still load.</summary>
[Serializable]
public sealed class BattleEventSave
{
    /// <summary>
    /// The initial values here run only with the constructor: an instance from
    /// ClassDescriptor.Uninitialized starts with 0 here and null dictionaries.
    /// </summary>
    public int eventID = -1;
    public SerializableDictionary<int, int>? carUpgradeLevels = [];
    public SerializableDictionary<int, int>? carTrophies = [];
    public DateTime previousTicketGrantTime;
    public int battleUpgradeCurrency;
    public int carsClaimed;
    public int bestPostedLeaderboardResult;
    public int trophyRoadRewardsClaimed;
    public bool endRewardsClaimed;
    public int trophiesAllTimeHigh;
    public bool tutorialCarSwitched;
    public bool tutorialCarUpgraded;
    public bool tutorialBattleEntered;
    public bool tutorialTrophyRoadClaimed;
    public int wrenchPoolTotal = 200;
    public DateTime previousWrenchPoolGrantTime;
    public bool permanentSave;
}
