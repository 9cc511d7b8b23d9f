/*
 * Runs power-ups in a real match in arena 1, once by touching a pickup and once by activating one
 * directly. The expected numbers come from the power-up's own record in ResourceManagerMono, so a
 * change of content does not break the tests. Both start the game and step a little before they
 * read any car.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.PowerUps;
using Qv.Client.Content;
using Qv.Client.Tests.Content;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match;

/// <summary>Power-ups picked up in a match, and what the match applies from their records.</summary>
public sealed class PowerUpTests
{
    [Fact]
    public void A_pickup_touched_by_a_car_gives_its_player_the_power_up_once_and_disappears()
    {
        using var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior blue = world.Scene.cars.Single(c => c.Player == 1);
        float speed = blue.tyreAngularVelocity;
        ObjectTemplate template = world.World.GetSystem<AssetStore>()!.LoadResourceTemplate("Level Items/PowerUps/SpeedIncrease")!;
        // Placed right on the car's body, so the two overlap as soon as the world steps.
        SceneObject pickup = TemplateLoader.Instantiate(template, world.World, blue.Body!.Position, 0f);
        PowerUpCollectableBehaviour collectable = pickup.GetComponent<PowerUpCollectableBehaviour>()!;

        world.Step(3);

        Assert.True(collectable.Collected);
        Assert.True(pickup.IsDestroyed);
        float percent = ResourceManagerMono.Instance!.GetPowerUp(PowerUpId.SpeedIncrease)!.Speed;
        // With a record of 20 %, a speed of 100 must become 120; a second grant from the same
        // touch would overshoot.
        Assert.Equal(speed * (1f + percent / 100f), blue.tyreAngularVelocity, 2);
    }

    [Fact]
    public void The_overcharge_freezes_the_game_briefly_then_makes_the_players_head_immune_for_its_duration()
    {
        using var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);

        world.Scene.ActivatePowerUp(PowerUpId.GodMode, 2, false, false, null);
        // At 0.2 seconds the clock is still stopped and at 0.6 it runs again, so the freeze ends
        // between the two.
        world.StepSeconds(0.2);
        Assert.Equal(0f, world.World.Clock.TimeScale);
        world.StepSeconds(0.4);
        Assert.Equal(1f, world.World.Clock.TimeScale);
        Assert.True(red.HelmetBehaviour!.IsImmune());

        int duration = ResourceManagerMono.Instance!.GetPowerUp(PowerUpId.GodMode)!.OverchargeDuration;
        // Goes 1.5 seconds past the recorded duration, a margin for the part of the immunity
        // already used.
        world.StepSeconds(duration + 1.5);
        Assert.False(red.HelmetBehaviour.IsImmune());
        Assert.True(red.alive);
    }
}
