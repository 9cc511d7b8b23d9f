using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Starts a boss-hunt fight, paying its tickets unless the hunt is already completed.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicBossHuntStartBattleAction)]
public sealed partial class LogicBossHuntStartBattleAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (player.IsBattleActive)
            return ActionResult.BattleIsActive;
        PlayerEventModel events = player.Events;
        if (!events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? info))
            return ActionResult.Adhoc1;
        int cost = events.BossHuntPlayTicketCost(player);
        if (player.Inventory.NumBasicTickets < cost)
            return ActionResult.NotEnoughBasicTickets;
        if (!commit)
            return ActionResult.Success;
        player.Inventory.TakeBasicTickets(player, cost, string.Format("startbosshunt_{0}", info.EventId));
        player.IsBattleActive = true;
        player.BattleStartedAt = player.CurrentTime;
        player.BattleGameMode = LogicGameMode.BossHunt;
        return ActionResult.Success;
    }
}

/// <summary>
/// One hit on the boss; the fight decides when a hit counts, the action only keeps the health. Only a
/// running boss-hunt fight may lower it, so a boss fought elsewhere cannot eat the hunt's health.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicBossHuntDealDamageAction)]
public sealed partial class LogicBossHuntDealDamageAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!player.IsBattleActive || player.BattleGameMode != LogicGameMode.BossHunt)
            return ActionResult.Adhoc1;
        if (player.Events.BossHuntCurrentHealth < 1)
            return ActionResult.Adhoc1;
        if (commit)
            player.Events.BossHuntDealDamage(1);
        return ActionResult.Success;
    }
}

/// <summary>
/// A stage's boss was beaten: pays the stage reward until the hunt is completed and advances the
/// stage. Only a fight started by <see cref="LogicBossHuntStartBattleAction"/> can be won, so a win
/// cannot be reported without paying for the fight.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicBossHuntBattleWinAction)]
public sealed partial class LogicBossHuntBattleWinAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerEventModel events = player.Events;
        if (!events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? info))
            return ActionResult.Adhoc1;
        if (!player.IsBattleActive || player.BattleGameMode != LogicGameMode.BossHunt)
            return ActionResult.Adhoc1;
        if (!commit)
            return ActionResult.Success;
        if (!events.BossHuntEventCompleted && info.StageReward?.MaybeRef is { } reward)
            player.ClaimRewardData(reward, InAppCurrencyType.Free, 0, string.Format("bosshuntstage_{0}", info.EventId));
        events.BossHuntNextStage(player);
        events.BossHuntResetHealth(info);
        player.IsBattleActive = false;
        return ActionResult.Success;
    }
}

/// <summary>The fight was lost or left; also sent at start-up for a fight the last session left open.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicBossHuntBattleLoseAction)]
public sealed partial class LogicBossHuntBattleLoseAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.IsBattleActive = false;
        return ActionResult.Success;
    }
}

/// <summary>Starts the ticket ad's cooldown; the ad flow itself grants the tickets.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicBossHuntWatchTicketAdAction)]
public sealed partial class LogicBossHuntWatchTicketAdAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerEventModel events = player.Events;
        if (player.CurrentTime < events.BossHuntTicketAdWatchTime + player.GameConfig.BossHuntSettings.TicketAdCooldownDuration)
            return ActionResult.Adhoc1;
        if (commit)
            events.BossHuntSetTicketAdWatchTime(player.CurrentTime);
        return ActionResult.Success;
    }
}

/// <summary>Claims the boss hunt's completion reward, once per hunt.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicCollectBossHuntRewardAction)]
public sealed partial class LogicCollectBossHuntRewardAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerEventModel events = player.Events;
        if (!events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? info))
            return ActionResult.Adhoc1;
        if (events.HasCollectedBossHuntReward)
            return ActionResult.Adhoc2;
        if (events.BossHuntCompletionCount < 1)
            return ActionResult.Adhoc3;
        if (!commit)
            return ActionResult.Success;
        if (info.Reward?.MaybeRef is { } reward)
            player.ClaimRewardData(reward, InAppCurrencyType.Free, 0, string.Format("bosshunt_{0}", info.EventId));
        events.MarkBossHuntRewardCollected();
        return ActionResult.Success;
    }
}

/// <summary>Records one rift-riders run: points and pass experience by the rage level reached, and the scores.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveZaveVodezePointsAction)]
public sealed partial class LogicGiveZaveVodezePointsAction : PlayerAction
{
    [MetaMember(1)] public int Amount;
    [MetaMember(2)] public int BossLevel;

