/*
 * Runs OverchargeStreak.Run as a scene routine and samples the cars and the clock at chosen
 * moments. A strike stops the clock early on; the player's living cars gain speed and helmet
 * immunity, and lose the two at different times. The routine moves on as the world is stepped, so
 * the step lengths decide which phase an assert sees.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Match.Streak;
using Qv.Client.Tests.Car;

namespace Qv.Client.Tests.Match.Streak;

/// <summary>The overcharge streak on its own: cars on a floor with a bare scene, no rounds.</summary>
public sealed class OverchargeStreakTests
{
    [Fact]
    public void Only_the_players_living_cars_race_on_immune_for_the_streak_and_then_return_to_their_speed()
    {
        using var world = new CarWorld();
        CarBehavior blue = world.SpawnCar(19, 1, new Vector2(-60f, 16f));
        CarBehavior wreck = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        CarBehavior red = world.SpawnCar(19, 2, new Vector2(60f, 16f));
        world.Step(2);
        // Wrecked before the streak starts, so that a car of the right player is passed over just
        // for not being alive.
        wreck.alive = false;
        // The three cars differ only in player and position, so blue's speed before the streak is
        // the measure for red and the wreck too.
        float speed = blue.tyreAngularVelocity;
        var streak = new OverchargeStreak(world.Scene);

        world.Scene.StartRoutine(streak.Run(1, 3f));
        // Long enough to be past the freeze, which holds at 0.2 seconds and is over by 0.6, as the
        // strike test below shows.
        world.StepSeconds(0.6);

        Assert.True(blue.tyreAngularVelocity > speed);
        Assert.Equal(speed, red.tyreAngularVelocity);
        Assert.Equal(speed, wreck.tyreAngularVelocity);
        Assert.Contains(HelmetImmunitySource.TimeAttackStreak, blue.HelmetBehaviour!.ImmunitySources);
        Assert.DoesNotContain(HelmetImmunitySource.TimeAttackStreak, red.HelmetBehaviour!.ImmunitySources);

        // The speed goes at the end of the streak, the immunity a little after.
        world.StepSeconds(3.1);
        // By now 0.6 + 3.1 = 3.7 seconds have been stepped, past the 3 of the streak; the immunity
        // has to be gone by 3.7 + 1.3 = 5.
        Assert.Equal(speed, blue.tyreAngularVelocity);
        Assert.Contains(HelmetImmunitySource.TimeAttackStreak, blue.HelmetBehaviour.ImmunitySources);
        world.StepSeconds(1.3);
        Assert.DoesNotContain(HelmetImmunitySource.TimeAttackStreak, blue.HelmetBehaviour.ImmunitySources);
    }

    // The strike freezes play for a moment; a match paused meanwhile stays stopped after it.
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void The_strike_freezes_the_clock_for_a_moment_and_a_pause_meanwhile_keeps_it_stopped(bool pauseDuringStrike, float scaleAfter)
    {
        using var world = new CarWorld();
        world.SpawnCar(19, 1, new Vector2(-60f, 16f));
        world.Step(2);
        var streak = new OverchargeStreak(world.Scene);

        world.Scene.StartRoutine(streak.Run(1, 3f));
        world.StepSeconds(0.2);
        Assert.Equal(0f, world.World.Clock.TimeScale);
        // The pause comes while the strike already holds the clock at 0, so the end of the strike
        // must not set the scale back to 1.
        if (pauseDuringStrike)
            world.Scene.Pause(BaseScene.PauseReason.PausePressed);
        world.StepSeconds(0.4);

        Assert.Equal(scaleAfter, world.World.Clock.TimeScale);
    }

    [Fact]
    public void A_player_without_a_living_car_gets_no_streak_and_the_clock_runs_on()
    {
        using var world = new CarWorld();
        world.SpawnCar(19, 2, new Vector2(60f, 16f));
        world.Step(2);
        var streak = new OverchargeStreak(world.Scene);

        world.Scene.StartRoutine(streak.Run(1, 3f));
        world.StepSeconds(0.2);

        // At 0.2 seconds a strike would hold the clock at 0, so a scale of 1 shows that none
        // began.
        Assert.Equal(1f, world.World.Clock.TimeScale);
        Assert.Null(world.World.FindObject("SlowStrike"));
    }
}
