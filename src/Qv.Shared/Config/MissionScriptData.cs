using System.Text.Json;

namespace Qv.Shared.Config;

/// <summary>The kind of content a mission gives when it is first won.</summary>
public enum LogicMissionItemKind
{
    Car = 1,
    Level = 2,
    Helmet = 3,
    /// <summary>Mission tickets; the value is the amount, paid on the first win only.</summary>
    Keys = 4,
}

/// <summary>One car, arena or helmet a mission gives, by content number; or its mission tickets, by amount.</summary>
public readonly record struct LogicMissionItemReward(LogicMissionItemKind Kind, int ContentId);

/// <summary>
/// The mission data as the configuration ships it: the JSON bytes, kept as they are, and the cars,
/// arenas and helmets each authored mission gives. The items live here rather than in the client's
/// layouts so that the server grants exactly what the client shows.
/// </summary>
public sealed class MissionScriptData
{
    Dictionary<string, LogicMissionItemReward[]>? _itemRewards;
    readonly object _reading = new();

    /// <summary>Reads <paramref name="bytes"/>; empty bytes hold nothing, malformed ones throw <see cref="InvalidDataException"/>.</summary>
    public MissionScriptData(byte[] bytes)
        : this(bytes ?? throw new ArgumentNullException(nameof(bytes)), ReadItemRewards(bytes))
    {
    }

    MissionScriptData(byte[] bytes, Dictionary<string, LogicMissionItemReward[]>? itemRewards)
    {
        Bytes = bytes;
        _itemRewards = itemRewards;
    }

    /// <summary>
    /// Mission data out of a built archive, whose build read and checked it: the items are read at
    /// their first use, so a configuration import does not parse JSON for them. Malformed bytes
    /// throw <see cref="InvalidDataException"/> there, as the constructor does.
    /// </summary>
    public static MissionScriptData ReadOnFirstUse(byte[] bytes) =>
        new(bytes ?? throw new ArgumentNullException(nameof(bytes)), itemRewards: null);

    Dictionary<string, LogicMissionItemReward[]> ItemRewards
    {
        get
        {
            Dictionary<string, LogicMissionItemReward[]>? read = Volatile.Read(ref _itemRewards);
            if (read != null)
                return read;
            lock (_reading)
            {
                _itemRewards ??= ReadItemRewards(Bytes);
                return _itemRewards;
            }
        }
    }

    public byte[] Bytes { get; }

    /// <summary>Every mission id with items, for the content checks.</summary>
    public IEnumerable<string> MissionsWithItems => ItemRewards.Keys;

    /// <summary>The items the mission with backend id <paramref name="missionId"/> gives; empty for none.</summary>
    public IReadOnlyList<LogicMissionItemReward> ItemRewardsOf(string? missionId) =>
        missionId != null && ItemRewards.TryGetValue(missionId, out LogicMissionItemReward[]? items) ? items : [];

    // { "itemRewards": { "mission4": [ { "type": "Helmet", "value": 40 } ] } }
    static Dictionary<string, LogicMissionItemReward[]> ReadItemRewards(byte[] bytes)
    {
        var itemRewards = new Dictionary<string, LogicMissionItemReward[]>(StringComparer.Ordinal);
        if (bytes.Length == 0)
            return itemRewards;
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("the mission data is not a JSON object");
            if (!document.RootElement.TryGetProperty("itemRewards", out JsonElement missions))
                return itemRewards;
            if (missions.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("itemRewards is not an object of mission ids");
            foreach (JsonProperty mission in missions.EnumerateObject())
            {
                if (mission.Value.ValueKind != JsonValueKind.Array)
                    throw new InvalidDataException($"itemRewards.{mission.Name} is not a list");
                var items = new List<LogicMissionItemReward>();
                foreach (JsonElement row in mission.Value.EnumerateArray())
                {
                    string? type = row.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                    if (!Enum.TryParse(type, ignoreCase: false, out LogicMissionItemKind kind) || !Enum.IsDefined(kind)
                        || !row.TryGetProperty("value", out JsonElement v) || !v.TryGetInt32(out int id) || id < 1)
                        throw new InvalidDataException($"itemRewards.{mission.Name}: {row.GetRawText()} is not a Car, Level or Helmet with a content number, or Keys with an amount");
                    items.Add(new LogicMissionItemReward(kind, id));
                }
                if (!itemRewards.TryAdd(mission.Name, [.. items]))
                    throw new InvalidDataException($"itemRewards names {mission.Name} twice");
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the mission data is not JSON: " + e.Message, e);
        }
        return itemRewards;
    }
}
