/*
 * Runs each small menu helper on a host built with drawing off. A test makes its object in the
 * host's world, sets scale and fields, adds the component, then steps frames or seconds and reads
 * back the scale, state or size. xUnit makes a new instance of the class for each test case, so a
 * clock that one test paused does not carry over to the next, and Dispose takes the host down.
 */
using System.Numerics;
using Qv.Client.Screens.Dialogs;
using Qv.Client.UI;
using Qv.Client.UI.Particles;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using EngineButtonState = Qv.Engine.UI.ButtonState;

namespace Qv.Client.Tests.UI;

/// <summary>The small scale, animator and button helpers of the menus.</summary>
public sealed class SmallEffectsTests : IDisposable
{
    readonly HeadlessHost _host = new(drawing: false);

    public void Dispose() => _host.Dispose();

    SceneObject Object(string name) => _host.World.CreateObject(name);

    [Fact]
    public void A_scale_effect_scales_from_the_scale_it_started_with_and_stands_still_while_the_game_is_paused()
    {
        SceneObject o = Object("Icon");
        o.Transform.LocalScale = new Vector2(2f, 2f);
        var effect = o.AddComponent<ScaleEffect>();
        // Factor 1 at the start and 2 at the end, applied to the starting scale of 2: progress 0.5
        // gives 2 × 1.5 = 3, and the finished routine gives 2 × 2 = 4.
        effect._easing = Curve.Linear(0f, 1f, 1f, 2f);
        _host.StepFrame();

        effect.SetProgress(0.5f);
        Assert.Equal(new Vector2(3f, 3f), o.Transform.LocalScale);

        // Puts the scale back to 2, so any movement during the pause would show in the next check.
        effect.SetProgress(0f);
        _host.World.Clock.TimeScale = 0f;
        _host.StepFrame();
        Routine routine = effect.StartRoutine(effect.GetScaleRoutine());
        _host.StepSeconds(0.5);
        Assert.Equal(new Vector2(2f, 2f), o.Transform.LocalScale);
        Assert.True(routine.IsRunning);

        _host.World.Clock.TimeScale = 1f;
        // Game time runs again, and 0.3 seconds of it must be enough for the whole routine.
        _host.StepSeconds(0.3);
        Assert.False(routine.IsRunning);
        Assert.Equal(new Vector2(4f, 4f), o.Transform.LocalScale);
    }

    /// <summary>
    /// Gives the object an animator with a single state and starts it. Tests call this before
    /// adding the helper that works on the animator.
    /// </summary>
    static Animator AnimatorWith(SceneObject o, float length, string state = "Play")
    {
        var animator = o.AddComponent<Animator>();
        animator.States = [new AnimatorState { Name = state, Clip = new AnimationClip { Length = length } }];
        animator.Play(state);
        return animator;
    }

    [Fact]
    public void An_animator_destructor_removes_its_object_a_tenth_of_a_second_before_its_clip_ends()
    {
        SceneObject o = Object("Effect");
        AnimatorWith(o, 2f);
        o.AddComponent<AnimatorDestructor>();

        // The 2 second clip puts the removal at 1.9. The checks stand at 1.85 and 1.95, so the
        // second one also fails if the object lives until the clip's end.
        _host.StepSeconds(1.85);
        Assert.False(o.IsDestroyed);
        _host.StepSeconds(0.1);
        Assert.True(o.IsDestroyed);
    }

