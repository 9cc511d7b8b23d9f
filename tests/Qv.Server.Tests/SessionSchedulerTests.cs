namespace Qv.Server.Tests;

public class SessionSchedulerTests
{
    static readonly TimeSpan Bounded = TimeSpan.FromSeconds(30);

    static ArraySegment<byte> Frame(byte tag, int length = 1) => Enumerable.Repeat(tag, length).ToArray();

    // One worker, held in A's first frame while A's backlog and B's one frame arrive: B waits for
    // at most one of A's frames; each session's frames keep their order, and each frame knows
    // whether more of its session's wait behind it.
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
        });
        SessionScheduler.Turns b = scheduler.Open((frame, more) => handled.Enqueue($"B{frame[0]}{(more ? "+" : "")}"));

        Assert.True(a.EnqueueAsync(Frame(1)).IsCompleted);
        Assert.True(entered.Wait(Bounded));
        foreach (byte tag in (byte[])[2, 3, 4])
            Assert.True(a.EnqueueAsync(Frame(tag)).IsCompleted);
        Assert.True(b.EnqueueAsync(Frame(1)).IsCompleted);
        release.Set();
        await a.DrainAsync().WaitAsync(Bounded);
        await b.DrainAsync().WaitAsync(Bounded);

        Assert.Equal(["A1", "A2+", "B1", "A3+", "A4"], handled);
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
        while (scheduler.Workers > 1)
        {
            Assert.True(waited.Elapsed < Bounded, "the added worker never left");
            await Task.Delay(10);
        }
    }
}
