using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Localization;

/// <summary>Fills several labels from an array of texts, in order.</summary>
public sealed class MultiText : Component
{
    public UIText[] _texts = Array.Empty<UIText>();

    /// <summary>Label i gets text i; surplus labels keep their text and surplus texts are ignored.</summary>
    public void Setup(string[] texts)
    {
        for (int i = 0; i < _texts.Length && i < texts.Length; i++)
            _texts[i].Text = texts[i];
    }
}
