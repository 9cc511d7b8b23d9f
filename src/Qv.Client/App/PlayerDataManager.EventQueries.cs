using System.Globalization;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

// Event questions of lobbies and mode buttons: whether an event mode is only teased, the car
// selections of the raid boss and the timed event, the timed event's theme and score rewards.
public sealed partial class PlayerDataManager
{
    static readonly int[] DefaultBossCars = [7, 8, 9, 11];

    /// <summary>An event mode is teased while its event does not run; other modes never are.</summary>
    public bool IsGameModeBeingTeased(LogicGameMode mode)
    {
        UserStateManager.TryGetPlayer(out PlayerModel? model);
        switch (mode)
        {
            case LogicGameMode.ZaveVodeze:
                return model == null || !(model.Events.TryGetCurrentZaveVodezeEvent(model, out LogicZaveVodezeEventInfo? rift) && rift.IsEventActive(model));
            case LogicGameMode.BossHunt:
                return model == null || !(model.Events.TryGetCurrentBossHuntEvent(model, out LogicBossHuntEventInfo? hunt) && hunt.IsEventActive(model));
            case LogicGameMode.SagaMap:
                Log.Error("IsGameModeBeingTeased can't be called for SagaMap");
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Starts the change-mode step for <paramref name="mode"/> (its phase is the mode's value) when it has just
    /// become the one non-default mode available; true when it started.
    /// </summary>
    public bool TryTriggerGameModeTutorial(LogicGameMode mode)
    {
        if (mode == LogicGameMode.None || !(GameManager.Instance?.HasInternetConnection ?? false))
            return false;
        if (!UserStateManager.TryGetPlayer(out PlayerModel? model) || model.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.ChangeMode))
            return false;
        int defaults = 0;
        foreach (LogicGameModeInfo info in model.GameConfig.GameModeInfos.Values)
        {
            if (info.IsDefaultGameMode)
                defaults++;
        }
        if (model.GameModes.GetAvailableGameModes().Count != defaults + 1 || IsGameModeBeingTeased(mode))
            return false;
        if (Presenters.Tutorial is not { } tutorial)
            return false;
        tutorial.GoToStep(LogicTutorialStep.ChangeMode, (int)mode, true);
        return true;
    }

    /// <summary>The four raid-boss cars; a stored selection of another size gives the defaults.</summary>
    public int[] GetBossCars() => PlayerData?.selectedBossCars is { Length: 4 } cars ? cars : [.. DefaultBossCars];

    public void SetBossCars(int[] cars)
    {
        if (PlayerData != null)
            PlayerData.selectedBossCars = cars;
    }

    public int[] GetTimeAttackCars() => PlayerData?.selectedTimeAttackCars is { Length: 1 } cars ? cars : [0];

    public void SetTimeAttackCars(int[] cars)
    {
        if (PlayerData != null)
            PlayerData.selectedTimeAttackCars = cars;
    }

    public int[] GetTimeAttackCoopCars() => PlayerData?.selectedTimeAttackCoopCars is { Length: 1 } cars ? cars : [0];

    public void SetTimeAttackCoopCars(int[] cars)
    {
        if (PlayerData != null)
            PlayerData.selectedTimeAttackCoopCars = cars;
    }

    public TimeAttackTheme GetTimeAttackTheme()
    {
        UserStateManager.TryGetPlayer(out PlayerModel? model);
        string theme = model != null && model.Events.TryGetCurrentZaveVodezeEvent(model, out LogicZaveVodezeEventInfo? rift) ? rift.Theme ?? "default" : "default";
        return theme.ToLowerInvariant() switch
        {
            "zipstreak" => TimeAttackTheme.ZipStreak,
            "zavevodeze" => TimeAttackTheme.ZaveVodeze,
            _ => TimeAttackTheme.Default,
        };
    }

    /// <summary>
    /// The current event's score rewards as the popups present them: what each of its reward rows pays,
    /// the rows the game-over panel collects, so the popups never promise what a run does not pay.
    /// Without a current event there are none.
    /// </summary>
    public TimeAttackReward?[] GetTimeAttackRewards() =>
        UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift)
            ? EventScoreRewards(player.GameConfig, rift)
            : [];

    /// <summary>
    /// Each thing the event's reward rows pay, in the event's order: a row paying two things gives two
    /// entries with its score. Gems and the other payments these records have no kind for are left out.
    /// </summary>
    public static TimeAttackReward[] EventScoreRewards(SharedGameConfig config, LogicZaveVodezeEventInfo rift)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(rift);
        var rewards = new List<TimeAttackReward>();
        foreach (LogicScoreLimitedRewardId id in rift.RewardIds ?? [])
        {
            if (!config.ZaveVodezeEventRewards.TryGetValue(id, out LogicZaveVodezeEventRewardInfo? row) || row.Reward?.MaybeRef is not { } pays)
                continue;
            int score = row.RequiredScore;
            void Add(TimeAttackRewardType type, int value)
            {
                if (value > 0)
                    rewards.Add(new TimeAttackReward { requiredScore = score, rewardType = type, value = value });
            }
            Add(TimeAttackRewardType.Coins, pays.Coins);
            Add(TimeAttackRewardType.Bolts, pays.Bolts);
            Add(TimeAttackRewardType.Tickets, pays.BasicTickets);
            Add(TimeAttackRewardType.EventBolts, pays.RiftBolts);
            Add(TimeAttackRewardType.EventTickets, pays.RiftTickets);
            Add(TimeAttackRewardType.Wrenches, pays.Wrenches);
            foreach (LogicCarId car in pays.Cars ?? [])
                Add(TimeAttackRewardType.Car, LegacyId.GetFor(car));
            foreach (LogicHelmetId helmet in pays.Helmets ?? [])
                Add(TimeAttackRewardType.Helmet, LegacyId.GetFor(helmet));
            foreach (LogicArenaId arena in pays.Arenas ?? [])
                Add(TimeAttackRewardType.Arena, LegacyId.GetFor(arena));
            if (pays.GameMode != LogicGameMode.None)
                Add(TimeAttackRewardType.GameMode, (int)pays.GameMode);
        }
        return [.. rewards];
    }

