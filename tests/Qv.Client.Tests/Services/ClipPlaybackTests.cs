/*
 * Runs ClipPlayback against a clip built in memory whose pictures carry their own index in their
 * width, so that the texture on show tells which frame it is. One helper builds the clip; the
 * other sleeps and looks again until the wanted width appears, since decoding goes on while the
 * test thread waits. One test plays to the end, seeks back and disposes, watching the frames held
 * and the textures given up; the other breaks one picture and waits for the player's error.
 */
using Qv.Backend.Video;
using Qv.Client.Services.Video;
using Qv.Engine.Rendering;

namespace Qv.Client.Tests.Services;

/// <summary>The player holds a short window of decoded frames, however long the clip.</summary>
public sealed class ClipPlaybackTests
{
    static VideoClip Numbered(int frames)
    {
        var pictures = new List<byte[]>();
        for (int i = 0; i < frames; i++)
        {
            // Each frame's width tells which frame it is.
            var image = new Image(i + 1, 2);
            image.SetPixel(0, 0, Color.White);
            pictures.Add(Png.Encode(image));
        }
        return new VideoClip(30f, 8, 2, new Dictionary<string, string>(), pictures);
    }

    /// <summary>
    /// Gives up after 30 real seconds and then asserts, so a frame that does not come fails on its
    /// width and does not hang the run. Frame 40 is expected as a texture 41 wide.
    /// </summary>
    static void WaitFor(ClipPlayback player, int frame)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (player.CurrentSprite?.Texture?.Width != frame + 1 && real.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Sleep(1);
        Assert.Equal(frame + 1, player.CurrentSprite?.Texture?.Width);
    }

    [Fact]
    public void A_long_clip_plays_and_seeks_with_a_window_of_frames_and_gives_up_the_rest()
    {
        var released = new List<Texture>();
        using var player = new ClipPlayback(Numbered(300), t => released.Add(t));
        WaitFor(player, 0);
        Assert.True(player.IsReady);

        player.Play();
        var seen = new HashSet<int>();
        // Each step advances one frame's time at 30 frames a second, so 300 frames take about 300
        // steps; the bound of 400 leaves slack and ends the loop if playback does not.
        for (int step = 0; step < 400 && player.IsPlaying; step++)
        {
            player.Advance(1 / 30.0);
            // The picture shown is the current frame's or, while it decodes, one just before it.
            if (player.CurrentSprite?.Texture is { } shown)
            {
                Assert.InRange(shown.Width - 1, player.CurrentFrame - ClipPlayback.Ahead, player.CurrentFrame);
                seen.Add(shown.Width - 1);
            }
            Assert.InRange(player.FramesHeld, 0, ClipPlayback.Ahead + 2);
            Thread.Sleep(1);
        }
        Assert.Equal(299, player.CurrentFrame);
        // Up to Ahead + 2 of the frames shown may still be held, so at least the rest must have
        // reached the release callback.
        Assert.True(released.Count >= seen.Count - ClipPlayback.Ahead - 2, $"{released.Count} released of {seen.Count} shown");

        // A seek back shows the frame sought once it is decoded, and nothing far from it stays held.
        player.Seek(40);
        WaitFor(player, 40);
        Assert.InRange(player.FramesHeld, 1, ClipPlayback.Ahead + 2);

        int before = released.Count;
        player.Dispose();
        Assert.True(released.Count > before, "the window's frames are given up with the player");
        Assert.Equal(0, player.FramesHeld);
    }

    [Fact]
    public void A_frame_that_does_not_decode_is_reported_when_reached()
    {
        VideoClip good = Numbered(12);
        var frames = good.Frames.ToList();
        frames[3] = [1, 2, 3, 4];
        // Play is not called in this test, so the error has to come from decoding ahead of frame
        // 0.
        using var player = new ClipPlayback(new VideoClip(30f, 8, 2, new Dictionary<string, string>(), frames));
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (player.Error == null && real.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Sleep(1);
        Assert.NotNull(player.Error);
    }
}
