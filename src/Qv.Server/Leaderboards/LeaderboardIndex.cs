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
        // Zave vodeze keeps no scores yet, so its boards stay empty.
        return new StoredLeaderboardRow(player.PlayerId, shown.Country, tags, player.GetTotalTrophies(), player.GameModes.BestDeckScore,
            0, 0, MetaSerialization.SerializeObject(shown));
    }
}

/// <summary>
/// The server's player leaderboards: every stored player's board scores in memory, loaded from
/// the store once and kept current by each model save. A board is ranked on request: the top
/// <see cref="MaxRows"/> players of the board's population and the requester's own rank.
/// </summary>
public sealed class LeaderboardIndex
{
    public const int MaxRows = 100;

    private readonly IServerStore _store;
    private readonly Action<string> _log;
    private readonly object _gate = new();
    private readonly List<Entry> _entries = new();
    private readonly Dictionary<ulong, int> _slotByPlayer = new();
    private readonly PriorityQueue<Entry, Standing> _top = new(MaxRows + 1, StandingOrder.Instance);
    private bool _loaded;

    public LeaderboardIndex(IServerStore store, Action<string> log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>The crew badge of a player as it stands now, shown on every row; set by the server to its crews.</summary>
    public Func<EntityId, LogicPlayerCrewData?>? CrewDataOf { get; set; }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                EnsureLoaded();
                return _entries.Count;
            }
        }
    }

    /// <summary>Takes the row the store has just been given into the boards.</summary>
    public void Put(StoredLeaderboardRow row)
    {
        PlayerScore? shown = Decode(row);
        if (shown == null)
            return;
        lock (_gate)
        {
            EnsureLoaded();
            Put(new Entry(row, shown));
        }
    }

    /// <summary>The answer to <paramref name="request"/> of <paramref name="requester"/>.</summary>
    public PlayerLeaderboardsResponse Answer(PlayerModel requester, PlayerLeaderboardsRequest request)
    {
        StoredLeaderboardRow own = StoredLeaderboardRow.Of(requester);
        Func<StoredLeaderboardRow, int>? score = ScoreOf(request.Type);
        var response = new PlayerLeaderboardsResponse { Scores = [] };
        // No stored tag is longer than a name, so a longer one finds nobody.
        if (score == null || !ClientInputLimits.IsWithin(request.Tag, ClientInputLimits.MaxNameLength))
        {
            response.CurrentPlayerScore = Row(Decode(own) ?? new PlayerScore(), 0, 0);
            return response;
        }
        Func<StoredLeaderboardRow, bool> member = MemberOf(request.Type, request.Tag, own.Country);
        lock (_gate)
        {
            EnsureLoaded();
            Put(new Entry(own, Decode(own) ?? new PlayerScore()));
            Entry self = _entries[_slotByPlayer[own.PlayerId.Raw]];
            int ownScore = score(self.Row);
            bool selfIsMember = member(self.Row);
            int ahead = 0;
            // The worst of the best rows so far is the heap's root, so a row that does not make the cut costs one comparison.
            _top.Clear();
            foreach (Entry entry in _entries)
            {
                if (!member(entry.Row))
                    continue;
                int value = score(entry.Row);
                if (selfIsMember && Before(value, entry.Row.PlayerId, ownScore, own.PlayerId))
                    ahead++;
                var key = new Standing(value, entry.Row.PlayerId.Raw);
                if (_top.Count < MaxRows)
                    _top.Enqueue(entry, key);
                else if (_top.TryPeek(out _, out Standing worst) && StandingOrder.Instance.Compare(key, worst) > 0)
                    _top.EnqueueDequeue(entry, key);
            }
            var best = new PlayerScore[_top.Count];
            for (int i = best.Length - 1; _top.TryDequeue(out Entry? entry, out Standing standing); i--)
            {
                best[i] = Row(entry.Shown, i + 1, standing.Score);
                best[i].CrewData = CrewDataOf?.Invoke(entry.Row.PlayerId) ?? entry.Shown.CrewData;
            }
            response.Scores.AddRange(best);
            response.CurrentPlayerScore = Row(self.Shown, selfIsMember ? ahead + 1 : 0, ownScore);
            response.CurrentPlayerScore.CrewData = CrewDataOf?.Invoke(own.PlayerId) ?? self.Shown.CrewData;
        }
        return response;
    }

    // Higher scores first; among equal scores the older (lower) id, so every rank is one player's.
    private static bool Before(int score, EntityId id, int otherScore, EntityId otherId) =>
        score > otherScore || (score == otherScore && id.Raw < otherId.Raw);

    private readonly record struct Standing(int Score, ulong PlayerId);

    // Orders standings from the last rank up: the heap's root is the lowest-ranked row kept.
    private sealed class StandingOrder : IComparer<Standing>
    {
        public static readonly StandingOrder Instance = new();

        public int Compare(Standing x, Standing y) => x.Score != y.Score ? x.Score.CompareTo(y.Score) : y.PlayerId.CompareTo(x.PlayerId);
    }

    private static Func<StoredLeaderboardRow, int>? ScoreOf(LogicLeaderboardType type) => type switch
    {
        LogicLeaderboardType.BattleArenaTotalTrophiesGlobal or LogicLeaderboardType.BattleArenaTotalTrophiesLocal
            or LogicLeaderboardType.BattleArenaTotalTrophiesByTag => row => row.TotalTrophies,
        LogicLeaderboardType.BattleArenaBestTeamGlobal or LogicLeaderboardType.BattleArenaBestTeamLocal
            or LogicLeaderboardType.BattleArenaBestTeamByTag => row => row.BestTeam,
        LogicLeaderboardType.ZaveVodezeTotalScoreGlobal or LogicLeaderboardType.ZaveVodezeTotalScoreLocal
            or LogicLeaderboardType.ZaveVodezeTotalScoreByTag => row => row.ZaveVodezeTotal,
        LogicLeaderboardType.ZaveVodezeHighScoreGlobal or LogicLeaderboardType.ZaveVodezeHighScoreLocal
            or LogicLeaderboardType.ZaveVodezeHighScoreByTag => row => row.ZaveVodezeHigh,
        _ => null,
    };

    private static Func<StoredLeaderboardRow, bool> MemberOf(LogicLeaderboardType type, string? tag, string? country)
    {
        switch (type)
        {
            case LogicLeaderboardType.ZaveVodezeTotalScoreGlobal or LogicLeaderboardType.ZaveVodezeTotalScoreLocal
                or LogicLeaderboardType.ZaveVodezeHighScoreGlobal or LogicLeaderboardType.ZaveVodezeHighScoreLocal
                or LogicLeaderboardType.ZaveVodezeTotalScoreByTag or LogicLeaderboardType.ZaveVodezeHighScoreByTag:
                // The mode keeps no scores yet: nobody is on its boards.
                return _ => false;
            case LogicLeaderboardType.BattleArenaTotalTrophiesLocal or LogicLeaderboardType.BattleArenaBestTeamLocal:
                if (string.IsNullOrEmpty(country))
                    return _ => false;
                return row => string.Equals(row.Country, country, StringComparison.OrdinalIgnoreCase);
            case LogicLeaderboardType.BattleArenaTotalTrophiesByTag or LogicLeaderboardType.BattleArenaBestTeamByTag:
                if (string.IsNullOrEmpty(tag))
                    return _ => false;
                return row => HasTag(row.Tags, tag);
            default:
                return _ => true;
        }
    }

    private static bool HasTag(string tags, string tag)
    {
        foreach (Range range in tags.AsSpan().Split(StoredLeaderboardRow.TagSeparator))
        {
            if (tags.AsSpan()[range].Equals(tag, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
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

    private PlayerScore? Decode(StoredLeaderboardRow row)
    {
        try
        {
            return MetaSerialization.DeserializeObject<PlayerScore>(row.Data);
        }
        catch (Exception e) when (e is MetaSerializationException or IODecodingError or InvalidOperationException or ArgumentException)
        {
            _log($"#Leaderboards - The stored row of {row.PlayerId} is unreadable and left out: {e.Message}");
            return null;
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        foreach (StoredLeaderboardRow row in _store.LoadLeaderboardRows())
        {
            if (Decode(row) is { } shown)
                Put(new Entry(row, shown));
        }
    }

    private void Put(Entry entry)
    {
        if (_slotByPlayer.TryGetValue(entry.Row.PlayerId.Raw, out int slot))
        {
            _entries[slot] = entry;
            return;
        }
        _slotByPlayer[entry.Row.PlayerId.Raw] = _entries.Count;
        _entries.Add(entry);
    }

    private sealed record Entry(StoredLeaderboardRow Row, PlayerScore Shown);
}
