/*
 * Holds the client's component classes against the places that use them, so that one placed
 * nowhere shows up as a failing test. UnplacedComponentScan yields the component names and those
 * that neither sources nor content place, ReadLists parses the lists of known exceptions, and
 * Problems compares the two in both directions. The first test runs that path over the real
 * repository. The other two feed small made-up sources and lists to the same helpers.
 */
using System.Text;
using Qv.Client.Tests.Localization;

namespace Qv.Client.Tests.Content;

/// <summary>
/// Every component class the client compiles is placed somewhere a player meets it, or is named in one
/// of the lists <c>UnplacedComponents.*.txt</c> beside this file with the reason it stays out of play.
/// </summary>
public class UnplacedComponentsTests
{
    const string ClientFolder = "src/Qv.Client";

    /// <summary>One listed class: where it is listed and why it stays unplaced.</summary>
    internal readonly record struct Listed(string Name, string Reason, string Where);

    /// <summary>
    /// Reads the lists: one <c>ClassName | reason</c> a line, '#' starts a comment. A line without a
    /// reason or a class listed twice is an error, reported with its file and line.
    /// </summary>
    internal static (Dictionary<string, Listed> Entries, List<string> Errors) ReadLists(IEnumerable<(string File, string Text)> lists)
    {
        // Ordinal keys make class names case-sensitive, as they are in C#. Errors are collected
        // rather than thrown, so one run can report several bad lines.
        var entries = new Dictionary<string, Listed>(StringComparer.Ordinal);
        var errors = new List<string>();
        foreach ((string file, string text) in lists)
        {
            // Files with Windows line ends work too, as the carriage return left over goes with
            // the Trim below. Blank lines stay in the array, which keeps i + 1 equal to the line
            // number in an editor.
            string[] lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                string line = lines[i];
                int hash = line.IndexOf('#');
                // A hash cuts the line wherever it stands, so a reason cannot contain one: 'Foo |
                // see #12' keeps only 'see'.
                if (hash >= 0)
                    line = line[..hash];
                line = line.Trim();
                if (line.Length == 0)
                    continue;
                string where = $"{file}:{i + 1}";
                int bar = line.IndexOf('|');
                // Without a bar the whole line counts as the name and the reason is empty, which
                // the check below rejects. With several bars the first one divides.
                string name = (bar < 0 ? line : line[..bar]).Trim();
                string reason = bar < 0 ? "" : line[(bar + 1)..].Trim();
                // A line without a reason makes no entry, so if its class is unplaced, Problems
                // reports it as well. For a class listed twice the first entry stands.
                if (name.Length == 0 || reason.Length == 0)
                    errors.Add($"{where}: expected 'ClassName | reason', got '{lines[i].Trim()}'");
                else if (entries.TryGetValue(name, out Listed first))
                    errors.Add($"{where}: {name} is listed already at {first.Where}");
                else
                    entries[name] = new Listed(name, reason, where);
            }
        }
        return (entries, errors);
    }

    /// <summary>What is wrong with the lists against the scan, grouped by the class's folder.</summary>
    internal static List<string> Problems(IReadOnlyCollection<string> components, IReadOnlyList<UnplacedComponentScan.Declared> unplaced,
        IReadOnlyDictionary<string, Listed> listed)
    {
        var problems = new List<(string Folder, string Text)>();
        var unplacedNames = new HashSet<string>(unplaced.Select(u => u.Name), StringComparer.Ordinal);
        foreach (UnplacedComponentScan.Declared u in unplaced)
        {
            // An unplaced class is filed under its source folder, with forward slashes so that the
            // report reads and sorts alike on Windows and elsewhere.
            if (!listed.ContainsKey(u.Name))
                problems.Add((Path.GetDirectoryName(u.File)!.Replace('\\', '/'), $"{u.Name} ({Path.GetFileName(u.File)}) is placed nowhere and listed nowhere"));
        }
        foreach (Listed entry in listed.Values)
        {
            // The order of the two checks matters: a class that is gone is not among the unplaced
            // either, so without the first check it would be reported as placed in the game.
            if (!components.Contains(entry.Name))
                problems.Add(("(lists)", $"{entry.Name} at {entry.Where} is no component class of the client: a stale entry"));
            else if (!unplacedNames.Contains(entry.Name))
                problems.Add(("(lists)", $"{entry.Name} at {entry.Where} is placed in the game now: a stale entry"));
        }
        // GroupBy keeps the order in which keys first appear, so the sort before it orders both
        // the folders and the lines inside them. Ordinal order puts '(lists)' ahead of 'src/...'.
        return problems.OrderBy(p => p.Folder, StringComparer.Ordinal).ThenBy(p => p.Text, StringComparer.Ordinal)
            .GroupBy(p => p.Folder)
            .Select(g => g.Key + ":\n  " + string.Join("\n  ", g.Select(p => p.Text)))
            .ToList();
    }

    [Fact]
    public void EveryComponentClassIsPlacedOrListedWithItsReason()
    {
        string root = TextKeyCoverageTests.RepositoryRoot();
        // The type only serves to reach the client's assembly: names come from the compiled
        // classes, while their places are looked for in source and content text.
        SortedSet<string> components = UnplacedComponentScan.ComponentClasses(typeof(Qv.Client.Content.ContentInfoReferences).Assembly);
        (Dictionary<string, string> sources, string content) = UnplacedComponentScan.ReadRepository(root);
        List<UnplacedComponentScan.Declared> unplaced = UnplacedComponentScan.Unplaced(components, sources, content, ClientFolder);

        string listFolder = Path.Combine(root, "tests", "Qv.Client.Tests", "Content");
        // The sort fixes which file is read first, and so which of two duplicate entries counts as
        // the repeated one.
        var lists = Directory.EnumerateFiles(listFolder, "UnplacedComponents.*.txt").Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), File.ReadAllText(f)));
        (Dictionary<string, Listed> listed, List<string> errors) = ReadLists(lists);
        List<string> problems = Problems(components, unplaced, listed);

        var report = new StringBuilder();
        foreach (string error in errors)
            report.Append(error).Append('\n');
        foreach (string problem in problems)
            report.Append(problem).Append('\n');
        Assert.True(report.Length == 0,
            $"{unplaced.Count} of {components.Count} client component classes are placed nowhere; place each where its screen, car or arena "
            + $"carries it, or name it with its reason in {Path.Combine("tests", "Qv.Client.Tests", "Content")}/UnplacedComponents.<area>.txt:\n{report}");
    }

    // A tiny repository: what counts as placing a class and what does not.
    [Theory]
    [InlineData("Shown", "src/Qv.Client/Screens/Menu.cs", "class Menu { void Open() { Add<Shown>(); } }", "", true)]
    [InlineData("Templated", "", "", "{\"type\": \"Templated\"}", true)]
    [InlineData("Templated", "", "", "{\"type\": \"Qv.Client.UI.Templated\"}", true)]
    [InlineData("Selfmade", "", "", "", false)]
    [InlineData("Factory", "", "", "", true)]
    [InlineData("Exhibited", "src/Qv.Client/Demo/ArenaDemoScene.cs", "class ArenaDemoScene { object o = new Exhibited(); }", "", false)]
    [InlineData("Exhibited", "src/Qv.Client/Showcase/Pieces.cs", "class Pieces { object o = new Exhibited(); }", "", false)]
    [InlineData("Templated", "", "", "{\"type\": \"TemplatedMore\"}", false)]
    public void APlacedClassIsOneTheGameOrItsContentNames(string name, string otherFile, string otherText, string content, bool placed)
    {
        // The classes differ in how they name themselves: Selfmade only declares a constructor,
        // which is no placement, while Factory builds itself in a static method, which is.
        var sources = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["src/Qv.Client/UI/Shown.cs"] = "public sealed class Shown : Component { }",
            ["src/Qv.Client/UI/Templated.cs"] = "public sealed class Templated : Component { }",
            ["src/Qv.Client/UI/Selfmade.cs"] = "public sealed class Selfmade : Component { public Selfmade() { } }",
            ["src/Qv.Client/UI/Factory.cs"] = "public sealed class Factory : Component { public static Component Make() => new Factory(); }",
            ["src/Qv.Client/UI/Exhibited.cs"] = "public sealed class Exhibited : Component { }",
        };
        if (otherFile.Length > 0)
            sources[otherFile] = otherText;
        string[] components = ["Shown", "Templated", "Selfmade", "Factory", "Exhibited"];

        List<UnplacedComponentScan.Declared> unplaced = UnplacedComponentScan.Unplaced(components, sources, content, ClientFolder);

        Assert.Equal(!placed, unplaced.Any(u => u.Name == name));
    }

    [Fact]
    public void ListsNameMissingStaleAndMalformedEntries()
    {
        (Dictionary<string, Listed> listed, List<string> errors) = ReadLists([
            ("UnplacedComponents.a.txt", "# editor pieces\nEditorOnly | read by the editor only\nPlacedNow | was unplaced\n\nGone|removed class\n"),
            ("UnplacedComponents.b.txt", "EditorOnly | again\nNoReason\nNoReasonBar |   # a comment is no reason\n"),
        ]);
        // One case for each kind of problem: Gone is no component, PlacedNow is one but is missing
        // from the unplaced below, and Forgotten is unplaced without an entry. EditorOnly is both
        // unplaced and listed and must stay silent.
        string[] components = ["EditorOnly", "PlacedNow", "Forgotten"];
        UnplacedComponentScan.Declared[] unplaced = [new("EditorOnly", "src/Qv.Client/UI/EditorOnly.cs"), new("Forgotten", "src/Qv.Client/Shop/Forgotten.cs")];

        List<string> problems = Problems(components, unplaced, listed);

        Assert.Equal(["EditorOnly", "Gone", "PlacedNow"], listed.Keys.Order(StringComparer.Ordinal));
        // The second list is wrong in each of its three lines: a repeat, a name without a bar, and
        // a bar whose reason is empty once the comment is cut.
        Assert.Equal(3, errors.Count);
        Assert.Contains("UnplacedComponents.b.txt:1: EditorOnly is listed already at UnplacedComponents.a.txt:2", errors);
        Assert.Contains(errors, e => e.StartsWith("UnplacedComponents.b.txt:2:", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("UnplacedComponents.b.txt:3:", StringComparison.Ordinal));
        Assert.Equal(2, problems.Count);
        Assert.Equal("(lists):\n  Gone at UnplacedComponents.a.txt:5 is no component class of the client: a stale entry\n"
            + "  PlacedNow at UnplacedComponents.a.txt:3 is placed in the game now: a stale entry", problems[0]);
        Assert.Equal("src/Qv.Client/Shop:\n  Forgotten (Forgotten.cs) is placed nowhere and listed nowhere", problems[1]);
    }
}
