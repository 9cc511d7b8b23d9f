using System.Globalization;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App.PlayerData;

/// <summary>The currency packs offered where the player lacks bolts, event bolts or wrenches.</summary>
public static class CurrencyPackOffers
{
    public const string BoltsPackProductId = "sku_bolts_pack";
    const string BoltsPopupPlacement = "buy_bolts_popup";

    /// <summary>Offers the bolts pack in its popup; nothing is shown when the product is not configured or no lobby screen is attached.</summary>
    public static void ShowBuyBoltsPopup()
    {
        if (Presenters.Menus is not { } menus)
            return;
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : null;
        if (config is null || !config.InAppProductData.TryGetValue(InAppProductId.Parse(BoltsPackProductId), out InAppProductInfo? product))
        {
            Log.Warning($"Couldn't find IAP product for '{BoltsPackProductId}'!");
            return;
        }
        string bolts = (product.Rewards?.MaybeRef?.Bolts ?? 0).ToString(CultureInfo.InvariantCulture);
        string price = product.Cost.ToString(CultureInfo.InvariantCulture) + LocalizationManager.GetCurrencySpriteText(product.InAppCurrencyType);
        if (menus.ShowBoltsOffer(bolts, price, () => BuyBoltsPack(menus, product)))
            AnalyticsController.GenericAnalyticsEventV2("offer_shown", BoltsOffer);
    }

    static readonly KeyValuePair<string, string>[] BoltsOffer = [new("placement", BoltsPopupPlacement), new("offer", BoltsPackProductId)];

    // A pack the player cannot afford changes nothing and says which currency is short.
    static void BuyBoltsPack(IMenuPresenter menus, InAppProductInfo product) => BuyPack(menus, product, BoltsOffer);

    /// <summary>Offers the wrenches pack where the player lacks wrenches; without the product configured, says which currency is short.</summary>
    public static void ShowBuyWrenchesPopup() => ShowBuyPackPopup(InAppCurrencyType.Wrenches, "sku_small_wrenches_pack", "buy_wrenches_popup", "PopupWrenchesShown");

    public const string SmallRiftBoltsPackProductId = "sku_small_rift_bolts_pack";
    public const string LargeRiftBoltsPackProductId = "sku_large_rift_bolts_pack";
    // The large pack gives this much more per gem than the small one, as the two products are priced.
    const string LargeRiftBoltsPackBonus = "+75%";

    /// <summary>Offers the small and large event-bolts packs where the player lacks event bolts; without both products configured, says which currency is short.</summary>
    public static void ShowBuyHotBoltsPopup()
    {
        if (Presenters.Menus is not { } menus)
            return;
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : null;
        if (config is null || !config.InAppProductData.TryGetValue(InAppProductId.Parse(SmallRiftBoltsPackProductId), out InAppProductInfo? small)
            || !config.InAppProductData.TryGetValue(InAppProductId.Parse(LargeRiftBoltsPackProductId), out InAppProductInfo? large))
        {
            Log.Warning($"Couldn't find IAP product for either '{SmallRiftBoltsPackProductId}' or '{LargeRiftBoltsPackProductId}'!");
            menus.ShowNotEnoughCurrency(InAppCurrencyType.RiftBolts);
            return;
        }
        KeyValuePair<string, string>[] offer = [new("placement", "buy_rift_bolts_popup"), new("offer", SmallRiftBoltsPackProductId + "," + LargeRiftBoltsPackProductId)];
        string more = LocalizationManager.Instance?.GetFormattedString("x_percent_more", LargeRiftBoltsPackBonus, false) ?? LargeRiftBoltsPackBonus;
        if (menus.ShowRiftBoltsOffer(Amount(small), PriceText(small), () => BuyPack(menus, small, offer), Amount(large), PriceText(large), () => BuyPack(menus, large, offer), more))
        {
            AnalyticsController.GenericAnalyticsEventV2("offer_shown", offer);
            AnalyticsController.GenericAnalyticsEventV2("PopupHotTicketShown", []);
        }

        static string Amount(InAppProductInfo product) => (product.Rewards?.MaybeRef?.RiftBolts ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    static string PriceText(InAppProductInfo product) =>
        product.Cost.ToString(CultureInfo.InvariantCulture) + LocalizationManager.GetCurrencySpriteText(product.InAppCurrencyType);

    static void ShowBuyPackPopup(InAppCurrencyType currency, string productId, string placement, string shownEvent)
    {
        if (Presenters.Menus is not { } menus)
            return;
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : null;
        if (config is null || !config.InAppProductData.TryGetValue(InAppProductId.Parse(productId), out InAppProductInfo? product))
        {
            Log.Warning($"Couldn't find IAP product for '{productId}'!");
            menus.ShowNotEnoughCurrency(currency);
            return;
        }
        RewardData? reward = product.Rewards?.MaybeRef;
        int amount = currency == InAppCurrencyType.Wrenches ? reward?.Wrenches ?? 0 : reward?.RiftBolts ?? 0;
        string price = PriceText(product);
        KeyValuePair<string, string>[] offer = [new("placement", placement), new("offer", productId)];
        if (menus.ShowBoltsOffer(amount.ToString(CultureInfo.InvariantCulture), price, () => BuyPack(menus, product, offer)))
        {
            AnalyticsController.GenericAnalyticsEventV2("offer_shown", offer);
            AnalyticsController.GenericAnalyticsEventV2(shownEvent, []);
        }
    }

    static void BuyPack(IMenuPresenter menus, InAppProductInfo product, KeyValuePair<string, string>[] offer)
    {
        if (product.ProductId is not { } id)
            return;
        UserStateManager users = UserStateManager.Require();
        var purchase = new LogicCurrencyInAppPurchaseAction(id);
        if (!users.DryExecuteAction(purchase, logFailed: true))
        {
            menus.ShowNotEnoughCurrency(product.InAppCurrencyType);
            return;
        }
        // The purchase action reports the sale to analytics itself.
        users.ExecuteAction(purchase);
        AnalyticsController.GenericAnalyticsEventV2("offer_accepted", offer);
    }
}
