using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>The frame of a level theme, named like the theme.</summary>
public sealed class FrameInformation
{
    /// <summary>The name of a <see cref="LevelTheme"/> value.</summary>
    public string name = "";
    public Sprite? border;
    public Sprite? borderDecoration;
}
