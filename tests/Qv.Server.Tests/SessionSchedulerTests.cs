namespace Qv.Server.Tests;

public class SessionSchedulerTests
{
    static readonly TimeSpan Bounded = TimeSpan.FromSeconds(30);

    static ArraySegment<byte> Frame(byte tag, int length = 1) => Enumerable.Repeat(tag, length).ToArray();

    // One worker a pool, the backlog's held in A's first frame while A's backlog and C's one frame
    // arrive (both with writes in flight): C waits for at most one of A's frames; each session's
    // frames keep their order, and each frame knows whether more of its session's wait behind it.
    [Fact]
    public async Task A_session_with_nothing_waiting_goes_before_a_backlog_and_every_session_keeps_its_order()
    {
        using var scheduler = new SessionScheduler(1, _ => { });
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var handled = new System.Collections.Concurrent.ConcurrentQueue<string>();
        SessionScheduler.Turns a = scheduler.Open((frame, more) =>
        {
            if (frame[0] == 1 && !entered.IsSet)
            {
                entered.Set();
                release.Wait(Bounded);
            }
            handled.Enqueue($"A{frame[0]}{(more ? "+" : "")}");
        }, inFlight: () => true);
        SessionScheduler.Turns c = scheduler.Open((frame, more) => handled.Enqueue($"C{frame[0]}{(more ? "+" : "")}"), inFlight: () => true);

        Assert.True(a.EnqueueAsync(Frame(1)).IsCompleted);
        Assert.True(entered.Wait(Bounded));
        foreach (byte tag in (byte[])[2, 3, 4])
            Assert.True(a.EnqueueAsync(Frame(tag)).IsCompleted);
        Assert.True(c.EnqueueAsync(Frame(1)).IsCompleted);
        release.Set();
        await a.DrainAsync().WaitAsync(Bounded);
        await c.DrainAsync().WaitAsync(Bounded);

        Assert.Equal(["A1", "A2+", "C1", "A3+", "A4"], handled);
    }

    // A light session (nothing in flight) is handled while every backlog worker is held, and a
    // session that turns light between frames keeps its order: its next frame waits for the one a
    // backlog worker holds.
    [Fact]
    public async Task A_light_session_never_waits_behind_a_backlog_and_a_session_changing_kind_keeps_its_order()
    {
        using var scheduler = new SessionScheduler(1, _ => { });
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var handled = new System.Collections.Concurrent.ConcurrentQueue<string>();
        bool aInFlight = true;
        SessionScheduler.Turns a = scheduler.Open((frame, _) =>
        {
            if (frame[0] == 1)
            {
                entered.Set();
                release.Wait(Bounded);
            }
            handled.Enqueue($"A{frame[0]}");
        }, inFlight: () => Volatile.Read(ref aInFlight));
        var lightHandled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        SessionScheduler.Turns b = scheduler.Open((frame, _) =>
        {
            handled.Enqueue($"B{frame[0]}");
            lightHandled.TrySetResult();
        });

        Assert.True(a.EnqueueAsync(Frame(1)).IsCompleted);
        Assert.True(entered.Wait(Bounded));
        Volatile.Write(ref aInFlight, false);
        Assert.True(a.EnqueueAsync(Frame(2)).IsCompleted);
        Assert.True(b.EnqueueAsync(Frame(1)).IsCompleted);
        await lightHandled.Task.WaitAsync(Bounded);
        Assert.Equal(["B1"], handled);

        release.Set();
        await a.DrainAsync().WaitAsync(Bounded);
        Assert.Equal(["B1", "A1", "A2"], handled);
    }

