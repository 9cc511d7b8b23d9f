/*
 * Runs shop widgets in a headless world to which no managers have been added, and checks what
 * happens when they are used. Taps pairs each press with the manager it should report missing, and
 * one theory runs them all. A further test adds a UserStateManager without a player model to reach
 * the next error. The last test covers widgets that must draw without managers or config, stepping
 * frames before it reads their texts.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Services.Payments;

namespace Qv.Client.Tests.Shop;

/// <summary>
/// The shop's taps in a world that lacks their manager: a tap, a purchase or a reward would be lost,
/// so each says which manager is missing; the widgets that also stand alone still run without any.
/// </summary>
public sealed class ShopManagersTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A fixed gem product with just the currency varying, because the currency decides which
    /// manager the purchase button needs.
    /// </summary>
    static InAppProductInfo Product(InAppCurrencyType currency) =>
        new() { ProductId = InAppProductId.Parse("sku_gems_small"), InAppCurrencyType = currency, Cost = 10 };

    static T On<T>(World world) where T : Component, new() => world.CreateObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Each row holds a name for the failure message, the press, and the expected manager. The
    /// presses take the world as an argument, so this static table needs no host of its own. The
    /// advert claim ignores it because it is a static call.
    /// </summary>
    public static TheoryData<string, Action<World>, string> Taps => new()
    {
        { "a real-money purchase button", w => Bought(w, InAppCurrencyType.RealWorldCurrency), nameof(IAPJadeportManager) },
        { "a gem purchase button's confirmation", w => Bought(w, InAppCurrencyType.Gems), nameof(QVDialogManager) },
        { "the ad removal popup's buy", w => AdRemovalPopup.Create(w.CreateObject("Host")).OnClickBuy(), nameof(IAPJadeportManager) },
        { "the info-before-buying dialog's buy", w => On<InfoBeforeBuyingDialog>(w).Buy(), nameof(IAPJadeportManager) },
        { "the odds button", w => On<ProbabilitiesInfoButton>(w).ShowInfo(), nameof(QVDialogManager) },
        { "the box information's OK", w => On<GachaBoxInfoDialog>(w).OnOKButtonOnClick(), nameof(QVDialogManager) },
        { "a kiosk claim after an advert", _ => ShopIAPButton.ClaimAdItemRewards(LogicShopId.FromString(KioskShopPages.ResourcesShopId)!, new LogicShopItemInfo()), nameof(UserStateManager) },
        { "the kiosk's first currency card", w => On<KioskShopMenu>(w).PressFirstCurrencyCard(), nameof(UserStateManager) },
    };

    /// <summary>
    /// The button is given its product before the click, so the click gets as far as looking for
    /// the manager.
    /// </summary>
    static void Bought(World world, InAppCurrencyType currency)
    {
        var button = On<PurchaseButton>(world);
        button.InitPurchaseButton(Product(currency), "gems", null);
        button.OnPurchaseButtonOnClick();
    }

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_without_its_manager_names_the_missing_manager(string tap, Action<World> press, string manager)
    {
        // The widget is created inside the asserted call too, so the exception type alone would
        // not show where it failed. The message prefix does, for example "#UserStateManager - No
        // UserStateManager is running".
        var error = Assert.Throws<InvalidOperationException>(() => press(_host.World));

        Assert.True(error.Message.StartsWith("#" + manager + " - No " + manager + " is running", StringComparison.Ordinal), tap + ": " + error.Message);
    }

    [Fact]
    public void A_tap_with_the_manager_but_no_player_model_says_no_model_is_loaded()
    {
        // The manager exists but its PlayerModel is left unset, which moves the failure on from
        // the missing manager to the missing model.
        On<UserStateManager>(_host.World);

        var error = Assert.Throws<InvalidOperationException>(() => On<KioskShopMenu>(_host.World).PressFirstCurrencyCard());

        Assert.StartsWith("#UserStateManager - No player model is loaded", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_widgets_that_stand_alone_draw_their_fallbacks_without_any_manager_or_configuration()
    {
        // Both are static, so this confirms that nothing is left over from elsewhere that would
        // let the widgets avoid their fallbacks.
        Assert.Null(UserStateManager.Instance);
        Assert.Null(SharedGameConfig.Current);
        SceneObject holder = _host.World.CreateObject("Holder");
        RewardBehaviour reward = RewardBehaviour.Create(holder, "Reward", new Vector2(0.5f, 0.5f), 100f, default);
        ContentItemListButtonGacha car = ContentItemListButtonGacha.Create(holder, new Vector2(150f, 190f));
        UIText odds = Label<RarityChanceLabel>(holder, l => l._rarity = LogicRarity.Epic);
        UIText kind = Label<RewardRarityLabel>(holder, l => l._rewardType = LogicRewardType.Coins);

        reward.Setup(new ScoreLimitedRewardData(LogicScoreLimitedRewardId.FromString("step"), 40, new RewardData { Cars = [LogicCarId.FromString("car1")!] }),
            RewardStatus.Normal, 0.5f);
        car.SetupButton(LogicCarId.FromString("car1")!, 12.5);
        // Gives the widgets frames in which to update; the label texts are read only afterwards.
        _host.StepFrames(3);

        // The car reward reads as new, the list button keeps its chance, the chance labels empty.
        Assert.Equal((UIBuild.Text("new"), RewardStatus.Normal), (reward.ValueText, reward.Status));
        Assert.Equal(RarityChanceItem.FormatChance(12.5), car.ChanceText);
        Assert.Equal(("", ""), (odds.Text, kind.Text));
    }

    /// <summary>
    /// Puts a text and a label component on one child object and sets the label's field before any
    /// frame is stepped.
    /// </summary>
    static UIText Label<T>(SceneObject parent, Action<T> set) where T : Component, new()
    {
        SceneObject o = parent.World.CreateObject(typeof(T).Name, parent.Transform);
        UIText text = o.AddComponent<UIText>();
        // Starts non-empty so that an empty result proves the label cleared it.
        text.Text = "stale";
        set(o.AddComponent<T>());
        return text;
    }
}