    [Theory]
    [InlineData(-1f, "Red")]
    [InlineData(1f, "Blue")]
    public void The_mirrored_side_plays_the_red_set_of_states(float scaleX, string playing)
    {
        SceneObject o = Object("Flag");
        o.Transform.LocalScale = new Vector2(scaleX, 1f);
        AnimatorWith(o, 1f, "Blue");
        // The negative X scale marks the mirrored side. Both it and the red states are set before
        // the first frame, when only "Blue" is playing.
        o.AddComponent<AnimatedBehaviour>().redController = [new AnimatorState { Name = "Red", Clip = new AnimationClip { Length = 1f } }];

        _host.StepFrames(2);

        Assert.Equal(playing, o.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void An_online_button_lifts_its_mask_while_highlighted_or_pressed_and_lowers_it_when_normal()
    {
        SceneObject o = Object("Button");
        SceneObject maskObject = _host.World.CreateObject("Mask", o.Transform);
        RectLayout mask = maskObject.AddComponent<RectLayout>();
        mask.SizeDelta = new Vector2(100f, 40f);
        var picture = o.AddComponent<UIImage>();
        var sprite = Sprite.Rectangle(1f, 1f, Color.White);
        o.AddComponent<Button>();
        var button = o.AddComponent<OnlineButton>();
        button.mask = mask;
        button.highlightOffsetY = 30f;
        button.otherImagesToSwap = [new MultiImageButton.SwappableImage { image = picture, normalSprite = sprite, highlightedSprite = sprite, pressedSprite = sprite }];
        _host.StepFrame();
        // Half the mask's height of 40, as its top edge lies 20 above the centre.
        Assert.Equal(20f, button.defaultOffsetY);

        button.DoStateTransition(EngineButtonState.Pressed);
        // The top rises by 10 and the height grows by 10, so the bottom edge stays put: 20 - 40
        // and 30 - 50 are both -20.
        Assert.Equal((30f, 50f), (OnlineButton.TopOffset(mask), mask.SizeDelta.Y));
        button.DoStateTransition(EngineButtonState.Normal);
        Assert.Equal((20f, 40f), (OnlineButton.TopOffset(mask), mask.SizeDelta.Y));
    }

    [Fact]
    public void A_particle_effect_on_the_blue_side_keeps_its_material()
    {
        SceneObject o = Object("Sparks");
        var emitter = o.AddComponent<ParticleSystem>();
        emitter.StartColor = Color.Parse("#2196F3");
        var blue = new Material("SparksBlue (Instance)");
        o.AddComponent<ChangeParticleEffect>().material = blue;

        _host.StepFrame();

        Assert.Same(blue, o.GetComponent<ChangeParticleEffect>()!.material);
        Assert.Equal(Color.Parse("#2196F3"), emitter.StartColor);
    }

    [Fact]
    public void Car_picture_particles_and_their_shadows_take_the_thumbnail_the_shadows_flattened()
    {
        SceneObject o = Object("Cars");
        o.AddComponent<ParticleSystem>();
        var shadow = Object("Shadow").AddComponent<ParticleSystem>();
        var setter = o.AddComponent<CarMaterialSetter>();
        setter._shadowParticles = [shadow];
        Sprite thumb = Sprite.Rectangle(2f, 1f, Color.White);

        setter.SetParticleMaterial(thumb);

        Assert.Equal((thumb, 2f), (o.GetComponent<ParticleSystem>()!.ParticleSprite, o.GetComponent<ParticleSystem>()!.MaxSize));
        // From the 2 by 1 thumbnail: 0.8 of the width is 1.6, and 0.33 of the height is 0.33.
        Assert.Equal(new Vector2(1.6f, 0.33f), shadow.ParticleSprite!.Size);
    }

    [Fact]
    public void A_simple_popup_grows_on_real_time_ignores_a_close_while_growing_and_shrinks_away_when_at_rest()
    {
        SceneObject o = Object("Popup");
        o.Transform.LocalScale = new Vector2(0.8f, 0.8f);
        var popup = o.AddComponent<SimplePopup>();
        _host.World.Clock.TimeScale = 0f;
        // No frame has run yet, so adding the popup is what collapses it. It must have kept the
        // 0.8 from before, which it grows back to.
        Assert.Equal(Vector2.Zero, o.Transform.LocalScale);

        _host.StepSeconds(0.3);
        // Still growing after 0.3 seconds, so the close is dropped, not queued: the popup goes on
        // to rest at full size.
        popup.ClosePopup();
        Assert.Equal(1, popup.Direction);
        _host.StepSeconds(0.4);
        Assert.Equal((0, 0.8f), (popup.Direction, o.Transform.LocalScale.X));

        popup.ClosePopup();
        // Checked midway and after the end, since the object has to stay active until it has
        // finished shrinking.
        _host.StepSeconds(0.15);
        Assert.True(o.ActiveSelf);
        Assert.InRange(o.Transform.LocalScale.X, 0.1f, 0.7f);
        _host.StepSeconds(0.2);
        Assert.False(o.ActiveSelf);
    }
}
