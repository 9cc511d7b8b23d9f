using Qv.Shared.Actions;
using Qv.Backend.Protocol;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Leaderboards;

/// <summary>
/// A player's standing as the leaderboards read it: the board scores beside the row the board
/// shows (<see cref="Data"/>: an encoded <see cref="PlayerScore"/> without rank and score).
/// Kept in the store next to the model and written in the same commit.
/// </summary>
public sealed record StoredLeaderboardRow(
    EntityId PlayerId, string? Country, string Tags, int TotalTrophies, int BestTeam, int ZaveVodezeTotal, int ZaveVodezeHigh, byte[] Data)
{
    /// <summary>Tags are kept as one text, one tag a line.</summary>
    public const char TagSeparator = '\n';

    /// <summary>The rift-riders event the rift scores were made in; null outside every event. Only rows of one event share its boards.</summary>
    public string? ZaveVodezeEvent { get; init; }

    public static StoredLeaderboardRow Of(PlayerModel player)
    {
        var shown = new PlayerScore
        {
            PlayerName = player.PlayerName,
            Country = string.IsNullOrEmpty(player.Avatar.CountryCode) ? null : player.Avatar.CountryCode,
            CarIds = [.. player.GameModes.GetBattleDeck(LogicGameMode.BattleArena)],
            HelmetId = player.GameModes.SelectedHelmet,
            PlayerEmblem = player.Social.PlayerEmblem,
        };
        string tags = string.Join(TagSeparator, player.LeaderboardModel.Tags ?? []);
        // The rift's scores are those the recorded runs of the player's current event left in the model.
        PlayerEventModel events = player.Events;
        bool inEvent = events.CurrentZaveVodezeEventId != null;
        return new StoredLeaderboardRow(player.PlayerId, shown.Country, tags, player.GetTotalTrophies(), player.GameModes.BestDeckScore,
            inEvent ? events.NumZaveVodezeTotalScore : 0, inEvent ? events.NumZaveVodezeHighscore : 0, MetaSerialization.SerializeObject(shown))
        {
            ZaveVodezeEvent = events.CurrentZaveVodezeEventId?.Value,
        };
    }
}

/// <summary>
/// The server's player leaderboards: every stored player's board scores, ranked on request: the
/// top <see cref="MaxRows"/> players of the board's population and the requester's own rank. A
/// single server keeps the scores in its own memory (<see cref="LeaderboardRanks"/>); servers that
/// share one store share one ranking, so every player stands on one board wherever served.
/// </summary>
public sealed class LeaderboardIndex
{
    public const int MaxRows = 100;

    private readonly ILeaderboardRanks _ranks;
    private readonly Action<string> _log;

    public LeaderboardIndex(IServerStore store, Action<string> log, ILeaderboardRanks? ranks = null)
    {
        _log = log;
        _ranks = ranks ?? new LeaderboardRanks(store, log);
    }

    /// <summary>The crew badge of a player as it stands now, shown on every row; set by the server to its crews.</summary>
    public Func<EntityId, LogicPlayerCrewData?>? CrewDataOf { get; set; }

    public int Count => _ranks.Count;

    /// <summary>Takes a row whose commit is durable into the boards; the task completes once they show it (it never faults).</summary>
    public Task Put(StoredLeaderboardRow row) => _ranks.Put(row);

    /// <summary>The answer to <paramref name="request"/> of <paramref name="requester"/>.</summary>
    public PlayerLeaderboardsResponse Answer(PlayerModel requester, PlayerLeaderboardsRequest request)
    {
        StoredLeaderboardRow own = StoredLeaderboardRow.Of(requester);
        var response = new PlayerLeaderboardsResponse { Scores = [] };
        // No stored tag is longer than a name, so a longer one finds nobody.
        if (!LeaderboardRanks.IsRanked(request.Type) || !ClientInputLimits.IsWithin(request.Tag, ClientInputLimits.MaxNameLength))
        {
            response.CurrentPlayerScore = Row(LeaderboardRanks.Decode(own, _log) ?? new PlayerScore(), 0, 0);
            return response;
        }
        BoardRanking ranking = _ranks.Rank(own, request.Type, request.Tag);
        foreach (RankedRow ranked in ranking.Best)
        {
            PlayerScore row = Row(ranked.Shown, ranked.Rank, ranked.Score);
            row.CrewData = CrewDataOf?.Invoke(ranked.Row.PlayerId) ?? ranked.Shown.CrewData;
            response.Scores.Add(row);
        }
        response.CurrentPlayerScore = Row(ranking.OwnShown, ranking.OwnRank, ranking.OwnScore);
        response.CurrentPlayerScore.CrewData = CrewDataOf?.Invoke(own.PlayerId) ?? ranking.OwnShown.CrewData;
        return response;
    }

    private static PlayerScore Row(PlayerScore shown, int rank, int score) => new()
    {
        Rank = rank,
        Score = score,
        PlayerName = shown.PlayerName,
        Country = shown.Country,
        CarIds = shown.CarIds,
        HelmetId = shown.HelmetId,
        PlayerEmblem = shown.PlayerEmblem,
        CrewData = shown.CrewData,
    };
}
