/*
 * Handles buying from shops and renewing what they sell, working on two maps in player.InApps:
 * ShopStates by shop and ShopItemStates by item. The actions carry ids and a refresh type, while
 * prices, stock and rewards come from the configuration or the stored generated set. For a
 * generated set, the server's result is stored as pending, and a claim makes it the set that can
 * be bought; further refreshes are refused until then. Checks come before changes, and nothing is
 * written to the maps unless commit is true.
 */
using System.Globalization;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Buys a kiosk item: a configured item (free when its free purchase is open) or an item of the shop's generated set.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerBuyShopItemAction)]
public sealed partial class PlayerBuyShopItemAction : PlayerAction
{
    [MetaMember(1)] public LogicShopId? ShopId;
    [MetaMember(2)] public LogicShopItemId? ShopItemId;

    public PlayerBuyShopItemAction()
    {
    }

    public PlayerBuyShopItemAction(LogicShopId shopId, LogicShopItemId shopItemId)
    {
        ShopId = shopId;
        ShopItemId = shopItemId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (ShopId == null || !player.GameConfig.ShopInfos.TryGetValue(ShopId, out LogicShopInfo? shop))
            return ActionResult.ShopNoInfo;
        // Both branches rely on ShopId having been found here, which is why they use it without
        // another null check.
        return shop.ShopType switch
        {
            LogicShopInfo.ShopContentType.Manual => BuyConfigured(player, commit),
            LogicShopInfo.ShopContentType.Generator => BuyGenerated(player, commit),
            _ => ActionResult.ShopInvalidType,
        };
    }

    /// <summary>
    /// Checks run first, then payment, then the cooldown, reward and count. A refusal from the
    /// payment step therefore leaves the item's state as it was.
    /// </summary>
    private MetaActionResult BuyConfigured(PlayerModel player, bool commit)
    {
        PlayerInAppModel inApps = player.InApps;
        if (ShopItemId == null || !player.GameConfig.ShopItemInfos.TryGetValue(ShopItemId, out LogicShopItemInfo? item))
            return ActionResult.ShopNoItemInfo;
        LogicShopItemState itemState = GetItemState(inApps, ShopItemId);
        // A Stock of 0 or less means no limit. With Stock 3, counts 0, 1 and 2 may buy and count 3
        // is refused.
        if (item.Stock > 0 && itemState.BoughtCount >= item.Stock)
            return ActionResult.ShopItemOutOfStock;

        bool free = false;
        if (item.FreePurchaseType != ShopItemFreePurchaseType.None)
        {
            // The item is free only if the shop has a stored state with free purchases switched on
            // and the cooldown is over. Claimed at 10:00 with a cooldown of 4 hours, it is free
            // again from 14:00 exactly.
            free = inApps.ShopStates != null && inApps.ShopStates.TryGetValue(ShopId!, out LogicShopState? shopState)
                && shopState.FreePurchasesEnabled
                && player.CurrentTime >= itemState.FreePurchaseClaimedTime + item.FreePurchaseCooldown;
            // A FreeOnly item has no paid route, so it is refused here; the other types go on to
            // the normal price.
            if (!free && item.FreePurchaseType == ShopItemFreePurchaseType.FreeOnly)
                return ActionResult.ShopItemFreePurchaseUnavailable;
        }
        InAppProductInfo? product = item.InAppProduct?.MaybeRef;
        if (product == null)
            return ActionResult.ShopNoItemInfo;
        string source = string.Format("shop_{0}", ShopItemId);
        if (!free)
        {
            // Commit is passed on, so a dry run also returns the payment's refusal. Free purchases
            // skip this call and never touch the price.
            MetaActionResult paid = PlayerActionHelpers.BuyInAppProduct(player, product, commit, source);
            if (!paid.IsSuccess)
                return paid;
        }
        if (!commit)
            return ActionResult.Success;

        if (free)
        {
            // Only a free purchase restarts the cooldown; a paid one leaves the next free time
            // where it was.
            itemState.FreePurchaseClaimedTime = player.CurrentTime;
            MarkBaseItemClaimed(player, item);
        }
        // A free purchase is reported with what the player gave rather than the product's price:
        // "Ad,0" when an advert is required, otherwise "Free,0".
        InAppCurrencyType costType = free
            ? (item.FreePurchaseRequiresAd ? InAppCurrencyType.Ad : InAppCurrencyType.Free)
            : product.InAppCurrencyType;
        int cost = free ? 0 : product.Cost;
        RewardData? reward = product.Rewards?.MaybeRef;
        // A product without a reward gives nothing here, but it still counts as bought and is
        // reported.
        if (reward != null)
            player.ClaimRewardData(reward, costType, cost, source);
        // Free and paid purchases share this count, so both use up the stock. The state is then
        // put in the map because GetItemState may have made a new one that is not stored yet.
        itemState.BoughtCount++;
        (inApps.ShopItemStates ??= new())[ShopItemId] = itemState;
        player.ClientListener.OnInGamePurchase(
        [
            new("inventory_unlock", reward?.GetUnlockedRewardsString() ?? ""),
            new("currency_source", reward?.GetCurrencySourceString() ?? ""),
            new("purchase_id", product.ProductId?.ToString() ?? ""),
            new("currency_sink", string.Format(CultureInfo.InvariantCulture, "{0},{1}", costType, cost)),
        ]);
        return ActionResult.Success;
    }

