using System.Globalization;
using Npgsql;

namespace Qv.Bench.Server;

/// <summary>
/// What the database's write-ahead log and its busiest tables hold at one moment, read from PostgreSQL's
/// own statistics: the log's position (exact), its records, full-page images, writes and flushes, and the
/// row updates of the players' and board tables, with how many stayed heap-only (no index entry, no new
/// page). Two readings give a run's figures an acknowledged action.
/// </summary>
sealed class PostgresFigures
{
    // A backend reports its figures at most once a second, and an idle one its last second's only
    // after 10 s: a reading after this long a rest holds everything the run before it did.
    static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(11);

    static readonly string[] Tables = ["players", "leaderboard"];

    long _position;
    long _records;
    long _fullPages;
    long _buffersFull;
    long _writes;
    long _syncs;
    double _writeMs;
    double _syncMs;
    readonly Dictionary<string, (long Updates, long HeapOnly)> _tables = new(StringComparer.Ordinal);

    /// <summary>Waits until the database's statistics hold what its backends did so far; at once without one.</summary>
    public static void Settle(string? database)
    {
        if (database != null)
            Thread.Sleep(SettleTime);
    }

    /// <summary>The figures now, or null without a database.</summary>
    public static PostgresFigures? Read(string? database)
    {
        if (database == null)
            return null;
        var figures = new PostgresFigures();
        using var connection = new NpgsqlConnection(database);
        connection.Open();
        using (var command = new NpgsqlCommand(
            "SELECT pg_wal_lsn_diff(pg_current_wal_insert_lsn(), '0/0')::bigint, wal_records, wal_fpi, wal_buffers_full, wal_write, wal_sync, "
            + "wal_write_time, wal_sync_time FROM pg_stat_wal", connection))
        using (NpgsqlDataReader reader = command.ExecuteReader())
        {
            reader.Read();
            figures._position = reader.GetInt64(0);
            figures._records = reader.GetInt64(1);
            figures._fullPages = reader.GetInt64(2);
            figures._buffersFull = reader.GetInt64(3);
            figures._writes = reader.GetInt64(4);
            figures._syncs = reader.GetInt64(5);
            figures._writeMs = reader.GetDouble(6);
            figures._syncMs = reader.GetDouble(7);
        }
        using (var command = new NpgsqlCommand("SELECT relname, n_tup_upd, n_tup_hot_upd FROM pg_stat_user_tables WHERE relname = ANY(@tables)", connection))
        {
            command.Parameters.AddWithValue("tables", Tables);
            using NpgsqlDataReader reader = command.ExecuteReader();
            while (reader.Read())
                figures._tables[reader.GetString(0)] = (reader.GetInt64(1), reader.GetInt64(2));
        }
        return figures;
    }

    /// <summary>What was logged since <paramref name="before"/>, for <paramref name="actions"/> acknowledged actions.</summary>
    public string Since(PostgresFigures before, double actions)
    {
        double per = Math.Max(1, actions);
        long syncs = _syncs - before._syncs;
        long writes = _writes - before._writes;
        string Each(double ms, long count) => count == 0 || ms == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $", {ms / count:F3} ms each");
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{actions:F0} actions, {(_position - before._position) / per:F0} B an action, {(_records - before._records) / per:F2} records "
            + $"and {(_fullPages - before._fullPages) / per:F3} full-page images an action; {syncs} flushes ({actions / Math.Max(1, syncs):F1} actions a flush"
            + $"{Each(_syncMs - before._syncMs, syncs)}), {writes} writes{Each(_writeMs - before._writeMs, writes)}, {_buffersFull - before._buffersFull} "
            + $"with the log's buffers full");
        foreach (string table in Tables)
        {
            (long updates, long heapOnly) = _tables.GetValueOrDefault(table);
            (long updatesBefore, long heapOnlyBefore) = before._tables.GetValueOrDefault(table);
            long updated = updates - updatesBefore;
            line += string.Create(CultureInfo.InvariantCulture,
                $"; {table} {updated / per:F2} row updates an action, {100.0 * (heapOnly - heapOnlyBefore) / Math.Max(1, updated):F0}% heap-only");
        }
        return line;
    }
}

/// <summary>
/// What the database's client backends at work are waiting on, sampled every few milliseconds on a
/// thread of its own until stopped: a lock of the log (LWLock:WALWrite), its flush (IO:WALSync), a
/// row lock, or nothing (running or ready to run). With the database on this machine, the backends
/// the stores lowered (the backlogs') are told apart from the others (the light players' commits,
/// the readers').
/// </summary>
sealed class WaitSampler : IDisposable
{
    readonly Thread _thread;
    readonly ManualResetEventSlim _stopping = new();
    readonly Dictionary<string, Dictionary<string, long>> _seen = new(StringComparer.Ordinal);
    readonly Dictionary<string, long> _busy = new(StringComparer.Ordinal);
    readonly Dictionary<int, string> _kinds = [];
    readonly string _database;

    public WaitSampler(string database)
    {
        _database = database;
        _thread = new Thread(Sample) { IsBackground = true, Name = "wait sampler" };
        _thread.Start();
    }

    public int Samples { get; private set; }

    void Sample()
    {
        using var connection = new NpgsqlConnection(_database);
        connection.Open();
        using var command = new NpgsqlCommand(
            "SELECT pid, coalesce(wait_event_type || ':' || wait_event, 'running') FROM pg_stat_activity "
            + "WHERE state = 'active' AND backend_type = 'client backend' AND pid <> pg_backend_pid() AND datname = current_database()", connection);
        command.Prepare();
        while (!_stopping.Wait(5))
        {
            using NpgsqlDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                string kind = Kind(reader.GetInt32(0));
                string what = reader.GetString(1);
                if (!_seen.TryGetValue(kind, out Dictionary<string, long>? seen))
                    _seen[kind] = seen = new Dictionary<string, long>(StringComparer.Ordinal);
                seen[what] = seen.GetValueOrDefault(what) + 1;
                _busy[kind] = _busy.GetValueOrDefault(kind) + 1;
            }
            Samples++;
        }
    }

    // "lowered" for a backend running below the default priority, "others" for the rest or where
    // the process cannot be seen (a database elsewhere).
    string Kind(int pid)
    {
        if (_kinds.TryGetValue(pid, out string? kind))
            return kind;
        kind = "others";
        try
        {
            // The fields after the command's closing parenthesis: state is the first, nice the 17th.
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (int.Parse(fields[16], CultureInfo.InvariantCulture) > 0)
                kind = "lowered";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
        }
        return _kinds[pid] = kind;
    }

    public void Stop()
    {
        _stopping.Set();
        _thread.Join();
    }

    /// <summary>For each kind of backend, each wait's share of the times one was seen at work, most first, and how many were at work on average.</summary>
    public string Summary() =>
        string.Join("; ", _seen.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => string.Create(CultureInfo.InvariantCulture,
            $"{k.Key} {(double)_busy[k.Key] / Math.Max(1, Samples):F2} at work on average: ")
            + string.Join(", ", k.Value.OrderByDescending(s => s.Value).Select(s => string.Create(CultureInfo.InvariantCulture,
                $"{s.Key} {100.0 * s.Value / _busy[k.Key]:F0}%")))));

    public void Dispose()
    {
        if (!_stopping.IsSet)
            Stop();
        _stopping.Dispose();
    }
}
