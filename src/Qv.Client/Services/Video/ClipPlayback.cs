using Qv.Backend.Video;
using System.Numerics;
using Qv.Engine.Rendering;

namespace Qv.Client.Services.Video;

/// <summary>
/// Our video player: plays a clip's frames at its frame rate times a speed, and seeks to a frame. The
/// pictures are decoded once, off the frame thread, so playing allocates nothing.
/// </summary>
public sealed class ClipPlayback
{
    readonly Sprite?[] _frames;
    volatile bool _decoded;
    double _time;

    public ClipPlayback(VideoClip clip)
    {
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        _frames = new Sprite?[clip.Frames.Count];
        Task.Run(() =>
        {
            try
            {
                for (int i = 0; i < _frames.Length; i++)
                    _frames[i] = Sprite.FromTexture(Texture.FromImage(Png.Decode(clip.Frames[i], "frame " + i), "clip frame " + i), Vector2.One);
                _decoded = true;
            }
            catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException)
            {
                Error = e.Message;
            }
        });
    }

    public VideoClip Clip { get; }
    public bool IsReady => _decoded;

    /// <summary>Why the frames could not be decoded; none while they decode or once they are.</summary>
    public string? Error { get; private set; }
    public bool IsPlaying { get; private set; }
    public float Speed { get; set; } = 1f;
    public int FrameCount => _frames.Length;
    public int CurrentFrame => FrameCount == 0 ? 0 : Math.Min(FrameCount - 1, (int)(_time * Clip.FrameRate));
    /// <summary>The picture of the current frame, made once with the others.</summary>
    public Sprite? CurrentSprite => _decoded && FrameCount > 0 ? _frames[CurrentFrame] : null;

    public void Play() => IsPlaying = true;

    public void Pause() => IsPlaying = false;

    public void Seek(int frame) => _time = Math.Clamp(frame, 0, Math.Max(0, FrameCount - 1)) / (double)Clip.FrameRate;

    /// <summary>Moves on by <paramref name="seconds"/> of real time while playing; stops on the last frame.</summary>
    public void Advance(double seconds)
    {
        if (!IsPlaying || !_decoded || FrameCount == 0)
            return;
        _time += seconds * Speed;
        double end = FrameCount / (double)Clip.FrameRate;
        if (_time >= end)
        {
            _time = (FrameCount - 1) / (double)Clip.FrameRate;
            IsPlaying = false;
        }
    }
}
