/*
 * Drives four small saga parts by hand: an obstacle mover, a water line, a handler that reveals
 * pick-ups in turn, and a pick-up. The first three run on a bare host without drawing; their
 * fields are set before the first frame, and time passes only when the test steps a frame. The
 * pick-up needs a loaded mission with a car on each side, because taking it reports to both the
 * MissionManager and the scene.
 */
using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Client.Tests.Modes;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Saga;

/// <summary>The small parts that dress a saga arena and the stadium missions' pick-ups, on a headless world.</summary>
public sealed class SagaKitComponentTests
{
    /// <summary>
    /// movingFrames counts the frames from start to arrival at 60 a second, so 0.5 seconds gives
    /// 30. A duration of zero, or one shorter than a frame, still takes one moving frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.005f, 1)]
    [InlineData(0.5f, 30)]
    public void An_obstacle_part_moves_onto_its_target_and_stops_there(float duration, int movingFrames)
    {
        using HeadlessHost host = FreshGame.Host(drawing: false);
        SceneObject item = host.World.CreateObject("Item");
        SceneObject target = host.World.CreateObject("Target");
        item.Transform.Position = new Vector2(10f, 20f);
        target.Transform.Position = new Vector2(110f, -30f);
        var move = host.World.CreateObject("Mover").AddComponent<SagaObstacleMovement>();
        (move._item, move._target, move._moveDuration) = (item, target, duration);

        // The first frame only starts the mover. The part must still be at its starting point, and
        // this frame is not part of movingFrames.
        host.StepFrame();
        Assert.Equal(new Vector2(10f, 20f), item.Transform.Position);
        // Covers all moving frames but the last: 29 checks for 30 frames, and none for a single
        // frame. The step after the loop is the one that arrives.
        for (int i = 1; i < movingFrames; i++)
        {
            host.StepFrame();
            Assert.False(move.Arrived, $"arrived after {i} of {movingFrames} moving frames");
            // A straight move: the part stays on the line between the two points.
            Vector2 p = item.Transform.Position;
            // The path falls 50 while X grows by 100, so Y drops 0.5 per unit: at X = 60 it is 20
            // - 25 = -5.
            Assert.Equal(20f - (p.X - 10f) * 0.5f, p.Y, 2);
        }
        host.StepFrame();
        Assert.True(move.Arrived);
        // Compared exactly, because the part has to land on the target and not just near it.
        Assert.Equal(new Vector2(110f, -30f), item.Transform.Position);
        // The target moving on later leaves the part where it stopped.
        target.Transform.Position = Vector2.Zero;
        host.StepFrames(3);
        Assert.Equal(new Vector2(110f, -30f), item.Transform.Position);
    }

    [Fact]
    public void A_water_line_runs_from_near_its_end_back_to_its_start_with_the_body_below_and_the_wave_moving()
    {
        using HeadlessHost host = FreshGame.Host(drawing: false);
        SceneObject start = host.World.CreateObject("Start");
        SceneObject end = host.World.CreateObject("End");
        end.Transform.Position = new Vector2(100f, 0f);
        SceneObject water = host.World.CreateObject("Water");
        var surface = water.AddComponent<SagaWaterSurface>();
        surface._lineRenderer = water.AddComponent<LineRenderer>();
        surface._lineRendererBody = host.World.CreateObject("Body").AddComponent<LineRenderer>();
        (surface._startPosition, surface._endPosition) = (start, end);
        // A wave that rises along its phase: each point is lifted by its share of the phase.
        surface._curve = Curve.Linear(0f, 0f, 10f, 1f);
        // Zero speed holds the phase still, so the points of the first frame can be checked
        // against fixed numbers.
        surface._speed = 0f;

        host.StepFrame();
        // Twenty nodes over 100 units stand 5 apart. The first is one step in from the end, at 95,
        // and the last is 95 - 5 × 19 = 0, the start itself.
        Assert.Equal(Enumerable.Range(0, 20).Select(k => 95f - 5f * k), surface.LineNodes.Select(p => p.X));
        Assert.All(surface.LineNodes, p => Assert.Equal(0f, p.Y));
        List<Vector2> top = surface._lineRenderer.Points, body = surface._lineRendererBody.Points;
        Assert.Equal(20, top.Count);
        for (int i = 0; i < 20; i++)
        {
            // Offset = amount × (curve(spread × i / nodes) − 0.5), along the line's normal (straight up here).
            float offset = 20f * (i / 20f / 10f - 0.5f);
            // For i = 10 the curve gives 0.05, so the offset is 20 × (0.05 - 0.5) = -9: the top
            // point is (45, -9) and the body point, 100 lower, is (45, -109).
            Assert.Equal(new Vector2(95f - 5f * i, offset), top[i]);
            Assert.Equal(top[i] - new Vector2(0f, 100f), body[i]);
        }

        // With speed the phase moves on: the same point rises from one frame to the next.
        surface._speed = 10f;
        float before = top[0].Y;
        host.StepFrame();
        Assert.True(top[0].Y > before, "the wave did not move");
    }

