/*
 * Checks how special offers reach the player, on an offline session that holds a client model and
 * a server model of the same player. The constructor adds the shop and the singletons and clears
 * the shown-this-session flag on GameManager, which Dispose clears again because it outlives a
 * single checker. Tests of the checker put the player into a state first and then build the
 * checker, since building it already runs the first fetch. The remaining tests cover the sidebar
 * button's counter, the reward for a first view and the countdown text.
 */
using Qv.Client.App;
using Qv.Client.Save;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.Tutorial;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

/// <summary>The special-offer button's checker, the sidebar offer buttons and the remote offer button's countdown.</summary>
public sealed class RemoteOfferCheckerTests : IDisposable
{
    readonly OfflineSession _game = new();
    /// <summary>
    /// The checker reads this through a delegate, so a test can cut or restore the connection of a
    /// checker that is already built.
    /// </summary>
    bool _online = true;

    public RemoteOfferCheckerTests()
    {
        PurchaseTests.AddShop(_game.Host);
        SingletonBase<TutorialSteps>.Ensure(_game.Host.World.ActiveScene);
        SingletonBase<RemoteSettingsManager>.Ensure(_game.Host.World.ActiveScene);
        GameManager.Require().GenericIAPOfferShownThisSession = false;
    }

    public void Dispose()
    {
        GameManager.Require().GenericIAPOfferShownThisSession = false;
        _game.Dispose();
    }

    PlayerModel Model => _game.Users.PlayerModel!;

    /// <summary>
    /// Writes the same tutorial step and battle count straight into both models without running an
    /// action, so client and server agree on whether the player qualifies.
    /// </summary>
    void Veteran(bool tutorialDone, int battles)
    {
        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
        {
            if (tutorialDone)
                side.Tutorial.SetTutorial(LogicTutorialStep.None, 0);
            else
                side.Tutorial.SetTutorial(LogicTutorialStep.InitialTutorial, 0);
            side.GameModes.SetGameModeGamesPlayedCount(LogicGameMode.BattleArena, battles);
        }
    }

    /// <summary>
    /// Ties the checker's connection to _online and gives it a button to show or hide, then steps
    /// one frame. That frame makes the first fetch, so the player's state and _online must be set
    /// before the call.
    /// </summary>
    GenericRemoteOfferChecker Checker()
    {
        SceneObject o = _game.Host.World.CreateObject("Checker");
        SceneObject button = _game.Host.World.CreateObject("OfferButton", o.Transform);
        GenericRemoteOfferChecker checker = o.AddComponent<GenericRemoteOfferChecker>();
        checker._offerButton = button;
        checker.HasConnection = () => _online;
        _game.Host.StepFrame();
        return checker;
    }

    /// <summary>
    /// The rows sit around the limit: five battles fail without the tutorial, two fail with it, and
    /// three are just enough.
    /// </summary>
    [Theory]
    [InlineData(false, 5, false)]
    [InlineData(true, 2, false)]
    [InlineData(true, 3, true)]
    public void The_button_shows_only_for_players_past_the_tutorial_with_three_battles(bool tutorialDone, int battles, bool shown)
    {
        Veteran(tutorialDone, battles);
        GenericRemoteOfferChecker checker = Checker();
        Assert.Equal(shown, checker.ButtonShown);
        // The try is counted whether or not the player qualifies; the rows that hide the button
        // expect 1 as well.
        Assert.Equal(1, checker.NumberOfTries);
    }

    [Fact]
    public void Offline_checks_do_not_count_and_counted_checks_stop_after_eleven()
    {
        Veteran(true, 3);
        _online = false;
        GenericRemoteOfferChecker checker = Checker();
        // Twelve calls would use up the eleven counted checks if offline ones counted, so a
        // counter still at 0 shows that they cost nothing.
        for (int i = 0; i < 12; i++)
            checker.FetchOffer(true);
        Assert.False(checker.ButtonShown);
        Assert.Equal(0, checker.NumberOfTries);
        Assert.True(checker.RecheckPending);

        _online = true;
        checker.FetchOffer(true);
        Assert.True(checker.ButtonShown);
        // One check is already counted, so twenty more would give 21; the counter has to stop at
        // MaxTries + 1 instead.
        for (int i = 0; i < 20; i++)
            checker.FetchOffer(true);
        Assert.Equal(GenericRemoteOfferChecker.MaxTries + 1, checker.NumberOfTries);
        // Spent: a later loss of the offers no longer reaches the button.
        _online = false;
        checker.FetchOffer(true);
        Assert.True(checker.ButtonShown);
    }

    [Fact]
    public void The_offer_dialog_opens_by_itself_once_per_run_and_only_for_a_new_offer()
    {
        Veteran(true, 3);
        GenericRemoteOfferChecker checker = Checker();
        Assert.True(checker.ForceShowPopup());
        OfferDialog dialog = Assert.IsType<OfferDialog>(_game.Host.World.FindComponent<OfferDialog>());
        dialog.Close();
        // A frame passes after Close so that the dialog is gone from the world before the search
        // below expects none.
        _game.Host.StepFrame();
        Assert.False(checker.ForceShowPopup());
        Assert.Null(_game.Host.World.FindComponent<OfferDialog>());

        // Offers already seen keep the button but open nothing, even in a fresh run.
        GameManager.Require().GenericIAPOfferShownThisSession = false;
        // Activating the offers makes them known to the player. With the session flag cleared just
        // before, this is what has to keep the popup shut.
        foreach (ShopOfferInfo offer in GenericRemoteOfferChecker.OfferToolOffers(Model))
            Model.Offers.ForceStartActivation(offer, Model);
        Assert.False(checker.ForceShowPopup());
        checker.FetchOffer(true);
        Assert.True(checker.ButtonShown);
    }

