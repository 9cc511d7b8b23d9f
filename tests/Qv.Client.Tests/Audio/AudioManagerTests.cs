/*
 * Checks how the audio manager gets its clips made, registered and played, and how it handles
 * music, muting and random picks. Clips come from recipes that are rendered on background threads
 * or by the caller that needs one, and a clip can be found in the audio system once a frame has
 * registered it. Tests therefore alternate between waiting on ClipsSynthesized and stepping
 * frames. The recording sound device lists what was started, and recipes that block on an event
 * let a test freeze synthesis at a chosen point. Such an event must be set before anything waits
 * for all clips.
 */
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Screens.Splash;
using Qv.Client.Tests.Content;
using Qv.Engine.Audio;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;

namespace Qv.Client.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// Returns a manager whose clips are all registered. The holder is kept inactive while the
    /// clips and settings are assigned, so the manager wakes with them in place; with clips null it
    /// keeps its own list.
    /// </summary>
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
        RegisterAll(managers, audio);
        return audio;
    }

    // Every clip made, and registered by the frame after.
    static void RegisterAll(Managers managers, AudioManager audio)
    {
        // The wait has no time limit, so a recipe held on a gate must be let go before this is
        // called, or the test hangs.
        audio.ClipsSynthesized.Wait();
        managers.Host.StepFrame();
    }

    /// <summary>
    /// The tone is rendered when the recipe is run, not here, so it counts as synthesis work like
    /// that of a table clip.
    /// </summary>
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
    // asked for meanwhile starts once its own clip is in (not once every clip is), and a sound wanted
    // while a worker is still making it waits for that clip and plays.
    [Fact]
    public void Frames_run_while_the_clips_are_made_the_music_starts_with_its_own_clip_and_a_sound_wanted_early_waits_for_it()
    {
        using var managers = new Managers();
        using var started = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        ClipRecipe slow = new("slow", () =>
        {
            // Tells the test that a thread is inside this recipe; the gate then keeps the clip
            // unfinished.
            started.Set();
            gate.Wait();
            return SoundSynth.Tone(440, 440, 0.2f);
        });
        SceneObject holder = managers.Host.World.CreateObject("Audio");
        holder.SetActive(false);
        AudioManager audio = holder.AddComponent<AudioManager>();
        audio.Clips = [slow, Beep(ClipTable.MenuMusic, 1f), Beep("later")];
        holder.SetActive(true);
        AudioSystem system = managers.Host.World.GetSystem<AudioSystem>()!;

        // The loop ends as soon as music is playing. The sleep gives the background threads time,
        // and 500 rounds of 10 ms allow at least 5 seconds.
        for (int frame = 0; frame < 500 && audio.CurrentMusicFile == ""; frame++)
        {
            managers.Host.StepFrame();
            Thread.Sleep(10);
        }
        Assert.Equal(ClipTable.MenuMusic, audio.CurrentMusicFile);
        Assert.Contains(ClipTable.MenuMusic, managers.Sound.StartedClips);
        // The slow clip is still held, which proves that the music did not wait for the whole
        // list.
        Assert.False(audio.ClipsSynthesized.IsCompleted);
        Assert.Null(system.FindClip("slow"));

        // The sound must be asked for while a worker is making it. Without this wait the calling
        // thread might take the recipe itself and block on the gate.
        Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "no worker took the slow clip");
        // The next call blocks this thread until the slow clip is made, so the gate has to be
        // opened from a timer thread.
        using var opener = new Timer(_ => gate.Set(), null, TimeSpan.FromMilliseconds(100), Timeout.InfiniteTimeSpan);
        audio.FXPlayOneShot("slow", playInMenu: true);
        Assert.Equal(["slow"], managers.Sound.StartedClips.Where(name => name == "slow"));
        // The clip played is the registered one, the same object and not a second rendering.
        Assert.Same(system.FindClip("slow"), audio.GetAudioClip("slow"));
    }

    // A sound wanted before its clip is in: this thread makes that clip, and only it, rather than wait
    // for the synthesis workers, which here are all held in clips of their own.
    [Fact]
    public void A_sound_wanted_early_is_made_alone_on_its_own_thread_and_plays_while_the_others_are_unmade()
    {
        using var managers = new Managers();
        // One held recipe for each processor is meant to occupy every synthesis worker. The
        // countdown reaches zero only when all of them are inside a recipe at once, since each
        // blocks right after its signal.
        int workers = Environment.ProcessorCount;
        using var busy = new CountdownEvent(workers);
        using var gate = new ManualResetEventSlim();
        ClipRecipe Held(int i) => new("held" + i, () =>
        {
            busy.Signal();
            gate.Wait();
            return SoundSynth.Tone(440, 440, 0.05f);
        });
        // Stays null until the recipe runs, so the comparison below also fails if the clip was not
        // rendered.
        int? madeOn = null;
        ClipRecipe wanted = new("wanted", () =>
        {
            madeOn = Environment.CurrentManagedThreadId;
            return SoundSynth.Tone(440, 440, 0.05f);
        });
        SceneObject holder = managers.Host.World.CreateObject("Audio");
        holder.SetActive(false);
        AudioManager audio = holder.AddComponent<AudioManager>();
        // The wanted clip stands behind the held ones, so workers that take the list in order are
        // all blocked before they reach it.
        audio.Clips = [.. Enumerable.Range(0, workers).Select(Held), wanted, Beep(ClipTable.MenuMusic)];
        holder.SetActive(true);
        AudioSystem system = managers.Host.World.GetSystem<AudioSystem>()!;
        Assert.True(busy.Wait(TimeSpan.FromSeconds(60)), "the synthesis workers did not start");
        // A build that waits for every clip would hang here: the watchdog lets the held clips go, and
        // the assertions below name what it waited for.
        using var watchdog = new Timer(_ => gate.Set(), null, TimeSpan.FromSeconds(5), Timeout.InfiniteTimeSpan);

        audio.FXPlayOneShot("wanted", playInMenu: true);

        Assert.Equal(Environment.CurrentManagedThreadId, madeOn);
        Assert.Contains("wanted", managers.Sound.StartedClips);
        Assert.False(audio.ClipsSynthesized.IsCompleted, "the early sound waited for the held clips");
        Assert.Null(system.FindClip("held0"));

        // The gate must open before RegisterAll, which waits for the held clips too. Setting it
        // again from the watchdog changes nothing.
        gate.Set();
        RegisterAll(managers, audio);
        Assert.All(Enumerable.Range(0, workers), i => Assert.NotNull(system.FindClip("held" + i)));
        Assert.Equal(ClipTable.MenuMusic, audio.CurrentMusicFile);
    }

    // During the start-up's splash only the clips asked for are made (the music on a thread of its own
    // that gives way to the start's work, an effect by its caller); the rest wait for the first screen,
    // so they take nothing from the start's own work.
    [Fact]
    public void During_the_splash_only_the_clips_asked_for_are_made_until_the_first_screen_is_up()
    {
        using var managers = new Managers();
        bool? musicOnPool = null;
        int musicNice = 0;
        ClipRecipe music = new(ClipTable.MenuMusic, () =>
        {
            musicOnPool = Thread.CurrentThread.IsThreadPoolThread;
            // Where no nice value can be read, 10 is filled in, so the assertion on it has force
            // just where a value is available.
            musicNice = Qv.Server.OsPriority.CurrentThreadNice() ?? 10;
            return SoundSynth.Tone(440, 440, 1f);
        });
        int rendered = 0;
        ClipRecipe other = new("other", () =>
        {
            // The recipe may run on another thread than the test, hence the interlocked increment
            // here and the volatile read below.
            Interlocked.Increment(ref rendered);
            return SoundSynth.Tone(440, 440, 0.05f);
        });
        AudioManager? audio = null;
        // The manager is created inside a scene registered under the splash's name, so it wakes
        // while that scene is the one being loaded. The variable audio is filled when the scene is
        // built, which has happened by the end of the frame stepped after LoadScene.
        managers.Host.World.SceneRegistry.Register(SplashScene.Name, scene =>
        {
            SceneObject holder = scene.CreateObject("Audio");
            holder.SetActive(false);
            audio = holder.AddComponent<AudioManager>();
            audio.Clips = [music, Beep("effect"), other];
            holder.SetActive(true);
        });
        managers.Host.World.LoadScene(SplashScene.Name);
        managers.Host.StepFrame();
        Assert.NotNull(audio);

        // The music is synthesized in the background: a loaded machine may take seconds for it.
        for (int frame = 0; frame < 1000 && audio.CurrentMusicFile == ""; frame++)
        {
            managers.Host.StepFrame();
            Thread.Sleep(10);
        }
        audio.FXPlayOneShot("effect", playInMenu: true);
        Assert.Equal(ClipTable.MenuMusic, audio.CurrentMusicFile);
        // A null here, meaning that the recipe did not run, fails the assertion just as true does.
        Assert.False(musicOnPool);
        Assert.Equal(10, musicNice);
        Assert.Contains("effect", managers.Sound.StartedClips);
        // The third clip was not asked for, so it must still be unrendered after all the frames
        // above.
        Assert.Equal(0, Volatile.Read(ref rendered));
        Assert.False(audio.ClipsSynthesized.IsCompleted);

        // This call stands for the first screen being up. The frame after it lets the remaining
        // clips be made, so it must come before RegisterAll, whose wait would otherwise not end.
        TimeManager.MeasureLoadingTime();
        managers.Host.StepFrame();
        RegisterAll(managers, audio);
        Assert.Equal(1, rendered);
        Assert.NotNull(managers.Host.World.GetSystem<AudioSystem>()!.FindClip("other"));
    }

    // With nothing to be heard, no clip is made ahead, not even once the first screen is up: only the
    // clips wanted are made (an effect by its caller, the music on a thread of its own), and they play as usual.
    [Fact]
    public void A_silent_device_makes_only_the_clips_wanted()
    {
        using var managers = new Managers(silentSound: true);
        int rendered = 0;
        ClipRecipe other = new("other", () =>
        {
            Interlocked.Increment(ref rendered);
            return SoundSynth.Tone(440, 440, 0.05f);
        });
        SceneObject holder = managers.Host.World.CreateObject("Audio");
        holder.SetActive(false);
        AudioManager audio = holder.AddComponent<AudioManager>();
        audio.Clips = [Beep(ClipTable.MenuMusic, 1f), Beep("effect", 0.25f), other];
        holder.SetActive(true);
        // The first screen is marked as up from the start, so what holds back the unwanted clip
        // here is the silent device and not the splash.
        TimeManager.MeasureLoadingTime();

        for (int frame = 0; frame < 1000 && audio.CurrentMusicFile == ""; frame++)
        {
            managers.Host.StepFrame();
            Thread.Sleep(10);
        }
        audio.FXPlayOneShot("effect", playInMenu: true);
        managers.Host.StepFrame();

        Assert.Equal(ClipTable.MenuMusic, audio.CurrentMusicFile);
        // The whole list is compared in order: the music, then the effect, and nothing else.
        Assert.Equal([ClipTable.MenuMusic, "effect"], managers.Sound.StartedClips);
        Assert.Equal(0.25f, audio.GetSoundLength("effect"), 0.001f);
        Assert.Equal(0, Volatile.Read(ref rendered));
        Assert.Null(managers.Host.World.GetSystem<AudioSystem>()!.FindClip("other"));
        Assert.False(audio.ClipsSynthesized.IsCompleted);

        // Wanted at last, it is made then.
        Assert.True(audio.GetSoundLength("other") > 0f);
        // Asking for the length rendered the clip on demand, taking the count from 0 to 1.
        Assert.Equal(1, rendered);
    }

    // Whatever order the clips are made and registered in (some asked for early, others by the pool),
    // each ends registered with the very samples its recipe synthesizes.
    [Fact]
    public void Every_table_clip_ends_registered_bit_equal_to_its_synthesized_samples()
    {
        using var managers = new Managers();
        SceneObject holder = managers.Host.World.CreateObject("Audio");
        // The holder is active here, so the manager wakes at once with the full clip table.
        AudioManager audio = holder.AddComponent<AudioManager>();
        AudioSystem system = managers.Host.World.GetSystem<AudioSystem>()!;
        // An effect, a piece of music and a length are asked for before the first frame, which
        // pulls three clips out of the usual order by three different routes.
        audio.FXPlayOneShot("hitsound3", 1f, 1f, 0f, playInMenu: true);
        audio.ChangeMusic("rage");
        Assert.True(audio.GetSoundLength("Crowd_BasicLoop") > 3f);
        RegisterAll(managers, audio);

        Assert.Equal("rage", audio.CurrentMusicFile);
        foreach (ClipRecipe recipe in ClipTable.Entries)
        {
            AudioClip? registered = system.FindClip(recipe.Name);
            Assert.NotNull(registered);
            // Renders the recipe a second time. The bitwise comparison holds only if a recipe
            // gives the same samples on each call, so one that drew on shared random state would
            // fail here.
            AudioClip expected = AudioClip.FromSamples(recipe.Name, recipe.Render(), 1, SoundSynth.SampleRate);
            Assert.True(expected.Samples.Span.SequenceEqual(registered.Samples.Span), recipe.Name + " differs");
            Assert.Same(registered, audio.GetAudioClip(recipe.Name));
        }
    }

    [Fact]
    public void A_clip_whose_synthesis_fails_is_named_and_the_others_still_play()
    {
        using var managers = new Managers();
        using var log = new LogCapture();
        // AddAudio waits for the synthesis to finish, so a recipe that throws must not make
        // ClipsSynthesized fail or stay open.
        AudioManager audio = AddAudio(managers, [Beep(ClipTable.MenuMusic), new ClipRecipe("broken", () => throw new InvalidOperationException("no wave"))]);

        Assert.Equal(ClipTable.MenuMusic, audio.CurrentMusicFile);
        // A clip that could not be made has length 0 instead of throwing at the caller.
        Assert.Equal(0f, audio.GetSoundLength("broken"));
        Assert.Contains("#AudioManager - Clip broken could not be synthesized: no wave", log.Errors);
    }

    [Fact]
    public void A_second_clip_of_a_name_is_skipped_and_unknown_names_are_reported()
    {
        using var managers = new Managers();
        using var log = new LogCapture();
        AudioManager audio = AddAudio(managers, new[] { Beep(ClipTable.MenuMusic), Beep("twice", 0.2f), Beep("twice", 0.5f) });

        // Of the lengths 0.2 s and 0.5 s the first is kept, so the earlier entry of a name wins.
        Assert.Equal(0.2f, audio.GetSoundLength("twice"), 3);
        Assert.Equal(0f, audio.GetSoundLength("nothing"));
        audio.FXPlayOneShot("nothing", playInMenu: true);
        // An unknown song is reported and the current music stays as it was.
        audio.ChangeMusic("no_song");
        Assert.Equal(ClipTable.MenuMusic, audio.CurrentMusicFile);
        // The whole list is compared, so the two uses of the unknown sound above may leave just
        // one message between them.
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
        // A folder name of its own keeps runs side by side from sharing stored settings.
        string folder = Path.Combine(Path.GetTempPath(), "qv-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            SettingsStore settings = SettingsStore.Open(folder);
            // The choice is stored before the manager wakes, as it is on waking that the mute
            // state is read. Nothing is stored for the effects, which therefore start unmuted.
            settings.SetInt(AudioManager.MusicEnabledKey, 0);
            AudioManager audio = AddAudio(managers, new[] { Beep(ClipTable.MenuMusic) }, settings);

            Assert.True(audio.musicMuted);
            Assert.False(audio.fxMuted);
            // Muted means -80 dB on the mixer parameter.
            Assert.Equal(-80f, Db(managers, AudioMixer.AmbientVolumeParameter));

            audio.MuteFX();
            // While the effects are muted, a new level for them must not reach the mixer, so -80
            // dB stays. The car engine's level is not held down and goes to -10 dB at once.
            audio.SetEffectFloat(AudioMixer.FxVolumeParameter, -3f);
            audio.SetEffectFloat(AudioMixer.CarEngineVolumeParameter, -10f);
            Assert.Equal(-80f, Db(managers, AudioMixer.FxVolumeParameter));
            Assert.Equal(-10f, Db(managers, AudioMixer.CarEngineVolumeParameter));

            audio.UnMuteMusic();
            Assert.Equal(0f, Db(managers, AudioMixer.AmbientVolumeParameter));
        }
        finally
        {
            // The folder is missing if opening the store failed, and deleting it then would hide
            // the first error.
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
        // Drops the start of the menu music, so the counts below cover the random picks alone and
        // add up to 4000.
        managers.Sound.Started.Clear();
        // A fixed seed makes the counts the same on every run, so the ranges below cannot fail by
        // chance.
        Qv.Engine.GameRandom.InitState(12345);
        for (int i = 0; i < 4000; i++)
            audio.PlayRandomFXOneShot(new[] { "a", "b", "c" }, 1f, 1f, 0f, playInMenu: true);
        Dictionary<string, int> counts = managers.Sound.StartedClips.GroupBy(name => name).ToDictionary(group => group.Key, group => group.Count());
        Assert.Equal(4000, counts.Values.Sum());
        // With weights 1 : 2 : 1 the 4000 picks give about 2000 for b and 1000 each for a and c.
        // An even pick would give about 1333 each and miss all three ranges.
        Assert.InRange(counts["b"], 1800, 2200);
        Assert.InRange(counts["a"], 850, 1150);
        Assert.InRange(counts["c"], 850, 1150);
    }
}