    // A free purchase of an override also starts the cooldown of the item it stands in for.
    private void MarkBaseItemClaimed(PlayerModel player, LogicShopItemInfo bought)
    {
        SharedGameConfig config = player.GameConfig;
        List<LogicShopItemId>? ids = config.ShopInfos[ShopId!].ShopItemIds;
        if (ids == null)
            return;
        // Each listed item is followed along its valid overrides until the next link is the bought
        // item. With A overridden by B and B by C, buying C puts B on cooldown and leaves A alone,
        // because only the link directly before the bought item is marked. The search stops at the
        // first match; an item bought under its own listing, and overriding nothing, marks
        // nothing.
        foreach (LogicShopItemId id in ids)
        {
            if (!config.ShopItemInfos.TryGetValue(id, out LogicShopItemInfo? current))
                continue;
            // A chain without repeats cannot have more links than there are item rows, so this
            // bound ends the walk if overrides form a circle.
            int guard = config.ShopItemInfos.Count;
            while (guard-- > 0 && current.OverrideItemId != null && current.IsOverrideItemValid(player))
            {
                if (!config.ShopItemInfos.TryGetValue(current.OverrideItemId, out LogicShopItemInfo? next))
                    break;
                if (next == bought)
                {
                    LogicShopItemState baseState = GetItemState(player.InApps, current.ShopItemId!);
                    // Only the cooldown moves to the replaced item; its BoughtCount, and so its
                    // stock, is unchanged.
                    baseState.FreePurchaseClaimedTime = player.CurrentTime;
                    (player.InApps.ShopItemStates ??= new())[current.ShopItemId!] = baseState;
                    return;
                }
                current = next;
            }
        }
    }

    /// <summary>
    /// Sells from the current set in the shop's state. A set that is still pending cannot be bought
    /// from until PlayerClaimShopGeneratorResult has moved it there.
    /// </summary>
    private MetaActionResult BuyGenerated(PlayerModel player, bool commit)
    {
        PlayerInAppModel inApps = player.InApps;
        if (inApps.ShopStates == null || !inApps.ShopStates.TryGetValue(ShopId!, out LogicShopState? shopState))
            return ActionResult.ShopNoState;
        if (shopState.GeneratedItems == null)
            return ActionResult.ShopNoGeneratedItems;
        LogicGeneratedShopItem? item = shopState.GeneratedItems.Find(i => Equals(i.ShopItemId, ShopItemId));
        // The static Equals treats two nulls as equal, so a null ShopItemId could match an item
        // without an id; it is refused separately.
        if (item == null || ShopItemId == null)
            return ActionResult.ShopNoGeneratedItem;
        LogicShopItemState itemState = GetItemState(inApps, ShopItemId);
        if (item.Stock > 0 && itemState.BoughtCount >= item.Stock)
            return ActionResult.ShopItemOutOfStock;
        InAppProductInfo product = item.GenerateInAppProduct();
        string source = string.Format("generatedshop_{0}", ShopItemId);
        MetaActionResult paid = PlayerActionHelpers.BuyInAppProduct(player, product, commit, source);
        // Returns the refusal, or on a dry run the payment's success. Past this point the price
        // has been paid and changes are allowed.
        if (!paid.IsSuccess || !commit)
            return paid;
        RewardData reward = product.Rewards!.Ref;
        player.ClaimRewardData(reward, product.InAppCurrencyType, product.Cost, source);
        itemState.BoughtCount++;
        (inApps.ShopItemStates ??= new())[ShopItemId] = itemState;
        player.ClientListener.OnInGamePurchase(InAppPurchaseHelpers.InGamePurchasePayload(reward, product));
        return ActionResult.Success;
    }

