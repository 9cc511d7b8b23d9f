/*
 * Exercises a run's fuel inside a loaded match scene, writing the gauge directly and then checking
 * both the fuel object and the scene that owns it. The two scene tests share one loader and step
 * game time between actions, because the immunity and the next can are only looked for after
 * frames have run.
 */
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.TimeAttack;

/// <summary>The run's fuel driven through its own class: the streak it starts and the scene's stop of it, the can it places.</summary>
[Collection(nameof(AloneTests))]
public sealed class TimeAttackFuelTests
{
    /// <summary>
    /// Fuel has to be requested because RiftRun.Load turns it off by default. Both phases ask for 0
    /// enemies.
    /// </summary>
    static TimeAttackScene Load(ClassicWorld world) =>
        RiftRun.Load(world, RiftRun.Mission(RiftRun.Enemies(0, 4f), RiftRun.Enemies(0, 4f)), useFuel: true);

    [Fact]
    public void A_streak_the_fuel_starts_is_ended_by_the_scenes_stop_with_its_immunity()
    {
        using var world = new ClassicWorld(seed: 61);
        TimeAttackScene scene = Load(world);
        TimeAttackFuel fuel = scene.Fuel;
        // From 44, a single addEnergy call must start the streak at once: no frame is stepped
        // before the check.
        fuel.energy = 44f;
        fuel.addEnergy();
        Assert.True(fuel.StreakActive);
        // Past the freeze: the cars are headproof while the streak runs.
        world.Host.StepSeconds(1.0);
        Assert.Contains(HelmetImmunitySource.TimeAttackStreak, scene.p1Car!.HelmetBehaviour!.ImmunitySources);

        scene.forceStopStreak();

        // No frame runs after the stop, so the streak and its immunity must both end within that
        // call.
        Assert.False(fuel.StreakActive);
        Assert.DoesNotContain(HelmetImmunitySource.TimeAttackStreak, scene.p1Car.HelmetBehaviour.ImmunitySources);
        int streaks = scene.Streaks;
        world.Host.StepSeconds(15.0);
        // The stopped streak never finishes, so it is not counted.
        Assert.Equal(streaks, scene.Streaks);
        Assert.False(fuel.StreakActive);
    }

    [Fact]
    public void A_taken_can_fills_the_gauge_counts_for_the_run_and_the_next_can_comes_on_a_free_spot()
    {
        using var world = new ClassicWorld(seed: 62);
        TimeAttackScene scene = Load(world);
        TimeAttackFuel fuel = scene.Fuel;
        world.WaitUntil(() => fuel.collectableItem is { IsDestroyed: false }, 120, "the first can");
        var first = fuel.collectableItem!;
        fuel.energy = 10f;

        scene.ItemCollected(first);

        Assert.True(fuel.energy > 10f);
        Assert.Equal(1, scene.FuelCollected);
        // Excluding the first can matters: without it, the wait could end on the can just
        // collected if that one is not yet destroyed.
        world.WaitUntil(() => fuel.collectableItem is { IsDestroyed: false } can && can != first, 120, "the next can");
        Assert.True(first.IsDestroyed);
        Assert.Contains(Spots(fuel), spot => System.Numerics.Vector2.Distance(spot, fuel.collectableItem!.Transform.Position) < 1f);
    }

    [Fact]
    public void Fuel_needs_its_run()
    {
        Assert.Throws<ArgumentNullException>(() => new TimeAttackFuel(null!));
    }

    /// <summary>
    /// Reads the candidate positions from the layout's children, so the layout must already exist
    /// when this is called.
    /// </summary>
    static List<System.Numerics.Vector2> Spots(TimeAttackFuel fuel)
    {
        var spots = new List<System.Numerics.Vector2>();
        for (int i = 0; i < fuel.collectableLayout!.Transform.ChildCount; i++)
            spots.Add(fuel.collectableLayout.Transform.GetChild(i).Position);
        return spots;
    }
}
