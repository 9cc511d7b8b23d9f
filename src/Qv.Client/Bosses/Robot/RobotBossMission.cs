using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Engine;
using Qv.Engine.Assets;
using MissionRecord = Qv.Client.Save.Mission;

namespace Qv.Client.Bosses.Robot;

/// <summary>The robot boss's mission, read from its content record: won by the boss kill, in its own arena.</summary>
public static class RobotBossMission
{
    public const string RecordPath = "Records/Missions/RobotBossMission.json";

    static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The mission record's fields as the content file writes them.</summary>
    sealed class Record
    {
        public int MissionID { get; set; }
        public string MissionName { get; set; } = "";
        public string? MissionDescrption { get; set; }
        public GameMode GameMode { get; set; } = GameMode.Classic;
        public int Level { get; set; }
        public float WinTime { get; set; }
        public int MissionVersion { get; set; }
        public MissionRecord.EndCondition[] EndConditions { get; set; } = [];
    }

    /// <summary>A fresh mission from the record and the arena it is fought in; null, logged, when the record is missing or unreadable.</summary>
    public static (RuntimeMission Mission, int Level)? Load(AssetStore assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        byte[]? bytes = assets.LoadResourceBytes(RecordPath);
        if (bytes == null)
            return null;
        Record? record;
        try
        {
            record = JsonSerializer.Deserialize<Record>(bytes, s_options);
        }
        catch (JsonException e)
        {
            Log.Error($"#RobotBossMission - {RecordPath} is not a mission record: {e.Message}");
            return null;
        }
        if (record == null || record.EndConditions.Length == 0)
        {
            Log.Error($"#RobotBossMission - {RecordPath} has no end conditions");
            return null;
        }
        var mission = new RuntimeMission
        {
            MissionID = record.MissionID,
            MissionName = record.MissionName,
            MissionDescrption = record.MissionDescrption,
            GameMode = record.GameMode,
            WinTime = record.WinTime,
            MissionVersion = record.MissionVersion,
            EndConditions = record.EndConditions,
        };
        return (mission, record.Level);
    }
}
