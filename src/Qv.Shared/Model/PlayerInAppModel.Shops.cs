using Qv.Shared.Config;
using Qv.Shared.Rules;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

// The kiosk shops: their refresh timer, the refresh itself and what each shop lists.
public sealed partial class PlayerInAppModel
{
    /// <summary>Once a second: every enabled shop with a refresh period whose period is over is refreshed and starts a new one.</summary>
    public void TickShopsSecond(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        SharedGameConfig config = player.GameConfig;
        List<LogicShopId>? enabled = config.ShopSettings.EnabledShopIds;
        if (enabled == null)
            return;
        foreach (LogicShopId shopId in enabled)
        {
            if (!config.ShopInfos.TryGetValue(shopId, out LogicShopInfo? shop)
                || !config.ShopRefreshInfos.TryGetValue(shopId, out LogicShopRefreshInfo? refresh)
                || refresh.RefreshDurationMinutes < 1)
            {
                continue;
            }
            ShopStates ??= new();
            if (!ShopStates.TryGetValue(shopId, out LogicShopState? state))
            {
                state = new LogicShopState(shopId);
                ShopStates[shopId] = state;
            }
            if (player.CurrentTime >= state.RefreshCooldownStartTime + refresh.RefreshDuration)
                RefreshShop(player, shop, refresh, state, forcedRefresh: false);
        }
    }

    /// <summary>
    /// Renews a shop's content: a generator shop drops its items and asks the server for a new set,
    /// another shop may reset its stock. Unless forced, a new refresh period starts.
    /// </summary>
    public void RefreshShop(PlayerModel player, LogicShopInfo shop, LogicShopRefreshInfo refreshInfo, LogicShopState state, bool forcedRefresh)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(shop);
        ArgumentNullException.ThrowIfNull(refreshInfo);
        ArgumentNullException.ThrowIfNull(state);
        if (shop.ShopType == LogicShopInfo.ShopContentType.Generator)
        {
            state.IsWaitingGenerator = true;
            if (state.GeneratedItems != null)
            {
                // Generated ids repeat from one set to the next, so their bought counts go with the set.
                foreach (LogicGeneratedShopItem item in state.GeneratedItems)
                {
                    if (item.ShopItemId != null)
                        ShopItemStates?.Remove(item.ShopItemId);
                }
                state.GeneratedItems = null;
            }
            player.ServerListener.GenerateShop(shop.ShopId!);
        }
        else if (refreshInfo.RefreshResetsStock && shop.ShopItemIds != null)
        {
            foreach (LogicShopItemId itemId in shop.ShopItemIds)
                ShopItemStates?.Remove(itemId);
        }

