using System.Text.RegularExpressions;

namespace Qv.Client.Tests.App;

/// <summary>
/// Reads the client's source: the car (Car/) may use the shared services below it, never the match,
/// the modes or the screens above it, nor the session's managers: what it needs of those its match
/// hands it (<c>ICarMatch</c>).
/// </summary>
public sealed partial class DependencyDirectionTests
{
    // Folders above the car, from the match up to the screens.
    static readonly string[] AboveTheCar =
        ["Match", "Arena", "Modes", "Bosses", "Saga", "Missions", "UI", "Garage", "Shop", "Progression", "Social", "Tutorial", "Debug"];

    // The session's managers sit with the shared services, but what a car needs of them comes from its match.
    static readonly string[] SessionManagers = ["UserStateManager", "OnlineManager", "PlayerDataManager", "GameManager"];

    [GeneratedRegex(@"\bQv\.Client\.(?<folder>[A-Za-z]+)\b")]
    private static partial Regex ClientNamespace();

    [GeneratedRegex(@"\b(?<name>[A-Z][A-Za-z]*Manager)\b")]
    private static partial Regex ManagerName();

    static string ClientSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Qv.Client");
            if (File.Exists(Path.Combine(dir.FullName, "Qv.slnx")) && Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("The client's source folder was not found above " + AppContext.BaseDirectory);
    }

    static SortedSet<string> UpwardReferences(string root)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, "Car"), "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            foreach (string line in File.ReadLines(file))
            {
                string code = line.TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal))
                    continue;
                foreach (System.Text.RegularExpressions.Match match in ClientNamespace().Matches(code))
                {
                    string folder = match.Groups["folder"].Value;
                    if (AboveTheCar.Contains(folder))
                        found.Add($"{relative} -> {folder}");
                }
                foreach (System.Text.RegularExpressions.Match match in ManagerName().Matches(code))
                {
                    string name = match.Groups["name"].Value;
                    if (SessionManagers.Contains(name))
                        found.Add($"{relative} -> {name}");
                }
            }
        }
        return found;
    }

    [Fact]
    public void The_car_takes_nothing_from_the_match_the_modes_the_screens_or_the_session()
    {
        Assert.Empty(UpwardReferences(ClientSource()));
    }

    [Fact]
    public void A_screen_named_from_a_car_file_is_found()
    {
        string root = Directory.CreateTempSubdirectory("qv-layers-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Car"));
            File.WriteAllText(Path.Combine(root, "Car", "Wheel.cs"),
                "using Qv.Client.App;\nusing Qv.Client.UI;\n// Qv.Client.Shop is only named in a comment\nclass Wheel { object o = Qv.Client.Modes.Classic.ClassicMode.Name; bool b = OnlineManager.Instance != null; }\n");
            Assert.Equal(["Car/Wheel.cs -> Modes", "Car/Wheel.cs -> OnlineManager", "Car/Wheel.cs -> UI"], UpwardReferences(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
