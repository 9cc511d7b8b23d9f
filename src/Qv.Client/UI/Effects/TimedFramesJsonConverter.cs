using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Effects;

/// <summary>
/// Reads and writes a list of <see cref="TimedFrame"/>s as templates write it, <c>[{ "frame": sprite, "time": 0.5 }]</c>,
/// the sprites under the template value rules. Written by hand because the serializer's general reader of a
/// list of value records compiles some forty methods the first time an arena's backdrop is built.
/// Names match without regard to case, unknown keys are skipped and a missing one leaves its default, as
/// for any other template record.
/// </summary>
sealed class TimedFramesJsonConverter : JsonConverter<List<TimedFrame>>
{
    public override List<TimedFrame>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"A list of timed frames is a JSON array, not {reader.TokenType}");
        var frames = new List<TimedFrame>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            frames.Add(ReadFrame(ref reader));
        return frames;
    }

    static TimedFrame ReadFrame(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"A timed frame is a JSON object, not {reader.TokenType}");
        Sprite? frame = null;
        float time = 0f;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            reader.Read();
            if (name.Equals(nameof(TimedFrame.frame), StringComparison.OrdinalIgnoreCase))
                frame = JsonSerializer.Deserialize<Sprite>(ref reader, TemplateLoader.ValueOptions);
            else if (name.Equals(nameof(TimedFrame.time), StringComparison.OrdinalIgnoreCase))
                time = ReadSingle(ref reader);
            else
                reader.Skip();
        }
        return new TimedFrame(frame, time);
    }

    // Template numbers may also be the named literals "NaN", "Infinity" and "-Infinity".
    static float ReadSingle(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return reader.GetSingle();
        if (reader.TokenType == JsonTokenType.String)
        {
            switch (reader.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new JsonException($"A timed frame's time is a number, not {reader.TokenType}");
    }

    public override void Write(Utf8JsonWriter writer, List<TimedFrame> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (TimedFrame item in value)
        {
            writer.WriteStartObject();
            writer.WritePropertyName(nameof(TimedFrame.frame));
            JsonSerializer.Serialize(writer, item.frame, TemplateLoader.ValueOptions);
            writer.WritePropertyName(nameof(TimedFrame.time));
            if (float.IsFinite(item.time))
                writer.WriteNumberValue(item.time);
            else
                writer.WriteStringValue(float.IsNaN(item.time) ? "NaN" : item.time > 0 ? "Infinity" : "-Infinity");
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }
}
