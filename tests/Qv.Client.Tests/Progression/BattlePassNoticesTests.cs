/*
 * Runs the pass's reminders, offers, unlock notes and season announcements against a game with an
 * in-process server. Purchases and server commands change the player's model only after frames
 * have been stepped, so BuySubscription and Console wait for the change and then call Settle
 * before a test goes on. Dialogs open over several frames as well, and Open waits for a new
 * instance. Each test gets a fresh world, but within a test the steps build on each other's
 * subscriptions, stored keys and open dialogs.
 */
using Qv.Client.App;
using Qv.Client.Progression;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Shop;
using Qv.Client.UI;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Screens;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Services.Payments;

namespace Qv.Client.Tests.Progression;

/// <summary>The pass's notices and pro pass dialogs over a real offline session.</summary>
public sealed class BattlePassNoticesTests : IDisposable
{
    readonly StartupWorld _game = new();

    /// <summary>
    /// The shop is added to the running host, so startup has to come first.
    /// </summary>
    public BattlePassNoticesTests()
    {
        _game.RunStartup();
        PurchaseTests.AddShop(_game.Host);
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Users.PlayerModel!;

    /// <summary>
    /// Waits until the server has confirmed every operation journaled so far. With a last index of
    /// 7 and 5 confirmed, it steps until 7 is reached; operations added during the wait are not
    /// waited for. The short sleep gives the server real time, as the frames alone could run out
    /// before it answers.
    /// </summary>
    void Settle()
    {
        int last = _game.Users.PlayerContext!.Journal.LastOperationIndex;
        Assert.True(_game.Host.StepUntil(() => { Thread.Sleep(1); return _game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last; }, 3000), "the server confirms");
    }

    QVDialogManager Dialogs => QVDialogManager.Require();

    // A purchase's own reward note may sit on top; the dialog asked for is found in the world.
    T Open<T>(QVDialogManager.QVDialogType type, Action<QVDialog>? init = null) where T : QVDialog
    {
        // Remembers an instance that may still be closing, so that the wait below does not mistake
        // it for the new dialog.
        T? before = _game.Host.World.FindComponent<T>();
        // An opening already under way is allowed to finish before another dialog is asked for.
        Assert.True(_game.Host.StepUntil(() => !Dialogs.IsOpeningInProgress, 3000), "the dialog opening before");
        Dialogs.OpenDialog(type, false, init);
        T? found = null;
        // Accepts only a dialog that differs from the earlier one and is not destroyed. On a
        // timeout the dialog's type is the failure message.
        Assert.True(_game.Host.StepUntil(() => (found = _game.Host.World.FindComponent<T>()) is { } d && d != before && !d.Object.IsDestroyed, 3000), type.ToString());
        return found!;
    }

    /// <summary>
    /// Buys the one-month subscription through the shop, as a player would: start the purchase,
    /// press pay, then wait for the subscription to appear in the player's model.
    /// </summary>
    void BuySubscription()
    {
        Assert.True(IAPManager.Current.BuyItem(BattlePassSubscriptionPurchaseBox.OneMonthProductId, "", null, Menus.BattlePass));
        // No frame is stepped in between, so BuyItem must have opened the pay window by the time
        // it returns.
        JadeportPayWindow.Current!.PayButton.Click();
        Assert.True(_game.Host.StepUntil(() => { Thread.Sleep(1); return Player.IAPSubscriptions?.Subscriptions?.Count > 0; }, 3000), "the subscription");
        Settle();
    }

    /// <summary>
    /// Runs a command on the offline server and steps until its effect shows. The until condition
    /// should read the client's Player, since the change arrives there later than the command runs;
    /// the command's output is dropped.
    /// </summary>
    void Console(string command, Func<bool> until)
    {
        Program.RunCommand(_game.Online.OfflineServer!.Server, command, _ => { });
        Assert.True(_game.Host.StepUntil(() => { Thread.Sleep(1); return until(); }, 3000), command);
        Settle();
    }

    [Fact]
    public void An_expiring_subscription_that_will_not_renew_brings_the_reminder_once_per_cooldown_with_its_countdown()
    {
        // Nothing to remind of, and no promotion for a new account.
        Assert.Null(BattlePassMenuNotices.TryShow(_game.Users, Player, Dialogs));
        BuySubscription();
        // The command takes the player id as 16 lowercase hex digits, zero-padded: a raw value of
        // 255 becomes 00000000000000ff.
        string id = Player.PlayerId.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        // A month left is more than is advertised.
        Assert.Null(BattlePassMenuNotices.TryShow(_game.Users, Player, Dialogs));
        // Leaves the subscription less than an hour to run, which brings it within the reminder's
        // range.
        Console($"subscription {id} soon", () => Player.IAPSubscriptions!.Subscriptions![0].ExpirationTime - Player.CurrentTime < MetaDuration.FromHours(1));

        // TryShow returns the type of the dialog it asked for, or null for none. The dialog itself
        // appears some frames later, hence the wait that follows.
        Assert.Equal(QVDialogManager.QVDialogType.BattlePassSubscriptionExpiryDialog, BattlePassMenuNotices.TryShow(_game.Users, Player, Dialogs));
        Assert.True(_game.Host.StepUntil(() => Dialogs.GetCurrentDialog() is BattlePassSubscriptionExpiryDialog, 3000), "the reminder");
        var dialog = (BattlePassSubscriptionExpiryDialog)Dialogs.GetCurrentDialog()!;
        // The dialog has to watch the model's own subscription object, not a copy of it.
        Assert.Same(Player.IAPSubscriptions!.Subscriptions![0], dialog.WatchedSubscription);
        Assert.NotEqual("", dialog.TimerText);
        // The moment of showing is recorded in the player's model, which gives the cooldown its
        // starting point.
        Assert.Equal(Player.CurrentTime, Player.InApps.SubscriptionExpirationShowTime);
        Assert.StartsWith("https://", BattlePassSubscriptionExpiryDialog.RenewUrl);
        dialog.Close();

        // The cooldown holds the next menu entry back; a renewing subscription is never reminded of.
        Assert.Null(BattlePassMenuNotices.TryShow(_game.Users, Player, Dialogs));
        // The pass screen's ending badge still leads to the reminder.
        BattlePassProPassStateUI widget = BattlePassProPassStateUI.Build(_game.Host.World.ActiveScene.CreateObject("Header"), System.Numerics.Vector2.Zero);
        // Setup takes the badge's state from the player's subscription, so it has to run before
        // ShownState is read.
        widget.Setup();
        Assert.Equal(ProPassState.Expiring, widget.ShownState);
        BattlePassSubscriptionExpiryDialog? before = _game.Host.World.FindComponent<BattlePassSubscriptionExpiryDialog>();
        // The closed reminder must be gone first, or the wait after the click could be satisfied
        // by the old dialog.
        Assert.True(_game.Host.StepUntil(() => !Dialogs.IsOpeningInProgress && (before == null || before.Object.IsDestroyed), 3000), "the reminder closing");
        // Unlike TryShow, the badge is not held back by the cooldown: the player asked for the
        // reminder.
        widget.Transform.Find("StateExpiring")!.Object.GetComponent<Qv.Engine.UI.Button>()!.Click();
        Assert.True(_game.Host.StepUntil(() => Dialogs.GetCurrentDialog() is BattlePassSubscriptionExpiryDialog, 3000), "the reminder from the badge");
        Console($"subscription {id} renew", () => Player.IAPSubscriptions!.Subscriptions![0].RenewalStatus == SubscriptionRenewalStatus.ExpectedToRenew);
        Assert.False(Player.InApps.CanShowSubscriptionRenewalPopup(Player));
    }

    [Fact]
    public void The_pro_pass_help_shows_how_to_cancel_only_to_a_subscriber()
    {
        var dialog = Open<BattlePassProInfoDialog>(QVDialogManager.QVDialogType.BattlePassProInfoDialog);
        Assert.False(dialog.CancellationShown);
        dialog.Close();

        BuySubscription();
        // The help is opened anew after the purchase instead of reading the first dialog again,
        // which was closed.
        dialog = Open<BattlePassProInfoDialog>(QVDialogManager.QVDialogType.BattlePassProInfoDialog);
        Assert.True(dialog.CancellationShown);
        // The address comes from the game config, so it can change without touching the dialog.
        Assert.Equal(Player.GameConfig.SubscriptionSettings.GoogleCancellationInfoURL, BattlePassProInfoDialog.CancellationUrl);
    }

    /// <summary>
    /// Both rows use the same premium product; only the flag differs, so the text must follow the
    /// flag and not the product.
    /// </summary>
    [Theory]
    [InlineData(false, "pro_pass")]
    [InlineData(true, "pro_pass_bundle")]
    public void The_unlocked_note_names_the_pass_bought(bool bundle, string key)
    {
        InAppProductInfo premium = Player.GameConfig.InAppProductData.Values.First(p => p.ProductId!.ToString().StartsWith("sku_battle_pass_premium", StringComparison.Ordinal));
        // Setup is passed as the init callback, because the dialog learns its product and flag
        // from there.
        var dialog = Open<BattlePassProUnlockDialog>(QVDialogManager.QVDialogType.BattlePassProUnlockedDialog,
            d => ((BattlePassProUnlockDialog)d).Setup(premium, bundle));
        Assert.Equal(UIBuild.Text(key), dialog.PassTypeText);
        // The premium alone grants no experience: closing it announces no level.
        dialog.Close();
        Assert.Equal(0, dialog.LevelUpsOpened);
    }

    [Fact]
    public void With_a_bundle_on_sale_the_offer_opens_and_the_unlocked_note_announces_the_levels_its_experience_crossed_once()
    {
        Assert.True(Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? season));
        IAPManager store = IAPManager.Current;
        Assert.True(BattlePassPurchaseDialog.CanOpen(Player, store));
        InAppProductInfo bundle = Player.GameConfig.InAppProductData[(InAppProductId)season.BundleProduct!.KeyObject!];
        // A new player has no state for the season yet; the offer still counts the levels the bundle brings.
        Assert.False(Player.InApps.TryGetBattlePassState(season.SeasonId!, out _));
        // Taken before the next action creates the season's state, to compare the stateless count
        // with the later one.
        int beforeState = BattlePassPurchaseDialog.BundleLevelsGained(Player, season, bundle);
        _game.Users.ExecuteAction(new Qv.Shared.Actions.PlayerForceChangeBattlePassSeasonAction());
        int experience = bundle.Rewards!.MaybeRef!.BattlePassExperience;
        // Without experience in the bundle, both counts would be 0 and the comparisons below would
        // prove nothing.
        Assert.True(experience > 0);
        // The gain is the level reached with the bundle's experience added, minus the level now.
        // Going from level 1 to level 6 would count as 5.
        int expected = Player.InApps.GetBattlePassLevelFromExperience(Player, season.SeasonId, Player.InApps.GetBattlePassExperience(Player) + experience)
            - Player.InApps.GetBattlePassLevel(Player, season.SeasonId);
        Assert.True(expected > 0);
        Assert.Equal(expected, BattlePassPurchaseDialog.BundleLevelsGained(Player, season, bundle));
        Assert.Equal(expected, beforeState);

        // As if the bundle had just been granted: the note closing outside the pass screen announces the level once.
        Qv.Client.Tests.App.DeveloperSetup.Run(_game.Host, new Qv.Shared.Actions.PlayerGiveBattlePassExperienceDebugAction(season.SeasonId!, experience, "test"));
        var dialog = Open<BattlePassProUnlockDialog>(QVDialogManager.QVDialogType.BattlePassProUnlockedDialog,
            d => ((BattlePassProUnlockDialog)d).Setup(bundle, true));
        dialog.Close();
        // Close has already announced the level-up, so this second call must leave the count at 1.
        dialog.ShowLevelUpDialogIfLeveledUp();
        Assert.Equal(1, dialog.LevelUpsOpened);
        Assert.True(_game.Host.StepUntil(() => _game.Host.World.FindComponent<BattlePassLevelUpDialog>() is { LevelText: not "" }, 3000), "the level-up");
    }

