/*
 * Plays the robot boss showcase from loading its scene to the victory banner. The robot and the
 * player's car appear some steps after the load, so the test polls for both. It then kills the
 * driver, waits for a replacement car, and lands three hits by calling TakeDamage each time
 * _escaping clears.
 */
using Qv.Client.App.Missions;
using Qv.Client.Bosses.Robot;
using Qv.Client.Car;
using Qv.Client.Composition.Showcase;
using Qv.Client.Match;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Robot;

public sealed class RobotBossDemoTests
{
    // The showcase as a player meets it: the fight's mission is current, a car whose head is hit comes
    // back, and the robot's death completes the mission and puts the banner up.
    [Fact]
    public void The_demo_brings_the_players_car_back_and_shows_the_mission_won_when_the_robot_dies()
    {
        using var world = new ClassicWorld(seed: 5, session: false);
        world.World.LoadScene(RobotBossShowcase.SceneName);
        MasterComputer? boss = null;
        // The condition stores the robot as it polls, and the null checks let it run while the
        // match or its level does not exist yet.
        Assert.True(world.Host.StepUntil(() => (boss = BaseScene.instance?.Level?.Object.GetComponentInChildren<MasterComputer>()) != null, 120), "no robot in the demo");
        MissionManager missions = MissionManager.Instance!;
        Assert.Equal(9501, missions.Mission!.MissionID);
        Assert.True(world.Host.StepUntil(() => Player() is { alive: true }, 120), "no player car");
        CarBehavior first = Player()!;
        Assert.False(first.AIControlled);

        first.HelmetBehaviour!.KillPlayer();
        // Comparing with the first car matters, as being alive alone would not prove that a new
        // car came.
        Assert.True(world.Host.StepUntil(() => Player() is { alive: true } car && car != first, 4 * 60), "the car was not brought back");

        for (int hit = 0; hit < 3; hit++)
        {
            Assert.True(world.Host.StepUntil(() => !boss!._escaping, 30 * 60), $"hit {hit + 1}: the robot never came down");
            Assert.True(boss!.TakeDamage());
        }
        SceneObject banner = world.World.FindObject("RobotBossDirector")!.Transform.Find("RobotBossHud/Banner")!.Object;
        // Read right after the last hit: the banner must wait for the robot's death, not for its
        // last life.
        Assert.False(banner.ActiveSelf);
        Assert.True(world.Host.StepUntil(() => banner.ActiveSelf, 30 * 60), "the banner did not come up");
        Assert.True(boss!.IsDead);
        Assert.True(missions.IsCurrentlyComplete());
    }

    /// <summary>
    /// Searches the current match afresh on each call, so a poll sees a replacement car; gives null
    /// while there is no match or no undestroyed car of player 1.
    /// </summary>
    static CarBehavior? Player()
    {
        if (BaseScene.instance is not { } match)
            return null;
        foreach (CarBehavior car in match.cars)
        {
            if (car.Player == 1 && !car.IsDestroyed)
                return car;
        }
        return null;
    }
}
