using Qv.Shared.Values;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.Currency;

namespace Qv.Client.Shop;

/// <summary>How a card is paid for: the store's payment window, or a currency the player holds.</summary>
public enum ShopPriceKind
{
    RealMoney,
    Gems,
    Coins,
    Other,
}

/// <summary>One product card of a kiosk page.</summary>
public sealed record ShopCard(LogicShopId ShopId, LogicShopItemId ShopItemId, InAppProductInfo Product, ShopPriceKind PriceKind)
{
    public RewardData? Reward => Product.Rewards?.MaybeRef;

    /// <summary>The currency the card grants most of, for its picture and amount.</summary>
    public (CurrencyType Type, int Amount) MainReward => Reward switch
    {
        { Gems: > 0 } r => (CurrencyType.Gems, r.Gems),
        { Coins: > 0 } r => (CurrencyType.Coins, r.Coins),
        { Bolts: > 0 } r => (CurrencyType.Bolts, r.Bolts),
        { BasicTickets: > 0 } r => (CurrencyType.Tickets, r.BasicTickets),
        _ => (CurrencyType.Coins, 0),
    };
}

/// <summary>One tab of the kiosk: an enabled shop and its cards.</summary>
public sealed record ShopPage(LogicShopId ShopId, string TitleKey, IReadOnlyList<ShopCard> Cards)
{
    /// <summary>A page of offers: its tiles are the offers running for the player, read when shown.</summary>
    public bool IsOfferPage { get; init; }

    /// <summary>The daily page: its tiles are the set the server generated for the shop this period, read when shown.</summary>
    public bool IsDailyPage { get; init; }

    /// <summary>The backdrop colour of the page, from its page asset.</summary>
    public Qv.Engine.Rendering.Color BackgroundColor { get; init; } = Qv.Engine.Rendering.Color.Parse("#16213A");
}

/// <summary>The kiosk's pages, read from the config and the player's shop states, and the rule that decides each purchase.</summary>
public static class KioskShopPages
{
    public const string GemsShopId = "gems_shop";
    public const string ResourcesShopId = "resources_shop";
    public const string OffersShopId = "offers";
    /// <summary>The daily page ("Daily" on its tab): the generated shop whose set the server rolls again each period. Saves and the config know it as "kiosk".</summary>
    public const string DailyShopId = "kiosk";

    /// <summary>The pages in shown order: every enabled shop with a page asset, gems first.</summary>
    public static List<ShopPage> Build(SharedGameConfig config) => Build(config, ShopAssetsScriptable.Load(null));

    public static List<ShopPage> Build(SharedGameConfig config, ShopAssetsScriptable assets)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(assets);
        var pages = new List<ShopPage>();
        List<LogicShopId>? enabled = config.ShopSettings.EnabledShopIds;
        if (enabled == null)
            return pages;
        foreach (LogicShopId shopId in enabled.OrderBy(id => id.ToString() == GemsShopId ? 0 : 1))
        {
            // The gacha shop has its own screen, so it has no page asset.
            if (assets.GetShopPrefab(shopId.ToString()) is not { } asset || !config.ShopInfos.TryGetValue(shopId, out LogicShopInfo? shop))
                continue;
            if (shop.ShopType == LogicShopInfo.ShopContentType.Offers)
            {
                pages.Add(new ShopPage(shopId, "shop_tab_" + shopId, []) { IsOfferPage = true, BackgroundColor = asset.BackgroundColor });
                continue;
            }
            if (shop.ShopType == LogicShopInfo.ShopContentType.Generator)
            {
                pages.Add(new ShopPage(shopId, "shop_tab_" + shopId, []) { IsDailyPage = true, BackgroundColor = asset.BackgroundColor });
                continue;
            }
            if (shop.ShopType != LogicShopInfo.ShopContentType.Manual)
                continue;
            var cards = new List<ShopCard>();
            foreach (LogicShopItemId itemId in shop.ShopItemIds ?? [])
            {
                // A row naming a missing item or product is a content fault; the rest of the page still sells.
                if (!config.ShopItemInfos.TryGetValue(itemId, out LogicShopItemInfo? item) || item.InAppProduct?.MaybeRef is not { } product)
                    continue;
                cards.Add(new ShopCard(shopId, itemId, product, KindOf(product.InAppCurrencyType)));
            }
            pages.Add(new ShopPage(shopId, "shop_tab_" + shopId, cards) { BackgroundColor = asset.BackgroundColor });
        }
        return pages;
    }

    /// <summary>
    /// The offers an offer page lists: new ones (not yet running, not triggered, able to start) first,
    /// then running ones by the soonest end. Others are not listed.
    /// </summary>
    public static List<ShopOfferInfo> ListedOffers(PlayerModel player, LogicShopId shopId)
    {
        ArgumentNullException.ThrowIfNull(player);
        var listed = new List<(long Priority, ShopOfferInfo Offer)>();
        if (!player.InApps.TryGetShopItems(player, shopId, out List<IShopItem> items))
            return [];
        foreach (IShopItem item in items)
        {
            if (item is ShopOfferInfo offer && ListingPriority(player, offer) is { } priority)
                listed.Add((priority, offer));
        }
        // A stable sort: ties keep the shop's order.
        return [.. listed.Select((l, i) => (l.Priority, i, l.Offer)).OrderBy(l => l.Priority).ThenBy(l => l.i).Select(l => l.Offer)];
    }

    /// <summary>
    /// Where an offer sits in the offer page's list, lowest first: a new offer that can start before any running one
    /// (-1000), a running one by the milliseconds to its end; null when the page does not list it.
    /// </summary>
    public static long? ListingPriority(PlayerModel player, ShopOfferInfo offer)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(offer);
        if (offer.OfferId is not { } id || offer.EnabledState == OfferEnabledState.ForceDisabled || offer.GetInAppProduct() == null)
            return null;
        if (player.Offers.IsActive(id, player))
        {
            MetaTime? end = player.Offers.TryGetState(id, out ShopOfferModel? state) ? state.LatestActivation?.EndAt : null;
            return end is { } e ? (e - player.CurrentTime).Milliseconds : long.MaxValue;
        }
        if (offer.EnabledState != OfferEnabledState.Triggered && player.Offers.CanStartActivation(offer, player))
            return -1000;
        return null;
    }

    public static ShopPriceKind KindOf(InAppCurrencyType currency) => currency switch
    {
        InAppCurrencyType.RealWorldCurrency => ShopPriceKind.RealMoney,
        InAppCurrencyType.Gems => ShopPriceKind.Gems,
        InAppCurrencyType.Coins => ShopPriceKind.Coins,
        _ => ShopPriceKind.Other,
    };
}
