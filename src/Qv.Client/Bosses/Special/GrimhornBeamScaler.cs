using System.Collections;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Special;

/// <summary>Widens a beam's far end along a curve while the beam fades in, over <see cref="_duration"/> seconds.</summary>
public sealed class GrimhornBeamScaler : Component
{
    public float _duration = 1f;
    public Curve? _animationCurve;
    public float _width = 1f;
    public float _minWidth;
    public Color _color = Color.White;

    LineRenderer? _line;
    Routine? _animation;

    /// <summary>True while the widening runs.</summary>
    public bool IsAnimating => _animation is { IsRunning: true };

    protected override void Start() => _line ??= GetComponent<LineRenderer>();

    /// <summary>Starts the widening; a beam whose object is not active in the scene does not start.</summary>
    public void StartScaleAnimation()
    {
        if (!Object.ActiveInHierarchy)
            return;
        _line ??= GetComponent<LineRenderer>();
        StopRoutine(_animation);
        _animation = StartRoutine(Scale());
    }

    IEnumerator Scale()
    {
        float t = 0f;
        while (t < 1f)
        {
            if (_line != null)
            {
                _line.EndWidth = _minWidth + (_animationCurve?.Evaluate(t) ?? t) * _width;
                _line.StartColor = _color.WithAlpha(t);
            }
            // A zero duration would never move on: the beam then shows at full width at once.
            t += _duration > 0f ? Clock.DeltaTime / _duration : 1f;
            yield return null;
        }
        yield return null;
    }
}
