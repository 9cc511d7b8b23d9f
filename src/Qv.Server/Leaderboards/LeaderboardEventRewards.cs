using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Server.Leaderboards;

/// <summary>
/// Settles a rift-riders leaderboard event for one player when the player's model leaves it: the
/// final standing is the rage level the event's high score reached on the score track, and the
/// reward is the event reward of the highest row reached that has one. Only a player who recorded a
/// run takes part. The decision depends on the model alone, so it is the same wherever and whenever
/// the model leaves the event; the model leaves an event once, so it is settled once.
/// </summary>
public static class LeaderboardEventRewards
{
    /// <summary>The highest evolution row with an event reward that <paramref name="highscore"/> reaches, and its rage level (1-based); null below every such row.</summary>
    public static (LogicZaveVodezeEvolutionData Row, int RageLevel)? RewardFor(SharedGameConfig config, int highscore)
    {
        IReadOnlyList<LogicZaveVodezeEvolutionData> rows = config.GetSortedZaveVodezeEvolutionData();
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            if (rows[i].RequiredScore <= highscore && rows[i].EventReward != null && rows[i].Id != null)
                return (rows[i], i + 1);
        }
        return null;
    }

    /// <summary>
    /// Decides the reward of the event the model is leaving (its scores not yet cleared), keeps it
    /// awaited in the model and returns the action that sets it; null when the player earned none.
    /// </summary>
    public static PlayerSetZaveVodezeLeaderboardEventReward? Settle(PlayerModel model, LogicZaveVodezeEventId eventId, Action<string> log)
    {
        PlayerEventModel events = model.Events;
        bool tookPart = events.NumZaveVodezePoints > 0 || events.NumZaveVodezeTotalScore > 0 || events.NumZaveVodezeHighscore > 0;
        if (!tookPart)
            return null;
        if (RewardFor(model.GameConfig, events.NumZaveVodezeHighscore) is not var (row, rageLevel))
        {
            log($"#LeaderboardEventRewards - {model.PlayerId} ends event {eventId} with {events.NumZaveVodezeHighscore} points, below every event reward");
            return null;
        }
        events.AwaitedLeaderboardEventId = eventId;
        events.AwaitedLeaderboardEventRewardId = row.Id;
        log($"#LeaderboardEventRewards - {model.PlayerId} ends event {eventId} at rage level {rageLevel} ({events.NumZaveVodezeHighscore} points): reward {row.Id}");
        return new PlayerSetZaveVodezeLeaderboardEventReward(eventId, row.Id!);
    }

    /// <summary>The reward settled for the model and not yet applied (its answer died with a connection), to send again; null when none waits.</summary>
    public static PlayerSetZaveVodezeLeaderboardEventReward? Awaited(PlayerModel model) =>
        model.Events is { AwaitedLeaderboardEventId: { } eventId, AwaitedLeaderboardEventRewardId: { } rewardId }
            ? new PlayerSetZaveVodezeLeaderboardEventReward(eventId, rewardId)
            : null;
}
