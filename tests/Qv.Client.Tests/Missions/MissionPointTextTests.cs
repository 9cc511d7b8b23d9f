/*
 * Plays a one-point classic match inside a mission and checks the text shown for the deciding
 * point. The mission has one win and one loss condition, both with a limit of 1, so whoever loses
 * the round settles its outcome.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Composition;
using Qv.Client.Screens.Classic;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.Missions;

/// <summary>The classic panel's point texts in a mission: the winning point says the mission is complete, a point let in that fails it says so.</summary>
public sealed class MissionPointTextTests
{
    /// <summary>
    /// If player 2 loses, the WinGames condition is met; if player 1 loses, the LoseRounds
    /// condition fails the mission.
    /// </summary>
    [Theory]
    [InlineData(2, "mission_complete")]
    [InlineData(1, "whoops")]
    public void A_missions_deciding_point_names_the_missions_outcome(int loser, string key)
    {
        using var world = new ClassicWorld(seed: 71, managers: GameManagers.Missions | GameManagers.PlayerData);
        var mission = new RuntimeMission
        {
            MissionID = 14,
            GameMode = GameMode.Classic,
            LevelPool = [1],
            CarPoolP2 = [5],
            EndConditions = [new EndCondition(true, EndConditionType.WinGames, 1), new EndCondition(false, EndConditionType.LoseRounds, 1)],
        };
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true, inMenu: () => MissionManager.Require().SetUp(mission));
        world.Ui.OnTutorialButtonClick();
        ClassicModeUI ui = world.World.FindComponent<ClassicModeUI>()!;
        string expected = Qv.Client.UI.UIBuild.Text(key);
        bool seen = false;
        world.Scene.winLimit = 1;
        world.HitHeadEachRound(loser: loser, points: 1, maxFrames: 60 * 10, ai: true);
        // The text is on screen only for a while, so it is polled for up to 120 frames, looking
        // before each step.
        for (int i = 0; i < 120 && !seen; i++)
        {
            seen = ui.scoreText!.Object.ActiveSelf && ui.scoreText.Text == expected;
            world.Host.StepFrame();
        }
        Assert.True(seen, $"the point text: {ui.scoreText!.Text} / {ui.winText!.Text}");
    }
}
