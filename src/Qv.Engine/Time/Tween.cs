using System.Collections;
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>
/// Small value animations run as routines on a component: every frame the value moves from its start
/// to its end along an <see cref="Ease"/> or an easing <see cref="Curve"/> (progress 0..1 in, eased
/// progress out, as editors draw them), on game time (halts while paused) or real time (menus, fades).
/// The last frame sets the end value exactly. A tween ends with its component's object, and
/// <see cref="Component.StopRoutine"/> on the returned routine kills it without completing.
/// </summary>
public static class Tween
{
    /// <summary>Animates a float; <paramref name="apply"/> receives each frame's value.</summary>
    public static Routine Float(Component owner, float from, float to, float seconds, Action<float> apply,
        Ease ease = Ease.Linear, bool realTime = false, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(apply);
        return owner.StartRoutine(Run(owner.Clock, seconds, ease, realTime, t => apply(from + (to - from) * t), onComplete));
    }

    public static Routine Vector(Component owner, Vector2 from, Vector2 to, float seconds, Action<Vector2> apply,
        Ease ease = Ease.Linear, bool realTime = false, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(apply);
        return owner.StartRoutine(Run(owner.Clock, seconds, ease, realTime, t => apply(from + (to - from) * t), onComplete));
    }

    /// <summary>Animates a colour; the eased progress may overshoot for back and elastic eases.</summary>
    public static Routine Color(Component owner, Color from, Color to, float seconds, Action<Color> apply,
        Ease ease = Ease.Linear, bool realTime = false, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(apply);
        return owner.StartRoutine(Run(owner.Clock, seconds, ease, realTime, t => apply(Rendering.Color.Lerp(from, to, t)), onComplete));
    }

    /// <summary>Moves the owner's object to a world position.</summary>
    public static Routine Move(Component owner, Vector2 to, float seconds, Ease ease = Ease.Linear, bool realTime = false, Action? onComplete = null)
    {
        Transform transform = owner.Transform;
        return Vector(owner, transform.Position, to, seconds, p => transform.Position = p, ease, realTime, onComplete);
    }

    /// <summary>Scales the owner's object to a local scale.</summary>
    public static Routine Scale(Component owner, Vector2 to, float seconds, Ease ease = Ease.Linear, bool realTime = false, Action? onComplete = null)
    {
        Transform transform = owner.Transform;
        return Vector(owner, transform.LocalScale, to, seconds, s => transform.LocalScale = s, ease, realTime, onComplete);
    }

    /// <summary>Turns the owner's object to a local rotation in degrees.</summary>
    public static Routine Rotate(Component owner, float toDegrees, float seconds, Ease ease = Ease.Linear, bool realTime = false, Action? onComplete = null)
    {
        Transform transform = owner.Transform;
        return Float(owner, transform.LocalRotation, toDegrees, seconds, r => transform.LocalRotation = r, ease, realTime, onComplete);
    }

    /// <summary>Animates a float eased by a curve.</summary>
    public static Routine Float(Component owner, float from, float to, float seconds, Action<float> apply,
        Curve ease, bool realTime = false, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(ease);
        return owner.StartRoutine(Run(owner.Clock, seconds, ease, realTime, t => apply(from + (to - from) * t), onComplete));
    }

    public static Routine Vector(Component owner, Vector2 from, Vector2 to, float seconds, Action<Vector2> apply,
        Curve ease, bool realTime = false, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(ease);
        return owner.StartRoutine(Run(owner.Clock, seconds, ease, realTime, t => apply(from + (to - from) * t), onComplete));
    }

    public static Routine Color(Component owner, Color from, Color to, float seconds, Action<Color> apply,
        Curve ease, bool realTime = false, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(ease);
        return owner.StartRoutine(Run(owner.Clock, seconds, ease, realTime, t => apply(Rendering.Color.Lerp(from, to, t)), onComplete));
    }

    public static Routine Move(Component owner, Vector2 to, float seconds, Curve ease, bool realTime = false, Action? onComplete = null)
    {
        Transform transform = owner.Transform;
        return Vector(owner, transform.Position, to, seconds, p => transform.Position = p, ease, realTime, onComplete);
    }

    public static Routine Scale(Component owner, Vector2 to, float seconds, Curve ease, bool realTime = false, Action? onComplete = null)
    {
        Transform transform = owner.Transform;
        return Vector(owner, transform.LocalScale, to, seconds, s => transform.LocalScale = s, ease, realTime, onComplete);
    }

    public static Routine Rotate(Component owner, float toDegrees, float seconds, Curve ease, bool realTime = false, Action? onComplete = null)
    {
        Transform transform = owner.Transform;
        return Float(owner, transform.LocalRotation, toDegrees, seconds, r => transform.LocalRotation = r, ease, realTime, onComplete);
    }

    static IEnumerator Run(Clock clock, float seconds, Ease ease, bool realTime, Action<float> apply, Action? onComplete) =>
        Run(clock, seconds, t => Easing.Apply(ease, t), realTime, apply, onComplete);

    // A curve eases as drawn: its value at the progress; the last frame lands on the end value all the same.
    static IEnumerator Run(Clock clock, float seconds, Curve ease, bool realTime, Action<float> apply, Action? onComplete) =>
        Run(clock, seconds, ease.Evaluate, realTime, apply, onComplete);

    static IEnumerator Run(Clock clock, float seconds, Func<float, float> ease, bool realTime, Action<float> apply, Action? onComplete)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween lasts a finite, non-negative time");
        }
        return Animate(clock, seconds, ease, realTime, apply, onComplete);
    }

    static IEnumerator Animate(Clock clock, float seconds, Func<float, float> ease, bool realTime, Action<float> apply, Action? onComplete)
    {
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            apply(ease(elapsed / seconds));
            yield return null;
            elapsed += realTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        }
        apply(1f);
        onComplete?.Invoke();
    }
}
