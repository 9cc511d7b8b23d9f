/*
 * Checks which collection pages, items and slot records a catalogue gives for a region, a book and
 * a player's ownership. Catalogue builds one over the in-memory records in Files, and Book parses
 * a small book to assign to it. Pages come from the assigned book, while slot records come from
 * the content files, so the slot test needs no book.
 */
using Qv.Client.App;
using Qv.Client.Content;

namespace Qv.Client.Tests.Content;

public class CollectionCatalogueTests
{
    // Car 3 is hidden in CN; car 40 is a toy-brand car; the Halloween theme is restricted in CN.
    static readonly Dictionary<string, string> Files = new()
    {
        [ContentInfoReferences.ListPath] = """
            { "cars": ["car3", "car5", "car40"], "themeRestrictions": [ { "region": "CN", "themes": ["Halloween"] } ] }
            """,
        ["Records/Cars/car3.json"] = """{ "id": 3, "restrictions": [ { "region": "CN", "replacingCar": -1 } ] }""",
        ["Records/Cars/car5.json"] = """{ "id": 5 }""",
        ["Records/Cars/car40.json"] = """{ "id": 40, "theme": "ZipStreak" }""",
    };

    /// <summary>
    /// In this raw string single braces are plain JSON and the doubled ones insert the page name.
    /// Two pages hold cars and one helmets.
    /// </summary>
    static CollectionBook Book(string firstPageName) => CollectionBook.Parse($$"""
        { "categories": [ { "category": "Original", "pages": [
            { "name": "{{firstPageName}}", "id": 1, "theme": "Default", "itemType": "Car", "slots": [3, 5, 9999] },
            { "name": "spooky", "id": 1, "theme": "Halloween", "itemType": "Car", "slots": [5] },
            { "name": "helmets", "id": 1, "theme": "Default", "itemType": "Helmet", "slots": [1] } ] } ] }
        """);

    static CollectionCatalogue Catalogue(CountryCodes region)
    {
        var content = new ContentFixture(Files);
        // The region is read through a delegate, which here answers the same value for the whole
        // test.
        return new CollectionCatalogue(content, new ContentRegions(content, () => region), () => null);
    }

    [Fact]
    public void Without_a_store_or_a_book_there_are_no_pages_and_the_want_is_reported()
    {
        CollectionCatalogue collection = Catalogue(CountryCodes.None);
        using var log = new LogCapture();

        Assert.Null(collection.CollectionBookAsset);
        // Reading the page property without a book is silent; the one expected error comes from
        // GetCollectionPages.
        Assert.Empty(collection.CarCollectionPages);
        Assert.Empty(collection.GetCollectionPages(ItemType.Car));
        Assert.Equal(new[] { "couldn't find collection pages for item type Car" }, log.Errors);
    }

    [Fact]
    public void A_new_book_replaces_the_pages_and_the_region_hides_its_themes_and_items()
    {
        CollectionCatalogue collection = Catalogue(CountryCodes.CN);
        collection.CollectionBookAsset = Book("first");
        // CarCollectionPages lists the book's car pages whatever the region, so the Halloween page
        // is present even in CN. GetCollectionPages below applies the region and drops it.
        Assert.Equal(new[] { "first", "spooky" }, collection.CarCollectionPages.Select(page => page.Name));
        // The pages were read once before this assignment, so a list kept from the first book
        // would show up as a failure.
        collection.CollectionBookAsset = Book("second");
        Assert.Equal(new[] { "second", "spooky" }, collection.CarCollectionPages.Select(page => page.Name));
        Assert.Equal(new[] { "helmets" }, collection.HelmetCollectionPages.Select(page => page.Name));
        Assert.Equal(new[] { "second" }, collection.GetCollectionPages(ItemType.Car).Select(page => page.Name));

        bool ownsNothing(ItemType type, int id) => false;
        bool ownsAll(ItemType type, int id) => true;
        // The region rule outranks ownership: car 3 stays hidden in CN even for a player who owns
        // it. Car 40 depends on ownership, and car 5 is shown even when not owned.
        Assert.False(collection.ShowsCollectionItem(ItemType.Car, 3, ownsAll));
        Assert.True(collection.ShowsCollectionItem(ItemType.Car, 5, ownsNothing));
        Assert.False(collection.ShowsCollectionItem(ItemType.Car, 40, ownsNothing));
        Assert.True(collection.ShowsCollectionItem(ItemType.Car, 40, ownsAll));
    }

    [Fact]
    public void An_unknown_slot_stays_empty_and_is_reported_once_however_often_it_is_drawn()
    {
        CollectionCatalogue collection = Catalogue(CountryCodes.None);
        using var log = new LogCapture();

        // Stands in for a screen asking again on each frame: three misses must leave a single
        // warning, and the successful lookup of car 5 must add none.
        for (int frame = 0; frame < 3; frame++)
            Assert.Null(collection.GetCollectionSlotRecord(ItemType.Car, 9999));
        Assert.Equal(5, collection.GetCollectionSlotRecord(ItemType.Car, 5)!.ID);
        Assert.Single(log.Warnings);
        Assert.Contains("Car 9999", log.Warnings[0]);
    }
}
