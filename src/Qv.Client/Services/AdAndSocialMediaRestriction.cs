/*
 * Carries one region's advert and social switches, filled by the JSON reader through the
 * parameterless constructor or by code through the four-argument one.
 */
using System.Text.Json.Serialization;
using Qv.Client.App;

namespace Qv.Client.Services;

/// <summary>Whether advertising and the social features are on in one region.</summary>
public sealed class AdAndSocialMediaRestriction
{
    /// <summary>
    /// The setter is internal, so without JsonInclude the reader would skip it and leave the
    /// default.
    /// </summary>
    [JsonInclude, JsonPropertyName("region")]
    public CountryCodes Region { get; internal set; }

    [JsonInclude, JsonPropertyName("adsEnabled")]
    public bool AdsEnabled { get; internal set; } = true;

    /// <summary>
    /// Has no initializer, so a missing key reads as false, while the other two switches stay true.
    /// </summary>
    [JsonInclude, JsonPropertyName("everyplayEnabled")]
    public bool EveryplayEnabled { get; internal set; }

    [JsonInclude, JsonPropertyName("faceBookEnabled")]
    public bool FaceBookEnabled { get; internal set; } = true;

    [JsonConstructor]
    public AdAndSocialMediaRestriction()
    {
    }

    public AdAndSocialMediaRestriction(CountryCodes region, bool adsEnabled, bool everyplayEnabled, bool faceBookEnabled)
    {
        Region = region;
        AdsEnabled = adsEnabled;
        EveryplayEnabled = everyplayEnabled;
        FaceBookEnabled = faceBookEnabled;
    }
}
