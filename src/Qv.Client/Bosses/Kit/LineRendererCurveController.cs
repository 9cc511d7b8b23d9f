/*
 * Samples both curves once per frame over _duration and leaves the line at their end values.
 */
using System.Collections;
using Qv.Engine.Rendering;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>Drives the width of the line on its object, start and end, along two curves.</summary>
public sealed class LineRendererCurveController : BossComponent
{
    public Curve _startNode = Curve.Constant(1f);
    public Curve _endNode = Curve.Constant(1f);
    public float _duration = 2f;

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        if (GetComponent<LineRenderer>() is not { } line)
            yield break;
        float t = 0f;
        bool first = true;
        while (true)
        {
            // The first pass skips the step so that the curves are read at exactly 0.
            if (!first)
                t += Clock.DeltaTime / Math.Max(_duration, 0.0001f);
            first = false;
            // The last step may overshoot, say to 1.004; clamping makes the final width the
            // curve's value at 1.
            line.StartWidth = _startNode.Evaluate(Math.Min(t, 1f));
            line.EndWidth = _endNode.Evaluate(Math.Min(t, 1f));
            if (t >= 1f)
                yield break;
            yield return null;
        }
    }
}
