/*
 * Buys the ad removal product through the popup, the purchase manager and the payment window, with
 * the server running in the same process. The constructor adds the shop and sets up a popup whose
 * callback appends to _answers, so a test can see both what was reported and how often. A purchase
 * test sets the server's payment mode, taps buy, clicks the window's pay button and then steps
 * frames until the manager is no longer processing.
 */
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Time;
using Qv.Server.Payments;
using Qv.Shared.Config;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Services.Payments;

namespace Qv.Client.Tests.Shop;

/// <summary>The ad removal offer against the offline deployment's in-process server and the shipped product.</summary>
public sealed class AdRemovalPopupTests : IDisposable
{
    readonly OfflineSession _game = new();
    readonly HeadlessHost _host;
    readonly List<bool> _answers = [];
    readonly AdRemovalPopup _popup;

    public AdRemovalPopupTests()
    {
        _host = _game.Host;
        PurchaseTests.AddShop(_host);
        _popup = AdRemovalPopup.Create(_host.World.CreateObject("Host"));
        _popup.Setup(_answers.Add, AdRemovalPopup.DefaultSku, Reward);
    }

    public void Dispose() => _game.Dispose();

    static RewardData Reward => SharedGameConfig.Current!.InAppProductData[InAppProductId.Parse(AdRemovalPopup.DefaultSku)].Rewards!.Ref;

    static IAPManager Iap => IAPManager.Current;

    PaymentService Payments => _game.Manager.OfflineServer!.Server.Payments;

    static JadeportPayWindow Window => JadeportPayWindow.Current ?? throw new InvalidOperationException("no payment window is open");

    /// <summary>
    /// Frames alone would pass faster than the server's thread can answer, so each failed check
    /// sleeps a millisecond to give it real time.
    /// </summary>
    void StepUntilSettled(string what) =>
        Assert.True(_host.StepUntil(() =>
        {
            if (!Iap.ProcessingPayment())
                return true;
            Thread.Sleep(1);
            return false;
        }, 2000), what);

    [Fact]
    public void It_shows_the_helmet_and_price_and_refuses_a_reward_without_exactly_one_helmet()
    {
        LogicHelmetInfo helmet = SharedGameConfig.Current!.HelmetData[Reward.Helmets![0]];
        Assert.Equal(HelperMethods.GetRarityString(helmet.Rarity, helmet.RewardSource), _popup.RarityText);
        Assert.NotEqual("", _popup.HelmetNameText);
        Assert.Equal("¥18.00", _popup.PriceText);

        AdRemovalPopup other = AdRemovalPopup.Create(_host.World.CreateObject("Other"));
        // The same helmet listed twice counts as two, so the popup refuses the reward and its name
        // and price stay empty.
        other.Setup(_answers.Add, AdRemovalPopup.DefaultSku, new RewardData { Helmets = [Reward.Helmets[0], Reward.Helmets[0]] });
        Assert.Equal("", other.HelmetNameText);
        Assert.Equal("", other.PriceText);
    }

    [Fact]
    public void Closing_before_buying_reports_false_once()
    {
        _popup.Close();
        Assert.Equal([false], _answers);
    }

    [Fact]
    public void A_failed_payment_reports_nothing_and_a_second_tap_buys_once()
    {
        // The failed attempt must leave the popup open to another try without a trace. If its
        // subscription were still there, the second payment would be reported twice and the final
        // list would not be a single true.
        Payments.Mode = PaymentMode.Fail;
        _popup.OnClickBuy();
        Assert.True(_popup.IsWaitingForPurchase);
        Window.PayButton.Click();
        StepUntilSettled("the failed payment");
        Assert.Empty(_answers);
        Assert.False(_popup.IsWaitingForPurchase);

        Payments.Mode = PaymentMode.Ok;
        _popup.OnClickBuy();
        Window.PayButton.Click();
        StepUntilSettled("the payment");
        // The server's answer comes on its own thread in real time.
        Assert.True(_host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return _answers.Count > 0;
        }, 3000), "the answer");
        Assert.Equal([true], _answers);
    }

    [Fact]
    public void A_payment_that_cannot_start_leaves_the_popup_unsubscribed()
    {
        // Another payment holds the purchase manager: this tap starts none.
        Assert.True(Iap.BuyItem("sku_gems_small", "", null, Menus.Main));
        _popup.OnClickBuy();
        _popup.OnClickBuy();
        Assert.False(_popup.IsWaitingForPurchase);

        Window.PayButton.Click();
        StepUntilSettled("the other payment");
        // A few more frames give a late report time to arrive. A popup still listening after its
        // refused taps could take the other product's success for its own.
        _host.StepFrames(5);
        Assert.Empty(_answers);
    }
}
