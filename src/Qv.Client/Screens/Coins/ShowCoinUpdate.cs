/*
 * Animates a gain text by growing its scale and then fading it out. Show sets the text and
 * restarts the ShowCounter routine, while Reset stops that routine and leaves the text small and
 * transparent; both do nothing when the component is inactive or has no label.
 */
using System.Collections;
using System.Globalization;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Screens.Coins;

/// <summary>A "+N" text that grows and fades out, for coin gains and the seconds a time pick-up adds.</summary>
public sealed class ShowCoinUpdate : Component
{
    public float minSize = 1f;
    public float maxSize = 2f;
    public float secondsToScaleSize = 2f;
    public float secondsToFade = 1f;
    public float startFadingAtSize = 1.5f;

    UIText? _label;
    Routine? _routine;

    UIText? _text => _label ??= GetComponent<UIText>();

    public void Show(int amount)
    {
        if (amount == 0 || !IsActiveAndEnabled || _text is null)
            return;
        // A negative amount brings its own minus sign, so only gains get a prefix.
        _text.Text = (amount >= 1 ? "+" : "") + amount.ToString(CultureInfo.InvariantCulture);
        StopRoutine(_routine);
        _routine = StartRoutine(ShowCounter());
    }

    public void Reset()
    {
        if (_text is null || !IsActiveAndEnabled)
            return;
        StopRoutine(_routine);
        Transform.LocalScale = new System.Numerics.Vector2(minSize);
        _text.Color = _text.Color.WithAlpha(0f);
    }

    public IEnumerator ShowCounter()
    {
        float range = maxSize - minSize;
        float alpha = 1f;
        _text!.Color = _text.Color.WithAlpha(alpha);
        float scale = minSize;
        while (scale < maxSize)
        {
            // With the defaults the scale goes from 1 to 2 in 2 seconds; fading starts past 1.5
            // and takes the last second.
            scale += Clock.DeltaTime * range / secondsToScaleSize;
            if (scale > startFadingAtSize)
                alpha -= Clock.DeltaTime * range / secondsToFade;
            Transform.LocalScale = new System.Numerics.Vector2(scale);
            _text.Color = _text.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
            yield return null;
        }
        // The last step can overshoot maxSize or leave some alpha, so the end values are set
        // outright.
        Transform.LocalScale = new System.Numerics.Vector2(maxSize);
        _text.Color = _text.Color.WithAlpha(0f);
    }
}