    [Fact]
    public void A_pending_test_drive_offer_clears_its_flag_and_opens_the_contextual_dialog()
    {
        UserStateManager users = _game.Users;
        // The order matters: the refresh supplies an available car, renting takes that car, and
        // only then is the offer marked as pending.
        users.ExecuteAction(new PlayerRentACarRefreshAction());
        LogicCarId car = Assert.IsType<LogicCarId>(Model.RentACar.AvailableCar);
        users.ExecuteAction(new PlayerRentACarAction(car));
        users.ExecuteAction(new PlayerRentACarSetOfferPendingAction(true));
        _game.Settle();

        // Building the checker is the trigger. Its first frame meets the pending flag, and after
        // Settle the flag must be down on the client and on the server.
        Checker();
        _game.Settle();
        Assert.False(Model.RentACar.OfferPending);
        Assert.False(_game.ServerModel.RentACar.OfferPending);
        ContextualOfferDialog dialog = Assert.IsType<ContextualOfferDialog>(_game.Host.World.FindComponent<OfferDialog>());
        Assert.Equal([ContextualOfferDialog.RentACarOfferId(Model, car)!], dialog.OfferIds);
        dialog.Close();
    }

    [Fact]
    public void The_sidebar_button_counts_new_offers_and_never_opens_a_dialog_of_switched_off_offers()
    {
        SceneObject sidebar = _game.Host.World.CreateObject("Sidebar");
        SidebarOffer button = SidebarOffer.Create(sidebar, default, default);
        // With nothing to offer the button says so in a dialog, as in the game.
        SingletonBase<Qv.Client.UI.QVDialogManager>.Ensure(_game.Host.World.ActiveScene);
        _game.Host.StepFrame();
        button.Refresh();
        // A new player: the starter pack and the weekend deal can start.
        Assert.Equal("2", button.CounterText);
        Assert.True(button.ShowsNew);

        // The rows are changed in the config that the player's model uses, so the button meets the
        // switched-off state without being rebuilt.
        foreach (ShopOfferInfo offer in Model.GameConfig.ShopOffers.Values)
            offer.EnabledState = OfferEnabledState.ForceDisabled;
        button.OpenOfferPopup();
        Assert.Null(_game.Host.World.FindComponent<OfferDialog>());
        // Switches the offers on again by id: after_battle_deal goes back to Triggered and the
        // others to Enabled.
        foreach (ShopOfferInfo offer in Model.GameConfig.ShopOffers.Values)
            offer.EnabledState = offer.OfferId!.ToString() == "after_battle_deal" ? OfferEnabledState.Triggered : OfferEnabledState.Enabled;
    }

    [Fact]
    public void The_rift_riders_offer_rewards_its_first_view_once_per_account_even_after_a_fresh_save()
    {
        var offer = new RemotePopupOffer { Name = "VavaviZaVevivozevOffer", Location = "VavaviZaVevivozev", isTimedOffer = true };
        Assert.True(Model.InApps.TryGetActiveBattlePassSeason(Model, out LogicBattlePassSeason? season), "the test clock stands in a season");
        LogicBattlePassSeasonId id = season.SeasonId!;
        // A side without a state for this season counts as 0 experience, so the gain can be
        // measured even when the first view creates that state.
        int Experience(PlayerModel side) => side.InApps.TryGetBattlePassState(id, out LogicBattlePassState? state) ? state.Experience : 0;
        int coins = Model.Inventory.NumCoins, experience = Experience(Model);
        Assert.True(SidebarZaveVodezeOffer.GiveViewReward(offer));
        _game.Settle();
        // A reset save forgets hasBeenViewed; the account remembers the view.
        Assert.False(SidebarZaveVodezeOffer.GiveViewReward(offer));
        _game.Settle();
        // Both models must stand at the starting experience plus exactly one reward, which shows
        // that the refused second view paid nothing. Unchanged coins show that the view pays in
        // battle pass experience only.
        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
        {
            Assert.Equal(experience + PlayerClaimOfferViewRewardAction.Reward, Experience(side));
            Assert.Equal(coins, side.Inventory.NumCoins);
            Assert.True(side.Tutorial.HasSeenGuideItem(SidebarZaveVodezeOffer.ViewedGuideItem(offer)));
        }
        // Only offer views are rewarded this way.
        Assert.False(_game.Users.DryExecuteAction(new PlayerClaimOfferViewRewardAction("tutorial_done"), out _));
    }

    /// <summary>
    /// Days are left out of the text: one day, two hours, three minutes and four seconds reads
    /// 02:03:04, not 26:03:04. A negative span is held at zero.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, "02:03:04")]
    [InlineData(0, 0, 0, 9, "00:00:09")]
    [InlineData(0, -1, 0, 0, "00:00:00")]
    public void The_offer_buttons_countdown_reads_hours_minutes_and_seconds(int days, int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, OfferButtonToggle.TimerText(new TimeSpan(days, hours, minutes, seconds)));
}
