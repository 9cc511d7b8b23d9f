using System.Diagnostics;
using System.Globalization;
using Qv.Bench.Match;
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Raylib;

namespace Qv.Bench.Rendering;

/// <summary>
/// The classic frame of two cars and the king-of-the-hill frame of six (the player and an enemy on every
/// other spawn point) drawn in a real window, one after the other in one process: ms and CPU a frame,
/// what they draw (draws, vertices, screens filled) and the ratio of the two.
/// </summary>
/// <remarks>
/// Under a virtual display, pinned: <c>taskset -c 0-3 xvfb-run -a -s "-screen 0 1280x720x24" dotnet Qv.Bench.dll koth-ratio 600 5</c>.
/// <c>--shot DIR</c> saves each match's first measured frame (classic.png, koth.png) for comparing builds.
/// </remarks>
static class KothRatioProbe
{
    internal const string Usage = "koth-ratio [frames] [rounds] [--shot DIR]";

    sealed record Figures(double Ms, double Cpu, double Own, double Draws, double Vertices, double Screens, int Cars);

    internal sealed record Options(int Frames, int Rounds, string? Shots);

    internal static Options Parse(ProbeArguments a)
    {
        string? shots = a.Option("--shot") is { } folder ? ProbeArguments.ExistingFolder(folder, "--shot") : null;
        return new(a.Count("frames", 600), a.Count("rounds", 5), shots);
    }

    public static int Run(Options o)
    {
        int frames = o.Frames, rounds = o.Rounds;
        string? shots = o.Shots;

        if (!FrameFillProbe.OpenWindow("koth-ratio"))
            return 1;
        try
        {
            Figures classic = Measure("classic", frames, rounds, shots, meter =>
            {
                var bench = new ClassicMatchBenchmark { Drawing = true, Screen = meter };
                bench.Setup();
                return (bench.Game, bench.StartRound, bench.Cleanup);
            });
            Figures koth = Measure("koth", frames, rounds, shots, meter =>
            {
                var bench = new KothFrameBenchmark { Drawing = true, Screen = meter };
                bench.Setup();
                return (bench.Game, bench.Refill, bench.Cleanup);
            });
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "koth-ratio: koth/classic ms a frame {0:0.00}, cpu {1:0.00}, frame thread cpu {5:0.00}, draws {2:0.00}, vertices {3:0.00}, screens {4:0.00}",
                koth.Ms / classic.Ms, koth.Cpu / classic.Cpu, koth.Draws / classic.Draws, koth.Vertices / classic.Vertices, koth.Screens / classic.Screens, koth.Own / classic.Own));
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
        return 0;
    }

    static Figures Measure(string name, int frames, int rounds, string? shots, Func<FillMeter, (HeadlessGame Game, Action Round, Action Cleanup)> start)
    {
        // Each match has its own backend in the one window: what it loaded goes with it.
        var raylib = new RaylibRenderBackend();
        var meter = new FillMeter(raylib) { Measuring = false };
        (HeadlessGame game, Action round, Action cleanup) = start(meter);
        var ms = new List<double>();
        var cpu = new List<double>();
        var own = new List<double>();
        double draws = 0, vertices = 0, screens = 0;
        int cars = 0;
        try
        {
            for (int r = 0; r < rounds; r++)
            {
                round();
                if (r == 0 && shots != null)
                {
                    game.Host.World.GetSystem<RenderSystem>()!.RequestScreenshot(Path.Combine(shots, name + ".png"));
                    game.Host.StepFrame();
                }
                TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                double ownBefore = ThreadClock.Microseconds();
                long before = Stopwatch.GetTimestamp();
                game.Host.StepFrames(frames);
                own.Add((ThreadClock.Microseconds() - ownBefore) / 1000.0 / frames);
                ms.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds / frames);
                cpu.Add((Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames);
                cars = BaseScene.instance?.cars.Count ?? 0;
            }
            // Counted apart from the timed frames: the meter's own work is not in the times.
            meter.Measuring = true;
            int counted = Math.Min(frames, 120);
            for (int i = 0; i < counted; i++)
            {
                game.Host.StepFrame();
                draws += meter.DrawsLastFrame;
                vertices += raylib.VerticesLastFrame;
                screens += meter.ScreensLastFrame;
            }
            draws /= counted;
            vertices /= counted;
            screens /= counted;
        }
        finally
        {
            cleanup();
        }
        ms.Sort();
        cpu.Sort();
        own.Sort();
        var figures = new Figures(ms[ms.Count / 2], cpu[cpu.Count / 2], own[own.Count / 2], draws, vertices, screens, cars);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-8} {1} cars: ms a frame median {2:0.00} (min {3:0.00}), cpu ms a frame median {4:0.00} (the frame thread's {8:0.00}, the rest the rasteriser's); draws {5:0.0}, vertices {6:0}, screens filled {7:0.000}",
            name, figures.Cars, figures.Ms, ms[0], figures.Cpu, draws, vertices, screens, figures.Own));
        return figures;
    }
}
