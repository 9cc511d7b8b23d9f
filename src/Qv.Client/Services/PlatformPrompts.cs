using Qv.Engine;

namespace Qv.Client.Services;

/// <summary>
/// The screens the platform layer asks for: the privacy policy, the "shared" note and the game's own
/// quit question. The screens implement it; the game registers them when it is assembled.
/// </summary>
public interface IPlatformPrompts
{
    /// <summary>The publisher's privacy policy, in the scrolling information dialog.</summary>
    void ShowPrivacyPolicy();

    /// <summary>Tells the player that <paramref name="text"/> went to the share sheet.</summary>
    void ShowShared(string chooserTitle, string text);

    /// <summary>Asks the player whether to quit the game.</summary>
    void AskToQuit();
}

/// <summary>The running game's <see cref="IPlatformPrompts"/>; with none registered (a world without screens) a prompt shows nothing.</summary>
public static class PlatformPrompts
{
    static readonly StateSlot<IPlatformPrompts?> s_current = new();

    public static IPlatformPrompts? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }
}
