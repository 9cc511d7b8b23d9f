using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>A sprite listed under a text key in a screen's asset table.</summary>
public sealed class StringToSprite
{
    readonly string _key;
    readonly Sprite? _sprite;

    public StringToSprite(string key, Sprite? sprite)
    {
        _key = key;
        _sprite = sprite;
    }

    public string Key => _key;

    public Sprite? Sprite => _sprite;
}
