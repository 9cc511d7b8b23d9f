namespace Qv.Backend.Video;

/// <summary>What our server takes of a shared clip: the client trims to it before sending.</summary>
public static class SharedVideoLimits
{
    public const int MaxUploadBytes = 16 * 1024 * 1024;

    /// <summary>A minute at thirty frames a second: what the game's recorder keeps.</summary>
    public const int MaxUploadFrames = 1800;

    /// <summary>
    /// The clip as it may be shared: whole when it is within the limits, else its last frames that fit,
    /// since the end of a match is what a player shares it for.
    /// </summary>
    public static byte[] Shareable(VideoClip clip, byte[] whole)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(whole);
        if (whole.Length <= MaxUploadBytes && clip.Frames.Count <= MaxUploadFrames)
            return whole;
        long frameBytes = 0;
        foreach (byte[] frame in clip.Frames)
            frameBytes += frame.Length + 4;
        long header = whole.Length - frameBytes;
        long budget = MaxUploadBytes - header;
        int first = clip.Frames.Count;
        long kept = 0;
        while (first > 0 && clip.Frames.Count - first < MaxUploadFrames && kept + clip.Frames[first - 1].Length + 4 <= budget)
        {
            first--;
            kept += clip.Frames[first].Length + 4;
        }
        if (first == clip.Frames.Count)
            throw new VideoClipException("not one frame of the clip fits what the server takes");
        var tail = new VideoClip(clip.FrameRate, clip.Width, clip.Height, clip.Metadata, [.. clip.Frames.Skip(first)]);
        return tail.ToBytes();
    }
}
