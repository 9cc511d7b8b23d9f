/*
 * Pairs a mission id with its completion state for PlayerDataObject.MissionSaves; a newly
 * constructed entry starts as Completed.
 */
namespace Qv.Client.Save;

/// <summary>The completion state of one mission.</summary>
[Serializable]
public sealed class MissionDataObject
{
    public int MissionID;
    public MissionCompletionType MissionCompletionState;

    public MissionDataObject(int id)
    {
        MissionID = id;
        MissionCompletionState = MissionCompletionType.Completed;
    }
}
