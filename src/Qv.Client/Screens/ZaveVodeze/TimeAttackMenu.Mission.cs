using Qv.Client.App;
using Qv.Client.App.Missions;

namespace Qv.Client.Screens.ZaveVodeze;

// What the lobby reads of the run's mission.
public sealed partial class TimeAttackMenu
{
    /// <summary>The mission's own score rewards.</summary>
    static IEnumerable<TimeAttackReward> MissionScoreRewards(RuntimeMission? run)
    {
        _ = run;
        foreach (TimeAttackReward? reward in PlayerDataManager.Instance?.GetTimeAttackRewards() ?? [])
        {
            if (reward != null)
                yield return reward;
        }
    }

    /// <summary>A run needs a mission of the mode.</summary>
    public static bool HasPhases(RuntimeMission run) => run.GameMode == GameMode.TimeAttack;

    static void SetCarPool(RuntimeMission run, int[] ids)
    {
        _ = run;
        _ = ids;
    }
}
