/*
 * Carries one season's saved pass progress as plain serialized fields, so the code that grants
 * experience or claims rewards must keep the lists and flags consistent.
 */
using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>The player's progress in one battle-pass season.</summary>
[MetaSerializable]
public sealed partial class LogicBattlePassState
{
    [MetaMember(1)] public LogicBattlePassSeasonId? SeasonId;
    [MetaMember(2)] public bool PremiumBought;
    [MetaMember(3)] public int Experience;
    /// <summary>
    /// The reward lists start empty but are nullable, so readers must handle null too.
    /// </summary>
    [MetaMember(4)] public List<LogicBattlePassRewardId>? ClaimedRewards = [];
    [MetaMember(5)] public List<LogicBattlePassRewardId>? AvailableFreeRepeatingRewards = [];
    [MetaMember(6)] public List<LogicBattlePassRewardId>? AvailablePremiumRepeatingRewards = [];
    [MetaMember(7)] public int NumPromosTriggered;
    [MetaMember(8)] public MetaTime LatestPromoTriggeredDate;
}
