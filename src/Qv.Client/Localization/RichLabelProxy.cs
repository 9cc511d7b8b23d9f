using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Localization;

/// <summary>Lets a screen set a text without knowing which rich-text label the template uses.</summary>
public sealed class RichLabelProxy : Component
{
    public UIRichText? _text;

    /// <summary>The wrapped text; null when no label is set.</summary>
    public string? Text
    {
        get => _text?.Text;
        set
        {
            if (_text != null)
                _text.Text = value ?? "";
        }
    }

    public UIRichText? TextComponent => _text;
}
