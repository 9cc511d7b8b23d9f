/*
 * Moves and shakes the camera of a loaded match and reads where it ends up. The rig pans its world
 * position towards marker objects given as targets, while the shake displaces the local position
 * of its own transform, so the two are checked separately. Shake tests share one pattern: note the
 * resting position, start a shake, step a few frames to see it moved, then step past its end and
 * expect exactly the noted position again.
 */
using System.Numerics;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;
using Qv.Client.UI.Effects;

namespace Qv.Client.Tests.Match;

/// <summary>The match camera rig and its shake, in the "Game" scene.</summary>
public sealed class CameraTests
{
    static CameraMovementController Rig(MatchWorld world) => world.World.FindComponent<CameraMovementController>()!;

    static CameraPerlinShake Shake(MatchWorld world) => world.World.FindComponent<CameraPerlinShake>()!;

    SceneObject Marker(MatchWorld world, float x, float y)
    {
        SceneObject marker = world.World.CreateObject("Target");
        marker.Transform.Position = new Vector2(x, y);
        return marker;
    }

    [Fact]
    public void With_the_arena_defaults_the_view_moves_a_tenth_of_the_targets_mean_x_and_ignores_parked_ones()
    {
        using var world = new MatchWorld(arena: 1);
        CameraMovementController rig = Rig(world);
        rig.SetSpanningAmount(0.1f, 0f);
        rig.SetSpanningTarget([Marker(world, -100f, -60f), Marker(world, 60f, -40f), Marker(world, 900f, 6000f)]);
        rig.StartNormalSpanning();
        world.Scene.StartGame();
        world.StepSeconds(1);

        // The two near markers have a mean x of (-100 + 60) / 2 = -20, and a tenth of that is -2.
        // Had the marker at 900 counted, the mean would be about 287 and the view would sit near
        // 29. The vertical amount is 0, so y stays at the rig's own offset.
        Assert.Equal(-2f, rig.Transform.Position.X, 3);
        Assert.Equal(rig._spanningVerticalOffset, rig.Transform.Position.Y, 3);
    }

    [Fact]
    public void In_pause_the_rig_stands_still_but_a_shake_still_runs_to_its_end_and_puts_the_camera_back()
    {
        using var world = new MatchWorld(arena: 1);
        CameraMovementController rig = Rig(world);
        Vector2 start = rig.Transform.Position;
        rig.SetSpanningAmount(1f, 1f);
        rig.SetSpanningTarget([Marker(world, 150f, 50f)]);
        // StartGame is not called here, unlike in the test above, so the rig must stay put
        // although spanning is on at full amount.
        rig.StartNormalSpanning();
        CameraPerlinShake shake = Shake(world);
        Vector2 rest = shake.Transform.LocalPosition;

        // An unknown preset name still gives a shake. It is under way after one second and over by
        // 2.2.
        shake.ShakeWithPreset("no such preset");
        world.StepSeconds(1);
        Assert.Equal(start, rig.Transform.Position);
        Assert.NotEqual(rest, shake.Transform.LocalPosition);

        world.StepSeconds(1.2);
        Assert.Equal(rest, shake.Transform.LocalPosition);
    }

    [Fact]
    public void A_switched_off_shake_moves_nothing()
    {
        using var world = new MatchWorld(arena: 1);
        CameraPerlinShake shake = Shake(world);
        shake.screenShakeEnabled = false;
        Vector2 rest = shake.Transform.LocalPosition;

        shake.ShakeWithPreset("sharp");
        shake.shakeScreen();
        world.Step(10);

        Assert.Equal(rest, shake.Transform.LocalPosition);
    }
}

/// <summary>The shake's upkeep: shakes come from every explosion and bullet hit, so they must cost nothing once warm.</summary>
public sealed class CameraShakeReuseTests
{
    static CameraPerlinShake Shake(MatchWorld world) => world.World.FindComponent<CameraPerlinShake>()!;

    [Fact]
    public void Shakes_after_the_first_allocate_nothing_and_each_still_moves_the_camera_and_ends_at_rest()
    {
        using var world = new MatchWorld(arena: 1);
        CameraPerlinShake shake = Shake(world);
        Vector2 rest = shake.Transform.LocalPosition;
        // This first shake warms things up and is left out of the count, as it may allocate.
        shake.shakeScreenWithCustomStrength(0.5f, 20f, 20f, false);
        world.StepSeconds(1);
        Assert.Equal(rest, shake.Transform.LocalPosition);

        long shakeBytes = 0;
        for (int i = 0; i < 3; i++)
        {
            // The counter is read right before and after the call, so only starting a shake is
            // measured and not the frames stepped in between.
            long before = GC.GetAllocatedBytesForCurrentThread();
            shake.shakeScreenWithCustomStrength(0.5f, 20f, 20f, false);
            shakeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            world.Step(5);
            Assert.NotEqual(rest, shake.Transform.LocalPosition);
            // A shake over one under way starts it again from rest.
            before = GC.GetAllocatedBytesForCurrentThread();
            shake.ShakeWithPreset("no such preset");
            shakeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            world.Step(5);
            Assert.NotEqual(rest, shake.Transform.LocalPosition);
            // Long enough for the preset shake, which outlasts one second. Ending exactly at rest
            // shows that the restart did not take the displaced position as its new base.
            world.StepSeconds(2.5);
            Assert.Equal(rest, shake.Transform.LocalPosition);
        }
        Assert.Equal(0, shakeBytes);
    }

    [Fact]
    public void A_camera_switched_off_mid_shake_shakes_again_once_back_and_a_round_start_cuts_a_shake_off()
    {
        using var world = new MatchWorld(arena: 1);
        CameraPerlinShake shake = Shake(world);
        Vector2 rest = shake.Transform.LocalPosition;
        shake.shakeScreen();
        world.Step(5);
        shake.Object.SetActive(false);
        shake.Object.SetActive(true);
        // Switching off can leave the camera displaced, so the test puts it back by hand. Five
        // still frames then prove that the old shake does not resume.
        shake.Transform.LocalPosition = rest;
        world.Step(5);
        Assert.Equal(rest, shake.Transform.LocalPosition);

        shake.shakeScreenWithCustomStrength(0.5f, 20f, 20f, false);
        world.Step(5);
        Assert.NotEqual(rest, shake.Transform.LocalPosition);
        world.StepSeconds(1);
        Assert.Equal(rest, shake.Transform.LocalPosition);

        shake.shakeScreen();
        world.Step(5);
        world.Scene.RestartRound();
        // Compared with wherever the cut left the camera, not with rest: the round start has to
        // stop the movement, and nothing is asked about the position.
        Vector2 cut = shake.Transform.LocalPosition;
        world.Step(5);
        Assert.Equal(cut, shake.Transform.LocalPosition);
    }
}
