/*
 * Runs the gacha information dialogs inside a started client and compares their texts, rows and
 * items with the shipped game configuration. Started boots a StartupWorld on a folder of its own,
 * and Open asks the dialog manager for a dialog, hands it a box through the setup callback and
 * steps until it is the current one. Expected values are mostly computed from the configuration
 * instead of being written out, so retuned numbers need no new expectations. Several tests also
 * assert a precondition on that configuration first, because without it the later comparison would
 * prove nothing.
 */
using Qv.Client.Localization;
using System.Globalization;
using Qv.Client.Content;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

public sealed class GachaBoxInfoDialogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own folder and cannot see
    /// what another test left on disk.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-gacha-info-").FullName;
    /// <summary>
    /// Kept so that Dispose can put it back; the tests run under the invariant culture because they
    /// compare formatted numbers as text.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public GachaBoxInfoDialogTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        // A test's using declaration has disposed its world by the time xUnit calls Dispose, so
        // the folder is removed after the game that works in it.
        CultureInfo.CurrentCulture = _culture;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Startup has to finish before the world is returned, since the tests read PlayerModel and its
    /// GameConfig straight away. The caller owns the world and disposes it.
    /// </summary>
    StartupWorld Started()
    {
        var game = new StartupWorld(_folder);
        game.RunStartup();
        return game;
    }

    /// <summary>
    /// The wait ends as soon as the current dialog is a T. A caller that opens the same type again
    /// must therefore close the earlier dialog and step frames first, or it could get the old one
    /// back. The type and T have to match, because setup casts the opened dialog to T.
    /// </summary>
    static T Open<T>(StartupWorld game, QVDialogManager.QVDialogType type, Action<T> setup) where T : QVDialog
    {
        QVDialogManager.Instance!.OpenDialog(type, false, dialog => setup((T)dialog));
        game.StepUntil(() => QVDialogManager.Instance!.GetCurrentDialog() is T, "the dialog");
        return (T)QVDialogManager.Instance!.GetCurrentDialog()!;
    }

    [Fact]
    public void A_box_type_without_part_amounts_shows_the_extreme_values_and_no_new_car_chance()
    {
        using StartupWorld game = Started();
        // Texts without a translation show their key, so the key can carry the placeholders.
        var box = new LogicGachaBoxInfo { BoxType = LogicGachaBoxType.Container, Name = "box", Description = "{0}x{1}", LongDescription = "{0}|{1}|{2}|{3}" };
        SharedGameConfig config = game.Users.PlayerModel!.GameConfig;
        // The expected extremes below hold only while this box type has no part amounts, so a
        // configuration that gains such a row fails here with a clear cause.
        Assert.DoesNotContain(config.GachaPartAmounts.Values, r => r.BoxType == LogicGachaBoxType.Container);

        GachaBoxInfoDialog dialog = Open<GachaBoxInfoDialog>(game, QVDialogManager.QVDialogType.GachaBoxInfo, d => d.Setup(box));

        int carCount = config.GachaBoxTypes.TryGetValue(LogicGachaBoxType.Container, out LogicGachaBoxTypeInfo? type) ? type.CarCount : 0;
        // With no row to narrow them, the lowest amount stays at int.MaxValue and the highest at
        // 0, and the missing new car chance reads as two dashes. A car count of 5 would give
        // 5|2147483647|0|--.
        Assert.Equal(carCount + "|2147483647|0|--", dialog.LongDescriptionText);
        Assert.StartsWith("box", dialog.ShortDescriptionText, StringComparison.Ordinal);
        Assert.Contains("box", dialog.TitleText, StringComparison.Ordinal);
        // The item and helmet lists are the same for every box; a box without chances lists no car rarities.
        Assert.Equal(config.GachaBoxRewardTypeChances.Values.Count(r => r.Chance > 0), dialog.RowsOf(dialog._itemChanceList).Count);
        Assert.Empty(dialog.RowsOf(dialog._carRarityChanceList));

        LogicGachaBoxInfo big = config.GachaBoxes.Values.First(b => b.RarityChances?.MaybeRef != null);
        dialog.RefreshLists(big);
        // The second refresh shows that rows are replaced and not appended: five chances must
        // still give five rows, not ten.
        dialog.RefreshLists(big);
        Assert.Equal(big.RarityChances!.MaybeRef!.GetRarityChances().Length, dialog.RowsOf(dialog._carRarityChanceList).Count);
        Assert.Equal(config.GachaBoxCarHelmetArenaRarityChances.Values.Count(r => r.Chance > 0), dialog.RowsOf(dialog._helmetArenaRarityChanceList).Count);
    }

    /// <summary>
    /// The counts 2 and 3 pin the BigBox threshold from both sides: 2 still gives 30 and 3 already
    /// gives 15. A count of 12, past the threshold, keeps the chance of the last row it reached.
    /// Container has no chance at all, which is null and not zero.
    /// </summary>
    [Theory]
    [InlineData(LogicGachaBoxType.BigBox, 0, 30.0)]
    [InlineData(LogicGachaBoxType.BigBox, 2, 30.0)]
    [InlineData(LogicGachaBoxType.BigBox, 3, 15.0)]
    [InlineData(LogicGachaBoxType.BigBox, 12, 15.0)]
    [InlineData(LogicGachaBoxType.NormalBox, 0, 20.0)]
    [InlineData(LogicGachaBoxType.NormalBox, 12, 10.0)]
    [InlineData(LogicGachaBoxType.Container, 12, null)]
    public void The_new_car_chance_is_the_last_row_the_collectable_count_reaches(LogicGachaBoxType type, int collectable, double? chance)
    {
        using StartupWorld game = Started();
        Assert.Equal(chance, GachaBoxInfoDialog.NewCarChance(game.Users.PlayerModel!.GameConfig, type, collectable));
    }

    // Each row of the helmet and arena column names a rarity and its configured chance, its texts filled by the toolkit's labels.
    [Fact]
    public void The_helmet_and_arena_column_lists_each_rarity_with_its_configured_chance()
    {
        using StartupWorld game = Started();
        SharedGameConfig config = game.Users.PlayerModel!.GameConfig;
        GachaBoxInfoDialog dialog = Open<GachaBoxInfoDialog>(game, QVDialogManager.QVDialogType.GachaBoxInfo, d => d.Setup(config.GachaBoxes.Values.First()));
        game.Host.StepFrames(2);

        (string, string)[] expected = [.. config.GachaBoxCarHelmetArenaRarityChances.Values.Where(r => r.Chance > 0)
            .Select(r => (UIBuild.Text(r.Rarity.ToString().ToLowerInvariant() + "_rarity"), RarityChanceItem.FormatChance(r.Chance)))];
        // Two empty lists would compare as equal, so the configuration must supply at least one
        // row.
        Assert.NotEmpty(expected);
        // The comparison covers order as well: rows must follow the order in which the
        // configuration lists its chances.
        Assert.Equal(expected, dialog.RowsOf(dialog._helmetArenaRarityChanceList).Select(r => (r.Name, r.Chance)));

        // The reward-type column likewise: each type with its configured chance in the boxes.
        (string, string)[] items = [.. config.GachaBoxRewardTypeChances.Values.Where(r => r.Chance > 0)
            .Select(r => (LocalizationManager.Instance!.GetTranslatedRewardString(r.RewardType), RarityChanceItem.FormatChance(r.Chance)))];
        Assert.NotEmpty(items);
        Assert.Equal(items, dialog.RowsOf(dialog._itemChanceList).Select(r => (r.Name, r.Chance)));
    }

    // The names and chances once ran against the columns' borders: every row's texts keep clear of their frame.
    [Fact]
    public void Every_row_of_the_chance_columns_keeps_its_texts_inside_the_frame_with_room()
    {
        using StartupWorld game = Started();
        // Only a box whose rarity chances resolve fills the car rarity column, and all three
        // columns are to be measured.
        LogicGachaBoxInfo box = game.Users.PlayerModel!.GameConfig.GachaBoxes.Values.First(b => b.RarityChances?.MaybeRef != null);
        GachaBoxInfoDialog dialog = Open<GachaBoxInfoDialog>(game, QVDialogManager.QVDialogType.GachaBoxInfo, d => d.Setup(box));
        // The rectangles read below come from the layout, so frames are stepped before measuring.
        game.Host.StepFrames(2);
        int rows = 0;
        foreach (SceneObject? column in new[] { dialog._itemChanceList, dialog._carRarityChanceList, dialog._helmetArenaRarityChanceList })
        {
            Qv.Engine.Rendering.Rect frame = column!.GetComponent<RectLayout>()!.Rect;
            // Children with another name are passed over; only the rows are held to the margin.
            foreach (Transform row in Enumerable.Range(0, column.Transform.ChildCount).Select(column.Transform.GetChild).Where(t => t.Object.Name == "Row"))
            {
                foreach (string part in new[] { "Name", "Chance" })
                {
                    Qv.Engine.Rendering.Rect text = row.Find(part)!.Object.GetComponent<RectLayout>()!.Rect;
                    // The margin is 8 units on both sides: in a column from 100 to 300 a text may
                    // span 108 to 292.
                    Assert.True(text.X >= frame.X + 8f && text.XMax <= frame.XMax - 8f, $"{part} {text} runs against its column {frame}");
                }
                // The name may touch the chance but not reach into it.
                Assert.True(row.Find("Name")!.Object.GetComponent<RectLayout>()!.Rect.XMax <= row.Find("Chance")!.Object.GetComponent<RectLayout>()!.Rect.X,
                    "a row's name and chance overlap");
                rows++;
            }
        }
        // The loops would pass without a single check if no child were named Row, so the number of
        // measured rows is asserted too.
        Assert.True(rows > 3, "the columns list rows");
    }

    [Fact]
    public void Every_shipped_box_tells_its_worth_its_car_rarities_and_its_new_car_chance_with_values()
    {
        using StartupWorld game = Started();
        SharedGameConfig config = game.Users.PlayerModel!.GameConfig;
        // Each pass opens both dialogs for one box, one after the other, and a failure in any box
        // of the configuration ends the test.
        foreach (LogicGachaBoxInfo box in config.GachaBoxes.Values)
        {
            GachaBoxInfoDialog info = Open<GachaBoxInfoDialog>(game, QVDialogManager.QVDialogType.GachaBoxInfo, d => d.Setup(box));
            foreach (string text in new[] { info.ShortDescriptionText, info.LongDescriptionText, info.TitleText })
            {
                Assert.DoesNotContain("???", text);
                // Two dashes are what the dialog writes for a missing new car chance, so each
                // shipped box must have one.
                Assert.DoesNotContain("--", text);
                // A brace left in a text means that a placeholder was not filled in.
                Assert.DoesNotContain("{", text);
            }
            Assert.NotEmpty(info.RowsOf(info._carRarityChanceList));
            info.Close();
            // Closing is given some frames to finish, so that the next Open does not meet this
            // dialog while it is still current.
            game.Host.StepFrames(30);

            GachaBoxCarInfoDialog cars = Open<GachaBoxCarInfoDialog>(game, QVDialogManager.QVDialogType.GachaBoxCarInfo, d => d.Setup(box));
            // Both dialogs must word the short description of a box in the same way.
            Assert.Equal(info.ShortDescriptionText, cars.ShortDescriptionText);
            Assert.NotEmpty(cars.ShownItems);
            cars.Close();
            game.Host.StepFrames(30);
        }
    }

    [Fact]
    public void Collectable_cars_leave_out_cars_at_their_maximum_and_cars_without_level_or_parts()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        SharedGameConfig config = player.GameConfig;
        // The started player may already own collectable cars, so the final check is relative to
        // this count.
        int before = GachaBoxInfoDialog.CollectableCarCount(player, config);
        LogicCarId[] cars = config.CarData.Values.Where(c => c.Id != null && !player.Inventory.UnlockedCars.ContainsKey(c.Id)).Select(c => c.Id!).Take(3).ToArray();
        // Take returns fewer cars without complaint, and the indexes below need three.
        Assert.Equal(3, cars.Length);

        LogicCar maxed = player.Inventory.UnlockCarImmediately(player, cars[0]);
        // Raises the level until the configuration has no next one, which is what makes the car
        // count as being at its maximum.
        while (maxed.TryGetNextLevelInfo(config, out _))
            maxed.Level++;
        // Parts without a level: this car is owned only as a started collection and still counts.
        LogicCar started = new(config.CarData[cars[1]]) { NumParts = 2 };
        player.Inventory.UnlockedCars[cars[1]] = started;
        // Neither level nor parts, so an entry in UnlockedCars alone does not make a car
        // collectable.
        player.Inventory.UnlockedCars[cars[2]] = new LogicCar(config.CarData[cars[2]]);

        // Of the three added cars only the one with two parts counts; the maxed and the empty one
        // add nothing.
        Assert.Equal(before + 1, GachaBoxInfoDialog.CollectableCarCount(player, config));
    }

    [Fact]
    public void The_car_list_gives_each_car_its_chance_and_hides_items_left_from_a_longer_list()
    {
        using StartupWorld game = Started();
        SharedGameConfig config = game.Users.PlayerModel!.GameConfig;
        LogicGachaBoxInfo big = config.GachaBoxes.Values.First(b => b.RarityChances?.MaybeRef != null);
        LogicGachaRarityChances chances = big.RarityChances!.MaybeRef!;
        // A car that stands in two pools appears twice here, and the dialog is expected to show
        // just as many items.
        List<LogicCarInfo> pool = big.CarPoolIds.SelectMany(p => config.GachaCarPools[p].CarIds).Select(id => config.CarData[id]).ToList();

        GachaBoxCarInfoDialog dialog = Open<GachaBoxCarInfoDialog>(game, QVDialogManager.QVDialogType.GachaBoxCarInfo, d => d.Setup(big));

        Assert.Equal(pool.Count, dialog.ShownItems.Count);
        foreach (ContentItemListButtonGacha item in dialog.ShownItems)
        {
            LogicRarity rarity = config.CarData[item.CarId!].Rarity;
            // The chance of a rarity is split evenly over the pool's cars of that rarity and
            // rounded to one decimal. A chance of 35 over 4 cars is 8.75 each, which rounds to
            // 8.8.
            double expected = Math.Round(GachaBoxCarInfoDialog.ChanceOf(chances, rarity) / pool.Count(c => c.Rarity == rarity), 1, MidpointRounding.ToEven);
            Assert.Equal(RarityChanceItem.FormatChance(expected), item.ChanceText);
            // Its stars count the car's rarity.
            RarityStars stars = item._rarityBehaviours.OfType<RarityStars>().Single();
            Assert.Equal(RarityHelper.RarityToStars(rarity), stars._stars.Count(star => star!.ActiveSelf));
        }
        foreach (LogicRarity rarity in new[] { LogicRarity.Common, LogicRarity.Uncommon, LogicRarity.Rare, LogicRarity.Epic, LogicRarity.Legendary })
        {
            // A rarity needs both a car in the pool and a chance above zero; with only one of the
            // two its chance stays hidden.
            bool inBox = pool.Any(c => c.Rarity == rarity) && GachaBoxCarInfoDialog.ChanceOf(chances, rarity) > 0;
            Assert.Equal(inBox, dialog.ChanceItem(rarity)!.Object.ActiveSelf);
        }

        // Without rarity chances every car gets an equal share and no rarity chance shows.
        var even = new LogicGachaBoxInfo { Id = big.Id, BoxType = big.BoxType, CarPoolIds = big.CarPoolIds, Name = big.Name, Description = big.Description };
        // Setup runs again on the open dialog, so the items made for the first box are still there
        // to be reused.
        dialog.Setup(even);
        // The whole 100 percent is shared by the cars: a pool of 30 gives 3.3 each.
        string share = RarityChanceItem.FormatChance(Math.Round(100f / pool.Count, 1, MidpointRounding.ToEven));
        Assert.All(dialog.ShownItems, item => Assert.Equal(share, item.ChanceText));
        Assert.All(new[] { LogicRarity.Common, LogicRarity.Rare, LogicRarity.Legendary }, r => Assert.False(dialog.ChanceItem(r)!.Object.ActiveSelf));
        // The comparison is strict, so a list of exactly LargeListCount cars still uses the
        // ordinary display.
        Assert.Equal(pool.Count > GachaBoxCarInfoDialog.LargeListCount, dialog._largeListObjects[0]!.ActiveSelf);

        // A box with fewer cars: the earlier items are hidden, not shown with their old cars.
        var none = new LogicGachaBoxInfo { Id = big.Id, BoxType = big.BoxType, Name = big.Name, Description = big.Description };
        dialog.Setup(none);
        Assert.Empty(dialog.ShownItems);
        var items = new List<ContentItemListButtonGacha>();
        // Inactive items must be included, since the hidden ones are what is looked for. Their
        // number equals the earlier pool, which shows that they are kept and not destroyed.
        dialog.Object.GetComponentsInChildren(items, includeInactive: true);
        Assert.Equal(pool.Count, items.Count);
        Assert.All(items, item => Assert.False(item.Object.ActiveSelf));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("no_such_box", false)]
    [InlineData("big_box", true)]
    public void The_info_button_opens_the_box_dialog_only_for_a_known_box(string id, bool opens)
    {
        using StartupWorld game = Started();
        SceneObject o = game.Host.World.CreateObject("Info");
        o.AddComponent<Button>();
        var button = o.AddComponent<GachaBoxInfoButton>();
        button._gachaBoxId = id;

        // The click goes through the Button and not to GachaBoxInfoButton directly, so the link
        // between the two is covered as well.
        o.GetComponent<Button>()!.Click();
        // A fixed number of frames, because two of the three cases open nothing and a wait for a
        // dialog would never be met.
        game.Host.StepFrames(30);

        QVDialog? current = QVDialogManager.Instance!.GetCurrentDialog();
        Assert.Equal(opens, current is GachaBoxInfoDialog);
        if (opens)
            Assert.NotEqual("", ((GachaBoxInfoDialog)current!).TitleText);
    }

    [Fact]
    public void The_probabilities_dialog_fills_each_list_up_to_the_shorter_side()
    {
        using StartupWorld game = Started();
        SceneObject o = game.Host.World.CreateObject("Odds");
        var button = o.AddComponent<ProbabilitiesInfoButton>();
        // Five names stand against four probabilities, so the last row keeps its name while its
        // probability becomes an empty text.
        button.Rarities = ["common_rarity", "uncommon_rarity", "rare_rarity", "epic_rarity", "legendary_rarity"];
        button.Probabilities = [35, 30, 20, 15];

        button.ShowInfo();
        game.StepUntil(() => QVDialogManager.Instance!.GetCurrentDialog() is InfoProbabilitiesDialog, "the dialog");
        var dialog = (InfoProbabilitiesDialog)QVDialogManager.Instance!.GetCurrentDialog()!;

        Assert.Equal(UIBuild.Text(ProbabilitiesInfoButton.DefaultDescription), dialog.DescriptionText!.Text);
        // The default key carries a stray space; its translation reads without it.
        Assert.Equal("以下是各收藏道具的获奖概率", dialog.DescriptionText.Text);
        Assert.Equal(UIBuild.Text("legendary_rarity"), dialog.RaritiesTexts![4].Text);
        Assert.Equal(["35%", "30%", "20%", "15%", ""], dialog.ProbabilitiesTexts!.Select(t => t.Text));
    }

    [Fact]
    public void The_rarity_chance_label_reads_the_configuration_or_empties()
    {
        using StartupWorld game = Started();
        SharedGameConfig config = game.Users.PlayerModel!.GameConfig;
        LogicCarHelmetArenaRarityChance row = config.GachaBoxCarHelmetArenaRarityChances.Values.First();
        // First throws if each rarity has a row, so the test depends on the configuration leaving
        // at least one out.
        LogicRarity missing = Enum.GetValues<LogicRarity>().First(r => !config.GachaBoxCarHelmetArenaRarityChances.ContainsKey(r));
        UIText Label(LogicRarity rarity)
        {
            SceneObject o = game.Host.World.CreateObject("Label");
            UIText text = o.AddComponent<UIText>();
            // The text is filled beforehand so that an empty label at the end proves it was
            // cleared and did not merely start empty.
            text.Text = "stale";
            // The rarity is set after the component is added, in time for the frames stepped
            // below, after which the text is checked.
            o.AddComponent<RarityChanceLabel>()._rarity = rarity;
            return text;
        }
        UIText shown = Label(row.Rarity), empty = Label(missing);
        game.Host.StepFrames(2);
        Assert.Equal(RarityChanceItem.FormatChance(row.Chance), shown.Text);
        Assert.Equal("", empty.Text);
    }
}
