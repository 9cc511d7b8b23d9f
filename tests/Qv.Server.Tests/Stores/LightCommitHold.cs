using Qv.Server.Leaderboards;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Stores;

/// <summary>Holds a store's commits where a test needs writes to wait queued.</summary>
static class LightCommitHold
{
    /// <summary>
    /// Holds the commit a light write goes into (the express lane's where the store has one, else
    /// the writer's) in its waiters until the returned event is set; the hold is a write of a player
    /// no test plays.
    /// </summary>
    public static ManualResetEventSlim Hold(IServerStore store)
    {
        EntityId holder = EntityId.FromRaw(0x200);
        var release = new ManualResetEventSlim();
        int caller = Environment.CurrentManagedThreadId;
        for (int attempt = 0; ; attempt++)
        {
            using var entered = new ManualResetEventSlim();
            bool held = false;
            store.SavePlayer(holder, [(byte)attempt], [], new StoredLeaderboardRow(holder, null, "", 1, 0, 0, 0, [1])).ContinueWith(_ =>
            {
                // A write answered before this was attached runs it here and holds nothing: try again.
                held = Environment.CurrentManagedThreadId != caller;
                entered.Set();
                if (held)
                    release.Wait(TimeSpan.FromSeconds(30));
            }, TaskContinuationOptions.ExecuteSynchronously);
            Assert.True(entered.Wait(TimeSpan.FromSeconds(30)), "the held commit's waiters never ran");
            if (held)
                return release;
            Assert.True(attempt < 20, "every commit was answered before its waiter was attached");
        }
    }
}