    public LogicGiveZaveVodezePointsAction()
    {
    }

    public LogicGiveZaveVodezePointsAction(int amount, int bossLevel)
    {
        Amount = amount;
        BossLevel = bossLevel;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerEventModel events = player.Events;
        if (!events.TryGetCurrentZaveVodezeEvent(player, out _))
            return ActionResult.Adhoc1;
        IReadOnlyList<LogicZaveVodezeEvolutionData> rows = player.GameConfig.GetSortedZaveVodezeEvolutionData();
        // Level 0 has no row before it; a run that reached no level records nothing.
        if (BossLevel >= rows.Count || BossLevel < 1)
            return ActionResult.Adhoc2;
        LogicZaveVodezeEvolutionData row = rows[BossLevel - 1];
        // Below the level's score, or far past what the level's run reaches: no run scores that.
        if (Amount < row.RequiredScore || !IsPlausibleScore(Amount, BossLevel, rows))
            return ActionResult.Adhoc3;
        // One result per run paid with its tickets: a replayed result has no run left to record.
        if (!events.IsZaveVodezeRunOpen)
            return ActionResult.Adhoc4;
        if (!commit)
            return ActionResult.Success;

        int multiplier = PlayerEventModel.GetRiftTicketMultiplier(player.GameConfig);
        int points = multiplier * row.Trophies;
        events.GiveZaveVodezePoints(player, points);
        const string source = "vudedodad_points";
        if (player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            player.InApps.GiveBattlePassExperience(player, season.SeasonId!, multiplier * row.Tokens, source);
        else
            player.Inventory.GiveCoins(player, multiplier * row.Tokens, source, "");
        events.SetZaveVodezeScore(Amount, BossLevel, multiplier);
        events.CloseZaveVodezeRun();
        PlayerStatistics.AddRiftPointsCollected(player, points);
        PlayerStatistics.IncrementBossFightsPlayed(player);
        player.ServerListener.UpdateZaveVodezeLeaderboard();
        return ActionResult.Success;
    }

    /// <summary>
    /// Whether a run could have scored <paramref name="score"/> ending at rage level
    /// <paramref name="level"/>: at least the level's score, and under twice the next level's (the
    /// last souls of a run may overshoot a level, never by that much).
    /// </summary>
    public static bool IsPlausibleScore(int score, int level, IReadOnlyList<LogicZaveVodezeEvolutionData> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (score < 0 || level < 1 || rows.Count == 0 || level > rows.Count)
            return false;
        int reached = level >= 2 ? rows[level - 1].RequiredScore : 0;
        if (score < reached)
            return false;
        return level >= rows.Count || (long)score < 2L * Math.Max(1, rows[level].RequiredScore);
    }
}

/// <summary>Stores the phase the client reached at the end of a run.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicSetZaveVodezePhaseAction)]
public sealed partial class LogicSetZaveVodezePhaseAction : PlayerAction
{
    [MetaMember(1)] public int Phase;

    public LogicSetZaveVodezePhaseAction()
    {
    }

    public LogicSetZaveVodezePhaseAction(int phase)
    {
        Phase = phase;
    }

    /// <summary>
    /// The highest phase stored: a run's phase indexes its mission's phase list (a few entries; the run
    /// loops over its last ones), and the next run starts from it, stepping back over the list until it
    /// fits, so a larger one would only hold the start up.
    /// </summary>
    public const int MaxPhase = 63;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!player.Events.TryGetCurrentZaveVodezeEvent(player, out _))
            return ActionResult.Adhoc1;
        if (Phase < 0 || Phase > MaxPhase)
            return ActionResult.InvalidLevel;
        if (commit)
            player.Events.SetZaveVodezePhase(Phase);
        return ActionResult.Success;
    }
}

/// <summary>Steps the bet multiplier index round the configured list.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicToggleZaveVodezeMultiplierIndex)]
public sealed partial class LogicToggleZaveVodezeMultiplierIndex : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerEventModel events = player.Events;
        if (!events.TryGetCurrentZaveVodezeEvent(player, out _))
            return ActionResult.Adhoc1;
        if (!commit)
            return ActionResult.Success;
        int next = events.ZaveVodezeBetMultiplierIndex + 1;
        if (next >= (player.GameConfig.ZaveVodezeSettings.TicketBetMultiplier?.Length ?? 0))
            next = 0;
        events.SetZaveVodezeMultiplierIndex(next);
        player.ClientListener.OnRiftMultiplierChanged(PlayerEventModel.GetRiftTicketMultiplier(player.GameConfig));
        return ActionResult.Success;
    }
}

