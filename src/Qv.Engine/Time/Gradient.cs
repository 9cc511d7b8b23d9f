/*
 * Looks up a colour at a position from 0 to 1, and reads and writes gradients as JSON. The
 * constructor sorts colour and alpha keys into two separate lists, and Evaluate samples each
 * through the same generic search, with a blend type chosen for the value. The converter checks
 * the shape of the JSON before it calls the constructor, and Write leaves out what Read fills in
 * by default.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Engine.Rendering;

namespace Qv.Engine.Time;

/// <summary>
/// A colour gradient evaluated at 0 to 1: colour keys and alpha keys, blended linearly (or held until
/// the next key). In templates: <c>{"colors": [[0, "#FF0000"], [1, "#0000FF"]], "alphas": [[0, 1], [1, 0]]}</c>;
/// without alpha keys the colour keys' own alpha counts.
/// </summary>
[JsonConverter(typeof(GradientJsonConverter))]
public sealed class Gradient
{
    /// <summary>
    /// Sorted by time and never empty, because the constructor rejects an empty list; Sample reads
    /// the first key without a check.
    /// </summary>
    readonly (float Time, Color Color)[] _colors;
    /// <summary>
    /// Sorted by time; empty when no alpha keys were given, which Evaluate takes as the sign to
    /// leave the colour's alpha alone.
    /// </summary>
    readonly (float Time, float Alpha)[] _alphas;

    public Gradient(IEnumerable<(float Time, Color Color)> colors, IEnumerable<(float Time, float Alpha)>? alphas = null, bool hold = false)
    {
        ArgumentNullException.ThrowIfNull(colors);
        _colors = TimeOrder.Sort(colors.ToArray(), static k => k.Time);
        _alphas = alphas == null ? [] : TimeOrder.Sort(alphas.ToArray(), static k => k.Time);
        if (_colors.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one colour key", nameof(colors));
        }
        Hold = hold;
    }

    /// <summary>When true, each key's colour holds until the next key instead of blending.</summary>
    public bool Hold { get; }

    public IReadOnlyList<(float Time, Color Color)> ColorKeys => _colors;

    public IReadOnlyList<(float Time, float Alpha)> AlphaKeys => _alphas;

    /// <summary>A gradient from one colour to another.</summary>
    public static Gradient Between(Color from, Color to) => new([(0f, from), (1f, to)]);

    // Particles look a colour up for each of hundreds of particles a frame: the blend is a type
    // argument, compiled into the search, with no call through a delegate per look-up.
    public Color Evaluate(float t)
    {
        // Keys may lie outside 0 to 1, but only the part of the gradient within that range can be
        // reached.
        t = Math.Clamp(t, 0f, 1f);
        Color color = Sample<Color, ColorBlend>(_colors, t, Hold);
        // Alpha keys need not share times with the colour keys, as each list is searched on its
        // own.
        return _alphas.Length == 0 ? color : color.WithAlpha(Sample<float, AlphaBlend>(_alphas, t, Hold));
    }

    /// <summary>
    /// The static abstract member lets Sample call Blend on a type argument without an instance.
    /// The implementations are structs, for which the runtime compiles a separate body of Sample.
    /// </summary>
    interface IBlend<T>
    {
        static abstract T Blend(T from, T to, float f);
    }

    struct ColorBlend : IBlend<Color>
    {
        public static Color Blend(Color from, Color to, float f) => Color.Lerp(from, to, f);
    }

    struct AlphaBlend : IBlend<float>
    {
        public static float Blend(float from, float to, float f) => from + (to - from) * f;
    }

    /// <summary>
    /// Needs at least one key, in ascending order. Before the first key and after the last, the
    /// nearest key's value is returned.
    /// </summary>
    static T Sample<T, TBlend>((float Time, T Value)[] keys, float t, bool hold) where TBlend : struct, IBlend<T>
    {
        if (t <= keys[0].Time)
            return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                // The new value starts exactly at its key: with keys at 0 and 0.5, 0.49 still
                // gives the first value and 0.5 the second.
                if (hold)
                    return t < t1 ? v0 : v1;
                // Alpha keys (0.2, 1) and (0.6, 0) at t = 0.3 give a factor of 0.25 and so an
                // alpha of 0.75.
                return TBlend.Blend(v0, v1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return keys[^1].Value;
    }
}

internal sealed class GradientJsonConverter : JsonConverter<Gradient>
{
    public override Gradient Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using JsonDocument document = JsonDocument.ParseValue(ref reader);
        JsonElement root = document.RootElement;
        // The kind is tested first because TryGetProperty throws on an element that is not an
        // object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("colors", out JsonElement colors) || colors.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("A gradient is {\"colors\": [[time, \"#RRGGBB\"], ...], \"alphas\": [[time, alpha], ...]}");
        }
        var colorKeys = new List<(float, Color)>();
        foreach (JsonElement key in colors.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2 || key[1].ValueKind != JsonValueKind.String)
            {
                throw new JsonException($"A gradient colour key is [time, \"#RRGGBB\"], not {key.GetRawText()}");
            }
            try
            {
                colorKeys.Add((key[0].GetSingle(), Color.Parse(key[1].GetString()!)));
            }
            catch (FormatException e)
            {
                // Turns a badly formed colour into the exception type that JSON callers expect,
                // keeping the first one as its cause.
                throw new JsonException(e.Message, e);
            }
        }
        // Stays null when "alphas" is absent, which the constructor treats like an empty list.
        List<(float, float)>? alphaKeys = null;
        if (root.TryGetProperty("alphas", out JsonElement alphas))
        {
            alphaKeys = new List<(float, float)>();
            foreach (JsonElement key in alphas.EnumerateArray())
            {
                if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2)
                {
                    throw new JsonException($"A gradient alpha key is [time, alpha], not {key.GetRawText()}");
                }
                alphaKeys.Add((key[0].GetSingle(), key[1].GetSingle()));
            }
        }
        bool hold = root.TryGetProperty("hold", out JsonElement holdElement) && holdElement.GetBoolean();
        // Checked here so that an empty list fails as a JsonException, ahead of the constructor's
        // ArgumentException.
        if (colorKeys.Count == 0)
        {
            throw new JsonException("A gradient needs at least one colour key");
        }
        return new Gradient(colorKeys, alphaKeys, hold);
    }

    public override void Write(Utf8JsonWriter writer, Gradient value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("colors");
        foreach (var (time, color) in value.ColorKeys)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(time);
            // Read hands this text to Color.Parse, so a change to either colour format has to keep
            // the two matched.
            writer.WriteStringValue(color.ToString());
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        // An absent list reads back as no alpha keys, so leaving it out loses nothing.
        if (value.AlphaKeys.Count > 0)
        {
            writer.WriteStartArray("alphas");
            foreach (var (time, alpha) in value.AlphaKeys)
            {
                writer.WriteStartArray();
                writer.WriteNumberValue(time);
                writer.WriteNumberValue(alpha);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
        }
        // Written only when true, since Read takes a missing "hold" as false.
        if (value.Hold)
        {
            writer.WriteBoolean("hold", true);
        }
        writer.WriteEndObject();
    }
}
