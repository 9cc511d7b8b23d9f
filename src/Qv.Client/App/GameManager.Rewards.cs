using Qv.Client.App.Grants;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Save;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

// The stadium the mission menus show, the grants of mission rewards and achievement items, and the
// king-of-the-hill bests.
public sealed partial class GameManager
{
    /// <summary>The stadium whose missions the card ring shows; set by the stadium ring.</summary>
    public RuntimeMissionPool? CurrentMissionPool { get; set; }

    /// <summary>The save's current daily challenge; only saves of earlier releases hold one.</summary>
    public Save.DailyChallenge? CurrentDailyChallenge => PlayerDataManager.Instance?.PlayerData?.dailyChallenge;

    ContentGrants? _grants;

    /// <summary>The grants of mission rewards and achievement items, made with the manager.</summary>
    public ContentGrants Grants => _grants ??= new ContentGrants(AchievementManager, GetRewardMultiplier, NotifyPlayerDataChange);

    public void GiveRewards(IEnumerable<Mission.Reward> rewards, bool giveCoins, string? descriptionKey) => Grants.GiveRewards(rewards, giveCoins, descriptionKey);

    public void GiveRewards(IEnumerable<Reward> rewards, bool giveCoins, string? descriptionKey) => Grants.GiveRewards(rewards, giveCoins, descriptionKey);

    public void GiveMissedRewards() => Grants.GiveMissedRewards();

    public HashSet<int> GetLockedItems(ItemType type, UnlockedBy unlockedBy) => Grants.GetLockedItems(type, unlockedBy);

    public List<AchievementCondition> UnlockItems(ItemType type) => Grants.UnlockItems(type);

    public bool CheckAchievementCondition(AchievementConditionType type, int itemToTest, int valueToAchieve) => Grants.CheckAchievementCondition(type, itemToTest, valueToAchieve);

    public static List<Reward> UnownedItems(IEnumerable<Reward>? rewards) => ContentGrants.UnownedItems(rewards);

    public void AnnounceGrantedItems(IEnumerable<Reward> items, string? descriptionKey) => Grants.AnnounceGrantedItems(items, descriptionKey);

    /// <summary>The king-of-the-hill best of the arena with content id <paramref name="levelId"/>; 0 without one.</summary>
    public int GetKothHighScoreForLevel(int levelId)
    {
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        return player?.GameModes.KothHighscores != null && player.GameModes.KothHighscores.TryGetValue(LogicArenaId.FromContentNumber(levelId), out int score) ? score : 0;
    }

    /// <summary>Stores a new king-of-the-hill best for the arena when the action would succeed.</summary>
    public void SetKothHighScoreForLevel(int levelId, int newHighScore)
    {
        var action = new SetKothHighscoreDebugAction(LogicArenaId.FromContentNumber(levelId), newHighScore);
        UserStateManager? users = UserStateManager.Instance;
        if (users != null && users.DryExecuteAction(action))
            users.ExecuteAction(action);
    }
}
