using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Engine;
using Qv.Engine.Assets;

namespace Qv.Client.Content;

/// <summary>
/// Makes random player-like names from four lists of name parts: maybe a prefix, maybe a first part,
/// always a second part when there is one, maybe a suffix or a number. The lists are a data file
/// (<see cref="ResourcePath"/>); the draws happen in a fixed order, so one generator state gives one name.
/// </summary>
public sealed class OpponentNamePool
{
    public const string ResourcePath = "Names/OpponentNamePool.json";

    [JsonInclude, JsonPropertyName("prefixes")] public List<string> _prefixes = [];
    [JsonInclude, JsonPropertyName("suffixes")] public List<string> _suffixes = [];
    [JsonInclude, JsonPropertyName("firstParts")] public List<string> _firstParts = [];
    [JsonInclude, JsonPropertyName("secondaryParts")] public List<string> _secondaryParts = [];

    /// <summary>The generator of the draws; the process's shared one unless a caller gives its own.</summary>
    [JsonIgnore]
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The pool of the shipped name lists; an empty pool (which names nobody) when the file is missing or malformed.</summary>
    public static OpponentNamePool Load(AssetStore assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        string? text = assets.LoadResourceText(ResourcePath);
        if (text == null)
            return new OpponentNamePool();
        try
        {
            return JsonSerializer.Deserialize(text, Qv.Client.App.StartupJson.Default.OpponentNamePool) ?? new OpponentNamePool();
        }
        catch (JsonException e)
        {
            Log.Error($"#OpponentNamePool - {ResourcePath} is not a name list: {e.Message}");
            return new OpponentNamePool();
        }
    }

    public string GetName()
    {
        string prefix = GetPrefix();
        string first = GetFirstPart();
        string second = GetSecondaryPart();
        string suffix = GetSuffix();
        return prefix + first + second + suffix;
    }

    public string GetPrefix() => Draw() > 0.5f && _prefixes.Count > 0 ? Pick(_prefixes) : "";

    public string GetFirstPart() => Draw() > 0.75f && _firstParts.Count > 0 ? Pick(_firstParts) : "";

    public string GetSecondaryPart() => _secondaryParts.Count > 0 ? Pick(_secondaryParts) : "";

    public string GetSuffix()
    {
        if (Draw() <= 0.5f || _suffixes.Count == 0)
            return "";
        int index = Random.Next(-1, _suffixes.Count);
        return index == -1 ? Random.Next(10, 999).ToString(CultureInfo.InvariantCulture) : _suffixes[index];
    }

    float Draw() => Random.NextSingle();

    string Pick(List<string> parts) => parts[Random.Next(0, parts.Count)];
}
