using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tutorial;

/// <summary>A small box with one line of tutorial text.</summary>
public sealed class InfoBox : Component
{
    public UIText? _infoText;

    public string Text
    {
        set
        {
            _infoText ??= Object.GetComponentInChildren<UIText>();
            if (_infoText is not null)
                _infoText.Text = value;
        }
    }
}
