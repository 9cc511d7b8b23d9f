using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Services;
using Qv.Client.Services.Video;
using Qv.Engine;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

/// <summary>
/// A game assembled with a seed and loads within the frame (the screenshot runs' fixed clock) draws the
/// same looks each run and has its loads done on the frame that asks; a normal game does neither.
/// </summary>
public sealed class RepeatableRunTests
{
    static readonly GameOptions Bare = new() { Input = false, Render = false, Physics = false, Audio = false, Scenes = false };

    static (bool Seeded, float[] Floats, int[] Ints) Draws(GameOptions options)
    {
        using var host = new HeadlessHost();
        GameAssembly.Assemble(host.World, options);
        var floats = new float[6];
        var ints = new int[6];
        for (int i = 0; i < floats.Length; i++)
        {
            floats[i] = RepeatableRun.NextSingle();
            ints[i] = RepeatableRun.Next(1_000_000);
        }
        return (RepeatableRun.IsSeeded, floats, ints);
    }

    [Fact]
    public void Two_games_of_one_seed_draw_the_same_looks_and_games_without_one_draw_their_own()
    {
        var first = Draws(Bare with { Seed = 1 });
        var second = Draws(Bare with { Seed = 1 });
        Assert.True(first.Seeded);
        Assert.Equal(first.Floats, second.Floats);
        Assert.Equal(first.Ints, second.Ints);
        Assert.NotEqual(first.Floats, Draws(Bare with { Seed = 2 }).Floats);

        // A normal game takes no seed, not even one a game before it had.
        var unseeded = Draws(Bare);
        var otherUnseeded = Draws(Bare);
        Assert.False(unseeded.Seeded);
        Assert.NotEqual(unseeded.Ints, otherUnseeded.Ints);
        Assert.NotEqual(first.Ints, unseeded.Ints);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Loads_finish_within_the_frame_only_on_a_run_that_asks_for_it(bool withinFrame)
    {
        using var host = new HeadlessHost();
        GameAssembly.Assemble(host.World, Bare with { LoadsWithinFrame = withinFrame });
        Assert.Equal(withinFrame, RepeatableRun.LoadsWithinFrame);
        int caller = Environment.CurrentManagedThreadId;
        using var release = new ManualResetEventSlim(withinFrame);
        using var loadStarted = new ManualResetEventSlim();
        using var jobStarted = new ManualResetEventSlim();

        // A worker's load waits here until released, so a load that ran at once is told apart from one that ran elsewhere.
        Task<int> load = RepeatableRun.Load(() =>
        {
            loadStarted.Set();
            release.Wait(TimeSpan.FromSeconds(30));
            return Environment.CurrentManagedThreadId;
        });
        var job = new ThreadObject();
        int jobThread = 0;
        job.AsyncCall += () =>
        {
            jobStarted.Set();
            release.Wait(TimeSpan.FromSeconds(30));
            jobThread = Environment.CurrentManagedThreadId;
        };
        job.Start();
        PictureRequest picture = PictureDownloader.Request("qv://pictures/vi/dusk_final/mqdefault.jpg");

        Assert.Equal(withinFrame, load.IsCompleted);
        Assert.Equal(withinFrame, job.IsDone);
        if (withinFrame)
        {
            Assert.True(picture.Succeeded);
            Assert.Equal(caller, await load);
            Assert.Equal(caller, jobThread);
            return;
        }
        // Both must have started elsewhere while this thread still runs the test: once it awaits, the pool
        // may hand a work item that has not started yet to this same thread.
        Assert.True(loadStarted.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(jobStarted.Wait(TimeSpan.FromSeconds(30)));
        release.Set();
        Assert.NotEqual(caller, await load);
        Assert.True(SpinWait.SpinUntil(() => job.IsDone && picture.IsDone, TimeSpan.FromSeconds(30)));
        Assert.NotEqual(caller, jobThread);
        Assert.True(picture.Succeeded);
    }

    [Fact]
    public void A_load_that_throws_within_the_frame_hands_back_a_failed_task()
    {
        using var host = new HeadlessHost();
        GameAssembly.Assemble(host.World, Bare with { LoadsWithinFrame = true });
        Task<int> load = RepeatableRun.Load<int>(() => throw new InvalidDataException("not a picture"));
        Assert.True(load.IsFaulted);
        Assert.IsType<InvalidDataException>(load.Exception!.InnerException);
    }

    [Fact]
    public void Only_the_offline_server_of_a_seeded_run_takes_a_crew_generator()
    {
        string folder = Directory.CreateTempSubdirectory("qv-repeatable-").FullName;
        try
        {
            Func<ulong> seeded = () => 42UL;
            GlobalOptions.Install();
            var config = new SharedGameConfig();
            Func<MetaTime> now = () => MetaTime.FromMillisecondsSinceEpoch(0);
            Assert.Same(seeded, OnlineManager.OfflineServerOptions(folder, config, now, seeded).CrewRandom);
            Assert.Null(OnlineManager.OfflineServerOptions(folder, config, now).CrewRandom);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
