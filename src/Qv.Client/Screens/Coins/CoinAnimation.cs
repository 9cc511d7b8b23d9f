/*
 * Bounces an icon by offsetting its local position each frame with a looping curve. Start records
 * the rest position, Update moves the icon from it while isAnimating is set, and stopping puts the
 * icon back there.
 */
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Screens.Coins;

/// <summary>The coin icon of a coin counter: it bounces for a while after a gain.</summary>
public sealed class CoinAnimation : Component
{
    public Curve scaleEasing = Curve.FromPoints([(0f, 1f), (0.5f, 1.2f), (1f, 1f)], CurveWrap.Loop);
    public float shakeSpeed = 10f;
    public float jumpSize = 50f;
    public float shakeTime = 2.5f;
    public bool isAnimating = true;

    Vector2 _restPosition;

    protected override void Start() => _restPosition = Transform.LocalPosition;

    protected override void Update()
    {
        // The curve peaks at 1.2, so the offset runs from 0 to (1.2 - 1) * 50 = 10 and back, once
        // per 1 / shakeSpeed of clock time.
        if (isAnimating)
            Transform.LocalPosition = _restPosition + new Vector2(0f, (scaleEasing.Evaluate(Clock.Time * shakeSpeed) - 1f) * jumpSize);
    }

    public void SetShaking(bool toggle)
    {
        if (toggle)
            isAnimating = true;
        else
            StopShaking();
    }

    public void StartShaking()
    {
        isAnimating = true;
        CallLater(StopShaking, shakeTime);
    }

    public void StopShaking()
    {
        isAnimating = false;
        Transform.LocalPosition = _restPosition;
    }
}
