using System.Diagnostics.Tracing;
using System.Globalization;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Engine;

namespace Qv.Bench.Match;

/// <summary>
/// Bytes a classic round start and a classic match load allocate on the game's thread, each many
/// times in one plain process (p50, p99, max), the load also after a round played to its end, and with --profile the types the runtime's allocation
/// samples (one about every 100 KB) fall on, for finding where the bytes go.
/// </summary>
public static class StartAllocationProbe
{
    internal const string Usage = "start-allocs [rounds] [--profile]";
    const int Seed = 7;

    internal sealed record Options(int Rounds, bool Profile);

    internal static Options Parse(ProbeArguments a)
    {
        bool profile = a.Flag("--profile");
        return new(a.Count("rounds", 200), profile);
    }

    internal static int Run(Options o)
    {
        int rounds = o.Rounds;
        bool profile = o.Profile;
        using var game = new HeadlessGame(Seed, drawing: false, MatchFrameProbe.Backend(), session: true);
        game.StartSession();
        using AllocationSampler? sampler = profile ? new AllocationSampler() : null;
        try
        {
            // A match load as a seeded match does it, and its first frame, where the scene starts.
            long LoadMatch(int seed, bool counted)
            {
                if (sampler != null)
                    sampler.Enabled = counted;
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.StartMatch(ClassicMode.DemoSceneName, seed);
                game.Host.StepFrame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (sampler != null)
                    sampler.Enabled = false;
                return bytes;
            }

            var loads = new List<long>();
            // The first ones warm every path.
            for (int i = 0; i < Math.Max(20, rounds / 10) + 3; i++)
            {
                long bytes = LoadMatch(Seed + i, i >= 3);
                if (i >= 3)
                    loads.Add(bytes);
                game.Host.StepFrames(30);
            }
            Report("match load (and its first frame)", loads);
            sampler?.Print(loads.Sum());

            // The same after a round played to its end, so the match used wrecks and drivers that the next must not reuse as they are.
            var afterPlay = new List<long>();
            for (int i = 0; i < Math.Max(10, rounds / 20); i++)
            {
                if (!game.Host.StepUntil(() => BaseScene.instance is ClassicScene { roundOver: true }, 60 * 120))
                    throw new InvalidOperationException("No round of the classic match ended");
                game.Host.StepFrames(90);
                afterPlay.Add(LoadMatch(Seed + i, true));
            }
            Report("match load after a round played", afterPlay);
            sampler?.Print(afterPlay.Sum());

            game.Host.World.LoadScene(ClassicMode.DemoSceneName);
            if (!game.Host.StepUntil(() => BaseScene.instance is ClassicScene { Paused: false, cars.Count: 2 }, 600))
                throw new InvalidOperationException("The classic match did not start");
            var scene = (ClassicScene)BaseScene.instance!;
            scene.winLimit = int.MaxValue;
            Action restart = scene.RestartRound;
            game.Host.StepFrames(60 * 20);
            var starts = new List<long>(rounds);
            for (int round = -10; round < rounds; round++)
            {
                if (!game.Host.StepUntil(() => !scene.roundOver, 600))
                    throw new InvalidOperationException("The next round did not start");
                GameRandom.InitState(Seed);
                if (sampler != null)
                    sampler.Enabled = round >= 0;
                long before = GC.GetAllocatedBytesForCurrentThread();
                // As the match does it: from a timed call inside a frame.
                scene.CallLater(restart, 0f);
                game.Host.StepFrame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (sampler != null)
                    sampler.Enabled = false;
                if (round >= 0)
                    starts.Add(bytes);
                foreach (CarBehavior car in scene.cars)
                    car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
                game.Host.StepFrames(60);
            }
            Report("round start (and its first frame)", starts);
            sampler?.Print(starts.Sum());
        }
        finally
        {
            BaseScene.instance = null;
        }
        return 0;
    }

    static void Report(string what, List<long> bytes)
    {
        List<long> sorted = bytes.Order().ToList();
        long At(double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {sorted.Count} times, p50 {At(0.5) / 1024.0:F1} KB, p99 {At(0.99) / 1024.0:F1} KB, max {sorted[^1] / 1024.0:F1} KB"));
    }

    /// <summary>The runtime's allocation ticks by type while enabled.</summary>
    sealed class AllocationSampler : EventListener
    {
        readonly Dictionary<string, long> _bytes = new();
        public volatile bool Enabled;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Enabled || e.EventName != "GCAllocationTick_V4" || e.Payload == null)
                return;
            string type = e.Payload[e.PayloadNames!.IndexOf("TypeName")] as string ?? "?";
            long amount = Convert.ToInt64(e.Payload[e.PayloadNames!.IndexOf("AllocationAmount64")], CultureInfo.InvariantCulture);
            lock (_bytes)
                _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
        }

        public void Print(long total)
        {
            lock (_bytes)
            {
                // Each report covers the bytes sampled since the last.
                Console.WriteLine($"sampled types (of {total / 1024} KB):");
                foreach ((string type, long bytes) in _bytes.OrderByDescending(p => p.Value).Take(30))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {bytes / 1024,8} KB  {type}"));
                _bytes.Clear();
            }
        }
    }
}