    [Fact]
    public void The_new_season_waits_for_an_account_old_enough_and_opening_it_stores_the_season()
    {
        Assert.True(Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? season));
        SettingsStore store = _game.Settings;
        // With no stored season, the running one counts as changed.
        store.DeleteKey(SidebarPlayer.ActiveSeasonKey);
        SceneObject o = _game.Host.World.ActiveScene.CreateObject("Sidebar");
        SidebarPlayer sidebar = o.AddComponent<SidebarPlayer>();
        Assert.True(sidebar.HasSeasonChanged(season));
        // The announcement also depends on the active scene, so the expected value below is worked
        // out from it instead of assumed.
        bool inMenu = _game.Host.World.ActiveScene.Name == MenuScene.Name;

        // Makes the account one hour too young: with a cooldown of 7 days it would be 6 days and
        // 23 hours old.
        Player.Stats.CreatedAt = Player.CurrentTime - MetaDuration.FromDays(season.PromoCooldownDays) + MetaDuration.FromHours(1);
        Assert.False(sidebar.CanAnnounceNewSeason(Player, season));
        // At exactly the cooldown, age no longer refuses; what remains is being in the menu with
        // no tutorial running.
        Player.Stats.CreatedAt = Player.CurrentTime - MetaDuration.FromDays(season.PromoCooldownDays);
        Assert.Equal(inMenu && !Player.Tutorial.IsTutorialRunning(), sidebar.CanAnnounceNewSeason(Player, season));

