using Qv.Shared.Config;
using Qv.Client.App;
using Qv.Engine;
using Qv.Shared.Model;

namespace Qv.Client.App.Missions;

/// <summary>Knows the mission being played, if any, and the stadiums' missions by number.</summary>
public sealed class MissionManager : SingletonBase<MissionManager>
{
    // Stadium missions per pool in layout order, as the stadium layouts hand them over.
    readonly Dictionary<LogicMissionPoolType, List<RuntimeMission>> _stadiumMissions = [];

    /// <summary>The running mission, or null outside missions.</summary>
    public RuntimeMission? Mission { get; private set; }

    /// <summary>Forgets the running mission, so that nothing counts as a mission.</summary>
    public void SetNoMission() => Mission = null;

    /// <summary>Replaces a stadium's missions; each is filed under that stadium.</summary>
    public void SetStadiumMissions(LogicMissionPoolType stadium, IEnumerable<RuntimeMission> missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        var list = new List<RuntimeMission>();
        foreach (RuntimeMission mission in missions)
        {
            ArgumentNullException.ThrowIfNull(mission);
            mission.MissionPoolType = stadium;
            if (mission.HardcoreVersion != null)
                mission.HardcoreVersion.MissionPoolType = stadium;
            list.Add(mission);
        }
        _stadiumMissions[stadium] = list;
    }

    /// <summary>The stadium's missions in layout order, leaving out those restricted in the player's region; empty for a stadium without missions.</summary>
    public RuntimeMission[] GetStadiumMissions(LogicMissionPoolType stadium)
    {
        if (!_stadiumMissions.TryGetValue(stadium, out List<RuntimeMission>? missions))
            return [];
        CountryCodes region = PlayerDataManager.Instance?.PlayerRegion ?? CountryCodes.None;
        return missions.Where(mission => !mission.Restrictions.Contains(region)).ToArray();
    }

    /// <summary>The mission, or its hard-core twin, with this number; null and a warning when none has it.</summary>
    public RuntimeMission? GetMission(int id)
    {
        foreach (List<RuntimeMission> missions in _stadiumMissions.Values)
        {
            foreach (RuntimeMission mission in missions)
            {
                if (mission.MissionID == id)
                    return mission;
                if (mission.HardcoreVersion is { } hardcore && hardcore.MissionID == id)
                    return hardcore;
            }
        }
        Log.Warning("ERROR! Mission not found for id: " + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>
    /// The calendar mission of a date; none until the calendars' month layouts are loaded, which come with
    /// the calendar screens.
    /// </summary>
    public RuntimeMission? GetDailyMission(DateTime date, CalendarType calendarType) => null;

    /// <summary>Whether the player's missions hold <paramref name="id"/> as completed.</summary>
    public static bool IsMissionCompleted(PlayerModel? player, LogicMissionId id) =>
        player is not null && player.Missions.GetMissionStatus(id) == LogicMissionStatus.Completed;

    public bool IsMissionCompleted(LogicMissionId id) => IsMissionCompleted(UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null, id);
}
