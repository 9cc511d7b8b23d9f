/*
 * Checks TransformCar, which replaces a player's car by another model in a running match. The red
 * car is given health, a used grace, a damage value and a power-up, is swapped, and is then looked
 * up again by player number, because the old object is destroyed. A second test shows that a dead
 * car is left as it is.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine;

namespace Qv.Client.Tests.Match;

/// <summary>A car swapped for another model in place keeps what its driver had.</summary>
public sealed class TransformCarTests
{
    [Fact]
    public void A_transformed_car_keeps_its_drivers_health_grace_and_damage_and_is_briefly_immune()
    {
        GameRandom.InitState(3);
        using var world = MatchWorld.WithHealth();
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
        red.SetHealth(100f);
        MatchWorld.SetPlayerDamage(world.Scene, 2, 25f);
        // Current health goes to 40 of 100, so a swap that simply refilled the new car would show.
        red.HelmetBehaviour!.SetCurrentHealth(40f);
        red.HelmetBehaviour.IsGraceTriggered = true;
        world.Scene.ActivatePowerUp(PowerUpId.AttackIncrease, 2, false, false, null);
        // The power-up raises the set 25 to 30, and that raised value is what the new car has to
        // keep.
        float damage = world.Scene.GetPlayerDamage(2);
        float maxHealth = red.GetCarMaxHealth();
        // Model 7 is taken unless red already is 7, then 12, so the swap is to a different model
        // either way.
        CarContentInfoScriptable other = ResourceManagerMono.Instance!.GetCarContentInfo(red.id == 7 ? 12 : 7)!;
        Vector2 at = red.Body!.Position + new Vector2(0f, 15f);

        world.Scene.TransformCar(red, other, at);
        world.Step(3);

        Assert.True(red.IsDestroyed);
        CarBehavior swapped = world.Scene.cars.Single(c => c.Player == 2);
        Assert.Equal(other.ID, swapped.id);
        Assert.Equal(40f, swapped.HelmetBehaviour!.GetCurrentHealth());
        Assert.Equal(maxHealth, swapped.GetCarMaxHealth());
        Assert.True(swapped.HelmetBehaviour.IsGraceTriggered);
        Assert.Equal(30f, damage);
        Assert.Equal(damage, world.Scene.GetPlayerDamage(2));
        Assert.True(swapped.HelmetBehaviour.IsImmune());
        // Immunity still holds three steps after the swap and has to run out within the next 1.2
        // s.
        world.StepSeconds(1.2);
        Assert.False(swapped.HelmetBehaviour.IsImmune());
    }

    [Fact]
    public void A_dead_car_is_not_transformed()
    {
        using var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
        red.alive = false;

        world.Scene.TransformCar(red, ResourceManagerMono.Instance!.GetCarContentInfo(7)!, Vector2.Zero);
        world.Step(3);

        // Both checks are needed: the old car is still there, and no second car has appeared for
        // player 2.
        Assert.False(red.IsDestroyed);
        Assert.Same(red, world.Scene.cars.Single(c => c.Player == 2));
    }
}
