using Microsoft.Data.Sqlite;
using Qv.Server.Crews;
using Qv.Server.Leaderboards;
using Qv.Server.Payments;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// The server's records in one SQLite database ("server.db", WAL): a row per player with its
/// persisted model, a row per account, a row per payment order and the server's secrets. One writer thread commits every queued write in one
/// transaction, synced to disk, while the next writes gather; many sessions therefore share each
/// sync. Readers use their own connections and see queued writes first.
/// </summary>
public sealed class SqliteServerStore : IServerStore
{
    public const string FileName = "server.db";

    private const string ImportedKey = "imported-file-store";

    private readonly object _gate = new();
    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly Thread _thread;
    private readonly Action<string> _log;
    private Batch _pending = new();
    private Batch? _committing;
    private bool _stopping;
    private readonly TimeSpan _checkpointInterval;
    private long _lastCheckpoint = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>How often, at most, the writer folds the log into the database and empties it.</summary>
    public static readonly TimeSpan DefaultCheckpointInterval = TimeSpan.FromSeconds(10);

    private SqliteServerStore(string path, Action<string> log, TimeSpan checkpointInterval)
    {
        _log = log;
        _checkpointInterval = checkpointInterval;
        // The accounts' rows are for the server's eyes only; SQLite gives its side files the same mode.
        if (!File.Exists(path) && !OperatingSystem.IsWindows())
            new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite }).Dispose();
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        _writer = new SqliteConnection(_connectionString);
        _writer.Open();
        CheckPages(_writer, path);
        Execute(_writer, """
            PRAGMA journal_mode=WAL;
            PRAGMA synchronous=FULL;
            CREATE TABLE IF NOT EXISTS players (id INTEGER PRIMARY KEY, model BLOB NOT NULL);
            CREATE TABLE IF NOT EXISTS accounts (device_id TEXT PRIMARY KEY, player_id INTEGER NOT NULL, token_hash TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS decks (player_id INTEGER PRIMARY KEY, name TEXT, trophies INTEGER NOT NULL, data BLOB NOT NULL);
            CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS orders (id TEXT PRIMARY KEY, player_id INTEGER NOT NULL, product_id TEXT NOT NULL,
                price_raw INTEGER NOT NULL, paid_at INTEGER NOT NULL, subscription_expires_at INTEGER NOT NULL, delivered INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS orders_undelivered ON orders (player_id, delivered);
            CREATE TABLE IF NOT EXISTS leaderboard (player_id INTEGER PRIMARY KEY, country TEXT, tags TEXT NOT NULL, total_trophies INTEGER NOT NULL,
                best_team INTEGER NOT NULL, zv_total INTEGER NOT NULL, zv_high INTEGER NOT NULL, data BLOB NOT NULL);
            CREATE TABLE IF NOT EXISTS promo_codes (code TEXT PRIMARY KEY, rewards TEXT NOT NULL, max_uses INTEGER NOT NULL, ends_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS promo_uses (code TEXT NOT NULL, player_id INTEGER NOT NULL, PRIMARY KEY (code, player_id));
            CREATE TABLE IF NOT EXISTS achievements (player_id INTEGER NOT NULL, key TEXT NOT NULL, percent REAL NOT NULL, PRIMARY KEY (player_id, key));
            CREATE TABLE IF NOT EXISTS survey_answers (player_id INTEGER NOT NULL, survey_id TEXT NOT NULL, answers TEXT NOT NULL, answered_at INTEGER NOT NULL,
                PRIMARY KEY (player_id, survey_id));
            CREATE TABLE IF NOT EXISTS social_accounts (social_id TEXT PRIMARY KEY, key_id TEXT NOT NULL, secret BLOB NOT NULL, player_id INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS data_requests (id INTEGER PRIMARY KEY AUTOINCREMENT, player_id INTEGER NOT NULL, request_type TEXT NOT NULL,
                email TEXT NOT NULL, advertising_id TEXT NOT NULL, game_name TEXT NOT NULL, platform TEXT NOT NULL, device_id TEXT NOT NULL,
                received_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS crews (id INTEGER PRIMARY KEY, name TEXT NOT NULL, closed INTEGER NOT NULL, members INTEGER NOT NULL,
                total_trophies INTEGER NOT NULL, total_pass_level INTEGER NOT NULL, model BLOB NOT NULL);
            CREATE TABLE IF NOT EXISTS crew_members (player_id INTEGER PRIMARY KEY, crew_id INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS crew_invites (code TEXT PRIMARY KEY, crew_id INTEGER NOT NULL, player_id INTEGER NOT NULL, invite_id INTEGER NOT NULL,
                created_at INTEGER NOT NULL, expires_at INTEGER NOT NULL, max_uses INTEGER NOT NULL, used INTEGER NOT NULL);
            """);
        _thread = new Thread(WriteLoop) { IsBackground = true, Name = "SqliteServerStore writer" };
    }

    /// <summary>
    /// Runs the store's first SQLite work against a throwaway database in memory: loads the native
    /// library and readies the driver's code, so a store opened later in the process pays only for
    /// its own file. Touches no file.
    /// </summary>
    public static void WarmUp()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false }.ToString());
        connection.Open();
        Execute(connection, "CREATE TABLE players (id INTEGER PRIMARY KEY, model BLOB NOT NULL);");
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT model FROM players WHERE id = $id";
        command.Parameters.AddWithValue("$id", 0L);
        command.ExecuteScalar();
    }

    /// <summary>The database file.</summary>
    public string DatabasePath => _writer.DataSource;

    /// <summary>
    /// Opens (or makes) the database in <paramref name="dataFolder"/>. The first time, the player
    /// and account files of the earlier file store found there are imported in one transaction;
    /// <paramref name="isReadableModel"/> tells a model file from a damaged one, whose backup is
    /// taken instead.
    /// </summary>
    /// <remarks>
    /// A damaged database is not opened: <see cref="ServerStoreDamagedException"/>. That covers a log
    /// whose valid frames end before its data does, which SQLite would silently cut back to older
    /// data; with <paramref name="recoverFromLastValidState"/> the log is copied aside and the store
    /// opens on what its valid frames hold.
    /// </remarks>
    public static SqliteServerStore Open(string dataFolder, Action<string>? log = null, Func<byte[], bool>? isReadableModel = null,
        bool recoverFromLastValidState = false, TimeSpan? checkpointInterval = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        Directory.CreateDirectory(dataFolder);
        log ??= _ => { };
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        bool recovering = CheckLog(path, log, recoverFromLastValidState);
        SqliteServerStore? store = null;
        try
        {
            store = new SqliteServerStore(path, log, checkpointInterval ?? DefaultCheckpointInterval);
            // The frames SQLite dropped stay in the log until it starts over; folded in and emptied
            // now, they can never be taken for lost data at a later start.
            if (recovering)
                Execute(store._writer, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            throw new ServerStoreDamagedException(path, $"#SqliteServerStore - Not starting: {path} is damaged: {e.Message}", e);
        }
        catch (SqliteException e)
        {
            throw new ServerStoreException($"#SqliteServerStore - Cannot open {path}: {e.Message}", e);
        }
        try
        {
            store.ImportOnce(dataFolder, isReadableModel ?? (_ => true));
        }
        catch (Exception e)
        {
            store._writer.Dispose();
            if (e is SqliteException damage && IsDamage(damage))
                throw new ServerStoreDamagedException(path, $"#SqliteServerStore - Not starting: {path} is damaged: {e.Message}", e);
            if (e is SqliteException)
                throw new ServerStoreException($"#SqliteServerStore - The import into {path} failed: {e.Message}", e);
            throw;
        }
        store._thread.Start();
        return store;
    }

    public byte[]? LoadPlayer(EntityId playerId)
    {
        lock (_gate)
        {
            if (_pending.Players.TryGetValue(playerId.Raw, out byte[]? queued) || (_committing?.Players.TryGetValue(playerId.Raw, out queued) ?? false))
                return queued;
        }
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT model FROM players WHERE id = $id";
        command.Parameters.AddWithValue("$id", unchecked((long)playerId.Raw));
        return command.ExecuteScalar() as byte[];
    }

    public bool PlayerExists(EntityId playerId)
    {
        lock (_gate)
        {
            if (_pending.Players.ContainsKey(playerId.Raw) || (_committing?.Players.ContainsKey(playerId.Raw) ?? false))
                return true;
        }
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM players WHERE id = $id";
        command.Parameters.AddWithValue("$id", unchecked((long)playerId.Raw));
        return command.ExecuteScalar() != null;
    }

    public Task SavePlayer(EntityId playerId, byte[] model)
    {
        ArgumentNullException.ThrowIfNull(model);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            _pending.Players[playerId.Raw] = model;
            Monitor.Pulse(_gate);
            return _pending.Done.Task;
        }
    }

    public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders) => QueuePlayer(playerId, model, orders, null);

    public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return QueuePlayer(playerId, model, orders, row);
    }

    private Task QueuePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow? row)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(orders);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            _pending.Players[playerId.Raw] = model;
            foreach (PaymentOrder order in orders)
                _pending.Orders[order.OrderId] = order;
            if (row != null)
                _pending.Leaderboard[playerId.Raw] = row;
            Monitor.Pulse(_gate);
            return _pending.Done.Task;
        }
    }

    public IReadOnlyList<StoredLeaderboardRow> LoadLeaderboardRows()
    {
        var byPlayer = new Dictionary<ulong, StoredLeaderboardRow>();
        using (SqliteConnection connection = OpenReader())
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT player_id, country, tags, total_trophies, best_team, zv_total, zv_high, data FROM leaderboard ORDER BY player_id";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                var id = EntityId.FromRaw(unchecked((ulong)reader.GetInt64(0)));
                byPlayer[id.Raw] = new StoredLeaderboardRow(id, reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetString(2),
                    reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5), reader.GetInt32(6), (byte[])reader[7]);
            }
        }
        lock (_gate)
        {
            foreach (Batch? batch in (ReadOnlySpan<Batch?>)[_committing, _pending])
            {
                if (batch == null)
                    continue;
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
            _pending.Orders[order.OrderId] = order;
            Monitor.Pulse(_gate);
            return _pending.Done.Task;
        }
    }

    public Task SaveDeck(StoredDeck deck)
    {
        ArgumentNullException.ThrowIfNull(deck);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            _pending.Decks[deck.PlayerId.Raw] = deck;
            Monitor.Pulse(_gate);
            return _pending.Done.Task;
        }
    }

    public IReadOnlyList<StoredDeck> LoadDecks()
    {
        var byPlayer = new Dictionary<ulong, StoredDeck>();
        using (SqliteConnection connection = OpenReader())
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT player_id, name, trophies, data FROM decks ORDER BY player_id";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                var id = EntityId.FromRaw(unchecked((ulong)reader.GetInt64(0)));
                byPlayer[id.Raw] = new StoredDeck(id, reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetInt32(2), (byte[])reader[3]);
            }
        }
        lock (_gate)
        {
            foreach (Batch? batch in new[] { _committing, _pending })
            {
                if (batch == null)
                    continue;
                foreach ((ulong raw, StoredDeck deck) in batch.Decks)
                    byPlayer[raw] = deck;
            }
        }
        return byPlayer.Values.ToList();
    }

    public IReadOnlyList<PaymentOrder> LoadUndeliveredOrders(EntityId playerId)
    {
        var byId = new Dictionary<string, PaymentOrder>(StringComparer.Ordinal);
        using (SqliteConnection connection = OpenReader())
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT id, product_id, price_raw, paid_at, subscription_expires_at FROM orders WHERE player_id = $player AND delivered = 0";
            command.Parameters.AddWithValue("$player", unchecked((long)playerId.Raw));
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                byId[reader.GetString(0)] = new PaymentOrder(reader.GetString(0), playerId, reader.GetString(1), F64.FromRaw(reader.GetInt64(2)),
                    MetaTime.FromMillisecondsSinceEpoch(reader.GetInt64(3)), MetaTime.FromMillisecondsSinceEpoch(reader.GetInt64(4)), Delivered: false);
            }
        }
        // Queued changes are newer than the file: the batch being committed first, then the one gathering.
        lock (_gate)
        {
            foreach (Batch? batch in (ReadOnlySpan<Batch?>)[_committing, _pending])
            {
                if (batch == null)
                    continue;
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
        using SqliteConnection connection = OpenReader();
        using SqliteTransaction transaction = connection.BeginTransaction(deferred: false);
        using (SqliteCommand read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT value FROM meta WHERE key = $key";
            read.Parameters.AddWithValue("$key", key);
            if (read.ExecuteScalar() is string stored)
                return Convert.FromBase64String(stored);
        }
        byte[] secret = create();
        using (SqliteCommand insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO meta (key, value) VALUES ($key, $value)";
            insert.Parameters.AddWithValue("$key", key);
            insert.Parameters.AddWithValue("$value", Convert.ToBase64String(secret));
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        return secret;
    }

    // Promotional codes are rare operator and player requests: each is its own synced transaction
    // beside the writer's batches, so a use is counted against the limit the moment it is granted.
    public void SavePromoCode(StoredPromoCode code)
    {
        ArgumentNullException.ThrowIfNull(code);
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "INSERT INTO promo_codes (code, rewards, max_uses, ends_at) VALUES ($code, $rewards, $max, $ends) "
            + "ON CONFLICT (code) DO UPDATE SET rewards = excluded.rewards, max_uses = excluded.max_uses, ends_at = excluded.ends_at";
        command.Parameters.AddWithValue("$code", code.Code);
        command.Parameters.AddWithValue("$rewards", string.Join(',', code.RewardIds));
        command.Parameters.AddWithValue("$max", code.MaxUses);
        command.Parameters.AddWithValue("$ends", code.EndsAtMs);
        command.ExecuteNonQuery();
    }

    public StoredPromoCode? LoadPromoCode(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT rewards, max_uses, ends_at FROM promo_codes WHERE code = $code";
        command.Parameters.AddWithValue("$code", code);
        using SqliteDataReader reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        string[] rewards = reader.GetString(0).Split(',', StringSplitOptions.RemoveEmptyEntries);
        return new StoredPromoCode(code, rewards, reader.GetInt32(1), reader.GetInt64(2));
    }

    public PromoCodeMark CheckPromoCodeUse(string code, EntityId playerId, int maxUses)
    {
        ArgumentNullException.ThrowIfNull(code);
        using SqliteConnection connection = OpenReader();
        return UseOf(connection, null, code, playerId, maxUses);
    }

    // Marked here means the player may still use the code.
    private static PromoCodeMark UseOf(SqliteConnection connection, SqliteTransaction? transaction, string code, EntityId playerId, int maxUses)
    {
        using SqliteCommand check = connection.CreateCommand();
        check.Transaction = transaction;
        check.CommandText = "SELECT COUNT(*), COALESCE(SUM(player_id = $player), 0) FROM promo_uses WHERE code = $code";
        check.Parameters.AddWithValue("$code", code);
        check.Parameters.AddWithValue("$player", unchecked((long)playerId.Raw));
        using SqliteDataReader reader = check.ExecuteReader();
        reader.Read();
        if (reader.GetInt64(1) > 0)
            return PromoCodeMark.AlreadyUsed;
        return reader.GetInt64(0) >= maxUses ? PromoCodeMark.MaxUsesReached : PromoCodeMark.Marked;
    }

    public PromoCodeMark TryMarkPromoCodeUsed(string code, EntityId playerId, int maxUses)
    {
        ArgumentNullException.ThrowIfNull(code);
        using SqliteConnection connection = OpenReader();
        using SqliteTransaction transaction = connection.BeginTransaction(deferred: false);
        PromoCodeMark use = UseOf(connection, transaction, code, playerId, maxUses);
        if (use != PromoCodeMark.Marked)
            return use;
        using (SqliteCommand insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO promo_uses (code, player_id) VALUES ($code, $player)";
            insert.Parameters.AddWithValue("$code", code);
            insert.Parameters.AddWithValue("$player", unchecked((long)playerId.Raw));
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        return PromoCodeMark.Marked;
    }

    public void SaveAchievementPercent(EntityId playerId, string key, double percent)
    {
        ArgumentNullException.ThrowIfNull(key);
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "INSERT INTO achievements (player_id, key, percent) VALUES ($player, $key, $percent) "
            + "ON CONFLICT (player_id, key) DO UPDATE SET percent = MAX(percent, excluded.percent)";
        command.Parameters.AddWithValue("$player", unchecked((long)playerId.Raw));
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$percent", percent);
        command.ExecuteNonQuery();
    }

    public IReadOnlyDictionary<string, double> LoadAchievements(EntityId playerId)
    {
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, percent FROM achievements WHERE player_id = $player";
        command.Parameters.AddWithValue("$player", unchecked((long)playerId.Raw));
        using SqliteDataReader reader = command.ExecuteReader();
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
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "INSERT INTO survey_answers (player_id, survey_id, answers, answered_at) VALUES ($player, $survey, $answers, $at) "
            + "ON CONFLICT (player_id, survey_id) DO UPDATE SET answers = excluded.answers, answered_at = excluded.answered_at";
        command.Parameters.AddWithValue("$player", unchecked((long)playerId.Raw));
        command.Parameters.AddWithValue("$survey", surveyId);
        command.Parameters.AddWithValue("$answers", System.Text.Json.JsonSerializer.Serialize(answers));
        command.Parameters.AddWithValue("$at", at.MillisecondsSinceEpoch);
        command.ExecuteNonQuery();
    }

    public IReadOnlyList<string>? LoadSurveyAnswers(EntityId playerId, string surveyId)
    {
        ArgumentNullException.ThrowIfNull(surveyId);
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT answers FROM survey_answers WHERE player_id = $player AND survey_id = $survey";
        command.Parameters.AddWithValue("$player", unchecked((long)playerId.Raw));
        command.Parameters.AddWithValue("$survey", surveyId);
        return command.ExecuteScalar() is string json ? System.Text.Json.JsonSerializer.Deserialize<List<string>>(json) : null;
    }

    // A rare player request: written at once in its own synced transaction, so an accepted one is kept.
    public void SaveDataRequest(StoredDataRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "INSERT INTO data_requests (player_id, request_type, email, advertising_id, game_name, platform, device_id, received_at) "
            + "VALUES ($player, $type, $email, $ad, $game, $platform, $device, $at)";
        command.Parameters.AddWithValue("$player", unchecked((long)request.PlayerId.Raw));
        command.Parameters.AddWithValue("$type", request.RequestType);
        command.Parameters.AddWithValue("$email", request.Email);
        command.Parameters.AddWithValue("$ad", request.AdvertisingId);
        command.Parameters.AddWithValue("$game", request.GameName);
        command.Parameters.AddWithValue("$platform", request.Platform);
        command.Parameters.AddWithValue("$device", request.DeviceUniqueId);
        command.Parameters.AddWithValue("$at", request.ReceivedAtMs);
        command.ExecuteNonQuery();
    }

    public IReadOnlyList<StoredDataRequest> LoadDataRequests(EntityId playerId)
    {
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT request_type, email, advertising_id, game_name, platform, device_id, received_at FROM data_requests "
            + "WHERE player_id = $player ORDER BY id";
        command.Parameters.AddWithValue("$player", unchecked((long)playerId.Raw));
        using SqliteDataReader reader = command.ExecuteReader();
        var requests = new List<StoredDataRequest>();
        while (reader.Read())
            requests.Add(new StoredDataRequest(playerId, reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetString(4), reader.GetString(5), reader.GetInt64(6)));
        return requests;
    }

    public StoredSocialAccount? LoadSocialAccount(string socialId)
    {
        ArgumentNullException.ThrowIfNull(socialId);
        using SqliteConnection connection = OpenReader();
        return SocialAccountOf(connection, null, socialId);
    }

    private static StoredSocialAccount? SocialAccountOf(SqliteConnection connection, SqliteTransaction? transaction, string socialId)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT key_id, secret, player_id FROM social_accounts WHERE social_id = $id";
        command.Parameters.AddWithValue("$id", socialId);
        using SqliteDataReader reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return new StoredSocialAccount(socialId, reader.GetString(0), (byte[])reader.GetValue(1), EntityId.FromRaw(unchecked((ulong)reader.GetInt64(2))));
    }

    // Like promotional codes, a rare request: its own synced transaction, so the first registration wins.
    public StoredSocialAccount RegisterSocialAccount(StoredSocialAccount account)
    {
        ArgumentNullException.ThrowIfNull(account);
        using SqliteConnection connection = OpenReader();
        using SqliteTransaction transaction = connection.BeginTransaction(deferred: false);
        if (SocialAccountOf(connection, transaction, account.SocialId) is { } existing)
            return existing;
        using (SqliteCommand insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO social_accounts (social_id, key_id, secret, player_id) VALUES ($id, $kid, $secret, $player)";
            insert.Parameters.AddWithValue("$id", account.SocialId);
            insert.Parameters.AddWithValue("$kid", account.KeyId);
            insert.Parameters.AddWithValue("$secret", account.Secret);
            insert.Parameters.AddWithValue("$player", unchecked((long)account.PlayerId.Raw));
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
            if (_pending.Accounts.TryGetValue(deviceId, out StoredAccount? queued) || (_committing?.Accounts.TryGetValue(deviceId, out queued) ?? false))
                return queued;
        }
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT player_id, token_hash FROM accounts WHERE device_id = $device";
        command.Parameters.AddWithValue("$device", deviceId);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? new StoredAccount(deviceId, EntityId.FromRaw(unchecked((ulong)reader.GetInt64(0))), reader.GetString(1)) : null;
    }

    public Task SaveAccount(StoredAccount account)
    {
        ArgumentNullException.ThrowIfNull(account);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            _pending.Accounts[account.DeviceId] = account;
            Monitor.Pulse(_gate);
            return _pending.Done.Task;
        }
    }

    public Task Flush()
    {
        lock (_gate)
        {
            if (!_pending.IsEmpty)
                return _pending.Settled.Task;
            return _committing?.Settled.Task ?? Task.CompletedTask;
        }
    }

    /// <summary>Commits what is queued, then closes the database.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
                return;
            _stopping = true;
            Monitor.Pulse(_gate);
        }
        if (_thread.IsAlive)
            _thread.Join();
        _writer.Dispose();
        // Pooled readers would keep the file open after the store is gone.
        SqliteConnection.ClearAllPools();
    }

    private SqliteConnection OpenReader()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private void WriteLoop()
    {
        while (true)
        {
            Batch batch;
            lock (_gate)
            {
                while (_pending.IsEmpty && !_stopping)
                    Monitor.Wait(_gate);
                if (_pending.IsEmpty)
                    return;
                batch = _pending;
                _committing = batch;
                _pending = new Batch();
            }
            Exception? failure = null;
            try
            {
                Commit(batch);
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                failure = e;
                _log($"#SqliteServerStore - A commit of {batch.Players.Count} players, {batch.Accounts.Count} accounts and {batch.Orders.Count} orders failed: {e.Message}");
            }
            // The waiters' continuations (the acknowledgements) run here, after the commit; a flush
            // completes only after them.
            if (failure == null)
                batch.Done.TrySetResult();
            else
                batch.Done.TrySetException(new ServerStoreException("#SqliteServerStore - The write was not stored", failure));
            batch.Settled.TrySetResult();
            lock (_gate)
                _committing = null;
            // After the acknowledgements, so they never wait for it; the next writes gather meanwhile.
            CheckpointIfDue();
        }
    }

    private void Commit(Batch batch)
    {
        using SqliteTransaction transaction = _writer.BeginTransaction();
        WriteRows(transaction, batch.Players, batch.Accounts.Values);
        WriteOrders(transaction, batch.Orders.Values);
        WriteDecks(transaction, batch.Decks.Values);
        WriteLeaderboard(transaction, batch.Leaderboard.Values);
        WriteCrews(transaction, batch);
        transaction.Commit();
    }

    private void WriteRows(SqliteTransaction transaction, IReadOnlyDictionary<ulong, byte[]> players, IEnumerable<StoredAccount> accounts)
    {
        if (players.Count > 0)
        {
            using SqliteCommand command = _writer.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "INSERT INTO players (id, model) VALUES ($id, $model) ON CONFLICT (id) DO UPDATE SET model = excluded.model";
            SqliteParameter id = command.Parameters.Add("$id", SqliteType.Integer);
            SqliteParameter model = command.Parameters.Add("$model", SqliteType.Blob);
            foreach ((ulong raw, byte[] bytes) in players)
            {
                id.Value = unchecked((long)raw);
                model.Value = bytes;
                command.ExecuteNonQuery();
            }
        }
        using (SqliteCommand command = _writer.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText = "INSERT INTO accounts (device_id, player_id, token_hash) VALUES ($device, $player, $hash) "
                + "ON CONFLICT (device_id) DO UPDATE SET player_id = excluded.player_id, token_hash = excluded.token_hash";
            SqliteParameter device = command.Parameters.Add("$device", SqliteType.Text);
            SqliteParameter player = command.Parameters.Add("$player", SqliteType.Integer);
            SqliteParameter hash = command.Parameters.Add("$hash", SqliteType.Text);
            foreach (StoredAccount account in accounts)
            {
                device.Value = account.DeviceId;
                player.Value = unchecked((long)account.PlayerId.Raw);
                hash.Value = account.TokenHash;
                command.ExecuteNonQuery();
            }
        }
    }

    private void WriteOrders(SqliteTransaction transaction, IEnumerable<PaymentOrder> orders)
    {
        using SqliteCommand command = _writer.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO orders (id, player_id, product_id, price_raw, paid_at, subscription_expires_at, delivered) "
            + "VALUES ($id, $player, $product, $price, $paid, $expires, $delivered) ON CONFLICT (id) DO UPDATE SET delivered = excluded.delivered";
        SqliteParameter id = command.Parameters.Add("$id", SqliteType.Text);
        SqliteParameter player = command.Parameters.Add("$player", SqliteType.Integer);
        SqliteParameter product = command.Parameters.Add("$product", SqliteType.Text);
        SqliteParameter price = command.Parameters.Add("$price", SqliteType.Integer);
        SqliteParameter paid = command.Parameters.Add("$paid", SqliteType.Integer);
        SqliteParameter expires = command.Parameters.Add("$expires", SqliteType.Integer);
        SqliteParameter delivered = command.Parameters.Add("$delivered", SqliteType.Integer);
        foreach (PaymentOrder order in orders)
        {
            id.Value = order.OrderId;
            player.Value = unchecked((long)order.PlayerId.Raw);
            product.Value = order.ProductId;
            price.Value = order.Price.Raw;
            paid.Value = order.PaidAt.MillisecondsSinceEpoch;
            expires.Value = order.SubscriptionExpiresAt.MillisecondsSinceEpoch;
            delivered.Value = order.Delivered ? 1 : 0;
            command.ExecuteNonQuery();
        }
    }

    private void WriteDecks(SqliteTransaction transaction, IEnumerable<StoredDeck> decks)
    {
        using SqliteCommand command = _writer.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO decks (player_id, name, trophies, data) VALUES ($player, $name, $trophies, $data) "
            + "ON CONFLICT (player_id) DO UPDATE SET name = excluded.name, trophies = excluded.trophies, data = excluded.data";
        SqliteParameter player = command.Parameters.Add("$player", SqliteType.Integer);
        SqliteParameter name = command.Parameters.Add("$name", SqliteType.Text);
        SqliteParameter trophies = command.Parameters.Add("$trophies", SqliteType.Integer);
        SqliteParameter data = command.Parameters.Add("$data", SqliteType.Blob);
        foreach (StoredDeck deck in decks)
        {
            player.Value = unchecked((long)deck.PlayerId.Raw);
            name.Value = (object?)deck.Name ?? DBNull.Value;
            trophies.Value = deck.DeckTrophies;
            data.Value = deck.Data;
            command.ExecuteNonQuery();
        }
    }

    public Task SaveCrew(CrewCommit commit)
    {
        ArgumentNullException.ThrowIfNull(commit);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            _pending.Crews[commit.Crew.GuildId.Raw] = commit.Crew;
            foreach (StoredCrewMembership membership in commit.Memberships)
                _pending.CrewMembers[membership.PlayerId.Raw] = membership;
            foreach (StoredCrewInvite invite in commit.Invites)
                _pending.CrewInvites[invite.Code] = invite;
            if (commit.PlayerModel != null)
                _pending.Players[commit.PlayerId.Raw] = commit.PlayerModel;
            Monitor.Pulse(_gate);
            return _pending.Done.Task;
        }
    }

    public IReadOnlyList<StoredCrew> LoadCrews()
    {
        var byId = new Dictionary<ulong, StoredCrew>();
        using (SqliteConnection connection = OpenReader())
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT id, name, closed, members, total_trophies, total_pass_level, model FROM crews ORDER BY id";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                var id = EntityId.FromRaw(unchecked((ulong)reader.GetInt64(0)));
                byId[id.Raw] = new StoredCrew(id, reader.GetString(1), reader.GetInt32(2) != 0, reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5), (byte[])reader[6]);
            }
        }
        lock (_gate)
        {
            foreach (Batch? batch in (ReadOnlySpan<Batch?>)[_committing, _pending])
            {
                if (batch == null)
                    continue;
                foreach ((ulong raw, StoredCrew crew) in batch.Crews)
                    byId[raw] = crew;
            }
        }
        return byId.Values.ToList();
    }

    public IReadOnlyList<StoredCrewMembership> LoadCrewMemberships()
    {
        var byPlayer = new Dictionary<ulong, StoredCrewMembership>();
        using (SqliteConnection connection = OpenReader())
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT player_id, crew_id FROM crew_members ORDER BY player_id";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                var player = EntityId.FromRaw(unchecked((ulong)reader.GetInt64(0)));
                byPlayer[player.Raw] = new StoredCrewMembership(player, EntityId.FromRaw(unchecked((ulong)reader.GetInt64(1))));
            }
        }
        lock (_gate)
        {
            foreach (Batch? batch in (ReadOnlySpan<Batch?>)[_committing, _pending])
            {
                if (batch == null)
                    continue;
                foreach ((ulong raw, StoredCrewMembership membership) in batch.CrewMembers)
                    byPlayer[raw] = membership;
            }
        }
        return byPlayer.Values.Where(m => m.GuildId.IsValid).ToList();
    }

    public IReadOnlyList<StoredCrewInvite> LoadCrewInvites()
    {
        var byCode = new Dictionary<string, StoredCrewInvite>(StringComparer.Ordinal);
        using (SqliteConnection connection = OpenReader())
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT code, crew_id, player_id, invite_id, created_at, expires_at, max_uses, used FROM crew_invites WHERE used < max_uses";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                byCode[reader.GetString(0)] = new StoredCrewInvite(reader.GetString(0), EntityId.FromRaw(unchecked((ulong)reader.GetInt64(1))),
                    EntityId.FromRaw(unchecked((ulong)reader.GetInt64(2))), reader.GetInt32(3), reader.GetInt64(4), reader.GetInt64(5), reader.GetInt32(6), reader.GetInt32(7));
            }
        }
        lock (_gate)
        {
            foreach (Batch? batch in (ReadOnlySpan<Batch?>)[_committing, _pending])
            {
                if (batch == null)
                    continue;
                foreach ((string code, StoredCrewInvite invite) in batch.CrewInvites)
                    byCode[code] = invite;
            }
        }
        return byCode.Values.Where(i => i.Used < i.MaxUses).ToList();
    }

    private void WriteCrews(SqliteTransaction transaction, Batch batch)
    {
        if (batch.Crews.Count > 0)
        {
            using SqliteCommand command = _writer.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "INSERT INTO crews (id, name, closed, members, total_trophies, total_pass_level, model) "
                + "VALUES ($id, $name, $closed, $members, $trophies, $pass, $model) ON CONFLICT (id) DO UPDATE SET name = excluded.name, "
                + "closed = excluded.closed, members = excluded.members, total_trophies = excluded.total_trophies, "
                + "total_pass_level = excluded.total_pass_level, model = excluded.model";
            SqliteParameter id = command.Parameters.Add("$id", SqliteType.Integer);
            SqliteParameter name = command.Parameters.Add("$name", SqliteType.Text);
            SqliteParameter closed = command.Parameters.Add("$closed", SqliteType.Integer);
            SqliteParameter members = command.Parameters.Add("$members", SqliteType.Integer);
            SqliteParameter trophies = command.Parameters.Add("$trophies", SqliteType.Integer);
            SqliteParameter pass = command.Parameters.Add("$pass", SqliteType.Integer);
            SqliteParameter model = command.Parameters.Add("$model", SqliteType.Blob);
            foreach (StoredCrew crew in batch.Crews.Values)
            {
                id.Value = unchecked((long)crew.GuildId.Raw);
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
            using SqliteCommand upsert = _writer.CreateCommand();
            upsert.Transaction = transaction;
            upsert.CommandText = "INSERT INTO crew_members (player_id, crew_id) VALUES ($player, $crew) ON CONFLICT (player_id) DO UPDATE SET crew_id = excluded.crew_id";
            SqliteParameter player = upsert.Parameters.Add("$player", SqliteType.Integer);
            SqliteParameter crew = upsert.Parameters.Add("$crew", SqliteType.Integer);
            using SqliteCommand delete = _writer.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM crew_members WHERE player_id = $player";
            SqliteParameter gone = delete.Parameters.Add("$player", SqliteType.Integer);
            foreach (StoredCrewMembership membership in batch.CrewMembers.Values)
            {
                if (membership.GuildId.IsValid)
                {
                    player.Value = unchecked((long)membership.PlayerId.Raw);
                    crew.Value = unchecked((long)membership.GuildId.Raw);
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    gone.Value = unchecked((long)membership.PlayerId.Raw);
                    delete.ExecuteNonQuery();
                }
            }
        }
        if (batch.CrewInvites.Count > 0)
        {
            using SqliteCommand command = _writer.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "INSERT INTO crew_invites (code, crew_id, player_id, invite_id, created_at, expires_at, max_uses, used) "
                + "VALUES ($code, $crew, $player, $invite, $created, $expires, $max, $used) ON CONFLICT (code) DO UPDATE SET used = excluded.used";
            SqliteParameter code = command.Parameters.Add("$code", SqliteType.Text);
            SqliteParameter crew = command.Parameters.Add("$crew", SqliteType.Integer);
            SqliteParameter player = command.Parameters.Add("$player", SqliteType.Integer);
            SqliteParameter invite = command.Parameters.Add("$invite", SqliteType.Integer);
            SqliteParameter created = command.Parameters.Add("$created", SqliteType.Integer);
            SqliteParameter expires = command.Parameters.Add("$expires", SqliteType.Integer);
            SqliteParameter max = command.Parameters.Add("$max", SqliteType.Integer);
            SqliteParameter used = command.Parameters.Add("$used", SqliteType.Integer);
            foreach (StoredCrewInvite value in batch.CrewInvites.Values)
            {
                code.Value = value.Code;
                crew.Value = unchecked((long)value.GuildId.Raw);
                player.Value = unchecked((long)value.PlayerId.Raw);
                invite.Value = value.InviteId;
                created.Value = value.CreatedAtMs;
                expires.Value = value.ExpiresAtMs;
                max.Value = value.MaxUses;
                used.Value = value.Used;
                command.ExecuteNonQuery();
            }
        }
    }

    private void WriteLeaderboard(SqliteTransaction transaction, IEnumerable<StoredLeaderboardRow> rows)
    {
        using SqliteCommand command = _writer.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO leaderboard (player_id, country, tags, total_trophies, best_team, zv_total, zv_high, data) "
            + "VALUES ($player, $country, $tags, $trophies, $team, $zvTotal, $zvHigh, $data) ON CONFLICT (player_id) DO UPDATE SET "
            + "country = excluded.country, tags = excluded.tags, total_trophies = excluded.total_trophies, best_team = excluded.best_team, "
            + "zv_total = excluded.zv_total, zv_high = excluded.zv_high, data = excluded.data";
        SqliteParameter player = command.Parameters.Add("$player", SqliteType.Integer);
        SqliteParameter country = command.Parameters.Add("$country", SqliteType.Text);
        SqliteParameter tags = command.Parameters.Add("$tags", SqliteType.Text);
        SqliteParameter trophies = command.Parameters.Add("$trophies", SqliteType.Integer);
        SqliteParameter team = command.Parameters.Add("$team", SqliteType.Integer);
        SqliteParameter zvTotal = command.Parameters.Add("$zvTotal", SqliteType.Integer);
        SqliteParameter zvHigh = command.Parameters.Add("$zvHigh", SqliteType.Integer);
        SqliteParameter data = command.Parameters.Add("$data", SqliteType.Blob);
        foreach (StoredLeaderboardRow row in rows)
        {
            player.Value = unchecked((long)row.PlayerId.Raw);
            country.Value = (object?)row.Country ?? DBNull.Value;
            tags.Value = row.Tags;
            trophies.Value = row.TotalTrophies;
            team.Value = row.BestTeam;
            zvTotal.Value = row.ZaveVodezeTotal;
            zvHigh.Value = row.ZaveVodezeHigh;
            data.Value = row.Data;
            command.ExecuteNonQuery();
        }
    }

    // The import and its mark share one transaction: a crash half way imports again next time.
    private void ImportOnce(string dataFolder, Func<byte[], bool> isReadableModel)
    {
        using (SqliteCommand check = _writer.CreateCommand())
        {
            check.CommandText = "SELECT 1 FROM meta WHERE key = $key";
            check.Parameters.AddWithValue("$key", ImportedKey);
            if (check.ExecuteScalar() != null)
                return;
        }
        FileStoreImport import = FileStoreImport.Read(dataFolder, isReadableModel, _log);
        using SqliteTransaction transaction = _writer.BeginTransaction();
        WriteRows(transaction, import.Players, import.Accounts);
        using (SqliteCommand mark = _writer.CreateCommand())
        {
            mark.Transaction = transaction;
            mark.CommandText = "INSERT INTO meta (key, value) VALUES ($key, $value)";
            mark.Parameters.AddWithValue("$key", ImportedKey);
            mark.Parameters.AddWithValue("$value", $"{import.Players.Count} players, {import.Accounts.Count} accounts");
            mark.ExecuteNonQuery();
        }
        transaction.Commit();
        if (import.FoundAny)
            _log($"#SqliteServerStore - Imported {import.Players.Count} player models and {import.Accounts.Count} accounts from the files in {dataFolder} into {FileName}; the files are left as they were");
    }

    // SQLITE_CORRUPT and SQLITE_NOTADB: the file's content, not the disk or the process, is at fault.
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    // True when the log is damaged and the operator asked to go on from its last valid state.
    private static bool CheckLog(string path, Action<string> log, bool recover)
    {
        string? damage;
        try
        {
            damage = WalCheck.FindDamage(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServerStoreException($"#SqliteServerStore - Cannot read the log {path}-wal: {e.Message}", e);
        }
        if (damage == null)
            return false;
        if (!recover)
            throw new ServerStoreDamagedException(path, $"#SqliteServerStore - Not starting: the log {path}-wal is damaged: {damage}; "
                + "start with --recover-from-last-valid-state to continue from its last valid frame (later writes are lost)");
        string kept = $"{path}-wal.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        File.Copy(path + "-wal", kept, overwrite: true);
        log($"#SqliteServerStore - The log {path}-wal is damaged ({damage}); continuing from its last valid frame as asked, the log is kept as {kept}");
        return true;
    }

    // A page that does not read is found now, as one refusal, not later in the middle of a session.
    private static void CheckPages(SqliteConnection connection, string path)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using SqliteDataReader reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
            problems.Add(reader.GetString(0));
        if (problems is ["ok"])
            return;
        connection.Dispose();
        throw new ServerStoreDamagedException(path, $"#SqliteServerStore - Not starting: {path} is damaged: {problems.Count} problems, the first: {problems[0]}");
    }

    // Folds the log into the database and empties it, so it stays short and a start replays little.
    // Readers that hold it back make it wait for the next time.
    private void CheckpointIfDue()
    {
        if (System.Diagnostics.Stopwatch.GetElapsedTime(_lastCheckpoint) < _checkpointInterval)
            return;
        _lastCheckpoint = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            Execute(_writer, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException e)
        {
            _log($"#SqliteServerStore - Checkpoint failed: {e.Message}");
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed class Batch
    {
        public Dictionary<ulong, byte[]> Players { get; } = new();

        public Dictionary<string, StoredAccount> Accounts { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, PaymentOrder> Orders { get; } = new(StringComparer.Ordinal);

        public TaskCompletionSource Done { get; } = new();

        /// <summary>Completes once the continuations that ran on <see cref="Done"/> have returned.</summary>
        public TaskCompletionSource Settled { get; } = new();

        public Dictionary<ulong, StoredDeck> Decks { get; } = new();

        public Dictionary<ulong, StoredLeaderboardRow> Leaderboard { get; } = new();

        public Dictionary<ulong, StoredCrew> Crews { get; } = new();

        public Dictionary<ulong, StoredCrewMembership> CrewMembers { get; } = new();

        public Dictionary<string, StoredCrewInvite> CrewInvites { get; } = new(StringComparer.Ordinal);

        public bool IsEmpty => Players.Count == 0 && Accounts.Count == 0 && Orders.Count == 0 && Decks.Count == 0 && Leaderboard.Count == 0
            && Crews.Count == 0 && CrewMembers.Count == 0 && CrewInvites.Count == 0;
    }
}
