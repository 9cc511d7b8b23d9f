namespace Qv.Client.Services;

/// <summary>
/// Our side of the publisher SDK's application calls. The desktop build has no publisher exit screen,
/// so the exit prompt always answers that the game must ask the player itself.
/// </summary>
public static class JadeportApp
{
    /// <summary>The publisher's exit answer: quit at once.</summary>
    public const int ExitQuit = 0;

    /// <summary>The player cancelled in the publisher's own prompt.</summary>
    public const int ExitCancelled = 1;

    /// <summary>The game shows its own quit question.</summary>
    public const int ExitGameMustAsk = 2;

    /// <summary>Asks the exit prompt; the answer reaches <paramref name="listener"/> on the calling thread.</summary>
    public static void Exit(JadeportExitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listener.OnExitResult(ExitGameMustAsk);
    }

    /// <summary>The publisher's privacy policy, shown in our scrolling information dialog.</summary>
    public static void ShowPrivacyPolicy() => PlatformPrompts.Current?.ShowPrivacyPolicy();
}
