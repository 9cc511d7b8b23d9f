using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Localization;

/// <summary>Gives the label on its object the font that suits the current language.</summary>
public sealed class LocalizedText : Component
{
    protected override void Start()
    {
        LocalizationManager? manager = LocalizationManager.Instance;
        UIText? label = Object.GetComponent<UIText>();
        if (manager != null && label != null)
            label.Font = manager.GetCurrentFontFamily();
    }
}
