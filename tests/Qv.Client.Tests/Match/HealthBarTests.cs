/*
 * Checks when a car's health bar exists, when it is shown and how it follows the head's health.
 * The rules are set on MatchSettings inside the setUp callback of MatchWorld, because the bars are
 * already there when the constructor returns. The tests then step the world and read the bars' own
 * fields. Each changed setting is put back in a finally block, so a failed check does not leave it
 * changed for other tests.
 */
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;
using Qv.Client.App;

namespace Qv.Client.Tests.Match;

/// <summary>Health bars over the cars of a health match.</summary>
public sealed class HealthBarTests
{
    [Fact]
    public void In_a_health_match_each_car_gets_a_bar_that_shows_at_start_and_glides_to_the_heads_health_after_a_hit()
    {
        MatchSettings? settings = null;
        using var world = new MatchWorld(arena: 1, setUp: _ =>
        {
            settings = MatchSettings.Instance!;
            settings.OneHitCars = false;
        });
        try
        {
            var bars = new List<CarHealthBar>();
            world.World.FindComponents(bars);
            Assert.Equal(2, bars.Count);
            world.Scene.StartGame();
            world.Step(2);
            // Each bar has a blue and a red part, and the active one tells whose bar it is.
            CarHealthBar blueBar = bars.Single(b => b._barTransformBlue!.Object.ActiveSelf);
            CarHealthBar redBar = bars.Single(b => b._barTransformRed!.Object.ActiveSelf);
            Assert.True(blueBar.IsShown);
            Assert.False(redBar.IsShown);

            CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
            red.SetHealth(100f);
            world.Step(1);
            // With the head's health set to 100, 40 left is a share of 0.4, which the bar must
            // reach within the next second.
            red.HelmetBehaviour!.SetCurrentHealth(40f);
            world.StepSeconds(1);

            Assert.True(redBar.IsShown);
            Assert.Equal(0.4f, redBar._current, 3);
            // The width is the share times the bar's full length, so the scale alone is not the
            // share.
            Assert.Equal(0.4f * redBar._length, redBar._barTransformRed!.LocalScale.X, 2);
            world.StepSeconds(2.5);
            Assert.False(blueBar.IsShown);
            Assert.False(redBar.IsShown);
        }
        finally
        {
            settings!.OneHitCars = true;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fatal_hit_shows_the_emptied_bar_only_when_the_rules_ask(bool showWhenDying)
    {
        MatchSettings? settings = null;
        // The grace rules are saved before they are turned off, since their starting values are
        // not assumed. They are off so that grace cannot keep the head alive through the fatal
        // hit.
        bool playerGrace = false, enemyGrace = false;
        using var world = new MatchWorld(arena: 1, setUp: _ =>
        {
            settings = MatchSettings.Instance!;
            playerGrace = settings.UseGraceMechanicForPlayers;
            enemyGrace = settings.UseGraceMechanicForEnemies;
            settings.OneHitCars = false;
            settings.ShowHealthBarWhenDying = showWhenDying;
            settings.UseGraceMechanicForPlayers = false;
            settings.UseGraceMechanicForEnemies = false;
        });
        try
        {
            world.Scene.StartGame();
            // Three seconds let the bar's showing at the start run out, so a bar seen later comes
            // from the hit.
            world.StepSeconds(3);
            CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
            var bars = new List<CarHealthBar>();
            world.World.FindComponents(bars);
            CarHealthBar redBar = bars.Single(b => b._barTransformRed!.Object.ActiveSelf);
            Assert.False(redBar.IsShown);
            // Half a point is left, so the next hit is fatal.
            red.HelmetBehaviour!.SetCurrentHealth(0.5f);
            red.HelmetBehaviour.TakeDamage(1, true);
            world.StepSeconds(0.3);

            Assert.False(red.alive);
            Assert.Equal(showWhenDying, redBar.IsShown);
        }
        finally
        {
            settings!.OneHitCars = true;
            settings.ShowHealthBarWhenDying = false;
            settings.UseGraceMechanicForPlayers = playerGrace;
            settings.UseGraceMechanicForEnemies = enemyGrace;
        }
    }

    [Fact]
    public void A_one_hit_match_has_no_health_bars()
    {
        using var world = new MatchWorld(arena: 1);
        var bars = new List<CarHealthBar>();
        // Inactive objects are searched too, so a bar that was made but hidden would also fail
        // this.
        world.World.FindComponents(bars, includeInactive: true);
        Assert.Empty(bars);
    }
}
