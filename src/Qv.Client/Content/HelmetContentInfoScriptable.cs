using System.Text.Json.Serialization;

namespace Qv.Client.Content;

// Fields marked JsonInclude are filled by the content reader from the authored record.
#pragma warning disable CS0649

/// <summary>The record of one helmet (a driver's head), with its regional replacements.</summary>
public sealed class HelmetContentInfoScriptable : ContentInfoScriptable
{
    [JsonInclude, JsonPropertyName("restrictions")]
    RestrictedHelmetEntry[]? _restrictions = Array.Empty<RestrictedHelmetEntry>();

    public HelmetContentInfoScriptable()
        : base(ItemType.Helmet)
    {
    }

    /// <summary>The regional replacements; may be missing, in which case the helmet is never restricted.</summary>
    public RestrictedHelmetEntry[]? RegionRestrictions => _restrictions;
}
