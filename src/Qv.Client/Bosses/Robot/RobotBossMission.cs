using Qv.Client.App.Missions;
using Qv.Engine.Assets;

namespace Qv.Client.Bosses.Robot;

/// <summary>The robot boss's mission, read from its content record: won by the boss kill, in its own arena.</summary>
public static class RobotBossMission
{
    public const string RecordPath = "Records/Missions/RobotBossMission.json";

    /// <summary>A fresh mission from the record and the arena it is fought in; null, logged, when the record is missing or unreadable.</summary>
    public static (RuntimeMission Mission, int Level)? Load(AssetStore assets) => MissionRecords.Load(assets, RecordPath);
}
