/*
 * Moves a stored gradient position to a target over a duration, painting the camera background and
 * the glow from it. The public method only hands back the enumerator, so nothing changes until a
 * caller steps it. Each step paints one frame, and the last one stores the target.
 */
using System.Collections;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Shop;

/// <summary>Blends the gacha scene's backdrop and glow along two gradients, from where the last blend ended.</summary>
public sealed class GachaBackgroundController : Component
{
    public Gradient _cameraGradient = Gradient.Between(Color.Parse("#1A1446"), Color.Parse("#2A1760"));
    public Gradient _glowGradient = Gradient.Between(Color.Parse("#B39DDB").WithAlpha(0.35f), Color.Parse("#FFD54F").WithAlpha(0.4f));
    public Camera? _camera;
    public UIImage? _glow;

    /// <summary>
    /// Written only once a blend has run to its end; while one runs, it still holds the value that
    /// blend started from.
    /// </summary>
    float _gradientValue;

    public float GradientValue => _gradientValue;

    public IEnumerator GetGachaBackgroundGradientRoutine(float targetValue, float duration) => GachaBackgroundGradientRoutine(targetValue, duration);

    IEnumerator GachaBackgroundGradientRoutine(float targetValue, float duration)
    {
        float start = _gradientValue;
        float delta = targetValue - start;
        float time = 0f;
        while (true)
        {
            time += Clock.DeltaTime;
            // A duration of 0 (or less) is reached on the first frame.
            float progress = duration > 0f ? Math.Clamp(time / duration, 0f, 1f) : 1f;
            // From 0.2 to 1, half the duration gives 0.2 + 0.5 * 0.8 = 0.6.
            Apply(start + progress * delta);
            yield return null;
            if (progress >= 1f)
                break;
        }
        _gradientValue = targetValue;
        Apply(targetValue);
    }

    void Apply(float value)
    {
        Color backdrop = _cameraGradient.Evaluate(value);
        if (_camera != null)
            _camera.BackgroundColor = backdrop;
        if (_glow != null)
            _glow.Color = _glowGradient.Evaluate(value);
    }
}
