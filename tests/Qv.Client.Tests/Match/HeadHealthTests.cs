/*
 * Plays matches in a MatchWorld and checks what hits and heals do to a head's health and to the
 * objects shown with it. The tests start the game, step the world so the cars are in place, act on
 * a car or its head, then read the result from the head or by searching the world for components.
 * The health tests use MatchWorld.WithHealth; the last one uses a plain MatchWorld, where a heal
 * has no effect.
 */
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match;

/// <summary>What a head's hits and heals show, and what a heal gives back.</summary>
public sealed class HeadHealthTests
{
    [Fact]
    public void A_hit_shows_its_damage_and_a_full_heal_shows_the_heal_and_rearms_grace()
    {
        // Seeds the shared random generator before the world is built, so its draws repeat from
        // run to run.
        GameRandom.InitState(6);
        using var world = MatchWorld.WithHealth();
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
        HelmetBehavior head = red.HelmetBehaviour!;
        red.SetHealth(100f);
        MatchWorld.SetPlayerDamage(world.Scene, 1, 30f);
        // The damage is read back from the scene instead of being taken as 30, and the check below
        // makes sure one hit leaves the head with health to heal.
        float damage = world.Scene.GetPlayerDamage(1);
        float max = head.GetMaxHealth();
        Assert.True(damage > 0f && max > damage);

        head.TakeDamage(1f, false);
        var numbers = new List<FloatingNumberBehaviour>();
        world.World.FindComponents(numbers);
        FloatingNumberBehaviour hit = Assert.Single(numbers);
        // The cast drops the fraction, so a damage of 30.7 would have to read "30".
        Assert.Equal(((int)damage).ToString(System.Globalization.CultureInfo.InvariantCulture), hit._text!.Text);

        // Set by hand, so the last check of this step can only pass if the heal clears it.
        head.IsGraceTriggered = true;
        red.RestoreHealth(1f);
        numbers.Clear();
        world.World.FindComponents(numbers);
        // No frame has run since the hit, so its number is still there beside the heal's. The
        // heal's number is the full maximum, not the amount that was missing.
        Assert.Equal(2, numbers.Count);
        Assert.Contains(numbers, n => n._text!.Text == ((int)max).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(max, head.GetCurrentHealth());
        Assert.False(head.IsGraceTriggered);

        world.StepSeconds(1.5);
        numbers.Clear();
        world.World.FindComponents(numbers);
        Assert.Empty(numbers);
    }

    [Fact]
    public void The_car_carries_its_bar_and_name_level_25_units_above_its_body_reading_the_right_way_on_either_side()
    {
        using var world = MatchWorld.WithHealth();
        world.Scene.StartGame();
        world.Step(2);
        CarBehavior named = world.Scene.LoadCar(19, 1, 2, true, new System.Numerics.Vector2(80f, 60f), "Bob")!;
        world.StepSeconds(1);
        Assert.Equal("Bob", named.CarName!.Name);
        // The car must be mirrored here, or the checks that its label and bar are not would prove
        // nothing.
        Assert.True(named.Transform.IsMirrored);
        foreach (CarBehavior car in world.Scene.cars)
        {
            CarHealthBar bar = car.HealthBar()!;
            Assert.Equal(car.Transform, bar.Transform.Parent);
            // The bar is a child of the car's root but is placed by the body, so its position is
            // compared with the body's, to one decimal.
            Assert.Equal(car.Body!.Position.X, bar.Transform.Position.X, 1);
            Assert.Equal(car.Body.Position.Y + CarBehavior.LabelHeight, bar.Transform.Position.Y, 1);
            Assert.Equal(0f, bar.Transform.Rotation, 3);
            // The red car's root is mirrored; its bar is not, so the number reads the right way.
            Assert.False(bar.Transform.IsMirrored);
            Assert.Equal(1f, bar.Transform.LossyScale.X, 3);
        }
        Transform label = named.CarName.Transform;
        Assert.Equal(named.Transform, label.Parent);
        Assert.False(label.IsMirrored);
        Assert.Equal(named.Body!.Position.Y + CarBehavior.LabelHeight, label.Position.Y, 1);

        // The label and the bar go with their car.
        CarHealthBar namedBar = named.HealthBar()!;
        // The car leaves the scene's list before it is destroyed, so the steps below do not meet a
        // destroyed car there.
        world.Scene.cars.Remove(named);
        named.Object.Destroy();
        world.Step(2);
        Assert.True(label.Object.IsDestroyed);
        Assert.True(namedBar.IsDestroyed);
    }

    [Fact]
    public void A_hit_shows_the_heads_extra_damage_objects_for_a_second()
    {
        using var world = MatchWorld.WithHealth();
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
        red.SetHealth(100f);
        MatchWorld.SetPlayerDamage(world.Scene, 1, 10f);
        HelmetBehavior head = red.HelmetBehaviour!;
        var crack = world.World.CreateObject("Crack", head.Transform);
        // Starts hidden, so only the hit can have made it active.
        crack.SetActive(false);
        head.Object.AddComponent<AdditionalHitEffects>()._damageObjects.Add(crack);

        head.TakeDamage(1f, false);
        Assert.True(crack.ActiveSelf);
        world.StepSeconds(1.2);
        Assert.False(crack.ActiveSelf);
    }

    [Fact]
    public void Heals_need_a_health_bar_so_a_one_hit_match_heals_nothing()
    {
        using var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior blue = world.Scene.cars.Single(c => c.Player == 1);
        // A known figure, so that a heal of any size would show as a change from 10.
        blue.HelmetBehaviour!.SetCurrentHealth(10f);

        world.Scene.ActivatePowerUp(Qv.Client.Content.PowerUpId.HealthIncrease, 1, false, false, null);

        Assert.Equal(10f, blue.HelmetBehaviour.GetCurrentHealth());
    }
}
