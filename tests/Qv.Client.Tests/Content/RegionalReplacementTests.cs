/*
 * Drives the content registry over a small in-memory catalogue and checks what its lookups, lists
 * and counts answer in a given region. InRegion builds a headless world, loads Files into the
 * registry and sets the player's region, and each test then asks the registry. Where log lines
 * matter, the LogCapture is opened after that set-up, so it holds only what the asks themselves
 * report.
 */
using Qv.Client.App;
using Qv.Client.Content;

namespace Qv.Client.Tests.Content;

public class RegionalReplacementTests
{
    // Cars 3 and 4 become car 5 in CN, car 8 has two CN entries (the first wins), car 9 is hidden in CN.
    static readonly Dictionary<string, string> Files = new()
    {
        [ContentInfoReferences.ListPath] = """
            {
              "cars": ["car3", "car4", "car5", "car8", "car9"],
              "helmets": ["helmet1", "helmet2"],
              "arenas": ["arena1", "arena2"],
              "arenaElements": [
                { "id": "LeftSpikeWall", "restrictions": [ { "region": "CN", "replacingElement": "RightSpikeWall" } ] },
                { "id": "RightSpikeWall" },
                { "id": "SkullSign", "restrictions": [ { "region": "CN", "replacingElement": "None" } ] }
              ],
              "arenaProps": [
                { "id": "Cone", "restrictions": [ { "region": "CN", "replacingProp": "Random" } ] },
                { "id": "Crab", "restrictions": [ { "region": "CN", "replacingProp": "Penguin" } ] },
                { "id": "Penguin" }
              ],
              "adAndSocialMediaRestrictions": [
                { "region": "CN", "adsEnabled": false, "faceBookEnabled": false },
                { "region": "CN", "adsEnabled": true, "faceBookEnabled": true }
              ],
              "themeRestrictions": [
                { "region": "CN", "themes": ["Halloween"] },
                { "region": "CN", "themes": ["Robots"] }
              ]
            }
            """,
        ["Records/Cars/car3.json"] = """{ "id": 3, "gameAvailibility": "SlotMachine", "restrictions": [ { "region": "CN", "replacingCar": 5 } ] }""",
        ["Records/Cars/car4.json"] = """{ "id": 4, "gameAvailibility": "SlotMachine", "restrictions": [ { "region": "CN", "replacingCar": 5 } ] }""",
        ["Records/Cars/car5.json"] = """{ "id": 5, "gameAvailibility": "SlotMachine" }""",
        ["Records/Cars/car8.json"] = """{ "id": 8, "gameAvailibility": "SlotMachine", "restrictions": [ { "region": "CN", "replacingCar": 3 }, { "region": "CN", "replacingCar": 9 } ] }""",
        ["Records/Cars/car9.json"] = """{ "id": 9, "gameAvailibility": "SlotMachine", "restrictions": [ { "region": "CN", "replacingCar": -1 } ] }""",
        ["Records/Helmets/helmet1.json"] = """{ "id": 1, "gameAvailibility": "SlotMachine", "restrictions": null }""",
        ["Records/Helmets/helmet2.json"] = """{ "id": 2, "gameAvailibility": "SlotMachine", "restrictions": [ { "region": "TW", "replacingHelmet": 1 } ] }""",
        ["Records/Arenas/arena1.json"] = """{ "id": 1 }""",
        ["Records/Arenas/arena2.json"] = """{ "id": 2, "regionRestrictions": [ { "region": "CN", "replacingArena": -1 } ] }""",
    };

    /// <summary>
    /// The caller owns the result and must dispose it. A path that is not in Files is answered with
    /// null.
    /// </summary>
    static Managers InRegion(CountryCodes region)
    {
        var managers = new Managers();
        managers.Registry.ContentInfoReferencesAsset = ContentInfoReferences.Load(path => Files.GetValueOrDefault(path));
        managers.PlayerData.PlayerRegion = region;
        return managers;
    }

    [Fact]
    public void Restricted_items_are_answered_with_their_replacement_and_hidden_ones_with_nothing()
    {
        using var managers = InRegion(CountryCodes.CN);
        ResourceManagerMono registry = managers.Registry;
        using var log = new LogCapture();

        // Car 3 has a CN entry that names 5, so asking for 3 gives the record of 5.
        Assert.Equal(5, registry.GetCarContentInfo(3)!.ID);
        Assert.Equal((CarID)3, registry.GetReplacementCar(8));
        // A lookup makes one replacement step only: 8 becomes 3 and stops there, although 3 itself
        // is replaced by 5 in CN.
        Assert.Equal(3, registry.GetCarContentInfo(8)!.ID);
        Assert.Empty(log.Errors);

        Assert.True(registry.IsRestrictedItem(ItemType.Car, 9));
        // A replacement of -1 hides the car, so the lookup gives null instead of falling back to
        // the restricted record.
        Assert.Null(registry.GetCarContentInfo(9));
        Assert.Equal(new[] { "couldn't find replacement for car 9", "couldn't find car info for id 9" }, log.Errors);

        // The restrictions of helmet 1 are null in its file, which must count as unrestricted.
        Assert.False(registry.IsRestrictedItem(ItemType.Helmet, 1));
        // The only entry of helmet 2 is for TW, so in CN it stays itself.
        Assert.Equal(2, registry.GetHelmetContentInfo(2)!.ID);
        Assert.Null(registry.GetArenaContentInfo(2));
    }

