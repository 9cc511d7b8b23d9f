using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Qv.Server;

/// <summary>
/// The server's records in one SQLite database ("server.db", WAL), synced to disk at each of the
/// writer's commits; the rows and the writer are the shared SQL store's. The file is checked for
/// damage before it opens, the log is folded into it now and then, and the earlier file store's
/// players and accounts are imported once.
/// </summary>
public sealed class SqliteServerStore : SqlServerStore
{
    public const string FileName = "server.db";

    private const string ImportedKey = "imported-file-store";

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly TimeSpan _checkpointInterval;
    private long _lastCheckpoint = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>How often, at most, the writer folds the log into the database and empties it.</summary>
    public static readonly TimeSpan DefaultCheckpointInterval = TimeSpan.FromSeconds(10);

    private SqliteServerStore(SqliteConnection writer, string connectionString, Action<string> log, TimeSpan checkpointInterval)
        : base(writer, log)
    {
        _writer = writer;
        _connectionString = connectionString;
        _checkpointInterval = checkpointInterval;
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
                best_team INTEGER NOT NULL, zv_total INTEGER NOT NULL, zv_high INTEGER NOT NULL, data BLOB NOT NULL, zv_event TEXT);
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
        // Stores made before the rift's scores were kept lack the column of the event they belong to.
        using DbCommand hasEvent = Command(_writer, "SELECT COUNT(*) FROM pragma_table_info('leaderboard') WHERE name = 'zv_event'");
        if (Convert.ToInt64(hasEvent.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
            Execute(_writer, "ALTER TABLE leaderboard ADD COLUMN zv_event TEXT");
    }

    private static SqliteServerStore Create(string path, Action<string> log, TimeSpan checkpointInterval, bool recover)
    {
        // Looked at before SQLite makes a new log on opening.
        bool logExisted = File.Exists(path + "-wal");
        // The accounts' rows are for the server's eyes only; SQLite gives its side files the same mode.
        if (!File.Exists(path) && !OperatingSystem.IsWindows())
            new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite }).Dispose();
        string connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        var writer = new SqliteConnection(connectionString);
        try
        {
            writer.Open();
            CheckPages(writer, path);
            var store = new SqliteServerStore(writer, connectionString, log, checkpointInterval);
            store.CheckStoppedCleanly(path, logExisted, recover);
            return store;
        }
        catch
        {
            // Never back into the pool: a store opened next on this path (after the damaged file is
            // moved aside) would be handed this connection to the old file.
            SqliteConnection.ClearPool(writer);
            writer.Dispose();
            throw;
        }
    }

    protected override DbConnection OpenConnection()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    // An immediate transaction takes the database's write lock at its start, before the check it guards.
    protected override DbTransaction BeginExclusive(DbConnection connection, string table) =>
        ((SqliteConnection)connection).BeginTransaction(deferred: false);

    protected override string GreatestFunction => "MAX";

    // Pooled readers would keep the file open after the store is gone.
    protected override void AfterDispose() => SqliteConnection.ClearAllPools();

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
    /// opens on what its valid frames hold. It also covers a store that never closed whose log is
    /// gone (opened as it is when recovering), and, given <paramref name="damageOf"/>, a stored value
    /// that it names damaged (moved into damaged_rows when recovering).
    /// </remarks>
    public static SqliteServerStore Open(string dataFolder, Action<string>? log = null, Func<byte[], bool>? isReadableModel = null,
        bool recoverFromLastValidState = false, TimeSpan? checkpointInterval = null, Func<StoredValue, string?>? damageOf = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        Directory.CreateDirectory(dataFolder);
        log ??= _ => { };
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        bool recovering = CheckLog(path, log, recoverFromLastValidState);
        SqliteServerStore? store = null;
        try
        {
            store = Create(path, log, checkpointInterval ?? DefaultCheckpointInterval, recoverFromLastValidState);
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
            if (damageOf != null)
                store.CheckValues(path, damageOf, recoverFromLastValidState);
            store.MarkRunning();
        }
        catch (Exception e)
        {
            store.Dispose();
            if (e is SqliteException damage && IsDamage(damage))
                throw new ServerStoreDamagedException(path, $"#SqliteServerStore - Not starting: {path} is damaged: {e.Message}", e);
            if (e is SqliteException)
                throw new ServerStoreException($"#SqliteServerStore - The import into {path} failed: {e.Message}", e);
            throw;
        }
        store.StartWriter();
        return store;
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
        FileStoreImport import = FileStoreImport.Read(dataFolder, isReadableModel, Log);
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
            Log($"#SqliteServerStore - Imported {import.Players.Count} player models and {import.Accounts.Count} accounts from the files in {dataFolder} into {FileName}; the files are left as they were");
    }

    // Set while a store is open, cleared when it closes: found at a start with no log beside the
    // database, it shows that the log of a store that never closed was removed, and with it the
    // writes since the last checkpoint.
    private const string RunningKey = "running";

    private void CheckStoppedCleanly(string path, bool logExisted, bool recover)
    {
        if (logExisted)
            return;
        using SqliteCommand read = _writer.CreateCommand();
        read.CommandText = "SELECT value FROM meta WHERE key = $key";
        read.Parameters.AddWithValue("$key", RunningKey);
        if (read.ExecuteScalar() is not string since)
            return;
        if (!recover)
            throw new ServerStoreDamagedException(path, $"#SqliteServerStore - Not starting: {path} was open since {since} and never closed, and its log {path}-wal is gone: "
                + "the writes since its last checkpoint would be lost; put the log back, or start with --recover-from-last-valid-state to continue from the database as it is");
        Log($"#SqliteServerStore - {path} was open since {since} and never closed, and its log is gone; continuing from the database as it is, as asked (the writes since its last checkpoint are lost)");
    }

    // Folded into the database file at once: a log removed later cannot take the mark with it.
    private void MarkRunning()
    {
        using (SqliteCommand mark = _writer.CreateCommand())
        {
            mark.CommandText = "INSERT INTO meta (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
            mark.Parameters.AddWithValue("$key", RunningKey);
            mark.Parameters.AddWithValue("$value", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture));
            mark.ExecuteNonQuery();
        }
        Execute(_writer, "PRAGMA wal_checkpoint(TRUNCATE);");
    }

    protected override void BeforeWriterCloses()
    {
        using SqliteCommand clear = _writer.CreateCommand();
        clear.CommandText = "DELETE FROM meta WHERE key = $key";
        clear.Parameters.AddWithValue("$key", RunningKey);
        clear.ExecuteNonQuery();
    }

    // The values the server decodes later, by table: the row's name in the log, the value.
    private static readonly (string Table, string Row, string Value, string Where)[] CheckedValues =
    [
        ("players", "printf('%016x', id)", "model", ""),
        ("crews", "printf('%016x', id)", "model", " WHERE closed = 0"),
        ("decks", "printf('%016x', player_id)", "data", ""),
        ("leaderboard", "printf('%016x', player_id)", "data", ""),
        ("meta", "key", "value", " WHERE key LIKE 'secret:%'"),
        ("accounts", "device_id", "token_hash", ""),
    ];

    // A value that does not decode is one refusal naming the first and the count; with the
    // operator's --recover-from-last-valid-state the rows go into damaged_rows, kept, and the
    // store opens without them.
    private void CheckValues(string path, Func<StoredValue, string?> damageOf, bool recover)
    {
        var damaged = new List<(string Table, long RowId, StoredValue Value, string Why)>();
        foreach ((string table, string row, string value, string where) in CheckedValues)
        {
            using SqliteCommand read = _writer.CreateCommand();
            read.CommandText = $"SELECT rowid, {row}, {value} FROM {table}{where}";
            using SqliteDataReader reader = read.ExecuteReader();
            while (reader.Read())
            {
                var stored = new StoredValue(table, reader.GetString(1), reader.GetValue(2));
                if (damageOf(stored) is { } why)
                    damaged.Add((table, reader.GetInt64(0), stored, why));
            }
        }
        if (damaged.Count == 0)
            return;
        (string firstTable, _, StoredValue first, string firstWhy) = damaged[0];
        string named = $"{firstTable} row {first.Row}: {firstWhy}";
        if (!recover)
            throw new ServerStoreDamagedException(path, $"#SqliteServerStore - Not starting: {path} holds {damaged.Count} stored value{(damaged.Count == 1 ? "" : "s")} that cannot be read, the first: {named}; "
                + "start with --recover-from-last-valid-state to set them aside and continue without them");
        using SqliteTransaction transaction = _writer.BeginTransaction();
        Execute(_writer, "CREATE TABLE IF NOT EXISTS damaged_rows (id INTEGER PRIMARY KEY AUTOINCREMENT, table_name TEXT NOT NULL, row_key TEXT NOT NULL, "
            + "value BLOB, reason TEXT NOT NULL, set_aside_at TEXT NOT NULL)", transaction);
        string at = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture);
        foreach ((string table, long rowId, StoredValue stored, string why) in damaged)
        {
            string valueColumn = Array.Find(CheckedValues, v => v.Table == table).Value;
            using SqliteCommand move = _writer.CreateCommand();
            move.Transaction = transaction;
            move.CommandText = $"INSERT INTO damaged_rows (table_name, row_key, value, reason, set_aside_at) SELECT $table, $row, {valueColumn}, $why, $at FROM {table} WHERE rowid = $rowid; "
                + $"DELETE FROM {table} WHERE rowid = $rowid";
            move.Parameters.AddWithValue("$table", table);
            move.Parameters.AddWithValue("$row", stored.Row);
            move.Parameters.AddWithValue("$why", why);
            move.Parameters.AddWithValue("$at", at);
            move.Parameters.AddWithValue("$rowid", rowId);
            move.ExecuteNonQuery();
            Log($"#SqliteServerStore - Set aside {table} row {stored.Row} into damaged_rows, as asked: {why}");
        }
        transaction.Commit();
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
        // A row may hold several problems a line each, under a heading that names the database.
        while (reader.Read())
            problems.AddRange(reader.GetString(0).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(line => !line.StartsWith("***", StringComparison.Ordinal)));
        if (problems is ["ok"])
            return;
        connection.Dispose();
        string first = problems.Count > 0 ? problems[0] : "no problem named";
        throw new ServerStoreDamagedException(path, $"#SqliteServerStore - Not starting: {path} is damaged: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}, the first: {first}");
    }

    // Folds the log into the database and empties it, so it stays short and a start replays little.
    // Readers that hold it back make it wait for the next time.
    protected override void AfterCommit()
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
            Log($"#SqliteServerStore - Checkpoint failed: {e.Message}");
        }
    }
}
