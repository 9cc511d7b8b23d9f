using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Car;
using Qv.Client.Composition.Showcase;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Bench.Match;

/// <summary>
/// A frame of the boss weapons demo with three cannons, the minigun and the death laser all firing and
/// 200 more bullets in flight, with its allocations; against the same match with the weapons quiet.
/// The aim is no allocation per frame once warm: the bullets and their impact effects are pooled, a
/// pooled bullet flies again on the native body and fixtures it had, and the beam's trigger is reshaped
/// in place. The physics engine's own continuous pass copies both outlines of a pair it looks at, and
/// makes a two-body list at a hit: a pair that only comes close is held out of the pass (its time of
/// impact worked out on our kept outlines), and a bullet's hit is stopped by our layer at its time of
/// impact; what the pass still does (fast cars, bullets already touching) the probe shows apart.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BossWeaponsFrameBenchmark
{
    const int Seed = 11;
    const int Frames = 600;
    public const int BulletsInFlight = 200;

    HeadlessGame _game = null!;
    readonly List<BossTurret> _cannons = new();
    MinigunBehaviour _gun = null!;
    BossDeathLaser _laser = null!;
    readonly List<BulletBehaviour> _flying = new();

    [Params(true, false)]
    public bool Firing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(Seed, drawing: true, managers: Qv.Client.Composition.GameManagers.Match);
        World world = _game.Host.World;
        world.LoadScene(BossWeaponsShowcase.SceneName);
        if (!_game.Host.StepUntil(() => BaseScene.instance is { Paused: false, cars.Count: >= 2 }, 1200))
            throw new InvalidOperationException("The boss weapons demo did not start");
        SceneObject rig = world.FindObject("BossWeaponRig") ?? throw new InvalidOperationException("No weapon rig");
        // The demo's own schedule is left out: this benchmark keeps the weapons going itself.
        rig.GetComponent<BossWeaponsShowcase.RigDirector>()!.Enabled = false;
        rig.GetComponentsInChildren(_cannons);
        _cannons.Add(ThirdCannon(world, rig));
        _gun = rig.GetComponentInChildren<MinigunBehaviour>()!;
        _laser = rig.GetComponentInChildren<BossDeathLaser>()!;
        Fly(world);
        Set(Firing);
        // Warm: the beam starts and the pools of bullets and effects grow to what is in flight at once,
        // which takes longer than one bullet's life as the in-flight count builds up.
        _game.Host.StepFrames(60 * 40);
    }

    static BossTurret ThirdCannon(World world, SceneObject rig)
    {
        SceneObject holder = world.CreateObject("CannonThird", rig.Transform);
        holder.Transform.LocalPosition = new Vector2(-182f, 10f);
        BossTurret turret = holder.AddComponent<BossTurret>();
        turret._ammoColor = AmmoColor.Red;
        turret.initialDelay = 0.2f;
        turret.firingSpeed = 0.5f;
        turret.bulletVelocity = 160f;
        turret.turretStartsActive = false;
        return turret;
    }

    // Bullets drifting slowly up out of the arena in a grid, so none touches another, living for ever.
    void Fly(World world)
    {
        ObjectTemplate bullet = world.GetSystem<AssetStore>()!.LoadResourceTemplate("Level Items/Ammo/Bullet_Blue")!;
        for (int i = 0; i < BulletsInFlight; i++)
        {
            // Far above the arena, where nothing is: in flight for good, counted in every step.
            var at = new Vector2(-190f + (i % 20) * 19f, 2000f + (i / 20) * 14f);
            SceneObject shot = TemplateLoader.Instantiate(bullet, world, at, 90f);
            BulletBehaviour behaviour = shot.GetComponent<BulletBehaviour>()!;
            behaviour._lifeSpan = float.MaxValue;
            behaviour.SetBulletVelocity(new Vector3(0f, 4f, 0f));
            _flying.Add(behaviour);
        }
    }

    void Set(bool on) => Set(on, on, on);

    void Set(bool cannons, bool gun, bool laser)
    {
        foreach (BossTurret cannon in _cannons)
            cannon.ToggleActive(cannons);
        // Quiet: the gun and the beam are switched off with their objects (a self-firing gun cannot be cancelled).
        _gun.Object.SetActive(gun);
        _laser.Object.SetActive(laser);
        _gun._triggerOnly = !gun;
        _gun._shootingTime = 1000f;
        _gun._spinningTime = 0.2f;
        _gun._pauseTime = 0.1f;
        _gun._startDelay = 0f;
        _laser._duration = 1000f;
        _laser._warmUpDuration = 0.2f;
        _laser._shakeScreen = true;
        if (gun)
            _gun.Activate();
        if (laser)
            _laser.Activate();
        foreach (CarBehavior car in BaseScene.instance!.cars)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
    }

    [IterationSetup]
    public void Reseed() => GameRandom.InitState(Seed);

    [GlobalCleanup]
    public void Cleanup()
    {
        int flying = _flying.Count(b => !b.IsDestroyed && b.Object.ActiveSelf);
        Console.WriteLine($"# boss weapons ({(Firing ? "firing" : "quiet")}): {_cannons.Count} cannons, {flying} drifting bullets, {_gun.Volleys} minigun volleys, death laser lasering {_laser.Lasering}");
        _game.Dispose();
        BaseScene.instance = null;
    }

    [Benchmark(Description = "boss weapons frame", OperationsPerInvoke = Frames)]
    public void Frame() => _game.Host.StepFrames(Frames);

    // Times of impact Aether worked out itself: its call counter counts ours too.
    static long AetherImpacts(PhysicsWorld physics) =>
        nkast.Aether.Physics2D.Collision.TimeOfImpact.TOICalls - physics.ContinuousPairsSwept - physics.ContinuousPassSwept;

    // Frame by frame, the frames that allocated on this thread (counted from the window's start), how much
    // of it was in the solver's steps and how many times of impact Aether's own pass took; the run is
    // seeded, so a frame found here can be replayed.
    static void StepRecording(Qv.Engine.Time.HeadlessHost host, PhysicsWorld physics, int frames, List<string> allocating)
    {
        for (int frame = 0; frame < frames; frame++)
        {
            long solver = physics.NativeStepAllocatedBytes, before = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            long toi = AetherImpacts(physics);
            host.StepFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
                allocating.Add(FormattableString.Invariant(
                    $"frame {frame}: {bytes} B, {physics.NativeStepAllocatedBytes - solver} in the solver's steps, {AetherImpacts(physics) - toi} Aether TOIs{(GC.CollectionCount(0) != collections ? ", a collection ran" : "")}"));
        }
    }

    internal const string Usage = "boss-weapons [frames] [group,group...]   (groups: none, cannons, minigun, laser, all, more: on as the group before)";

    internal sealed record Options(int Frames, IReadOnlyList<string> Groups);

    static readonly string[] s_groups = ["none", "cannons", "minigun", "laser", "all", "more"];

    internal static Options Parse(ProbeArguments a)
    {
        int frames = a.Count("frames", 1200);
        string[] groups = a.Plain() is { } list ? list.Split(',') : ["none", "cannons", "minigun", "laser", "all"];
        foreach (string group in groups)
        {
            if (!s_groups.Contains(group))
                throw ProbeArguments.Refuse($"group '{group}' is none of {string.Join(", ", s_groups)}");
        }
        return new(frames, groups);
    }

    /// <summary>
    /// Bytes a frame by weapon, in one plain process: each group firing alone, then all together, each
    /// after a warm-up of its own ("more" measures on without switching): ... -- boss-weapons [frames] [groups, as all,more,minigun]
    /// </summary>
    internal static int Probe(Options o)
    {
        int frames = o.Frames;
        var bench = new BossWeaponsFrameBenchmark { Firing = true };
        bench.Setup();
        IReadOnlyList<string> groups = o.Groups;
        foreach (string group in groups)
        {
            // "more" goes on as the group before, without switching anything.
            if (group != "more")
                bench.Set(false);
            if (group != "more")
                bench.Set(cannons: group is "cannons" or "all", gun: group is "minigun" or "all", laser: group is "laser" or "all");
            bench._game.Host.StepFrames(600);
            // QV_PROBE_FRAMES=1 lists the frames that allocated; each listed line adds its own bytes to the window's figure.
            List<string>? allocating = Environment.GetEnvironmentVariable("QV_PROBE_FRAMES") == "1" ? new(frames) : null;
            GC.Collect();
            PhysicsWorld physics = PhysicsSystem.Of(bench._game.Host.World).Simulation;
            long solver = physics.NativeStepAllocatedBytes;
            using var ticks = Environment.GetEnvironmentVariable("QV_PROBE_TYPES") == "1" ? new AllocationTicks() : null;
            // The per-call allocation probe costs time of its own, so it is on only when asked for.
            AllocationProbe? calls = Environment.GetEnvironmentVariable("QV_PROBE_CALLS") == "1" ? new AllocationProbe() : null;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double cpu = ThreadClock.Microseconds();
            bench._game.Host.World.Allocations = calls;
            int impacts = nkast.Aether.Physics2D.Collision.TimeOfImpact.TOICalls;
            long held = physics.ContinuousPairsHeld, swept = physics.ContinuousPairsSwept + physics.ContinuousPassSwept, stopped = physics.ContinuousHitsResolved;
            long taken = physics.ContinuousImpactsTaken;
            // Read last, so that the window's bytes are its frames' own (the probe's stopwatch, and the first
            // read of Aether's counter, which sets up its class, once made 0.1 B a frame of the first window).
            long thread = GC.GetAllocatedBytesForCurrentThread(), total = GC.GetTotalAllocatedBytes(true);
            if (allocating == null)
                bench._game.Host.StepFrames(frames);
            else
                StepRecording(bench._game.Host, physics, frames, allocating);
            bench._game.Host.World.Allocations = null;
            double us = clock.Elapsed.TotalMicroseconds / frames;
            // On a loaded machine the thread's own processor time is steadier than the wall clock.
            double cpuUs = (ThreadClock.Microseconds() - cpu) / frames;
            long thisThread = GC.GetAllocatedBytesForCurrentThread() - thread, all = GC.GetTotalAllocatedBytes(true) - total;
            double inSolver = (physics.NativeStepAllocatedBytes - solver) / (double)frames;
            // Aether's times of impact (each makes two copies of the pair's outlines) and the pairs kept out of them.
            // Aether's counter also counts the ones our layer works out to hold pairs back; those copy nothing.
            double sweptPerFrame = (physics.ContinuousPairsSwept + physics.ContinuousPassSwept - swept) / (double)frames;
            double takenPerFrame = (physics.ContinuousImpactsTaken - taken) / (double)frames;
            double impactsPerFrame = (nkast.Aether.Physics2D.Collision.TimeOfImpact.TOICalls - impacts) / (double)frames - sweptPerFrame;
            double heldPerFrame = (physics.ContinuousPairsHeld - held) / (double)frames;
            double stoppedPerFrame = (physics.ContinuousHitsResolved - stopped) / (double)frames;
            Console.WriteLine(FormattableString.Invariant(
                $"# {group,-8} {thisThread / (double)frames,9:F1} B/frame (this thread, {inSolver:F1} in the solver's steps) {all / (double)frames,9:F1} B/frame (all) {us,8:F1} us/frame ({cpuUs:F1} on this thread's processor), {bench._gun.Volleys} volleys, {impactsPerFrame:F2} times of impact in Aether's pass, {sweptPerFrame:F2} in ours, {heldPerFrame:F2} pairs held out, {stoppedPerFrame:F3} hits stopped and {takenPerFrame:F3} impacts taken by ours a frame"));
            ticks?.Print();
            if (allocating != null)
                foreach (string line in allocating.Take(40))
                    Console.WriteLine("    " + line);
            // The components and routines that allocated, the most first.
            if (calls != null)
                foreach (var (what, sum) in calls.Bytes.Where(p => p.Value.Bytes > 0).OrderByDescending(p => p.Value.Bytes).Take(8))
                    Console.WriteLine(FormattableString.Invariant($"    {sum.Bytes / (double)frames,9:F1} B/frame {sum.Calls,8} calls  {what.What} {what.Type.Name}"));
        }
        // What was simulated, to compare builds: every body's pose, bit for bit, in the world's order.
        var bodies = PhysicsSystem.Of(bench._game.Host.World).Simulation.Bodies;
        ulong state = 14695981039346656037;
        foreach (var body in bodies)
        {
            foreach (float f in new[] { body.Position.X, body.Position.Y, body.Rotation, body.Velocity.X, body.Velocity.Y })
                state = (state ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211;
        }
        Console.WriteLine(FormattableString.Invariant($"# simulated state: {bodies.Count} bodies, checksum {state:x16}"));
        bench.Cleanup();
        return 0;
    }
}
