/*
 * Forwards the mission menus' pool setup, sorting and unlocked counts to one MissionPoolRegistry,
 * created when MissionPools is first read.
 */
using Qv.Client.App.Missions;
using Qv.Shared.Model;

namespace Qv.Client.App;

public sealed partial class PlayerDataManager
{
    /// <summary>
    /// The registry is given a function rather than the record, so each call of it yields the
    /// current PlayerData, even after a load has replaced it.
    /// </summary>
    MissionPoolRegistry? _missionPools;

    /// <summary>The stadiums of the mission menus, made with the manager.</summary>
    public MissionPoolRegistry MissionPools => _missionPools ??= new MissionPoolRegistry(() => PlayerData);

    public IReadOnlyDictionary<LogicMissionPoolType, RuntimeMissionPool> MissionPoolDictionary => MissionPools.MissionPoolDictionary;

    public void SetupMissionPools() => MissionPools.SetupMissionPools();

    public List<RuntimeMissionPool> GetSortedMissionPools() => MissionPools.GetSortedMissionPools();

    public int GetMissionPoolUnlockedMissionCount(LogicMissionPoolType type) => MissionPools.GetMissionPoolUnlockedMissionCount(type);

    public int GetMissionPoolUnlockedHardcoreMissionCount(LogicMissionPoolType type) => MissionPools.GetMissionPoolUnlockedHardcoreMissionCount(type);
}
