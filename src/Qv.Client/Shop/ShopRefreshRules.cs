using Qv.Client.Localization;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Screens.Currency;

namespace Qv.Client.Shop;

/// <summary>Which refresh button a generated page shows.</summary>
public enum RefreshButtonChoice
{
    Hidden,
    Free,
    Choice,
    Currency,
    Ad,
}

/// <summary>The reads a refresh screen makes of a shop's row and state: the button to show, prices and failure texts.</summary>
public static class ShopRefreshRules
{
    public const string AdPlacement = "shopRefresh";

    public static LogicShopRefreshInfo? RowOf(PlayerModel player, LogicShopId shopId) =>
        player.GameConfig.ShopRefreshInfos.TryGetValue(shopId, out LogicShopRefreshInfo? row) ? row : null;

    /// <summary>The shop's state, or a fresh one (counters at 0, times at the epoch) when it has none yet.</summary>
    public static LogicShopState StateOf(PlayerModel player, LogicShopId shopId) =>
        TryGetState(player, shopId, out LogicShopState? state) ? state : new LogicShopState(shopId);

    public static bool TryGetState(PlayerModel player, LogicShopId shopId, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LogicShopState? state)
    {
        state = null;
        return player.InApps.ShopStates != null && player.InApps.ShopStates.TryGetValue(shopId, out state);
    }

    /// <summary>A refresh reward is waiting to be collected. A row without a reward has none to wait for.</summary>
    public static bool RewardWaits(LogicShopRefreshInfo row, LogicShopState state) =>
        row.RefreshReward?.MaybeRef != null && !state.RefreshRewardClaimed;

    public static RefreshButtonChoice Choose(LogicShopRefreshInfo? row, LogicShopState state, MetaTime now)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (row == null || (row.FreeRefreshCount < 1 && row.AdRefreshCount < 1 && row.RefreshBaseCostProduct?.MaybeRef == null))
            return RefreshButtonChoice.Hidden;
        if (RewardWaits(row, state))
            return RefreshButtonChoice.Hidden;
        if (state.NumFreeRefreshesUsed < row.FreeRefreshCount)
            return RefreshButtonChoice.Free;
        bool adsUsedUp = state.NumAdRefreshesUsed >= row.AdRefreshCount;
        if (row.AllowChoiceBetweenAdAndCurrency && !adsUsedUp)
            return RefreshButtonChoice.Choice;
        if (adsUsedUp || AdCooldownRuns(row, state, now))
            return RefreshButtonChoice.Currency;
        return RefreshButtonChoice.Ad;
    }

    public static bool AdCooldownRuns(LogicShopRefreshInfo row, LogicShopState state, MetaTime now) =>
        now < state.AdRefreshCooldownStartTime + row.AdRefreshCooldownDuration;

    public static MetaTime NextAutomaticRefresh(LogicShopRefreshInfo row, LogicShopState state) =>
        state.RefreshCooldownStartTime + row.RefreshDuration;

    /// <summary>The next currency refresh's price and inline currency icon; the page writes them together, the dialog with a space.</summary>
    public static string PriceText(LogicShopRefreshInfo row, LogicShopState state, bool spaced)
    {
        // A row that reaches currency refreshes without a base product has no price to show.
        if (row.GenerateRefreshTotalCostInAppProduct(state) is not { } product)
            return "";
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, spaced ? "{0} {1}" : "{0}{1}",
            product.Cost, LocalizationManager.GetCurrencySpriteText(product.InAppCurrencyType));
    }

    public static int AdRefreshesLeft(LogicShopRefreshInfo row, LogicShopState state) =>
        Math.Max(0, row.AdRefreshCount - state.NumAdRefreshesUsed);

    /// <summary>The text of a failed refresh, and the currency whose shop the kiosk scrolls to (if any).</summary>
    public static (string Text, CurrencyType? ScrollTo) FailureText(MetaActionResult result)
    {
        if (result == ActionResult.NotEnoughGems)
        {
            string gems = UI.UIBuild.Text("gems");
            return (LocalizationManager.Instance?.GetFormattedString("not_enough_x", gems, false) ?? gems, CurrencyType.Gems);
        }
        if (result == ActionResult.NotEnoughCoins)
            return (UI.UIBuild.Text("not_enough_coins"), CurrencyType.Coins);
        if (result == ActionResult.ShopNoAdRefresh || result == ActionResult.ShopRefreshAdCooldown)
            return (UI.UIBuild.Text("come_back_later"), null);
        return (UI.UIBuild.Text("unknown_error"), null);
    }
}
