using System.Diagnostics;
using System.Globalization;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Engine;
using Qv.Engine.Physics;

namespace Qv.Bench.Physics;

/// <summary>
/// What our physics layer costs beside the physics engine it drives, in real classic matches with
/// drawing off or on: the physics system's whole step (bodies and colliders brought in, transforms read
/// and written, sub-steps, contacts buffered) and the contact hand-out to the components, against the
/// time inside the engine's own steps. Bringing bodies in (a round's start, spawns: mostly the engine's
/// fixtures being made) is shown apart too. Also the engine's own bytes per frame.
/// </summary>
/// <remarks>
/// Run: <c>dotnet run -c Release --project bench/Qv.Bench -- physics-share [matches] [off|on]</c> (drawing,
/// off unless asked). Warm-up matches come first, as in the soak (<see cref="MatchWarmUp"/>); match n plays
/// seed n + 1.
/// </remarks>
static class MatchPhysicsShare
{
    internal const string Usage = "physics-share [matches (1-1000, default 6)] [off|on (drawing, default off)]";

    internal sealed record Options(int Matches, bool Drawing);

    internal static Options Parse(ProbeArguments a) =>
        new(a.Count("matches", 6, 1, 1000), a.Word("drawing", "off", "on") == "on");

    public static int Run(Options o)
    {
        int matches = o.Matches;
        bool drawing = o.Drawing;
        bool ended = false;
        void Changed(GameStateEvent e) => ended |= e == GameStateEvent.GameEnded;
        using var game = new HeadlessGame(seed: 1, drawing: drawing);
        BaseScene.GameStateChanged += Changed;
        try
        {
            MatchWarmUp.Play(game, ClassicMode.DemoSceneName);
            // The clock reads around the steps are taken off the times they fall in, so the ratio is our code's.
            double read = ClockReadTicks();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"drawing {(drawing ? "on" : "off")}; µs a frame; ratios are (engine step + dispatch) / Aether's step, with and without bringing bodies in; a clock read ({read * 1e9 / Stopwatch.Frequency:F1} ns) taken off where it falls"));
            Console.WriteLine("match  frames  engine step  joins  Aether  dispatch  with joins  without  Aether B/frame  median frame: ours  Aether  ratio");
            // Per frame with a step: what our layer added (joins apart, dispatch in) and what the engine took.
            // On a shared machine a frame that was pre-empted or collected counts in the sums; the medians leave it out.
            var ours = new List<double>();
            var natives = new List<double>();
            var withJoins = new List<double>();
            var withoutJoins = new List<double>();
            var medians = new List<double>();
            for (int match = 1; match <= matches; match++)
            {
                ended = false;
                game.StartMatch(ClassicMode.DemoSceneName, match + 1);
                game.Host.StepFrame();
                PhysicsSystem physics = game.Host.World.GetSystem<PhysicsSystem>() ?? throw new InvalidOperationException("no physics");
                physics.Simulation.TimeSteps = true;
                var start = Times.Of(physics);
                long bytes0 = physics.Simulation.NativeStepAllocatedBytes;
                int frames = 0;
                ours.Clear();
                natives.Clear();
                while (!ended && frames < 60 * 60 * 15)
                {
                    var before = Times.Of(physics);
                    game.Host.StepFrame();
                    frames++;
                    Times frame = Times.Of(physics).Minus(before);
                    if (frame.NativeSteps > 0)
                    {
                        natives.Add(frame.Native(read) * 1e6 / Stopwatch.Frequency);
                        ours.Add(frame.Ours(read) * 1e6 / Stopwatch.Frequency);
                    }
                }
                double oursMedian = Median(ours), nativeMedian = Median(natives);
                double perFrame = 1e6 / Stopwatch.Frequency / frames;
                Times all = Times.Of(physics).Minus(start);
                double step = all.Step(read) * perFrame;
                double joins = all.Joins * perFrame;
                double native = all.Native(read) * perFrame;
                double dispatch = all.Dispatch(read) * perFrame;
                double ratioJoins = (step + dispatch) / native, ratio = (step - joins + dispatch) / native;
                double ratioMedian = (nativeMedian + oursMedian) / nativeMedian;
                withJoins.Add(ratioJoins);
                withoutJoins.Add(ratio);
                medians.Add(ratioMedian);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{match,5}  {frames,6}  {step,11:F2}  {joins,5:F2}  {native,6:F2}  {dispatch,8:F2}  {ratioJoins,10:F3}  {ratio,7:F3}  {(physics.Simulation.NativeStepAllocatedBytes - bytes0) / (double)frames,14:F0}  {oursMedian,18:F2}  {nativeMedian,6:F2}  {ratioMedian,5:F3}"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"median of {matches} matches: with joins {Median(withJoins):F3}, without {Median(withoutJoins):F3}, median frame {Median(medians):F3}"));
        }
        finally
        {
            BaseScene.GameStateChanged -= Changed;
        }
        return 0;
    }

    /// <summary>
    /// The physics system's counters. A timed step's work is bracketed by two clock reads of its own
    /// (one for the step, one for the dispatch), and each engine step inside it by two more: a read costs
    /// its time to the interval it opens or closes, so the engine's time holds one read per engine step,
    /// and the rest of the step two per step plus one per engine step.
    /// </summary>
    private readonly record struct Times(long StepTicks, long Joins, long NativeTicks, long DispatchTicks, long Steps, long NativeSteps)
    {
        public static Times Of(PhysicsSystem p) => new(p.StepTicks, p.JoinTicks, p.Simulation.NativeStepTicks, p.DispatchTicks, p.TimedSteps, p.Simulation.NativeStepsTimed);

        public Times Minus(Times o) => new(StepTicks - o.StepTicks, Joins - o.Joins, NativeTicks - o.NativeTicks, DispatchTicks - o.DispatchTicks, Steps - o.Steps, NativeSteps - o.NativeSteps);

        public double Native(double read) => NativeTicks - read * NativeSteps;

        /// <summary>The step without any clock read: the one closing it and the two around each engine step.</summary>
        public double Step(double read) => StepTicks - read * (Steps + 2 * NativeSteps);

        public double Dispatch(double read) => DispatchTicks - read * Steps;

        /// <summary>What our layer took beside the engine: the step less the engine and joins, dispatch in.</summary>
        public double Ours(double read) => Step(read) - Native(read) - Joins + Dispatch(read);
    }

    /// <summary>What one clock read costs, in clock ticks: the median of a few runs of back-to-back reads.</summary>
    private static double ClockReadTicks()
    {
        const int Reads = 100_000;
        var runs = new List<double>();
        long sink = 0;
        for (int run = 0; run < 15; run++)
        {
            long started = Stopwatch.GetTimestamp();
            for (int i = 0; i < Reads; i++)
                sink += Stopwatch.GetTimestamp();
            runs.Add((Stopwatch.GetTimestamp() - started) / (double)Reads);
        }
        GC.KeepAlive(sink);
        return Median(runs);
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
            return double.NaN;
        values.Sort();
        return values[values.Count / 2];
    }
}
