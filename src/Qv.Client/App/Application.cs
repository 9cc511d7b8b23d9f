using Qv.Engine;

namespace Qv.Client.App;

/// <summary>Ends the program: the host that runs the frame loop listens to <see cref="QuitRequested"/> and closes.</summary>
public static class Application
{
    static readonly StateSlot<Action?> s_quitRequested = new();
    public static event Action? QuitRequested
    {
        add => s_quitRequested.Value += value;
        remove => s_quitRequested.Value -= value;
    }

    public static void Quit()
    {
        Log.Info("#Application - Quit requested");
        s_quitRequested.Value?.Invoke();
    }
}
