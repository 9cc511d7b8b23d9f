/*
 * Places shipped arena backgrounds in a fresh CarWorld, finds single pieces by their transform
 * path and samples them once per stepped frame. The tests keep running extremes, distinct pictures
 * or counts of rising edges over many seconds, then assert on those totals, because the moment of
 * a single change depends on the draws. EffectRandom is seeded before the background is placed in
 * the tests that watch random scenery, so a run repeats exactly. The last test turns this round
 * and watches GameRandom, the match's own generator, to show that the scenery leaves its sequence
 * alone.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Tests.Car;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.UI.Effects;

/// <summary>
/// The arenas' scenery as the shipped backgrounds carry it (behind every match and the menus): the
/// stadium screens, ad boards and floodlights change picture, the volcano rumbles and glows, the moon
/// blinks and the blimp floats, all without touching the match's seeded generator.
/// </summary>
public sealed class ArenaSceneryPlacementTests
{
    static SceneObject Background(CarWorld world, ArenaBackgroundID id) =>
        TemplateLoader.Instantiate(world.Registry.GetArenaBackground(id)!, world.World, Vector2.Zero, 0f);

    /// <summary>
    /// Each row names an arena, a path below the background's root and the component that must
    /// drive the picture there. Football's ad board and floodlights are separate rows because
    /// different components change them.
    /// </summary>
    public static TheoryData<ArenaBackgroundID, string, Type> PictureChangers => new()
    {
        { ArenaBackgroundID.Default, "Screen/ScreenGlow", typeof(TimedSimpleFrameAnimation) },
        { ArenaBackgroundID.Winter, "Screen/ScreenGlow", typeof(TimedSimpleFrameAnimation) },
        { ArenaBackgroundID.Dinosaur, "AdBoard", typeof(RandomizedSimpleFrameAnimation) },
        { ArenaBackgroundID.Football, "AdBoard", typeof(RandomizedSimpleFrameAnimation) },
        { ArenaBackgroundID.Football, "Floodlight", typeof(RandomFramwSwapper) },
        { ArenaBackgroundID.Football, "Floodlight2", typeof(RandomFramwSwapper) },
        { ArenaBackgroundID.Dinosaur, "Volcano/Crater", typeof(CurveFrameAnimation) },
    };

    [Theory]
    [MemberData(nameof(PictureChangers))]
    public void A_piece_of_scenery_changes_its_picture_now_and_then_and_goes_back_to_its_own(ArenaBackgroundID id, string path, Type kind)
    {
        using var world = new CarWorld();
        EffectRandom.InitState(4);
        SceneObject piece = Background(world, id).Transform.Find(path)!.Object;
        var components = new List<Component>();
        piece.GetComponents(components);
        // Compares the exact runtime type, so a subclass of the expected animation would not
        // satisfy the row.
        Assert.Contains(components, c => c.GetType() == kind);
        SpriteRenderer renderer = piece.GetComponent<SpriteRenderer>()!;
        Sprite? own = renderer.Sprite;
        // The own picture is in the set from the start, so a count of two later means at least one
        // different picture was shown. Likewise two changes are the least that can lead away from
        // the own picture and back to it.
        var seen = new HashSet<Sprite?> { own };
        int changes = 0, backToOwn = 0;
        Sprite? last = own;
        // Thirty seconds: the floodlight's flicker (one chance in two hundred a frame) and the ad boards' four-second beat both show.
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            world.Step();
            if (renderer.Sprite != last)
            {
                changes++;
                // Compares the look and not the instance, since the resting frame in an
                // animation's list may be a different Sprite from the one the renderer began with.
                if (SameLook(renderer.Sprite, own))
                    backToOwn++;
                last = renderer.Sprite;
                seen.Add(last);
            }
        }
        Assert.True(changes >= 2, $"{path} of {id} changed picture {changes} times");
        Assert.True(seen.Count >= 2);
        Assert.True(backToOwn >= 1, $"{path} of {id} never showed its own picture again");
    }

    // The frame lists restate the piece's own look as their resting frame; a sprite's built shape is no part of its look.
    static bool SameLook(Sprite? a, Sprite? b) =>
        a is { } x && b is { } y && (x.Kind, x.Size, x.Fill, x.GradientEnd) == (y.Kind, y.Size, y.Fill, y.GradientEnd);

    [Theory]
    [InlineData(ArenaBackgroundID.Dinosaur, "Volcano", 8f)]
    [InlineData(ArenaBackgroundID.Default, "Blimp", 70f)]
    public void A_moving_piece_moves_about_its_place_and_never_wanders_off(ArenaBackgroundID id, string path, float reach)
    {
        using var world = new CarWorld();
        EffectRandom.InitState(9);
        Transform piece = Background(world, id).Transform.Find(path)!;
        world.Step();
        // Home is read after one step, so whatever the pieces do in their first frame belongs to
        // the starting position and not to the distance wandered.
        Vector2 home = piece.Position;
        float farthest = 0f, stillFrames = 0f;
        Vector2 last = home;
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            world.Step();
            farthest = MathF.Max(farthest, Vector2.Distance(piece.Position, home));
            // Exact equality is meant: only a frame without any movement counts as still. Of the
            // 720 frames sampled, the volcano must spend more than 240 this way.
            if (piece.Position == last)
                stillFrames++;
            last = piece.Position;
        }
        Assert.True(farthest > 1f, $"{path} moved {farthest}");
        Assert.True(farthest < reach, $"{path} wandered {farthest}");
        if (id == ArenaBackgroundID.Dinosaur)
        {
            // The volcano rumbles in bursts and stands still between them.
            Assert.True(stillFrames > 4 * 60, $"the volcano stood still {stillFrames} frames");
        }
    }

    [Fact]
    public void The_sun_swells_now_and_then_and_never_shrinks_below_its_own_size()
    {
        using var world = new CarWorld();
        EffectRandom.InitState(5);
        Transform sun = Background(world, ArenaBackgroundID.Default).Transform.Find("Sun")!;
        float smallest = float.MaxValue, largest = 0f;
        int swells = 0;
        bool swollen = false;
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            world.Step();
            smallest = MathF.Min(smallest, sun.LocalScale.X);
            largest = MathF.Max(largest, sun.LocalScale.X);
            // A swell is counted when the scale crosses 1.06 from below. The flag keeps a swell
            // lasting many frames from being counted again until the scale has dropped back to
            // 1.06 or less.
            bool now = sun.LocalScale.X > 1.06f;
            if (now && !swollen)
                swells++;
            swollen = now;
        }
        // Exact equality proves two things: the sun never dips under its own size, and it is back
        // at precisely that size in at least one sampled frame.
        Assert.Equal(1f, smallest);
        Assert.InRange(largest, 1.1f, 1.12f);
        Assert.InRange(swells, 3, 12);
    }

    [Fact]
    public void The_moon_rises_in_one_of_its_looks_each_match()
    {
        var looks = new HashSet<Sprite?>();
        // Twelve separate worlds with seeds 0 to 11 stand for twelve matches. The pick is read
        // after one step, must come from the swapper's own list, and must differ at least once
        // across the seeds.
        for (int match = 0; match < 12; match++)
        {
            using var world = new CarWorld();
            EffectRandom.InitState(match);
            SceneObject moon = Background(world, ArenaBackgroundID.Winter).Transform.Find("Moon")!.Object;
            world.Step();
            Sprite? shown = moon.GetComponent<SpriteRenderer>()!.Sprite;
            Assert.Contains(shown, moon.GetComponent<RandomSpriteSwapper>()!.sprites);
            looks.Add(shown);
        }
        Assert.True(looks.Count >= 2, "the moon always looked the same");
    }

    [Fact]
    public void The_moon_blinks_each_eye_shut_and_open_again_to_its_own_size()
    {
        using var world = new CarWorld();
        EffectRandom.InitState(2);
        SceneObject moon = Background(world, ArenaBackgroundID.Winter).Transform.Find("Moon")!.Object;
        Assert.Equal(2, moon.GetComponent<EyeBlinker>()!._eyes.Count);
        // Both eyes live in the same running world, so the right eye's eight seconds begin only
        // after the left eye's check has ended.
        foreach (string eyeName in new[] { "EyeLeft", "EyeRight" })
        {
            Transform eye = moon.Transform.Find(eyeName)!;
            Vector2 own = eye.LocalScale;
            float flattest = own.Y;
            for (int frame = 0; frame < 8 * 60; frame++)
            {
                world.Step();
                flattest = MathF.Min(flattest, eye.LocalScale.Y);
            }
            Assert.True(flattest < 0.2f * own.Y, $"{eyeName} squashed only to {flattest}");
            // The eight seconds may end in the middle of a blink, so the world is stepped on until
            // the eye is exactly its own size again.
            while (eye.LocalScale != own)
                world.Step();
            Assert.Equal(own, eye.LocalScale);
        }
    }

    [Theory]
    [InlineData(ArenaBackgroundID.Default)]
    [InlineData(ArenaBackgroundID.Dinosaur)]
    [InlineData(ArenaBackgroundID.Winter)]
    [InlineData(ArenaBackgroundID.Football)]
    public void The_scenery_draws_nothing_from_the_match_s_seeded_generator(ArenaBackgroundID id)
    {
        // Seeds the generator, runs twenty seconds and returns the next draw. One extra draw in
        // that time would shift the sequence and change the result. Seeding happens in here, after
        // the scenery is placed, so the comparison covers the running time and not the placing.
        static int NextAfter(CarWorld world)
        {
            GameRandom.InitState(77);
            world.StepSeconds(20);
            return GameRandom.Range(0, int.MaxValue);
        }
        using var bare = new CarWorld();
        // The bare world gives the baseline, which already includes whatever a CarWorld draws by
        // itself; the dressed world must end at the same place in the sequence.
        int expected = NextAfter(bare);
        using var dressed = new CarWorld();
        Background(dressed, id);
        Assert.Equal(expected, NextAfter(dressed));
    }
}
