using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>The player's state of one kiosk shop: its refresh period and counters, its generated items and the set awaited or pending.</summary>
[MetaSerializable]
public sealed partial class LogicShopState
{
    [MetaMember(1)] public LogicShopId? ShopId;
    [MetaMember(2)] public bool RefreshRewardClaimed;
    [MetaMember(3)] public MetaTime RefreshCooldownStartTime;
    [MetaMember(4)] public List<LogicGeneratedShopItem>? GeneratedItems;
    [MetaMember(5, MetaMemberFlags.NoChecksum)] public bool IsWaitingGenerator;
    [MetaMember(6, MetaMemberFlags.NoChecksum)] public LogicShopGeneratorResult? PendingGeneratorResult;
    [MetaMember(7)] public int NumFirstTimeItemsGenerated;
    [MetaMember(8)] public int NumRefreshesBought;
    [MetaMember(9)] public bool FreePurchasesEnabled;
    [MetaMember(10)] public int NumFreeRefreshesUsed;
    [MetaMember(11)] public int NumAdRefreshesUsed;
    [MetaMember(12)] public MetaTime AdRefreshCooldownStartTime;

    public LogicShopState()
    {
    }

    public LogicShopState(LogicShopId shopId)
    {
        ShopId = shopId;
    }
}

/// <summary>The player's state of one shop item, configured or generated.</summary>
[MetaSerializable]
public sealed partial class LogicShopItemState
{
    [MetaMember(1)] public LogicShopItemId? ShopItemId;
    [MetaMember(2)] public int BoughtCount;
    [MetaMember(3)] public MetaTime FreePurchaseClaimedTime;

    public LogicShopItemState()
    {
    }

    public LogicShopItemState(LogicShopItemId shopItemId)
    {
        ShopItemId = shopItemId;
    }
}

/// <summary>One generated set of a shop, as the server rolled it; no items when the shop could not be generated.</summary>
[MetaSerializable]
public sealed partial class LogicShopGeneratorResult
{
    [MetaMember(1)] public LogicShopId? ShopId;
    [MetaMember(2)] public List<LogicGeneratedShopItem>? GeneratedItems;
    [MetaMember(3)] public bool FirstTimeItems;

    public override string ToString() =>
        $"{{ShopId: {ShopId}, FirstTimeItems: {FirstTimeItems}, Items: [{(GeneratedItems == null ? "none" : string.Join(", ", GeneratedItems))}]}}";
}

/// <summary>One item of a generated shop: its price and what it gives, sold through a product built for it.</summary>
[MetaSerializable]
public sealed partial class LogicGeneratedShopItem : IShopItem
{
    [MetaMember(1)] public LogicShopItemId? ShopItemId;
    [MetaMember(2)] public InAppCurrencyType CurrencyType;
    [MetaMember(3)] public int Cost;
    [MetaMember(4)] public int Stock;
    [MetaMember(5)] public int Coins;
    [MetaMember(6)] public int Gems;
    [MetaMember(7)] public List<LogicCarPartsInfo>? CarParts = [];
    [MetaMember(8)] public List<LogicHelmetId>? Helmets = [];
    [MetaMember(9)] public List<LogicArenaId>? Arenas = [];
    [MetaMember(10)] public int Tokens;

    // Built on first use and kept in memory only.
    private InAppProductInfo? _inAppProduct;

    public LogicShopItemId? GetShopItemId() => ShopItemId;
    public InAppProductInfo? GetInAppProduct() => _inAppProduct ??= GenerateInAppProduct();
    public ShopItemFreePurchaseType GetFreePurchaseType() => ShopItemFreePurchaseType.None;
    public MetaDuration GetFreePurchaseCooldown() => MetaDuration.Zero;
    public bool GetFreePurchaseRequiresAd() => false;
    public int GetStock() => Stock;

    /// <summary>A new, unregistered product selling this item at its price, with a reward bundle sharing the item's lists.</summary>
    public InAppProductInfo GenerateInAppProduct()
    {
        string productId = string.Format("{0}_iap", ShopItemId);
        var reward = new RewardData
        {
            RewardId = RewardId.FromString(string.Format("{0}_reward", ShopItemId)),
            Coins = Coins,
            Gems = Gems,
            Tokens = Tokens,
            CarParts = CarParts,
            Helmets = Helmets,
            Arenas = Arenas,
        };
        _inAppProduct = new InAppProductInfo
        {
            ProductId = InAppProductId.FromString(productId),
            Name = productId,
            Type = InAppProductType.Consumable,
            Price = F64.FromInt(Cost),
            Cost = Cost,
            InAppCurrencyType = CurrencyType,
            Rewards = MetaRef<RewardData>.FromItem(reward),
        };
        return _inAppProduct;
    }

    /// <summary>Adds a bundle's main currency (gems, tokens or coins); other kinds add nothing.</summary>
    public void AppendFromRewardData(RewardData? rewardData)
    {
        if (rewardData == null)
            return;
        switch (rewardData.GetRewardType())
        {
            case LogicRewardType.Gems:
                Gems += rewardData.Gems;
                break;
            case LogicRewardType.Tokens:
                Tokens += rewardData.Tokens;
                break;
            case LogicRewardType.Coins:
                Coins += rewardData.Coins;
                break;
        }
    }

    public override string ToString() =>
        $"{{{ShopItemId} {Cost} {CurrencyType} x{Stock}: coins {Coins}, gems {Gems}, tokens {Tokens}, parts [{(CarParts == null ? "" : string.Join(", ", CarParts.Select(p => $"{p.CarId}:{p.NumParts}")))}]}}";
}
