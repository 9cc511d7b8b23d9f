namespace Qv.Client.Content;

/// <summary>Produces the text that explains how to unlock an item, from the player's state at call time.</summary>
public delegate string GetLocalizedDescriptionDelegate();

/// <summary>An item that an achievement unlocks, the achievement, and its explanation.</summary>
public sealed class AchievementCondition
{
    public ItemType itemTypeToBeUnlocked;
    /// <summary>The integer content id of the item.</summary>
    public int itemToBeUnlockedID;
    public AchievementConditionType achievementConditionType;
    /// <summary>For <see cref="AchievementConditionType.Mission"/> the mission id, else 0.</summary>
    public int itemIDForCondition;
    public int valueToAchieve;
    public GetLocalizedDescriptionDelegate GetLocalizedDescription;

    public AchievementCondition(ItemType itemTypeToBeUnlocked, int itemToBeUnlockedID, AchievementConditionType achievementConditionType,
        int itemIDForCondition, int valueToAchieve, GetLocalizedDescriptionDelegate getLocalizedDescription)
    {
        this.itemTypeToBeUnlocked = itemTypeToBeUnlocked;
        this.itemToBeUnlockedID = itemToBeUnlockedID;
        this.achievementConditionType = achievementConditionType;
        this.itemIDForCondition = itemIDForCondition;
        this.valueToAchieve = valueToAchieve;
        GetLocalizedDescription = getLocalizedDescription;
    }
}
