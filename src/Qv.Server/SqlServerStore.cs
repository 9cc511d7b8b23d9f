using System.Data;
using System.Data.Common;
using System.Runtime.CompilerServices;
using Qv.Server.Crews;
using Qv.Server.Leaderboards;
using Qv.Server.Payments;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// The server's records in a SQL database, whichever engine holds them: a row per player with its
/// persisted model, a row per account, a row per payment order, the server's secrets and the shared
/// records beside them. One writer thread commits every queued write in one transaction while the
/// next writes gather; many sessions therefore share each commit. A player whose earlier write
/// still waits for its commit (one sending faster than commits go) queues behind, a few players a
/// commit, so each commit stays short and a player with nothing waiting goes into the next one.
/// Writes of one record stay in order. Where the engine commits on several connections at once, a
/// light player's write (nothing of its own queued, committing or being answered) commits on a
/// second, express connection beside the backlog's commit; a later write of its records waits for
/// that commit to be answered; the backlog's commits may then be paced, a set interval apart. Readers use their own connections
/// and see queued writes first. What differs between engines (opening, the schema, locking a table,
/// upkeep after a commit) is the subclass's.
/// </summary>
public abstract class SqlServerStore : IServerStore
{
    private readonly object _gate = new();
    private readonly Thread _thread;
    // Batches not yet committing, in commit order: the first is the next commit; the others hold
    // the players who were still waiting for an earlier commit when they wrote again.
    private readonly List<Batch> _open = [new Batch()];
    private Batch? _committing;
    // Committed, its waiters being answered: a flush waits for them too.
    private Batch? _settling;

    /// <summary>Players still waiting for an earlier commit that one commit takes besides everyone else's writes.</summary>
    public const int MaxWaitingPlayersPerCommit = 4;
    private bool _stopping;
    private bool _started;

    // The express lane: light players' writes gathering, and the batch taken from them until its
    // waiters have been answered. Null thread where the engine has one writer.
    private Thread? _expressThread;
    private Batch _express = new();
    private Batch? _expressCommitting;
    // Committed on the express lane, its waiters being answered: the writer's batches sharing its
    // records still wait for it, a flush too.
    private Batch? _expressSettling;
    // Batches answered and emptied, for the next ones: a commit's dictionaries are not made again
    // each commit. Under the gate.
    private readonly Stack<Batch> _spare = new();
    private const int MaxSpareBatches = 4;
    // A batch that grew past this is let go, not kept with all its room.
    private const int MaxRecycledPlayers = 256;

    // Beside an express lane the backlog's commits may be paced: the writer waits this long after
    // its last commit ended, so the log and the cores are idle more often when a light commit
    // comes. Zero commits back to back.
    private TimeSpan _backlogInterval;
    private TimeProvider _clock = TimeProvider.System;
    // When the writer's last commit ended, by the clock; null before the first.
    private long? _lastCommitEnded;
    // A clock other than the system's tells the waiting writer through a timer of its own.
    private ITimer? _paceTimer;

    /// <param name="writer">The open connection the writer thread commits on; the store owns it.</param>
    protected SqlServerStore(DbConnection writer, Action<string> log)
    {
        Writer = writer ?? throw new ArgumentNullException(nameof(writer));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        _thread = new Thread(WriteLoop) { IsBackground = true, Name = GetType().Name + " writer" };
    }

    /// <summary>The connection only the writer thread (or the opening, before it starts) uses.</summary>
    protected DbConnection Writer { get; private set; }

    private bool _writerFailed;

    protected Action<string> Log { get; }

    private long _backlogCommits;
    private long _backlogModels;
    private long _expressCommits;
    private long _expressModels;

    /// <summary>Commits so far, and the player models they carried, on the backlog's writer and on the express lane.</summary>
    public (long BacklogCommits, long BacklogModels, long ExpressCommits, long ExpressModels) CommitCounts =>
        (Volatile.Read(ref _backlogCommits), Volatile.Read(ref _backlogModels), Volatile.Read(ref _expressCommits), Volatile.Read(ref _expressModels));

    /// <summary>Notes when the commits carrying a watched player's model begin and end, when set.</summary>
    public ReplyStages? Stages { get; set; }

    // Around a commit of the batch's, when it carries the watched player's model.
    private void NoteCommit(Batch batch, ReplyStages.Stage stage)
    {
        if (Stages is { } stages && batch.Players.ContainsKey(stages.Watched.Raw))
            stages.Note(stage);
    }

    /// <summary>The store's name at the head of its log lines.</summary>
    protected string Name => GetType().Name;

    /// <summary>A new open connection for one read or one rare transaction of its own.</summary>
    protected abstract DbConnection OpenConnection();

    /// <summary>
    /// A transaction on <paramref name="connection"/> that no other writer of <paramref name="table"/>
    /// can interleave with until it ends, for a check and the write it decides.
    /// </summary>
    protected abstract DbTransaction BeginExclusive(DbConnection connection, string table);

    /// <summary>The engine's function for the larger of two values.</summary>
    protected abstract string GreatestFunction { get; }

    /// <summary>
    /// Whether a second connection may commit beside the writer's (light players' writes on it);
    /// false where the engine takes one writer at a time.
    /// </summary>
    protected virtual bool CommitsInParallel => false;

    /// <summary>Upkeep after each commit, once its waiters have been answered.</summary>
    protected virtual void AfterCommit()
    {
    }

    /// <summary>
    /// On the writer thread before the first commit after one failed: a new connection to commit on
    /// (the old one is then closed), or null to go on with the one there is.
    /// </summary>
    protected virtual DbConnection? ReplaceWriter() => null;

    /// <summary>Tells of a commit that failed (its waiters are failed too); by default a line for each.</summary>
    protected virtual void ReportCommitFailure(string what, Exception error) => Log($"#{Name} - A commit of {what} failed: {error.Message}");

    /// <summary>Tells of the first commit that went through after one failed.</summary>
    protected virtual void ReportCommitRecovered()
    {
    }

    /// <summary>On the closing thread, every write committed: the last statements on the writer's connection before it closes.</summary>
    protected virtual void BeforeWriterCloses()
    {
    }

    /// <summary>Releases what the engine's driver keeps open once the store is gone.</summary>
    protected virtual void AfterDispose()
    {
    }

