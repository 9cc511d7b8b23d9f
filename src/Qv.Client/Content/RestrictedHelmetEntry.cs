using System.Text.Json.Serialization;
using Qv.Client.App;

namespace Qv.Client.Content;

/// <summary>A region where a helmet is not shown, and the helmet shown in its place (None hides it).</summary>
public sealed class RestrictedHelmetEntry
{
    [JsonInclude, JsonPropertyName("region")]
    internal CountryCodes _countryCode;

    [JsonInclude, JsonPropertyName("replacingHelmet")]
    internal HelmetID _replacingHelmetID;

    [JsonConstructor]
    public RestrictedHelmetEntry()
    {
    }

    public RestrictedHelmetEntry(CountryCodes countryCode, HelmetID replacingHelmetID)
    {
        _countryCode = countryCode;
        _replacingHelmetID = replacingHelmetID;
    }

    public CountryCodes CountryCode => _countryCode;

    public HelmetID ReplacingHelmetID => _replacingHelmetID;
}
