using System.Diagnostics;
using System.Globalization;
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Raylib;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Bench.Rendering;

/// <summary>
/// Whole frames of one scene in a real window, timed one by one with no frame-rate cap, and the area
/// they draw (<see cref="FillMeter"/>): the figure that decides a frame's cost under software GL.
/// </summary>
/// <remarks>
/// One scene a process, under a virtual display and pinned to cores so builds compare on equal terms:
/// <c>taskset -c 0-3 xvfb-run -a -s "-screen 0 1280x720x24" dotnet Qv.Bench.dll frame-fill MatchDemo 600</c>.
/// <c>--shot PNG</c> saves the first frame after the warm-up. <c>--ab-split</c> sends each draw to GL alone and batched by turns: what the draw calls batching saves cost. <c>--ab-cut</c> turns by turns whether each part of a draw filled around hidden pixels gets only the triangles that reach it. <c>--ab-pass</c> turns by turns whether shapes may join the shape batch past textured quads they share no pixel with. <c>--ab</c> turns the window's cut around hidden pixels on and off by turns instead; <c>--no-around-hidden</c> leaves it out.
/// <c>--ab-off NAME</c> turns one scene object off and on by turns: what drawing it costs (with <c>background</c>, the
/// menu's background match's camera: the match plays on, only its drawing stops). <c>--ab-own NAME</c> turns by turns only that
/// object's own picture (its graphic) off, its children drawn: what a panel costs apart from what stands on it.
/// <c>--ab-unblended</c> turns by turns through the least area that opens an unblended run of opaque draws (never, and a few sizes). <c>--ab-still</c> turns by turns whether the first camera keeps the parts of its view that stand still in a picture. <c>--breakdown</c> also lists the scene objects that drew the most of the screen, on average and at most, and those that sent the most vertices.
/// The frames are stepped at 60 per second of game time, so a match plays on as it would in the window.
/// With QV_PROBE_TYPES=1 the timed frames' sampled allocations are listed by type (<see cref="Match.AllocationTicks"/>).
/// </remarks>
static class FrameFillProbe
{
    const int Seed = 7;
    const int WarmUpFrames = 240;
    // A frame allocating this much is doing something once (loading, building, uploading), not drawing.
    const int SpikeBytes = 4096;

    internal const string Usage = "frame-fill SCENE [frames] [--breakdown] [--shot PNG] [--ab] [--ab-split] [--ab-pass] [--ab-cut] [--ab-unblended] [--ab-still] [--ab-off NAME|background] [--ab-own NAME] [--no-around-hidden]   (MatchDemo, ClassicDemo, BattlePass, ...)";

    // The camera the menus' background match is drawn through (see MenuScene.AddBackgroundMatch).
    const string BackgroundCamera = "Background Camera";

    /// <summary>What to run; <see cref="Turns"/> is the one by-turns comparison asked for (the first of them, in the order they are tried), or null.</summary>
    internal sealed record Options(string Scene, int Frames, bool Breakdown, string? Shot, string? Turns, string? Off, bool NoAroundHidden, string? Own = null);

    static readonly string[] s_turns = ["--ab-split", "--ab-cut", "--ab-pass", "--ab", "--ab-unblended", "--ab-still"];

    internal static Options Parse(ProbeArguments a)
    {
        bool breakdown = a.Flag("--breakdown");
        bool noAroundHidden = a.Flag("--no-around-hidden");
        string? shot = a.Option("--shot") is { } png ? ProbeArguments.OutputFile(png, "--shot") : null;
        string? off = a.Option("--ab-off");
        string? own = a.Option("--ab-own");
        string? turns = off != null ? "--ab-off" : own != null ? "--ab-own" : null;
        foreach (string name in s_turns)
        {
            if (a.Flag(name))
                turns ??= name;
        }
        string scene = a.Required("SCENE");
        return new(scene, a.Count("frames", 600), breakdown, shot, turns, off, noAroundHidden, own);
    }

