namespace Qv.Shared.Config;

/// <summary>Rarity of content, commonest first.</summary>
public enum LogicRarity
{
    Common = 0,
    Uncommon = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
    Mythical = 5,
}
