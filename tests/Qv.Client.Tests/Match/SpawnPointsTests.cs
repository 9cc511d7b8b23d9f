/*
 * Tests SpawnPoints against bodies placed by hand. Free filters a list of candidates and keeps
 * their order, while PickFree settles on one point and may try again higher up. The bodies are
 * added first and a frame is stepped before the search runs on the physics simulation.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Tests.Arena;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match;

// The spawn point search on its own: a physics world with a few bodies and the positions to try.
public sealed class SpawnPointsTests : IDisposable
{
    readonly ShowerWorld _world = new(seed: 3);
    readonly SpawnPoints _points = new();

    public void Dispose() => _world.Dispose();

    PhysicsWorld Physics => PhysicsSystem.Of(_world.World).Simulation;

    [Fact]
    public void A_point_near_a_car_is_never_free_and_a_wall_counts_only_when_asked()
    {
        _world.Floor(null, new Vector2(0f, 10f), new Vector2(20f, 10f), GameLayers.Cars, "Body");
        _world.Floor(null, new Vector2(200f, 6f), new Vector2(10f, 10f));
        SceneObject zone = _world.Floor(null, new Vector2(400f, 6f), new Vector2(10f, 10f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        _world.Host.StepFrame();
        Vector2[] candidates = [new(0f, 0f), new(200f, 0f), new(400f, 0f), new(600f, 0f)];

        // The car at X 0 takes out the first point in all three calls. The wall at X 200 takes out
        // its point only in the second, where walls are asked for and the points are not raised.
        Assert.Equal([new(200f, 0f), new(400f, 0f), new(600f, 0f)], _points.Free(Physics, candidates, false, 0f, 0f));
        // A trigger is no wall.
        Assert.Equal([new(400f, 0f), new(600f, 0f)], _points.Free(Physics, candidates, true, 0f, 0f));
        // Moved up, the points clear the small wall's reach but not the car's clearance.
        Assert.Equal([new(200f, 40f), new(400f, 40f), new(600f, 40f)], _points.Free(Physics, candidates, true, 40f, 0f));
    }

    [Fact]
    public void A_pick_rises_25_units_when_nothing_is_free_at_height_and_gives_the_origin_when_nothing_is()
    {
        _world.Floor(null, new Vector2(0f, -45f), new Vector2(20f, 10f), GameLayers.Cars, "Body");
        _world.Floor(null, new Vector2(300f, 0f), new Vector2(20f, 200f), GameLayers.Helmets, "Helmet");
        _world.Host.StepFrame();

        // The car's centre is 45 below the point, which is too close; raised by 25 the distance is
        // 70 and the point is free.
        Assert.Equal(new Vector2(0f, 25f), _points.PickFree(Physics, [new(0f, 0f)], false, false));
        // The tall helmet body also covers the raised point at Y 25, so the pick falls back to the
        // origin, as it does for an empty list.
        Assert.Equal(Vector2.Zero, _points.PickFree(Physics, [new(300f, 0f)], false, false));
        Assert.Equal(Vector2.Zero, _points.PickFree(Physics, [], false, false));
    }
}
