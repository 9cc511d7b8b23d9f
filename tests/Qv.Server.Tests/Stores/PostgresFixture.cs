using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Qv.Server.Tests.Stores;

/// <summary>
/// A PostgreSQL server of the tests' (or the bench's) own: a new cluster in a temporary folder, listening on a free
/// loopback port, stopped and removed with the fixture. Where PostgreSQL is not installed,
/// <see cref="SkipReason"/> says so and the tests that need it are skipped.
/// </summary>
public sealed class PostgresFixture : IDisposable
{
    const string User = "qv";

    readonly string? _bin;
    readonly string _root = "";
    readonly string _data = "";
    bool _started;
    readonly bool _durable;
    int _databases;

    public PostgresFixture()
        : this(durable: false)
    {
    }

    /// <summary>A server that keeps PostgreSQL's flushes to disk, as a real deployment does; the tests go without.</summary>
    public static PostgresFixture Durable() => new(durable: true);

    PostgresFixture(bool durable)
    {
        _durable = durable;
        _bin = FindBinaries();
        if (_bin == null)
        {
            SkipReason = "PostgreSQL is not installed here (no initdb and pg_ctl on the PATH or under /usr/lib/postgresql/*/bin); .ci/run installs Debian's postgresql package";
            return;
        }
        _root = Directory.CreateTempSubdirectory("qv-pg-").FullName;
        _data = Path.Combine(_root, "data");
        // PostgreSQL refuses to run as root: the cluster then belongs to its own system user.
        bool asRoot = Environment.UserName == "root";
        if (asRoot)
            Run("chown", $"postgres \"{_root}\"", asPostgres: false);
        Run(Path.Combine(_bin, "initdb"), $"-D \"{_data}\" -U {User} -A trust -E UTF8 --locale=C --no-sync", asRoot);
        Port = FreePort();
        Start();
    }

    /// <summary>Starts the server again on the same port and data after <see cref="Stop"/>.</summary>
    public void Start()
    {
        // Durability across a crash of this machine is not what the tests look at: fsync off keeps
        // them quick (a stopped server process loses nothing it committed, its writes being in the OS).
        // The durable server is the bench's: it also times the log's writes and flushes. Both
        // compress the page images logged after a checkpoint, as the README has an operator do.
        Run(Path.Combine(_bin!, "pg_ctl"), $"-D \"{_data}\" -l \"{Path.Combine(_root, "log")}\" -w -t 60 -o \"-p {Port} -k '{_root}' -c listen_addresses=127.0.0.1 -c max_connections=300 -c wal_compression=lz4{(_durable ? " -c track_wal_io_timing=on" : " -c fsync=off")}\" start",
            Environment.UserName == "root");
        _started = true;
    }

    /// <summary>Stops the server at once, as a database machine that went away: connections drop mid-transaction.</summary>
    public void Stop()
    {
        Run(Path.Combine(_bin!, "pg_ctl"), $"-D \"{_data}\" -m immediate -w stop", Environment.UserName == "root");
        _started = false;
    }

    /// <summary>Restarts the server as an operator's <c>pg_ctl restart</c> does: every connection is ended, the server is back when this returns.</summary>
    public void Restart()
    {
        Run(Path.Combine(_bin!, "pg_ctl"), $"-D \"{_data}\" -l \"{Path.Combine(_root, "log")}\" -m fast -w -t 60 restart", Environment.UserName == "root");
        _started = true;
    }

    public string? SkipReason { get; }

    public int Port { get; }

    /// <summary>A connection string to a new, empty database of this server.</summary>
    public string NewDatabase()
    {
        string name = $"qv_test_{Interlocked.Increment(ref _databases)}";
        // Unpooled: a pooled connection from before a restart would be dead.
        using (var connection = new NpgsqlConnection(ConnectionString("postgres") + ";Pooling=false"))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            command.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = IPAddress.Loopback.ToString(), Port = Port, Username = User, Database = database }.ToString();

    public void Dispose()
    {
        NpgsqlConnection.ClearAllPools();
        if (_started)
            Run(Path.Combine(_bin!, "pg_ctl"), $"-D \"{_data}\" -m immediate -w stop", Environment.UserName == "root");
        if (_root.Length > 0)
            Directory.Delete(_root, recursive: true);
    }

    static string? FindBinaries()
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, "initdb")) && File.Exists(Path.Combine(folder, "pg_ctl")))
                return folder;
        }
        const string debian = "/usr/lib/postgresql";
        if (!Directory.Exists(debian))
            return null;
        return Directory.EnumerateDirectories(debian)
            .Select(version => Path.Combine(version, "bin"))
            .Where(bin => File.Exists(Path.Combine(bin, "initdb")) && File.Exists(Path.Combine(bin, "pg_ctl")))
            .OrderByDescending(bin => int.TryParse(Path.GetFileName(Path.GetDirectoryName(bin)), out int version) ? version : 0)
            .FirstOrDefault();
    }

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    static void Run(string program, string arguments, bool asPostgres)
    {
        var start = asPostgres
            ? new ProcessStartInfo("runuser", $"-u postgres -- \"{program}\" {arguments}")
            : new ProcessStartInfo(program, arguments);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {arguments} did not finish in 120 s");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {arguments} failed ({process.ExitCode}): {errors.Result}{output.Result}");
    }
}
