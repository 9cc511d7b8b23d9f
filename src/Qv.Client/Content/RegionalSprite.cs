using Qv.Client.App;
using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>The picture an image shows in one region.</summary>
public sealed class RegionalSprite
{
    public CountryCodes _region;
    public Sprite? _sprite;

    public CountryCodes Region => _region;

    public Sprite? Sprite => _sprite;
}
