/*
 * Checks two actions that store session data on a player: a push token filed under the session's
 * device id, and a chosen language looked up in the configuration. Both tests send their actions
 * through ActionRunner, compare the returned result, then read the player to see what was kept.
 * Refusals run before the successes, so a later stored value can only come from the accepted
 * action.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;

namespace Qv.Shared.Tests.Actions;

/// <summary>The session's push token and language: what the server files, and what it refuses.</summary>
public sealed class SessionActionTests
{
    [Fact]
    public void A_token_is_filed_under_the_sessions_device_replaces_that_devices_last_and_the_oldest_device_gives_way()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        // No session device has been set yet, so even a well-formed token is refused, with a
        // different result from a bad token.
        Assert.Same(ActionResult.Adhoc2, ActionRunner.Run(player, new PlayerAddFirebaseMessagingToken("token-a")));

        player.SessionDeviceId = "device-0";
        Assert.Same(ActionResult.Adhoc1, ActionRunner.Run(player, new PlayerAddFirebaseMessagingToken("")));
        // One character over the limit, the shortest token that is too long.
        Assert.Same(ActionResult.Adhoc1, ActionRunner.Run(player, new PlayerAddFirebaseMessagingToken(new string('t', PlayerAddFirebaseMessagingToken.MaxTokenLength + 1))));
        Assert.Same(ActionResult.Success, ActionRunner.Run(player, new PlayerAddFirebaseMessagingToken("token-a")));
        Assert.Same(ActionResult.Success, ActionRunner.Run(player, new PlayerAddFirebaseMessagingToken("token-b")));
        Assert.Equal("token-b", Assert.Single(player.PushNotifications!.TokensByDevice!).Value);

        // device-0 already holds a token, so adding MaxDevices more makes one too many and exactly
        // one has to go.
        for (int i = 1; i <= PlayerAddFirebaseMessagingToken.MaxDevices; i++)
        {
            player.SessionDeviceId = "device-" + i;
            ActionRunner.Run(player, new PlayerAddFirebaseMessagingToken("token-" + i));
        }
        Assert.Equal(PlayerAddFirebaseMessagingToken.MaxDevices, player.PushNotifications.TokensByDevice!.Count);
        Assert.False(player.PushNotifications.TokensByDevice.ContainsKey("device-0"));
    }

    [Fact]
    public void The_language_must_be_one_the_configuration_knows()
    {
        SharedGameConfig config = TestConfigs.Create();
        config.Languages = new GameConfigLibrary<LanguageId, LanguageInfo>([new LanguageInfo { LanguageId = LanguageId.FromString("English"), DisplayName = "English" }]);
        PlayerModel player = TestConfigs.NewPlayer(config);

        Assert.Same(ActionResult.ConfigsNotFound, ActionRunner.Run(player, new PlayerChangeLanguage(LanguageId.FromString("Klingon")!, "")));
        Assert.Null(player.Language);
        // The language is known here, so the refusal comes from the 200-character second argument
        // alone.
        Assert.Same(ActionResult.Adhoc1, ActionRunner.Run(player, new PlayerChangeLanguage(LanguageId.FromString("English")!, new string('v', 200))));
        Assert.Same(ActionResult.Success, ActionRunner.Run(player, new PlayerChangeLanguage(LanguageId.FromString("English")!, "")));
        Assert.Equal("English", player.Language!.LanguageId!.ToString());
        Assert.Equal(LanguageSelectionSource.UserSelected, player.LanguageSelectionSource);
    }
}
