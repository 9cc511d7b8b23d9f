using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// Registers the push-notification token of the device the session runs on. The device is the
/// session's (set by the server at login), so a client cannot file a token under another device.
/// An empty token, or one longer than any push service gives out, is refused.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerAddFirebaseMessagingToken)]
public sealed partial class PlayerAddFirebaseMessagingToken : PlayerAction
{
    /// <summary>Longest token taken; push services give out a few hundred characters.</summary>
    public const int MaxTokenLength = 4096;

    /// <summary>Most devices whose tokens an account keeps; the oldest registration gives way.</summary>
    public const int MaxDevices = 16;

    [MetaMember(1)] public string? Token;

    public PlayerAddFirebaseMessagingToken()
    {
    }

    public PlayerAddFirebaseMessagingToken(string token)
    {
        Token = token;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (string.IsNullOrEmpty(Token) || Token.Length > MaxTokenLength)
            return ActionResult.InvalidMessagingToken;
        if (string.IsNullOrEmpty(player.SessionDeviceId))
            return ActionResult.NoSessionDevice;
        if (commit)
        {
            player.PushNotifications ??= new PlayerPushNotifications();
            var tokens = player.PushNotifications.TokensByDevice ??= new();
            tokens.Remove(player.SessionDeviceId);
            while (tokens.Count >= MaxDevices)
                tokens.Remove(tokens.Keys.First());
            tokens[player.SessionDeviceId] = Token;
        }
        return ActionResult.Success;
    }
}

/// <summary>
/// Sets the player's language to one the configuration knows, with the localization version the
/// device holds (empty when it has none), chosen by the player.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerChangeLanguage)]
public sealed partial class PlayerChangeLanguage : PlayerAction
{
    [MetaMember(1)] public LanguageId? Language;
    [MetaMember(2)] public string? LocalizationVersion;

    public PlayerChangeLanguage()
    {
    }

    public PlayerChangeLanguage(LanguageId language, string localizationVersion)
    {
        Language = language;
        LocalizationVersion = localizationVersion;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Language == null || !player.GameConfig.TryGetLanguageInfo(Language, out LanguageInfo? info))
            return ActionResult.LanguageNotFound;
        if (!ClientInputLimits.IsWithin(LocalizationVersion, ClientInputLimits.MaxIdLength))
            return ActionResult.LanguageNotFound;
        if (commit)
        {
            player.Language = info;
            player.LanguageSelectionSource = LanguageSelectionSource.UserSelected;
        }
        return ActionResult.Success;
    }
}
