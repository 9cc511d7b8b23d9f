using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>Reads and writes sprites in content records exactly as templates write them (sizes as [w, h], colours as "#RRGGBB").</summary>
sealed class SpriteValueConverter : JsonConverter<Sprite>
{
    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        JsonSerializer.Deserialize<Sprite>(ref reader, TemplateLoader.ValueOptions);

    public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value, TemplateLoader.ValueOptions);
}
