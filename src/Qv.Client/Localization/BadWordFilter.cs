using System.Text.RegularExpressions;
using Qv.Engine.Assets;

namespace Qv.Client.Localization;

/// <summary>
/// Rejects nicknames that contain a listed word (spaces and letter case do not hide it), that are
/// empty or blank, or that are longer than 40 characters.
/// </summary>
public sealed class BadWordFilter
{
    const string WordListPath = "Localization/BadWords";
    const int MaxLength = 40;
    // An entry carrying this marker only matches text that holds the marker itself: a way to keep
    // an entry in the list while taking it out of the checks.
    const string DisabledMarker = "€€€";

    readonly List<string> badWordArray;
    readonly Regex[] _patterns;
    // The entries as written, for finding them inside a longer text (a chat line) to blot them out.
    readonly Regex?[] _wordPatterns;

    /// <summary>A filter over the shipped word list.</summary>
    public BadWordFilter(AssetStore assets)
        : this(ReadShippedList(assets))
    {
    }

    /// <summary>A filter over the given entries, each a regular-expression pattern.</summary>
    public BadWordFilter(IEnumerable<string> entries)
    {
        badWordArray = new List<string>(entries);
        _patterns = new Regex[badWordArray.Count];
        _wordPatterns = new Regex?[badWordArray.Count];
        for (int i = 0; i < badWordArray.Count; i++)
        {
            if (!badWordArray[i].Contains(DisabledMarker, StringComparison.Ordinal))
                _wordPatterns[i] = new Regex(badWordArray[i], RegexOptions.CultureInvariant | RegexOptions.IgnoreCase, TimeSpan.FromMilliseconds(200));
            string pattern = badWordArray[i].ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal);
            if (!pattern.Contains(DisabledMarker, StringComparison.Ordinal))
                pattern = ".*" + pattern + ".*";
            // Built once here: the check runs when typing ends and must not rebuild hundreds of patterns.
            _patterns[i] = new Regex(pattern, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200));
        }
    }

    /// <summary>True when <paramref name="word"/> is not acceptable as a nickname.</summary>
    public bool IsBadWord(string? word)
    {
        string input = (word ?? "").ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal);
        foreach (Regex pattern in _patterns)
        {
            if (pattern.IsMatch(input))
                return true;
        }
        if (input.Length == 0)
            return true;
        return string.IsNullOrWhiteSpace(input) || input.Length > MaxLength;
    }

    /// <summary>The text with every listed word in it written over with asterisks, one for each character.</summary>
    public string Replace(string? text)
    {
        string result = text ?? "";
        foreach (Regex? pattern in _wordPatterns)
        {
            if (pattern != null && pattern.IsMatch(result))
                result = pattern.Replace(result, match => new string('*', match.Length));
        }
        return result;
    }

    /// <summary>One entry per line; blank lines and lines starting with "#" are not entries.</summary>
    internal static List<string> ReadShippedList(AssetStore assets)
    {
        string text = assets.LoadResourceText(WordListPath)
            ?? throw new FileNotFoundException("#BadWordFilter - Word list not found: " + WordListPath);
        var entries = new List<string>();
        foreach (string line in text.Split('\n'))
        {
            string entry = line.TrimEnd('\r');
            if (entry.Trim().Length == 0 || entry.StartsWith('#'))
                continue;
            entries.Add(entry);
        }
        return entries;
    }
}
