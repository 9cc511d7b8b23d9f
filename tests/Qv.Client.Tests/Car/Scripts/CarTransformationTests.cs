/*
 * Drives a car's change into another model inside a running match, since the swap has to replace
 * the car in the scene's own list. Start prepares the match and the script; the tests then
 * activate it and look the car up again by its player number, because the old car object is
 * destroyed. The later tests add a full-screen effect, which brings in a spell with the clock
 * stopped, and check who sets the time scale afterwards.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Client.Tests.Match;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Scripts;

/// <summary>A car that turns into another model once, and the game's clock around its frozen moment.</summary>
public sealed class CarTransformationTests
{
    /// <summary>
    /// Seeds the game's random source so that runs repeat, and gives the red car's head immunity so
    /// that a hit does not end it early. The caller owns the returned world and must dispose it,
    /// which the tests do with a using block after taking the tuple apart.
    /// </summary>
    static (MatchWorld World, CarBehavior Red, CarTransformation Transformation, CarContentInfoScriptable Other) Start(bool fullScreen)
    {
        GameRandom.InitState(5);
        var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
        red.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Debug);
        CarTransformation transformation = red.Object.AddComponent<CarTransformation>();
        transformation.SetCarScript(red);
        transformation._activateInstantly = true;
        // The other model must differ from the red car's, or the id check after the swap would
        // prove nothing: 7 normally, 12 if the car already is 7. As the only entry in the list, it
        // is also the only possible choice.
        CarContentInfoScriptable other = ResourceManagerMono.Instance!.GetCarContentInfo(red.id == 7 ? 12 : 7)!;
        transformation._possibleCars.Add(other);
        if (fullScreen)
            transformation._fullScreenEffect = TemplateLoader.Parse("""{ "name": "Flash" }""", "flash");
        return (world, red, transformation, other);
    }

    [Fact]
    public void A_car_turns_once_into_one_of_its_possible_cars()
    {
        (MatchWorld world, CarBehavior red, CarTransformation transformation, CarContentInfoScriptable other) = Start(fullScreen: false);
        using (world)
        {
            transformation.Activate();
            // A second activation before the swap has run must not produce a second car for the
            // player.
            transformation.Activate();
            world.Step(3);

            Assert.True(red.IsDestroyed);
            CarBehavior swapped = world.Scene.cars.Single(c => c.Player == 2);
            Assert.Equal(other.ID, swapped.id);
            Assert.True(transformation.Activated);
            Assert.Single(world.Scene.cars, c => c.Player == 2);
        }
    }

    [Fact]
    public void A_car_waits_to_turn_while_another_car_is_near()
    {
        (MatchWorld world, CarBehavior red, CarTransformation transformation, _) = Start(fullScreen: false);
        using (world)
        {
            transformation._activateInstantly = false;
            CarBehavior blue = world.Scene.cars.Single(c => c.Player == 1);
            blue.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Debug);
            // The transformation reads its own position: the blue car sits right on it.
            transformation.Transform.Position = blue.Body!.Position;

            transformation.Activate();
            world.StepSeconds(1.6);
            Assert.False(red.IsDestroyed);

            // Nothing is activated again: the waiting script has to notice by itself that the
            // other car is now 400 units off.
            transformation.Transform.Position = blue.Body.Position + new Vector2(0f, 400f);
            world.StepSeconds(0.5);
            Assert.True(red.IsDestroyed);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frozen_moment_gives_back_the_clock_it_found(bool slowMotion)
    {
        (MatchWorld world, _, CarTransformation transformation, _) = Start(fullScreen: true);
        using (world)
        {
            if (slowMotion)
                world.Scene.StartSlowMotion();
            float scale = world.World.Clock.TimeScale;
            float step = world.World.Clock.FixedDeltaTime;

            transformation.Activate();
            // The wait before the freeze is game time: slow motion stretches it.
            world.StepSeconds(0.1 + transformation._transformEffectDuration / scale);
            Assert.Equal(0f, world.World.Clock.TimeScale);
            // Game time stands still at scale 0, so the frozen moment can only end by real time.
            world.StepSeconds(1.6);

            // Comparing with the values read beforehand makes the slow-motion case fail if the
            // script simply set the clock back to normal speed.
            Assert.Equal(scale, world.World.Clock.TimeScale);
            Assert.Equal(step, world.World.Clock.FixedDeltaTime);
            Assert.NotNull(world.World.FindObject("Flash"));
        }
    }

    [Fact]
    public void A_pause_taken_during_the_frozen_moment_keeps_the_game_paused()
    {
        (MatchWorld world, _, CarTransformation transformation, _) = Start(fullScreen: true);
        using (world)
        {
            transformation.Activate();
            world.StepSeconds(0.5);
            world.Scene.Pause(Qv.Client.Match.BaseScene.PauseReason.PausePressed);
            // Two seconds outlast the frozen moment, so its end has come and must have left the
            // pause's time scale of 0 alone.
            world.StepSeconds(2);
            Assert.Equal(0f, world.World.Clock.TimeScale);
        }
    }
}
