/*
 * Checks the statistics menu: its twenty values, their refresh, the scrolling backdrop, the shared
 * picture and the way in from the profile. StatisticsMenuTests opens the garage lobby first,
 * because the values come from the player data and content registry that the lobby brings.
 * StatisticsShareTests needs a world that draws, and reads the size of the written picture with
 * ReadBigEndian from the first class. StatisticsRouteTests clicks through the profile instead of
 * building the menu itself.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Screens.Statistics;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Social.Statistics;

public sealed class StatisticsMenuTests : IDisposable
{
    readonly ClassicWorld _world = new();

    // The menu scene brings the save's statistics record and the content registry, as a player has them.
    public StatisticsMenuTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A save without a record gets a new one, which is stored in the save at once. What a test
    /// writes through this property is therefore what the menu reads.
    /// </summary>
    Qv.Client.Save.Statistics Stats => PlayerDataManager.Require().PlayerData!.statistics ??= new Qv.Client.Save.Statistics();

    StatisticsMenu Menu()
    {
        SceneObject root = _world.World.CreateObject("Statistics");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>().Stretch();
        StatisticsMenu menu = root.AddComponent<StatisticsMenu>();
        menu.Initialize();
        return menu;
    }

    static string T(string key) => Qv.Client.Localization.LocalizationManager.Instance!.GetString(key);

    [Fact]
    public void A_seeded_player_shows_the_twenty_values_in_order_from_the_record_the_inventory_and_the_mode_counters()
    {
        PlayerModel player = _world.Player;
        // The seeded numbers all differ, so a row that reads its neighbour's field cannot pass by
        // chance.
        Qv.Client.Save.Statistics stats = Stats;
        (stats.gamesWon1PScore, stats.helmetSmashed, stats.superstarMissionCompleted, stats.hardcoreMissionCompleted) = (7, 12, 3, 2);
        (stats.killedByMeteor, stats.killedByWater, stats.flawlessVictories, stats.headshots, stats.unicornsKilled) = (4, 5, 6, 8, 9);
        // The average and the hours are shown with two decimals: 3.456 is rounded to 3.46 and 1.5
        // is padded to 1.50.
        stats.kotAverageScore = 3.456f;
        stats.totalPlayTimeHours = 1.5f;
        player.GameModes.SetGameModeGamesPlayedCount(LogicGameMode.Classic1P, 11);
        player.GameModes.SetGameModeGamesPlayedCount(LogicGameMode.Classic2P, 13);
        player.GameModes.SetGameModeGamesPlayedCount(LogicGameMode.KOTH, 14);
        player.GameModes.SetGameModeGamesPlayedCount(LogicGameMode.Missions, 15);
        ResourceManagerMono registry = ResourceManagerMono.Require();
        // The content array can have empty slots, so the first filled one is taken.
        int firstCar = registry.CarContentInfoArray.First(car => car is not null)!.ID;
        // The dictionary maps a car's id to a count. With one car in it, that car must be the
        // favourite, and entry 18 shows its localized name instead of its id.
        stats.favoriteCarDict = new() { [firstCar] = 3 };

        StatisticsMenuEntry[] entries = StatisticsMenu.GetStatisticValues();

        Assert.Equal(20, entries.Length);
        (int ownedCars, int collectionCars) = ResourceManagerMono.CollectionCount(ItemType.Car, player, registry);
        Assert.Equal((T("cars_unlocked"), StatisticsMenu.CollectionValue(ownedCars, collectionCars)), (entries[0].FieldTitle, entries[0].FieldValue));
        // The range leaves out its end, so it covers entries 3 to 17. Games played and counters
        // are interleaved: 11 and 13 are the one- and two-player games, 7 the one-player wins, 14
        // the KOTH games, 3.46 their average score, and 15 the missions played.
        Assert.Equal(["11", "13", "7", "14", "3.46", "12", "15", "3", "2", "4", "5", "6", "8", "9", "1.50"],
            entries[3..18].Select(entry => entry.FieldValue));
        Assert.Equal(T(registry.GetCarContentInfo(firstCar)!.LocalizationKey), entries[18].FieldValue);
        // No nemesis was seeded, so the last row keeps its title and shows an empty value.
        Assert.Equal((T("deadliest_nemesis"), ""), (entries[19].FieldTitle, entries[19].FieldValue));
    }

    // The starting arenas are no prize in the content, so counting only prizes once read "13/0    0.0%": a row
    // counts the book's items, never more owned than there are, and reads as the profile does.
    [Fact]
    public void A_collection_row_never_reads_more_owned_than_there_are()
    {
        PlayerModel player = _world.Player;
        // Without an unlocked arena the owned count would be zero, and the comparison with the
        // total would prove nothing.
        Assert.NotEmpty(player.Inventory.UnlockedArenas);
        StatisticsMenuEntry[] entries = StatisticsMenu.GetStatisticValues();
        List<Qv.Client.Social.PlayerStatEntry> profile = Qv.Client.Social.PlayerStatsView.OwnEntries(player);
        for (int row = 0; row < 3; row++)
        {
            // Only the part before the first space is parsed: "13/20    65.0%" gives "13/20",
            // which splits into 13 owned and 20 in total.
            string[] parts = entries[row].FieldValue.Split(' ')[0].Split('/');
            (int owned, int total) = (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(owned <= total && total > 0, $"{entries[row].FieldTitle}: {entries[row].FieldValue}");
        }
        // Both texts are made for the same player, so the menu and the profile must count and
        // format this row alike.
        Assert.Equal(profile[2].StatValueString, entries[2].FieldValue);
    }

    /// <summary>
    /// The share has one decimal: 3 of 8 is 37.5%. With nothing obtainable it reads 0.0%, even for
    /// nine owned, so no division by zero reaches the text.
    /// </summary>
    [Theory]
    [InlineData(0, 12, "0/12    0.0%")]
    [InlineData(3, 8, "3/8    37.5%")]
    [InlineData(9, 0, "9/0    0.0%")]
    public void The_collection_rows_read_owned_slash_obtainable_and_the_share(int owned, int available, string expected) =>
        Assert.Equal(expected, StatisticsMenu.CollectionValue(owned, available));

    [Fact]
    public void A_refresh_changes_only_the_row_whose_counter_changed()
    {
        StatisticsMenu menu = Menu();
        Assert.Equal(20, menu.ValueLabels.Count);
        // ToArray copies the texts now. A lazy query would read the labels again at the comparison
        // and find the refreshed texts on both sides.
        string[] before = menu.ValueLabels.Select(label => label.Text).ToArray();
        menu.UpdateStatisticsValues();
        Assert.Equal(before, menu.ValueLabels.Select(label => label.Text));

        Stats.headshots += 4;
        menu.UpdateStatisticsValues();
        string[] after = menu.ValueLabels.Select(label => label.Text).ToArray();
        // Headshots are entry 15 in the order of the values, so 15 is the one index that may
        // differ.
        Assert.Equal([15], Enumerable.Range(0, 20).Where(i => before[i] != after[i]));
    }

    /// <summary>
    /// Joins four bytes with the highest first: 0, 0, 2, 100 give 2 * 256 + 100 = 612. At least
    /// four bytes must remain from the given position, otherwise the indexing throws.
    /// </summary>
    internal static int ReadBigEndian(byte[] bytes, int at) => (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];

    // The bands behind the tiles follow the list at a fraction of its pace, and come back with it.
    [Fact]
    public void The_backdrop_behind_the_tiles_trails_the_scrolled_list()
    {
        StatisticsMenu menu = Menu();
        _world.Host.StepFrames(2);
        Transform viewport = menu.Object.Transform.Find("Screen")!.Find("Frame")!.Find("Viewport")!;
        RectLayout content = viewport.Find("Content")!.Object.GetComponent<RectLayout>()!;
        RectLayout backdrop = viewport.Find("Backdrop")!.Object.GetComponent<RectLayout>()!;
        Assert.Equal(0f, backdrop.AnchoredPosition.Y, 2);

        // Each step sets an absolute offset and allows one frame. Going from 300 back to 120 shows
        // that the backdrop follows the offset itself and does not add up movements.
        foreach (float y in new[] { 300f, 120f, 0f })
        {
            content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, y);
            _world.Host.StepFrames(1);
            Assert.Equal(y * StatisticsMenu.BackdropParallax, backdrop.AnchoredPosition.Y, 2);
        }
    }
}

/// <summary>The share image, drawn for real in a world of its own (a drawn menu scene would make it slow); twenty rows' worth.</summary>
public sealed class StatisticsShareTests : IDisposable
{
    readonly ClassicWorld _world = new(drawing: true, managers: Qv.Client.Composition.GameManagers.Localization);

    public void Dispose() => _world.Dispose();

    StatisticsMenu Menu()
    {
        SceneObject root = _world.World.CreateObject("Statistics");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>().Stretch();
        StatisticsMenu menu = root.AddComponent<StatisticsMenu>();
        menu.Initialize();
        return menu;
    }

    // A 12-hour time gave a morning's and an evening's picture of one day the same name: the second overwrote the first.
    [Fact]
    public void Share_pictures_twelve_hours_apart_keep_their_own_names()
    {
        // The name holds day, month, year and a 24-hour time, with single digits padded: 21:05:09
        // becomes 21-05-09.
        Assert.Equal("ScreenShot-31-12-2026-21-05-09.png", StatisticsMenu.ShareFileName(new DateTime(2026, 12, 31, 21, 5, 9)));
        Assert.NotEqual(StatisticsMenu.ShareFileName(new DateTime(2026, 12, 31, 9, 5, 9)), StatisticsMenu.ShareFileName(new DateTime(2026, 12, 31, 21, 5, 9)));
    }

    [Fact]
    public void The_share_image_is_a_612_by_514_png_in_the_data_folder_and_an_unwritable_folder_is_a_clear_message()
    {
        _world.Screen.Rasterize = true;
        StatisticsMenu menu = Menu();
        // The row count is set by hand because it decides the picture's height: twenty rows make
        // the 514 checked below.
        menu.entriesCount = 20;
        // Only the share image is drawn in software; the menu's own screen would cost seconds a frame.
        menu.Object.Transform.Find("Screen")!.Object.SetActive(false);
        string folder = Directory.CreateTempSubdirectory("qv-share-").FullName;
        try
        {
            menu.ScreenShotFolder = folder;
            menu.OnClickShare();
            // OnClickShare only starts the work. IsSharing falls when it ends, whether the picture
            // was written or failed, so both shares wait on it.
            Assert.True(_world.StepUntil(() => !menu.IsSharing, 600), "the share image was never made");
            string path = Assert.Single(Directory.GetFiles(folder, "ScreenShot-*.png"));
            Assert.Equal(path, menu.LastScreenShotPath);
            // The notice names the picture, not the whole path to it.
            Assert.Contains(Path.GetFileName(path), menu.Notice, StringComparison.Ordinal);
            Assert.DoesNotContain(folder, menu.Notice, StringComparison.Ordinal);
            byte[] png = File.ReadAllBytes(path);
            // In a PNG the width stands at byte 16 and the height at byte 20: eight signature
            // bytes, then four for the header chunk's length and four for its type come first.
            Assert.Equal((612, 514), (StatisticsMenuTests.ReadBigEndian(png, 16), StatisticsMenuTests.ReadBigEndian(png, 20)));
            Assert.Equal(514, StatisticsMenu.ShareHeight(20));
            // The object built to draw the picture must not stay in the world after the share.
            Assert.Null(_world.World.FindObject("StatisticsShare"));

            // A file where the folder should be: nothing can be written under it.
            string blocked = Path.Combine(folder, "blocked");
            // A plain file blocks the path whatever rights the test runs with, which a
            // write-protected folder might not.
            File.WriteAllText(blocked, "");
            menu.ScreenShotFolder = Path.Combine(blocked, "inner");
            menu.OnClickShare();
            Assert.True(_world.StepUntil(() => !menu.IsSharing, 600), "the second share never ended");
            Assert.Contains(Path.Combine(blocked, "inner"), menu.Notice, StringComparison.Ordinal);
            // A failed share keeps the last path on the picture that does exist.
            Assert.Equal(path, menu.LastScreenShotPath);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

}

/// <summary>The statistics as a player reaches them: the lobby, the profile's statistics button.</summary>
public sealed class StatisticsRouteTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_profile_statistics_button_opens_the_statistics_menu()
    {
        GarageLobby.Open(_world);
        Qv.Client.Social.PlayerProfileController profile = Qv.Client.Social.PlayerProfileController.Open(_world.World.ActiveScene);
        profile.Object.Transform.Find("Window/Statistics")!.Object.GetComponent<Button>()!.Click();
        // The menu's type is part of the wait, which makes the cast on the next line valid.
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: StatisticsMenu }), "no statistics menu");
        var menu = (StatisticsMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        Assert.Equal(20, menu.entriesCount);
    }
}
