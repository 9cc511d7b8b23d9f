using System.Data;
using System.Data.Common;
using Npgsql;
using NpgsqlTypes;
using Qv.Server.Leaderboards;
using Qv.Server.Payments;

namespace Qv.Server.Cluster;

/// <summary>
/// The server's records in a PostgreSQL database, for servers that share one database across
/// machines. The rows, the writer thread and its group commits are the shared SQL store's; a commit
/// returns only once PostgreSQL has made it durable (synchronous commit is asked for on every
/// connection), so acknowledged means durable here too.
/// </summary>
public sealed class PostgresServerStore : SqlServerStore
{
    private readonly PostgresConnections _connections;
    private readonly string _where;
    private readonly bool _onThisMachine;
    private bool _lost;

    private PostgresServerStore(PostgresConnections connections, NpgsqlConnection writer, string where, bool onThisMachine, Action<string> log)
        : base(writer, log)
    {
        _connections = connections;
        _where = where;
        _onThisMachine = onThisMachine;
        // Ids and times are 64-bit, counts 32-bit, as the shared store reads them. A player's row is
        // rewritten at every save: half of each page is left free, so its new version goes into the
        // same page, heap-only (no new index entry, no new page) and logged as the bytes that changed.
        // A model stays under about a quarter page in the row (a longer one is compressed or moved
        // out of line), so a page's rows each find room for their next version. A database made
        // before gets the setting unless its operator set one; its full pages empty as rows move.
        Execute(writer, """
            CREATE TABLE IF NOT EXISTS players (id BIGINT PRIMARY KEY, model BYTEA NOT NULL) WITH (fillfactor = 50);
            DO $$ BEGIN
                IF NOT EXISTS (SELECT 1 FROM pg_class c, unnest(c.reloptions) o WHERE c.oid = 'players'::regclass AND o LIKE 'fillfactor=%') THEN
                    ALTER TABLE players SET (fillfactor = 50);
                END IF;
            END $$;
            CREATE TABLE IF NOT EXISTS accounts (device_id TEXT PRIMARY KEY, player_id BIGINT NOT NULL, token_hash TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS decks (player_id BIGINT PRIMARY KEY, name TEXT, trophies INTEGER NOT NULL, data BYTEA NOT NULL);
            CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS orders (id TEXT PRIMARY KEY, player_id BIGINT NOT NULL, product_id TEXT NOT NULL,
                price_raw BIGINT NOT NULL, paid_at BIGINT NOT NULL, subscription_expires_at BIGINT NOT NULL, delivered INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS orders_undelivered ON orders (player_id, delivered);
            CREATE TABLE IF NOT EXISTS leaderboard (player_id BIGINT PRIMARY KEY, country TEXT, tags TEXT NOT NULL, total_trophies INTEGER NOT NULL,
                best_team INTEGER NOT NULL, zv_total INTEGER NOT NULL, zv_high INTEGER NOT NULL, data BYTEA NOT NULL);
            ALTER TABLE leaderboard ADD COLUMN IF NOT EXISTS zv_event TEXT;
            CREATE TABLE IF NOT EXISTS promo_codes (code TEXT PRIMARY KEY, rewards TEXT NOT NULL, max_uses INTEGER NOT NULL, ends_at BIGINT NOT NULL);
            CREATE TABLE IF NOT EXISTS promo_uses (code TEXT NOT NULL, player_id BIGINT NOT NULL, PRIMARY KEY (code, player_id));
            CREATE TABLE IF NOT EXISTS achievements (player_id BIGINT NOT NULL, key TEXT NOT NULL, percent DOUBLE PRECISION NOT NULL, PRIMARY KEY (player_id, key));
            CREATE TABLE IF NOT EXISTS survey_answers (player_id BIGINT NOT NULL, survey_id TEXT NOT NULL, answers TEXT NOT NULL, answered_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, survey_id));
            CREATE TABLE IF NOT EXISTS social_accounts (social_id TEXT PRIMARY KEY, key_id TEXT NOT NULL, secret BYTEA NOT NULL, player_id BIGINT NOT NULL);
            CREATE TABLE IF NOT EXISTS data_requests (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, player_id BIGINT NOT NULL, request_type TEXT NOT NULL,
                email TEXT NOT NULL, advertising_id TEXT NOT NULL, game_name TEXT NOT NULL, platform TEXT NOT NULL, device_id TEXT NOT NULL,
                received_at BIGINT NOT NULL);
            CREATE TABLE IF NOT EXISTS crews (id BIGINT PRIMARY KEY, name TEXT NOT NULL, closed INTEGER NOT NULL, members INTEGER NOT NULL,
                total_trophies INTEGER NOT NULL, total_pass_level INTEGER NOT NULL, model BYTEA NOT NULL);
            CREATE TABLE IF NOT EXISTS crew_members (player_id BIGINT PRIMARY KEY, crew_id BIGINT NOT NULL);
            CREATE TABLE IF NOT EXISTS crew_invites (code TEXT PRIMARY KEY, crew_id BIGINT NOT NULL, player_id BIGINT NOT NULL, invite_id INTEGER NOT NULL,
                created_at BIGINT NOT NULL, expires_at BIGINT NOT NULL, max_uses INTEGER NOT NULL, used INTEGER NOT NULL);
            """);
    }

