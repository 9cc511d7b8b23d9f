using System.Collections;
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Audio;

/// <summary>
/// The game's standard button: sits beside the engine's <see cref="Button"/> on the same object and
/// follows its states. Pressing plays a press sound and pushes the content down and darker;
/// releasing plays a release sound never sooner than 0.15 s after the press sound, so a quick tap
/// still sounds like two clicks. Extra graphics take the button's state colours.
/// </summary>
public class SoundButton : Component
{
    const float MinimumSoundGap = 0.15f;
    static readonly Color PressedContentColor = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>Press sound; "ButtonDown" when left empty in the template.</summary>
    public string onButtonDownSound = "";
    /// <summary>Release sound; "ButtonUp" when left empty in the template.</summary>
    public string onButtonUpSound = "";
    /// <summary>No sounds at all; the looks still change.</summary>
    public bool SilentButton;
    /// <summary>The content that moves when pressed.</summary>
    public SceneObject? buttonContent;
    /// <summary>How far the content moves when pressed.</summary>
    public Vector2 contentOffset;
    /// <summary>Further graphics tinted with the button's state colours.</summary>
    public Graphic[] additionalTargetGraphics = Array.Empty<Graphic>();

    Button? _button;
    Vector3 _originalContentPosition;
    ButtonState _previousState = ButtonState.Normal;
    double _downPressTime;

    /// <summary>The engine button whose states this follows.</summary>
    protected Button? TargetButton => _button;

    protected override void Start()
    {
        _button = Object.GetComponent<Button>() ?? Object.AddComponent<Button>();
        if (buttonContent?.GetComponent<RectLayout>() is { } content)
            _originalContentPosition = new Vector3(content.AnchoredPosition, 0f);
        if (string.IsNullOrEmpty(onButtonDownSound))
            onButtonDownSound = "ButtonDown";
        if (string.IsNullOrEmpty(onButtonUpSound))
            onButtonUpSound = "ButtonUp";
        _previousState = _button.State;
    }

    protected override void Update()
    {
        // The engine button has no transition hook; its state is read once a frame instead.
        if (_button != null && _button.State != _previousState)
            DoStateTransition(_button.State);
    }

    /// <summary>Reacts to the button entering <paramref name="state"/>.</summary>
    public virtual void DoStateTransition(ButtonState state)
    {
        if (state != _previousState)
        {
            switch (state)
            {
                case ButtonState.Pressed:
                    if (onButtonDownSound.Length > 0)
                        PlayButtonDownSound();
                    OffsetContent();
                    break;
                case ButtonState.Normal:
                case ButtonState.Highlighted:
                    if (_previousState == ButtonState.Pressed)
                        Release();
                    break;
            }
        }
        _previousState = state;
        HandleAdditionalTargetGraphicTransitions(state);
    }

    void Release()
    {
        if (onButtonUpSound.Length > 0)
            StartRoutine(PlayButtonUpSound());
        UnOffsetContent();
    }

    public void PlayButtonDownSound()
    {
        if (SilentButton)
            return;
        if (onButtonDownSound.Length > 0)
            AudioManager.Instance?.FXPlayOneShot(onButtonDownSound, playInMenu: true, cancelAudio: false);
        _downPressTime = Clock.RealTimeSinceStartup;
    }

    public IEnumerator PlayButtonUpSound()
    {
        if (SilentButton)
            yield break;
        double wait = _downPressTime + MinimumSoundGap - Clock.RealTimeSinceStartup;
        if (wait > 0)
            yield return Wait.RealSeconds((float)wait);
        if (onButtonUpSound.Length > 0)
            AudioManager.Instance?.FXPlayOneShot(onButtonUpSound, playInMenu: true, cancelAudio: false);
    }

    public void OffsetContent() => MoveContent(new Vector2(_originalContentPosition.X, _originalContentPosition.Y) + contentOffset, PressedContentColor);

    public void UnOffsetContent() => MoveContent(new Vector2(_originalContentPosition.X, _originalContentPosition.Y), Color.White);

    void MoveContent(Vector2 position, Color color)
    {
        if (buttonContent == null)
            return;
        if (buttonContent.GetComponent<RectLayout>() is { } layout)
            layout.AnchoredPosition = position;
        // Only the graphics on the content object itself, not its children.
        for (int i = 0; i < buttonContent.ComponentCount; i++)
        {
            if (buttonContent.GetComponentAt(i) is Graphic graphic)
                graphic.Color = color;
        }
    }

    public void HandleAdditionalTargetGraphicTransitions(ButtonState state)
    {
        if (additionalTargetGraphics.Length == 0 || _button == null)
            return;
        Color color = state switch
        {
            ButtonState.Normal => _button.Normal.Color,
            ButtonState.Highlighted => _button.Highlighted.Color,
            ButtonState.Pressed => _button.Pressed.Color,
            ButtonState.Disabled => _button.Disabled.Color,
            _ => Color.White,
        };
        foreach (Graphic graphic in additionalTargetGraphics)
            graphic.Color = color;
    }
}
