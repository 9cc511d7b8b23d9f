using Qv.Backend.Video;
using Qv.Client.Content;
using Qv.Engine.Rendering;

namespace Qv.Client.Services.Video;

/// <summary>Our own short videos, drawn from shapes: a video id always gives the same clip.</summary>
public static class DrawnVideos
{
    public const float FrameRate = 30f;
    public const float Seconds = 3f;

    /// <summary>Three seconds of two cars in an arena at thirty frames a second, varied by <paramref name="videoId"/>.</summary>
    public static VideoClip Make(string videoId)
    {
        ArgumentNullException.ThrowIfNull(videoId);
        int count = (int)(FrameRate * Seconds);
        var frames = new byte[count][];
        Parallel.For(0, count, i =>
        {
            Texture texture = DrawnPictures.Draw("video", videoId, (i + 1f) / count);
            frames[i] = Png.Encode(texture.Source!);
        });
        return new VideoClip(FrameRate, DrawnPictures.Width, DrawnPictures.Height,
            new Dictionary<string, string> { ["videoId"] = videoId, ["source"] = "drawn" }, frames);
    }
}
