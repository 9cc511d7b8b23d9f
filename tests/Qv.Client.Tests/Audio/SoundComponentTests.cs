/*
 * Checks which clips the sound components and the audio manager start, and for some of them the
 * volume, pitch and pan. The constructor builds one manager holding six short synthesized clips,
 * waits until they are made and empties the log of started sounds. Each test then creates a
 * component or calls the manager, steps the host's frames to move time on, and compares the log.
 * xUnit makes a new instance for each test case, so no log or clock carries over.
 */
using Qv.Client.Audio;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Client.App;
using Qv.Client.Progression;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Audio;

public sealed class SoundComponentTests : IDisposable
{
    readonly Managers _managers = new();
    readonly AudioManager _audio;

    public SoundComponentTests()
    {
        SceneObject holder = _managers.Host.World.CreateObject("Audio");
        // The object stays inactive until the clips are assigned, so the manager does not wake
        // with an empty list.
        holder.SetActive(false);
        _audio = holder.AddComponent<AudioManager>();
        _audio.Clips = new[] { "menu_theme", "ding", "a", "b", "c", QuestsNewDailiesPopup.NewDailiesSound }
            .Select(name => new ClipRecipe(name, () => SoundSynth.Tone(440, 440, 0.05f))).ToArray();
        holder.SetActive(true);
        _managers.Host.StepFrame();
        _audio.ClipsSynthesized.Wait();
        _managers.Host.StepFrame();
        // Sounds started during set-up are dropped, because the tests compare the whole log.
        _managers.Sound.Started.Clear();
    }

    public void Dispose() => _managers.Dispose();

    [Fact]
    public void A_trigger_sound_plays_for_the_tagged_collider_at_most_every_quarter_second()
    {
        var trigger = _managers.Host.World.CreateObject("Trigger").AddComponent<TriggerSound>();
        trigger.soundName = "ding";
        SceneObject helmet = _managers.Host.World.CreateObject("Helmet");
        helmet.Tag = "Helmet";
        Collider helmetCollider = helmet.AddComponent<BoxCollider>();
        Collider wheel = _managers.Host.World.CreateObject("Wheel").AddComponent<BoxCollider>();

        // At 60 frames a second the second helmet touch comes 0.1 s after the first, inside the
        // quarter-second gap, and the third 0.3 s after it, outside. The wheel lacks the tag, so
        // four calls give two plays.
        _managers.Host.StepFrames(30);
        trigger.OnTriggerEnter(helmetCollider);
        trigger.OnTriggerEnter(wheel);
        _managers.Host.StepFrames(6);
        trigger.OnTriggerEnter(helmetCollider);
        _managers.Host.StepFrames(12);
        trigger.OnTriggerEnter(helmetCollider);

        Assert.Equal(new[] { "ding", "ding" }, _managers.Sound.StartedClips);
    }

    // The football's bounce sound: handed the sound manager when it is made, with or without a
    // minimum gap between plays; without a name it stays silent.
    [Theory]
    [InlineData("ding", -1f, 3)]
    [InlineData("ding", 0.25f, 2)]
    [InlineData("", -1f, 0)]
    public void A_collision_sound_plays_through_the_manager_it_was_handed(string name, float threshold, int plays)
    {
        var sound = _managers.Host.World.CreateObject("Ball").AddComponent<CollisionSound>();
        sound.collisionEnterSoundName = name;
        sound.soundTreshold = threshold;

        // The hits fall at frames 30, 36 and 48. A gap of 0.25 s drops the one at 36 (0.1 s later)
        // and lets 48 through (0.3 s), while -1 drops none.
        _managers.Host.StepFrames(30);
        sound.OnCollisionEnter(default);
        _managers.Host.StepFrames(6);
        sound.OnCollisionEnter(default);
        _managers.Host.StepFrames(12);
        sound.OnCollisionEnter(default);

        Assert.Equal(Enumerable.Repeat("ding", plays), _managers.Sound.StartedClips);
    }

    [Fact]
    public void Sound_on_enable_waits_its_delay_and_an_empty_name_plays_nothing()
    {
        SceneObject holder = _managers.Host.World.CreateObject("Chime");
        holder.SetActive(false);
        var chime = holder.AddComponent<SoundOnEnable>();
        chime._sound = "ding";
        chime._volume = 0.5f;
        chime._delay = 0.5f;
        var silent = holder.AddComponent<SoundOnEnable>();
        holder.SetActive(true);

        _managers.Host.StepSeconds(0.3);
        Assert.Empty(_managers.Sound.Started);
        _managers.Host.StepSeconds(0.3);
        // Checked at 0.6 s, past the 0.5 s delay. The single entry also shows that the second,
        // unset component started nothing.
        Assert.Equal(new[] { ("ding", 0.5f, 1f, 1f) }, _managers.Sound.Started);
        Assert.Equal("", silent._sound);
    }

    [Fact]
    public void Animation_sounds_use_their_settings_or_play_the_plain_name()
    {
        var animator = _managers.Host.World.CreateObject("Animated").AddComponent<AnimatorSoundActivation>();
        animator._sounds.Add(new AnimatorSoundActivation.SoundSetting { Name = "ding", Volume = 0.3f, Pitch = 1.2f, Pan = -0.5f });

        animator.PlaySound("ding");
        // No setting has this name, so the name itself is played as the clip.
        animator.PlaySound("a");

        Assert.Equal(("ding", 0.3f, 1.2f, -0.5f), _managers.Sound.Started[0]);
        Assert.Equal("a", _managers.Sound.Started[1].Clip);
    }

    [Fact]
    public void A_random_pick_of_three_lands_on_the_middle_name_half_of_the_time()
    {
        for (int i = 0; i < 4000; i++)
            _audio.PlayRandomFXOneShot(new[] { "a", "b", "c" }, 1f, 1f, 0f);
        int middle = _managers.Sound.StartedClips.Count(clip => clip == "b");
        // A half of 4000 is 2000, with a standard deviation of about 32, so the bounds lie six
        // deviations out and chance hardly ever fails the test. An even pick of three would give
        // about 1333.
        Assert.InRange(middle, 1800, 2200);
    }

    [Fact]
    public void A_background_demo_match_plays_only_the_sounds_meant_for_menus()
    {
        _managers.Add<MatchSettings>().demoMode = true;
        // Both overloads, with and without volume, pitch and pan, must respect the menu flag in
        // demo mode.
        _audio.FXPlayOneShot("a", playInMenu: false);
        _audio.FXPlayOneShot("b", 1f, 1f, 0f, playInMenu: false);
        _audio.FXPlayOneShot("c", playInMenu: true);
        Assert.Equal(new[] { "c" }, _managers.Sound.StartedClips);
    }

    [Fact]
    public void The_new_dailies_bubble_chimes_each_time_it_shows_and_not_when_it_is_made()
    {
        SceneObject canvas = _managers.Host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>().Stretch();
        QuestsNewDailiesPopup bubble = QuestsNewDailiesPopup.Create(canvas);
        _managers.Host.StepFrames(5);
        Assert.Empty(_managers.Sound.Started);

        // The log is not cleared between rounds, so after the nth showing it must hold n chimes;
        // hiding the bubble adds none.
        for (int shown = 1; shown <= 2; shown++)
        {
            bubble.Object.SetActive(true);
            _managers.Host.StepFrames(3);
            bubble.Object.SetActive(false);
            Assert.Equal(Enumerable.Repeat(QuestsNewDailiesPopup.NewDailiesSound, shown), _managers.Sound.StartedClips);
        }
    }
}
