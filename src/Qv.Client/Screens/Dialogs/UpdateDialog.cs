using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.UI;

namespace Qv.Client.Screens.Dialogs;

/// <summary>Tells the player that this version is too old to play on: its button opens the store page; the optional close button closes it.</summary>
public sealed class UpdateDialog : QVDialog
{
    public UIText? _title;
    public UIText? _description;
    public Button? _button;
    public Button? _closeButton;

    public static bool IsOpen() => QVDialogManager.Instance?.GetCurrentDialog() is UpdateDialog;

    /// <summary>Opens the dialog without the queue (it matters more than what waits there); nothing while one is open.</summary>
    public static void Show(string title, string description)
    {
        if (IsOpen() || QVDialogManager.Instance is not { } dialogs)
            return;
        dialogs.OpenDialog(QVDialogManager.QVDialogType.UpdateRequired, false, opened => (opened as UpdateDialog)?.Setup(title, description));
    }

    /// <summary>Shows each text localized when it is a key, as given otherwise.</summary>
    public void Setup(string title, string description)
    {
        if (_title != null)
            _title.Text = Localized(title);
        if (_description != null)
            _description.Text = Localized(description);
        GetComponent<RectLayout>()?.Stretch();
    }

    static string Localized(string text) =>
        LocalizationManager.Instance is { } texts && texts.TryGetString(text, out string localized) ? localized : text;

    public void OnUpdateClicked() => HelperMethods.OpenAppStore();

    protected override void OnCreate()
    {
        if (_button != null)
            _button.Clicked += OnUpdateClicked;
        if (_closeButton != null)
            _closeButton.Clicked += Close;
        if (Object.Transform.Find("Panel")?.Object.GetComponent<UIImage>() is { Sprite: null } panel)
            panel.Sprite = OfflineDialog.PanelSprite;
        if (_button?.GetComponent<UIImage>() is { Sprite: null } face)
            face.Sprite = OfflineDialog.ButtonSprite;
        if (_closeButton?.GetComponent<UIImage>() is { Sprite: null } cross)
            cross.Sprite = Sprite.Circle(0.5f, Color.Parse("#33467A")) with { OutlineWidth = 2f, Outline = Color.Parse("#8FA3C7") };
        if (Object.Transform.Find("Panel/Icon")?.Object.GetComponent<UIImage>() is { Sprite: null } icon)
            icon.Sprite = OfflineDialog.IconSprite;
    }
}
