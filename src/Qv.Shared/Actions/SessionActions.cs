using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// Registers the push-notification token of the device the session runs on. The device is the
/// session's (set by the server at login), so a client cannot file a token under another device.
/// An empty token, or one longer than any push service gives out, is refused (Adhoc1); so is a session without a device (Adhoc2).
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
        // Our backend's own refusals (the game's result list has none for tokens).
        if (string.IsNullOrEmpty(Token) || Token.Length > MaxTokenLength)
            return ActionResult.Adhoc1;
        if (string.IsNullOrEmpty(player.SessionDeviceId))
            return ActionResult.Adhoc2;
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
/// device holds (empty when it has none), chosen by the player. A language the configuration
/// lacks is refused (ConfigsNotFound), as is a version longer than an id may be (Adhoc1).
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
            return ActionResult.ConfigsNotFound;
        if (!ClientInputLimits.IsWithin(LocalizationVersion, ClientInputLimits.MaxIdLength))
            return ActionResult.Adhoc1;
        if (commit)
        {
            player.Language = info;
            player.LanguageSelectionSource = LanguageSelectionSource.UserSelected;
        }
        return ActionResult.Success;
    }
}
