using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Leaderboards;

/// <summary>Where the players' board scores are kept and ranked.</summary>
public interface ILeaderboardRanks
{
    int Count { get; }

    /// <summary>
    /// Takes a row whose commit is durable (never one still on its way); a later row of the same player replaces it. The
    /// task completes (it never faults) once the boards show the row, or once it is known they
    /// cannot: a session's acknowledgement waits for it, so an acknowledged action is on the boards.
    /// </summary>
    Task Put(StoredLeaderboardRow row);

    /// <summary>
    /// The best <see cref="LeaderboardIndex.MaxRows"/> rows of the board <paramref name="type"/>
    /// (of <paramref name="tag"/> for a tag board) and the rank of <paramref name="own"/>, which is
    /// taken in first. Only for a type <see cref="LeaderboardRanks.IsRanked"/> says is ranked.
    /// </summary>
    BoardRanking Rank(StoredLeaderboardRow own, LogicLeaderboardType type, string? tag);
}

/// <summary>A row on a board: the player's row, the row as shown, its rank from one and its score.</summary>
public sealed record RankedRow(StoredLeaderboardRow Row, PlayerScore Shown, int Rank, int Score);

/// <summary>A board's best rows, best first, and the requester's own standing (rank 0 when not on the board).</summary>
public sealed record BoardRanking(IReadOnlyList<RankedRow> Best, PlayerScore OwnShown, int OwnRank, int OwnScore);

/// <summary>Every stored player's board scores in memory, loaded from the store once and kept current by each model save.</summary>
public sealed class LeaderboardRanks : ILeaderboardRanks
{
    private readonly IServerStore _store;
    private readonly Action<string> _log;
    private readonly object _gate = new();
    private readonly List<Entry> _entries = new();
    private readonly Dictionary<ulong, int> _slotByPlayer = new();
    private readonly PriorityQueue<Entry, Standing> _top = new(LeaderboardIndex.MaxRows + 1, StandingOrder.Instance);
    private bool _loaded;

    public LeaderboardRanks(IServerStore store, Action<string> log)
    {
        _store = store;
        _log = log;
    }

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

    Task ILeaderboardRanks.Put(StoredLeaderboardRow row)
    {
        Put(row);
        return Task.CompletedTask;
    }

    public void Put(StoredLeaderboardRow row)
    {
        // Rows come as their commits become durable, on the store's writer: most change a score or
        // nothing, and the shown part read once before is not read again.
        lock (_gate)
        {
            EnsureLoaded();
            if (_slotByPlayer.TryGetValue(row.PlayerId.Raw, out int slot) && _entries[slot].Row.Data.AsSpan().SequenceEqual(row.Data))
            {
                _entries[slot] = new Entry(row, _entries[slot].Shown);
                return;
            }
        }
        PlayerScore? shown = Decode(row, _log);
        if (shown == null)
            return;
        lock (_gate)
        {
            EnsureLoaded();
            Put(new Entry(row, shown));
        }
    }

    /// <summary>Whether <paramref name="type"/> is a player board.</summary>
    public static bool IsRanked(LogicLeaderboardType type) => ScoreOf(type) != null;

    public BoardRanking Rank(StoredLeaderboardRow own, LogicLeaderboardType type, string? tag)
    {
        Func<StoredLeaderboardRow, int> score = ScoreOf(type) ?? throw new ArgumentOutOfRangeException(nameof(type), type, "Not a player board");
        Func<StoredLeaderboardRow, bool> member = MemberOf(type, tag, own);
        lock (_gate)
        {
            EnsureLoaded();
            // The requester is ranked as it stands now, in place of its stored row, for this answer
            // only: the boards keep only rows whose commit is durable.
            var self = new Entry(own, Decode(own, _log) ?? new PlayerScore());
            ulong selfId = own.PlayerId.Raw;
            int ownScore = score(own);
            bool selfIsMember = member(own);
            int ahead = 0;
            // The worst of the best rows so far is the heap's root, so a row that does not make the cut costs one comparison.
            _top.Clear();
            bool selfSeen = false;
            for (int i = 0; i <= _entries.Count; i++)
            {
                Entry entry;
                if (i < _entries.Count)
                {
                    entry = _entries[i];
                    if (entry.Row.PlayerId.Raw == selfId)
                    {
                        entry = self;
                        selfSeen = true;
                    }
                }
                else if (!selfSeen)
                {
                    entry = self;
                }
                else
                {
                    break;
                }
                if (!member(entry.Row))
                    continue;
                int value = score(entry.Row);
                if (selfIsMember && Before(value, entry.Row.PlayerId, ownScore, own.PlayerId))
                    ahead++;
                var key = new Standing(value, entry.Row.PlayerId.Raw);
                if (_top.Count < LeaderboardIndex.MaxRows)
                    _top.Enqueue(entry, key);
                else if (_top.TryPeek(out _, out Standing worst) && StandingOrder.Instance.Compare(key, worst) > 0)
                    _top.EnqueueDequeue(entry, key);
            }
            var best = new RankedRow[_top.Count];
            for (int i = best.Length - 1; _top.TryDequeue(out Entry? entry, out Standing standing); i--)
                best[i] = new RankedRow(entry.Row, entry.Shown, i + 1, standing.Score);
            return new BoardRanking(best, self.Shown, selfIsMember ? ahead + 1 : 0, ownScore);
        }
    }

    /// <summary>The row as the board shows it, or null (logged) when its stored bytes do not read.</summary>
    public static PlayerScore? Decode(StoredLeaderboardRow row, Action<string> log) =>
        StoredRecord.Decode<PlayerScore>(row.Data, $"#Leaderboards - The stored row of {row.PlayerId}", log);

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

    private static Func<StoredLeaderboardRow, bool> MemberOf(LogicLeaderboardType type, string? tag, StoredLeaderboardRow own)
    {
        string? country = own.Country;
        switch (type)
        {
            case LogicLeaderboardType.ZaveVodezeTotalScoreGlobal or LogicLeaderboardType.ZaveVodezeHighScoreGlobal:
                return RiftMember(own, _ => true);
            case LogicLeaderboardType.ZaveVodezeTotalScoreLocal or LogicLeaderboardType.ZaveVodezeHighScoreLocal:
                if (string.IsNullOrEmpty(country))
                    return _ => false;
                return RiftMember(own, row => string.Equals(row.Country, country, StringComparison.OrdinalIgnoreCase));
            case LogicLeaderboardType.ZaveVodezeTotalScoreByTag or LogicLeaderboardType.ZaveVodezeHighScoreByTag:
                if (string.IsNullOrEmpty(tag))
                    return _ => false;
                return RiftMember(own, row => HasTag(row.Tags, tag));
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

    // A rift board is the requester's event's: the players who recorded a run in it. A row kept
    // from an earlier event (its player has not been back since) is on no board.
    private static Func<StoredLeaderboardRow, bool> RiftMember(StoredLeaderboardRow own, Func<StoredLeaderboardRow, bool> also)
    {
        string? riftEvent = own.ZaveVodezeEvent;
        if (riftEvent == null)
            return _ => false;
        return row => row.ZaveVodezeTotal > 0 && string.Equals(row.ZaveVodezeEvent, riftEvent, StringComparison.Ordinal) && also(row);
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

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        foreach (StoredLeaderboardRow row in _store.LoadLeaderboardRows())
        {
            if (Decode(row, _log) is { } shown)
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
