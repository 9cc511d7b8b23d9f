using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>The event's header: a picture for each known header name, else the header as text.</summary>
public sealed class SpecialHeaderBehaviour : Component
{
    public UIText? _textHeader;
    public SceneObject? _textHeaderObject;
    /// <summary>The text header's size, and the width a longer header shrinks to.</summary>
    public float _textHeaderFontSize = 38f;
    public float _textHeaderWidth = 430f;
    public readonly List<HeaderSetting> _headerSettings = [];

    public void SetHeader(string text)
    {
        bool matched = false;
        foreach (HeaderSetting setting in _headerSettings)
        {
            bool on = string.Equals(setting.name, text, StringComparison.OrdinalIgnoreCase);
            setting.image?.SetActive(on);
            matched |= on;
        }
        (_textHeaderObject ?? _textHeader?.Object)?.SetActive(!matched);
        if (!matched && _textHeader != null)
            UIBuild.SetFitted(_textHeader, Text(text), _textHeaderFontSize, _textHeaderWidth);
    }
}
