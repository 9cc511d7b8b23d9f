using System.Text.Json.Serialization;

namespace Qv.Client.Content;

/// <summary>A prop placed or spawned in arenas, with its regional replacements.</summary>
public sealed class ArenaPropInfoScriptable
{
    [JsonInclude, JsonPropertyName("id")]
    ArenaPropID _id;

    [JsonInclude, JsonPropertyName("restrictions")]
    RestrictedArenaPropEntry[] _restrictions = Array.Empty<RestrictedArenaPropEntry>();

    public ArenaPropInfoScriptable()
    {
    }

    public ArenaPropInfoScriptable(ArenaPropID id, params RestrictedArenaPropEntry[] restrictions)
    {
        _id = id;
        _restrictions = restrictions;
    }

    public ArenaPropID ID => _id;

    public RestrictedArenaPropEntry[] Restrictions => _restrictions;
}
