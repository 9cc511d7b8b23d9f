using Qv.Client.UI;
using Qv.Engine.UI;

namespace Qv.Client.Screens.Dialogs;

/// <summary>Reminds an offline player what offline play means; its button closes it.</summary>
public sealed class OfflineReminderDialog : QVDialog
{
    public Button? _closeButton;

    protected override void OnCreate()
    {
        if (_closeButton != null)
            _closeButton.Clicked += Close;
        if (GetComponent<UIImage>() is { Sprite: null } panel)
            panel.Sprite = OfflineDialog.PanelSprite;
        if (_closeButton?.GetComponent<UIImage>() is { Sprite: null } face)
            face.Sprite = OfflineDialog.ButtonSprite;
    }
}
