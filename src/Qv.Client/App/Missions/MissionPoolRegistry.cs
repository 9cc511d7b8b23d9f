using System.Collections;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Save;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;

namespace Qv.Client.App.Missions;

/// <summary>
/// The stadiums of the mission menus: built once at start-up from the mission manager's stadium
/// missions. The player data manager makes one and holds it.
/// </summary>
public sealed class MissionPoolRegistry
{
    readonly Func<PlayerDataObject?> _save;

    /// <param name="save">The save record, when one exists; its stadium list is created on setup.</param>
    public MissionPoolRegistry(Func<PlayerDataObject?> save)
    {
        ArgumentNullException.ThrowIfNull(save);
        _save = save;
    }

    // Type order; the menus show them in DisplayOrder.
    static readonly (LogicMissionPoolType Id, string NameKey, string CardName, string? Music, string Prefab, int Background)[] s_poolTable =
    [
        (LogicMissionPoolType.ClassicStadium, "the_originals", "Classic", null, "Menus/PoolClassic", 1),
        (LogicMissionPoolType.AliensStadium, "aliens_vs_army", "Aliens", "spinich", "Menus/PoolAliens", 41),
        (LogicMissionPoolType.MotordromeStadium, "motordrome", "Motordrome", null, "Menus/PoolMotordrome", 52),
        (LogicMissionPoolType.HalloweenStadium, "halloween", "Halloween", "inordered", "Menus/PoolHalloween", 54),
        (LogicMissionPoolType.ChristmasStadium, "winter", "Christmas", "spinich", "Menus/PoolChristmas", 61),
        (LogicMissionPoolType.DinosaursStadium, "dinosaurs", "Dinosaurs", "DinoTheme", "Menus/PoolDinosaurs", 77),
        (LogicMissionPoolType.RobotsStadium, "robots", "Robots", "robots_theme", "Menus/PoolRobots", 98),
        (LogicMissionPoolType.SummerStadium, "summer_islands", "Summer", "dubustar", "Menus/PoolSummer", 137),
    ];

    static readonly LogicMissionPoolType[] s_displayOrder =
    [
        LogicMissionPoolType.ClassicStadium, LogicMissionPoolType.SummerStadium, LogicMissionPoolType.DinosaursStadium,
        LogicMissionPoolType.AliensStadium, LogicMissionPoolType.HalloweenStadium, LogicMissionPoolType.ChristmasStadium,
        LogicMissionPoolType.MotordromeStadium, LogicMissionPoolType.RobotsStadium,
    ];

    Dictionary<LogicMissionPoolType, RuntimeMissionPool> _missionPoolDictionary = [];
    bool _missionPoolsInitialized;

    /// <summary>The stadiums by type; empty until <see cref="SetupMissionPools"/> has run.</summary>
    public IReadOnlyDictionary<LogicMissionPoolType, RuntimeMissionPool> MissionPoolDictionary => _missionPoolDictionary;

    /// <summary>
    /// Builds the eight stadiums once: fills each with its missions, reports the unlocked ones and
    /// offers each stadium's first mission (and its hard-core twin) when the model has no record of it.
    /// </summary>
    public void SetupMissionPools()
    {
        if (_missionPoolsInitialized)
            return;
        var pools = new Dictionary<LogicMissionPoolType, RuntimeMissionPool>();
        foreach (var row in s_poolTable)
        {
            pools[row.Id] = new RuntimeMissionPool
            {
                id = row.Id, nameKey = row.NameKey, cardName = row.CardName, musicFile = row.Music,
                scrollViewItemPrefabName = row.Prefab, menuBackgroundLevelID = row.Background,
            };
        }
        _missionPoolDictionary = pools;
        if (_save() is { } save)
            save.missionPools ??= new ArrayList();

        MissionManager? missions = MissionManager.Instance;
        foreach (RuntimeMissionPool pool in pools.Values)
        {
            if (missions != null)
                pool.missions.AddRange(missions.GetStadiumMissions(pool.id));
        }

        UserStateManager? users = UserStateManager.Instance;
        PlayerModel? model = users?.PlayerModel;
        if (model != null && GameManager.Instance?.AchievementManager is { } achievements)
        {
            foreach (RuntimeMissionPool pool in pools.Values)
            {
                if (model.Missions.IsMissionPoolUnlocked(pool.id))
                    achievements.CompleteAchievementType(AchievementType.UnlockStadium, (int)pool.id);
            }
        }

        if (users != null && model != null)
        {
            foreach (RuntimeMissionPool pool in pools.Values)
            {
                if (pool.missions.Count == 0)
                    continue;
                RuntimeMission first = pool.missions[0];
                if (model.Missions.GetMissions().ContainsKey(first.BackendCompliantId))
                    continue;
                users.ExecuteAction(new LogicSetMissionStatusDebugAction(first.BackendCompliantId, LogicMissionStatus.Unlockable));
                if (first.HardcoreVersion is { } hardcore)
                    users.ExecuteAction(new LogicSetMissionStatusDebugAction(hardcore.BackendCompliantId, LogicMissionStatus.Unlockable));
            }
        }
        _missionPoolsInitialized = true;
    }

    /// <summary>The stadiums whose theme the player's region allows, in display order.</summary>
    public List<RuntimeMissionPool> GetSortedMissionPools()
    {
        var sorted = new List<RuntimeMissionPool>(_missionPoolDictionary.Count);
        ResourceManagerMono? resources = ResourceManagerMono.Instance;
        foreach (LogicMissionPoolType type in s_displayOrder)
        {
            if (!_missionPoolDictionary.TryGetValue(type, out RuntimeMissionPool? pool))
                continue;
            if (resources != null && resources.IsRestrictedTheme(HelperMethods.MissionPoolTypeToLevelTheme((MissionPoolType)type)))
                continue;
            sorted.Add(pool);
        }
        return sorted;
    }

    /// <summary>How many of the stadium's missions are open or done; 0 for a stadium not built.</summary>
    public int GetMissionPoolUnlockedMissionCount(LogicMissionPoolType type)
    {
        if (!_missionPoolDictionary.TryGetValue(type, out RuntimeMissionPool? pool) || !UserStateManager.TryGetPlayer(out PlayerModel? model))
            return 0;
        return pool.missions.Count(mission => IsOpenOrDone(model, mission));
    }

    /// <summary>How many of the stadium's missions have a hard-core twin that is open or done.</summary>
    public int GetMissionPoolUnlockedHardcoreMissionCount(LogicMissionPoolType type)
    {
        if (!_missionPoolDictionary.TryGetValue(type, out RuntimeMissionPool? pool) || !UserStateManager.TryGetPlayer(out PlayerModel? model))
            return 0;
        return pool.missions.Count(mission => mission.HardcoreVersion is { } hardcore && IsOpenOrDone(model, hardcore));
    }

    static bool IsOpenOrDone(PlayerModel model, RuntimeMission mission) =>
        model.Missions.GetMissionStatus(mission.BackendCompliantId) is LogicMissionStatus.Uncompleted or LogicMissionStatus.Completed;
}
