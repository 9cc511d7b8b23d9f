/*
 * Pairs an arena element id with its replacement entries, set either from JSON through the marked
 * fields or by the constructor.
 */
using System.Text.Json.Serialization;

namespace Qv.Client.Content;

/// <summary>A piece placed into arenas by id, with its regional replacements.</summary>
public sealed class ArenaElementInfo
{
    [JsonInclude, JsonPropertyName("id")]
    internal ArenaElementID _id;

    [JsonInclude, JsonPropertyName("restrictions")]
    internal RestrictedArenaElementEntry[] _restrictions = Array.Empty<RestrictedArenaElementEntry>();

    public ArenaElementInfo()
    {
    }

    /// <summary>
    /// Called with an id alone, params supplies an empty array, so Restrictions has no entries
    /// rather than being null.
    /// </summary>
    public ArenaElementInfo(ArenaElementID id, params RestrictedArenaElementEntry[] restrictions)
    {
        _id = id;
        _restrictions = restrictions;
    }

    public ArenaElementID ID => _id;

    public RestrictedArenaElementEntry[] Restrictions => _restrictions;
}
