/*
 * Runs the battle pass dialogs in a started game, from opening one to the premium state on the
 * player model. The constructor runs startup and adds a shop, and Open asks the dialog manager for
 * a dialog and steps the host until a new instance exists. The tests then call the dialogs' button
 * methods directly and answer the pay window that a purchase opens. Results come back by two
 * routes: static events and callbacks on BattlePassPurchaseDialogBase, and the player's
 * subscriptions, which are waited for separately. Because those callbacks are static, what a test
 * hooks up has to be taken off again.
 */
using Qv.Client.App;
using Qv.Client.Progression;
using Qv.Client.Services;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Shop;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Shop;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Services.Payments;

namespace Qv.Client.Tests.Progression;

/// <summary>The subscription offer and the purchase dialogs' shared bases over a real offline session.</summary>
public sealed class BattlePassSubscriptionDialogTests : IDisposable
{
    readonly StartupWorld _game = new();

    public BattlePassSubscriptionDialogTests()
    {
        _game.RunStartup();
        PurchaseTests.AddShop(_game.Host);
    }

    public void Dispose()
    {
        // The callback is static and outlives this test's world. Left set, it would still run the
        // old test's closure when a later test closes an offer.
        BattlePassPurchaseDialogBase.OnCloseCallback = null;
        _game.Dispose();
    }

    PlayerModel Player => _game.Users.PlayerModel!;

    QVDialogManager Dialogs => QVDialogManager.Require();

    /// <summary>
    /// Returns the dialog once it exists in the world, not when it is requested. It waits for an
    /// opening already under way, sends the request, then polls for the component; running out of
    /// steps fails the test with the dialog type as the message.
    /// </summary>
    T Open<T>(QVDialogManager.QVDialogType type) where T : QVDialog
    {
        T? before = _game.Host.World.FindComponent<T>();
        Assert.True(_game.Host.StepUntil(() => !Dialogs.IsOpeningInProgress, 3000), "the dialog opening before");
        Dialogs.OpenDialog(type, false, null);
        T? found = null;
        // An earlier dialog of the same type may still be in the world, so the instance seen
        // before the request and a destroyed one are both passed over. The lambda stores its find
        // on every poll, so the last value is the one that met the condition.
        Assert.True(_game.Host.StepUntil(() => (found = _game.Host.World.FindComponent<T>()) is { } d && d != before && !d.Object.IsDestroyed, 3000), type.ToString());
        return found!;
    }

    [Fact]
    public void The_pro_pass_help_leads_a_player_without_subscription_to_the_offer_which_sells_one_and_announces_it()
    {
        Assert.True(Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? season));
        var help = Open<BattlePassProInfoDialog>(QVDialogManager.QVDialogType.BattlePassProInfoDialog);
        Assert.True(help.SubscribeShown);

