/*
 * Plays classic and king-of-the-hill rounds by calling the two benchmark classes by hand and
 * prints what their frames cost. Run builds a benchmark, and Report alternates its round set-up
 * with its frames, taking wall time, thread time and allocated bytes around the frames alone.
 * Draws then inspects the last drawn frame, before Cleanup disposes the game. Further breakdowns
 * of physics, bodies, sprites, particles and allocations are switched on by environment variables.
 * The measured match is reached through the static BaseScene.instance, so one benchmark has to be
 * cleaned up before the next is set up.
 */
using System.Diagnostics;
using System.Numerics;
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;

namespace Qv.Bench.Match;

/// <summary>
/// The classic and king-of-the-hill frames of the two benchmarks, timed in one plain process (no
/// benchmark runner), so that runs of two builds can be interleaved on pinned cores and profiled:
/// ... -- match-frames [rounds] [frames] [classic|koth] [off|on] [steady]
/// </summary>
/// <remarks>
/// A short run measures code still being compiled: the runtime recompiles the precompiled and first
/// compiled methods on a background thread over several seconds of wall time, which shares the pinned
/// core, so the first tens of rounds of a fresh process run slower code (the classic frame about
/// twice as slow). With "steady" the rounds are played unmeasured, each followed by the compiler's
/// settle, until one compiles nothing, then measured.
/// </remarks>
static class MatchFrameProbe
{
    /// <summary>With QV_PROBE_NULL_SCREEN=1 the frames draw into a screen that does nothing, to part the backend's cost from ours.</summary>
    public static IRenderBackend? Backend() => Environment.GetEnvironmentVariable("QV_PROBE_NULL_SCREEN") == "1" ? new NullRenderBackend() : null;

    internal const string Usage = "match-frames [rounds] [frames] [classic|koth] [off|on] [steady]";

    /// <summary>The rounds and frames of each; <see cref="Only"/> and <see cref="Drawn"/> empty for both.</summary>
    internal sealed record Options(int Rounds, int Frames, string Only, string Drawn, bool Steady);

    /// <summary>
    /// A word that was not given becomes an empty string, which Run reads as no restriction. With
    /// no arguments this gives 5 rounds of 600 frames for both matches, first without drawing and
    /// then with it.
    /// </summary>
    internal static Options Parse(ProbeArguments a) => new(
        a.Count("rounds", 5), a.Count("frames", 600), a.Word("match", "classic", "koth") ?? "", a.Word("drawing", "off", "on") ?? "",
        a.Word("last value", "steady") != null);

    /// <summary>
    /// Goes through up to four combinations of match and drawing, each with a fresh game. A match
    /// that fails to start throws out of here, so the 0 is returned only after the chosen
    /// combinations have been reported.
    /// </summary>
    public static int Run(Options o)
    {
        int rounds = o.Rounds, frames = o.Frames;
        string only = o.Only;
        string drawn = o.Drawn;
        // Report reads this from the field and not from a parameter, so it has to be set before
        // the first Report.
        s_steady = o.Steady;
        foreach (bool drawing in new[] { false, true })
        {
            // With "on" asked for, the pass for false compares "on" with "off" and is skipped, and
            // the pass for true goes through.
            if (drawn.Length > 0 && drawn != (drawing ? "on" : "off"))
                continue;
            if (only != "koth")
            {
                var classic = new ClassicMatchBenchmark { Drawing = drawing };
                classic.Setup();
                // The benchmark attributes have no effect here, so the set-up that the runner
                // would call before an iteration is handed over as a delegate and called before
                // each round.
                Report("classic", drawing, rounds, frames, () => classic.StartRound(), classic.RoundFrame);
                // Needs the game alive with its last frame still recorded, so it stands between
                // Report and Cleanup.
                Draws(classic.Game);
                classic.Cleanup();
            }
            if (only == "classic")
                continue;
            var koth = new KothFrameBenchmark { Drawing = drawing };
            koth.Setup();
            Report("koth", drawing, rounds, frames, koth.Refill, koth.Frame);
            Draws(koth.Game);
            koth.Cleanup();
        }
        return 0;
    }

