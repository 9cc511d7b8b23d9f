using System.Text.Json.Serialization;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

// Fields marked JsonInclude are filled by the content reader from the authored record.
#pragma warning disable CS0649

/// <summary>The template of one kind of floating damage number.</summary>
public sealed class DamageTextScriptable
{
    [JsonInclude, JsonPropertyName("id")] internal DamageTextType _id;
    [JsonInclude, JsonPropertyName("textPrefabPath")] internal string _textPrefabPath = "";
    ObjectTemplate? _textPrefab;

    public DamageTextType ID => _id;

    /// <summary>The floating text's template, loaded once from the resources.</summary>
    public ObjectTemplate? TextPrefab(AssetStore assets) => ContentTemplates.Load(assets, _textPrefabPath, ref _textPrefab);
}
