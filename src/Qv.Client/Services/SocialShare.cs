using Qv.Client.App;
using Qv.Engine.Input;

namespace Qv.Client.Services;

/// <summary>The desktop's share sheet: the text goes to the clipboard and a "Share via..." banner says so.</summary>
public static class SocialShare
{
    public const string ChooserTitle = "Share via...";

    public static void ShareText(string title, string textToShare)
    {
        ArgumentNullException.ThrowIfNull(textToShare);
        GameManager.Require().World.GetSystem<InputSystem>()?.CopyToClipboard(textToShare);
        PlatformPrompts.Current?.ShowShared(ChooserTitle, string.IsNullOrEmpty(title) ? textToShare : title + "\n" + textToShare);
    }
}