    // The last frame's draws by what drew them, the most first.
    internal static void Draws(HeadlessGame game)
    {
        // Leaves when there is no recording screen or it holds no draws, as well as when the
        // listing was not asked for.
        if (game.Screen is not { Draws.Count: > 0 } screen || Environment.GetEnvironmentVariable("QV_PROBE_DRAWS") != "1")
            return;
        Console.WriteLine(FormattableString.Invariant($"  {screen.Draws.Count} draws"));
        // Draws are grouped by view and target width together. A draw without a target has a null
        // width, which prints as nothing after "target".
        foreach (var view in screen.Draws.GroupBy(d => (d.View, d.Target?.Width)))
            Console.WriteLine(FormattableString.Invariant($"  view {view.Key.View} target {view.Key.Width}: {view.Count()} draws"));
        if (Environment.GetEnvironmentVariable("QV_PROBE_PARTICLES") == "1")
        {
            var systems = new List<Qv.Engine.Rendering.ParticleSystem>();
            game.Host.World.FindComponents(systems);
            // Systems are merged by object name, so ten wrecks with equally named smoke objects
            // make one line with their particles added up. Systems without live particles are left
            // out.
            foreach (var g in systems.Where(p => p.ParticleCount > 0).GroupBy(p => p.Object.Name))
            {
                var camera = game.Host.World.FindComponent<Qv.Engine.Rendering.Camera>()!;
                // The view is worked out for a 1280 by 720 screen, the size NullRenderBackend
                // reports too. A particle counts as inside by its centre position alone, whatever
                // its size.
                Qv.Engine.Rendering.Rect view = camera.VisibleWorldRect(1280, 720);
                int inView = g.Sum(p => Enumerable.Range(0, p.ParticleCount).Count(i => view.Contains(p.GetParticle(i).Position)));
                Console.WriteLine(FormattableString.Invariant($"  particles {g.Key}: {g.Count()} systems, {g.Sum(p => p.ParticleCount)} particles, {inView} inside {camera.Object.Name}'s view"));
            }
        }
        if (Environment.GetEnvironmentVariable("QV_PROBE_SPRITES") == "1")
            Sprites(game);
        foreach (var group in screen.Draws.GroupBy(d => (d.Kind, d.Source)).OrderByDescending(g => g.Count()).Take(25))
            Console.WriteLine(FormattableString.Invariant($"  {group.Count(),5} {group.Key.Kind} {group.Key.Source}"));
    }

    // With QV_PROBE_SPRITES=1: the sprites shown, by how they draw, and those that moved over one more
    // frame by the object at the top of their hierarchy (a car's parts come under the car); a sprite whose
    // transform was refreshed to the very same matrix is counted apart.
    static void Sprites(HeadlessGame game)
    {
        // Takes the versions and matrices before stepping and compares them after, so the call
        // moves the game one frame on. It belongs after the measurement, never between measured
        // frames.
        var sprites = new List<SpriteRenderer>();
        game.Host.World.FindComponents(sprites);
        // The list fixes the order: versions, matrices and the indices in moved all refer to
        // positions in it, so it must not be filtered or sorted again below.
        var shown = sprites.Where(r => r.Enabled && r.Object.ActiveInHierarchy && r.Sprite != null).ToList();
        var versions = shown.Select(r => r.Transform.WorldVersion).ToList();
        var matrices = shown.Select(r => r.Transform.WorldMatrix).ToList();
        game.Host.StepFrame();
        // A changed version says the world transform was refreshed, not that its value differs.
        // The matrix comparison in the grouping below tells the two apart, so one root object can
        // show up twice, with and without "(same matrix)".
        var moved = Enumerable.Range(0, shown.Count).Where(i => shown[i].Transform.WorldVersion != versions[i]).ToList();
        Console.WriteLine(FormattableString.Invariant($"  sprites: {sprites.Count}, shown {shown.Count}, moved in a frame {moved.Count}"));
        foreach (var g in moved.GroupBy(i => Root(shown[i].Transform).Object.Name + (shown[i].Transform.WorldMatrix == matrices[i] ? " (same matrix)" : "")).OrderByDescending(g => g.Count()))
            Console.WriteLine(FormattableString.Invariant($"    moved {g.Count(),4} under {g.Key}"));
        foreach (var g in shown.GroupBy(r => r.Sprite!.Texture != null ? "picture" : r.Sprite.Kind.ToString()).OrderByDescending(g => g.Count()))
            Console.WriteLine(FormattableString.Invariant($"    {g.Count(),4} {g.Key}"));
    }

