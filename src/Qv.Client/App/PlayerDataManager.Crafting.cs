using System.Globalization;
using Qv.Client.Content;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

// Crafting in the collection book: the price and the unlock are one shared action, dry-run first, so a
// craft is never half done and the server's model pays and unlocks exactly as this one.
public sealed partial class PlayerDataManager
{
    /// <summary>Whether the player owns the car, arena or helmet of this content number; false, logged, for another kind.</summary>
    public static bool PlayerHasContentItem(ItemType itemType, int id) =>
        UserStateManager.TryGetPlayer(out PlayerModel? player) && InventoryHasContentItem(player.Inventory, itemType, id);

    /// <summary>Whether <paramref name="inventory"/> holds the car, arena or helmet of this content number; false, logged, for another kind.</summary>
    public static bool InventoryHasContentItem(PlayerInventoryModel inventory, ItemType itemType, int id)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        switch (itemType)
        {
            case ItemType.Car: return inventory.IsCarUnlocked(LogicCarId.FromContentNumber(id));
            case ItemType.Level: return inventory.IsArenaUnlocked(LogicArenaId.FromContentNumber(id));
            case ItemType.Helmet: return inventory.IsHelmetUnlocked(LogicHelmetId.FromContentNumber(id));
            default:
                Log.Error("ERROR! content item type " + itemType + " not defined, returning false");
                return false;
        }
    }

    public static bool PlayerHasEnoughBolts(int price) => UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Inventory.NumBolts >= price;

    public static bool PlayerHasEnoughHotBolts(int price) => UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Inventory.NumRiftBolts >= price;

    public static bool PlayerHasEnoughHotBoltsForContentItem(ItemType type, int id) =>
        ResourceManagerMono.Instance?.GetContentInfoForItem(type, id) is { } info && PlayerHasEnoughHotBolts(info.GetHotBoltPrice());

    /// <summary>
    /// Whether the balance of <paramref name="currency"/> covers <paramref name="cost"/>; false for a currency
    /// without a balance, so a check never lets a purchase through that the action would refuse.
    /// </summary>
    public static bool HasEnoughOfCurrency(InAppCurrencyType currency, int cost)
    {
        int amount = GetCurrentInAppCurrencyAmount(currency);
        return amount >= 0 && amount >= cost;
    }

    /// <summary>The craft action of the item, or null for an item kind that is not crafted.</summary>
    public static PlayerCraftContentItem? CraftActionFor(ItemType itemType, int id) => itemType switch
    {
        ItemType.Car => PlayerCraftContentItem.ForCar(LogicCarId.FromContentNumber(id)),
        ItemType.Level => PlayerCraftContentItem.ForArena(LogicArenaId.FromContentNumber(id)),
        ItemType.Helmet => PlayerCraftContentItem.ForHelmet(LogicHelmetId.FromContentNumber(id)),
        _ => null,
    };

    /// <summary>Crafts the item with bolts: false, with nothing spent, when the player lacks them or the craft is refused.</summary>
    public bool PurchaseContentItemWithBolts(ItemType itemType, int id) => Craft(itemType, id, eventBolts: false);

    /// <summary>Crafts an event item with event bolts: false, with nothing spent, when the player lacks them or the craft is refused.</summary>
    public bool PurchaseContentItemWithHotBolts(ItemType itemType, int id) => Craft(itemType, id, eventBolts: true);

    bool Craft(ItemType itemType, int id, bool eventBolts)
    {
        if (ResourceManagerMono.Instance?.GetContentInfoForItem(itemType, id) is not { } record || CraftActionFor(itemType, id) is not { } craft)
            return false;
        int price = eventBolts ? record.GetHotBoltPrice() : record.GetBoltPrice();
        if (!(eventBolts ? PlayerHasEnoughHotBolts(price) : PlayerHasEnoughBolts(price)))
            return false;
        // The spend and the unlock are one action: it runs only when its dry run succeeds, on this model as on the server.
        UserStateManager users = UserStateManager.Require();
        if (!users.DryExecuteAction(craft, out MetaActionResult result))
        {
            Log.Warning("#PlayerDataManager - The craft of " + itemType + " " + id + " was refused: " + result);
            return false;
        }
        users.ExecuteAction(craft);
        LookForOpenBasedOnEventRequiredItem(id, itemType);
        GameManager.Instance?.NotifyPlayerDataChange();
        SavePlayerModelLocalCache();
        string sink = eventBolts
            ? string.Format(CultureInfo.InvariantCulture, "eventbolts,{0}", price)
            : string.Format(CultureInfo.InvariantCulture, "bolts, {0}", price);
        AnalyticsController.GenericAnalyticsEventV2("economy_crafting",
        [
            new("inventory_unlock", itemType.ToString().ToLowerInvariant() + "_" + id.ToString(CultureInfo.InvariantCulture)),
            new("currency_sink", sink),
        ]);
        return true;
    }

    /// <summary>Offers the wrenches pack where the player lacks wrenches; without the product configured, says which currency is short.</summary>
    public static void ShowBuyWrenchesPopup() => ShowBuyPackPopup(InAppCurrencyType.Wrenches, "sku_small_wrenches_pack", "buy_wrenches_popup", "PopupWrenchesShown");

    /// <summary>Offers the event-bolts pack where the player lacks event bolts; without the product configured, says which currency is short.</summary>
    public static void ShowBuyHotBoltsPopup() => ShowBuyPackPopup(InAppCurrencyType.RiftBolts, "sku_small_rift_bolts_pack", "buy_rift_bolts_popup", "PopupHotTicketShown");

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
        string price = product.Cost.ToString(CultureInfo.InvariantCulture) + Localization.LocalizationManager.GetCurrencySpriteText(product.InAppCurrencyType);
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