/// <summary>Claims a rift-riders score reward the event points have reached.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicCollectZaveVodezeRewardAction)]
public sealed partial class LogicCollectZaveVodezeRewardAction : PlayerAction
{
    [MetaMember(1)] public LogicScoreLimitedRewardId? RewardId;

    public LogicCollectZaveVodezeRewardAction()
    {
    }

    public LogicCollectZaveVodezeRewardAction(LogicScoreLimitedRewardId rewardId)
    {
        RewardId = rewardId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerEventModel events = player.Events;
        if (!events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? info))
            return ActionResult.Adhoc1;
        if (RewardId != null && events.HasCollectedZaveVodezeReward(RewardId))
            return ActionResult.Adhoc2;
        if (RewardId == null || !player.GameConfig.ZaveVodezeEventRewards.TryGetValue(RewardId, out LogicZaveVodezeEventRewardInfo? row))
            return ActionResult.Adhoc3;
        if (events.NumZaveVodezePoints < row.RequiredScore)
            return ActionResult.Adhoc4;
        if (!commit)
            return ActionResult.Success;
        if (row.Reward?.MaybeRef is { } reward)
            player.ClaimRewardData(reward, InAppCurrencyType.Free, 0, string.Format("zavevodeze_{0}_{1}", info.EventId, RewardId));
        events.MarkZaveVodezeRewardCollected(RewardId);
        return ActionResult.Success;
    }
}

/// <summary>Records that the player has opened a collection event.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicMarkCollectionEventSeenAction)]
public sealed partial class LogicMarkCollectionEventSeenAction : PlayerAction
{
    [MetaMember(1)] public LogicCollectionEventId? EventId;

    public LogicMarkCollectionEventSeenAction()
    {
    }

    public LogicMarkCollectionEventSeenAction(LogicCollectionEventId eventId)
    {
        EventId = eventId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Events.MarkCollectionEventSeen(player, EventId);
        return ActionResult.Success;
    }
}

/// <summary>A claim of a leaderboard reward: the reward's id, its reward row and the mode whose track it is on.</summary>
[MetaSerializable]
public abstract partial class LeaderboardRewardClaimAction : PlayerAction
{
    [MetaMember(1)] public LogicScoreLimitedRewardId? RewardId;
    [MetaMember(2)] public RewardData? RewardData;
    [MetaMember(3)] public LogicGameMode GameMode;

    protected LeaderboardRewardClaimAction()
    {
    }

    protected LeaderboardRewardClaimAction(LogicScoreLimitedRewardId rewardId, RewardData rewardData, LogicGameMode gameMode)
    {
        RewardId = rewardId;
        RewardData = rewardData;
        GameMode = gameMode;
    }
}

/// <summary>Claims a reward of a mode's score track that the player's score has reached.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimLeaderboardRewardsAction)]
public sealed partial class PlayerClaimLeaderboardRewardsAction : LeaderboardRewardClaimAction
{
    public PlayerClaimLeaderboardRewardsAction()
    {
    }

    public PlayerClaimLeaderboardRewardsAction(LogicScoreLimitedRewardId rewardId, RewardData rewardData, LogicGameMode gameMode)
        : base(rewardId, rewardData, gameMode)
    {
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerLeaderboardModel leaderboards = player.LeaderboardModel;
        if (RewardId == null || leaderboards.HasCollectedLeaderboardReward(GameMode, RewardId))
            return ActionResult.Adhoc1;
        LogicScoreLimitedRewardInfo? row = PlayerLeaderboardModel.FindEarnedTrackRow(player, GameMode, RewardId);
        if (row == null || RewardData == null || !row.Reward!.KeyObject.Equals(RewardData.RewardId))
            return ActionResult.Adhoc1;
        if (!commit)
            return ActionResult.Success;
        player.ClaimRewardData(RewardData, InAppCurrencyType.Free, 0, string.Format("{0}_leaderboard_{1}", GameMode, RewardId));
        leaderboards.MarkLeaderboardRewardCollected(GameMode, RewardId);
        return ActionResult.Success;
    }
}

/// <summary>Claims the reward the server set from the final standings of a rift-riders leaderboard event.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimLeaderboardEventRewardsAction)]
public sealed partial class PlayerClaimLeaderboardEventRewardsAction : LeaderboardRewardClaimAction
{
    public PlayerClaimLeaderboardEventRewardsAction()
    {
    }