    /// <summary>
    /// How long after a commit the backlog's writer waits before its next by default. Each flush
    /// holds the log about half a millisecond whatever its size, and a flood's commits back to back
    /// keep it busy and the cores with it: a light player's commit waited behind them.
    /// </summary>
    public static readonly TimeSpan DefaultBacklogCommitInterval = TimeSpan.FromMilliseconds(16);

    /// <summary>
    /// Connects to the database <paramref name="connectionString"/> names and makes its tables when
    /// they are missing. A database that cannot be reached is one <see cref="ServerStoreException"/>
    /// naming where it was looked for (never the password). The backlog's commits come at least
    /// <paramref name="backlogCommitInterval"/> apart (<see cref="DefaultBacklogCommitInterval"/>
    /// unless given; zero commits back to back), timed by <paramref name="clock"/>.
    /// </summary>
    public static PostgresServerStore Open(string connectionString, Action<string>? log = null, TimeSpan? backlogCommitInterval = null,
        TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        log ??= _ => { };
        NpgsqlConnectionStringBuilder settings;
        try
        {
            settings = PostgresConnections.Settings(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new ServerStoreException($"#PostgresServerStore - The connection string does not read: {e.Message}", e);
        }
        string where = $"{settings.Host}:{settings.Port}/{settings.Database}";
        var connections = new PostgresConnections(settings);
        NpgsqlConnection? writer = null;
        try
        {
            writer = connections.Open();
            var store = new PostgresServerStore(connections, writer, where, OnThisMachine(settings.Host), log);
            store.LowerBacklogBackend(writer);
            store.PaceBacklog(backlogCommitInterval ?? DefaultBacklogCommitInterval, clock);
            store.StartWriter();
            return store;
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or InvalidOperationException)
        {
            writer?.Dispose();
            connections.Dispose();
            throw new ServerStoreException($"#PostgresServerStore - Cannot use the database at {where}: {e.Message}", e);
        }
    }

    protected override DbConnection OpenConnection() => _connections.Open();

    // Each connection is a backend of its own: a light player's commit need not wait for the backlog's.
    protected override bool CommitsInParallel => true;

    // A group commit's models in one statement: a statement a model would cost a round trip to the
    // database each, which is what limits a silo's commits. Rows go in id order, so two silos'
    // commits that touch the same rows take their locks in one order.
    protected override void WritePlayers(DbTransaction transaction, IReadOnlyDictionary<ulong, byte[]> players) =>
        Execute(transaction, PlayersStatement(players));

    protected override void WriteLeaderboard(DbTransaction transaction, IReadOnlyCollection<StoredLeaderboardRow> rows) =>
        Execute(transaction, LeaderboardStatement(rows));

    // Light players' writes in one round trip: the statements go as one batch, which PostgreSQL runs
    // as one transaction, rolled back whole when a statement fails, and commits (durably, as every
    // commit here) once the last has run. A delivery, rare, takes the statement-at-a-time path.
    protected override void CommitPlayerWrites(DbConnection connection, IReadOnlyDictionary<ulong, byte[]> players,
        IReadOnlyCollection<PaymentOrder> orders, IReadOnlyCollection<StoredLeaderboardRow> rows)
    {
        if (orders.Count > 0)
        {
            base.CommitPlayerWrites(connection, players, orders, rows);
            return;
        }
        try
        {
            WriteBatch((NpgsqlConnection)connection, players, rows);
        }
        catch (Exception e) when (PostgresConnections.Ended(e))
        {
            // The database ended the connection while it waited (a restart, a failover): the
            // writes, whole models and rows put as they are, go once more on a new one.
            using NpgsqlConnection fresh = _connections.Open();
            WriteBatch(fresh, players, rows);
        }
    }

    private static void WriteBatch(NpgsqlConnection connection, IReadOnlyDictionary<ulong, byte[]> players, IReadOnlyCollection<StoredLeaderboardRow> rows)
    {
        using var batch = new NpgsqlBatch(connection);
        if (players.Count > 0)
            batch.BatchCommands.Add(PlayersStatement(players));
        if (rows.Count > 0)
            batch.BatchCommands.Add(LeaderboardStatement(rows));
        if (batch.BatchCommands.Count > 0)
            batch.ExecuteNonQuery();
    }

    private static void Execute(DbTransaction transaction, NpgsqlBatchCommand statement)
    {
        using var batch = new NpgsqlBatch((NpgsqlConnection)transaction.Connection!, (NpgsqlTransaction)transaction);
        batch.BatchCommands.Add(statement);
        batch.ExecuteNonQuery();
    }

    private static NpgsqlBatchCommand PlayersStatement(IReadOnlyDictionary<ulong, byte[]> players)
    {
        var ids = new long[players.Count];
        var models = new byte[players.Count][];
        int i = 0;
        foreach ((ulong raw, byte[] bytes) in players)
            (ids[i], models[i++]) = (unchecked((long)raw), bytes);
        Array.Sort(ids, models);
        var statement = new NpgsqlBatchCommand(
            "INSERT INTO players (id, model) SELECT * FROM unnest(@ids, @models) ON CONFLICT (id) DO UPDATE SET model = excluded.model");
        statement.Parameters.Add(new NpgsqlParameter<long[]>("ids", ids));
        statement.Parameters.Add(new NpgsqlParameter<byte[][]>("models", models));
        return statement;
    }

    private static NpgsqlBatchCommand LeaderboardStatement(IReadOnlyCollection<StoredLeaderboardRow> rows)
    {
        StoredLeaderboardRow[] sorted = [.. rows];
        Array.Sort(sorted, (x, y) => x.PlayerId.Raw.CompareTo(y.PlayerId.Raw));
        int count = sorted.Length;
        var players = new long[count];
        var countries = new string?[count];
        var tags = new string[count];
        var trophies = new int[count];
        var teams = new int[count];
        var riftTotals = new int[count];
        var riftHighs = new int[count];
        var data = new byte[count][];
        var riftEvents = new string?[count];
        for (int i = 0; i < count; i++)
        {
            StoredLeaderboardRow row = sorted[i];
            players[i] = unchecked((long)row.PlayerId.Raw);
            countries[i] = row.Country;
            tags[i] = row.Tags;
            trophies[i] = row.TotalTrophies;
            teams[i] = row.BestTeam;
            riftTotals[i] = row.ZaveVodezeTotal;
            riftHighs[i] = row.ZaveVodezeHigh;
            data[i] = row.Data;
            riftEvents[i] = row.ZaveVodezeEvent;
        }
        // Every save hands over the player's row, which most actions leave as it was: a row equal to
        // the stored one is not written again (nothing logged, no dead version left behind).
        var statement = new NpgsqlBatchCommand(
            "INSERT INTO leaderboard (player_id, country, tags, total_trophies, best_team, zv_total, zv_high, data, zv_event) "
            + "SELECT * FROM unnest(@players, @countries, @tags, @trophies, @teams, @zvTotals, @zvHighs, @data, @zvEvents) ON CONFLICT (player_id) DO UPDATE SET "
            + "country = excluded.country, tags = excluded.tags, total_trophies = excluded.total_trophies, best_team = excluded.best_team, "
            + "zv_total = excluded.zv_total, zv_high = excluded.zv_high, data = excluded.data, zv_event = excluded.zv_event "
            + "WHERE (leaderboard.country, leaderboard.tags, leaderboard.total_trophies, leaderboard.best_team, leaderboard.zv_total, leaderboard.zv_high, "
            + "leaderboard.data, leaderboard.zv_event) IS DISTINCT FROM (excluded.country, excluded.tags, excluded.total_trophies, excluded.best_team, "
            + "excluded.zv_total, excluded.zv_high, excluded.data, excluded.zv_event)");
        statement.Parameters.Add(new NpgsqlParameter<long[]>("players", players));
        statement.Parameters.Add(new NpgsqlParameter<string?[]>("countries", countries) { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        statement.Parameters.Add(new NpgsqlParameter<string[]>("tags", tags) { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        statement.Parameters.Add(new NpgsqlParameter<int[]>("trophies", trophies));
        statement.Parameters.Add(new NpgsqlParameter<int[]>("teams", teams));
        statement.Parameters.Add(new NpgsqlParameter<int[]>("zvTotals", riftTotals));
        statement.Parameters.Add(new NpgsqlParameter<int[]>("zvHighs", riftHighs));
        statement.Parameters.Add(new NpgsqlParameter<byte[][]>("data", data));
        statement.Parameters.Add(new NpgsqlParameter<string?[]>("zvEvents", riftEvents) { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        return statement;
    }

    // A self-conflicting lock: another check-and-write of the same table waits for this one to end.
    protected override DbTransaction BeginExclusive(DbConnection connection, string table)
    {
        DbTransaction transaction = connection.BeginTransaction();
        Execute(connection, $"LOCK TABLE {table} IN SHARE ROW EXCLUSIVE MODE", transaction);
        return transaction;
    }

    protected override string GreatestFunction => "GREATEST";

    // A database on this machine shares its cores with the silo: the backend committing the
    // backlogs gives way to the express lane's and the readers' as the writer thread does to the
    // sessions' light turns. Only a PostgreSQL process here is touched (the id is the server's word).
    private void LowerBacklogBackend(NpgsqlConnection connection)
    {
        if (!_onThisMachine || connection.ProcessID <= 0)
            return;
        string comm;
        try
        {
            comm = File.ReadAllText($"/proc/{connection.ProcessID}/comm").Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (comm.StartsWith("postgres", StringComparison.Ordinal))
            OsPriority.LowerProcess(connection.ProcessID, OsPriority.BacklogNice);
    }

    // Loopback addresses and socket folders only: a host elsewhere has process ids of its own.
    private static bool OnThisMachine(string? hosts)
    {
        if (string.IsNullOrWhiteSpace(hosts))
            return false;
        foreach (string entry in hosts.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // host, host:port, [v6]:port or a bare v6 address
            string host = System.Net.IPAddress.TryParse(entry, out _) ? entry
                : entry.StartsWith('[') && entry.IndexOf(']') > 0 ? entry[1..entry.IndexOf(']')] : entry.Split(':')[0];
            bool local = host.StartsWith('/') || host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
                || (System.Net.IPAddress.TryParse(host, out System.Net.IPAddress? address) && System.Net.IPAddress.IsLoopback(address));
            if (!local)
                return false;
        }
        return true;
    }

    // A connection the server dropped stays broken: the next commit opens a new one, and pooled
    // connections from before the loss are not handed out again.
    protected override DbConnection? ReplaceWriter()
    {
        if (Writer.State == ConnectionState.Open)
            return null;
        _connections.Clear();
        try
        {
            NpgsqlConnection fresh = _connections.Open();
            LowerBacklogBackend(fresh);
            return fresh;
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or InvalidOperationException)
        {
            return null;
        }
    }

    // One line when commits start failing and one when they go through again, not one per batch:
    // while the database is away every commit fails, and each fails the sessions waiting on it.
    protected override void ReportCommitFailure(string what, Exception error)
    {
        if (_lost)
            return;
        _lost = true;
        Log($"#PostgresServerStore - Commits to the database at {_where} fail, the sessions waiting on them end unacknowledged: {error.Message.ReplaceLineEndings(" ")}");
    }

    protected override void ReportCommitRecovered()
    {
        _lost = false;
        Log($"#PostgresServerStore - Commits to the database at {_where} go through again");
    }

    protected override void AfterDispose() => _connections.Dispose();
}
