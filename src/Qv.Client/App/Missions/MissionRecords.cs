using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Engine;
using Qv.Engine.Assets;
using MissionRecord = Qv.Client.Save.Mission;

namespace Qv.Client.App.Missions;

/// <summary>Missions written as content records (a fight's own mission, outside the mission pools).</summary>
public static class MissionRecords
{
    static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// The mission record at <paramref name="path"/> read as <typeparamref name="T"/>; null, logged under
    /// <paramref name="tag"/>, when the file is missing or is not such a record.
    /// </summary>
    public static T? Read<T>(AssetStore assets, string path, string tag) where T : class
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[]? bytes = assets.LoadResourceBytes(path);
        if (bytes == null)
        {
            Log.Error($"{tag} - No mission record {path}");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(bytes, s_options);
        }
        catch (JsonException e)
        {
            Log.Error($"{tag} - {path} is not a mission record: {e.Message}");
            return null;
        }
    }

    /// <summary>The record's fields as the content files write them.</summary>
    sealed class Record
    {
        public int MissionID { get; set; }
        public string MissionName { get; set; } = "";
        public string? MissionDescrption { get; set; }
        public string? HelpText { get; set; }
        public GameMode GameMode { get; set; } = GameMode.Classic;
        public int Level { get; set; }
        public float WinTime { get; set; }
        public int MissionVersion { get; set; }
        public MissionRecord.EndCondition[] EndConditions { get; set; } = [];
    }

    /// <summary>
    /// A fresh mission from the record at <paramref name="path"/> and the arena level it names (0 when it
    /// names none); null, logged, when the record is missing, unreadable or has no end conditions.
    /// </summary>
    public static (RuntimeMission Mission, int Level)? Load(AssetStore assets, string path)
    {
        if (Read<Record>(assets, path, "#MissionRecords") is not { } record)
            return null;
        if (record.EndConditions.Length == 0)
        {
            Log.Error($"#MissionRecords - {path} has no end conditions");
            return null;
        }
        var mission = new RuntimeMission
        {
            MissionID = record.MissionID,
            MissionName = record.MissionName,
            MissionDescrption = record.MissionDescrption,
            HelpText = record.HelpText,
            GameMode = record.GameMode,
            WinTime = record.WinTime,
            MissionVersion = record.MissionVersion,
            EndConditions = record.EndConditions,
        };
        return (mission, record.Level);
    }
}
