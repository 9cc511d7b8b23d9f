using System.Text.Json.Serialization;
using Qv.Client.App;

namespace Qv.Client.Content;

/// <summary>A region where an arena is not shown, and the arena shown in its place (None hides it).</summary>
public sealed class RestrictedArenaEntry
{
    [JsonInclude, JsonPropertyName("region")]
    internal CountryCodes _countryCode;

    [JsonInclude, JsonPropertyName("replacingArena")]
    internal LevelID _replacingArenaID;

    [JsonConstructor]
    public RestrictedArenaEntry()
    {
    }

    public RestrictedArenaEntry(CountryCodes countryCode, LevelID replacingArenaID)
    {
        _countryCode = countryCode;
        _replacingArenaID = replacingArenaID;
    }

    public CountryCodes CountryCode => _countryCode;

    public LevelID ReplacingArenaID => _replacingArenaID;
}
