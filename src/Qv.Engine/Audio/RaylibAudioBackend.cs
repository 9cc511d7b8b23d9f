using System.Runtime.InteropServices;
using Raylib_cs;

namespace Qv.Engine.Audio;

/// <summary>
/// Sound through Raylib's audio device. Each clip is loaded once; each source plays through an alias
/// of it (so many sources can play one clip at once), or, when it loops, through a stream that
/// Raylib loops without a gap. Open it with <see cref="OpenDevice"/>, which answers a silent
/// backend when the machine has no sound device.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private static readonly byte[] WavFileType = ".wav\0"u8.ToArray();

    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();

    private RaylibAudioBackend()
    {
    }

    public bool IsSilent => false;

    /// <summary>Opens the sound device; without one (a server, CI, a virtual display) the game runs silent.</summary>
    public static IAudioBackend OpenDevice()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("#RaylibAudioBackend - No sound device; the game runs silent");
            return new SilentAudioBackend();
        }
        return new RaylibAudioBackend();
    }

    public void Start(AudioSource source)
    {
        AudioClip clip = source.Clip ?? throw new InvalidOperationException("#RaylibAudioBackend - Source has no clip");
        // Start runs inside Play, so Loop is the value this playback keeps.
        Voice voice = VoiceFor(source, clip, source.Loop);
        if (voice.Streamed)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Alias);
            Raylib.PlaySound(voice.Alias);
        }
        voice.Playing = true;
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out Voice? voice))
            return;
        if (voice.Streamed)
            Raylib.StopMusicStream(voice.Music);
        else
            Raylib.StopSound(voice.Alias);
        voice.Playing = false;
    }

    public void Apply(AudioSource source, float volume, float pitch, float pan)
    {
        if (!_voices.TryGetValue(source, out Voice? voice))
            return;
        // Raylib 5.5 pans from 1 (left) through 0.5 (centre) to 0 (right).
        float raylibPan = 0.5f - 0.5f * pan;
        if (voice.Streamed)
        {
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.SetMusicPitch(voice.Music, pitch);
            Raylib.SetMusicPan(voice.Music, raylibPan);
        }
        else
        {
            Raylib.SetSoundVolume(voice.Alias, volume);
            Raylib.SetSoundPitch(voice.Alias, pitch);
            Raylib.SetSoundPan(voice.Alias, raylibPan);
        }
    }

    public void Release(AudioSource source)
    {
        if (_voices.Remove(source, out Voice? voice))
            Free(voice);
    }

    public void Update()
    {
        foreach (Voice voice in _voices.Values)
        {
            if (voice.Streamed && voice.Playing)
                Raylib.UpdateMusicStream(voice.Music);
        }
    }

    public void Dispose()
    {
        foreach (Voice voice in _voices.Values)
            Free(voice);
        _voices.Clear();
        foreach (Sound sound in _sounds.Values)
            Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip, bool loop)
    {
        if (_voices.TryGetValue(source, out Voice? voice))
        {
            if (ReferenceEquals(voice.Clip, clip) && voice.Streamed == loop)
                return voice;
            _voices.Remove(source);
            Free(voice);
        }
        voice = loop ? OpenStream(clip) : new Voice(clip, Raylib.LoadSoundAlias(SoundFor(clip)));
        _voices.Add(source, voice);
        return voice;
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out Sound sound))
            return sound;
        fixed (short* samples = clip.Samples.Span)
        {
            var wave = new Wave
            {
                // Raylib's field counts frames (samples per channel), whatever the binding calls it.
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // Raylib copies the samples into its own buffer.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds.Add(clip, sound);
        return sound;
    }

    private static Voice OpenStream(AudioClip clip)
    {
        // Raylib decodes a memory stream in place while it plays, so the file bytes must stay put
        // until the stream is unloaded: they live in native memory owned by the voice.
        byte[] wav = clip.ToWav();
        byte* memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(memory, wav.Length));
        Music music;
        fixed (byte* fileType = WavFileType)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, memory, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(memory);
            throw new InvalidOperationException($"#RaylibAudioBackend - Raylib could not stream clip {clip.Name}");
        }
        music.Looping = true;
        return new Voice(clip, music, memory);
    }

    private static void Free(Voice voice)
    {
        if (voice.Streamed)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
            NativeMemory.Free(voice.Memory);
        }
        else
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
    }

    private sealed class Voice
    {
        public Voice(AudioClip clip, Sound alias)
        {
            Clip = clip;
            Alias = alias;
        }

        public Voice(AudioClip clip, Music music, byte* memory)
        {
            Clip = clip;
            Music = music;
            Memory = memory;
            Streamed = true;
        }

        public AudioClip Clip { get; }
        public bool Streamed { get; }
        public Sound Alias { get; }
        public Music Music { get; }
        public byte* Memory { get; }
        public bool Playing { get; set; }
    }
}
