/*
 * Steps the saga's sudden-death hazards frame by frame and checks their states, positions and hits
 * against the world clock. The first tests build one hazard by hand: the root is switched off, the
 * component added and filled in, and the root switched on again, after which stepping does the
 * rest. The later ones load whole saga missions and use their player and level. States run from
 * Peaking through NotActive to Active, unless the start is bypassed, and a retreat passes through
 * Retracting back to Active.
 */
using System.Numerics;
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Tests.Modes;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using State = Qv.Client.Arena.SuddenDeaths.SagaSuddenDeath.State;

namespace Qv.Client.Tests.Saga;

/// <summary>The saga hazards' phases and kinds, on the world's own clock.</summary>
public sealed class SagaSuddenDeathTests
{
    /// <summary>
    /// Returns the clock time from the call until the hazard is Active, so delays are compared in
    /// seconds and not in frames. Time that passed before the call is left out: called right after
    /// a retreat begins, it gives the retreat's length.
    /// </summary>
    static float StepUntilActive(HeadlessHost host, SagaSuddenDeath hazard, int maxFrames = 2000)
    {
        float from = host.World.Clock.Time;
        Assert.True(host.StepUntil(() => hazard.SuddenDeathState == State.Active, maxFrames), $"still {hazard.SuddenDeathState}");
        return host.World.Clock.Time - from;
    }

    /// <summary>
    /// One spike under a root, moved in local coordinates from a base of (-200, 0). A peek of 30
    /// reaches -170, an advance of 10 a second reaches -190 after one second, and a retreat of 20 a
    /// second covers 100 in five.
    /// </summary>
    static SagaSuddenDeathMovingHazards Spikes(HeadlessHost host, out SceneObject spike)
    {
        SceneObject root = host.World.CreateObject("Spikes");
        spike = host.World.CreateObject("Spike", root.Transform);
        spike.Transform.LocalPosition = new Vector2(-200f, 0f);
        var hazard = new SagaSuddenDeathMovingHazards.Hazard
        {
            HazardObject = spike,
            MovementVector = new Vector2(10f, 0f),
            RetractVector = new Vector2(-20f, 0f),
            PeakPosition = new Vector2(30f, 0f),
        };
        // Fields are set before the component is created, as a template sets them.
        root.SetActive(false);
        var kind = root.AddComponent<SagaSuddenDeathMovingHazards>();
        kind._hazards.Add(hazard);
        kind._timeForStart = 15f;
        root.SetActive(true);
        return kind;
    }

    [Fact]
    public void Moving_hazards_peek_hide_count_down_then_advance_retreat_for_five_seconds_and_advance_again()
    {
        using HeadlessHost host = FreshGame.Host(drawing: false);
        SagaSuddenDeathMovingHazards kind = Spikes(host, out SceneObject spike);
        Assert.Equal(State.Peaking, kind.SuddenDeathState);
        float maxPeek = -200f;
        while (kind.SuddenDeathState == State.Peaking)
        {
            maxPeek = MathF.Max(maxPeek, spike.Transform.LocalPosition.X);
            // Asked for on each frame of the peek, a retreat must be ignored: if it took hold, the
            // state would leave Peaking early and the spike would not get near its furthest point.
            kind.Retract();
            host.StepFrame();
        }
        // The full peek ends at -200 + 30 = -170. The range leaves 5 units short of it, since the
        // position is sampled once a frame and may miss the furthest point.
        Assert.InRange(maxPeek, -175f, -170f);
        Assert.Equal(new Vector2(-200f, 0f), spike.Transform.LocalPosition);
        Assert.False(spike.ActiveSelf);
        Assert.False(kind.Prepared);
        kind.Retract();
        Assert.Equal(State.NotActive, kind.SuddenDeathState);

        // The fifteen seconds run from the end of the peek, not from the creation of the hazard.
        Assert.Equal(15f, StepUntilActive(host, kind), 1);
        Assert.True(spike.ActiveSelf);
        host.StepSeconds(1);
        Assert.Equal(-190f, spike.Transform.LocalPosition.X, 0);

        kind.Retract();
        Assert.Equal(5f, StepUntilActive(host, kind), 1);
        // From about -190 the spike retreats 20 a second for five seconds: -190 - 100 = -290, with
        // 4 either way for frame steps. A retreat of this kind is timed and does not stop at the
        // base of -200.
        Assert.InRange(spike.Transform.LocalPosition.X, -294f, -286f);
        Assert.True(kind.Prepared);
    }

