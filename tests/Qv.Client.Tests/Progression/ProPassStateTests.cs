/*
 * Follows the pro pass widget's state while a subscription is bought in the client's shop and then
 * changed by commands on the server. A purchase or command takes effect on the server first, so
 * the tests step frames until the client's player model shows it, settle the session, and only
 * then ask for the state. The remaining tests check how the purchase box turns a six-month price
 * text into a monthly one and how many price lines it shows.
 */
using Qv.Client.App;
using Qv.Client.Progression;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Shop;
using Qv.Server;
using Qv.Client.UI;
using Qv.Shared.Model;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Services.Payments;

namespace Qv.Client.Tests.Progression;

/// <summary>The pro pass widget's state through a real subscription purchase and the server console's changes to it.</summary>
public sealed class ProPassStateTests : IDisposable
{
    readonly OfflineSession _game = new();

    /// <summary>
    /// Runs before every test, because the purchase goes through the shop that is added to the host
    /// here.
    /// </summary>
    public ProPassStateTests() => PurchaseTests.AddShop(_game.Host);

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Users.PlayerModel!;

    /// <summary>
    /// Sixteen lowercase hexadecimal digits with leading zeros: a raw id of 255 becomes
    /// 00000000000000ff.
    /// </summary>
    string PlayerIdText => Player.PlayerId.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    ProPassState? State() => BattlePassProPassStateUI.StateOf(Player, out _);

    /// <summary>
    /// The command runs on the server, so its effect is awaited through a condition on the client's
    /// model. Each step sleeps a millisecond to let other threads work, and if the condition is
    /// never met the assertion fails with the command as its message.
    /// </summary>
    void Console(string command, Func<bool> until)
    {
        Program.RunCommand(_game.Server, command, _ => { });
        Assert.True(_game.Host.StepUntil(() => { Thread.Sleep(1); return until(); }, 3000), command);
        _game.Settle();
    }

    [Fact]
    public void The_states_follow_a_bought_subscription_and_the_console_renewing_cancelling_and_shortening_it()
    {
        Assert.Equal(ProPassState.Inactive, State());

        IAPManager iap = IAPManager.Current;
        Assert.True(iap.BuyItem(BattlePassSubscriptionPurchaseBox.OneMonthProductId, "", null, Menus.BattlePass));
        // BuyItem only opens the pay window; the subscription arrives after its button is clicked.
        JadeportPayWindow.Current!.PayButton.Click();
        Assert.True(_game.Host.StepUntil(() => { Thread.Sleep(1); return Player.IAPSubscriptions!.Subscriptions!.Count > 0; }, 3000), "the subscription");
        _game.Settle();
        // Bought, not renewing by itself, with a month left: no state is applied and the widget keeps its look.
        Assert.Null(BattlePassProPassStateUI.StateOf(Player, out SubscriptionState? watched));
        // A watched subscription proves that the null state above comes from its condition and not
        // from a missing purchase, which gives Inactive as at the start.
        Assert.NotNull(watched);

        Console($"subscription {PlayerIdText} renew", () => Player.IAPSubscriptions!.Subscriptions![0].RenewalStatus == SubscriptionRenewalStatus.ExpectedToRenew);
        Assert.Equal(ProPassState.Subscribed, State());

        Console($"subscription {PlayerIdText} cancel", () => Player.IAPSubscriptions!.Subscriptions![0].RenewalStatus == SubscriptionRenewalStatus.NotExpectedToRenew);
        Assert.Null(State());

        // Renewal is still cancelled from the step before, and now less than an hour is left.
        // Those two together give Expiring, where the same cancelled subscription with a month
        // left gave null.
        Console($"subscription {PlayerIdText} soon", () => Player.IAPSubscriptions!.Subscriptions![0].ExpirationTime - Player.CurrentTime < Qv.Shared.Values.MetaDuration.FromHours(1));
        Assert.Equal(ProPassState.Expiring, State());

        Console($"subscription {PlayerIdText} renew", () => Player.IAPSubscriptions!.Subscriptions![0].RenewalStatus == SubscriptionRenewalStatus.ExpectedToRenew);
        Assert.Equal(ProPassState.Subscribed, State());
    }

    [Theory]
    [InlineData("¥68.00", "¥11.33")]
    [InlineData("68,00 €", "11.33 €")]
    [InlineData("¥6.00", "¥1.00")]
    public void The_six_month_price_is_shown_per_month_with_two_decimals(string price, string monthly)
    {
        // The price is divided by six and cut to two decimals: 68.00 / 6 = 11.33. The currency
        // sign stays on its side, and a decimal comma in the price comes out as a point.
        Assert.Equal(BattlePassSubscriptionPurchaseBox.MonthlyPrice.Found, BattlePassSubscriptionPurchaseBox.TryMonthlyOfSixMonths(price, out string result));
        Assert.Equal(monthly, result);
    }

    [Theory]
    [InlineData(SubscriptionType.OneMonth, "¥30.00", 1)]
    [InlineData(SubscriptionType.SixMonth, "¥68.00", 2)]
    public void A_subscription_box_prints_each_price_once(SubscriptionType type, string price, int lines)
    {
        var box = BattlePassSubscriptionPurchaseBox.Build(_game.Host.World.CreateObject("Panel"), type, new System.Numerics.Vector2(300f, 56f), default);
        box.SetPrices(price);
        var texts = new List<Qv.Engine.UI.UIText>();
        // This collects the texts under the box, and the count below takes only those active in
        // the hierarchy, so a hidden total line does not count.
        box.Object.GetComponentsInChildren(texts);
        // A month's total and its monthly price are one figure, so it shows only the monthly line.
        Assert.Equal(lines, texts.Count(t => t.Object.ActiveInHierarchy));
    }

    /// <summary>
    /// The first two have no figure with two decimals, so "¥68" is NotFound just like "free". The
    /// third has such a figure, but its thousands separator keeps it from being read, which is a
    /// result of its own.
    /// </summary>
    [Theory]
    [InlineData("¥68", BattlePassSubscriptionPurchaseBox.MonthlyPrice.NotFound)]
    [InlineData("free", BattlePassSubscriptionPurchaseBox.MonthlyPrice.NotFound)]
    [InlineData("US$ 1,234.56", BattlePassSubscriptionPurchaseBox.MonthlyPrice.Unparsable)]
    public void A_price_without_a_readable_number_gives_no_monthly_price(string price, BattlePassSubscriptionPurchaseBox.MonthlyPrice expected) =>
        Assert.Equal(expected, BattlePassSubscriptionPurchaseBox.TryMonthlyOfSixMonths(price, out _));
}
