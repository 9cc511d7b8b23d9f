using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// On-screen controls that only a pointer needs (the drive buttons): they fade in once the mouse or a
/// touch is used and fade out again while the keyboard or a controller drives, so that they do not
/// cover the cars of a keyboard player. Hidden, they still take a press: the first tap both shows
/// them and drives.
/// </summary>
public sealed class PointerControls : Component
{
    /// <summary>Seconds of real time a full fade takes.</summary>
    public const float FadeSeconds = 0.2f;

    CanvasGroup? _group;
    InputSystem? _input;

    /// <summary>True while the controls are meant to show (they may still be fading in).</summary>
    public bool Showing => _input?.LastDevice == InputDevice.Pointer;

    protected override void OnEnable()
    {
        _input = World.GetSystem<InputSystem>();
        _group = GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
        // A panel shown again starts in its final look; only a change of device fades.
        _group.Alpha = Showing ? 1f : 0f;
    }

    protected override void Update()
    {
        if (_group == null)
            return;
        float target = Showing ? 1f : 0f;
        float step = Clock.UnscaledDeltaTime / FadeSeconds;
        _group.Alpha = _group.Alpha < target ? MathF.Min(target, _group.Alpha + step) : MathF.Max(target, _group.Alpha - step);
    }
}
