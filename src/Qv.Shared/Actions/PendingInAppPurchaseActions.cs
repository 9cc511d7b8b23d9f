using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// Our server's validation of a paid purchase that was not granted when it was paid: a valid one
/// waits in the pending purchases until the client claims it (its started transaction and prepared
/// content move into it), one whose transaction was already claimed is reported as a duplicate, a
/// failed one goes to the failed history. Issued by the server only; sent again while unclaimed.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerValidateInAppPurchase)]
public sealed partial class PlayerValidateInAppPurchase : PlayerUnsynchronizedServerAction
{
    [MetaMember(1)] public InAppPurchaseEvent? Purchase;
    [MetaMember(2)] public bool Failed;

    public PlayerValidateInAppPurchase()
    {
    }

    public PlayerValidateInAppPurchase(InAppPurchaseEvent purchase, bool failed)
    {
        Purchase = purchase;
        Failed = failed;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Purchase?.TransactionId is not { } transactionId || Purchase.ProductId == null)
            return MetaActionResult.InvalidInAppPurchaseEvent;
        if (!commit)
            return ActionResult.Success;
        Collections.OrderedDictionary<string, InAppPurchaseEvent> pending = player.InApps.PendingInAppPurchases ??= new();
        if (Failed)
        {
            pending.Remove(transactionId);
            player.InApps.FailedInAppPurchaseHistory?.Add(Purchase);
            player.InApps.NumFailedInAppPurchases++;
            player.CoreClientListener.InAppPurchaseValidationFailed(Purchase);
            return ActionResult.Success;
        }
        bool duplicate = PendingInAppPurchaseRules.IsClaimed(player, transactionId);
        if (!pending.ContainsKey(transactionId))
        {
            pending.Add(transactionId, Purchase);
            if (!duplicate)
                TakeStartedPurchase(player, Purchase);
        }
        player.ClientListener.OnIAPValidated(transactionId, duplicate);
        return ActionResult.Success;
    }

    // The purchase now carries what it grants: the model no longer holds it as started or prepared.
    static void TakeStartedPurchase(PlayerModel player, InAppPurchaseEvent purchase)
    {
        List<OfferTransaction>? started = player.InApps.PendingInAppOfferTransactions;
        int index = started?.FindIndex(t => t.IsSamePurchase(purchase.OfferTransaction)) ?? -1;
        if (index >= 0)
            started!.RemoveAt(index);
        if (purchase.DynamicContent != null)
            player.PendingDynamicPurchaseContents?.Remove(purchase.ProductId!);
    }
}

/// <summary>Claims a validated pending purchase: it is granted and goes to the purchase history.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimPendingInAppPurchase)]
public sealed partial class PlayerClaimPendingInAppPurchase : PlayerAction
{
    [MetaMember(1)] public string? TransactionId;

    public PlayerClaimPendingInAppPurchase()
    {
    }

    public PlayerClaimPendingInAppPurchase(string transactionId)
    {
        TransactionId = transactionId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (TransactionId == null || player.InApps.PendingInAppPurchases?.TryGetValue(TransactionId, out InAppPurchaseEvent? purchase) != true)
            return MetaActionResult.InvalidInAppPurchaseEvent;
        if (purchase!.ProductId == null || !player.GameConfig.TryGetInAppProductInfo(purchase.ProductId, out InAppProductInfo? product))
            return MetaActionResult.InvalidInAppProductId;
        // A transaction claimed before is cleared as a duplicate, never granted twice.
        if (PendingInAppPurchaseRules.IsClaimed(player, TransactionId))
            return MetaActionResult.InvalidInAppPurchaseEvent;
        if (!commit)
            return ActionResult.Success;
        player.InApps.PendingInAppPurchases.Remove(TransactionId);
        player.ClaimInAppPurchase(purchase, product);
        return ActionResult.Success;
    }
}

/// <summary>Removes a pending purchase whose transaction was already claimed, granting nothing.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClearPendingDuplicateInAppPurchase)]
public sealed partial class PlayerClearPendingDuplicateInAppPurchase : PlayerAction
{
    [MetaMember(1)] public string? TransactionId;

    public PlayerClearPendingDuplicateInAppPurchase()
    {
    }

    public PlayerClearPendingDuplicateInAppPurchase(string transactionId)
    {
        TransactionId = transactionId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Only a duplicate: clearing a purchase still owed would drop what was paid for.
        if (TransactionId == null || player.InApps.PendingInAppPurchases?.ContainsKey(TransactionId) != true
            || !PendingInAppPurchaseRules.IsClaimed(player, TransactionId))
            return MetaActionResult.InvalidInAppPurchaseEvent;
        if (commit)
            player.InApps.PendingInAppPurchases.Remove(TransactionId);
        return ActionResult.Success;
    }
}

internal static class PendingInAppPurchaseRules
{
    /// <summary>Whether the purchase history already holds <paramref name="transactionId"/>.</summary>
    public static bool IsClaimed(PlayerModel player, string transactionId) =>
        player.InApps.InAppPurchaseHistory?.Any(p => p.TransactionId == transactionId) == true;
}
