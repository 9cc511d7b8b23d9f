using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>
/// The player's purchases, offers, ads, shops and battle pass; here so far its purchases (completed,
/// pending and failed, and the offer transactions the game started), the starter pack clock, the
/// ad-consent state and when the subscription-renewal notice was last shown.
/// </summary>
[MetaSerializable]
public sealed partial class PlayerInAppModel : PlayerSubModel
{
    /// <summary>Every purchase the backend's flow completed, oldest first.</summary>
    [MetaMember(1)] public List<InAppPurchaseEvent>? InAppPurchaseHistory = [];

    /// <summary>Purchases the backend's flow has not finished yet, by transaction id.</summary>
    [MetaMember(2, MetaMemberFlags.NoChecksum)] public OrderedDictionary<string, InAppPurchaseEvent>? PendingInAppPurchases = new();

    /// <summary>Purchases the game started and has not granted yet, oldest first.</summary>
    [MetaMember(3, MetaMemberFlags.NoChecksum)] public List<OfferTransaction>? PendingInAppOfferTransactions = [];

    [MetaMember(4, MetaMemberFlags.ServerOnly)] public int NumFailedInAppPurchases;

    [MetaMember(5, MetaMemberFlags.ServerOnly)] public List<InAppPurchaseEvent>? FailedInAppPurchaseHistory = [];

    /// <summary>Start of the starter pack period; only a developer action sets it.</summary>
    [MetaMember(10)] public MetaTime StarterPackStartTime;

    [MetaMember(11)] public LogicAdConsent AdConsentStatus = LogicAdConsent.FirstRun;

    /// <summary>When the daily gacha reward was last claimed; the next one waits a full day from it.</summary>
    [MetaMember(12)] public MetaTime PreviousDailyGachaClaimTime;

    /// <summary>When the subscription-renewal popup was last shown.</summary>
    [MetaMember(71)] public MetaTime SubscriptionExpirationShowTime;

    /// <summary>Appends; the same product may be pending more than once.</summary>
    public void AddPendingOfferTransaction(OfferTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        (PendingInAppOfferTransactions ??= []).Add(transaction);
    }

    /// <summary>The newest pending transaction of <paramref name="productId"/>, or null.</summary>
    public OfferTransaction? GetPendingOfferTransaction(InAppProductId? productId)
    {
        int index = NewestPendingIndex(productId);
        return index < 0 ? null : PendingInAppOfferTransactions![index];
    }

    public bool PendingOfferTransactionContains(InAppProductId? productId) => NewestPendingIndex(productId) >= 0;

    /// <summary>Removes the newest pending transaction of the same product as <paramref name="transaction"/> (not necessarily that object).</summary>
    public void RemovePendingOfferTransaction(OfferTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        int index = NewestPendingIndex(transaction.ProductId);
        if (index >= 0)
            PendingInAppOfferTransactions!.RemoveAt(index);
    }

    /// <summary>The oldest pending transaction of <paramref name="productId"/>, the one a successful payment grants; null when none.</summary>
    public OfferTransaction? GetOldestPendingOfferTransaction(InAppProductId? productId)
    {
        if (PendingInAppOfferTransactions == null)
            return null;
        foreach (OfferTransaction transaction in PendingInAppOfferTransactions)
        {
            if (Equals(transaction.ProductId, productId))
                return transaction;
        }
        return null;
    }

    /// <summary>Completed purchases; pending ones do not count.</summary>
    public int LifetimePurchaseCount() => InAppPurchaseHistory?.Count ?? 0;

    /// <summary>The reference prices of the completed purchases, summed in history order.</summary>
    public F64 IAPLTV()
    {
        F64 total = F64.Zero;
        if (InAppPurchaseHistory == null)
            return total;
        foreach (InAppPurchaseEvent purchase in InAppPurchaseHistory)
            total += purchase.ReferencePrice;
        return total;
    }

    /// <summary>A purchase made strictly before the legacy cut-off removes the old interstitials.</summary>
    public bool IsEligibleForLegacyInterstitialRemoval(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (InAppPurchaseHistory == null)
            return false;
        MetaTime cutoff = player.GameConfig.SubscriptionSettings.LegacyInterstitialCutoffDate;
        foreach (InAppPurchaseEvent purchase in InAppPurchaseHistory)
        {
            if (purchase.PurchaseTime < cutoff)
                return true;
        }
        return false;
    }

    /// <summary>A subscription bought: every car-part pool gets its premium bonus.</summary>
    public void HandleSubscriptionPurchase(PlayerModel player, InAppProductInfo? product)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.Inventory.CarPartPools?.OnBattlePassPurchased(player);
    }

    /// <summary>
    /// Whether the renewal notice may show: the first running subscription is about to expire,
    /// the store says it will not renew, and the notice was not shown within the cooldown. Expiry
    /// is compared with the model's game time, so client and server agree.
    /// </summary>
    public bool CanShowSubscriptionRenewalPopup(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        MetaTime now = player.CurrentTime;
        SubscriptionState? subscription = player.IAPSubscriptions?.FirstActive(now);
        if (subscription == null)
            return false;
        LogicSubscriptionSettings settings = player.GameConfig.SubscriptionSettings;
        if (subscription.ExpirationTime - now > settings.TimeUntilExpiryIsAdvertised)
            return false;
        return subscription.RenewalStatus == SubscriptionRenewalStatus.NotExpectedToRenew
            && now - SubscriptionExpirationShowTime >= settings.RenewalPopupCooldown;
    }

    /// <summary>Carries the purchase records of the model being reset into this fresh one; everything else starts anew.</summary>
    public void ImportAfterReset(PlayerInAppModel source)
    {
        ArgumentNullException.ThrowIfNull(source);
        InAppPurchaseHistory = source.InAppPurchaseHistory;
        PendingInAppPurchases = source.PendingInAppPurchases;
        PendingInAppOfferTransactions = source.PendingInAppOfferTransactions;
        NumFailedInAppPurchases = source.NumFailedInAppPurchases;
        FailedInAppPurchaseHistory = source.FailedInAppPurchaseHistory;
    }

    private int NewestPendingIndex(InAppProductId? productId)
    {
        if (PendingInAppOfferTransactions == null)
            return -1;
        for (int i = PendingInAppOfferTransactions.Count - 1; i >= 0; i--)
        {
            if (Equals(PendingInAppOfferTransactions[i].ProductId, productId))
                return i;
        }
        return -1;
    }
}
