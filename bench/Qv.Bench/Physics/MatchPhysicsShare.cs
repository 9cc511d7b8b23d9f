using System.Diagnostics;
using System.Globalization;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Engine;
using Qv.Engine.Physics;

namespace Qv.Bench.Physics;

/// <summary>
/// What our physics layer costs beside the physics engine it drives, in real classic matches with
/// drawing off: the physics system's whole step (bodies and colliders brought in, transforms read and
/// written, sub-steps, contacts buffered) against the time inside the engine's own steps, and the
/// contact hand-out to the components apart. Also the engine's own bytes per frame.
/// </summary>
/// <remarks>
/// Run: <c>dotnet run -c Release --project bench/Qv.Bench -- physics-share [matches]</c>. Warm-up
/// matches come first, as in the soak (<see cref="MatchWarmUp"/>); match n plays seed n + 1.
/// </remarks>
static class MatchPhysicsShare
{
    public static int Run(string[] args)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6;
        bool ended = false;
        void Changed(GameStateEvent e) => ended |= e == GameStateEvent.GameEnded;
        using var game = new HeadlessGame(seed: 1, drawing: false);
        BaseScene.GameStateChanged += Changed;
        try
        {
            MatchWarmUp.Play(game, ClassicMode.DemoSceneName);
            Console.WriteLine("match  frames  engine step µs/frame  Aether µs/frame  engine/Aether  dispatch µs/frame  Aether B/frame  median frame: ours µs  Aether µs  engine/Aether");
            // Per frame with a step: what our layer added and what the engine took. On a shared machine a
            // frame that was pre-empted or collected counts in the sums above; the medians leave it out.
            var ours = new List<double>();
            var natives = new List<double>();
            for (int match = 1; match <= matches; match++)
            {
                ended = false;
                game.StartMatch(ClassicMode.DemoSceneName, match + 1);
                game.Host.StepFrame();
                PhysicsSystem physics = game.Host.World.GetSystem<PhysicsSystem>() ?? throw new InvalidOperationException("no physics");
                // The clock read around each step is charged to our layer, about 0.1 µs a step.
                physics.Simulation.TimeSteps = true;
                long step0 = physics.StepTicks, native0 = physics.Simulation.NativeStepTicks, dispatch0 = physics.DispatchTicks;
                long bytes0 = physics.Simulation.NativeStepAllocatedBytes;
                int frames = 0;
                ours.Clear();
                natives.Clear();
                while (!ended && frames < 60 * 60 * 15)
                {
                    long stepBefore = physics.StepTicks, nativeBefore = physics.Simulation.NativeStepTicks;
                    game.Host.StepFrame();
                    frames++;
                    long frameNative = physics.Simulation.NativeStepTicks - nativeBefore;
                    if (frameNative > 0)
                    {
                        natives.Add(frameNative * 1e6 / Stopwatch.Frequency);
                        ours.Add((physics.StepTicks - stepBefore - frameNative) * 1e6 / Stopwatch.Frequency);
                    }
                }
                double oursMedian = Median(ours), nativeMedian = Median(natives);
                double perFrame = 1e6 / Stopwatch.Frequency / frames;
                double step = (physics.StepTicks - step0) * perFrame;
                double native = (physics.Simulation.NativeStepTicks - native0) * perFrame;
                double dispatch = (physics.DispatchTicks - dispatch0) * perFrame;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{match,5}  {frames,6}  {step,20:F2}  {native,15:F2}  {step / native,13:F3}  {dispatch,17:F2}  {(physics.Simulation.NativeStepAllocatedBytes - bytes0) / (double)frames,14:F0}  {oursMedian,20:F2}  {nativeMedian,9:F2}  {(nativeMedian + oursMedian) / nativeMedian,13:F3}"));
            }
        }
        finally
        {
            BaseScene.GameStateChanged -= Changed;
        }
        return 0;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
            return double.NaN;
        values.Sort();
        return values[values.Count / 2];
    }
}
