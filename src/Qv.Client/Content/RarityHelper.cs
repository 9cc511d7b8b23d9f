namespace Qv.Client.Content;

/// <summary>
/// Mappings between the configuration's rarity and reward source of an item, the display rarity
/// that picks frames and colours, and the stars shown for a rarity.
/// </summary>
public static class RarityHelper
{
    /// <summary>Folds event, achievement, purchase and boss kinds onto the base tiers.</summary>
    public static Rarity NormalizeRarity(Rarity rarity) => rarity switch
    {
        Rarity.Rare or Rarity.EventRare => Rarity.Rare,
        Rarity.Epic or Rarity.EventEpic => Rarity.Epic,
        Rarity.Legendary or Rarity.Achievement or Rarity.IAP or Rarity.EventLegendary => Rarity.Legendary,
        Rarity.Uncommon or Rarity.EventUncommon => Rarity.Uncommon,
        _ => Rarity.Common,
    };
}
