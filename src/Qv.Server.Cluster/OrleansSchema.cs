using Npgsql;

namespace Qv.Server.Cluster;

/// <summary>
/// The tables and queries Orleans' ADO.NET clustering reads its membership through, and the table of
/// <see cref="PostgresGrainStorage"/>, made in the
/// game's PostgreSQL database when missing. The provider finds each query by its key in
/// "orleansquery" and binds the parameters and reads the columns by the names used here; silos
/// that start together make them under one advisory lock.
/// </summary>
public static class OrleansSchema
{
    // Any fixed number: the lock only keeps two starting silos from making the tables at once.
    private const long SchemaLock = 0x7176_6f72_6c65_616e;

    private const string Tables = """
        CREATE TABLE IF NOT EXISTS orleansquery (querykey VARCHAR(64) PRIMARY KEY, querytext TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS orleans_membership_version (
            deploymentid VARCHAR(150) PRIMARY KEY,
            stamp TIMESTAMPTZ NOT NULL DEFAULT now(),
            version INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS orleans_membership (
            deploymentid VARCHAR(150) NOT NULL REFERENCES orleans_membership_version (deploymentid),
            address VARCHAR(45) NOT NULL,
            port INTEGER NOT NULL,
            generation INTEGER NOT NULL,
            siloname VARCHAR(150) NOT NULL,
            hostname VARCHAR(150) NOT NULL,
            status INTEGER NOT NULL,
            proxyport INTEGER,
            suspecttimes VARCHAR(8000),
            starttime TIMESTAMPTZ NOT NULL,
            iamalivetime TIMESTAMPTZ NOT NULL,
            PRIMARY KEY (deploymentid, address, port, generation));
        """;

