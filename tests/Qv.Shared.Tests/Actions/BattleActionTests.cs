/*
 * Runs the battle start and finish actions, plus two debug actions, against a small hand-made
 * config and checks the player, the listener calls and the serialized bytes. Config builds the
 * balance tables, Running turns them into a player in the middle of a battle with a call recorder
 * attached, and most tests then fill a BattleFinishedInfo and execute the finish. A battle has to
 * be started, or marked active by hand, before it can be finished. The expected numbers follow
 * from Config's rows and Running's starting values, so a change in either shifts many of them.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

public sealed class BattleActionTests
{
    private static readonly LogicCarId Car1 = TestConfigs.Car(1);
    private static readonly LogicCarId Car2 = TestConfigs.Car(2);
    private static readonly LogicCarId Car3 = TestConfigs.Car(3);
    private static readonly LogicBattlePassSeasonId Season = LogicBattlePassSeasonId.FromString("s1")!;

    /// <summary>
    /// Two trophy bands (0-9 the floor: +10/-4; 10-999: +8/-15), modifiers +1/-1 from 0 % and +3/-2
    /// from 100 %, tokens 15 a win and 5 a loss, one deck band (+10/-30) with skill kept in 0..25,
    /// an active pass season and milestones at 5, 10, 60 and 1000 trophies.
    /// </summary>
    private static SharedGameConfig Config(bool season = true)
    {
        SharedGameConfig config = TestConfigs.Create();
        config.CarTrophyGainData.Add(new LogicCarTrophyGainInfo { LowerLimit = 0, UpperLimit = 9, TrophyGainForVictory = 10, TrophyGainForLoss = -4 });
        // The lower limit belongs to the band: a car at exactly 10 loses by this row, not by the
        // floor. No row covers 5000 trophies, which one of the failing checks relies on.
        config.CarTrophyGainData.Add(new LogicCarTrophyGainInfo { LowerLimit = 10, UpperLimit = 999, TrophyGainForVictory = 8, TrophyGainForLoss = -15 });
        // The percentage is the opponent's trophies against the car's own: 40 against 20 is 200 %
        // and takes the second row, 1 against 5 is 20 % and takes this one.
        config.CarTrophyGainModifiers.Add(new CarTrophyGainModifier { MinPercentage = 0, TrophyGainForKnockOut = 1, TrophyGainForDeath = -1 });
        config.CarTrophyGainModifiers.Add(new CarTrophyGainModifier { MinPercentage = 100, TrophyGainForKnockOut = 3, TrophyGainForDeath = -2 });
        config.CurrencyPoolInfo.TokenPoolVictoryGain = 15;
        config.CurrencyPoolInfo.TokenPoolLossGain = 5;
        config.GeneralBattleSettings = new LogicGeneralBattleSettings { SkillPointsMinLimit = 0, SkillPointsMaxLimit = 25 };
        config.DeckTrophyRangeData.Add(new LogicDeckTrophyRangeInfo { LowerLimit = 0, UpperLimit = 1000, SkillPointGainForVictory = 10, SkillPointGainForLoss = -30 });
        if (season)
        {
            config.BattlePassSeasons.Add(new LogicBattlePassSeason
            {
                SeasonId = Season, StartTime = TestConfigs.Start - MetaDuration.FromDays(1), EndTime = TestConfigs.Start + MetaDuration.FromDays(30),
            });
        }
        foreach ((string id, int score) in new[] { ("m0", 5), ("m1", 10), ("m2", 60), ("m3", 1000) })
            config.TrophyRoadRewardData.Add(new LogicTrophyRoadRewardInfo { Id = LogicScoreLimitedRewardId.FromString(id), RequiredScore = score });
        config.BuildDerivedMembers();
        return config;
    }

    /// <summary>Cars 1 and 3 at 20 trophies, car 2 at 5 (the floor band), skill 20, milestone m0 already reached, a battle running.</summary>
    private static (PlayerModel Player, List<string> Calls) Running(SharedGameConfig config, Action<PlayerModel>? setup = null)
    {
        // The order matters. The defaults come first so that setup can override them, setup comes
        // before the start so that it shapes the player the battle begins with, and the recorder
        // is attached last so that calls holds nothing from the setup or the start.
        PlayerModel player = TestConfigs.NewPlayer(config);
        // Cars 1 and 2 belong to a new player already; car 3 has to be unlocked, or SetTrophies
        // would find no entry for it.
        player.Inventory.UnlockCarImmediately(player, Car3);
        SetTrophies(player, Car1, 20);
        SetTrophies(player, Car2, 5);
        SetTrophies(player, Car3, 20);
        player.GameModes.SetBattleDeck(LogicGameMode.BattleArena, [Car1, Car2, Car3]);
        // Close enough to both ends for one battle to hit either limit: 20 + 10 is cut to 25, and
        // 20 - 30 is raised to 0.
        player.GameModes.BattleSkill = 20;
        player.TrophyRoad.AddUnlockedTrophyRoadReward(LogicScoreLimitedRewardId.FromString("m0")!);
        setup?.Invoke(player);
        Assert.Equal(ActionResult.Success, new PlayerStartBattle().Execute(player, commit: true));
        List<string> calls = RecordingListener.AttachTo(player);
        return (player, calls);
    }

    private static void SetTrophies(PlayerModel player, LogicCarId car, int trophies)
    {
        LogicCar entry = player.Inventory.UnlockedCars[car];
        // Writes the count directly, so no milestone and no all-time high follows from it. The
        // rank is brought into line afterwards; with a stale rank the next gain could pay for
        // ranks the car had already passed.
        entry.NumTrophies = trophies;
        entry.UpdateTrophyRank(player.GameConfig);
    }

    private static List<MatchmakingCarInfo> Opponents(params int[] trophies) =>
        trophies.Select(t => new MatchmakingCarInfo(TestConfigs.Car(7), t, 1)).ToList();

    /// <summary>
    /// Single makes this a check as well: it throws when the finish was reported twice or not at
    /// all.
    /// </summary>
    private static string Payload(List<string> calls) => calls.Single(c => c.StartsWith("OnBattleFinished", StringComparison.Ordinal));

    // Car 1 wins 11 trophies (8 + 3 for a knockout at 200 %); car 3's count sets the total after the battle at 36 + it, against m2 at 60.
    [Theory]
    [InlineData(24, true)]
    [InlineData(23, false)]
    public void A_milestone_unlocks_when_the_total_reaches_exactly_its_required_score(int car3Trophies, bool unlocked)
    {
        (PlayerModel player, List<string> calls) = Running(Config(), p => SetTrophies(p, Car3, car3Trophies));
        var info = new BattleFinishedInfo { IsVictory = true };
        info.CarKnockouts!.Add(Car1, Opponents(40));
        Assert.Equal(ActionResult.Success, new PlayerBattleFinished(info).Execute(player, commit: true));
        // 36 is car 1 at 20 + 11 plus car 2 at 5, which has no knockout and so gains nothing. With
        // 24 the total is 60 and meets m2's score, with 23 it is 59.
        Assert.Equal(36 + car3Trophies, player.GetTotalTrophies());
        Assert.Equal(unlocked, player.TrophyRoad.UnlockedTrophyRoadRewardsContains(LogicScoreLimitedRewardId.FromString("m2")!));
        Assert.Equal(unlocked, calls.Any(c => c.Contains("m2_reached", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_victory_with_knockouts_moves_trophies_coins_milestones_skill_tokens_and_the_best_score()
    {
        (PlayerModel player, List<string> calls) = Running(Config());
        int coins = player.Inventory.NumCoins;
        var info = new BattleFinishedInfo { IsVictory = true, OpponentTrophies = 77, BattleEventId = LogicBattleEventId.FromString("e1"), BattleThemeId = LogicBattleThemeId.FromString("t1") };
        info.CarKnockouts!.Add(Car1, Opponents(40));    // 8 + 3 (200 %)
        info.CarKnockouts.Add(Car2, Opponents(1, 10));  // 10 + 1 (20 %) + 3 (200 %)

        Assert.Equal(ActionResult.Success, new PlayerBattleFinished(info).Execute(player, commit: true));

        // The band's gain counts once per car, while the modifier counts per opponent: car 2 ends
        // at 5 + 10 + 1 + 3 = 19. Car 3 has no knockout and keeps its 20.
        Assert.Equal((31, 19, 20), (player.UnlockedCars[Car1].NumTrophies, player.UnlockedCars[Car2].NumTrophies, player.UnlockedCars[Car3].NumTrophies));
        Assert.Equal(7, player.Inventory.NumCoins - coins); // car 2 passed rank 2 (7 coins); car 1 went past the last rank row
        Assert.Equal((1, 0), (player.GameModes.WinStreak, player.GameModes.LoseStreak));
        Assert.Equal(25, player.GameModes.BattleSkill); // 20 + 10, held at the maximum
        Assert.Equal(70, player.GameModes.BestDeckScore);
        // The pool starts at 100. The 15 tokens of the win leave it and arrive as the season's
        // experience, checked next.
        Assert.Equal(85, player.Inventory.TokenPool!.NumCurrency);
        Assert.Equal(15, player.InApps.BattlePassStates![Season].Experience);
        // Milestones are judged by the new total of 70 and by what is not yet unlocked, not by
        // what this battle crossed: m1 at 10 was already behind the old total of 45 and is still
        // handed out now. m3 at 1000 stays locked.
        Assert.Equal(["m0", "m1", "m2"], player.TrophyRoad.GetUnlockedTrophyRoadRewards().Select(r => r.ToString()));
        Assert.Equal(70, player.TrophyRoad.NumTrophiesAllTimeHigh);
        Assert.Equal(1, player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.BattleArena));
        Assert.Equal((1, 1), (player.Stats.BattleArenaWins, player.Stats.BattleArenaMatchesPlayed));
        Assert.False(player.IsBattleActive);
        Assert.Equal((LogicGameMode.None, MetaTime.Epoch), (player.BattleGameMode, player.BattleStartedAt));

        Assert.Contains("UpdateBattleArenaLeaderboard()", calls);
        Assert.Contains("OnNumTrophiesChanged(25, [[[trophy_road_milestone_id, m1_reached]], [[trophy_road_milestone_id, m2_reached]]])", calls);
        // The arguments are the trophy change, the tokens moved, the change per deck car, and then
        // key and value pairs. The trophies in the pairs are those after the battle, such as 31
        // for car 1, and car 3 is listed although it gained 0.
        Assert.Equal(
            "OnBattleFinished(25, 15, [[car1, 11], [car2, 14], [car3, 0]], [[game_won, win], [trophies_change, 25], [currency_source, bpexperience,15], "
            + "[opponent_trophies, 77], [arena_selection, e1,t1], "
            + "[car_selection_p1_car1_id, 1], [car_selection_p1_car1_level, 1], [car_selection_p1_car1_trophies, 31], "
            + "[car_selection_p1_car2_id, 2], [car_selection_p1_car2_level, 1], [car_selection_p1_car2_trophies, 19], "
            + "[car_selection_p1_car3_id, 3], [car_selection_p1_car3_level, 1], [car_selection_p1_car3_trophies, 20]])",
            Payload(calls));
    }

    [Fact]
    public void A_loss_keeps_the_floor_band_clamps_at_zero_and_reports_the_unclamped_gain()
    {
        (PlayerModel player, List<string> calls) = Running(Config(), p => SetTrophies(p, Car3, 10));
        var info = new BattleFinishedInfo();
        info.CarDeaths!.Add(Car1, Opponents(40));  // -15 - 2
        info.CarDeaths.Add(Car2, Opponents(100));  // floor band: nothing
        info.CarDeaths.Add(Car3, Opponents(40));   // -15 - 2 from 10

        Assert.Equal(ActionResult.Success, new PlayerBattleFinished(info).Execute(player, commit: true));

        // Car 1 goes from 20 to 3. Car 2 sits in the floor band, so neither the row's -4 nor the
        // death modifier touches it and it stays at 5. Car 3 would end at 10 - 17 = -7 and is held
        // at 0.
        Assert.Equal((3, 5, 0), (player.UnlockedCars[Car1].NumTrophies, player.UnlockedCars[Car2].NumTrophies, player.UnlockedCars[Car3].NumTrophies));
        Assert.All(new[] { Car1, Car2, Car3 }, c => Assert.True(player.UnlockedCars[c].MatchLostInThisSession));
        Assert.Equal((0, 1), (player.GameModes.WinStreak, player.GameModes.LoseStreak));
        Assert.Equal(0, player.GameModes.BattleSkill); // 20 - 30, held at the minimum
        Assert.Equal(95, player.Inventory.TokenPool!.NumCurrency);
        // -34 is -17 + 0 - 17, the sum before the clamp. The trophies actually held fall by 27,
        // from 35 to 8.
        Assert.Contains("OnNumTrophiesChanged(-34, [])", calls);
        Assert.StartsWith("OnBattleFinished(-34, 5, [[car1, -17], [car2, 0], [car3, -17]], [[game_won, lose]", Payload(calls));
        Assert.DoesNotContain("UpdateBattleArenaLeaderboard()", calls);
        // The total ends at 8, below the 10 that m1 asks for.
        Assert.Equal(["m0"], player.TrophyRoad.GetUnlockedTrophyRoadRewards().Select(r => r.ToString()));
    }

    [Fact]
    public void A_victory_without_knockouts_counts_the_win_but_moves_no_trophies_milestones_or_best_score()
    {
        (PlayerModel player, List<string> calls) = Running(Config());
        // No car has a knockout, so the band's gain for a victory is paid to none of them; the win
        // itself still moves the streak, the skill and the tokens.
        Assert.Equal(ActionResult.Success, new PlayerBattleFinished(new BattleFinishedInfo { IsVictory = true }).Execute(player, commit: true));

        Assert.Equal((1, 25, 0), (player.GameModes.WinStreak, player.GameModes.BattleSkill, player.GameModes.BestDeckScore));
        Assert.Equal(15, player.InApps.BattlePassStates![Season].Experience);
        Assert.DoesNotContain(calls, c => c.StartsWith("OnNumTrophiesChanged", StringComparison.Ordinal));
        Assert.DoesNotContain("UpdateBattleArenaLeaderboard()", calls);
        // Running wrote 45 trophies into the cars without touching this value, and a finish that
        // moves no trophies leaves it at 0 as well.
        Assert.Equal(0, player.TrophyRoad.NumTrophiesAllTimeHigh);
        Assert.StartsWith("OnBattleFinished(0, 15, [[car1, 0], [car2, 0], [car3, 0]]", Payload(calls));
    }

    [Fact]
    public void A_rented_deck_car_plays_gains_nothing_and_is_listed_as_rented()
    {
        SharedGameConfig config = Config();
        // Running would not do here: it unlocks car 3, and in this test that car has to be in the
        // deck through the rental alone.
        PlayerModel player = TestConfigs.NewPlayer(config);
        SetTrophies(player, Car1, 20);
        player.RentACar.RentedCar = Car3;
        player.RentACar.RentedCarLevel = new LogicUpgradeLevel(LogicRarity.Common, 2);
        player.GameModes.SetBattleDeck(LogicGameMode.BattleArena, [Car1, Car2, Car3]);
        Assert.Equal(ActionResult.Success, new PlayerStartBattle().Execute(player, commit: true));
        List<string> calls = RecordingListener.AttachTo(player);
        var info = new BattleFinishedInfo { IsVictory = true };
        info.CarKnockouts!.Add(Car3, Opponents(40));

        Assert.Equal(ActionResult.Success, new PlayerBattleFinished(info).Execute(player, commit: true));

        Assert.False(player.Inventory.IsCarUnlocked(Car3));
        Assert.DoesNotContain(calls, c => c.StartsWith("OnCarPartPoolPartsReceived(car3", StringComparison.Ordinal));
        string payload = Payload(calls);
        Assert.StartsWith("OnBattleFinished(0, 15, [[car1, 0], [car2, 0]], ", payload);
        // The rented car appears with the suffix _rent and its rental level 2, and the payload
        // ends there: no trophies pair is written for it.
        Assert.EndsWith("[car_selection_p1_car3_id, 3_rent], [car_selection_p1_car3_level, 2]])", payload);
    }

    [Theory]
    [InlineData(true, 4, 4, 0)]     // the pool holds fewer than the gain: only what it holds moves
    [InlineData(false, 100, 0, 100)] // no running season: nothing moves
    public void Tokens_move_from_the_pool_only_while_a_season_runs(bool season, int inPool, int moved, int poolAfter)
    {
        (PlayerModel player, List<string> calls) = Running(Config(season), p => p.Inventory.TokenPool!.NumCurrency = inPool);
        Assert.Equal(ActionResult.Success, new PlayerBattleFinished(new BattleFinishedInfo { IsVictory = true }).Execute(player, commit: true));

        Assert.Equal(poolAfter, player.Inventory.TokenPool!.NumCurrency);
        // The payload names the amount that moved, 4 or 0, and not the 15 a win is worth.
        Assert.Contains($"[currency_source, bpexperience,{moved}]", Payload(calls));
    }

    /// <summary>
    /// Each row is a name, a change to the player, the action to run (true for the start, false for
    /// the finish) and the expected result name. The finish rows switch the battle on by hand
    /// instead of executing a start, except the one that wants none running. Trophies of 5000 lie
    /// past the last band, which ends at 999. Level 0 makes a car count as not unlocked although
    /// its entry is still there.
    /// </summary>
    public static TheoryData<string, Action<PlayerModel>, bool, string> FailingChecks() => new()
    {
        { "start: already running", p => p.IsBattleActive = true, true, "BattleIsActive" },
        { "start: two cars", p => p.GameModes.SetBattleDeck(LogicGameMode.BattleArena, [Car1, Car2]), true, "InCorrectDeckSize" },
        { "start: a car neither owned nor rented", p => p.GameModes.SetBattleDeck(LogicGameMode.BattleArena, [Car1, Car2, TestConfigs.Car(4)]), true, "CarIsNotUnlocked" },
        { "finish: nothing running", p => { }, false, "BattleIsNotActive" },
        { "finish: no band for a car", p => { p.IsBattleActive = true; p.BattleGameMode = LogicGameMode.BattleArena; SetTrophies(p, Car1, 5000); }, false, "NoTrophyRangeDataFound" },
        { "finish: a car given back mid-battle", p => { p.IsBattleActive = true; p.BattleGameMode = LogicGameMode.BattleArena; p.UnlockedCars[Car3].Level = 0; }, false, "CarIsNotUnlocked" },
    };

    [Theory]
    [MemberData(nameof(FailingChecks))]
    public void The_first_failing_check_changes_nothing(string name, Action<PlayerModel> setup, bool start, string expected)
    {
        _ = name;
        PlayerModel player = TestConfigs.NewPlayer(Config());
        player.Inventory.UnlockCarImmediately(player, Car3);
        player.GameModes.SetBattleDeck(LogicGameMode.BattleArena, [Car1, Car2, Car3]);
        setup(player);
        PlayerAction action = start ? new PlayerStartBattle() : new PlayerBattleFinished(new BattleFinishedInfo { IsVictory = true });
        // Taken after setup, so the comparison below shows what the refused action did and not
        // what setup did.
        byte[] before = MetaSerialization.SerializeObject(player);

        Assert.Equal(expected, action.Execute(player, commit: true).ToString());
        Assert.Equal(before, MetaSerialization.SerializeObject(player));
    }

    [Fact]
    public void A_dry_run_succeeds_and_changes_nothing()
    {
        (PlayerModel player, List<string> calls) = Running(Config());
        var info = new BattleFinishedInfo { IsVictory = true };
        info.CarKnockouts!.Add(Car1, Opponents(40));
        // Both snapshots use the same flags, which the byte comparison needs. The empty recorder
        // adds what the bytes cannot show: with commit false no listener call is recorded either.
        byte[] before = MetaSerialization.SerializeObject(player, MetaSerializationFlags.IncludeAll);

        Assert.Equal(ActionResult.Success, new PlayerBattleFinished(info).Execute(player, commit: false));
        Assert.Equal(before, MetaSerialization.SerializeObject(player, MetaSerializationFlags.IncludeAll));
        Assert.True(player.IsBattleActive);
        Assert.Empty(calls);
    }

    [Fact]
    public void The_outcome_record_has_the_agreed_bytes_and_reads_back()
    {
        var info = new BattleFinishedInfo { IsVictory = true, OpponentTrophies = 9 };
        info.CarKnockouts!.Add(TestConfigs.Car(5), [new MatchmakingCarInfo(TestConfigs.Car(7), 120, 3)]);
        byte[] bytes = MetaSerialization.SerializeObject(info);

        // Counts are doubled like other numbers, so the single knockout key gives 02, and 120
        // trophies become 240, written F0 01. The empty death map still takes its place with count
        // 00, while OpponentTrophies, though set to 9, leaves no bytes.
        Assert.Equal("0F" + "02" + "020201" + "1304020C120863617235020F020C0208636172370204F00102060611" + "1306000C12" + "11", Convert.ToHexString(bytes));
        BattleFinishedInfo read = MetaSerialization.DeserializeObject<BattleFinishedInfo>(bytes)!;
        Assert.True(read.IsVictory);
        Assert.Equal(0, read.OpponentTrophies); // the client-only fields never travel
        MatchmakingCarInfo car = Assert.Single(read.CarKnockouts![TestConfigs.Car(5)]!);
        Assert.Equal(("car7", 120, 3), (car.CarId!.ToString(), car.NumTrophies, car.Level));
        Assert.Empty(read.CarDeaths!);
    }

    [Theory]
    [InlineData("0F 02 020201 11", false, 0)]                 // only tag 1: both maps empty, not null
    [InlineData("0F 02 020201 1304 01 1306 01 11", true, -1)] // null maps are the count -1
    [InlineData("0F 02 020201 1304 02 0C12 0863617235 00 0F 11", false, 1)] // a key with an empty list
    public void Absent_null_and_empty_maps_read_back_as_written(string hex, bool isNull, int knockoutKeys)
    {
        // A map whose tag is missing keeps the empty one a new record starts with, while a count
        // of -1, written 01, replaces it with null. The spaces in the rows group the bytes and
        // have to go first, as FromHexString rejects them.
        BattleFinishedInfo read = MetaSerialization.DeserializeObject<BattleFinishedInfo>(Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal)))!;
        if (isNull)
        {
            Assert.Null(read.CarKnockouts);
            Assert.Null(read.CarDeaths);
            return;
        }
        Assert.Equal(knockoutKeys, read.CarKnockouts!.Count);
        Assert.Empty(read.CarDeaths!);
        if (knockoutKeys == 1)
            Assert.Empty(read.CarKnockouts[TestConfigs.Car(5)]!);
    }

    [Fact]
    public void A_key_twice_in_one_map_fails_the_read()
    {
        // 04 is the count 2, followed by car5 with an empty list twice.
        byte[] bytes = Convert.FromHexString("0F02" + "1304" + "040C12" + "0863617235000F" + "0863617235000F" + "11");
        Assert.ThrowsAny<ArgumentException>(() => MetaSerialization.DeserializeObject<BattleFinishedInfo>(bytes));
    }

    [Fact]
    public void Developer_trophies_give_rank_coins_raise_the_all_time_high_and_leave_a_car_without_an_entry_unchanged()
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        SetTrophies(player, Car2, 5);
        List<string> calls = RecordingListener.AttachTo(player);
        int coins = player.Inventory.NumCoins;

        // Had this -1 been applied, car 2 would end at 29 below instead of 30.
        Assert.Equal("NegativeResourceGain", new LogicAddTrophiesToCarDebugAction(-1, Car2).Execute(player, commit: true).ToString());
        Assert.Equal(ActionResult.Success, new LogicAddTrophiesToCarDebugAction(25, Car2).Execute(player, commit: true));
        Assert.Equal(ActionResult.Success, new LogicAddTrophiesToCarDebugAction(40, TestConfigs.Car(4)).Execute(player, commit: true));

        Assert.Equal((30, 2), (player.UnlockedCars[Car2].NumTrophies, player.UnlockedCars[Car2].TrophyRank));
        // 7 for car 2's rank 2, and 7 more for the passing car 4: its entry does not last, the coins do.
        Assert.Equal(14, player.Inventory.NumCoins - coins);
        Assert.False(player.UnlockedCars.ContainsKey(TestConfigs.Car(4)));
        Assert.Equal(player.GetTotalTrophies(), player.TrophyRoad.NumTrophiesAllTimeHigh);
        // The total is past m0 and m1 by now, yet the list is empty: this action reports the
        // change without milestones.
        Assert.Contains("OnNumTrophiesChanged(25, [])", calls);
    }

    [Fact]
    public void A_king_of_the_hill_score_needs_an_arena_and_replaces_the_stored_one()
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        LogicArenaId arena = LogicArenaId.FromContentNumber(2);
        Assert.Equal("ArenaIdInvalid", new SetKothHighscoreDebugAction().Execute(player, commit: true).ToString());
        Assert.Equal(ActionResult.Success, new SetKothHighscoreDebugAction(arena, 50).Execute(player, commit: true));
        Assert.Equal(ActionResult.Success, new SetKothHighscoreDebugAction(arena, 20).Execute(player, commit: true));
        // 20 after 50: the last score stands, even when it is lower.
        Assert.Equal(20, player.GameModes.KothHighscores![arena]);
    }
}
