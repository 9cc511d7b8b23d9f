using System.Diagnostics;
using System.Globalization;

namespace Qv.Bench.Soak;

/// <summary>
/// Whole matches as each host we ship plays them: this program's soak started again in a fresh process
/// under a host's own runtime settings (its runtimeconfig file, as its project writes it), in a rotating
/// order a round so hosts compared meet the same minutes of the machine. Prints each run's rates from the
/// second match on and, per host, the median and slowest over every run.
/// </summary>
/// <remarks>
/// Run: <c>dotnet bench/Qv.Bench/bin/Release/net10.0/Qv.Bench.dll host-soak [matches] [rounds] [--host NAME=RUNTIMECONFIG]... [--il-host NAME=RUNTIMECONFIG]...</c>.
/// Without hosts it measures the three we ship: "bench" (its own settings and warm-up), "game" (the
/// desktop's settings, no warm-up: the game has none) and "client-tests" (the client test project's
/// settings, no warm-up, and no precompiled code, as that project's build has none). An "il" host is
/// played without the precompiled code this program's folder carries, as a test host loads plain IL;
/// the runtime's switch for that takes the framework's precompiled code away too, which a real test host
/// keeps, so its first match here is slower than in the test host itself.
/// </remarks>
static class HostSoak
{
    const string Usage = "host-soak [matches] [rounds] [--host NAME=RUNTIMECONFIG]... [--il-host NAME=RUNTIMECONFIG]...";

    sealed record Host(string Name, string RuntimeConfig, bool PlainIl, bool WarmUp);

    public static int Run(string[] args)
    {
        int matches = 8, rounds = 3;
        int numbers = 0;
        var hosts = new List<Host>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--host" or "--il-host" && i + 1 < args.Length && args[i + 1].Split('=', 2) is [{ Length: > 0 } name, { Length: > 0 } file] && File.Exists(file))
            {
                hosts.Add(new Host(name, Path.GetFullPath(file), args[i] == "--il-host", WarmUp: false));
                i++;
            }
            else if (numbers < 2 && int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= (numbers == 0 ? 2 : 1))
            {
                if (numbers++ == 0)
                    matches = n;
                else
                    rounds = n;
            }
            else
            {
                Console.Error.WriteLine("usage: " + Usage + " (matches at least 2; RUNTIMECONFIG an existing file)");
                return 2;
            }
        }
        if (hosts.Count == 0 && !AddShippedHosts(hosts))
            return 2;

        var later = hosts.ToDictionary(h => h.Name, _ => new List<double>());
        var firsts = hosts.ToDictionary(h => h.Name, _ => new List<double>());
        var medians = hosts.ToDictionary(h => h.Name, _ => new List<double>());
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
        start.ArgumentList.Add(typeof(HostSoak).Assembly.Location);
        start.ArgumentList.Add("soak");
        start.ArgumentList.Add(matches.ToString(CultureInfo.InvariantCulture));
        if (!host.WarmUp)
            start.ArgumentList.Add("--no-warm-up");
        // Settings a host's file leaves out must come from the file, not from this shell.
        Startup.GameLaunch.DropShellRuntimeSettings(start);
        if (host.PlainIl)
            start.Environment["DOTNET_ReadyToRun"] = "0";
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

    static double Median(List<double> values)
    {
        List<double> sorted = [.. values.Order()];
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }
}
