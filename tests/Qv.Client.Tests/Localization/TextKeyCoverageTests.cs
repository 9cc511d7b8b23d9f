/*
 * Collects text keys from three places, the client's C# sources, the shipped content records and
 * the JSON files under content/Resources, and looks each one up in the Chinese and English tables.
 * Each collector returns lower-cased keys in a sorted set, and Every_used_key_has_a_text merges
 * the sets and lists the keys without a text. Code is searched by pattern and JSON by property
 * name, so a key held in a variable or under an unlisted property goes unnoticed. Sources and JSON
 * are read from the checkout, so the tests must run from a folder below Qv.slnx.
 */
using System.Text.RegularExpressions;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Localization;

/// <summary>Every text key the client code or the content records use has a text in both shipped languages.</summary>
public partial class TextKeyCoverageTests
{
    /// <summary>
    /// Group 1 is a literal that comes first in one of the listed calls, even on the next line;
    /// group 2 is the argument of LocalizedKey. Interpolated strings do not match. For a
    /// concatenation such as GetString("abc_" + x) only "abc_" is collected, and the test would
    /// then demand a text for that prefix.
    /// </summary>
    [GeneratedRegex("""(?:GetString|GetFormattedString|GetStringAndReplaceOccurences|SetKey|TryGetString)\(\s*"([^"]+)"|\bLocalizedKey\("([^"]+)"\)""")]
    private static partial Regex KeyUse();

    internal static string RepositoryRoot()
    {
        string? folder = AppContext.BaseDirectory;
        // Climbs from the test output folder until the solution file is found. Above the drive or
        // file system root GetDirectoryName returns null, which ends the loop and leads to the
        // exception.
        while (folder != null && !File.Exists(Path.Combine(folder, "Qv.slnx")))
            folder = Path.GetDirectoryName(folder);
        return folder ?? throw new DirectoryNotFoundException("Qv.slnx not found above " + AppContext.BaseDirectory);
    }

    static SortedSet<string> KeysUsedByCode()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "src", "Qv.Client"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj is not hand-written source and is left out.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
                continue;
            // Exactly one of the two groups succeeds per match, depending on which half of the
            // pattern matched.
            foreach (System.Text.RegularExpressions.Match match in KeyUse().Matches(File.ReadAllText(file)))
                keys.Add((match.Groups[1].Success ? match.Groups[1].Value : match.Groups[2].Value).ToLowerInvariant());
        }
        return keys;
    }

    static SortedSet<string> KeysUsedByRecords()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        using var world = new World();
        ContentInfoReferences shipped = ContentInfoReferences.Load(new AssetStore(world, AssetStore.DefaultContentRoot));
        // The cast to the shared base type lets the three differently typed lists be joined into
        // one.
        IEnumerable<ContentInfoScriptable> records = shipped.CarContentInfoEntries.Cast<ContentInfoScriptable>()
            .Concat(shipped.HelmetContentInfoEntries).Concat(shipped.ArenaContentInfoEntries);
        foreach (ContentInfoScriptable record in records)
        {
            foreach (string key in new[] { record.NameKey, record.LocalizationKey, record.LocalizationDescKey, record.SubThemeLocalizationKey })
            {
                // An empty field means that the record names no text there, which is allowed.
                if (key.Length > 0)
                    keys.Add(key.ToLowerInvariant());
            }
        }
        RegistryAssets pictures = RegistryAssets.Load(new AssetStore(world, AssetStore.DefaultContentRoot).LoadResourceText);
        foreach (CarTraitSprite trait in pictures.carTraitSprites)
        {
            // Trait ids get no such check, so a trait with an empty id would be reported as a key
            // without a text.
            keys.Add(trait.traitNameID.ToLowerInvariant());
            keys.Add(trait.traitInfoID.ToLowerInvariant());
        }
        return keys;
    }

    // Text keys that templates and other authored files give to text components and dialogs.
    static bool NamesTextKey(string property)
    {
        // Leading underscores and capitals are ignored, so _localizationKey and LocalizationKey
        // both count. A new property that carries a text key must be added to this list, or its
        // keys go unchecked.
        string name = property.TrimStart('_').ToLowerInvariant();
        return name is "localizationkey" or "compositestring" or "titlekey" or "textkey" or "namekey" or "desckey"
            or "localizationdesckey" or "subthemelocalizationkey" or "descriptionkey" or "traitnameid" or "traitinfoid";
    }

    static void CollectTemplateKeys(System.Text.Json.JsonElement element, SortedSet<string> keys)
    {
        // Strings, numbers and other plain values match no case, which ends the recursion.
        switch (element.ValueKind)
        {
            case System.Text.Json.JsonValueKind.Object:
                foreach (System.Text.Json.JsonProperty property in element.EnumerateObject())
                {
                    // Only a non-empty string counts as a key. Anything else goes to the else
                    // branch, so an object or array under a listed name is still searched for keys
                    // inside it.
                    if (NamesTextKey(property.Name) && property.Value.ValueKind == System.Text.Json.JsonValueKind.String && property.Value.GetString() is { Length: > 0 } key)
                        keys.Add(key.ToLowerInvariant());
                    else
                        CollectTemplateKeys(property.Value, keys);
                }
                break;
            case System.Text.Json.JsonValueKind.Array:
                foreach (System.Text.Json.JsonElement item in element.EnumerateArray())
                    CollectTemplateKeys(item, keys);
                break;
        }
    }

    static SortedSet<string> KeysUsedByTemplates()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "content", "Resources"), "*.json", SearchOption.AllDirectories))
        {
            // The parser rejects comments and trailing commas by default, and one such file would
            // stop the whole test.
            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file),
                new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            CollectTemplateKeys(document.RootElement, keys);
        }
        return keys;
    }

    [Theory]
    [InlineData(Languages.ChineseSimplified)]
    [InlineData(Languages.English)]
    public void Every_used_key_has_a_text(Languages language)
    {
        using var world = new World();
        var table = new Dictionary<string, string>();
        // Fills a bare dictionary without a manager, so the lookups below see exact lower-case
        // keys and no fallback hides a gap.
        LocalizationManager.LoadLanguage(new AssetStore(world, AssetStore.DefaultContentRoot), language, ref table);

        SortedSet<string> used = KeysUsedByCode();
        used.UnionWith(KeysUsedByRecords());
        used.UnionWith(KeysUsedByTemplates());
        // If the collectors found nothing, the check below would pass without having tested a
        // single key.
        Assert.NotEmpty(used);
        // A key that exists with an empty text counts as missing too, and all such keys are
        // reported together.
        string[] missing = used.Where(key => !table.TryGetValue(key, out string? text) || text.Length == 0).ToArray();
        Assert.True(missing.Length == 0, "no text for: " + string.Join(", ", missing));
    }

    [Fact]
    public void Both_languages_carry_the_same_keys()
    {
        using var world = new World();
        var assets = new AssetStore(world, AssetStore.DefaultContentRoot);
        var chinese = new Dictionary<string, string>();
        var english = new Dictionary<string, string>();
        LocalizationManager.LoadLanguage(assets, Languages.ChineseSimplified, ref chinese);
        LocalizationManager.LoadLanguage(assets, Languages.English, ref english);
        // Both lists are sorted first, so the order of entries in the language files does not
        // matter. This also catches a key present in only one language that none of the collectors
        // finds.
        Assert.Equal(chinese.Keys.Order(), english.Keys.Order());
    }
}
