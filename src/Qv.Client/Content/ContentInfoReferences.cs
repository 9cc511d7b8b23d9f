/*
 * Loads the master content tables from JSON into one object of plain lists. Load first parses the
 * list file into a ListFile, then reads and parses one file for each car, helmet and arena it
 * names, and last copies the tables that the list file holds inline. Resource reading stays on the
 * calling thread while parsing is shared with two workers, and only the calling thread fills the
 * result. Parsing goes through the shared Options, which is built from ReflectionOptions, so those
 * two static fields must keep their order in the class.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Client.Services;
using Qv.Engine.Assets;

namespace Qv.Client.Content;

/// <summary>
/// The master list of content: every car, helmet and arena record and the other tables the content
/// registry serves. Authored among the resources under "Records/": the list file names the records
/// in their order, and each record is a file of its own named after its configuration id
/// ("Records/Cars/car19.json").
/// </summary>
public sealed class ContentInfoReferences
{
    public const string ListPath = "Records/ContentInfoReferences.json";

    /// <summary>
    /// These lists start empty and have no setter, so Load appends to them and does not replace
    /// them. The order of the entries is the order in the list file. The car list's element type
    /// admits null, so code that walks it must allow for that.
    /// </summary>
    public List<CarContentInfoScriptable?> CarContentInfoEntries { get; } = new();
    public List<ArenaContentInfoScriptable> ArenaContentInfoEntries { get; } = new();
    public List<HelmetContentInfoScriptable> HelmetContentInfoEntries { get; } = new();
    public List<ArenaPropInfoScriptable> ArenaPropContentInfoEntries { get; } = new();
    public List<ArenaElementInfo> ArenaElementInfos { get; } = new();
    public List<AmmoContentInfoScriptable> AmmoContentInfoEntries { get; } = new();
    public List<ParticleEffectContentInfoScriptable> ParticleEffectContentInfoEntries { get; } = new();
    public List<PowerUpContentInfoScriptable> PowerUpContentInfoEntries { get; } = new();
    public List<AdAndSocialMediaRestriction> AndroidAdAndSocialMediaRestrictions { get; } = new();
    public List<AdAndSocialMediaRestriction> IosAdAndSocialMediaRestrictions { get; } = new();
    /// <summary>
    /// Filled from the list file's "themePriorities" key; the spelling here differs from the key
    /// and from the ListFile property.
    /// </summary>
    public List<ThemePriority> ThemePririoties { get; } = new();
    public List<RestrictedThemeEntry> ThemeRestrictions { get; } = new();
    public List<BossContentInfoScriptable> BossContentInfoEntries { get; } = new();
    public List<DamageTextScriptable> DamageTextEntries { get; } = new();
    public List<TraitBonusScriptable> TraitBonusScriptables { get; } = new();
    public List<ArenaMaterialScriptable> ArenaMaterials { get; } = new();

    /// <summary>The shared match objects by key (bars, gadgets, pickers, effects).</summary>
    public List<MultiplayerArenaObjectEntry> MultiplayerArenaObjects { get; } = new();

    /// <summary>Resource paths of the arena background templates (each carries an arena background component).</summary>
    public List<string> ArenaBackgroundEntries { get; } = new();

    /// <summary>Resource paths of the arena foreground templates (each carries an arena foreground component).</summary>
    public List<string> ArenaForegroundEntries { get; } = new();
    public List<SagaThemeScriptable> SagaThemes { get; } = new();
    public List<SagaObstacleScriptable> SagaObstacles { get; } = new();
    public List<SagaWaterScriptable> SagaWaters { get; } = new();
    public List<SagaCollectableScriptable> SagaCollectables { get; } = new();
    public List<SagaSuddenDeathScriptable> SagaSuddenDeaths { get; } = new();

    /// <summary>The record rules read through reflection: what <see cref="Options"/> must read the same.</summary>
    internal static readonly JsonSerializerOptions ReflectionOptions = new()
    {
        Converters = { new JsonStringEnumConverter(), new SpriteValueConverter() },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The same rules over the readers made at build time.</summary>
    internal static readonly JsonSerializerOptions Options = ContentJson.Generated(ReflectionOptions, ContentRecordJson.Default);

    /// <summary>Reads the shipped list and every record it names from the resources.</summary>
    public static ContentInfoReferences Load(AssetStore assets) => Load(assets.LoadResourceText);

    /// <summary>Reads the list and its records through <paramref name="readText"/> (resource path to text, or null).</summary>
    public static ContentInfoReferences Load(Func<string, string?> readText)
    {
        // The list must be parsed first, because its names decide which record files are read
        // next.
        ListFile list = Parse<ListFile>(readText, ListPath);
        var references = new ContentInfoReferences();
        // Each kind's first record builds the JSON reader of its whole type: the texts are read here
        // (the reader need not be thread-safe), and the three kinds parsed side by side, each in the
        // list's order, the helmets and arenas on workers.
        (string Path, string Text)[] helmetTexts = ReadAll(readText, "Records/Helmets/", list.Helmets);
        (string Path, string Text)[] arenaTexts = ReadAll(readText, "Records/Arenas/", list.Arenas);
        // The worker gets only texts that are already in memory, so readText is never called from
        // it. Both workers and the calling thread share Options, which the serializer allows for
        // concurrent reading.
        Task<List<HelmetContentInfoScriptable>> helmets = Task.Run(() => ParseAll<HelmetContentInfoScriptable>(helmetTexts));
        Task<List<ArenaContentInfoScriptable>> arenas = Task.Run(() => ParseAll<ArenaContentInfoScriptable>(arenaTexts));
        // Cars are read and parsed on the calling thread while the two workers run, so this work
        // overlaps with theirs.
        references.CarContentInfoEntries.AddRange(ParseAll<CarContentInfoScriptable>(ReadAll(readText, "Records/Cars/", list.Cars)));
        // This blocks until the worker is done. GetResult rethrows a parse failure as its own
        // exception, where Wait or Result would wrap it in an AggregateException. Appending here
        // and not inside the task keeps the result object on one thread.
        references.HelmetContentInfoEntries.AddRange(helmets.GetAwaiter().GetResult());
        references.ArenaContentInfoEntries.AddRange(arenas.GetAwaiter().GetResult());
        // From here on the records come straight from the list file and need no further reading. A
        // key that the file omits leaves the empty list from ListFile's initialiser, so nothing is
        // added.
        references.ArenaPropContentInfoEntries.AddRange(list.ArenaProps);
        references.ArenaElementInfos.AddRange(list.ArenaElements);
        references.AmmoContentInfoEntries.AddRange(list.Ammo);
        references.ParticleEffectContentInfoEntries.AddRange(list.ParticleEffects);
        references.PowerUpContentInfoEntries.AddRange(list.PowerUps);
        references.AndroidAdAndSocialMediaRestrictions.AddRange(list.AdAndSocialMediaRestrictions);
        references.ThemePririoties.AddRange(list.ThemePriorities);
        references.ThemeRestrictions.AddRange(list.ThemeRestrictions);
        references.BossContentInfoEntries.AddRange(list.Bosses);
        references.DamageTextEntries.AddRange(list.DamageTexts);
        references.TraitBonusScriptables.AddRange(list.TraitBonuses);
        references.ArenaMaterials.AddRange(list.ArenaMaterials);
        references.MultiplayerArenaObjects.AddRange(list.MultiplayerArenaObjects);
        // Backgrounds and foregrounds are copied as paths only; no template is loaded here.
        references.ArenaBackgroundEntries.AddRange(list.ArenaBackgrounds);
        references.ArenaForegroundEntries.AddRange(list.ArenaForegrounds);
        references.SagaThemes.AddRange(list.SagaThemes);
        references.SagaObstacles.AddRange(list.SagaObstacles);
        references.SagaWaters.AddRange(list.SagaWaters);
        references.SagaCollectables.AddRange(list.SagaCollectables);
        references.SagaSuddenDeaths.AddRange(list.SagaSuddenDeaths);
        return references;
    }

    /// <summary>
    /// Load uses this for the list file alone. Record files go through ReadAll and ParseAll, which
    /// keep reading and parsing apart so that parsing can move to a worker.
    /// </summary>
    static T Parse<T>(Func<string, string?> readText, string path) =>
        ContentJson.Deserialize<T>(Read(readText, path), path, Options, nameof(ContentInfoReferences));

    /// <summary>
    /// Turns a null text into an exception that names the path, so one missing record file stops
    /// the whole load instead of leaving a gap. An empty text is not null and goes on to the
    /// parser.
    /// </summary>
    static string Read(Func<string, string?> readText, string path) =>
        readText(path) ?? throw new FileNotFoundException("#ContentInfoReferences - Content file not found: " + path);

    /// <summary>
    /// The array is filled before the method returns, so every read happens here, in list order, on
    /// the caller's thread; a lazy sequence would carry readText into the worker. The name "car19"
    /// with the folder "Records/Cars/" becomes "Records/Cars/car19.json". A name listed twice is
    /// read twice and yields two entries, and an empty list yields an empty array.
    /// </summary>
    static (string Path, string Text)[] ReadAll(Func<string, string?> readText, string folder, IEnumerable<string> names) =>
        [.. names.Select(name => folder + name + ".json").Select(path => (path, Read(readText, path)))];

    /// <summary>
    /// Result i belongs to text i, which keeps the list file's order. The list is built in full
    /// before returning, so the parsing runs on whichever thread calls this.
    /// </summary>
    static List<T> ParseAll<T>((string Path, string Text)[] texts) =>
        [.. texts.Select(t => ContentJson.Deserialize<T>(t.Text, t.Path, Options, nameof(ContentInfoReferences)))];

    /// <summary>
    /// Mirrors the JSON of the list file and is dropped once Load has copied it. Unknown keys are
    /// rejected by the record rules, so a new table needs a property here before the file may use
    /// its key, and then a list in the outer class and an AddRange in Load to reach callers.
    /// </summary>
    internal sealed class ListFile
    {
        /// <summary>
        /// Cars, helmets and arenas are file names without folder or extension, which ReadAll adds.
        /// </summary>
        [JsonPropertyName("cars")] public List<string> Cars { get; set; } = new();
        [JsonPropertyName("helmets")] public List<string> Helmets { get; set; } = new();
        [JsonPropertyName("arenas")] public List<string> Arenas { get; set; } = new();
        /// <summary>
        /// Unlike the three name lists above, this table holds whole records written inside the
        /// list file.
        /// </summary>
        [JsonPropertyName("arenaProps")] public List<ArenaPropInfoScriptable> ArenaProps { get; set; } = new();
        [JsonPropertyName("arenaElements")] public List<ArenaElementInfo> ArenaElements { get; set; } = new();
        [JsonPropertyName("ammo")] public List<AmmoContentInfoScriptable> Ammo { get; set; } = new();
        [JsonPropertyName("particleEffects")] public List<ParticleEffectContentInfoScriptable> ParticleEffects { get; set; } = new();
        [JsonPropertyName("powerUps")] public List<PowerUpContentInfoScriptable> PowerUps { get; set; } = new();
        [JsonPropertyName("adAndSocialMediaRestrictions")] public List<AdAndSocialMediaRestriction> AdAndSocialMediaRestrictions { get; set; } = new();
        [JsonPropertyName("themePriorities")] public List<ThemePriority> ThemePriorities { get; set; } = new();
        [JsonPropertyName("themeRestrictions")] public List<RestrictedThemeEntry> ThemeRestrictions { get; set; } = new();
        [JsonPropertyName("bosses")] public List<BossContentInfoScriptable> Bosses { get; set; } = new();
        [JsonPropertyName("damageTexts")] public List<DamageTextScriptable> DamageTexts { get; set; } = new();
        [JsonPropertyName("traitBonuses")] public List<TraitBonusScriptable> TraitBonuses { get; set; } = new();
        [JsonPropertyName("multiplayerArenaObjects")] public List<MultiplayerArenaObjectEntry> MultiplayerArenaObjects { get; set; } = new();
        [JsonPropertyName("arenaMaterials")] public List<ArenaMaterialScriptable> ArenaMaterials { get; set; } = new();
        /// <summary>
        /// These strings are resource paths and are passed on unchanged, with no folder or
        /// extension added.
        /// </summary>
        [JsonPropertyName("arenaBackgrounds")] public List<string> ArenaBackgrounds { get; set; } = new();
        [JsonPropertyName("arenaForegrounds")] public List<string> ArenaForegrounds { get; set; } = new();
        [JsonPropertyName("sagaThemes")] public List<SagaThemeScriptable> SagaThemes { get; set; } = new();
        [JsonPropertyName("sagaObstacles")] public List<SagaObstacleScriptable> SagaObstacles { get; set; } = new();
        [JsonPropertyName("sagaWaters")] public List<SagaWaterScriptable> SagaWaters { get; set; } = new();
        [JsonPropertyName("sagaCollectables")] public List<SagaCollectableScriptable> SagaCollectables { get; set; } = new();
        [JsonPropertyName("sagaSuddenDeaths")] public List<SagaSuddenDeathScriptable> SagaSuddenDeaths { get; set; } = new();
    }
}
