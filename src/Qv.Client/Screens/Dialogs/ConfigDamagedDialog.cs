using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config.Archive;
using Qv.Client.App;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// The game's own configuration cannot be read: nothing can be played, online or offline, so the
/// dialog says so, says that reinstalling fixes it, and offers only to quit. It names where the file
/// is damaged in small print, for whoever is asked for help.
/// </summary>
public sealed class ConfigDamagedDialog : QVDialog
{
    public const string TitleKey = "config_damaged_title";
    public const string DescriptionKey = "config_damaged_desc";
    public const string ButtonKey = "config_damaged_button";

    public LocalizedLabel? _title;
    public LocalizedLabel? _description;
    public UIText? _detail;
    public LocalizedLabel? _buttonText;
    public Button? _button;
    public SceneObject? _panel;

    /// <summary>Where the file is damaged, as the dialog shows it.</summary>
    public string Detail { get; private set; } = "";

    public static bool IsOpen() => QVDialogManager.Instance?.GetCurrentDialog() is ConfigDamagedDialog;

    /// <summary>Opens the dialog over whatever is shown; does nothing while it is already open.</summary>
    public static void Show(ConfigArchiveException damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        // Another dialog that is loading only makes this one wait its turn.
        if (IsOpen() || QVDialogManager.Instance is not { } dialogs)
            return;
        // No other failure dialog stays up under this one: none of them can help any more.
        dialogs.EmptyQueue();
        if (dialogs.GetCurrentDialog() is not null)
            dialogs.CloseCurrentDialog();
        dialogs.OpenDialog(QVDialogManager.QVDialogType.ConfigDamaged, false, opened => (opened as ConfigDamagedDialog)?.Setup(damage));
    }

    public void Setup(ConfigArchiveException damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        _title?.SetKey(TitleKey);
        _description?.SetKey(DescriptionKey);
        _buttonText?.SetKey(ButtonKey);
        // The file's name is enough on screen; the log has the whole path.
        string? file = damage.File is null ? null : Path.GetFileName(damage.File);
        Detail = ConfigArchiveException.Describe(file, damage.Entry, damage.Offset, damage.Problem);
        if (_detail != null)
            _detail.Text = Detail;
        GetComponent<RectLayout>()?.Stretch();
    }

    public void OnQuitClicked() => Application.Quit();

    protected override void OnCreate()
    {
        if (_button != null)
            _button.Clicked += OnQuitClicked;
        if (_panel?.GetComponent<UIImage>() is { Sprite: null } panel)
            panel.Sprite = OfflineDialog.PanelSprite;
        if (_button?.GetComponent<UIImage>() is { Sprite: null } face)
            face.Sprite = OfflineDialog.ButtonSprite;
        if (_panel?.Transform.Find("Icon")?.Object.GetComponent<UIImage>() is { Sprite: null } icon)
            icon.Sprite = OfflineDialog.IconSprite;
    }

    // Nothing lies behind this dialog to go back to.
    public override void OnBackButtonPress()
    {
    }
}