    public PlayerClaimLeaderboardEventRewardsAction(LogicScoreLimitedRewardId rewardId, RewardData rewardData, LogicGameMode gameMode)
        : base(rewardId, rewardData, gameMode)
    {
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerEventModel events = player.Events;
        if (RewardId == null || !RewardId.Equals(events.BestZaveVodezeLeaderboardEventRewardId))
            return ActionResult.Adhoc1;
        if (RewardData == null || !player.GameConfig.ZaveVodezeEvolutionData.TryGetValue(RewardId, out LogicZaveVodezeEvolutionData? row)
            || row.EventReward == null || !row.EventReward.KeyObject.Equals(RewardData.RewardId))
            return ActionResult.Adhoc1;
        if (!commit)
            return ActionResult.Success;
        player.ClaimRewardData(RewardData, InAppCurrencyType.Free, 0, string.Format("{0}_leaderboard_event_{1}", GameMode, RewardId));
        events.MarkZaveVodezeEventLeaderboardRewardCollected(RewardId);
        return ActionResult.Success;
    }
}

/// <summary>
/// The leaderboard-event reward a finished rift-riders event earned, settled by the server from the
/// player's final standing (an evolution row with an event reward). An earlier event's reward not yet
/// claimed stays when it is the better row, since the model holds one.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerSetZaveVodezeLeaderboardEventReward)]
public sealed partial class PlayerSetZaveVodezeLeaderboardEventReward : PlayerUnsynchronizedServerAction
{
    [MetaMember(1)] public LogicZaveVodezeEventId? EventId;
    [MetaMember(2)] public LogicScoreLimitedRewardId? RewardId;

    public PlayerSetZaveVodezeLeaderboardEventReward()
    {
    }

    public PlayerSetZaveVodezeLeaderboardEventReward(LogicZaveVodezeEventId eventId, LogicScoreLimitedRewardId rewardId)
    {
        EventId = eventId;
        RewardId = rewardId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        SharedGameConfig config = player.GameConfig;
        if (EventId == null || RewardId == null || !config.ZaveVodezeEvolutionData.TryGetValue(RewardId, out LogicZaveVodezeEvolutionData? row)
            || row.EventReward == null)
            return ActionResult.Adhoc1;
        if (!commit)
            return ActionResult.Success;
        PlayerEventModel events = player.Events;
        if (EventId.Equals(events.AwaitedLeaderboardEventId))
        {
            events.AwaitedLeaderboardEventId = null;
            events.AwaitedLeaderboardEventRewardId = null;
        }
        bool keepsEarlier = events.HasUnclaimedZaveVodezeLeaderboardEventReward && events.BestZaveVodezeLeaderboardEventRewardId is { } held
            && config.ZaveVodezeEvolutionData.TryGetValue(held, out LogicZaveVodezeEvolutionData? earlier) && earlier.RequiredScore > row.RequiredScore;
        if (!keepsEarlier)
            events.SetZaveVodezeLeaderboardEventReward(RewardId);
        return ActionResult.Success;
    }
}

/// <summary>Developer: moves the boss hunt to a stage with that stage's health.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicBossHuntSetStageDebugAction)]
public sealed partial class LogicBossHuntSetStageDebugAction : PlayerAction
{
    [MetaMember(1)] public int Stage;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Events.BossHuntSetStage(player, Stage);
        return ActionResult.Success;
    }
}

/// <summary>Developer: sets the boss's health; the set and the heal action both do this.</summary>
[MetaSerializable]
public abstract partial class BossHuntHealthDebugAction : PlayerAction
{
    [MetaMember(1)] public int Health;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Events.BossHuntSetHealth(Health);
        return ActionResult.Success;
    }
}

[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicBossHuntSetHealthDebugAction)]
public sealed partial class LogicBossHuntSetHealthDebugAction : BossHuntHealthDebugAction
{
}

[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicBossHuntSetHealDebugAction)]
public sealed partial class LogicBossHuntSetHealDebugAction : BossHuntHealthDebugAction
{
}

/// <summary>Developer: counts one more completion of the hunt.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicBossHuntCompleteDebugAction)]
public sealed partial class LogicBossHuntCompleteDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Events.BossHuntIncrementCompletionCount();
        return ActionResult.Success;
    }
}

/// <summary>Developer: makes the hunt uncompleted with its reward claimable again.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicBossHuntUncompleteDebugAction)]
public sealed partial class LogicBossHuntUncompleteDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
        {
            player.Events.BossHuntResetCompletionCount();
            player.Events.MarkBossHuntRewardNotCollected();
        }
        return ActionResult.Success;
    }
}
