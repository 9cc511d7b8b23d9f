/*
 * Run plays two headless games one after the other, classic then king of the hill, through the
 * same Trace and prints one line for each. Trace builds the game, lets the passed callback load
 * its scene, then steps frame by frame and hashes the state after each step. Both games share the
 * static BaseScene.instance, so they must run in sequence.
 */
using System.Globalization;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Screens.Koth;
using Qv.Engine.Physics;

namespace Qv.Bench.Match;

/// <summary>
/// A seeded classic match and a seeded king-of-the-hill game played with drawing off, every frame's
/// bodies (position, angle, speeds, bit for bit) and score folded into one checksum, so two builds can
/// be shown to simulate the same: ... -- match-trace [frames] [seed]
/// </summary>
static class MatchTraceProbe
{
    internal const string Usage = "match-trace [frames] [seed]";

    internal sealed record Options(int Frames, int Seed);

    /// <summary>
    /// With no arguments this gives 5400 frames and seed 3.
    /// </summary>
    internal static Options Parse(ProbeArguments a) =>
        new(a.Count("frames", 60 * 90), a.Plain() is { } seed ? ProbeArguments.Seed(seed) : 3);

    public static int Run(Options o)
    {
        int frames = o.Frames, seed = o.Seed;
        Trace("classic", frames, seed, game => game.StartMatch(ClassicMode.DemoSceneName, seed));
        Trace("koth", frames, seed, game =>
        {
            game.StartSession();
            game.Host.World.LoadScene(KothScreens.DemoSceneName);
        });
        return 0;
    }

    static void Trace(string name, int frames, int seed, Action<HeadlessGame> start)
    {
        // The name also decides whether a session is made, so renaming the "koth" label would
        // change the setup.
        using var game = new HeadlessGame(seed, drawing: false, session: name == "koth");
        start(game);
        ulong hash = 14695981039346656037UL;
        // FNV-1a's constants, applied to a float's 32 bits at once instead of byte by byte. Order
        // counts: the same bodies listed in another order give another checksum.
        void Mix(float value)
        {
            hash ^= BitConverter.SingleToUInt32Bits(value);
            hash *= 1099511628211UL;
        }
        int cars = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            game.Host.StepFrame();
            // Frames without a scene or physics add nothing to the hash, yet still count towards
            // the printed total.
            if (BaseScene.instance is not { } scene || scene.World.GetSystem<PhysicsSystem>() is not { } physics)
                continue;
            foreach (RigidBody body in physics.Simulation.Bodies)
            {
                Mix(body.Position.X);
                Mix(body.Position.Y);
                Mix(body.Rotation);
                Mix(body.Velocity.X);
                Mix(body.Velocity.Y);
                Mix(body.AngularVelocity);
            }
            // A classic score of 3:2 is mixed in as 302, and a scene of another kind as -1.
            Mix(scene switch { ClassicScene classic => classic.p1Score * 100 + classic.p2Score, Qv.Client.Modes.Koth.KothScene koth => koth.score, _ => -1 });
            cars = Math.Max(cars, scene.cars.Count);
        }
        string score = BaseScene.instance switch
        {
            ClassicScene classic => $"{classic.p1Score}:{classic.p2Score}",
            Qv.Client.Modes.Koth.KothScene koth => koth.score.ToString(CultureInfo.InvariantCulture),
            _ => "-",
        };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-8} seed {seed}: {frames} frames, score {score}, most cars {cars}, checksum {hash:x16}"));
        // Cleared so the next trace cannot pick up this game's scene.
        BaseScene.instance = null;
    }
}