    [Fact]
    public void A_handler_shows_its_pick_ups_one_after_another_skipping_those_gone()
    {
        using HeadlessHost host = FreshGame.Host(drawing: false);
        SceneObject[] items = Enumerable.Range(0, 4).Select(i => host.World.CreateObject("Item" + i)).ToArray();
        foreach (SceneObject item in items)
            item.AddComponent<CollectableItemBehavior>();
        var handler = host.World.CreateObject("Handler").AddComponent<CollectableHandler>();
        // The list has to be set before the first frame, by the end of which the handler has
        // hidden all but the first item and given each one a reference to itself.
        handler.collectables = items;
        host.StepFrame();
        Assert.Equal([true, false, false, false], items.Select(i => i.ActiveSelf));
        Assert.All(items, i => Assert.Same(handler, i.GetComponent<CollectableItemBehavior>()!.handler));

        items[1].Destroy();
        host.StepFrame();
        handler.ObjectCollected();
        // The index goes from 0 straight to 2, as item 1 was destroyed.
        Assert.Equal(2, handler.CurrentObjectIndex);
        Assert.True(items[2].ActiveSelf);
        handler.ObjectCollected();
        Assert.True(items[3].ActiveSelf);
        // Past the last one nothing more happens.
        handler.ObjectCollected();
        // The call before this one moved the index from 3 to 4, the length of the list; this one
        // must leave it there instead of running past the array.
        handler.ObjectCollected();
        Assert.Equal(4, handler.CurrentObjectIndex);
    }

    [Fact]
    public void A_pick_up_is_taken_only_by_player_ones_side_and_counts_for_the_mission_and_the_match()
    {
        using var world = new ClassicWorld(seed: 31);
        // The test steps only a few frames, so a time goal of 600 is not reached while the
        // pick-ups are being checked.
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(Qv.Client.Content.SagaMissionWinCondition.Time, 600));
        CarBehavior one = scene.PlayerCar!;
        CarBehavior two = scene.SpawnSagaEnemy(new Vector2(80f, 40f), false, null)!;
        int itemsBefore = scene.ItemsCollectedCount;
        MissionManager missions = MissionManager.Instance!;
        // Three are required, so one pick-up leaves the condition unfinished and its count can be
        // read as 1.
        var collect = new EndCondition { type = EndConditionType.CollectItems, amountRequired = 3 };
        missions.SetUp(new RuntimeMission { EndConditions = [collect] });
        try
        {
            SceneObject item = world.World.CreateObject("FuelCan");
            var pickUp = item.AddComponent<CollectableItemBehavior>();
            world.Host.StepFrame();

            // The enemy touches first: its refused touch must leave the item free for player one's
            // car just after.
            pickUp.OnTriggerEnter(Probe(two));
            Assert.False(pickUp.Collected);
            pickUp.OnTriggerEnter(Probe(one));
            Assert.True(pickUp.Collected);
            Assert.Equal(1, collect.amountComplete);
            Assert.Equal(itemsBefore + 1, scene.ItemsCollectedCount);
            // A second touch comes before the next frame removes the object, as several colliders
            // of one car can cause. It must not count again.
            pickUp.OnTriggerEnter(Probe(one));
            Assert.Equal(1, collect.amountComplete);
            world.Host.StepFrame();
            Assert.True(item.IsDestroyed);

            // In an in-order mission a pick-up outside any handler is not taken.
            missions.Mission!.CollectablesSpawnInOrder = true;
            var loose = world.World.CreateObject("Loose").AddComponent<CollectableItemBehavior>();
            world.Host.StepFrame();
            loose.OnTriggerEnter(Probe(one));
            Assert.False(loose.Collected);
        }
        finally
        {
            // Runs even when an assertion fails, so the mission set up here does not stay on the
            // manager.
            missions.SetNoMission();
        }
    }

    // A trigger collider on a child of the car, as a car's body parts are.
    static Collider Probe(CarBehavior car)
    {
        // The pick-up is handed only a collider, so parenting the probe to the car makes it find
        // the car through the hierarchy.
        SceneObject probe = car.World.CreateObject("Probe", car.Transform);
        var collider = probe.AddComponent<CircleCollider>();
        collider.IsTrigger = true;
        return collider;
    }
}
