using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.App;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// The one dialog for every connection problem: network down, maintenance, forced update, outdated
/// server, ban, and the offer to go back online. Each opener does nothing while one is on top, so the
/// start-up wait may call them every frame; only the go-back-online form replaces an open one.
/// </summary>
public sealed class OfflineDialog : QVDialog
{
    public LocalizedLabel? _title;
    public LocalizedLabel? _description;
    public LocalizedLabel? _buttonText;
    public Button? _button;
    public UIText? maintenanceWindow;
    public SceneObject? _popupBase;
    public SceneObject? _connectionWeakOverlay;
    public List<SceneObject> hideWhenBackOnline = [];
    public List<SceneObject> socialButtons = [];

    Action? _offlineAction;

    /// <summary>The keys the dialog shows, for screens and tests.</summary>
    public (string Title, string Description, string Button) Keys { get; private set; } = ("", "", "");

    static QVDialogManager? Dialogs => QVDialogManager.Instance;

    public static bool IsOpen() => Dialogs?.GetCurrentDialog() is OfflineDialog;

    public static void CloseAllIfOpen()
    {
        if (!IsOpen())
            return;
        Dialogs!.EmptyQueue();
        Dialogs.CloseCurrentDialog();
    }

    public static void ShowConnectionErrorDialog(Action? action)
    {
        if (OnlineManager.Instance?.InOfflineMode ?? false)
            return;
        Open("offl_networkdown_title", "offl_networkdown_desc", "offl_connection_lost_button", action);
    }

    public static void ShowMaintenanceDialog(Action? action) =>
        Request(opened => (opened as OfflineDialog)?.SetupMaintenance("offl_mainten_desc", "offl_connection_lost_button", action, null));

    public static void ShowUpcomingMaintenanceDialog(string timeText)
    {
        string description = LocalizationManager.Instance?.GetFormattedString("offl_maintenstart_desc", timeText, true) ?? "offl_maintenstart_desc";
        Request(opened => (opened as OfflineDialog)?.SetupMaintenance("offl_maintenstart_desc", "confirm", null, description));
    }

    // The maintenance forms: the window of the announced maintenance when one is known, and the links
    // to the game's social pages (those configured), where the news of its end comes first.
    void SetupMaintenance(string description, string button, Action? action, string? formattedDescription)
    {
        Setup("offl_mainten_title", description, button, action, formattedDescription);
        if (OnlineManager.Instance?.Maintenance is { } notice && maintenanceWindow != null)
        {
            maintenanceWindow.Text = MaintenanceWindowText(notice);
            maintenanceWindow.Object.SetActive(true);
        }
        ShowSocialButtons();
    }

    /// <summary>The maintenance's start, and its expected end when known, in local short date and time.</summary>
    public static string MaintenanceWindowText(MaintenanceNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        string text = MaintenanceNotice.TimeText(notice.StartUtc);
        return notice.EndUtc is { } end ? text + "\n - " + MaintenanceNotice.TimeText(end) : text;
    }

    void ShowSocialButtons()
    {
        foreach (SceneObject social in socialButtons)
        {
            string link = social.Name == FacebookButtonName ? ExternalLinks.Facebook : social.Name == DiscordButtonName ? ExternalLinks.Discord : "";
            social.SetActive(link.Length > 0);
        }
    }

    public const string FacebookButtonName = "Facebook";
    public const string DiscordButtonName = "Discord";

    public void OnFacebookClicked() => HelperMethods.OpenFacebook();

    public void OnDiscordClicked() => HelperMethods.OpenDiscord();

    public static void ShowServerOutdated(Action? action) => Open("", "server_outdated", "offl_connection_lost_button", action);

    public static void ShowForceUpdateDialog()
    {
        if (IsOpen())
            Dialogs!.CloseCurrentDialog();
        Open("offl_version_mismatch_title", "offl_version_mismatch_desc", "offl_version_mismatch_button", HelperMethods.OpenAppStore);
    }

    public static void ShowBannedDialog()
    {
        if (IsOpen())
            Dialogs!.CloseCurrentDialog();
        Open("", "todo_player_banned_desc", "confirm", null);
    }

    /// <summary>
    /// What the start had to mend in the player's own files, said once the game can be played; the
    /// button only closes it. A rebuilt or re-linked player gets the good-news mark, a new one does not.
    /// </summary>
    /// <returns>Whether the dialog is opening; <paramref name="shown"/> hears of it once it is up.</returns>
    public static bool ShowRecoveryNotice(string title, string description, bool goodNews, Action<OfflineDialog>? shown = null) =>
        Request(opened =>
        {
            if (opened is not OfflineDialog dialog)
                return;
            dialog.Setup(title, description, "confirm", null, null);
            if (goodNews)
                dialog.ShowGoodNewsMark();
            shown?.Invoke(dialog);
        });

    /// <summary>Replaces any failure dialog with the offer to reload the game online.</summary>
    public static void GoBackOnlineDialog()
    {
        if (Dialogs is not { } dialogs)
            return;
        dialogs.EmptyQueue();
        dialogs.CloseCurrentDialog();
        dialogs.OpenDialog(QVDialogManager.QVDialogType.OfflineDialog, false, opened =>
        {
            if (opened is OfflineDialog dialog)
            {
                dialog.Setup("offl_go_back_online_title", "offl_go_back_online_desc", "offl_go_back_online_button",
                    () => OnlineManager.Require().ReloadFromSplash(), null);
                dialog.ShowGoodNewsMark();
                foreach (SceneObject hidden in dialog.hideWhenBackOnline)
                    hidden.SetActive(false);
            }
        });
    }

