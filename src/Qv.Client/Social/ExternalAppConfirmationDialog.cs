/*
 * Asks the player to confirm before an action that leaves the game, and runs that action only on
 * Continue. Show opens the dialog through QVDialogManager and passes Setup as the callback, which
 * attaches the action and the text. Setup and Open both call Build first, so the controls exist
 * whichever of them runs first.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social;

/// <summary>Asks before the game sends the player to another program (a browser, a video site).</summary>
public sealed class ExternalAppConfirmationDialog : QVDialog
{
    public UIText? _bodyText;
    public Button? _yesButton;
    /// <summary>
    /// A localisation key, not the text itself; Setup uses it when the caller gives a null or empty
    /// key.
    /// </summary>
    public string _defaultBodyTextLocKey = "this_video_will_open_in_another_app";

    public string BodyText => _bodyText?.Text ?? "";
    public Button? YesButton => _yesButton;

    /// <summary>Opens the confirmation; <paramref name="onClickContinue"/> runs only when the player continues.</summary>
    public static void Show(Action onClickContinue, string? bodyTextLocalizationKey)
    {
        ArgumentNullException.ThrowIfNull(onClickContinue);
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.LeaveGameConfirmationPopup, false,
            dialog => (dialog as ExternalAppConfirmationDialog)?.Setup(onClickContinue, bodyTextLocalizationKey));
    }

    public void Setup(Action onClickContinue, string? bodyTextLocalizationKey)
    {
        ArgumentNullException.ThrowIfNull(onClickContinue);
        Build();
        // Drops the handler of an earlier Setup, which would otherwise run its action as well when
        // the dialog is used again.
        _yesButton!.RemoveAllListeners();
        _yesButton.Clicked += () =>
        {
            // The action runs before the dialog closes, so if it throws, the dialog stays open.
            onClickContinue();
            Close();
        };
        SetText(_bodyText, Text(string.IsNullOrEmpty(bodyTextLocalizationKey) ? _defaultBodyTextLocKey : bodyTextLocalizationKey));
    }

    public override void Open()
    {
        Build();
        base.Open();
    }

    void Build()
    {
        // The Continue button doubles as the sign that the controls exist, so repeated calls add
        // no second set.
        if (_yesButton != null)
            return;
        _bodyText = Label(Object, "Body", "", 26f, Ink, new Vector2(520f, 130f), new Vector2(0f, 40f));
        _bodyText.WordWrap = true;
        // Continue starts with an empty action, because the real one is known only in Setup.
        _yesButton = TextButton(Object, "Continue", "continue", new Vector2(0.5f, 0f), new Vector2(200f, 60f), new Vector2(115f, 50f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.White, () => { }, 26f).GetComponent<Button>();
        // Cancel is bound to Close alone, so the action is dropped without a call.
        TextButton(Object, "Cancel", "cancel", new Vector2(0.5f, 0f), new Vector2(200f, 60f), new Vector2(-115f, 50f),
            Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, Close, 26f);
    }
}
