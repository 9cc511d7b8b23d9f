/*
 * Collects a legal name and identity number, or shows a notice, and lets the caller await the
 * player's OK. RequestLoginPopup and ShowMessage follow one path: Open builds and fills the
 * widgets, NextTap hands out a task, OnClickOk completes it, and the flow then closes the dialog.
 * Both panels live in the same dialog, and ShowPanel switches between them. ChinaRidPrompts only
 * forwards its two calls to these static flows.
 */
using System.Numerics;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// The identity service's one dialog: a login panel for the legal name and identity number, or a
/// message panel with the service's own notice texts. It has no cancel; only OK closes it.
/// </summary>
public sealed class ChinaRidDialog : QVDialog
{
    public SceneObject? loginPanel;
    public SceneObject? messagePanel;
    public InputField? nameField;
    public InputField? ridField;
    public UIText? titleText;
    public UIText? messageText;
    public Button? okButton;
    public UIText? buttonText;

    /// <summary>
    /// The current flow's wait. It is null until NextTap runs, and a tap before then does nothing;
    /// a second tap on a finished wait is ignored too, because OnClickOk uses TrySetResult.
    /// </summary>
    TaskCompletionSource? _tapped;

    static readonly Color Paper = Color.Parse("#FFFFFF");
    static readonly Color Accent = Color.Parse("#D84315");

    /// <summary>
    /// Open's set-up calls EnsureBuilt as well, so it does not matter which of the two comes first.
    /// </summary>
    protected override void OnCreate() => EnsureBuilt();

    public static async Task<ChinaRIDManager.LoginDetails> RequestLoginPopup(ChinaRIDManager.LoginDetails details)
    {
        ChinaRidDialog dialog = await Open(d =>
        {
            d.SetField(d.nameField, details.Name);
            d.SetField(d.ridField, details.Rid);
            d.ShowPanel(login: true);
            SetText(d.buttonText, Text("rid_login_confirm"));
        });
        await dialog.NextTap();
        // The fields are read before Close, while the dialog still holds them. A missing field
        // gives an empty string, and the text goes back as typed, with no check of either value.
        var answer = new ChinaRIDManager.LoginDetails(dialog.nameField?.Text ?? "", dialog.ridField?.Text ?? "");
        dialog.Close();
        return answer;
    }

    public static async Task ShowMessage(string title, string message, string buttonText)
    {
        ChinaRidDialog dialog = await Open(d =>
        {
            SetText(d.titleText, title);
            SetText(d.messageText, message);
            SetText(d.buttonText, buttonText);
            d.ShowPanel(login: false);
        });
        await dialog.NextTap();
        dialog.Close();
    }

    /// <summary>The OK tap.</summary>
    public void OnClickOk() => _tapped?.TrySetResult();

    // Without a cancel, the back key must not close the dialog and leave its flow waiting.
    public override void OnBackButtonPress() { }

    /// <summary>
    /// Throws InvalidOperationException when there is no manager or when what opened is not this
    /// dialog, so a flow that gets past it has a dialog to wait on.
    /// </summary>
    static async Task<ChinaRidDialog> Open(Action<ChinaRidDialog> setUp)
    {
        if (QVDialogManager.Instance is not { } dialogs)
            throw new InvalidOperationException("No dialog manager to show the identity dialog");
        QVDialog? opened = await dialogs.OpenDialogAsync(QVDialogManager.QVDialogType.RidCheckDialog, false, d =>
        {
            if (d is ChinaRidDialog rid)
            {
                // The widgets must exist before setUp writes to them: SetField and ShowPanel skip
                // null members silently, so the prefilled details would be lost.
                rid.EnsureBuilt();
                setUp(rid);
            }
        });
        return opened as ChinaRidDialog ?? throw new InvalidOperationException("The identity dialog could not be opened");
    }

    Task NextTap()
    {
        // Each wait needs a fresh source, since a completed one would return at once.
        // Continuations run asynchronously so that the flow's Close does not run inside the
        // button's own click handler.
        _tapped = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _tapped.Task;
    }

    void ShowPanel(bool login)
    {
        loginPanel?.SetActive(login);
        messagePanel?.SetActive(!login);
    }

    void SetField(InputField? field, string text)
    {
        if (field != null)
            field.Text = text ?? "";
    }

    void EnsureBuilt()
    {
        // okButton is assigned after the panels and fields, so a non-null value means they exist
        // already. Without this check a second call would stack another set of widgets on the
        // root.
        if (okButton != null)
            return;
        SceneObject root = Object;
        Image(root, Panel(Paper, 26f, Color.Parse("#0B153040")), Color.White, raycast: true);
        SceneObject ribbon = Node(root, "Ribbon", new Vector2(0.5f, 1f), new Vector2(360f, 58f));
        Image(ribbon, Pill(Color.Parse("#FF8A65"), Accent, Color.Parse("#00000040")), Color.White);
        Label(ribbon, "Title", Text("rid_dialog_title"), 30f, Color.White, new Vector2(340f, 54f));

        loginPanel = Fill(root, "LoginPanel");
        Label(loginPanel, "Help", Text("rid_login_help"), 19f, Ink, new Vector2(580f, 70f), new Vector2(0f, 120f));
        nameField = Field(loginPanel, "Name", Text("rid_name_hint"), new Vector2(0f, 40f), 20);
        ridField = Field(loginPanel, "Rid", Text("rid_number_hint"), new Vector2(0f, -40f), 18);

        messagePanel = Fill(root, "MessagePanel");
        titleText = Label(messagePanel, "Title", "", 30f, Accent, new Vector2(560f, 50f), new Vector2(0f, 120f));
        messageText = Label(messagePanel, "Message", "", 22f, Ink, new Vector2(560f, 170f), new Vector2(0f, 10f));
        messagePanel.SetActive(false);

        SceneObject ok = TextButton(root, "Ok", "rid_login_confirm", new Vector2(0.5f, 0f), new Vector2(260f, 66f), new Vector2(0f, 60f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), OnClickOk, 28f);
        okButton = ok.GetComponent<Button>();
        // Kept so that each flow can replace the caption, which starts as the login text.
        buttonText = ok.GetComponentInChildren<UIText>();
    }

    static InputField Field(SceneObject parent, string name, string hint, Vector2 offset, int limit)
    {
        SceneObject box = Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(460f, 60f), offset, new Vector2(0.5f, 0.5f));
        Image(box, Panel(Color.Parse("#F5F7FB"), 14f, Ink, 2f), Color.White, raycast: true);
        InputField field = box.AddComponent<InputField>();
        field.TextComponent = Label(box, "Text", "", 26f, Ink, new Vector2(440f, 54f));
        field.Placeholder = Label(box, "Placeholder", hint, 24f, Color.Parse("#90A4AE"), new Vector2(440f, 54f));
        field.CharacterLimit = limit;
        return field;
    }
}

/// <summary>The identity service's prompts on the game's screens, registered when the game is assembled.</summary>
public sealed class ChinaRidPrompts : IRidPrompts
{
    public Task<ChinaRIDManager.LoginDetails> RequestLogin(ChinaRIDManager.LoginDetails details) => ChinaRidDialog.RequestLoginPopup(details);

    public Task ShowMessage(string title, string message, string buttonText) => ChinaRidDialog.ShowMessage(title, message, buttonText);
}
