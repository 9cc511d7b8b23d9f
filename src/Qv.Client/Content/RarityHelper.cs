using Qv.Client.App;
using Qv.Shared.Config;

namespace Qv.Client.Content;

/// <summary>
/// Mappings between the configuration's rarity and reward source of an item, the display rarity
/// that picks frames and colours, and the stars shown for a rarity.
/// </summary>
public static class RarityHelper
{
    /// <summary>1 to 5 stars from common to legendary; mythical shows one star, like anything unknown.</summary>
    public static int RarityToStars(LogicRarity rarity) => rarity switch
    {
        LogicRarity.Common => 1,
        LogicRarity.Uncommon => 2,
        LogicRarity.Rare => 3,
        LogicRarity.Epic => 4,
        LogicRarity.Legendary => 5,
        _ => 1,
    };

    public static Rarity RarityFromLogicRarityAndRewardSource(LogicRarity rarity, LogicRewardSource src) => src switch
    {
        LogicRewardSource.Normal => rarity switch
        {
            LogicRarity.Common => Rarity.Common,
            LogicRarity.Uncommon => Rarity.Uncommon,
            LogicRarity.Rare => Rarity.Rare,
            LogicRarity.Epic => Rarity.Epic,
            LogicRarity.Legendary => Rarity.Legendary,
            _ => Rarity.Common,
        },
        LogicRewardSource.Achievement => Rarity.Achievement,
        LogicRewardSource.Event => rarity switch
        {
            LogicRarity.Common => Rarity.EventCommon,
            LogicRarity.Uncommon => Rarity.EventUncommon,
            LogicRarity.Rare => Rarity.EventRare,
            LogicRarity.Epic => Rarity.EventEpic,
            LogicRarity.Legendary => Rarity.EventLegendary,
            _ => Rarity.Common,
        },
        LogicRewardSource.IAP => Rarity.IAP,
        LogicRewardSource.Tutorial => Rarity.TutorialEnemy,
        LogicRewardSource.Boss => Rarity.Boss,
        _ => Rarity.Common,
    };

    /// <summary>Folds event, achievement, purchase and boss kinds onto the base tiers.</summary>
    public static Rarity NormalizeRarity(Rarity rarity) => rarity switch
    {
        Rarity.Rare or Rarity.EventRare => Rarity.Rare,
        Rarity.Epic or Rarity.EventEpic => Rarity.Epic,
        Rarity.Legendary or Rarity.Achievement or Rarity.IAP or Rarity.EventLegendary => Rarity.Legendary,
        Rarity.Uncommon or Rarity.EventUncommon => Rarity.Uncommon,
        _ => Rarity.Common,
    };

    /// <summary>
    /// The configuration rarity of a rewarded car, helmet or arena (the value is its typed id); common
    /// for every other reward. A configuration without the item's row fails.
    /// </summary>
    public static LogicRarity GetRewardRarity(LogicRewardType rewardType, object value)
    {
        if (rewardType is not (LogicRewardType.Car or LogicRewardType.Helmet or LogicRewardType.Arena))
            return LogicRarity.Common;
        SharedGameConfig config = UserStateManager.RequirePlayer().GameConfig;
        return rewardType switch
        {
            LogicRewardType.Car => config.CarData[(LogicCarId)value].Rarity,
            LogicRewardType.Helmet => config.HelmetData[(LogicHelmetId)value].Rarity,
            _ => config.ArenaData[(LogicArenaId)value].Rarity,
        };
    }
}
