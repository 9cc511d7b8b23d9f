using System.Collections;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tutorial;

/// <summary>
/// The full-screen dim of the tutorial. A failsafe switches it off when the running step has lifted
/// nothing above it for 2 s of real time, so the screen never stays dimmed with nothing to touch.
/// </summary>
public sealed class HighlightDimmer : Component, IPointerClickHandler
{
    /// <summary>A tap landed on the dim, away from what the step lifts: the hint says why nothing answered.</summary>
    public event Action? TapBlocked;

    public void OnPointerClick(PointerEventData pointer) => TapBlocked?.Invoke();

    public const float FailsafeSeconds = 2f;

    static readonly StateSlot<HighlightDimmer?> s_current = new();

    UIImage? _image;

    bool _on;
    bool _suppressed;

    /// <summary>Whether the dim is switched on (it may be held back while a dialog covers the screen).</summary>
    public bool IsOn => _on;

    /// <summary>
    /// Holds the dim back without switching it off: a dialog or popup over the screen comes first, and
    /// the dim returns as it was when it goes. The failsafe waits meanwhile.
    /// </summary>
    public bool Suppressed
    {
        get => _suppressed;
        set
        {
            _suppressed = value;
            if (_image is not null)
                _image.Enabled = _on && !value;
        }
    }

    /// <summary>The dimmer of the loaded scenes, or null when there is none.</summary>
    public static HighlightDimmer? Find() => s_current.Value is { IsDestroyed: false } dimmer ? dimmer : null;

    protected override void OnCreate()
    {
        s_current.Value = this;
        _image = GetComponent<UIImage>();
        _on = _image?.Enabled ?? false;
        StartRoutine(Failsafe());
    }

    protected override void OnDestroy()
    {
        if (s_current.Value == this)
            s_current.Value = null;
    }

    public void Toggle(bool on)
    {
        Log.Info("Toggle HighlightDimmer");
        _on = on;
        if (_image is not null)
        {
            _image.Enabled = on && !_suppressed;
            GameContextTrigger trigger = GetComponent<GameContextTrigger>() ?? Object.AddComponent<GameContextTrigger>();
            if (on)
                trigger.SetGameContext(GameContext.FullScreenContent);
            else
                trigger.UnsetGameContext(GameContext.FullScreenContent);
        }
        StopAllRoutines();
        if (on)
            StartRoutine(Failsafe());
    }

    /// <summary>Starts the 2 s wait again (a step that changes what it lifts calls this).</summary>
    public void RestartFailsafe()
    {
        StopAllRoutines();
        StartRoutine(Failsafe());
    }

    IEnumerator Failsafe()
    {
        Wait wait = Wait.RealSeconds(FailsafeSeconds);
        while (true)
        {
            yield return wait;
            if (!_suppressed && TutorialSteps.CurrentStepObject is { HasAnyHighlightedObjects: false })
            {
                Toggle(false);
                yield break;
            }
        }
    }
}
