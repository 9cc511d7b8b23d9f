/*
 * Checks the sounds and the pressed look of a button that carries a SoundButton. The constructor
 * wakes an audio manager with three short clips and clears the list of started sounds, so each
 * test sees just what its own button plays. NewButton builds the button with its content image,
 * and Press and Lift call the pointer handlers and step one frame each. The tests then compare the
 * recorded sounds and the content's position.
 */
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Tests.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Audio;

public sealed class SoundButtonTests : IDisposable
{
    readonly Managers _managers = new();

    public SoundButtonTests()
    {
        SceneObject holder = _managers.Host.World.CreateObject("Audio");
        holder.SetActive(false);
        AudioManager audio = holder.AddComponent<AudioManager>();
        // These names cover the menu music and the button's two default sounds.
        audio.Clips = new[] { "menu_theme", "ButtonDown", "ButtonUp" }
            .Select(name => new ClipRecipe(name, () => SoundSynth.Tone(440, 440, 0.05f))).ToArray();
        holder.SetActive(true);
        _managers.Host.StepFrame();
        audio.ClipsSynthesized.Wait();
        _managers.Host.StepFrame();
        // The menu music may have started while the clips were registered, and it would otherwise
        // head the lists the tests compare.
        _managers.Sound.Started.Clear();
    }

    public void Dispose() => _managers.Dispose();

    (Button Button, SoundButton Sound, UIImage Content) NewButton()
    {
        SceneObject holder = _managers.Host.World.CreateObject("Button");
        Button button = holder.AddComponent<Button>();
        SoundButton sound = holder.AddComponent<SoundButton>();
        SceneObject content = _managers.Host.World.CreateObject("Content", holder.Transform);
        UIImage image = content.AddComponent<UIImage>();
        image.Layout.AnchoredPosition = new Vector2(5, 5);
        sound.buttonContent = content;
        // A pressed button shifts its content by this offset, from (5, 5) to (5, 1).
        sound.contentOffset = new Vector2(0, -4);
        _managers.Host.StepFrame();
        return (button, sound, image);
    }

    /// <summary>
    /// The handlers are called directly, with no pointer position to hit the button, so empty event
    /// data is enough.
    /// </summary>
    static readonly PointerEventData Pointer = default;

    void Press(Button button)
    {
        ((IPointerDownHandler)button).OnPointerDown(Pointer);
        _managers.Host.StepFrame();
    }

    void Lift(Button button)
    {
        ((IPointerUpHandler)button).OnPointerUp(Pointer);
        _managers.Host.StepFrame();
    }

    [Fact]
    public void A_quick_tap_plays_the_release_sound_a_moment_after_the_press_even_while_paused()
    {
        var (button, _, content) = NewButton();
        // With the time scale at 0, scaled time stands still, so the delayed release sound has to
        // run on unscaled time.
        _managers.Host.World.Clock.TimeScale = 0f;

        Press(button);
        Assert.Equal(new Vector2(5, 1), content.Layout.AnchoredPosition);
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f, 1f), content.Color);
        Lift(button);
        // The lift came one frame after the press, so the release sound is still held back, while
        // position and colour return at once.
        Assert.Equal(new[] { "ButtonDown" }, _managers.Sound.StartedClips);
        Assert.Equal(new Vector2(5, 5), content.Layout.AnchoredPosition);
        Assert.Equal(Color.White, content.Color);

        _managers.Host.StepSeconds(0.2);
        Assert.Equal(new[] { "ButtonDown", "ButtonUp" }, _managers.Sound.StartedClips);
    }

    [Fact]
    public void A_long_press_plays_the_release_sound_at_once()
    {
        var (button, _, _) = NewButton();
        Press(button);
        // After half a second the press is long enough that the release sound needs no further
        // delay.
        _managers.Host.StepSeconds(0.5);
        Lift(button);
        Assert.Equal(new[] { "ButtonDown", "ButtonUp" }, _managers.Sound.StartedClips);
    }

    [Fact]
    public void A_silent_button_moves_its_content_but_plays_nothing()
    {
        var (button, sound, content) = NewButton();
        sound.SilentButton = true;
        Press(button);
        Assert.Equal(new Vector2(5, 1), content.Layout.AnchoredPosition);
        Lift(button);
        // In the quick tap test 0.2 s is enough for the delayed sound, so after 0.3 s a wrongly
        // scheduled one would have shown up.
        _managers.Host.StepSeconds(0.3);
        Assert.Empty(_managers.Sound.Started);
    }

    [Fact]
    public void An_emptied_press_sound_is_skipped_and_disabling_a_pressed_button_keeps_the_content_down()
    {
        var (button, sound, content) = NewButton();
        sound.onButtonDownSound = "";
        Press(button);
        Assert.Empty(_managers.Sound.Started);
        Assert.Equal(new Vector2(5, 1), content.Layout.AnchoredPosition);

        // The button is disabled while pressed and is not lifted, so neither the release sound nor
        // the return of the content may follow.
        button.Interactable = false;
        _managers.Host.StepSeconds(0.3);
        Assert.Empty(_managers.Sound.Started);
        Assert.Equal(new Vector2(5, 1), content.Layout.AnchoredPosition);
    }
}