    /// <summary>
    /// Climbs until a transform has no parent; a transform at the top is its own root.
    /// </summary>
    static Qv.Engine.Scenes.Transform Root(Qv.Engine.Scenes.Transform t) => t.Parent is { } p ? Root(p) : t;

    // What the physics engine carries at the end: bodies, contacts, joints and how many steps were split.
    static void Physics()
    {
        // Does nothing unless asked for, or when no scene with a physics system is current, so it
        // has to run before Cleanup clears the scene.
        if (Environment.GetEnvironmentVariable("QV_PROBE_PHYSICS") != "1" || BaseScene.instance?.World.GetSystem<Qv.Engine.Physics.PhysicsSystem>() is not { } system)
            return;
        var native = system.Simulation.Native;
        int bodies = 0, awake = 0, dynamic = 0, fixtures = 0, sensors = 0;
        for (int i = 0; i < native.BodyList.Count; i++)
        {
            var body = native.BodyList[i];
            bodies++;
            // Everything that is not static counts as moving here, kinematic bodies included.
            // Awake is counted for those bodies only, so awake is never above dynamic.
            if (body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
                dynamic++;
            if (body.Awake && body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
                awake++;
            for (int f = 0; f < body.FixtureList.Count; f++)
            {
                fixtures++;
                if (body.FixtureList[f].IsSensor)
                    sensors++;
            }
        }
        int contacts = 0, touching = 0;
        // The contact list is a ring whose head is a marker and not a contact. The walk starts
        // behind the head and ends on meeting it again; without that test it would go round for
        // ever.
        for (var c = native.ContactList.Next; c != null && c != native.ContactList; c = c.Next)
        {
            contacts++;
            if (c.IsTouching)
                touching++;
        }
        var triggers = system.Simulation.Triggers;
        int touchingTriggers = 0;
        var byTrigger = new Dictionary<string, int>();
        for (int i = 0; i < triggers.Count; i++)
        {
            ref var pair = ref triggers[i];
            if (pair.Touching)
                touchingTriggers++;
            // Puts the sensor first whichever side of the pair it is on, so that the same kind of
            // pair falls under one key. When both are sensors, A is taken as the sensor and B as
            // the other.
            var sensor = pair.A.IsSensor ? pair.A : pair.B;
            var other = ReferenceEquals(sensor, pair.A) ? pair.B : pair.A;
            string key = $"{sensor.Owner.Object.Name}/{sensor.Shape.ShapeType} x {other.Shape.ShapeType} ({(other.Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static ? "static" : "moving")})";
            byTrigger[key] = byTrigger.GetValueOrDefault(key) + 1;
        }
        Console.WriteLine(FormattableString.Invariant($"  trigger pairs at the end: {triggers.Count} ({touchingTriggers} touching)"));
        foreach (var (key, n) in byTrigger.OrderByDescending(p => p.Value))
            Console.WriteLine(FormattableString.Invariant($"    {n,4} {key}"));
        (long steps, long subSteps) = system.Simulation.StepCounts;
        // The division is kept off zero for a simulation that has not stepped yet, which prints
        // 0.00. As an example, 600 steps with 900 sub-steps print 1.50. The count runs from the
        // start of the simulation, warm-up included.
        Console.WriteLine(FormattableString.Invariant(
            $"  physics: {bodies} bodies ({dynamic} moving, {awake} awake), {fixtures} fixtures ({sensors} sensors), {contacts} contacts ({touching} touching), {native.JointList.Count} joints, {subSteps / (double)Math.Max(1, steps):F2} sub-steps a step so far"));
        if (Environment.GetEnvironmentVariable("QV_PROBE_BODIES") == "1")
            Bodies(system);
    }

    // Every body by its object: type, awake, continuous, fixtures, joints; the contacts by the objects they join; islands.
    static void Bodies(Qv.Engine.Physics.PhysicsSystem system)
    {
        var names = new Dictionary<nkast.Aether.Physics2D.Dynamics.Body, string>();
        // Native bodies carry no object name of their own here, so the map is built from the
        // wrappers that have one. A native body missing from it is shown as "(static/ground)".
        foreach (var rb in system.Simulation.Bodies)
            if (rb.Native is { } nb)
                names[nb] = Path(rb.Object) + $" [layer {rb.Object.Layer}, {rb.Object.Tag}]";
        string Name(nkast.Aether.Physics2D.Dynamics.Body b) => names.TryGetValue(b, out var n) ? n : "(static/ground)";
        var native = system.Simulation.Native;
        foreach (var g in native.BodyList.GroupBy(b => (Name(b), b.BodyType, b.Awake, b.IsBullet, b.FixtureList.Count, Joints(b))).OrderBy(g => g.Key.Item1))
            Console.WriteLine(FormattableString.Invariant($"    {g.Count(),3} x {g.Key.Item1} {g.Key.BodyType} awake={g.Key.Awake} bullet={g.Key.IsBullet} fixtures={g.Key.Count} joints={g.Key.Item6}"));
        var pairs = new Dictionary<string, (int all, int touching)>();
        for (var c = native.ContactList.Next; c != null && c != native.ContactList; c = c.Next)
        {
            // Numbers and clone marks are dropped so that copies of one object share a line:
            // "Box(Clone)12" becomes "Box". The layer number goes as well, so "[layer 8, Car]"
            // turns into "[layer , Car]".
            string a = Short(Name(c.FixtureA.Body)), b = Short(Name(c.FixtureB.Body));
            // Orders the two names, so that a contact of Car with Box and one of Box with Car are
            // added to the same entry.
            string key = string.CompareOrdinal(a, b) <= 0 ? a + " x " + b : b + " x " + a;
            var v = pairs.GetValueOrDefault(key);
            pairs[key] = (v.all + 1, v.touching + (c.IsTouching ? 1 : 0));
        }
        foreach (var (key, v) in pairs.OrderByDescending(p => p.Value.all))
            Console.WriteLine(FormattableString.Invariant($"    contacts {v.all,3} ({v.touching} touching) {key}"));
        // Islands as the solver would build them: awake moving bodies joined by touching contacts and joints.
        var parent = new Dictionary<nkast.Aether.Physics2D.Dynamics.Body, nkast.Aether.Physics2D.Dynamics.Body>();
        // Follows the parents to the body that stands for the whole group: one that is its own
        // parent, or that has no entry yet.
        nkast.Aether.Physics2D.Dynamics.Body Find(nkast.Aether.Physics2D.Dynamics.Body b)
        {
            while (parent.TryGetValue(b, out var p) && p != b)
                b = p;
            return b;
        }
        void Join(nkast.Aether.Physics2D.Dynamics.Body a, nkast.Aether.Physics2D.Dynamics.Body b)
        {
            // Static bodies never link islands. Without this, two cars standing on the same ground
            // would be counted as one island.
            if (a.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static || b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static)
                return;
            // Hangs the whole group of a under the representative of b. If both are already in one
            // group, the representative just points at itself again, which Find takes as the end.
            parent[Find(a)] = Find(b);
        }
        var moving = native.BodyList.Where(b => b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static && b.Awake && b.Enabled).ToList();
        // Each body starts as an island of its own, so a body that touches nothing is still
        // counted, with size 1.
        foreach (var b in moving)
            parent.TryAdd(b, b);
        for (var c = native.ContactList.Next; c != null && c != native.ContactList; c = c.Next)
            if (c.IsTouching && c.Enabled && !c.FixtureA.IsSensor && !c.FixtureB.IsSensor)
                Join(c.FixtureA.Body, c.FixtureB.Body);
        foreach (var j in native.JointList)
            if (j.BodyA != null && j.BodyB != null)
                Join(j.BodyA, j.BodyB);
        // Only the awake moving bodies are counted. Three bodies joined as a car that touches one
        // loose box give an island of size 4.
        var islands = moving.GroupBy(Find).Select(g => g.Count()).OrderByDescending(n => n).ToList();
        Console.WriteLine(FormattableString.Invariant($"    islands {islands.Count}: sizes {string.Join(",", islands)}"));
    }

    static int Joints(nkast.Aether.Physics2D.Dynamics.Body b)
    {
        int n = 0;
        for (var j = b.JointList; j != null; j = j.Next)
            n++;
        return n;
    }

    static string Short(string path) => System.Text.RegularExpressions.Regex.Replace(path, @"\(Clone\)|\d+", "");

    static string Path(Qv.Engine.Scenes.SceneObject o) => o.Transform.Parent is { } p ? Path(p.Object) + "/" + o.Name : o.Name;

    // With QV_PERF_CTL=fifo,ack (perf record -D -1 --control fifo:...) only the measured frames are sampled.
    internal static void PerfControl(string command)
    {
        // Unset or empty, the variable turns this into a no-op, so Report can call it around each
        // round without a test of its own.
        if (Environment.GetEnvironmentVariable("QV_PERF_CTL") is not { Length: > 0 } paths)
            return;
        string[] p = paths.Split(',');
        // The writer is closed at the end of this block, which flushes the command. It must be out
        // before the acknowledgement is awaited, or both sides would wait for each other.
        using (var ctl = new StreamWriter(p[0]))
            ctl.Write(command + "\n");
        if (p.Length > 1)
        {
            using var ack = new StreamReader(p[1]);
            // Blocks until the other side has answered, so that sampling is already on when the
            // frames begin.
            ack.ReadLine();
        }
    }

    /// <summary>
    /// A running total, or 0 without a scene or physics system; Report uses the difference between
    /// two readings.
    /// </summary>
    static long Solver() =>
        BaseScene.instance?.World.GetSystem<Qv.Engine.Physics.PhysicsSystem>()?.Simulation.NativeStepAllocatedBytes ?? 0;

    // Each round: its set-up, then the benchmark's 600 frames, timed with the bytes they allocate.
    static bool s_steady;

    // Unmeasured rounds, each followed by the compiler's settle, until a round compiles nothing (at most 100).
    static void Settle(string name, Action setup, Action frame)
    {
        long started = Stopwatch.GetTimestamp();
        int played = 0;
        while (played < 100)
        {
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            setup();
            frame();
            played++;
            // Read before the wait, so only methods compiled while the round was played count
            // against it. What is compiled during the wait falls into the next round's starting
            // count. A round that compiles even one method leads to another round.
            bool quiet = System.Runtime.JitInfo.GetCompiledMethodCount() == compiled;
            CompilerSettle.Wait();
            if (quiet)
                break;
        }
        Console.WriteLine(FormattableString.Invariant($"  {name}: {played} rounds to settle, {Stopwatch.GetElapsedTime(started).TotalSeconds:F1} s"));
    }

    static void Report(string name, bool drawing, int rounds, int frames, Action setup, Action frame)
    {
        // Settling plays whole rounds with the same delegates, so it has to be over before any
        // reading is taken.
        if (s_steady)
            Settle(name, setup, frame);
        var times = new List<double>();
        var cpu = new List<double>();
        var cars = new List<int>();
        var stepShare = new List<double>();
        var nativeShare = new List<double>();
        long bytes = 0, solver = 0;
        // With QV_PROBE_CALLS=1 the component callbacks and routines that allocated, and the runtime's sampled types.
        bool probe = Environment.GetEnvironmentVariable("QV_PROBE_CALLS") == "1";
        var calls = probe ? new Qv.Engine.Scenes.AllocationProbe() : null;
        using var ticks = probe ? new AllocationTicks() : null;
        for (int i = 0; i < rounds; i++)
        {
            setup();
            // Readings start after the set-up, so spawning the cars and landing them is not
            // charged to the frames.
            long solverBefore = Solver();
            if (BaseScene.instance is { } scene)
                scene.World.Allocations = calls;
            var system = BaseScene.instance?.World.GetSystem<Qv.Engine.Physics.PhysicsSystem>();
            bool timed = system != null && Environment.GetEnvironmentVariable("QV_PROBE_PHYSICS") == "1";
            if (timed)
                system!.Simulation.TimeSteps = true;
            // Both counters keep growing over the life of the simulation, so their values are held
            // here and subtracted after the frames.
            long stepTicks = system?.StepTicks ?? 0, nativeTicks = system?.Simulation.NativeStepTicks ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            double cpuStart = ThreadClock.Microseconds();
            PerfControl("enable");
            frame();
            PerfControl("disable");
            if (timed)
            {
                system!.Simulation.TimeSteps = false;
                // Turns clock ticks into microseconds a frame. At a frequency of 10,000,000 ticks
                // a second, 1,200,000 ticks over 600 frames are 120,000 us, or 200 us a frame.
                stepShare.Add((system.StepTicks - stepTicks) * 1e6 / Stopwatch.Frequency / frames);
                nativeShare.Add((system.Simulation.NativeStepTicks - nativeTicks) * 1e6 / Stopwatch.Frequency / frames);
            }
            cpu.Add((ThreadClock.Microseconds() - cpuStart) / frames);
            if (BaseScene.instance is { } after)
                after.World.Allocations = null;
            times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames);
            // Counts this thread's allocations only, and whole bytes a frame: 599 bytes over 600
            // frames give 0. This and solver are overwritten each round, so the report shows the
            // last round's values.
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            solver = (Solver() - solverBefore) / frames;
            // Shows whether the rounds were alike: a lower count in one of them means cars were
            // lost, and its frames had less to do.
            cars.Add(BaseScene.instance?.cars.Count ?? 0);
        }
        // Has to come before the sort below, which loses the order of the rounds.
        if (Environment.GetEnvironmentVariable("QV_PROBE_ROUNDS") == "1")
            Console.WriteLine(FormattableString.Invariant($"  thread cpu by round: {string.Join(", ", cpu.Select(c => c.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))}"));
        times.Sort();
        cpu.Sort();
        // The median is the element at half the count: the third of 5 rounds, and the upper of the
        // two middle ones of 4. It needs at least one round. Wall and thread times are sorted
        // apart, so their medians may come from different rounds.
        Console.WriteLine(FormattableString.Invariant(
            $"{name,-8} drawing {(drawing ? "on " : "off")}: median {times[times.Count / 2]:F1} us, min {times[0]:F1} us, thread cpu median {cpu[cpu.Count / 2]:F1} us min {cpu[0]:F1} us, {bytes} B a frame, {solver} B of them the physics engine's (cars after each round: {string.Join(",", cars)})"));
        if (stepShare.Count > 0)
        {
            stepShare.Sort();
            nativeShare.Sort();
            Console.WriteLine(FormattableString.Invariant($"  physics step median {stepShare[stepShare.Count / 2]:F1} us a frame, of it inside the engine's own steps {nativeShare[nativeShare.Count / 2]:F1} us"));
        }
        Physics();
        if (calls == null)
            return;
        ticks?.Print();
        // The probe adds up over all rounds, unlike bytes above, so its sums are divided by all
        // measured frames. With 5 rounds of 600 frames, 24,000 bytes print as 8.0 B/frame.
        long measured = (long)rounds * frames;
        foreach (var (what, sum) in calls.Bytes.Where(p => p.Value.Bytes > 0).OrderByDescending(p => p.Value.Bytes).Take(20))
            Console.WriteLine(FormattableString.Invariant($"    {sum.Bytes / (double)measured,9:F1} B/frame {sum.Calls,8} calls  {what.What} {what.Type.Name}"));
    }
}

/// <summary>A screen that takes every draw and keeps nothing: what a frame costs before any backend's work.</summary>
sealed class NullRenderBackend : IRenderBackend
{
    /// <summary>
    /// A fixed size keeps the layout and the visible area of the frame the same from run to run.
    /// </summary>
    public int ScreenWidth => 1280;
    public int ScreenHeight => 720;
    public void BeginFrame() { }
    public void EndFrame() { }
    public void BeginView(RenderTexture? target, in Matrix3x2 worldToPixels, Color? clear) { }
    public void EndView() { }
    public void Clear(Color color) { }
    public void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles) { }
    public void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge) { }
    public void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint) { }
    public void DrawText(in DrawInfo info, Font font, string text, float size, float spacing, TextAlignment alignment, in Matrix3x2 textToWorld, Color color) { }
    public void DrawTextMesh(in DrawInfo info, TextMeshInfo mesh, Font font, TextSpriteAtlas? atlas, in Matrix3x2 meshToWorld, float alpha, string text) { }
    public void Release(Texture texture) { }
    /// <summary>
    /// The interface has to return an image, so callers get a new one of a single pixel whatever
    /// the size of the target.
    /// </summary>
    public Image ReadPixels(RenderTexture target) => new(1, 1);
    public Image CaptureScreen() => new(1, 1);
    public void Dispose() { }
}
