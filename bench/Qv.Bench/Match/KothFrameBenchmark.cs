using BenchmarkDotNet.Attributes;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Koth;
using Qv.Client.Screens.Koth;
using Qv.Engine;

namespace Qv.Bench.Match;

/// <summary>
/// A king-of-the-hill frame with an enemy on every spawn point of the arena but the player's, every
/// head immune so the round does not end inside the measured frames; compare with the classic
/// match frame of <see cref="ClassicMatchBenchmark"/>.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class KothFrameBenchmark
{
    const int Seed = 7;
    const int Frames = 600;

    HeadlessGame _game = null!;

    /// <summary>Where the frames are drawn when not the headless recorder (a window's backend).</summary>
    internal Qv.Engine.Rendering.IRenderBackend? Screen { get; init; }

    internal HeadlessGame Game => _game;
    KothScene _scene = null!;

    [Params(true, false)]
    public bool Drawing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(Seed, Drawing, Screen ?? MatchFrameProbe.Backend(), session: true);
        _game.StartSession();
        _game.Host.World.LoadScene(KothScreens.DemoSceneName);
        if (!_game.Host.StepUntil(() => BaseScene.instance is KothScene { Paused: false, cars.Count: >= 2 }, 1200))
            throw new InvalidOperationException("The king-of-the-hill match did not start");
        _scene = (KothScene)BaseScene.instance!;
        // The demo's own guard of the player's head is no part of a player's frame; the heads are held here.
        _game.Host.World.FindObject("DemoShield")?.SetActive(false);
        // Warmed with as many frames as the classic frame (1,200), in rounds as measured.
        for (int i = 0; i < 2; i++)
        {
            Refill();
            _game.Host.StepFrames(Frames);
        }
    }

    /// <summary>Enemies in play while measured: one on every spawn point of the arena but the player's.</summary>
    public const int MostEnemies = 5;

    /// <summary>
    /// With QV_KOTH_ENEMIES=n (1 to 5) fewer are filled in, so that runs on the same arena give what each
    /// car adds to the frame.
    /// </summary>
    static int Enemies => int.TryParse(Environment.GetEnvironmentVariable("QV_KOTH_ENEMIES"), out int n) ? Math.Clamp(n, 1, MostEnemies) : MostEnemies;

    // The spawn timer is held off, so the count stays where the fill leaves it; nobody's head can be
    // hit, from its arrival on (an enemy dropped onto another's head would leave one fewer in play).
    void Fill()
    {
        Hold();
        for (int tries = 0; _scene.cars.Count - 1 < Enemies && tries < 200; tries++)
        {
            _scene.SpawnEnemy();
            Hold();
            _game.Host.StepFrames(20);
        }
        Hold();
    }

    void Hold()
    {
        _scene.spawnTimer = float.MaxValue;
        _scene._defaultSpawnTimer = float.MaxValue;
        foreach (CarBehavior car in _scene.cars)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
    }

    // Enemies that fell off the arena in the last iteration are replaced, so each one starts with all in play.
    // The sudden death starts over too, as it does while the player keeps scoring: otherwise the rising
    // water covers the arena a few seconds into the first iteration and every later one measures cars
    // drowning and being carried off, not play (the classic frame is likewise measured before it).
    [IterationSetup]
    public void Refill()
    {
        GameRandom.InitState(Seed);
        _scene.ResetSuddenDeath();
        Fill();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"# king of the hill: {_scene.cars.Count - 1} enemies in play");
        _game.Dispose();
        BaseScene.instance = null;
    }

    [Benchmark(Description = "frame with the most enemies", OperationsPerInvoke = Frames)]
    public void Frame()
    {
        if (Environment.GetEnvironmentVariable("QV_PROBE_FRAMEBYTES") != "1")
        {
            _game.Host.StepFrames(Frames);
            return;
        }
        // Which frames allocated and how much: steady frames against the frames of events.
        var sizes = new List<long>();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _game.Host.StepFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
                sizes.Add(bytes);
        }
        sizes.Sort();
        Console.WriteLine($"  frames that allocated: {sizes.Count} of {Frames}: {string.Join(",", sizes)}");
    }
}
