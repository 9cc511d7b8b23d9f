/*
 * Fills the popup shown when a currency runs short and leads on to the shop. SetTextAndImage
 * writes the message and icon and stores a shop tab in GameManager.CurrentIapTarget; GoToShop
 * later turns that stored tab into a shop page. The tab therefore travels through GameManager
 * rather than through a field here, so SetTextAndImage has to run first.
 */
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Screens.Currency;

/// <summary>The part of the not-enough-currency popup that names the currency that is short and shows its icon.</summary>
public sealed class NotEnoughCurrencyPopup : Component, ICurrencyShortPopup
{
    public SceneObject? _notEnoughText;
    public SceneObject? _currencyImage;

    /// <summary>"not_enough_x" filled with the currency's name, and the currency's icon.</summary>
    public void SetTextAndImage(InAppCurrencyType currency)
    {
        // Serves as the localization key, and as the shown name when no localization manager
        // exists. Null marks a currency this popup does not support, which logs an error and
        // leaves the icon unchanged.
        string? nameKey = currency switch
        {
            InAppCurrencyType.Gems => "gems",
            InAppCurrencyType.Coins => "coins",
            InAppCurrencyType.Bolts => "bolts",
            InAppCurrencyType.RiftBolts => "rift_bolts",
            InAppCurrencyType.Tickets => "tickets",
            InAppCurrencyType.RiftTickets => "rift_tickets",
            InAppCurrencyType.Wrenches => "wrenches",
            _ => null,
        };
        // Only "gems" and "coins" match a page in GoToShop; the other tabs open the shop with a
        // null page.
        string? tab = currency switch
        {
            InAppCurrencyType.Gems => "gems",
            InAppCurrencyType.Coins => "coins",
            InAppCurrencyType.RiftBolts or InAppCurrencyType.RiftTickets => "zipstreakTab",
            InAppCurrencyType.Tickets or InAppCurrencyType.Wrenches => "tickets",
            _ => null,
        };
        if (tab is not null)
            App.GameManager.CurrentIapTarget = tab;
        if (nameKey is null)
            Log.Error("Not supported currency!");
        else if (ResourceManagerMono.Instance?.GetRewardIapSprite(currency) is { } sprite && _currencyImage?.GetComponent<UIImage>() is { } image)
            image.Sprite = sprite;
        LocalizationManager? texts = LocalizationManager.Instance;
        string name = nameKey is null ? "" : texts?.GetString(nameKey) ?? nameKey;
        if (_notEnoughText?.GetComponent<UIText>() is { } label)
            label.Text = texts?.GetFormattedString("not_enough_x", name, false) ?? name;
    }

    /// <summary>Leaves for the shop, on the page of the currency that is short when the shop has one.</summary>
    public void GoToShop()
    {
        Services.AnalyticsController.SendUIFlowEvent("shop", "not_enough_currency");
        string? page = App.GameManager.CurrentIapTarget switch
        {
            "gems" => Shop.KioskShopPages.GemsShopId,
            "coins" => Shop.KioskShopPages.ResourcesShopId,
            _ => null,
        };
        // Taken into a local so that the callback uses this world whenever EnterStore runs it,
        // without asking the popup, which is deactivated below.
        Qv.Engine.Scenes.World world = World;
        Services.ChinaRIDManager.EnterStore(() => Shop.KioskShopScene.Open(world, page));
        Object.SetActive(false);
    }
}
