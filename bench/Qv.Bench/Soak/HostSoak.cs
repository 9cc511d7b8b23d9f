using System.Diagnostics;
using System.Globalization;

namespace Qv.Bench.Soak;

/// <summary>
/// Whole matches as each host we ship plays them: this program's soak started again in a fresh process
/// under a host's own runtime settings (its runtimeconfig file, as its project writes it), in a rotating
/// order a round so hosts compared meet the same minutes of the machine. Prints each run's rates from the
/// second match on and, per host, the median and slowest over every run, and each match's median and
/// slowest over the runs (which match of a run holds the host back).
/// </summary>
/// <remarks>
/// Run: <c>dotnet bench/Qv.Bench/bin/Release/net10.0/Qv.Bench.dll host-soak [matches] [rounds] [--host NAME=RUNTIMECONFIG]... [--il-host NAME=RUNTIMECONFIG]...</c>.
/// Without hosts it measures the three we ship: "bench" (its own settings and warm-up), "game" (the
/// desktop's settings, no warm-up: the game has none) and "client-tests" (the client test project's
/// settings, no warm-up, and no precompiled code, as that project's build has none). An "il" host is
/// played from a copy of this program's folder whose precompiled assemblies are replaced by their plain IL
/// (kept beside them at build, in plain-il/), as a test host loads ours; the framework keeps its
/// precompiled code, as in a real test host.
/// </remarks>
static class HostSoak
{
    internal const string Usage = "host-soak [matches (at least 2)] [rounds] [--host NAME=RUNTIMECONFIG]... [--il-host NAME=RUNTIMECONFIG]...";

    internal sealed record Host(string Name, string RuntimeConfig, bool PlainIl, bool WarmUp);

    internal sealed record Options(int Matches, int Rounds, IReadOnlyList<Host> Hosts);

    internal static Options Parse(ProbeArguments a)
    {
        var hosts = new List<Host>();
        foreach ((string option, string value) in a.Options("--host", "--il-host"))
        {
            if (value.Split('=', 2) is not [{ Length: > 0 } name, { Length: > 0 } file])
                throw ProbeArguments.Refuse($"{option} '{value}' is not NAME=RUNTIMECONFIG");
            if (hosts.Any(h => h.Name == name))
                throw ProbeArguments.Refuse($"host '{name}' is named twice");
            hosts.Add(new Host(name, ProbeArguments.InputFile(file, option + " " + name), option == "--il-host", WarmUp: false));
        }
        int matches = a.Count("matches", 8, min: 2);
        int rounds = a.Count("rounds", 3);
        return new(matches, rounds, hosts);
    }

