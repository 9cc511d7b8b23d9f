/*
 * Checks where PowerUpSpots lets a power-up land. The first test offers TryPick a mix of allowed
 * and forbidden spots, with the cars and physics simulation of a floorless CarWorld, and gathers a
 * hundred picks into a set, so that a forbidden spot would show up and an allowed one is hardly
 * missed. The second calls NextSpawnPosition over and over and compares each answer with the one
 * before.
 */
using System.Numerics;
using Qv.Client.Match.PlayingField;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match.PlayingField;

/// <summary>The spots a match drops power-ups on, picked without a match around them.</summary>
public sealed class PowerUpSpotsTests : IDisposable
{
    readonly CarWorld _world = new(withFloor: false);
    readonly PowerUpSpots _spots = new();

    public void Dispose() => _world.Dispose();

    PhysicsWorld Physics => PhysicsSystem.Of(_world.World).Simulation;

    void PowerUpAt(Vector2 position)
    {
        SceneObject powerUp = _world.World.CreateObject("PowerUp");
        powerUp.Tag = "PowerUp";
        powerUp.Transform.Position = position;
        CircleCollider trigger = powerUp.AddComponent<CircleCollider>();
        trigger.Radius = 1f;
        trigger.IsTrigger = true;
    }

    [Fact]
    public void Spots_too_high_near_a_car_or_on_a_power_up_are_never_picked_and_the_origin_is_always_a_candidate()
    {
        var car = _world.SpawnCar(19, 1, new Vector2(-100f, 16f));
        Vector2 carBody = car.Body!.Transform.Position;
        PowerUpAt(new Vector2(100f, 20f));
        _world.Step();
        // The first three break one rule each, by a margin of 1: above the height limit, too near
        // the car, too near the power-up at (100, 20). The last lies exactly at HighestSpot, so
        // the limit itself must be allowed.
        var free = new List<Vector2>
        {
            new(200f, PowerUpSpots.HighestSpot + 1f),
            carBody + new Vector2(PowerUpSpots.CarDistance - 1f, 0f),
            new(100f, 20f + PowerUpSpots.PowerUpDistance - 1f),
            new(300f, 50f),
            new(-300f, PowerUpSpots.HighestSpot),
        };
        var picked = new HashSet<Vector2>();
        for (int i = 0; i < 100; i++)
        {
            Assert.True(_spots.TryPick(free, _world.Scene.cars, Physics, out Vector2 spot));
            picked.Add(spot);
        }
        Assert.Equal(new HashSet<Vector2> { Vector2.Zero, new(300f, 50f), new(-300f, PowerUpSpots.HighestSpot) }, picked);

        // Without an arena only the origin is offered; a car on it leaves nothing.
        Assert.True(_spots.TryPick(null, _world.Scene.cars, Physics, out Vector2 origin));
        Assert.Equal(Vector2.Zero, origin);
        _world.SpawnCar(19, 2, new Vector2(0f, 10f));
        Assert.False(_spots.TryPick(null, _world.Scene.cars, Physics, out Vector2 none));
        Assert.Equal(Vector2.Zero, none);
    }

    [Fact]
    public void A_spawn_position_never_comes_twice_in_a_row_the_repeat_goes_to_the_origin()
    {
        var positions = new List<Vector2> { new(10f, 0f), new(20f, 0f) };
        Vector2 last = Vector2.Zero;
        int origins = 0;
        for (int i = 0; i < 200; i++)
        {
            // After (10, 0), a second draw of (10, 0) must come back as the origin, while (20, 0)
            // is returned as it is.
            Vector2 next = _spots.NextSpawnPosition(positions);
            if (next == Vector2.Zero)
                origins++;
            else
                Assert.NotEqual(last, next);
            last = next;
        }
        // Both outcomes must occur in the 200 draws, or the loop would have tested only one
        // branch.
        Assert.InRange(origins, 1, 199);
        Assert.Equal(Vector2.Zero, _spots.NextSpawnPosition([]));
    }
}
