/*
 * Provides coroutines that drive the object's local scale from easing curves, one step per frame,
 * on unscaled time so that they keep running when game time is slowed or stopped. The public
 * methods only build an enumerator, and nothing changes until a caller runs it. Both directions
 * multiply the requested base scale by the curve value and by the extra-wide factor set in Start.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.UI;

/// <summary>Scales its object up when shown and down when it goes, along easing curves, in real time.</summary>
public sealed class ScaleAnimationEffect : Component
{
    public Curve scaleInEasing = Curve.FromPoints([(0f, 0.6f), (0.7f, 1.06f), (1f, 1f)]);
    public float scaleInSpeed = 1f;
    public Curve scaleOutEasing = Curve.Linear(0f, 0.6f, 1f, 1f);
    public float scaleOutSpeed = 1f;

    /// <summary>An extra factor on every scale (smaller on extra-wide screens).</summary>
    public float iPhoneXScale = 1f;

    protected override void Start()
    {
        if (GameManager.IsExtraWideScreen())
            iPhoneXScale = 0.8f;
    }

    public IEnumerator GetScaleInAnimation() => ScaleIn(Vector2.One);

    public IEnumerator GetScaleInAnimation(Vector2 origScale) => ScaleIn(origScale);

    public IEnumerator GetScaleOutAnimation(bool deactivateOnceDone) => ScaleOut(Vector2.One, deactivateOnceDone);

    public IEnumerator GetScaleOutAnimation(Vector2 origScale, bool deactivateOnceDone) => ScaleOut(origScale, deactivateOnceDone);

    IEnumerator ScaleIn(Vector2 origScale)
    {
        Object.SetActive(true);
        float progress = 0f;
        do
        {
            // Progress moves before the curve is read, so the first frame is already past 0 and
            // the last one reads the curve slightly beyond 1. A speed of 2 finishes in about half
            // a second.
            progress += Clock.UnscaledDeltaTime * scaleInSpeed;
            Transform.LocalScale = origScale * (scaleInEasing.Evaluate(progress) * iPhoneXScale);
            yield return Wait.EndOfFrame;
        }
        while (progress <= 1f);
    }

    IEnumerator ScaleOut(Vector2 origScale, bool deactivateOnceDone)
    {
        // Runs the curve backwards from 1 to 0, so the default line shrinks the object to about
        // 0.6 of its scale, not to nothing; deactivation is what hides it.
        float progress = 1f;
        do
        {
            progress -= Clock.UnscaledDeltaTime * scaleOutSpeed;
            Transform.LocalScale = origScale * (scaleOutEasing.Evaluate(progress) * iPhoneXScale);
            yield return Wait.EndOfFrame;
        }
        while (progress >= 0f);
        if (deactivateOnceDone)
            Object.SetActive(false);
    }
}
