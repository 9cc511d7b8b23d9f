using System.Globalization;

namespace Qv.Bench.Rendering;

/// <summary>CPU time of this process's threads grouped by name (a rasteriser's workers share one), from /proc.</summary>
static class ThreadTimes
{
    // /proc counts thread time in clock ticks, a hundred a second on Linux.
    const double TicksPerSecond = 100.0;

    public static Dictionary<string, double> Read()
    {
        var byName = new Dictionary<string, double>();
        if (!Directory.Exists("/proc/self/task"))
            return byName;
        foreach (string task in Directory.GetDirectories("/proc/self/task"))
        {
            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(task, "stat"));
            }
            catch (IOException)
            {
                // The thread ended in between.
                continue;
            }
            int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
            if (open < 0 || close < open)
                continue;
            string name = stat[(open + 1)..close].TrimEnd("0123456789".ToCharArray()).TrimEnd('-', ':', ' ');
            if (Path.GetFileName(task) == Environment.ProcessId.ToString(CultureInfo.InvariantCulture))
                name = "main";
            string[] fields = stat[(close + 2)..].Split(' ');
            double ms = (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) * 1000.0 / TicksPerSecond;
            byName[name] = byName.GetValueOrDefault(name) + ms;
        }
        return byName;
    }
}
