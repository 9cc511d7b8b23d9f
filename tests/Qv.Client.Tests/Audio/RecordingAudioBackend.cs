using Qv.Engine.Audio;

namespace Qv.Client.Tests.Audio;

/// <summary>
/// A sound device that remembers which clips were started, with their settings. Nothing comes out, but
/// unless made <paramref name="silent"/> it answers as a machine's device does (the game makes its clips
/// ahead for it).
/// </summary>
public sealed class RecordingAudioBackend(bool silent = false) : IAudioBackend
{
    public List<(string Clip, float Volume, float Pitch, float Pan)> Started { get; } = new();

    public IEnumerable<string> StartedClips => Started.Select(start => start.Clip);

    public bool IsSilent => silent;

    public void Start(AudioSource source) => Started.Add((source.Clip?.Name ?? "", source.Volume, source.Pitch, source.Pan));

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
