using Qv.Shared.Config;

namespace Qv.Shared.Crew;

/// <summary>
/// Whether a feed message's parameters are fit to store: every member's client shows them, so every
/// kind is bounded, not only the free-text shout.
/// </summary>
public static class GuildChatChecks
{
    /// <summary>The most parameters a message carries: the player's name, then the parts of a composed message.</summary>
    public const int MaxParameters = 8;

    /// <summary>The longest name, key or number a message other than a shout's text may carry, in 16-bit units.</summary>
    public const int MaxParameterLength = 64;

    public static bool MessageIsValid(GuildModel model, FeedMessageType messageType, string[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(model);
        LogicGuildFeedSettings settings = model.GameConfig.GuildFeedSettings;
        int count = parameters?.Length ?? 0;
        if (count > MaxParameters)
            return false;
        int longest = Math.Max(MaxParameterLength, settings.MaxMessageCharacters);
        for (int i = 0; i < count; i++)
        {
            if (parameters![i] is { } text && text.Length > longest)
                return false;
        }
        if (messageType != FeedMessageType.ShoutMessage)
            return true;
        // A shout is the poster's name, then its text.
        return count >= 2 && !string.IsNullOrEmpty(parameters![1]) && parameters[1].Length <= settings.MaxMessageCharacters;
    }
}
