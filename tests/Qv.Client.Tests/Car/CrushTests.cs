/*
 * Checks whom the two crushers hurt, using the Damaged list that the recording scene fills. Crush
 * is a one-off ability: it needs its car and a payload with the crash point before Activate, and
 * then rests. ConstantCrush works by itself as the world steps, with its side either set by hand
 * or taken from the car it is mounted on.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

public sealed class CrushTests
{
    [Fact]
    public void A_crush_hurts_only_opposing_heads_near_the_crash_point_and_rests_half_a_second()
    {
        using var world = new CarWorld();
        CarBehavior own = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        CarBehavior near = world.SpawnCar(19, 2, new Vector2(150f, 16f));
        world.SpawnCar(19, 2, new Vector2(400f, 16f));
        world.StepSeconds(0.3);
        SceneObject stomper = world.World.CreateObject("Stomper");
        Crush crush = stomper.AddComponent<Crush>();
        crush.SetCarScript(own);
        // The crash point is 40 units left of the near car and about 290 from the third car, which
        // is also an opponent, so only distance can spare that one.
        crush.SendPayload(new CrushPayload(near.Body!.Position + new Vector2(-40f, 0f)));
        crush.Activate();
        world.Step();

        Assert.Equal([near], world.Scene.Damaged);

        // Half a second of rest before the next stomp counts.
        crush.Activate();
        world.Step();
        Assert.Single(world.Scene.Damaged);
        world.StepSeconds(0.5);
        crush.Activate();
        // No step is needed here: the hit is recorded during Activate itself.
        Assert.Equal(2, world.Scene.Damaged.Count);
    }

    [Fact]
    public void A_constant_crusher_keeps_hurting_the_other_side_near_it()
    {
        using var world = new CarWorld();
        CarBehavior friend = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        CarBehavior foe = world.SpawnCar(19, 2, new Vector2(60f, 16f));
        world.StepSeconds(0.3);
        SceneObject crusher = world.World.CreateObject("Crusher");
        crusher.Transform.Position = new Vector2(30f, 16f);
        // This crusher hangs on no car, so the test gives it player 1's side before the first
        // step. At x = 30 it is equally far from both cars, and only the side separates them.
        crusher.AddComponent<ConstantCrush>()._player = 1;
        world.Step(2);
        Assert.DoesNotContain(friend, world.Scene.Damaged);
        Assert.Contains(foe, world.Scene.Damaged);
    }

    // A crusher mounted on a car takes that car's side: on the red car it hurts the blue head, not its own.
    [Fact]
    public void A_crusher_on_the_red_car_spares_its_own_head_and_hurts_the_blue_one()
    {
        using var world = new CarWorld();
        CarBehavior blue = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        CarBehavior red = world.SpawnCar(19, 2, new Vector2(60f, 16f));
        world.StepSeconds(0.3);
        SceneObject crusher = world.World.CreateObject("Roller");
        // Parented before the component is added, so the car is already above it when the crusher
        // looks for its side. The test never sets _player; the 2 asserted below comes from the red
        // car.
        crusher.Transform.SetParent(red.Body!.Transform);
        crusher.Transform.Position = new Vector2(30f, 16f);
        ConstantCrush roller = crusher.AddComponent<ConstantCrush>();
        world.Step(2);
        Assert.Equal(2, roller._player);
        Assert.DoesNotContain(red, world.Scene.Damaged);
        Assert.Contains(blue, world.Scene.Damaged);
        Assert.True(roller.Crushes > 0);
    }
}
