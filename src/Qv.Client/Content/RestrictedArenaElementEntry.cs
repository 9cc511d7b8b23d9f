/*
 * Pairs one region with the arena element that takes over there; the serializer fills the fields
 * after the parameterless constructor, other code passes both values at once, and readers use the
 * get-only properties.
 */
using System.Text.Json.Serialization;
using Qv.Client.App;

namespace Qv.Client.Content;

/// <summary>A region where an arena element is replaced (None hides it).</summary>
public sealed class RestrictedArenaElementEntry
{
    /// <summary>
    /// JsonInclude is needed because the serializer otherwise skips internal fields.
    /// </summary>
    [JsonInclude, JsonPropertyName("region")]
    internal CountryCodes _region;

    [JsonInclude, JsonPropertyName("replacingElement")]
    internal ArenaElementID _replacingArenaElement;

    [JsonConstructor]
    public RestrictedArenaElementEntry()
    {
    }

    public RestrictedArenaElementEntry(CountryCodes region, ArenaElementID replacingArenaElement)
    {
        _region = region;
        _replacingArenaElement = replacingArenaElement;
    }

    public CountryCodes Region => _region;

    public ArenaElementID ReplacingArenaElement => _replacingArenaElement;
}
