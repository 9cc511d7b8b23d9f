using System.Numerics;
using Qv.Client.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

// The boosters on their own: a free body takes the push the car's boosters give.
public sealed class CarBoostersTests
{
    // A booster area pushes toward its side only while the car is driven that way, and stops when the tyre leaves.
    [Theory]
    [InlineData("left", 1f, -1)]
    [InlineData("left", -1f, 0)]
    [InlineData("right", -1f, 1)]
    [InlineData("right", 1f, 0)]
    [InlineData("left", 0.05f, 0)]
    public void A_booster_area_pushes_its_way_only_while_driven_that_way(string direction, float control, int pushed)
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 500f));
        SceneObject tyre = car.GetTyres()[0];
        SceneObject stand = world.World.CreateObject("Stand-in");
        RigidBody body = stand.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        stand.AddComponent<BoxCollider>().Size = new Vector2(4f, 4f);
        var boosters = new CarBoosters(car);
        world.Step();

        boosters.Entered(tyre, direction);
        boosters.Push(body, control, Vector2.UnitX);
        world.StepSeconds(0.04);
        float vx = body.Velocity.X;
        Assert.Equal(pushed, Math.Sign(MathF.Round(vx, 3)));

        boosters.Exited(tyre, direction);
        boosters.Push(body, control, Vector2.UnitX);
        world.StepSeconds(0.04);
        Assert.Equal(vx, body.Velocity.X, 3);
    }
}
