using Qv.Client.Localization;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

/// <summary>
/// What the device tells the server about its player, once a session exists (<paramref name="duringSession"/>):
/// the language the player reads and the device's push token.
/// </summary>
public sealed class PlayerDeviceSync(Action<Action> duringSession, Func<bool> inOfflineMode)
{
    string _languageId = "";

    /// <summary>
    /// The notification layer gave this device's token: once a session exists it is registered with
    /// the server, unless the session has no device or the player's model holds this token for it already.
    /// </summary>
    public void OnFirebaseTokenReceived(string token)
    {
        if (string.IsNullOrEmpty(token))
            return;
        duringSession(() =>
        {
            if (inOfflineMode() || !UserStateManager.TryGetPlayer(out PlayerModel? player) || string.IsNullOrEmpty(player.SessionDeviceId))
                return;
            if (player.PushNotifications?.TokensByDevice is { } tokens && tokens.TryGetValue(player.SessionDeviceId, out string? held) && held == token)
                return;
            var add = new PlayerAddFirebaseMessagingToken(token);
            UserStateManager users = UserStateManager.Require();
            if (users.DryExecuteAction(add, logFailed: true))
                users.ExecuteAction(add);
        });
    }

    /// <summary>
    /// Tells the server the language the player reads, when it changed since last told: once a session
    /// exists, and only a language the configuration knows (another is logged and not sent).
    /// </summary>
    public void SyncPlayerLanguage()
    {
        if (LocalizationManager.Instance is not { } localization)
            return;
        string id = localization.GetCurrentLanguage().ToString();
        if (id == _languageId || localization.GetCurrentLanguage() == Languages.None)
            return;
        _languageId = id;
        duringSession(() => SendLanguage(id));
    }

    void SendLanguage(string languageId)
    {
        if (inOfflineMode() || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        if (player.Language?.LanguageId?.ToString() == languageId)
            return;
        LanguageId? id = LanguageId.FromString(languageId);
        if (id == null || !player.GameConfig.TryGetLanguageInfo(id, out _))
        {
            Log.Warning($"#OnlineManager - No such language in config: {languageId}");
            return;
        }
        // The device keeps no downloaded localization of its own: the empty version.
        var change = new PlayerChangeLanguage(id, "");
        UserStateManager users = UserStateManager.Require();
        if (users.DryExecuteAction(change, logFailed: true))
            users.ExecuteAction(change);
    }
}