    /// <summary>
    /// An item never bought gets a new state that is not in the map. Callers must store it after
    /// changing it, or the change is lost.
    /// </summary>
    private static LogicShopItemState GetItemState(PlayerInAppModel inApps, LogicShopItemId id) =>
        inApps.ShopItemStates != null && inApps.ShopItemStates.TryGetValue(id, out LogicShopItemState? state) ? state : new LogicShopItemState(id);
}

/// <summary>Renews a shop's content early, paid with currency, an advert or a free refresh; the period and its counters stay.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerRefreshShopAction)]
public sealed partial class PlayerRefreshShopAction : PlayerAction
{
    [MetaMember(1)] public LogicShopId? ShopId;
    [MetaMember(2)] public ShopRefreshType RefreshType;

    public PlayerRefreshShopAction()
    {
    }

    public PlayerRefreshShopAction(LogicShopId shopId, ShopRefreshType refreshType)
    {
        ShopId = shopId;
        RefreshType = refreshType;
    }

    /// <summary>
    /// Each refresh type checks its own limit and raises its own counter; the shared renewal at the
    /// end runs only if that type accepted.
    /// </summary>
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        MetaActionResult check = ShopRefreshChecks.Check(player, ShopId, out LogicShopInfo? shop, out LogicShopRefreshInfo? refresh, out LogicShopState? state);
        if (!check.IsSuccess)
            return check;
        switch (RefreshType)
        {
            case ShopRefreshType.Currency:
            {
                // The price is worked out from the state before NumRefreshesBought is raised, so
                // this purchase is not counted in its own price. No product means the shop cannot
                // be refreshed for currency.
                InAppProductInfo? product = refresh!.GenerateRefreshTotalCostInAppProduct(state!);
                if (product == null)
                    return ActionResult.ShopRefreshNotAllowed;
                MetaActionResult paid = PlayerActionHelpers.BuyInAppProduct(player, product, commit, string.Format("refreshshop_{0}", ShopId));
                if (!paid.IsSuccess)
                    return paid;
                if (commit)
                    state!.NumRefreshesBought++;
                break;
            }
            case ShopRefreshType.Ad:
                // With AdRefreshCount at 2, used counts 0 and 1 pass and 2 is refused; a count of
                // 0 allows no advert refresh at all.
                if (state!.NumAdRefreshesUsed >= refresh!.AdRefreshCount)
                    return ActionResult.ShopNoAdRefresh;
                // Advert refreshes also have to wait: with a start at 12:00 and a duration of 30
                // minutes, the next is accepted from 12:30.
                if (player.CurrentTime < state.AdRefreshCooldownStartTime + refresh.AdRefreshCooldownDuration)
                    return ActionResult.ShopRefreshAdCooldown;
                if (commit)
                {
                    state.AdRefreshCooldownStartTime = player.CurrentTime;
                    state.NumAdRefreshesUsed++;
                }
                break;
            case ShopRefreshType.Free:
                if (state!.NumFreeRefreshesUsed >= refresh!.FreeRefreshCount)
                    return ActionResult.ShopNoFreeRefresh;
                if (commit)
                    state.NumFreeRefreshesUsed++;
                break;
            default:
                return ActionResult.ShopRefreshNotAllowed;
        }
        // Check may have returned a new state, so it is stored before the renewal. Passing
        // forcedRefresh as true renews the content within the current period.
        if (commit)
        {
            (player.InApps.ShopStates ??= new())[ShopId!] = state!;
            player.InApps.RefreshShop(player, shop!, refresh!, state!, forcedRefresh: true);
        }
        return ActionResult.Success;
    }
}

/// <summary>Starts a new refresh period of a shop at once; a developer tool.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerForceRefreshShopDebugAction)]
public sealed partial class PlayerForceRefreshShopDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicShopId? ShopId;

    public PlayerForceRefreshShopDebugAction()
    {
    }

    public PlayerForceRefreshShopDebugAction(LogicShopId shopId)
    {
        ShopId = shopId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        MetaActionResult check = ShopRefreshChecks.Check(player, ShopId, out LogicShopInfo? shop, out LogicShopRefreshInfo? refresh, out LogicShopState? state);
        // One return serves both the refusal and the successful dry run.
        if (!check.IsSuccess || !commit)
            return check;
        (player.InApps.ShopStates ??= new())[ShopId!] = state!;
        // Unlike the paid refresh, forcedRefresh is false here, which starts a new period instead
        // of renewing inside the current one.
        player.InApps.RefreshShop(player, shop!, refresh!, state!, forcedRefresh: false);
        return ActionResult.Success;
    }
}

