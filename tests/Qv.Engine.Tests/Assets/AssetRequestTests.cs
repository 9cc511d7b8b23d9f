using Qv.Engine.Assets;

namespace Qv.Engine.Tests.Assets;

public sealed class AssetRequestTests
{
    /// <summary>Posts every continuation to the thread pool, as a test runner's context does.</summary>
    sealed class PoolContext : SynchronizationContext
    {
        public int Posts;

        public override void Post(SendOrPostCallback d, object? state)
        {
            Interlocked.Increment(ref Posts);
            ThreadPool.QueueUserWorkItem(_ => d(state));
        }
    }

    int _continuedOn = -1;

    async Task AwaitThread(AssetRequest<string> request)
    {
        await request;
        _continuedOn = Environment.CurrentManagedThreadId;
    }

    [Fact]
    public void An_await_begun_under_another_context_continues_on_the_thread_that_finishes_the_load()
    {
        var request = new AssetRequest<string>("key");
        var context = new PoolContext();
        SynchronizationContext? before = SynchronizationContext.Current;
        Task awaiting;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            awaiting = AwaitThread(request);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(before);
        }

        Assert.False(awaiting.IsCompleted);
        // The main thread finishes loads while its own context is current.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            request.Finish("text");
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(before);
        }

        // Continued inline inside Finish, so done before Finish returned and never handed to the pool.
        Assert.True(awaiting.IsCompleted);
        Assert.Equal(Environment.CurrentManagedThreadId, _continuedOn);
        Assert.Equal(0, context.Posts);
    }
}