    /// <summary>
    /// The score rewards of "score,type,value" entries joined by ";" (the remote settings' override list):
    /// one slot per entry, the valid entries filled from the first slot in order, empty slots left at the end.
    /// </summary>
    public static TimeAttackReward?[] ParseTimeAttackRewards(string text)
    {
        string[] entries = text.Split(';');
        var rewards = new TimeAttackReward?[entries.Length];
        int filled = 0;
        foreach (string entry in entries)
        {
            string[] fields = entry.Split(',');
            if (fields.Length < 3
                || !int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int score)
                || RewardTypeOf(fields[1]) is not { } type
                || !int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                continue;
            rewards[filled++] = new TimeAttackReward { requiredScore = score, rewardType = type, value = value };
        }
        return rewards;
    }

    internal static TimeAttackRewardType? RewardTypeOf(string text) => text.Trim().ToLowerInvariant() switch
    {
        "coins" => TimeAttackRewardType.Coins,
        "bolts" => TimeAttackRewardType.Bolts,
        "tickets" => TimeAttackRewardType.Tickets,
        "car" => TimeAttackRewardType.Car,
        "helmet" => TimeAttackRewardType.Helmet,
        "arena" => TimeAttackRewardType.Arena,
        "hotbolts" => TimeAttackRewardType.EventBolts,
        "hottickets" => TimeAttackRewardType.EventTickets,
        _ => null,
    };

    /// <summary>The raid boss of the stage is beaten: the win pays the stage and moves the hunt on.</summary>
    public void RaidBossDefeated()
    {
        if (UserStateManager.Instance is { } users && users.DryExecuteAction(new LogicBossHuntBattleWinAction()))
            users.ExecuteAction(new LogicBossHuntBattleWinAction());
    }
}
