using System.Collections.Concurrent;
using Qv.Backend.Video;
using System.Numerics;
using Qv.Engine.Rendering;

namespace Qv.Client.Services.Video;

/// <summary>
/// Our video player: plays a clip's frames at its frame rate times a speed, and seeks to a frame. A
/// minute of frames decoded at once would take well over a gigabyte, so only a short window from the
/// current frame on is decoded, off the frame thread, and the frames left behind are given up (their
/// textures released) as the clip moves on.
/// </summary>
public sealed class ClipPlayback : IDisposable
{
    /// <summary>Frames decoded ahead of the current one.</summary>
    public const int Ahead = 8;

    readonly Sprite?[] _frames;
    // Frames the worker has decoded and the frame thread has not yet taken in.
    readonly ConcurrentQueue<int> _decoded = new();
    // Frames holding a picture, as the frame thread knows them.
    readonly List<int> _held = new(Ahead * 2);
    readonly SemaphoreSlim _wake = new(0);
    readonly Action<Texture>? _release;
    volatile int _target;
    volatile bool _disposed;
    volatile bool _ready;
    double _time;

    /// <param name="release">Frees what the renderer holds for a frame's texture once it is given up.</param>
    public ClipPlayback(VideoClip clip, Action<Texture>? release = null)
    {
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        _release = release;
        _frames = new Sprite?[clip.Frames.Count];
        if (_frames.Length > 0)
            Task.Factory.StartNew(Decode, TaskCreationOptions.LongRunning);
    }

    public VideoClip Clip { get; }

    /// <summary>The first frame is decoded: the clip can be shown.</summary>
    public bool IsReady => _ready;

    /// <summary>Why a frame could not be decoded; none while all have been.</summary>
    public string? Error { get; private set; }
    public bool IsPlaying { get; private set; }
    public float Speed { get; set; } = 1f;
    public int FrameCount => _frames.Length;
    public int CurrentFrame => FrameCount == 0 ? 0 : Math.Min(FrameCount - 1, (int)(_time * Clip.FrameRate));

    /// <summary>Frames holding a picture now (at most the window's).</summary>
    public int FramesHeld => _held.Count;

    /// <summary>
    /// The picture of the current frame, or while it is still being decoded (just after a seek) the
    /// nearest earlier one still held; none before the first is ready.
    /// </summary>
    public Sprite? CurrentSprite
    {
        get
        {
            Follow();
            int current = CurrentFrame;
            for (int i = current; i >= 0 && i >= current - Ahead; i--)
            {
                if (_frames[i] is { } sprite)
                    return sprite;
            }
            return null;
        }
    }

    public void Play() => IsPlaying = true;

    public void Pause() => IsPlaying = false;

    public void Seek(int frame)
    {
        _time = Math.Clamp(frame, 0, Math.Max(0, FrameCount - 1)) / (double)Clip.FrameRate;
        Follow();
    }

    /// <summary>Moves on by <paramref name="seconds"/> of real time while playing; stops on the last frame.</summary>
    public void Advance(double seconds)
    {
        if (!IsPlaying || !_ready || FrameCount == 0)
            return;
        _time += seconds * Speed;
        double end = FrameCount / (double)Clip.FrameRate;
        if (_time >= end)
        {
            _time = (FrameCount - 1) / (double)Clip.FrameRate;
            IsPlaying = false;
        }
        Follow();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _wake.Release();
        Follow();
        for (int i = 0; i < _held.Count; i++)
            GiveUp(_held[i]);
        _held.Clear();
    }

    // On the frame thread: moves the window to the current frame, takes in what the worker decoded and
    // gives up what fell out of the window.
    void Follow()
    {
        int current = CurrentFrame;
        if (current != _target)
        {
            _target = current;
            _wake.Release();
        }
        while (_decoded.TryDequeue(out int frame))
            _held.Add(frame);
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            int frame = _held[i];
            // The frame just behind stays: it is what shows while the next one decodes.
            if (_disposed || frame < current - 1 || frame > current + Ahead)
            {
                GiveUp(frame);
                _held.RemoveAt(i);
            }
        }
    }

    void GiveUp(int frame)
    {
        if (Interlocked.Exchange(ref _frames[frame], null) is { Texture: { } texture })
            _release?.Invoke(texture);
    }

    // The worker: decodes the window's missing frames in order, then waits for the window to move.
    void Decode()
    {
        try
        {
            while (!_disposed)
            {
                int target = _target;
                int last = Math.Min(FrameCount - 1, target + Ahead);
                int next = -1;
                for (int i = target; i <= last; i++)
                {
                    if (Volatile.Read(ref _frames[i]) == null)
                    {
                        next = i;
                        break;
                    }
                }
                if (next < 0)
                {
                    _wake.Wait();
                    continue;
                }
                var sprite = Sprite.FromTexture(Texture.FromImage(Png.Decode(Clip.Frames[next], "frame " + next), "clip frame " + next), Vector2.One);
                Volatile.Write(ref _frames[next], sprite);
                _decoded.Enqueue(next);
                _ready = true;
            }
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException)
        {
            Error = e.Message;
        }
    }
}
