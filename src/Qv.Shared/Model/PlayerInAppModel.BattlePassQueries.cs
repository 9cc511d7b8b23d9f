using System.Diagnostics.CodeAnalysis;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>Battle-pass seasons, levels, requirements, claimable rewards and promotions, read from the season states.</summary>
public sealed partial class PlayerInAppModel
{
    /// <summary>The season just before the running one in configuration order; the last one when none runs.</summary>
    public bool TryGetPreviousBattlePassSeason(PlayerModel player, [MaybeNullWhen(false)] out LogicBattlePassSeason season)
    {
        season = null;
        bool hasActive = TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? active);
        LogicBattlePassSeason? previous = null;
        foreach (LogicBattlePassSeason row in player.GameConfig.BattlePassSeasons.Values)
        {
            if (hasActive && ReferenceEquals(row, active))
            {
                season = previous;
                return season != null;
            }
            previous = row;
        }
        season = previous;
        return !hasActive && season != null;
    }

    public int GetBattlePassExperience(PlayerModel player) =>
        TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) ? GetBattlePassExperience(season.SeasonId) : 0;

    public int GetBattlePassExperience(LogicBattlePassSeasonId? seasonId) =>
        seasonId != null && TryGetBattlePassState(seasonId, out LogicBattlePassState? state) ? state.Experience : 0;

    /// <summary>A running subscription gives premium in every season; otherwise the season's own purchase.</summary>
    public bool HasBattlePassPremiumInSeason(PlayerModel player, LogicBattlePassSeasonId? seasonId) =>
        player.IAPSubscriptions?.FirstActive(player.CurrentTime) != null
        || seasonId != null && TryGetBattlePassState(seasonId, out LogicBattlePassState? state) && state.PremiumBought;

    /// <summary>How many leading rows the experience reaches; 1 for a season without rows.</summary>
    public int GetBattlePassLevel(PlayerModel player, LogicBattlePassSeasonId? seasonId, int exp)
    {
        List<LogicBattlePassReward> rows = SeasonRows(player.GameConfig, seasonId);
        if (rows.Count == 0)
            return 1;
        int level = 0;
        while (level < rows.Count && rows[level].ExperienceRequirement <= exp)
            level++;
        return level;
    }

    public int GetBattlePassLevel(PlayerModel player, LogicBattlePassSeasonId? seasonId) =>
        seasonId != null && TryGetBattlePassState(seasonId, out LogicBattlePassState? state) ? GetBattlePassLevel(player, seasonId, state.Experience) : 1;

    public int GetBattlePassLevelFromExperience(PlayerModel player, LogicBattlePassSeasonId? seasonId, int exp) =>
        seasonId != null && TryGetBattlePassState(seasonId, out _) ? GetBattlePassLevel(player, seasonId, exp) : 1;

    public bool IsMaxBattlePassLevel(PlayerModel player, LogicBattlePassSeasonId? seasonId) =>
        GetBattlePassLevel(player, seasonId) >= SeasonRows(player.GameConfig, seasonId).Count;

    public bool IsLevelMaxBattlePassLevel(PlayerModel player, LogicBattlePassSeasonId? seasonId, int level) =>
        level == SeasonRows(player.GameConfig, seasonId).Count;

    /// <summary>Some row past the first lies between the two experiences (either direction).</summary>
    public bool DidBattlePassLevelUp(PlayerModel player, LogicBattlePassSeasonId? seasonId, int oldExp, int newExp)
    {
        List<LogicBattlePassReward> rows = SeasonRows(player.GameConfig, seasonId);
        for (int i = 1; i < rows.Count; i++)
        {
            int requirement = rows[i].ExperienceRequirement;
            if ((oldExp < requirement && requirement <= newExp) || (newExp < requirement && requirement <= oldExp))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The experience between two repeating rewards: the gap between the two rows before the
    /// repeating row. 0 without a season or with fewer than three rows (the configuration build
    /// refuses such seasons).
    /// </summary>
    public int GetRepeatingRewardExperienceInterval(PlayerModel player, LogicBattlePassSeasonId? seasonId)
    {
        List<LogicBattlePassReward> rows = SeasonRows(player.GameConfig, seasonId);
        return rows.Count < 3 ? 0 : rows[^2].ExperienceRequirement - rows[^3].ExperienceRequirement;
    }

    /// <summary>The requirement of the row before the repeating row; 0 with fewer than two rows.</summary>
    public int GetRepeatingRewardExperienceBase(PlayerModel player, LogicBattlePassSeasonId? seasonId)
    {
        List<LogicBattlePassReward> rows = SeasonRows(player.GameConfig, seasonId);
        return rows.Count < 2 ? 0 : rows[^2].ExperienceRequirement;
    }

    public bool HasReachedRepeatingRewards(PlayerModel player, LogicBattlePassSeasonId? seasonId) =>
        GetBattlePassExperience(seasonId) > GetRepeatingRewardExperienceBase(player, seasonId);

    /// <summary>
    /// The requirement of the reward last reached: on the repeating ladder the last repeating mark,
    /// below it the reached row's requirement (0 at the first level and below it).
    /// </summary>
    public int GetPreviousRewardExperienceRequirementFromExperience(PlayerModel player, int exp, LogicBattlePassSeason? season)
    {
        List<LogicBattlePassReward> rows = SeasonRows(player.GameConfig, season?.SeasonId);
        if (rows.Count == 0)
            return 0;
        int level = GetBattlePassLevelFromExperience(player, season?.SeasonId, exp);
        if (level >= rows.Count)
        {
            int baseExp = GetRepeatingRewardExperienceBase(player, season?.SeasonId);
            int interval = GetRepeatingRewardExperienceInterval(player, season?.SeasonId);
            return baseExp + Step(exp, baseExp, interval) * interval;
        }
        return level <= 1 ? 0 : rows[level - 1].ExperienceRequirement;
    }

    /// <summary>The requirement of the next reward: the next row, or the next repeating mark on the ladder.</summary>
    public int GetNextRewardExperienceRequirementFromExperience(PlayerModel player, int exp, LogicBattlePassSeason? season)
    {
        List<LogicBattlePassReward> rows = SeasonRows(player.GameConfig, season?.SeasonId);
        if (rows.Count == 0)
            return 0;
        int level = GetBattlePassLevelFromExperience(player, season?.SeasonId, exp);
        if (level >= rows.Count)
            return GetPreviousRewardExperienceRequirementFromExperience(player, exp, season) + GetRepeatingRewardExperienceInterval(player, season?.SeasonId);
        return rows[level].ExperienceRequirement;
    }

    public int GetPreviousRewardExperienceRequirement(PlayerModel player, LogicBattlePassSeason? season) =>
        TryGetSeasonState(season, out LogicBattlePassState? state) ? GetPreviousRewardExperienceRequirementFromExperience(player, state.Experience, season) : 0;

    public int GetNextRewardExperienceRequirement(PlayerModel player, LogicBattlePassSeason? season) =>
        TryGetSeasonState(season, out LogicBattlePassState? state) ? GetNextRewardExperienceRequirementFromExperience(player, state.Experience, season) : 0;

    /// <summary>How far, in percent, the experience is from the last reward to the next.</summary>
    public float GetBattlePassLevelPercentageCompletion(PlayerModel player, LogicBattlePassSeason? season)
    {
        if (!TryGetSeasonState(season, out LogicBattlePassState? state) || state.Experience == 0)
            return 0f;
        int previous = GetPreviousRewardExperienceRequirement(player, season);
        int next = GetNextRewardExperienceRequirement(player, season);
        return (float)Math.Abs((long)state.Experience - previous) / (next - previous) * 100f;
    }

    public int GetBattlePassExperienceRequiredForLevelUp(PlayerModel player, LogicBattlePassSeason? season) =>
        TryGetSeasonState(season, out LogicBattlePassState? state) ? GetNextRewardExperienceRequirement(player, season) - state.Experience : 0;

    /// <summary>The first row the season's experience has not reached.</summary>
    public bool TryGetNextBattlePassReward(PlayerModel player, LogicBattlePassSeasonId? seasonId, [MaybeNullWhen(false)] out LogicBattlePassReward row)
    {
        int exp = GetBattlePassExperience(seasonId);
        foreach (LogicBattlePassReward candidate in SeasonRows(player.GameConfig, seasonId))
        {
            if (candidate.ExperienceRequirement > exp)
            {
                row = candidate;
                return true;
            }
        }
        row = null;
        return false;
    }

    /// <summary>The last row below the experience, while the experience has not passed the last row.</summary>
    public bool TryGetPreviousBattlePassReward(PlayerModel player, LogicBattlePassSeasonId? seasonId, [MaybeNullWhen(false)] out LogicBattlePassReward row)
    {
        row = null;
        List<LogicBattlePassReward> rows = SeasonRows(player.GameConfig, seasonId);
        int exp = GetBattlePassExperience(seasonId);
        if (rows.Count == 0 || exp > rows[^1].ExperienceRequirement)
            return false;
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            if (rows[i].ExperienceRequirement < exp)
            {
                row = rows[i];
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Unclaimed rewards of one row: its unclaimed free and premium ids, or for the repeating row
    /// the waiting repeating rewards. With <paramref name="enforcePremium"/> the premium track
    /// counts only when premium was bought for the season (a subscription does not count here).
    /// </summary>
    public bool TryGetClaimableRewardCountForMilestone(PlayerModel player, LogicBattlePassSeasonId? seasonId, LogicBattlePassReward row, bool enforcePremium, out int count)
    {
        ArgumentNullException.ThrowIfNull(row);
        count = 0;
        if (seasonId == null || !TryGetBattlePassState(seasonId, out LogicBattlePassState? state))
            return false;
        bool premium = !enforcePremium || state.PremiumBought;
        if (row.IsRepeating)
        {
            count = (state.AvailableFreeRepeatingRewards?.Count ?? 0) + (premium ? state.AvailablePremiumRepeatingRewards?.Count ?? 0 : 0);
        }
        else
        {
            count = CountUnclaimed(row.FreeRewardIds, state.ClaimedRewards);
            if (premium)
                count += CountUnclaimed(row.PremiumRewardIds, state.ClaimedRewards);
        }
        return count > 0;
    }

    /// <summary>The first reached row that still has something to claim.</summary>
    public bool TryGetNextClaimableBattlePassReward(PlayerModel player, LogicBattlePassSeasonId? seasonId, bool enforcePremium, [MaybeNullWhen(false)] out LogicBattlePassReward row)
    {
        int exp = GetBattlePassExperience(seasonId);
        foreach (LogicBattlePassReward candidate in SeasonRows(player.GameConfig, seasonId))
        {
            if (candidate.ExperienceRequirement <= exp && TryGetClaimableRewardCountForMilestone(player, seasonId, candidate, enforcePremium, out _))
            {
                row = candidate;
                return true;
            }
        }
        row = null;
        return false;
    }

    /// <summary>Everything claimable over the rows the experience reaches.</summary>
    public bool TryGetClaimableBattlePassRewardCount(PlayerModel player, LogicBattlePassSeasonId? seasonId, bool enforcePremium, out int count)
    {
        count = 0;
        int exp = GetBattlePassExperience(seasonId);
        foreach (LogicBattlePassReward row in SeasonRows(player.GameConfig, seasonId))
        {
            if (row.ExperienceRequirement <= exp && TryGetClaimableRewardCountForMilestone(player, seasonId, row, enforcePremium, out int rowCount))
                count += rowCount;
        }
        return count > 0;
    }

    /// <summary>For a season not yet touched: the free rewards of the leading rows that need no experience.</summary>
    public bool TryGetAvailableSeasonRewardsWithoutBattlePassState(PlayerModel player, LogicBattlePassSeasonId? seasonId, bool enforcePremium, out int count)
    {
        count = 0;
        foreach (LogicBattlePassReward row in SeasonRows(player.GameConfig, seasonId))
        {
            if (row.ExperienceRequirement > 0)
                break;
            count += row.FreeRewardIds?.Count ?? 0;
        }
        return count > 0;
    }

    public bool IsBattlePassRewardClaimed(LogicBattlePassSeasonId? seasonId, LogicBattlePassRewardId? rewardId) =>
        seasonId != null && rewardId != null && TryGetBattlePassState(seasonId, out LogicBattlePassState? state)
        && state.ClaimedRewards != null && state.ClaimedRewards.Contains(rewardId);

    /// <summary>The row has nothing left to claim, premium track only when bought.</summary>
    public bool IsBattlePassRewardClaimed(PlayerModel player, LogicBattlePassSeasonId? seasonId, LogicBattlePassReward row) =>
        !TryGetClaimableRewardCountForMilestone(player, seasonId, row, enforcePremium: true, out _);

    /// <summary>
    /// Claimed rewards of the season: entries claimed without premium, or with premium the rows of
    /// which a free and a premium reward were both claimed.
    /// </summary>
    public int GetBattlePassClaimedRewardsCount(PlayerModel player, LogicBattlePassSeasonId? seasonId)
    {
        if (seasonId == null || !TryGetBattlePassState(seasonId, out LogicBattlePassState? state))
            return 0;
        List<LogicBattlePassRewardId> claimed = state.ClaimedRewards ?? [];
        if (!state.PremiumBought)
            return claimed.Count;
        int count = 0;
        foreach (LogicBattlePassReward row in SeasonRows(player.GameConfig, seasonId))
        {
            if (AnyClaimed(row.FreeRewardIds, claimed) && AnyClaimed(row.PremiumRewardIds, claimed))
                count++;
        }
        return count;
    }

    public int GetBattlePassClaimedRewardsCount(PlayerModel player) =>
        TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) ? GetBattlePassClaimedRewardsCount(player, season.SeasonId) : 0;

    public void MarkBattlePassRewardClaimed(LogicBattlePassSeasonId seasonId, LogicBattlePassRewardId rewardId) =>
        (GetOrCreateState(seasonId).ClaimedRewards ??= []).Add(rewardId);

    /// <summary>The last row of the state's season; null without rows.</summary>
    public LogicBattlePassReward? GetRepeatingReward(PlayerModel player, LogicBattlePassState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        List<LogicBattlePassReward> rows = SeasonRows(player.GameConfig, state.SeasonId);
        return rows.Count == 0 ? null : rows[^1];
    }

    /// <summary>
    /// Whether a premium promotion may show now: a running season without premium, past its quiet
    /// start, not too soon after the player's creation or the last promotion, close enough to the
    /// season's end, and the experience has reached the next promotion row not yet used.
    /// </summary>
    public bool CanTriggerPromo(PlayerModel player)
    {
        if (!TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) || HasActiveBattlePassPremium(player))
            return false;
        MetaTime now = player.CurrentTime;
        if (now < season.StartTime + MetaDuration.FromDays(season.PromoInactiveForDays))
            return false;
        MetaDuration cooldown = MetaDuration.FromDays(season.PromoCooldownDays);
        if (now - player.Stats.CreatedAt < cooldown)
            return false;
        int shown = 0;
        int exp = 0;
        if (TryGetBattlePassState(season.SeasonId!, out LogicBattlePassState? state))
        {
            if (state.LatestPromoTriggeredDate + cooldown > now)
                return false;
            shown = state.NumPromosTriggered;
            exp = state.Experience;
        }
        if (season.EndTime - now > MetaDuration.FromDays(season.SeasonEndPromoDays))
            return false;
        int k = 0;
        foreach (LogicBattlePassReward row in SeasonRows(player.GameConfig, season.SeasonId))
        {
            if (!row.CanTriggerPromo)
                continue;
            if (exp < row.ExperienceRequirement)
                return false;
            if (shown <= k)
                return true;
            k++;
        }
        return false;
    }

    /// <summary>Clears every season's claims, experience, premium and waiting repeating rewards.</summary>
    public void ResetBattlePassProgress()
    {
        if (BattlePassStates == null)
            return;
        foreach (LogicBattlePassState state in BattlePassStates.Values)
        {
            if (state == null)
                continue;
            state.ClaimedRewards?.Clear();
            state.Experience = 0;
            state.PremiumBought = false;
            state.AvailableFreeRepeatingRewards?.Clear();
            state.AvailablePremiumRepeatingRewards?.Clear();
        }
    }

    /// <summary>Creates and stores the season's state when missing.</summary>
    public LogicBattlePassState GetOrCreateBattlePassState(LogicBattlePassSeasonId seasonId) => GetOrCreateState(seasonId);

    private bool TryGetSeasonState(LogicBattlePassSeason? season, [MaybeNullWhen(false)] out LogicBattlePassState state)
    {
        state = null;
        return season?.SeasonId != null && TryGetBattlePassState(season.SeasonId, out state);
    }

    private static int CountUnclaimed(List<LogicBattlePassRewardId>? ids, List<LogicBattlePassRewardId>? claimed)
    {
        if (ids == null)
            return 0;
        int count = 0;
        foreach (LogicBattlePassRewardId id in ids)
        {
            if (claimed == null || !claimed.Contains(id))
                count++;
        }
        return count;
    }

    private static bool AnyClaimed(List<LogicBattlePassRewardId>? ids, List<LogicBattlePassRewardId> claimed)
    {
        if (ids == null)
            return false;
        foreach (LogicBattlePassRewardId id in ids)
        {
            if (claimed.Contains(id))
                return true;
        }
        return false;
    }
}
