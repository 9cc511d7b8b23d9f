using System.Globalization;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.App;

// The bolts pack offered where the player lacks bolts to craft an item.
public sealed partial class PlayerDataManager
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
}
