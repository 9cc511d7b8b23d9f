using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>A template listed under a text key in a screen's asset table.</summary>
public sealed class StringToTemplate
{
    readonly string _key;
    readonly ObjectTemplate? _prefab;

    public StringToTemplate(string key, ObjectTemplate? prefab)
    {
        _key = key;
        _prefab = prefab;
    }

    public string Key => _key;

    public ObjectTemplate? Prefab => _prefab;
}
