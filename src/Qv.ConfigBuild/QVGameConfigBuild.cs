/*
 * Turns the configuration's entries into one archive, taking its input from an ISheetSource. Build
 * picks the entries, fetches their sheets in one call, then reads each entry into a shared
 * SharedGameConfig while collecting the references its cells make. Only after the last entry is
 * read are the references and the game's rules checked, and only then are the sheet entries
 * encoded. Entries with a local file are archived as the file's own bytes, those from sheets in
 * their encoded form. A problem is thrown as an exception, so no partial archive is returned.
 */
using System.Reflection;
using System.Text.Json;
using OrderedDictionary = Qv.Shared.Collections.OrderedDictionary<string, Qv.Shared.Config.Archive.ConfigEntry>;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Config.Sheets;
using Qv.Shared.Values;

namespace Qv.ConfigBuild;

/// <summary>
/// The game's configuration build: reads each entry's sheet or file, checks that every cell that
/// names another row names one that exists, and makes the archive. The first problem ends the build.
/// </summary>
public sealed class QVGameConfigBuild(ISheetSource source)
{
    public const string IgnorePrefix = "TEMP";

    /// <summary>
    /// Decides how Build reads and archives an entry. GoogleSheet means only that the entry goes
    /// through FetchSheets; with LocalSheetFolder those sheets are CSV files too.
    /// </summary>
    public enum Source
    {
        GoogleSheet = 0,
        LocalCsvFile = 1,
        LocalJsonFile = 2,
        Unknown = 3,
    }

    public static IReadOnlyList<string> LocalCsvEntries { get; } = ["Languages", "LanguageGlobal"];
    public static IReadOnlyList<string> LocalJsonEntries { get; } = ["Missions"];
    public static IReadOnlyList<string> UnknownEntries { get; } = [];

    /// <summary>
    /// Build names whose sheet or file is called something else: ShopOffers is read from OfferInfo.
    /// A name not listed here is its own file name, so CarData stays CarData.
    /// </summary>
    private static readonly Dictionary<string, string> EntryToFileName = new(StringComparer.Ordinal)
    {
        ["CarHandicapData"] = "CarHandicapTrophyRangeData",
        ["GenericOffers"] = "GenericOfferInfo",
        ["GachaPartAmounts"] = "GachaBoxPartAmounts",
        ["GameModePlayRewardInfos"] = "GameModePlayRewards",
        ["BattleThemeInfos"] = "BattleThemeInfo",
        ["BattleEventInfos"] = "BattleEventInfo",
        ["SagaMissionInfos"] = "SagaMapMissions",
        ["ExperienceInfo"] = "ExperienceData",
        ["GuildFeedInfos"] = "GuildFeedInfo",
        ["ShopOffers"] = "OfferInfo",
        ["OfferAppearances"] = "OfferAppearanceInfo",
        ["ContextualTriggers"] = "ContextualTriggerInfos",
    };

    public CsvParseOptions CsvParseOptions { get; } = new(IgnorePrefix, UnknownMemberHandling.Error, ExtraCellHandling.Error);

    /// <summary>
    /// An entry in none of the lists counts as a sheet, so a new entry needs no change here unless
    /// it comes from a local file; without its sheet the build then stops in ReadSheetEntry.
    /// </summary>
    public static Source GetSourceForEntry(string entryName) =>
        LocalCsvEntries.Contains(entryName) ? Source.LocalCsvFile
        : LocalJsonEntries.Contains(entryName) ? Source.LocalJsonFile
        : UnknownEntries.Contains(entryName) ? Source.Unknown
        : Source.GoogleSheet;

    public static string GetFileName(string entryName) => EntryToFileName.GetValueOrDefault(entryName, entryName);

    /// <summary>The build's name of an entry: its archive name without the extension ("CarData", "Missions").</summary>
    public static string BuildNameOf(ConfigEntry entry) => Path.GetFileNameWithoutExtension(entry.EntryName);

    /// <summary>Every entry of the configuration, in the order the configuration lists them, by build name.</summary>
    public static OrderedDictionary GetBuildableConfigEntries()
    {
        var entries = new OrderedDictionary();
        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
            entries.Add(BuildNameOf(entry), entry);
        return entries;
    }

