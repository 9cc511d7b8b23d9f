using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Audio;
using Qv.Engine.Storage;

namespace Qv.Client.Audio;

/// <summary>
/// Plays all music and sound effects by clip name: a looping music source on the "Ambient" group,
/// a one-shot effect source on "FX", and the engine's source pool for effects with their own
/// volume, pitch and pan. Music and effects can be muted; the choice is kept in the settings store.
/// </summary>
public sealed class AudioManager : SingletonBase<AudioManager>
{
    public const string MusicEnabledKey = "MusicEnabled";
    public const string SoundFxEnabledKey = "SoundFXEnabled";

    /// <summary>The level effects play at when they are on, in decibels.</summary>
    public float sfxVolume = -6f;

    /// <summary>The level of the car engine group when effects are on, in decibels.</summary>
    public float carEngineVolume = -3f;

    /// <summary>The match music; arenas and stadiums without music of their own use it.</summary>
    public string basicMusicFile = ClipTable.MatchMusic;

    /// <summary>The music the menus start with.</summary>
    public string menuMusicFile = ClipTable.MenuMusic;

    public bool musicMuted;
    public bool fxMuted;

    readonly Dictionary<string, AudioClip> audioEntries = new(StringComparer.Ordinal);
    AudioSystem? _audio;
    AudioSource? ambient;
    AudioSource? fx;
    string _currentMusicFile = "";
    IReadOnlyList<ClipRecipe> _recipes = [];
    Task _synthesis = Task.CompletedTask;
    ClipSynthesis? _maker;
    AudioClip?[] _synthesized = [];
    bool _clipsRegistered;
    // The music asked for while the clips were still being made; it starts when they are in.
    string? _wantedMusic;

    /// <summary>Where the mute choices are kept; the world's settings store when not given, and none means both stay on.</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>The clips to register on wake; the synthesized table unless a caller gives others first.</summary>
    public IReadOnlyList<ClipRecipe> Clips { get; set; } = ClipTable.Entries;

    /// <summary>
    /// Completes when every clip has been synthesized; the clips are registered (and the music asked
    /// for meanwhile starts) at the first frame after, or at once when a sound is wanted before that,
    /// which then waits for the synthesis.
    /// </summary>
    public Task ClipsSynthesized => _synthesis;


    protected override void OnAwake()
    {
        _audio = World.GetSystem<AudioSystem>();
        if (_audio == null)
        {
            Log.Error("#AudioManager - No audio system in the world; the game runs without sound");
            return;
        }
        // Synthesizing the clips is a good part of the game's start-up: it runs beside the first frames
        // instead of before them, the clips side by side since they do not depend on each other. The
        // clips themselves are made there too: turning the samples into the device's format is not
        // frame work either.
        IReadOnlyList<ClipRecipe> recipes = _recipes = Clips;
        _synthesized = new AudioClip?[recipes.Count];
        _maker = ClipSynthesis.Start(recipes, _synthesized);
        _synthesis = _maker.Completion;

        AudioMixer mixer = _audio.Mixer;
        ambient = _audio.CreateSource(mixer.FindGroup(AudioMixer.AmbientGroup));
        ambient.Loop = true;
        fx = _audio.CreateSource(mixer.FindGroup(AudioMixer.FxGroup));
        fx.Loop = false;
        ChangeMusic(menuMusicFile);
    }

    protected override void Update()
    {
        if (!_clipsRegistered && _synthesis.IsCompleted && _audio != null)
            RegisterClips(_audio);
    }

    // A sound wanted before the clips are in waits for them: only start-up's first frames run ahead.
    // This thread makes those not yet started itself rather than only wait.
    void EnsureClips()
    {
        if (_clipsRegistered || _audio == null)
            return;
        _maker?.MakeRemaining();
        _synthesis.Wait();
        RegisterClips(_audio);
    }

    void RegisterClips(AudioSystem audio)
    {
        _clipsRegistered = true;
        for (int i = 0; i < _recipes.Count; i++)
        {
            ClipRecipe recipe = _recipes[i];
            if (audioEntries.ContainsKey(recipe.Name))
            {
                Log.Error("ERROR!!! Audio entries already has an entry with a key " + recipe.Name);
                continue;
            }
            AudioClip? clip = i < _synthesized.Length ? _synthesized[i] : null;
            if (clip == null)
            {
                float[] samples;
                try
                {
                    // Made already, unless its synthesis failed: then it fails again here and is named.
                    samples = recipe.Samples;
                }
                catch (Exception e)
                {
                    Log.Error("#AudioManager - Clip " + recipe.Name + " could not be synthesized: " + e.Message);
                    continue;
                }
                clip = AudioClip.FromSamples(recipe.Name, samples, 1, SoundSynth.SampleRate);
            }
            audioEntries.Add(recipe.Name, clip);
            audio.RegisterClip(clip);
        }
        if (_wantedMusic is { } music)
        {
            _wantedMusic = null;
            ChangeMusic(music);
        }
    }

    protected override void Start()
    {
        SettingsStore? settings = Settings ?? World.GetSystem<SettingsStore>();
        if (settings == null || settings.GetInt(MusicEnabledKey, 1) == 1)
            UnMuteMusic();
        else
            MuteMusic();
        if (settings == null || settings.GetInt(SoundFxEnabledKey, 1) == 1)
            UnMuteFX();
        else
            MuteFX();
    }

