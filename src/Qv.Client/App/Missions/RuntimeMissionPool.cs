using Qv.Shared.Model;

namespace Qv.Client.App.Missions;

/// <summary>A stadium's missions with the texts and assets of its menu; built at start-up, never stored.</summary>
public sealed class RuntimeMissionPool
{
    public LogicMissionPoolType id;
    public List<RuntimeMission> missions = [];
    public string? nameKey;
    public string? cardName;
    public string? musicFile;
    public string? scrollViewItemPrefabName;
    public int menuBackgroundLevelID;
}
