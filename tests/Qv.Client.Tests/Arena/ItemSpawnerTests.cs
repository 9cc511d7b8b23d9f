/*
 * Exercises the arena spots that put items and power-ups into play: which item is drawn, when it
 * appears, and when it returns after it has gone. AddSpawner creates a spot and lets the caller
 * configure it before the simulation steps; AddComebackSpot builds on it for tests that need one
 * known item. Draws go through the static GameRandom, so the tests that count draws seed it first.
 * Comeback tests remove the item, step the world through the waiting time and look at what the
 * spot holds.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena.Hazards;
using Qv.Client.Arena.Items;
using Qv.Client.Arena.Orbs;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Tests.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using ArenaComponent = Qv.Client.Arena.Arena;
using Items = Qv.Client.Arena.Items.ItemSpawner.SpawnableItems;

namespace Qv.Client.Tests.Arena;

public sealed class ItemSpawnerTests
{
    // A king-of-the-hill spot that places only this item, on a seeded generator.
    static ItemSpawner AddComebackSpot(CarWorld world, Items item, Vector2 position)
    {
        // King of the hill places items without the stored switch being set, and a table with a
        // single entry leaves the draw nothing else to pick.
        world.Settings.gameMode = GameMode.Koth;
        GameRandom.InitState(7);
        return AddSpawner(world, position, setUp: s =>
        {
            s.useCustomSpawnerType = true;
            s.items = [new SpawnableInfo(item, 1f)];
        });
    }

    /// <summary>
    /// Runs setUp after the component is added but before any step, so the spawner already has its
    /// items and switches when the world first runs it.
    /// </summary>
    static ItemSpawner AddSpawner(CarWorld world, Vector2 position, Transform? parent = null, Action<ItemSpawner>? setUp = null)
    {
        SceneObject spot = world.World.CreateObject("ItemSpawner", parent);
        spot.Transform.Position = position;
        ItemSpawner spawner = spot.AddComponent<ItemSpawner>();
        setUp?.Invoke(spawner);
        return spawner;
    }

    [Fact]
    public void The_default_table_spawns_half_the_time_and_draws_its_entries_by_weight()
    {
        using var world = new CarWorld(withFloor: false);
        ItemSpawner spawner = AddSpawner(world, Vector2.Zero);
        // Called by hand because no step runs in this test; the table is read from premadeSpawners
        // right after.
        spawner.InitValues();
        SpawnerTypeData table = spawner.premadeSpawners[ItemSpawner.SpawnerType.Default];
        Assert.Equal(0.5f, table.changeToSpawnSomething);

        GameRandom.InitState(1234);
        var counts = new Dictionary<Items, int>();
        // 13000 draws are 10000 for each 1.0 of the total weight 1.3, so weight 0.6 should give
        // 6000 draws, 0.4 should give 4000 and 0.15 should give 1500. The ranges below leave 200
        // to 300 either way for chance.
        const int draws = 13000;
        for (int i = 0; i < draws; i++)
        {
            Items item = ItemSpawner.Choose(table.info)!.type;
            counts[item] = counts.GetValueOrDefault(item) + 1;
        }
        // Weights 0.6, 0.4, 0.15 and 0.15 of 1.3.
        Assert.InRange(counts[Items.Mine], 5700, 6300);
        Assert.InRange(counts[Items.RandomBasicProp], 3700, 4300);
        Assert.InRange(counts[Items.BoosterLeft], 1300, 1700);
        Assert.InRange(counts[Items.BoosterRight], 1300, 1700);

        // A table whose weights are all 0 picks uniformly.
        SpawnableInfo[] flat = [new(Items.Cone, 0f), new(Items.Mine, 0f)];
        // With two entries a uniform pick gives cones about 1000 of the 2000 draws; always taking
        // the first or the last entry would give 2000 or 0.
        int cones = 0;
        for (int i = 0; i < 2000; i++)
            cones += ItemSpawner.Choose(flat)!.type == Items.Cone ? 1 : 0;
        Assert.InRange(cones, 900, 1100);
    }

    [Theory]
    [InlineData(LevelTheme.Robots, Items.SteelDrum, 0.4)]
    [InlineData(LevelTheme.Default, Items.WoodenBoxLarge, 0.2)]
    [InlineData(LevelTheme.Winter, Items.SnowBallBig, 0.5)]
    [InlineData(LevelTheme.Dinosaurs, Items.DinoSkull, 0.5)]
    public void A_basic_prop_follows_the_arena_theme(LevelTheme theme, Items item, double share)
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject arena = world.World.CreateObject("Arena");
        arena.AddComponent<ArenaComponent>().theme = theme;
        // The spot hangs under the arena object, which is where the theme is set; the props are
        // then drawn directly, without a step.
        ItemSpawner spawner = AddSpawner(world, Vector2.Zero, arena.Transform);
        GameRandom.InitState(99);
        int hits = 0;
        for (int i = 0; i < 5000; i++)
            hits += spawner.SwitchToBasicProp() == item ? 1 : 0;
        // Over 5000 draws the margin of 0.03 is 150 hits, so a share of 0.4 passes with 1850 to
        // 2150.
        Assert.InRange(hits / 5000.0, share - 0.03, share + 0.03);
    }

    [Theory]
    [InlineData(GameMode.Classic, null, false)]
    [InlineData(GameMode.Classic, 0, false)]
    [InlineData(GameMode.Classic, 1, true)]
    [InlineData(GameMode.Koth, null, true)]
    // A match set up without random objects (the first battle) gets none, whatever the mode and the switch.
    [InlineData(GameMode.Battle, 1, false, false)]
    [InlineData(GameMode.Classic, 1, false, false)]
    public void In_classic_matches_items_appear_only_when_switched_on(GameMode mode, int? setting, bool spawns, bool matchAllows = true)
    {
        // A folder of its own for each case keeps a stored switch from leaking into the next case
        // or a parallel run.
        string folder = Path.Combine(Path.GetTempPath(), "qv-item-spawner-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new CarWorld();
            world.Settings.gameMode = mode;
            world.Settings.randomObjectsEnabled = matchAllows;
            SettingsStore store = SettingsStore.Open(folder);
            // With null the key is never written, so the case covers a switch nobody has touched:
            // Classic then places nothing and Koth still does.
            if (setting is { } value)
                store.SetInt(GameManager.RandomObjectsEnabledKey, value);
            world.World.AddSystem(store);
            ItemSpawner spawner = AddSpawner(world, Vector2.Zero, setUp: s => s.SetThemeSpecificProps(Items.Cone));
            world.Step(2);
            Assert.Equal(spawns, spawner.Transform.ChildCount == 1);
            if (spawns)
                Assert.Equal(Items.Cone, spawner.Spawned);
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before this runs and
            // the folder is deleted last.
            if (Directory.Exists(folder))
                TestFolders.Delete(folder);
        }
    }

    [Fact]
    public void A_gone_mine_comes_back_with_the_spawn_effect_only_once_no_car_is_within_50_units()
    {
        using var world = new CarWorld();
        ItemSpawner spawner = AddComebackSpot(world, Items.Mine, new Vector2(0f, 0f));
        world.Step(2);
        SceneObject mine = spawner.Transform.GetChild(0).Object;
        Assert.NotNull(mine.GetComponent<Mine>());

        // From (0, 0) to (40, 16) is about 43 units, inside the 50 that hold the mine back, so
        // even 14 seconds bring nothing.
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(40f, 16f));
        mine.Destroy();
        world.StepSeconds(14);
        Assert.Equal(0, spawner.Transform.ChildCount);

        // The car is taken off the scene's list as well as destroyed, so that neither can keep it
        // counted as near.
        world.Scene.cars.Remove(car);
        car.Object.Destroy();
        world.StepSeconds(1.1);
        Assert.Equal(1, spawner.Transform.ChildCount);
        Assert.NotNull(world.World.FindObject("CarSpawnEffect_Blue"));
    }

    // A spot's orb that went off (here caught first, so its look and drag changed) comes back as the
    // same copy, reset as a new one would be, and arms again; no orb is made in play.
    [Fact]
    public void A_spot_s_orb_that_went_off_comes_back_as_the_same_copy_reset_and_armed_again()
    {
        using var world = new CarWorld();
        ItemSpawner spawner = AddComebackSpot(world, Items.Orb, new Vector2(0f, 60f));
        world.Step(2);
        OrbBehaviour orb = spawner.Transform.GetChild(0).Object.GetComponent<OrbBehaviour>()!;
        // The holder stands 300 units to the side, so that it is not near the spot when the orb is
        // due back.
        CarBehavior holder = world.SpawnCar(19, 1, new Vector2(-300f, 16f));
        Assert.True(orb.PickOrb(holder.Body!.Transform, holder, new List<Collider>()));
        world.StepSeconds(0.5);

        orb.Explode();
        world.Step(1);
        Assert.False(orb.IsDestroyed);
        Assert.False(orb.Object.ActiveSelf, "a kept orb that went off is out of play");
        Assert.True(world.Host.StepUntil(() => orb.Object.ActiveSelf, 60 * 12), "the orb did not come back");
        world.Step(1);

        var orbs = new List<OrbBehaviour>();
        world.World.FindComponents(orbs, includeInactive: true);
        // The search includes inactive objects, so a second orb kept out of play would also fail
        // the test.
        Assert.Same(orb, Assert.Single(orbs));
        Assert.Equal((OrbBehaviour.State.Idle, (CarBehavior?)null, 1), (orb.CurrentState, orb.Holder, orb.Life));
        Assert.Equal((true, false, false), (orb._neutralGlow!.ActiveSelf, orb._blueGlow!.ActiveSelf, orb._redGlow!.ActiveSelf));
        Assert.Equal((0f, 2f), (orb._rigid!.GravityScale, orb._rigid.LinearDrag));
        Assert.True(Vector2.Distance(orb.Transform.Position, spawner.Transform.Position) < 2f);

        // Armed again after its arming time: a car in reach draws a throw.
        world.StepSeconds(2);
        world.SpawnCar(1, 2, new Vector2(40f, 16f));
        world.StepSeconds(0.3);
        Assert.Equal(OrbBehaviour.State.Throw, orb.CurrentState);
    }

    // The flash of every comeback is the spot's one copy, played again where the spot is: comebacks in
    // play make no effect objects, and none is left behind.
    [Fact]
    public void Every_comeback_of_a_spot_replays_its_one_flash_at_the_spot()
    {
        using var world = new CarWorld();
        ItemSpawner spawner = AddComebackSpot(world, Items.Mine, new Vector2(30f, 0f));
        world.Step(2);
        var flashes = new List<ParticleSystem>();
        for (int comeback = 0; comeback < 3; comeback++)
        {
            spawner.Transform.GetChild(0).Object.Destroy();
            // The old mine has to be gone before the wait begins, because the wait ends as soon as
            // the spot has a child.
            world.Step(1);
            Assert.True(world.Host.StepUntil(() => spawner.Transform.ChildCount > 0, 60 * 12), "the mine did not come back");
            // An effect shown for the first time starts playing with the next frame.
            world.Step(1);
            flashes.Clear();
            world.World.FindComponents(flashes, includeInactive: true);
            // Single fails on a second flash as well as on none, so each round shows that no extra
            // copy was left in the world.
            ParticleSystem flash = Assert.Single(flashes, f => f.Object.Name == "CarSpawnEffect_Blue");
            Assert.True(flash.Object.ActiveInHierarchy && flash.IsPlaying, $"comeback {comeback}: the flash is not playing");
            Assert.Equal(spawner.Transform.Position, flash.Transform.Position);
            // Moved between comebacks (a spot on a car goes with it): the flash follows.
            spawner.Transform.Position += new Vector2(20f, 0f);
        }

        // Destroying the spot must take its flash along; the search below would find even one that
        // is switched off.
        spawner.Object.Destroy();
        world.Step(2);
        flashes.Clear();
        world.World.FindComponents(flashes, includeInactive: true);
        Assert.DoesNotContain(flashes, f => f.Object.Name == "CarSpawnEffect_Blue");
    }

    [Theory]
    [InlineData(121f, 1f)]
    [InlineData(-121f, -1f)]
    public void A_toy_car_past_the_side_turns_back_with_a_unit_direction(float x, float expected)
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject toy = world.World.CreateObject("Toy");
        toy.Transform.Position = new Vector2(x, 0f);
        ItemCarBehaviour behaviour = toy.AddComponent<ItemCarBehaviour>();
        world.Step();
        // The result has the sign of x but a length of 1, so 121 gives 1 rather than 121.
        Assert.Equal(expected, behaviour.CurrentDirection);
    }

    [Fact]
    public void A_spot_is_told_when_a_car_collects_its_power_up_and_refills_once_after_the_respawn_time()
    {
        GameRandom.InitState(8);
        using var world = new Qv.Client.Tests.Match.MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior blue = world.Scene.cars.Single(c => c.Player == 1);
        SceneObject spot = world.World.CreateObject("Spot");
        spot.Transform.Position = new Vector2(0f, 900f);
        RespawningPowerup respawning = spot.AddComponent<RespawningPowerup>();
        respawning._powerUpToSpawn = PowerUpId.SpeedIncrease;
        world.Step(2);
        SceneObject first = respawning._powerupObject!;
        var pickup = first.GetComponentInChildren<Qv.Client.Car.PowerUps.PowerUpCollectableBehaviour>()!;

        // The contact is made by hand with the collider of player 1's body, so no car has to be
        // driven to a spot at height 900.
        pickup.OnTriggerEnter(blue.Body!.GetComponent<Qv.Engine.Physics.Collider>()!);
        world.Step(2);
        Assert.True(first.IsDestroyed);
        world.StepSeconds(4.8);
        // The spot goes on holding the destroyed object until it refills. After 4.8 seconds
        // nothing is new and after 5.2 it is, which puts the wait at about 5 seconds.
        Assert.Same(first, respawning._powerupObject);
        world.StepSeconds(0.4);
        Assert.NotSame(first, respawning._powerupObject);
        Assert.False(respawning._powerupObject!.IsDestroyed);
        int pickups = 0;
        // Destroyed children are left out, so the count is of live pickups, and 1 means the refill
        // happened once.
        for (int i = 0; i < spot.Transform.ChildCount; i++)
            pickups += spot.Transform.GetChild(i).Object.IsDestroyed ? 0 : 1;
        Assert.Equal(1, pickups);
    }

    [Fact]
    public void A_spot_set_to_random_picks_from_the_classic_power_ups_even_when_it_names_one()
    {
        using var world = new CarWorld();
        SceneObject spot = world.World.CreateObject("Spot");
        RespawningPowerup respawning = spot.AddComponent<RespawningPowerup>();
        respawning._useRandom2PPowerup = true;
        // None names no power-up, so an object can appear only through the random switch.
        respawning._powerUpToSpawn = PowerUpId.None;
        world.Step(2);
        Assert.NotNull(respawning._powerupObject);

        // Destroyed directly rather than collected: the refill still comes, between 4.5 and 5.5
        // seconds later.
        respawning._powerupObject!.Destroy();
        world.StepSeconds(4.5);
        Assert.True(respawning._powerupObject.IsDestroyed);
        world.StepSeconds(1);
        Assert.False(respawning._powerupObject.IsDestroyed);
    }

    [Fact]
    public void Every_table_item_has_a_shipped_prop_and_each_sits_on_the_floor()
    {
        using var world = new CarWorld();
        world.Settings.gameMode = GameMode.Koth;
        // Its job is to supply the tables; at y -500 it stays far from the spots under test.
        ItemSpawner probe = AddSpawner(world, new Vector2(0f, -500f));
        probe.InitValues();
        var items = new HashSet<Items>(probe.premadeSpawners.Values.SelectMany(table => table.info).Select(entry => entry.type))
        {
            Items.SmallTyre, Items.BigTyre, Items.WoodenBoxLarge, Items.WoodenBoxSmall, Items.Cone, Items.SteelDrum,
            Items.SnowBallBig, Items.SnowBallSmall, Items.DinoBone, Items.DinoSkull,
            Items.Coconut, Items.Cow, Items.Crab, Items.ToxicBarrel, Items.BeamPlatformPull, Items.FireworkCannon,
        };
        // RandomBasicProp is turned into a concrete prop by theme, so the concrete props added
        // above are tested in its place.
        items.Remove(Items.RandomBasicProp);
        Assert.Null(ItemSpawner.PropId(Items.None));
        // Far enough apart that no beam reaches a neighbour.
        float x = -970f;
        foreach (Items item in items)
        {
            ArenaPropID id = ItemSpawner.PropId(item)!.Value;
            Assert.NotNull(world.Registry.GetArenaPropTemplate(id));
            // The addition happens before x is used: the first spot is at -892 and the others
            // follow 78 units apart.
            AddSpawner(world, new Vector2(x += 78f, 0f), setUp: s => s.SetThemeSpecificProps(item));
        }
        world.StepSeconds(1.5);
        var spawners = new List<ItemSpawner>();
        world.World.FindComponents(spawners);
        // The probe is skipped because its item is left to its own draw, which may place nothing,
        // and GetChild(0) needs a child.
        foreach (ItemSpawner spawner in spawners.Where(s => s != probe))
        {
            SceneObject placed = spawner.Transform.GetChild(0).Object;
            // Nothing falls through the floor or flies off.
            Assert.InRange(placed.Transform.Position.Y, -2f, 10f);
        }
    }

    [Fact]
    public void A_random_power_up_is_announced_at_1_6_seconds_and_appears_at_3()
    {
        using var world = new CarWorld();
        SceneObject spot = world.World.CreateObject("Spot");
        spot.Transform.Position = new Vector2(0f, 40f);
        spot.AddComponent<RandomPowerUp>();
        // Elapsed time runs 1.5, 1.7, 2.9 and 3.1 seconds, so each event is pinned to a window of
        // 0.2 seconds: the effect between 1.5 and 1.7, the pickup between 2.9 and 3.1.
        world.StepSeconds(1.5);
        Assert.Null(world.World.FindObject("BoneSpawn"));
        world.StepSeconds(0.2);
        Assert.NotNull(world.World.FindObject("BoneSpawn"));
        Assert.Equal(0, spot.Transform.ChildCount);
        world.StepSeconds(1.2);
        Assert.Equal(0, spot.Transform.ChildCount);
        world.StepSeconds(0.2);
        Assert.Equal(1, spot.Transform.ChildCount);
        Assert.NotNull(spot.Transform.GetChild(0).Object.GetComponent<Qv.Client.Car.PowerUps.PowerUpCollectableBehaviour>());
    }
}
