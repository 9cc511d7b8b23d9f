/*
 * Checks that SagaSuddenDeathSet turns an arena's saga settings into live objects and clears them
 * away again. ArenaWith makes an arena with known water heights and the settings to test; Load
 * then builds the items under that arena and lists them in Items. Another Load on the same set
 * gives up what the last one made, and a null arena ends with an empty list.
 */
using Qv.Client.Arena;
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Content;
using Qv.Client.Match.Saga;
using Qv.Client.Tests.Car;

namespace Qv.Client.Tests.Match.Saga;

using Arena = Qv.Client.Arena.Arena;

/// <summary>The round's saga sudden deaths on their own: the shipped records, a bare arena, no mission.</summary>
public sealed class SagaSuddenDeathSetTests
{
    static Arena ArenaWith(CarWorld world, params SagaSuddenDeathSetting[] settings)
    {
        Arena arena = world.World.CreateObject("Arena").AddComponent<Arena>();
        arena.suddenDeathTypes = [];
        arena.minWaterHeight = 100f;
        arena.maxWaterHeight = 400f;
        arena.SetSagaSuddenDeaths([.. settings]);
        return arena;
    }

    [Fact]
    public void Each_known_kind_is_made_under_the_arena_with_its_delay_and_water_starts_at_the_arenas_low_mark()
    {
        using var world = new CarWorld(withFloor: false);
        Arena arena = ArenaWith(world,
            new SagaSuddenDeathSetting { Type = SagaSuddenDeathType.RisingWater, Delay = 5f },
            new SagaSuddenDeathSetting { Type = SagaSuddenDeathType.None, Delay = 1f },
            new SagaSuddenDeathSetting { Type = SagaSuddenDeathType.Saws, Delay = 2f });
        var set = new SagaSuddenDeathSet();

        set.Load(world.World, arena, world.Registry, world.Assets);

        // The None setting makes nothing, so three settings give two items. They keep the order of
        // the settings, not of the delays: water with 5, then saws with 2.
        Assert.Equal(2, set.Items.Count);
        SagaSuddenDeath water = set.Items[0];
        Assert.IsType<SagaSuddenDeathWater>(water);
        Assert.Equal((5f, 2f), (water.TimeForStart, set.Items[1].TimeForStart));
        // The low mark of 100 less an offset of 325 starts the water at -225; the high mark of 400
        // plays no part here.
        Assert.Equal(100f - 325f, water.Transform.Position.Y);
        Assert.All(set.Items, item => Assert.Same(arena.Transform, item.Transform.Parent));
    }

    [Fact]
    public void A_second_load_replaces_the_first_and_a_load_without_an_arena_leaves_none()
    {
        using var world = new CarWorld(withFloor: false);
        Arena arena = ArenaWith(world, new SagaSuddenDeathSetting { Type = SagaSuddenDeathType.Saws, Delay = 2f });
        var set = new SagaSuddenDeathSet();
        set.Load(world.World, arena, world.Registry, world.Assets);
        SagaSuddenDeath first = Assert.Single(set.Items);

        set.Load(world.World, arena, world.Registry, world.Assets);
        // The old item is looked at after a frame, so the test does not ask that it be destroyed
        // the moment Load returns.
        world.Step();
        Assert.True(first.IsDestroyed);
        SagaSuddenDeath second = Assert.Single(set.Items);

        set.Load(world.World, null, world.Registry, world.Assets);
        world.Step();
        Assert.Empty(set.Items);
        Assert.True(second.IsDestroyed);
    }
}
