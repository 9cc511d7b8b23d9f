using Qv.Client.Audio;
using Qv.Client.Tests.Content;
using Qv.Engine.Audio;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;

namespace Qv.Client.Tests.Audio;

public class AudioManagerTests
{
    static AudioManager AddAudio(Managers managers, IReadOnlyList<ClipRecipe>? clips = null, SettingsStore? settings = null)
    {
        SceneObject holder = managers.Host.World.CreateObject("Audio");
        holder.SetActive(false);
        AudioManager audio = holder.AddComponent<AudioManager>();
        if (clips != null)
            audio.Clips = clips;
        audio.Settings = settings;
        holder.SetActive(true);
        managers.Host.StepFrame();
        audio.ClipsSynthesized.Wait();
        managers.Host.StepFrame();
        return audio;
    }

    static ClipRecipe Beep(string name, float seconds = 0.1f) => new(name, () => SoundSynth.Tone(440, 440, seconds));

    static float Db(Managers managers, string parameter)
    {
        managers.Host.World.GetSystem<AudioSystem>()!.Mixer.GetFloat(parameter, out float db);
        return db;
    }

    [Fact]
    public void Wakes_with_every_table_clip_registered_and_the_menu_music_playing()
    {
        using var managers = new Managers();
        AudioManager audio = AddAudio(managers);
        AudioSystem system = managers.Host.World.GetSystem<AudioSystem>()!;

        foreach (ClipRecipe recipe in ClipTable.Entries)
            Assert.NotNull(system.FindClip(recipe.Name));
        Assert.Equal(ClipTable.MenuMusic, audio.CurrentMusicFile);
        Assert.False(audio.musicMuted);
        Assert.Equal(audio.sfxVolume, Db(managers, AudioMixer.FxVolumeParameter));
    }

    // The clips are made beside the first frames: the frames run on while they are made, the music
    // asked for meanwhile starts once they are in, and a sound wanted before that waits for them.
    [Fact]
    public void Frames_run_while_the_clips_are_made_and_a_sound_wanted_early_waits_for_them()
    {
        using var managers = new Managers();
        using var gate = new ManualResetEventSlim();
        ClipRecipe slow = new(ClipTable.MenuMusic, () =>
        {
            gate.Wait();
            return SoundSynth.Tone(440, 440, 1f);
        });
        SceneObject holder = managers.Host.World.CreateObject("Audio");
        holder.SetActive(false);
        AudioManager audio = holder.AddComponent<AudioManager>();
        audio.Clips = [slow, Beep("later")];
        holder.SetActive(true);

        managers.Host.StepFrames(3);
        Assert.False(audio.ClipsSynthesized.IsCompleted);
        Assert.Equal("", audio.CurrentMusicFile);
        Assert.Null(managers.Host.World.GetSystem<AudioSystem>()!.FindClip("later"));

        gate.Set();
        audio.FXPlayOneShot("later", playInMenu: true);
        Assert.Equal(["later"], managers.Sound.StartedClips.Where(name => name == "later"));
        Assert.Equal(ClipTable.MenuMusic, audio.CurrentMusicFile);
    }

    // A sound wanted before the clips are in: this thread makes the clips no synthesis worker has
    // started, instead of only waiting for the synthesis workers to reach them.
    [Fact]
    public void A_sound_wanted_early_makes_the_clips_nobody_started_on_its_own_thread()
    {
        using var managers = new Managers();
        int workers = Environment.ProcessorCount;
        using var busy = new CountdownEvent(workers);
        using var gate = new ManualResetEventSlim();
        // Holds every synthesis worker in a clip of its own until one of the others is made.
        ClipRecipe Held(int i) => new("held" + i, () =>
        {
            busy.Signal();
            gate.Wait();
            return SoundSynth.Tone(440, 440, 0.05f);
        });
        int? madeOn = null;
        ClipRecipe opener = new("wanted", () =>
        {
            madeOn = Environment.CurrentManagedThreadId;
            gate.Set();
            return SoundSynth.Tone(440, 440, 0.05f);
        });
        SceneObject holder = managers.Host.World.CreateObject("Audio");
        holder.SetActive(false);
        AudioManager audio = holder.AddComponent<AudioManager>();
        audio.Clips = [.. Enumerable.Range(0, workers).Select(Held), opener, Beep(ClipTable.MenuMusic)];
        holder.SetActive(true);
        Assert.True(busy.Wait(TimeSpan.FromSeconds(60)), "the synthesis workers did not start");
        // Without it, a build that waits would hang here: the watchdog opens the gate and the assertion names the thread.
        using var watchdog = new Timer(_ => gate.Set(), null, TimeSpan.FromSeconds(5), Timeout.InfiniteTimeSpan);

        audio.FXPlayOneShot("wanted", playInMenu: true);

        Assert.Equal(Environment.CurrentManagedThreadId, madeOn);
        Assert.Contains("wanted", managers.Sound.StartedClips);
        Assert.Equal(ClipTable.MenuMusic, audio.CurrentMusicFile);
    }

