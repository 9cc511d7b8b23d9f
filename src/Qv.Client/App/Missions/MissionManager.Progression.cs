using System.Globalization;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Client.App.Missions;

// Stadium missions open one after another, and stadiums open after their predecessor.
public sealed partial class MissionManager
{
    static List<RuntimeMissionPool> SortedPools() => PlayerDataManager.Instance?.GetSortedMissionPools() ?? [];

    /// <summary>Offers the mission after <paramref name="missionId"/> in its stadium when it has no status yet.</summary>
    public void SetNextMissionUnlockable(LogicMissionId missionId)
    {
        ArgumentNullException.ThrowIfNull(missionId);
        if (GetMission(MissionNumber(missionId)) is not { } mission)
            return;
        RuntimeMissionPool? pool = SortedPools().FirstOrDefault(p => p.id == mission.MissionPoolType);
        if (pool == null)
            return;
        List<RuntimeMission> missions = pool.missions;
        int index = mission.IsHardCoreVersion
            ? missions.FindIndex(m => m.HardcoreVersion?.BackendCompliantId == missionId)
            : missions.FindIndex(m => m.BackendCompliantId == missionId);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Index: {0} - Count: {1}", index, missions.Count));
        if (index == -1 || index == missions.Count - 1)
            return;
        RuntimeMission? next = mission.IsHardCoreVersion ? missions[index + 1].HardcoreVersion : missions[index + 1];
        if (next == null)
            return;
        Log.Info("NextMission: " + next.BackendCompliantId);
        if (GetMissionStatus(next.BackendCompliantId) == LogicMissionStatus.None && Player != null)
            RunAction(new LogicSetMissionStatusDebugAction(next.BackendCompliantId, LogicMissionStatus.Unlockable));
    }

    /// <summary>Opens the mission after the current one (the developers' status change when no opening is given).</summary>
    public void UnlockNextStadiumMission(Func<RuntimeMission, PlayerAction>? opening = null)
    {
        Log.Info("UnlockNextStadiumMission");
        if (NextStadiumMission() is { } next)
            UnlockStadiumMission(next, opening?.Invoke(next));
    }

    /// <summary>The mission after the current one in its stadium (its twin's after a hard-core one), or null.</summary>
    public RuntimeMission? NextStadiumMission()
    {
        if (_currentMission is not { } current || (current.IsSuperstarMission && current.IsGeneratedMission))
            return null;
        RuntimeMissionPool? pool = SortedPools().FirstOrDefault(p => p.id == current.MissionPoolType);
        if (pool == null)
            return null;
        List<RuntimeMission> missions = pool.missions;
        if (current.IsHardCoreVersion)
        {
            int index = missions.FindIndex(m => ReferenceEquals(m.HardcoreVersion, current));
            if (index == -1)
            {
                Log.Warning("Couldn't find index for hardcore mission " + current.BackendCompliantId);
                return null;
            }
            return index == missions.Count - 1 ? null : missions[index + 1].HardcoreVersion;
        }
        int position = missions.FindIndex(m => ReferenceEquals(m, current));
        if (position == -1)
        {
            Log.Warning("Couldn't find index for mission " + current.BackendCompliantId);
            return null;
        }
        return position == missions.Count - 1 ? null : missions[position + 1];
    }

    /// <summary>Opens an offered mission for one mission ticket (taken in the same step); false when the rules refuse it, with their answer.</summary>
    public bool UnlockStadiumMissionWithTicket(RuntimeMission mission, out MetaActionResult result)
    {
        ArgumentNullException.ThrowIfNull(mission);
        var open = new PlayerOpenMissionWithTicketAction(mission.BackendCompliantId);
        if (UserStateManager.Instance is not { } users)
        {
            result = ActionResult.NoConnectivity;
            return false;
        }
        if (!users.DryExecuteAction(open, out result))
            return false;
        result = ActionResult.Success;
        UnlockStadiumMission(mission, open);
        return true;
    }

