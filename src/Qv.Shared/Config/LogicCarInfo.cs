using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A collectable car: its rarity, type, helmet and where it can be obtained.</summary>
public sealed class LogicCarInfo : IGameConfigData<LogicCarId>
{
    public LogicCarId? Id;
    public string? Name;
    public string? Punchline;
    public LogicRarity Rarity;
    public LogicRewardSource RewardSource;
    public LogicCarTypeId? Type;
    public MetaRef<LogicHelmetInfo>? Helmet;
    public LogicGachaAvailability GachaAvailability;
    public LogicShopAvailability ShopAvailability;
    public bool TestDriveAvailability;

    public LogicCarId ConfigKey => Id!;
}
