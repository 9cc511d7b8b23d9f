/*
 * Lists, for one region, the level themes to hold back, filled from JSON or by the two-argument
 * constructor.
 */
using System.Text.Json.Serialization;
using Qv.Client.App;

namespace Qv.Client.Content;

/// <summary>The level themes whose content is not shown in one region.</summary>
public sealed class RestrictedThemeEntry
{
    [JsonInclude, JsonPropertyName("region")]
    internal CountryCodes _region;

    /// <summary>
    /// Starts empty so that JSON without this key still yields an array to loop over.
    /// </summary>
    [JsonInclude, JsonPropertyName("themes")]
    internal LevelTheme[] _themes = Array.Empty<LevelTheme>();

    [JsonConstructor]
    public RestrictedThemeEntry()
    {
    }

    public RestrictedThemeEntry(CountryCodes region, LevelTheme[] themes)
    {
        _region = region;
        // Kept by reference, so later changes to the caller's array show here.
        _themes = themes;
    }

    public CountryCodes Region => _region;

    public LevelTheme[] Themes => _themes;
}
