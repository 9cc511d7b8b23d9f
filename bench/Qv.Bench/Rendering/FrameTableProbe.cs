using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Qv.Bench.Rendering;

/// <summary>
/// Every menu screen a player reaches, each measured by <c>frame-fill</c> in a fresh process of its own,
/// gathered into one table: CPU ms a frame, fps, draws, vertices, screens filled.
/// </summary>
/// <remarks>
/// The children inherit this process's cores and environment, so pin the table as a whole:
/// <c>LP_NUM_THREADS=2 taskset -c 4,5 xvfb-run -a -s "-screen 0 1280x720x24" dotnet Qv.Bench.dll frame-table 300</c>.
/// Scene names after the frame count measure only those.
/// </remarks>
static partial class FrameTableProbe
{
    // The lobby first (with its first-visit dialog), then the screens reached from it.
    internal static readonly string[] MenuScenes =
    [
        "Menu", "LobbyOfflineDemo", "ArcadeRules", "ArcadeTooltip", "ModeSelectDemo",
        "MenuSettings", "MenuConsent", "MenuProfile", "MenuEmblem", "MenuHelmet", "MenuPayment", "MenuPools", "MenuRiftBoltsOffer",
        "Shop", "ShopConfirm", "ShopOffer", "ShopOfferDialog", "ShopRefresh", "ShopDaily", "ShopPurchase", "ShopScrolled", "ShopOfferPage", "ShopProductInfo",
        "BattlePass", "BattlePassPrevious", "BattlePassPurchase", "BattlePassNewSeason", "BattlePassPromotion", "BattlePassProInfo", "BattlePassSubscription",
        "Quests", "QuestsDeepLink", "SagaMap",
        "CrewLobby", "CrewJoinDemo", "CrewSearchDemo", "CrewCreateDemo", "CrewDetailsDemo", "CrewLeaderboardDemo",
        "BattleLobbyDemo", "RiftLobbyDemo", "RaidLobbyDemo",
        "CollectionDemo", "CarUpgradeDemo", "TrophyRoadDemo", "LeaderboardDemo", "CommunityHubDemo",
    ];

    internal const string Usage = "frame-table [frames] [SCENE...]   (menu scenes: Menu, ArcadeRules, MenuProfile, Shop, BattlePass, CrewLobby, ...)";

    internal sealed record Options(int Frames, IReadOnlyList<string> Scenes);

    internal static Options Parse(ProbeArguments a)
    {
        List<string> plain = a.Rest();
        int frames = 300;
        // A first value that starts with a digit is the frame count, not a scene.
        if (plain.Count > 0 && plain[0].Length > 0 && char.IsAsciiDigit(plain[0][0]))
        {
            frames = ProbeArguments.Count(plain[0], "frames");
            plain.RemoveAt(0);
        }
        // Measuring a screen nobody reaches (or a misspelt one) would put a row in the table that means nothing.
        foreach (string scene in plain)
        {
            if (!MenuScenes.Contains(scene))
                throw ProbeArguments.Refuse($"not a menu scene: '{scene}'");
        }
        return new(frames, plain.Count > 0 ? plain : MenuScenes);
    }
    const double FrameBudgetMs = 1000.0 / 60.0;

    [GeneratedRegex(@"(?<fps>[0-9.]+) fps;.*cpu ms a frame (?<cpu>[0-9.]+);.*screens drawn a frame (?<screens>[0-9.]+).*draws (?<draws>[0-9.]+) on screen.*vertices (?<vertices>[0-9]+);(?s:.*)GL draws a frame (?<gl>[0-9.]+);")]
    private static partial Regex FillLine();

    public static int Run(Options o)
    {
        int frames = o.Frames;
        IReadOnlyList<string> scenes = o.Scenes;

        string self = typeof(FrameTableProbe).Assembly.Location;
        string host = Environment.ProcessPath ?? "dotnet";
        CultureInfo c = CultureInfo.InvariantCulture;
        int failed = 0;
        Console.WriteLine(string.Format(c, "frame-table: {0} frames a scene, LP_NUM_THREADS={1}, {2} cores",
            frames, Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset", Environment.ProcessorCount));
        Console.WriteLine(string.Format(c, "| {0,-22} | {1,12} | {2,6} | {3,6} | {4,8} | {5,8} | {6,7} |", "scene", "CPU ms/frame", "fps", "draws", "GL draws", "vertices", "screens"));
        Console.WriteLine("|------------------------|--------------|--------|--------|----------|----------|---------|");
        foreach (string scene in scenes)
        {
            var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (!host.EndsWith(Path.GetFileNameWithoutExtension(self), StringComparison.Ordinal))
                start.ArgumentList.Add(self);
            foreach (string a in (string[])["frame-fill", scene, frames.ToString(c)])
                start.ArgumentList.Add(a);
            using Process child = Process.Start(start)!;
            Task<string> errors = child.StandardError.ReadToEndAsync();
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            System.Text.RegularExpressions.Match m = FillLine().Match(output);
            if (child.ExitCode != 0 || !m.Success)
            {
                failed++;
                string why = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? $"exit {child.ExitCode}";
                Console.WriteLine(string.Format(c, "| {0,-22} | failed: {1}", scene, why.Trim()));
                continue;
            }
            double cpu = double.Parse(m.Groups["cpu"].Value, c);
            Console.WriteLine(string.Format(c, "| {0,-22} | {1,10:0.00}{2} | {3,6:0.0} | {4,6:0.0} | {5,8:0.0} | {6,8} | {7,7:0.000} |",
                scene, cpu, cpu > FrameBudgetMs ? " !" : "  ", double.Parse(m.Groups["fps"].Value, c),
                double.Parse(m.Groups["draws"].Value, c), double.Parse(m.Groups["gl"].Value, c), m.Groups["vertices"].Value, double.Parse(m.Groups["screens"].Value, c)));
        }
        Console.WriteLine($"  ! over {FrameBudgetMs:0.0} ms of CPU a frame (60 fps)" + (failed > 0 ? $"; {failed} scene(s) failed" : ""));
        return failed > 0 ? 1 : 0;
    }
}
