using System.Data;
using Npgsql;

namespace Qv.Server.Cluster;

/// <summary>
/// How the silo's pools talk to PostgreSQL, and a pool that drops every idle connection once one
/// of them is found broken. A database restart or failover ends every connection the silo holds;
/// the pooled ones only find out when next used, each failing the read or commit it was handed to.
/// </summary>
public sealed class PostgresConnections : IDisposable
{
    /// <summary>Seconds a connection attempt waits for the database when the connection string names none.</summary>
    public const int DefaultConnectTimeoutSeconds = 5;

    /// <summary>Seconds an idle connection waits before it asks the database whether it is still there.</summary>
    public const int DefaultKeepaliveSeconds = 1;

    /// <summary>Seconds a connection is used before it is closed on its return, so a failover's old server is left for good.</summary>
    public const int DefaultLifetimeSeconds = 300;

    private readonly NpgsqlDataSource _dataSource;
    private readonly StateChangeEventHandler _onStateChange;

    public PostgresConnections(NpgsqlConnectionStringBuilder settings)
    {
        _dataSource = NpgsqlDataSource.Create(settings);
        _onStateChange = OnStateChange;
    }

    /// <summary>
    /// The connection string with the silo's defaults where the operator's names none: a connect
    /// timeout (<see cref="DefaultConnectTimeoutSeconds"/>), keepalive queries on idle connections
    /// and a connection lifetime; and durable commits whatever the server's default. A value the
    /// operator gave is kept. A string that does not read throws <see cref="ArgumentException"/>.
    /// </summary>
    public static NpgsqlConnectionStringBuilder Settings(string connectionString)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        if (!Names(given, "Timeout"))
            settings.Timeout = DefaultConnectTimeoutSeconds;
        if (!Names(given, "Keepalive"))
            settings.KeepAlive = DefaultKeepaliveSeconds;
        if (!Names(given, "Connection Lifetime", "ConnectionLifetime", "Load Balance Timeout"))
            settings.ConnectionLifetime = DefaultLifetimeSeconds;
        settings.Options = string.IsNullOrEmpty(settings.Options) ? "-c synchronous_commit=on" : settings.Options + " -c synchronous_commit=on";
        return settings;
    }

    private static bool Names(System.Data.Common.DbConnectionStringBuilder given, params string[] keys)
    {
        foreach (string key in keys)
        {
            if (given.ContainsKey(key))
                return true;
        }
        return false;
    }

    /// <summary>An open connection from the pool, watched: should it break, the pool's idle connections go with it.</summary>
    public NpgsqlConnection Open()
    {
        NpgsqlConnection connection = _dataSource.OpenConnection();
        connection.StateChange += _onStateChange;
        return connection;
    }

    /// <inheritdoc cref="Open"/>
    public async Task<NpgsqlConnection> OpenAsync()
    {
        NpgsqlConnection connection = await _dataSource.OpenConnectionAsync().ConfigureAwait(false);
        connection.StateChange += _onStateChange;
        return connection;
    }

    /// <summary>Closes every idle connection; those in use are closed on their return.</summary>
    public void Clear() => _dataSource.Clear();

    // A connection that broke (the server ended it, or the network did) says the others from
    // before are likely gone too: none of them is handed out again.
    private void OnStateChange(object sender, StateChangeEventArgs change)
    {
        if (sender is NpgsqlConnection connection && connection.FullState.HasFlag(ConnectionState.Broken))
            _dataSource.Clear();
    }

    /// <summary>
    /// Whether <paramref name="error"/> says the database ended the connection or could not be
    /// reached on it (a shutdown, a crash, a broken socket), rather than refusing a statement.
    /// </summary>
    public static bool Ended(Exception error) => error switch
    {
        PostgresException postgres => postgres.SqlState.StartsWith("57P", StringComparison.Ordinal),
        NpgsqlException { InnerException: IOException or System.Net.Sockets.SocketException } => true,
        _ => false,
    };

    public void Dispose() => _dataSource.Dispose();
}
