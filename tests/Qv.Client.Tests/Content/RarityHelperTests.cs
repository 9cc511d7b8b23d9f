/*
 * Pins, as tables of cases, how RarityHelper folds, counts and combines rarities, and which
 * configuration ids the content records give for their numbers.
 */
using Qv.Client.Content;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Content;

public class RarityHelperTests
{
    /// <summary>
    /// Event tiers fold onto the tier they carry, IAP and Achievement count as Legendary, and Boss,
    /// TutorialEnemy and None fall back to Common.
    /// </summary>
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

    /// <summary>
    /// Mythical gives 1 star, the same as Common, so stars do not keep rising with the tier.
    /// </summary>
    [Theory]
    [InlineData(LogicRarity.Common, 1)]
    [InlineData(LogicRarity.Uncommon, 2)]
    [InlineData(LogicRarity.Legendary, 5)]
    [InlineData(LogicRarity.Mythical, 1)]
    public void Stars_per_rarity(LogicRarity rarity, int stars) => Assert.Equal(stars, RarityHelper.RarityToStars(rarity));

    /// <summary>
    /// With Normal and Event the configuration rarity picks the tier, so Epic from Event is
    /// EventEpic, while Mythical falls to Common. With Tutorial, Achievement, Boss and IAP the
    /// source decides, and Gacha gives Common even for a Legendary.
    /// </summary>
    [Theory]
    [InlineData(LogicRarity.Mythical, LogicRewardSource.Normal, Rarity.Common)]
    [InlineData(LogicRarity.Uncommon, LogicRewardSource.Normal, Rarity.Uncommon)]
    [InlineData(LogicRarity.Epic, LogicRewardSource.Event, Rarity.EventEpic)]
    [InlineData(LogicRarity.Mythical, LogicRewardSource.Event, Rarity.Common)]
    [InlineData(LogicRarity.Legendary, LogicRewardSource.Gacha, Rarity.Common)]
    [InlineData(LogicRarity.Common, LogicRewardSource.Tutorial, Rarity.TutorialEnemy)]
    [InlineData(LogicRarity.Rare, LogicRewardSource.Achievement, Rarity.Achievement)]
    [InlineData(LogicRarity.Rare, LogicRewardSource.Boss, Rarity.Boss)]
    [InlineData(LogicRarity.Rare, LogicRewardSource.IAP, Rarity.IAP)]
    public void Display_rarity_from_configuration_rarity_and_source(LogicRarity rarity, LogicRewardSource source, Rarity display) =>
        Assert.Equal(display, RarityHelper.RarityFromLogicRarityAndRewardSource(rarity, source));

    [Fact]
    public void Records_name_their_configuration_ids()
    {
        // The id is the kind followed by the plain number without padding, and 0 is formatted like
        // the rest.
        Assert.Equal("car7", new CarContentInfoScriptable { ID = 7 }.BackendCompliantId.Value);
        Assert.Equal("car0", CarContentInfoScriptable.LegacyIdToBackendCompliantId(0).Value);
        Assert.Equal("helmet165", new HelmetContentInfoScriptable { ID = 165 }.BackendCompliantId.Value);
        // The arena id is compared with the static helper's result, so its text is not pinned
        // here.
        Assert.Equal(ArenaContentInfoScriptable.LegacyIdToBackendCompliantId(19), new ArenaContentInfoScriptable { ID = 19 }.BackendCompliantId);
    }
}
