using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

public enum LogicMissionStatus
{
    None = 0,
    Uncompleted = 1,
    Completed = 2,
    Unlockable = 3,
}

/// <summary>The stadiums whose missions are grouped in a pool.</summary>
public enum LogicMissionPoolType
{
    ClassicStadium = 0,
    AliensStadium = 1,
    MotordromeStadium = 2,
    HalloweenStadium = 3,
    ChristmasStadium = 4,
    DinosaursStadium = 5,
    RobotsStadium = 6,
    SummerStadium = 7,
}

/// <summary>A scripted mission's status.</summary>
[MetaSerializable]
public sealed partial class LogicMission
{
    [MetaMember(1)] public LogicMissionId? Id;
    [MetaMember(2)] public LogicMissionStatus Status;
}

/// <summary>A stadium's mission pool and whether it is unlocked.</summary>
[MetaSerializable]
public sealed partial class LogicMissionPool
{
    [MetaMember(1)] public LogicMissionPoolType Id;
    [MetaMember(2)] public bool Unlocked;
}

/// <summary>Scripted missions' statuses, the daily missions and stadium pools unlocked, and when skipping a mission waits until.</summary>
[MetaSerializable]
public sealed partial class PlayerMissionModel : PlayerSubModel
{
    [MetaMember(1)] private OrderedDictionary<LogicMissionId, LogicMission?>? _missions = new();
    [MetaMember(2)] private MetaTime _nextMissionSkipTime;
    [MetaMember(3)] private OrderedSet<LogicMissionId>? _unlockedDailyMissions = new();
    [MetaMember(4)] private OrderedDictionary<LogicMissionPoolType, LogicMissionPool?>? _missionPools = new();
    // The missions whose tickets were paid; each pays them once.
    [MetaMember(5)] private OrderedSet<LogicMissionId>? _ticketsPaid = new();
    // Whether missions won before tickets were paid have had theirs.
    [MetaMember(6)] private bool _wonTicketsSettled;

    public IReadOnlyDictionary<LogicMissionId, LogicMission?> GetMissions() =>
        (IReadOnlyDictionary<LogicMissionId, LogicMission?>?)_missions ?? new OrderedDictionary<LogicMissionId, LogicMission?>();

    public LogicMissionStatus GetMissionStatus(LogicMissionId id) =>
        _missions != null && _missions.TryGetValue(id, out LogicMission? mission) && mission != null ? mission.Status : LogicMissionStatus.None;

    public void SetMissionStatus(LogicMissionId id, LogicMissionStatus status)
    {
        _missions ??= new();
        if (_missions.TryGetValue(id, out LogicMission? mission) && mission != null)
            mission.Status = status;
        else
            _missions[id] = new LogicMission { Id = id, Status = status };
    }

    public void RemoveMission(LogicMissionId id) => _missions?.Remove(id);

    public void ClearMissions() => _missions?.Clear();

    public MetaTime GetNextMissionSkipTime() => _nextMissionSkipTime;

    public void SetNextMissionSkipTime(MetaTime time) => _nextMissionSkipTime = time;

    public bool IsDailyMissionUnlocked(LogicMissionId id) => _unlockedDailyMissions?.Contains(id) == true;

    public void UnlockDailyMission(LogicMissionId id) => (_unlockedDailyMissions ??= new()).Add(id);

    public void ClearUnlockedDailyMissions() => _unlockedDailyMissions?.Clear();

    public IReadOnlyDictionary<LogicMissionPoolType, LogicMissionPool?> GetMissionPools() =>
        (IReadOnlyDictionary<LogicMissionPoolType, LogicMissionPool?>?)_missionPools ?? new OrderedDictionary<LogicMissionPoolType, LogicMissionPool?>();

    /// <summary>The classic stadium is always open; another pool once its entry is unlocked.</summary>
    public bool IsMissionPoolUnlocked(LogicMissionPoolType type) =>
        type == LogicMissionPoolType.ClassicStadium
        || _missionPools != null && _missionPools.TryGetValue(type, out LogicMissionPool? pool) && pool is { Unlocked: true };

    public void UnlockMissionPool(LogicMissionPoolType type)
    {
        _missionPools ??= new();
        if (_missionPools.TryGetValue(type, out LogicMissionPool? pool) && pool != null)
            pool.Unlocked = true;
        else
            _missionPools[type] = new LogicMissionPool { Id = type, Unlocked = true };
    }

    public void ClearMissionPools() => _missionPools?.Clear();

    /// <summary>The source mission tickets are recorded under.</summary>
    public const string TicketSource = "mission";

    public bool AreTicketsPaid(LogicMissionId id) => _ticketsPaid?.Contains(id) == true;

    /// <summary>Pays the mission tickets the mission promises, unless they were paid already; returns how many were paid now.</summary>
    public int PayTickets(PlayerModel player, LogicMissionId id)
    {
        int tickets = 0;
        foreach (LogicMissionItemReward item in player.GameConfig.MissionData.ItemRewardsOf(id.Value))
        {
            if (item.Kind == LogicMissionItemKind.Keys)
                tickets += item.ContentId;
        }
        if (tickets <= 0 || !(_ticketsPaid ??= new()).Add(id))
            return 0;
        player.Inventory.GiveMissionKeys(player, tickets, TicketSource, null);
        return tickets;
    }

    /// <summary>
    /// A save from before won missions paid their tickets: once per model, every won mission pays what
    /// it promises and is not paid yet. Run by the server at the session's start.
    /// </summary>
    public void PayTicketsOfEarlierWins(PlayerModel player)
    {
        if (_wonTicketsSettled)
            return;
        _wonTicketsSettled = true;
        if (_missions == null)
            return;
        foreach (LogicMission? mission in _missions.Values)
        {
            if (mission is { Id: { } id, Status: LogicMissionStatus.Completed })
                PayTickets(player, id);
        }
    }
}
