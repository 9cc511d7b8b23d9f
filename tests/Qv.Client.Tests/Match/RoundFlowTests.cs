/*
 * Plays whole rounds in a MatchWorld and checks the flow from the opening pause to the end of the
 * match. A test starts the game, steps a little, ends a car's life through its helmet or its
 * position, and steps on to watch the score, slow motion and next round. Recorder collects the
 * scene's score and state events along the way. Step counts frames and StepSeconds counts seconds,
 * and the round delay is measured in the latter while the game clock is slowed.
 */
using System.Numerics;
using Qv.Client.Arena;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match;

/// <summary>Rounds of a real match in the "Game" scene: start pause, hits and points, slow motion, the next round, and the pools.</summary>
public sealed class RoundFlowTests
{
    /// <summary>
    /// BaseScene's events are static, so Dispose has to unsubscribe, or this recorder would go on
    /// hearing later matches.
    /// </summary>
    sealed class Recorder : IDisposable
    {
        public List<(int Player, int Score, bool Won)> Scores { get; } = new();
        public List<GameStateEvent> States { get; } = new();

        public Recorder()
        {
            BaseScene.PlayerScored += OnScored;
            BaseScene.GameStateChanged += OnState;
        }

        void OnScored(int player, int score, bool won) => Scores.Add((player, score, won));

        void OnState(GameStateEvent state) => States.Add(state);

        public void Dispose()
        {
            BaseScene.PlayerScored -= OnScored;
            BaseScene.GameStateChanged -= OnState;
        }
    }

    /// <summary>
    /// Looks the car up anew on every call, which matters once a new round has begun, and fails
    /// unless the player has exactly one.
    /// </summary>
    static CarBehavior Car(MatchWorld world, int player) => world.Scene.cars.Single(c => c.Player == player);

    [Fact]
    public void A_round_is_set_up_at_once_and_stands_still_until_the_game_starts()
    {
        using var world = new MatchWorld();
        MatchDemoScene scene = world.Scene;
        Vector2 start = Car(world, 1).Body!.Position;

        // Sixty steps with the clock at zero: neither the round time nor the car may move.
        world.Step(60);

        Assert.NotNull(scene.Level);
        Assert.Equal(2, scene.cars.Count);
        Assert.True(scene.Paused);
        Assert.Equal(0f, world.World.Clock.TimeScale);
        Assert.Equal(0f, scene.RoundTime);
        Assert.Equal(start, Car(world, 1).Body!.Position);

        scene.StartGame();
        world.Step(30);

        Assert.False(scene.Paused);
        Assert.Equal(1f, world.World.Clock.TimeScale);
        // Thirty steps come to about half a second of play.
        Assert.InRange(scene.RoundTime, 0.4f, 0.6f);
    }

    [Fact]
    public void A_head_hit_scores_once_for_the_other_side_and_ends_the_round_in_slow_motion()
    {
        using var world = new MatchWorld();
        using var recorder = new Recorder();
        MatchDemoScene scene = world.Scene;
        scene.StartGame();
        world.Step(10);

        Car(world, 2).HelmetBehaviour!.TakeDamage(1f, true);
        world.Step(10);

        // Ten steps have passed since the hit, so a repeated score would be in the list by now.
        Assert.Equal([(1, 1, false)], recorder.Scores);
        Assert.Equal(1, recorder.States.Count(s => s == GameStateEvent.RoundEnded));
        Assert.True(scene.roundOver);
        Assert.True(scene.SlowMotionActive);
        Assert.Equal(0.25f, world.World.Clock.TimeScale);
        // The physics step shrinks with the clock, 0.02 times 0.25, so slow motion still runs as
        // many physics steps per real second.
        Assert.Equal(0.005f, world.World.Clock.FixedDeltaTime, 6);
        Assert.False(Car(world, 2).alive);
    }

