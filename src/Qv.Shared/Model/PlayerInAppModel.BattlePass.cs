using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>Battle-pass seasons: which one runs now, premium, and experience and premium grants.</summary>
public sealed partial class PlayerInAppModel
{
    private const float PercentDivisor = 100f;

    /// <summary>One state per season the player has touched; states of past seasons stay.</summary>
    [MetaMember(70)] public OrderedDictionary<LogicBattlePassSeasonId, LogicBattlePassState>? BattlePassStates = new();

    /// <summary>The first season, in configuration order, that runs at the model's game time.</summary>
    public bool TryGetActiveBattlePassSeason(PlayerModel player, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LogicBattlePassSeason season)
    {
        Values.MetaTime now = player.CurrentTime;
        foreach (KeyValuePair<LogicBattlePassSeasonId, LogicBattlePassSeason> pair in player.GameConfig.BattlePassSeasons)
        {
            LogicBattlePassSeason row = pair.Value;
            if (row.StartTime <= now && now < row.EndTime)
            {
                season = row;
                return true;
            }
        }
        season = null;
        return false;
    }

    public bool TryGetBattlePassState(LogicBattlePassSeasonId seasonId, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LogicBattlePassState state)
    {
        state = null;
        return BattlePassStates != null && BattlePassStates.TryGetValue(seasonId, out state) && state != null;
    }

    /// <summary>
    /// Premium bought for the season that runs now, or a subscription running at the model's game
    /// time (it is premium in every season).
    /// </summary>
    public bool HasActiveBattlePassPremium(PlayerModel player) =>
        player.IAPSubscriptions?.FirstActive(player.CurrentTime) != null
        || TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season)
        && TryGetBattlePassState(season.SeasonId!, out LogicBattlePassState? state)
        && state.PremiumBought;

    /// <summary>
    /// Adds experience (with the running season's boost while premium is held) and, once the
    /// repeating ladder is reached, at most one pair of repeating rewards per call.
    /// </summary>
    public void GiveBattlePassExperience(PlayerModel player, LogicBattlePassSeasonId seasonId, int exp, string source, bool applyPremiumBoost = true)
    {
        int boost = 0;
        if (applyPremiumBoost && HasActiveBattlePassPremium(player) && TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? active) && active.ExperienceBoostPercentage > 0)
            boost = (int)MathF.Floor(active.ExperienceBoostPercentage / PercentDivisor * exp);

        LogicBattlePassState state = GetOrCreateState(seasonId);
        int old = state.Experience;
        state.Experience = PlayerInventoryModel.SaturatingAdd(old, PlayerInventoryModel.SaturatingAdd(exp, boost));

        List<LogicBattlePassReward> rows = SeasonRows(player.GameConfig, seasonId);
        if (rows.Count >= 3)
        {
            int baseExp = rows[^2].ExperienceRequirement;
            int interval = baseExp - rows[^3].ExperienceRequirement;
            // Experience below the base counts as the base: truncating a negative distance toward zero would
            // otherwise grant a pair for reaching the ladder from far below it but not from just below.
            if (state.Experience > baseExp && Step(state.Experience, baseExp, interval) != Step(Math.Max(old, baseExp), baseExp, interval))
            {
                LogicBattlePassReward repeating = rows[^1];
                if (repeating.FreeRewardIds is { Count: > 0 } free)
                    (state.AvailableFreeRepeatingRewards ??= []).Add(free[0]);
                if (repeating.PremiumRewardIds is { Count: > 0 } premium)
                    (state.AvailablePremiumRepeatingRewards ??= []).Add(premium[0]);
            }
        }
        ReportExperience(player, source, exp, boost);
        RaisePassLevels(player, seasonId, old, state.Experience);
    }

    /// <summary>Premium for the season with the experience that comes with it; the car-part pools grow with it.</summary>
    public void GiveBattlePassPremium(PlayerModel player, LogicBattlePassSeasonId seasonId, int bundleExp, string source)
    {
        int boost = 0;
        if (TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? active) && active.ExperienceBoostPercentage > 0)
            boost = (int)((long)active.ExperienceBoostPercentage * bundleExp / 100);
        LogicBattlePassState state = GetOrCreateState(seasonId);
        state.PremiumBought = true;
        int old = state.Experience;
        state.Experience = PlayerInventoryModel.SaturatingAdd(state.Experience, PlayerInventoryModel.SaturatingAdd(bundleExp, boost));
        ReportExperience(player, source, bundleExp, boost);
        RaisePassLevels(player, seasonId, old, state.Experience);
        player.Inventory.CarPartPools?.OnBattlePassPurchased(player);
    }

    // Each level the experience reaches counts once for the pass-level quests, wherever the experience came from.
    private void RaisePassLevels(PlayerModel player, LogicBattlePassSeasonId seasonId, int oldExperience, int newExperience)
    {
        int gained = GetBattlePassLevel(player, seasonId, newExperience) - GetBattlePassLevel(player, seasonId, oldExperience);
        for (int i = 0; i < gained; i++)
            player.Quests.RaiseServerQuestEvent(player, QuestCondition.PassLevel, 1);
    }

    private LogicBattlePassState GetOrCreateState(LogicBattlePassSeasonId seasonId)
    {
        if (TryGetBattlePassState(seasonId, out LogicBattlePassState? state))
            return state;
        state = new LogicBattlePassState { SeasonId = seasonId };
        (BattlePassStates ??= new()).AddOrReplace(seasonId, state);
        return state;
    }

    /// <summary>The season's reward rows by rising experience requirement.</summary>
    private static List<LogicBattlePassReward> SeasonRows(SharedGameConfig config, LogicBattlePassSeasonId? seasonId) =>
        config.GetBattlePassRewards(seasonId);

    private static int Step(int experience, int baseExp, int interval) => interval == 0 ? 0 : (experience - baseExp) / interval;

    private static void ReportExperience(PlayerModel player, string source, int exp, int boost)
    {
        player.ClientListener.OnEconomySourceEvent(source, string.Format("BattlePassExperience,{0}", exp));
        if (boost > 0)
            player.ClientListener.OnEconomySourceEvent(source, string.Format("BattlePassExperienceBoost,{0}", boost));
    }
}