    [Fact]
    public void A_start_bypassed_during_the_peek_becomes_active_in_the_frame_the_peek_ends()
    {
        using HeadlessHost host = FreshGame.Host(drawing: false);
        SagaSuddenDeathMovingHazards kind = Spikes(host, out _);
        host.StepFrames(5);
        kind.ByPassStartTimer();
        Assert.True(host.StepUntil(() => kind.SuddenDeathState != State.Peaking, 200));
        // The wait above ends on the first frame that is not Peaking, so a single frame of
        // NotActive in between would fail here.
        Assert.Equal(State.Active, kind.SuddenDeathState);
    }

    [Fact]
    public void Rising_water_stops_at_its_top_and_a_retreat_stops_at_its_base()
    {
        using HeadlessHost host = FreshGame.Host(drawing: false);
        SceneObject root = host.World.CreateObject("Water");
        SceneObject body = host.World.CreateObject("Body", root.Transform);
        root.SetActive(false);
        var water = root.AddComponent<SagaSuddenDeathWater>();
        (water._waterObject, water._waterVisualsObject, water._waterRiseSpeed, water._timeForStart) = (body, body, 40f, 0f);
        root.SetActive(true);
        // Base -100, top -20: the 80 units between them take two seconds at 40 a second, so the
        // four seconds stepped below include about two at the top.
        water.SetWater(-100f, SagaWaterType.Water, -20f);
        root.Transform.Position = new Vector2(0f, -100f);

        StepUntilActive(host, water);
        host.StepSeconds(4);
        float top = body.Transform.Position.Y;
        Assert.InRange(top, -20f, -19f);
        host.StepSeconds(1);
        Assert.Equal(top, body.Transform.Position.Y);

        water.Retract();
        // Read just short of five seconds, the retreat length timed for the moving hazards, so
        // that no new rise has lifted the water from its base yet.
        host.StepSeconds(4.9);
        Assert.InRange(body.Transform.Position.Y, -101f, -100f);
    }

    static SagaSuddenDeathObjects Rain(HeadlessHost host, int burst, float interval, int max)
    {
        SceneObject root = host.World.CreateObject("Rain");
        root.SetActive(false);
        var kind = root.AddComponent<SagaSuddenDeathObjects>();
        kind._itemGroups.Add(new SagaSuddenDeathObjects.ItemGroup { ItemPrefabs = ["Sudden Death Prefabs/Asteroid"], BurstSize = burst, SpawnInterval = interval });
        (kind._maxItems, kind._timeForStart) = (max, 0f);
        root.SetActive(true);
        return kind;
    }

    [Fact]
    public void Falling_objects_come_in_bursts_a_tenth_apart_and_the_oldest_goes_once_the_cap_is_reached()
    {
        using var world = new ClassicWorld(seed: 2);
        HeadlessHost host = world.Host;
        SagaSuddenDeathObjects rain = Rain(host, 3, 2f, 4);
        var times = new List<float>();
        for (int frame = 0; frame < 60 * 5 && times.Count < 6; frame++)
        {
            host.StepFrame();
            // Gives each object its own entry even if two came in the same frame.
            while (times.Count < rain.Spawned)
                times.Add(host.World.Clock.Time);
        }
        Assert.Equal(6, times.Count);
        // Six times give five gaps. The 2-second interval lies between the last object of one
        // burst and the first of the next: counted from the first object, a burst of 3 gives 0,
        // 0.1, 0.2, 2.2, 2.3, 2.4.
        float[] gaps = [.. times.Zip(times.Skip(1), (a, b) => b - a)];
        Assert.Equal([0.1f, 0.1f, 2f, 0.1f, 0.1f], gaps.Select(g => MathF.Round(g, 1)));
        // Never more than four live objects: the first two went for the fifth and sixth.
        Assert.Equal(4, rain.CurrentItems.Count);
        Assert.All(rain.CurrentItems, o => Assert.False(o.IsDestroyed));
    }