        help.OnSubscribeButtonPressed();
        BattlePassSubscriptionPurchaseDialog? offer = null;
        // While the help is still the current dialog the cast gives null, so the loop runs on
        // until the offer has taken its place.
        Assert.True(_game.Host.StepUntil(() => (offer = Dialogs.GetCurrentDialog() as BattlePassSubscriptionPurchaseDialog) != null, 3000), "the offer");
        Assert.Same(season, offer!.Season);
        Assert.Contains(season.SeasonNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), offer.NameText);
        Assert.NotEqual("", offer.TimerText);
        Assert.Equal(BattlePassPurchaseDialogBase.PriceText(BattlePassPurchaseDialogBase.Product(season.PremiumProduct)), offer.SingleSeasonCostText);
        Assert.Equal(season.SeasonIdGraphics!.ToString(), offer.Look!.SeasonId);
        Assert.Equal(2, offer.Boxes.Count);

        InAppProductInfo? bought = null;
        int closed = 0;
        // Kept in a local so that the finally block removes the very delegate that was added.
        BattlePassPurchaseDialogBase.PremiumPurchased onBought = p => bought = p;
        BattlePassPurchaseDialogBase.OnPremiumPurchased += onBought;
        BattlePassPurchaseDialogBase.OnCloseCallback = () => closed++;
        try
        {
            offer.OnSixMonthSubscriptionBuyButtonPressed();
            // The store's window is open and the offer waits for its answer.
            Assert.NotNull(JadeportPayWindow.Current);
            Assert.False(offer.Object.IsDestroyed);
            JadeportPayWindow.Current!.PayButton.Click();
            // The sleep lets about a millisecond of real time pass per step, so the wait does not
            // depend on the number of frames alone.
            Assert.True(_game.Host.StepUntil(() => { Thread.Sleep(1); return bought != null; }, 3000), "the purchase");
        }
        finally
        {
            BattlePassPurchaseDialogBase.OnPremiumPurchased -= onBought;
        }
        Assert.Equal(BattlePassSubscriptionPurchaseBox.SixMonthsProductId, bought!.ProductId!.ToString());
        // The close callback has run once by the time the purchase is announced; the destruction
        // of the offer's object is waited for separately below.
        Assert.Equal(1, closed);
        Assert.True(_game.Host.StepUntil(() => offer.Object.IsDestroyed, 3000), "the offer closing");
        // The announcement does not prove that the model holds the subscription, so this waits for
        // the model itself. The null-conditional covers a player who has no subscription record
        // yet.
        Assert.True(_game.Host.StepUntil(() => { Thread.Sleep(1); return Player.IAPSubscriptions?.FirstActive(Player.CurrentTime) != null; }, 3000), "the subscription");
        Assert.True(Player.InApps.HasActiveBattlePassPremium(Player));

        // The help opened again shows how to cancel instead of the offer.
        help.Close();
        Assert.True(_game.Host.StepUntil(() => help.Object.IsDestroyed, 3000), "the help closing");
        help = Open<BattlePassProInfoDialog>(QVDialogManager.QVDialogType.BattlePassProInfoDialog);
        Assert.False(help.SubscribeShown);
        Assert.True(help.CancellationShown);
    }

    [Fact]
    public void A_failed_store_purchase_leaves_the_offer_open_and_announces_nothing()
    {
        var offer = Open<BattlePassSubscriptionPurchaseDialog>(QVDialogManager.QVDialogType.BattlePassSubscriptionPurchaseDialog);
        int bought = 0;
        BattlePassPurchaseDialogBase.PremiumPurchased onBought = _ => bought++;
        BattlePassPurchaseDialogBase.OnPremiumPurchased += onBought;
        try
        {
            offer.OnOneMonthSubscriptionBuyButtonPressed();
            JadeportPayWindow.Current!.Cancel();
            // The condition cannot become true, so the host uses up all 200 and a late
            // announcement would still be counted. The result is not needed.
            _game.Host.StepUntil(() => false, 200);
        }
        finally
        {
            BattlePassPurchaseDialogBase.OnPremiumPurchased -= onBought;
        }
        Assert.Equal(0, bought);
        Assert.Same(offer, Dialogs.GetCurrentDialog());
        Assert.Null(Player.IAPSubscriptions?.FirstActive(Player.CurrentTime));
    }

    [Fact]
    public void The_pro_pass_offer_laid_over_a_dialog_leaves_that_dialog_current_when_it_closes()
    {
        Assert.True(Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? season));
        var help = Open<BattlePassProInfoDialog>(QVDialogManager.QVDialogType.BattlePassProInfoDialog);
        // Counted with the help already open, so the comparison at the end shows whether opening
        // and closing the offer left the manager's count as it was.
        int shown = Dialogs.ShownDialogCount;
        int closed = 0;
        BattlePassPurchaseDialogBase.OnCloseCallback = () => closed++;

        // This offer is given the help's object and does not go through the dialog manager's
        // OpenDialog, which is why the help can stay the current dialog beneath it.
        BattlePassPurchaseDialog offer = BattlePassPurchaseDialog.Open(help.Object, season)!;
        Assert.True(offer.IsOpen);
        offer.Close();
        // The second close must do nothing: the callback count below has to be 1, not 2.
        offer.Close();

        Assert.False(offer.IsOpen);
        Assert.Equal(1, closed);
        Assert.Same(help, Dialogs.GetCurrentDialog());
        Assert.Equal(shown, Dialogs.ShownDialogCount);
    }

    [Fact]
    public void The_premium_switch_follows_a_purchase_at_once_and_shows_no_premium_for_the_previous_season()
    {
        Assert.True(Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? current));
        Assert.True(Player.InApps.TryGetPreviousBattlePassSeason(Player, out LogicBattlePassSeason? previous));
        BattlePassPremiumStatus status = BattlePassPremiumStatus.Build(_game.Host.World.ActiveScene.CreateObject("Header"), new System.Numerics.Vector2(300f, 34f), default);
        // The two lists work as opposites: objects in the first are active with premium, those in
        // the second without it. One object from each is enough to see the switch.
        SceneObject owned = status._enableWithPremium[0];
        SceneObject missing = status._disableWithPremium[0];
        Assert.False(status.ShowsPremium);
        Assert.True(missing.ActiveSelf);
        Assert.False(owned.ActiveSelf);

        // The purchase event switches before the model knows; a refresh goes back to the model.
        BattlePassPurchaseDialogBase.RaisePremiumPurchased(BattlePassPurchaseDialogBase.Product(current.PremiumProduct)!);
        Assert.True(status.ShowsPremium);
        Assert.True(owned.ActiveSelf);
        Assert.False(missing.ActiveSelf);
        status.Refresh(current);
        Assert.False(status.ShowsPremium);

        // A subscription gives premium in every season, yet the previous season shows none.
        Assert.True(IAPManager.Current.BuyItem(BattlePassSubscriptionPurchaseBox.OneMonthProductId, "", null, Menus.BattlePass));
        JadeportPayWindow.Current!.PayButton.Click();
        Assert.True(_game.Host.StepUntil(() => { Thread.Sleep(1); return Player.IAPSubscriptions?.FirstActive(Player.CurrentTime) != null; }, 3000), "the subscription");
        // Without this check the last assertions could pass just because the model had no premium
        // for that season. Here the model says yes, so hiding it is the status's own rule.
        Assert.True(Player.InApps.HasBattlePassPremiumInSeason(Player, previous.SeasonId));
        // The current season is shown first, so the step to the previous one is a real change from
        // premium to none.
        status.Refresh(current);
        Assert.True(status.ShowsPremium);
        status.Refresh(previous);
        Assert.False(status.ShowsPremium);
        Assert.True(missing.ActiveSelf);
    }
}
