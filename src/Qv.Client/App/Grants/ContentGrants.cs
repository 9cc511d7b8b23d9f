using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Save;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;

namespace Qv.Client.App.Grants;

/// <summary>
/// Grants of legacy content: mission rewards and achievement unlocks. Every grant goes through a
/// player action and is skipped for content already owned, so it can run again. The lifetime manager
/// makes one and holds it.
/// </summary>
public sealed class ContentGrants
{
    const string MissionSource = "mission";
    const string AchievementSource = "achievement";

    readonly AchievementManager _achievements;
    readonly Func<int> _rewardMultiplier;
    readonly Action _playerDataChanged;

    /// <param name="achievements">Where boss wins and the unlock counts are reported.</param>
    /// <param name="rewardMultiplier">What mission coins are multiplied by.</param>
    /// <param name="playerDataChanged">Tells the screens once the missed rewards have been given.</param>
    public ContentGrants(AchievementManager achievements, Func<int> rewardMultiplier, Action playerDataChanged)
    {
        ArgumentNullException.ThrowIfNull(achievements);
        ArgumentNullException.ThrowIfNull(rewardMultiplier);
        ArgumentNullException.ThrowIfNull(playerDataChanged);
        _achievements = achievements;
        _rewardMultiplier = rewardMultiplier;
        _playerDataChanged = playerDataChanged;
    }

