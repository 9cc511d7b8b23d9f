using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;

namespace Qv.Client.App;

// The stadium the mission menus show, and the grant of a mission's own rewards.
public sealed partial class GameManager
{
    /// <summary>The stadium whose missions the card ring shows; set by the stadium ring.</summary>
    public RuntimeMissionPool? CurrentMissionPool { get; set; }

    /// <summary>The save's current daily challenge; only saves of earlier releases hold one.</summary>
    public Save.DailyChallenge? CurrentDailyChallenge => PlayerDataManager.Instance?.PlayerData?.dailyChallenge;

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
                        RunGrant(users, new LogicGiveCoinsDebugAction(reward.value * GetRewardMultiplier(), MissionSource));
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
                    AchievementManager.CompleteAchievementType(AchievementType.DefeatBoss, reward.value);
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
