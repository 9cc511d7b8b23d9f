/*
 * Checks the rules of the smaller parts of a player's data: community hub pop-ups, emblem
 * ownership and equality, game mode unlocks and decks, and tutorial progress. Most tests take a
 * player or configuration from TestConfigs, call one sub-model directly and assert its return
 * value and its state. The expected numbers rest on the rows TestConfigs creates, such as the
 * trophy limits and the three-day shield, so a change there can break tests here.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

public sealed class SubModelTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so rows that one test adds to this
    /// configuration do not reach the others.
    /// </summary>
    private readonly SharedGameConfig _config = TestConfigs.Create();

    [Fact]
    public void Community_hub_opens_by_itself_only_after_the_shield_and_outside_tutorials()
    {
        PlayerModel player = TestConfigs.NewPlayer(_config);
        // With the tutorial ended, the shield is the one condition left to test. It lasts 3 days
        // by the configuration and is over at exactly 3 days, not a millisecond earlier.
        player.Tutorial.EndTutorial();
        player.DebugTimeShift = MetaDuration.FromDays(3) - MetaDuration.FromMilliseconds(1);
        Assert.False(player.Social.CanForceShowCommunityHub(player));
        player.DebugTimeShift = MetaDuration.FromDays(3);
        Assert.True(player.Social.CanForceShowCommunityHub(player));
        // Phase 0 still counts as a running tutorial because a step is set, and that alone closes
        // the hub again.
        player.Tutorial.SetTutorial(LogicTutorialStep.ChangeCar, 0);
        Assert.False(player.Social.CanForceShowCommunityHub(player));

        player.Tutorial.EndTutorial();
        Assert.True(player.Social.CanForceShowCommunityHubEntry(player, "news1"));
        // Marking returns true only the first time an entry is seen; from then on the entry no
        // longer opens by itself.
        Assert.True(player.Social.TryMarkCommunityHubEntrySeen("news1"));
        Assert.False(player.Social.TryMarkCommunityHubEntrySeen("news1"));
        Assert.False(player.Social.CanForceShowCommunityHubEntry(player, "news1"));
    }

    [Fact]
    public void Emblem_ownership_needs_a_row_and_defaults_are_owned_by_everyone()
    {
        // Frame 1 is owned through its default flag without being given, and frame 2 only after
        // GiveEmblem. Pattern 7 gets no row here.
        _config.EmblemInfos.Add(new LogicEmblemInfo { Type = LogicEmblemType.Frame, Id = 1, IsDefault = true });
        _config.EmblemInfos.Add(new LogicEmblemInfo { Type = LogicEmblemType.Frame, Id = 2 });
        var inventory = new LogicEmblemInventory();

        Assert.True(inventory.IsEmblemOwned(_config, LogicEmblemType.Frame, 1));
        Assert.False(inventory.IsEmblemOwned(_config, LogicEmblemType.Frame, 2));
        inventory.GiveEmblem(LogicEmblemType.Frame, 2);
        inventory.GiveEmblem(LogicEmblemType.Pattern, 7);
        // Giving an emblem of type 9 must neither throw nor touch the frames: OwnedFrames ends as
        // just 2, without the default frame 1.
        inventory.GiveEmblem((LogicEmblemType)9, 7);
        Assert.True(inventory.IsEmblemOwned(_config, LogicEmblemType.Frame, 2));
        // In the owned set but without a row: not owned.
        Assert.False(inventory.IsEmblemOwned(_config, LogicEmblemType.Pattern, 7));
        Assert.Equal(new[] { 2 }, inventory.OwnedFrames!);
    }

    [Fact]
    public void Emblems_with_the_same_five_numbers_are_equal_with_equal_hashes()
    {
        var a = new LogicEmblemData { BackgroundColor = 1, Pattern = 2, PatternColor = 3, Illustration = 4, Frame = 5 };
        var b = new LogicEmblemData { BackgroundColor = 1, Pattern = 2, PatternColor = 3, Illustration = 4, Frame = 5 };
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // Fixes the exact hash, so the order of the five fields matters. The steps run 1, 399,
        // 158400, 62884804, and the last multiplication by 397 exceeds the int range. The compiler
        // would reject that overflow in a constant without unchecked.
        Assert.Equal(unchecked(((((1 * 397) ^ 2) * 397 ^ 3) * 397 ^ 4) * 397 ^ 5), a.GetHashCode());
        b.Frame = 6;
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Modes_unlock_by_trophies_with_a_peek_reward_but_never_the_saga_map_peek()
    {
        PlayerModel player = TestConfigs.NewPlayer(_config);
        // 150 trophies lie between the limits of BattleArena (100) and KOTH (200), so only the
        // first is unlocked. Classic1P is available as the default mode and earns no peek reward.
        player.Inventory.UnlockedCars[TestConfigs.Car(1)].NumTrophies = 150;

        Assert.True(player.GameModes.TryUnlockGameModes(player));
        Assert.Equal(new[] { LogicGameMode.Classic1P, LogicGameMode.BattleArena }, player.GameModes.GetAvailableGameModes());
        Assert.Equal(new[] { LogicGameMode.BattleArena }, player.GameModes.GetUnclaimedGameModePeekRewards());
        // A second call finds nothing new to unlock and returns false.
        Assert.False(player.GameModes.TryUnlockGameModes(player));

        player.GameModes.AddUnclaimedGameModePeekReward(LogicGameMode.SagaMap);
        player.GameModes.AddUnclaimedGameModePeekReward(LogicGameMode.None);
        Assert.False(player.GameModes.UnclaimedGameModePeekRewardsContains(LogicGameMode.SagaMap));
    }

    [Fact]
    public void Games_played_and_play_reward_times_default_when_absent()
    {
        var modes = new PlayerGameModesModel();
        // Reading a mode that has no entry gives 0 games, and the epoch as its last reward time,
        // instead of throwing.
        Assert.Equal(0, modes.GetGameModeGamesPlayedCount(LogicGameMode.KOTH));
        modes.IncrementGameModeGamesPlayed(LogicGameMode.KOTH);
        modes.IncrementGameModeGamesPlayed(LogicGameMode.KOTH);
        Assert.Equal(2, modes.GetGameModeGamesPlayedCount(LogicGameMode.KOTH));
        Assert.Equal(MetaTime.Epoch, modes.GetGameModePlayRewardLastCollectedTime(LogicGameMode.KOTH));
    }

    [Fact]
    public void Removing_a_deck_car_refills_with_the_first_inventory_car_not_in_the_deck()
    {
        PlayerModel player = TestConfigs.NewPlayer(_config);
        // The player starts with cars 1 and 2, so this makes the inventory 1, 2, 3.
        player.Inventory.UnlockCarImmediately(player, TestConfigs.Car(3));
        player.GameModes.SetBattleDeck(LogicGameMode.BattleArena, [TestConfigs.Car(2), TestConfigs.Car(3)]);

        Assert.True(player.GameModes.BattleDeckRemove(player, LogicGameMode.BattleArena, TestConfigs.Car(2)));
        // Removing car 2 leaves 3. Cars 1 and 2 are then both outside the deck, and car 1 is taken
        // because it comes first in the inventory; it goes to the end.
        Assert.Equal(new[] { TestConfigs.Car(3), TestConfigs.Car(1) }, player.GameModes.GetBattleDeck(LogicGameMode.BattleArena));

        player.GameModes.SetBattleDeck(LogicGameMode.BattleArena, [TestConfigs.Car(1), TestConfigs.Car(2), TestConfigs.Car(3)]);
        Assert.True(player.GameModes.BattleDeckRemove(player, LogicGameMode.BattleArena, TestConfigs.Car(1)));
        // All three owned cars were in the deck, so only the removed car is left outside it, and
        // it is not put back: two cars remain.
        Assert.Equal(new[] { TestConfigs.Car(2), TestConfigs.Car(3) }, player.GameModes.GetBattleDeck(LogicGameMode.BattleArena));
        // No deck was set for KOTH, so there is nothing to remove and the result is false.
        Assert.False(player.GameModes.BattleDeckRemove(player, LogicGameMode.KOTH, TestConfigs.Car(1)));
    }

    [Fact]
    public void End_screen_flow_wraps_after_its_last_row_and_tutorial_end_resets_the_phase()
    {
        PlayerModel player = TestConfigs.NewPlayer(_config);
        // The configuration has end screen rows 1 to 4, so progress goes from 3 to 4 and then back
        // to 1, not 0.
        player.Tutorial.SetEndScreenFlowProgress(player, 3);
        player.Tutorial.IncreaseEndScreenFlowProgress(player);
        Assert.Equal(4, player.Tutorial.EndScreenFlowProgress);
        player.Tutorial.IncreaseEndScreenFlowProgress(player);
        Assert.Equal(1, player.Tutorial.EndScreenFlowProgress);

        // Starts from a phase other than 0, so that the reset by EndTutorial can be seen.
        player.Tutorial.SetTutorial(LogicTutorialStep.ChangeMode, 4);
        player.Tutorial.EndTutorial();
        Assert.Equal((LogicTutorialStep.None, 0), (player.Tutorial.CurrentTutorialStep, player.Tutorial.CurrentTutorialPhase));
        Assert.False(player.Tutorial.IsTutorialRunning());
    }
}