    /// <summary>
    /// Opens <paramref name="mission"/> by <paramref name="opening"/> (the developers' status change when
    /// none is given); opening a stadium's last closed mission opens the next stadium and offers its first mission.
    /// </summary>
    public void UnlockStadiumMission(RuntimeMission mission, PlayerAction? opening = null)
    {
        ArgumentNullException.ThrowIfNull(mission);
        Log.Info("UnlockStadiumMission");
        if (mission.IsSuperstarMission && mission.IsGeneratedMission)
            return;
        List<RuntimeMissionPool> sorted = SortedPools();
        int at = sorted.FindIndex(p => p.id == mission.MissionPoolType);
        if (at == -1)
        {
            Log.Error("MissionPool was not found");
            return;
        }
        LogicMissionStatus status = GetMissionStatus(mission.BackendCompliantId);
        if (status is LogicMissionStatus.Uncompleted or LogicMissionStatus.Completed)
        {
            Log.Warning("The mission is already unlocked (status " + status + ")");
            return;
        }
        if (!RunAction(opening ?? new LogicSetMissionStatusDebugAction(mission.BackendCompliantId, LogicMissionStatus.Uncompleted)))
            return;
        OpenNextStadiumIfDue(mission);
    }

    /// <summary>After <paramref name="opened"/> was opened: when that opened its whole stadium, the next stadium opens and offers its first mission.</summary>
    public void OpenNextStadiumIfDue(RuntimeMission opened)
    {
        ArgumentNullException.ThrowIfNull(opened);
        List<RuntimeMissionPool> sorted = SortedPools();
        int at = sorted.FindIndex(p => p.id == opened.MissionPoolType);
        if (at == -1)
            return;
        RuntimeMissionPool pool = sorted[at];
        RuntimeMissionPool? next = at + 1 < sorted.Count ? sorted[at + 1] : null;
        if (opened.IsHardCoreVersion)
        {
            Log.Info("Unlocking a hc mission in pool" + pool.id);
            return;
        }
        Log.Info("Unlocking mission in pool" + pool.id);
        if (next == null || Player is not { } player)
            return;
        int unlocked = PlayerDataManager.Require().GetMissionPoolUnlockedMissionCount(pool.id);
        if (unlocked < pool.missions.Count || player.Missions.IsMissionPoolUnlocked(next.id))
            return;
        RunAction(new PlayerUnlockMissionPoolAction(next.id, next.missions.Count > 0 ? next.missions[0].BackendCompliantId : null));
        Log.Info("Unlock next mission pool " + next.nameKey);
    }

    /// <summary>Opens every stadium whose predecessor's normal missions are all completed.</summary>
    public void TryUnlockStadiums()
    {
        if (Player is not { } player)
            return;
        List<RuntimeMissionPool> sorted = SortedPools();
        for (int i = 1; i < sorted.Count; i++)
        {
            if (player.Missions.IsMissionPoolUnlocked(sorted[i].id))
                continue;
            // A stadium without missions (no layout shipped) opens nothing after it.
            bool previousDone = sorted[i - 1].missions.Count > 0 && sorted[i - 1].missions.All(m => m.IsHardCoreVersion || IsMissionCompleted(player, m.BackendCompliantId));
            if (previousDone)
                RunAction(new PlayerUnlockMissionPoolAction(sorted[i].id, null));
        }
    }

    /// <summary>The 1-based position of the mission in the current stadium, or -1.</summary>
    public int GetSequentialMissionNumber(RuntimeMission? currentMission)
    {
        if (currentMission == null || GameManager.Instance?.CurrentMissionPool is not { } pool)
            return -1;
        RuntimeMission[] missions = GetStadiumMissions(pool.id);
        int index = Array.FindIndex(missions, m => m.MissionID == currentMission.MissionID);
        return index == -1 ? -1 : index + 1;
    }
}
