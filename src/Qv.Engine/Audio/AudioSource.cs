namespace Qv.Engine.Audio;

/// <summary>
/// Plays one clip at a time through a mixer group, with its own volume, pitch and stereo pan.
/// Made by <see cref="AudioSystem.CreateSource"/>; its position advances in <see cref="AudioSystem.Update"/>,
/// on real time, whether or not a sound device is there, so playing and stopping behave the same when silent.
/// </summary>
public sealed class AudioSource
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private bool _looping;

    internal AudioSource(AudioSystem owner, AudioMixerGroup output, bool pooled)
    {
        Owner = owner;
        Output = output;
        IsPooled = pooled;
    }

    public AudioClip? Clip { get; set; }

    /// <summary>Whether the clip starts over when it ends; takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    public AudioMixerGroup Output { get; set; }

    /// <summary>0 .. 1, before the mixer group's gain.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 1 as recorded, 2 an octave up and twice as fast; 0.05 .. 4.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 4f);
    }

    /// <summary>Stereo position: −1 left, 0 centre, +1 right.</summary>
    public float Pan
    {
        get => _pan;
        set => _pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>The volume that reaches the speakers: <see cref="Volume"/> times the group's gain.</summary>
    public float EffectiveVolume => _volume * Output.Gain;

    internal AudioSystem Owner { get; }

    internal bool IsPooled { get; }

    // What the backend was last told, so unchanged sources cost nothing per frame.
    internal float AppliedVolume { get; set; } = -1f;
    internal float AppliedPitch { get; set; } = -1f;
    internal float AppliedPan { get; set; } = float.NaN;

    /// <summary>Starts the clip from the beginning (restarting it when it plays). Nothing happens without a clip.</summary>
    public void Play()
    {
        if (Clip == null)
            return;
        Time = 0f;
        IsPlaying = true;
        _looping = Loop;
        Owner.StartSource(this);
    }

    public void Stop()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        Time = 0f;
        Owner.StopSource(this);
    }

    // Advances the play position; true when a clip without loop has just ended.
    internal bool Advance(float realDeltaSeconds)
    {
        if (!IsPlaying || Clip == null)
            return false;
        Time += realDeltaSeconds * _pitch;
        if (Time < Clip.Length)
            return false;
        if (_looping)
        {
            Time %= Clip.Length;
            return false;
        }
        IsPlaying = false;
        Time = 0f;
        return true;
    }
}
