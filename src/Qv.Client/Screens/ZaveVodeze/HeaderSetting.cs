using Qv.Engine.Scenes;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>A header name and the picture shown for it.</summary>
public sealed class HeaderSetting
{
    public string name = "spider park attack";
    public SceneObject? image;
}
