namespace Qv.Engine.Audio;

/// <summary>
/// Where sound goes: the machine's sound device, or nowhere. <see cref="AudioSystem"/> keeps all
/// state (what plays, where, how loud); the backend only makes it audible.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when nothing is heard: headless runs and machines without a sound device.</summary>
    bool IsSilent { get; }

    /// <summary>Starts <paramref name="source"/>'s clip from the beginning, looping when the source loops.</summary>
    void Start(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Sets the playing source's loudness (0 .. 1, the mixer already applied), pitch and pan (−1 .. 1).</summary>
    void Apply(AudioSource source, float volume, float pitch, float pan);

    /// <summary>Frees what the backend holds for a source that will not play again.</summary>
    void Release(AudioSource source);

    /// <summary>Called once per frame: feeds streamed sounds.</summary>
    void Update();
}
