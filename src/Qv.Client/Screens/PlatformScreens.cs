/*
 * Connects platform-side requests to the game's own screens: privacy, sharing and quit prompts,
 * house ads, and promo code entry. Each class implements an interface, so callers deal in plain
 * values, callbacks and small handles instead of dialog types. Results come back through the
 * callbacks passed in, and the promo code handle lets the caller close the dialog or show a
 * refusal once it is open.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Screens;

/// <summary>The platform layer's prompts, shown with the game's dialogs, banners and popups.</summary>
public sealed class PlatformScreens : IPlatformPrompts
{
    public void ShowPrivacyPolicy()
    {
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericInfo, false, dialog =>
        {
            // Without a localization manager, the keys themselves are shown as text.
            LocalizationManager? texts = LocalizationManager.Instance;
            (dialog as GenericInfoDialog)?.SetTexts(texts?.GetString("privacy_policy_title") ?? "privacy_policy_title",
                texts?.GetString("privacy_policy_body") ?? "privacy_policy_body");
        });
    }

    public void ShowShared(string chooserTitle, string text)
    {
        QVDialogManager dialogs = QVDialogManager.Require();
        // The banner is filled before it is queued; if creation yields another type or null,
        // nothing is shown.
        if (dialogs.CreateBanner(QVDialogManager.QVBannerType.Notification) is NotificationBanner banner)
        {
            banner.SetUp(chooserTitle, text);
            dialogs.QueueBanner(banner);
        }
    }

    public void AskToQuit()
    {
        // Without a menu handler or the quit popup, the request ends here and the game keeps
        // running.
        if (MenuHandler.Instance is not { } menus)
        {
            Log.Warning("#PlatformScreens - No MenuHandler to show the quit popup");
            return;
        }
        Popup? popup = menus.GetPopup(Popups.QuitGamePopup);
        if (popup is null)
            return;
        LocalizationManager? texts = LocalizationManager.Instance;
        // Quitting happens only through the callback given here; the other callback just hides the
        // popup. Texts and callbacks are set before the popup is shown.
        popup.Init(texts?.GetString("prompt_exit") ?? "prompt_exit", texts?.GetString("exit_description") ?? "exit_description",
            "", "", "", null, default, popup.Hide, Application.Quit, -1f);
        menus.ShowPopup(popup, false, false);
    }
}

/// <summary>The house ads of the desktop's advertising, on the full-screen house ad screen.</summary>
public sealed class HouseAdScreensOfGame : IHouseAdScreens
{
    public int CreativeCount => Dialogs.HouseAdScreen.CreativeCount;

    public void Open(World world, bool rewarded, int creative, Action<HouseAdOutcome> done)
    {
        // Checked up front, because otherwise a null would surface only when the ad screen reports
        // its outcome.
        ArgumentNullException.ThrowIfNull(done);
        // Translates the screen's outcome into the interface's own enum; anything other than
        // Completed or Closed is reported as Removed.
        Dialogs.HouseAdScreen.Open(world, rewarded, creative, outcome => done(outcome switch
        {
            Dialogs.HouseAdScreen.Outcome.Completed => HouseAdOutcome.Completed,
            Dialogs.HouseAdScreen.Outcome.Closed => HouseAdOutcome.Closed,
            _ => HouseAdOutcome.Removed,
        }));
    }
}

/// <summary>The promo code entry, in the game's text input dialog.</summary>
public sealed class PromoCodeDialogsOfGame : IPromoCodeDialogs
{
    /// <summary>
    /// False means there is no dialog manager and none of the callbacks will run. True means only
    /// that the dialog was requested: failed can still report that it was not a text input.
    /// </summary>
    public bool Open(int maxLength, Action<IPromoCodeEntry> opened, Action cancelled, Action<string> sent, Action failed)
    {
        if (QVDialogManager.Instance is not { } dialogs)
            return false;
        dialogs.OpenDialog(QVDialogManager.QVDialogType.TextInput, false, dialog =>
        {
            if (dialog is not TextInputDialog input)
            {
                failed();
                return;
            }
            // The limit is formatted into the message, so a maxLength of 12 passes "12" to the
            // localized text, and the same limit goes to Setup below.
            string tooLong = LocalizationManager.Instance?.GetFormattedString("promo_code_max_length",
                maxLength.ToString(System.Globalization.CultureInfo.InvariantCulture), false) ?? "promo_code_max_length";
            input.Setup(UIBuild.Text("promo_code_title"), UIBuild.Text("promo_code_help"), UIBuild.Text("promo_code_send"),
                UIBuild.Text("promo_code_empty"), tooLong, UIBuild.Text("promo_code_invalid"), "", UIBuild.Text("promo_code_invalid"),
                "", 1, maxLength, enablePaste: true, allowSpecialCharacters: false, cancelled, code => sent(code), null);
            input.SetPlaceholder(UIBuild.Text("promo_code_placeholder"));
            // The dialog waits for the server's answer: a refusal is shown in it, only a valid code closes it.
            input.KeepOpenAfterSend = true;
            // Handed over last, so the caller receives an entry whose dialog is already set up and
            // stays open after sending.
            opened(new Entry(input));
        });
        return true;
    }

    sealed class Entry(TextInputDialog dialog) : IPromoCodeEntry
    {
        /// <summary>
        /// Destruction is tested first, so the active state is not read from a destroyed object.
        /// </summary>
        public bool IsOpen => !dialog.Object.IsDestroyed && dialog.Object.ActiveInHierarchy;

        public void Close() => dialog.Close();

        /// <summary>
        /// Takes a localization key, not finished text.
        /// </summary>
        public void ShowRefusal(string textKey) => dialog.ShowError(UIBuild.Text(textKey), true);
    }
}
