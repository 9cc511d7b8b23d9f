/*
 * Gives screens one place to ask about crafting, passing item and balance questions to
 * ContentCrafting and the popups for buying bolts to CurrencyPackOffers. The static questions need
 * no manager, while the two purchases go through the instance's own ContentCrafting. That object
 * receives two callbacks, one to check the collection event for a gained item and one to save the
 * local cache.
 */
using Qv.Client.App.PlayerData;
using Qv.Client.Content;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

public sealed partial class PlayerDataManager
{
    /// <summary>
    /// Null until Crafting is first read, which creates and keeps the object; go through the
    /// property, not this field.
    /// </summary>
    ContentCrafting? _crafting;

    /// <summary>Crafting in the collection book, made with the manager.</summary>
    public ContentCrafting Crafting => _crafting ??= new ContentCrafting(LookForOpenBasedOnEventRequiredItem, SavePlayerModelLocalCache);

    public const string BoltsPackProductId = CurrencyPackOffers.BoltsPackProductId;

    public static bool PlayerHasContentItem(ItemType itemType, int id) => ContentCrafting.PlayerHasContentItem(itemType, id);

    public static bool InventoryHasContentItem(PlayerInventoryModel inventory, ItemType itemType, int id) => ContentCrafting.InventoryHasContentItem(inventory, itemType, id);

    public static bool PlayerHasEnoughBolts(int price) => ContentCrafting.PlayerHasEnoughBolts(price);

    public static bool PlayerHasEnoughBoltsForContentItem(ItemType type, int id) => ContentCrafting.PlayerHasEnoughBoltsForContentItem(type, id);

    public static bool HasEnoughOfCurrency(InAppCurrencyType currency, int cost) => ContentCrafting.HasEnoughOfCurrency(currency, cost);

    public static int GetCurrentInAppCurrencyAmount(InAppCurrencyType type) => ContentCrafting.GetCurrentInAppCurrencyAmount(type);

    public bool PurchaseContentItemWithBolts(ItemType itemType, int id) => Crafting.PurchaseContentItemWithBolts(itemType, id);

    public bool PurchaseContentItemWithHotBolts(ItemType itemType, int id) => Crafting.PurchaseContentItemWithHotBolts(itemType, id);

    public static void ShowBuyBoltsPopup() => CurrencyPackOffers.ShowBuyBoltsPopup();

    public static void ShowBuyHotBoltsPopup() => CurrencyPackOffers.ShowBuyHotBoltsPopup();
}
