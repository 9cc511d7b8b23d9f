/*
 * Covers the stages of a car's death one at a time: the wreck effect, the darkened drawings, the
 * cut joints and the fade. Each test calls one CarBehavior method directly on a living car, so no
 * stage depends on another having run. Explode and DarkenCar are checked straight after the call,
 * while CutJoints and FadeOut need the world to step before their effect shows.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

public sealed class DeathSequenceTests
{
    [Fact]
    public void Explode_puts_the_sides_wreck_effect_on_the_body_and_the_pool_keeps_it_after_the_car()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 2, new Vector2(40f, 16f));
        world.Step(3);

        car.Explode();

        // The effect is attached last, so it is the body's last child.
        SceneObject wreck = car.Body!.Transform.GetChild(car.Body.Transform.ChildCount - 1).Object;
        Assert.Equal("CarExplosionBasic_red", wreck.Name);
        Assert.True(wreck.ActiveInHierarchy);
        Assert.Equal(car.Body.Transform.Position, wreck.Transform.Position);

        // The wreck hangs under the body at this point, so it must be taken off before the car
        // goes or it would be destroyed along with it. Afterwards it is inactive and has no
        // parent.
        car.Object.Destroy();
        world.Step();
        Assert.False(wreck.IsDestroyed);
        Assert.False(wreck.ActiveSelf);
        Assert.Null(wreck.Transform.Parent);
    }

    [Fact]
    public void DarkenCar_halves_the_colour_of_every_drawing_and_keeps_alpha()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        var sprites = new List<SpriteRenderer>();
        car.Object.GetComponentsInChildren(sprites);
        // Four different channel values make a mix-up visible: (0.8, 0.6, 0.4) becomes (0.4, 0.3,
        // 0.2) while alpha stays 0.7.
        sprites[0].Color = new Color(0.8f, 0.6f, 0.4f, 0.7f);
        Color[] before = sprites.Select(s => s.Color).ToArray();

        car.DarkenCar();

        for (int i = 0; i < sprites.Count; i++)
            Assert.Equal(before[i] with { R = before[i].R * 0.5f, G = before[i].G * 0.5f, B = before[i].B * 0.5f }, sprites[i].Color);
    }

    [Fact]
    public void CutJoints_lets_every_part_go_up_and_out_of_everything_but_the_ground()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        SceneObject keep = car.GetTyres()[0];
        // The tag exempts this tyre's own joints from the cut, so it has to be set before
        // CutJoints runs. The hinge is added only to have a joint that should survive.
        keep.Tag = CarBehavior.KeepJointsTag;
        keep.AddComponent<HingeJoint>().ConnectedBody = car.Body;
        float bodyY = car.Body!.Position.Y;

        car.CutJoints();
        world.StepSeconds(0.1);

        var joints = new List<Joint>();
        car.Object.GetComponentsInChildren(joints);
        Assert.All(joints.Where(j => j.Object != keep), j => Assert.False(j.Enabled));
        Assert.True(keep.GetComponent<HingeJoint>()!.Enabled);
        foreach (SceneObject part in car.AllParts.Where(p => p != car.Object))
        {
            Assert.Equal(GameLayers.NoCollisions, part.Layer);
            Assert.Equal(SceneObject.Untagged, part.Tag);
        }
        // Rising more than 5 units in a tenth of a second takes an upward throw; a body merely let
        // go would fall.
        Assert.True(car.Body.Position.Y > bodyY + 5f);
        // The parts' new layer passes through cars but still lands on the ground, whereas
        // NoCollisionsForReal ignores the ground too.
        Assert.False(world.World.Collisions.Collides(GameLayers.NoCollisions, GameLayers.Cars));
        Assert.True(world.World.Collisions.Collides(GameLayers.NoCollisions, GameLayers.Ground));
        Assert.False(world.World.Collisions.Collides(GameLayers.NoCollisionsForReal, GameLayers.Ground));
    }

    [Fact]
    public void FadeOut_fades_each_parts_children_sooner_than_the_part()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.Step(3);
        SpriteRenderer tyre = car.GetTyres()[0].GetComponent<SpriteRenderer>()!;
        SpriteRenderer rim = car.GetTyres()[0].Transform.GetChild(0).Object.GetComponent<SpriteRenderer>()!;

        car.FadeOut(1f, 0.5f);
        world.StepSeconds(1.35);
        // At 1.35 seconds the rim, a child of the tyre, is already gone while the tyre is still
        // partly visible. By 1.65 seconds the parts have faded as well.
        Assert.Equal(0f, rim.Color.A);
        Assert.True(tyre.Color.A > 0.2f, $"tyre alpha {tyre.Color.A}");

        world.StepSeconds(0.3);
        var sprites = new List<SpriteRenderer>();
        car.Object.GetComponentsInChildren(sprites);
        // Disabled renderers are left out, since they draw nothing whatever their alpha.
        Assert.All(sprites.Where(s => s.Enabled), s => Assert.Equal(0f, s.Color.A));
    }
}
