using System.Text.RegularExpressions;

namespace Qv.Server.Crews;

/// <summary>
/// The word filter for crew names and descriptions the server holds creations to: the nickname
/// list the game ships (copied beside the server), matched anywhere in the lower-cased text with
/// spaces removed; control characters are refused too.
/// </summary>
public static class CrewNameFilter
{
    public const string WordListFile = "BadWords.txt";

    private static readonly Lazy<Regex[]> s_patterns = new(Load);

    public static bool IsAllowed(string? text) => IsAllowed(text, s_patterns.Value);

    public static bool IsAllowed(string? text, IReadOnlyList<Regex> patterns)
    {
        if (string.IsNullOrEmpty(text))
            return true;
        foreach (char c in text)
        {
            if (char.IsControl(c))
                return false;
        }
        string folded = text.ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal);
        foreach (Regex pattern in patterns)
        {
            try
            {
                if (pattern.IsMatch(folded))
                    return false;
            }
            catch (RegexMatchTimeoutException)
            {
                return false;
            }
        }
        return true;
    }

    public static Regex[] Compile(IEnumerable<string> lines) => lines
        .Select(line => line.Trim())
        .Where(line => line.Length > 0 && !line.StartsWith('#'))
        .Select(line => new Regex(line.ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal), RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200)))
        .ToArray();

    private static Regex[] Load()
    {
        string path = Path.Combine(AppContext.BaseDirectory, WordListFile);
        if (!File.Exists(path))
            throw new FileNotFoundException($"#CrewNameFilter - The word list {path} is missing; the server cannot check crew names", path);
        return Compile(File.ReadAllLines(path));
    }
}
