using System.Collections;
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>A component that animates one property of its object along <see cref="_easing"/>.</summary>
public abstract class QvAnimationClip : Component
{
    public Curve _easing = Curve.Linear(0f, 0f, 1f, 1f);

    protected Routine? _animationRoutine;

    /// <summary>True while a play runs.</summary>
    public bool IsPlaying => _animationRoutine is { IsRunning: true };

    public void SetEasing(Curve animationCurve) => _easing = animationCurve;

    /// <summary>Stops the play and jumps to its end state; the play's callback does not run.</summary>
    public void CompleteAnimation()
    {
        StopRoutine(_animationRoutine);
        _animationRoutine = null;
        OnCompleteAnimation();
    }

    public abstract void OnCompleteAnimation();

    public abstract void ResetAnimationClip();
}

/// <summary>
/// A clip of one float: plays from the value it holds to an end value over a duration (game time) after an
/// optional delay. Asked to play to the value it already holds, it replays from 0 up to that value.
/// </summary>
public abstract class FloatQvAnimationClip : QvAnimationClip
{
    protected float _currentValue;
    protected float _targetValue;

    public float CurrentValue => _currentValue;

    public override void ResetAnimationClip() => UpdateAnimationProperty(0f);

    public abstract void UpdateAnimationProperty(float value);

    public override void OnCompleteAnimation()
    {
        UpdateAnimationProperty(_targetValue);
        _currentValue = _targetValue;
    }

    public void PlayAnimation(float endValue, float duration, float delay = 0f) => PlayAnimation(endValue, duration, null, delay);

    public void PlayAnimation(float endValue, float duration, Action? onCompleteCallback, float delay = 0f)
    {
        StopRoutine(_animationRoutine);
        _animationRoutine = null;
        Routine routine = StartRoutine(GetAnimationRoutine(endValue, duration, onCompleteCallback, delay));
        if (routine.IsRunning)
            _animationRoutine = routine;
    }

    public IEnumerator GetAnimationRoutine(float endValue, float duration, float delay = 0f) =>
        GetAnimationRoutine(endValue, duration, null, delay);

    public IEnumerator GetAnimationRoutine(float endValue, float duration, Action? onCompleteCallback, float delay = 0f)
    {
        _targetValue = endValue;
        float start = _currentValue;
        float delta = endValue - start;
        float elapsed = 0f;
        float progress = 0f;
        UpdateAnimationProperty(ValueAt(progress, start, delta, endValue));
        if (delay > 0f)
            yield return Wait.Seconds(delay);
        while (progress < 1f)
        {
            elapsed += Clock.DeltaTime;
            progress = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
            UpdateAnimationProperty(ValueAt(progress, start, delta, endValue));
            yield return null;
        }
        onCompleteCallback?.Invoke();
        _animationRoutine = null;
        _currentValue = endValue;
    }

    float ValueAt(float progress, float start, float delta, float endValue) =>
        _currentValue != endValue ? start + _easing.Evaluate(progress) * delta : _currentValue * _easing.Evaluate(progress);
}

/// <summary>Moves its object's world x.</summary>
public sealed class MoveXQvAnimationClip : FloatQvAnimationClip
{
    protected override void Start() => _currentValue = Transform.Position.X;

    public override void UpdateAnimationProperty(float value) => Transform.Position = Transform.Position with { X = value };
}

/// <summary>Moves its object's world y.</summary>
public sealed class MoveYQvAnimationClip : FloatQvAnimationClip
{
    protected override void Start() => _currentValue = Transform.Position.Y;

    public override void UpdateAnimationProperty(float value) => Transform.Position = Transform.Position with { Y = value };
}

/// <summary>Scales its object along x.</summary>
public sealed class ScaleXQvAnimationClip : FloatQvAnimationClip
{
    protected override void Start() => _currentValue = Transform.LocalScale.X;

    public override void UpdateAnimationProperty(float value) => Transform.LocalScale = Transform.LocalScale with { X = value };
}

/// <summary>Scales its object along y; starts from 0 until its first play ends.</summary>
public sealed class ScaleYQvAnimationClip : FloatQvAnimationClip
{
    public override void UpdateAnimationProperty(float value) => Transform.LocalScale = Transform.LocalScale with { Y = value };
}

/// <summary>Scales its object evenly.</summary>
public sealed class UniformScaleQvAnimationClip : FloatQvAnimationClip
{
    protected override void OnCreate() => _currentValue = Transform.LocalScale.X;

    public override void UpdateAnimationProperty(float value) => Transform.LocalScale = new Vector2(value, value);
}

/// <summary>Fades the sprite on its object (its colour's alpha).</summary>
public sealed class ChangeSpriteAlphaQvAnimationClip : FloatQvAnimationClip
{
    SpriteRenderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _currentValue = _renderer?.Color.A ?? 0f;
    }

    public override void UpdateAnimationProperty(float value)
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer is not null)
            _renderer.Color = _renderer.Color.WithAlpha(value);
    }
}

/// <summary>Fades the canvas group on its object; the opacity is kept within 0 to 1. Starts from 0 until its first play ends.</summary>
public sealed class CanvasGroupFadeQvAnimationClip : FloatQvAnimationClip
{
    CanvasGroup? _group;

    protected override void OnCreate() => _group = GetComponent<CanvasGroup>();

    public override void OnCompleteAnimation()
    {
    }

    public override void UpdateAnimationProperty(float value)
    {
        _group ??= GetComponent<CanvasGroup>();
        if (_group is not null)
            _group.Alpha = Math.Clamp(value, 0f, 1f);
    }
}
