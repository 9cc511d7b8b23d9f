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
            LocalizationManager? texts = LocalizationManager.Instance;
            (dialog as GenericInfoDialog)?.SetTexts(texts?.GetString("privacy_policy_title") ?? "privacy_policy_title",
                texts?.GetString("privacy_policy_body") ?? "privacy_policy_body");
        });
    }

    public void ShowShared(string chooserTitle, string text)
    {
        QVDialogManager dialogs = QVDialogManager.Require();
        if (dialogs.CreateBanner(QVDialogManager.QVBannerType.Notification) is NotificationBanner banner)
        {
            banner.SetUp(chooserTitle, text);
            dialogs.QueueBanner(banner);
        }
    }

    public void AskToQuit()
    {
        if (MenuHandler.Instance is not { } menus)
        {
            Log.Warning("#PlatformScreens - No MenuHandler to show the quit popup");
            return;
        }
        Popup? popup = menus.GetPopup(Popups.QuitGamePopup);
        if (popup is null)
            return;
        LocalizationManager? texts = LocalizationManager.Instance;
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
        ArgumentNullException.ThrowIfNull(done);
        Dialogs.HouseAdScreen.Open(world, rewarded, creative, outcome => done(outcome switch
        {
            Dialogs.HouseAdScreen.Outcome.Completed => HouseAdOutcome.Completed,
            Dialogs.HouseAdScreen.Outcome.Closed => HouseAdOutcome.Closed,
            _ => HouseAdOutcome.Removed,
        }));
    }
}
