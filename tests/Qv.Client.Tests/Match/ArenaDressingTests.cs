/*
 * Loads the menus, a match or a saga mission and watches scenery that acts without input: a centre
 * line, an ion beam and an eel. Each test makes its own seeded ClassicWorld, steps it until the
 * effect has had time to happen, then reads object states, counts or positions. The first two
 * tests compare two situations within one world, so their order matters: the menus or the empty
 * world come first, the match after.
 */
using System.Numerics;
using Qv.Client.Match;
using Qv.Client.Match.Background;
using Qv.Client.Saga;
using Qv.Client.Tests.Modes;
using Qv.Client.Tests.Saga;
using Qv.Client.UI.Effects;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match;

/// <summary>Arena and mission dressing that acts by itself: what the menus' show leaves out, effects left behind, a worm that swims.</summary>
public sealed class ArenaDressingTests
{
    /// <summary>
    /// Inactive objects are searched as well, because the menus' case expects the line to exist but
    /// be switched off. Assert.Single also fails on two matches, so a line left over from the
    /// menus' scene would be noticed once the match is loaded.
    /// </summary>
    static SceneObject CentreLine(ClassicWorld world)
    {
        var elements = new List<BackgroundSceneElement>();
        world.World.FindComponents(elements, includeInactive: true);
        return Assert.Single(elements, e => e.Object.Name == "CentreLine").Object;
    }

    [Fact]
    public void The_pasture_centre_line_is_left_out_of_the_menus_show_and_drawn_in_a_real_match()
    {
        using var world = new ClassicWorld(seed: 5);
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => BaseScene.instance is BackgroundScene { cars.Count: >= 2 }), "no background match");
        world.Host.StepFrames(30);
        Assert.False(CentreLine(world).ActiveSelf);

        world.LoadMatch(1, 5, p1Ai: true, p2Ai: true);
        world.Host.StepFrames(2);
        Assert.True(CentreLine(world).ActiveInHierarchy);
    }

    [Fact]
    public void An_ion_beam_leaves_sparks_where_it_struck_once_it_is_gone_and_none_without_an_arena()
    {
        using var world = new ClassicWorld(seed: 6);
        ObjectTemplate beam = world.World.GetSystem<AssetStore>()!.LoadResourceTemplate("Level Items/Saga/Obstacles/IonBeam")!;
        var sparks = new List<Qv.Engine.Rendering.ParticleSystem>();
        // Counts the particle systems that sit on a CarCollisionParticles object or directly under
        // one. A single effect can therefore count more than once, which is why the strike below
        // is judged by an increase and not by a fixed number.
        int Sparks()
        {
            world.World.FindComponents(sparks, includeInactive: true);
            return sparks.Count(p => p.Object.Name.StartsWith("CarCollisionParticles", StringComparison.Ordinal)
                || p.Object.Transform.Parent?.Object.Name.StartsWith("CarCollisionParticles", StringComparison.Ordinal) == true);
        }

        // Before any match there is no arena: a beam that goes leaves nothing.
        Assert.Null(BaseScene.instance?.Level);
        SceneObject stray = TemplateLoader.Instantiate(beam, world.World, Vector2.Zero, 0f);
        world.WaitUntil(() => stray.IsDestroyed, 60 * 2, "the stray beam to go");
        world.Host.StepFrame();
        Assert.Equal(0, Sparks());

        world.LoadMatch(1, 5, p1Ai: true, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        int before = Sparks();
        // Unlike the stray beam, this one is created under the level of a loaded match, so there
        // is an arena to leave sparks in.
        SceneObject strike = TemplateLoader.Instantiate(beam, world.World, new Vector2(40f, -60f), 0f, world.Scene.Level!.Transform);
        world.WaitUntil(() => strike.IsDestroyed, 60 * 2, "the beam to go");
        world.Host.StepFrame();
        Assert.True(Sparks() > before, "the beam left no sparks");
    }

    [Fact]
    public void The_eel_round_the_deep_beast_swims_with_its_body_following_the_heads_path_a_piece_apart()
    {
        using var world = new ClassicWorld(seed: 7);
        SagaMissionScene scene = SagaBossCarTests.LoadScript(world, "saga_boss_beast");
        var worms = new List<WormLogic>();
        scene.Level!.Object.GetComponentsInChildren(worms);
        WormLogic eel = Assert.Single(worms);
        Vector2 start = eel.Transform.Position;
        // It swims in the water between the sand and the stands' rail, never up across the crowd.
        float floor = scene.Level.Transform.Find("Floor/FloorTop")!.Position.Y, rail = floor + 92f;
        float low = float.MaxValue, high = float.MinValue;
        // Widens low and high on each frame by the head's centre plus or minus 5.5 and each
        // piece's plus or minus 4.4, so the body's edges are measured and not just its middle. The
        // extremes carry over between calls: the last check covers both swims, 120 + 240 = 360
        // frames.
        void Swim(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                world.Host.StepFrame();
                low = Math.Min(low, eel.Transform.Position.Y - 5.5f);
                high = Math.Max(high, eel.Transform.Position.Y + 5.5f);
                foreach (Transform? piece in eel._wormPieces)
                {
                    low = Math.Min(low, piece!.Position.Y - 4.4f);
                    high = Math.Max(high, piece.Position.Y + 4.4f);
                }
            }
        }
        Swim(120);
        Assert.True(Vector2.Distance(start, eel.Transform.Position) > 20f, "the eel stayed put");
        // Walks from head to tail, measuring each piece from the one before it and the first from
        // the head. The lower bound of 4 catches pieces that bunch up, the upper one a body that
        // tears apart.
        Transform previous = eel.Transform;
        foreach (Transform? piece in eel._wormPieces)
        {
            float gap = Vector2.Distance(previous.Position, piece!.Position);
            Assert.InRange(gap, 4f, eel._pieceDistance + 0.5f);
            previous = piece;
        }
        Swim(60 * 4);
        // With the rail at floor + 92, the whole body has to keep within a band 62 units high,
        // from floor + 30 up to the rail.
        Assert.True(low > floor + 30f && high < rail, $"the eel swam from {low} to {high}, the water runs from {floor} to {rail}");
    }
}