    public static int Run(Options o)
    {
        int matches = o.Matches, rounds = o.Rounds;
        var hosts = o.Hosts.ToList();
        if (hosts.Count == 0 && !AddShippedHosts(hosts))
            return 2;

        var later = hosts.ToDictionary(h => h.Name, _ => new List<double>());
        var firsts = hosts.ToDictionary(h => h.Name, _ => new List<double>());
        var medians = hosts.ToDictionary(h => h.Name, _ => new List<double>());
        // Per host, match n's rates over the runs.
        var byMatch = hosts.ToDictionary(h => h.Name, _ => Enumerable.Range(0, matches).Select(_ => new List<double>()).ToArray());
        foreach (Host host in hosts)
            Console.WriteLine($"{host.Name}: {host.RuntimeConfig}{(host.PlainIl ? ", plain IL" : "")}{(host.WarmUp ? ", with the bench's warm-up" : ", no warm-up")}");
        for (int round = 0; round < rounds; round++)
        {
            for (int k = 0; k < hosts.Count; k++)
            {
                Host host = hosts[(round + k) % hosts.Count];
                List<double> rates = PlayIn(host, matches);
                firsts[host.Name].Add(rates[0]);
                later[host.Name].AddRange(rates.Skip(1));
                medians[host.Name].Add(Median(rates.Skip(1).ToList()));
                for (int m = 0; m < matches; m++)
                    byMatch[host.Name][m].Add(rates[m]);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"round {round + 1} {host.Name,-14} first {rates[0],5:F0}x  then {string.Join(' ', rates.Skip(1).Select(r => r.ToString("F0", CultureInfo.InvariantCulture)))}  | load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
            }
        }
        foreach (Host host in hosts)
        {
            List<double> all = later[host.Name];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{host.Name,-14} matches 2..{matches}: median {Median(all):F0}x, slowest {all.Min():F0}x, fastest {all.Max():F0}x over {rounds} runs (run medians {string.Join(' ', medians[host.Name].Select(m => m.ToString("F0", CultureInfo.InvariantCulture)))}); first match median {Median(firsts[host.Name]):F0}x"));
        }
        foreach (Host host in hosts)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{host.Name,-14} by match, median/slowest over the runs: {string.Join("  ", byMatch[host.Name].Select((r, m) => $"{m + 1}: {Median(r):F0}/{r.Min():F0}"))}"));
        Console.WriteLine($"{Environment.ProcessorCount} cores");
        return 0;
    }

    static bool AddShippedHosts(List<Host> hosts)
    {
        string here = AppContext.BaseDirectory;
        hosts.Add(new Host("bench", Path.Combine(here, "Qv.Bench.runtimeconfig.json"), PlainIl: false, WarmUp: true));
        hosts.Add(new Host("game", Path.Combine(here, "Qv.Desktop.runtimeconfig.json"), PlainIl: false, WarmUp: false));
        // The client test project's Release build in the same checkout.
        string? root = here;
        while (root != null && !File.Exists(Path.Combine(root, "Qv.slnx")))
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        string? tests = root == null ? null : Path.Combine(root, "tests", "Qv.Client.Tests", "bin", "Release", "net10.0", "Qv.Client.Tests.runtimeconfig.json");
        if (tests == null || !File.Exists(tests))
        {
            Console.Error.WriteLine("host-soak: no Release build of tests/Qv.Client.Tests in this checkout (build it, or name the hosts with --host)");
            return false;
        }
        hosts.Add(new Host("client-tests", tests, PlainIl: true, WarmUp: false));
        return true;
    }

    // The soak's rates, one a match, from a fresh process under the host's settings.
    static List<double> PlayIn(Host host, int matches)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add("--runtimeconfig");
        start.ArgumentList.Add(host.RuntimeConfig);
        start.ArgumentList.Add(host.PlainIl ? PlainIlProgram() : typeof(HostSoak).Assembly.Location);
        start.ArgumentList.Add("soak");
        start.ArgumentList.Add(matches.ToString(CultureInfo.InvariantCulture));
        if (!host.WarmUp)
            start.ArgumentList.Add("--no-warm-up");
        // Settings a host's file leaves out must come from the file, not from this shell.
        Startup.GameLaunch.DropShellRuntimeSettings(start);
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("The soak did not start");
        var rates = new List<double>();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            // "match seed frames score simulated wall rate": seven columns, the first a number.
            string[] cells = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length >= 7 && int.TryParse(cells[0], NumberStyles.None, CultureInfo.InvariantCulture, out _)
                && double.TryParse(cells[6], NumberStyles.Float, CultureInfo.InvariantCulture, out double rate))
                rates.Add(rate);
        }
        child.WaitForExit();
        if (child.ExitCode != 0 || rates.Count != matches)
            throw new InvalidOperationException($"The soak under {host.Name} ended with {child.ExitCode} after {rates.Count} of {matches} matches");
        return rates;
    }

    static string? s_plainIlFolder;

    /// <summary>
    /// This program in a folder of its own where every assembly the build precompiled is its plain IL: the
    /// IL files are copied in, the rest of this folder (content, native libraries, other assemblies) is
    /// linked. Made once a run, removed when the run ends.
    /// </summary>
    static string PlainIlProgram()
    {
        string here = AppContext.BaseDirectory;
        string program = Path.GetFileName(typeof(HostSoak).Assembly.Location);
        string plain = Path.Combine(here, "plain-il");
        if (!Directory.Exists(plain))
        {
            // Built without precompiled code: this folder is plain IL already.
            return typeof(HostSoak).Assembly.Location;
        }
        if (s_plainIlFolder == null)
        {
            string folder = Directory.CreateTempSubdirectory("qv-host-soak-il-").FullName;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
            foreach (string entry in Directory.EnumerateFileSystemEntries(here))
            {
                string name = Path.GetFileName(entry);
                if (name == "plain-il")
                    continue;
                string target = Path.Combine(folder, name);
                string il = Path.Combine(plain, name);
                // The program itself is copied, not linked: the runtime takes the folder a link points to as the program's own.
                if (File.Exists(il))
                    File.Copy(il, target);
                else if (name == program)
                    File.Copy(entry, target);
                else if (Directory.Exists(entry))
                    Directory.CreateSymbolicLink(target, entry);
                else
                    File.CreateSymbolicLink(target, entry);
            }
            s_plainIlFolder = folder;
        }
        return Path.Combine(s_plainIlFolder, program);
    }

    static double Median(List<double> values)
    {
        List<double> sorted = [.. values.Order()];
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }
}
