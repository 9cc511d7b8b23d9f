using Qv.Engine;

namespace Qv.Client.App;

/// <summary>
/// The addresses the game opens outside itself. They are settings, not code: empty until a release
/// names them, and an empty address is never opened.
/// </summary>
public static class ExternalLinks
{
    static readonly StateSlot<string> s_appStore = new(() => "");
    public static string AppStore
    {
        get => s_appStore.Value;
        set => s_appStore.Value = value;
    }

    static readonly StateSlot<string> s_facebook = new(() => "");
    public static string Facebook
    {
        get => s_facebook.Value;
        set => s_facebook.Value = value;
    }

    static readonly StateSlot<string> s_discord = new(() => "");
    public static string Discord
    {
        get => s_discord.Value;
        set => s_discord.Value = value;
    }

    static readonly StateSlot<string> s_youtube = new(() => "");
    public static string Youtube
    {
        get => s_youtube.Value;
        set => s_youtube.Value = value;
    }

    static readonly StateSlot<string> s_instagram = new(() => "");
    public static string Instagram
    {
        get => s_instagram.Value;
        set => s_instagram.Value = value;
    }

    static readonly StateSlot<string> s_twitter = new(() => "");
    public static string Twitter
    {
        get => s_twitter.Value;
        set => s_twitter.Value = value;
    }

    static readonly StateSlot<string> s_reddit = new(() => "");
    public static string Reddit
    {
        get => s_reddit.Value;
        set => s_reddit.Value = value;
    }

    /// <summary>Where written feedback goes; a deployment setting, empty when there is none.</summary>
    static readonly StateSlot<string> s_feedbackEmail = new(() => "");
    public static string FeedbackEmail
    {
        get => s_feedbackEmail.Value;
        set => s_feedbackEmail.Value = value;
    }
}
