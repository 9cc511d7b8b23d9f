/*
 * Multiplies the object's own scale by an easing curve, either at a progress the caller chooses or
 * over time through a coroutine. Both paths take the base scale from one shared capture.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.UI;

/// <summary>A short scale animation of a small element, on game time (it stands still while the game is paused).</summary>
public sealed class ScaleEffect : Component
{
    public Curve _easing = Curve.FromPoints([(0f, 1f), (0.5f, 1.25f), (1f, 1f)]);
    public float _animationLength = 0.15f;
    Transform? _transform;
    Vector2 _origScale = Vector2.One;

    protected override void Start() => Capture();

    void Capture()
    {
        // Captures only once: a later capture could take a scale already enlarged by the animation
        // as the base, and repeated runs would drift.
        if (_transform != null)
            return;
        _transform = Transform;
        _origScale = _transform.LocalScale;
    }

    public void SetProgress(float progress)
    {
        Capture();
        _transform!.LocalScale = _origScale * _easing.Evaluate(progress);
    }

    public IEnumerator GetScaleRoutine()
    {
        Capture();
        float time = 0f;
        float progress;
        do
        {
            time += Clock.DeltaTime;
            // With the default length, 0.075 s gives progress 0.5 and a scale of 1.25; a length of
            // zero or less jumps to the end in one step.
            progress = _animationLength > 0f ? Math.Clamp(time / _animationLength, 0f, 1f) : 1f;
            _transform!.LocalScale = _origScale * _easing.Evaluate(progress);
            yield return null;
        }
        while (progress < 1f);
    }
}
