/*
 * Checks the visual parts that react to a car's control value: exhaust particles, trails, sparks
 * and a bending antenna. Driving gives a car a SetControl in place of its usual controller, so a
 * test dictates the input by writing Value. AddEffect then hangs an effect, written as JSON, under
 * the car's body. After stepping the world, the tests read the particle, trail or line components
 * to see what the input did. The test that calls Driving owns the world and disposes it.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

/// <summary>A controller that answers whatever the test sets.</summary>
sealed class SetControl : ICarController
{
    /// <summary>
    /// The value holds until the test changes it, like a key kept down, and every GetControl call
    /// returns it as it stands.
    /// </summary>
    public float Value { get; set; }

    public float GetControl() => Value;

    public void Destroy()
    {
    }
}

public sealed class InputEffectTests
{
    /// <summary>
    /// The same colour as the #CCCCE6BF in the templates: BF is 191 of 255, about 0.75, which is
    /// why the alpha is compared to two decimals.
    /// </summary>
    static readonly Color Smoke = new(0.8f, 0.8f, 0.9f, 0.75f);

    static (CarWorld World, CarBehavior Car, SetControl Control) Driving(int player)
    {
        var world = new CarWorld();
        CarBehavior car = world.SpawnCar(7, player, new Vector2(0f, 16f));
        var control = new SetControl();
        car.setController(control);
        return (world, car, control);
    }

    static SceneObject AddEffect(CarWorld world, CarBehavior car, string json)
    {
        ObjectTemplate template = TemplateLoader.Parse(json, "effect");
        // The third argument makes the effect a child of the car's body, so it moves and turns
        // with the car.
        return TemplateLoader.Instantiate(template, world.World, car.Body!.Transform);
    }

    /// <summary>
    /// The Flame child gives the effect a second particle system, on which the fade numbers below
    /// depend. Two tests splice extra fields in after the quoted type name with Replace; if that
    /// text changes here, Replace finds nothing and those tests run with the default fields.
    /// </summary>
    const string Exhaust = """
        { "name": "Exhaust", "components": [
            { "type": "ParticleSystem", "StartColor": "#CCCCE6BF" },
            { "type": "TrailRenderer" },
            { "type": "controlParticlesByGasPedal" } ],
          "children": [ { "name": "Flame", "components": [ { "type": "ParticleSystem", "StartColor": "#CCCCE6BF" } ] } ] }
        """;

    // Forward is negative control for player 1 and positive for player 2's mirrored car.
    [Theory]
    [InlineData(1, -1f, true)]
    [InlineData(1, 1f, false)]
    [InlineData(1, -0.05f, false)]
    [InlineData(2, 1f, true)]
    [InlineData(2, 0.5f, true)]
    [InlineData(2, -1f, false)]
    public void Gas_pedal_particles_show_while_the_car_drives_forward(int player, float control, bool shown)
    {
        var (world, car, input) = Driving(player);
        using (world)
        {
            SceneObject exhaust = AddEffect(world, car, Exhaust);
            // The cases also mark out a dead zone: -0.05 is the forward direction for player 1 and
            // still shows nothing, while 0.5 for player 2 gives the full alpha, not half of it.
            input.Value = control;
            world.Step(3);

            foreach (ParticleSystem system in new[] { exhaust.GetComponent<ParticleSystem>()!, exhaust.Transform.GetChild(0).Object.GetComponent<ParticleSystem>()! })
                Assert.Equal(shown ? Smoke.A : 0f, system.StartColor.A, 2);
            Assert.Equal(shown, exhaust.GetComponent<TrailRenderer>()!.Emitting);
        }
    }

    [Fact]
    public void In_play_and_stop_mode_the_system_and_its_children_run_only_while_pressed()
    {
        var (world, car, input) = Driving(1);
        using (world)
        {
            // With backward on and forward off the meaning is turned round: for player 1 a control
            // of 1 plays the systems, and both 0 and -1 stop them.
            SceneObject exhaust = AddEffect(world, car, Exhaust.Replace("\"controlParticlesByGasPedal\"", "\"controlParticlesByGasPedal\", \"usePlayStop\": true, \"backward\": true, \"forward\": false"));
            var own = exhaust.GetComponent<ParticleSystem>()!;
            var child = exhaust.Transform.GetChild(0).Object.GetComponent<ParticleSystem>()!;
            input.Value = 0f;
            world.Step(2);
            Assert.False(own.IsPlaying);
            Assert.False(child.IsPlaying);

            input.Value = 1f;
            world.Step(2);
            Assert.True(own.IsPlaying);
            Assert.True(child.IsPlaying);

            input.Value = -1f;
            world.Step(2);
            Assert.False(own.IsPlaying);
            Assert.False(child.IsPlaying);
        }
    }

    [Fact]
    public void The_fade_alpha_is_shared_and_moves_once_for_every_listed_system()
    {
        var (world, car, input) = Driving(1);
        using (world)
        {
            SceneObject exhaust = AddEffect(world, car, Exhaust.Replace("\"controlParticlesByGasPedal\"", "\"controlParticlesByGasPedal\", \"useAlphaFade\": true, \"appearSpeed\": 1, \"fadeSpeed\": 0.5"));
            var fade = exhaust.GetComponent<controlParticlesByGasPedal>()!;
            world.Step();
            input.Value = -1f;
            // 0.2 s at an appear speed of 1, moved once for each of the two systems, comes to 0.4,
            // the middle of the accepted range.
            world.StepSeconds(0.2);

            // Two systems: the alpha rises twice the appear speed, and clamps at the maximum.
            Assert.InRange(fade.Alpha, 0.36f, 0.44f);
            world.StepSeconds(1);
            Assert.Equal(1f, fade.Alpha);

            input.Value = 0f;
            // Fading works the same way: 0.5 s at 0.5 per second, twice over, takes the alpha from
            // 1 to 0.5.
            world.StepSeconds(0.5);
            Assert.InRange(fade.Alpha, 0.45f, 0.55f);
            // The last listed system shows the alpha after the frame's last move.
            Assert.Equal(fade.Alpha, exhaust.Transform.GetChild(0).Object.GetComponent<ParticleSystem>()!.StartColor.A, 3);
        }
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(-0.5f, true)]
    [InlineData(1f, true)]
    public void Input_particles_play_while_any_input_is_held(float control, bool playing)
    {
        var (world, car, input) = Driving(2);
        using (world)
        {
            // PlayOnStart is off for both systems, so one that plays was started by the input. The
            // sign does not matter, but 0.05 is too small to count.
            SceneObject sparks = AddEffect(world, car, """
                { "name": "Sparks", "components": [ { "type": "ParticleSystem", "PlayOnStart": false }, { "type": "InputParticles" } ],
                  "children": [ { "name": "More", "components": [ { "type": "ParticleSystem", "PlayOnStart": false } ] } ] }
                """);
            input.Value = control;
            world.Step(2);

            Assert.Equal(playing, sparks.GetComponent<ParticleSystem>()!.IsPlaying);
            Assert.Equal(playing, sparks.Transform.GetChild(0).Object.GetComponent<ParticleSystem>()!.IsPlaying);
        }
    }

    [Fact]
    public void An_antenna_bends_fully_in_a_third_of_a_second_and_straightens_as_fast()
    {
        var (world, car, input) = Driving(1);
        using (world)
        {
            SceneObject antenna = AddEffect(world, car, """
                { "name": "Antenna", "position": [-10, 6], "components": [
                    { "type": "LineRenderer", "UseWorldSpace": true },
                    { "type": "LineRendererInput", "_startPoint": "Base", "_endPoint": "Tip" } ],
                  "children": [ { "name": "Base" }, { "name": "Tip", "position": [0, 20] } ] }
                """);
            var bend = antenna.GetComponent<LineRendererInput>()!;
            var line = antenna.GetComponent<LineRenderer>()!;
            world.Step();
            Assert.Equal(20, line.Points.Count);

            input.Value = 1f;
            // The full bend of 10 takes a third of a second, so half that time gives about 5. The
            // further 0.25 s goes past the end, where the amount stops at exactly 10.
            world.StepSeconds(1.0 / 6.0);
            Assert.InRange(bend.CurrentAmount, 4.4f, 5.6f);
            world.StepSeconds(0.25);
            Assert.Equal(10f, bend.CurrentAmount);

            // The line runs up from the base; each node leans off it by the ramp's share of the bend.
            Vector2 up = antenna.Transform.Up, right = antenna.Transform.Right;
            // Node 10 of 20 stands 10 units up the 20-unit antenna and takes half of the bend, so
            // it leans 5 to the right. Measuring from node 0 along the antenna's own axes leaves
            // out where the car is and how it is tilted.
            Vector2 middle = line.Points[10] - line.Points[0];
            Assert.InRange(Vector2.Dot(middle, up), 9.7f, 10.3f);
            Assert.InRange(Vector2.Dot(middle, right), 4.7f, 5.3f);

            input.Value = 0f;
            // Slightly more than a third of a second, enough to come back from 10 to 0.
            world.StepSeconds(0.35);
            Assert.Equal(0f, bend.CurrentAmount);
            // Right is read afresh, because the car has been free to move and turn since the
            // earlier reading.
            Assert.InRange(Vector2.Dot(line.Points[10] - line.Points[0], antenna.Transform.Right), -0.2f, 0.2f);
        }
    }
}