    [Fact]
    public void A_clip_whose_synthesis_fails_is_named_and_the_others_still_play()
    {
        using var managers = new Managers();
        using var log = new LogCapture();
        AudioManager audio = AddAudio(managers, [Beep(ClipTable.MenuMusic), new ClipRecipe("broken", () => throw new InvalidOperationException("no wave"))]);

        Assert.Equal(ClipTable.MenuMusic, audio.CurrentMusicFile);
        Assert.Equal(0f, audio.GetSoundLength("broken"));
        Assert.Contains("#AudioManager - Clip broken could not be synthesized: no wave", log.Errors);
    }

    [Fact]
    public void A_second_clip_of_a_name_is_skipped_and_unknown_names_are_reported()
    {
        using var managers = new Managers();
        using var log = new LogCapture();
        AudioManager audio = AddAudio(managers, new[] { Beep(ClipTable.MenuMusic), Beep("twice", 0.2f), Beep("twice", 0.5f) });

        Assert.Equal(0.2f, audio.GetSoundLength("twice"), 3);
        Assert.Equal(0f, audio.GetSoundLength("nothing"));
        audio.FXPlayOneShot("nothing", playInMenu: true);
        audio.ChangeMusic("no_song");
        Assert.Equal(ClipTable.MenuMusic, audio.CurrentMusicFile);
        Assert.Equal(new[]
        {
            "ERROR!!! Audio entries already has an entry with a key twice",
            "ERROR!!! soundfile with a name: nothing doesn't exist in audioentries!",
            "ERROR!!! Requested audio clip doesn't exist in audio resources! name: no_song",
        }, log.Errors);
    }

    [Fact]
    public void Muting_holds_the_mixer_down_until_unmuted_and_follows_the_stored_choice()
    {
        using var managers = new Managers();
        string folder = Path.Combine(Path.GetTempPath(), "qv-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            SettingsStore settings = SettingsStore.Open(folder);
            settings.SetInt(AudioManager.MusicEnabledKey, 0);
            AudioManager audio = AddAudio(managers, new[] { Beep(ClipTable.MenuMusic) }, settings);

            Assert.True(audio.musicMuted);
            Assert.False(audio.fxMuted);
            Assert.Equal(-80f, Db(managers, AudioMixer.AmbientVolumeParameter));

            audio.MuteFX();
            audio.SetEffectFloat(AudioMixer.FxVolumeParameter, -3f);
            audio.SetEffectFloat(AudioMixer.CarEngineVolumeParameter, -10f);
            Assert.Equal(-80f, Db(managers, AudioMixer.FxVolumeParameter));
            Assert.Equal(-10f, Db(managers, AudioMixer.CarEngineVolumeParameter));

            audio.UnMuteMusic();
            Assert.Equal(0f, Db(managers, AudioMixer.AmbientVolumeParameter));
        }
        finally
        {
            if (Directory.Exists(folder))
                TestFolders.Delete(folder);
        }
    }

    [Fact]
    public void Asking_for_the_music_already_playing_does_not_restart_it()
    {
        using var managers = new Managers();
        AudioManager audio = AddAudio(managers, new[] { Beep(ClipTable.MenuMusic, 3f), Beep("other", 3f) });
        managers.Host.StepFrames(30);
        audio.ChangeMusic(ClipTable.MenuMusic);
        audio.ChangeMusic("other");
        Assert.Equal("other", audio.CurrentMusicFile);
    }

    [Fact]
    public void A_random_pick_plays_the_inner_names_twice_as_often_as_the_first_and_last()
    {
        using var managers = new Managers();
        AudioManager audio = AddAudio(managers, new[] { Beep("a"), Beep("b"), Beep("c") });
        managers.Sound.Started.Clear();
        Qv.Engine.GameRandom.InitState(12345);
        for (int i = 0; i < 4000; i++)
            audio.PlayRandomFXOneShot(new[] { "a", "b", "c" }, 1f, 1f, 0f, playInMenu: true);
        Dictionary<string, int> counts = managers.Sound.StartedClips.GroupBy(name => name).ToDictionary(group => group.Key, group => group.Count());
        Assert.Equal(4000, counts.Values.Sum());
        Assert.InRange(counts["b"], 1800, 2200);
        Assert.InRange(counts["a"], 850, 1150);
        Assert.InRange(counts["c"], 850, 1150);
    }
}
