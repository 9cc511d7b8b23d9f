/*
 * Checks how a content list turns a filter into records, rows and clickable tiles. Most tests make
 * a filter, often with Only so that the list holds just the named cars, pass it to Build and read
 * the list's Content. Assigning Filter again rebuilds the list, and the tests keep changing the
 * same filter object between rebuilds. Own sets whether the player has a car. Changes to
 * configuration rows and content records are undone through _restore when the test is disposed.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Garage;

public sealed class ContentItemListTests : IDisposable
{
    readonly ClassicWorld _world = new();
    readonly SceneObject _canvas;
    /// <summary>
    /// Holds the undo steps for values changed in place on configuration rows and car records. Add
    /// the step before making the change, so that a failing assertion still leads to a clean-up.
    /// </summary>
    readonly List<Action> _restore = [];

    public ContentItemListTests()
    {
        GarageLobby.Open(_world);
        _canvas = GarageLobby.Canvas(_world);
    }

    public void Dispose()
    {
        // The old values are put back while the world still exists, and only then is it disposed.
        foreach (Action restore in _restore)
            restore();
        _world.Dispose();
    }

    PlayerModel Player => _world.Player;

    static ResourceManagerMono Resources => ResourceManagerMono.Instance!;

    // Cars the region does not replace, in id order.
    static CarContentInfoScriptable[] Cars => Resources.CarContentInfo.Values
        .Where(car => !Resources.IsRestrictedItem(ItemType.Car, car.ID)).OrderBy(car => car.ID).ToArray();

    /// <summary>
    /// Includes the cars the region replaces, which Cars leaves out, because Only has to hide those
    /// as well.
    /// </summary>
    static int[] AllCarIds => Resources.CarContentInfo.Keys.ToArray();

    ContentItemList Build(ContentItemList.ListFilter filter, int columns = 4) =>
        ContentItemList.Build(_canvas, "List", new Vector2(0.5f, 0.5f), new Vector2(640f, 800f), Vector2.Zero, filter, columns, new Vector2(150f, 150f), 10f);

    void Own(CarContentInfoScriptable car, bool owned)
    {
        // Removing the car first gives the same starting point whether or not the player had it,
        // so the unlock below cannot list it a second time.
        Player.Inventory.UnlockedCars.Remove(car.BackendCompliantId);
        if (owned)
            Player.Inventory.UnlockCarImmediately(Player, car.BackendCompliantId);
    }

    // Every car but the given ones is hidden, so the list holds exactly those.
    static ContentItemList.ListFilter Only(params ContentInfoScriptable[] shown) => new()
    {
        itemTypes = [ItemType.Car],
        rarities = [.. Enum.GetValues<LogicRarity>()],
        idsToHide = AllCarIds.Where(id => !shown.Any(record => record.ID == id)).ToList(),
    };

    [Fact]
    public void An_empty_rarity_list_takes_the_four_defaults_and_legendary_brings_mythical()
    {
        CarContentInfoScriptable mythical = Cars[0];
        LogicCarInfo row = Player.GameConfig.CarData[mythical.BackendCompliantId];
        LogicRarity was = row.Rarity;
        _restore.Add(() => row.Rarity = was);
        // The rarity is changed on the configuration row, not on the content record, and the list
        // follows it when it filters.
        row.Rarity = LogicRarity.Mythical;
        ContentItemList.ListFilter filter = Only(mythical, Cars[1]);
        filter.rarities.Clear();

        ContentItemList list = Build(filter);

        // The defaults are written into the caller's own filter. They contain Legendary but not
        // Mythical, so the mythical car below is in the list through Legendary.
        Assert.Equal(ContentItemList.DefaultRarities, filter.rarities);
        Assert.Contains(mythical, list.Content);
        // With Common alone there is no Legendary to bring the mythical car in, so the rebuild
        // drops it.
        filter.rarities = [LogicRarity.Common];
        list.Filter = filter;
        Assert.DoesNotContain(mythical, list.Content);
    }

    [Fact]
    public void Records_fill_rows_of_four_and_the_last_row_is_padded_with_fillers()
    {
        var filter = new ContentItemList.ListFilter
        {
            itemTypes = [ItemType.Car, ItemType.Helmet, ItemType.Level],
            rarities = [.. Enum.GetValues<LogicRarity>()],
            // Rows are built only in view: two crafting cars, the script cars, the boss cars and the fourteen new arenas stay out so that every row fits.
            idsToHide = [6, 158, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60, 61, 62, 63, 320, 321, 322, 323, 324, 22, 23, 24, 25, 26, 27, 28, 93, 94, 95, 96, 97, 98, 99],
        };
        ContentItemList list = Build(filter);
        // The rows are looked up by name further down, and they exist only after the list has had
        // frames to build them.
        _world.Host.StepFrames(2);

        int count = list.Content.Count;
        // Rounds up to whole rows of four: 10 records give (10 + 3) / 4 = 3 rows.
        int rows = (count + 3) / 4;
        // Fillers exist only in a partial row, so a content change that makes the count a multiple
        // of four has to be met by adjusting the hidden ids.
        Assert.True(count % 4 != 0, "the shipped content should leave a partial row");
        Assert.Equal(rows, list.itemCount);
        Assert.Equal(list.ScrollMaxPosition, list.CurrentPosition);
        Transform last = list.Transform.Find("Row " + (rows - 1))!;
        string[] names = Enumerable.Range(0, last.ChildCount).Select(i => last.GetChild(i).Object.Name).ToArray();
        // The records come first and the fillers complete the row: with 10 records the last row is
        // Item, Item, Filler, Filler.
        Assert.Equal(Enumerable.Repeat("Item", count % 4).Concat(Enumerable.Repeat("Filler", 4 - count % 4)), names);
        // Without an icon map a tile has no border art, and its border image stays off instead of covering the tile.
        ContentItemListButton tile = list.Transform.Find("Row 0")!.GetChild(0).Object.GetComponent<ContentItemListButton>()!;
        Assert.False(tile._rarityBorder!.Enabled);
        // Cars come first, then helmets, then arenas; the first row sits above the others.
        Assert.Equal(ItemType.Car, list.Content[0].ItemType);
        // Y grows upwards in this layout, so the larger value is the higher row.
        float first = list.Transform.Find("Row 0")!.Object.GetComponent<RectLayout>()!.AnchoredPosition.Y;
        Assert.True(first > last.Object.GetComponent<RectLayout>()!.AnchoredPosition.Y);
    }

    [Fact]
    public void A_filter_that_selects_nothing_still_reports_an_update()
    {
        ContentItemList list = Build(Only());
        int updates = 0;
        // Subscribed after Build, so the one update counted comes from assigning the filter below.
        list.OnListUpdated += () => updates++;
        list.Filter = Only();
        Assert.Equal(0, list.itemCount);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void Hiding_locked_content_lists_each_owned_car_once()
    {
        Own(Cars[0], true);
        Own(Cars[1], false);
        ContentItemList.ListFilter filter = Only(Cars[0], Cars[1]);
        // Both cars pass the rest of the filter, so ownership alone decides that only the first
        // one is listed.
        filter.hideLockedContent = true;

        ContentItemList list = Build(filter);

        Assert.Equal([Cars[0]], list.Content);
    }

    // Rows of the default order: owned first, then the favoured theme before a lower theme value.
    [Fact]
    public void The_default_order_puts_owned_then_the_favoured_theme_first()
    {
        CarContentInfoScriptable a = Cars[0], b = Cars[1], c = Cars[2];
        foreach (CarContentInfoScriptable car in new[] { a, b, c })
        {
            LevelTheme theme = car.Theme;
            _restore.Add(() => car.Theme = theme);
        }
        // Ownership is set against the theme order on purpose: c is owned but has neither the
        // favoured theme nor the earliest one, so it can lead only by being owned.
        Own(a, false);
        Own(b, false);
        Own(c, true);
        a.Theme = LevelTheme.Space;
        b.Theme = LevelTheme.Halloween;
        c.Theme = LevelTheme.Xmas;
        ContentItemList.ListFilter filter = Only(a, b, c);
        filter.forceFirstTheme = LevelTheme.Space;

        ContentItemList list = Build(filter);

        // Equal unlock levels keep that value from deciding between a and b, which leaves the
        // theme as the difference under test.
        Assert.Equal(a.UnlockLevel, b.UnlockLevel);
        Assert.Equal([c.ID, a.ID, b.ID], list.Content.Select(record => record.ID));
        // None of the three cars has this theme, so the favour falls away and Halloween comes
        // before Space, which swaps a and b.
        filter.forceFirstTheme = LevelTheme.ZaveVodeze;
        list.Filter = filter;
        Assert.Equal([c.ID, b.ID, a.ID], list.Content.Select(record => record.ID));
    }

    [Fact]
    public void Only_an_owned_unblocked_record_reaches_the_callback()
    {
        Own(Cars[0], true);
        Own(Cars[1], false);
        ContentItemList.ListFilter filter = Only(Cars[0], Cars[1], Cars[2]);
        // The third car is owned yet forced to be locked, which separates a blocked item from one
        // the player lacks.
        filter.forceLockedItems = [Cars[2]];
        Own(Cars[2], true);
        ContentItemList list = Build(filter);
        var picked = new List<ContentInfoScriptable?>();
        list.SetSelectionCallback(picked.Add);
        _world.Host.StepFrames(1);

        foreach (CarContentInfoScriptable car in Cars.Take(3))
        {
            Assert.True(list.TryGetItemButtonWithID(car.ID, out ContentItemListButton? button));
            button!.GetComponent<Button>()!.Click();
        }
        // The random choice reaches the callback as null, so a receiver has to accept a null
        // record.
        list.OnClickRandomItem();

        // Three tiles were clicked but only the owned, unblocked car was reported; the null after
        // it comes from the random item.
        Assert.Equal([Cars[0], null], picked);
        Assert.True(list.TryGetItemButtonWithID(Cars[2].ID, out ContentItemListButton? blocked));
        Assert.False(blocked!.IsClickable);
        Assert.NotEqual(blocked._buttonText!.Text, list.TryGetItemButtonWithID(Cars[0].ID, out ContentItemListButton? owned) ? owned!._buttonText!.Text : "");
        // A rebuild discards the old buttons.
        list.Filter = Only(Cars[0]);
        _world.Host.StepFrames(1);
        Assert.False(list.TryGetItemButtonWithID(Cars[2].ID, out _));
    }

    /// <summary>
    /// Default is the first theme and Xmas the last. With no theme chosen, next gives Xmas and
    /// previous gives Default; from either end, stepping outwards wraps to the other one. The last
    /// case starts from two themes and ends with a single one.
    /// </summary>
    [Theory]
    [InlineData(new LevelTheme[0], true, LevelTheme.Xmas)]
    [InlineData(new LevelTheme[0], false, LevelTheme.Default)]
    [InlineData(new[] { LevelTheme.Xmas }, true, LevelTheme.Default)]
    [InlineData(new[] { LevelTheme.Default }, false, LevelTheme.Xmas)]
    [InlineData(new[] { LevelTheme.Winter }, true, LevelTheme.Alien)]
    [InlineData(new[] { LevelTheme.Winter, LevelTheme.Alien }, false, LevelTheme.Default)]
    public void Theme_stepping_wraps_and_falls_back_to_the_ends(LevelTheme[] themes, bool next, LevelTheme expected)
    {
        ContentItemList.ListFilter filter = ContentItemList.ListFilter.Default;
        filter.themes = [.. themes];
        ContentItemList list = Build(filter);

        if (next)
            list.NextTheme();
        else
            list.PreviousTheme();

        Assert.Equal([expected], filter.themes);
        // The list works on this same filter object, so the lock takes effect without assigning
        // Filter again, and the next step leaves the theme as it was.
        filter.ThemeLocked = true;
        list.NextTheme();
        Assert.Equal([expected], filter.themes);
    }

    [Fact]
    public void The_rarity_cycle_runs_through_each_default_and_back_and_leaves_others_alone()
    {
        ContentItemList.ListFilter filter = ContentItemList.ListFilter.Default;
        ContentItemList list = Build(filter);
        int updates = 0;
        list.OnListUpdated += () => updates++;
        var seen = new List<string>();
        // Five steps make one full cycle: the four default rarities one at a time, then all four
        // together as at the start.
        for (int i = 0; i < 5; i++)
        {
            list.CycleRarity();
            seen.Add(string.Join(",", filter.rarities));
        }
        Assert.Equal(["Common", "Rare", "Epic", "Legendary", "Common,Rare,Epic,Legendary"], seen);

        // Uncommon is not among the default rarities, so the cycle has no place to go on from and
        // keeps it.
        filter.rarities = [LogicRarity.Uncommon];
        list.CycleRarity();
        Assert.Equal([LogicRarity.Uncommon], filter.rarities);
        // Five updates come from the loop and the sixth from the last call, so an update is raised
        // even when the rarities stay the same.
        Assert.Equal(6, updates);
    }

    [Fact]
    public void A_red_players_helmet_is_mirrored_and_red()
    {
        // A helmet without a red picture could not show the swap, so one that has it is looked up.
        HelmetContentInfoScriptable helmet = Resources.HelmetContentInfo.Values.First(record => record.ThumbRed != null);
        ContentItemListButton button = ContentItemListButton.Create(_canvas, new Vector2(150f, 150f));

        button.SetThumb(helmet, 2);
        Assert.Same(helmet.ThumbRed, button._thumb!.Sprite);
        // The negative X mirrors the picture while its size stays at 2; for player 1 the same
        // helmet has a positive X.
        Assert.Equal(new Vector2(-2f, 2f), button._thumb.Transform.LocalScale);
        button.SetThumb(helmet, 1);
        Assert.Equal(new Vector2(2f, 2f), button._thumb.Transform.LocalScale);
        Assert.True(button._thumbnailScale <= 1f);
    }

    [Fact]
    public void A_list_waiting_for_its_owner_stays_empty()
    {
        SceneObject root = _world.World.CreateObject("Waiting", _canvas.Transform);
        // Inactive while the flag is set, so the list already knows that it must wait when it is
        // first activated.
        root.SetActive(false);
        var list = root.AddComponent<ContentItemList>();
        list._requireSetup = true;
        root.SetActive(true);
        Assert.Empty(list.Content);
        // The flag has to be set before the filter is assigned, since that assignment is what
        // fills the list here.
        list.HasBeenSetup = true;
        list.Filter = Only(Cars[0]);
        Assert.Equal([Cars[0]], list.Content);
    }
}
