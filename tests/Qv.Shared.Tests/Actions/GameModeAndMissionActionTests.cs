/*
 * Tests the actions that change battle decks, game modes, peek rewards and missions. Two tables
 * supply a setup function, an action and, for refusals, the expected result name. The theories
 * serialize the player before and after Execute and compare the bytes, so a change to any
 * serialized member is noticed without naming it. Refused actions must leave the bytes alone even
 * with commit true, and successful ones must change them only with commit true. The remaining
 * tests follow longer sequences: a claimed mode with its peek reward, the mission debug actions,
 * and the binary layout of the mission model.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

public sealed class GameModeAndMissionActionTests
{
    /// <summary>
    /// The test player owns cars 1 and 2 but not 7. The deck cases rely on this, so a change to the
    /// starting cars in the test configuration would break them.
    /// </summary>
    private static readonly LogicCarId Owned = TestConfigs.Car(1);
    private static readonly LogicCarId Other = TestConfigs.Car(2);
    private static readonly LogicCarId NotOwned = TestConfigs.Car(7);

    /// <summary>
    /// The trophies go on one owned car, which is enough to meet or miss a mode's requirement. KOTH
    /// needs 200: 199 is refused and 200 accepted.
    /// </summary>
    private static PlayerModel Player(int trophies = 0)
    {
        PlayerModel player = TestConfigs.NewPlayer();
        player.UnlockedCars[Owned].NumTrophies = trophies;
        return player;
    }

    /// <summary>
    /// Applies the setup after the trophies are in place and returns the player, so a table row can
    /// prepare its state in a single expression.
    /// </summary>
    private static PlayerModel With(Action<PlayerModel> setup, int trophies = 0)
    {
        PlayerModel player = Player(trophies);
        setup(player);
        return player;
    }

    /// <summary>
    /// Each row passes the checks that come before the one it names. The claim with a waiting peek
    /// has 500 trophies, so the requirement of 200 cannot be the cause, and the two-car deck with
    /// an unowned car uses ZaveVodeze, because BattleArena would refuse its size first. Players
    /// come from functions, so each run builds a fresh one.
    /// </summary>
    public static TheoryData<string, Func<PlayerModel>, PlayerAction, string> Refusals() => new()
    {
        { "deck during a battle", () => With(p => p.IsBattleActive = true), new PlayerChangeBattleDeck(LogicGameMode.BattleArena, [Owned, Owned, Owned]), "BattleIsActive" },
        { "battle arena deck of two", () => Player(), new PlayerChangeBattleDeck(LogicGameMode.BattleArena, [Owned, Other]), "InCorrectDeckSize" },
        { "deck with one car in two slots", () => Player(), new PlayerChangeBattleDeck(LogicGameMode.BattleArena, [Owned, Other, Owned]), "InCorrectDeckSize" },
        { "deck with a car not owned", () => Player(), new PlayerChangeBattleDeck(LogicGameMode.ZaveVodeze, [Owned, NotOwned]), "CarNotUnlocked" },
        { "claim of an available mode", () => Player(), new PlayerClaimGameMode(LogicGameMode.Classic1P), "GameModeAlreadyUnlocked" },
        { "claim with its peek waiting", () => With(p => p.GameModes.AddUnclaimedGameModePeekReward(LogicGameMode.KOTH), 500), new PlayerClaimGameMode(LogicGameMode.KOTH), "GameModePeekRewardAlreadyUnlocked" },
        { "claim below the trophy requirement", () => Player(199), new PlayerClaimGameMode(LogicGameMode.KOTH), "GameModeNotUnlocked" },
        { "claim of a mode without a row", () => Player(5000), new PlayerClaimGameMode(LogicGameMode.SagaMap), "GameModeNotUnlocked" },
        { "peek of a mode not available", () => Player(), new PlayerClaimPeekGameModeReward(LogicGameMode.KOTH), "GameModeNotUnlocked" },
        { "peek not offered", () => Player(), new PlayerClaimPeekGameModeReward(LogicGameMode.Classic1P), "GameModePeekRewardNotUnlocked" },
        { "peek of a mode without a row", () => With(p => { p.GameModes.AddAvailableGameMode(LogicGameMode.Missions); p.GameModes.AddUnclaimedGameModePeekReward(LogicGameMode.Missions); }),
            new PlayerClaimPeekGameModeReward(LogicGameMode.Missions), "ConfigsNotFound" },
        { "removing a mode not available", () => Player(), new PlayerRemoveGameMode(LogicGameMode.KOTH), "GameModeNotUnlocked" },
        { "offering a waiting peek again", () => With(p => p.GameModes.AddUnclaimedGameModePeekReward(LogicGameMode.KOTH)), new PlayerSetPeekGameModeReward(LogicGameMode.KOTH), "GameModePeekRewardAlreadyUnlocked" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_names_its_first_failing_check_and_changes_nothing(string name, Func<PlayerModel> setup, PlayerAction action, string expected)
    {
        PlayerModel player = setup();
        // The snapshot is taken after the setup, so only what the action itself does can make a
        // difference.
        byte[] before = MetaSerialization.SerializeObject(player);

        // The action runs with commit true, the stricter test: a check placed after a write would
        // leave its trace in the bytes.
        Assert.True(expected == action.Execute(player, commit: true).Name, name);

        Assert.Equal(before, MetaSerialization.SerializeObject(player));
    }

    /// <summary>
    /// Each row must really change something when committed, since the theory compares bytes. The
    /// deck rows also show that a rented car counts as usable although the player does not own it.
    /// </summary>
    public static TheoryData<string, Func<PlayerModel>, PlayerAction> Successes() => new()
    {
        { "battle arena deck of two owned cars and the rented one", () => With(p => p.RentACar.RentedCar = NotOwned), new PlayerChangeBattleDeck(LogicGameMode.BattleArena, [Owned, Other, NotOwned]) },
        { "one-car deck of another mode with the rented car", () => With(p => p.RentACar.RentedCar = NotOwned), new PlayerChangeBattleDeck(LogicGameMode.ZaveVodeze, [NotOwned]) },
        { "claim", () => Player(200), new PlayerClaimGameMode(LogicGameMode.KOTH) },
        { "remove", () => Player(), new PlayerRemoveGameMode(LogicGameMode.Classic1P) },
        { "offer a peek of a mode not available", () => Player(), new PlayerSetPeekGameModeReward(LogicGameMode.KOTH) },
        { "reset modes", () => Player(500), new LogicResetGameModesDebugAction() },
        { "mission status", () => Player(), new LogicSetMissionStatusDebugAction(LogicMissionId.FromString("m1")!, LogicMissionStatus.Completed) },
        { "daily mission", () => Player(), new LogicUnlockDailyMissionDebugAction(LogicMissionId.FromString("d1")!) },
        { "pool", () => Player(), new LogicUnlockMissionPoolDebugAction(LogicMissionPoolType.RobotsStadium) },
        { "skip time", () => Player(), new LogicSetNextMissionSkipTimeAction(TestConfigs.Start + MetaDuration.FromDays(1)) },
    };

    [Theory]
    [MemberData(nameof(Successes))]
    public void A_dry_run_that_would_succeed_changes_nothing_and_the_commit_does(string name, Func<PlayerModel> setup, PlayerAction action)
    {
        PlayerModel player = setup();
        // A reset needs something to undo. The extra mode gives it that, so the final comparison
        // has a difference to find. It is added before the snapshot and is therefore not counted
        // as the action's own change.
        if (action is LogicResetGameModesDebugAction)
            player.GameModes.AddAvailableGameMode(LogicGameMode.KOTH);
        byte[] before = MetaSerialization.SerializeObject(player);

        // The same action object runs twice, first dry and then for real, so a dry run must not
        // leave anything behind in the player that would alter the second result.
        Assert.True(action.Execute(player, commit: false) == ActionResult.Success, name);
        Assert.Equal(before, MetaSerialization.SerializeObject(player));

        Assert.True(action.Execute(player, commit: true) == ActionResult.Success, name);
        Assert.NotEqual(before, MetaSerialization.SerializeObject(player));
    }

    [Fact]
    public void A_claimed_mode_pays_its_peek_once_in_the_configured_currencies()
    {
        SharedGameConfig config = TestConfigs.Create();
        LogicGameModeInfo koth = config.GameModeInfos[LogicGameMode.KOTH];
        (koth.NumCoinsPeek, koth.NumGemsPeek, koth.NumWrenchesPeek) = (30, 2, 4);
        PlayerModel player = TestConfigs.NewPlayer(config);
        player.UnlockedCars[Owned].NumTrophies = 250;
        // The listener is attached before the actions run, or the coin event checked below would
        // be missed.
        List<string> calls = RecordingListener.AttachTo(player);

        // Claiming the mode also puts its peek reward up for collection. The order matters, since
        // a peek is refused while its mode is not available, and collecting it removes the offer,
        // so the third call fails.
        Assert.Same(ActionResult.Success, new PlayerClaimGameMode(LogicGameMode.KOTH).Execute(player, true));
        Assert.Same(ActionResult.Success, new PlayerClaimPeekGameModeReward(LogicGameMode.KOTH).Execute(player, true));
        Assert.Same(ActionResult.GameModePeekRewardNotUnlocked, new PlayerClaimPeekGameModeReward(LogicGameMode.KOTH).Execute(player, true));

        // The balances are compared without a starting amount, so this relies on the test player
        // holding none of the three currencies.
        Assert.Equal((30, 2, 4), (player.Inventory.NumCoins, player.Inventory.NumGems, player.Inventory.NumWrenches));
        Assert.Contains("OnEconomySourceEvent(peekgamemode_KOTH, Coins,30)", calls);
        Assert.True(player.GameModes.AvailableGameModesContains(LogicGameMode.KOTH));
    }

    [Fact]
    public void Missions_keep_statuses_daily_unlocks_pools_and_the_skip_time_and_the_lock_all_clears_the_statuses()
    {
        PlayerModel player = Player();
        // The model is held across the actions, so the checks below also rely on the actions
        // changing it in place and not replacing it.
        PlayerMissionModel missions = player.Missions;
        Assert.True(missions.IsMissionPoolUnlocked(LogicMissionPoolType.ClassicStadium));
        Assert.False(missions.IsMissionPoolUnlocked(LogicMissionPoolType.AliensStadium));

        // The same mission is set twice, and the later status must replace the earlier one.
        new LogicSetMissionStatusDebugAction(LogicMissionId.FromString("m1")!, LogicMissionStatus.Uncompleted).Execute(player, true);
        new LogicSetMissionStatusDebugAction(LogicMissionId.FromString("m1")!, LogicMissionStatus.Completed).Execute(player, true);
        new LogicSetMissionStatusDebugAction(LogicMissionId.FromString("m2")!, LogicMissionStatus.Unlockable).Execute(player, true);
        new LogicUnlockMissionPoolDebugAction(LogicMissionPoolType.AliensStadium).Execute(player, true);
        Assert.Equal(LogicMissionStatus.Completed, missions.GetMissionStatus(LogicMissionId.FromString("m1")!));
        Assert.True(missions.IsMissionPoolUnlocked(LogicMissionPoolType.AliensStadium));

        // The mission had the status Unlockable, so locking has something to remove. Its status
        // then reads None, the value for a mission with no record.
        new LogicLockMissionDebugAction(LogicMissionId.FromString("m2")!).Execute(player, true);
        Assert.Equal(LogicMissionStatus.None, missions.GetMissionStatus(LogicMissionId.FromString("m2")!));
        new LogicLockAllMissionsDebugAction().Execute(player, true);
        Assert.Empty(missions.GetMissions());
        // Locking all missions empties the statuses only; the unlocked pool stays, as pools are
        // kept apart from them.
        Assert.True(missions.IsMissionPoolUnlocked(LogicMissionPoolType.AliensStadium));
    }

    /// <summary>
    /// Pins the exact bytes, so a changed tag, a new member or another member order fails here
    /// before stored data becomes unreadable.
    /// </summary>
    [Fact]
    public void The_mission_model_travels_in_its_member_order_with_pools_in_insertion_order()
    {
        var missions = new PlayerMissionModel();
        missions.SetMissionStatus(LogicMissionId.FromString("m")!, LogicMissionStatus.Completed);
        missions.UnlockMissionPool(LogicMissionPoolType.SummerStadium);
        // The cast puts in the plain number 9. Pools are written by number, so it must survive the
        // round trip like a named one.
        missions.UnlockMissionPool((LogicMissionPoolType)9);

        // Whole numbers appear doubled in the expected text: pool 7 is 0E (14), pool 9 is 12 (18),
        // and tag 4 is 08.
        byte[] bytes = MetaSerialization.SerializeObject(missions);

        // presence; tag 1: one entry "m" → {Id "m", Status 2}; tag 2: epoch; tag 3: empty set;
        // tag 4: pools 7 then 9, each {Id, Unlocked true}; tag 5: no tickets paid; tag 6: earlier wins not settled; end.
        Assert.Equal(
            "0F02" + "1302020C0F" + "026D" + "02" + "0C02026D" + "020404" + "11"
            + "1004" + "020200" + "11"
            + "1206000C"
            + "130804020F" + "0E" + "02" + "02020E" + "020401" + "11" + "12" + "02" + "020212" + "020401" + "11"
            + "120A000C"
            + "020C00"
            + "11",
            Convert.ToHexString(bytes));
        PlayerMissionModel read = MetaSerialization.DeserializeObject<PlayerMissionModel>(bytes)!;
        Assert.Equal([LogicMissionPoolType.SummerStadium, (LogicMissionPoolType)9], read.GetMissionPools().Keys);
        Assert.True(read.IsMissionPoolUnlocked((LogicMissionPoolType)9));
    }
}
