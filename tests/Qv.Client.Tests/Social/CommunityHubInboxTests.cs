/*
 * Exercises the community hub's inbox from the sending of a mail by the server to its deletion on
 * both sides. The first three tests build a Hub, which starts a session, sends the mails, waits
 * until the client's model holds them and only then creates the dialog. They drive the dialog
 * directly, check the client's model at once, and call Settle before they look at the server's
 * model. The last two tests use a whole game world instead and cover the ways into the hub: the
 * deep link left in the runtime settings and the sidebar's button.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Social.CommunityHub;
using Qv.Client.Tests.App;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Social;

/// <summary>The hub's inbox on a session with our server: mail the server sends is read, claimed once and deleted on both sides.</summary>
[Collection(nameof(AloneTests))]
public sealed class CommunityHubInboxTests
{
    /// <summary>
    /// Runs once, before the first test instance exists, so the client assembly's component types
    /// are registered ahead of any Hub that adds them to a scene.
    /// </summary>
    static CommunityHubInboxTests() => ComponentTypes.RegisterAssembly(typeof(CommunityHubMenuDialog).Assembly);

    sealed class Hub : IDisposable
    {
        public readonly OfflineSession Game;
        public readonly CommunityHubMenuDialog Dialog;

        /// <summary>
        /// Mails are sent in argument order, which makes the last argument the newest. Passing none
        /// gives an empty inbox. The dialog is created last, so its rows can be checked without
        /// further frames.
        /// </summary>
        public Hub(bool tcp, params (string Id, int Gems)[] mail)
        {
            Game = new OfflineSession(tcp);
            Scene scene = Game.Host.World.ActiveScene;
            // The test later fetches the reward manager and the runtime settings through Require,
            // so they are put in the scene before the dialog can use them.
            SingletonBase<LocalizationManager>.Ensure(scene);
            SingletonBase<RewardManager>.Ensure(scene);
            SingletonBase<RuntimeSettings>.Ensure(scene);
            Game.Settle();
            PlayerModel player = Game.Users.PlayerModel!;
            foreach ((string id, int gems) in mail)
            {
                // An amount of 0 gives a mail without attachments, which can be dismissed but has
                // nothing to claim.
                MetaPlayerRewardBase[] attachments = gems > 0 ? [new RewardGems { Amount = gems }] : [];
                Assert.True(Game.Server.SendMail(player.PlayerId, new PlayerMail(id, "mail_gift_title", "mail_gift_text", attachments, player.CurrentTime)));
            }
            // Over TCP the mail comes from another thread: the wait also lasts twenty real seconds.
            var real = System.Diagnostics.Stopwatch.StartNew();
            bool arrived = false;
            // The first round runs whatever the clock says; later rounds need both a missing mail
            // and time left. A slow start therefore still gets one full StepUntil.
            for (int round = 0; !arrived && (round == 0 || real.Elapsed < TimeSpan.FromSeconds(20)); round++)
            {
                arrived = Game.Host.StepUntil(() =>
                {
                    Thread.Sleep(1);
                    // The count must match exactly: with no mails 0 == 0 holds on the first check,
                    // and a surplus mail would let the wait run out.
                    return player.Inbox.MailInbox!.Count == mail.Length;
                }, 3000);
            }
            Assert.True(arrived, "the mail arrives");
            SceneObject root = scene.CreateObject("Hub");
            root.AddComponent<Canvas>();
            root.AddComponent<RectLayout>().Stretch();
            Dialog = root.AddComponent<CommunityHubMenuDialog>();
            Dialog.SetStartingTab(CommunityHubTab.Inbox);
        }

        public PlayerModel Player => Game.Users.PlayerModel!;

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mail_from_the_server_shows_unread_is_read_claimed_once_and_deleted(bool tcp)
    {
        using var hub = new Hub(tcp, ("older", 0), ("gift", 25));
        CommunityHubMenuDialog dialog = hub.Dialog;
        // Read before the claim, so the later checks measure a gain of 25 and do not depend on the
        // player's starting gems.
        int gems = hub.Player.Inventory.NumGems;

        // Newest first; both unread, the gift with its rewards waiting.
        Assert.Equal(["gift", "older"], dialog.InboxEntries.Select(e => e.Mail!.Contents!.Id));
        Assert.All(dialog.InboxEntries, e => Assert.True(e.ShowsUnread));
        Assert.Equal([true, false], dialog.InboxEntries.Select(e => e.ShowsCollectable));
        Assert.Equal("来自车队的礼物", dialog.InboxEntries[0].TitleText);
        Assert.True(dialog.IsInboxHighlighted);

        CommunityHubInboxEntry gift = dialog.InboxEntries[0];
        dialog.OpenMail(gift.Mail!);
        Assert.True(dialog.IsMailViewShown);
        Assert.True(gift.Mail!.IsRead);
        Assert.False(gift.ShowsUnread);
        Assert.True(gift.IsHighlighted);
        Assert.False(dialog.InboxEntries[1].IsHighlighted);
        // The unclaimed gift offers the claim button in place of the dismiss button and shows one
        // card for its single gem reward.
        Assert.Equal((true, false, 1), (dialog.IsClaimShown, dialog.IsDismissShown, dialog.RewardCardCount));
        hub.Game.Settle();
        // The dialog marked the mail on the client; this shows that the read action reached the
        // server too.
        Assert.True(hub.Game.ServerModel.Inbox.FindMail("gift")!.IsRead);

        Assert.True(dialog.ClaimMailRewards(gift.Mail));
        Assert.Equal(gems + 25, hub.Player.Inventory.NumGems);
        Assert.Equal((false, true), (dialog.IsClaimShown, dialog.IsDismissShown));
        RewardManager rewards = RewardManager.Require();
        Assert.Equal(1, rewards.QueuedCount);
        // Taking the loot box also empties the queue: the count goes from 1 to 0 here, so the 0
        // after the refused claim shows that the refusal added nothing.
        Assert.Equal(Menus.CommunityHub, rewards.GetNextLootBox()!.TargetMenu);
        // The menus the reward scene returns to open the hub on the inbox again.
        Assert.Equal(CommunityHubTab.Inbox, RuntimeSettings.Require().CommunityHubDeepLink);
        // A second claim is refused on the client and nothing more is queued.
        Assert.False(dialog.ClaimMailRewards(gift.Mail));
        Assert.Equal(0, rewards.QueuedCount);
        hub.Game.Settle();
        Assert.Equal(gems + 25, hub.Game.ServerModel.Inventory.NumGems);
        // Runs the action straight on the server's model, past the dialog's own refusal, to show
        // that the server's rule also turns down a second claim.
        Assert.Same(MetaActionResult.MailAlreadyConsumed, new PlayerConsumeMail("gift").Execute(hub.Game.ServerModel, false));

        Assert.True(dialog.DismissMail(gift.Mail));
        Assert.False(dialog.IsMailViewShown);
        Assert.Equal(["older"], dialog.InboxEntries.Select(e => e.Mail!.Contents!.Id));
        // The older mail is still unread.
        Assert.True(dialog.IsInboxHighlighted);
        dialog.OpenMail(dialog.InboxEntries[0].Mail!);
        // This mail never had attachments, so dismissing is offered at once. Opening it also reads
        // the last unread mail, which puts the highlight out.
        Assert.Equal((false, true, false), (dialog.IsClaimShown, dialog.IsDismissShown, dialog.IsInboxHighlighted));
        Assert.True(dialog.DismissMail(dialog.OpenedMail!));
        Assert.Empty(dialog.InboxEntries);
        hub.Game.Settle();
        Assert.Empty(hub.Game.ServerModel.Inbox.MailInbox!);
        Assert.Empty(hub.Player.Inbox.MailInbox!);
    }

    [Fact]
    public void A_refused_delete_keeps_the_row_and_the_open_mail()
    {
        using var hub = new Hub(false, ("gone", 0));
        CommunityHubMenuDialog dialog = hub.Dialog;
        // The item is kept from the row, so the test can still hand it to the dialog after the
        // model has dropped the mail.
        PlayerMailItem mail = dialog.InboxEntries[0].Mail!;
        dialog.OpenMail(mail);
        // Deleted behind the list's back: the row's delete is refused.
        hub.Game.Users.ExecuteAction(new PlayerDeleteMail("gone"));

        Assert.False(dialog.DismissMail(mail));
        Assert.Single(dialog.InboxEntries);
        Assert.True(dialog.IsMailViewShown);
        hub.Game.Settle();
    }

    [Fact]
    public void An_empty_inbox_lights_nothing_and_says_so()
    {
        using var hub = new Hub(false);
        Assert.Empty(hub.Dialog.InboxEntries);
        Assert.False(hub.Dialog.IsInboxHighlighted);
        var texts = new List<UIText>();
        hub.Game.Host.World.FindComponents(texts);
        // Finding the text is not enough; its object must be active in the hierarchy, since a
        // hidden label could carry the same words.
        Assert.Contains(texts, t => t.Object.ActiveInHierarchy && t.Text == "邮箱空空如也，有新邮件时会通知你！");
    }

    [Fact]
    public void The_menu_scene_opens_the_hub_on_the_tab_another_scene_asked_for_once()
    {
        using var world = new Qv.Client.Tests.Modes.ClassicWorld();
        Qv.Client.Tests.Garage.GarageLobby.Open(world);
        // Set before the scene loads, because the menu scene consumes the request while opening:
        // the value is back to None once the hub shows.
        RuntimeSettings.Require().CommunityHubDeepLink = CommunityHubTab.Inbox;
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => Qv.Client.UI.QVDialogManager.Instance?.GetCurrentDialog() is CommunityHubMenuDialog { Tab: CommunityHubTab.Inbox }),
            "the hub on its inbox");
        Assert.Equal(CommunityHubTab.None, RuntimeSettings.Require().CommunityHubDeepLink);
    }

    [Fact]
    public void The_sidebars_hub_tab_lights_while_mail_waits_and_opens_the_hub()
    {
        using var world = new Qv.Client.Tests.Modes.ClassicWorld();
        Qv.Client.Tests.Garage.GarageLobby.Open(world);
        CommunityHubMenuButton button = world.World.FindComponent<CommunityHubMenuButton>()!;
        Assert.True(button.Object.ActiveInHierarchy);
        // The shipped news light the tab until they are seen.
        Assert.True(button.IsHighlighted);
        UserStateManager.Require().ExecuteAction(new PlayerMarkCommunityHubEntriesSeen());
        // Refreshed by hand, so the next check need not wait for the button to notice the action
        // by itself.
        button.RefreshHighlight();
        Assert.False(button.IsHighlighted);

        PlayerModel player = world.Player;
        Assert.True(OnlineManager.Require().OfflineServer!.Server.SendMail(player.PlayerId,
            new PlayerMail("hello", "mail_gift_title", "mail_gift_text", [], player.CurrentTime)));
        // Waits for both steps, the mail reaching the client's model and the button picking it up,
        // as the second may lag behind the first.
        Assert.True(world.StepUntil(() => player.Inbox.MailInbox!.Count == 1 && button.IsHighlighted, 600), "the tab lights for the mail");

        button.OnButtonClick();
        Assert.True(world.StepUntil(() => Qv.Client.UI.QVDialogManager.Instance?.GetCurrentDialog() is CommunityHubMenuDialog { Tab: CommunityHubTab.News }, 600),
            "the hub");
        var hub = (CommunityHubMenuDialog)Qv.Client.UI.QVDialogManager.Instance!.GetCurrentDialog()!;
        // The button opens the hub on its news, so the test switches to the inbox before it reads
        // the rows.
        hub.ShowTab(CommunityHubTab.Inbox);
        hub.OpenMail(hub.InboxEntries[0].Mail!);
        // Read and with nothing to take, the mail no longer waits.
        Assert.True(world.StepUntil(() => !button.IsHighlighted, 600), "the tab goes out");
    }
}
