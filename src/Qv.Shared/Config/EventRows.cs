using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>A boss hunt event: dates, stages with missions and healths, and rewards.</summary>
[MetaSerializable]
public sealed partial class LogicBossHuntEventInfo : IGameConfigData<LogicBossHuntEventId>
{
    [MetaMember(1)] public LogicBossHuntEventId? EventId;
    [MetaMember(2)] public bool Active;
    [MetaMember(3)] public MetaTime StartDate;
    [MetaMember(4)] public MetaTime EndDate;
    [MetaMember(5)] public int HypeDays;
    [MetaMember(6)] public List<int>? MissionIds;
    [MetaMember(7)] public string? Name;
    [MetaMember(8)] public string? GameModeSprite;
    [MetaMember(9)] public List<int>? StageHealths;
    [MetaMember(10)] public MetaRef<RewardData>? StageReward;
    [MetaMember(11)] public MetaRef<RewardData>? Reward;

    public LogicBossHuntEventId ConfigKey => EventId!;
}

/// <summary>Ticket cost and ad tickets of boss hunts.</summary>
[MetaSerializable]
public sealed partial class LogicBossHuntSettings : GameConfigKeyValue<LogicBossHuntSettings>
{
    [MetaMember(1)] public int PlayTicketCost;
    [MetaMember(2)] public int TicketAdReward;
    [MetaMember(3)] public int TicketAdCooldownDurationMinutes;
}

/// <summary>A collection event: dates, theme, reward and its items.</summary>
[MetaSerializable]
public sealed partial class LogicCollectionEventInfo : IGameConfigData<LogicCollectionEventId>
{
    [MetaMember(1)] public LogicCollectionEventId? EventId;
    [MetaMember(2)] public bool Active;
    [MetaMember(3)] public MetaTime StartDate;
    [MetaMember(4)] public MetaTime EndDate;
    [MetaMember(5)] public string? Theme;
    [MetaMember(6)] public string? LocKey;
    [MetaMember(7)] public MetaRef<RewardData>? Reward;
    [MetaMember(8)] public List<LogicCollectionEventItemId>? Items;

    public LogicCollectionEventId ConfigKey => EventId!;
}

/// <summary>An item of a collection event: when it comes, and the car, helmet or arena it is.</summary>
[MetaSerializable]
public sealed partial class LogicCollectionEventItemInfo : IGameConfigData<LogicCollectionEventItemId>
{
    [MetaMember(1)] public LogicCollectionEventItemId? ItemId;
    [MetaMember(2)] public MetaTime AvailableDate;
    [MetaMember(3)] public LogicCarId? CarId;
    [MetaMember(4)] public LogicHelmetId? HelmetId;
    [MetaMember(5)] public LogicArenaId? ArenaId;

    public LogicCollectionEventItemId ConfigKey => ItemId!;
}
