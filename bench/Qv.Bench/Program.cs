using BenchmarkDotNet.Running;
using Qv.Bench;

// Run one or all benchmarks: dotnet run -c Release --project bench/Qv.Bench -- --filter '*'
// Any other first argument that names a probe runs that probe (Probes.All, each with its usage).
if (args.Length > 0 && Probes.Find(args[0]) is { } probe)
    return probe.Run(args[1..], Console.Error);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