    public static int Run(Options o)
    {
        string scene = o.Scene;
        int frames = o.Frames;
        bool breakdown = o.Breakdown;

        if (!OpenWindow("frame-fill"))
            return 1;
        var raylib = new RaylibRenderBackend
        {
            FillAroundHidden = !o.NoAroundHidden,
        };
        // The census sits between the meter and the window only when asked for: timed runs pass through nothing extra.
        VertexCensus? census = breakdown ? new VertexCensus(raylib) : null;
        var meter = new FillMeter(census ?? (IRenderBackend)raylib) { Measuring = false };
        try
        {
            using var game = new HeadlessGame(Seed, backend: meter, session: true);
            if (!game.Host.World.SceneRegistry.Contains(scene))
                throw ProbeArguments.Refuse($"no scene named '{scene}'");
            game.StartSession();
            game.Host.World.LoadScene(scene);
            game.Host.StepFrames(WarmUpFrames);
            if (o.Shot is { } shot)
            {
                // The same frame of the same seed from two builds: compare the pictures.
                game.Host.World.GetSystem<RenderSystem>()!.RequestScreenshot(shot);
                game.Host.StepFrame();
            }

            if (o.Off is { } name)
            {
                Action<bool>? show = Switch(game, name);
                if (show is null)
                    throw ProbeArguments.Refuse($"no object named '{name}' in {scene}");
                Alternate(game, scene, "--ab-off " + name, [("drawn", () => show(true)), ("off", () => show(false))]);
                return 0;
            }
            if (o.Turns == "--ab-own" && o.Own is { } ownName)
            {
                Graphic? graphic = game.Host.World.FindObject(ownName)?.GetComponent<Graphic>();
                if (graphic is null)
                    throw ProbeArguments.Refuse($"no object named '{ownName}' with a graphic in {scene}");
                Alternate(game, scene, "--ab-own " + ownName, [("drawn", () => graphic.Enabled = true), ("own off", () => graphic.Enabled = false)]);
                return 0;
            }
            if (o.Turns == "--ab-split")
            {
                Alternate(game, scene, "--ab-split",
                    [("batched", () => raylib.DrawsEachAlone = false), ("split", () => raylib.DrawsEachAlone = true)], raylib);
                return 0;
            }
            if (o.Turns == "--ab-cut")
            {
                Alternate(game, scene, "--ab-cut",
                    [("whole to parts", () => raylib.CutsMeshesToParts = false), ("cut to parts", () => raylib.CutsMeshesToParts = true)], raylib);
                return 0;
            }
            if (o.Turns == "--ab-pass")
            {
                Alternate(game, scene, "--ab-pass",
                    [("shapes wait", () => raylib.ShapesPassQuads = false), ("shapes pass", () => raylib.ShapesPassQuads = true)], raylib);
                return 0;
            }
            if (o.Turns == "--ab")
            {
                Alternate(game, scene, "--ab",
                    [("whole", () => raylib.FillAroundHidden = false), ("around hidden", () => raylib.FillAroundHidden = true)]);
                return 0;
            }
            if (o.Turns == "--ab-still")
            {
                RenderSystem render = game.Host.World.GetSystem<RenderSystem>()!;
                Alternate(game, scene, "--ab-still",
                    [("drawn", () => render.HoldStillParts = false), ("still kept", () => render.HoldStillParts = true)]);
                return 0;
            }
            if (o.Turns == "--ab-unblended")
            {
                Alternate(game, scene, "--ab-unblended",
                    [("always blended", () => raylib.UnblendedMinPixels = float.PositiveInfinity),
                     ("from 256^2", () => raylib.UnblendedMinPixels = 256f * 256f),
                     ("from 64^2", () => raylib.UnblendedMinPixels = 64f * 64f),
                     ("from 32^2", () => raylib.UnblendedMinPixels = 32f * 32f)]);
                return 0;
            }

            // Timed without counting; the area is counted over the same number of frames after.
            var times = new double[frames];
            var ends = new double[frames];
            var allocations = new double[frames];
            TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            Dictionary<string, double> threadsBefore = ThreadTimes.Read();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            using var ticks = Environment.GetEnvironmentVariable("QV_PROBE_TYPES") == "1" ? new Match.AllocationTicks() : null;
            RenderSystem renderSystem = game.Host.World.GetSystem<RenderSystem>()!;
            int heldMadeBefore = renderSystem.HeldPicturesMade, heldFrames = 0;
            int stillMadeBefore = renderSystem.StillPicturesMade, stillFrames = 0;
            long stillParts = 0;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                long before = Stopwatch.GetTimestamp();
                long allocatedAt = GC.GetAllocatedBytesForCurrentThread();
                game.Host.StepFrame();
                if (renderSystem.ShowedHeldPicture)
                    heldFrames++;
                if (renderSystem.StillPartsShown > 0)
                    stillFrames++;
                stillParts += renderSystem.StillPartsShown;
                allocations[i] = GC.GetAllocatedBytesForCurrentThread() - allocatedAt;
                times[i] = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
                ends[i] = meter.EndFrameMilliseconds;
            }
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            ticks?.Dispose();
            ticks?.Print();
            double allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames;
            // Every thread's time, the rasterizer's among them: steadier than the clock on a busy machine.
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
            Dictionary<string, double> threadsAfter = ThreadTimes.Read();

            meter.Measuring = true;
            meter.Breakdown = breakdown;
            if (census is not null)
                census.Counting = true;
            double screens = 0, targets = 0, maxScreens = 0;
            long draws = 0, targetDraws = 0, vertices = 0, imagesMade = 0, imagesDrawn = 0, imagesNearest = 0;
            double unfilled = 0;
            var glEnds = new long[BatchEnds.Kinds];
            var bySource = new Dictionary<string, (double Sum, double Max)>();
            for (int i = 0; i < frames; i++)
            {
                game.Host.StepFrame();
                screens += meter.ScreensLastFrame;
                maxScreens = Math.Max(maxScreens, meter.ScreensLastFrame);
                targets += meter.TargetScreensLastFrame;
                draws += meter.DrawsLastFrame;
                targetDraws += meter.TargetDrawsLastFrame;
                vertices += raylib.VerticesLastFrame;
                imagesMade += raylib.MeshImagesMadeLastFrame;
                imagesDrawn += raylib.MeshImagesDrawnLastFrame;
                imagesNearest += raylib.MeshImagesNearestLastFrame;
                unfilled += raylib.UnfilledPixelsLastFrame;
                for (int k = 0; k < glEnds.Length; k++)
                    glEnds[k] += raylib.DrawCallsLastFrame[(BatchEnd)k];
                foreach ((string source, double share) in meter.BySource)
                {
                    (double sum, double max) = bySource.GetValueOrDefault(source);
                    bySource[source] = (sum + share, Math.Max(max, share));
                }
            }

            // The same number of frames not drawn: what of a frame is not drawing.
            meter.Measuring = false;
            if (census is not null)
                census.Counting = false;
            game.Host.Drawing = false;
            var updates = new double[frames];
            for (int i = 0; i < frames; i++)
            {
                long before = Stopwatch.GetTimestamp();
                game.Host.StepFrame();
                updates[i] = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
            }
            Array.Sort(updates);
            // A mean hides whether every frame allocates or a few (a round's new objects, a first upload) do.
            double spikeBytes = allocations.Where(b => b >= SpikeBytes).Sum();
            int spikes = allocations.Count(b => b >= SpikeBytes);
            Array.Sort(allocations);
            Array.Sort(times);
            Array.Sort(ends);
            CultureInfo c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(c,
                "frame-fill {0}: {1} frames, {2:0.0} fps; ms a frame median {3:0.00} p10 {4:0.00} p90 {5:0.00} mean {6:0.00}; cpu ms a frame {15:0.00}; " +
                "screens drawn a frame {7:0.000} (max {8:0.000}; left unfilled under opaque shapes {20:0.000}), into textures {9:0.000}; draws {10:0.0} on screen, {11:0.0} into textures; vertices {12:0}; " +
                "mesh pictures drawn {16:0.0} ({19:0.0} nearest-texel), made {17:0.00}; bytes allocated a frame (frame thread) {18:0.0}; undrawn frames median {13:0.00} ms; ending a frame median {14:0.00} ms",
                scene, frames, frames / wall, Percentile(times, 0.5), Percentile(times, 0.1), Percentile(times, 0.9), times.Average(),
                screens / frames, maxScreens, targets / frames, draws / (double)frames, targetDraws / (double)frames, vertices / (double)frames,
                Percentile(updates, 0.5), Percentile(ends, 0.5), cpu, imagesDrawn / (double)frames, imagesMade / (double)frames, allocated, imagesNearest / (double)frames,
                unfilled / frames / Math.Max(1, raylib.ScreenWidth * (double)raylib.ScreenHeight)));
            Console.WriteLine(string.Format(c,
                "  bytes allocated by frame: median {0:0} p90 {1:0} max {2:0}; frames allocating {3}, {4} of them {5} bytes or more with {6:0.0}% of the bytes",
                Percentile(allocations, 0.5), Percentile(allocations, 0.9), allocations[^1], allocations.Count(b => b > 0), spikes, SpikeBytes,
                100.0 * spikeBytes / Math.Max(1.0, allocations.Sum())));
            Console.WriteLine(string.Format(c, "  GL draws a frame {0:0.0}; ended by ", glEnds.Sum() / (double)frames) + string.Join(", ", Enumerable.Range(0, glEnds.Length)
                .Where(k => glEnds[k] > 0).OrderByDescending(k => glEnds[k]).Select(k => string.Format(c, "{0} {1:0.0}", (BatchEnd)k, glEnds[k] / (double)frames))));
            Console.WriteLine(string.Format(c, "  under a held shade: {0} of {1} frames showed the kept picture; pictures made {2}",
                heldFrames, frames, renderSystem.HeldPicturesMade - heldMadeBefore));
            Console.WriteLine(string.Format(c, "  still parts: {0} of {1} frames showed the kept picture of the still parts, {2:0.0} parts a frame; pictures made {3}",
                stillFrames, frames, stillParts / (double)frames, renderSystem.StillPicturesMade - stillMadeBefore));
            Console.WriteLine("  cpu ms a frame by thread: " + string.Join(", ", threadsAfter
                .Select(p => (p.Key, Ms: (p.Value - threadsBefore.GetValueOrDefault(p.Key)) / frames))
                .Where(p => p.Ms >= 0.005).OrderByDescending(p => p.Ms).Select(p => string.Format(c, "{0} {1:0.00}", p.Key, p.Ms))));
            if (breakdown)
            {
                Console.WriteLine("  screens a frame (mean, max) by scene object:");
                foreach ((string source, (double sum, double max)) in bySource.OrderByDescending(p => p.Value.Sum).Take(25))
                    Console.WriteLine(string.Format(c, "  {0,8:0.000} {1,8:0.000}  {2}", sum / frames, max, source));
                if (census is { FramesCounted: > 0 } counted)
                {
                    double perFrame = counted.FramesCounted;
                    long sent = counted.BySource.Values.Sum(t => t.Sent);
                    Console.WriteLine(string.Format(c, "  vertices a frame by scene object (digits ending a name folded into *; full = a mesh's own with its whole soft edge), of {0:0} sent:", sent / perFrame));
                    Console.WriteLine(string.Format(c, "  of which in triangles under a hundredth of a pixel (of the mesh drawn, placed whole): {0:0}", counted.BySource.Values.Sum(t => t.Degenerate) / perFrame));
                    Console.WriteLine("      sent    share     full    flat   draws  object");
                    foreach ((string source, VertexCensus.Tally t) in counted.BySource.OrderByDescending(p => p.Value.Sent).Take(60))
                        Console.WriteLine(string.Format(c, "  {0,8:0} {1,7:0.0}% {2,8:0} {3,7:0} {4,7:0.0}  {5}",
                            t.Sent / perFrame, 100.0 * t.Sent / Math.Max(1, sent), t.Full / perFrame, t.Degenerate / perFrame, t.Draws / perFrame, source));
                }
            }
            BaseScene.instance = null;
        }
        finally
        {
            meter.Dispose();
            Raylib_cs.Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// The window's settings in <paramref name="cases"/> by turns in one process, block by block: the whole
    /// process's CPU a frame under each, free of the run-to-run swings between processes.
    /// </summary>
    static void Alternate(HeadlessGame game, string scene, string mode, (string Name, Action Apply)[] cases, RaylibRenderBackend? raylib = null)
    {
        const int Rounds = 12, Settle = 30, Block = 120;
        var cpu = new List<double>[cases.Length];
        var glDraws = new long[cases.Length];
        for (int c = 0; c < cases.Length; c++)
            cpu[c] = [];
        for (int round = 0; round < Rounds; round++)
        {
            for (int c = 0; c < cases.Length; c++)
            {
                cases[c].Apply();
                game.Host.StepFrames(Settle);
                TimeSpan before = Process.GetCurrentProcess().TotalProcessorTime;
                for (int f = 0; f < Block; f++)
                {
                    game.Host.StepFrame();
                    glDraws[c] += raylib?.DrawCallsLastFrame.Total ?? 0;
                }
                cpu[c].Add((Process.GetCurrentProcess().TotalProcessorTime - before).TotalMilliseconds / Block);
            }
        }
        CultureInfo ci = CultureInfo.InvariantCulture;
        Console.WriteLine($"frame-fill {scene} {mode}: cpu ms a frame over {Rounds} blocks of {Block} frames each (min/median/max)");
        for (int c = 0; c < cases.Length; c++)
        {
            double[] sorted = [.. cpu[c].Order()];
            Console.WriteLine(string.Format(ci, "  {0,-14} {1:0.00} / {2:0.00} / {3:0.00}", cases[c].Name, sorted[0], Percentile(sorted, 0.5), sorted[^1])
                + (raylib is null ? "" : string.Format(ci, "; GL draws a frame {0:0.0}", glDraws[c] / (double)(Rounds * Block))));
        }
        // Blocks next to each other see nearly the same load and play: their differences are steadier.
        for (int c = 1; c < cases.Length; c++)
        {
            double[] saved = [.. cpu[0].Zip(cpu[c], (first, other) => first - other).Order()];
            Console.WriteLine(string.Format(ci, "  saved against {0}, block by block, {1}: {2:0.00} / {3:0.00} / {4:0.00}",
                cases[0].Name, cases[c].Name, saved[0], Percentile(saved, 0.5), saved[^1]));
        }
        BaseScene.instance = null;
    }

    /// <summary>
    /// Turns <paramref name="name"/> on and off: the background match's camera alone for <c>background</c> (the
    /// match plays on undrawn), else the first active scene object of that name, updates and all. Null when there is none.
    /// </summary>
    static Action<bool>? Switch(HeadlessGame game, string name)
    {
        if (name == "background")
        {
            var cameras = new List<Camera>();
            game.Host.World.FindComponents(cameras);
            Camera? camera = cameras.Find(c => c.Object.Name == BackgroundCamera);
            return camera is null ? null : on => camera.Enabled = on;
        }
        SceneObject? target = game.Host.World.FindObject(name);
        return target is null ? null : on => target.SetActive(on);
    }

    /// <summary>A 1280x720 window with no frame-rate cap; false, told on the console, when there is no display.</summary>
    internal static bool OpenWindow(string title)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1280, 720, title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window: run under a (virtual) display");
            return false;
        }
        Raylib_cs.Raylib.SetTargetFPS(0);
        return true;
    }

    static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
}
