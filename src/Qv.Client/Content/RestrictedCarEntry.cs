using System.Text.Json.Serialization;
using Qv.Client.App;

namespace Qv.Client.Content;

/// <summary>A region where a car is not shown, and the car shown in its place (None hides it).</summary>
public sealed class RestrictedCarEntry
{
    [JsonInclude, JsonPropertyName("region")]
    internal CountryCodes _countryCode;

    [JsonInclude, JsonPropertyName("replacingCar")]
    internal CarID _replacingCar;

    [JsonConstructor]
    public RestrictedCarEntry()
    {
    }

    public RestrictedCarEntry(CountryCodes countryCode, CarID replacingCar)
    {
        _countryCode = countryCode;
        _replacingCar = replacingCar;
    }

    public CountryCodes CountryCode => _countryCode;

    public CarID ReplacingCarID => _replacingCar;
}
