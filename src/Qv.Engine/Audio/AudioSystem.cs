using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Audio;

/// <summary>
/// The game's sound: clips registered by name, sources that play them through the mixer, and a
/// pool of sources for one-shot effects that grows by <see cref="PoolGrowth"/> and is reused, so
/// playing an effect allocates nothing once the pool is large enough. Added to the world, it
/// advances at the end of every frame by the real frame time (sound goes on while the game is
/// paused); the world disposes it, and the sound device with it.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    public const int PoolGrowth = 10;

    private readonly IAudioBackend _backend;
    private readonly Clock _clock;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _pool = new();

    public AudioSystem(IAudioBackend backend, Clock clock, AudioMixer? mixer = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(clock);
        _backend = backend;
        _clock = clock;
        Mixer = mixer ?? AudioMixer.CreateDefault();
        GrowPool();
    }

    public AudioMixer Mixer { get; }

    /// <summary>True when nothing is heard (headless, or no sound device); everything else works as usual.</summary>
    public bool IsSilent => _backend.IsSilent;

    public int PoolSize => _pool.Count;

    /// <summary>Registers a clip under its name. A name taken already keeps its first clip and answers false.</summary>
    public bool RegisterClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return _clips.TryAdd(clip.Name, clip);
    }

    /// <summary>The clip registered under <paramref name="name"/>, or null.</summary>
    public AudioClip? FindClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>A source routed to <paramref name="output"/> (the master group when null); it lives until <see cref="DestroySource"/>.</summary>
    public AudioSource CreateSource(AudioMixerGroup? output = null)
    {
        var source = new AudioSource(this, output ?? Mixer.Master, pooled: false);
        _sources.Add(source);
        return source;
    }

    public void DestroySource(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IsPooled)
            throw new InvalidOperationException("#AudioSystem - One-shot sources go back to the pool by themselves");
        source.Stop();
        if (_sources.Remove(source))
            _backend.Release(source);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on a free pooled source, through <paramref name="output"/> (the FX
    /// group when null), and returns that source, which goes back to the pool when the clip ends.
    /// </summary>
    public AudioSource PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f, float pan = 0f, AudioMixerGroup? output = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioSource? source = null;
        foreach (AudioSource pooled in _pool)
        {
            if (!pooled.IsPlaying)
            {
                source = pooled;
                break;
            }
        }
        if (source == null)
        {
            int first = _pool.Count;
            GrowPool();
            source = _pool[first];
        }
        source.Clip = clip;
        source.Loop = false;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Pan = pan;
        source.Output = output ?? Mixer.FindGroup(AudioMixer.FxGroup) ?? Mixer.Master;
        source.Play();
        return source;
    }

    void IEngineSystem.EndFrame() => Update(_clock.UnscaledDeltaTime);

    /// <summary>
    /// Advances every playing source by the real frame time and passes volume, pitch and pan changes to
    /// the device. The world calls it at the end of each frame; call it only for a system outside a world.
    /// </summary>
    public void Update(float realDeltaSeconds)
    {
        float dt = float.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0f ? realDeltaSeconds : 0f;
        UpdateAll(_sources, dt);
        UpdateAll(_pool, dt);
        _backend.Update();
    }

    public void Dispose()
    {
        foreach (AudioSource source in _sources)
            _backend.Release(source);
        foreach (AudioSource source in _pool)
            _backend.Release(source);
        _backend.Dispose();
    }

    internal void StartSource(AudioSource source)
    {
        ForgetApplied(source);
        _backend.Start(source);
        ApplyIfChanged(source);
    }

    internal void StopSource(AudioSource source) => _backend.Stop(source);

    private void UpdateAll(List<AudioSource> sources, float dt)
    {
        foreach (AudioSource source in sources)
        {
            if (!source.IsPlaying)
                continue;
            if (source.Advance(dt))
                _backend.Stop(source);
            else
                ApplyIfChanged(source);
        }
    }

    private void ApplyIfChanged(AudioSource source)
    {
        float volume = source.EffectiveVolume;
        if (volume == source.AppliedVolume && source.Pitch == source.AppliedPitch && source.Pan == source.AppliedPan)
            return;
        source.AppliedVolume = volume;
        source.AppliedPitch = source.Pitch;
        source.AppliedPan = source.Pan;
        _backend.Apply(source, volume, source.Pitch, source.Pan);
    }

    private static void ForgetApplied(AudioSource source)
    {
        source.AppliedVolume = -1f;
        source.AppliedPitch = -1f;
        source.AppliedPan = float.NaN;
    }

    private void GrowPool()
    {
        AudioMixerGroup output = Mixer.FindGroup(AudioMixer.FxGroup) ?? Mixer.Master;
        for (int i = 0; i < PoolGrowth; i++)
            _pool.Add(new AudioSource(this, output, pooled: true));
    }
}
