using System.Collections;
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>
/// Steps a strip of elements by <see cref="movementAmount"/> every <see cref="transitionTime"/> +
/// <see cref="waitTime"/> seconds of game time, like a ticker, and jumps back to the start after
/// <see cref="elementAmount"/> − 1 steps; the strip repeats its first element at its end, so the jump is not seen.
/// </summary>
public sealed class UIAutoroller : Component
{
    public Curve move = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public bool moveVertically = true;
    public float movementAmount = 64f;
    public int elementAmount = 5;
    public float transitionTime = 0.5f;
    public float waitTime = 1.5f;

    RectLayout? _transform;
    Vector2 _originalPosition;

    protected override void OnCreate()
    {
        _transform = GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();
        _originalPosition = _transform.AnchoredPosition;
    }

    protected override void OnEnable() => StartRoutine(MovementLoop());

    IEnumerator MovementLoop()
    {
        RectLayout rect = _transform!;
        int counter = 1;
        rect.AnchoredPosition = _originalPosition;
        yield return Wait.Seconds(waitTime);
        while (true)
        {
            double start = Clock.TimeAsDouble;
            Vector2 from = rect.AnchoredPosition;
            float elapsed;
            while ((elapsed = (float)(Clock.TimeAsDouble - start)) < transitionTime)
            {
                float offset = move.Evaluate(elapsed / transitionTime) * movementAmount;
                rect.AnchoredPosition = Along(rect.AnchoredPosition, Axis(from) - offset);
                yield return null;
            }
            rect.AnchoredPosition = Along(rect.AnchoredPosition, Axis(from) - movementAmount);
            counter++;
            if (counter >= elementAmount)
            {
                rect.AnchoredPosition = _originalPosition;
                counter = 1;
            }
            yield return Wait.Seconds(waitTime);
        }
    }

    float Axis(Vector2 v) => moveVertically ? v.Y : v.X;

    Vector2 Along(Vector2 v, float value) => moveVertically ? v with { Y = value } : v with { X = value };
}