    static void Open(string title, string description, string button, Action? action, string? formattedDescription = null) =>
        Request(opened => (opened as OfflineDialog)?.Setup(title, description, button, action, formattedDescription));

    static readonly StateSlot<bool> s_onItsWay = new();

    // One offline dialog at a time: a second is not asked for while the first is on screen or on its
    // way. Another dialog that is loading only makes this one wait its turn.
    static bool Request(Action<QVDialog> fill)
    {
        if (IsOpen() || s_onItsWay.Value || Dialogs is not { } dialogs)
            return false;
        s_onItsWay.Value = true;
        dialogs.OpenDialogAsync(QVDialogManager.QVDialogType.OfflineDialog, false, fill)
            .ContinueWith(_ => s_onItsWay.Value = false, TaskContinuationOptions.ExecuteSynchronously);
        return true;
    }

    /// <summary>Fills the dialog: three texts by key and what the button does besides closing.</summary>
    public void Setup(string title, string description, string button, Action? action, string? formattedDescription)
    {
        Keys = (title, description, button);
        _title?.SetKey(title);
        if (formattedDescription != null && _description?.GetComponent<UIText>() is { } text)
            text.Text = formattedDescription;
        else
            _description?.SetKey(description);
        _buttonText?.SetKey(button);
        _offlineAction = action;
        _popupBase?.SetActive(true);
        _connectionWeakOverlay?.SetActive(false);
        foreach (SceneObject social in socialButtons)
            social.SetActive(false);
        GetComponent<RectLayout>()?.Stretch();
        maintenanceWindow?.Object.SetActive(false);
    }

    public void ShowConnectionWeak()
    {
        _popupBase?.SetActive(false);
        _connectionWeakOverlay?.SetActive(true);
    }

    public void OnActionButtonClicked()
    {
        OnlineStatus status = OnlineManager.Instance?.StateStatus ?? OnlineStatus.Pending;
        Log.Info("OnlineStatus when clicking offline: " + status);
        if (status == OnlineStatus.ForceUpdate)
        {
            HelperMethods.OpenAppStore();
            return;
        }
        Action? action = _offlineAction;
        CloseAllIfOpen();
        action?.Invoke();
    }

    protected override void OnCreate()
    {
        if (_button != null)
            _button.Clicked += OnActionButtonClicked;
        if (socialButtons.Count == 0 && _popupBase?.Transform.Find("Social") is { } row)
        {
            foreach (string name in new[] { FacebookButtonName, DiscordButtonName })
            {
                if (row.Find(name) is { } found)
                    socialButtons.Add(found.Object);
            }
        }
        foreach (SceneObject social in socialButtons)
        {
            if (social.GetComponent<Button>() is not { } button)
                continue;
            if (social.Name == FacebookButtonName)
                button.Clicked += OnFacebookClicked;
            else if (social.Name == DiscordButtonName)
                button.Clicked += OnDiscordClicked;
        }
        DrawLooks();
    }

    protected override void OnEnable() => InputManager.Instance?.EnableAndroidBackButton(false);

    protected override void OnDisable() => InputManager.Instance?.EnableAndroidBackButton(true);

    // The failure dialog blocks the game: the back key does not close it.
    public override void OnBackButtonPress()
    {
    }

    /// <summary>The look of the connection dialogs' panel: a dark blue gradient with a gold rim.</summary>
    public static Sprite PanelSprite => Sprite.Rectangle(1f, 1f, Color.Parse("#1E2A52"), 28f) with
    {
        GradientEnd = Color.Parse("#101733"),
        OutlineWidth = 4f,
        Outline = Color.Parse("#FFD54F"),
    };

    /// <summary>The look of their button: warm orange with a dark rim.</summary>
    public static Sprite ButtonSprite => Sprite.Rectangle(1f, 1f, Color.Parse("#FFE082"), 30f) with
    {
        GradientEnd = Color.Parse("#FB8C00"),
        OutlineWidth = 3f,
        Outline = Color.Parse("#7A3E00"),
    };

    /// <summary>The look of their warning mark's disc: red with a white rim.</summary>
    public static Sprite IconSprite => Sprite.Circle(0.5f, Color.Parse("#FF7043")) with { GradientEnd = Color.Parse("#C62828"), OutlineWidth = 3f, Outline = Color.White };

    /// <summary>The mark of the news this dialog brings: a green tick for good news instead of the red "!".</summary>
    public void ShowGoodNewsMark()
    {
        Transform? icon = _popupBase?.Transform.Find("Icon");
        if (icon?.Object.GetComponent<UIImage>() is { } image)
            image.Sprite = GoodNewsIconSprite;
        if (icon?.Find("Mark")?.Object.GetComponent<UIText>() is { } mark)
            mark.Text = GoodNewsMark;
    }

    public const string GoodNewsMark = "✓";

    static Sprite GoodNewsIconSprite => Sprite.Circle(0.5f, Color.Parse("#81C784")) with { GradientEnd = Color.Parse("#2E7D32"), OutlineWidth = 3f, Outline = Color.White };

    void DrawLooks()
    {
        if (_popupBase?.GetComponent<UIImage>() is { Sprite: null } panel)
            panel.Sprite = PanelSprite;
        if (_button?.GetComponent<UIImage>() is { Sprite: null } face)
            face.Sprite = ButtonSprite;
        if (_popupBase?.Transform.Find("Icon")?.Object.GetComponent<UIImage>() is { } icon && icon.Sprite == null)
            icon.Sprite = IconSprite;
    }
}
