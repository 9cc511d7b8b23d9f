using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Qv.Shared.Values;

namespace Qv.Server.Videos;

/// <summary>A video search refused: what about it was wrong.</summary>
public sealed class VideoQueryException(string message) : Exception(message);

/// <summary>
/// A video search as the game writes it: an optional "filter={...}" JSON object first, then
/// "limit=", "offset=", "range=day|week" and "sort=key:asc|desc" separated by "&amp;". Filter members
/// are "metadata.KEY" with a text to equal or {"gt": text} to exceed (as a number), and "created_at"
/// with {"gt": "Y-M-DT00:00:00.000Z"}.
/// </summary>
public sealed partial class VideoQuery
{
    public const int MaxQueryLength = 2048;
    public const int MaxLimit = 50;
    public const int MaxOffset = 10_000;
    public const int MaxFilterMembers = 16;

    /// <summary>One condition: a metadata key equal to a text, or above a number.</summary>
    public sealed record Condition(string Key, string Value, bool GreaterThan);

    public List<Condition> Conditions { get; } = [];

    /// <summary>Videos made after this time; none for any.</summary>
    public DateTime? CreatedAfter { get; private set; }

    public int Limit { get; private set; } = 10;

    public int Offset { get; private set; }

    /// <summary>Only videos of the last day or week; none for any.</summary>
    public TimeSpan? Range { get; private set; }

    /// <summary>"created_at", "views", "likes_count" or a metadata key; none for the default order (newest first).</summary>
    public string? SortKey { get; private set; }

    public bool SortAscending { get; private set; }

    /// <summary>The stores' column the answer is sorted by, or null when it is sorted by the metadata value <see cref="SortKey"/> names.</summary>
    public string? SortColumn => SortKey switch
    {
        null or "created_at" => "created_ms",
        "views" => "views",
        "likes_count" => "likes",
        _ => null,
    };

    /// <summary>The time, in milliseconds since the epoch, the videos found were made after; null for any time.</summary>
    public long? CreatedAfterMs(MetaTime now)
    {
        long after = long.MinValue;
        if (CreatedAfter is { } created)
            after = new DateTimeOffset(created, TimeSpan.Zero).ToUnixTimeMilliseconds();
        if (Range is { } range)
            after = Math.Max(after, now.MillisecondsSinceEpoch - (long)range.TotalMilliseconds);
        return after == long.MinValue ? null : after;
    }

    [GeneratedRegex("^[A-Za-z0-9_]{1,40}$")]
    private static partial Regex KeyPattern();

    /// <summary>Whether <paramref name="key"/> may name a metadata field: letters, digits and '_' only.</summary>
    public static bool IsMetadataKey(string key) => KeyPattern().IsMatch(key);

    public static VideoQuery Parse(string? text)
    {
        if (text == null)
            throw new VideoQueryException("no query");
        if (text.Length > MaxQueryLength)
            throw new VideoQueryException($"a query of {text.Length} characters is over the {MaxQueryLength} allowed");
        var query = new VideoQuery();
        string rest = text;
        if (rest.StartsWith("filter=", StringComparison.Ordinal))
        {
            byte[] json = Encoding.UTF8.GetBytes(rest["filter=".Length..]);
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 4 });
            JsonElement filter;
            try
            {
                if (!JsonElement.TryParseValue(ref reader, out JsonElement? value) || value is not { ValueKind: JsonValueKind.Object } parsed)
                    throw new VideoQueryException("the filter is not a JSON object");
                filter = parsed;
            }
            catch (JsonException e)
            {
                throw new VideoQueryException("the filter is not JSON: " + e.Message);
            }
            query.ReadFilter(filter);
            rest = Encoding.UTF8.GetString(json, (int)reader.BytesConsumed, json.Length - (int)reader.BytesConsumed);
            if (rest.Length > 0 && rest[0] != '&')
                throw new VideoQueryException("the filter is followed by something other than '&'");
        }
        foreach (string part in rest.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = part.IndexOf('=');
            if (equals <= 0)
                throw new VideoQueryException($"'{Shorten(part)}' is not a key and a value");
            string key = part[..equals], value = part[(equals + 1)..];
            switch (key)
            {
                case "limit":
                    query.Limit = Math.Clamp(Number(key, value), 1, MaxLimit);
                    break;
                case "offset":
                    query.Offset = Math.Clamp(Number(key, value), 0, MaxOffset);
                    break;
                case "range":
                    query.Range = value switch
                    {
                        "day" => TimeSpan.FromDays(1),
                        "week" => TimeSpan.FromDays(7),
                        _ => throw new VideoQueryException($"no range '{Shorten(value)}'"),
                    };
                    break;
                case "sort":
                    query.ReadSort(value);
                    break;
                // The outside service's own keys, which our server serves for this one game.
                case "type" or "game_id":
                    break;
                default:
                    throw new VideoQueryException($"no query key '{Shorten(key)}'");
            }
        }
        return query;
    }

    void ReadFilter(JsonElement filter)
    {
        int members = 0;
        foreach (JsonProperty member in filter.EnumerateObject())
        {
            if (++members > MaxFilterMembers)
                throw new VideoQueryException($"a filter of more than {MaxFilterMembers} members");
            if (member.Name == "created_at")
            {
                string bound = GreaterThan(member);
                if (!DateTime.TryParseExact(bound, "yyyy-M-d'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime after))
                    throw new VideoQueryException($"'{Shorten(bound)}' is not a date");
                CreatedAfter = after;
                continue;
            }
            if (!member.Name.StartsWith("metadata.", StringComparison.Ordinal) || !IsMetadataKey(member.Name["metadata.".Length..]))
                throw new VideoQueryException($"no filter key '{Shorten(member.Name)}'");
            string key = member.Name["metadata.".Length..];
            if (member.Value.ValueKind == JsonValueKind.String)
                Conditions.Add(new Condition(key, member.Value.GetString()!, false));
            else
                Conditions.Add(new Condition(key, NumberText(GreaterThan(member), member.Name), true));
        }
    }

    static string GreaterThan(JsonProperty member)
    {
        if (member.Value.ValueKind != JsonValueKind.Object || !member.Value.TryGetProperty("gt", out JsonElement gt) || gt.ValueKind != JsonValueKind.String
            || member.Value.EnumerateObject().Count() != 1)
            throw new VideoQueryException($"'{Shorten(member.Name)}' is neither a text nor {{\"gt\": text}}");
        return gt.GetString()!;
    }

    static string NumberText(string value, string key) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _) ? value : throw new VideoQueryException($"'{Shorten(key)}' is compared with no number");

    void ReadSort(string value)
    {
        int colon = value.LastIndexOf(':');
        string key = colon < 0 ? value : value[..colon];
        string direction = colon < 0 ? "desc" : value[(colon + 1)..];
        SortAscending = direction switch
        {
            "asc" => true,
            "desc" => false,
            _ => throw new VideoQueryException($"no sort direction '{Shorten(direction)}'"),
        };
        if (key is "created_at" or "views" or "likes_count")
            SortKey = key;
        else if (key.StartsWith("metadata.", StringComparison.Ordinal) && IsMetadataKey(key["metadata.".Length..]))
            SortKey = key["metadata.".Length..];
        else
            throw new VideoQueryException($"no sort key '{Shorten(key)}'");
    }

    static int Number(string key, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int number) ? number : throw new VideoQueryException($"{key} '{Shorten(value)}' is not a number");

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