    // Every change of a silo's row also moves the deployment's version on, and only from the version
    // the silo read: a silo working from an old view changes nothing and reads again.
    private static readonly (string Key, string Text)[] Queries =
    [
        ("InsertMembershipVersionKey", """
            WITH made AS (INSERT INTO orleans_membership_version (deploymentid) VALUES (@DeploymentId)
                ON CONFLICT (deploymentid) DO NOTHING RETURNING 1)
            SELECT count(*)::INTEGER FROM made;
            """),
        ("InsertMembershipKey", """
            WITH moved AS (UPDATE orleans_membership_version SET version = version + 1, stamp = now()
                    WHERE deploymentid = @DeploymentId AND version = @Version
                    AND NOT EXISTS (SELECT 1 FROM orleans_membership WHERE deploymentid = @DeploymentId
                        AND address = @Address AND port = @Port AND generation = @Generation)
                    RETURNING deploymentid),
                made AS (INSERT INTO orleans_membership (deploymentid, address, port, generation, siloname, hostname, status,
                        proxyport, starttime, iamalivetime)
                    SELECT deploymentid, @Address, @Port, @Generation, @SiloName, @HostName, @Status, @ProxyPort, @StartTime, @IAmAliveTime
                    FROM moved RETURNING 1)
            SELECT count(*)::INTEGER FROM made;
            """),
        ("UpdateMembershipKey", """
            WITH moved AS (UPDATE orleans_membership_version SET version = version + 1, stamp = now()
                    WHERE deploymentid = @DeploymentId AND version = @Version
                    AND EXISTS (SELECT 1 FROM orleans_membership WHERE deploymentid = @DeploymentId
                        AND address = @Address AND port = @Port AND generation = @Generation)
                    RETURNING deploymentid),
                changed AS (UPDATE orleans_membership m SET status = @Status, suspecttimes = @SuspectTimes, iamalivetime = @IAmAliveTime
                    FROM moved WHERE m.deploymentid = moved.deploymentid
                    AND m.address = @Address AND m.port = @Port AND m.generation = @Generation RETURNING 1)
            SELECT count(*)::INTEGER FROM changed;
            """),
        ("UpdateIAmAlivetimeKey", """
            UPDATE orleans_membership SET iamalivetime = @IAmAliveTime
            WHERE deploymentid = @DeploymentId AND address = @Address AND port = @Port AND generation = @Generation;
            """),
        ("MembershipReadRowKey", """
            SELECT v.deploymentid AS DeploymentId, m.address AS Address, m.port AS Port, m.generation AS Generation,
                m.siloname AS SiloName, m.hostname AS HostName, m.status AS Status, m.proxyport AS ProxyPort,
                m.suspecttimes AS SuspectTimes, m.starttime AS StartTime, m.iamalivetime AS IAmAliveTime, v.version AS Version
            FROM orleans_membership_version v
            LEFT JOIN orleans_membership m ON m.deploymentid = v.deploymentid
                AND m.address = @Address AND m.port = @Port AND m.generation = @Generation
            WHERE v.deploymentid = @DeploymentId;
            """),
        ("MembershipReadAllKey", """
            SELECT v.deploymentid AS DeploymentId, m.address AS Address, m.port AS Port, m.generation AS Generation,
                m.siloname AS SiloName, m.hostname AS HostName, m.status AS Status, m.proxyport AS ProxyPort,
                m.suspecttimes AS SuspectTimes, m.starttime AS StartTime, m.iamalivetime AS IAmAliveTime, v.version AS Version
            FROM orleans_membership_version v
            LEFT JOIN orleans_membership m ON m.deploymentid = v.deploymentid
            WHERE v.deploymentid = @DeploymentId;
            """),
        ("DeleteMembershipTableEntriesKey", """
            DELETE FROM orleans_membership WHERE deploymentid = @DeploymentId;
            DELETE FROM orleans_membership_version WHERE deploymentid = @DeploymentId;
            """),
        ("GatewaysQueryKey", """
            SELECT address AS Address, proxyport AS ProxyPort, generation AS Generation FROM orleans_membership
            WHERE deploymentid = @DeploymentId AND status = @Status AND proxyport > 0;
            """),
        // Silos that stopped answering long ago: 3 is a silo still running, which only the protocol may declare dead.
        ("CleanupDefunctSiloEntriesKey", """
            DELETE FROM orleans_membership WHERE deploymentid = @DeploymentId AND iamalivetime < @IAmAliveTime AND status <> 3;
            """),
        // One such silo, only while its row and the version are still what the caller read.
        ("CleanupDefunctSiloEntryKey", """
            WITH moved AS (UPDATE orleans_membership_version SET version = version + 1, stamp = now()
                    WHERE deploymentid = @DeploymentId AND version = @Version
                    AND EXISTS (SELECT 1 FROM orleans_membership WHERE deploymentid = @DeploymentId
                        AND address = @Address AND port = @Port AND generation = @Generation
                        AND iamalivetime = @IAmAliveTime AND starttime = @StartTime
                        AND suspecttimes IS NOT DISTINCT FROM @SuspectTimes)
                    RETURNING deploymentid),
                gone AS (DELETE FROM orleans_membership m USING moved WHERE m.deploymentid = moved.deploymentid
                    AND m.address = @Address AND m.port = @Port AND m.generation = @Generation RETURNING 1)
            SELECT count(*)::INTEGER FROM gone;
            """),
    ];

    /// <summary>Makes the tables and stores the queries (the ones stored before are replaced by these).</summary>
    public static void Ensure(string connectionString)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using NpgsqlTransaction transaction = connection.BeginTransaction();
        using (var locking = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key)", connection, transaction))
        {
            locking.Parameters.AddWithValue("key", SchemaLock);
            locking.ExecuteNonQuery();
        }
        using (var tables = new NpgsqlCommand(Tables + PostgresGrainStorage.Table, connection, transaction))
            tables.ExecuteNonQuery();
        foreach ((string key, string text) in Queries)
        {
            using var store = new NpgsqlCommand(
                "INSERT INTO orleansquery (querykey, querytext) VALUES (@key, @text) ON CONFLICT (querykey) DO UPDATE SET querytext = EXCLUDED.querytext",
                connection, transaction);
            store.Parameters.AddWithValue("key", key);
            store.Parameters.AddWithValue("text", text);
            store.ExecuteNonQuery();
        }
        transaction.Commit();
    }
}
