using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Client.Save;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Shared.Model;

namespace Qv.Client.App.Missions;

/// <summary>
/// The missions of one stadium, or of one calendar month (entry i is day i + 1; empty slots allowed),
/// as authored among the resources.
/// </summary>
public sealed class MissionLayout
{
    public MissionPoolType _stadiumType;
    public int _year;
    public int _month;
    public MissionTemplate?[] _missions = [];
    /// <summary>Calendar months: completed days each chest of the month needs.</summary>
    public int[] UnlockAmountForChests = [];
    /// <summary>Calendar months: the chest missions.</summary>
    public MissionTemplate?[] ChestMissions = [];

    public LogicMissionPoolType StadiumType => (LogicMissionPoolType)_stadiumType;
    public int Year => _year;
    public int Month => _month;
    public IReadOnlyList<MissionTemplate?> Missions => _missions;

    /// <summary>The list of the shipped layouts, by kind.</summary>
    public const string ListPath = "Records/Missions/MissionLayouts.json";

    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The same rules over the readers made at build time, for the layouts and their list.</summary>
    internal static readonly JsonSerializerOptions GeneratedOptions = Qv.Client.Content.ContentJson.Generated(Options, MissionLayoutJson.Default);

    /// <summary>The layout at <paramref name="path"/>; null, logged, when it is missing or unreadable.</summary>
    public static MissionLayout? Load(AssetStore? assets, string path) => FromText(path, assets?.LoadResourceText(path));

    /// <summary>The layout read from <paramref name="text"/>, the content of <paramref name="path"/>; null, logged, when it is missing or unreadable.</summary>
    public static MissionLayout? FromText(string path, string? text)
    {
        if (text == null)
        {
            Log.Error("#MissionLayout - No mission layout " + path);
            return null;
        }
        try
        {
            return Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error($"#MissionLayout - {path} is not a mission layout: {e.Message}");
            return null;
        }
    }

    public static MissionLayout Parse(string json) =>
        JsonSerializer.Deserialize<MissionLayout>(json, GeneratedOptions) ?? throw new JsonException("empty layout");
}

/// <summary>The shipped layouts by kind, as <see cref="MissionLayout.ListPath"/> names them.</summary>
public sealed class MissionLayoutList
{
    public string[] stadiums = [];
    public string[] calendars = [];
    public string[] events = [];
    /// <summary>The boss fights' own mission records, numbered among the authored missions.</summary>
    public string[] bosses = [];
    /// <summary>The timed survival (rift) missions' records, numbered among the authored missions.</summary>
    public string[] rifts = [];

    /// <summary>The list, or an empty one (logged) when it is missing or unreadable.</summary>
    public static MissionLayoutList Load(AssetStore? assets)
    {
        string? text = assets?.LoadResourceText(MissionLayout.ListPath);
        if (text == null)
        {
            Log.Error("#MissionLayout - No layout list " + MissionLayout.ListPath);
            return new MissionLayoutList();
        }
        try
        {
            return JsonSerializer.Deserialize<MissionLayoutList>(text, MissionLayout.GeneratedOptions) ?? new MissionLayoutList();
        }
        catch (JsonException e)
        {
            Log.Error($"#MissionLayout - {MissionLayout.ListPath} is not a layout list: {e.Message}");
            return new MissionLayoutList();
        }
    }
}

/// <summary>
/// Readers made at build time for the stadium and calendar layouts and their list, read at start:
/// members as the reflection rules of <see cref="MissionLayout.Options"/> see them (fields, enums by name).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, Converters = [typeof(EnumNameConverterFactory)])]
[JsonSerializable(typeof(MissionLayout))]
[JsonSerializable(typeof(MissionLayoutList))]
internal sealed partial class MissionLayoutJson : JsonSerializerContext;
