using System.Text.Json;

namespace Qv.Client.Content;

/// <summary>Reads authored content files, failing with the file's path and what was wrong.</summary>
static class ContentJson
{
    /// <summary>Template value rules (sizes as [w, h], colours as "#RRGGBB", fields by name) that refuse unknown members.</summary>
    public static readonly JsonSerializerOptions StrictValueOptions = new(Qv.Engine.Scenes.TemplateLoader.ValueOptions)
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The value in <paramref name="text"/>; a malformed or empty file throws naming <paramref name="path"/> and <paramref name="owner"/>.</summary>
    public static T Deserialize<T>(string text, string path, JsonSerializerOptions options, string owner)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, options)
                ?? throw new InvalidDataException("#" + owner + " - " + path + " holds nothing");
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException("#" + owner + " - " + path + ": " + exception.Message, exception);
        }
    }
}
