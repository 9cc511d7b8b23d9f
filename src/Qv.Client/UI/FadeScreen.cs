using System.Collections;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// A full-area picture that fades in and out by its opacity along <see cref="fadeEasingCurve"/>, in real
/// time (it plays on while the game is paused). The dialogs' dimming background is one.
/// </summary>
public sealed class FadeScreen : Component
{
    /// <summary>Fade progress (0 to 1) to opacity.</summary>
    public Curve fadeEasingCurve = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Progress per second of real time.</summary>
    public float fadeEasingSpeed = 4f;

    /// <summary>The faded picture; the one on the fade screen's object when not set.</summary>
    public UIImage? _background;

    public bool IsActive
    {
        get => Object.ActiveInHierarchy;
        set => Object.SetActive(value);
    }

    public IEnumerator GetFadeInAnimation() => FadeBackgroundRoutine(1);

    public IEnumerator GetFadeOutAnimation() => FadeBackgroundRoutine(-1);

    IEnumerator FadeBackgroundRoutine(int direction)
    {
        _background ??= GetComponent<UIImage>();
        if (_background is null)
            yield break;
        Color color = _background.Color;
        if (direction >= 0)
        {
            _background.Object.SetActive(true);
            float progress = 0f;
            while (true)
            {
                progress += Clock.UnscaledDeltaTime * fadeEasingSpeed;
                _background.Color = color.WithAlpha(fadeEasingCurve.Evaluate(progress));
                if (progress >= 1f)
                    yield break;
                yield return Wait.EndOfFrame;
            }
        }
        else
        {
            float progress = 1f;
            while (true)
            {
                progress -= Clock.UnscaledDeltaTime * fadeEasingSpeed;
                _background.Color = color.WithAlpha(fadeEasingCurve.Evaluate(progress));
                if (progress <= 0f)
                    break;
                yield return Wait.EndOfFrame;
            }
            _background.Object.SetActive(false);
        }
    }
}
