namespace Qv.Client.Content;

/// <summary>
/// The display rarity that picks frames, colours and multipliers. <see cref="Uncommon"/> and
/// <see cref="EventUncommon"/> were added after the others, hence their late values.
/// </summary>
public enum Rarity
{
    None = 0,
    Common = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
    Achievement = 5,
    IAP = 6,
    Boss = 7,
    EventCommon = 8,
    EventRare = 9,
    EventEpic = 10,
    EventLegendary = 11,
    Uncommon = 12,
    EventUncommon = 13,
    TutorialEnemy = 14,
}
