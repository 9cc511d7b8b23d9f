using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Modes.TimeAttack;
using Qv.Engine.Assets;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.ZaveVodeze;

// The run's mission: the event names it by number; rift missions come from their content records.
public sealed partial class TimeAttackMenu
{
    /// <summary>The arena the resolved mission plays in.</summary>
    public int MissionLevel { get; private set; }

    /// <summary>
    /// The event's mission: the mission registry's, in the arena of its level pool, else the rift mission
    /// record of that number; null when neither has it.
    /// </summary>
    RuntimeMission? ResolveMission(int id)
    {
        MissionLevel = 0;
        if (MissionManager.Instance?.GetMission(id) is { } known)
        {
            MissionLevel = known.LevelPool is [int level, ..] ? level : 0;
            return known;
        }
        if (World.GetSystem<AssetStore>() is { } assets && TimeAttackMissionRecords.Load(assets, TimeAttackRun.DefaultMissionPath) is { } loaded && loaded.Mission.MissionID == id)
        {
            MissionLevel = loaded.Level;
            return loaded.Mission;
        }
        return null;
    }

    /// <summary>
    /// The score rewards the next-reward counter counts to: the event's own reward rows, the same the
    /// score bar shows (a mission carries no score rewards of its own here).
    /// </summary>
    static IEnumerable<TimeAttackReward> MissionScoreRewards(RuntimeMission? run)
    {
        _ = run;
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || !player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift))
            yield break;
        foreach (LogicScoreLimitedRewardInfo row in EventRewardRows(player, rift))
            yield return new TimeAttackReward { requiredScore = row.RequiredScore };
    }

    /// <summary>A run needs a mission of the mode with at least one phase.</summary>
    public static bool HasPhases(RuntimeMission run)
    {
        ArgumentNullException.ThrowIfNull(run);
        return run.timeAttackPhase.Length > 0;
    }

    /// <summary>The run's cars are the mission's player-one pool: the first three deck cars in slot order.</summary>
    static void SetCarPool(RuntimeMission run, int[] ids) => run.CarPoolP1 = [.. ids.Take(DeckSize)];
}
