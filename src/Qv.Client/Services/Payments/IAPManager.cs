using System.Globalization;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Services.Payments;

/// <summary>
/// The one entry point for real-money purchases: starts a payment (one at a time) in the payment
/// window, answers prices from the publisher catalog, and presents what a purchase granted as a
/// loot box or reward popups. The payment's result is handled by <see cref="IAPJadeportManager"/>,
/// which calls back here to present, raise the purchase events and release the guard.
/// </summary>
public sealed partial class IAPManager : IPurchaseReceipts
{
    public const string priceError = "--";

    static readonly StateSlot<SharedState> s_shared = new(() => new SharedState());
    static readonly StateSlot<IAPManager> s_current = new(() => new IAPManager());

    /// <summary>The running game's store front: one per game, made when first asked for.</summary>
    public static IAPManager Current => s_current.Value;

    JadeportIAPCatalog? _iapCatalog;
    bool _processingPayment;
    string _purchaseCalledFromPopup = "";
    Menus _sourceMenu = Menus.Main;

    public bool IsInitialized { get; private set; }

    /// <summary>A purchase flow is active: <see cref="ProvideContent(InAppProductId, RewardId?, List{int}?, List{int}?, List{int}?)"/> presents only while it is set.</summary>
    public static bool PurchaseEventActive
    {
        get => s_shared.Value.PurchaseEventActive;
        set => s_shared.Value.PurchaseEventActive = value;
    }

    public static event Action? onPurchaseCompleteEvent
    {
        add => Combine(ref s_shared.Value.Complete, value, add: true);
        remove => Combine(ref s_shared.Value.Complete, value, add: false);
    }

    public static event Action? onPurchaseFailedEvent
    {
        add => Combine(ref s_shared.Value.Failed, value, add: true);
        remove => Combine(ref s_shared.Value.Failed, value, add: false);
    }

    /// <summary>The menu a purchase's loot box returns to.</summary>
    public Menus SourceMenu => _sourceMenu;

    public string PurchaseCalledFromPopup => _purchaseCalledFromPopup;

