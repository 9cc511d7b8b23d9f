using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>A zave vodeze event: when it runs, its mission and look, and its rewards by id.</summary>
[MetaSerializable]
public sealed partial class LogicZaveVodezeEventInfo : IGameConfigData<LogicZaveVodezeEventId>
{
    [MetaMember(1)] public LogicZaveVodezeEventId? EventId;
    [MetaMember(2)] public bool Active;
    [MetaMember(3)] public MetaTime StartDate;
    [MetaMember(4)] public MetaTime EndDate;
    [MetaMember(5)] public int HypeDays;
    [MetaMember(6)] public int MissionId;
    [MetaMember(7)] public string? Theme;
    [MetaMember(8)] public string? Header;
    [MetaMember(9)] public string? GameModeSprite;
    [MetaMember(10)] public List<LogicScoreLimitedRewardId>? RewardIds;

    public LogicZaveVodezeEventId ConfigKey => EventId!;

    public bool IsEventActive(PlayerModel player) => EventWindow.IsActive(Active, StartDate, EndDate, player.CurrentTime);

    public bool CanEventBeHyped(PlayerModel player) => EventWindow.CanBeHyped(Active, StartDate, HypeDays, player.CurrentTime);
}

/// <summary>Tickets, bets, enemy strength and boss damage of the zave vodeze mode.</summary>
[MetaSerializable]
public sealed partial class LogicZaveVodezeSettings : GameConfigKeyValue<LogicZaveVodezeSettings>
{
    [MetaMember(1)] public int PlayTicketCost;
    [MetaMember(2)] public int TicketAdReward;
    [MetaMember(3)] public bool CoopEnabled;
    [MetaMember(4)] public string? Music;
    [MetaMember(5)] public int EnemyBaseDamage;
    [MetaMember(6)] public int EnemyBaseHealth;
    [MetaMember(7)] public float EnemyHealthMultiplier;
    [MetaMember(8)] public float EnemyDamageMultiplier;
    [MetaMember(9)] public int[]? TicketBetMultiplier;
    [MetaMember(10)] public bool EnemyFriendlyFire;
    [MetaMember(11)] public bool EnemyGroundDamage;
    [MetaMember(12)] public bool StartingPowerUp;
    [MetaMember(13)] public float AdditionalBossDamagePerCarLevel;
    [MetaMember(14)] public float BossDamageCommonCarMultiplier;
    [MetaMember(15)] public float BossDamageUncommonCarMultiplier;
    [MetaMember(16)] public float BossDamageRareCarMultiplier;
    [MetaMember(17)] public float BossDamageEpicCarMultiplier;
    [MetaMember(18)] public float BossDamageLegendaryCarMultiplier;
    [MetaMember(19)] public int StartingRageScaling;
    [MetaMember(20)] public int StarterTickets;
    /// <summary>The player level that opens the rift; a rift ticket is spent only from it on.</summary>
    [MetaMember(21)] public int UnlockLevel;
    /// <summary>How many rift-ticket adverts pay in one day (UTC); 0 for no limit.</summary>
    [MetaMember(22)] public int TicketAdDailyLimit;
    /// <summary>Content id of the prize the next event is announced with; 0 for none.</summary>
    [MetaMember(40)] public int NextItemReward;
    /// <summary>"car", "helmet" or "arena", in any case.</summary>
    [MetaMember(41)] public string? NextItemRewardType;
}
