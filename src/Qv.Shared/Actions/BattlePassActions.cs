/*
 * Pays out battle-pass rewards, sells levels, and records popups and season state, one action per
 * request. The season data lives in player.InApps, keyed by season id: experience, claimed
 * rewards, and the state holding waiting repeating rewards and promotion counts. Where an action
 * can refuse, it does so before looking at commit, so a call with commit false tests the request
 * without changing the player. Claims find their reward through the season's config rows and pay
 * it with ClaimRewardData, while a purchase works out the missing experience with
 * LevelPurchaseGain. Ordinary claims, purchases and the reset then report experience to the client
 * listener.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Claims one free or premium reward of an ordinary battle-pass row the season's experience has reached.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimBattlePassRewardAction)]
public sealed partial class PlayerClaimBattlePassRewardAction : PlayerAction
{
    [MetaMember(1)] public LogicBattlePassSeasonId? SeasonId;
    [MetaMember(2)] public LogicBattlePassRewardId? RewardId;

    public PlayerClaimBattlePassRewardAction()
    {
    }

    public PlayerClaimBattlePassRewardAction(LogicBattlePassSeasonId seasonId, LogicBattlePassRewardId rewardId)
    {
        SeasonId = seasonId;
        RewardId = rewardId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerInAppModel inApps = player.InApps;
        if (inApps.IsBattlePassRewardClaimed(SeasonId, RewardId))
            return ActionResult.BattlePassRewardAlreadyClaimed;
        List<LogicBattlePassReward> rows = player.GameConfig.GetBattlePassRewards(SeasonId);
        if (rows.Count == 0)
            return ActionResult.BattlePassNoSeasonRewards;
        // The search also yields the row and the track, so the premium and experience checks below
        // rest on config and not on anything the request says about itself.
        if (RewardId == null || !TryFindReward(player.GameConfig, rows, RewardId, out RewardData? reward, out LogicBattlePassReward? row, out bool premium))
            return ActionResult.BattlePassNoReward;
        if (premium && !inApps.HasBattlePassPremiumInSeason(player, SeasonId))
            return ActionResult.BattlePassNoReward;
        int old = inApps.GetBattlePassExperience(SeasonId);
        // Reaching the requirement exactly is enough: for a row at 100, 99 is refused and 100
        // passes.
        if (old < row.ExperienceRequirement)
            return ActionResult.BattlePassNotEnoughExperience;
        if (!commit)
            return ActionResult.Success;

        // Marked by season and reward together, which is what the first check of this method looks
        // up to refuse a second claim.
        inApps.MarkBattlePassRewardClaimed(SeasonId!, RewardId);
        player.ClaimRewardData(reward, InAppCurrencyType.Free, 0, string.Format("battlepass_{0}_{1}", SeasonId, RewardId));
        // The experience is read again after the payout, so a reward that itself adds experience
        // shows up as a difference between the two numbers.
        player.ClientListener.OnBattlePassExperienceChanged(old, inApps.GetBattlePassExperience(SeasonId));
        return ActionResult.Success;
    }

    // The first row naming the id on its free track, else on its premium track, with a reward row at the same index.
    private static bool TryFindReward(SharedGameConfig config, List<LogicBattlePassReward> rows, LogicBattlePassRewardId rewardId,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RewardData? reward,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LogicBattlePassReward? row, out bool premium)
    {
        // Within a row the free track is tried first, so an id standing on both tracks counts as
        // free and needs no premium. A match whose reward cannot be resolved does not end the
        // search; the other track and later rows are still tried.
        foreach (LogicBattlePassReward candidate in rows)
        {
            if (TryAt(config, candidate.FreeRewardIds, candidate.FreeRewards, rewardId, out reward))
            {
                (row, premium) = (candidate, false);
                return true;
            }
            if (TryAt(config, candidate.PremiumRewardIds, candidate.PremiumRewards, rewardId, out reward))
            {
                (row, premium) = (candidate, true);
                return true;
            }
        }
        (reward, row, premium) = (null, null, false);
        return false;
    }

    /// <summary>
    /// Ids and rewards are parallel lists joined by index, so they must be edited together in the
    /// config. With two ids and one reward, the second id has index 1, which is outside the
    /// rewards, and gives false. A null list, an empty slot or a reward id missing from RewardData
    /// gives false too.
    /// </summary>
    private static bool TryAt(SharedGameConfig config, List<LogicBattlePassRewardId>? ids, List<RewardId>? rewards, LogicBattlePassRewardId rewardId,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RewardData? reward)
    {
        reward = null;
        int index = ids?.IndexOf(rewardId) ?? -1;
        return index >= 0 && rewards != null && index < rewards.Count && rewards[index] is RewardId id
            && config.RewardData.TryGetValue(id, out reward);
    }
}

/// <summary>Claims the newest waiting repeating reward of the free or the premium track.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimBattlePassRepeatingRewardAction)]
public sealed partial class PlayerClaimBattlePassRepeatingRewardAction : PlayerAction
{
    [MetaMember(1)] public LogicBattlePassSeasonId? SeasonId;
    [MetaMember(2)] public bool IsRewardPremium;

    public PlayerClaimBattlePassRepeatingRewardAction()
    {
    }

    public PlayerClaimBattlePassRepeatingRewardAction(LogicBattlePassSeasonId seasonId, bool isRewardPremium)
    {
        SeasonId = seasonId;
        IsRewardPremium = isRewardPremium;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerInAppModel inApps = player.InApps;
        if (IsRewardPremium && !inApps.HasActiveBattlePassPremium(player))
            return ActionResult.BattlePassNoReward;
        // The state is looked up and not created here: a season without one has no waiting rewards
        // to claim.
        if (SeasonId == null || !inApps.TryGetBattlePassState(SeasonId, out LogicBattlePassState? state))
            return ActionResult.BattlePassNoState;
        List<LogicBattlePassReward> rows = player.GameConfig.GetBattlePassRewards(SeasonId);
        if (rows.Count == 0)
            return ActionResult.BattlePassNoSeasonRewards;
        // Each track has its own waiting list, and a null list is treated like an empty one.
        List<LogicBattlePassRewardId>? waiting = IsRewardPremium ? state.AvailablePremiumRepeatingRewards : state.AvailableFreeRepeatingRewards;
        if (waiting == null || waiting.Count == 0)
            return ActionResult.BattlePassNoReward;
        // A repeating row without a reward row would take the entry and give nothing: refuse it instead.
        List<RewardId>? rewards = IsRewardPremium ? rows[^1].PremiumRewards : rows[^1].FreeRewards;
        // Each waiting entry pays the same reward, the first one on the chosen track of the
        // season's last row; the entry's own id plays no part. Taking the last row relies on the
        // empty-rows check above.
        if (rewards is not { Count: > 0 } || rewards[0] is not RewardId rewardId || !player.GameConfig.RewardData.TryGetValue(rewardId, out RewardData? reward))
            return ActionResult.BattlePassNoReward;
        if (!commit)
            return ActionResult.Success;

        player.ClaimRewardData(reward, InAppCurrencyType.Free, 0, string.Format("battlepass_{0}_RepeatingReward", SeasonId));
        // Takes one entry from the end, so three waiting rewards need three claims.
        waiting.RemoveAt(waiting.Count - 1);
        return ActionResult.Success;
    }
}

/// <summary>Buys the experience missing to the next level (or the next repeating reward at the top) of a season.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerBattlePassPurchaseLevelAction)]
public sealed partial class PlayerBattlePassPurchaseLevelAction : PlayerAction
{
    /// <summary>
    /// Null stands for the running season, which ResolveSeason looks up when the action executes.
    /// </summary>
    [MetaMember(1)] public MetaRef<LogicBattlePassSeason>? _activeSeason;

    private const string Source = "battle_pass_level";
    private static readonly InAppProductId LevelProduct = InAppProductId.FromString("sku_battle_pass_level")!;
    private static readonly InAppProductId RepeatedRewardProduct = InAppProductId.FromString("sku_battle_pass_repeated_reward")!;

    public PlayerBattlePassPurchaseLevelAction()
    {
    }

    public PlayerBattlePassPurchaseLevelAction(LogicBattlePassSeason? activeSeason)
    {
        // Keeps the season's key and not the row itself. A season that is null or has no id
        // becomes null, and so falls back to the running season.
        _activeSeason = activeSeason?.SeasonId == null ? null : MetaRef<LogicBattlePassSeason>.FromKey(activeSeason.SeasonId);
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerInAppModel inApps = player.InApps;
        LogicBattlePassSeason? season = ResolveSeason(player);
        if (season?.SeasonId == null)
            return ActionResult.BattlePassInactiveSeason;
        // This one flag picks both the product to charge and the season switch to obey, so the top
        // of the pass has its own price and can be closed separately from ordinary levels.
        bool atMax = inApps.IsMaxBattlePassLevel(player, season.SeasonId);
        if (!player.GameConfig.InAppProductData.TryGetValue(atMax ? RepeatedRewardProduct : LevelProduct, out InAppProductInfo? product))
            return MetaActionResult.InvalidInAppProductId;
        if (atMax ? !season.CanPurchaseRepeatedRewards : !season.CanPurchaseLevels)
            return ActionResult.BattlePassPurchaseLevelDisabled;
        // Gems and Free are the two currencies accepted. The gem balance is checked before commit,
        // and a free product takes nothing from the player.
        bool gems = product.InAppCurrencyType == InAppCurrencyType.Gems;
        if (gems && player.Inventory.NumGems < product.Cost)
            return ActionResult.NotEnoughGems;
        if (!gems && product.InAppCurrencyType != InAppCurrencyType.Free)
            return ActionResult.NotSupportedCurrency;
        if (!commit)
            return ActionResult.Success;

        if (gems)
            player.Inventory.TakeGems(player, product.Cost, Source);
        // Reading the requirements first keeps a missing state from being created before the purchase.
        int old = inApps.GetBattlePassExperience(season.SeasonId);
        // Computed from the experience before the purchase; giving the experience first would
        // measure the distance from the wrong level.
        int gain = LevelPurchaseGain(player, season, old);
        // A bought level is exactly one level: the premium boost would carry the player past it.
        inApps.GiveBattlePassExperience(player, season.SeasonId, gain, Source, applyPremiumBoost: false);
        player.ClientListener.OnBattlePassExperienceChanged(old, inApps.GetBattlePassExperience(season.SeasonId));
        return ActionResult.Success;
    }

    /// <summary>
    /// The experience a bought level gives: one level up, keeping what was earned inside the level
    /// (22 of 100 becomes 22 of the next level's span), never so much that a second level is reached.
    /// </summary>
    public static int LevelPurchaseGain(PlayerModel player, LogicBattlePassSeason season, int exp)
    {
        // The result is an amount to add, not a new total. With exp 122 and requirements at 100,
        // 200 and 250, kept is 22 and the result is 78 + 22 = 100, ending at 222. If the
        // requirement after 200 were 210, kept would be cut to 9 and the player would end at 209,
        // one short of the second level.
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(season);
        PlayerInAppModel inApps = player.InApps;
        if (season.SeasonId == null)
            return 0;
        // Without a state exp is ignored and the season is measured from zero, so nothing is
        // carried over into the next level.
        if (!inApps.TryGetBattlePassState(season.SeasonId, out _))
            return FirstRequirementAbove(player, season.SeasonId, 0);
        int previous = inApps.GetPreviousRewardExperienceRequirementFromExperience(player, exp, season);
        int next = inApps.GetNextRewardExperienceRequirementFromExperience(player, exp, season);
        // No requirement lies above exp, so there is no level left to measure.
        if (next <= exp)
            return 0;
        // Asking again with next as the experience gives the requirement one level further on,
        // which bounds how much may be kept.
        int afterNext = inApps.GetNextRewardExperienceRequirementFromExperience(player, next, season);
        // When no further level exists, afterNext - next - 1 is negative. The inner Max turns that
        // into 0, because Math.Clamp throws if its upper bound is below its lower one.
        int kept = Math.Clamp(exp - previous, 0, Math.Max(0, afterNext - next - 1));
        // Added to exp this lands on next + kept, so the bought level is reached whatever the
        // starting point inside the old one.
        return next - exp + kept;
    }

    /// <summary>
    /// Tries the running season if none was named, then the resolved reference, then the key
    /// against the config. A key the config does not know gives null, which Execute answers with
    /// BattlePassInactiveSeason.
    /// </summary>
    private LogicBattlePassSeason? ResolveSeason(PlayerModel player)
    {
        if (_activeSeason == null)
            return player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? active) ? active : null;
        if (_activeSeason.MaybeRef is LogicBattlePassSeason resolved)
            return resolved;
        return _activeSeason.KeyObject is LogicBattlePassSeasonId id && player.GameConfig.BattlePassSeasons.TryGetValue(id, out LogicBattlePassSeason? row) ? row : null;
    }

    // A season without state counts as empty: its next requirement is the first above no experience.
    private static int FirstRequirementAbove(PlayerModel player, LogicBattlePassSeasonId seasonId, int exp)
    {
        // Returns the distance to the first row in list order that lies above exp, so it is the
        // nearest requirement as long as the rows rise. Rows at 0, 100 and 200 with exp 0 give
        // 100, because a row equal to exp is passed over. Without such a row the result is 0.
        foreach (LogicBattlePassReward row in player.GameConfig.GetBattlePassRewards(seasonId))
        {
            if (row.ExperienceRequirement > exp)
                return row.ExperienceRequirement - exp;
        }
        return 0;
    }
}

/// <summary>Records that a premium promotion of the running season was shown.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerBattlePassIncrementPromoTriggeredCountAction)]
public sealed partial class PlayerBattlePassIncrementPromoTriggeredCountAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerInAppModel inApps = player.InApps;
        if (!inApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            return ActionResult.BattlePassInactiveSeason;
        // Asked before the date and count below are updated, so the promotion being recorded does
        // not count against itself.
        if (!inApps.CanTriggerPromo(player))
            return ActionResult.BattlePassCantTriggerPromo;
        if (!commit)
            return ActionResult.Success;

        // Reached after the commit check, so a test call cannot leave a new state behind.
        LogicBattlePassState state = inApps.GetOrCreateBattlePassState(season.SeasonId!);
        state.LatestPromoTriggeredDate = player.CurrentTime;
        state.NumPromosTriggered++;
        return ActionResult.Success;
    }
}

/// <summary>Records when the subscription-renewal popup was shown.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerBattlePassTriggerRenewalPopup)]
public sealed partial class PlayerBattlePassTriggerRenewalPopup : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Each showing overwrites the previous time, so the field holds the latest one.
        if (commit)
            player.InApps.SubscriptionExpirationShowTime = player.CurrentTime;
        return ActionResult.Success;
    }
}

/// <summary>Makes sure the running season has a state, so its screens start from an empty one.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerForceChangeBattlePassSeasonAction)]
public sealed partial class PlayerForceChangeBattlePassSeasonAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            return ActionResult.BattlePassInactiveSeason;
        // The returned state is not needed; the call is made for its effect of creating one where
        // it is missing.
        if (commit)
            player.InApps.GetOrCreateBattlePassState(season.SeasonId!);
        return ActionResult.Success;
    }
}

/// <summary>Clears the battle-pass progress of every season (the tutorial restart).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerBattlePassResetProgressDebugAction)]
public sealed partial class PlayerBattlePassResetProgressDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
        {
            player.InApps.ResetBattlePassProgress();
            // Both numbers are 0 because the reset covers all seasons and there is no single
            // earlier value to report. It comes after the reset, so a listener that reads the
            // player finds the cleared progress.
            player.ClientListener.OnBattlePassExperienceChanged(0, 0);
        }
        return ActionResult.Success;
    }
}
