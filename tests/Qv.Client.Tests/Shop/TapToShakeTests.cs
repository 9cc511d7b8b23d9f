/*
 * Taps a machine in a physics world and checks the two effects of the tap: the machine's shake,
 * which ends where it began, and one push on the loose props below it. The random source is fixed,
 * so the push point is known and the side each prop flies to can be foretold.
 */
using System.Numerics;
using Qv.Client.Shop;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Shop;

public sealed class TapToShakeTests
{
    /// <summary>
    /// Gravity is off, so any velocity comes from the push.
    /// </summary>
    static RigidBody Prop(CarWorld world, string name, Vector2 position, int layer)
    {
        SceneObject prop = world.World.CreateObject(name);
        prop.Layer = layer;
        prop.Transform.Position = position;
        RigidBody body = prop.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        prop.AddComponent<CircleCollider>().Radius = 3f;
        return body;
    }

    [Fact]
    public void A_tap_shakes_the_machine_back_to_its_place_and_throws_only_the_props_of_its_two_layers_away()
    {
        using var world = new CarWorld();
        SceneObject machine = world.World.CreateObject("Machine");
        machine.Transform.Position = new Vector2(0f, 100f);
        var shake = machine.AddComponent<TapToShake>();
        // The push lands straight under the machine: r = 125 puts it at x + 0.
        shake.Generator = new FixedRandom(125);
        RigidBody near = Prop(world, "Near", new Vector2(10f, 60f), TapToShake.FirstPushLayer);
        RigidBody other = Prop(world, "Other", new Vector2(-10f, 60f), TapToShake.SecondPushLayer);
        RigidBody ignored = Prop(world, "Ignored", new Vector2(0f, 50f), 0);
        world.StepSeconds(0.1);

        shake.Shake();
        // A second tap during the shake must not take the displaced position for the machine's
        // place.
        shake.Shake();
        Assert.True(shake.IsShaking);
        world.StepSeconds(0.2);

        Assert.False(shake.IsShaking);
        Assert.Equal(new Vector2(0f, 100f), machine.Transform.LocalPosition);
        Assert.True(near.Velocity.X > 1f, "the prop right of the point flies right");
        Assert.True(other.Velocity.X < -1f, "the prop left of the point flies left");
        // This prop is near the push point too, so its layer is what spares it.
        Assert.Equal(Vector2.Zero, ignored.Velocity);
    }

    /// <summary>
    /// Ignores the bounds it is given, so the value must suit the range asked for.
    /// </summary>
    sealed class FixedRandom(int value) : Random
    {
        public override int Next(int minValue, int maxValue) => value;
    }
}
