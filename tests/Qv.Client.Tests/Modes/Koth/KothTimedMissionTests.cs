using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Composition;
using Qv.Client.Match;
using Qv.Client.Modes.Koth;
using Qv.Client.Screens.Koth;

namespace Qv.Client.Tests.Modes.Koth;

/// <summary>A stadium mission won by holding out: its clock counts down on the match screen and the seconds held are kept.</summary>
public sealed class KothTimedMissionTests
{
    static RuntimeMission Survive(int seconds, bool showTimer = true) => new()
    {
        MissionID = 702,
        GameMode = GameMode.Koth,
        MissionName = "mission_summer_2",
        // The player's head is kept immune here: the round ends only at the clock.
        LevelPool = [1],
        CarPoolP2 = [5, 6],
        WinByTime = true,
        PlayerToWinByTime = 1,
        WinTime = seconds,
        ShowTimer = showTimer,
        SpawnInterval = 4f,
        EndConditions = [new EndCondition(true, EndConditionType.WinRounds, 1)],
    };

    [Fact]
    public void The_clock_counts_down_the_seconds_left_and_the_seconds_held_out_are_recorded()
    {
        using var world = new ClassicWorld(seed: 21, managers: GameManagers.Missions | GameManagers.PlayerData);
        KothScene scene = KothMatchTests.LoadKoth(world, mission: Survive(25));
        HudUI hud = world.World.FindComponent<HudUI>()!;
        GameManager gman = GameManager.Require();

        // The clock shows the whole seconds left, rounded down, from the tap that starts the match.
        world.Host.StepSeconds(0.5);
        Assert.True(hud.suddenDeathTimer!.Object.ActiveInHierarchy, "the clock shows");
        Assert.Equal("24", hud.suddenDeathTimer.Text);
        Assert.Equal(1, gman.secondsSurvided);
        // The mission's banner is up for the first seconds: the clock stands clear of it.
        Qv.Engine.UI.RectLayout banner = world.World.FindComponent<Qv.Client.Screens.Missions.MissionModeUI>()!.panel!;
        Assert.True(banner.Object.ActiveInHierarchy, "the mission's banner");
        Qv.Engine.Rendering.Rect clock = hud.suddenDeathTimer.Object.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        Assert.True(clock.Height > 0 && banner.Rect.Height > 0);
        Assert.False(clock.Overlaps(banner.Rect), $"the clock {clock} under the banner {banner.Rect}");
        world.Host.StepSeconds(10);
        Assert.False(scene.roundOver);
        Assert.Equal("14", hud.suddenDeathTimer.Text);
        Assert.Equal(11, gman.secondsSurvided);

        // Held to the end: the mission is won and the verdict names the seconds.
        world.WaitUntil(() => scene.roundOver, 60 * 20, "the clock running out");
        Assert.Equal(25, gman.secondsSurvided);
        Assert.True(MissionManager.Require().IsCurrentlyComplete());
        Assert.False(hud.suddenDeathTimer.Object.ActiveInHierarchy);
        KothModeUI ui = world.World.FindComponent<KothModeUI>()!;
        Assert.Equal(Qv.Client.UI.UIBuild.Text("mission_complete"), ui.finalScore!.Text);
    }

    [Fact]
    public void A_mission_that_hides_its_clock_keeps_the_timer_blank_but_still_counts_the_seconds()
    {
        using var world = new ClassicWorld(seed: 22, managers: GameManagers.Missions | GameManagers.PlayerData);
        KothMatchTests.LoadKoth(world, mission: Survive(25, showTimer: false));
        HudUI hud = world.World.FindComponent<HudUI>()!;
        world.Host.StepSeconds(3.5);
        Assert.Equal("", hud.suddenDeathTimer!.Text);
        Assert.Equal(4, GameManager.Require().secondsSurvided);
    }

    [Fact]
    public void The_timed_christmas_mission_lays_out_clocks_and_one_driven_into_gives_three_more_seconds()
    {
        using var world = new ClassicWorld(seed: 23, managers: GameManagers.Missions | GameManagers.PlayerData);
        RuntimeMission mission = MissionManager.Require().GetMission(4104)!;
        KothScene scene = KothMatchTests.LoadKoth(world, arena: 19, mission: mission);
        var clocks = new List<Qv.Client.Arena.Props.AddTime>();
        world.World.FindComponents(clocks);
        Assert.Equal(3, clocks.Count);
        world.Host.StepSeconds(1);
        float end = scene.MissionEndTime;
        Assert.Equal(30f, end);

        // The player's car reaches the clock on the ice: the clock goes and the mission runs three seconds longer.
        Qv.Client.Arena.Props.AddTime taken = clocks.OrderBy(c => c.Transform.Position.Y).First();
        Qv.Client.Car.CarBehavior player = scene.cars.First(c => c.Player == 1);
        taken.Transform.Position = player.Body!.Position;
        world.Host.StepFrames(3);
        Assert.True(taken.Collected);
        Assert.True(taken.Object.IsDestroyed);
        Assert.Equal(end + 3f, scene.MissionEndTime);
        Assert.All(clocks.Where(c => c != taken), c => Assert.False(c.Collected));
    }
}
