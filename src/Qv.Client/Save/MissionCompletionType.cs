/*
 * Names the completion states that a MissionDataObject carries into the save.
 */
namespace Qv.Client.Save;

public enum MissionCompletionType
{
    None = 0,
    Uncompleted = 1,
    Completed = 2,
    Unlockable = 3,
}
