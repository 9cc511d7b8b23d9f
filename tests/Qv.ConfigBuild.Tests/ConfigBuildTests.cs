/*
 * Builds the shipped configuration sheets into an archive, imports it and checks what comes out,
 * then breaks copies of the sheets to check how the build refuses them. Build runs the builder
 * over a folder of sheets; SharedGameConfigImporter turns the resulting archive into a
 * SharedGameConfig with its references resolved. Tests that change a sheet work on a
 * ShippedSheets.Copy, edit it before building and compare the start of the error message. The rest
 * call SheetCellParser, the serializer or the entry-to-sheet mapping directly.
 */
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Config.Sheets;
using Qv.Shared.Values;

namespace Qv.ConfigBuild.Tests;

public class ConfigBuildTests
{
    /// <summary>
    /// One fixed creation time goes into each archive, so two builds of the same sheets can be
    /// compared byte for byte. The season and kiosk tests also count from it.
    /// </summary>
    private static readonly MetaTime CreatedAt = MetaTime.FromDateTime(new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// Null entries build the whole configuration, while a list limits the build to the entries it
    /// names; an empty list therefore builds none.
    /// </summary>
    private static ConfigArchive Build(string folder, List<string>? entries = null) =>
        new QVGameConfigBuild(new LocalSheetFolder(folder)).Build(new QVGameConfigBuildParameters { PartialBuildConfigEntries = entries }, CreatedAt);

    [Fact]
    public void The_shipped_sheets_build_an_archive_a_classic_match_and_a_garage_can_live_on()
    {
        // The archive goes through its byte form before the import, so a value lost in writing or
        // reading would show up in the checks below.
        ConfigArchive archive = ConfigArchive.FromBytes(Build(ShippedSheets.Folder).ToBytes());
        Assert.Equal(CreatedAt, archive.CreatedAt);
        SharedGameConfig config = SharedGameConfigImporter.Import(archive);

        Assert.True(config.CarData.Count >= 6);
        foreach (int car in new[] { 3, 7, 19 })
            Assert.True(config.CarData.ContainsKey(LogicCarId.FromContentNumber(car)));
        foreach (int helmet in new[] { 1, 165 })
            Assert.True(config.HelmetData.ContainsKey(LogicHelmetId.FromContentNumber(helmet)));
        foreach (int arena in new[] { 1, 2, 7, 19, 21 })
            Assert.True(config.ArenaData.ContainsKey(LogicArenaId.FromContentNumber(arena)));

        // Every car has its statistics at every level its rarity can reach, and its helmet is a row.
        foreach (LogicCarInfo car in config.CarData.Values)
        {
            // The helmet is compared by identity: the car's reference has to lead to the very row
            // held in HelmetData, not to an equal one.
            Assert.Same(config.HelmetData[car.Helmet!.Ref.Id!], car.Helmet.Ref);
            // The top level depends on the car's rarity, so each car is checked up to its own
            // limit. A missing row of base or type statistics would show here as a failed lookup
            // or a value of zero.
            int maxLevel = config.GetMaxLevelForCar(car.Rarity);
            Assert.True(maxLevel >= 1);
            for (int level = 1; level <= maxLevel; level++)
            {
                SharedGameConfig.CarStats stats = config.GetCarStats(car.Id!, level);
                Assert.True(stats.Attack > 0 && stats.Health > 0);
            }
        }

        LogicStartingSettings start = config.StartingSettings;
        Assert.True(start.StartingCars.Count >= 3);
        Assert.All(start.StartingCars, id => Assert.True(config.CarData.ContainsKey(id)));
        Assert.NotEmpty(start.StartingHelmets);
        // Every shipped arena is open from the start, so the arcade picker offers them all; the robot
        // boss's factory and the saucer's and the spider's dunes are their fights' own levels, never picked.
        string[] missionArenas = ["arena95", "arena94", "arena93"];
        // The count ties the two sheets together: an arena added to ArenaData has to be added to
        // StartingArenas too, or be named in missionArenas when it belongs to one fight only.
        Assert.Equal(config.ArenaData.Keys.Count(id => !missionArenas.Contains(id.ToString())), start.StartingArenas.Count);
        Assert.DoesNotContain(start.StartingArenas, id => missionArenas.Contains(id.ToString()));
        Assert.All(start.StartingArenas, id => Assert.True(config.ArenaData.ContainsKey(id)));
        Assert.Equal("Arcade", start.LandingMenu);

        Assert.True(config.GameModeInfos.ContainsKey(LogicGameMode.Classic1P));
        Assert.True(config.GameModeInfos.ContainsKey(LogicGameMode.Classic2P));
        Assert.True(config.ExperienceInfo.GetPlayerLevelExpRequirement(2) > 0);
        Assert.True(config.CurrencyPoolInfo.CoinPoolRechargeInterval > MetaDuration.Zero);
        Assert.Equal(LanguageId.FromString("ChineseSimplified"), config.DefaultLanguage!.LanguageId);
        Assert.True(config.Languages.ContainsKey(LanguageId.FromString("English")!));

        // The payers segment means at least one purchase with no upper limit, hence a minimum of 1
        // and a null maximum.
        var payers = (PlayerSegmentBasicCondition)config.PlayerSegments[PlayerSegmentId.FromString("payers")!].PlayerCondition!;
        Assert.IsType<PlayerPropertyIdIapsBought>(payers.PropertyRequirements![0].Id);
        Assert.Equal(1L, payers.PropertyRequirements[0].Min!.Value);
        Assert.Null(payers.PropertyRequirements[0].Max);
    }

    [Fact]
    public void A_segment_naming_a_car_or_segment_without_a_row_fails_at_its_row()
    {
        using var sheets = new ShippedSheets.Copy();
        // Rows are counted with the header as row 1, so a line added after the three shipped
        // segments is row 5. The car is named inside the property cell, after the slash of
        // CarLevel/car999, and is looked up in CarData all the same.
        sheets.Edit("PlayerSegments.csv", text => text + "car_fans,,,CarLevel/car999,5,,,\n");
        Assert.StartsWith("PlayerSegments.csv row 5, column 'PropId': 'car999' names no row of CarData",
            Assert.Throws<ConfigBuildException>(() => Build(sheets.Folder)).Message);
    }

    [Fact]
    public void An_unchanged_build_gives_identical_bytes_and_survives_write_read_write()
    {
        // Two separate builds have to agree, which they could not if the output depended on the
        // clock or on an unstable order. The last check reads the bytes and writes them again, so
        // the reader may neither drop nor reorder anything.
        byte[] first = Build(ShippedSheets.Folder).ToBytes();
        byte[] second = Build(ShippedSheets.Folder).ToBytes();
        Assert.Equal(first, second);
        Assert.Equal(first, ConfigArchive.FromBytes(first).ToBytes());
    }

    [Fact]
    public void Text_entries_are_stored_as_their_files_and_every_configuration_entry_is_present()
    {
        ConfigArchive archive = Build(ShippedSheets.Folder);
        // Languages and missions are kept in the archive as the text of their source, so once
        // uncompressed they must match it to the byte, line ends included.
        Assert.Equal(File.ReadAllBytes(Path.Combine(ShippedSheets.Folder, "Languages.csv")), archive.GetEntryByName("Languages.csv").Uncompress());
        Assert.Equal(File.ReadAllBytes(Path.Combine(ShippedSheets.Folder, "Missions.json")), archive.GetEntryByName("Missions.json").Uncompress());
        Assert.All(SharedGameConfigEntries.All, e => Assert.True(archive.ContainsEntryWithName(e.EntryName), e.EntryName));
        // Together with the check above, the equal count shows that the archive holds no entry
        // beyond the known ones.
        Assert.Equal(SharedGameConfigEntries.All.Count, archive.Entries.Count);
    }

    /// <summary>
    /// Each case gives the sheet, the text to find, its replacement and the start of the expected
    /// message. Rows count the header as 1. The sheet in the message can differ from the edited
    /// one: taking (BigBox, Rare) out of GachaBoxPartAmounts is reported at row 3 of GachaBoxes,
    /// where the box that needs it stands. Some cells differ by one sign only, such as 11O with a
    /// letter O, or 1,2 with a decimal comma. A chance of 0.00001 counts as zero and is printed as
    /// 1E-05.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenSheets() => new()
    {
        { "CarData.csv", "TestDriveAvailability\n", "TestDriveAvailability,Colour\n", "CarData.csv row 1, column 'Colour': LogicCarInfo has no member of this name" },
        { "CarData.csv", "car3,car3_name,car3_desc,Rare,Normal,Heavy,helmet2,Always,Always,FALSE", "car3,car3_name,car3_desc,Rare,Normal,Heavy,helmet2,Always,Always,FALSE,oops", "CarData.csv row 3, column '#11': the cell 'oops' lies beyond the 10 columns of the header" },
        { "CarData.csv", "car5,car5_name,car5_desc,Uncommon,Normal,Light,helmet1", "car5,car5_name,car5_desc,Uncommon,Normal,Light,helmet99", "CarData.csv row 4, column 'Helmet': 'helmet99' names no row of HelmetData" },
        { "CarData.csv", "car7,car7_name,car7_desc,Epic", "car7,car7_name,car7_desc,Epik", "CarData.csv row 5, column 'Rarity': expected one of Common, Uncommon, Rare, Epic, Legendary, Mythical, found 'Epik'" },
        { "CarData.csv", "car12,", "car1,", "CarData.csv row 6: the key car1 is already used by row 2" },
        { "StartingSettings.csv", "car19,car1,car5", "car19,car2,car5", "StartingSettings.csv row 2, column 'Value of StartingCars': 'car2' names no row of CarData" },
        { "StartingSettings.csv", "LandingMenu,Arcade", "LandingMenu,Arcade\nStartingCars,car1", "StartingSettings.csv row 6, column 'Member': the member StartingCars is already set in row 2" },
        { "CurrencyPoolInfo.csv", "CoinPoolRechargeIntervalMinutes,60", "CoinPoolRechargeIntervalMinutes,0", "CurrencyPoolInfo.csv row 8, column 'Value of CoinPoolRechargeIntervalMinutes': CoinPoolRechargeIntervalMinutes is 0 while CoinPoolMax is 200" },
        { "CarBaseStats.csv", "Common,2,110,550", "Common,2,11O,550", "CarBaseStats.csv row 3, column 'Attack': expected a whole number, found '11O'" },
        { "CarTypeStats.csv", "Heavy,1,0.85,1.2", "Heavy,1,0.85,\"1,2\"", "CarTypeStats.csv row 12, column 'HealthMultiplier': expected a decimal number like 1.25, found '1,2'" },
        { "LanguageGlobal.csv", "ChineseSimplified", "Klingon", "LanguageGlobal.csv row 2, column 'Value of DefaultLanguage': 'Klingon' names no row of Languages" },
        { "Languages.csv", "English,English", "English,English,extra", "Languages.csv row 3, column '#3': the cell 'extra' lies beyond the 2 columns of the header" },
        { "Missions.json", "\"enemies_basic\": {", "\"enemies_basic\": {,", "Missions.json row 2: not valid JSON" },
        { "Missions.json", "\"Helmet\"", "\"Hat\"", "Missions.json: itemRewards.mission4: {" },
        { "Missions.json", "\"value\": 40", "\"value\": 41", "Missions.json: mission4 gives Helmet 41, which names no row of the configuration" },
        { "TrophyRoadRewardData.csv", "Reward\n", "Reward\ntr1,10,reward_nowhere\n", "TrophyRoadRewardData.csv row 2, column 'Reward': 'reward_nowhere' names no row of RewardData" },
        { "RewardData.csv", "ClaimRentedCar\n", "ClaimRentedCar\nparts,,,,,,,,,,,,,,\"(car1, 10), car3\"\n", "RewardData.csv row 2, column 'CarParts': expected car parts like (car7, 10), found 'car3'" },
        { "RewardData.csv", "ClaimRentedCar\n", "ClaimRentedCar\nparts,,,,,,,,,,,,,,\"(car1, 10\"\n", "RewardData.csv row 2, column 'CarParts': the list '(car1, 10' leaves a parenthesis open" },
        { "GachaNormalBoxRarityChances.csv", "Common,60", "Common,0", "GachaNormalBoxRarityChances.csv row 2: the first chance is 0; a roll cannot start with a zero chance" },
        { "GachaPartRarityChances.csv", "Common,55", "Common,0.00001", "GachaPartRarityChances.csv row 2: the first chance is 1E-05; a roll cannot start with a zero chance" },
        { "GachaBoxPartAmounts.csv", "BigBox,Rare,", "BigBox,Mythical,", "GachaBoxes.csv row 3: box 'big_box' rolls car parts of rarity Rare, but GachaBoxPartAmounts has no row for (BigBox, Rare)" },
        { "GachaBoxRewardRarityAmounts.csv", "Gems,Epic,", "Gems,Mythical,", "GachaBoxes.csv row 2: box 'normal_box' rolls Gems of rarity Epic, but GachaBoxRewardRarityAmounts has no row for (Gems, Epic)" },
        { "GachaBoxTypes.csv", "MegaBox,6,5", "CarBox,6,5", "GachaBoxes.csv row 4: box 'mega_box' is a MegaBox, which has no row in GachaBoxTypes" },
        { "HelmetData.csv", "helmet40,helmet40_name,Rare,Normal,TRUE", "helmet40,helmet40_name,Rare,Normal,FALSE", "GachaBoxes.csv row 2: box 'normal_box' rolls Helmet of rarity Rare, but no Helmet of rarity Rare is available in the gacha" },
        { "CarPartPoolSettings.csv", "RefillCumulativeCostProduct,sku_car_part_pool_refill_cumulative", "RefillCumulativeCostProduct,", "CarPartPoolSettings.csv row 6, column 'Value of RefillCumulativeCostProduct': RefillCumulativeCostProduct is empty while Enabled is TRUE" },
        { "RewardSpinnerRewardPoolInfo.csv", "\"30,30,30,10\"", "\"30,30,30\"", "RewardSpinnerRewardPoolInfo.csv row 3: pool 'pool_rift' has 3 weights for the 4 slots of RewardSpinnerItemInfo" },
        { "RewardSpinnerRewardPoolInfo.csv", "\"40,20,30,10\"", "\"0,20,30,10\"", "RewardSpinnerRewardPoolInfo.csv row 2: pool 'pool_default' has 4 weights for the 4 slots" },
        { "QuestTemplateInfos.csv", "tpl_flip,cond_backflip,req_stunt,sec_none", "tpl_flip,cond_backflip,req_stunt,", "QuestTemplateInfos.csv row 5: template 'tpl_flip' has no OptionalSecondaryConditions" },
        { "QuestRequirementInfos.csv", "req_milestone,12", "req_milestone,", "QuestRequirementInfos.csv row 10: requirement 'req_milestone' has no CompletionRequirements" },
        { "PlayerSegments.csv", "3.00:00:00,,,payers", "3.00:00:00,,,whales", "PlayerSegments.csv row 4: Player segment returning_payers refers to nonexistent segment whales" },
        { "PlayerSegments.csv", "3.00:00:00,,,payers", "3.00:00:00,,,returning_payers", "PlayerSegments.csv row 4: Player segment returning_payers refers to itself. An internal reference can only refer to a row that has been encountered before it in the sheet." },
        { "PlayerSegments.csv", "IapsBoughts,1,,,", "IapsBoughts,1,,veterans,", "PlayerSegments.csv row 2: Player segment payers refers to other segment veterans that comes later in the sheet. An internal reference can only refer to a row that has been encountered before it in the sheet." },
        { "QuestTabInfos.csv", "tab_achievements,quest_tab_achievements,BattlePassAchievement,FALSE,TRUE,,\n", "", "BattlePassQuestInfos.csv row 792: quest row 'achievement_1' is a BattlePassAchievement quest, but QuestTabInfos has no row of type BattlePassAchievement" },
    };

    [Theory]
    [MemberData(nameof(BrokenSheets))]
    public void A_broken_sheet_fails_the_build_naming_file_row_and_column(string file, string find, string replace, string message)
    {
        // The edit goes to a copy, so the other tests still read the shipped sheets. If the text
        // to find no longer occurs in a sheet, Replace changes nothing, the build succeeds and the
        // case fails for want of an exception; a changed shipped row can therefore call for a
        // change in BrokenSheets.
        using var sheets = new ShippedSheets.Copy();
        sheets.Edit(file, text => text.Replace(find, replace));
        // A broken sheet may be refused by either of two exception types, so any exception is
        // caught first and its type is checked next, with the whole error shown if it is another
        // one.
        Exception error = Assert.ThrowsAny<Exception>(() => Build(sheets.Folder));
        Assert.True(error is ConfigBuildException or ConfigSheetException, error.ToString());
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void Draft_columns_are_ignored_and_a_missing_sheet_is_named()
    {
        using var sheets = new ShippedSheets.Copy();
        // The added TEMPNotes column belongs to no member of the helmet row and is passed over,
        // whereas an added Colour column in BrokenSheets stops the build. The helmet1 row gets a
        // cell under it, so its content is ignored as well.
        sheets.Edit("HelmetData.csv", text => text.Replace("PunchlineKey\n", "PunchlineKey,TEMPNotes\n").Replace("helmet1_desc\n", "helmet1_desc,anything\n"));
        Assert.NotNull(Build(sheets.Folder));

        // The same copy has just been built without error, so the failure can only come from the
        // deleted sheet. The message gives both names, as the entry ExperienceInfo is read from
        // ExperienceData.csv.
        File.Delete(Path.Combine(sheets.Folder, "ExperienceData.csv"));
        Assert.StartsWith("ExperienceData.csv: the sheet of ExperienceInfo is missing",
            Assert.Throws<ConfigBuildException>(() => Build(sheets.Folder)).Message);
    }

    [Fact]
    public void Reward_rows_with_car_parts_build_and_score_rows_find_them_after_import()
    {
        using var sheets = new ShippedSheets.Copy();
        // The car parts cell is quoted because its list has commas of its own; inside it the
        // parentheses keep each car together with its number. The second edit adds a milestone
        // that refers to this reward by its key.
        sheets.Edit("RewardData.csv", text => text + "starter,100,5,,,,,,,,\"car1,car3\",,,Classic2P,\"(car1, 10), (car3, 2)\"\n");
        sheets.Edit("TrophyRoadRewardData.csv", text => text + "road1,20,starter\n");
        SharedGameConfig config = SharedGameConfigImporter.Import(ConfigArchive.FromBytes(Build(sheets.Folder).ToBytes()));

        RewardData reward = config.RewardData[RewardId.FromString("starter")!];
        Assert.Equal(100, reward.Coins);
        Assert.Equal(LogicGameMode.Classic2P, reward.GameMode);
        Assert.Equal([(LogicCarId.FromContentNumber(1), 10), (LogicCarId.FromContentNumber(3), 2)], reward.CarParts!.Select(p => (p.CarId!, p.NumParts)));
        // The milestone's reference has to resolve to the same reward object that the library
        // holds under starter.
        Assert.Same(reward, config.TrophyRoadRewardData[LogicScoreLimitedRewardId.FromString("road1")!].Reward!.Ref);
    }

    [Fact]
    public void Sheets_of_the_other_libraries_build_with_their_lists_options_and_references()
    {
        using var sheets = new ShippedSheets.Copy();
        // The two tips cover a list of conditions against a single one, and a filled link against
        // an empty one, which has to come out as null.
        sheets.Edit("Tips.csv", text => text + "tip_win,\"Win,Lose\",TwoPlayersMode\ntip_story,Story,\n");
        sheets.Edit("GachaRarityChances.csv", text => text + "normal,0.6,0.25,0.1,0.04,0.01,0\n");
        // This box names the chances row added just above, so the reference crosses from one added
        // row to another. Its two empty cells are the lists the checks below expect to be empty.
        sheets.Edit("GachaBoxes.csv", text => text + "box1,NormalBox,normal,,,Additive,box1_name\n");
        sheets.Edit("EndScreenFlow.csv", text => text + "9,Tip,,Spinner,,\n");
        sheets.Edit("QuestRequirementInfos.csv", text => text + "req3,\"1,3,5\"\n");
        SharedGameConfig config = SharedGameConfigImporter.Import(ConfigArchive.FromBytes(Build(sheets.Folder).ToBytes()));

        Assert.Equal([LogicTips.TipCondition.Win, LogicTips.TipCondition.Lose], config.Tips["tip_win"].Condition);
        Assert.Equal(LogicTips.DeepLink.TwoPlayersMode, config.Tips["tip_win"].Link);
        Assert.Null(config.Tips["tip_story"].Link);
        LogicGachaBoxInfo box = config.GachaBoxes[LogicGachaBoxId.FromString("box1")!];
        Assert.Same(config.GachaRarityChances[LogicGachaRarityChanceId.FromString("normal")!], box.RarityChances!.Ref);
        // An empty list cell gives an empty list and not null, so readers can go through it
        // without a check.
        Assert.Empty(box.CarPoolIds);
        Assert.Equal(0.04, box.RarityChances.Ref.Epic);
        LogicEndScreenFlow flow = config.EndScreenFlow[9];
        // The row leaves the lose option empty, which reads as null. The cast gives the expected
        // tuple a nullable second item, so that it has the same type as the one built from the
        // row.
        Assert.Equal((LogicEndScreenFlow.Option.Tip, (LogicEndScreenFlow.Option?)null, LogicEndScreenFlow.Option.Spinner), (flow.WinOption!.Value, flow.LoseOption, flow.PrimaryDefault!.Value));
        Assert.Equal([1, 3, 5], config.QuestRequirementInfos[LogicQuestRequirementInfoId.FromString("req3")!].CompletionRequirements!);
    }

    [Fact]
    public void Reward_cells_of_every_keyword_read_into_their_kinds()
    {
        // Commas split the list only outside parentheses, so Car/(car3, 8) and Gachas/(box2, box1)
        // each stay one reward and the cell gives nine. No configuration is passed in, so the
        // names become ids here without a check that their rows exist.
        var rewards = (List<PlayerReward>)SheetCellParser.Parse(typeof(List<PlayerReward>),
            "Gems/5, Coins/6, RiftBolts/7, Car/(car3, 8), Gacha/box1, Gachas/(box2, box1), Reward/reward_new_car, Helmet/helmet2, Arena/arena1")!;

        Assert.Equal(
            [typeof(RewardGems), typeof(RewardCoins), typeof(RewardRiftBolts), typeof(RewardCar), typeof(RewardGachaBox), typeof(RewardGachaBoxes), typeof(PlayerRewardData), typeof(RewardHelmet), typeof(RewardArena)],
            rewards.Select(r => r.GetType()));
        Assert.Equal((5, 6, 7), (((RewardGems)rewards[0]).Amount, ((RewardCoins)rewards[1]).Amount, ((RewardRiftBolts)rewards[2]).Amount));
        Assert.Equal((LogicCarId.FromContentNumber(3), 8), (((RewardCar)rewards[3]).LogicCarId!, ((RewardCar)rewards[3]).Amount));
        Assert.Equal("box1", ((RewardGachaBox)rewards[4]).GachaBoxId!.Value);
        // The boxes keep the order of the cell, box2 before box1.
        Assert.Equal(["box2", "box1"], ((RewardGachaBoxes)rewards[5]).GachaBoxIds!.Select(id => id.Value));
        Assert.Equal("reward_new_car", ((PlayerRewardData)rewards[6]).RewardId!.Value);
        Assert.Equal(("helmet2", "arena1"), (((RewardHelmet)rewards[7]).HelmetId!.Value, ((RewardArena)rewards[8]).ArenaId!.Value));
    }

    /// <summary>
    /// Keywords are matched with their case, so gems is as unknown as Wrenches. The other cases
    /// have a known keyword but lack the slash, the argument or its proper form, and the message
    /// then says what was expected. The whole message is compared here, not just its start.
    /// </summary>
    [Theory]
    [InlineData("Wrenches/5", "Unhandled PlayerReward type in config: Wrenches")]
    [InlineData("gems/5", "Unhandled PlayerReward type in config: gems")]
    [InlineData("Gems/lots", "expected a whole number after the /, found 'lots'")]
    [InlineData("Coins", "expected a reward like Gems/50, with a / after Coins, found 'Coins'")]
    [InlineData("Car/car3", "expected car parts like (car7, 10), found 'car3'")]
    [InlineData("Gachas/()", "expected gacha boxes like (box1, box2), found '()'")]
    [InlineData("Helmet/", "expected a LogicHelmetId, found an empty cell")]
    public void A_reward_cell_that_is_not_a_known_keyword_and_argument_is_refused(string cell, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => SheetCellParser.Parse(typeof(PlayerReward), cell)).Message);

    [Fact]
    public void The_shipped_battle_pass_seasons_cover_two_years_each_with_a_ladder_ending_in_a_repeating_row()
    {
        SharedGameConfig config = SharedGameConfigImporter.Import(Build(ShippedSheets.Folder));
        var id = InAppProductId.FromString;
        Assert.True(config.InAppProductData.ContainsKey(id("sku_battle_pass_level")!));
        Assert.True(config.InAppProductData.ContainsKey(id("sku_battle_pass_repeated_reward")!));
        // Walks 730 days from the creation time, one day at a time, and asks for a running season
        // on each. A season's start belongs to it and its end does not, so one season may begin at
        // the moment the last one ends without leaving a gap.
        for (MetaTime t = CreatedAt; t < CreatedAt + MetaDuration.FromDays(2 * 365); t += MetaDuration.FromDays(1))
            Assert.Contains(config.BattlePassSeasons.Values, s => s.StartTime <= t && t < s.EndTime);
        foreach (LogicBattlePassSeason season in config.BattlePassSeasons.Values)
        {
            List<LogicBattlePassReward> rows = config.GetBattlePassRewards(season.SeasonId);
            Assert.True(rows.Count >= 4, season.SeasonId!.Value);
            // The repeating row has to be the last one and the only one of its kind; a repeating
            // row further up would fail.
            Assert.True(rows[^1].IsRepeating && rows.Take(rows.Count - 1).All(r => !r.IsRepeating), season.SeasonId.Value);
            // A row may give nothing on one of its two tracks; its null list then counts as empty,
            // and the rewards of the other track are still looked up.
            Assert.All(rows.SelectMany(r => (r.FreeRewards ?? []).Concat(r.PremiumRewards ?? [])), reward => Assert.True(config.RewardData.ContainsKey(reward)));
            // Follows the season's premium product to its reward, which has to name this same
            // season and carry the premium flag. A product copied from another season without a
            // new reward would fail here.
            RewardData premium = season.PremiumProduct!.Ref.Rewards!.Ref;
            Assert.Equal((season.SeasonId, true), (premium.BattlePassSeasonId, premium.BattlePassPremium));
        }
    }

    [Fact]
    public void The_shipped_trophy_road_rises_with_a_reward_at_every_milestone_and_battle_arena_is_a_mode()
    {
        SharedGameConfig config = SharedGameConfigImporter.Import(Build(ShippedSheets.Folder));
        IReadOnlyList<LogicTrophyRoadRewardInfo> road = config.GetSortedTrophyRoadRewards();
        Assert.True(road.Count >= 5);
        // No two milestones may share a score, so the sorted road climbs at each step.
        Assert.Equal(road.Count, road.Select(r => r.RequiredScore).Distinct().Count());
        Assert.All(road, row => Assert.NotNull(row.Reward!.Ref));
        Assert.True(config.GameModeInfos.ContainsKey(LogicGameMode.BattleArena));
    }

    [Fact]
    public void A_battle_pass_season_with_fewer_than_three_reward_rows_is_refused_by_name()
    {
        using var sheets = new ShippedSheets.Copy();
        // Keeps all lines of other seasons, and of season_2 only the rows for 0 and 100, which
        // leaves two where three are needed. The comma at the end of each prefix matters: without
        // it season_2 would also match a season_20, and 100 would match 1000.
        sheets.Edit("BattlePassRewards.csv", text => string.Join('\n', text.Split('\n').Where(line => !line.StartsWith("season_2,", StringComparison.Ordinal) || line.StartsWith("season_2,0,", StringComparison.Ordinal) || line.StartsWith("season_2,100,", StringComparison.Ordinal))));
        Assert.StartsWith("BattlePassSeasons.csv row 4: season 'season_2' has 2 rows in BattlePassRewards; a season needs at least three",
            Assert.Throws<ConfigBuildException>(() => Build(sheets.Folder)).Message);
    }

    [Fact]
    public void The_shipped_kiosk_is_a_generator_shop_and_the_gacha_shop_lists_its_items()
    {
        SharedGameConfig config = SharedGameConfigImporter.Import(ConfigArchive.FromBytes(Build(ShippedSheets.Folder).ToBytes()));
        LogicShopInfo kiosk = config.ShopInfos[LogicShopId.FromString("kiosk")!];
        Assert.Equal(LogicShopInfo.ShopContentType.Generator, kiosk.ShopType);
        Assert.Equal(6, kiosk.ShopGenerator!.Ref.MaxItemCount);
        LogicShopInfo gachaShop = config.ShopInfos[LogicShopId.FromString("gacha_shop")!];
        // Looking the id up fails if the item has no row, and the reference behind it has to lead
        // to a product.
        Assert.All(gachaShop.ShopItemIds!, id => Assert.NotNull(config.ShopItemInfos[id].InAppProduct!.Ref));
        // The order of the shops is compared as well as their names.
        Assert.Equal(["kiosk", "gacha_shop", "gems_shop", "resources_shop", "offers"], config.ShopSettings.EnabledShopIds!.Select(id => id.ToString()));

        // A new player's first kiosk sets are full: every band, reward type and car pick has what it needs.
        for (ulong seed = 1; seed <= 20; seed++)
        {
            // Twenty players with different ids and seeds make different draws, so a shortage that
            // shows only on some rolls has a chance to appear. Each needs a state for the kiosk
            // before items are generated, and six is the generator's MaxItemCount checked above; a
            // smaller set means that some slot could not be filled.
            var player = new Qv.Shared.Model.PlayerModel();
            player.InitializeNewPlayer(CreatedAt, config, Qv.Shared.Values.EntityId.FromRaw(seed), "玩家", seed * 0x9E3779B97F4A7C15UL);
            player.InApps.ShopStates![kiosk.ShopId!] = new Qv.Shared.Model.LogicShopState(kiosk.ShopId!);
            Assert.Equal(6, Qv.Shared.Rules.LogicShop.GenerateShopItems(player, kiosk.ShopId!).GeneratedItems!.Count);
        }
    }

    [Fact]
    public void The_shipped_offers_build_with_dynamic_products_a_precursor_a_schedule_and_a_trigger()
    {
        SharedGameConfig config = SharedGameConfigImporter.Import(ConfigArchive.FromBytes(Build(ShippedSheets.Folder).ToBytes()));
        // The failure text names the offer, since the check runs over all of them at once.
        Assert.All(config.ShopOffers.Values, offer => Assert.True(offer.InAppProduct!.Ref.HasDynamicContent, offer.OfferId + " is sold through a product without dynamic content"));
        foreach (string language in new[] { "ChineseSimplified", "English" })
        {
            // The texts lie in a Resources folder beside the sheets, outside the configuration, so
            // the build itself does not look there. An offer added to the sheet needs its title
            // and description keys in both languages.
            string texts = File.ReadAllText(Path.Combine(ShippedSheets.Folder, "..", "Resources", "Localization", language + ".txt"));
            Assert.All(config.ShopOffers.Values, offer => Assert.All(new[] { offer.TitleKey!, offer.DescriptionKey! },
                key => Assert.Contains($"\"{key}\" = ", texts)));
        }

        ShopOfferInfo starter = config.ShopOffers[ShopOfferId.FromString("starter_pack")!];
        Assert.Equal(2, starter.Rewards!.Count);
        Assert.Equal(1, starter.ActivableParams!.MaxTotalConsumes);
        // The offer may be consumed once, and its time is a fixed three days rather than one taken
        // from a schedule.
        Assert.Equal(MetaDuration.FromDays(3), Assert.IsType<MetaActivableLifetimeSpecFixed>(starter.ActivableParams.Lifetime).Duration);
        Assert.Equal([OfferPlacement.Shop, OfferPlacement.OfferTool], starter.Placements);

        // The bigger pack has one extra condition: starter_pack must have been consumed at least
        // once, with a delay of one day. The sheet gives these values as parallel lists, and
        // BrokenOfferRows covers lists of unequal length.
        var precursor = Assert.IsType<ShopOfferPrecursorCondition>(Assert.Single(config.ShopOffers[ShopOfferId.FromString("starter_pack_plus")!].ActivableParams!.AdditionalConditions!));
        Assert.Equal(("starter_pack", true, 1, MetaDuration.FromDays(1)), (precursor.Id!.ToString(), precursor.Consumed, precursor.PrecursorConsumptionsRequired, precursor.Delay));

        MetaActivableParams weekend = config.ShopOffers[ShopOfferId.FromString("weekend_deal")!].ActivableParams!;
        // Both the running time and the pause come from the schedule, so neither has a duration of
        // its own.
        Assert.IsType<MetaActivableLifetimeSpecScheduleBased>(weekend.Lifetime);
        Assert.IsType<MetaActivableCooldownSpecScheduleBased>(weekend.Cooldown);
        // 2026-01-02 is a Friday: the deal runs Fridays and Saturdays.
        MetaTime saturday = MetaTime.FromDateTime(new DateTime(2026, 12, 26, 12, 0, 0, DateTimeKind.Utc));
        // Fifty-one weeks after Friday 2 January 2026 is Friday 25 December, and that occasion
        // lasts two days, up to the start of the 27th. Noon on Saturday the 26th is inside it; two
        // days later, noon on Monday the 28th is outside and before the next Friday.
        Assert.True(weekend.Schedule!.TryGetCurrentOccasion(saturday, MetaDuration.Zero, out _, out _));
        Assert.False(weekend.Schedule.TryGetCurrentOccasion(saturday + MetaDuration.FromDays(2), MetaDuration.Zero, out _, out _));

        LogicContextualTriggerInfo trigger = config.ContextualTriggers[LogicContextualTriggerId.FromString("player_won_party_1P")!];
        // The offer behind the trigger is in the Triggered state, which sets it apart from offers
        // that are simply enabled.
        Assert.Equal(OfferEnabledState.Triggered, Assert.Single(trigger.Offers!).Ref.EnabledState);
        Assert.True(config.ContextualTriggerSettings.Enabled);
    }

    /// <summary>
    /// Each case gives the text to find, its replacement and the start of the message. In the
    /// first, two consumed values stand against one precursor and one delay, so the lists no longer
    /// pair up. The second takes the duration out of the schedule, and the third names a product
    /// that has no row.
    /// </summary>
    public static TheoryData<string, string, string> BrokenOfferRows() => new()
    {
        { "starter_pack,TRUE,1,1.00:00:00,", "starter_pack,\"TRUE,FALSE\",1,1.00:00:00,", "OfferInfo.csv row 3: starter_pack_plus: PrecursorId, PrecursorConsumed and PrecursorDelay lists don't have equal lengths" },
        { "start=2026-01-02T00:00:00Z; duration=2d; every=7d", "start=2026-01-02T00:00:00Z; every=7d", "OfferInfo.csv row 4: a schedule needs start= and duration=" },
        { "weekend_deal,周末特惠,每周五、周六限时供应,sku_offer_weekend", "weekend_deal,周末特惠,每周五、周六限时供应,sku_made_up", "OfferInfo.csv row 4, column 'InAppProduct': 'sku_made_up' names no row of InAppProductData" },
    };

    [Theory]
    [MemberData(nameof(BrokenOfferRows))]
    public void An_offer_row_that_cannot_be_converted_fails_at_its_row(string find, string replace, string message)
    {
        using var sheets = new ShippedSheets.Copy();
        sheets.Edit("OfferInfo.csv", text => text.Replace(find, replace));
        Exception error = Assert.ThrowsAny<Exception>(() => Build(sheets.Folder));
        // As with the other broken sheets, the row may be refused while the sheet is read or while
        // the configuration is built, so both exception types are accepted.
        Assert.True(error is ConfigBuildException or ConfigSheetException, error.ToString());
        Assert.StartsWith(message, error.Message);
    }

    /// <summary>
    /// The cells here are well formed; it is the rule between them that fails. A step of 0 would
    /// never get from 60 to 150, an item that overrides itself would be followed round and round,
    /// and a generator's first reward type may not have a chance of 0, just as the gacha chances
    /// may not.
    /// </summary>
    public static TheoryData<string, string, string, string> UndefinedShopRows() => new()
    {
        { "ShopGeneratorDistributionInfos.csv", "kiosk_medium,60,150,10", "kiosk_medium,60,150,0", "ShopGeneratorDistributionInfos.csv row 3: StepSize is 0 while MinCost 60 and MaxCost 150 differ" },
        { "ShopItemInfos.csv", "gacha_shop_coins_small,sku_coins_small,None,0,FALSE,0,,", "gacha_shop_coins_small,sku_coins_small,None,0,FALSE,0,gacha_shop_coins_small,", "ShopItemInfos.csv row 2: the OverrideItemId chain of 'gacha_shop_coins_small' comes back to 'gacha_shop_coins_small'" },
        { "ShopGeneratorRewardTypeChances.csv", "kiosk_generator,CarParts,60", "kiosk_generator,CarParts,0", "ShopGeneratorRewardTypeChances.csv row 2: the first reward type of generator 'kiosk_generator' has chance 0" },
    };

    [Theory]
    [MemberData(nameof(UndefinedShopRows))]
    public void Shop_rows_the_generator_cannot_use_fail_the_build_by_sheet_and_row(string file, string find, string replace, string message)
    {
        using var sheets = new ShippedSheets.Copy();
        sheets.Edit(file, text => text.Replace(find, replace));
        // Only ConfigBuildException will do here, unlike the two tests that accept a sheet error
        // too.
        Assert.StartsWith(message, Assert.Throws<ConfigBuildException>(() => Build(sheets.Folder)).Message);
    }

    [Fact]
    public void A_reference_between_the_other_libraries_must_name_a_row()
    {
        using var sheets = new ShippedSheets.Copy();
        // Three boxes are shipped, so the added one is row 5. It stops after its third cell, and
        // the message is still about the unknown chances, not about the columns left out.
        sheets.Edit("GachaBoxes.csv", text => text + "box1,NormalBox,nowhere\n");
        Assert.StartsWith("GachaBoxes.csv row 5, column 'RarityChances': 'nowhere' names no row of GachaRarityChances",
            Assert.Throws<ConfigBuildException>(() => Build(sheets.Folder)).Message);
    }

    [Theory]
    [InlineData("", 255, 255, 255, 255)]
    [InlineData("255, 128, 0", 255, 128, 0, 255)]
    [InlineData("1,2,3,4", 1, 2, 3, 4)]
    public void Colour_cells_give_opaque_white_when_empty_and_alpha_255_when_left_out(string cell, int red, int green, int blue, int alpha) =>
        Assert.Equal(new LogicColor(red, green, blue, alpha), SheetCellParser.ParseColor(cell));

    /// <summary>
    /// Too few numbers and a part that is no number are refused with the same opening words.
    /// </summary>
    [Theory]
    [InlineData("1,2")]
    [InlineData("1,2,x")]
    public void A_colour_cell_that_is_not_three_or_four_numbers_is_refused(string cell) =>
        Assert.StartsWith("expected a colour like 255, 128, 0", Assert.Throws<FormatException>(() => SheetCellParser.ParseColor(cell)).Message);

    [Fact]
    public void Partial_builds_make_only_the_named_entries()
    {
        // An empty list is not the same as null: it asks for no entries and gives an empty
        // archive, where null gives them all.
        Assert.Empty(Build(ShippedSheets.Folder, []).Entries);
        // Entries are asked for by name without an extension, while the archive lists them with
        // it.
        Assert.Equal(["Languages.csv"], Build(ShippedSheets.Folder, ["Languages"]).Entries.Select(e => e.Name));
        // One unknown name fails the whole build even beside a good one. It is an
        // InvalidOperationException, since the fault lies in the parameters and not in a sheet.
        Assert.Equal("BuildParams PartialBuildConfigEntries contains unknown entry 'Cars'",
            Assert.Throws<InvalidOperationException>(() => Build(ShippedSheets.Folder, ["Languages", "Cars"])).Message);
    }

    /// <summary>
    /// Null, an empty list and a filled one each have their own bytes. They have to stay apart,
    /// because null builds everything and an empty list nothing.
    /// </summary>
    [Theory]
    [InlineData(null, "0F02" + "120201" + "11")]
    [InlineData(new string[0], "0F02" + "1202000C" + "11")]
    [InlineData(new[] { "CarData" }, "0F02" + "1202020C" + "0E43617244617461" + "11")]
    public void Build_parameters_have_their_tagged_form(string[]? entries, string hex)
    {
        var parameters = new QVGameConfigBuildParameters { PartialBuildConfigEntries = entries?.ToList() };
        byte[] bytes = Qv.Shared.Serialization.MetaSerialization.SerializeObject(parameters);
        Assert.Equal(hex, Convert.ToHexString(bytes));
        // The list is read back from the same bytes; the conditional call lets null stay null
        // instead of turning into an empty array.
        Assert.Equal(entries, Qv.Shared.Serialization.MetaSerialization.DeserializeObject<QVGameConfigBuildParameters>(bytes).PartialBuildConfigEntries?.ToArray());
    }

    /// <summary>
    /// An entry and its sheet need not share a name: ShopOffers is read from OfferInfo and
    /// ExperienceInfo from ExperienceData, while CarData keeps its own. The source tells the sheets
    /// of the shared spreadsheet from the local CSV and JSON ones, and each entry must also be
    /// listed as buildable.
    /// </summary>
    [Theory]
    [InlineData("ShopOffers", "OfferInfo", QVGameConfigBuild.Source.GoogleSheet)]
    [InlineData("ExperienceInfo", "ExperienceData", QVGameConfigBuild.Source.GoogleSheet)]
    [InlineData("CarData", "CarData", QVGameConfigBuild.Source.GoogleSheet)]
    [InlineData("LanguageGlobal", "LanguageGlobal", QVGameConfigBuild.Source.LocalCsvFile)]
    [InlineData("Missions", "Missions", QVGameConfigBuild.Source.LocalJsonFile)]
    public void Entries_map_to_their_sheets(string entry, string sheet, QVGameConfigBuild.Source source)
    {
        Assert.Equal(sheet, QVGameConfigBuild.GetFileName(entry));
        Assert.Equal(source, QVGameConfigBuild.GetSourceForEntry(entry));
        Assert.True(QVGameConfigBuild.GetBuildableConfigEntries().ContainsKey(entry));
    }
}
