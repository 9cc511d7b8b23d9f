/*
 * Small actions that each pass one change on to player.Missions, which holds mission statuses,
 * pools and the skip time. They share one shape: without commit nothing happens, with commit a
 * single call is made, and the result is Success either way. A caller therefore cannot learn from
 * the result whether anything changed. Those that carry a mission id treat null as nothing to do.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Actions;

/// <summary>Records a mission's status (completion, status changes, stadium unlocks, pool setup).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicSetMissionStatusDebugAction)]
public sealed partial class LogicSetMissionStatusDebugAction : PlayerAction
{
    /// <summary>
    /// Stays null after the parameterless constructor until it is filled in, which is why Execute
    /// tests it.
    /// </summary>
    [MetaMember(1)] public LogicMissionId? MissionId;
    [MetaMember(2)] public LogicMissionStatus Status;

    public LogicSetMissionStatusDebugAction()
    {
    }

    public LogicSetMissionStatusDebugAction(LogicMissionId missionId, LogicMissionStatus status)
    {
        MissionId = missionId;
        Status = status;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // The status is handed on as given, without a comparison with the mission's present one. A
        // null id is skipped and still gives Success, unlike the mail actions, which answer an
        // unknown id with a failure.
        if (commit && MissionId != null)
            player.Missions.SetMissionStatus(MissionId, Status);
        return ActionResult.Success;
    }
}

/// <summary>Forgets one mission's status (developer tool).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicLockMissionDebugAction)]
public sealed partial class LogicLockMissionDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicMissionId? MissionId;

    public LogicLockMissionDebugAction()
    {
    }

    public LogicLockMissionDebugAction(LogicMissionId missionId)
    {
        MissionId = missionId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Takes the mission's entry away rather than writing another status into it;
        // LogicSetMissionStatusDebugAction is the one that writes a status.
        if (commit && MissionId != null)
            player.Missions.RemoveMission(MissionId);
        return ActionResult.Success;
    }
}

/// <summary>Forgets every mission's status (developer tool).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicLockAllMissionsDebugAction)]
public sealed partial class LogicLockAllMissionsDebugAction : PlayerAction
{
    /// <summary>
    /// Carries no data, so there is nothing to validate and commit is the only condition.
    /// </summary>
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Missions.ClearMissions();
        return ActionResult.Success;
    }
}

/// <summary>Unlocks a daily mission (the daily mission calendar and cards).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicUnlockDailyMissionDebugAction)]
public sealed partial class LogicUnlockDailyMissionDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicMissionId? MissionId;

    public LogicUnlockDailyMissionDebugAction()
    {
    }

    public LogicUnlockDailyMissionDebugAction(LogicMissionId missionId)
    {
        MissionId = missionId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Goes through UnlockDailyMission instead of SetMissionStatus, so daily missions have
        // their own unlock path in the model.
        if (commit && MissionId != null)
            player.Missions.UnlockDailyMission(MissionId);
        return ActionResult.Success;
    }
}

/// <summary>Unlocks a stadium's mission pool.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicUnlockMissionPoolDebugAction)]
public sealed partial class LogicUnlockMissionPoolDebugAction : PlayerAction
{
    /// <summary>
    /// An enum value, never null, so Execute needs no guard like the one for mission ids. If it is
    /// left unset, the enum's zero value is what gets passed on.
    /// </summary>
    [MetaMember(1)] public LogicMissionPoolType PoolId;

    public LogicUnlockMissionPoolDebugAction()
    {
    }

    public LogicUnlockMissionPoolDebugAction(LogicMissionPoolType poolId)
    {
        PoolId = poolId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Missions.UnlockMissionPool(PoolId);
        return ActionResult.Success;
    }
}

/// <summary>Sets until when skipping a mission waits (after a skip-mission ad).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicSetNextMissionSkipTimeAction)]
public sealed partial class LogicSetNextMissionSkipTimeAction : PlayerAction
{
    /// <summary>
    /// The moment the wait ends, not its length. Whoever creates the action adds the wait to the
    /// current time: a 30-minute wait starting at 12:00 has to arrive as 12:30.
    /// </summary>
    [MetaMember(1)] public MetaTime NextMissionSkipTime;

    public LogicSetNextMissionSkipTimeAction()
    {
    }

    public LogicSetNextMissionSkipTimeAction(MetaTime nextMissionSkipTime)
    {
        NextMissionSkipTime = nextMissionSkipTime;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // The time is passed on unchanged and is not compared with the player's current time, so a
        // moment already past is accepted here too.
        if (commit)
            player.Missions.SetNextMissionSkipTime(NextMissionSkipTime);
        return ActionResult.Success;
    }
}
