/*
 * Keeps shared videos in one PostgreSQL table and answers searches over them. The constructor
 * creates the table, so later calls can count on it; after that each call opens its own connection
 * for a single statement. Search returns its matches as JSON text without the blobs, which
 * Thumbnail and Clip fetch by id. SearchCommand turns a query into SQL, while VideoStore supplies
 * the ids, the metadata and the JSON form of a row.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Npgsql;
using NpgsqlTypes;
using Qv.Backend.Video;
using Qv.Server.Videos;
using Qv.Shared.Values;

namespace Qv.Server.Cluster;

/// <summary>
/// The videos players shared, in the cluster's PostgreSQL database: what the single server keeps
/// in its own file, here for every silo at once, so a video shared on one silo is found, shown and
/// played on all. Every value of a search is bound as a parameter.
/// </summary>
public sealed class PostgresVideoStore : IVideoStore
{
    /// <summary>
    /// Run at every start, so each statement must do nothing when its object exists; a column added
    /// to this text does not reach an existing table by itself. The expression in videos_mission
    /// has to stay the one SearchCommand writes for missionId, or PostgreSQL cannot use the index
    /// for it.
    /// </summary>
    private const string Table = """
        CREATE TABLE IF NOT EXISTS videos (
            id TEXT PRIMARY KEY,
            player TEXT NOT NULL,
            player_name TEXT NOT NULL,
            title TEXT NOT NULL,
            created_ms BIGINT NOT NULL,
            views BIGINT NOT NULL DEFAULT 0,
            likes BIGINT NOT NULL DEFAULT 0,
            metadata JSONB NOT NULL,
            clip BYTEA NOT NULL,
            thumbnail BYTEA NOT NULL);
        CREATE INDEX IF NOT EXISTS videos_created ON videos (created_ms);
        CREATE INDEX IF NOT EXISTS videos_mission ON videos ((metadata ->> 'missionId'), created_ms);
        """;

    // A metadata value as a number, as the single server's store reads it: a missing one is null,
    // text that is no number counts as 0.
    private const string Numeric = "CASE WHEN (metadata ->> {0}) IS NULL THEN NULL "
        + "WHEN (metadata ->> {0}) ~ '^\\s*[-+]?([0-9]+\\.?[0-9]*|\\.[0-9]+)([eE][-+]?[0-9]+)?\\s*$' "
        + "THEN (metadata ->> {0})::DOUBLE PRECISION ELSE 0 END";

    private readonly PostgresConnections _connections;

    /// <summary>Connects to the database <paramref name="connectionString"/> names and makes the table when it is missing.</summary>
    public PostgresVideoStore(string connectionString)
    {
        _connections = new PostgresConnections(PostgresConnections.Settings(connectionString));
        // A constructor that throws leaves the caller no object to dispose, so the connections are
        // released here before the error goes on.
        try
        {
            using NpgsqlConnection connection = _connections.Open();
            using var setUp = new NpgsqlCommand(Table, connection);
            setUp.ExecuteNonQuery();
        }
        catch
        {
            _connections.Dispose();
            throw;
        }
    }

    public string Add(EntityId player, string playerName, string title, VideoClip clip, byte[] clipBytes, MetaTime now)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(clipBytes);
        // The thumbnail below depends on this check too: Count / 2 picks frame 0 of 1 and frame 2
        // of 5, but an empty list has no index 0.
        if (clip.Frames.Count == 0)
            throw new VideoClipException("a clip without frames has nothing to show");
        string id = VideoStore.NewId();
        using NpgsqlConnection connection = _connections.Open();
        // Views and likes are left out and start at the column default of 0. The id is the primary
        // key, so a repeated one makes the insert throw instead of replacing a video.
        using var insert = new NpgsqlCommand(
            "INSERT INTO videos (id, player, player_name, title, created_ms, metadata, clip, thumbnail) "
            + "VALUES (@id, @player, @name, @title, @created, @metadata, @clip, @thumbnail)", connection);
        insert.Parameters.AddWithValue("id", id);
        insert.Parameters.AddWithValue("player", player.ToString());
        insert.Parameters.AddWithValue("name", playerName);
        insert.Parameters.AddWithValue("title", title);
        insert.Parameters.AddWithValue("created", now.MillisecondsSinceEpoch);
        // The type is named because PostgreSQL does not take a parameter sent as text for a JSONB
        // column.
        insert.Parameters.Add(new NpgsqlParameter("metadata", NpgsqlDbType.Jsonb) { Value = JsonSerializer.Serialize(VideoStore.MetadataOf(clip)) });
        insert.Parameters.AddWithValue("clip", clipBytes);
        // The middle of the match says most about it.
        insert.Parameters.AddWithValue("thumbnail", clip.Frames[clip.Frames.Count / 2]);
        insert.ExecuteNonQuery();
        return id;
    }

    public int Count
    {
        get
        {
            using NpgsqlConnection connection = _connections.Open();
            using var count = new NpgsqlCommand("SELECT count(*) FROM videos", connection);
            return Convert.ToInt32(count.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    public string Search(VideoQuery query, MetaTime now)
    {
        ArgumentNullException.ThrowIfNull(query);
        using NpgsqlConnection connection = _connections.Open();
        using NpgsqlCommand select = SearchCommand(connection, query, now);
        using var output = new MemoryStream();
        // The writer buffers, so this inner block must end, flushing it, before the stream is read
        // below. With no match the result is [].
        using (var json = new Utf8JsonWriter(output))
        {
            json.WriteStartArray();
            using NpgsqlDataReader reader = select.ExecuteReader();
            while (reader.Read())
            {
                // The ordinals follow the column order of the SELECT in SearchCommand; change both
                // together.
                VideoStore.WriteVideo(json, reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4),
                    reader.GetInt64(5), reader.GetInt64(6), reader.GetString(7));
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
    }

    private static NpgsqlCommand SearchCommand(NpgsqlConnection connection, VideoQuery query, MetaTime now)
    {
        var select = new NpgsqlCommand { Connection = connection };
        var where = new List<string>();
        for (int i = 0; i < query.Conditions.Count; i++)
        {
            VideoQuery.Condition condition = query.Conditions[i];
            if (condition.GreaterThan)
            {
                select.Parameters.AddWithValue("k" + i, condition.Key);
                // Bound as a double, so that 10 is above 9, which it is not when compared as text.
                // A row without the key gives NULL and drops out; text that is no number counts as
                // 0 and passes only a negative bound.
                select.Parameters.AddWithValue("v" + i, double.Parse(condition.Value, NumberStyles.Float, CultureInfo.InvariantCulture));
                where.Add(string.Format(CultureInfo.InvariantCulture, Numeric, "@k" + i) + $" > @v{i}");
            }
            else
            {
                select.Parameters.AddWithValue("v" + i, condition.Value);
                // A mission's videos come from the mission's own index, which needs the key written out.
                if (condition.Key == "missionId")
                {
                    where.Add($"(metadata ->> 'missionId') = @v{i}");
                }
                else
                {
                    select.Parameters.AddWithValue("k" + i, condition.Key);
                    where.Add($"(metadata ->> @k{i}) = @v{i}");
                }
            }
        }
        if (query.CreatedAfterMs(now) is { } after)
        {
            select.Parameters.AddWithValue("after", after);
            where.Add("created_ms > @after");
        }
        string order = query.SortColumn ?? string.Format(CultureInfo.InvariantCulture, Numeric, "@sort");
        if (query.SortColumn == null)
            select.Parameters.AddWithValue("sort", query.SortKey!);
        // Nulls sort as the single server's store sorts them: below every value.
        string direction = query.SortAscending ? "ASC NULLS FIRST" : "DESC NULLS LAST";
        select.CommandText = "SELECT id, player, player_name, title, created_ms, views, likes, metadata::TEXT FROM videos"
            + (where.Count > 0 ? " WHERE " + string.Join(" AND ", where) : "")
            + $" ORDER BY {order} {direction}, created_ms DESC LIMIT @limit OFFSET @offset";
        select.Parameters.AddWithValue("limit", query.Limit);
        select.Parameters.AddWithValue("offset", query.Offset);
        return select;
    }

    public byte[]? Thumbnail(string id) => Blob("SELECT thumbnail FROM videos WHERE id = @id", id);

    public byte[]? Clip(string id) => Blob("SELECT clip FROM videos WHERE id = @id", id);

    /// <summary>
    /// Gives null for an unknown id: ExecuteScalar returns null when no row matches, and both blob
    /// columns are NOT NULL, so null cannot mean a video without its blob.
    /// </summary>
    private byte[]? Blob(string statement, string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        using NpgsqlConnection connection = _connections.Open();
        using var select = new NpgsqlCommand(statement, connection);
        select.Parameters.AddWithValue("id", id);
        return select.ExecuteScalar() as byte[];
    }

    public void Dispose() => _connections.Dispose();
}
