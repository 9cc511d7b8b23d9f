using Qv.Engine;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

// The balances that currency labels show, by in-app currency.
public sealed partial class PlayerDataManager
{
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
    public static bool PlayerHasEnoughBoltsForContentItem(Content.ItemType type, int id)
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || Content.ResourceManagerMono.Instance?.GetContentInfoForItem(type, id) is not { } info)
            return false;
        return player.Inventory.NumBolts >= info.GetBoltPrice();
    }
}
