using Qv.Client.Match;
using Qv.Client.Match.Rounds;

namespace Qv.Client.Tests.Match.Rounds;

/// <summary>The round flow played on a real match: what it counts, what it announces and that the mode's own set-up follows.</summary>
public sealed class RoundFlowOrderTests
{
    [Fact]
    public void A_won_round_is_counted_and_announced_and_the_modes_own_next_round_brings_its_cars_back()
    {
        using var world = new MatchWorld();
        MatchDemoScene scene = world.Scene;
        scene.StartGame();
        world.Step(10);
        var states = new List<GameStateEvent>();
        BaseScene.GameStateChangedEventHandler listener = states.Add;
        BaseScene.GameStateChanged += listener;
        try
        {
            var flow = new RoundFlow(scene);
            flow.End(false, "win", null);
            Assert.True(scene.roundOver);
            Assert.True(scene.SlowMotionActive);
            Assert.Equal(1, scene.Tally.RoundsWon);
            Assert.True(scene.RoundWatch.NextRoundPending);

            scene.cars.ForEach(car => car.HelmetBehaviour!.KillPlayer());
            world.StepSeconds(4);
        }
        finally
        {
            BaseScene.GameStateChanged -= listener;
        }

        Assert.Equal([GameStateEvent.RoundEnded, GameStateEvent.RoundStarted], states.Where(s => s is GameStateEvent.RoundEnded or GameStateEvent.RoundStarted).Take(2));
        Assert.False(scene.roundOver);
        Assert.False(scene.RoundWatch.NextRoundPending);
        // The cars come from the mode's round set-up, which the flow reaches through the scene.
        Assert.Equal(2, scene.cars.Count);
        Assert.All(scene.cars, car => Assert.True(car.alive));
        Assert.Equal(1, scene.Tally.RoundsWon);
    }
}
