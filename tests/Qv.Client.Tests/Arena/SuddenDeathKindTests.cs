/*
 * Runs each kind of sudden death in a bare arena without cars and checks where its objects start,
 * how often they come and how they go away. A test asks ShowerWorld for an arena, which steps one
 * frame so that the sudden deaths exist, casts the one it needs, activates it through the arena
 * and steps frames by hand. Spawned, the shower's live list in order of creation, is what most
 * checks read. Objects leave play in two ways that the tests keep apart: destroyed, or merely set
 * inactive while still in the list.
 */
using System.Numerics;
using Qv.Client.Arena;
using Qv.Client.Arena.Items;
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Content;
using Qv.Client.Tests.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Arena;

/// <summary>The showers and the spiked ceiling, each invoked in a bare test arena.</summary>
public sealed class SuddenDeathKindTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of the class for each test, so each starts from a fresh
    /// world with the same seed and its random drops repeat from run to run.
    /// </summary>
    readonly ShowerWorld _world = new(seed: 5);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Volcano and Spikes are absent because the shared test does not fit them: the volcano throws
    /// from a crater inside the view, and the ceiling is no SuddenDeathShower. Both have tests of
    /// their own below.
    /// </summary>
    public static TheoryData<SuddenDeathType> Showers => new()
    {
        SuddenDeathType.Asteroids, SuddenDeathType.Cows, SuddenDeathType.Football, SuddenDeathType.Mine,
        SuddenDeathType.Tyres, SuddenDeathType.RandomItems, SuddenDeathType.Penguins, SuddenDeathType.Rockets,
        SuddenDeathType.Lanterns, SuddenDeathType.BurningTyres,
    };

    // Steps the world, noting where every new object of the shower first stood.
    List<Vector2> Watch(SuddenDeathShower shower, float seconds, HashSet<SceneObject> seen)
    {
        var starts = new List<Vector2>();
        // Time is counted in frames of 1/60 s, so 6 seconds are 360 steps.
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            _world.Host.StepFrame();
            foreach (SceneObject spawned in shower.Spawned)
            {
                // The caller owns the set and hands it to later calls, so objects that still lie
                // around from an earlier phase are not reported again. The position is read after
                // the frame in which the object appeared, so it may already include a little
                // movement.
                if (seen.Add(spawned))
                    starts.Add(spawned.Transform.Position);
            }
        }
        return starts;
    }

    [Theory]
    [MemberData(nameof(Showers))]
    public void A_shower_comes_from_outside_the_view_only_and_ends_with_stop_and_with_retract(SuddenDeathType kind)
    {
        Qv.Client.Arena.Arena arena = _world.Arena(kind);
        bool launches = kind is SuddenDeathType.Rockets or SuddenDeathType.Lanterns;
        // Rockets rise only where no floor stands over their launch spot.
        if (launches)
            arena.Transform.Find("Floor")!.Object.Destroy();
        var shower = Assert.IsAssignableFrom<SuddenDeathShower>(Assert.Single(arena.SuddenDeaths));
        Assert.Equal(kind, shower.GetSuddenDeathType());
        var seen = new HashSet<SceneObject>();

        arena.ActivateSuddenDeath(kind);
        List<Vector2> starts = Watch(shower, 6f, seen);

        Assert.True(starts.Count >= 5, $"{kind} dropped {starts.Count} objects in 6 s");
        foreach (Vector2 start in starts)
        {
            Assert.InRange(start.X, shower.screenLeft, shower.screenRight);
            if (launches)
                Assert.True(start.Y < shower.screenBottom, $"{kind} launched from {start}, inside the view");
            else
                Assert.True(start.Y > shower.screenTop, $"{kind} dropped from {start}, inside the view");
        }

        arena.StopSuddenDeath();
        // Empty means that nothing new appeared; objects dropped before the stop may still be in
        // Spawned, but they are already in the set.
        Assert.Empty(Watch(shower, 6f, seen));

        // A stopped shower must be able to start again. This second run also gives the retract
        // below something running to end.
        arena.ActivateSuddenDeath(kind);
        Assert.NotEmpty(Watch(shower, 2f, seen));
        arena.RetractSuddenDeath(fastRetract: true);
        Assert.Empty(Watch(shower, 6f, seen));
        Assert.Empty(arena.ActiveSuddenDeaths);
    }

    [Fact]
    public void The_rockets_fly_up_into_the_view_and_burst_after_their_life_time()
    {
        Qv.Client.Arena.Arena arena = _world.Arena(SuddenDeathType.Rockets);
        // The test floor spans the level; a gap lets the rockets rise.
        arena.Transform.Find("Floor")!.Object.Destroy();
        var shower = (SuddenDeathShower)arena.SuddenDeaths[0];
        arena.ActivateSuddenDeath(SuddenDeathType.Rockets);
        _world.Host.StepSeconds(0.6);
        // At 0.6 s just one rocket has been launched, so Single picks it without doubt. Later
        // launches do not disturb the test, which follows this one object.
        SceneObject rocket = Assert.Single(shower.Spawned);

        _world.Host.StepSeconds(2.0);
        Assert.True(rocket.Transform.Position.Y > shower.screenBottom, "the rocket did not rise into the view: " + rocket.Transform.Position);
        // The rocket is now about 5 s old. A burst rocket is set inactive, so the check reads
        // ActiveSelf and not IsDestroyed.
        _world.Host.StepSeconds(3.0);
        Assert.False(rocket.ActiveSelf);
    }

    [Fact]
    public void The_volcano_throws_its_rocks_up_out_of_its_crater_and_they_leave_the_view_before_they_fall()
    {
        Qv.Client.Arena.Arena arena = _world.Arena(SuddenDeathType.Volcano);
        var volcano = (SuddenDeathVolcano)arena.SuddenDeaths[0];
        // With no crater object in the arena the volcano falls back to its default height at x =
        // 0. An object with the crater's name, added under the arena before activation, takes
        // over.
        Assert.Equal(new Vector2(0f, SuddenDeathVolcano.DefaultCraterHeight), volcano.Crater);
        SceneObject crater = _world.World.CreateObject(SuddenDeathVolcano.CraterName, arena.Transform);
        crater.Transform.Position = new Vector2(30f, -60f);
        var seen = new HashSet<SceneObject>();

        arena.ActivateSuddenDeath(SuddenDeathType.Volcano);
        List<Vector2> starts = Watch(volcano, 3f, seen);

        Assert.True(starts.Count >= 4);
        // The 10 units of slack cover the distance a rock flies in the frame that made it, before
        // its position is read.
        Assert.All(starts, start => Assert.True(Vector2.Distance(start, crater.Transform.Position) < 10f, "thrown from " + start));
        float highest = float.MinValue;
        SceneObject first = volcano.Spawned[0];
        for (int frame = 0; frame < 180; frame++)
        {
            _world.Host.StepFrame();
            // The highest point is kept over 3 s because the rock comes down again, and it may be
            // destroyed before the loop ends.
            if (!first.IsDestroyed)
                highest = MathF.Max(highest, first.Transform.Position.Y);
        }
        Assert.True(highest > volcano.screenTop, $"the first rock rose to {highest} only");
    }

    [Fact]
    public void A_shower_at_its_cap_of_thirty_drops_the_five_oldest()
    {
        Qv.Client.Arena.Arena arena = _world.Arena(SuddenDeathType.Football);
        var shower = (SuddenDeathShower)arena.SuddenDeaths[0];
        var order = new List<SceneObject>();
        arena.ActivateSuddenDeath(SuddenDeathType.Football);
        while (order.Count < 30)
        {
            _world.Host.StepFrame();
            foreach (SceneObject spawned in shower.Spawned)
            {
                if (!order.Contains(spawned))
                    order.Add(spawned);
            }
        }

        // The thirtieth object triggers the trim within its own frame: 30 - 5 = 25 remain, and the
        // newest is among them.
        Assert.Equal(25, shower.Spawned.Count);
        Assert.Equal(order.Skip(5), shower.Spawned);
        // The trimmed objects have left the list already, but their destruction is checked only
        // after one more frame.
        _world.Host.StepFrame();
        Assert.All(order.Take(5), gone => Assert.True(gone.IsDestroyed));
    }

    [Fact]
    public void A_cow_that_falls_a_view_below_the_view_is_put_to_rest_and_keeps_its_place()
    {
        Qv.Client.Arena.Arena arena = _world.Arena(SuddenDeathType.Cows);
        // Nothing to land on: every cow falls out of play.
        arena.Transform.Find("Floor")!.Object.Destroy();
        var shower = (SuddenDeathShower)arena.SuddenDeaths[0];
        arena.ActivateSuddenDeath(SuddenDeathType.Cows);
        _world.Host.StepSeconds(0.6);
        SceneObject cow = Assert.Single(shower.Spawned);
        // The physics body sits on a named child, while the root is the object that is listed and
        // switched off. Position is therefore read from the child and activity from the root.
        RigidBody body = cow.Transform.Find(ShowerTemplates.CowBody)!.Object.GetComponent<RigidBody>()!;

        // Where it stood before the frame that put it to rest: not yet a view below, and not far above.
        float lastInPlay = float.MaxValue;
        for (int frame = 0; frame < 60 * 20 && cow.ActiveSelf; frame++)
        {
            lastInPlay = body.Position.Y;
            _world.Host.StepFrame();
        }

        Assert.False(cow.ActiveSelf, $"the cow still falls at {body.Position}");
        Assert.False(cow.IsDestroyed);
        // The reading is from just before the last step, so it must still lie above the limit. The
        // 50 units allow for one frame of falling, which would take a speed of 3000 units a second
        // to exceed.
        Assert.InRange(lastInPlay, shower.LostBelow, shower.LostBelow + 50f);
        Assert.Contains(cow, shower.Spawned);
        Vector2 restedAt = body.Position;
        _world.Host.StepSeconds(1.0);
        // An inactive object is no longer simulated, so a full second of steps must not move it.
        Assert.Equal(restedAt, body.Position);
    }

    [Fact]
    public void After_the_cap_drops_the_oldest_a_fallen_object_is_the_one_put_to_rest()
    {
        Qv.Client.Arena.Arena arena = _world.Arena(SuddenDeathType.Football);
        var shower = (SuddenDeathShower)arena.SuddenDeaths[0];
        arena.ActivateSuddenDeath(SuddenDeathType.Football);
        // Past the cap, so the five oldest went and every later object moved up the list.
        bool capped = false;
        // The count falls only when the cap trims the list, for example from 29 to 25 over one
        // frame. Waiting for 27 afterwards puts at least two newer balls behind the trimmed ones.
        while (!capped || shower.Spawned.Count < 27)
        {
            int before = shower.Spawned.Count;
            _world.Host.StepFrame();
            capped |= shower.Spawned.Count < before;
        }
        arena.StopSuddenDeath();
        _world.Host.StepSeconds(1.0);

        // Places in the list no longer match the order of creation: with five gone, index 3 holds
        // the ninth ball made. Taking one from the middle would expose a shower that still used
        // the old places, as it would rest a neighbour.
        SceneObject thrown = shower.Spawned.Skip(3).First(b => b.ActiveSelf);
        RigidBody body = thrown.GetComponentInChildren<RigidBody>()!;
        body.Position = new Vector2(body.Position.X, shower.LostBelow - 50f);
        body.Velocity = new Vector2(0f, -100f);
        _world.Host.StepFrame();
        _world.Host.StepFrame();

        Assert.False(thrown.ActiveSelf);
        // Every other ball still in play is still there.
        foreach (SceneObject ball in shower.Spawned.Where(b => b != thrown && !b.IsDestroyed))
        {
            // Inactive bodies must be included, or a ball wrongly put to rest would yield no body
            // and slip past this check.
            if (ball.GetComponentInChildren<RigidBody>(includeInactive: true) is { } other && other.Position.Y > shower.LostBelow)
                Assert.True(ball.ActiveSelf, $"a ball at {other.Position} was put to rest");
        }
    }

    [Fact]
    public void Cows_come_in_herds_of_fifteen_with_a_pause_of_five_seconds()
    {
        Qv.Client.Arena.Arena arena = _world.Arena(SuddenDeathType.Cows);
        var shower = (SuddenDeathCows)arena.SuddenDeaths[0];
        var times = new List<double>();
        var seen = new HashSet<SceneObject>();
        arena.ActivateSuddenDeath(SuddenDeathType.Cows);
        // Fifteen cows half a second apart take 7 s and the pause 5 s, so the sixteenth comes a
        // little after 12 s and 16 s leave room for it.
        for (int frame = 0; frame < 60 * 16; frame++)
        {
            _world.Host.StepFrame();
            foreach (SceneObject cow in shower.Spawned)
            {
                if (seen.Add(cow))
                    times.Add(_world.World.Clock.Time);
            }
        }

        Assert.True(times.Count >= 16, times.Count + " cows");
        // These are the 14 gaps inside the first herd; the gap from times[14] to times[15] is the
        // pause and is checked apart.
        for (int i = 1; i < 15; i++)
            Assert.InRange(times[i] - times[i - 1], 0.45, 0.55);
        Assert.InRange(times[15] - times[14], 4.95, 5.05);
        Assert.NotNull(seen.First().Transform.Find(ShowerTemplates.CowBody)?.Object.GetComponent<RigidBody>());
    }

    [Fact]
    public void Where_every_try_finds_the_drop_line_blocked_the_object_is_skipped_and_nothing_hangs()
    {
        Qv.Client.Arena.Arena arena = _world.Arena(SuddenDeathType.Penguins);
        var shower = (SuddenDeathShower)arena.SuddenDeaths[0];
        // A roof over the whole drop line.
        _world.Floor(null, new Vector2(0f, shower.screenTop + SuddenDeathShower.DropHeight), new Vector2(2000f, 40f));
        arena.ActivateSuddenDeath(SuddenDeathType.Penguins);

        _world.Host.StepSeconds(3.0);

        Assert.Empty(shower.Spawned);
        // The lower bound shows that the shower keeps trying after a skip, the upper one that it
        // does not count a skip on each of the 180 frames.
        Assert.InRange(shower.SkippedSpawns, 4, 7);
    }

    [Fact]
    public void Reset_takes_every_dropped_object_away()
    {
        Qv.Client.Arena.Arena arena = _world.Arena(SuddenDeathType.Tyres);
        var shower = (SuddenDeathShower)arena.SuddenDeaths[0];
        arena.ActivateSuddenDeath(SuddenDeathType.Tyres);
        _world.Host.StepSeconds(3.0);
        // A copy is needed, because the reset empties Spawned and the dropped objects could not be
        // checked afterwards.
        var dropped = shower.Spawned.ToList();
        Assert.NotEmpty(dropped);

        arena.ResetSuddenDeath();
        _world.Host.StepFrame();

        Assert.Empty(shower.Spawned);
        Assert.All(dropped, tyre => Assert.True(tyre.IsDestroyed));
        Assert.False(shower.active);
    }

    [Fact]
    public void The_spiked_ceiling_comes_down_to_the_bottom_of_the_view_and_goes_back_up_and_hides_when_retracted()
    {
        Qv.Client.Arena.Arena arena = _world.Arena(SuddenDeathType.Spikes);
        var spikes = (SuddenDeathSpikes)arena.SuddenDeaths[0];
        Assert.False(spikes._spikes!.ActiveSelf);
        // Retracting a ceiling that was never activated must leave it inactive and not start a
        // move.
        spikes.Retract(true);
        Assert.Equal(SuddenDeathState.Inactive, spikes.State);

        arena.ActivateSuddenDeath(SuddenDeathType.Spikes);
        Assert.True(spikes._spikes.ActiveSelf);
        Assert.Equal(SuddenDeathState.Descending, spikes.State);
        float travel = spikes.HighestPosition.Y - spikes.LowestPosition.Y;
        // The ceiling sinks 10 units a second. With a travel of 200 it would still be sinking at
        // 19 s and have come to rest by 20.5 s.
        _world.Host.StepSeconds(travel / 10f - 1f);
        Assert.Equal(SuddenDeathState.Descending, spikes.State);
        _world.Host.StepSeconds(1.5);

        Assert.Equal(SuddenDeathState.Stationary, spikes.State);
        Assert.Equal(spikes.LowestPosition, spikes.Position);

        arena.RetractSuddenDeath(fastRetract: true);
        // The fast retract climbs at 25 units a second, so a travel of 200 takes 8 s, with half a
        // second to spare. Only at the top is the ceiling hidden again.
        _world.Host.StepSeconds(travel / 25f + 0.5f);
        Assert.Equal(SuddenDeathState.Inactive, spikes.State);
        Assert.Equal(spikes.HighestPosition, spikes.Position);
        Assert.False(spikes._spikes.ActiveSelf);
    }

    [Fact]
    public void The_ceiling_keeps_spawn_positions_fifty_units_from_a_hazard_out()
    {
        Qv.Client.Arena.Arena arena = _world.Arena(SuddenDeathType.Spikes);
        var spikes = (SuddenDeathSpikes)arena.SuddenDeaths[0];
        _world.Floor(null, new Vector2(0f, 0f), new Vector2(2f, 2f), Qv.Client.App.GameLayers.Hazard, "Killer");
        _world.Host.StepFrame();

        // The hazard's top edge is at y = 1, so the three places lie 49, 52 and 99 units from the
        // box. The first is dropped and the others keep their order.
        List<Vector2> free = spikes.GetFreeSpawnPositions([new Vector2(0f, 50f), new Vector2(0f, 53f), new Vector2(0f, -100f)]);

        Assert.Equal([new Vector2(0f, 53f), new Vector2(0f, -100f)], free);
    }

    [Fact]
    public void Every_kind_is_added_by_the_arena_and_an_unknown_one_becomes_water()
    {
        var kinds = Enum.GetValues<SuddenDeathType>();
        Qv.Client.Arena.Arena arena = _world.Arena(kinds);
        Assert.Equal(kinds, arena.SuddenDeaths.Select(s => s.GetSuddenDeathType()));

        // The capture has to be open before the arena is made, since the error is logged while the
        // arena creates its sudden deaths.
        using var log = new LogCapture();
        Qv.Client.Arena.Arena other = _world.Arena((SuddenDeathType)77);
        Assert.IsType<SuddenDeathWater>(Assert.Single(other.SuddenDeaths));
        Assert.Contains(log.Errors, e => e.Contains("Unsupported SuddenDeath Type: 77", StringComparison.Ordinal));
    }
}
