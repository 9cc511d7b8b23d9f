/*
 * Scans the client's source text and the JSON templates for clip names and checks that each one
 * found is in the clip table. Three patterns find names in the code: direct calls, random picks
 * and values assigned to names that contain sound or music. The templates are parsed and walked,
 * and there the property name decides. Both scans fill ordinal sorted sets, which are joined and
 * compared with the table. A second test runs the code scan on a small sample, so that a broken
 * pattern does not pass unnoticed.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Qv.Client.Audio;
using Qv.Client.Tests.Localization;

namespace Qv.Client.Tests.Audio;

/// <summary>Every clip name the client code or the authored templates play is in the clip table.</summary>
public partial class ClipNameCoverageTests
{
    // Names passed straight to the audio manager.
    [GeneratedRegex(@"(?:FXPlayOneShot|ChangeMusic|GetAudioClip|GetSoundLength)\(\s*""([^""]*)""")]
    private static partial Regex DirectUse();

    // Names kept in fields, constants and arrays named after sounds or music ("engineSoundName = ...",
    // "s_boosterSounds = [...]"); settings keys ("...Key") are not clip names.
    [GeneratedRegex("""\b(\w*(?:[Ss]ound|[Mm]usic)\w*)\s*=\s*(\[[^\]]*\]|new[^;]*;|"[^"]*")""")]
    private static partial Regex NamedValue();

    // Names handed over together for a random pick.
    [GeneratedRegex(@"PlayRandomFXOneShot\(\s*(?:new(?:\s*string)?\s*\[\]\s*\{([^}]*)\}|\[([^\]]*)\])")]
    private static partial Regex RandomUse();

    /// <summary>
    /// The first group is the text between the quotes, possibly empty. Escaped quotes are not
    /// handled, so a literal that holds one would be cut there.
    /// </summary>
    [GeneratedRegex("\"([^\"]*)\"")]
    private static partial Regex Literal();

    static SortedSet<string> NamesUsedByCode()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        string root = Path.Combine(TextKeyCoverageTests.RepositoryRoot(), "src", "Qv.Client");
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj is not authored code, and the table's own file would merely
            // confirm itself.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.EndsWith("ClipTable.cs", StringComparison.Ordinal))
                continue;
            NamesIn(File.ReadAllText(file), names);
        }
        return names;
    }

    /// <summary>
    /// Takes the code as text so that the sample test can run the same scan as the real one.
    /// </summary>
    static void NamesIn(string code, SortedSet<string> names)
    {
        foreach (System.Text.RegularExpressions.Match use in DirectUse().Matches(code))
            names.Add(use.Groups[1].Value);
        foreach (System.Text.RegularExpressions.Match pick in RandomUse().Matches(code))
        {
            // The match stops at the closing brace or bracket of the array, so string arguments
            // after it are not taken for clip names.
            foreach (System.Text.RegularExpressions.Match literal in Literal().Matches(pick.Value))
                names.Add(literal.Groups[1].Value);
        }
        // Group 1 is the assigned name and group 2 its value, which may be one literal or a whole
        // array. For example, collisionEnterSoundName = "AutoCrash3" adds AutoCrash3.
        foreach (System.Text.RegularExpressions.Match value in NamedValue().Matches(code))
        {
            // MusicEnabledKey = "MusicEnabled" matches the pattern too, but it names a stored
            // setting.
            if (value.Groups[1].Value.EndsWith("Key", StringComparison.Ordinal))
                continue;
            foreach (System.Text.RegularExpressions.Match literal in Literal().Matches(value.Groups[2].Value))
                names.Add(literal.Groups[1].Value);
        }
        // An empty literal means that no sound is set, so it must not be reported as missing from
        // the table.
        names.Remove("");
    }

    /// <summary>
    /// Walks the element and everything nested in it. A string counts when it is the value of a
    /// property whose name marks it as a clip.
    /// </summary>
    static void CollectTemplateNames(JsonElement element, SortedSet<string> names)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    string lower = property.Name.ToLowerInvariant();
                    // A property called clickSound would count, while musicEnabled and soundVolume
                    // hold settings and are left out.
                    bool namesClip = (lower.Contains("sound") || lower.Contains("music")) && !lower.Contains("enabled") && !lower.Contains("volume");
                    // An empty string or a value of another kind goes to the else branch, which
                    // searches objects and arrays further and ignores plain values.
                    if (namesClip && property.Value.ValueKind == JsonValueKind.String && property.Value.GetString() is { Length: > 0 } name)
                        names.Add(name);
                    else
                        CollectTemplateNames(property.Value, names);
                }
                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in element.EnumerateArray())
                    CollectTemplateNames(item, names);
                break;
        }
    }

    static SortedSet<string> NamesUsedByTemplates()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        string root = Path.Combine(TextKeyCoverageTests.RepositoryRoot(), "content", "Resources");
        foreach (string file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            CollectTemplateNames(document.RootElement, names);
        }
        return names;
    }

    [Fact]
    public void Every_clip_the_code_plays_is_in_the_table()
    {
        var table = ClipTable.Entries.Select(entry => entry.Name).ToHashSet(StringComparer.Ordinal);
        SortedSet<string> used = NamesUsedByCode();
        // The scan must see the names it is meant to see, or it proves nothing.
        Assert.Contains("ButtonDown", used);
        Assert.Contains("engine2", used);
        Assert.Contains("SkidMotor2", used);
        // The template names are added after the three checks above, so those checks prove the
        // code scan by itself.
        used.UnionWith(NamesUsedByTemplates());
        // Gathers all missing names first, so one failing run lists every one of them.
        string[] missing = used.Where(name => !table.Contains(name)).ToArray();
        Assert.True(missing.Length == 0, "not in the clip table: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_scan_finds_names_in_calls_fields_and_arrays()
    {
        // Holds an array field, a single field, a direct call and a random pick, plus a settings
        // key and an empty name that must both be left out.
        const string code = """
            static readonly string[] s_hitSounds = ["hitsound1", "hitsound2"];
            public string collisionEnterSoundName = "AutoCrash3";
            public const string MusicEnabledKey = "MusicEnabled";
            public string onButtonUpSound = "";
            AudioManager.Instance?.FXPlayOneShot("beep3", playInMenu: true);
            audio.PlayRandomFXOneShot(new[] { "cow1", "cow2" }, playInMenu: false);
            """;
        var found = new SortedSet<string>(StringComparer.Ordinal);
        NamesIn(code, found);
        // Ordinal order puts capitals first, hence AutoCrash3 before beep3.
        Assert.Equal(new[] { "AutoCrash3", "beep3", "cow1", "cow2", "hitsound1", "hitsound2" }, found);
    }
}