    [Fact]
    public void Lists_replace_first_then_keep_each_record_once_and_counts_leave_restricted_items_out()
    {
        using var managers = InRegion(CountryCodes.CN);
        ResourceManagerMono registry = managers.Registry;

        // Car 8 becomes 3 in the list, and the lookup of 3 applies the region once more: 5 again.
        Assert.Equal(new[] { 5 }, registry.GetCarContentInfos(new[] { UnlockedBy.SlotMachine }).Select(car => car.ID));
        // Cars 4 and 3 both become 5 and car 9 is hidden, so three ids leave one record.
        Assert.Equal(new[] { 5 }, registry.GetCarContentInfos(new[] { 4, 3, 9 }).Select(car => car.ID));
        // Neither arena file sets an availability, so both match None, and CN then hides arena 2.
        Assert.Equal(new[] { 1 }, registry.GetArenaContentInfos(new[] { UnlockedBy.None }).Select(arena => arena.ID));
        // Cars 3, 4, 8 and 9 have CN entries and are not counted, whether replaced or hidden,
        // which leaves car 5.
        Assert.Equal(1, registry.TotalCarCount());
        // A restriction for another region does not lower the count: helmet 2 is restricted only
        // in TW.
        Assert.Equal(2, registry.TotalHelmetCount());
        Assert.Equal(1, registry.TotalArenaCount());
        // The array is not filtered by region, so it still holds all 5 records.
        Assert.Equal(5, registry.CarContentInfoArray.Length);
    }

    [Fact]
    public void Region_none_matches_only_entries_for_none()
    {
        using var managers = InRegion(CountryCodes.None);
        ResourceManagerMono registry = managers.Registry;

        // No entry is for None, so nothing is replaced or hidden and the records keep the order of
        // the list.
        Assert.Equal(new[] { 3, 4, 5, 8, 9 }, registry.GetCarContentInfos(new[] { UnlockedBy.SlotMachine }).Select(car => car.ID));
        Assert.Equal(5, registry.TotalCarCount());
        Assert.False(registry.IsRestrictedTheme(LevelTheme.Halloween));
        Assert.True(registry.IsAdsEnabled());
        // The sign that CN replaces with None is found here.
        Assert.NotNull(registry.GetArenaElementInfo(ArenaElementID.SkullSign));
    }

    [Fact]
    public void Themes_ads_elements_and_props_follow_the_region()
    {
        using var managers = InRegion(CountryCodes.CN);
        ResourceManagerMono registry = managers.Registry;
        using var log = new LogCapture();

        Assert.True(registry.IsRestrictedTheme(LevelTheme.Halloween));
        // The theme entries of a region add up: Halloween stands in the first CN entry and Robots
        // in the second.
        Assert.True(registry.IsRestrictedTheme(LevelTheme.Robots));
        Assert.False(registry.IsRestrictedTheme(LevelTheme.Winter));
        // For ads the first matching entry decides: the first CN entry turns them off and the
        // second, which turns them on, is not used.
        Assert.False(registry.IsAdsEnabled());
        Assert.False(registry.IsFaceBookEnabled());
        Assert.False(ResourceManagerMono.IsEveryplayEnabled());

        Assert.Equal(ArenaElementID.RightSpikeWall, registry.GetArenaElementInfo(ArenaElementID.LeftSpikeWall)!.ID);
        // A replacing element of None hides the sign quietly, as the empty error list below shows.
        Assert.Null(registry.GetArenaElementInfo(ArenaElementID.SkullSign));
        Assert.Equal(ArenaPropID.Penguin, registry.GetArenaPropInfo(ArenaPropID.Crab)!.ID);
        // Mine is not in the list at all, and that too gives null without an error.
        Assert.Null(registry.GetArenaPropInfo(ArenaPropID.Mine));
        Assert.Empty(log.Errors);

        // Random counts as no replacement: Cone gives null and an error, not a prop picked by
        // chance.
        Assert.Null(registry.GetArenaPropInfo(ArenaPropID.Cone));
        Assert.Equal(new[] { "replacement arena prop not set for Cone" }, log.Errors);
    }

    [Fact]
    public void An_empty_car_entry_is_skipped_with_a_warning()
    {
        using var managers = InRegion(CountryCodes.None);
        ResourceManagerMono registry = managers.Registry;
        // The list holds cars 3, 4, 5, 8 and 9, so index 3 puts the gap between 5 and 8. The
        // warning names this zero-based index.
        registry.ContentInfoReferencesAsset!.CarContentInfoEntries.Insert(3, null);
        using var log = new LogCapture();

        // The gap is left out of the result, so the count is still 5.
        Assert.Equal(5, registry.CarContentInfo.Count);
        Assert.Equal(new[] { "Car content info entry 3 is null!" }, log.Warnings);
    }

    // Missing references, an empty list and a region without an entry all leave ads and the social
    // features on; only the missing list is reported, and only by the social check.
    [Theory]
    [InlineData("missing", CountryCodes.CN, true)]
    [InlineData("empty", CountryCodes.CN, false)]
    [InlineData("loaded", CountryCodes.TW, false)]
    public void Ads_and_social_features_stay_on_without_an_entry_for_the_region(string references, CountryCodes region, bool reported)
    {
        // The "loaded" case keeps the list as it is; its entries are for CN only, so TW matches
        // none.
        using var managers = InRegion(region);
        ResourceManagerMono registry = managers.Registry;
        if (references == "missing")
            registry.ContentInfoReferencesAsset = null;
        else if (references == "empty")
            registry.ContentInfoReferencesAsset!.AndroidAdAndSocialMediaRestrictions.Clear();
        using var log = new LogCapture();

        Assert.True(registry.IsAdsEnabled());
        // The log keeps growing, so it is checked between the two asks to show that the ads check
        // reported nothing.
        Assert.Empty(log.Errors);
        Assert.True(registry.IsFaceBookEnabled());
        Assert.Equal(reported ? new[] { "Ads and social media restrictions not set." } : [], log.Errors);
    }
}