    /// <summary>
    /// Grants a save-file mission's rewards; the random-item types become coins of the same value.
    /// Coins are given only with <paramref name="giveCoins"/>, times the reward multiplier.
    /// </summary>
    public void GiveRewards(IEnumerable<Mission.Reward> rewards, bool giveCoins, string? descriptionKey)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        foreach (Mission.Reward reward in rewards)
        {
            Mission.RewardType type = reward.type is Mission.RewardType.RandomCar or Mission.RewardType.RandomHelmet or Mission.RewardType.RandomLevel
                ? Mission.RewardType.Coins
                : reward.type;
            switch (type)
            {
                case Mission.RewardType.Coins when giveCoins:
                    if (UserStateManager.Instance is { } users)
                        RunGrant(users, new LogicGiveCoinsDebugAction(reward.value * _rewardMultiplier(), MissionSource));
                    break;
                case Mission.RewardType.Car:
                    UnlockContent(ItemType.Car, reward.value, null, descriptionKey);
                    break;
                case Mission.RewardType.Level:
                    UnlockContent(ItemType.Level, reward.value, MissionSource, descriptionKey);
                    break;
                case Mission.RewardType.Helmet:
                    UnlockContent(ItemType.Helmet, reward.value, MissionSource, descriptionKey);
                    break;
                case Mission.RewardType.BossAchievement:
                    _achievements.CompleteAchievementType(AchievementType.DefeatBoss, reward.value);
                    break;
            }
        }
    }

    /// <summary>
    /// Start-up grant of what the player's missions pay in content, for a session that ended before it
    /// was given; mirrors the mission counts to the platform achievements. Content already owned is skipped.
    /// </summary>
    public void GiveMissedRewards()
    {
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        MissionManager? missions = MissionManager.Instance;
        if (player == null)
            return;
        int hardcore = 0;
        int superstar = 0;
        if (missions != null)
        {
            // Only what was won pays: an offered or opened mission has earned nothing yet.
            foreach ((LogicMissionId id, LogicMission? record) in player.Missions.GetMissions().ToList())
            {
                if (record?.Status != LogicMissionStatus.Completed)
                    continue;
                RuntimeMission? mission = TryMissionNumber(id, out int number) ? missions.GetMission(number) : null;
                GrantMissedItems(player, id, mission?.MissionDescrption);
                if (mission == null)
                    continue;
                foreach (Reward reward in mission.Rewards ?? [])
                {
                    if (reward.type == RewardType.BossAchievement)
                        _achievements.CompleteAchievementType(AchievementType.DefeatBoss, reward.value);
                }
                if (mission.IsHardCoreVersion)
                    hardcore++;
                if (mission.IsSuperstarMission)
                    superstar++;
            }
        }

        Statistics? statistics = PlayerDataManager.Instance?.PlayerData?.statistics;
        if (statistics != null && hardcore > 0 && statistics.HardcoreMissionCompleted == 0)
            statistics.HardcoreMissionCompleted = hardcore;
        if (statistics != null && superstar > 0 && statistics.SuperStarMissionCompleted == 0)
        {
            UserStateManager.Require().ExecuteAction(new LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode.Calendar));
            _achievements.SetAchievementValue(AchievementType.SuperStarMissionsCompleted,
                player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Calendar));
            statistics.superstarMissionCompleted = superstar;
        }

        LogicStartingSettings starting = player.GameConfig.StartingSettings;
        int cars = player.Inventory.UnlockedCars.Count - starting.StartingCars.Count;
        int arenas = player.Inventory.UnlockedArenas.Count - starting.StartingArenas.Count;
        int helmets = player.Inventory.UnlockedHelmets.Count - starting.StartingHelmets.Count;
        _achievements.SetAchievementValue(AchievementType.WinItemsFromCasino, cars + arenas + helmets);
        _achievements.SetAchievementValue(AchievementType.WinArenasFromCasino, arenas);
        _achievements.SetAchievementValue(AchievementType.WinCarsFromCasino, cars);
        _achievements.SetAchievementValue(AchievementType.WinHelmetsFromCasino, helmets);
        _playerDataChanged();
    }

    // A save from before the items came with the win may lack them: the won mission's action is run
    // again, which grants on the server's list what is still missing and nothing twice.
    void GrantMissedItems(PlayerModel player, LogicMissionId id, string? descriptionKey)
    {
        var missing = new List<Reward>();
        foreach (LogicMissionItemReward item in player.GameConfig.MissionData.ItemRewardsOf(id.Value))
        {
            // Tickets came with the win itself; only owned content can be told missing.
            if (item.Kind == LogicMissionItemKind.Keys)
                continue;
            var reward = new Reward((RewardType)(int)item.Kind, item.ContentId);
            if (!IsOwned(player, ItemTypeOf(reward.type), reward.value))
                missing.Add(reward);
        }
        if (missing.Count == 0 || UserStateManager.Instance is not { } users)
            return;
        var action = new PlayerCompleteMissionAction(id);
        if (!users.DryExecuteAction(action, logFailed: true))
            return;
        users.ExecuteAction(action);
        AnnounceGrantedItems(missing, descriptionKey);
    }

    // "mission12" is mission 12; an id without a number names no client mission.
    static bool TryMissionNumber(LogicMissionId id, out int number)
    {
        number = 0;
        try
        {
            number = LegacyId.GetFor(id);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    /// <summary>The ids of the content of <paramref name="type"/> unlocked by <paramref name="unlockedBy"/> that the player does not own.</summary>
    public HashSet<int> GetLockedItems(ItemType type, UnlockedBy unlockedBy)
    {
        var locked = new HashSet<int>();
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        ContentInfoScriptable[]? records = ResourceManagerMono.Instance?.GetContentInfosForItem(type, [unlockedBy]);
        if (player == null || records == null)
            return locked;
        foreach (ContentInfoScriptable record in records)
        {
            if (record != null && !IsOwned(player, type, record.ID))
                locked.Add(record.ID);
        }
        return locked;
    }

    /// <summary>Unlocks every locked achievement item of <paramref name="type"/> whose condition holds; returns the conditions that unlocked something.</summary>
    public List<AchievementCondition> UnlockItems(ItemType type)
    {
        var unlocked = new List<AchievementCondition>();
        foreach (int id in GetLockedItems(type, UnlockedBy.Achievement))
        {
            foreach (AchievementCondition condition in StaticDataObjects.achievementConditions)
            {
                if (condition.itemToBeUnlockedID != id || !CheckAchievementCondition(condition.achievementConditionType, condition.itemIDForCondition, condition.valueToAchieve))
                    continue;
                if (UnlockContent(type, id, type == ItemType.Car ? null : AchievementSource, descriptionKey: null, popup: false))
                    unlocked.Add(condition);
            }
        }
        return unlocked;
    }

    /// <summary>Whether the player has reached <paramref name="valueToAchieve"/> for the condition; conditions without a counter never hold.</summary>
    public bool CheckAchievementCondition(AchievementConditionType type, int itemToTest, int valueToAchieve)
    {
        _ = itemToTest;
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        int GamesPlayed(LogicGameMode mode) => player?.GameModes.GetGameModeGamesPlayedCount(mode) ?? 0;
        return type switch
        {
            AchievementConditionType.GamesPlayed1PScore => GamesPlayed(LogicGameMode.Classic1P) >= valueToAchieve,
            AchievementConditionType.GamesPlayed2PScore => GamesPlayed(LogicGameMode.Classic2P) >= valueToAchieve,
            AchievementConditionType.FlawlessVictories => (PlayerDataManager.Instance?.PlayerData?.statistics?.flawlessVictories ?? 0) >= valueToAchieve,
            AchievementConditionType.MissionsCompleted => GamesPlayed(LogicGameMode.Missions) >= valueToAchieve,
            AchievementConditionType.SuperStarMissionsCompleted => GamesPlayed(LogicGameMode.Calendar) >= valueToAchieve,
            _ => false,
        };
    }

    // A direct unlock has no proof the server could check, so the action table refuses it for ordinary
    // players (the facade logs the refusal and sends nothing); a won mission's items come with its completion.
    static bool RunGrant(UserStateManager users, PlayerAction action) => users.ExecuteAction(action) != null;

    static bool IsOwned(PlayerModel player, ItemType type, int id) => type switch
    {
        ItemType.Car => player.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(id)),
        ItemType.Level => player.Inventory.IsArenaUnlocked(LogicArenaId.FromContentNumber(id)),
        _ => player.Inventory.IsHelmetUnlocked(LogicHelmetId.FromContentNumber(id)),
    };

    // Runs the unlock action for content not owned yet, keeps the unlock cache in step and, for
    // mission rewards, queues the popup that tells the player; false when nothing was unlocked.
    static bool UnlockContent(ItemType type, int id, string? source, string? descriptionKey, bool popup = true)
    {
        UserStateManager? users = UserStateManager.Instance;
        PlayerModel? player = users?.PlayerModel;
        if (users == null || player == null || IsOwned(player, type, id))
            return false;
        PlayerAction action = type switch
        {
            ItemType.Car => new LogicUnlockCarDebugAction(LogicCarId.FromContentNumber(id)),
            ItemType.Level => new LogicUnlockArenaDebugAction(LogicArenaId.FromContentNumber(id), source ?? ""),
            _ => new LogicUnlockHelmetDebugAction(LogicHelmetId.FromContentNumber(id), source ?? ""),
        };
        if (!RunGrant(users, action) || !IsOwned(player, type, id))
            return false;
        PlayerDataManager? data = PlayerDataManager.Instance;
        if (popup && data?.PlayerData is { } save)
            (save.pendingAchievementPopups ??= []).Add(new StaticDataObjects.AchievementItem { type = type, id = id, description = descriptionKey });
        data?.SavePlayerModelLocalCache();
        return true;
    }

    /// <summary>
    /// Grants a mission's rewards: coins only with <paramref name="giveCoins"/> (times the reward
    /// multiplier), the cars, arenas and helmets not yet owned, and boss achievements.
    /// </summary>
    public void GiveRewards(IEnumerable<Reward> rewards, bool giveCoins, string? descriptionKey)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        foreach (Reward reward in rewards)
        {
            switch (reward.type)
            {
                case RewardType.Coins when giveCoins:
                    if (UserStateManager.Instance is { } users)
                        RunGrant(users, new LogicGiveCoinsDebugAction(reward.value * _rewardMultiplier(), MissionSource));
                    break;
                case RewardType.Car:
                    UnlockContent(ItemType.Car, reward.value, null, descriptionKey);
                    break;
                case RewardType.Level:
                    UnlockContent(ItemType.Level, reward.value, MissionSource, descriptionKey);
                    break;
                case RewardType.Helmet:
                    UnlockContent(ItemType.Helmet, reward.value, MissionSource, descriptionKey);
                    break;
                case RewardType.BossAchievement:
                    _achievements.CompleteAchievementType(AchievementType.DefeatBoss, reward.value);
                    break;
            }
        }
    }

    /// <summary>The cars, arenas and helmets of <paramref name="rewards"/> the player does not own yet.</summary>
    public static List<Reward> UnownedItems(IEnumerable<Reward>? rewards)
    {
        var items = new List<Reward>();
        if (rewards == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return items;
        foreach (Reward reward in rewards)
        {
            if (reward.IsInventoryItem() && !IsOwned(player, ItemTypeOf(reward.type), reward.value))
                items.Add(reward);
        }
        return items;
    }

    /// <summary>
    /// Queues the unlock popup of each of <paramref name="items"/> the player owns now: the won mission's
    /// action grants them on the server's rules, so the client only tells the player.
    /// </summary>
    public void AnnounceGrantedItems(IEnumerable<Reward> items, string? descriptionKey)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        PlayerDataManager? data = PlayerDataManager.Instance;
        bool any = false;
        foreach (Reward reward in items)
        {
            ItemType type = ItemTypeOf(reward.type);
            if (!IsOwned(player, type, reward.value))
                continue;
            any = true;
            if (data?.PlayerData is { } save)
                (save.pendingAchievementPopups ??= []).Add(new StaticDataObjects.AchievementItem { type = type, id = reward.value, description = descriptionKey });
        }
        if (any)
            data?.SavePlayerModelLocalCache();
    }

    static ItemType ItemTypeOf(RewardType type) => type switch
    {
        RewardType.Car => ItemType.Car,
        RewardType.Level => ItemType.Level,
        _ => ItemType.Helmet,
    };
}
