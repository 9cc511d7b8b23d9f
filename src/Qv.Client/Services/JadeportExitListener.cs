using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine;

namespace Qv.Client.Services;

/// <summary>Acts on the exit prompt's answer: quit, nothing, or the game's own quit popup.</summary>
public sealed class JadeportExitListener
{
    public void OnExitResult(int result)
    {
        switch (result)
        {
            case JadeportApp.ExitQuit:
                Application.Quit();
                break;
            case JadeportApp.ExitCancelled:
                break;
            case JadeportApp.ExitGameMustAsk:
                QueueQuitPopup();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(result), result, "#JadeportExitListener - Unknown exit answer");
        }
    }

    static void QueueQuitPopup()
    {
        if (MenuHandler.Instance is not { } menus)
        {
            Log.Warning("#JadeportExitListener - No MenuHandler to show the quit popup");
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
