using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>Reads authored content files, failing with the file's path and what was wrong.</summary>
static class ContentJson
{
    /// <summary>Template value rules (sizes as [w, h], colours as "#RRGGBB", fields by name) that refuse unknown members.</summary>
    public static readonly JsonSerializerOptions StrictValueOptions = new(Qv.Engine.Scenes.TemplateLoader.ValueOptions)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Template value rules for the tables whose readers are made at build time (<see cref="ContentValueJson"/>).
    /// Sprites are read by reflection under the strict rules (see <see cref="SpriteValueConverter"/>).
    /// </summary>
    public static readonly JsonSerializerOptions StrictGeneratedValueOptions =
        Generated(StrictValueOptions, ContentValueJson.Default, new SpriteValueConverter(StrictValueOptions));

    /// <summary>
    /// <paramref name="reflection"/>'s rules and converters over <paramref name="context"/>'s readers. Enums
    /// are read by name through <see cref="EnumNameConverterFactory"/> in place of the reflection factory,
    /// which would compile the serializer's own generic enum converter for every enum at run time. Types
    /// the context lacks are refused.
    /// </summary>
    internal static JsonSerializerOptions Generated(JsonSerializerOptions reflection, JsonSerializerContext context, params JsonConverter[] converters)
    {
        var options = new JsonSerializerOptions(reflection) { TypeInfoResolver = context };
        foreach (JsonConverter converter in converters)
            options.Converters.Add(converter);
        // In the reflection factory's place, so converters before it still come first.
        int enums = -1;
        for (int i = options.Converters.Count - 1; i >= 0; i--)
        {
            if (options.Converters[i] is JsonStringEnumConverter)
            {
                options.Converters.RemoveAt(i);
                enums = i;
            }
        }
        options.Converters.Insert(enums < 0 ? options.Converters.Count : enums, new EnumNameConverterFactory());
        options.MakeReadOnly();
        return options;
    }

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
