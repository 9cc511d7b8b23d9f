/*
 * Shows progress on a filled image, either set at once by SetFill or moved over _fillTime seconds
 * by a routine that AnimateFill starts. The glow is switched on for the animation and follows the
 * edge through CenterFillEffect.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>A filled bar that can animate between two amounts with a glow at the fill's edge.</summary>
public sealed class SimpleProgressBar : Component
{
    public UIImage? _barFill;
    public float _fillTime = 1f;
    public RectLayout? _fillEffect;

    public RectLayout Rect => GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    public float Fill => _barFill?.FillAmount ?? 0f;

    public void SetFill(float fill)
    {
        _fillEffect?.Object.SetActive(false);
        if (_barFill is not null)
            _barFill.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    public void AnimateFill(float startFill, float endFill) =>
        StartRoutine(Animate(Math.Clamp(startFill, 0f, 1f), Math.Clamp(endFill, 0f, 1f)));

    /// <summary>Puts the glow on the fill's edge.</summary>
    public void CenterFillEffect()
    {
        if (_fillEffect is null)
            return;
        float width = Rect.Rect.Width;
        // The offset counts from the bar's middle: at width 200, a fill of 0.75 gives 150 - 100 =
        // 50, and an empty bar gives -100.
        _fillEffect.AnchoredPosition = new Vector2(Fill * width - width / 2f, 0f);
    }

    IEnumerator Animate(float start, float end)
    {
        _fillEffect?.Object.SetActive(true);
        float elapsed = 0f;
        while (elapsed < _fillTime)
        {
            if (_barFill is not null)
                _barFill.FillAmount = start + (end - start) * elapsed / _fillTime;
            CenterFillEffect();
            yield return null;
            elapsed += Clock.DeltaTime;
        }
        // The loop stops short of the exact end, so it is written here; with _fillTime at 0 the
        // loop is skipped and the bar jumps straight to it.
        if (_barFill is not null)
            _barFill.FillAmount = end;
        _fillEffect?.Object.SetActive(false);
    }
}
