using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Qv.Bench.Serialization;

/// <summary>
/// Measures in processes with the runtime's default compiler settings (Dynamic PGO on, the runtime's
/// call counting and loop tiering), as a host that sets none runs. BenchmarkDotNet builds its measured process from this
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
        AddJob(job.WithEnvironmentVariables(RuntimeDefaults()).WithId("RuntimeDefaults"));
    }

    /// <summary>The same settings on BenchmarkDotNet's short run, for benchmarks whose setup is long.</summary>
    public sealed class ShortRun : RuntimeDefaultsConfig
    {
        public ShortRun()
            : base(Job.ShortRun)
        {
        }
    }

    // The runtime's own defaults, spelled out: this project's file sets the compiler up for long
    // simulations, and the runtime takes these variables over what that file puts in the measured
    // process's configuration. It reads them as hexadecimal numbers.
    private static EnvironmentVariable[] RuntimeDefaults() =>
    [
        new("DOTNET_TieredPGO", "1"),
        new("DOTNET_TC_QuickJitForLoops", "1"),
        new("DOTNET_TC_CallCountingDelayMs", "64"), // 100 ms
        new("DOTNET_TC_CallCountThreshold", "1E"), // 30 calls
    ];
}
