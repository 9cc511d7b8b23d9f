/*
 * Places obstacles and random power-ups on a loaded mission and watches the arena's children to
 * see what appeared. Both run on timers that a reset must stop, so the tests let one timer finish,
 * reset, and then run more frames to show that nothing further happens.
 */
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Saga;

/// <summary>The attempt's obstacles and random power-ups driven through their own classes.</summary>
public sealed class SagaMissionObstaclesTests
{
    /// <summary>
    /// Returns a fresh list of the arena's direct children, so a list taken earlier can be
    /// subtracted from a later one to find what was added.
    /// </summary>
    static List<SceneObject> Children(SagaMissionScene scene)
    {
        Transform arena = scene.Level!.Transform;
        return Enumerable.Range(0, arena.ChildCount).Select(i => arena.GetChild(i).Object).ToList();
    }

    [Fact]
    public void A_delayed_obstacle_comes_on_after_its_delay_but_not_once_the_attempt_is_reset()
    {
        using var world = new ClassicWorld(seed: 41);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 5, i => i.Levels = [(LevelID)2]));
        // The obstacle is set after loading, so the explicit LoadObstacle call below is what
        // places it.
        scene.Info!.Obstacle = [SagaObstacleID.PumpkinBoss];
        scene.Info.ObstacleDelay = 1;
        SagaMissionObstacles obstacles = scene.Obstacles;

        List<SceneObject> before = Children(scene);
        obstacles.LoadObstacle();
        SceneObject first = Assert.Single(Children(scene).Except(before));
        // The obstacle joins the arena at once but switched off; the delay governs its activation,
        // not its creation.
        Assert.False(first.ActiveSelf);
        world.WaitUntil(() => first.ActiveSelf, 200, "the delayed obstacle");

        before = Children(scene);
        obstacles.LoadObstacle();
        SceneObject second = Assert.Single(Children(scene).Except(before));
        // The reset comes while the second obstacle is still waiting. The object may stay in the
        // arena, but its pending activation must not fire in the frames that follow.
        obstacles.Reset();
        world.Host.StepFrames(150);
        Assert.False(second.ActiveSelf);
    }

    [Fact]
    public void An_obstacle_without_a_record_is_none_and_a_scripted_boss_inside_one_is_the_scene_s()
    {
        using var world = new ClassicWorld(seed: 42);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.KillBoss, 1, i => i.Levels = [(LevelID)2]));
        Assert.Null(scene.ScriptedBoss);
        // An id without a record gives null and does not throw.
        Assert.Null(scene.Obstacles.AddObstacle((SagaObstacleID)9999));
        SceneObject? boss = scene.Obstacles.AddObstacle(SagaObstacleID.PumpkinBoss);
        Assert.NotNull(boss);
        // Adding the obstacle also registers the boss found among its children, which was null
        // before the call.
        Assert.Same(boss!.GetComponentInChildren<SagaBossBehaviour>(), scene.ScriptedBoss);
    }

    [Fact]
    public void Random_power_ups_come_at_the_mission_s_rate_until_the_attempt_is_reset()
    {
        using var world = new ClassicWorld(seed: 43);
        // A rate of 0 keeps the power-ups from starting with the mission, so the test can start
        // them itself once the rate is 15.
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 5, i => i.RandomPowerUpRate = 0f));
        Assert.False(scene.PowerUps.Running);
        scene.Info!.RandomPowerUpRate = 15f;
        int before = scene.Level!.Transform.ChildCount;
        scene.PowerUps.Start();
        Assert.True(scene.PowerUps.Running);
        world.WaitUntil(() => scene.Level.Transform.ChildCount > before, 300, "a random power-up");

        scene.PowerUps.Reset();
        Assert.False(scene.PowerUps.Running);
        int after = scene.Level.Transform.ChildCount;
        world.Host.StepFrames(300);
        // The count may fall, as power-ups already out can disappear; growth would mean that one
        // more was spawned after the reset.
        Assert.True(scene.Level.Transform.ChildCount <= after);
    }
}
