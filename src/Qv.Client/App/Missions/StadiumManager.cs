using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App.Missions;

/// <summary>The stadium layouts by stadium, turned into runtime missions for the player's region.</summary>
public sealed class StadiumManager
{
    /// <summary>The stadiums held, in the order they were indexed.</summary>
    public LogicMissionPoolType[] availableStadiums = [];
    readonly Dictionary<LogicMissionPoolType, MissionLayout> _StadiumsByType = [];
    readonly Dictionary<LogicMissionPoolType, List<RuntimeMission>> _fixedMissions = [];
    MissionLayout[] _layouts = [];
    readonly HashSet<LogicMissionPoolType> _reportedMissing = [];

    public StadiumManager(IEnumerable<MissionLayout> layouts)
    {
        Layouts = (layouts ?? throw new ArgumentNullException(nameof(layouts))).ToArray();
    }

    /// <summary>The stadiums of the shipped layouts.</summary>
    public static StadiumManager FromContent(AssetStore? assets) => FromTexts(ReadContent(assets));

    /// <summary>The shipped stadium layouts' paths and texts (a missing one's text null): the part of <see cref="FromContent"/> that reads the asset store.</summary>
    public static (string Path, string? Text)[] ReadContent(AssetStore? assets) =>
        [.. MissionLayoutList.Load(assets).stadiums.Select(path => (path, assets?.LoadResourceText(path)))];

    /// <summary>The stadiums of layouts read by <see cref="ReadContent"/>; touches no asset store, so any thread may parse them.</summary>
    public static StadiumManager FromTexts(IEnumerable<(string Path, string? Text)> layoutTexts)
    {
        var layouts = new List<MissionLayout>();
        foreach ((string path, string? text) in layoutTexts)
        {
            if (MissionLayout.FromText(path, text) is { } layout)
                layouts.Add(layout);
        }
        return new StadiumManager(layouts);
    }

    /// <summary>The stadium layouts; setting them indexes them again, the last of a type first.</summary>
    public MissionLayout[] Layouts
    {
        get => _layouts;
        set
        {
            _layouts = value ?? [];
            _StadiumsByType.Clear();
            var order = new List<LogicMissionPoolType>();
            for (int i = _layouts.Length - 1; i >= 0; i--)
            {
                if (_StadiumsByType.TryAdd(_layouts[i].StadiumType, _layouts[i]))
                    order.Add(_layouts[i].StadiumType);
            }
            foreach (LogicMissionPoolType type in _fixedMissions.Keys)
            {
                if (!order.Contains(type))
                    order.Add(type);
            }
            availableStadiums = order.ToArray();
        }
    }

    /// <summary>Gives a stadium these records instead of its layout's (tests and tools).</summary>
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
        _fixedMissions[stadium] = list;
        if (!availableStadiums.Contains(stadium))
            availableStadiums = [.. availableStadiums, stadium];
    }

    /// <summary>
    /// New records of the stadium's missions in layout order, without those restricted in the player's
    /// region; empty, logged, for a stadium without a layout.
    /// </summary>
    public RuntimeMission[] GetStadiumMissions(LogicMissionPoolType StadiumType)
    {
        CountryCodes region = PlayerDataManager.Instance?.PlayerRegion ?? CountryCodes.None;
        return GetAllStadiumMissions(StadiumType).Where(mission => !mission.Restrictions.Contains(region)).ToArray();
    }

    /// <summary>The stadium's missions in every region (the registry holds them all).</summary>
    internal RuntimeMission[] GetAllStadiumMissions(LogicMissionPoolType StadiumType)
    {
        if (_fixedMissions.TryGetValue(StadiumType, out List<RuntimeMission>? fixedMissions))
            return fixedMissions.ToArray();
        if (!_StadiumsByType.TryGetValue(StadiumType, out MissionLayout? layout))
        {
            // The pools, the menus and the registry all ask for every stadium: a missing one is said once.
            if (_reportedMissing.Add(StadiumType))
                Log.Error("Stadium of type " + StadiumType + " not found!");
            return [];
        }
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : SharedGameConfig.Current;
        var missions = new List<RuntimeMission>(layout._missions.Length);
        foreach (MissionTemplate? template in layout._missions)
        {
            if (template == null)
                continue;
            var mission = new RuntimeMission(template) { MissionPoolType = StadiumType };
            AddItemRewards(mission, config);
            if (mission.HardcoreVersion != null)
            {
                mission.HardcoreVersion.MissionPoolType = StadiumType;
                AddItemRewards(mission.HardcoreVersion, config);
            }
            missions.Add(mission);
        }
        return missions.ToArray();
    }

    /// <summary>
    /// Adds the cars, arenas and helmets the configuration gives for the mission: the server grants
    /// those when the mission is won, so the cards show the same. A layout's own item row is kept once.
    /// </summary>
    internal static void AddItemRewards(RuntimeMission mission, SharedGameConfig? config)
    {
        IReadOnlyList<LogicMissionItemReward> items = config?.MissionData.ItemRewardsOf(mission.BackendCompliantId.Value) ?? [];
        if (items.Count == 0)
            return;
        var rewards = new List<Reward>(mission.Rewards ?? []);
        foreach (LogicMissionItemReward item in items)
        {
            var type = (RewardType)(int)item.Kind;
            if (!rewards.Exists(r => r.type == type && r.value == item.ContentId))
                rewards.Add(new Reward(type, item.ContentId));
        }
        mission.Rewards = [.. rewards];
    }
}
