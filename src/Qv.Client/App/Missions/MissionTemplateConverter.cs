using System.Collections;
using Qv.Client.Content;
using Qv.Client.Save;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.App.Missions;

/// <summary>
/// Conversions between a mission template's fields and the list and name forms of the saved legacy
/// mission record: id pools, pickup layouts, text sets, foreground and sudden-death names.
/// </summary>
public static class MissionTemplateConverter
{
    const string LayoutsFolder = "SceneObjects/ObjectLayouts/";
    const string LevelItemsFolder = "Level Items/";

    static readonly Dictionary<string, ArenaForeGroundID> s_foregrounds = new(StringComparer.Ordinal)
    {
        ["blizzard"] = ArenaForeGroundID.Blizzard,
        ["china"] = ArenaForeGroundID.China,
        ["sparkles"] = ArenaForeGroundID.FireSparkles,
        ["flames"] = ArenaForeGroundID.Flames,
        ["fog"] = ArenaForeGroundID.Fog,
        ["halloween"] = ArenaForeGroundID.Halloween,
        ["heartrain"] = ArenaForeGroundID.HeartRain,
        ["heavyrain"] = ArenaForeGroundID.HeavyRain,
        ["robotsmoke"] = ArenaForeGroundID.OilSmoke,
        ["shootingstars"] = ArenaForeGroundID.ShootingStars,
        ["snowrain"] = ArenaForeGroundID.SnowRain,
        ["turboparticles"] = ArenaForeGroundID.TurboParticles,
        ["underwater"] = ArenaForeGroundID.Underwater,
    };

    static readonly Dictionary<string, SuddenDeathType> s_suddenDeaths = new(StringComparer.Ordinal)
    {
        ["water"] = SuddenDeathType.Water,
        ["asteroids"] = SuddenDeathType.Asteroids,
        ["spikes"] = SuddenDeathType.Spikes,
        ["staticwater"] = SuddenDeathType.StaticWater,
        ["volcano"] = SuddenDeathType.Volcano,
        ["cows"] = SuddenDeathType.Cows,
        ["football"] = SuddenDeathType.Football,
        ["mine"] = SuddenDeathType.Mine,
        ["tyre"] = SuddenDeathType.Tyres,
        ["randomItems"] = SuddenDeathType.RandomItems,
        ["penguins"] = SuddenDeathType.Penguins,
        ["rockets"] = SuddenDeathType.Rockets,
        ["lanterns"] = SuddenDeathType.Lanterns,
        ["burningTyres"] = SuddenDeathType.BurningTyres,
    };

    /// <summary>A pool of content ids as the legacy record's list; an empty list for none.</summary>
    public static ArrayList ToList(int[]? ids) => ids == null ? [] : new ArrayList(ids);

    /// <summary>The legacy record's list back as ids; null for no list. Entries that are no number are left out.</summary>
    public static int[]? ToIds(ArrayList? list)
    {
        if (list == null)
            return null;
        var ids = new List<int>(list.Count);
        foreach (object? entry in list)
        {
            if (entry is IConvertible value)
            {
                try
                {
                    ids.Add(value.ToInt32(System.Globalization.CultureInfo.InvariantCulture));
                }
                catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
                {
                    Log.Warning("#MissionTemplateConverter - " + entry + " is not a content id");
                }
            }
        }
        return [.. ids];
    }

    /// <summary>The names of the pickup layouts; an empty slot stays empty.</summary>
    public static string?[]? collectableLayoutConverter(ObjectTemplate?[]? layouts) => layouts?.Select(layout => layout?.Name).ToArray();

    /// <summary>The pickup layouts by name; a name whose layout is missing is logged and gives none.</summary>
    public static ObjectTemplate?[]? convertCollectableLayouts(string?[]? names, AssetStore? assets) =>
        names?.Select(name => Load(assets, LayoutsFolder, name)).ToArray();

    /// <summary>The pickup object by name; none for an empty name or a missing object (logged).</summary>
    public static ObjectTemplate? convertCollectableObject(string? name, AssetStore? assets) =>
        string.IsNullOrEmpty(name) ? null : Load(assets, LevelItemsFolder, name);

    static ObjectTemplate? Load(AssetStore? assets, string folder, string? name)
    {
        if (name == null)
            return null;
        ObjectTemplate? loaded = assets?.LoadResourceTemplate(folder + name + ".json");
        if (loaded == null)
            Log.Warning(name + " was not found");
        return loaded;
    }

    /// <summary>The texts as a set; none when there would be no text in it.</summary>
    public static SerializableSet<string>? convertToSerializedSet(string[]? texts)
    {
        if (texts is not { Length: > 0 })
            return null;
        var set = new SerializableSet<string>();
        foreach (string text in texts)
            set.Add(text);
        return set;
    }

    /// <summary>The set's texts; none for no set.</summary>
    public static string[]? convertToStringArray(IEnumerable<string>? set) => set?.ToArray();

    /// <summary>The foreground a name stands for; an unknown name or none is no foreground.</summary>
    public static ArenaForeGroundID convertForegroundStringToID(string? name) =>
        name != null && s_foregrounds.TryGetValue(name, out ArenaForeGroundID id) ? id : ArenaForeGroundID.None;

    /// <summary>The sudden deaths the names stand for, entry by entry; an unknown or empty name gives water.</summary>
    public static SuddenDeathType[] convertSuddenDeathStringsToEnums(string?[]? names)
    {
        if (names == null)
            return [];
        var types = new SuddenDeathType[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i] is { } name && s_suddenDeaths.TryGetValue(name, out SuddenDeathType type))
                types[i] = type;
        }
        return types;
    }

    /// <summary>The layouts no longer live among loose resources, so foreground ids cannot be assigned in bulk.</summary>
    public static bool AssignArenaForegrounIDs()
    {
        Log.Error("MissionLayouts are no longer kept in resources folder. If this script is needed, please refactor it accordingly. Aborting...");
        return false;
    }
}
