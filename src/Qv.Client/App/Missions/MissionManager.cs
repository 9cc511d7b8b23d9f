using Qv.Shared.Config;
using Qv.Client.App;
using Qv.Engine;
using Qv.Shared.Model;
using MissionRecord = Qv.Client.Save.Mission;

namespace Qv.Client.App.Missions;

/// <summary>Knows the mission being played, if any, and the stadiums' missions by number.</summary>
public sealed class MissionManager : SingletonBase<MissionManager>
{
    // Stadium missions per pool in layout order, as the stadium layouts hand them over.
    readonly Dictionary<LogicMissionPoolType, List<RuntimeMission>> _stadiumMissions = [];

    /// <summary>The running mission, or null outside missions.</summary>
    public RuntimeMission? Mission { get; private set; }

    public const float EventTimeAtStart = 90f;
    public const float MaxEventTime = 999f;

    float _eventStartTime = EventTimeAtStart;
    float _eventTime = EventTimeAtStart;
    bool _eventTimerRunning;

    /// <summary>Forgets the running mission, so that nothing counts as a mission.</summary>
    public void SetNoMission() => Mission = null;

    /// <summary>Makes <paramref name="template"/> the mission being played.</summary>
    public void SetUp(RuntimeMission? template)
    {
        SetNoMission();
        if (template == null)
        {
            Log.Warning("Tried to start a mission with null runtime mission!");
            return;
        }
        Mission = template;
    }

    // ---- end conditions ----

    /// <summary>Adds <paramref name="amount"/> to the current mission's conditions that <paramref name="type"/> selects.</summary>
    public void IncreaseConditionTypeBy(MissionRecord.EndConditionType type, int amount)
    {
        if (Mission is not { } mission)
            return;
        Log.Info("Increasing wind condition");
        foreach (MissionRecord.EndCondition condition in mission.EndConditions)
        {
            if (!Selects(type, condition))
                continue;
            condition.amountComplete += amount;
            Log.Info("end condition");
            if (!condition.victoryCondition && IsMet(condition) && mission.ResetOnFail)
                Reset();
        }
    }

    /// <summary>Every win condition of the mission (the current one when null) is met and no loss condition is.</summary>
    public bool IsCurrentlyComplete(RuntimeMission? mission = null)
    {
        mission ??= Mission;
        if (mission == null)
            return false;
        foreach (MissionRecord.EndCondition condition in mission.EndConditions)
        {
            if (condition.victoryCondition != IsMet(condition))
                return false;
        }
        return true;
    }

    /// <summary>Some loss condition of the current mission is met.</summary>
    public bool HasFailed() => Mission is { } mission && mission.EndConditions.Any(c => !c.victoryCondition && IsMet(c));

    /// <summary>Puts the current mission's counters and minion switches back and restores the countdown.</summary>
    public void Reset()
    {
        if (Mission is { } mission)
        {
            foreach (MissionRecord.EndCondition condition in mission.EndConditions)
                condition.amountComplete = 0;
            mission.UseAlternativeCarPool = false;
            mission.UseCustomSpawnInterval = false;
        }
        _eventTimerRunning = false;
        _eventTime = _eventStartTime;
    }

    static bool IsMet(MissionRecord.EndCondition condition) => condition.amountComplete >= condition.amountRequired;

    static bool Selects(MissionRecord.EndConditionType type, MissionRecord.EndCondition condition) =>
        condition.type == type || type == MissionRecord.EndConditionType.AllConditions
        || (type == MissionRecord.EndConditionType.AllWinConditions && condition.victoryCondition)
        || (type == MissionRecord.EndConditionType.AllLossConditions && !condition.victoryCondition);

    // ---- the boss fight's countdown ----

    /// <summary>Seconds left on the countdown; may go below 0 while it runs.</summary>
    public float EventTime => _eventTime;

    public bool IsEventRunning => _eventTimerRunning;

    /// <summary>Starts the countdown afresh at <paramref name="winTime"/>, kept within 0 to 999 s.</summary>
    public void SetEventTime(float winTime)
    {
        float clamped = Math.Clamp(winTime, 0f, MaxEventTime);
        _eventStartTime = clamped;
        _eventTime = clamped;
    }

    public void ToggleEventTimer(bool running) => _eventTimerRunning = running;

    protected override void Update()
    {
        if (_eventTimerRunning)
            _eventTime -= Clock.DeltaTime;
    }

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
