using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Shared.Actions;

/// <summary>The grant steps the purchase actions share.</summary>
internal static class InAppPurchaseHelpers
{
    /// <summary>Removes the content prepared for <paramref name="productId"/>, tells it it was bought, then consumes its rewards in order.</summary>
    public static void GrantDynamicContent(PlayerModel player, InAppProductId productId)
    {
        if (player.PendingDynamicPurchaseContents == null || !player.PendingDynamicPurchaseContents.Remove(productId, out DynamicPurchaseContent? content) || content == null)
            return;
        content.OnPurchased(player);
        foreach (PlayerReward reward in content.PurchaseRewards)
            reward.Consume(player);
    }

    /// <summary>The four analytics pairs of a purchase made with game currency, in their fixed order.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> InGamePurchasePayload(RewardData? reward, InAppProductInfo product) =>
    [
        new("inventory_unlock", reward?.GetUnlockedRewardsString() ?? ""),
        new("currency_source", reward?.GetCurrencySourceString() ?? ""),
        new("purchase_id", product.ProductId?.ToString() ?? ""),
        new("currency_sink", product.GetAnalyticsSinkString()),
    ];
}
