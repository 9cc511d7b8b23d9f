/*
 * Pairs one region with the arena prop that takes over there, filled either from JSON or by the
 * two-argument constructor, and read through get-only properties.
 */
using System.Text.Json.Serialization;
using Qv.Client.App;

namespace Qv.Client.Content;

/// <summary>A region where an arena prop is replaced (None or Random hides it).</summary>
public sealed class RestrictedArenaPropEntry
{
    [JsonInclude, JsonPropertyName("region")]
    internal CountryCodes _region;

    /// <summary>
    /// When the key is absent from the JSON, this stays at the type's default value.
    /// </summary>
    [JsonInclude, JsonPropertyName("replacingProp")]
    internal ArenaPropID _replacingArenaProp;

    [JsonConstructor]
    public RestrictedArenaPropEntry()
    {
    }

    public RestrictedArenaPropEntry(CountryCodes region, ArenaPropID replacingArenaProp)
    {
        _region = region;
        _replacingArenaProp = replacingArenaProp;
    }

    public CountryCodes Region => _region;

    public ArenaPropID ReplacingArenaProp => _replacingArenaProp;
}
