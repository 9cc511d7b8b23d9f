using System.Globalization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App.PlayerData;

/// <summary>
/// Crafting in the collection book: the price and the unlock are one shared action, dry-run first, so a
/// craft is never half done and the server's model pays and unlocks exactly as this one. The player
/// data manager makes one and holds it.
/// </summary>
public sealed class ContentCrafting
{
    readonly Action<int, ItemType> _crafted;
    readonly Action _saveUnlockCache;

    /// <param name="crafted">Hears each crafted item (its content number and kind), before the unlock cache is saved.</param>
    /// <param name="saveUnlockCache">Keeps the local unlock cache in step after a craft.</param>
    public ContentCrafting(Action<int, ItemType> crafted, Action saveUnlockCache)
    {
        ArgumentNullException.ThrowIfNull(crafted);
        ArgumentNullException.ThrowIfNull(saveUnlockCache);
        _crafted = crafted;
        _saveUnlockCache = saveUnlockCache;
    }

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
        _crafted(id, itemType);
        GameManager.Instance?.NotifyPlayerDataChange();
        _saveUnlockCache();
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

    /// <summary>The player's balance of <paramref name="type"/>; −1, with an error, for a currency without a balance here.</summary>
    public static int GetCurrentInAppCurrencyAmount(InAppCurrencyType type)
    {
        PlayerInventoryModel? inventory = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.Inventory : null;
        int? amount = type switch
        {
            InAppCurrencyType.Gems => inventory?.NumGems,
            InAppCurrencyType.Coins => inventory?.NumCoins,
            InAppCurrencyType.Bolts => inventory?.NumBolts,
            InAppCurrencyType.RiftBolts => inventory?.NumRiftBolts,
            InAppCurrencyType.Tickets => inventory?.NumBasicTickets,
            InAppCurrencyType.RiftTickets => inventory?.NumRiftTickets,
            InAppCurrencyType.Wrenches => inventory?.NumWrenches,
            _ => null,
        };
        if (amount is null && inventory != null)
            Log.Error($"couldn't get currency amount for currency type {type}");
        return amount ?? -1;
    }

    /// <summary>Whether the player's bolts cover the craft price of the content item; false for an unknown item.</summary>
    public static bool PlayerHasEnoughBoltsForContentItem(ItemType type, int id)
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || ResourceManagerMono.Instance?.GetContentInfoForItem(type, id) is not { } info)
            return false;
        return player.Inventory.NumBolts >= info.GetBoltPrice();
    }
}
