/*
 * Runs a routine that takes the image's alpha from an easing curve frame by frame and deactivates
 * the object at the end; a new call restarts the flash from zero.
 */
using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Match;

/// <summary>A full-screen flash that brightens and fades once, then switches itself off.</summary>
public sealed class WinFlash : Component
{
    public float _maxAlpha = 0.4f;
    public float _animationDuration = 0.5f;
    public Curve _flashEasing = Curve.FromPoints([(0f, 0f), (0.15f, 1f), (1f, 0f)]);

    Routine? _routine;

    public void AnimateFlash()
    {
        // A finished flash leaves the object inactive, so it is woken before the routine starts.
        Object.SetActive(true);
        StopRoutine(_routine);
        _routine = StartRoutine(Flash());
    }

    IEnumerator Flash()
    {
        UIImage? image = Object.GetComponent<UIImage>();
        float elapsed = 0f;
        while (true)
        {
            // The clamp makes the last pass read the curve at exactly 1, where the default curve
            // is back at 0.
            float t = Math.Clamp(elapsed / _animationDuration, 0f, 1f);
            if (image != null)
                image.Color = image.Color.WithAlpha(_flashEasing.Evaluate(t) * _maxAlpha);
            if (t >= 1f)
            {
                Object.SetActive(false);
                yield break;
            }
            yield return null;
            elapsed += Clock.DeltaTime;
        }
    }
}
