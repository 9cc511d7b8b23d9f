using System.Globalization;
using System.Text;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Content;
using Qv.Engine.Physics;

namespace Qv.Client.Tests.Modes;

[Collection(nameof(Managers))]
public sealed class SeedAloneTests
{
    const int MaxFrames = 60 * 60 * 5;

    // A soak plays match after match in one game; a failing one is replayed alone by its seed. The
    // earlier matches leave game time, the fixed step's phase, the physics world and the generator
    // behind them, and none of it may reach the next match.
    [Theory]
    [InlineData(2, new[] { 1, 3, 4 })]
    [InlineData(4, new[] { 1, 2, 3 })]
    public void A_seed_plays_the_same_match_first_and_after_three_other_matches(int seed, int[] earlierSeeds)
    {
        string alone;
        using (var world = new ClassicWorld(seed: 100, session: false))
            alone = PlayWhole(world, seed);

        string after;
        using (var world = new ClassicWorld(seed: 100, session: false))
        {
            foreach (int earlier in earlierSeeds)
                PlayWhole(world, earlier);
            after = PlayWhole(world, seed);
        }

        Assert.Contains("GameEnded", alone, StringComparison.Ordinal);
        Assert.Equal(alone, after);
    }

    // Every body in the physics world, the thrown drivers among them, every frame: a pooled wreck or
    // driver that one match left behind, in sight or in the physics world, would move the next match.
    [Fact]
    public void A_match_after_another_moves_every_body_as_it_does_alone()
    {
        const int seed = 2;
        ulong alone;
        using (var world = new ClassicWorld(seed: 100, session: false))
            alone = TraceBodies(world, seed, out _);

        ulong after;
        int drivers;
        using (var world = new ClassicWorld(seed: 100, session: false))
        {
            TraceBodies(world, 1, out drivers);
            after = TraceBodies(world, seed, out _);
        }

        Assert.True(drivers > 0, "the first match threw no driver");
        Assert.Equal(alone, after);
    }

    /// <summary>Plays a seeded match whole; every frame's bodies folded into one number, and the most thrown drivers at once.</summary>
    static ulong TraceBodies(ClassicWorld world, int seed, out int drivers)
    {
        ulong hash = BodyTrace.Start;
        bool ended = false;
        void Changed(GameStateEvent e) => ended |= e == GameStateEvent.GameEnded;
        drivers = 0;
        BaseScene.GameStateChanged += Changed;
        try
        {
            SeededMatch.Start(world.World, ClassicMode.DemoSceneName, seed);
            for (int frame = 1; !ended && frame <= MaxFrames; frame++)
            {
                world.Host.StepFrame();
                if (world.World.GetSystem<PhysicsSystem>() is not { } physics)
                    continue;
                int thrown = 0;
                foreach (RigidBody body in physics.Simulation.Bodies)
                {
                    BodyTrace.Mix(ref hash, body);
                    if (body.Object.Name.StartsWith("DriverBody", StringComparison.Ordinal))
                        thrown++;
                }
                BodyTrace.Mix(ref hash, physics.Simulation.Bodies.Count);
                drivers = Math.Max(drivers, thrown);
            }
        }
        finally
        {
            BaseScene.GameStateChanged -= Changed;
        }
        Assert.True(ended, "the match did not end");
        return hash;
    }

    static string PlayWhole(ClassicWorld world, int seed) =>
        PlayWhole(world, () => SeededMatch.Start(world.World, ClassicMode.DemoSceneName, seed));

    /// <summary>
    /// Runs <paramref name="start"/> and steps until the match ends: frames, points and state events in
    /// order, and where the cars are every thirtieth frame.
    /// </summary>
    internal static string PlayWhole(ClassicWorld world, Action start)
    {
        var trace = new StringBuilder();
        int frame = 0;
        bool ended = false;
        void Scored(int player, int score, bool won) => trace.Append(CultureInfo.InvariantCulture, $"{frame} P{player}:{score}{(won ? " won" : "")}\n");
        void Changed(GameStateEvent e)
        {
            trace.Append(CultureInfo.InvariantCulture, $"{frame} {e}\n");
            ended |= e == GameStateEvent.GameEnded;
        }
        BaseScene.PlayerScored += Scored;
        BaseScene.GameStateChanged += Changed;
        try
        {
            start();
            for (frame = 1; !ended && frame <= MaxFrames; frame++)
            {
                world.Host.StepFrame();
                if (frame % 30 != 0 || BaseScene.instance is not ClassicScene scene)
                    continue;
                trace.Append(CultureInfo.InvariantCulture, $"{frame} {scene.p1Score}:{scene.p2Score}");
                foreach (CarBehavior car in scene.cars)
                    trace.Append(CultureInfo.InvariantCulture, $" {car.Transform.Position.X:R},{car.Transform.Position.Y:R}");
                trace.Append('\n');
            }
        }
        finally
        {
            BaseScene.PlayerScored -= Scored;
            BaseScene.GameStateChanged -= Changed;
        }
        return trace.ToString();
    }
}
