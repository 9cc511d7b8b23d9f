using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Qv.Backend.Video;
using Qv.Shared.Values;

namespace Qv.Server.Videos;

/// <summary>
/// The videos players shared: each clip file as it was uploaded, its metadata, its thumbnail and who
/// shared it, in the SQLite database "videos.db" of the server's data folder. Searches are answered
/// with the JSON the game's video fetcher reads. Every value of a search is bound as a parameter.
/// </summary>
public sealed class VideoStore : IVideoStore
{
    public const string FileName = "videos.db";

    /// <summary>Where the game asks for a video's thumbnail and its page.</summary>
    public const string ThumbnailAddress = "qv://videos/thumbnail?v=";
    public const string WatchAddress = "qv://videos/watch?v=";

    /// <summary>
    /// Missions' searches read one mission's videos from their own index; SQLite uses an index on an
    /// expression only when the query spells the same expression, so this path is written out, not bound.
    /// </summary>
    const string MissionPath = "$.missionId";

    readonly string _connectionString;
    readonly Lock _gate = new();
    readonly SqliteConnection _connection;

    public VideoStore(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Directory.CreateDirectory(dataFolder);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataFolder, FileName), Pooling = false }.ToString();
        _connection = new SqliteConnection(_connectionString);
        _connection.Open();
        using SqliteCommand setUp = _connection.CreateCommand();
        setUp.CommandText = """
            PRAGMA journal_mode=WAL;
            PRAGMA synchronous=FULL;
            CREATE TABLE IF NOT EXISTS videos (
                id TEXT PRIMARY KEY,
                player TEXT NOT NULL,
                player_name TEXT NOT NULL,
                title TEXT NOT NULL,
                created_ms INTEGER NOT NULL,
                views INTEGER NOT NULL DEFAULT 0,
                likes INTEGER NOT NULL DEFAULT 0,
                metadata TEXT NOT NULL,
                clip BLOB NOT NULL,
                thumbnail BLOB NOT NULL);
            CREATE INDEX IF NOT EXISTS videos_created ON videos(created_ms);
            CREATE INDEX IF NOT EXISTS videos_mission ON videos(json_extract(metadata, '$.missionId'), created_ms);
            """;
        setUp.ExecuteNonQuery();
    }

    /// <summary>Keeps a checked clip; returns the new video's id once it is durable.</summary>
    public string Add(EntityId player, string playerName, string title, VideoClip clip, byte[] clipBytes, MetaTime now)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(clipBytes);
        if (clip.Frames.Count == 0)
            throw new VideoClipException("a clip without frames has nothing to show");
        string id = NewId();
        Dictionary<string, string> metadata = MetadataOf(clip);
        lock (_gate)
        {
            using SqliteCommand insert = _connection.CreateCommand();
            insert.CommandText = "INSERT INTO videos (id, player, player_name, title, created_ms, metadata, clip, thumbnail) VALUES (@id, @player, @name, @title, @created, @metadata, @clip, @thumbnail)";
            insert.Parameters.AddWithValue("@id", id);
            insert.Parameters.AddWithValue("@player", player.ToString());
            insert.Parameters.AddWithValue("@name", playerName);
            insert.Parameters.AddWithValue("@title", title);
            insert.Parameters.AddWithValue("@created", now.MillisecondsSinceEpoch);
            insert.Parameters.AddWithValue("@metadata", JsonSerializer.Serialize(metadata));
            insert.Parameters.AddWithValue("@clip", clipBytes);
            // The middle of the match says most about it.
            insert.Parameters.AddWithValue("@thumbnail", clip.Frames[clip.Frames.Count / 2]);
            insert.ExecuteNonQuery();
        }
        return id;
    }

    /// <summary>A new video's id.</summary>
    public static string NewId() => "v" + Guid.NewGuid().ToString("N")[..16];

    /// <summary>The metadata a shared clip is kept with: its own, marked as ordinary content.</summary>
    public static Dictionary<string, string> MetadataOf(VideoClip clip)
    {
        var metadata = new Dictionary<string, string>(clip.Metadata, StringComparer.Ordinal);
        // A shared match is ordinary content unless our operators mark it otherwise.
        metadata["contentType"] = "normal";
        return metadata;
    }

    /// <summary>One video of a search's answer, as the game's video fetcher reads it.</summary>
    public static void WriteVideo(Utf8JsonWriter json, string id, string player, string playerName, string title, long createdMs, long views, long likes, string metadata)
    {
        json.WriteStartObject();
        json.WriteString("id", id);
        json.WriteString("title", title);
        json.WriteString("preview_thumbnail", ThumbnailAddress + id);
        json.WriteString("url", WatchAddress + id);
        json.WriteString("created_at", DateTimeOffset.FromUnixTimeMilliseconds(createdMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        json.WriteNumber("views", views);
        json.WriteNumber("likes_count", likes);
        json.WriteStartObject("user");
        json.WriteString("id", player);
        json.WriteString("username", playerName);
        json.WriteEndObject();
        json.WritePropertyName("metadata");
        json.WriteRawValue(metadata);
        json.WriteEndObject();
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                using SqliteCommand count = _connection.CreateCommand();
                count.CommandText = "SELECT COUNT(*) FROM videos";
                return Convert.ToInt32(count.ExecuteScalar(), CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The videos <paramref name="query"/> asks for, as the JSON array the game reads.</summary>
    public string Search(VideoQuery query, MetaTime now)
    {
        ArgumentNullException.ThrowIfNull(query);
        lock (_gate)
        {
            using SqliteCommand select = SearchCommand(query, now);
            using var output = new MemoryStream();
            using (var json = new Utf8JsonWriter(output))
            {
                json.WriteStartArray();
                using SqliteDataReader reader = select.ExecuteReader();
                while (reader.Read())
                {
                    WriteVideo(json, reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4),
                        reader.GetInt64(5), reader.GetInt64(6), reader.GetString(7));
                }
                json.WriteEndArray();
            }
            return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
        }
    }

    /// <summary>How SQLite will run <paramref name="query"/>: one line of its query plan a step.</summary>
    public List<string> SearchPlan(VideoQuery query, MetaTime now)
    {
        ArgumentNullException.ThrowIfNull(query);
        lock (_gate)
        {
            using SqliteCommand explain = SearchCommand(query, now);
            explain.CommandText = "EXPLAIN QUERY PLAN " + explain.CommandText;
            var plan = new List<string>();
            using SqliteDataReader reader = explain.ExecuteReader();
            while (reader.Read())
                plan.Add(reader.GetString(3));
            return plan;
        }
    }

    SqliteCommand SearchCommand(VideoQuery query, MetaTime now)
    {
        SqliteCommand select = _connection.CreateCommand();
        var where = new List<string>();
        for (int i = 0; i < query.Conditions.Count; i++)
        {
            VideoQuery.Condition condition = query.Conditions[i];
            select.Parameters.AddWithValue("@v" + i, condition.Value);
            string path = "@k" + i;
            if (!condition.GreaterThan && "$." + condition.Key == MissionPath)
                path = "'" + MissionPath + "'";
            else
                select.Parameters.AddWithValue(path, "$." + condition.Key);
            where.Add(condition.GreaterThan
                ? $"CAST(json_extract(metadata, {path}) AS REAL) > CAST(@v{i} AS REAL)"
                : $"json_extract(metadata, {path}) = @v{i}");
        }
        if (query.CreatedAfterMs(now) is { } after)
        {
            select.Parameters.AddWithValue("@after", after);
            where.Add("created_ms > @after");
        }
        string order = query.SortColumn ?? "CAST(json_extract(metadata, @sort) AS REAL)";
        if (query.SortColumn == null)
            select.Parameters.AddWithValue("@sort", "$." + query.SortKey);
        string direction = query.SortAscending ? "ASC" : "DESC";
        select.CommandText = "SELECT id, player, player_name, title, created_ms, views, likes, metadata FROM videos"
            + (where.Count > 0 ? " WHERE " + string.Join(" AND ", where) : "")
            + $" ORDER BY {order} {direction}, created_ms DESC LIMIT @limit OFFSET @offset";
        select.Parameters.AddWithValue("@limit", query.Limit);
        select.Parameters.AddWithValue("@offset", query.Offset);
        return select;
    }

    /// <summary>The thumbnail PNG of a video; none for an unknown id.</summary>
    public byte[]? Thumbnail(string id) => Blob("thumbnail", id);

    /// <summary>The clip file of a video as uploaded; none for an unknown id.</summary>
    public byte[]? Clip(string id) => Blob("clip", id);

    byte[]? Blob(string column, string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        lock (_gate)
        {
            using SqliteCommand select = _connection.CreateCommand();
            select.CommandText = $"SELECT {column} FROM videos WHERE id = @id";
            select.Parameters.AddWithValue("@id", id);
            return select.ExecuteScalar() as byte[];
        }
    }

    public void Dispose() => _connection.Dispose();
}
