using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Qv.Bench.Startup;

/// <summary>
/// Ten fresh processes, one run each, built as the Release executables are: with precompiled code
/// (the benchmark's own generated project restores without a configuration, so it is asked for by name).
/// </summary>
public sealed class PrecompiledColdStartConfig : ManualConfig
{
    public PrecompiledColdStartConfig()
    {
        AddJob(Job.Default
            .WithStrategy(RunStrategy.ColdStart)
            .WithLaunchCount(10)
            .WithWarmupCount(0)
            .WithIterationCount(1)
            .WithArguments([new MsBuildArgument("/p:QvReadyToRun=true")]));
    }
}
