using System.Text.RegularExpressions;

namespace Qv.Client.Tests.App;

/// <summary>
/// Reads the client's source: the car (Car/) may use the shared services below it, never the match,
/// the modes or the screens above it. The few files that still reach up are listed by name, so the
/// list can only shrink: a new reach upwards fails, and so does a listed one that is gone.
/// </summary>
public sealed partial class DependencyDirectionTests
{
    // Folders above the car, from the match up to the screens.
    static readonly string[] AboveTheCar =
        ["Match", "Arena", "Modes", "Bosses", "Saga", "Missions", "UI", "Garage", "Shop", "Progression", "Social", "Tutorial", "Debug"];

    // What the car still takes from the match and modes today, file by file.
    static readonly string[] StillReachingUp =
    [
        "Car/AIController.cs -> Match",
        "Car/AIDangerZone.cs -> Match",
        "Car/AIFootballController.cs -> Match",
        "Car/AIFootballController.cs -> Modes",
        "Car/CarBehavior.cs -> Match",
        "Car/DriveScene.cs -> Match",
        "Car/HelmetBehavior.cs -> Match",
        "Car/HelmetBehavior.cs -> Missions",
        "Car/HelmetBehavior.Death.cs -> Match",
        "Car/OpponentTracker.cs -> Match",
        "Car/PowerUps/PowerUpCollectableBehaviour.cs -> Match",
        "Car/TyreBehaviour.cs -> Match",
    ];

    [GeneratedRegex(@"\bQv\.Client\.(?<folder>[A-Za-z]+)\b")]
    private static partial Regex ClientNamespace();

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
            }
        }
        return found;
    }

    [Fact]
    public void The_car_reaches_no_further_up_than_the_files_still_listed()
    {
        SortedSet<string> found = UpwardReferences(ClientSource());
        Assert.Empty(found.Except(StillReachingUp));
        // A listed reach that is gone leaves the list: the car only ever moves down.
        Assert.Empty(StillReachingUp.Except(found));
    }

    [Fact]
    public void A_screen_named_from_a_car_file_is_found()
    {
        string root = Directory.CreateTempSubdirectory("qv-layers-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Car"));
            File.WriteAllText(Path.Combine(root, "Car", "Wheel.cs"),
                "using Qv.Client.App;\nusing Qv.Client.UI;\n// Qv.Client.Shop is only named in a comment\nclass Wheel { object o = Qv.Client.Modes.Classic.ClassicMode.Name; }\n");
            Assert.Equal(["Car/Wheel.cs -> Modes", "Car/Wheel.cs -> UI"], UpwardReferences(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
