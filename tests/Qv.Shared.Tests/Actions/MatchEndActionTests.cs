/*
 * Runs each action directly on a fresh PlayerModel and compares the returned ActionResult and the
 * model's state with what is expected. Execute takes a commit flag: with false the tests expect a
 * verdict and an unchanged model, with true the change itself. Results are compared with
 * Assert.Same, so an action has to hand back the shared ActionResult instance and not an equal
 * copy. Time moves only when a test calls Ticks, which is how the cooldown test reaches an exact
 * moment.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

/// <summary>The small actions a match end runs: coins, experience, games played, the play-reward cooldown, one-time hints.</summary>
public sealed class MatchEndActionTests
{
    /// <summary>
    /// Advances the player's own clock one tick at a time. The cooldown test below shows the scale:
    /// 6000 ticks make 10 minutes, so one second is 10 ticks.
    /// </summary>
    static void Ticks(PlayerModel player, int ticks)
    {
        for (int i = 0; i < ticks; i++)
            player.Tick();
    }

    [Fact]
    public void Coins_are_given_with_their_source_even_zero_and_a_negative_amount_is_refused()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        // The starting balance is read, not assumed, so the test holds whatever a new player is
        // given.
        int before = player.Inventory.NumCoins;
        Assert.Same(ActionResult.NegativeResourceGain, new LogicGiveCoinsDebugAction(-1, "game_end").Execute(player, commit: true));
        Assert.Same(ActionResult.Success, new LogicGiveCoinsDebugAction(0, "game_end").Execute(player, commit: true));
        Assert.Same(ActionResult.Success, new LogicGiveCoinsDebugAction(30, "game_end").Execute(player, commit: false));
        // One check covers three calls: the refused -1, the committed 0 and the dry run of 30 must
        // all leave the balance alone.
        Assert.Equal(before, player.Inventory.NumCoins);

        // Attached only now, so a recorded "game_end" can come only from the committed gift of 30
        // and not from the earlier calls.
        List<string> calls = RecordingListener.AttachTo(player);
        Assert.Same(ActionResult.Success, new LogicGiveCoinsDebugAction(30, "game_end").Execute(player, commit: true));
        Assert.Equal(before + 30, player.Inventory.NumCoins);
        Assert.Contains(calls, c => c.Contains("game_end", StringComparison.Ordinal));
    }

    [Fact]
    public void Experience_is_checked_but_not_kept_and_games_played_count_up_per_mode()
    {
        SharedGameConfig config = TestConfigs.Create();
        PlayerModel player = TestConfigs.NewPlayer(config);
        // A twin from the same configuration that no action touches. Comparing whole states
        // catches a change anywhere in the model, not just in an experience field.
        PlayerModel untouched = TestConfigs.NewPlayer(config);
        Assert.Same(ActionResult.NegativeResourceGain, new LogicAddExperienceDebugAction(-5).Execute(player, commit: true));
        Assert.Same(ActionResult.Success, new LogicAddExperienceDebugAction(100).Execute(player, commit: true));
        ModelEquality.AssertSameState(untouched, player);

        // The dry run comes first, while the count is still 0, so a leaked increment would show at
        // once. After it, two commits for Classic1P and one for Classic2P must give 2 and 1, which
        // proves the counters are separate.
        new LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode.Classic1P).Execute(player, commit: false);
        Assert.Equal(0, player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Classic1P));
        for (int i = 0; i < 2; i++)
            new LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode.Classic1P).Execute(player, commit: true);
        new LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode.Classic2P).Execute(player, commit: true);
        Assert.Equal(2, player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Classic1P));
        Assert.Equal(1, player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Classic2P));
    }

    // Never collected: no row needed. Collected: the row's cooldown in minutes must have passed.
    [Fact]
    public void The_play_reward_cooldown_runs_from_the_last_collection()
    {
        SharedGameConfig config = TestConfigs.Create();
        config.GameModePlayRewardInfos.Add(new LogicGameModePlayRewardInfo { GameMode = LogicGameMode.Classic1P, RewardCooldown = 10 });
        PlayerModel player = TestConfigs.NewPlayer(config);
        // Classic2P has no row in this configuration. Its first collection succeeds without one,
        // but once that is committed the next attempt needs the cooldown length and ends in
        // ConfigsNotFound.
        var collect = new LogicCollectGameModePlayRewardDebugAction(LogicGameMode.Classic2P);
        Assert.Same(ActionResult.Success, collect.Execute(player, commit: true));
        Assert.Same(ActionResult.ConfigsNotFound, collect.Execute(player, commit: false));

        var classic = new LogicCollectGameModePlayRewardDebugAction(LogicGameMode.Classic1P);
        Assert.Same(ActionResult.Success, classic.Execute(player, commit: false));
        // Epoch is the stored time of a mode never collected, so the dry run has not started the
        // cooldown.
        Assert.Equal(MetaTime.Epoch, player.GameModes.GetGameModePlayRewardLastCollectedTime(LogicGameMode.Classic1P));
        Assert.Same(ActionResult.Success, classic.Execute(player, commit: true));
        MetaTime collected = player.CurrentTime;

        // 5 * 60 * 10 is 3000 ticks, or 5 minutes: half of the 10-minute cooldown, so the claim is
        // refused.
        Ticks(player, 5 * 60 * 10);
        Assert.Same(ActionResult.CooldownInProgress, classic.Execute(player, commit: true));
        Ticks(player, 5 * 60 * 10);
        // Exactly 10 minutes have now passed, not a tick more, so the success below shows that the
        // cooldown's end is inclusive. The refused attempt halfway did not restart it.
        Assert.Equal(MetaDuration.FromMinutes(10), player.CurrentTime - collected);
        Assert.Same(ActionResult.Success, classic.Execute(player, commit: true));
        Assert.Equal(player.CurrentTime, player.GameModes.GetGameModePlayRewardLastCollectedTime(LogicGameMode.Classic1P));
    }

    [Fact]
    public void A_guide_item_is_marked_seen_only_on_commit()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        new LogicMarkGuideItemSeenAction("Info2P").Execute(player, commit: false);
        Assert.False(player.Tutorial.HasSeenGuideItem("Info2P"));
        new LogicMarkGuideItemSeenAction("Info2P").Execute(player, commit: true);
        Assert.True(player.Tutorial.HasSeenGuideItem("Info2P"));
    }

    [Fact]
    public void Only_an_owned_helmet_can_be_selected()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        LogicHelmetId? before = player.GameModes.SelectedHelmet;
        Assert.Same(ActionResult.HelmetIsNotUnlocked, new LogicSetSelectedHelmetAction(LogicHelmetId.FromContentNumber(3)).Execute(player, commit: true));
        Assert.Equal(before, player.GameModes.SelectedHelmet);

        // Ownership is given through the inventory, so the same selection that was refused above
        // now differs only in that one condition.
        player.Inventory.UnlockHelmet(player, player.GameConfig, LogicHelmetId.FromContentNumber(3), "test");
        Assert.Same(ActionResult.Success, new LogicSetSelectedHelmetAction(LogicHelmetId.FromContentNumber(3)).Execute(player, commit: true));
        Assert.Equal(LogicHelmetId.FromContentNumber(3), player.GameModes.SelectedHelmet);
    }
}
