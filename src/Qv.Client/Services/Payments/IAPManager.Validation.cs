using Qv.Client.App;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Services.Payments;

// The server's replies for purchases it validates as pending purchases (a paid order that was not
// granted when it was paid): claimed and presented, cleared as a duplicate, or a failed validation.
public sealed partial class IAPManager
{
    /// <summary>
    /// A pending purchase was validated: a duplicate is cleared; otherwise its content is presented
    /// and the purchase claimed, with the sidebar's refresh withheld while the claim changes the model.
    /// </summary>
    public void OnReceiptValidated(string transactionID, bool isDuplicateTransaction)
    {
        if (isDuplicateTransaction)
        {
            PurchaseEventActive = false;
            OnReceiptAlreadyUsed(transactionID, isDuplicateTransaction);
            return;
        }
        UserStateManager users = UserStateManager.Require();
        if (users.PlayerModel is not { } player || player.InApps.PendingInAppPurchases?.TryGetValue(transactionID, out InAppPurchaseEvent? purchase) != true)
        {
            Log.Error("Cant find transaction: " + transactionID + " in PendingInAppPurchases");
            return;
        }
        SharedGameConfig config = player.GameConfig;
        List<int> duplicateCars = [], duplicateHelmets = [], duplicateArenas = [];
        if (purchase!.OfferTransaction?.RewardId is { } offerReward && config.RewardData.TryGetValue(offerReward, out RewardData? row))
        {
            GetDuplicatesFromRewardData(row, duplicateCars, duplicateHelmets, duplicateArenas);
        }
        else if (purchase.DynamicContent is { } content)
        {
            foreach (PlayerReward item in content.PurchaseRewards)
            {
                if (item is PlayerRewardData { RewardId: { } id } && config.RewardData.TryGetValue(id, out RewardData? itemRow))
                    GetDuplicatesFromRewardData(itemRow, duplicateCars, duplicateHelmets, duplicateArenas);
                else if (item is RewardCar { LogicCarId: { } car } && player.Inventory.UnlockedCars.ContainsKey(car))
                    duplicateCars.Add(LegacyId.GetFor(car));
            }
        }
        var claim = new PlayerClaimPendingInAppPurchase(transactionID);
        if (!users.DryExecuteAction(claim, logFailed: true))
            return;
        ReceiptValidated(purchase.OfferTransaction?.ProductId ?? purchase.ProductId!, purchase.OfferTransaction?.RewardId, purchase.DynamicContent,
            purchase.ResolvedContent, duplicateCars, duplicateHelmets, duplicateArenas);
        IPurchaseScreens? screens = PurchaseScreens.Current;
        screens?.WithholdSidebarRefresh(true);
        try
        {
            users.ExecuteAction(claim);
        }
        finally
        {
            screens?.WithholdSidebarRefresh(false);
        }
        AnnounceCompletedPurchase((purchase.OfferTransaction?.ProductId ?? purchase.ProductId!).ToString());
    }

    /// <summary>The receipt was claimed before: the pending purchase is cleared, nothing is given.</summary>
    public void OnReceiptAlreadyUsed(string transactionID, bool isDuplicateTransaction) =>
        UserStateManager.Require().ExecuteAction(new PlayerClearPendingDuplicateInAppPurchase(transactionID));

    public void OnReceiptValidationFailed(string transactionID) => _processingPayment = false;

    /// <summary>Presents the content of a validated purchase: its reward row, else what it resolved to, else its prepared content.</summary>
    public void ReceiptValidated(InAppProductId inAppProductId, RewardId? rewardId, DynamicPurchaseContent? dynamicContent, List<PlayerReward>? resolvedContent,
        List<int> duplicateCars, List<int> duplicateHelmets, List<int> duplicateArenas)
    {
        Log.Info("#IAPManager - ReceiptValidated");
        _processingPayment = false;
        if (_purchaseCalledFromPopup.Length > 0)
        {
            UserStateManager.Require().ExecuteAction(new LogicMarkGuideItemSeenAction(_purchaseCalledFromPopup));
            _purchaseCalledFromPopup = "";
        }
        if (rewardId != null)
            ProvideContent(inAppProductId, rewardId, duplicateCars, duplicateHelmets, duplicateArenas);
        else if (resolvedContent != null)
            ProvideContent(inAppProductId, resolvedContent, duplicateCars, duplicateHelmets, duplicateArenas);
        else if (dynamicContent != null)
            ProvideContent(inAppProductId, dynamicContent.PurchaseRewards, duplicateCars, duplicateHelmets, duplicateArenas);
        else
            Log.Info("Failed to show content");
    }
}