    /// <summary>
    /// Paces the backlog's commits where light players commit on their own connection: the writer
    /// commits the next backlog batch no sooner than <paramref name="interval"/> after its last
    /// commit ended, unless a write that is no backlog (a player with nothing waiting, an account, a
    /// deck, an order, a crew's change) is queued for it, or the store is closing. Without an express
    /// lane, or with a zero interval, commits go back to back. Before <see cref="StartWriter"/>.
    /// </summary>
    protected void PaceBacklog(TimeSpan interval, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(interval, TimeSpan.Zero);
        if (_started)
            throw new InvalidOperationException($"#{Name} - The backlog's pace is set before the writer starts");
        _backlogInterval = interval;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>Starts the writer thread; until then writes only queue.</summary>
    protected void StartWriter()
    {
        _started = true;
        if (CommitsInParallel)
        {
            if (_backlogInterval > TimeSpan.Zero && _clock != TimeProvider.System)
                _paceTimer = _clock.CreateTimer(_ => { lock (_gate) Monitor.PulseAll(_gate); }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

            _expressThread = new Thread(ExpressLoop) { IsBackground = true, Name = GetType().Name + " express writer" };
            _expressThread.Start();
        }
        _thread.Start();
    }

    public byte[]? LoadPlayer(EntityId playerId)
    {
        lock (_gate)
        {
            foreach (Batch batch in NewestFirst())
            {
                if (batch.Players.TryGetValue(playerId.Raw, out byte[]? queued))
                    return queued;
            }
        }
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, "SELECT model FROM players WHERE id = @id");
        AddValue(command, "@id", Raw(playerId));
        return command.ExecuteScalar() as byte[];
    }

    public bool PlayerExists(EntityId playerId)
    {
        lock (_gate)
        {
            foreach (Batch batch in NewestFirst())
            {
                if (batch.Players.ContainsKey(playerId.Raw))
                    return true;
            }
        }
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, "SELECT 1 FROM players WHERE id = @id");
        AddValue(command, "@id", Raw(playerId));
        return command.ExecuteScalar() is not (null or DBNull);
    }

