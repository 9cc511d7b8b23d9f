using Qv.Shared.Model;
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

    public bool IsEventActive(PlayerModel player) => EventWindow.IsActive(Active, StartDate, EndDate, player.CurrentTime);

    public bool CanEventBeHyped(PlayerModel player) => EventWindow.CanBeHyped(Active, StartDate, HypeDays, player.CurrentTime);

    /// <summary>Stages count from 0; one below 0 uses the first entry, one past the end the last.</summary>
    public int GetMissionIdForStage(int stage) =>
        MissionIds is { Count: > 0 } ids ? ids[Math.Clamp(stage, 0, ids.Count - 1)] : 0;

    /// <summary>The boss's health in a stage, never below 1 so a stage can always be won.</summary>
    public int GetHealthForStage(int stage) =>
        StageHealths is { Count: > 0 } healths ? Math.Max(1, healths[Math.Clamp(stage, 0, healths.Count - 1)]) : 1;
}

/// <summary>The time windows shared by the scheduled events.</summary>
public static class EventWindow
{
    public static bool IsActive(bool active, MetaTime start, MetaTime end, MetaTime now) =>
        active && start <= now && now < end;

    /// <summary>The announcement window: from <paramref name="hypeDays"/> days before the start until the start.</summary>
    public static bool CanBeHyped(bool active, MetaTime start, int hypeDays, MetaTime now) =>
        active && now < start && start - MetaDuration.FromDays(hypeDays) <= now;
}

/// <summary>Ticket cost and ad tickets of boss hunts.</summary>
[MetaSerializable]
public sealed partial class LogicBossHuntSettings : GameConfigKeyValue<LogicBossHuntSettings>
{
    [MetaMember(1)] public int PlayTicketCost;
    [MetaMember(2)] public int TicketAdReward;
    [MetaMember(3)] public int TicketAdCooldownDurationMinutes;

    public MetaDuration TicketAdCooldownDuration => MetaDuration.FromMinutes(TicketAdCooldownDurationMinutes);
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