        if (!forcedRefresh)
        {
            state.RefreshCooldownStartTime = player.CurrentTime;
            state.RefreshRewardClaimed = false;
            state.NumRefreshesBought = 0;
            state.NumFreeRefreshesUsed = 0;
            state.NumAdRefreshesUsed = 0;
            state.AdRefreshCooldownStartTime = default;
        }
        player.ClientListener.OnShopRefreshed(shop.ShopId!);
    }

    /// <summary>
    /// What a shop lists: a manual shop its configured items (each replaced by its valid override),
    /// the gacha shop also its running gacha-shop offers; a generator shop its current generated
    /// set; an offer shop every offer placed in the shop, running or not. False without a row, or
    /// for a generator shop without a set.
    /// </summary>
    public bool TryGetShopItems(PlayerModel player, LogicShopId shopId, out List<IShopItem> items)
    {
        ArgumentNullException.ThrowIfNull(player);
        items = [];
        SharedGameConfig config = player.GameConfig;
        if (!config.ShopInfos.TryGetValue(shopId, out LogicShopInfo? shop))
            return false;
        switch (shop.ShopType)
        {
            case LogicShopInfo.ShopContentType.Generator:
                if (ShopStates == null || !ShopStates.TryGetValue(shopId, out LogicShopState? state) || state.GeneratedItems == null)
                    return false;
                items.AddRange(state.GeneratedItems);
                return true;
            case LogicShopInfo.ShopContentType.Manual:
                if (shop.ShopItemIds == null)
                    return true;
                foreach (LogicShopItemId itemId in shop.ShopItemIds)
                {
                    if (config.ShopItemInfos.TryGetValue(itemId, out LogicShopItemInfo? item))
                        items.Add(ResolveOverride(player, item));
                }
                if (shopId.ToString() == GachaShopId)
                    AddOffers(player, OfferPlacement.GachaShop, activeOnly: true, items);
                return true;
            case LogicShopInfo.ShopContentType.Offers:
                AddOffers(player, OfferPlacement.Shop, activeOnly: false, items);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Time left in the shop's refresh period: −1 s without a period, zero before the shop has a state, negative once overdue.</summary>
    public MetaDuration TimeUntilShopRefresh(PlayerModel player, LogicShopId shopId)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!player.GameConfig.ShopRefreshInfos.TryGetValue(shopId, out LogicShopRefreshInfo? refresh) || refresh.RefreshDurationMinutes < 1)
            return MetaDuration.FromSeconds(-1);
        if (ShopStates == null || !ShopStates.TryGetValue(shopId, out LogicShopState? state))
            return MetaDuration.Zero;
        return state.RefreshCooldownStartTime + refresh.RefreshDuration - player.CurrentTime;
    }

    /// <summary>Whether the shop has something free now: an unclaimed refresh reward, or a free item off cooldown that needs no advert.</summary>
    public bool ShopHasFreePurchases(PlayerModel player, LogicShopId shopId)
    {
        ArgumentNullException.ThrowIfNull(player);
        SharedGameConfig config = player.GameConfig;
        if (!config.ShopInfos.TryGetValue(shopId, out LogicShopInfo? shop))
            return false;
        if (shop.ShopType == LogicShopInfo.ShopContentType.Offers)
            return AnyShopOfferCanStart(player);
        if (config.ShopRefreshInfos.TryGetValue(shopId, out LogicShopRefreshInfo? refresh) && refresh.RefreshReward != null)
        {
            if (ShopStates == null || !ShopStates.TryGetValue(shopId, out LogicShopState? state) || !state.RefreshRewardClaimed)
                return true;
        }
        return HasClaimableFreeItem(player, shopId, requiresAd: false);
    }

    /// <summary>Whether the shop has a free item off cooldown that is paid for by watching an advert.</summary>
    public bool ShopHasAdPurchases(PlayerModel player, LogicShopId shopId)
    {
        ArgumentNullException.ThrowIfNull(player);
        return HasClaimableFreeItem(player, shopId, requiresAd: true);
    }

    /// <summary>The one manual shop that also shows offers.</summary>
    public const string GachaShopId = "gacha_shop";

    private static void AddOffers(PlayerModel player, OfferPlacement placement, bool activeOnly, List<IShopItem> items)
    {
        foreach (KeyValuePair<ShopOfferId, ShopOfferInfo> entry in player.GameConfig.ShopOffers)
        {
            if (ShopOfferRules.HasPlacement(entry.Value, placement) && (!activeOnly || player.Offers.IsActive(entry.Key, player)))
                items.Add(entry.Value);
        }
    }

    // An offer shop has something new when one of its offers, other than triggered ones, may start now.
    private static bool AnyShopOfferCanStart(PlayerModel player)
    {
        foreach (KeyValuePair<ShopOfferId, ShopOfferInfo> entry in player.GameConfig.ShopOffers)
        {
            ShopOfferInfo offer = entry.Value;
            if (offer.EnabledState != OfferEnabledState.Triggered && ShopOfferRules.HasPlacement(offer, OfferPlacement.Shop)
                && player.Offers.CanStartActivation(offer, player))
            {
                return true;
            }
        }
        return false;
    }

    private bool HasClaimableFreeItem(PlayerModel player, LogicShopId shopId, bool requiresAd)
    {
        if (ShopStates == null || !ShopStates.TryGetValue(shopId, out LogicShopState? state) || !state.FreePurchasesEnabled)
            return false;
        if (!TryGetShopItems(player, shopId, out List<IShopItem> items))
            return false;
        foreach (IShopItem item in items)
        {
            if (item.GetFreePurchaseType() == ShopItemFreePurchaseType.None || item.GetFreePurchaseRequiresAd() != requiresAd)
                continue;
            LogicShopItemId? itemId = item.GetShopItemId();
            if (itemId == null || ShopItemStates == null || !ShopItemStates.TryGetValue(itemId, out LogicShopItemState? itemState))
                return true;
            if (player.CurrentTime >= itemState.FreePurchaseClaimedTime + item.GetFreePurchaseCooldown())
                return true;
        }
        return false;
    }

    /// <summary>The item a manual shop shows in place of <paramref name="item"/>: its overrides followed while each is valid and has a row.</summary>
    internal static LogicShopItemInfo ResolveOverride(PlayerModel player, LogicShopItemInfo item)
    {
        LogicShopItemInfo current = item;
        int guard = player.GameConfig.ShopItemInfos.Count;
        while (guard-- > 0
            && current.OverrideItemId != null
            && current.IsOverrideItemValid(player)
            && player.GameConfig.ShopItemInfos.TryGetValue(current.OverrideItemId, out LogicShopItemInfo? next))
        {
            current = next;
        }
        return current;
    }
}