/// <summary>
/// On Success, shop, refresh and state are all non-null, which the callers' null-forgiving
/// operators depend on. Check stores nothing itself; a caller that goes on must put the state into
/// ShopStates.
/// </summary>
internal static class ShopRefreshChecks
{
    // The checks both refresh actions share: a shop with a refresh row and no set awaited or pending.
    public static MetaActionResult Check(PlayerModel player, LogicShopId? shopId, out LogicShopInfo? shop, out LogicShopRefreshInfo? refresh, out LogicShopState? state)
    {
        refresh = null;
        state = null;
        if (shopId == null || !player.GameConfig.ShopInfos.TryGetValue(shopId, out shop))
        {
            // A null shopId skips the lookup, which would leave this out parameter unassigned.
            shop = null;
            return ActionResult.ShopNoInfo;
        }
        if (!player.GameConfig.ShopRefreshInfos.TryGetValue(shopId, out refresh))
            return ActionResult.ShopNoRefreshInfo;
        state = player.InApps.ShopStates != null && player.InApps.ShopStates.TryGetValue(shopId, out LogicShopState? stored) ? stored : new LogicShopState(shopId);
        // The shop is locked from the moment a set is requested until it is claimed: first by this
        // flag, then by the pending result. Refreshing in between would start over while an
        // earlier set is still open.
        if (state.IsWaitingGenerator)
            return ActionResult.ShopWaitingForGeneratorResult;
        if (state.PendingGeneratorResult != null)
            return ActionResult.ShopAlreadyHasGeneratorResult;
        return ActionResult.Success;
    }
}

/// <summary>The server's generated set for a shop: stored as pending until the player claims it.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerShopGeneratorResultReceived)]
public sealed partial class PlayerShopGeneratorResultReceived : PlayerUnsynchronizedServerAction
{
    [MetaMember(1)] public LogicShopGeneratorResult? GeneratorResult;

    public PlayerShopGeneratorResultReceived()
    {
    }

    public PlayerShopGeneratorResultReceived(LogicShopGeneratorResult generatorResult)
    {
        GeneratorResult = generatorResult;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // A missing result gives a null id and is refused as ShopNoState, so GeneratorResult is
        // known to be present further down.
        LogicShopId? shopId = GeneratorResult?.ShopId;
        PlayerInAppModel inApps = player.InApps;
        if (shopId == null || inApps.ShopStates == null || !inApps.ShopStates.TryGetValue(shopId, out LogicShopState? state))
            return ActionResult.ShopNoState;
        // The flag is cleared when a result is accepted, so the same result delivered twice is
        // refused the second time.
        if (!state.IsWaitingGenerator)
        {
            player.Log.Warning("ActionResult.ShopNotWaitingForGeneratorResult");
            return ActionResult.ShopNotWaitingForGeneratorResult;
        }
        // Storing another result here would replace a set the player has not claimed yet.
        if (state.PendingGeneratorResult != null)
        {
            player.Log.Warning("ActionResult.ShopAlreadyHasGeneratorResult");
            return ActionResult.ShopAlreadyHasGeneratorResult;
        }
        if (!commit)
            return ActionResult.Success;
        state.IsWaitingGenerator = false;
        state.PendingGeneratorResult = GeneratorResult;
        // The wait is already over and the result stored, so the action still succeeds, but the
        // client listener is not told. Once such a result is claimed, purchases answer
        // ShopNoGeneratedItems.
        if (GeneratorResult!.GeneratedItems == null)
        {
            player.Log.Error(string.Format("Got invalid generator result for shop {0}", shopId));
            return ActionResult.Success;
        }
        player.Log.Information(string.Format("Giving generator result for shop {0} {1}", shopId, GeneratorResult));
        player.ClientListener.OnShopGeneratorResultReceived(shopId);
        return ActionResult.Success;
    }
}

/// <summary>Makes the shop's pending generated set its current items.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimShopGeneratorResult)]
public sealed partial class PlayerClaimShopGeneratorResult : PlayerAction
{
    [MetaMember(1)] public LogicShopId? ShopId;

    public PlayerClaimShopGeneratorResult()
    {
    }

    public PlayerClaimShopGeneratorResult(LogicShopId shopId)
    {
        ShopId = shopId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerInAppModel inApps = player.InApps;
        if (ShopId == null || inApps.ShopStates == null || !inApps.ShopStates.TryGetValue(ShopId, out LogicShopState? state))
            return ActionResult.ShopNoState;
        if (state.PendingGeneratorResult == null)
            return ActionResult.ShopNoGeneratorResult;
        if (commit)
        {
            // The new set replaces the old one whole. Emptying the pending result both prevents a
            // second claim and lets the shop be refreshed again.
            state.GeneratedItems = state.PendingGeneratorResult.GeneratedItems;
            state.PendingGeneratorResult = null;
            state.NumFirstTimeItemsGenerated++;
        }
        return ActionResult.Success;
    }
}

