using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Input;

namespace Qv.Client.Services;

/// <summary>The desktop's share sheet: the text goes to the clipboard and a "Share via..." banner says so.</summary>
public static class SocialShare
{
    public const string ChooserTitle = "Share via...";

    public static void ShareText(string title, string textToShare)
    {
        ArgumentNullException.ThrowIfNull(textToShare);
        GameManager.Instance?.World.GetSystem<InputSystem>()?.CopyToClipboard(textToShare);
        if (QVDialogManager.Instance is { } dialogs && dialogs.CreateBanner(QVDialogManager.QVBannerType.Notification) is NotificationBanner banner)
        {
            banner.SetUp(ChooserTitle, string.IsNullOrEmpty(title) ? textToShare : title + "\n" + textToShare);
            dialogs.QueueBanner(banner);
        }
    }
}
