using Orleans;
using Qv.Backend.Protocol;
using Qv.Server.Leaderboards;
using Qv.Server.Matchmaking;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Cluster;

/// <summary>A silo's side of the cluster's deck pool: every deck goes to the one matchmaking grain, every pick comes from it.</summary>
public sealed class ClusterDeckPool(IGrainFactory grains, Action<string> log) : IDeckPool
{
    /// <summary>How long a request waits for the pool; beyond it the player gets a generated opponent.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    private IMatchmakingGrain Grain => grains.GetGrain<IMatchmakingGrain>(0);

    public int Count => Grain.Count().WaitAsync(CallTimeout).GetAwaiter().GetResult();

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
            picked = Grain.Pick(requester.Raw, trophies, window).WaitAsync(CallTimeout).GetAwaiter().GetResult();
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
/// boards are ranked there.
/// </summary>
public sealed class ClusterLeaderboardRanks(IGrainFactory grains, Action<string> log) : ILeaderboardRanks
{
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    // A digest of the row each player of this silo last sent: most saves change nothing a board shows.
    private readonly Dictionary<ulong, int> _sent = new();
    private readonly Lock _gate = new();

    private ILeaderboardGrain Grain => grains.GetGrain<ILeaderboardGrain>(0);

    public int Count => Grain.Count().WaitAsync(CallTimeout).GetAwaiter().GetResult();

    public void Put(StoredLeaderboardRow row)
    {
        int digest = Digest(row);
        lock (_gate)
        {
            if (_sent.TryGetValue(row.PlayerId.Raw, out int last) && last == digest)
                return;
            _sent[row.PlayerId.Raw] = digest;
        }
        Grain.Put(BoardRow.Of(row)).ContinueWith(put =>
            {
                // Sent again with the next save.
                lock (_gate)
                {
                    if (_sent.TryGetValue(row.PlayerId.Raw, out int last) && last == digest)
                        _sent.Remove(row.PlayerId.Raw);
                }
                log($"#ClusterLeaderboardRanks - The row of {row.PlayerId} did not reach the boards: {put.Exception!.GetBaseException().Message}");
            },
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    public BoardRanking Rank(StoredLeaderboardRow own, LogicLeaderboardType type, string? tag)
    {
        PlayerScore ownShown = LeaderboardRanks.Decode(own, log) ?? new PlayerScore();
        BoardRankingRecord ranking;
        try
        {
            ranking = Grain.Rank(BoardRow.Of(own), (int)type, tag).WaitAsync(CallTimeout).GetAwaiter().GetResult();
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
