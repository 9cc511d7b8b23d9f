using BenchmarkDotNet.Attributes;
using Qv.Client.App;
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Car;
using Qv.Client.Composition;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Engine;
using Qv.Engine.Scenes;
using ArenaComponent = Qv.Client.Arena.Arena;

namespace Qv.Bench.Arena;

/// <summary>
/// A frame of a classic match of two computer drivers on the shower arenas in sudden death (the cow
/// pasture 97: cows and mines; the spike hall 98: rockets, lanterns and penguins; the eruption
/// crater 99: lava rocks; the pitch 96: footballs; the lift works 22, windy canyon 23, moon base 24
/// and workshop 25: rising water and one shower each), beside today's arena 21. Every sudden-death kind of the arena runs from
/// the round's start and each capped shower is filled to its cap (25 to 29 bodies kept, less those broken or burst) before the
/// measured frames. The same cars and seed on each; heads immune, so the round runs through.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ShowerArenaBenchmark
{
    const int Seed = 7;
    const int FramesPerRound = 600;

    HeadlessGame _game = null!;
    ClassicScene _scene = null!;
    Action _restartRound = null!;

    [Params(21, 97, 99, 98, 96, 25, 24, 23, 22)]
    public int Level { get; set; } = 21;

    [Params(true, false)]
    public bool Drawing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(Seed, Drawing, managers: GameManagers.Match);
        MatchSettings settings = MatchSettings.Require();
        settings.SetDefaultStatSettings(GameMode.Classic);
        settings.gameMode = GameMode.Classic;
        settings.gameModeName = "classic-1p";
        settings.SetP1Cars([19]);
        settings.SetP2Cars([5]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 165;
        settings.p1AIOn = true;
        settings.p2AIOn = true;
        settings.level = Level;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        settings.ClassicModePowerUpsEnabled = false;
        _game.Host.World.LoadScene(GameScene.Name);
        // The start view waits for a tap, as a player gives it.
        if (!_game.Host.StepUntil(() => _game.Host.World.FindComponent<GameUI>() is { tutorialView.ActiveSelf: true }, 600))
            throw new InvalidOperationException("The match screen did not come up");
        _game.Host.StepFrames(30);
        _game.Host.World.FindComponent<GameUI>()!.OnTutorialButtonClick();
        if (!_game.Host.StepUntil(() => BaseScene.instance is ClassicScene { Paused: false, cars.Count: 2 }, 600))
            throw new InvalidOperationException("The classic match did not start");
        _scene = (ClassicScene)BaseScene.instance!;
        _scene.winLimit = int.MaxValue;
        _restartRound = _scene.RestartRound;
        _game.Host.StepFrames(60 * 5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        BaseScene.instance = null;
    }

    [IterationSetup(Target = nameof(RoundFrame))]
    public void StartRound()
    {
        if (!_game.Host.StepUntil(() => !_scene.roundOver, 600))
            throw new InvalidOperationException("The next round did not start");
        GameRandom.InitState(Seed);
        _scene.CallLater(_restartRound, 0f);
        _game.Host.StepFrame();
        foreach (CarBehavior car in _scene.cars)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
        // Each round builds its arena anew; its sudden deaths come on the arena's first frame.
        if (!_game.Host.StepUntil(() => _scene.Level is { SuddenDeaths.Count: > 0 }, 120))
            throw new InvalidOperationException("The arena made no sudden death");
        ArenaComponent arena = _scene.Level!;
        _roundArena = arena;
        arena.TryActivateSuddenDeath(-1000f);
        FillShowers(arena);
        LeaveOut(arena, Environment.GetEnvironmentVariable("QV_PROBE_WITHOUT") ?? "");
        _game.Host.StepFrames(60);
    }

    // For parting the busy arenas' cost by family (QV_PROBE_WITHOUT=spawner,showerdraw,showerbodies,rain):
    // the showers stop spawning, their bodies stop drawing, their bodies go, the rain stops drawing.
    void LeaveOut(ArenaComponent arena, string families)
    {
        if (families.Length == 0)
            return;
        var showers = new List<SuddenDeathShower>();
        arena.Object.GetComponents(showers);
        foreach (string family in families.Split(','))
        {
            foreach (SuddenDeathShower shower in showers)
            {
                if (family == "spawner")
                    shower.Stop();
                foreach (SceneObject spawned in shower.Spawned)
                {
                    if (spawned.IsDestroyed)
                        continue;
                    if (family == "showerbodies")
                        spawned.Destroy();
                    else if (family == "showerdraw")
                    {
                        var renderers = new List<Qv.Engine.Rendering.Renderer>();
                        spawned.GetComponentsInChildren(renderers);
                        foreach (var renderer in renderers)
                            renderer.Enabled = false;
                    }
                }
            }
            if (family == "rain")
            {
                var systems = new List<Qv.Engine.Rendering.ParticleSystem>();
                _game.Host.World.FindComponents(systems);
                foreach (var system in systems.Where(p => p.Object.Name == "Rain"))
                    system.Enabled = false;
            }
        }
    }

    // Runs the showers fast until every capped one holds its cap less the five it drops at the cap.
    void FillShowers(ArenaComponent arena)
    {
        var showers = new List<SuddenDeathShower>();
        arena.Object.GetComponents(showers);
        if (Level != 21 && showers.Count == 0)
            throw new InvalidOperationException("No shower on arena " + Level);
        var speeds = new float[showers.Count];
        for (int i = 0; i < showers.Count; i++)
        {
            speeds[i] = showers[i].SpeedMultiplier;
            showers[i].SpeedMultiplier = 10f;
        }
        bool Full() => showers.TrueForAll(s => !s.HasCap || s.Spawned.Count >= SuddenDeathShower.DefaultCap - SuddenDeathShower.RemovedAtCap);
        if (showers.Count > 0 && !_game.Host.StepUntil(Full, 60 * 60))
            throw new InvalidOperationException("The showers did not fill");
        for (int i = 0; i < showers.Count; i++)
        {
            showers[i].SpeedMultiplier = speeds[i];
            // In the report, so a figure is read with the bodies it was measured over.
            int alive = 0;
            foreach (SceneObject spawned in showers[i].Spawned)
                alive += spawned.IsDestroyed ? 0 : 1;
            Console.WriteLine($"Shower bodies: arena {Level}: {showers[i].GetType().Name} active {showers[i].active} keeps {alive}");
        }
    }

    [Benchmark(Description = "frame of a round in play", OperationsPerInvoke = FramesPerRound)]
    public void RoundFrame() => _game.Host.StepFrames(FramesPerRound);

    internal void Frames(int frames) => _game.Host.StepFrames(frames);

    internal HeadlessGame Game => _game;

    // The arena the measured round was set up on: once that round ends the scene plays the next one on
    // a new arena, whose sudden deaths are not running and whose first frame builds the whole level.
    ArenaComponent? _roundArena;

    /// <summary>True while the round set up by <see cref="StartRound"/> is being played (not ended by a car's death).</summary>
    internal bool InPlay => !_scene.roundOver && ReferenceEquals(_scene.Level, _roundArena);
}

/// <summary>
/// The shower arenas' frames in one plain process, for interleaved and profiled runs:
/// ... -- shower-frames [rounds] [frames] [level[,level...]] [off|on]
/// Each level first plays uncounted rounds until a whole round compiles next to no method (the runtime's
/// optimising compiler shares the pinned core and would otherwise be timed on the first arenas), then
/// the counted rounds. Only frames of a round in play are counted: a car that drowns ends the round,
/// and the round's end (slow motion, the result banners) is another frame than a fight, as is the next
/// round the scene then starts on a new arena (its first frame builds the level, its sudden deaths wait).
/// Probes, each off unless set to 1: QV_PROBE_PHYSICS (the physics step's share and the engine's own
/// steps within it), QV_PROBE_TRACE (a checksum of the bodies), QV_PROBE_WAKES (what keeps the awake
/// bodies awake), QV_PROBE_ISLANDS, QV_PROBE_BODIES, QV_PROBE_CALLS; QV_PROBE_WITHOUT parts the cost by family.
/// </summary>
static class ShowerFrameProbe
{
    const int MaxWarmUpRounds = 12;

    // A round's own few (a lambda or a generic over a new type in the round's start) are no warm-up.
    const int QuietCompiles = 4;

    const int MinFramesInPlay = 60;

    internal const string Usage = "shower-frames [rounds] [frames] [level[,level...]] [off|on]";

    internal sealed record Options(int Rounds, int Frames, IReadOnlyList<int> Levels, string Drawn);

    internal static Options Parse(ProbeArguments a)
    {
        int rounds = a.Count("rounds", 5);
        int frames = a.Count("frames", 600);
        // An empty list is the default one, so that a drawing setting can follow it.
        int[] levels = a.Plain() is { Length: > 0 } list
            ? list.Split(',').Select(l => ProbeArguments.Count(l, "level", min: 0)).ToArray()
            : [21, 97, 99, 98, 96, 25, 24, 23, 22];
        return new(rounds, frames, levels, a.Word("drawing", "off", "on") ?? "");
    }

    public static int Run(Options o)
    {
        int rounds = o.Rounds;
        int frames = o.Frames;
        IReadOnlyList<int> levels = o.Levels;
        string drawn = o.Drawn;
        bool verbose = Environment.GetEnvironmentVariable("QV_PROBE_ROUNDS") == "1";
        foreach (bool drawing in new[] { false, true })
        {
            if (drawn.Length > 0 && drawn != (drawing ? "on" : "off"))
                continue;
            foreach (int level in levels)
            {
                var bench = new ShowerArenaBenchmark { Level = level, Drawing = drawing };
                bench.Setup();
                int warmUps = 0;
                for (; warmUps < MaxWarmUpRounds; warmUps++)
                {
                    long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
                    bench.StartRound();
                    bench.Frames(frames);
                    long newlyCompiled = System.Runtime.JitInfo.GetCompiledMethodCount() - compiled;
                    if (verbose)
                        Console.WriteLine(FormattableString.Invariant($"    warm-up {warmUps}: {newlyCompiled} methods compiled"));
                    if (newlyCompiled <= QuietCompiles)
                        break;
                }
                // What the last rounds asked for is still being compiled in the background.
                CompilerSettle.Wait();
                var cpu = new List<double>();
                var times = new List<double>();
                var bytes = new List<double>();
                var engineBytes = new List<double>();
                long overFrames = 0, collections = 0, countedFrames = 0;
                bool probe = Environment.GetEnvironmentVariable("QV_PROBE_CALLS") == "1";
                var calls = probe ? new AllocationProbe() : null;
                using var ticks = probe ? new Qv.Bench.Match.AllocationTicks { OnlyThread = MainThread() } : null;
                long steps = 0, subSteps = 0;
                // The clock read around each engine step costs a little: on only when asked for.
                bool timed = Environment.GetEnvironmentVariable("QV_PROBE_PHYSICS") == "1";
                var physicsShare = new List<double>();
                var nativeShare = new List<double>();
                // QV_PROBE_TRACE=1: every counted frame's bodies (bit for bit) folded into one checksum, so two
                // builds can be shown to simulate the busy arenas the same.
                bool traced = Environment.GetEnvironmentVariable("QV_PROBE_TRACE") == "1";
                ulong trace = 14695981039346656037UL;
                void Mix(float value)
                {
                    trace ^= BitConverter.SingleToUInt32Bits(value);
                    trace *= 1099511628211UL;
                }
                var wakes = Environment.GetEnvironmentVariable("QV_PROBE_WAKES") == "1" ? new WakeProbe() : null;
                for (int i = 0; i < rounds; i++)
                {
                    bench.StartRound();
                    var physicsWorld = Qv.Engine.Physics.PhysicsSystem.Of(bench.Game.Host.World).Simulation;
                    (long stepsBefore, long subBefore) = physicsWorld.StepCounts;
                    var physicsSystem = Qv.Engine.Physics.PhysicsSystem.Of(bench.Game.Host.World);
                    physicsWorld.TimeSteps = timed;
                    // Summed over the counted frames only, as the frame's own time is.
                    long stepTicks = 0, nativeTicks = 0;
                    bench.Game.Host.World.Allocations = calls;
                    long gcBefore = GC.CollectionCount(0);
                    double cpuSum = 0, wallSum = 0;
                    long byteSum = 0, engineByteSum = 0;
                    int counted = 0;
                    // QV_PERF_CTL as in match-frames: only the counted rounds are sampled.
                    Qv.Bench.Match.MatchFrameProbe.PerfControl("enable");
                    for (int f = 0; f < frames; f++)
                    {
                        bool inPlay = bench.InPlay;
                        // Only frames in play are counted, by callback as in all.
                        bench.Game.Host.World.Allocations = inPlay ? calls : null;
                        long engineBefore = physicsWorld.NativeStepAllocatedBytes;
                        long stepBefore = physicsSystem.StepTicks, nativeBefore = physicsWorld.NativeStepTicks;
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        long start = System.Diagnostics.Stopwatch.GetTimestamp();
                        double cpuStart = Qv.Bench.Match.ThreadClock.Microseconds();
                        bench.Frames(1);
                        double cpuEnd = Qv.Bench.Match.ThreadClock.Microseconds();
                        long end = System.Diagnostics.Stopwatch.GetTimestamp();
                        long after = GC.GetAllocatedBytesForCurrentThread();
                        // Probes read after the frame's figures, so they are not counted in them.
                        if (traced)
                        {
                            foreach (var body in Qv.Engine.Physics.PhysicsSystem.Of(bench.Game.Host.World).Simulation.Bodies)
                            {
                                Mix(body.Position.X);
                                Mix(body.Position.Y);
                                Mix(body.Rotation);
                                Mix(body.Velocity.X);
                                Mix(body.Velocity.Y);
                                Mix(body.AngularVelocity);
                            }
                        }
                        wakes?.Frame(bench.Game.Host.World);
                        // A frame that ends the round counts as the round's end, not as play.
                        if (!inPlay || !bench.InPlay)
                        {
                            overFrames++;
                            continue;
                        }
                        counted++;
                        stepTicks += physicsSystem.StepTicks - stepBefore;
                        nativeTicks += physicsWorld.NativeStepTicks - nativeBefore;
                        cpuSum += cpuEnd - cpuStart;
                        wallSum += (end - start) * 1e6 / System.Diagnostics.Stopwatch.Frequency;
                        byteSum += after - before;
                        engineByteSum += physicsWorld.NativeStepAllocatedBytes - engineBefore;
                    }
                    Qv.Bench.Match.MatchFrameProbe.PerfControl("disable");
                    collections += GC.CollectionCount(0) - gcBefore;
                    countedFrames += counted;
                    bench.Game.Host.World.Allocations = null;
                    physicsWorld.TimeSteps = false;
                    steps += physicsWorld.StepCounts.Steps - stepsBefore;
                    subSteps += physicsWorld.StepCounts.SubSteps - subBefore;
                    // A round that ended at once says nothing of play (arena 21's rising water drowns a car
                    // about 140 frames in, which is play).
                    if (counted < Math.Min(frames / 4, MinFramesInPlay))
                        continue;
                    cpu.Add(cpuSum / counted);
                    times.Add(wallSum / counted);
                    bytes.Add(byteSum / (double)counted);
                    engineBytes.Add(engineByteSum / (double)counted);
                    physicsShare.Add(stepTicks * 1e6 / System.Diagnostics.Stopwatch.Frequency / counted);
                    nativeShare.Add(nativeTicks * 1e6 / System.Diagnostics.Stopwatch.Frequency / counted);
                    if (verbose)
                        Console.WriteLine(FormattableString.Invariant($"    round {i}: {counted} frames in play, thread cpu {cpu[^1]:F1} us, wall {times[^1]:F1} us, {bytes[^1]:F1} B a frame"));
                }
                if (cpu.Count == 0)
                {
                    Console.WriteLine(FormattableString.Invariant($"arena {level,3} drawing {(drawing ? "on " : "off")}: no round stayed in play for {Math.Min(frames / 4, MinFramesInPlay)} frames"));
                    bench.Cleanup();
                    continue;
                }
                Console.WriteLine(FormattableString.Invariant(
                    $"arena {level,3} drawing {(drawing ? "on " : "off")}: thread cpu {Spread(cpu)} us, wall {Spread(times)} us, {Spread(bytes)} B a frame ({Spread(engineBytes)} of them the physics engine's); {cpu.Count} rounds after {warmUps + 1} warm-up, {overFrames} frames after a round's end left out, {collections} gen0 collections"));
                if (traced)
                    Console.WriteLine(FormattableString.Invariant($"  trace {trace:x16} over {countedFrames} frames in play"));
                if (timed)
                    Console.WriteLine(FormattableString.Invariant($"  physics step {Spread(physicsShare)} us a frame, of it inside the engine's own steps {Spread(nativeShare)} us"));
                // How many bodies the solver still moves: resting ones sleep.
                var bodies = new List<Qv.Engine.Physics.RigidBody>();
                bench.Game.Host.World.FindComponents(bodies);
                int moving = bodies.Count(b => b.Type == Qv.Engine.Physics.BodyType.Dynamic);
                Console.WriteLine(FormattableString.Invariant($"  {moving} dynamic bodies, {bodies.Count(b => b.Type == Qv.Engine.Physics.BodyType.Dynamic && b.IsAwake)} awake, {subSteps / (double)Math.Max(1, steps):F2} sub-steps a physics step"));
                if (Environment.GetEnvironmentVariable("QV_PROBE_BODIES") == "1")
                    foreach (var b in bodies.Where(b => b.Type == Qv.Engine.Physics.BodyType.Dynamic))
                        Console.WriteLine(FormattableString.Invariant($"    {b.Object.Name,-24} at {b.Transform.Position.X,8:F0} {b.Transform.Position.Y,8:F0} speed {b.Velocity.Length(),8:F1} spin {b.AngularVelocity,9:F0} awake {b.IsAwake}"));
                IslandProbe.Print(bench.Game.Host.World);
                if (wakes != null)
                    Console.WriteLine(FormattableString.Invariant($"  a frame: {wakes.Dynamic / (double)wakes.Frames:F1} dynamic bodies, {wakes.Awake / (double)wakes.Frames:F1} awake, {wakes.Still / (double)wakes.Frames:F1} of them still"));
                if (wakes != null)
                    foreach (var (why, count) in wakes.AwakeBy.OrderByDescending(p => p.Value))
                        Console.WriteLine(FormattableString.Invariant($"    awake {why}: {count / (double)wakes.Frames:F1} a frame"));
                ticks?.Print();
                Qv.Bench.Match.MatchFrameProbe.Draws(bench.Game);
                if (calls != null)
                {
                    foreach (var (what, sum) in calls.Bytes.Where(p => p.Value.Bytes > 0).OrderByDescending(p => p.Value.Bytes).Take(15))
                        Console.WriteLine(FormattableString.Invariant($"    {sum.Bytes / (double)Math.Max(1, countedFrames),9:F1} B/frame {sum.Calls,8} calls  {what.What} {what.Type.Name}"));
                }
                bench.Cleanup();
            }
        }
        return 0;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    static extern int MainThread();

    // min/median/max
    static string Spread(List<double> values)
    {
        var sorted = values.Order().ToList();
        return FormattableString.Invariant($"{sorted[0]:F1}/{sorted[sorted.Count / 2]:F1}/{sorted[^1]:F1}");
    }
}
