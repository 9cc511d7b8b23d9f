/*
 * Wraps a store to measure its player saves without changing their results. Each SavePlayer
 * overload calls the inner store first and hands the returned task to Note, which groups saves by
 * that task and attaches continuations that record completion times. Open groups wait in a
 * dictionary until their task completes, then become one entry in the commit queue. Other
 * operations go straight to the inner store. A measurement calls Reset, runs its load and then
 * reads WatchedSaves and Commits.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Qv.Server;
using Qv.Server.Crews;
using Qv.Server.Leaderboards;
using Qv.Server.Payments;
using Qv.Shared.Values;

namespace Qv.Bench.Server;

/// <summary>
/// A store that passes everything to another and notes, for one watched player, when each save
/// reached the store and when it was durable, and for every group commit when it completed and how
/// many saves it carried: where a reply's time goes between the session and the acknowledgement.
/// </summary>
sealed class TimedStore(IServerStore inner) : IServerStore
{
    /// <summary>
    /// Filled when a save's task completes, so a save still in flight is missing and entries follow
    /// completion order. Continuations may run on several threads, hence the concurrent queue.
    /// </summary>
    readonly ConcurrentQueue<(long Queued, long Durable)> _watched = new();
    // Each group commit's task, the saves it took and when it completed.
    readonly ConcurrentDictionary<Task, (int Saves, HashSet<ulong> Players)> _batches = new();
    readonly ConcurrentQueue<(long Done, int Saves, int Players)> _commits = new();

    /// <summary>
    /// Compared when a save is noted, so changing it affects later saves only; one already noted is
    /// still recorded on completion.
    /// </summary>
    public EntityId Watched { get; set; }

    /// <summary>Each save of the watched player: reached the store, durable (Stopwatch timestamps).</summary>
    public IReadOnlyList<(long Queued, long Durable)> WatchedSaves => _watched.ToArray();

    /// <summary>Each group commit that carried player saves: completed at, saves it took, players they were of.</summary>
    public IReadOnlyList<(long Done, int Saves, int Players)> Commits => _commits.OrderBy(c => c.Done).ToArray();

    /// <summary>
    /// Clears finished records only. A group still open stays in the dictionary and is recorded
    /// when it completes, including the saves it took before the reset.
    /// </summary>
    public void Reset()
    {
        _watched.Clear();
        _commits.Clear();
    }

    /// <summary>
    /// Grouping relies on the inner store returning the same Task object for saves that share a
    /// commit. If players 7, 7 and 9 get one task, it ends as a single commit with 3 saves and 2
    /// players; separate tasks would count as separate commits.
    /// </summary>
    Task Note(EntityId playerId, Task saved)
    {
        // Taken after the inner call has returned its task, so time spent inside that call is not
        // part of the interval.
        long queued = Stopwatch.GetTimestamp();
        bool first = false;
        // The lookup, the set change and the new count must happen as one step. The dictionary
        // protects single operations only, and HashSet is not safe for concurrent writes.
        lock (_batches)
        {
            if (!_batches.TryGetValue(saved, out var batch))
            {
                batch = (0, new HashSet<ulong>());
                first = true;
            }
            batch.Players.Add(playerId.Raw);
            _batches[saved] = (batch.Saves + 1, batch.Players);
        }
        // Only the save that opened the group attaches this continuation, which gives one entry
        // per group. Running synchronously avoids adding a thread pool delay to the timestamp.
        if (first)
            saved.ContinueWith(done =>
            {
                lock (_batches)
                {
                    _batches.TryRemove(done, out var batch);
                    _commits.Enqueue((Stopwatch.GetTimestamp(), batch.Saves, batch.Players.Count));
                }
            }, TaskContinuationOptions.ExecuteSynchronously);
        if (playerId == Watched)
            saved.ContinueWith(_ => _watched.Enqueue((queued, Stopwatch.GetTimestamp())), TaskContinuationOptions.ExecuteSynchronously);
        // The inner task itself is returned, so callers see its completion or failure directly and
        // do not wait on the bookkeeping.
        return saved;
    }

    public Task SavePlayer(EntityId playerId, byte[] model) => Note(playerId, inner.SavePlayer(playerId, model));
    public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders) => Note(playerId, inner.SavePlayer(playerId, model, orders));
    public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row) =>
        Note(playerId, inner.SavePlayer(playerId, model, orders, row));
    public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row, bool moreComing) =>
        Note(playerId, inner.SavePlayer(playerId, model, orders, row, moreComing));

    public byte[]? LoadPlayer(EntityId playerId) => inner.LoadPlayer(playerId);
    public bool PlayerExists(EntityId playerId) => inner.PlayerExists(playerId);
    public IReadOnlyList<StoredLeaderboardRow> LoadLeaderboardRows() => inner.LoadLeaderboardRows();
    /// <summary>
    /// Tasks from saving orders, decks, crews and accounts are not noted: a commit with only those
    /// never shows in Commits, and in a mixed one they are not counted.
    /// </summary>
    public Task SaveOrder(PaymentOrder order) => inner.SaveOrder(order);
    public IReadOnlyList<PaymentOrder> LoadUndeliveredOrders(EntityId playerId) => inner.LoadUndeliveredOrders(playerId);
    public byte[] LoadOrCreateSecret(string name, Func<byte[]> create) => inner.LoadOrCreateSecret(name, create);
    public void SaveDataRequest(StoredDataRequest request) => inner.SaveDataRequest(request);
    public IReadOnlyList<StoredDataRequest> LoadDataRequests(EntityId playerId) => inner.LoadDataRequests(playerId);
    public Task SaveDeck(StoredDeck deck) => inner.SaveDeck(deck);
    public IReadOnlyList<StoredDeck> LoadDecks() => inner.LoadDecks();
    public void SavePromoCode(StoredPromoCode code) => inner.SavePromoCode(code);
    public StoredPromoCode? LoadPromoCode(string code) => inner.LoadPromoCode(code);
    public PromoCodeMark CheckPromoCodeUse(string code, EntityId playerId, int maxUses) => inner.CheckPromoCodeUse(code, playerId, maxUses);
    public PromoCodeMark TryMarkPromoCodeUsed(string code, EntityId playerId, int maxUses) => inner.TryMarkPromoCodeUsed(code, playerId, maxUses);
    public StoredSocialAccount? LoadSocialAccount(string socialId) => inner.LoadSocialAccount(socialId);
    public StoredSocialAccount RegisterSocialAccount(StoredSocialAccount account) => inner.RegisterSocialAccount(account);
    public void SaveAchievementPercent(EntityId playerId, string key, double percent) => inner.SaveAchievementPercent(playerId, key, percent);
    public IReadOnlyDictionary<string, double> LoadAchievements(EntityId playerId) => inner.LoadAchievements(playerId);
    public void SaveSurveyAnswers(EntityId playerId, string surveyId, IReadOnlyList<string> answers, MetaTime at) => inner.SaveSurveyAnswers(playerId, surveyId, answers, at);
    public IReadOnlyList<string>? LoadSurveyAnswers(EntityId playerId, string surveyId) => inner.LoadSurveyAnswers(playerId, surveyId);
    public StoredAccount? LoadAccount(string deviceId) => inner.LoadAccount(deviceId);
    public Task SaveCrew(CrewCommit commit) => inner.SaveCrew(commit);
    public IReadOnlyList<StoredCrew> LoadCrews() => inner.LoadCrews();
    public IReadOnlyList<StoredCrewMembership> LoadCrewMemberships() => inner.LoadCrewMemberships();
    public IReadOnlyList<StoredCrewInvite> LoadCrewInvites() => inner.LoadCrewInvites();
    public Task SaveAccount(StoredAccount account) => inner.SaveAccount(account);
    public Task Flush() => inner.Flush();
    /// <summary>
    /// Disposing the wrapper also disposes the inner store, so the two share one lifetime.
    /// </summary>
    public void Dispose() => inner.Dispose();
}
