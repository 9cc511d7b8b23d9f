/*
 * Covers the periodic, flame pillar, custom and object spawners, the rapid shooter and the ice
 * spike dropper, in one small world per test. Each test puts a bare object in that world, adds the
 * component under test and writes its fields before stepping the clock. It then reads the
 * component's own counters, its children or its event. Timing tests compare against ranges rather
 * than exact frames. Two spawners are also driven by direct calls, which keeps their start-up
 * behaviour apart from what one call does.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena.Spawners;
using Qv.Client.Content;
using Qv.Client.Tests.Content;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using ObjectSpawnerComponent = Qv.Client.Arena.Spawners.ObjectSpawner;

namespace Qv.Client.Tests.Arena;

/// <summary>The arena spawners: their timing, their chances, their placement and what they do with bad values.</summary>
public sealed class ArenaSpawnerTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of this class for each test, so no test sees
    /// another's objects. The seed is fixed because several asserted ranges depend on random draws.
    /// </summary>
    readonly ShowerWorld _world = new(seed: 3);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Makes a bare object at a world position; the caller adds the component it wants to test.
    /// </summary>
    SceneObject At(Vector2 position, string name = "Spawner")
    {
        SceneObject spot = _world.World.CreateObject(name);
        spot.Transform.Position = position;
        return spot;
    }

    // A car body standing on a spot: what a spawner must not build inside.
    void CarAt(Vector2 position) => _world.Floor(null, position, new Vector2(20f, 10f), GameLayers.Cars, "Body");

    [Fact]
    public void A_periodic_spawner_waits_its_start_delay_then_spawns_at_random_waits_within_its_bounds()
    {
        // The start delay and both waits are left at their defaults, so the ranges below pin those
        // defaults: a first spawn at 4 to 6 s, then gaps of 2 to 4 s.
        var spawner = At(new Vector2(0f, 20f)).AddComponent<PeriodicSpawner>();
        spawner._spawnPrefab = "Level Items/Props/Cone";
        var times = new List<double>();
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            // The count is compared around each frame to learn when a spawn happened, so a
            // recorded time can be late by up to a frame. The 0.05 s of slack below absorbs that.
            int before = spawner.SpawnCount;
            _world.Host.StepFrame();
            if (spawner.SpawnCount > before)
                times.Add(_world.World.Clock.Time);
        }

        // With the shortest waits, spawns at 4, 6, 8 up to 20 s make nine. With the longest, 6,
        // 10, 14 and 18 s make only four, so the lower bound of five also relies on the draws not
        // all being long.
        Assert.InRange(times.Count, 5, 9);
        Assert.InRange(times[0], 4.0 - 0.05, 6.0 + 0.05);
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 2.0 - 0.05, 4.0 + 0.05);
        // What was spawned stays parented to the spawner, so the child count must match the number
        // of spawns seen.
        Assert.Equal(times.Count, spawner.Transform.ChildCount);
    }

    [Fact]
    public void A_flame_pillar_spawner_standing_under_a_car_gives_the_pillar_up_after_a_few_looks_and_tries_again_later()
    {
        CarAt(new Vector2(0f, 0f));
        var spawner = At(Vector2.Zero).AddComponent<FlamePillarSpawner>();
        spawner._flamePillarPrefab = "Level Items/FlamePillar";
        spawner._startDelay = 0f;
        // Equal bounds take the randomness out of the wait, leaving exactly 1 s between turns.
        spawner._timeBetweenMin = spawner._timeBetweenMax = 1f;

        _world.Host.StepSeconds(8.0);

        Assert.Equal(0, spawner.SpawnCount);
        // Giving up at the first look would allow about eight skips in 8 s with 1 s waits. Two or
        // three skips mean that a blocked turn, with its wait and repeated looks, takes more than
        // 2 s and at most 4 s.
        Assert.InRange(spawner.SkippedCount, 2, 3);
    }

    [Fact]
    public void Negative_and_zero_waits_are_raised_to_the_shortest_period_and_logged_once()
    {
        // Capture starts before the spawner exists, so a warning raised as early as its creation
        // is counted too.
        using var log = new LogCapture();
        var spawner = At(new Vector2(0f, 200f)).AddComponent<PeriodicSpawner>();
        spawner._spawnPrefab = "Level Items/Props/Cone";
        spawner._startDelay = -3f;
        spawner._timeBetweenMin = -1f;
        spawner._timeBetweenMax = 0f;

        _world.Host.StepSeconds(1.0);

        // Between 15 and 21 spawns in one second put the shortest period near 0.05 s. A negative
        // delay must not hold back the first spawn either.
        Assert.InRange(spawner.SpawnCount, 15, 21);
        // Exactly one match is required: a warning repeated on every turn would fail here just as
        // a missing one would.
        Assert.Single(log.Warnings, w => w.Contains("_timeBetweenMin", StringComparison.Ordinal));
        Assert.Single(log.Warnings, w => w.Contains("_startDelay", StringComparison.Ordinal));
    }

    [Fact]
    public void Spawners_with_nothing_to_spawn_spawn_nothing()
    {
        // Random objects are switched on so that the custom spawner stays empty because of its
        // empty item list and not because of this setting.
        _world.Settings.SetInt(GameManager.RandomObjectsEnabledKey, 1);
        var periodic = At(Vector2.Zero).AddComponent<PeriodicSpawner>();
        var custom = At(new Vector2(50f, 0f)).AddComponent<CustomSpawner>();
        var shooter = At(new Vector2(-50f, 100f)).AddComponent<RapidArenaShooter>();
        // Shots are asked for but no bullet prefab is named, so the zero below comes from the
        // missing prefab.
        shooter._amount = 3;

        // Six seconds reach the end of the default window for a periodic spawner's first spawn.
        _world.Host.StepSeconds(6.0);

        Assert.Equal(0, periodic.SpawnCount);
        Assert.Empty(custom.Placed);
        Assert.Equal(0, custom.Transform.ChildCount);
        Assert.Equal(0, shooter.ShotsFired);
    }

    [Fact]
    public void A_random_prop_spawner_in_a_winter_arena_places_a_cone_and_a_snowball_and_none_with_random_objects_off()
    {
        Qv.Client.Arena.Arena arena = _world.Arena();
        arena.theme = LevelTheme.Winter;
        SceneObject spot = _world.World.CreateObject("PropSpot", arena.Transform);
        var spawner = spot.AddComponent<CustomSpawner>();
        spawner.items.Add(new Qv.Client.Arena.Items.SpawnableInfo { type = Qv.Client.Arena.Items.ItemSpawner.SpawnableItems.RandomBasicProp });
        SceneObject offSpot = _world.World.CreateObject("PropSpotOff", arena.Transform);
        var off = offSpot.AddComponent<CustomSpawner>();
        off.items.Add(new Qv.Client.Arena.Items.SpawnableInfo { type = Qv.Client.Arena.Items.ItemSpawner.SpawnableItems.Mine });
        // The random objects setting is left untouched here, so this frame gives both spawners
        // their chance to start by themselves and neither may place anything.
        _world.Host.StepFrame();
        Assert.Empty(off.Placed);

        // A direct call places items even though the frame before placed none.
        spawner.RunSpawner();

        // One random prop entry yields two things in a fixed order: the cone first, then a
        // snowball of either size.
        Assert.Equal(Qv.Client.Arena.Items.ItemSpawner.SpawnableItems.Cone, spawner.Placed[0]);
        Assert.Contains(spawner.Placed[1], new[] { Qv.Client.Arena.Items.ItemSpawner.SpawnableItems.SnowBallBig, Qv.Client.Arena.Items.ItemSpawner.SpawnableItems.SnowBallSmall });
        Assert.Equal(2, spot.Transform.ChildCount);
    }

    [Fact]
    public void An_object_spawner_spawns_at_one_of_its_children_at_a_fixed_height_and_twice_with_both_start_flags()
    {
        SceneObject spot = At(new Vector2(10f, 10f));
        // World positions are set after parenting, so the points stand at x -100, 0 and 100
        // whatever the position of the parent.
        for (int i = 0; i < 3; i++)
            _world.World.CreateObject("Point" + i, spot.Transform).Transform.Position = new Vector2(-100f + 100f * i, 5f);
        var spawner = spot.AddComponent<ObjectSpawnerComponent>();
        // Two types are called ObjectSpawner: the component is reached through the alias above,
        // the list of spawnable kinds through the Content namespace.
        spawner.itemToSpawn = Qv.Client.Content.ObjectSpawner.Spawnable.PowerUpMarker;
        spawner._randomSpawnPoint = true;
        spawner._spawnToFixedHeight = true;
        spawner._fixedSpawnHeight = 42f;
        var spawned = new List<SceneObject>();
        spawner.Spawned += spawned.Add;

        for (int i = 0; i < 12; i++)
            spawner.SpawnObject();

        Assert.Equal(12, spawned.Count);
        // The fixed height replaces the y of 5 that the points have, while x still comes from the
        // chosen point.
        Assert.All(spawned, o => Assert.Equal(42f, o.Transform.Position.Y));
        Assert.All(spawned, o => Assert.Contains(o.Transform.Position.X, new[] { -100f, 0f, 100f }));

        SceneObject twice = _world.World.CreateObject("Twice");
        // The object is inactive while its component is set up, so the flag and the event handler
        // are in place before activation triggers the start-up spawns.
        twice.SetActive(false);
        var both = twice.AddComponent<ObjectSpawnerComponent>();
        both.itemToSpawn = Qv.Client.Content.ObjectSpawner.Spawnable.PowerUpMarker;
        both._spawnOnEnable = true;
        int count = 0;
        both.Spawned += _ => count++;
        twice.SetActive(true);
        _world.Host.StepFrames(2);
        // One spawn comes from _spawnOnEnable and the other from spawnAtAwake, which keeps its
        // default here.
        Assert.Equal(2, count);
    }

    [Fact]
    public void An_object_spawner_keeps_to_its_chance_and_its_modes()
    {
        var spawner = At(Vector2.Zero).AddComponent<ObjectSpawnerComponent>();
        spawner.spawnAtAwake = false;
        spawner.itemToSpawn = Qv.Client.Content.ObjectSpawner.Spawnable.PowerUpMarker;
        spawner._spawnChange = 50;
        int spawned = 0;
        for (int i = 0; i < 400; i++)
            spawned += spawner.SpawnObject() != null ? 1 : 0;
        // At 50 percent, 400 tries give 200 on average with a deviation of 10, so the range runs
        // from three deviations below to four above. A failed chance returns null.
        Assert.InRange(spawned, 170, 240);

        // A chance of 100 rules out bad luck, so the null below can only come from the mode limit,
        // for which no modes are set.
        spawner._spawnChange = 100;
        spawner._limitedOnGameModes = true;
        Assert.Null(spawner.SpawnObject());
    }

    [Fact]
    public void A_rapid_shooter_fires_its_shots_at_its_rate_and_gives_a_shot_up_when_its_safe_area_stays_taken()
    {
        var shooter = At(new Vector2(0f, 60f)).AddComponent<RapidArenaShooter>();
        shooter._bulletPrefab = "Level Items/ArenaPellet";
        shooter._amount = 4;
        shooter._rate = 2f;
        shooter._startDelay = 1f;
        shooter._minForce = new Vector2(-100f, 200f);
        shooter._maxForce = new Vector2(100f, 400f);
        _world.Host.StepSeconds(0.9);
        Assert.Equal(0, shooter.ShotsFired);
        // This brings the clock to 2.6 s. Two shots a second after a delay of 1 s fall at 1.0,
        // 1.5, 2.0 and 2.5 s, so the fourth is just out.
        _world.Host.StepSeconds(1.7);
        Assert.Equal(4, shooter.ShotsFired);

        var blocked = At(new Vector2(200f, 60f)).AddComponent<RapidArenaShooter>();
        blocked._bulletPrefab = "Level Items/ArenaPellet";
        blocked._amount = 1;
        // The block covers x 203 to 207, close beside the shooter at 200 but not on top of it, and
        // it never moves away.
        _world.Floor(null, new Vector2(205f, 60f), new Vector2(4f, 4f));
        _world.Host.StepSeconds(9.0);
        // At 9 s the shot is still being held back; it is dropped between 9 and 11 s and counted
        // as given up, not as fired.
        Assert.Equal(0, blocked.ShotsGivenUp);
        _world.Host.StepSeconds(2.0);
        Assert.Equal(1, blocked.ShotsGivenUp);
        Assert.Equal(0, blocked.ShotsFired);
    }

    [Fact]
    public void The_ice_spike_dropper_marks_the_first_tagged_thing_below_it_through_others()
    {
        SceneObject spot = At(new Vector2(30f, 0f));
        SceneObject effect = _world.World.CreateObject("IceSpike", spot.Transform);
        var dropper = spot.AddComponent<IceSpikeDropper>();
        dropper._iceSpike = effect.AddComponent<ParticleSystem>();
        dropper._collidingTags.Add("Body");
        _world.Floor(null, new Vector2(30f, 5f), new Vector2(10f, 2f), GameLayers.Ground, "Ground");
        // A frame runs after a block is added and before each look.
        _world.Host.StepFrame();

        dropper.Look();
        Assert.Null(dropper.Target);
        Assert.False(dropper._iceSpike.IsPlaying);

        _world.Floor(null, new Vector2(30f, -1f), new Vector2(10f, 2f), GameLayers.Cars, "Body");
        _world.Host.StepFrame();
        dropper.Look();

        Assert.NotNull(dropper.Target);
        // The car block is 2 high and centred at y -1, so its top edge, where the mark belongs, is
        // y 0.
        Assert.Equal(0f, dropper.Target!.Value.Y, 0.1f);
        Assert.True(dropper._iceSpike.IsPlaying);
        Assert.Equal(new Vector2(30f, 0f), effect.Transform.Position, new ApproxVector(0.1f));
    }

    sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code, which only
        /// a constant can promise.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
