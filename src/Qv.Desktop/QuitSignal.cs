namespace Qv.Desktop;

/// <summary>
/// Remembers that the game asked to quit (the quit confirmation, the publisher's exit answer), so the
/// frame loop ends the same way as when the window is closed: the world is disposed and its settings saved.
/// </summary>
public sealed class QuitSignal : IDisposable
{
    public QuitSignal() => Qv.Client.App.Application.QuitRequested += OnQuitRequested;

    public bool Requested { get; private set; }

    void OnQuitRequested() => Requested = true;

    public void Dispose() => Qv.Client.App.Application.QuitRequested -= OnQuitRequested;
}
