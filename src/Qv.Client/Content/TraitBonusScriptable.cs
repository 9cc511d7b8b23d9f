using System.Text.Json.Serialization;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

// Fields marked JsonInclude are filled by the content reader from the authored record.
#pragma warning disable CS0649

/// <summary>The template carrying the bonus behaviour that a car trait gives in a match.</summary>
public sealed class TraitBonusScriptable
{
    [JsonInclude, JsonPropertyName("id")] internal CarTraits _id;
    [JsonInclude, JsonPropertyName("traitScriptPrefabPath")] internal string _traitScriptPrefabPath = "";
    ObjectTemplate? _traitScriptPrefab;

    public CarTraits ID => _id;

    /// <summary>The bonus behaviour's template, loaded once from the resources.</summary>
    public ObjectTemplate? TraitScriptPrefab(AssetStore assets) => ContentTemplates.Load(assets, _traitScriptPrefabPath, ref _traitScriptPrefab);
}
