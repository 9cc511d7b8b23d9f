/*
 * Plays sudden death in a whole MatchWorld, on an arena whose single sudden death is water. The
 * water starts either when the scene's countdown runs out or by a direct Invoke, and then moves as
 * the world is stepped. Its state and liquid height are read back between steps, while scores and
 * ticks arrive through static events of BaseScene. Those events and the match settings outlive a
 * single test, so each change to them is undone in a finally block.
 */
using Qv.Client.Arena;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Client.Content;

namespace Qv.Client.Tests.Match;

/// <summary>The sudden-death countdown, the rising water of the arenas, and what water does to a driver's head.</summary>
public sealed class SuddenDeathTests
{
    /// <summary>
    /// Single throws when the level has no sudden death or more than one, so these tests need an
    /// arena with exactly one, and the cast needs that one to be water.
    /// </summary>
    static SuddenDeathWater Water(MatchWorld world) => (SuddenDeathWater)world.Scene.Level!.SuddenDeaths.Single();

    [Fact]
    public void The_countdown_ticks_each_whole_second_and_the_water_then_rises_seven_units_a_second_to_its_top()
    {
        using var world = new MatchWorld(arena: 1);
        var ticks = new List<int>();
        void OnTick(int seconds) => ticks.Add(seconds);
        // The event is static and would keep calling this handler after the test, hence the
        // matching removal in the finally block.
        BaseScene.SuddenDeathTimerTick += OnTick;
        try
        {
            MatchDemoScene scene = world.Scene;
            scene.StartGame();
            world.Step(2);
            // No driver to drown: the water rises all the way.
            scene.CleanUpCars();
            // A head hit in an arena with rising water restarts the countdown at 4 s.
            scene.RetractWater();
            SuddenDeathWater water = Water(world);
            float rest = water.Liquid!.Position.Y;
            // The resting height comes to -283.5 and is the base the later heights are measured
            // from.
            Assert.Equal(20f - 153.5f - 150f, rest, 3);

            // Of the 4 s, 0.1 s is left here: the rounded-down timer has passed 3, 2, 1 and 0, and
            // the water must still be at rest.
            world.StepSeconds(3.9);
            Assert.Equal(SuddenDeathState.Inactive, water.state);
            Assert.Equal([3, 2, 1, 0], ticks);

            // Another 0.2 s takes the timer to about -0.1, which starts the water and ticks -1.
            world.StepSeconds(0.2);
            Assert.Equal(SuddenDeathState.Ascending, water.state);
            Assert.Equal([SuddenDeathType.Water], scene.Level!.ActiveSuddenDeaths);

            world.StepSeconds(2);
            // Two seconds at 7 units are 14, and the moment since the start adds under one more,
            // so 13 to 16 leaves room for whole steps.
            Assert.InRange(water.Liquid.Position.Y, rest + 13f, rest + 16f);
            Assert.Equal([3, 2, 1, 0, -1, -2, -3], ticks);

            // Twenty further seconds allow about 140 units more, enough to reach the top and stop
            // there.
            world.StepSeconds(20);
            Assert.Equal(SuddenDeathState.Stationary, water.state);
            Assert.Equal(water.HighestPosition.Y, water.Liquid.Position.Y, 3);
        }
        finally
        {
            BaseScene.SuddenDeathTimerTick -= OnTick;
        }
    }

    [Fact]
    public void Retracting_sends_rising_water_down_fast_and_leaves_water_at_rest_alone()
    {
        using var world = new MatchWorld(arena: 1);
        SuddenDeathWater water = Water(world);
        // Nothing has been invoked yet, so this call must be a no-op that leaves the state
        // Inactive.
        water.Retract(true);
        Assert.Equal(SuddenDeathState.Inactive, water.state);

        water.Invoke();
        world.Scene.StartGame();
        world.StepSeconds(1);
        float risen = water.Liquid!.Position.Y;
        // Called with false, the retract gives Descending and a drop of about 2 units in the next
        // second.
        water.Retract(false);
        world.StepSeconds(1);

        Assert.Equal(SuddenDeathState.Descending, water.state);
        Assert.InRange(water.Liquid.Position.Y, risen - 2.5f, risen - 1.5f);
        water.Stop();
        // Two steps pass after Stop before the height is sampled, so the comparison a second later
        // starts from settled water.
        world.Step(2);
        risen = water.Liquid.Position.Y;
        world.StepSeconds(1);
        Assert.Equal(risen, water.Liquid.Position.Y, 3);
    }

    [Fact]
    public void In_a_one_hit_match_the_first_head_the_water_reaches_ends_its_car_and_the_other_side_scores()
    {
        using var world = new MatchWorld(arena: 1);
        var scores = new List<(int Player, int Score)>();
        void OnScored(int player, int score, bool won) => scores.Add((player, score));
        BaseScene.PlayerScored += OnScored;
        try
        {
            MatchDemoScene scene = world.Scene;
            scene.StartGame();
            world.Step(2);
            // Invoke starts the water at once, so the test need not wait for the countdown.
            Water(world).Invoke();
            // The limit is 2400 steps, 40 s at 60 steps a second; StepUntil gives false if the
            // round is not over by then.
            Assert.True(world.Host.StepUntil(() => scene.roundOver, 60 * 40));

            // Single also proves that just one car died: the round ended at the first head and the
            // other car survived.
            CarBehavior drowned = scene.cars.Single(car => !car.alive);
            Assert.True(drowned.HelmetBehaviour!.IsHit);
            // With players 1 and 2, subtracting from 3 names the opponent: if 1 drowned, 2 scores,
            // and the other way round.
            Assert.Equal([(3 - drowned.Player, 1)], scores);
        }
        finally
        {
            BaseScene.PlayerScored -= OnScored;
        }
    }

    [Fact]
    public void In_a_health_match_with_saucer_rescue_a_head_in_rising_water_inside_the_arena_sends_the_water_back()
    {
        using var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        // Instance is one shared settings object, read once the game has started; the finally
        // block sets both flags back so that they do not leak into other matches.
        Qv.Client.Match.MatchSettings settings = Qv.Client.Match.MatchSettings.Instance!;
        settings.OneHitCars = false;
        settings.UfoRescuesFromWater = true;
        try
        {
            world.Step(2);
            // Without a player model cars have no health of their own; give them some.
            foreach (CarBehavior car in world.Scene.cars)
                car.SetHealth(100f);
            SuddenDeathWater water = Water(world);
            water.Invoke();
            // FastRetracting is the state to wait for: the water turns back by itself when it
            // reaches a head, without a Retract call from the test.
            Assert.True(world.Host.StepUntil(() => water.state == SuddenDeathState.FastRetracting, 60 * 40));

            Assert.All(world.Scene.cars, car => Assert.True(car.alive));
            Assert.False(world.Scene.roundOver);
            // The countdown was put back to 4 s by the retreat, and at most half a second of it
            // has run by now.
            Assert.InRange(world.Scene.SuddenDeathTimer, 3.5f, 4f);
            // Although saucer rescue is switched on, no car is carried: inside the arena the water
            // gives way instead.
            Assert.Empty(world.Scene.CarsBeingRescued);
        }
        finally
        {
            settings.OneHitCars = true;
            settings.UfoRescuesFromWater = false;
        }
    }
}
