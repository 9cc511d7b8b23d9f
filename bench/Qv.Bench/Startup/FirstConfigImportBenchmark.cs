using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;

namespace Qv.Bench.Startup;

/// <summary>
/// The first import of the shipped configuration archive in a fresh process, as the offline start
/// does it: the figure includes the shared library's own start-up (its type registrations, made at the
/// first lookup) and the compiling of the import path, which a warm import no longer pays. The
/// registrations alone are measured beside it, so the import's own share is the difference.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class FirstConfigImportBenchmark
{
    byte[] _archive = [];

    // Reading the file is not part of the import; nothing of the shared library runs before the benchmark.
    [GlobalSetup]
    public void ReadArchive() => _archive = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa"));

    [Benchmark(Description = "first configuration import in a fresh process")]
    public object Import()
    {
        GlobalOptions.Install();
        return SharedGameConfigImporter.Import(ConfigArchive.FromBytes(_archive));
    }

    [Benchmark(Description = "the shared library's type registrations alone")]
    public void Registrations()
    {
        GlobalOptions.Install();
        Qv.Shared.Serialization.MetaSerializerTypeRegistry.RegisterEnlisted();
    }
}