    /// <summary>Takes the catalog from the billing bridge; called once by the start-up.</summary>
    public void Initialize()
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        _iapCatalog = IAPJadeportManager.Instance?.IAPCatalog;
        Log.Info($"#IAPManager - Started with {_iapCatalog?.Products.Count ?? 0} products");
    }

    /// <summary>
    /// Starts a payment for <paramref name="sku"/>. False when a payment is already open, the
    /// catalog lacks the product, or the payment could not be started (then nothing stays active).
    /// </summary>
    public bool BuyItem(string sku, string popupName, GenericOfferId? offerId, Menus sourceMenu)
    {
        _purchaseCalledFromPopup = popupName ?? "";
        _sourceMenu = sourceMenu;
        if (_processingPayment)
        {
            Log.Info("#IAP Processing payment. Allow only one at a time");
            return false;
        }
        // A payment goes through the store: without it the player's tap would be lost.
        if ((_iapCatalog ??= IAPJadeportManager.Require().IAPCatalog)?.GetJadeportProductForId(sku) is not { } product)
            return false;
        try
        {
            PurchaseEventActive = true;
            UserStateManager.Require().ExecuteAction(new PlayerStartInAppPurchase(sku, offerId));
            var payInfo = new JadeportPayInfo(new JadeportProductInfo(product.Price, product.Name, product.Description), sku);
            if (!JadeportPay.Pay(payInfo))
            {
                // A refused payment answers nothing or a failure that ends no flow of ours: nothing may stay active.
                PurchaseEventActive = false;
                return false;
            }
            _processingPayment = true;
            return true;
        }
        catch (Exception e)
        {
            // A payment that did not start must not leave the flow active or report success.
            Log.Error("#IAP BuyProductID: FAIL. Exception during purchase. " + e);
            PurchaseEventActive = false;
            return false;
        }
    }

    /// <summary>Presents one reward row of a purchase (the row named, else the product's own).</summary>
    public void ProvideContent(InAppProductId inAppProductId, RewardId? rewardId, List<int>? duplicateCars, List<int>? duplicateHelmets,
        List<int>? duplicateArenas)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "#IAPManager - ProvideContent - inAppProductId; {0}, rewardId: {1}, PurchaseEventActive: {2}",
            inAppProductId, rewardId, PurchaseEventActive));
        if (!PurchaseEventActive)
            return;
        SharedGameConfig config = Config();
        RewardData? reward;
        if (rewardId != null && config.RewardData.TryGetValue(rewardId, out reward))
        {
            Log.Info("#IAPManager - ProvideContent - Reward data");
        }
        else if (config.TryGetInAppProductInfo(inAppProductId, out InAppProductInfo? product) && product.Rewards?.MaybeRef is { } productReward)
        {
            reward = productReward;
            Log.Info("#IAPManager - ProvideContent - InAppProductData");
        }
        else
        {
            return;
        }
        Present(reward, duplicateCars, duplicateHelmets, duplicateArenas);
    }

    /// <summary>Merges the reward items of a purchase into one reward and presents it.</summary>
    public void ProvideContent(InAppProductId inAppProductId, IEnumerable<PlayerReward> rewards, List<int>? duplicateCars, List<int>? duplicateHelmets,
        List<int>? duplicateArenas)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        List<PlayerReward> items = rewards.ToList();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "#IAPManager - ProvideContent - inAppProductId; {0}, metaRewards: {1}, PurchaseEventActive: {2}",
            inAppProductId, items.Count, PurchaseEventActive));
        if (!PurchaseEventActive)
            return;
        SharedGameConfig config = Config();
        var merged = new RewardData();
        foreach (PlayerReward item in items)
        {
            switch (item)
            {
                case PlayerRewardData { RewardId: { } id } when config.RewardData.TryGetValue(id, out RewardData? row):
                    if (row.ClaimRentedCar)
                        PurchaseScreens.Require().ShowRentedCarClaimed();
                    else
                        merged.Append(row);
                    break;
                case RewardCar { LogicCarId: { } car } parts:
                    (merged.CarParts ??= []).Add(new LogicCarPartsInfo { CarId = car, NumParts = parts.Amount });
                    break;
                case RewardGems gems:
                    merged.Gems = Saturating(merged.Gems, gems.Amount);
                    break;
                case RewardCoins coins:
                    merged.Coins = Saturating(merged.Coins, coins.Amount);
                    break;
            }
        }
        if (merged.GetRewardTypes().All(type => type == LogicRewardType.GachaBox))
            return;
        Present(merged, duplicateCars, duplicateHelmets, duplicateArenas);
    }

    /// <summary>Adds the legacy id of every car, helmet and arena of <paramref name="rewardData"/> that the player already owns.</summary>
    public void GetDuplicatesFromRewardData(RewardData rewardData, List<int> duplicateCars, List<int> duplicateHelmets, List<int> duplicateArenas)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        PlayerInventoryModel inventory = UserStateManager.RequirePlayer().Inventory;
        foreach (LogicCarId car in rewardData.Cars ?? [])
        {
            if (inventory.UnlockedCars.ContainsKey(car))
                duplicateCars.Add(LegacyId.GetFor(car));
        }
        foreach (LogicHelmetId helmet in rewardData.Helmets ?? [])
        {
            if (inventory.IsHelmetUnlocked(helmet))
                duplicateHelmets.Add(LegacyId.GetFor(helmet));
        }
        foreach (LogicArenaId arena in rewardData.Arenas ?? [])
        {
            if (inventory.IsArenaUnlocked(arena))
                duplicateArenas.Add(LegacyId.GetFor(arena));
        }
    }

    /// <summary>"¥6.00" for a product of 600 fen; <see cref="priceError"/> for one the catalog lacks.</summary>
    public string GetPriceAndCurrency(string itemId) =>
        Catalog()?.GetJadeportProductForId(itemId) is { } product ? FormatPrice(product.Price) : priceError;

    /// <summary>A price of the store, which charges in fen, as the player reads it: "¥6.00" for 600.</summary>
    public static string FormatPrice(int fen) => string.Format(CultureInfo.InvariantCulture, "¥{0:0.00}", fen / 100.0);

    /// <summary>
    /// Tells the compliance service of a completed purchase, while it is on, at the product's store
    /// price in yuan. A refusal is logged by the manager; the purchase stays completed.
    /// </summary>
    public void AnnounceCompletedPurchase(string sku)
    {
        if (!ChinaRIDManager.IsRidEnabled)
            return;
        if (Catalog()?.GetJadeportProductForId(sku) is not { } product)
        {
            Log.Warning($"#IAPManager - No price for {sku}: the purchase is not announced");
            return;
        }
        try
        {
            ChinaRIDManager.AnnounceCompletedInAppPurchase(product.Price / 100f);
        }
        catch (ChinaRIDManager.ChinaRidException)
        {
        }
    }

    public const string StoreName = "jadeport_pay";

    /// <summary>The catalog's price, in yuan: the store charges in fen.</summary>
    public bool TryGetStorePrice(string productId, out StorePrice price)
    {
        if (Catalog()?.GetJadeportProductForId(productId) is not { } product)
        {
            price = default;
            return false;
        }
        price = new StorePrice(product.Price / 100m, "CNY", product.Id, StoreName);
        return true;
    }

    public bool IsProductValid(string itemId) => Catalog()?.GetJadeportProductForId(itemId) != null;

    public bool ProcessingPayment() => _processingPayment;

    public void ResetPaymentProcess()
    {
        _processingPayment = false;
        PurchaseEventActive = false;
    }

    public void ValidationFailed() => _processingPayment = false;

    /// <summary>No engine in-app store is connected, so there is nothing to restore.</summary>
    public void RestoreTransactions()
    {
        PurchaseEventActive = false;
        Log.Info("#IAP Restore transaction method start");
        Log.Info("#IAP RestorePurchases FAIL. Not initialized.");
    }

    public static void OnPurchaseComplete()
    {
        Log.Info("OnPurchaseComplete");
        s_shared.Value.Complete?.Invoke();
    }

    public static void OnPurchaseFailed() => s_shared.Value.Failed?.Invoke();

    void Present(RewardData reward, List<int>? duplicateCars, List<int>? duplicateHelmets, List<int>? duplicateArenas)
    {
        LogicRewardType type = reward.GetRewardType();
        // The battle-pass screens present their own purchases.
        if (type is LogicRewardType.BattlePassPremium or LogicRewardType.BattlePassBundle or LogicRewardType.BattlePassExperience)
            return;
        if (type == LogicRewardType.GameMode)
        {
            PurchaseScreens.Require().ShowGameModeReward(reward, duplicateCars, duplicateHelmets, duplicateArenas);
            return;
        }
        RewardManager rewards = RewardManager.Require();
        rewards.AddLootBox(null, LogicGachaResult.FromRewardData(reward, LogicGachaBoxType.None), null, true, true, _sourceMenu, null);
        rewards.ShowRewards(false);
    }

    JadeportIAPCatalog? Catalog() => _iapCatalog ??= IAPJadeportManager.Instance?.IAPCatalog;

    // A purchase's content is the player's: without the player's model it would be shown to no one.
    static SharedGameConfig Config() => UserStateManager.RequirePlayer().GameConfig;

    static int Saturating(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    static void Combine(ref Action? field, Action? handler, bool add)
    {
        Action? seen = Volatile.Read(ref field);
        while (true)
        {
            Action? next = add ? (Action?)Delegate.Combine(seen, handler) : (Action?)Delegate.Remove(seen, handler);
            Action? was = Interlocked.CompareExchange(ref field, next, seen);
            if (ReferenceEquals(was, seen))
                return;
            seen = was;
        }
    }

    sealed class SharedState
    {
        public bool PurchaseEventActive;
        public Action? Complete;
        public Action? Failed;
    }
}
