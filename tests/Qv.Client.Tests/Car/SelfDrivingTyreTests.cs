/*
 * Checks that a tyre marked as self-driving steers itself toward the nearest opponent. The cars
 * are spawned first, then a small roller built from an inline template, and after three steps the
 * wheel's spin is compared with the car's own tyre speed.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

public sealed class SelfDrivingTyreTests
{
    static readonly ObjectTemplate Roller = TemplateLoader.Parse("""
        { "name": "Roller", "components": [ { "type": "CarBehavior", "id": 7 } ],
          "children": [
            { "name": "Body", "tag": "Body", "layer": "Cars", "components": [ { "type": "RigidBody" }, { "type": "BoxCollider", "Size": [20, 6] } ] },
            { "name": "Wheel", "tag": "Tyre", "layer": "Cars", "position": [0, -8], "components": [
                { "type": "RigidBody" }, { "type": "CircleCollider", "Radius": 5 }, { "type": "TyreBehaviour", "_isAITyre": true } ] } ] }
        """, "self-driving roller");

    // A self-driving tyre rolls toward the nearest opponent whatever its car's control says.
    [Theory]
    [InlineData(new[] { -200f }, 1f)]
    [InlineData(new[] { 300f, -100f }, 1f)]
    [InlineData(new[] { 150f, -400f }, -1f)]
    [InlineData(new float[0], 0f)]
    public void A_self_driving_tyre_rolls_toward_the_closest_opponent(float[] opponents, float direction)
    {
        using var world = new CarWorld();
        foreach (float x in opponents)
            world.SpawnCar(7, 2, new Vector2(x, 20f));
        // A car of the roller's own player is present in each row. In the row without opponents it
        // is the only other car, and the wheel must still not turn toward it.
        world.SpawnCar(19, 1, new Vector2(600f, 20f));
        CarBehavior roller = world.Spawn(Roller, 1, new Vector2(0f, 20f));
        // A steady control of -1 would drive an ordinary tyre, so the row that expects 0 shows
        // that it is ignored.
        var control = new SetControl { Value = -1f };
        roller.setController(control);
        world.Step(3);

        RigidBody wheel = roller.GetTyres()[0].GetComponent<RigidBody>()!;
        // A positive spin rolls to the left. With opponents at 300 and -100 the nearer one is on
        // the left, so the direction is 1; with 150 and -400 it is -1.
        Assert.Equal(roller.tyreAngularVelocity * direction, wheel.AngularVelocity, 0);
    }
}
