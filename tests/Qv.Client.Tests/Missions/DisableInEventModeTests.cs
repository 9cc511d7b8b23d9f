/*
 * Plays a two-car match under a mission and checks the retry button in both places it appears, the
 * pause menu and the game-over panel. Each case varies who drives the second car and whether the
 * mission pays coins, and only two people with a paying mission hide the button.
 */
using Qv.Client.App.Missions;
using Qv.Client.Composition;
using Qv.Client.Match;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Missions;

/// <summary>The retry buttons of a two-player mission match that pays coins (the paid event match) stay hidden.</summary>
public sealed class DisableInEventModeTests
{
    [Theory]
    [InlineData(false, 40, false)] // two people, a paying mission: hidden
    [InlineData(true, 40, true)]   // against the computer
    [InlineData(false, 0, true)]   // a mission that pays nothing
    public void The_retry_buttons_hide_only_in_a_two_player_mission_that_pays_coins(bool p2Computer, int coins, bool retryShown)
    {
        using var world = new ClassicWorld(managers: GameManagers.Missions | GameManagers.PlayerData);
        MissionManager missions = MissionManager.Require();
        var mission = new RuntimeMission
        {
            MissionName = "calendar_event_match",
            EndConditions = [new EndCondition(true, EndConditionType.WinGames, 1)],
            Rewards = coins > 0 ? [new Reward(RewardType.Coins, coins)] : [],
        };
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: p2Computer, inMenu: () => missions.SetUp(mission));
        world.Ui.OnTutorialButtonClick();
        Assert.True(world.StepUntil(() => world.Scene.CanPause, 600), "the match can be paused");

        world.Ui.OnClickPause();
        SceneObject pauseRetry = world.Ui.panelPauseMenu!.GetComponent<PauseMenu>()!._retryButton!;
        // The panel must be showing first, since a button under an inactive panel counts as
        // inactive whatever the rule decides.
        Assert.True(world.Ui.panelPauseMenu!.ActiveInHierarchy);
        Assert.Equal(retryShown, pauseRetry.ActiveInHierarchy);
        world.Ui.OnClickUnpause();

        // Player 2 loses as many points as the win limit, which ends the match and brings up the
        // game-over panel.
        world.HitHeadEachRound(loser: 2, points: world.Scene.winLimit, maxFrames: 600, ai: p2Computer);
        Assert.True(world.StepUntil(() => world.Ui.panelGameOverMenu!.ActiveInHierarchy, 60 * 10), "the game-over panel");
        Assert.Equal(retryShown, world.Ui.retryButton!.ActiveInHierarchy);
    }
}
