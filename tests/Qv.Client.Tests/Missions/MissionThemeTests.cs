/*
 * Plays a classic match set up from a hand-built mission and checks which stadium background its
 * custom theme produces. The log sink is wrapped first, then the mission goes in through the menu
 * callback while the match loads, and the background is read once per round over two rounds. The
 * captured log lines are counted at the end, so a warning repeated by the second build would show.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Arena;
using Qv.Client.Composition;
using Qv.Client.Content;
using Qv.Client.Tests.Modes;
using Qv.Engine;

namespace Qv.Client.Tests.Missions;

/// <summary>The stadium behind a mission's arena: the mission's own theme, and the default one for a theme this build does not know.</summary>
public sealed class MissionThemeTests
{
    [Theory]
    [InlineData(LevelTheme.Winter, ArenaBackgroundID.Winter, 0)]
    [InlineData(LevelTheme.Dinosaurs, ArenaBackgroundID.Dinosaur, 0)]
    [InlineData((LevelTheme)999, ArenaBackgroundID.Default, 1)]
    public void A_mission_theme_picks_the_stadium_and_an_unknown_one_plays_on_the_default_with_one_line(LevelTheme theme, ArenaBackgroundID expected, int warnings)
    {
        using var world = new ClassicWorld(seed: 51, managers: GameManagers.Missions | GameManagers.PlayerData);
        var lines = new List<string>();
        Action<string> before = Log.Sink;
        // Each line is kept for the count and still passed to the previous sink, so normal logging
        // goes on during the test.
        Log.Sink = line => { lines.Add(line); before(line); };
        var mission = new RuntimeMission
        {
            MissionID = 12,
            GameMode = GameMode.Classic,
            LevelPool = [1],
            CarPoolP2 = [5],
            UseCustomLevelTheme = true,
            CustomLevelTheme = theme,
            EndConditions = [new EndCondition(true, EndConditionType.WinGames, 1)],
        };
        world.LoadMatch(1, 5, p1Ai: false, p2Ai: true, inMenu: () => MissionManager.Require().SetUp(mission));
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        Assert.Equal(expected, world.World.FindComponent<ArenaBackground>()!.ArenaBackgroundID);
        // The next round builds its stadium again; the unknown theme is not told twice.
        world.Scene.RestartRound();
        world.Host.StepFrames(2);
        Assert.Equal(expected, world.World.FindComponent<ArenaBackground>()!.ArenaBackgroundID);
        // For theme 999 the count is 1 after two stadium builds; for the known themes it is 0.
        Assert.Equal(warnings, lines.Count(l => l.Contains("unknown theme", StringComparison.Ordinal)));
    }
}
