using System.Text.Json.Serialization;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>One shared match object of the registry: its key and the template it names.</summary>
public sealed class MultiplayerArenaObjectEntry
{
    [JsonInclude, JsonPropertyName("name")]
    internal ObjectSpawner.Spawnable _name;

    [JsonInclude, JsonPropertyName("prefabPath")]
    internal string _prefabPath = "";

    ObjectTemplate? _object;

    public MultiplayerArenaObjectEntry()
    {
    }

    public MultiplayerArenaObjectEntry(ObjectSpawner.Spawnable name, string prefabPath)
    {
        _name = name;
        _prefabPath = prefabPath;
    }

    public ObjectSpawner.Spawnable Name => _name;

    /// <summary>The template, loaded once from the resources.</summary>
    public ObjectTemplate? Object(AssetStore assets) => ContentTemplates.Load(assets, _prefabPath, ref _object);
}
