/*
 * Follows one rescue from start to end: a car is put under water in arena 7, enters
 * CarsBeingRescued, leaves it again and must then stand alive, upright and clear of the pit. After
 * that the test times the health bar the car shows once it is set down. The rescue has to be
 * switched on in MatchSettings before the match is built, hence the setUp callback.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Client.App;

namespace Qv.Client.Tests.Match;

/// <summary>The saucer that lifts a sinking car out of the sea and sets it down on free ground.</summary>
public sealed class RescueTests
{
    [Fact]
    public void A_car_that_sinks_in_the_harbour_is_lifted_out_and_set_down_upright_and_still_on_free_ground_showing_its_health()
    {
        MatchSettings? settings = null;
        using var world = new MatchWorld(arena: 7, setUp: _ =>
        {
            settings = MatchSettings.Instance!;
            settings.OneHitCars = false;
            settings.UfoRescuesFromWater = true;
        });
        try
        {
            MatchDemoScene scene = world.Scene;
            scene.StartGame();
            // Past the health bar's own showing at the start of the match.
            world.Host.StepSeconds(2.5);
            CarBehavior blue = scene.cars.Single(c => c.Player == 1);
            blue.SetHealth(100f);
            blue.Transform.Position = new Vector2(0f, -95f);
            blue.Transform.Rotation = 150f;

            // Allows 120 steps for the lift to begin; the wait below gives it up to 300 more to
            // finish.
            Assert.True(world.Host.StepUntil(() => scene.CarsBeingRescued.Count == 1, 120));
            Assert.True(blue.HelmetBehaviour!.IsBeingReturned);
            Assert.True(world.Host.StepUntil(() => scene.CarsBeingRescued.Count == 0, 60 * 5));

            Assert.True(blue.alive);
            Assert.False(blue.HelmetBehaviour.IsBeingReturned);
            Assert.InRange(MathF.Abs(Normalized(blue.Body!.Rotation)), 0f, 1f);
            Assert.True(MathF.Abs(blue.Body.Position.X) > 60f, $"set down at {blue.Body.Position}, in the pit");
            Assert.False(scene.roundOver);
            // Set down, the car shows its health for two seconds.
            CarHealthBar bar = blue.HealthBar()!;
            Assert.True(bar.IsShown);
            // The bar must be up after 1.5 seconds and gone after 2.5, which brackets its two
            // seconds.
            world.Host.StepSeconds(1.5);
            Assert.True(bar.IsShown);
            world.Host.StepSeconds(1.0);
            Assert.False(bar.IsShown);
        }
        finally
        {
            // The settings are reached through a static instance, so they are put back even when
            // an assert fails.
            settings!.OneHitCars = true;
            settings.UfoRescuesFromWater = false;
        }
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to but not including 180, so that 359 becomes -1
    /// and counts as nearly upright. Adding 540 first keeps the value positive for negative input.
    /// </summary>
    static float Normalized(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
