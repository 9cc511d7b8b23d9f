using Npgsql;
using NpgsqlTypes;
using Orleans;
using Orleans.Runtime;
using Orleans.Serialization;
using Orleans.Storage;

namespace Qv.Server.Cluster;

/// <summary>
/// Orleans grain state in the cluster's PostgreSQL database, one row for each grain and state name,
/// in Orleans' own serialized form. Each write names the version it read (the ETag): a write from
/// an activation that missed a later one fails rather than undoing it. A write returns once
/// PostgreSQL has made it durable.
/// </summary>
public sealed class PostgresGrainStorage : IGrainStorage, IDisposable
{
    /// <summary>The name grains give their persistent state to be kept here.</summary>
    public const string Name = "postgres";

    internal const string Table = """
        CREATE TABLE IF NOT EXISTS orleans_grain_state (
            service_id VARCHAR(150) NOT NULL,
            grain_id TEXT NOT NULL,
            state_name VARCHAR(150) NOT NULL,
            version BIGINT NOT NULL,
            data BYTEA NOT NULL,
            PRIMARY KEY (service_id, grain_id, state_name));
        """;

    private readonly PostgresConnections _connections;
    private readonly Serializer _serializer;
    private readonly string _serviceId;

    public PostgresGrainStorage(string connectionString, string serviceId, Serializer serializer)
    {
        _connections = new PostgresConnections(PostgresConnections.Settings(connectionString));
        _serializer = serializer ?? throw new ArgumentNullException(nameof(serializer));
        _serviceId = serviceId;
    }

    public async Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        try
        {
            await Read(stateName, grainId, grainState).ConfigureAwait(false);
        }
        catch (Exception e) when (PostgresConnections.Ended(e))
        {
            // A pooled connection the database ended (a restart): a read is safe to make again on a new one.
            await Read(stateName, grainId, grainState).ConfigureAwait(false);
        }
    }

    private async Task Read<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        await using NpgsqlConnection connection = await _connections.OpenAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand(
            "SELECT version, data FROM orleans_grain_state WHERE service_id = @service AND grain_id = @grain AND state_name = @name", connection);
        AddKey(command, stateName, grainId);
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        if (await reader.ReadAsync().ConfigureAwait(false))
        {
            long version = reader.GetInt64(0);
            grainState.State = _serializer.Deserialize<T>((byte[])reader.GetValue(1));
            grainState.ETag = version.ToString(System.Globalization.CultureInfo.InvariantCulture);
            grainState.RecordExists = true;
        }
        else
        {
            grainState.State = Activator.CreateInstance<T>();
            grainState.ETag = null;
            grainState.RecordExists = false;
        }
    }

    public async Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        try
        {
            await Write(stateName, grainId, grainState).ConfigureAwait(false);
        }
        catch (Exception e) when (PostgresConnections.Ended(e))
        {
            // A pooled connection the database ended while it waited (a restart): the write names the
            // version it read, so made again it either goes through once or is refused as a conflict.
            await Write(stateName, grainId, grainState).ConfigureAwait(false);
        }
    }

    private async Task Write<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        byte[] data = _serializer.SerializeToArray(grainState.State);
        long? expected = grainState.ETag == null ? null : long.Parse(grainState.ETag, System.Globalization.CultureInfo.InvariantCulture);
        await using NpgsqlConnection connection = await _connections.OpenAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand(expected == null
            ? "INSERT INTO orleans_grain_state (service_id, grain_id, state_name, version, data) VALUES (@service, @grain, @name, 1, @data) "
              + "ON CONFLICT DO NOTHING RETURNING version"
            : "UPDATE orleans_grain_state SET version = version + 1, data = @data "
              + "WHERE service_id = @service AND grain_id = @grain AND state_name = @name AND version = @version RETURNING version", connection);
        AddKey(command, stateName, grainId);
        command.Parameters.Add(new NpgsqlParameter("data", NpgsqlDbType.Bytea) { Value = data });
        if (expected != null)
            command.Parameters.Add(new NpgsqlParameter("version", NpgsqlDbType.Bigint) { Value = expected.Value });
        object? written = await command.ExecuteScalarAsync().ConfigureAwait(false);
        if (written is not long version)
            throw new InconsistentStateException($"#PostgresGrainStorage - The state \"{stateName}\" of {grainId} was changed by another activation", "", grainState.ETag ?? "");
        grainState.ETag = version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        grainState.RecordExists = true;
    }

    public async Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        await using NpgsqlConnection connection = await _connections.OpenAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand(
            "DELETE FROM orleans_grain_state WHERE service_id = @service AND grain_id = @grain AND state_name = @name", connection);
        AddKey(command, stateName, grainId);
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        grainState.State = Activator.CreateInstance<T>();
        grainState.ETag = null;
        grainState.RecordExists = false;
    }

    private void AddKey(NpgsqlCommand command, string stateName, GrainId grainId)
    {
        command.Parameters.Add(new NpgsqlParameter("service", NpgsqlDbType.Varchar) { Value = _serviceId });
        command.Parameters.Add(new NpgsqlParameter("grain", NpgsqlDbType.Text) { Value = grainId.ToString() });
        command.Parameters.Add(new NpgsqlParameter("name", NpgsqlDbType.Varchar) { Value = stateName });
    }

    public void Dispose() => _connections.Dispose();
}
