using Orleans;
using Qv.Backend.Protocol;
using Qv.Server.Leaderboards;
using Qv.Server.Matchmaking;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Cluster;

/// <summary>A silo's side of the cluster's deck pool: every deck goes to the one matchmaking grain, every pick comes from it.</summary>
public sealed class ClusterDeckPool(IGrainFactory grains, Action<string> log, TimeSpan failover) : IDeckPool
{
    /// <summary>How long a request waits for the pool at least; beyond the failover wait the player gets a generated opponent.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    private IMatchmakingGrain Grain => grains.GetGrain<IMatchmakingGrain>(0);

    public int Count => ClusterCalls.Until(() => Grain.Count(), failover, ClusterCalls.Unanswered).GetAwaiter().GetResult();

    // The deck is stored by the session; the pool only loses an opponent choice should this fail.
    public void Put(StoredDeck deck, MatchmakingData data) =>
        Grain.Put(DeckRecord.Of(deck)).ContinueWith(
            put => log($"#ClusterDeckPool - The deck of {deck.PlayerId} did not reach the pool: {put.Exception!.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    public DeckPick? Pick(EntityId requester, int trophies, int window)
    {
        DeckRecord? picked;
        try
        {
            // A pick only reads: made again while the pool's silo is found dead and the pool moves.
            picked = ClusterCalls.Until(() => Grain.Pick(requester.Raw, trophies, window), failover, ClusterCalls.Unanswered).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log($"#ClusterDeckPool - No deck from the pool for {requester}: {e.GetBaseException().Message}");
            return null;
        }
        if (picked == null)
            return null;
        StoredDeck deck = picked.ToStored();
        return DeckPool.Decode(deck, log) is { } data ? new DeckPick(deck.PlayerId, deck.Name, data) : null;
    }
}

/// <summary>
/// A silo's side of the cluster's boards: rows go to the one leaderboard grain when they change,
/// boards are ranked there. A player's rows go one at a time, each once the one before has been
/// taken, so the grain ends on the last row whatever the calls' paths; a session's save waits for
/// its row (a silo's board call can then never overtake an acknowledged action's row).
/// </summary>
public sealed class ClusterLeaderboardRanks(IGrainFactory grains, Action<string> log, TimeSpan failover) : ILeaderboardRanks
{
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long a save waits for its row maybe still on its way; below a handover's wait for the
    /// session's end, so a board grain that is away delays an acknowledgement but never a login elsewhere.
    /// </summary>
    public static readonly TimeSpan SaveWait = TimeSpan.FromSeconds(4);

    // Each player's last row sent from this silo, as a digest and its call: most saves change
    // nothing a board shows, and the next row waits for this one.
    private readonly Dictionary<ulong, Outgoing> _sent = new();
    private readonly Lock _gate = new();

    private ILeaderboardGrain Grain => grains.GetGrain<ILeaderboardGrain>(0);

    public int Count => ClusterCalls.Until(() => Grain.Count(), failover, ClusterCalls.Unanswered).GetAwaiter().GetResult();

    public Task Put(StoredLeaderboardRow row)
    {
        int digest = Digest(row);
        var next = new Outgoing(digest);
        Task previous;
        lock (_gate)
        {
            if (_sent.TryGetValue(row.PlayerId.Raw, out Outgoing? last))
            {
                if (last.Digest == digest)
                    return Waited(last.Taken.Task);
                previous = last.Handled.Task;
            }
            else
            {
                previous = Task.CompletedTask;
            }
            _sent[row.PlayerId.Raw] = next;
        }
        // Rows come on the store's writer as commits become durable: the call is made off it, so
        // the next commit never waits for one, and a row the same commit made stale goes unsent.
        _ = Task.Run(() => Send(previous, row, next));
        return Waited(next.Taken.Task);
    }

    // Never faults: the caller's save goes on either way.
    private static Task Waited(Task taken) => taken.IsCompleted ? Task.CompletedTask : Task.WhenAny(taken, Task.Delay(SaveWait));

    private async Task Send(Task previous, StoredLeaderboardRow row, Outgoing self)
    {
        await previous.ConfigureAwait(false);
        Outgoing? newer;
        lock (_gate)
            newer = _sent.TryGetValue(row.PlayerId.Raw, out Outgoing? last) && last != self ? last : null;
        if (newer != null)
        {
            // A later row of the player is already waiting: it goes instead, and this save is on
            // the boards once that one is (a slow board grain costs a save one call, not a queue of them).
            _ = newer.Taken.Task.ContinueWith(_ => self.Taken.TrySetResult(), CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            self.Handled.TrySetResult();
            return;
        }
        try
        {
            await Grain.Put(BoardRow.Of(row)).WaitAsync(CallTimeout).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Sent again with the next save; the row is stored with the model either way, and a
            // board grain that starts again reads it from the database.
            lock (_gate)
            {
                if (_sent.TryGetValue(row.PlayerId.Raw, out Outgoing? last) && last == self)
                    _sent.Remove(row.PlayerId.Raw);
            }
            log($"#ClusterLeaderboardRanks - The row of {row.PlayerId} did not reach the boards: {e.GetBaseException().Message}");
        }
        finally
        {
            self.Taken.TrySetResult();
            self.Handled.TrySetResult();
        }
    }

    private sealed class Outgoing(int digest)
    {
        public int Digest { get; } = digest;

        /// <summary>The boards have this row or a later one, or it is known they cannot get it; the waiting saves go on off this continuation.</summary>
        public TaskCompletionSource Taken { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>This row's call has ended or was left to a later row: the player's next row may go.</summary>
        public TaskCompletionSource Handled { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public BoardRanking Rank(StoredLeaderboardRow own, LogicLeaderboardType type, string? tag)
    {
        PlayerScore ownShown = LeaderboardRanks.Decode(own, log) ?? new PlayerScore();
        BoardRankingRecord ranking;
        try
        {
            // A board only reads: made again while the boards' silo is found dead and they move.
            ranking = ClusterCalls.Until(() => Grain.Rank(BoardRow.Of(own), (int)type, tag), failover, ClusterCalls.Unanswered).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The board is out of reach: the player sees an empty one rather than losing the session.
            log($"#ClusterLeaderboardRanks - No {type} board for {own.PlayerId}: {e.GetBaseException().Message}");
            return new BoardRanking([], ownShown, 0, 0);
        }
        var best = new List<RankedRow>(ranking.Best.Length);
        for (int i = 0; i < ranking.Best.Length; i++)
        {
            StoredLeaderboardRow row = ranking.Best[i].ToStored();
            if (LeaderboardRanks.Decode(row, log) is { } shown)
                best.Add(new RankedRow(row, shown, ranking.Ranks[i], ranking.Scores[i]));
        }
        return new BoardRanking(best, ownShown, ranking.OwnRank, ranking.OwnScore);
    }

    private static int Digest(StoredLeaderboardRow row)
    {
        var hash = new HashCode();
        hash.Add(row.Country);
        hash.Add(row.Tags);
        hash.Add(row.TotalTrophies);
        hash.Add(row.BestTeam);
        hash.Add(row.ZaveVodezeTotal);
        hash.Add(row.ZaveVodezeHigh);
        hash.Add(row.ZaveVodezeEvent);
        hash.AddBytes(row.Data);
        return hash.ToHashCode();
    }
}
