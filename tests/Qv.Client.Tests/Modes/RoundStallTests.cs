using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Content;

namespace Qv.Client.Tests.Modes;

public sealed class RoundStallTests
{
    // A car wrecked without its hit being heard leaves a round that cannot end; after the bound the round
    // ends as a draw, with a log line, and the next round comes with both cars.
    [Fact]
    public void A_round_left_without_a_living_car_on_one_side_ends_after_the_bound_and_the_next_one_starts()
    {
        using var world = new ClassicWorld(seed: 2);
        world.LoadMatch(5, 19, p1Ai: false, p2Ai: false);
        using var events = new EventLog();
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(10);
        ClassicScene scene = world.Scene;

        using var log = new LogCapture();
        scene.GetPlayerCar(2)!.alive = false;
        world.Host.StepFrames((int)(Qv.Client.Match.Stall.RoundStallWatch.RoundStallSeconds * 60) - 30);
        Assert.False(scene.roundOver, "the round was ended before the bound");
        Assert.True(world.StepUntil(() => scene.roundOver, 60), "the stalled round was never ended");
        Assert.Contains(log.Warnings, w => w.Contains("no progress", StringComparison.Ordinal));
        Assert.Equal((0, 0), (scene.p1Score, scene.p2Score));

        Assert.True(world.StepUntil(() => !scene.roundOver && scene.cars.Count == 2 && scene.cars.TrueForAll(c => c.alive), 60 * 10),
            "no next round after the stalled one");
        Assert.Contains(nameof(GameStateEvent.RoundStarted), events.Entries);
        Assert.Equal(0f, scene.StalledSeconds);
    }
}
