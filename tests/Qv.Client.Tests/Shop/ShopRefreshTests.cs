/*
 * Tests the daily page's refresh at two levels. The table cases hand a built row and state to
 * ShopRefreshRules.Choose at a fixed time; the others drive an open kiosk, its refresh strip and
 * its dialogs in an offline session, then compare the client's player model with the server's. A
 * refresh empties the tiles and a generator supplies the next set some frames later, so the tests
 * step the host until a condition holds instead of asserting at once. OpenKiosk and SetGems are
 * internal and static so that they can work on a session passed in by the caller.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Shop;

/// <summary>The daily page's refresh: which button shows, the choice dialog, and refreshes against the in-process server.</summary>
public sealed class ShopRefreshTests : IDisposable
{
    static readonly LogicShopId Kiosk = LogicShopId.FromString(KioskShopPages.DailyShopId)!;
    /// <summary>
    /// A fixed instant, so the cooldown cases do not depend on the clock of the machine running
    /// them.
    /// </summary>
    static readonly MetaTime Now = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly OfflineSession _game = new();
    readonly KioskShopMenu _menu;

    public ShopRefreshTests()
    {
        _menu = OpenKiosk(_game, KioskShopPages.DailyShopId);
        // The first set is generated after the page opens. Without this wait a test could take the
        // empty page of the start for one cleared by a refresh.
        Assert.True(_game.Host.StepUntil(() => _menu.Tiles.Count > 0, 3000), "the daily page's first set");
        _game.Settle();
    }

    /// <summary>The kiosk on <paramref name="page"/> with the dialog manager and texts, as the shop scene has them.</summary>
    internal static KioskShopMenu OpenKiosk(OfflineSession game, string page)
    {
        PurchaseTests.AddShop(game.Host);
        Scene scene = game.Host.World.ActiveScene;
        SingletonBase<LocalizationManager>.Ensure(scene);
        SingletonBase<QVDialogManager>.Ensure(scene);
        ComponentTypes.RegisterAssembly(typeof(RefreshShopDialog).Assembly);
        SceneObject canvas = game.Host.World.CreateObject("KioskShop");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>().Stretch();
        // RequestedPage is static and is set before the menu component is added, so that the menu
        // finds it when it builds its pages.
        KioskShopMenu.RequestedPage = page;
        KioskShopMenu menu = canvas.AddComponent<KioskShopMenu>();
        // SelectedPage stays negative until the pages exist.
        Assert.True(game.Host.StepUntil(() => menu.SelectedPage >= 0, 3000), "the kiosk built its pages");
        return menu;
    }

    /// <summary>Sets the gems on both sides alike, as a purchase elsewhere would have.</summary>
    internal static void SetGems(OfflineSession game, int gems)
    {
        // Taking the whole balance and then giving the wanted amount ends at exactly that amount,
        // whatever was there before. Both models must change together, since the gems are set here
        // directly and not through an action that the server would run too.
        foreach (PlayerModel side in new[] { game.Users.PlayerModel!, game.ServerModel })
        {
            side.Inventory.TakeGems(side, side.Inventory.NumGems, "test");
            side.Inventory.GiveGems(side, gems, "test", null);
        }
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Model => _game.Users.PlayerModel!;

    BasicKioskShop Strip => _menu.RefreshStrip!;

    void SetGems(int gems) => SetGems(_game, gems);

    /// <summary>
    /// Builds a row with a 60 minute period, a 30 minute advert cooldown and a base price of 20
    /// gems. Without a price the product reference is null, which removes the currency refresh;
    /// without a reward there is nothing to collect before refreshing.
    /// </summary>
    static LogicShopRefreshInfo Row(int free, int ads, bool choice, bool priced = true, bool reward = false) => new()
    {
        ShopId = Kiosk,
        RefreshDurationMinutes = 60,
        FreeRefreshCount = free,
        AdRefreshCount = ads,
        AllowChoiceBetweenAdAndCurrency = choice,
        AdRefreshCooldownMinutes = 30,
        RefreshBaseCostProduct = priced ? MetaRef<InAppProductInfo>.FromItem(new InAppProductInfo { ProductId = InAppProductId.FromString("p"), InAppCurrencyType = InAppCurrencyType.Gems, Cost = 20 }) : null,
        RefreshReward = reward ? MetaRef<RewardData>.FromItem(new RewardData { RewardId = RewardId.FromString("r"), Coins = 10 }) : null,
    };

    /// <summary>
    /// The order of choice shows in the rows: an unclaimed reward hides everything, then a free
    /// refresh wins, then the choice if it is allowed and adverts are left, then the advert alone,
    /// then the currency. Against the 30 minute cooldown, an advert 999 minutes ago no longer
    /// counts, while one 10 minutes ago has 20 minutes to run and sends the player to the currency
    /// button.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool, int, int, int, bool, RefreshButtonChoice> Cases => new()
    {
        // case, free, ads, choice, priced, free used, ads used, ad cooldown minutes ago, reward claimed, shown
        { "a free refresh left", 1, 1, true, true, 0, 0, 999, true, RefreshButtonChoice.Free },
        { "free used, choice allowed, ads left", 1, 1, true, true, 1, 0, 999, true, RefreshButtonChoice.Choice },
        { "choice allowed but ads used up", 1, 1, true, true, 1, 1, 999, true, RefreshButtonChoice.Currency },
        { "no choice, ads left, no cooldown", 0, 2, false, true, 0, 0, 999, true, RefreshButtonChoice.Ad },
        { "no choice, ads left, cooldown runs", 0, 2, false, true, 0, 1, 10, true, RefreshButtonChoice.Currency },
        { "no choice, ads used up", 0, 1, false, true, 0, 1, 999, true, RefreshButtonChoice.Currency },
        { "nothing to refresh with", 0, 0, true, false, 0, 0, 999, true, RefreshButtonChoice.Hidden },
        { "reward waits to be collected", 1, 1, true, true, 0, 0, 999, false, RefreshButtonChoice.Hidden },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_refresh_button_follows_the_shop_row_and_state(string name, int free, int ads, bool choice, bool priced,
        int freeUsed, int adsUsed, int adMinutesAgo, bool claimed, RefreshButtonChoice shown)
    {
        // The row has a reward in every case, so the claimed column alone decides whether the
        // button is held back.
        LogicShopRefreshInfo row = Row(free, ads, choice, priced, reward: true);
        var state = new LogicShopState(Kiosk)
        {
            NumFreeRefreshesUsed = freeUsed,
            NumAdRefreshesUsed = adsUsed,
            AdRefreshCooldownStartTime = Now - MetaDuration.FromMinutes(adMinutesAgo),
            RefreshRewardClaimed = claimed,
        };
        // The case name is the message, so a failure says which row broke.
        Assert.True(shown == ShopRefreshRules.Choose(row, state, Now), name);
    }

    [Fact]
    public void A_row_without_a_refresh_reward_offers_refreshes_and_a_shop_without_a_row_none()
    {
        // Nothing waits to be collected when the row gives no reward, so a fresh state is not held back.
        Assert.Equal(RefreshButtonChoice.Free, ShopRefreshRules.Choose(Row(1, 0, false), new LogicShopState(Kiosk), Now));
        // The same fresh state with a reward in the row: it is unclaimed, so even the free refresh
        // stays hidden.
        Assert.Equal(RefreshButtonChoice.Hidden, ShopRefreshRules.Choose(Row(1, 0, false, reward: true), new LogicShopState(Kiosk), Now));
        Assert.Equal(RefreshButtonChoice.Hidden, ShopRefreshRules.Choose(null, new LogicShopState(Kiosk), Now));
        // Three used out of one allowed gives 0 and not -2, so a state that exceeds its row cannot
        // produce a negative count.
        Assert.Equal(0, ShopRefreshRules.AdRefreshesLeft(Row(0, 1, true), new LogicShopState(Kiosk) { NumAdRefreshesUsed = 3 }));
    }

    [Fact]
    public void The_shipped_daily_page_offers_the_choice_and_once_the_advert_is_used_the_currency_price_without_a_space()
    {
        Assert.Equal(RefreshButtonChoice.Choice, Strip.ShownButton);
        Assert.NotEqual("", Strip.TimerText);
        // The action goes straight to the player's session, with no advert played; one frame then
        // lets the strip read the changed state.
        _game.Users.ExecuteAction(new PlayerRefreshShopAction(Kiosk, ShopRefreshType.Ad));
        _game.Host.StepFrame();
        Assert.Equal(RefreshButtonChoice.Currency, Strip.ShownButton);
        // The strip writes the price and the sprite together, while the dialog's text has a space
        // between them.
        Assert.Equal("20" + LocalizationManager.GetCurrencySpriteText(InAppCurrencyType.Gems), Strip.CurrencyPriceText);
    }

    [Fact]
    public void A_refresh_that_does_not_come_from_the_page_still_clears_the_open_kiosks_old_set_until_the_new_one_comes()
    {
        Assert.NotEmpty(_menu.Tiles);
        using (var log = new Qv.Client.Tests.Content.LogCapture())
        {
            // Bypasses the strip, so the kiosk can learn of the refresh only from the model's
            // change.
            _game.Users.ExecuteAction(new PlayerRefreshShopAction(Kiosk, ShopRefreshType.Ad));
            Assert.Contains("#KioskShopMenu - Refreshing shop UI", log.Infos);
        }
        // No frame is stepped in between, so the old tiles must go while the action runs.
        // Otherwise a player could still click a product of the old set.
        Assert.Empty(_menu.Tiles);
        // Tiles alone are not enough: the state must also have stopped waiting for the generator.
        Assert.True(_game.Host.StepUntil(() => _menu.Tiles.Count > 0 && !Model.InApps.ShopStates![Kiosk].IsWaitingGenerator, 3000), "the new set");
    }

    /// <summary>
    /// Clicks the generic refresh button and returns the dialog it leads to. The wait asks for a
    /// ShopId and not just for the type, because a dialog that has not yet been given its shop
    /// could not act on a click.
    /// </summary>
    RefreshShopDialog OpenChoice()
    {
        Strip.OnRefreshClickGeneric();
        Assert.True(_game.Host.StepUntil(() => QVDialogManager.Instance!.GetCurrentDialog() is RefreshShopDialog { ShopId: not null }, 600), "the choice dialog");
        return (RefreshShopDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
    }

    /// <summary>
    /// Null while another dialog, or none, is current, which lets the tests wait for the text to
    /// appear.
    /// </summary>
    string? InfoText() => QVDialogManager.Instance!.GetCurrentDialog() is GenericWideInfoDialog info ? info._infoLabel?.Text : null;

    [Fact]
    public void A_currency_refresh_without_gems_closes_the_dialog_explains_and_shows_the_gems_page_changing_nothing()
    {
        RefreshShopDialog dialog = OpenChoice();
        Assert.Equal("20 " + LocalizationManager.GetCurrencySpriteText(InAppCurrencyType.Gems), dialog.CurrencyCostText);
        Assert.Contains("1", dialog.AdAvailableCountText, StringComparison.Ordinal);
        Assert.False(dialog.AdCooldownShown);
        // The gems go after the dialog has opened, so the refusal has to come from the click.
        SetGems(0);

        dialog.OnClickCurrency();
        Assert.True(_game.Host.StepUntil(() => InfoText() != null, 600), "the failure text");

        string expected = LocalizationManager.Instance!.GetFormattedString("not_enough_x", LocalizationManager.Instance.GetString("gems"), false);
        Assert.Equal(expected, InfoText());
        // The refusal also moves the kiosk from the daily page to the gems page, where the player
        // can get what is missing.
        Assert.Equal(KioskShopPages.GemsShopId, _menu.Pages[_menu.SelectedPage].ShopId.ToString());
        _game.Settle();
        // Checked on both sides after settling: a refused refresh must not count as bought on the
        // client or on the server.
        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
            Assert.Equal(0, side.InApps.ShopStates![Kiosk].NumRefreshesBought);
    }

    [Fact]
    public void A_currency_refresh_charges_on_both_sides_counts_itself_and_brings_a_new_set_keeping_the_countdown()
    {
        SetGems(100);
        int gems = Model.Inventory.NumGems;
        // Read before the purchase, because a bought refresh must leave the running period's start
        // as it was.
        MetaTime periodStart = Model.InApps.ShopStates![Kiosk].RefreshCooldownStartTime;
        RefreshShopDialog dialog = OpenChoice();

        dialog.OnClickCurrency();
        // Lets the server run the action too, so that both models can be compared.
        _game.Settle();

        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
        {
            LogicShopState state = side.InApps.ShopStates![Kiosk];
            // From 100 gems the base price of 20 leaves 80 on each side.
            Assert.Equal(gems - 20, side.Inventory.NumGems);
            // One bought, no advert used, and the countdown's start unchanged. Comparing a tuple
            // shows all three values if one is wrong.
            Assert.Equal((1, 0, periodStart), (state.NumRefreshesBought, state.NumAdRefreshesUsed, state.RefreshCooldownStartTime));
        }
        Assert.True(_game.Host.StepUntil(() => _menu.Tiles.Count > 0 && !Model.InApps.ShopStates![Kiosk].IsWaitingGenerator, 3000), "the new set");
        // The next one costs more.
        Assert.Equal("30 " + LocalizationManager.GetCurrencySpriteText(InAppCurrencyType.Gems),
            ShopRefreshRules.PriceText(ShopRefreshRules.RowOf(Model, Kiosk)!, Model.InApps.ShopStates![Kiosk], spaced: true));
    }

    [Fact]
    public void An_advert_refresh_the_rules_refuse_keeps_the_dialog_open_under_the_reason_and_without_an_advert_nothing_runs()
    {
        // Uses up the advert first, so the dialog opens with none left and its cooldown showing.
        _game.Users.ExecuteAction(new PlayerRefreshShopAction(Kiosk, ShopRefreshType.Ad));
        _game.Settle();
        RefreshShopDialog dialog = OpenChoice();
        Assert.Contains("0", dialog.AdAvailableCountText, StringComparison.Ordinal);
        Assert.True(dialog.AdCooldownShown);

        dialog.OnClickAd();
        Assert.True(_game.Host.StepUntil(() => InfoText() != null, 600), "the failure text");
        Assert.Equal(LocalizationManager.Instance!.GetString("come_back_later"), InfoText());
        // The reason is now the current dialog, yet the choice dialog's own object is still
        // active, so the player can go on to pay with gems.
        Assert.True(dialog.Object.ActiveSelf);

        // No advert service here: the page says so and builds no action.
        int ads = Model.InApps.ShopStates![Kiosk].NumAdRefreshesUsed;
        // Calls the strip's advert click directly, past the dialog. The count read before it must
        // not move.
        Strip.OnRefreshClickAd();
        _game.Settle();
        Assert.Equal(ads, Model.InApps.ShopStates![Kiosk].NumAdRefreshesUsed);
    }
}
