/*
 * A data row keyed by car id that describes one car and holds separate settings for its gacha,
 * shop and test-drive availability.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A collectable car: its rarity, type, helmet and where it can be obtained.</summary>
[MetaSerializable]
public sealed partial class LogicCarInfo : IGameConfigData<LogicCarId>
{
    [MetaMember(1)] public LogicCarId? Id;
    [MetaMember(2)] public string? Name;
    [MetaMember(3)] public string? Punchline;
    [MetaMember(4)] public LogicRarity Rarity;
    [MetaMember(5)] public LogicRewardSource RewardSource;
    [MetaMember(6)] public LogicCarTypeId? Type;
    /// <summary>
    /// A reference to the helmet's row, whereas Type above is a bare id; null when the car names no
    /// helmet.
    /// </summary>
    [MetaMember(8)] public MetaRef<LogicHelmetInfo>? Helmet;
    [MetaMember(10)] public LogicGachaAvailability GachaAvailability;
    [MetaMember(11)] public LogicShopAvailability ShopAvailability;
    [MetaMember(12)] public bool TestDriveAvailability;

    public LogicCarId ConfigKey => Id!;
}
