using Orleans;
using Qv.Server.Leaderboards;
using Qv.Server.Matchmaking;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Cluster;

/// <summary>What the cluster's shared grains read on activation: the silo's store and its log.</summary>
public sealed record SiloRecords(IServerStore Store, Action<string> Log);

/// <summary>A battle deck as it travels between silos: the stored row.</summary>
[GenerateSerializer, Immutable]
public sealed record DeckRecord([property: Id(0)] ulong PlayerId, [property: Id(1)] string? Name, [property: Id(2)] int DeckTrophies, [property: Id(3)] byte[] Data)
{
    public static DeckRecord Of(StoredDeck deck) => new(deck.PlayerId.Raw, deck.Name, deck.DeckTrophies, deck.Data);

    public StoredDeck ToStored() => new(EntityId.FromRaw(PlayerId), Name, DeckTrophies, Data);
}

/// <summary>The cluster's one deck pool: every stored player's battle deck, loaded from the database when the grain activates.</summary>
public interface IMatchmakingGrain : IGrainWithIntegerKey
{
    Task Put(DeckRecord deck);

    /// <summary>A random other player's deck inside the window, or null.</summary>
    Task<DeckRecord?> Pick(ulong requester, int trophies, int window);

    Task<int> Count();
}

/// <summary>
/// Holds the decks in one activation for the whole cluster. Should its silo go, the next call
/// activates it on another, which loads every deck the database holds: a deck is stored before its
/// battle is acknowledged.
/// </summary>
public sealed class MatchmakingGrain(SiloRecords records) : Grain, IMatchmakingGrain
{
    private readonly DeckPool _pool = new(records.Store, records.Log, new Random());

    // The database read blocks: off the grain's scheduler, before the first call is served.
    public override Task OnActivateAsync(CancellationToken cancellationToken) => Task.Run(() => _pool.Count, cancellationToken);

    public Task Put(DeckRecord deck)
    {
        StoredDeck stored = deck.ToStored();
        if (DeckPool.Decode(stored, records.Log) is { } data)
            _pool.Put(stored, data);
        return Task.CompletedTask;
    }

    public Task<DeckRecord?> Pick(ulong requester, int trophies, int window) =>
        Task.FromResult(_pool.PickStored(EntityId.FromRaw(requester), trophies, window) is { } pick ? DeckRecord.Of(pick.Deck) : null);

    public Task<int> Count() => Task.FromResult(_pool.Count);
}

/// <summary>A player's leaderboard row as it travels between silos.</summary>
[GenerateSerializer, Immutable]
public sealed record BoardRow(
    [property: Id(0)] ulong PlayerId, [property: Id(1)] string? Country, [property: Id(2)] string Tags, [property: Id(3)] int TotalTrophies,
    [property: Id(4)] int BestTeam, [property: Id(5)] int ZaveVodezeTotal, [property: Id(6)] int ZaveVodezeHigh, [property: Id(7)] byte[] Data,
    [property: Id(8)] string? ZaveVodezeEvent)
{
    public static BoardRow Of(StoredLeaderboardRow row) =>
        new(row.PlayerId.Raw, row.Country, row.Tags, row.TotalTrophies, row.BestTeam, row.ZaveVodezeTotal, row.ZaveVodezeHigh, row.Data, row.ZaveVodezeEvent);

    public StoredLeaderboardRow ToStored() =>
        new(EntityId.FromRaw(PlayerId), Country, Tags, TotalTrophies, BestTeam, ZaveVodezeTotal, ZaveVodezeHigh, Data) { ZaveVodezeEvent = ZaveVodezeEvent };
}

/// <summary>A board's best rows with their ranks and scores, and the requester's own standing.</summary>
[GenerateSerializer, Immutable]
public sealed record BoardRankingRecord(
    [property: Id(0)] BoardRow[] Best, [property: Id(1)] int[] Ranks, [property: Id(2)] int[] Scores, [property: Id(3)] int OwnRank, [property: Id(4)] int OwnScore);

/// <summary>The cluster's one set of player boards: every stored player's row, loaded from the database when the grain activates.</summary>
public interface ILeaderboardGrain : IGrainWithIntegerKey
{
    Task Put(BoardRow row);

    Task<BoardRankingRecord> Rank(BoardRow own, int type, string? tag);

    Task<int> Count();
}

/// <summary>
/// Ranks the boards in one activation for the whole cluster. Should its silo go, the next call
/// activates it on another, which loads every row the database holds: a row is stored in the same
/// commit as the model it was read from.
/// </summary>
public sealed class LeaderboardGrain(SiloRecords records) : Grain, ILeaderboardGrain
{
    private readonly LeaderboardRanks _ranks = new(records.Store, records.Log);

    public override Task OnActivateAsync(CancellationToken cancellationToken) => Task.Run(() => _ranks.Count, cancellationToken);

    public Task Put(BoardRow row)
    {
        _ranks.Put(row.ToStored());
        return Task.CompletedTask;
    }

    public Task<BoardRankingRecord> Rank(BoardRow own, int board, string? tag)
    {
        var type = (LogicLeaderboardType)board;
        if (!LeaderboardRanks.IsRanked(type))
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not a player board");
        BoardRanking ranking = _ranks.Rank(own.ToStored(), type, tag);
        var best = new BoardRow[ranking.Best.Count];
        var ranks = new int[best.Length];
        var scores = new int[best.Length];
        for (int i = 0; i < best.Length; i++)
        {
            RankedRow row = ranking.Best[i];
            (best[i], ranks[i], scores[i]) = (BoardRow.Of(row.Row), row.Rank, row.Score);
        }
        return Task.FromResult(new BoardRankingRecord(best, ranks, scores, ranking.OwnRank, ranking.OwnScore));
    }

    public Task<int> Count() => Task.FromResult(_ranks.Count);
}