    public Task SavePlayer(EntityId playerId, byte[] model)
    {
        ArgumentNullException.ThrowIfNull(model);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            Batch batch = BatchForPlayer(playerId.Raw, [], behind: false);
            CarryQueuedDeliveries(batch, playerId.Raw);
            batch.Players[playerId.Raw] = model;
            Monitor.PulseAll(_gate);
            return batch.Done.Task;
        }
    }

    public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders) => QueuePlayer(playerId, model, orders, null);

    public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row) =>
        SavePlayer(playerId, model, orders, row, moreComing: false);

    public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row, bool moreComing)
    {
        ArgumentNullException.ThrowIfNull(row);
        return QueuePlayer(playerId, model, orders, row, moreComing);
    }

    private Task QueuePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow? row, bool moreComing = false)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(orders);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            Batch batch = ExpressFor(playerId.Raw, orders, moreComing) ?? BatchForPlayer(playerId.Raw, orders, moreComing);
            CarryQueuedDeliveries(batch, playerId.Raw);
            batch.Players[playerId.Raw] = model;
            foreach (PaymentOrder order in orders)
                batch.Orders[order.OrderId] = order;
            if (row != null)
                batch.Leaderboard[playerId.Raw] = row;
            Monitor.PulseAll(_gate);
            return batch.Done.Task;
        }
    }

    public IReadOnlyList<StoredLeaderboardRow> LoadLeaderboardRows()
    {
        var byPlayer = new Dictionary<ulong, StoredLeaderboardRow>();
        using (DbConnection connection = OpenConnection())
        using (DbCommand command = Command(connection, "SELECT player_id, country, tags, total_trophies, best_team, zv_total, zv_high, data, zv_event FROM leaderboard ORDER BY player_id"))
        using (DbDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                EntityId id = IdAt(reader, 0);
                byPlayer[id.Raw] = new StoredLeaderboardRow(id, reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetString(2),
                    reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5), reader.GetInt32(6), (byte[])reader[7])
                {
                    ZaveVodezeEvent = reader.IsDBNull(8) ? null : reader.GetString(8),
                };
            }
        }
        lock (_gate)
        {
            foreach (Batch batch in OldestFirst())
            {
                foreach ((ulong raw, StoredLeaderboardRow row) in batch.Leaderboard)
                    byPlayer[raw] = row;
            }
        }
        return byPlayer.Values.ToList();
    }

    public Task SaveOrder(PaymentOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            Batch batch = _open[Math.Max(0, LastHolding(b => b.Orders.ContainsKey(order.OrderId)))];
            batch.Orders[order.OrderId] = order;
            batch.Unpaced = true;
            Monitor.PulseAll(_gate);
            return batch.Done.Task;
        }
    }

    public Task SaveDeck(StoredDeck deck)
    {
        ArgumentNullException.ThrowIfNull(deck);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            // Decks are written here only, so never wait behind a commit.
            _open[0].Decks[deck.PlayerId.Raw] = deck;
            _open[0].Unpaced = true;
            Monitor.PulseAll(_gate);
            return _open[0].Done.Task;
        }
    }

    public IReadOnlyList<StoredDeck> LoadDecks()
    {
        var byPlayer = new Dictionary<ulong, StoredDeck>();
        using (DbConnection connection = OpenConnection())
        using (DbCommand command = Command(connection, "SELECT player_id, name, trophies, data FROM decks ORDER BY player_id"))
        using (DbDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                EntityId id = IdAt(reader, 0);
                byPlayer[id.Raw] = new StoredDeck(id, reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetInt32(2), (byte[])reader[3]);
            }
        }
        lock (_gate)
        {
            foreach (Batch batch in OldestFirst())
            {
                foreach ((ulong raw, StoredDeck deck) in batch.Decks)
                    byPlayer[raw] = deck;
            }
        }
        return byPlayer.Values.ToList();
    }

    public IReadOnlyList<PaymentOrder> LoadUndeliveredOrders(EntityId playerId)
    {
        var byId = new Dictionary<string, PaymentOrder>(StringComparer.Ordinal);
        using (DbConnection connection = OpenConnection())
        using (DbCommand command = Command(connection, "SELECT id, product_id, price_raw, paid_at, subscription_expires_at FROM orders WHERE player_id = @player AND delivered = 0"))
        {
            AddValue(command, "@player", Raw(playerId));
            using DbDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                byId[reader.GetString(0)] = new PaymentOrder(reader.GetString(0), playerId, reader.GetString(1), F64.FromRaw(reader.GetInt64(2)),
                    MetaTime.FromMillisecondsSinceEpoch(reader.GetInt64(3)), MetaTime.FromMillisecondsSinceEpoch(reader.GetInt64(4)), Delivered: false);
            }
        }
        // Queued changes are newer than the database: the batch being committed first, then the one gathering.
        lock (_gate)
        {
            foreach (Batch batch in OldestFirst())
            {
                foreach (PaymentOrder order in batch.Orders.Values)
                {
                    if (order.PlayerId == playerId)
                        byId[order.OrderId] = order;
                }
            }
        }
        return byId.Values.Where(order => !order.Delivered)
            .OrderBy(order => order.PaidAt.MillisecondsSinceEpoch).ThenBy(order => order.OrderId, StringComparer.Ordinal).ToList();
    }

    public byte[] LoadOrCreateSecret(string name, Func<byte[]> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(create);
        string key = "secret:" + name;
        // Its own connection and transaction: the writer thread owns the writer connection.
        using DbConnection connection = OpenConnection();
        using DbTransaction transaction = BeginExclusive(connection, "meta");
        using (DbCommand read = Command(connection, "SELECT value FROM meta WHERE key = @key", transaction))
        {
            AddValue(read, "@key", key);
            if (read.ExecuteScalar() is string stored)
            {
                // One changed character is a damaged store, not an error thrown at the server's start.
                byte[] decoded = new byte[stored.Length];
                if (!Convert.TryFromBase64String(stored, decoded, out int length))
                    throw new ServerStoreException($"#{Name} - The stored secret \"{name}\" is damaged: it is not Base-64");
                return decoded[..length];
            }
        }
        byte[] secret = create();
        using (DbCommand insert = Command(connection, "INSERT INTO meta (key, value) VALUES (@key, @value)", transaction))
        {
            AddValue(insert, "@key", key);
            AddValue(insert, "@value", Convert.ToBase64String(secret));
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        return secret;
    }

    // Promotional codes are rare operator and player requests: each is its own committed transaction
    // beside the writer's batches, so a use is counted against the limit the moment it is granted.
    public void SavePromoCode(StoredPromoCode code)
    {
        ArgumentNullException.ThrowIfNull(code);
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, "INSERT INTO promo_codes (code, rewards, max_uses, ends_at) VALUES (@code, @rewards, @max, @ends) "
            + "ON CONFLICT (code) DO UPDATE SET rewards = excluded.rewards, max_uses = excluded.max_uses, ends_at = excluded.ends_at");
        AddValue(command, "@code", code.Code);
        AddValue(command, "@rewards", string.Join(',', code.RewardIds));
        AddValue(command, "@max", code.MaxUses);
        AddValue(command, "@ends", code.EndsAtMs);
        command.ExecuteNonQuery();
    }

    public StoredPromoCode? LoadPromoCode(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, "SELECT rewards, max_uses, ends_at FROM promo_codes WHERE code = @code");
        AddValue(command, "@code", code);
        using DbDataReader reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        string[] rewards = reader.GetString(0).Split(',', StringSplitOptions.RemoveEmptyEntries);
        return new StoredPromoCode(code, rewards, reader.GetInt32(1), reader.GetInt64(2));
    }

    public PromoCodeMark CheckPromoCodeUse(string code, EntityId playerId, int maxUses)
    {
        ArgumentNullException.ThrowIfNull(code);
        using DbConnection connection = OpenConnection();
        return UseOf(connection, null, code, playerId, maxUses);
    }

    // Marked here means the player may still use the code.
    private static PromoCodeMark UseOf(DbConnection connection, DbTransaction? transaction, string code, EntityId playerId, int maxUses)
    {
        using DbCommand check = Command(connection,
            "SELECT COUNT(*), COALESCE(SUM(CASE WHEN player_id = @player THEN 1 ELSE 0 END), 0) FROM promo_uses WHERE code = @code", transaction);
        AddValue(check, "@code", code);
        AddValue(check, "@player", Raw(playerId));
        using DbDataReader reader = check.ExecuteReader();
        reader.Read();
        if (reader.GetInt64(1) > 0)
            return PromoCodeMark.AlreadyUsed;
        return reader.GetInt64(0) >= maxUses ? PromoCodeMark.MaxUsesReached : PromoCodeMark.Marked;
    }

    public PromoCodeMark TryMarkPromoCodeUsed(string code, EntityId playerId, int maxUses)
    {
        ArgumentNullException.ThrowIfNull(code);
        using DbConnection connection = OpenConnection();
        using DbTransaction transaction = BeginExclusive(connection, "promo_uses");
        PromoCodeMark use = UseOf(connection, transaction, code, playerId, maxUses);
        if (use != PromoCodeMark.Marked)
            return use;
        using (DbCommand insert = Command(connection, "INSERT INTO promo_uses (code, player_id) VALUES (@code, @player)", transaction))
        {
            AddValue(insert, "@code", code);
            AddValue(insert, "@player", Raw(playerId));
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        return PromoCodeMark.Marked;
    }

    public void SaveAchievementPercent(EntityId playerId, string key, double percent)
    {
        ArgumentNullException.ThrowIfNull(key);
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, "INSERT INTO achievements (player_id, key, percent) VALUES (@player, @key, @percent) "
            + $"ON CONFLICT (player_id, key) DO UPDATE SET percent = {GreatestFunction}(achievements.percent, excluded.percent)");
        AddValue(command, "@player", Raw(playerId));
        AddValue(command, "@key", key);
        AddValue(command, "@percent", percent);
        command.ExecuteNonQuery();
    }

    public IReadOnlyDictionary<string, double> LoadAchievements(EntityId playerId)
    {
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, "SELECT key, percent FROM achievements WHERE player_id = @player");
        AddValue(command, "@player", Raw(playerId));
        using DbDataReader reader = command.ExecuteReader();
        var percents = new Dictionary<string, double>(StringComparer.Ordinal);
        while (reader.Read())
            percents[reader.GetString(0)] = reader.GetDouble(1);
        return percents;
    }

    // The answers travel as one JSON array of texts, written with parameters only.
    public void SaveSurveyAnswers(EntityId playerId, string surveyId, IReadOnlyList<string> answers, MetaTime at)
    {
        ArgumentNullException.ThrowIfNull(surveyId);
        ArgumentNullException.ThrowIfNull(answers);
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, "INSERT INTO survey_answers (player_id, survey_id, answers, answered_at) VALUES (@player, @survey, @answers, @at) "
            + "ON CONFLICT (player_id, survey_id) DO UPDATE SET answers = excluded.answers, answered_at = excluded.answered_at");
        AddValue(command, "@player", Raw(playerId));
        AddValue(command, "@survey", surveyId);
        AddValue(command, "@answers", System.Text.Json.JsonSerializer.Serialize(answers));
        AddValue(command, "@at", at.MillisecondsSinceEpoch);
        command.ExecuteNonQuery();
    }

    public IReadOnlyList<string>? LoadSurveyAnswers(EntityId playerId, string surveyId)
    {
        ArgumentNullException.ThrowIfNull(surveyId);
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, "SELECT answers FROM survey_answers WHERE player_id = @player AND survey_id = @survey");
        AddValue(command, "@player", Raw(playerId));
        AddValue(command, "@survey", surveyId);
        return command.ExecuteScalar() is string json ? System.Text.Json.JsonSerializer.Deserialize<List<string>>(json) : null;
    }

    // A rare player request: written at once in its own committed transaction, so an accepted one is kept.
    public void SaveDataRequest(StoredDataRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, "INSERT INTO data_requests (player_id, request_type, email, advertising_id, game_name, platform, device_id, received_at) "
            + "VALUES (@player, @type, @email, @ad, @game, @platform, @device, @at)");
        AddValue(command, "@player", Raw(request.PlayerId));
        AddValue(command, "@type", request.RequestType);
        AddValue(command, "@email", request.Email);
        AddValue(command, "@ad", request.AdvertisingId);
        AddValue(command, "@game", request.GameName);
        AddValue(command, "@platform", request.Platform);
        AddValue(command, "@device", request.DeviceUniqueId);
        AddValue(command, "@at", request.ReceivedAtMs);
        command.ExecuteNonQuery();
    }

    public IReadOnlyList<StoredDataRequest> LoadDataRequests(EntityId playerId)
    {
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, "SELECT request_type, email, advertising_id, game_name, platform, device_id, received_at FROM data_requests "
            + "WHERE player_id = @player ORDER BY id");
        AddValue(command, "@player", Raw(playerId));
        using DbDataReader reader = command.ExecuteReader();
        var requests = new List<StoredDataRequest>();
        while (reader.Read())
            requests.Add(new StoredDataRequest(playerId, reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetString(4), reader.GetString(5), reader.GetInt64(6)));
        return requests;
    }

    public StoredSocialAccount? LoadSocialAccount(string socialId)
    {
        ArgumentNullException.ThrowIfNull(socialId);
        using DbConnection connection = OpenConnection();
        return SocialAccountOf(connection, null, socialId);
    }

    private static StoredSocialAccount? SocialAccountOf(DbConnection connection, DbTransaction? transaction, string socialId)
    {
        using DbCommand command = Command(connection, "SELECT key_id, secret, player_id FROM social_accounts WHERE social_id = @id", transaction);
        AddValue(command, "@id", socialId);
        using DbDataReader reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return new StoredSocialAccount(socialId, reader.GetString(0), (byte[])reader.GetValue(1), IdAt(reader, 2));
    }

    // Like promotional codes, a rare request: its own committed transaction, so the first registration wins.
    public StoredSocialAccount RegisterSocialAccount(StoredSocialAccount account)
    {
        ArgumentNullException.ThrowIfNull(account);
        using DbConnection connection = OpenConnection();
        using DbTransaction transaction = BeginExclusive(connection, "social_accounts");
        if (SocialAccountOf(connection, transaction, account.SocialId) is { } existing)
            return existing;
        using (DbCommand insert = Command(connection, "INSERT INTO social_accounts (social_id, key_id, secret, player_id) VALUES (@id, @kid, @secret, @player)", transaction))
        {
            AddValue(insert, "@id", account.SocialId);
            AddValue(insert, "@kid", account.KeyId);
            AddValue(insert, "@secret", account.Secret);
            AddValue(insert, "@player", Raw(account.PlayerId));
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        return account;
    }

    public StoredAccount? LoadAccount(string deviceId)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        lock (_gate)
        {
            foreach (Batch batch in NewestFirst())
            {
                if (batch.Accounts.TryGetValue(deviceId, out StoredAccount? queued))
                    return queued;
            }
        }
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, "SELECT player_id, token_hash FROM accounts WHERE device_id = @device");
        AddValue(command, "@device", deviceId);
        using DbDataReader reader = command.ExecuteReader();
        return reader.Read() ? new StoredAccount(deviceId, IdAt(reader, 0), reader.GetString(1)) : null;
    }

    public Task SaveAccount(StoredAccount account)
    {
        ArgumentNullException.ThrowIfNull(account);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            // Accounts are written here only, so never wait behind a commit.
            _open[0].Accounts[account.DeviceId] = account;
            _open[0].Unpaced = true;
            Monitor.PulseAll(_gate);
            return _open[0].Done.Task;
        }
    }

    public Task SaveCrew(CrewCommit commit)
    {
        ArgumentNullException.ThrowIfNull(commit);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            IReadOnlyCollection<PaymentOrder> orders = commit.Orders ?? [];
            // After every batch holding one of its records: a crew's rows, its member's model and orders never go back in time.
            Batch batch = _open[Math.Max(0, LastHolding(b => b.Crews.ContainsKey(commit.Crew.GuildId.Raw)
                || commit.Memberships.Any(m => b.CrewMembers.ContainsKey(m.PlayerId.Raw))
                || commit.Invites.Any(i => b.CrewInvites.ContainsKey(i.Code))
                || (commit.PlayerModel != null && b.Players.ContainsKey(commit.PlayerId.Raw))
                || orders.Any(o => b.Orders.ContainsKey(o.OrderId))))];
            batch.Crews[commit.Crew.GuildId.Raw] = commit.Crew;
            batch.Unpaced = true;
            foreach (StoredCrewMembership membership in commit.Memberships)
                batch.CrewMembers[membership.PlayerId.Raw] = membership;
            foreach (StoredCrewInvite invite in commit.Invites)
                batch.CrewInvites[invite.Code] = invite;
            if (commit.PlayerModel != null)
            {
                CarryQueuedDeliveries(batch, commit.PlayerId.Raw);
                batch.Players[commit.PlayerId.Raw] = commit.PlayerModel;
            }
            foreach (PaymentOrder order in orders)
                batch.Orders[order.OrderId] = order;
            Monitor.PulseAll(_gate);
            return batch.Done.Task;
        }
    }

    public IReadOnlyList<StoredCrew> LoadCrews()
    {
        var byId = new Dictionary<ulong, StoredCrew>();
        using (DbConnection connection = OpenConnection())
        using (DbCommand command = Command(connection, "SELECT id, name, closed, members, total_trophies, total_pass_level, model FROM crews ORDER BY id"))
        using (DbDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                EntityId id = IdAt(reader, 0);
                byId[id.Raw] = new StoredCrew(id, reader.GetString(1), reader.GetInt32(2) != 0, reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5), (byte[])reader[6]);
            }
        }
        lock (_gate)
        {
            foreach (Batch batch in OldestFirst())
            {
                foreach ((ulong raw, StoredCrew crew) in batch.Crews)
                    byId[raw] = crew;
            }
        }
        return byId.Values.ToList();
    }

    public IReadOnlyList<StoredCrewMembership> LoadCrewMemberships()
    {
        var byPlayer = new Dictionary<ulong, StoredCrewMembership>();
        using (DbConnection connection = OpenConnection())
        using (DbCommand command = Command(connection, "SELECT player_id, crew_id FROM crew_members ORDER BY player_id"))
        using (DbDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                EntityId player = IdAt(reader, 0);
                byPlayer[player.Raw] = new StoredCrewMembership(player, IdAt(reader, 1));
            }
        }
        lock (_gate)
        {
            foreach (Batch batch in OldestFirst())
            {
                foreach ((ulong raw, StoredCrewMembership membership) in batch.CrewMembers)
                    byPlayer[raw] = membership;
            }
        }
        return byPlayer.Values.Where(m => m.GuildId.IsValid).ToList();
    }

    public IReadOnlyList<StoredCrewInvite> LoadCrewInvites()
    {
        var byCode = new Dictionary<string, StoredCrewInvite>(StringComparer.Ordinal);
        using (DbConnection connection = OpenConnection())
        using (DbCommand command = Command(connection, "SELECT code, crew_id, player_id, invite_id, created_at, expires_at, max_uses, used FROM crew_invites WHERE used < max_uses"))
        using (DbDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                byCode[reader.GetString(0)] = new StoredCrewInvite(reader.GetString(0), IdAt(reader, 1), IdAt(reader, 2), reader.GetInt32(3),
                    reader.GetInt64(4), reader.GetInt64(5), reader.GetInt32(6), reader.GetInt32(7));
            }
        }
        lock (_gate)
        {
            foreach (Batch batch in OldestFirst())
            {
                foreach ((string code, StoredCrewInvite invite) in batch.CrewInvites)
                    byCode[code] = invite;
            }
        }
        return byCode.Values.Where(i => i.Used < i.MaxUses).ToList();
    }

    public Task Flush()
    {
        lock (_gate)
        {
            Task express = !_express.IsEmpty ? _express.Settled.Task : (_expressCommitting ?? _expressSettling)?.Settled.Task ?? Task.CompletedTask;
            Task backlog = BacklogSettled();
            return express.IsCompleted ? backlog : backlog.IsCompleted ? express : Task.WhenAll(backlog, express);
        }
    }

    // The writer's batches commit in order: the last one settled, all are. Under the gate.
    private Task BacklogSettled()
    {
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            if (!_open[i].IsEmpty)
                return _open[i].Settled.Task;
        }
        return (_committing ?? _settling)?.Settled.Task ?? Task.CompletedTask;
    }

    // The express batch for a light player's write, or null: with nothing more coming and none of
    // its records queued, committing or being answered anywhere but in the express lane's batches
    // gathering or being answered, it cannot overtake an earlier write of its own: the lane answers
    // one batch before it commits the next. Under the gate.
    private Batch? ExpressFor(ulong player, IReadOnlyCollection<PaymentOrder> orders, bool behind)
    {
        if (_expressThread == null || behind)
            return null;
        if (LastHoldingPlayer(player, orders) >= 0 || (_committing?.HoldsPlayer(player, orders) ?? false)
            || (_settling?.HoldsPlayer(player, orders) ?? false) || (_expressCommitting?.HoldsPlayer(player, orders) ?? false))
            return null;
        return _express;
    }

    // True while the express lane holds a player's records that the writer's batch writes too: that
    // batch waits until the express commit's waiters are answered. Under the gate.
    private bool WaitsForExpress(Batch batch) =>
        (!_express.IsEmpty && batch.SharesPlayerRecords(_express)) || (_expressCommitting != null && batch.SharesPlayerRecords(_expressCommitting))
        || (_expressSettling != null && batch.SharesPlayerRecords(_expressSettling));

    // The batch a player's model (with its orders) goes into, under the gate. A player with nothing
    // queued and nothing more coming goes into the next commit; one with a write still waiting, or
    // more actions coming (behind), goes after it: into the waiting batch that holds it, else the
    // last one while it has room, else a new one.
    private Batch BatchForPlayer(ulong player, IReadOnlyCollection<PaymentOrder> orders, bool behind)
    {
        int holding = LastHoldingModel(player, orders);
        // A write of the express lane's is waiting too: the writer's next commit is not held up for it.
        bool waiting = behind || holding >= 0 || (_committing?.Players.ContainsKey(player) ?? false)
            || (_expressCommitting?.HoldsPlayer(player, orders) ?? false) || _express.HoldsPlayer(player, orders);
        if (!waiting)
        {
            // Nothing of the player's waits: its write is no backlog, and is never paced.
            _open[0].Unpaced = true;
            return _open[0];
        }
        if (holding >= 1)
            return _open[holding];
        if (_open.Count > 1 && _open[^1].Players.Count < MaxWaitingPlayersPerCommit)
            return _open[^1];
        Batch later = NewBatch();
        _open.Add(later);
        return later;
    }

    // A model read back from a write still queued, committing or being answered may hold the grants
    // of the orders that write delivers: a later model of the player goes with those deliveries, so
    // that where the earlier commit fails and this one lands, no grant is kept with its order still
    // open (and granted again at the next login). Every such write is at or before the target (a
    // player's writes never overtake one another) and a delivery is never undone, so the copy cannot
    // take a newer state back. Under the gate.
    private void CarryQueuedDeliveries(Batch target, ulong player)
    {
        // In OldestFirst's order, without its iterator: this runs for every save.
        CarryDeliveries(_expressSettling, target, player);
        CarryDeliveries(_expressCommitting, target, player);
        CarryDeliveries(_express, target, player);
        CarryDeliveries(_committing, target, player);
        foreach (Batch batch in _open)
            CarryDeliveries(batch, target, player);
    }

    private static void CarryDeliveries(Batch? batch, Batch target, ulong player)
    {
        if (batch == null || batch == target || batch.Orders.Count == 0)
            return;
        foreach (PaymentOrder order in batch.Orders.Values)
        {
            if (order.Delivered && order.PlayerId.Raw == player)
                target.Orders[order.OrderId] = order;
        }
    }

    // LastHolding's searches of every save, as loops: no closure a save.
    private int LastHoldingPlayer(ulong player, IReadOnlyCollection<PaymentOrder> orders)
    {
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            if (_open[i].HoldsPlayer(player, orders))
                return i;
        }
        return -1;
    }

    private int LastHoldingModel(ulong player, IReadOnlyCollection<PaymentOrder> orders)
    {
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            if (_open[i].Players.ContainsKey(player) || _open[i].HoldsAnyOrder(orders))
                return i;
        }
        return -1;
    }

    // The last open batch holding a record the write touches, or -1; under the gate.
    private int LastHolding(Func<Batch, bool> holds)
    {
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            if (holds(_open[i]))
                return i;
        }
        return -1;
    }

    // Queued writes, the batch being committed first, so a later one overrides an earlier; under the gate.
    // A player's express write is older than any of its writes in the writer's batches.
    private IEnumerable<Batch> OldestFirst()
    {
        if (_expressSettling != null)
            yield return _expressSettling;
        if (_expressCommitting != null)
            yield return _expressCommitting;
        yield return _express;
        if (_committing != null)
            yield return _committing;
        foreach (Batch batch in _open)
            yield return batch;
    }

    private IEnumerable<Batch> NewestFirst()
    {
        for (int i = _open.Count - 1; i >= 0; i--)
            yield return _open[i];
        if (_committing != null)
            yield return _committing;
        yield return _express;
        if (_expressCommitting != null)
            yield return _expressCommitting;
        if (_expressSettling != null)
            yield return _expressSettling;
    }

    /// <summary>Commits what is queued, then closes the database.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
                return;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        if (_started && _thread.IsAlive)
            _thread.Join();
        _expressThread?.Join();
        _paceTimer?.Dispose();
        try
        {
            BeforeWriterCloses();
        }
        catch (DbException e)
        {
            Log($"#{Name} - Closing: {e.Message}");
        }
        Writer.Dispose();
        AfterDispose();
        GC.SuppressFinalize(this);
    }

    private void WriteLoop()
    {
        // Beside an express lane the writer carries the backlogs only: it gives way to the lane
        // and to light players' turns on busy cores.
        if (_expressThread != null)
            OsPriority.LowerCurrentThread(OsPriority.BacklogNice);
        while (true)
        {
            Batch batch;
            lock (_gate)
            {
                while (_open.TrueForAll(b => b.IsEmpty) && !_stopping)
                    Monitor.Wait(_gate);
                // Empty batches have handed out no task.
                _open.RemoveAll(b => b.IsEmpty);
                if (_open.Count == 0)
                {
                    _open.Add(NewBatch());
                    return;
                }
                while (PaceLeft() is { } left)
                {
                    _paceTimer?.Change(left, Timeout.InfiniteTimeSpan);
                    Monitor.Wait(_gate, left);
                }
                batch = _open[0];
                _open.RemoveAt(0);
                if (_open.Count == 0)
                    _open.Add(NewBatch());
                _committing = batch;
                // Meanwhile the batch's players' new writes queue behind it, so this wait ends.
                while (WaitsForExpress(batch))
                    Monitor.Wait(_gate);
            }
            Exception? failure = null;
            try
            {
                if (_writerFailed && ReplaceWriter() is { } fresh)
                {
                    Writer.Dispose();
                    Writer = fresh;
                }
                NoteCommit(batch, ReplyStages.Stage.CommitStarted);
                Commit(Writer, batch);
                NoteCommit(batch, ReplyStages.Stage.CommitEnded);
                Volatile.Write(ref _backlogCommits, _backlogCommits + 1);
                Volatile.Write(ref _backlogModels, _backlogModels + batch.Players.Count);
            }
            catch (Exception e) when (e is DbException or IOException or InvalidOperationException)
            {
                failure = e;
                ReportCommitFailure($"{batch.Players.Count} players, {batch.Accounts.Count} accounts and {batch.Orders.Count} orders", e);
            }
            if (failure == null && _writerFailed)
                ReportCommitRecovered();
            _writerFailed = failure != null;
            // Out of the queue before its waiters hear: a player answered now and writing again at
            // once has nothing waiting any more.
            lock (_gate)
            {
                _lastCommitEnded = _clock.GetTimestamp();
                _committing = null;
                _settling = batch;
            }
            // The waiters' continuations (the acknowledgements) run here, after the commit; a flush
            // completes only after them.
            Answer(batch, failure);
            lock (_gate)
            {
                _settling = null;
                Recycle(batch);
            }
            // After the acknowledgements, so they never wait for it; the next writes gather meanwhile.
            AfterCommit();
        }
    }

    // How long the writer still waits before its next backlog commit, or null to commit now. Under the gate.
    private TimeSpan? PaceLeft()
    {
        if (_backlogInterval <= TimeSpan.Zero || _expressThread == null || _stopping || _lastCommitEnded is not { } ended)
            return null;
        // A write that is no backlog waits for nothing, nor for the batches ahead of it.
        foreach (Batch batch in _open)
        {
            if (batch.Unpaced)
                return null;
        }
        TimeSpan left = _backlogInterval - _clock.GetElapsedTime(ended);
        // The monitor waits in whole milliseconds: less than one is no wait.
        return left >= TimeSpan.FromMilliseconds(1) ? left : null;
    }

    // Light players' writes, committed on a connection of their own while the writer commits the backlog.
    private void ExpressLoop()
    {
        // Its waiters are light players: their replies go out from here.
        LightPath.MarkCurrentThread();
        // Opened now, so the first light write does not wait for a connection; one that cannot be
        // opened now is tried again at the first commit.
        DbConnection? connection = null;
        try
        {
            connection = OpenConnection();
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException or TimeoutException)
        {
        }
        bool failed = false;
        while (true)
        {
            Batch batch;
            lock (_gate)
            {
                while (_express.IsEmpty && !_stopping)
                    Monitor.Wait(_gate);
                if (_express.IsEmpty)
                    break;
                batch = _express;
                _express = NewBatch();
                _expressCommitting = batch;
            }
            Exception? failure = null;
            try
            {
                connection ??= OpenConnection();
                // Only light players' saves come here: models, the orders they deliver, board rows.
                NoteCommit(batch, ReplyStages.Stage.CommitStarted);
                CommitPlayerWrites(connection, batch.Players, batch.Orders.Values, batch.Leaderboard.Values);
                NoteCommit(batch, ReplyStages.Stage.CommitEnded);
                Volatile.Write(ref _expressCommits, _expressCommits + 1);
                Volatile.Write(ref _expressModels, _expressModels + batch.Players.Count);
            }
            catch (Exception e) when (e is DbException or IOException or InvalidOperationException or TimeoutException)
            {
                failure = e;
                ReportCommitFailure($"{batch.Players.Count} players' express writes and {batch.Orders.Count} orders", e);
                // A connection that failed a commit is not trusted with the next one.
                connection?.Dispose();
                connection = null;
            }
            if (failure == null && failed)
                ReportCommitRecovered();
            failed = failure != null;
            // Out of the lane before its waiters hear, as on the writer: a player answered now and
            // writing again at once goes into the next express batch, not behind the backlog.
            lock (_gate)
            {
                _expressCommitting = null;
                _expressSettling = batch;
            }
            Answer(batch, failure);
            lock (_gate)
            {
                _expressSettling = null;
                Recycle(batch);
                Monitor.PulseAll(_gate);
            }
        }
        connection?.Dispose();
    }

    // An empty batch, a spare one when there is one. Under the gate.
    private Batch NewBatch() => _spare.TryPop(out Batch? batch) ? batch : new Batch();

    // A batch whose waiters are answered is referred to by nothing any more: its tasks are handed
    // out, and the next batch gets tasks of its own. Under the gate.
    private void Recycle(Batch batch)
    {
        if (_spare.Count >= MaxSpareBatches || batch.Players.Count > MaxRecycledPlayers)
            return;
        batch.Clear();
        _spare.Push(batch);
    }

    // Runs the batch's waiters on this thread, then tells a flush that they have run.
    private void Answer(Batch batch, Exception? failure)
    {
        if (failure == null)
            batch.Done.TrySetResult();
        else
            batch.Done.TrySetException(new ServerStoreException($"#{Name} - The write was not stored", failure));
        batch.Settled.TrySetResult();
    }

    /// <summary>
    /// Commits light players' writes (models, the orders they deliver, board rows) on
    /// <paramref name="connection"/> as one transaction; by default a statement at a time.
    /// </summary>
    protected virtual void CommitPlayerWrites(DbConnection connection, IReadOnlyDictionary<ulong, byte[]> players,
        IReadOnlyCollection<PaymentOrder> orders, IReadOnlyCollection<StoredLeaderboardRow> rows)
    {
        using DbTransaction transaction = connection.BeginTransaction();
        WriteRows(transaction, players, []);
        WriteOrders(transaction, orders);
        if (rows.Count > 0)
            WriteLeaderboard(transaction, rows);
        transaction.Commit();
    }

    private void Commit(DbConnection connection, Batch batch)
    {
        using DbTransaction transaction = connection.BeginTransaction();
        WriteRows(transaction, batch.Players, batch.Accounts.Values);
        WriteOrders(transaction, batch.Orders.Values);
        WriteDecks(transaction, batch.Decks.Values);
        if (batch.Leaderboard.Count > 0)
            WriteLeaderboard(transaction, batch.Leaderboard.Values);
        WriteCrews(transaction, batch);
        transaction.Commit();
    }

    /// <summary>Writes player models and accounts on the connection of <paramref name="transaction"/>.</summary>
    protected void WriteRows(DbTransaction transaction, IReadOnlyDictionary<ulong, byte[]> players, IEnumerable<StoredAccount> accounts)
    {
        if (players.Count > 0)
            WritePlayers(transaction, players);
        // Most commits carry no account and no order: no statement is made for them.
        if (accounts is IReadOnlyCollection<StoredAccount> { Count: 0 })
            return;
        using (DbCommand command = Command(transaction.Connection!, "INSERT INTO accounts (device_id, player_id, token_hash) VALUES (@device, @player, @hash) "
            + "ON CONFLICT (device_id) DO UPDATE SET player_id = excluded.player_id, token_hash = excluded.token_hash", transaction))
        {
            DbParameter device = Add(command, "@device", DbType.String);
            DbParameter player = Add(command, "@player", DbType.Int64);
            DbParameter hash = Add(command, "@hash", DbType.String);
            foreach (StoredAccount account in accounts)
            {
                device.Value = account.DeviceId;
                player.Value = Raw(account.PlayerId);
                hash.Value = account.TokenHash;
                command.ExecuteNonQuery();
            }
        }
    }

    /// <summary>
    /// Writes player models on the connection of <paramref name="transaction"/>, one
    /// statement a model; a store whose database is across a network writes them in one statement.
    /// </summary>
    protected virtual void WritePlayers(DbTransaction transaction, IReadOnlyDictionary<ulong, byte[]> players)
    {
        PreparedStatement statement = Prepared(transaction, PlayersSql, static command =>
            [Add(command, "@id", DbType.Int64), Add(command, "@model", DbType.Binary)]);
        DbCommand command = statement.Command;
        DbParameter id = statement.Parameters[0];
        DbParameter model = statement.Parameters[1];
        foreach ((ulong raw, byte[] bytes) in players)
        {
            id.Value = unchecked((long)raw);
            model.Value = bytes;
            command.ExecuteNonQuery();
        }
    }

    private void WriteOrders(DbTransaction transaction, IReadOnlyCollection<PaymentOrder> orders)
    {
        if (orders.Count == 0)
            return;
        using DbCommand command = Command(transaction.Connection!, "INSERT INTO orders (id, player_id, product_id, price_raw, paid_at, subscription_expires_at, delivered) "
            + "VALUES (@id, @player, @product, @price, @paid, @expires, @delivered) ON CONFLICT (id) DO UPDATE SET delivered = excluded.delivered", transaction);
        DbParameter id = Add(command, "@id", DbType.String);
        DbParameter player = Add(command, "@player", DbType.Int64);
        DbParameter product = Add(command, "@product", DbType.String);
        DbParameter price = Add(command, "@price", DbType.Int64);
        DbParameter paid = Add(command, "@paid", DbType.Int64);
        DbParameter expires = Add(command, "@expires", DbType.Int64);
        DbParameter delivered = Add(command, "@delivered", DbType.Int32);
        foreach (PaymentOrder order in orders)
        {
            id.Value = order.OrderId;
            player.Value = Raw(order.PlayerId);
            product.Value = order.ProductId;
            price.Value = order.Price.Raw;
            paid.Value = order.PaidAt.MillisecondsSinceEpoch;
            expires.Value = order.SubscriptionExpiresAt.MillisecondsSinceEpoch;
            delivered.Value = order.Delivered ? 1 : 0;
            command.ExecuteNonQuery();
        }
    }

    private void WriteDecks(DbTransaction transaction, IReadOnlyCollection<StoredDeck> decks)
    {
        if (decks.Count == 0)
            return;
        using DbCommand command = Command(transaction.Connection!, "INSERT INTO decks (player_id, name, trophies, data) VALUES (@player, @name, @trophies, @data) "
            + "ON CONFLICT (player_id) DO UPDATE SET name = excluded.name, trophies = excluded.trophies, data = excluded.data", transaction);
        DbParameter player = Add(command, "@player", DbType.Int64);
        DbParameter name = Add(command, "@name", DbType.String);
        DbParameter trophies = Add(command, "@trophies", DbType.Int32);
        DbParameter data = Add(command, "@data", DbType.Binary);
        foreach (StoredDeck deck in decks)
        {
            player.Value = Raw(deck.PlayerId);
            name.Value = (object?)deck.Name ?? DBNull.Value;
            trophies.Value = deck.DeckTrophies;
            data.Value = deck.Data;
            command.ExecuteNonQuery();
        }
    }

    private void WriteCrews(DbTransaction transaction, Batch batch)
    {
        if (batch.Crews.Count > 0)
        {
            using DbCommand command = Command(transaction.Connection!, "INSERT INTO crews (id, name, closed, members, total_trophies, total_pass_level, model) "
                + "VALUES (@id, @name, @closed, @members, @trophies, @pass, @model) ON CONFLICT (id) DO UPDATE SET name = excluded.name, "
                + "closed = excluded.closed, members = excluded.members, total_trophies = excluded.total_trophies, "
                + "total_pass_level = excluded.total_pass_level, model = excluded.model", transaction);
            DbParameter id = Add(command, "@id", DbType.Int64);
            DbParameter name = Add(command, "@name", DbType.String);
            DbParameter closed = Add(command, "@closed", DbType.Int32);
            DbParameter members = Add(command, "@members", DbType.Int32);
            DbParameter trophies = Add(command, "@trophies", DbType.Int32);
            DbParameter pass = Add(command, "@pass", DbType.Int32);
            DbParameter model = Add(command, "@model", DbType.Binary);
            foreach (StoredCrew crew in batch.Crews.Values)
            {
                id.Value = Raw(crew.GuildId);
                name.Value = crew.Name;
                closed.Value = crew.Closed ? 1 : 0;
                members.Value = crew.MemberCount;
                trophies.Value = crew.TotalTrophies;
                pass.Value = crew.TotalPassLevel;
                model.Value = crew.Model;
                command.ExecuteNonQuery();
            }
        }
        if (batch.CrewMembers.Count > 0)
        {
            using DbCommand upsert = Command(transaction.Connection!, "INSERT INTO crew_members (player_id, crew_id) VALUES (@player, @crew) ON CONFLICT (player_id) DO UPDATE SET crew_id = excluded.crew_id", transaction);
            DbParameter player = Add(upsert, "@player", DbType.Int64);
            DbParameter crew = Add(upsert, "@crew", DbType.Int64);
            using DbCommand delete = Command(transaction.Connection!, "DELETE FROM crew_members WHERE player_id = @player", transaction);
            DbParameter gone = Add(delete, "@player", DbType.Int64);
            foreach (StoredCrewMembership membership in batch.CrewMembers.Values)
            {
                if (membership.GuildId.IsValid)
                {
                    player.Value = Raw(membership.PlayerId);
                    crew.Value = Raw(membership.GuildId);
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    gone.Value = Raw(membership.PlayerId);
                    delete.ExecuteNonQuery();
                }
            }
        }
        if (batch.CrewInvites.Count > 0)
        {
            using DbCommand command = Command(transaction.Connection!, "INSERT INTO crew_invites (code, crew_id, player_id, invite_id, created_at, expires_at, max_uses, used) "
                + "VALUES (@code, @crew, @player, @invite, @created, @expires, @max, @used) ON CONFLICT (code) DO UPDATE SET used = excluded.used", transaction);
            DbParameter code = Add(command, "@code", DbType.String);
            DbParameter crew = Add(command, "@crew", DbType.Int64);
            DbParameter player = Add(command, "@player", DbType.Int64);
            DbParameter invite = Add(command, "@invite", DbType.Int32);
            DbParameter created = Add(command, "@created", DbType.Int64);
            DbParameter expires = Add(command, "@expires", DbType.Int64);
            DbParameter max = Add(command, "@max", DbType.Int32);
            DbParameter used = Add(command, "@used", DbType.Int32);
            foreach (StoredCrewInvite value in batch.CrewInvites.Values)
            {
                code.Value = value.Code;
                crew.Value = Raw(value.GuildId);
                player.Value = Raw(value.PlayerId);
                invite.Value = value.InviteId;
                created.Value = value.CreatedAtMs;
                expires.Value = value.ExpiresAtMs;
                max.Value = value.MaxUses;
                used.Value = value.Used;
                command.ExecuteNonQuery();
            }
        }
    }

    /// <summary>Writes leaderboard rows inside <paramref name="transaction"/>, one statement a row unless a store writes them at once.</summary>
    protected virtual void WriteLeaderboard(DbTransaction transaction, IReadOnlyCollection<StoredLeaderboardRow> rows)
    {
        PreparedStatement statement = Prepared(transaction, LeaderboardSql, static command =>
        [
            Add(command, "@player", DbType.Int64), Add(command, "@country", DbType.String), Add(command, "@tags", DbType.String),
            Add(command, "@trophies", DbType.Int32), Add(command, "@team", DbType.Int32), Add(command, "@zvTotal", DbType.Int32),
            Add(command, "@zvHigh", DbType.Int32), Add(command, "@data", DbType.Binary), Add(command, "@zvEvent", DbType.String),
        ]);
        DbCommand command = statement.Command;
        DbParameter player = statement.Parameters[0];
        DbParameter country = statement.Parameters[1];
        DbParameter tags = statement.Parameters[2];
        DbParameter trophies = statement.Parameters[3];
        DbParameter team = statement.Parameters[4];
        DbParameter zvTotal = statement.Parameters[5];
        DbParameter zvHigh = statement.Parameters[6];
        DbParameter data = statement.Parameters[7];
        DbParameter zvEvent = statement.Parameters[8];
        foreach (StoredLeaderboardRow row in rows)
        {
            player.Value = Raw(row.PlayerId);
            country.Value = (object?)row.Country ?? DBNull.Value;
            tags.Value = row.Tags;
            trophies.Value = row.TotalTrophies;
            team.Value = row.BestTeam;
            zvTotal.Value = row.ZaveVodezeTotal;
            zvHigh.Value = row.ZaveVodezeHigh;
            data.Value = row.Data;
            zvEvent.Value = (object?)row.ZaveVodezeEvent ?? DBNull.Value;
            command.ExecuteNonQuery();
        }
    }

    private const string PlayersSql = "INSERT INTO players (id, model) VALUES (@id, @model) ON CONFLICT (id) DO UPDATE SET model = excluded.model";

    private const string LeaderboardSql = "INSERT INTO leaderboard (player_id, country, tags, total_trophies, best_team, zv_total, zv_high, data, zv_event) "
        + "VALUES (@player, @country, @tags, @trophies, @team, @zvTotal, @zvHigh, @data, @zvEvent) ON CONFLICT (player_id) DO UPDATE SET "
        + "country = excluded.country, tags = excluded.tags, total_trophies = excluded.total_trophies, best_team = excluded.best_team, "
        + "zv_total = excluded.zv_total, zv_high = excluded.zv_high, data = excluded.data, zv_event = excluded.zv_event";

    // The statements every commit runs, kept per connection (the writer's and the express lane's,
    // each used by one thread at a time): a command kept keeps its compiled statement, where one
    // made a commit was compiled again and its parameters made again, every commit. A connection
    // let go takes its statements with it.
    private readonly ConditionalWeakTable<DbConnection, Dictionary<string, PreparedStatement>> _prepared = new();

    private PreparedStatement Prepared(DbTransaction transaction, string sql, Func<DbCommand, DbParameter[]> parameters)
    {
        DbConnection connection = transaction.Connection!;
        Dictionary<string, PreparedStatement> statements = _prepared.GetValue(connection, static _ => new Dictionary<string, PreparedStatement>(StringComparer.Ordinal));
        if (!statements.TryGetValue(sql, out PreparedStatement? statement))
        {
            DbCommand command = Command(connection, sql);
            statement = new PreparedStatement(command, parameters(command));
            statements[sql] = statement;
        }
        statement.Command.Transaction = transaction;
        return statement;
    }

    private sealed record PreparedStatement(DbCommand Command, DbParameter[] Parameters);

    /// <summary>A command on <paramref name="connection"/>, in <paramref name="transaction"/> when given.</summary>
    protected static DbCommand Command(DbConnection connection, string sql, DbTransaction? transaction = null)
    {
        DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    protected static void Execute(DbConnection connection, string sql, DbTransaction? transaction = null)
    {
        using DbCommand command = Command(connection, sql, transaction);
        command.ExecuteNonQuery();
    }

    private static DbParameter Add(DbCommand command, string name, DbType type)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.DbType = type;
        command.Parameters.Add(parameter);
        return parameter;
    }

    /// <summary>Binds <paramref name="value"/> with the type it has (ids go as 64-bit integers).</summary>
    protected static void AddValue(DbCommand command, string name, object value)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    private static long Raw(EntityId id) => unchecked((long)id.Raw);

    private static EntityId IdAt(DbDataReader reader, int ordinal) => EntityId.FromRaw(unchecked((ulong)reader.GetInt64(ordinal)));

    private sealed class Batch
    {
        public Dictionary<ulong, byte[]> Players { get; } = new();

        public Dictionary<string, StoredAccount> Accounts { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, PaymentOrder> Orders { get; } = new(StringComparer.Ordinal);

        public TaskCompletionSource Done { get; private set; } = new();

        /// <summary>Completes once the continuations that ran on <see cref="Done"/> have returned. Its own
        /// waiters go on off the writer thread, so they may wait on the store again.</summary>
        public TaskCompletionSource Settled { get; private set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Dictionary<ulong, StoredDeck> Decks { get; } = new();

        public Dictionary<ulong, StoredLeaderboardRow> Leaderboard { get; } = new();

        public Dictionary<ulong, StoredCrew> Crews { get; } = new();

        public Dictionary<ulong, StoredCrewMembership> CrewMembers { get; } = new();

        public Dictionary<string, StoredCrewInvite> CrewInvites { get; } = new(StringComparer.Ordinal);

        // Holds a write that is no backlog (a player with nothing waiting, an account, a crew's
        // change...): the writer commits it without pacing.
        public bool Unpaced { get; set; }

        // A player's model or board row, or one of the orders its write delivers.
        public bool HoldsPlayer(ulong player, IReadOnlyCollection<PaymentOrder> orders) =>
            Players.ContainsKey(player) || Leaderboard.ContainsKey(player) || HoldsAnyOrder(orders);

        public bool HoldsAnyOrder(IReadOnlyCollection<PaymentOrder> orders)
        {
            if (orders.Count == 0 || Orders.Count == 0)
                return false;
            foreach (PaymentOrder order in orders)
            {
                if (Orders.ContainsKey(order.OrderId))
                    return true;
            }
            return false;
        }

        public bool SharesPlayerRecords(Batch other) =>
            Players.Keys.Any(other.Players.ContainsKey) || Leaderboard.Keys.Any(other.Leaderboard.ContainsKey) || Orders.Keys.Any(other.Orders.ContainsKey);

        // Emptied for reuse once answered: new tasks, the dictionaries kept with their room.
        public void Clear()
        {
            Players.Clear();
            Accounts.Clear();
            Orders.Clear();
            Decks.Clear();
            Leaderboard.Clear();
            Crews.Clear();
            CrewMembers.Clear();
            CrewInvites.Clear();
            Unpaced = false;
            Done = new TaskCompletionSource();
            Settled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        public bool IsEmpty => Players.Count == 0 && Accounts.Count == 0 && Orders.Count == 0 && Decks.Count == 0 && Leaderboard.Count == 0
            && Crews.Count == 0 && CrewMembers.Count == 0 && CrewInvites.Count == 0;
    }
}
