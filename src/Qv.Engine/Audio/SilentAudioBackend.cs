namespace Qv.Engine.Audio;

/// <summary>No sound at all: for headless runs and machines without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsSilent => true;

    public void Start(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Apply(AudioSource source, float volume, float pitch, float pan)
    {
    }

    public void Release(AudioSource source)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
