using Qv.Engine;

namespace Qv.Client.App;

/// <summary>Ends the program: the host that runs the frame loop listens to <see cref="QuitRequested"/> and closes.</summary>
public static class Application
{
    public static event Action? QuitRequested;

    public static void Quit()
    {
        Log.Info("#Application - Quit requested");
        QuitRequested?.Invoke();
    }
}
