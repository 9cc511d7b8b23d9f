/*
 * Pins the game clock, the steps that run once a second, the state of a new player and the repairs
 * made when a session starts. Time here is counted in ticks of 100 ms, so a loop over Tick()
 * stands for elapsed time and nothing waits for a real clock. The session tests first bring the
 * tutorial, the box counters or the garage into some earlier state, then call OnSessionStarted and
 * read what it changed. The last test compares two whole models to show that equal seeds and equal
 * steps give equal state.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

public sealed class PlayerModelTests
{
    [Fact]
    public void Once_a_second_steps_run_exactly_every_tenth_tick()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        var ranAt = new List<int>();
        for (int i = 0; i < 35; i++)
        {
            // LastSecondTick changes only when the once-a-second step runs, which makes it the
            // marker for it. CurrentTick is read after Tick() has advanced it, hence 10, 20 and 30
            // and not 9, 19 and 29.
            int before = player.LastSecondTick;
            player.Tick();
            if (player.LastSecondTick != before)
                ranAt.Add(player.CurrentTick);
        }
        Assert.Equal(new[] { 10, 20, 30 }, ranAt);
    }

    /// <summary>
    /// 1,500 ticks are 150 seconds and count as two minutes; the half minute adds nothing. The 600
    /// ticks after the new session add one more, and the total is carried over between sessions.
    /// </summary>
    [Fact]
    public void Every_whole_minute_of_a_session_counts_as_playtime()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        int before = player.Stats.TotalPlaytimeMinutes;
        // Two minutes and a half of ticks, 10 a second.
        for (int i = 0; i < 1500; i++)
            player.Tick();
        Assert.Equal(before + 2, player.Stats.TotalPlaytimeMinutes);
        // A new session starts its clock again; what was played stays.
        player.OnSessionStarted(player.CurrentTime);
        for (int i = 0; i < 600; i++)
            player.Tick();
        Assert.Equal(before + 3, player.Stats.TotalPlaytimeMinutes);
    }

    /// <summary>
    /// Tick() advances first and checks afterwards: 13 becomes 14, which is no full second, and 19
    /// becomes 20, which is. The ticks between may be skipped, since the step depends on the tick
    /// reached and not on how many calls were made.
    /// </summary>
    [Fact]
    public void A_tick_between_seconds_does_nothing_and_the_next_second_runs()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        player.LastSecondTick = 10;
        player.CurrentTick = 13;
        player.Tick();
        Assert.Equal(10, player.LastSecondTick);
        player.CurrentTick = 19;
        player.Tick();
        Assert.Equal(20, player.LastSecondTick);
    }

    [Fact]
    public void The_once_a_second_step_recharges_mission_keys_on_game_time()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        player.Inventory.TakeMissionKeys(player, 5, "test");
        // After taking 5 of 10 keys, the reset starts the interval at the current time. 30 minutes
        // are then two intervals of 15 minutes, and 5 + 2 gives the 7 expected below.
        player.Inventory.ResetNextMissionTicketRechargeTime(player);
        // 30 minutes are 18,000 ticks; the keys come with the first second at or after the due time.
        for (int i = 0; i < 18_000 + 10; i++)
            player.Tick();
        Assert.Equal(7, player.Inventory.NumMissionKeys);
    }

    /// <summary>
    /// 25 ticks are 2,500 ms. CurrentTime is derived from CurrentTick and the shift, so a test can
    /// move the clock by assigning either of them, without running ticks.
    /// </summary>
    [Fact]
    public void Clock_is_first_tick_plus_time_shift_plus_100_ms_a_tick()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        player.DebugTimeShift = MetaDuration.FromHours(1);
        Assert.Equal(TestConfigs.Start + MetaDuration.FromHours(1) + MetaDuration.FromMilliseconds(2500), player.GetTimeOnTick(25));
        player.CurrentTick = 25;
        Assert.Equal(player.GetTimeOnTick(25), player.CurrentTime);
        Assert.Equal(10, player.GetTicksPerSecond());
    }

    /// <summary>
    /// The car lists are compared in order, so the order in which starting cars are added matters.
    /// BattleArena already has a deck although Classic1P is the only mode available. The generator
    /// still holds its seed 0x5EED, so the player's first draw is predictable.
    /// </summary>
    [Fact]
    public void A_new_player_gets_its_starting_content_modes_and_tickets()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        PlayerInventoryModel inventory = player.Inventory;

        Assert.Equal(1, player.PlayerLevel);
        Assert.Equal("玩家", player.PlayerName);
        Assert.Equal(new[] { TestConfigs.Car(1), TestConfigs.Car(2) }, inventory.UnlockedCars.Keys);
        Assert.All(inventory.UnlockedCars.Values, car => Assert.Equal(1, car.Level));
        Assert.True(inventory.IsHelmetUnlocked(LogicHelmetId.FromContentNumber(1)));
        Assert.True(inventory.IsArenaUnlocked(LogicArenaId.FromContentNumber(1)));
        Assert.Equal(5, inventory.NumBasicTickets);
        Assert.Equal(5, inventory.NumRiftTickets);
        Assert.Equal(10, inventory.NumMissionKeys);
        Assert.Equal(new[] { LogicGameMode.Classic1P }, player.GameModes.GetAvailableGameModes());
        Assert.Empty(player.GameModes.GetUnclaimedGameModePeekRewards());
        Assert.Equal(new[] { TestConfigs.Car(1), TestConfigs.Car(2) }, player.GameModes.GetBattleDeck(LogicGameMode.BattleArena));
        Assert.Equal(LogicTutorialStep.InitialTutorial, player.Tutorial.CurrentTutorialStep);
        Assert.Equal(TestConfigs.Start, player.Stats.CreatedAt);
        Assert.Equal(TestConfigs.Start, player.Stats.LastLoginAt);
        Assert.Equal(0x5EEDUL, player.Random.State);
    }

    /// <summary>
    /// Uses the bare constructor, without configuration or starting content. Both listeners begin
    /// as shared empty instances rather than null, so the model can notify before real ones are
    /// attached.
    /// </summary>
    [Fact]
    public void A_constructed_model_holds_empty_sub_models_and_no_battle()
    {
        var player = new PlayerModel();
        Assert.NotNull(player.InApps);
        Assert.NotNull(player.Inventory);
        Assert.NotNull(player.GameModes);
        Assert.NotNull(player.Social);
        Assert.NotNull(player.Tutorial);
        Assert.NotNull(player.Inbox);
        Assert.Equal(LogicGameMode.None, player.BattleGameMode);
        Assert.Same(EmptyPlayerModelClientListener.Instance, player.ClientListener);
        Assert.Same(EmptyPlayerModelServerListener.Instance, player.ServerListener);
        Assert.Equal(1, player.Tutorial.EndScreenFlowProgress);
        Assert.Equal(LogicHelmetId.FromString("helmet1"), player.GameModes.SelectedHelmet);
    }

    /// <summary>
    /// PlayerLevel is a view of Avatar.Level: reading follows the avatar, and assigning throws.
    /// </summary>
    [Fact]
    public void Player_level_is_set_through_the_avatar_only()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        Assert.Equal("Not allowed to set PlayerLevel", Assert.Throws<InvalidOperationException>(() => player.PlayerLevel = 3).Message);
        player.Avatar.Level = 3;
        Assert.Equal(3, player.PlayerLevel);
    }

    /// <summary>
    /// UseGacha and ClaimTrophyRoadReward are given up and their phase returns to 0, while CraftCar
    /// keeps both its step and phase 3. The phase has to be reset with the step, or None would
    /// carry a stale phase.
    /// </summary>
    [Theory]
    [InlineData(LogicTutorialStep.UseGacha, LogicTutorialStep.None)]
    [InlineData(LogicTutorialStep.ClaimTrophyRoadReward, LogicTutorialStep.None)]
    [InlineData(LogicTutorialStep.CraftCar, LogicTutorialStep.CraftCar)]
    public void Session_start_abandons_steps_that_cannot_resume(LogicTutorialStep before, LogicTutorialStep after)
    {
        PlayerModel player = TestConfigs.NewPlayer();
        // A full garage, so the starter-garage repair leaves the tutorial alone.
        player.Inventory.UnlockCarImmediately(player, TestConfigs.Car(3));
        player.Tutorial.SetTutorial(before, 3);
        player.OnSessionStarted(TestConfigs.Start + MetaDuration.FromDays(1));
        Assert.Equal(after, player.Tutorial.CurrentTutorialStep);
        Assert.Equal(after == before ? 3 : 0, player.Tutorial.CurrentTutorialPhase);
    }

    /// <summary>
    /// Both rows start with two cars and a finished tutorial. If no box was opened, the tutorial
    /// starts over and the garage stays as it is. If one was opened, the tutorial stays finished
    /// and cars 7 and 3 are added, in that order.
    /// </summary>
    [Theory]
    [InlineData(0, LogicTutorialStep.InitialTutorial, new[] { 1, 2 })]
    [InlineData(1, LogicTutorialStep.None, new[] { 1, 2, 7, 3 })]
    public void Session_start_repairs_a_garage_of_fewer_than_three_cars(int forcedBoxes, LogicTutorialStep step, int[] cars)
    {
        PlayerModel player = TestConfigs.NewPlayer();
        player.Tutorial.EndTutorial();
        // Both counters get the same value, so the step that raises the forced count to the number
        // of used boxes has nothing to change here.
        player.Gacha.NumForcedGachaUsed = forcedBoxes;
        player.Gacha.NumGachaUsed = forcedBoxes;

        player.OnSessionStarted(TestConfigs.Start);

        Assert.Equal(step, player.Tutorial.CurrentTutorialStep);
        Assert.Equal(cars.Select(TestConfigs.Car), player.Inventory.UnlockedCars.Keys);
    }

    /// <summary>
    /// Car 5 gets a single part, too few to own it, but its entry is the third and so the garage
    /// repair does not interfere. With no box opened, the first session start leaves the pass
    /// tutorial running.
    /// </summary>
    [Fact]
    public void Session_start_counts_old_boxes_as_forced_and_ends_the_pass_tutorial_only_after_one()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        // Three entries, two of them parts only, count as a full garage.
        player.Inventory.GiveCarParts(player, player.GameConfig, TestConfigs.Car(5), 1, "test");
        player.Tutorial.SetTutorial(LogicTutorialStep.BattlePassTutorial, 2);
        player.OnSessionStarted(TestConfigs.Start);
        Assert.Equal(LogicTutorialStep.BattlePassTutorial, player.Tutorial.CurrentTutorialStep);
        Assert.Equal(3, player.Inventory.UnlockedCars.Count);

        // Only the total is set, as in a state where boxes were not yet counted as forced. Session
        // start raises the forced count to 2 and then ends the pass tutorial, so the count has to
        // be brought up before the tutorial is checked.
        player.Gacha.NumGachaUsed = 2;
        player.OnSessionStarted(TestConfigs.Start);
        Assert.Equal(2, player.Gacha.NumForcedGachaUsed);
        Assert.Equal((LogicTutorialStep.None, 0), (player.Tutorial.CurrentTutorialStep, player.Tutorial.CurrentTutorialPhase));
    }

    /// <summary>
    /// Assigning the level does not record the step; the next session start infers it from finding
    /// a car above level 1.
    /// </summary>
    [Fact]
    public void Session_start_records_the_upgrade_step_once_a_car_is_above_level_1()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        player.OnSessionStarted(TestConfigs.Start);
        Assert.False(player.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.UpgradeCar));

        player.Inventory.UnlockedCars[TestConfigs.Car(1)].Level = 2;
        player.OnSessionStarted(TestConfigs.Start);
        Assert.True(player.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.UpgradeCar));
    }

    /// <summary>
    /// 3 parts are below the 10 needed for level 1, so car 5 is not owned, yet its 2 trophies join
    /// the 40 of car 1.
    /// </summary>
    [Fact]
    public void Total_trophies_count_parts_only_cars_too()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        player.Inventory.UnlockedCars[TestConfigs.Car(1)].NumTrophies = 40;
        player.Inventory.GiveCarParts(player, player.GameConfig, TestConfigs.Car(5), 3, "test").NumTrophies = 2;
        Assert.Equal(42, player.GetTotalTrophies());
    }

    /// <summary>
    /// Both players share one configuration, so only their own state could differ. 40 ticks include
    /// four once-a-second steps.
    /// </summary>
    [Fact]
    public void Two_fresh_models_given_the_same_seed_and_steps_end_identical()
    {
        SharedGameConfig config = TestConfigs.Create();
        PlayerModel a = TestConfigs.NewPlayer(config, seed: 99);
        PlayerModel b = TestConfigs.NewPlayer(config, seed: 99);
        foreach (PlayerModel player in new[] { a, b })
        {
            player.Inventory.GiveCarParts(player, config, TestConfigs.Car(6), 45, "test");
            player.Inventory.GiveGems(player, 50, "test", null);
            for (int i = 0; i < 40; i++)
                player.Tick();
        }
        ModelEquality.AssertSameState(a, b);

        // A single extra draw must show up as a difference, which proves that the comparison
        // covers the generator's state and does not pass for any two models.
        b.Random.NextUInt();
        Assert.NotNull(ModelEquality.FindDifference(a, b, "model"));
    }
}
