/*
 * Loads the arcade lobby's rule table from JSON and checks it before anyone can use it. Load
 * fetches the text and hands it to Parse, which deserializes it and throws on inconsistent
 * content; Load turns those failures into a logged null.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Assets;

namespace Qv.Client.Modes.Classic;

/// <summary>The arcade lobby's match rules: for each, its label, its option labels and their amounts (authored in one file).</summary>
public sealed class ArcadeRuleTable
{
    public const string DefaultPath = "Records/ArcadeRules.json";

    [JsonInclude, JsonPropertyName("about")]
    public string About { get; private set; } = "";

    /// <summary>
    /// Private, so JsonInclude is what lets the serializer fill it; callers get the read-only view
    /// below.
    /// </summary>
    [JsonInclude, JsonPropertyName("rules")]
    List<ArcadeRuleEntry> _rules = [];

    [JsonIgnore]
    public IReadOnlyList<ArcadeRuleEntry> Rules => _rules;

    /// <summary>Reads the table from the resources; nothing, logged, when it is missing or malformed.</summary>
    public static ArcadeRuleTable? Load(AssetStore assets, string path = DefaultPath)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (assets.LoadResourceText(path) is not { } text)
        {
            Qv.Engine.Log.Error("#ArcadeRuleTable - No rule table at " + path);
            return null;
        }
        try
        {
            return Parse(text, path);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            Qv.Engine.Log.Error("#ArcadeRuleTable - " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Throws where Load would return null, so a direct caller handles JsonException and
    /// InvalidDataException itself. A table with no rules passes.
    /// </summary>
    public static ArcadeRuleTable Parse(string text, string path)
    {
        ArcadeRuleTable table = ContentJson.Deserialize<ArcadeRuleTable>(text, path, ContentJson.StrictValueOptions, nameof(ArcadeRuleTable));
        foreach (ArcadeRuleEntry entry in table._rules)
        {
            // Options and amounts are parallel lists: the amount at an index belongs to the option
            // at that index. Three options with two amounts are rejected, and so is a rule with
            // none of either.
            if (entry.Options.Count == 0 || entry.Options.Count != entry.Amounts.Count)
                throw new InvalidDataException(path + ": rule " + entry.Rule + " needs one amount for each of its options");
        }
        // Three entries naming only two different rules give 2 against 3 and are refused.
        if (table._rules.Select(e => e.Rule).Distinct().Count() != table._rules.Count)
            throw new InvalidDataException(path + ": a rule is listed twice");
        return table;
    }
}

/// <summary>
/// Filled by the serializer through its private setters. An entry that omits its options keeps an
/// empty list, which Parse rejects.
/// </summary>
public sealed class ArcadeRuleEntry
{
    [JsonInclude, JsonPropertyName("rule")]
    public MatchRule Rule { get; private set; }

    [JsonInclude, JsonPropertyName("label")]
    public string Label { get; private set; } = "";

    [JsonInclude, JsonPropertyName("options")]
    public List<string> Options { get; private set; } = [];

    [JsonInclude, JsonPropertyName("amounts")]
    public List<float> Amounts { get; private set; } = [];
}
