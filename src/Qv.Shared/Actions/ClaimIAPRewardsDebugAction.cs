using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// Grants the reward of every pending offer transaction without a payment, then drops them all
/// (those whose reward row is gone too). A developer tool; the server runs it only for developers.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.ClaimIAPRewardsDebugAction)]
public sealed partial class ClaimIAPRewardsDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!commit)
            return ActionResult.Success;
        SharedGameConfig config = player.GameConfig;
        List<OfferTransaction> pending = player.InApps.PendingInAppOfferTransactions ??= [];
        foreach (OfferTransaction transaction in pending)
        {
            if (transaction.RewardId == null || !config.RewardData.TryGetValue(transaction.RewardId, out RewardData? reward))
                continue;
            player.Log.Information(string.Format("Claiming pending IAP {0} / {1}, With rewards {2}", transaction.ProductId, transaction.GenericOfferId, transaction.RewardId));
            player.ClaimRewardData(reward, InAppCurrencyType.RealWorldCurrency, 0, string.Format("debugiap_{0}", transaction.ProductId));
            if (transaction.ProductId != null && config.InAppProductData.TryGetValue(transaction.ProductId, out InAppProductInfo? product))
                player.ClientListener.OnIAPClaimed(product);
        }
        while (pending.Count > 0)
            pending.RemoveAt(0);
        return ActionResult.Success;
    }
}
