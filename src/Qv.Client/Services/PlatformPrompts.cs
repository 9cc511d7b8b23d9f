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

/// <summary>The open code-entry dialog of a promo code.</summary>
public interface IPromoCodeEntry
{
    /// <summary>Still on screen and able to take an answer.</summary>
    bool IsOpen { get; }

    void Close();

    /// <summary>Shows, inside the dialog, why the server refused the code (a text key).</summary>
    void ShowRefusal(string textKey);
}

/// <summary>The code-entry dialog the promo codes open; the screens implement it.</summary>
public interface IPromoCodeDialogs
{
    /// <summary>
    /// Opens the dialog for a code of up to <paramref name="maxLength"/> characters: <paramref name="opened"/>
    /// gets it once it shows, <paramref name="sent"/> each code the player sends (the dialog stays open for
    /// the answer), <paramref name="cancelled"/> a close without a code, <paramref name="failed"/> a dialog
    /// that could not be made. False when no dialog can open at all.
    /// </summary>
    bool Open(int maxLength, Action<IPromoCodeEntry> opened, Action cancelled, Action<string> sent, Action failed);
}

/// <summary>The running game's <see cref="IPromoCodeDialogs"/>; with none a promo code cannot be entered.</summary>
public static class PromoCodeDialogs
{
    static readonly StateSlot<IPromoCodeDialogs?> s_current = new();

    public static IPromoCodeDialogs? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }
}
