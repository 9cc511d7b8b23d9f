/*
 * Evaluates a float value over time from sorted keys, and reads and writes such curves as JSON.
 * The factories and the converter all end in the Curve constructor, which orders the keys;
 * FromPoints first derives tangents from neighbouring points. Evaluate folds the time by the wrap
 * mode, finds the pair of keys around it and blends them. A curve does not change after
 * construction, so evaluation depends on nothing but the time passed in.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qv.Engine.Time;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes going in and out.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent, float OutTangent);

/// <summary>What a curve answers before its first and after its last key.</summary>
public enum CurveWrap
{
    /// <summary>The first or last key's value.</summary>
    Clamp,

    /// <summary>The curve repeats.</summary>
    Loop,

    /// <summary>The curve runs forth and back.</summary>
    PingPong,
}

/// <summary>
/// A keyed float curve evaluated at a time: cubic Hermite between keys with their tangents. Built from
/// plain (time, value) points it is piecewise linear. In templates: <c>[[0, 0], [1, 1]]</c>, keys with
/// tangents as <c>[time, value, in, out]</c>, or <c>{"keys": [...], "wrap": "Loop"}</c>.
/// </summary>
[JsonConverter(typeof(CurveJsonConverter))]
public sealed class Curve
{
    /// <summary>
    /// Ascending by time; Evaluate takes the range from the first and last entries and searches
    /// forward on that order.
    /// </summary>
    readonly CurveKey[] _keys;

    public Curve(IEnumerable<CurveKey> keys, CurveWrap wrap = CurveWrap.Clamp)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = TimeOrder.Sort(keys.ToArray(), static k => k.Time);
        Wrap = wrap;
    }

    public CurveWrap Wrap { get; }

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>The straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1) => FromPoints([(t0, v0), (t1, v1)]);

    /// <summary>A curve that is <paramref name="value"/> everywhere.</summary>
    public static Curve Constant(float value) => new([new CurveKey(0f, value, 0f, 0f)]);

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new([new CurveKey(t0, v0, 0f, 0f), new CurveKey(t1, v1, 0f, 0f)]);

    /// <summary>A piecewise-linear curve through the points.</summary>
    public static Curve FromPoints(IReadOnlyList<(float Time, float Value)> points, CurveWrap wrap = CurveWrap.Clamp)
    {
        var sorted = new (float Time, float Value)[points.Count];
        for (int i = 0; i < sorted.Length; i++)
            sorted[i] = points[i];
        // The result is not used here, so the slopes below rely on Sort ordering the array in
        // place.
        TimeOrder.Sort(sorted, static p => p.Time);
        var keys = new CurveKey[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            // With both tangents of a segment equal to its slope, the cubic becomes a straight
            // line. Points (0, 0), (1, 2), (3, 2) give the middle key an in-slope of 2 and an
            // out-slope of 0. The outer ends have no neighbour and get 0.
            float slopeIn = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            float slopeOut = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            keys[i] = new CurveKey(sorted[i].Time, sorted[i].Value, slopeIn, slopeOut);
        }
        return new Curve(keys, wrap);
    }

    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return 0f;
        }
        if (_keys.Length == 1)
        {
            return _keys[0].Value;
        }
        float start = _keys[0].Time;
        float end = _keys[^1].Time;
        // Clamp passes through unchanged and is settled by the two end checks that follow. In
        // Loop, a time exactly at the end folds to the start and so yields the first key's value.
        time = WrapTime(time, start, end);
        if (time <= start)
        {
            return _keys[0].Value;
        }
        if (time >= end)
        {
            return _keys[^1].Value;
        }
        // Here start < time < end, so the search stops at the last key at the latest. Two keys at
        // one time make a jump: with (0, 0), (1, 0), (1, 5), (2, 5) in that order, time 1 gives 0
        // and any later time up to 2 gives 5.
        int i = 1;
        while (_keys[i].Time < time)
        {
            i++;
        }
        CurveKey a = _keys[i - 1];
        CurveKey b = _keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }
        float t = (time - a.Time) / span;
        float t2 = t * t;
        float t3 = t2 * t;
        // Hermite weights for the two values and two tangents. Tangents are slopes per unit of
        // time, so they are multiplied by span to fit the 0 to 1 progress. A flat-ended curve from
        // (0, 0) to (1, 1) gives 0.15625 at 0.25, behind the straight line.
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    float WrapTime(float time, float start, float end)
    {
        float length = end - start;
        if (Wrap == CurveWrap.Clamp || length <= 0f)
        {
            return time;
        }
        float offset = time - start;
        if (Wrap == CurveWrap.Loop)
        {
            // Floor rather than a remainder keeps times before the start in range: over keys from
            // 0 to 2, time 5 becomes 1 and time -0.5 becomes 1.5.
            return start + (offset - MathF.Floor(offset / length) * length);
        }
        return start + PingPong(offset, length);
    }

    /// <summary>Folds <paramref name="t"/> into [0, <paramref name="length"/>] with period 2 x length.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f)
        {
            return 0f;
        }
        float period = 2f * length;
        // With length 2 the period is 4: 3 lies on the way back and gives 1, while -0.5 folds to
        // 3.5 and gives 0.5.
        float folded = t - MathF.Floor(t / period) * period;
        return folded <= length ? folded : period - folded;
    }

    /// <summary>
    /// Points at the same time get slope 0, which avoids a division by zero.
    /// </summary>
    static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
}

internal sealed class CurveJsonConverter : JsonConverter<Curve>
{
    public override Curve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using JsonDocument document = JsonDocument.ParseValue(ref reader);
        JsonElement root = document.RootElement;
        CurveWrap wrap = CurveWrap.Clamp;
        JsonElement keys = root;
        if (root.ValueKind == JsonValueKind.Object)
        {
            if (!root.TryGetProperty("keys", out keys))
            {
                throw new JsonException("A curve object has \"keys\"");
            }
            if (root.TryGetProperty("wrap", out JsonElement wrapElement))
            {
                wrap = Enum.Parse<CurveWrap>(wrapElement.GetString() ?? "", ignoreCase: true);
            }
        }
        if (keys.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("A curve is a list of [time, value] or [time, value, in, out] keys");
        }
        var points = new List<(float, float)>();
        var full = new List<CurveKey>();
        foreach (JsonElement key in keys.EnumerateArray())
        {
            // Anything but an array counts as length 0, so it reaches the error branch instead of
            // failing in GetArrayLength.
            int length = key.ValueKind == JsonValueKind.Array ? key.GetArrayLength() : 0;
            if (length == 2)
            {
                points.Add((key[0].GetSingle(), key[1].GetSingle()));
            }
            else if (length == 4)
            {
                full.Add(new CurveKey(key[0].GetSingle(), key[1].GetSingle(), key[2].GetSingle(), key[3].GetSingle()));
            }
            else
            {
                throw new JsonException($"A curve key is [time, value] or [time, value, in, out], not {key.GetRawText()}");
            }
        }
        if (points.Count > 0 && full.Count > 0)
        {
            throw new JsonException("A curve's keys either all have tangents or none has");
        }
        // An empty list comes through FromPoints too and makes a curve without keys, which
        // evaluates to 0.
        return full.Count > 0 ? new Curve(full, wrap) : Curve.FromPoints(points, wrap);
    }

    public override void Write(Utf8JsonWriter writer, Curve value, JsonSerializerOptions options)
    {
        // Writes the object form with four numbers per key, even for curves built from points, so
        // that Read restores the tangents as they are instead of deriving them again.
        writer.WriteStartObject();
        writer.WriteStartArray("keys");
        foreach (CurveKey key in value.Keys)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(key.Time);
            writer.WriteNumberValue(key.Value);
            writer.WriteNumberValue(key.InTangent);
            writer.WriteNumberValue(key.OutTangent);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        writer.WriteString("wrap", value.Wrap.ToString());
        writer.WriteEndObject();
    }
}
