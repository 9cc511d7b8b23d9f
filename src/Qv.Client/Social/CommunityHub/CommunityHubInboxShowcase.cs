/*
 * Registers a demo scene made of the normal menu plus a driver object. The driver's Update works
 * in steps over several frames: it waits for the lobby and a player, mails the gift, waits until
 * the mail is in the inbox, then opens the hub on it. The flags _sent and _opened keep each step
 * from running twice.
 */
using Qv.Client.App;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Social.CommunityHub;

/// <summary>The menu with the hub open on a gift our offline server has just mailed, the mail open.</summary>
public static class CommunityHubInboxShowcase
{
    public const string SceneName = "CommunityHubInboxDemo";
    public const string DemoMailId = "showcase_gift";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(SceneName, scene =>
        {
            // The first-visit explanation would cover the lobby.
            if (scene.World.GetSystem<SettingsStore>() is { } store)
                store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
            MenuScene.Build(scene);
            scene.CreateObject("InboxShowcaseDriver").AddComponent<CommunityHubInboxShowcaseDriver>();
        });
    }
}

/// <summary>Mails the gift once the lobby is up, then opens the hub's inbox on it.</summary>
public sealed class CommunityHubInboxShowcaseDriver : Component
{
    /// <summary>
    /// Set once the sending step has run, even if the mail already existed or no offline server was
    /// there to send it.
    /// </summary>
    bool _sent;
    bool _opened;

    protected override void Update()
    {
        // Until the menu has settled on the lobby and a player exists, each frame ends here and
        // the next one tries again.
        if (_opened || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu }
            || !UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            return;
        }
        if (!_sent)
        {
            _sent = true;
            // A gift already in the inbox is used again, so a second visit does not add a
            // duplicate with the same id.
            if (player.Inbox.FindMail(CommunityHubInboxShowcase.DemoMailId) == null && OnlineManager.Instance?.OfflineServer?.Server is { } server)
            {
                server.SendMail(player.PlayerId, new PlayerMail(CommunityHubInboxShowcase.DemoMailId, "mail_gift_title", "mail_gift_text",
                    [new RewardGems { Amount = 50 }, new RewardCoins { Amount = 500 }, new RewardWrenches { Amount = 20 }], player.CurrentTime));
            }
            return;
        }
        // The driver keeps looking every frame until the sent mail appears in the player's inbox.
        if (player.Inbox.FindMail(CommunityHubInboxShowcase.DemoMailId) is not { } mail)
            return;
        // Set before the dialog is requested, so later frames cannot open a second one.
        _opened = true;
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CommunityHubMenuDialog, false, dialog =>
        {
            if (dialog is not CommunityHubMenuDialog hub)
                return;
            hub.SetStartingTab(CommunityHubTab.Inbox);
            hub.OpenMail(mail);
        });
    }
}