    protected override void OnDestroy()
    {
        if (_audio == null)
            return;
        if (ambient != null)
            _audio.DestroySource(ambient);
        if (fx != null)
            _audio.DestroySource(fx);
        base.OnDestroy();
    }

    /// <summary>The name of the music playing now; empty before any.</summary>
    public string CurrentMusicFile => _currentMusicFile;

    /// <summary>Switches the music; asking for the music already playing does not restart it.</summary>
    public void ChangeMusic(string songName)
    {
        if (!_clipsRegistered)
        {
            _wantedMusic = songName;
            return;
        }
        if (songName == _currentMusicFile || ambient == null)
            return;
        AudioClip? clip = GetAudioClip(songName);
        if (clip == null)
            return;
        if (ambient.IsPlaying)
            ambient.Stop();
        ambient.Clip = clip;
        ambient.Play();
        _currentMusicFile = songName;
    }

    public AudioClip? GetAudioClip(string audioClipName)
    {
        EnsureClips();
        if (audioEntries.TryGetValue(audioClipName, out AudioClip? clip))
            return clip;
        Log.Error("ERROR!!! Requested audio clip doesn't exist in audio resources! name: " + audioClipName);
        return null;
    }

    /// <summary>Plays an effect once on the shared effect source.</summary>
    public void FXPlayOneShot(string audioID, bool playInMenu = false, bool cancelAudio = false)
    {
        if (InDemoMatch(playInMenu))
            return;
        if (fx == null)
            return;
        EnsureClips();
        if (cancelAudio && fx.IsPlaying)
            fx.Stop();
        if (!audioEntries.TryGetValue(audioID, out AudioClip? clip))
        {
            Log.Error("ERROR!!! soundfile with a name: " + audioID + " doesn't exist in audioentries!");
            return;
        }
        fx.Clip = clip;
        fx.Play();
    }

    /// <summary>Plays an effect once on a pooled source with its own volume, pitch and pan (-1 left to 1 right).</summary>
    public void FXPlayOneShot(string audioID, float volume, float pitch, float pan, bool playInMenu = false)
    {
        if (InDemoMatch(playInMenu))
            return;
        if (_audio == null)
            return;
        EnsureClips();
        if (!audioEntries.TryGetValue(audioID, out AudioClip? clip))
        {
            Log.Error("ERROR!!! soundfile with a name: " + audioID + " doesn't exist in audioentries!");
            return;
        }
        _audio.PlayOneShot(clip, volume, pitch, pan, _audio.Mixer.FindGroup(AudioMixer.FxGroup));
    }

    // A menu's background match plays only the sounds meant for menus.
    static bool InDemoMatch(bool playInMenu) => !playInMenu && DemoMatch.Running;

    public void PlayRandomFXOneShot(string[] names) => FXPlayOneShot(names[RandomIndex(names.Length)]);

    public void PlayRandomFXOneShot(string[] names, float volume, float pitch, float pan) =>
        FXPlayOneShot(names[RandomIndex(names.Length)], volume, pitch, pan);

    public void PlayRandomFXOneShot(string[] names, bool playInMenu) =>
        FXPlayOneShot(names[RandomIndex(names.Length)], playInMenu);

    public void PlayRandomFXOneShot(string[] names, float volume, float pitch, float pan, bool playInMenu) =>
        FXPlayOneShot(names[RandomIndex(names.Length)], volume, pitch, pan, playInMenu);

    // A rounded pick over [0, count - 1]: the first and last names are half as likely as the others.
    static int RandomIndex(int count) => (int)MathF.Round(GameRandom.Range(0f, count - 1));

    /// <summary>Sets a mixer level, except the music and effect levels while those are muted.</summary>
    public void SetEffectFloat(string parameter, float value)
    {
        if (_audio == null)
            return;
        if (parameter == AudioMixer.AmbientVolumeParameter && musicMuted)
            return;
        if (parameter == AudioMixer.FxVolumeParameter && fxMuted)
            return;
        _audio.Mixer.SetFloat(parameter, value);
    }

    /// <summary>The clip's length in seconds; 0 for a name without clip.</summary>
    public float GetSoundLength(string name)
    {
        EnsureClips();
        return audioEntries.TryGetValue(name, out AudioClip? clip) ? clip.Length : 0f;
    }

    public void MuteMusic()
    {
        _audio?.Mixer.SetFloat(AudioMixer.AmbientVolumeParameter, Decibels.Silence);
        musicMuted = true;
    }

    public void UnMuteMusic()
    {
        _audio?.Mixer.SetFloat(AudioMixer.AmbientVolumeParameter, 0f);
        musicMuted = false;
    }

    public void MuteFX()
    {
        _audio?.Mixer.SetFloat(AudioMixer.FxVolumeParameter, Decibels.Silence);
        _audio?.Mixer.SetFloat(AudioMixer.CarEngineVolumeParameter, Decibels.Silence);
        fxMuted = true;
    }

    public void UnMuteFX()
    {
        _audio?.Mixer.SetFloat(AudioMixer.FxVolumeParameter, sfxVolume);
        _audio?.Mixer.SetFloat(AudioMixer.CarEngineVolumeParameter, carEngineVolume);
        fxMuted = false;
    }
}