    /// <summary>
    /// Weights 25 and 75 add up to 100, so a unit of 0.2 lands on 20, inside the first group's 25,
    /// and 0.3 lands on 30, in the second. A unit of 1 lands on the very end of the range and must
    /// still give the last group.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(1f, 1)]
    public void The_objects_group_is_a_draw_weighted_by_probability(float unit, int expected)
    {
        var groups = new List<SagaSuddenDeathObjects.ItemGroup> { new() { Probability = 25f }, new() { Probability = 75f } };
        Assert.Same(groups[expected], SagaSuddenDeathObjects.PickGroup(groups, unit));
    }

    [Fact]
    public void Every_shipped_saga_hazard_becomes_active_and_the_one_hit_strikes_player_one_once()
    {
        using var world = new ClassicWorld(seed: 3);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 50), shieldPlayer: false);
        ResourceManagerMono registry = ResourceManagerMono.Require();
        AssetStore assets = world.World.GetSystem<AssetStore>()!;
        var made = new List<SagaSuddenDeath>();
        foreach (SagaSuddenDeathType type in Enum.GetValues<SagaSuddenDeathType>())
        {
            if (registry.GetSagaSuddenDeathInfo(type) is not { } record)
                continue;
            ObjectTemplate template = record.SuddenDeathPrefab(assets)!;
            SagaSuddenDeath hazard = TemplateLoader.Instantiate(template, world.World, Vector2.Zero, 0f, scene.Level!.Transform).GetComponent<SagaSuddenDeath>()!;
            if (record.IsWater)
                hazard.SetWater(-150f, SagaWaterType.Water, -120f);
            hazard.ByPassStartTimer();
            made.Add(hazard);
        }
        // Types without a record are skipped, so this minimum keeps the test from passing on an
        // empty list, for which All is true.
        Assert.True(made.Count >= 3);
        Assert.True(world.StepUntil(() => made.All(h => h.SuddenDeathState == State.Active), 300),
            string.Join(", ", made.Select(h => $"{h.Object.Name} {h.SuddenDeathState}")));
        HelmetBehavior head = scene.PlayerCar!.HelmetBehaviour!;
        // A hit may leave the head in its grace time or kill the car, so either one counts as the
        // strike.
        Assert.True(head.IsGraceTriggered || !scene.PlayerCar.alive, "the one-hit strike left player 1 untouched");
    }

    [Fact]
    public void A_head_touching_a_hazard_s_deadly_part_takes_a_hit_and_the_hazards_retreat()
    {
        using var world = new ClassicWorld(seed: 4);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 50, i =>
        {
            i.SuddenDeathEnabled = true;
            i.SuddenDeathRetract = SagaMissionInfo.SuddenDeathRetractMethod.AfterHit;
            i.OverrideSuddenDeathTime = 0;
        }), shieldPlayer: false);
        SagaSuddenDeath water = Assert.Single(scene.SagaSuddenDeaths, h => h is SagaSuddenDeathWater);
        Assert.True(world.StepUntil(() => water.SuddenDeathState == State.Active, 300));
        HelmetBehavior head = scene.PlayerCar!.HelmetBehaviour!;
        float health = head.GetCurrentHealth();
        // A saw blade dropped on the head: a real contact.
        SceneObject saw = world.World.CreateObject("Saw", scene.Level!.Transform);
        saw.Transform.Position = head.Transform.Position;
        // The tag makes an ordinary object count as a hazard's part. It says Saws while the hazard
        // watched is water, so the retreat is not limited to the hazard that was touched.
        saw.AddComponent<SagaSuddenDeathTag>()._tag = SagaSuddenDeathType.Saws;
        saw.AddComponent<CircleCollider>().Radius = 6f;
        Assert.True(world.StepUntil(() => water.SuddenDeathState == State.Retracting, 30), "the hazards never retreated");
        Assert.True(head.GetCurrentHealth() < health || !scene.PlayerCar.alive, "the head took no hit");
    }

    // In the hazard's own axes: a mirrored arena turns the whole hazard round.
    static void AssertAdvances(ClassicWorld world, SagaSuddenDeathMovingHazards hazards, int index, Vector2 inward)
    {
        // Movement over 30 frames counts only if the hazard is still Active at the end. A head hit
        // in between turns it back and spoils the measurement, so up to ten tries are made, each
        // waiting for Active again.
        Transform moved = hazards.Hazards[index].HazardObject!.Transform;
        for (int tries = 0; tries < 10; tries++)
        {
            Assert.True(world.StepUntil(() => hazards.SuddenDeathState == State.Active, 60 * 8), "the hazard never came back");
            Vector2 from = moved.LocalPosition;
            world.Host.StepFrames(30);
            if (hazards.SuddenDeathState == State.Active)
            {
                // The dot product keeps only movement along the inward direction: with inward (1,
                // 0), a step of (5, 0) gives 5 and passes, while a retreat of (-5, 0) gives -5 and
                // fails.
                Assert.True(Vector2.Dot(moved.LocalPosition - from, inward) > 0.3f, $"{moved.Object.Name} went from {from} to {moved.LocalPosition}");
                return;
            }
        }
        Assert.Fail("the hazard kept retreating");
    }

    // The closing-in mission of the saga map: spiked walls and saws come in on their delays, a head on a
    // spike sends everything back for five seconds, and the wipe-out ends the attempt of a player too slow.
    [Fact]
    public void The_closing_in_mission_brings_its_walls_and_saws_in_a_spiked_head_sends_them_back_and_the_wipe_out_ends_it()
    {
        using var world = new ClassicWorld(seed: 12);
        // Enemies the hazards end count as kills: the test asks for more than come, to watch the hazards to the end.
        SagaMissionScene scene = SagaBossCarTests.LoadScript(world, "saga_hazards_1", i => i.WinRequirement = 99);
        var moving = scene.SagaSuddenDeaths.OfType<SagaSuddenDeathMovingHazards>().ToList();
        Assert.Equal(2, moving.Count);
        SagaSuddenDeathAnnihilation wipeOut = Assert.Single(scene.SagaSuddenDeaths.OfType<SagaSuddenDeathAnnihilation>());
        // Walls and saws share one class, so the number of parts tells them apart: two walls,
        // three saws.
        SagaSuddenDeathMovingHazards walls = moving.Single(h => h.Hazards.Count == 2);
        SagaSuddenDeathMovingHazards saws = moving.Single(h => h.Hazards.Count == 3);

        float wallsFrom = StepUntilActive(world.Host, walls, 60 * 40);
        // Fifteen seconds after the walls' peek.
        Assert.InRange(wallsFrom, 16f, 17f);
        Assert.True(walls.Hazards[0].HazardObject!.ActiveSelf);
        // Advancing, the walls close in and the saws come down (a head hit elsewhere may send them back a while).
        AssertAdvances(world, walls, 0, new Vector2(1f, 0f));
        StepUntilActive(world.Host, saws, 60 * 60);
        AssertAdvances(world, saws, 1, new Vector2(0f, -1f));

        // The player's head on the left wall's spikes.
        HelmetBehavior head = scene.PlayerCar!.HelmetBehaviour!;
        head.SetImmunity(false, HelmetImmunitySource.Debug);
        float health = head.GetCurrentHealth();
        SceneObject spikes = walls.Hazards[0].HazardObject!.Transform.GetChild(0).Object;
        // Shifts the whole car by the gap between head and spikes, so that the head, not the car's
        // origin, ends on them. A head at (0, 10) and spikes at (-180, -30) move the car by (-180,
        // -40).
        scene.PlayerCar.Transform.Position += spikes.Transform.Position - head.Transform.Position;
        Assert.True(world.StepUntil(() => walls.SuddenDeathState == SagaSuddenDeath.State.Retracting, 10), "the walls never pulled back");
        Assert.Equal(SagaSuddenDeath.State.Retracting, saws.SuddenDeathState);
        Assert.True(head.GetCurrentHealth() < health || !scene.PlayerCar.alive, "the spikes did no harm");

        // The spikes may already have killed the car, and then there is no living player left for
        // the wipe-out to end.
        if (scene.PlayerCar.alive)
        {
            Assert.True(world.StepUntil(() => wipeOut.WipeOuts > 0 || !scene.PlayerCar.alive, 60 * 120), "no wipe-out");
            Assert.False(scene.PlayerCar.alive);
            Assert.False(scene.PlayerWon);
        }
    }
}
