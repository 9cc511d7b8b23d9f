/*
 * Stores colours as JSON strings through Color.Parse and Color.ToString, so a colour read from six
 * digits is written with eight, alpha included.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qv.Engine.Rendering;

/// <summary>Colours in templates are "#RRGGBB" or "#RRGGBBAA" strings.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"A colour is a \"#RRGGBB\" or \"#RRGGBBAA\" string, not {reader.TokenType}");
        try
        {
            return Color.Parse(reader.GetString()!);
        }
        catch (FormatException e)
        {
            // Rethrown so that malformed text fails with the same exception type as a wrong token,
            // keeping the parser's message.
            throw new JsonException(e.Message, e);
        }
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}
