/*
 * Registers three scenes: the menu with the hub's inbox open on a gift, the menu with the hub's
 * social tab open, and a replay that starts by itself. The menu scenes store the tutorial flag
 * before building the menu. The inbox driver works over several frames, mailing the gift first and
 * opening it once it is found in the player's inbox. The replay scene has its own small component
 * that waits for the video.
 */
using Qv.Client.App;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Social.CommunityHub;

namespace Qv.Client.Composition.Showcase;

/// <summary>The menu with the hub open on a gift our offline server has just mailed, the mail open.</summary>
public static class CommunityHubInboxShowcase
{
    public const string SceneName = "CommunityHubInboxDemo";
    /// <summary>
    /// Used both to send the mail and to find it again, so the two must share this id.
    /// </summary>
    public const string DemoMailId = "showcase_gift";
    public const string SocialSceneName = "CommunityHubSocialDemo";
    public const string ReplaySceneName = "ReplayDemo";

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
        registry.Register(SocialSceneName, scene =>
        {
            if (scene.World.GetSystem<SettingsStore>() is { } store)
                store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
            MenuScene.Build(scene);
            scene.CreateObject("Opener").AddComponent<Composition.Showcase.ShowcaseOpener>().open = _ => CommunityHubMenuDialog.OpenMenu(CommunityHubTab.Social);
        });
        // Our drawn video playing in the replay scene, from the hub's first featured video.
        registry.Register(ReplaySceneName, scene =>
        {
            // The request is set before Build so that it is already pending when the replay scene
            // is put together.
            Social.Replays.ReplayScene.SetPending(new Social.Replays.ReplayScene.Request(null, "jump_pads", MenuScene.Name));
            Social.Replays.ReplayScene.Build(scene);
            scene.CreateObject("Player").AddComponent<ReplayShowcasePlayer>();
        });
    }
}

/// <summary>Mails the gift once the lobby is up, then opens the hub's inbox on it.</summary>
public sealed class CommunityHubInboxShowcaseDriver : Component
{
    /// <summary>
    /// Set on the first ready frame whether or not a mail goes out, so this driver sends at most
    /// one.
    /// </summary>
    bool _sent;
    bool _opened;

    protected override void Update()
    {
        if (_opened || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu }
            || !UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            return;
        }
        if (!_sent)
        {
            _sent = true;
            // A gift already in the inbox is reused instead of being mailed a second time.
            if (player.Inbox.FindMail(CommunityHubInboxShowcase.DemoMailId) == null && OnlineManager.Instance?.OfflineServer?.Server is { } server)
            {
                server.SendMail(player.PlayerId, new PlayerMail(CommunityHubInboxShowcase.DemoMailId, "mail_gift_title", "mail_gift_text",
                    [new RewardGems { Amount = 50 }, new RewardCoins { Amount = 500 }, new RewardWrenches { Amount = 20 }], player.CurrentTime));
            }
            return;
        }
        // Looks again each frame until the mail has reached the player's inbox.
        if (player.Inbox.FindMail(CommunityHubInboxShowcase.DemoMailId) is not { } mail)
            return;
        // Set before the dialog is requested, so later frames do not ask for it again while it
        // opens.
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

/// <summary>Starts the replay demo's clip once it is read.</summary>
public sealed class ReplayShowcasePlayer : Component
{
    protected override void Update()
    {
        // Waits for a recording player whose video is ready and still paused, then starts it once
        // and disables itself, which ends the search.
        if (World.FindComponent<Social.Replays.RecordingPlayer>() is { _videoPlayer.IsReady: true, _paused: true } player)
        {
            player.PlayRecording();
            Enabled = false;
        }
    }
}
