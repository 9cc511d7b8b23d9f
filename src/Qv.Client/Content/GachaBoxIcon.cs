using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>A gacha box picture under the icon id its configuration row names.</summary>
public sealed class GachaBoxIcon
{
    public string iconId = "";
    public Sprite? sprite;
}
