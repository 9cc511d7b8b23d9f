/*
 * Tests ContentRegions, which answers questions about restricted cars, props, themes and services
 * for the current region. The region comes from a function passed to the constructor and the
 * records from a ContentFixture. One test changes the region between questions on a single object;
 * the other leaves the references out to separate the answers that have a default from the one
 * that throws.
 */
using Qv.Client.App;
using Qv.Client.Content;

namespace Qv.Client.Tests.Content;

public class ContentRegionsTests
{
    // Car 3 becomes car 5 in CN; the crab becomes the penguin and the cone has no real replacement there.
    static readonly Dictionary<string, string> Files = new()
    {
        [ContentInfoReferences.ListPath] = """
            {
              "cars": ["car3", "car5"],
              "arenaProps": [
                { "id": "Cone", "restrictions": [ { "region": "CN", "replacingProp": "Random" } ] },
                { "id": "Crab", "restrictions": [ { "region": "CN", "replacingProp": "Penguin" } ] },
                { "id": "Penguin" }
              ],
              "adAndSocialMediaRestrictions": [
                { "region": "CN", "adsEnabled": false, "faceBookEnabled": false },
                { "region": "CN", "adsEnabled": true, "faceBookEnabled": true }
              ],
              "themeRestrictions": [ { "region": "CN", "themes": ["Halloween"] } ]
            }
            """,
        ["Records/Cars/car3.json"] = """{ "id": 3, "gameAvailibility": "SlotMachine", "restrictions": [ { "region": "CN", "replacingCar": 5 } ] }""",
        ["Records/Cars/car5.json"] = """{ "id": 5, "gameAvailibility": "SlotMachine" }""",
    };

    [Fact]
    public void Every_answer_follows_the_region_as_it_is_when_asked()
    {
        CountryCodes region = CountryCodes.None;
        // The lambda captures the local variable, so assigning region further down changes what
        // this same object sees. An object that stored the region at construction would fail the
        // second half.
        var regions = new ContentRegions(new ContentFixture(Files), () => region);
        using var log = new LogCapture();

        // With region None the CN entries do not apply: car 3 is free, the crab stays a crab and
        // ads are on.
        Assert.False(regions.IsRestrictedItem(ItemType.Car, 3));
        Assert.Equal(ArenaPropID.Crab, regions.GetArenaPropInfo(ArenaPropID.Crab)!.ID);
        Assert.True(regions.IsAdsEnabled());
        Assert.False(regions.IsRestrictedTheme(LevelTheme.Halloween));

        region = CountryCodes.CN;
        Assert.True(regions.IsRestrictedItem(ItemType.Car, 3));
        Assert.Equal((CarID)5, regions.GetReplacementCar(3));
        Assert.Equal(ArenaPropID.Penguin, regions.GetArenaPropInfo(ArenaPropID.Crab)!.ID);
        // CN is listed twice in the file, first with the services off and then on; the first
        // entry's values are the ones expected.
        Assert.False(regions.IsAdsEnabled());
        Assert.False(regions.IsFaceBookEnabled());
        Assert.True(regions.IsRestrictedTheme(LevelTheme.Halloween));
        // Checked before the failing lookups below, to show that ordinary replacements log
        // nothing.
        Assert.Empty(log.Errors);

        // The cone's replacement is "Random", which counts as not set: the result is null with an
        // error, and not the restricted cone.
        Assert.Null(regions.GetArenaPropInfo(ArenaPropID.Cone));
        // An unknown car counts as unrestricted, but the lookup is logged.
        Assert.False(regions.IsRestrictedItem(ItemType.Car, 77));
        Assert.Equal(new[] { "replacement arena prop not set for Cone", "couldn't find car info with id 77" }, log.Errors);
    }

    /// <summary>
    /// A missing theme table means no restriction, and missing service restrictions mean on, even
    /// for CN. The three questions together log one error. Asking for the restriction table itself
    /// throws, since there is nothing to return.
    /// </summary>
    [Fact]
    public void Without_references_the_switches_stay_on_and_the_tables_fail_naming_the_registry()
    {
        var regions = new ContentRegions(new ContentFixture(null), () => CountryCodes.CN);
        using var log = new LogCapture();

        Assert.False(regions.IsRestrictedTheme(LevelTheme.Halloween));
        Assert.True(regions.IsAdsEnabled());
        Assert.True(regions.IsFaceBookEnabled());
        Assert.Equal(new[] { "Ads and social media restrictions not set." }, log.Errors);
        var failure = Assert.Throws<InvalidOperationException>(regions.GetAdsAndSocialMediaRestrictions);
        Assert.Contains("ResourceManagerMono", failure.Message);
    }
}
