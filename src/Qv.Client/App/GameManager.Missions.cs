using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Shared.Actions;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;

namespace Qv.Client.App;

// The stadium the mission menus show, and the grant of a mission's own rewards.
public sealed partial class GameManager
{
    /// <summary>The stadium whose missions the card ring shows; set by the stadium ring.</summary>
    public RuntimeMissionPool? CurrentMissionPool { get; set; }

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
}