        var dialog = Open<BattlePassNewSeasonDialog>(QVDialogManager.QVDialogType.BattlePassNewSeasonDialog);
        Assert.Same(season, dialog.Season);
        // Opening the dialog stores the season's id. The key was deleted through SidebarPlayer's
        // constant and is read through the dialog's, so both must name the same entry for the
        // sidebar to see the season as known.
        Assert.Equal(season.SeasonId!.ToString(), store.GetString(BattlePassNewSeasonDialog.ActiveSeasonKey, ""));
        Assert.False(sidebar.HasSeasonChanged(season));
        Assert.Equal(BattlePassSeasonTimer.SeasonName(season), dialog.SeasonNumberText);
        Assert.NotEqual("", dialog.TimerText);
        // A season the texts do not name once showed its bare key under its number.
        Assert.Equal(BattlePassSeasonTimer.SeasonTitle(season), dialog.SeasonNameText);
        Assert.DoesNotContain("season_", dialog.SeasonNameText);
    }

    [Theory]
    [InlineData(3, "沙漠风暴")]
    [InlineData(25, "")]
    public void A_season_is_titled_by_its_theme_text_or_not_at_all(int number, string title)
    {
        // Only the number is set, so the title can depend on nothing else. Season 25 has no theme
        // text and gives an empty title, not a bare text key.
        Assert.Equal(title, BattlePassSeasonTimer.SeasonTitle(new LogicBattlePassSeason { SeasonNumber = number }));
    }

    [Fact]
    public void The_promotion_closes_at_once_for_a_player_who_may_not_be_offered_the_pass()
    {
        // A subscriber already has the pro pass, which is why CanOpen refuses the offer.
        BuySubscription();
        Assert.False(BattlePassPurchaseDialog.CanOpen(Player, IAPManager.Current));
        // Serves as the dialog underneath, which has to survive the promotion opening and closing
        // above it.
        var below = Open<BattlePassProInfoDialog>(QVDialogManager.QVDialogType.BattlePassProInfoDialog);
        int shown = Dialogs.ShownDialogCount;
        Assert.True(_game.Host.StepUntil(() => !Dialogs.IsOpeningInProgress, 3000), "the dialog opening before");
        // Asked for directly, since Open would wait for a dialog that takes itself away again.
        Dialogs.OpenDialog(QVDialogManager.QVDialogType.BattlePassUnclaimedPromotionDialog, false, null);
        // The condition is never true, so all 200 steps run and the promotion has time to open and
        // close.
        _game.Host.StepUntil(() => false, 200);
        // Closing while opening takes only itself off the stack: the dialog below stays current.
        Assert.Same(below, Dialogs.GetCurrentDialog());
        Assert.Equal(shown, Dialogs.ShownDialogCount);
        Assert.Null(_game.Host.World.FindComponent<BattlePassUnclaimedPromotionDialog>());
    }

    [Fact]
    public void A_pass_bought_from_the_menu_promotion_is_announced_once_with_the_pass_bought()
    {
        Assert.True(Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? season));
        InAppProductInfo bundle = Player.GameConfig.InAppProductData[(InAppProductId)season.BundleProduct!.KeyObject!];
        BattlePassMenuNotices notices = BattlePassMenuNotices.AddTo(_game.Host.World.ActiveScene);
        notices.ListenForPurchase();
        // The second call is deliberate: a doubled registration would announce the purchase twice.
        notices.ListenForPurchase();
        Assert.True(_game.Host.StepUntil(() => !Dialogs.IsOpeningInProgress, 3000), "the dialog opening before");

        // Raises the purchase event by hand, so no payment is made. Passing the season's bundle is
        // what makes the note name the bundle.
        BattlePassPurchaseDialog.RaisePremiumPurchased(bundle);
        BattlePassProUnlockDialog? note = null;
        // Waits for the text as well, because the note can be found before its setup has filled it
        // in.
        Assert.True(_game.Host.StepUntil(() => (note = _game.Host.World.FindComponent<BattlePassProUnlockDialog>()) is { PassTypeText: not "" }, 3000), "the unlocked note");
        Assert.Equal(UIBuild.Text("pro_pass_bundle"), note!.PassTypeText);
        note.Close();
        Assert.True(_game.Host.StepUntil(() => _game.Host.World.FindComponent<BattlePassProUnlockDialog>() == null, 3000), "the note closed");

        // Listening twice still announces once, and the menu stops listening after the purchase.
        BattlePassPurchaseDialog.RaisePremiumPurchased(bundle);
        _game.Host.StepUntil(() => false, 200);
        // The full 200 steps passed without a note, so the second purchase event found no
        // listener.
        Assert.Null(_game.Host.World.FindComponent<BattlePassProUnlockDialog>());
        notices.Object.Destroy();
    }

    /// <summary>
    /// The rows take both ends of March 2018, the days just outside it and the same month a year
    /// later, so both month and year must match. Noon UTC keeps each time well inside its day.
    /// </summary>
    [Theory]
    [InlineData(2018, 3, 1, true)]
    [InlineData(2018, 3, 31, true)]
    [InlineData(2018, 2, 28, false)]
    [InlineData(2018, 4, 1, false)]
    [InlineData(2019, 3, 15, false)]
    public void The_dated_season_button_shows_only_in_its_month(int year, int month, int day, bool shown)
        => Assert.Equal(shown, SeasonInfoButton.IsSeasonDate(MetaTime.FromDateTime(new DateTime(year, month, day, 12, 0, 0, DateTimeKind.Utc))));

    [Fact]
    public void The_dated_season_button_hides_today_and_queues_its_popup_on_the_menu_handler()
    {
        // Uses the menu's handler if there is one, otherwise creates one for the button to queue
        // on.
        MenuHandler handler = MenuHandler.Instance ?? _game.Host.World.CreateObject("Canvas").AddComponent<MenuHandler>();
        // Popups may already be waiting, so the checks below compare with this count instead of
        // with 0.
        int queued = handler.GetPopupQueueLength();
        SceneObject o = _game.Host.World.ActiveScene.CreateObject("SeasonInfo");
        SeasonInfoButton button = o.AddComponent<SeasonInfoButton>();
        button.menuHandler = handler;
        // Lets 100 frames pass, in which the button checks the date and switches its own object
        // off.
        _game.Host.StepUntil(() => false, 100);
        Assert.False(o.ActiveSelf);

        // Called directly, because the hidden button cannot be tapped; queuing the popup does not
        // depend on the date.
        button.ShowInfoPopup();
        Assert.Equal(queued + 1, handler.GetPopupQueueLength());
        Assert.IsAssignableFrom<Popup>(handler.CurrentPopup);
        // Dismissing the current popup takes it off the queue, which brings the count back to
        // where it started.
        handler.PopupDismissed(handler.CurrentPopup!);
        Assert.Equal(queued, handler.GetPopupQueueLength());
    }

    [Fact]
    public void The_market_switch_hides_its_object()
    {
        SceneObject o = _game.Host.World.ActiveScene.CreateObject("ProOnly");
        o.AddComponent<BattlePassChinaDisable>();
        // No frame is stepped, so the component must switch its object off as soon as it is added.
        Assert.False(o.ActiveSelf);
    }
}
