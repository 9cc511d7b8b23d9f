/*
 * Drives SagaMissionVictory and SagaMissionClock directly, each built by the test on a loaded
 * scene. The victory test separates what changes within the HandleVictory call from what appears
 * only after further frames. The clock test follows the mission's progress while the clock runs,
 * then checks the clock after a reset.
 */
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Screens.Saga;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.Saga;

/// <summary>The attempt's victory and its clock driven through their own classes.</summary>
public sealed class SagaMissionVictoryTests
{
    [Fact]
    public void A_victory_ends_the_attempt_at_once_and_shows_the_result_screen_after_its_show()
    {
        using var world = new ClassicWorld(seed: 46);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 5));
        // Lets the attempt run for a while first, so that its duration is above zero when the
        // victory ends it.
        world.Host.StepFrames(30);
        var victory = new SagaMissionVictory(scene);

        victory.HandleVictory();
        Assert.True(scene.PlayerWon);
        Assert.Equal(SagaMissionState.Ended, scene.State);
        Assert.True(scene.AttemptDuration > 0f);
        Assert.False(victory.VictoryShown);
        world.WaitUntil(() => victory.VictoryShown, 60 * 10, "the victory sequence");
        Assert.True(((SagaMissionUI)scene.Hud!).RetryScreen!.ActiveSelf);
    }

    [Fact]
    public void The_clock_counts_the_seconds_towards_a_time_mission_and_starts_from_zero_after_a_reset()
    {
        using var world = new ClassicWorld(seed: 47);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Time, 600));
        var clock = new SagaMissionClock(scene);
        int progress = scene.MissionProgress;
        clock.Start();
        world.WaitUntil(() => clock.CurrentTime == 2, 60 * 3, "two seconds on the clock");
        // Progress is measured against its value from before Start, so whatever the scene had
        // already counted does not matter.
        Assert.True(scene.MissionProgress >= progress + 2);

        clock.Reset();
        Assert.Equal(0, clock.CurrentTime);
        // Reset stops the clock as well as zeroing it: without another Start, 90 more frames leave
        // it at 0.
        world.Host.StepFrames(90);
        Assert.Equal(0, clock.CurrentTime);
    }
}
