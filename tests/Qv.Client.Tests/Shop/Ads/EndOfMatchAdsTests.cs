/*
 * Checks when the reward spinner may be offered after a battle, and which contextual trigger a
 * battle theme resolves to. Each test builds its own ClassicWorld and reads the player and
 * configuration from it. The spinner test changes one player step by step, so every assertion
 * depends on the changes made before it and the order must stay.
 */
using Qv.Client.App;
using Qv.Client.Modes.Battle;
using Qv.Client.Screens.EndScreen;
using Qv.Client.Tests.Modes;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Shop.Ads;

public sealed class EndOfMatchAdsTests
{
    /// <summary>
    /// Supplies just the winner's number to the spinner check; the intro callbacks do nothing. In
    /// these tests 1 stands for a win by the local player.
    /// </summary>
    sealed class Hud(int winner) : IBattleIntroHud
    {
        public int Winner => winner;

        public void MatchmakingReady()
        {
        }

        public void StartGame()
        {
        }
    }

    [Fact]
    public void Only_a_winner_past_the_first_battle_with_the_spinners_trophies_is_offered_the_spinner()
    {
        using var game = new ClassicWorld();
        int required = game.Player.GameConfig.RewardSpinnerSettings.TrophyRequirement;
        // The battles played, as a developer's tool sets them.
        Qv.Client.Tests.App.DeveloperSetup.Run(game.Host, new LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode.BattleArena));
        Assert.False(BattleModeControlBehaviour.CanShowSpinnerAd(new Hud(1)));
        Qv.Client.Tests.App.DeveloperSetup.Run(game.Host, new LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode.BattleArena));
        Assert.False(BattleModeControlBehaviour.CanShowSpinnerAd(new Hud(2)));
        // One trophy short is refused and the exact requirement is accepted, so the limit is
        // inclusive. Forcing lets the value be set even below the current high.
        game.Player.TrophyRoad.SetTrophiesAllTimeHigh(required - 1, forceIfLower: true);
        Assert.False(BattleModeControlBehaviour.CanShowSpinnerAd(new Hud(1)));
        game.Player.TrophyRoad.SetTrophiesAllTimeHigh(required, forceIfLower: true);
        Assert.True(BattleModeControlBehaviour.CanShowSpinnerAd(new Hud(1)));
    }

    [Theory]
    [InlineData(true, "desert", "player_won_battle_arena_default")]
    [InlineData(false, "desert", "player_lost_battle_arena_default")]
    [InlineData(null, "desert", "general_battle_arena_default")]
    public void A_battle_theme_without_its_own_trigger_falls_back_to_the_shipped_default(bool? won, string theme, string expected)
    {
        using var game = new ClassicWorld();
        LogicContextualTriggerId id = SummaryGameState.GetBatteArenaOfferTriggerIdForTheme(won, theme, false);
        Assert.Equal(expected, id.ToString());
        // A well-formed name is not enough: the id must also be a key of the shipped triggers.
        Assert.True(game.Player.GameConfig.ContextualTriggers.ContainsKey(id));
        Assert.Equal(expected, SummaryGameState.GetBatteArenaOfferTriggerId(won).ToString());
        Assert.Equal("rift_ended_default", SummaryGameState.GetZaveVodezeTriggerIdForEvent("rift9", false).ToString());
    }
}
