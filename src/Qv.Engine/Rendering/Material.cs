using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qv.Engine.Rendering;

/// <summary>
/// How a sprite renderer draws beyond its sprite: a tint of its own and named float parameters that
/// the backend and effect scripts read (e.g. "_CurrentTime" for an animated look). Materials loaded
/// from content are shared; call <see cref="Clone"/> before changing one for a single renderer.
/// In content: <c>{"name": "GlowBlue", "color": "#80C0FFFF", "floats": {"_Glow": 0.5}}</c>.
/// </summary>
[JsonConverter(typeof(MaterialJsonConverter))]
public sealed class Material
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "")
    {
        Name = name ?? "";
    }

    public string Name { get; set; }

    /// <summary>Multiplies the renderer's own colour; its alpha fades the drawing.</summary>
    public Color Color { get; set; } = Color.White;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>The parameter's value, 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _floats[name] = value;
    }

    /// <summary>A copy to change on its own, named like the original with " (Instance)" added once.</summary>
    public Material Clone()
    {
        var copy = new Material(Name.EndsWith(InstanceSuffix, StringComparison.Ordinal) ? Name : Name + InstanceSuffix)
        {
            Color = Color,
        };
        foreach ((string key, float value) in _floats)
            copy._floats[key] = value;
        return copy;
    }

    public const string InstanceSuffix = " (Instance)";

    /// <summary>Reads a material file's JSON; <paramref name="source"/> names the file in errors.</summary>
    public static Material Parse(string json, string source)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("a material is a JSON object");
            var material = new Material(root.TryGetProperty("name", out JsonElement name)
                ? name.GetString() ?? "" : Path.GetFileNameWithoutExtension(source));
            if (root.TryGetProperty("color", out JsonElement color))
                material.Color = Color.Parse(color.GetString() ?? throw new FormatException("\"color\" is \"#RRGGBBAA\""));
            if (root.TryGetProperty("floats", out JsonElement floats))
            {
                if (floats.ValueKind != JsonValueKind.Object)
                    throw new FormatException("\"floats\" is an object of names and numbers");
                foreach (JsonProperty parameter in floats.EnumerateObject())
                    material.SetFloat(parameter.Name, parameter.Value.GetSingle());
            }
            return material;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{source}: {e.Message}"), e);
        }
    }
}

/// <summary>Materials written inline in templates, in the material file's own form.</summary>
internal sealed class MaterialJsonConverter : JsonConverter<Material>
{
    public override Material Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using JsonDocument document = JsonDocument.ParseValue(ref reader);
        return Material.Parse(document.RootElement.GetRawText(), "material");
    }

    public override void Write(Utf8JsonWriter writer, Material value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("name", value.Name);
        writer.WriteString("color", value.Color.ToString());
        writer.WriteStartObject("floats");
        foreach ((string name, float number) in value.Floats)
            writer.WriteNumber(name, number);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
