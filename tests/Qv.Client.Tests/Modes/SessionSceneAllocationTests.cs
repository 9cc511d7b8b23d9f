using System.Runtime;
using Qv.Backend.Player;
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
        // The pictures are drawn on the thread pool, which a busy test run may keep waiting for seconds.
        var fetching = System.Diagnostics.Stopwatch.StartNew();
        while (!icons.All(icon => icon.ThumbnailRequested == null || icon.ThumbnailSet) && fetching.Elapsed < TimeSpan.FromSeconds(60))
            world.Host.StepFrame();
        Assert.True(icons.All(icon => icon.ThumbnailRequested == null || icon.ThumbnailSet), "a video thumbnail's fetch did not end");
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

    // Every frame of a session asks the copy of the confirmed model whether to write; most frames
    // nothing is new. When something is, the copy is compared with the one written before and only a
    // different model is made into a file and written.
    [Fact]
    public void The_confirmed_models_copy_checks_allocate_nothing_and_an_unchanged_model_is_neither_copied_nor_written()
    {
        using var world = new ClassicWorld(seed: 2, session: true);
        PlayerClientContext context = UserStateManager.Instance!.PlayerContext!;
        Assert.True(world.StepUntil(() => context.Journal.UnconfirmedCount == 0, 600), "the session's steps were not confirmed");
        UserStateManager.Instance!.Enabled = false;
        OnlineManager.Instance!.Enabled = false;
        string folder = Directory.CreateTempSubdirectory("qv-confirmed-").FullName;
        try
        {
            var copy = new ConfirmedModelCopy(folder);
            copy.Update(context, 0);
            copy.WaitForWrite();
            Assert.Equal(1, copy.WriteCount);
            ConfirmedModelCopy.Stored written = ConfirmedModelCopy.Load(folder)!;

            long checks = CountBytes(() =>
            {
                for (int i = 1; i <= 100; i++)
                    copy.Update(context, i * ConfirmedModelCopy.MinWriteIntervalMs);
            });
            // The next session on the same model: its first state is compared at once.
            var next = new PlayerClientContext(context.Model.Log, context.Model, context.Journal.ConfirmedOperationIndex, context.PlayerId,
                context.LogicVersion, _ => true, enableConsistencyChecks: false);
            long compare = CountBytes(() => copy.Update(next, 200 * ConfirmedModelCopy.MinWriteIntervalMs));

            Assert.Equal(0, checks);
            Assert.Equal(1, copy.WriteCount);
            Assert.True(compare < written.Model.Length / 4, $"{compare} B to compare an encoding of {written.Model.Length} B");
            Assert.Equal(written.Model, ConfirmedModelCopy.Load(folder)!.Model);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static long CountBytes(Action work)
    {
        Assert.True(GC.TryStartNoGCRegion(16 * 1024 * 1024), "no collection-free region could be started");
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            GC.EndNoGCRegion();
        return bytes;
    }
}
