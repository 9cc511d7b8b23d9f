using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Engine;
using Qv.Engine.Assets;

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

        // The minions a boss calls while it has the mission's minion switches on.
        public int[] AlternativeCarPoolP2 { get; set; } = [];
        public float CustomSpawnInterval { get; set; }

        public GameMode GameMode { get; set; } = GameMode.Classic;
        public int Level { get; set; }
        public float WinTime { get; set; }
        public int MissionVersion { get; set; }
        public EndCondition[] EndConditions { get; set; } = [];
        public int[] CarPoolP2 { get; set; } = [];
        public int[] HelmetPoolP2 { get; set; } = [];
        public int SpawnEnemies { get; set; } = -1;
        public float SpawnInterval { get; set; }
        public string? BossTemplate { get; set; }
        public string? BossName { get; set; }
    }

    /// <summary>The folder of the mission records.</summary>
    public const string Folder = "Records/Missions";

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
            AlternativeCarPoolP2 = record.AlternativeCarPoolP2,
            CustomSpawnInterval = record.CustomSpawnInterval,
            GameMode = record.GameMode,
            WinTime = record.WinTime,
            MissionVersion = record.MissionVersion,
            EndConditions = record.EndConditions,
            CarPoolP2 = record.CarPoolP2,
            HelmetPoolP2 = record.HelmetPoolP2,
            SpawnEnemies = record.SpawnEnemies,
            SpawnInterval = record.SpawnInterval,
            BossTemplate = string.IsNullOrEmpty(record.BossTemplate) ? null : record.BossTemplate,
            BossName = string.IsNullOrEmpty(record.BossName) ? null : record.BossName,
            // A mission match draws its arena from the pool, so the record's arena is the pool's one entry.
            LevelPool = record.Level > 0 ? [record.Level] : null,
        };
        return (mission, record.Level);
    }

    /// <summary>
    /// A fresh copy of the record whose mission id is <paramref name="missionId"/>, with its arena level;
    /// null, logged, when no record in <see cref="Folder"/> has that id.
    /// </summary>
    public static (RuntimeMission Mission, int Level)? FindById(AssetStore assets, int missionId)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (string path in RecordPaths(assets))
        {
            byte[]? bytes = assets.LoadResourceBytes(path);
            if (bytes == null || !HasId(bytes, missionId))
                continue;
            return Load(assets, path);
        }
        Log.Error("#MissionRecords - No mission record with id " + missionId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }

    // The records are our own content files; their names are read from the content folder, in a fixed order.
    static IEnumerable<string> RecordPaths(AssetStore assets)
    {
        string folder = Path.Combine(assets.ContentRoot, AssetStore.ResourcesFolder, Folder);
        if (!Directory.Exists(folder))
            return [];
        return Directory.EnumerateFiles(folder, "*.json")
            .Select(file => Folder + "/" + Path.GetFileName(file))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    static bool HasId(byte[] bytes, int missionId)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (string.Equals(property.Name, nameof(Record.MissionID), StringComparison.OrdinalIgnoreCase))
                    return property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int id) && id == missionId;
            }
        }
        catch (JsonException)
        {
        }
        return false;
    }
}