    [Fact]
    public void The_next_round_follows_the_round_delay_in_real_seconds_and_a_pause_holds_it()
    {
        using var world = new MatchWorld();
        using var recorder = new Recorder();
        MatchDemoScene scene = world.Scene;
        scene.StartGame();
        world.Step(10);
        Car(world, 1).HelmetBehaviour!.KillPlayer();
        world.Step(2);

        scene.Pause(BaseScene.PauseReason.PausePressed);
        // Six seconds would outlast the round delay if the pause did not hold it.
        world.StepSeconds(6);
        Assert.True(scene.roundOver);

        scene.Unpause();
        // Unpausing returns to slow motion, not to full speed, because the round is still over.
        Assert.Equal(0.25f, world.World.Clock.TimeScale);
        // The delay must still be running after these 2.5 seconds and be finished one second
        // later.
        world.StepSeconds(2.5);
        Assert.True(scene.roundOver);
        world.StepSeconds(1);

        Assert.False(scene.roundOver);
        Assert.False(scene.SlowMotionActive);
        Assert.Equal(1f, world.World.Clock.TimeScale);
        Assert.Equal(0.02f, world.World.Clock.FixedDeltaTime, 6);
        Assert.Equal(2, scene.cars.Count);
        Assert.All(scene.cars, car => Assert.True(car.alive));
        Assert.Equal([(2, 1, false)], recorder.Scores);
        // The recorder was attached after the first round had been set up, so the only start it
        // hears is the second round's.
        Assert.Equal(1, recorder.States.Count(s => s == GameStateEvent.RoundStarted));
    }

    [Fact]
    public void Later_rounds_reuse_the_wrecks_and_driver_bodies_so_round_three_has_as_many_objects_as_round_two()
    {
        // A win score of 10 keeps three points from ending the match.
        using var world = new MatchWorld(setUp: demo => demo.winScore = 10);
        MatchDemoScene scene = world.Scene;
        scene.StartGame();
        var counts = new List<int>();
        for (int round = 1; round <= 3; round++)
        {
            world.Step(20);
            Car(world, 2).HelmetBehaviour!.KillPlayer();
            // The explosion, the thrown driver and the fading wreck all happen in the round delay.
            world.StepSeconds(2.5);
            counts.Add(CountObjects(world.World));
            world.StepSeconds(1);
            Assert.False(scene.roundOver);
        }

        // Round one is left out of the comparison because it fills the pools; from round two on,
        // the number must stay level.
        Assert.Equal(counts[1], counts[2]);
        Assert.Equal(3, scene.Score(1));
    }

    [Fact]
    public void A_double_hit_scores_nothing_and_the_match_ends_at_the_win_score()
    {
        using var world = new MatchWorld(setUp: demo => demo.winScore = 1);
        using var recorder = new Recorder();
        MatchDemoScene scene = world.Scene;
        scene.StartGame();
        world.Step(10);

        // Both drivers die before the world steps again, which makes it a double hit and not a win
        // for the first to score.
        Car(world, 1).HelmetBehaviour!.KillPlayer();
        Car(world, 2).HelmetBehaviour!.KillPlayer();
        world.Step(2);
        Assert.Empty(recorder.Scores);
        Assert.False(scene.GameOver);

        // Long enough for the round delay to pass, so the next kill falls in a new round.
        world.StepSeconds(3.5);
        Car(world, 1).HelmetBehaviour!.KillPlayer();
        world.Step(2);

        Assert.Equal([(2, 1, true)], recorder.Scores);
        Assert.True(scene.GameOver);
        Assert.Contains(GameStateEvent.GameEnded, recorder.States);
    }

    [Fact]
    public void A_car_that_falls_out_of_the_world_ends_and_the_other_side_scores()
    {
        using var world = new MatchWorld(arena: 2);
        using var recorder = new Recorder();
        world.Scene.StartGame();
        world.Step(10);

        // Far below the arena; no damage is dealt, so the fall alone must end the car.
        Car(world, 1).Transform.Position = new Vector2(0f, -260f);
        world.Step(3);

        Assert.False(Car(world, 1).alive);
        Assert.Equal([(2, 1, false)], recorder.Scores);
    }

    /// <summary>
    /// Counts the objects of every loaded scene and the kept scene, children included. Distinct
    /// stops a root listed twice from being counted twice.
    /// </summary>
    static int CountObjects(World world)
    {
        int count = 0;
        var roots = new List<SceneObject>();
        for (int i = 0; i < world.SceneCount; i++)
            world.GetScene(i).GetRootObjects(roots);
        world.KeptScene.GetRootObjects(roots);
        foreach (SceneObject root in roots.Distinct())
            count += Count(root.Transform);
        return count;
    }

    /// <summary>
    /// Counts the object itself and everything below it: a root with two children, one of which has
    /// a child, gives 4.
    /// </summary>
    static int Count(Transform t)
    {
        int count = 1;
        for (int i = 0; i < t.ChildCount; i++)
            count += Count(t.GetChild(i));
        return count;
    }
}
