using Qv.Client.App;
using Qv.Client.Progression;
using Qv.Client.Social.VideoPlacement;
using Xunit.Abstractions;

namespace Qv.Client.Tests.Modes;

// Another thread that allocates at the same time shows up as a few kilobytes in this thread's count
// in random frames, with drawing on and off, even when it runs none of the game's code.
[Collection(nameof(AloneTests))]
public sealed class SessionSceneAllocationTests(ITestOutputHelper output)
{
    const int MeasuredFrames = 60 * 10;

    // The pass screen with a session: the one-second tick of every countdown (the season's time left),
    // the link inbox's checks and the screen's own updates run through the measured frames. The
    // session's exchange with the offline server (a step of the player model reported and confirmed
    // once a second) is paused while measuring: its messages are the protocol's, not the screen's.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_frame_of_the_battle_pass_with_a_session_allocates_nothing(bool drawing)
    {
        using var world = new ClassicWorld(seed: 2, session: true, drawing: drawing);
        world.World.LoadScene(BattlePassScene.Name);
        BattlePassSeasonTimer? timer = null;
        Assert.True(world.StepUntil(() => (timer = world.World.FindComponent<BattlePassSeasonTimer>()) is { TimerText.Length: > 0 }, 600),
            "the pass screen showed no season timer");
        // A few seconds pay for what the screen makes once: first-drawn texts and shapes, the timer's
        // text; the video icons' thumbnails, fetched on a worker, are in (or failed) before measuring.
        world.Host.StepSeconds(5);
        var icons = new List<GlobalVideoPlayerIcon>();
        world.World.FindComponents(icons, includeInactive: true);
        Assert.True(world.StepUntil(() => icons.All(icon => icon.ThumbnailRequested == null || icon.ThumbnailSet), 1200), "a video thumbnail's fetch did not end");
        world.Host.StepFrames(2);
        string shown = timer!.TimerText;

        UserStateManager.Instance!.Enabled = false;
        OnlineManager.Instance!.Enabled = false;
        (List<string> allocatingFrames, long solverBytes) = FrameAllocations.Measure(world, MeasuredFrames);
        UserStateManager.Instance!.Enabled = true;
        OnlineManager.Instance!.Enabled = true;

        output.WriteLine($"The physics engine's solver allocated {solverBytes} B over {MeasuredFrames} frames; timer '{shown}'");
        Assert.True(allocatingFrames.Count == 0, string.Join("; ", allocatingFrames));
        Assert.Equal(shown, timer.TimerText);
    }
}
