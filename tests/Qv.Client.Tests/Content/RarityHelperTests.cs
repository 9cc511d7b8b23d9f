using Qv.Client.Content;

namespace Qv.Client.Tests.Content;

public class RarityHelperTests
{
    [Theory]
    [InlineData(Rarity.Rare, Rarity.Rare)]
    [InlineData(Rarity.EventRare, Rarity.Rare)]
    [InlineData(Rarity.EventEpic, Rarity.Epic)]
    [InlineData(Rarity.IAP, Rarity.Legendary)]
    [InlineData(Rarity.Achievement, Rarity.Legendary)]
    [InlineData(Rarity.EventUncommon, Rarity.Uncommon)]
    [InlineData(Rarity.Boss, Rarity.Common)]
    [InlineData(Rarity.TutorialEnemy, Rarity.Common)]
    [InlineData(Rarity.None, Rarity.Common)]
    public void Display_rarities_fold_onto_the_base_tiers(Rarity rarity, Rarity normalized) =>
        Assert.Equal(normalized, RarityHelper.NormalizeRarity(rarity));
}
