using System.Reflection;
using System.Text.RegularExpressions;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Content;

/// <summary>
/// Finds the client's component classes that the running game never places: no other source file
/// (demo and showcase files aside) names them, their own file never creates or refers to them beside
/// their declaration, and no content file names them as a type.
/// </summary>
internal static partial class UnplacedComponentScan
{
    [GeneratedRegex(@"\w+")]
    private static partial Regex Word();

    [GeneratedRegex(@"(?:public|internal)\s+(?:sealed\s+|abstract\s+|partial\s+)*class\s+(\w+)")]
    private static partial Regex Declaration();

    /// <summary>A component class and the source file that declares it, relative to the repository.</summary>
    internal readonly record struct Declared(string Name, string File);

    /// <summary>Demo scenes and showcases place components only for a look at them, never in play.</summary>
    internal static bool IsDemo(string relativePath)
    {
        string path = relativePath.Replace('\\', '/');
        string name = Path.GetFileName(path);
        return path.Contains("/Showcase/", StringComparison.Ordinal)
            || name.Contains("Showcase", StringComparison.Ordinal) || name.Contains("Demo", StringComparison.Ordinal);
    }

    /// <summary>Concrete component classes compiled into <paramref name="assembly"/>, by their C# name.</summary>
    internal static SortedSet<string> ComponentClasses(Assembly assembly)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Type type in assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type) || type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                continue;
            if (type.IsNested && !(type.IsNestedPublic || type.IsNestedAssembly))
                continue;
            int arity = type.Name.IndexOf('`');
            names.Add(arity < 0 ? type.Name : type.Name[..arity]);
        }
        return names;
    }

    /// <summary>
    /// The classes of <paramref name="components"/> declared in a non-demo file under
    /// <paramref name="clientFolder"/> that nothing places. <paramref name="sources"/> maps each source
    /// file's path (relative, '/' separated) to its text; <paramref name="content"/> is the text of the
    /// content files.
    /// </summary>
    internal static List<Declared> Unplaced(IReadOnlyCollection<string> components, IReadOnlyDictionary<string, string> sources,
        string content, string clientFolder)
    {
        var declaredIn = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string file, string text) in sources.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            foreach (System.Text.RegularExpressions.Match match in Declaration().Matches(text))
                declaredIn.TryAdd(match.Groups[1].Value, file);
        }
        // For each word, how many non-demo files hold it: a class is named elsewhere when a file other
        // than its own holds its name.
        var filesWithWord = new Dictionary<string, int>(StringComparer.Ordinal);
        var wordsOf = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach ((string file, string text) in sources)
        {
            if (IsDemo(file))
                continue;
            var words = new HashSet<string>(StringComparer.Ordinal);
            foreach (System.Text.RegularExpressions.Match match in Word().Matches(text))
                words.Add(match.Value);
            wordsOf[file] = words;
            foreach (string word in words)
                filesWithWord[word] = filesWithWord.GetValueOrDefault(word) + 1;
        }
        string prefix = clientFolder.TrimEnd('/') + "/";
        var unplaced = new List<Declared>();
        foreach (string name in components.Order(StringComparer.Ordinal))
        {
            if (!declaredIn.TryGetValue(name, out string? file) || !file.StartsWith(prefix, StringComparison.Ordinal) || IsDemo(file))
                continue;
            int elsewhere = filesWithWord.GetValueOrDefault(name) - (wordsOf[file].Contains(name) ? 1 : 0);
            if (elsewhere > 0 || UsedInOwnFile(name, sources[file]))
                continue;
            if (content.Contains('"' + name + '"', StringComparison.Ordinal) || content.Contains('.' + name + '"', StringComparison.Ordinal))
                continue;
            unplaced.Add(new Declared(name, file));
        }
        return unplaced;
    }

    // Its own file may create it (a factory beside it) or hand its type on; its declaration and
    // constructors do not count.
    static bool UsedInOwnFile(string name, string text)
    {
        string n = Regex.Escape(name);
        string rest = Regex.Replace(text, $@"\b(?:class|struct)\s+{n}\b|(?:public|private|protected|internal)\s+{n}\s*\(", "");
        return Regex.IsMatch(rest, $@"(?:<|new\s+|typeof\(|\(|,\s*){n}\b");
    }

    /// <summary>Reads the source files under <c>src/</c> (build output aside) and the content's JSON files.</summary>
    internal static (Dictionary<string, string> Sources, string Content) ReadRepository(string root)
    {
        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        string src = Path.Combine(root, "src");
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal))
                continue;
            sources[relative] = File.ReadAllText(file);
        }
        var content = new System.Text.StringBuilder();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, "content"), "*.json", SearchOption.AllDirectories))
            content.Append(File.ReadAllText(file)).Append('\n');
        return (sources, content.ToString());
    }
}
