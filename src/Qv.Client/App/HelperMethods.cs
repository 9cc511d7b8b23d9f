using Qv.Engine;

namespace Qv.Client.App;

/// <summary>Small conversions the client's managers and screens share.</summary>
public static class HelperMethods
{
    /// <summary>The region whose code is exactly <paramref name="country"/> ("CN", not "cn"); <see cref="CountryCodes.None"/> otherwise.</summary>
    public static CountryCodes StringToCountryCode(string? country)
    {
        // Two capital letters: numbers ("12") must not slip through as enum values.
        if (country is { Length: 2 } && char.IsAsciiLetterUpper(country[0]) && char.IsAsciiLetterUpper(country[1])
            && Enum.TryParse(country, ignoreCase: false, out CountryCodes code))
            return code;
        Log.Error("couldn't find country code for string " + country);
        return CountryCodes.None;
    }

    public static string CountryCodeToString(CountryCodes code) => code.ToString();
}
