using System.Text.Json.Serialization;
using Qv.Engine.Rendering;

namespace Qv.Client.Content;

// Fields marked JsonInclude are filled by the content reader from the authored record.
#pragma warning disable CS0649

/// <summary>
/// The ground look of an arena: how its ground, edges and platforms are filled, its plants, the dust
/// and sparks its tyres throw, and whether it is icy.
/// </summary>
public sealed class ArenaMaterialScriptable
{
    [JsonInclude, JsonPropertyName("id")] internal ArenaMaterialID _id;
    [JsonInclude, JsonPropertyName("ground")] internal Sprite? _ground;
    [JsonInclude, JsonPropertyName("accessory")] internal Sprite? _accessory;
    [JsonInclude, JsonPropertyName("platform")] internal Sprite? _platform;
    [JsonInclude, JsonPropertyName("palm")] internal Sprite? _palm;
    [JsonInclude, JsonPropertyName("palmBackground")] internal Sprite? _palmBackground;
    [JsonInclude, JsonPropertyName("palmBackgroundDriveable")] internal Sprite? _palmBackgroundDriveable;
    [JsonInclude, JsonPropertyName("bush")] internal Sprite? _bush;
    [JsonInclude, JsonPropertyName("bushBackground")] internal Sprite? _bushBackground;
    [JsonInclude, JsonPropertyName("tyreDust")] internal ParticleEffectID _tyreDust;
    [JsonInclude, JsonPropertyName("tyreSparks")] internal ParticleEffectID _tyreSparks;
    [JsonInclude, JsonPropertyName("useIceSurfaces")] internal bool _useIceSurfaces;

    public ArenaMaterialID ID => _id;

    /// <summary>The fill of the ground shape (colour, gradient, outline).</summary>
    public Sprite? Ground => _ground;

    /// <summary>The fill of the ground's edge strip.</summary>
    public Sprite? Accessory => _accessory;

    /// <summary>The fill of floating platforms.</summary>
    public Sprite? Platform => _platform;

    public Sprite? Palm => _palm;
    public Sprite? PalmBG => _palmBackground;
    public Sprite? PalmBGDriveable => _palmBackgroundDriveable;
    public Sprite? Bush => _bush;
    public Sprite? BushBG => _bushBackground;
    public ParticleEffectID TyreDust => _tyreDust;
    public ParticleEffectID TyreSparks => _tyreSparks;
    public bool UseIceSurfaces => _useIceSurfaces;
}
