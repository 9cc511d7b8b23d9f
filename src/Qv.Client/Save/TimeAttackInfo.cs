/*
 * Holds plain serializable data with no logic of its own; the three ids start at -1, and the
 * reward list starts empty but may be null.
 */
namespace Qv.Client.Save;

/// <summary>State of a timed survival event.</summary>
[Serializable]
public sealed class TimeAttackInfo
{
    public int eventID = -1;
    public DateTime startTime;
    public DateTime endTime;
    public bool EventIsActive;
    public bool FutureEventsSet;
    public int missionID = -1;
    public int score;
    public int bestScore;
    public int currentPhase;
    public bool freeTicketsClaimed;
    public DateTime AdAvailable;
    public List<int>? rewardStepsReached = [];
    public int freeTicketsClaimedFromID = -1;
}
