/*
 * Defines the configuration rows for shops, their items and their refresh rules, plus the settings
 * that list the enabled shops. The three row types give their id as ConfigKey, while the settings
 * are a single key-value object. LogicShopInfo and LogicShopRefreshInfo share the key type
 * LogicShopId, so a shop's refresh rules are found under the shop's own id.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A shop: fixed items, a generator's output, or offers.</summary>
[MetaSerializable]
public sealed partial class LogicShopInfo : IGameConfigData<LogicShopId>
{
    /// <summary>
    /// Manual is 0 and thus what ShopType holds when its cell is left empty.
    /// </summary>
    public enum ShopContentType
    {
        Manual = 0,
        Generator = 1,
        Offers = 2,
    }

    [MetaMember(1)] public LogicShopId? ShopId;
    [MetaMember(2)] public ShopContentType ShopType;
    /// <summary>
    /// Plain ids, unlike the generator below, which is held as a MetaRef to its row.
    /// </summary>
    [MetaMember(3)] public List<LogicShopItemId>? ShopItemIds;
    [MetaMember(4)] public MetaRef<LogicShopGeneratorInfo>? ShopGenerator;

    /// <summary>
    /// Null until ShopId is set, despite the declared type; SheetRowReader.ReadLibrary refuses such
    /// a row.
    /// </summary>
    public LogicShopId ConfigKey => ShopId!;
}

/// <summary>A shop item: its product, free purchases, stock and override.</summary>
[MetaSerializable]
public sealed partial class LogicShopItemInfo : IGameConfigData<LogicShopItemId>
{
    /// <summary>
    /// OneTime is the default, so OverrideType alone does not show that an override exists;
    /// OverrideItemId has to be checked.
    /// </summary>
    public enum ShopItemOverrideType
    {
        OneTime = 0,
        UntilNoStock = 1,
    }

    [MetaMember(1)] public LogicShopItemId? ShopItemId;
    [MetaMember(2)] public MetaRef<InAppProductInfo>? InAppProduct;
    [MetaMember(3)] public ShopItemFreePurchaseType FreePurchaseType;
    [MetaMember(4)] public int FreePurchaseCooldownMinutes;
    [MetaMember(5)] public bool FreePurchaseRequiresAd;
    [MetaMember(6)] public int Stock;
    [MetaMember(7)] public LogicShopItemId? OverrideItemId;
    [MetaMember(8)] public ShopItemOverrideType OverrideType;
    [MetaMember(9)] public bool NotificationWhenClaimable;
    [MetaMember(10)] public string? NotificationLocalizationKey;
    [MetaMember(11)] public string? NotificationLocalizationTitleKey;

    public LogicShopItemId ConfigKey => ShopItemId!;
}

/// <summary>How a shop refreshes: its period, reward, free and ad refreshes and prices.</summary>
[MetaSerializable]
public sealed partial class LogicShopRefreshInfo : IGameConfigData<LogicShopId>
{
    [MetaMember(1)] public LogicShopId? ShopId;
    [MetaMember(2)] public int RefreshDurationMinutes;
    [MetaMember(3)] public MetaRef<RewardData>? RefreshReward;
    [MetaMember(4)] public bool RefreshResetsStock;
    [MetaMember(5)] public int FreeRefreshCount;
    [MetaMember(6)] public int AdRefreshCount;
    [MetaMember(7)] public MetaRef<InAppProductInfo>? RefreshBaseCostProduct;
    [MetaMember(8)] public MetaRef<InAppProductInfo>? RefreshCumulativeCostProduct;
    [MetaMember(9)] public bool AllowChoiceBetweenAdAndCurrency;
    [MetaMember(10)] public int AdRefreshCooldownMinutes;

    public LogicShopId ConfigKey => ShopId!;
}

/// <summary>The shops that are open.</summary>
[MetaSerializable]
public sealed partial class LogicShopSettings : GameConfigKeyValue<LogicShopSettings>
{
    /// <summary>
    /// Null, not an empty list, when the setting is absent.
    /// </summary>
    [MetaMember(1)] public List<LogicShopId>? EnabledShopIds;
}
