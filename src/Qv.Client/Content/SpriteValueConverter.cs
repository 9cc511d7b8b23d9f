using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>
/// Reads and writes sprites in content records exactly as templates write them (sizes as [w, h], colours
/// as "#RRGGBB"), by reflection under <paramref name="rules"/> (the template value rules unless given).
/// Readers made at build time would not do: they set a sprite's init-only members that a file leaves out
/// to zero instead of the sprite's own defaults (a centred pivot, white fill, black outline).
/// </summary>
sealed class SpriteValueConverter(JsonSerializerOptions? rules = null) : JsonConverter<Sprite>
{
    readonly JsonSerializerOptions _rules = rules ?? TemplateLoader.ValueOptions;

    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        JsonSerializer.Deserialize<Sprite>(ref reader, _rules);

    public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value, _rules);
}
