using Qv.Client.App;
using Qv.Engine;

namespace Qv.Client.Services;

/// <summary>
/// Acts on the exit prompt's answer: quit, nothing, or the game's own quit popup. An answer from
/// another thread is handed to the thread the listener was made on before it touches the menus.
/// </summary>
public sealed class JadeportExitListener
{
    readonly SynchronizationContext? _owner = SynchronizationContext.Current;

    public void OnExitResult(int result)
    {
        if (result is < JadeportApp.ExitQuit or > JadeportApp.ExitGameMustAsk)
            throw new ArgumentOutOfRangeException(nameof(result), result, "#JadeportExitListener - Unknown exit answer");
        if (_owner is null || SynchronizationContext.Current == _owner)
            Act(result);
        else
            _owner.Post(static state => Act((int)state!), result);
    }

    static void Act(int result)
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
        if (PlatformPrompts.Current is not { } prompts)
        {
            Log.Warning("#JadeportExitListener - No screens to ask the quit question on");
            return;
        }
        prompts.AskToQuit();
    }
}