    /// <summary>Builds the archive of the selected entries, stamped <paramref name="createdAt"/>.</summary>
    public ConfigArchive Build(QVGameConfigBuildParameters buildParams, MetaTime createdAt)
    {
        OrderedDictionary entries = GetBuildableConfigEntries();
        // Null keeps every entry. Names are build names, not file names (ShopOffers, not
        // OfferInfo), and all are checked before anything is removed, so a misspelt one stops the
        // build instead of quietly shrinking it.
        if (buildParams.PartialBuildConfigEntries is { } partial)
        {
            foreach (string name in partial)
            {
                if (!entries.ContainsKey(name))
                    throw new InvalidOperationException("BuildParams PartialBuildConfigEntries contains unknown entry '" + name + "'");
            }
            // The keys are copied first because the loop removes from the dictionary it walks.
            foreach (string name in entries.Keys.ToList())
            {
                if (!partial.Contains(name))
                    entries.Remove(name);
            }
        }

        // Build names become sheet names here, and the map that comes back is keyed by sheet name,
        // so later lookups must use GetFileName's result as well.
        List<string> sheetNames = entries.Keys.Where(n => GetSourceForEntry(n) == Source.GoogleSheet).Select(GetFileName).ToList();
        IReadOnlyDictionary<string, ConfigSheet> sheets = source.FetchSheets(sheetNames);

        GlobalOptions.Install();
        var config = new SharedGameConfig();
        // Filled by every entry's read and checked after the loop, since a cell may name a row of
        // a library that is read later.
        var references = new List<SheetReference>();
        var raw = new List<ConfigArchiveEntry>();
        foreach ((string name, ConfigEntry entry) in entries)
        {
            string file = GetFileName(name);
            switch (GetSourceForEntry(name))
            {
                case Source.GoogleSheet:
                    ReadSheetEntry(config, entry, file, sheets, references);
                    break;
                case Source.LocalCsvFile:
                {
                    byte[] bytes = source.ReadLocalFile(file + ".csv");
                    entry.ReadSourceFile(config, file + ".csv", bytes, CsvParseOptions, references);
                    // The file is archived byte for byte; reading it into config above serves the
                    // checks, not the archived content.
                    raw.Add(ConfigArchiveEntry.FromBlob(file + ".csv", bytes));
                    break;
                }
                case Source.LocalJsonFile:
                {
                    byte[] bytes = source.ReadLocalFile(file + ".json");
                    // Syntax is checked before the entry reads the file, so malformed JSON is
                    // reported with its row. InvalidDataException from the read itself gets the
                    // file name added below.
                    CheckJson(file + ".json", bytes);
                    try
                    {
                        entry.ReadSourceFile(config, file + ".json", bytes, CsvParseOptions, references);
                    }
                    catch (InvalidDataException e)
                    {
                        throw new ConfigBuildException($"{file}.json: {e.Message}", e);
                    }
                    raw.Add(ConfigArchiveEntry.FromBlob(file + ".json", bytes));
                    break;
                }
                case Source.Unknown:
                    break;
            }
        }

        // Both checks need the whole configuration and must pass before anything is encoded.
        CheckReferences(config, references);
        ConfigRules.Check(config, sheets);

        // Local files come first, in entry order, followed by the sheet entries in entry order. An
        // entry whose Encode returns null is left out of the archive.
        var archiveEntries = new List<ConfigArchiveEntry>(raw);
        foreach ((string name, ConfigEntry entry) in entries)
        {
            if (GetSourceForEntry(name) == Source.GoogleSheet && entry.Encode(config) is { } content)
                archiveEntries.Add(ConfigArchiveEntry.FromBlob(entry.EntryName, content));
        }
        return ConfigArchive.FromEntries(createdAt, archiveEntries);
    }

    /// <summary>
    /// FetchSheets merely omits a sheet it cannot find; this is where the omission becomes an
    /// error, naming both the file and the configuration member that needs it.
    /// </summary>
    private void ReadSheetEntry(SharedGameConfig config, ConfigEntry entry, string file, IReadOnlyDictionary<string, ConfigSheet> sheets, List<SheetReference> references)
    {
        sheets.TryGetValue(file, out ConfigSheet? sheet);
        if (sheet is null)
            throw new ConfigBuildException($"{file}.csv: the sheet of {entry.MemberName} is missing");
        entry.ReadSheet(config, sheet, CsvParseOptions, references);
    }

    /// <summary>
    /// Parses only to find syntax errors and discards the document. The reader counts lines from
    /// zero, so LineNumber 4 is reported as row 5, and an unknown line as row 1.
    /// </summary>
    private static void CheckJson(string fileName, byte[] bytes)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new ConfigBuildException($"{fileName} row {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>Every cell that names a row, or an id of a library this configuration holds, must name an existing one.</summary>
    private static void CheckReferences(SharedGameConfig config, List<SheetReference> references)
    {
        var byRowType = new Dictionary<Type, (string Library, object Rows)>();
        // Several libraries can share one key type (score-limited rewards key four): an id is good when any of them holds it.
        var byKeyType = new Dictionary<Type, List<(string Library, object Rows)>>();
        // Libraries are found by reflection over the public properties, so a new GameConfigLibrary
        // property is covered without a change here. Each is indexed by its row type and, if
        // IsStringId accepts its key type, by that key type too.
        foreach (PropertyInfo property in typeof(SharedGameConfig).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            Type type = property.PropertyType;
            if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(GameConfigLibrary<,>))
                continue;
            object library = property.GetValue(config)!;
            Type[] arguments = type.GetGenericArguments();
            byRowType.TryAdd(arguments[1], (property.Name, library));
            if (!SheetCellParser.IsStringId(arguments[0]))
                continue;
            if (!byKeyType.TryGetValue(arguments[0], out var libraries))
                byKeyType.Add(arguments[0], libraries = []);
            libraries.Add((property.Name, library));
        }

        foreach (SheetReference reference in references)
        {
            if (reference.IsOwnKey)
                continue;
            List<(string Library, object Rows)> targets;
            // A row type is tried first and points to one library; otherwise the key type gives
            // every library that shares it. A type found in neither index is passed over without a
            // check.
            if (byRowType.TryGetValue(reference.Type, out var rowTarget))
                targets = [rowTarget];
            else if (!byKeyType.TryGetValue(reference.Type, out targets!))
                continue;
            // The libraries are held as plain objects because their type arguments differ, so
            // ContainsKey is looked up by name; renaming it would break this at run time, not at
            // compile time. With four libraries on one key type, an id held only by the third
            // passes, and one held by none fails with all four names joined by "or".
            if (!targets.Any(target => (bool)target.Rows.GetType().GetMethod("ContainsKey")!.Invoke(target.Rows, [reference.Key])!))
                throw new ConfigBuildException($"{reference.Location}: '{reference.Key}' names no row of {string.Join(" or ", targets.Select(t => t.Library))}");
        }
    }
}