    // Light sessions keeping the light workers busy without a pause take nothing from a backlog: it
    // is handled meanwhile, in order, on threads of its own.
    [Fact]
    public async Task A_backlog_is_handled_while_light_sessions_keep_every_light_worker_busy()
    {
        using var scheduler = new SessionScheduler(1, _ => { });
        using var stop = new CancellationTokenSource();
        long lightTurns = 0;
        SessionScheduler.Turns[] light = Enumerable.Range(0, 4).Select(_ => scheduler.Open((_, _) =>
        {
            Interlocked.Increment(ref lightTurns);
            Thread.SpinWait(20_000);
        })).ToArray();
        Task driver = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Only to an idle session, so that each frame's turn is a light one.
                foreach (SessionScheduler.Turns turns in light)
                {
                    if (turns.DrainAsync().IsCompleted)
                        await turns.EnqueueAsync(Frame(1));
                }
                Thread.Yield();
            }
        });
        // The light sessions are at work before the backlog comes: on a busy machine the driver may
        // start only after a backlog of 100 frames was already handled.
        Assert.True(SpinWait.SpinUntil(() => Interlocked.Read(ref lightTurns) > 0, Bounded), "no light turn was taken");
        var order = new System.Collections.Concurrent.ConcurrentQueue<int>();
        SessionScheduler.Turns backlog = scheduler.Open((frame, _) => order.Enqueue(frame[0]), inFlight: () => true);
        for (int i = 0; i < 100; i++)
            await backlog.EnqueueAsync(Frame((byte)i)).WaitAsync(Bounded);
        await backlog.DrainAsync().WaitAsync(Bounded);
        stop.Cancel();
        await driver.WaitAsync(Bounded);

        Assert.Equal(Enumerable.Range(0, 100), order);
        Assert.True(Interlocked.Read(ref lightTurns) > 0);
    }

    // A backlog's turns run lowered, so on busy cores light players' turns take the cores first; a
    // light turn runs at the process's own priority on a thread of the light path.
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_backlog_turn_runs_at_a_lower_priority_and_a_light_one_on_the_light_path(bool inFlight)
    {
        int? processNice = OsPriority.CurrentThreadNice();
        Skip.If(processNice == null, "no per-thread priorities on this system");
        using var scheduler = new SessionScheduler(1, _ => { });
        var seen = new TaskCompletionSource<(int? Nice, bool Light)>(TaskCreationOptions.RunContinuationsAsynchronously);
        SessionScheduler.Turns turns = scheduler.Open((_, _) => seen.TrySetResult((OsPriority.CurrentThreadNice(), LightPath.IsCurrentThread)),
            inFlight: () => inFlight);

        await turns.EnqueueAsync(Frame(1));
        (int? nice, bool light) = await seen.Task.WaitAsync(Bounded);

        Assert.Equal(inFlight ? Math.Max(processNice.Value, OsPriority.BacklogNice) : processNice, nice);
        Assert.Equal(!inFlight, light);
    }

    // The reader is held back once a session has its most frames waiting (or one large frame), and
    // goes on as soon as one is handled; a drain waits for every frame queued before it.
    [Theory]
    [InlineData(1, SessionScheduler.MaxQueuedFrames)]
    [InlineData(SessionScheduler.MaxQueuedBytes, 1)]
    public async Task A_reader_waits_while_its_session_has_its_most_waiting_and_a_drain_waits_for_all(int length, int admitted)
    {
        using var scheduler = new SessionScheduler(1, _ => { });
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int count = 0;
        SessionScheduler.Turns turns = scheduler.Open((frame, _) =>
        {
            if (frame[0] == 0)
            {
                entered.Set();
                release.Wait(Bounded);
            }
            Interlocked.Increment(ref count);
        });
        Assert.True(turns.EnqueueAsync(Frame(0)).IsCompleted);
        Assert.True(entered.Wait(Bounded));
        var enqueued = new List<Task>();
        for (int i = 1; i <= admitted; i++)
            enqueued.Add(turns.EnqueueAsync(Frame((byte)i, length)));
        Assert.All(enqueued[..^1], t => Assert.True(t.IsCompleted));
        Task full = enqueued[^1];
        Task drained = turns.DrainAsync();
        Assert.False(full.IsCompleted);
        Assert.False(drained.IsCompleted);

        release.Set();
        await full.WaitAsync(Bounded);
        await drained.WaitAsync(Bounded);
        Assert.Equal(admitted + 1, Volatile.Read(ref count));
        Assert.Equal(0, turns.Queued);
    }

    // A frame whose handling waits on a call (another server, a database) holds its worker, not
    // everyone: another worker is added for the others, and leaves once there is nothing to do.
    [Fact]
    public async Task A_frame_that_waits_on_a_call_does_not_hold_up_other_sessions()
    {
        using var scheduler = new SessionScheduler(1, _ => { });
        int baseline = scheduler.Workers;
        using var release = new ManualResetEventSlim();
        SessionScheduler.Turns stuck = scheduler.Open((_, _) => release.Wait(Bounded));
        var other = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        SessionScheduler.Turns free = scheduler.Open((_, _) => other.TrySetResult());

        await stuck.EnqueueAsync(Frame(1));
        await free.EnqueueAsync(Frame(1));
        await other.Task.WaitAsync(Bounded);

        release.Set();
        await stuck.DrainAsync().WaitAsync(Bounded);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (scheduler.Workers > baseline)
        {
            Assert.True(waited.Elapsed < Bounded, "the added worker never left");
            await Task.Delay(10);
        }
    }
}
