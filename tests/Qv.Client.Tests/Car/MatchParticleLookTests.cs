/*
 * Runs seeded matches headlessly and reads the particle systems they create. One test loads two
 * computer cars and compares the colour of the puff component on each car's root object. The other
 * instantiates the blue car's explosion template at three spots and inspects the Sparks child of
 * each blast, with the shared GameRandom stream reseeded around the work so that any draw from it
 * shows.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Tests.Modes;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

/// <summary>Particle looks in a match that depend on the side or vary from one effect to the next.</summary>
public sealed class MatchParticleLookTests
{
    // Player 2's car is the blue template mirrored: its spirit car's puff where it appears turns red.
    [Fact]
    public void The_spirit_cars_puff_where_it_appears_is_blue_for_the_first_player_and_red_on_the_mirrored_side()
    {
        using var world = new ClassicWorld(seed: 9);
        world.LoadMatch(58, 58, p1Ai: true, p2Ai: true);
        world.Host.StepFrames(3);
        Dictionary<int, ParticleSystem> puffs = world.Scene.cars.ToDictionary(c => c.Player, c => c.GetComponent<ParticleSystem>()!);
        Color blue = puffs[1].StartColor;
        Assert.True(blue.B > blue.R, $"player 1's puff {blue} is not blue");
        Assert.True(puffs[2].Transform.LocalScale.X < 0f);
        // Red and blue trade places while green and alpha stay: a start colour of (0.2, 0.5, 1, 1)
        // must come out as (1, 0.5, 0.2, 1).
        Assert.Equal(new Color(blue.B, blue.G, blue.R, blue.A), puffs[2].StartColor);
        Assert.True(puffs[2].IsPlaying || puffs[2].ParticleCount > 0);
    }

    [Fact]
    public void Car_explosions_spark_for_a_length_and_force_of_their_own_without_drawing_from_the_matchs_stream()
    {
        using var world = new ClassicWorld(seed: 10);
        world.LoadMatch(1, 5, p1Ai: true, p2Ai: true);
        world.Host.StepFrames(2);
        ObjectTemplate template = world.World.GetSystem<AssetStore>()!.LoadResourceTemplate(BaseScene.BlueCarExplosionPath)!;
        GameRandom.InitState(1234);
        var sparks = new List<ParticleSystem>();
        foreach (Vector2 at in new[] { new Vector2(-80f, 0f), new Vector2(60f, 20f), new Vector2(10f, -40f) })
        {
            SceneObject blast = TemplateLoader.Instantiate(template, world.World, at, 0f);
            sparks.Add(blast.Transform.Find("Sparks")!.Object.GetComponent<ParticleSystem>()!);
        }
        // The first value after the blasts must equal the first value of a freshly seeded stream.
        // A single draw while instantiating would leave the second value of seed 1234 here
        // instead.
        float next = GameRandom.Value;
        GameRandom.InitState(1234);
        Assert.Equal(GameRandom.Value, next);
        Assert.All(sparks, s =>
        {
            Assert.InRange(s.Duration, 0.25f, 0.5f);
            Assert.InRange(s.MinSpeed, 90f, 200f);
            Assert.Equal(s.MinSpeed, s.MaxSpeed);
        });
        // The ranges alone would also pass if the three blasts shared one roll.
        Assert.Equal(3, sparks.Select(s => s.Duration).Distinct().Count());
    }
}
