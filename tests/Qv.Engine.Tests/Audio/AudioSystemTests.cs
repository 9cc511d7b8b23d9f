/*
 * Checks mixing, playback timing, one-shot pooling and device traffic of AudioSystem without sound
 * hardware. Tone makes the clips and Run advances a system by hand in sixtieths of a second, so
 * playback ends by simulated time and not by waiting. SilentAudioBackend serves where the clock or
 * the pool is under test; RecordingBackend serves where the calls reaching the device matter. One
 * test instead lets a HeadlessHost world step the system, to cover paused game time.
 */
using Qv.Engine.Audio;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    private const float Frame = 1f / 60f;

    // A tenth of a second of a 440 Hz tone, as the game synthesizes its clips.
    private static AudioClip Tone(string name = "beep", float seconds = 0.1f)
    {
        const int rate = 22050;
        var samples = new float[(int)(rate * seconds)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        return AudioClip.FromSamples(name, samples, channels: 1, rate);
    }

    /// <summary>
    /// Passes the frame length to Update directly, so no real time goes by. The loop rounds up to
    /// whole frames, which is why callers leave a margin around a clip's end instead of landing on
    /// it.
    /// </summary>
    private static void Run(AudioSystem audio, float seconds)
    {
        for (float t = 0; t < seconds; t += Frame)
            audio.Update(Frame);
    }

    /// <summary>
    /// Amplitude is 10^(dB / 20), so -6.0206 gives 0.5 and -20 gives 0.1. The rows from 20 up show
    /// a ceiling of 10, and those from -80 down show a floor of exactly 0.
    /// </summary>
    public static TheoryData<float, float> DecibelCases() => new()
    {
        { 0f, 1f },
        { -6.0206f, 0.5f },
        { -20f, 0.1f },
        { 20f, 10f },
        { 35f, 10f },
        { -80f, 0f },
        { -200f, 0f },
    };

    [Theory]
    [MemberData(nameof(DecibelCases))]
    public void Decibels_convert_to_amplitude_with_minus_80_as_silence(float db, float linear)
    {
        Assert.Equal(linear, Decibels.ToLinear(db), 4);
        // The way back is tested only between the limits: 20 and 35 dB both give 10, and -80 and
        // -200 both give 0, so those inputs cannot be recovered.
        if (linear is > 0f and < 10f)
            Assert.Equal(db, Decibels.FromLinear(linear), 3);
    }

    [Fact]
    public void Group_volumes_multiply_down_the_mixer_tree()
    {
        using var audio = new AudioSystem(new SilentAudioBackend(), new Clock());
        AudioMixer mixer = audio.Mixer;
        AudioSource engine = audio.CreateSource(mixer.FindGroup(AudioMixer.CarEngineGroup));
        engine.Volume = 0.5f;

        mixer.Master.VolumeDb = -6.0206f;
        Assert.True(mixer.SetFloat(AudioMixer.FxVolumeParameter, -6.0206f));
        Assert.True(mixer.SetFloat(AudioMixer.CarEngineVolumeParameter, 0f));
        // The source, the master and the effects group give a half apiece and the engine group at
        // 0 dB gives 1, so the result is 0.125. This holds only while the engine group hangs below
        // the effects group, which hangs below the master.
        Assert.Equal(0.5f * 0.5f * 0.5f, engine.EffectiveVolume, 4);

        Assert.True(mixer.SetFloat(AudioMixer.FxVolumeParameter, Decibels.Silence));
        // Exact zero, not merely a small number: silence in a parent group mutes what is below it.
        Assert.Equal(0f, engine.EffectiveVolume);
        Assert.True(mixer.GetFloat(AudioMixer.FxVolumeParameter, out float fx));
        Assert.Equal(Decibels.Silence, fx);

        // A level below the floor is accepted and stored as Decibels.Silence.
        mixer.SetFloat(AudioMixer.AmbientVolumeParameter, -300f);
        Assert.Equal(Decibels.Silence, mixer.FindGroup(AudioMixer.AmbientGroup)!.VolumeDb);
        Assert.False(mixer.SetFloat("noSuchParameter", 0f));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup(AudioMixer.FxGroup, mixer.Master));
    }

    [Fact]
    public void Silent_audio_plays_stops_and_loops_on_the_clock_without_a_device()
    {
        using var audio = new AudioSystem(new SilentAudioBackend(), new Clock());
        Assert.True(audio.IsSilent);
        AudioClip clip = Tone(seconds: 0.5f);
        Assert.True(audio.RegisterClip(clip));
        AudioSource source = audio.CreateSource(audio.Mixer.FindGroup(AudioMixer.FxGroup));
        source.Clip = audio.FindClip("beep");

        source.Play();
        Run(audio, 0.4f);
        Assert.True(source.IsPlaying);
        // 0.4 + 0.2 = 0.6 seconds, past the end of the 0.5 second clip.
        Run(audio, 0.2f);
        Assert.False(source.IsPlaying);

        // Twice the pitch plays twice as fast.
        source.Pitch = 2f;
        source.Play();
        // At double pitch the 0.5 second clip lasts 0.25 seconds, so 0.3 is enough. Playing again
        // after the natural end must also start from the beginning.
        Run(audio, 0.3f);
        Assert.False(source.IsPlaying);

        source.Pitch = 1f;
        source.Loop = true;
        source.Play();
        // More than three passes of the clip, so the position has to wrap several times and still
        // stay within its length.
        Run(audio, 1.6f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, clip.Length);
        source.Stop();
        Assert.False(source.IsPlaying);
        audio.DestroySource(source);
    }

    [Fact]
    public void In_a_world_sound_runs_on_real_time_and_goes_on_while_paused()
    {
        using var host = new HeadlessHost(Frame);
        var audio = new AudioSystem(new SilentAudioBackend(), host.World.Clock);
        host.World.AddSystem(audio);
        // Game time stands still from here. The 0.25 second shot must nevertheless be playing at
        // 0.2 seconds and finished at 0.3, which needs unscaled time.
        host.World.Clock.TimeScale = 0f;

        AudioSource shot = audio.PlayOneShot(Tone(seconds: 0.25f));
        host.StepSeconds(0.2);
        Assert.True(shot.IsPlaying);
        host.StepSeconds(0.1);
        Assert.False(shot.IsPlaying);
    }

    [Fact]
    public void A_clip_name_keeps_its_first_clip_and_unknown_names_find_nothing()
    {
        using var audio = new AudioSystem(new SilentAudioBackend(), new Clock());
        AudioClip first = Tone("hitsound1");
        Assert.True(audio.RegisterClip(first));
        // The refused clip has another length but the same name; the return value is the caller's
        // one sign that it was not taken.
        Assert.False(audio.RegisterClip(Tone("hitsound1", 0.2f)));
        Assert.Same(first, audio.FindClip("hitsound1"));
        Assert.Null(audio.FindClip("hitsound9"));
    }

    [Fact]
    public void One_shots_reuse_finished_pool_sources_and_grow_by_ten_only_when_all_play()
    {
        using var audio = new AudioSystem(new SilentAudioBackend(), new Clock());
        AudioClip clip = Tone();
        Assert.Equal(AudioSystem.PoolGrowth, audio.PoolSize);

        var playing = new HashSet<AudioSource>();
        for (int i = 0; i < 10; i++)
            playing.Add(audio.PlayOneShot(clip, volume: 0.5f, pitch: 1.2f, pan: -0.5f));
        // A set drops duplicates, so a count of 10 proves that ten different sources were handed
        // out.
        Assert.Equal(10, playing.Count);
        Assert.Equal(10, audio.PoolSize);

        // No Update has run since the first shot, so all ten sources are still playing and the
        // pool has to grow.
        AudioSource eleventh = audio.PlayOneShot(clip);
        Assert.DoesNotContain(eleventh, playing);
        Assert.Equal(20, audio.PoolSize);
        Assert.Same(audio.Mixer.FindGroup(AudioMixer.FxGroup), eleventh.Output);

        // At pitch 1.2 the 0.1 second clip lasts about 0.083 seconds, and the eleventh shot 0.1,
        // so all of them end within 0.2.
        Run(audio, 0.2f);
        Assert.All(playing, s => Assert.False(s.IsPlaying));
        AudioSource reused = audio.PlayOneShot(clip);
        Assert.Contains(reused, playing);
        // This source last played at volume 0.5 and pan -0.5. A reused source must take the
        // defaults again, or one shot's settings would leak into the next.
        Assert.Equal(1f, reused.Volume);
        Assert.Equal(0f, reused.Pan);
        Assert.Equal(20, audio.PoolSize);
        // Pooled sources belong to the system, so callers may not destroy them.
        Assert.Throws<InvalidOperationException>(() => audio.DestroySource(reused));
    }

    [Fact]
    public void One_shots_in_steady_state_allocate_nothing()
    {
        using var audio = new AudioSystem(new SilentAudioBackend(), new Clock());
        AudioClip clip = Tone();
        // Half a second of warm-up, five times the clip's length. About six shots overlap at one
        // per frame, so the ten pooled sources suffice and the measured loop neither grows the
        // pool nor meets first-time work.
        for (int i = 0; i < 30; i++)
        {
            audio.PlayOneShot(clip, 0.8f, 1f, 0.1f);
            audio.Update(Frame);
        }

        long allocated = SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                audio.PlayOneShot(clip, 0.8f, 1f, 0.1f);
                audio.Update(Frame);
            }
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_device_hears_mixer_changes_once_not_every_frame()
    {
        var device = new RecordingBackend();
        using var audio = new AudioSystem(device, new Clock());
        AudioSource music = audio.CreateSource(audio.Mixer.FindGroup(AudioMixer.AmbientGroup));
        music.Clip = Tone("menu", 2f);
        music.Loop = true;
        music.Volume = 0.8f;
        music.Pan = 1f;
        music.Play();
        Run(audio, 0.5f);
        // About thirty updates with unchanged settings lead to a single Apply. The volume arrives
        // as 0.8 because the mixer groups are still at full level.
        Assert.Equal(new[] { (0.8f, 1f, 1f) }, device.Applied);

        audio.Mixer.SetFloat(AudioMixer.AmbientVolumeParameter, Decibels.Silence);
        Run(audio, 0.5f);
        Assert.Equal(2, device.Applied.Count);
        Assert.Equal(0f, device.Applied[1].Volume);
        // Muting sends a new volume but does not restart the music, so Start has still been called
        // once.
        Assert.Equal(1, device.Started);
    }

    /// <summary>
    /// Stands in for a device by counting starts and keeping the applied values in order; the other
    /// calls do nothing.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<(float Volume, float Pitch, float Pan)> Applied { get; } = new();

        public int Started { get; private set; }

        public bool IsSilent => false;

        public void Start(AudioSource source) => Started++;

        public void Stop(AudioSource source)
        {
        }

        public void Apply(AudioSource source, float volume, float pitch, float pan) => Applied.Add((volume, pitch, pan));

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
}
