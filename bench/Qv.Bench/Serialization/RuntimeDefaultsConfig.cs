using System.Diagnostics;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Qv.Bench.Startup;

namespace Qv.Bench.Serialization;

/// <summary>
/// Measures in processes with the compiler settings a shipped host runs with (Dynamic PGO on, the
/// runtime's call counting and loop tiering). BenchmarkDotNet builds its measured process from this
/// project, whose compiler settings are tuned for long simulations, and copies its call-counting
/// options into the process's runtime configuration; the runtime takes these environment variables
/// over that configuration.
/// </summary>
public class RuntimeDefaultsConfig : ManualConfig
{
    public RuntimeDefaultsConfig()
        : this(Job.Default)
    {
    }

    protected RuntimeDefaultsConfig(Job job)
    {
        AddJob(job.WithEnvironmentVariables(GameSettings()).WithId("RuntimeDefaults"));
    }

    /// <summary>The same settings on BenchmarkDotNet's short run, for benchmarks whose setup is long.</summary>
    public sealed class ShortRun : RuntimeDefaultsConfig
    {
        public ShortRun()
            : base(Job.ShortRun)
        {
        }
    }

    // The settings the start-up probes give the game they launch, so the two cannot drift apart.
    private static EnvironmentVariable[] GameSettings()
    {
        var start = new ProcessStartInfo();
        start.Environment.Clear();
        GameLaunch.UseGameCompilerSettings(start);
        return start.Environment.Select(pair => new EnvironmentVariable(pair.Key, pair.Value!)).ToArray();
    }
}
