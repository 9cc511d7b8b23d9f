using System.Diagnostics;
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
    // The clips being made: the first recipe of each name, its index in the synthesis by name.
    readonly List<ClipRecipe> _recipes = [];
    readonly Dictionary<string, int> _clipIndex = new(StringComparer.Ordinal);
    bool[] _registered = [];
    int _unregistered;
    Task _synthesis = Task.CompletedTask;
    ClipSynthesis? _maker;
    // The music asked for while its clip was still being made; it starts when that clip is in.
    string? _wantedMusic;
    // When the splash began holding back the clips nobody asked for.
    long _heldSince;
    // Nothing is heard: the clips nobody asked for are never made.
    bool _makeOnlyWanted;
    const double SplashHoldSeconds = 3;

    /// <summary>Where the mute choices are kept; the world's settings store when not given, and none means both stay on.</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>The clips to register on wake; the synthesized table unless a caller gives others first.</summary>
    public IReadOnlyList<ClipRecipe> Clips { get; set; } = ClipTable.Entries;

    /// <summary>
    /// Completes when every clip has been synthesized. Each clip is registered at the first frame after
    /// it is made, or at once, alone, when it is wanted before that; the music asked for meanwhile starts
    /// at the first frame after its own clip is in. Without a sound to be heard (a silent device) a clip
    /// is made only when it is wanted, so this completes only once every clip has been.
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
        foreach (ClipRecipe recipe in Clips)
        {
            if (_clipIndex.TryAdd(recipe.Name, _recipes.Count))
                _recipes.Add(recipe);
            else
                Log.Error("ERROR!!! Audio entries already has an entry with a key " + recipe.Name);
        }
        _registered = new bool[_recipes.Count];
        _unregistered = _recipes.Count;
        // Synthesizing the clips is over half a second of processor time: nothing waits for all of them
        // (a sound wanted early makes its own clip only), and during the start-up's splash the rest are
        // made only once the first screen is up, so they do not take the processor from the start's
        // own work. A splash held by a question to the player holds them no longer than a few seconds.
        // With nothing heard (headless runs, no sound device) none is made ahead: a host that plays
        // matches at many times real time on two cores lost a third of its speed to it in the first
        // matches, for clips nobody hears. Each is made when wanted, as during the splash.
        _maker = ClipSynthesis.For(_recipes);
        _synthesis = _maker.Completion;
        if (_audio.IsSilent)
            _makeOnlyWanted = true;
        else if (string.Equals(World.ActiveScene.Name, OnlineManager.SplashSceneName, StringComparison.OrdinalIgnoreCase))
            _heldSince = Stopwatch.GetTimestamp();
        else
            _maker.StartAll();

        AudioMixer mixer = _audio.Mixer;
        ambient = _audio.CreateSource(mixer.FindGroup(AudioMixer.AmbientGroup));
        ambient.Loop = true;
        fx = _audio.CreateSource(mixer.FindGroup(AudioMixer.FxGroup));
        fx.Loop = false;
        ChangeMusic(menuMusicFile);
    }

    protected override void Update()
    {
        if (_unregistered == 0 || _maker == null)
            return;
        if (!_maker.Started && !_makeOnlyWanted && (TimeManager.LoadingSeconds is not null
            || Stopwatch.GetElapsedTime(_heldSince).TotalSeconds >= SplashHoldSeconds))
            _maker.StartAll();
        while (_maker.TryTakeFinished(out int i))
            Register(i);
        if (_wantedMusic is { } music && !IsUnmade(music, out _))
        {
            _wantedMusic = null;
            ChangeMusic(music);
        }
    }

    // True for a clip of the table that is not registered yet (made or not).
    bool IsUnmade(string name, out int index) =>
        _clipIndex.TryGetValue(name, out index) && !_registered[index];

    // A sound wanted before its clip is in makes that clip on this thread (or waits for the worker
    // making it) and registers it alone; the other clips go on being made on the pool.
    void EnsureClip(string name)
    {
        if (_maker == null || !IsUnmade(name, out int i))
            return;
        _maker.Make(i);
        Register(i);
    }

    void Register(int index)
    {
        if (_registered[index] || _audio == null || _maker == null)
            return;
        _registered[index] = true;
        _unregistered--;
        ClipRecipe recipe = _recipes[index];
        AudioClip? clip = _maker[index];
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
                return;
            }
            clip = AudioClip.FromSamples(recipe.Name, samples, 1, SoundSynth.SampleRate);
        }
        audioEntries.Add(recipe.Name, clip);
        _audio.RegisterClip(clip);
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
        if (IsUnmade(songName, out int index))
        {
            // Made ahead of its turn on the pool, not on this thread: a music loop takes tens of milliseconds.
            _wantedMusic = songName;
            _maker!.Hurry(index);
            return;
        }
        _wantedMusic = null;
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
        EnsureClip(audioClipName);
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
        EnsureClip(audioID);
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
        EnsureClip(audioID);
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
        EnsureClip(name);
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
