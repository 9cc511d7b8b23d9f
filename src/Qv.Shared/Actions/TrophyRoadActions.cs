/*
 * Moves trophy-road milestones through unlocked and claimed on the player's model. A claim passes
 * three gates in order, a known config row, unlocked, not yet claimed, and only then pays out and
 * records itself. The two debug actions work on the same records: one unlocks by trophy total, the
 * other wipes them. Every Execute here changes the model only when commit is true.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Claims an unlocked trophy-road milestone's reward once.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimTrophyroadReward)]
public sealed partial class PlayerClaimTrophyroadReward : PlayerAction
{
    [MetaMember(1)] public LogicScoreLimitedRewardId? TrophyRoadRewardId;

    /// <summary>
    /// Leaves the id null, which Execute turns down with Adhoc1.
    /// </summary>
    public PlayerClaimTrophyroadReward()
    {
    }

    public PlayerClaimTrophyroadReward(LogicScoreLimitedRewardId trophyRoadRewardId)
    {
        TrophyRoadRewardId = trophyRoadRewardId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (TrophyRoadRewardId == null || !player.GameConfig.TrophyRoadRewardData.TryGetValue(TrophyRoadRewardId, out LogicTrophyRoadRewardInfo? row))
            return ActionResult.Adhoc1;
        PlayerTrophyRoadModel road = player.TrophyRoad;
        if (!road.UnlockedTrophyRoadRewardsContains(TrophyRoadRewardId))
            return ActionResult.TrophyRoadRewardNotUnlocked;
        if (road.ClaimedTrophyRoadRewardsContains(TrophyRoadRewardId))
            return ActionResult.TrophyRoadRewardAlreadyClaimed;
        // A call without commit has run the same checks by now, so it returns the same refusals
        // without paying anything.
        if (!commit)
            return ActionResult.Success;

        // A milestone whose row has no reward, or whose reference resolves to null, can still be
        // claimed: nothing is paid, but the claim is recorded and the listener gets empty strings.
        RewardData? reward = row.Reward?.MaybeRef;
        if (reward != null)
            player.ClaimRewardData(reward, InAppCurrencyType.Free, 0, string.Format("trophyroad_{0}", TrophyRoadRewardId));
        // This record makes a second claim of the same milestone stop at the already-claimed check
        // above.
        road.AddClaimedTrophyRoadReward(TrophyRoadRewardId);
        // For an id that prints as 5, the event carries "5_claimed", while the payout above was
        // labelled "trophyroad_5".
        player.ClientListener.OnTrophyRoadRewardClaimed(
        [
            new("trophy_road_milestone_id", TrophyRoadRewardId + "_claimed"),
            new("inventory_unlock", reward?.GetUnlockedRewardsString() ?? ""),
            new("currency_source", reward?.GetCurrencySourceString() ?? ""),
        ]);
        return ActionResult.Success;
    }
}

/// <summary>Unlocks every milestone the player's total trophies reach that is neither unlocked nor claimed.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicUnlockTrophyRoadRewardsDebugAction)]
public sealed partial class LogicUnlockTrophyRoadRewardsDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!commit)
            return ActionResult.Success;
        int total = player.GetTotalTrophies();
        PlayerTrophyRoadModel road = player.TrophyRoad;
        foreach (LogicTrophyRoadRewardInfo row in player.GameConfig.TrophyRoadRewardData.Values)
        {
            // The bound is inclusive: with 500 trophies, rows needing 300 and 500 unlock and one
            // needing 800 does not. Skipping claimed rows keeps a paid milestone from being
            // unlocked again.
            if (row.Id != null && row.RequiredScore <= total && !road.UnlockedTrophyRoadRewardsContains(row.Id) && !road.ClaimedTrophyRoadRewardsContains(row.Id))
                road.AddUnlockedTrophyRoadReward(row.Id);
        }
        return ActionResult.Success;
    }
}

/// <summary>Forgets the trophy road: no milestone unlocked or claimed, the all-time high back to 0 (the tutorial restart).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicResetTrophyRoadDebugAction)]
public sealed partial class LogicResetTrophyRoadDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
        {
            player.TrophyRoad.ClearClaimedTrophyRoadRewards();
            player.TrophyRoad.ClearUnlockedTrophyRoadRewards();
            // Zero lies below any positive high, hence forceIfLower.
            player.TrophyRoad.SetTrophiesAllTimeHigh(0, forceIfLower: true);
        }
        return ActionResult.Success;
    }
}
