using Qv.Client.App.Missions;

namespace Qv.Client.Bosses.Robot;

/// <summary>What the robot reads of and tells the running mission.</summary>
static class RobotMission
{
    /// <summary>The running mission's version (0 without a mission): 1 makes bullets, not cars, hurt the robot's head.</summary>
    public static int CurrentVersion() => MissionManager.Instance?.Mission?.MissionVersion ?? 0;

    /// <summary>Counts the boss kill on the running mission, which a boss fight's mission needs to be won; nothing without one.</summary>
    public static void CountBossKill() => MissionManager.Instance?.IncreaseConditionTypeBy(EndConditionType.KillBoss, 1);
}