/// <summary>Claims the reward of the shop's current refresh period: its bundle in a battle-pass season, else its pass experience as coins.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimShopRefreshRewardAction)]
public sealed partial class PlayerClaimShopRefreshRewardAction : PlayerAction
{
    [MetaMember(1)] public LogicShopId? ShopId;

    public PlayerClaimShopRefreshRewardAction()
    {
    }

    public PlayerClaimShopRefreshRewardAction(LogicShopId shopId)
    {
        ShopId = shopId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (ShopId == null || !player.GameConfig.ShopRefreshInfos.TryGetValue(ShopId, out LogicShopRefreshInfo? refresh))
            return ActionResult.ShopNoInfo;
        RewardData? reward = refresh.RefreshReward?.MaybeRef;
        if (reward == null)
            return ActionResult.ShopNoRefreshReward;
        PlayerInAppModel inApps = player.InApps;
        LogicShopState state = inApps.ShopStates != null && inApps.ShopStates.TryGetValue(ShopId, out LogicShopState? stored) ? stored : new LogicShopState(ShopId);
        // The flag allows one claim until it is reset; a shop without a stored state counts as
        // unclaimed.
        if (state.RefreshRewardClaimed)
            return ActionResult.ShopRefreshRewardAlreadyClaimed;
        if (!commit)
            return ActionResult.Success;
        (inApps.ShopStates ??= new())[ShopId] = state;
        state.RefreshRewardClaimed = true;
        string source = string.Format("shoprefresh_{0}", ShopId);
        // During a season the whole bundle is claimed. Otherwise only its BattlePassExperience is
        // paid, one coin per point: a bundle with 200 experience gives 200 coins and nothing else.
        if (inApps.TryGetActiveBattlePassSeason(player, out _))
            player.ClaimRewardData(reward, InAppCurrencyType.Free, 0, source);
        else
            player.Inventory.GiveCoins(player, reward.BattlePassExperience, source, null);
        return ActionResult.Success;
    }
}

/// <summary>Switches a manual shop's free items on; bonus items start on cooldown.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerShopEnableFreePurchasesAction)]
public sealed partial class PlayerShopEnableFreePurchasesAction : PlayerAction
{
    [MetaMember(1)] public LogicShopId? ShopId;

    public PlayerShopEnableFreePurchasesAction()
    {
    }

    public PlayerShopEnableFreePurchasesAction(LogicShopId shopId)
    {
        ShopId = shopId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (ShopId == null || !player.GameConfig.ShopInfos.TryGetValue(ShopId, out LogicShopInfo? shop))
            return ActionResult.ShopNoInfo;
        // Only the configured purchase path reads FreePurchasesEnabled, so the switch is refused
        // for other shop types.
        if (shop.ShopType != LogicShopInfo.ShopContentType.Manual)
            return ActionResult.ShopInvalidType;
        if (!commit)
            return ActionResult.Success;
        PlayerInAppModel inApps = player.InApps;
        inApps.ShopStates ??= new();
        if (!inApps.ShopStates.TryGetValue(ShopId, out LogicShopState? state))
        {
            state = new LogicShopState(ShopId);
            inApps.ShopStates[ShopId] = state;
        }
        state.FreePurchasesEnabled = true;
        if (inApps.TryGetShopItems(player, ShopId, out List<IShopItem> items))
        {
            foreach (IShopItem item in items)
            {
                LogicShopItemId? itemId = item.GetShopItemId();
                // Items of other free types keep their claimed time, so one whose cooldown is
                // already over can be taken free at once.
                if (item.GetFreePurchaseType() != ShopItemFreePurchaseType.FreeBonus || itemId == null)
                    continue;
                inApps.ShopItemStates ??= new();
                if (!inApps.ShopItemStates.TryGetValue(itemId, out LogicShopItemState? itemState))
                {
                    itemState = new LogicShopItemState(itemId);
                    inApps.ShopItemStates[itemId] = itemState;
                }
                // A bonus item with a cooldown of 8 hours, switched on at 09:00, is first free at
                // 17:00. Running the action again restarts that wait.
                itemState.FreePurchaseClaimedTime = player.CurrentTime;
            }
        }
        return ActionResult.Success;
    }
}
