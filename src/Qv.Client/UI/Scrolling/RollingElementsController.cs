using System.Collections;
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>
/// Rolls a list of elements in one after another: each waits its turn, then slides down from where
/// <see cref="InitialiseElements"/> lifted it to y 0 while its canvas group fades in, on game time.
/// </summary>
public sealed class RollingElementsController : Component
{
    public Curve _offsetEasing = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve _alphaEasing = Curve.Linear(0f, 0f, 1f, 1f);
    public float _offsetAmount;
    public float _animationDuration;
    public float _delayBetweenItems;
    public List<RectLayout> _elements = [];

    List<Routine> _animations = [];
    Routine? _animationRoutine;

    /// <summary>True while the roll-in has not yet reached its end.</summary>
    public bool IsAnimating => _animationRoutine is not null;

    /// <summary>Lifts every element by the offset and hides it, ready to roll in.</summary>
    public void InitialiseElements()
    {
        foreach (RectLayout element in _elements)
        {
            element.AnchoredPosition += new Vector2(0f, _offsetAmount);
            Group(element).Alpha = 0f;
        }
    }

    public void AnimateElements(Action? onCompleteCallback)
    {
        CancelAnimations();
        _animationRoutine = StartRoutine(RollIn(onCompleteCallback));
    }

    public void CancelAnimations()
    {
        StopRoutine(_animationRoutine);
        foreach (Routine routine in _animations)
            StopRoutine(routine);
        _animationRoutine = null;
        _animations = [];
    }

    static CanvasGroup Group(RectLayout element) => element.GetComponent<CanvasGroup>() ?? element.Object.AddComponent<CanvasGroup>();

    IEnumerator RollIn(Action? onCompleteCallback)
    {
        _animations = [];
        for (int i = 0; i < _elements.Count; i++)
        {
            RectLayout element = _elements[i];
            _animations.Add(StartRoutine(RollElement(i * _delayBetweenItems, _animationDuration, element, Group(element))));
        }
        int count = _elements.Count;
        float total = _animationDuration * count + _delayBetweenItems * (count - 1);
        if (total > 0f)
            yield return Wait.Seconds(total);
        _animationRoutine = null;
        onCompleteCallback?.Invoke();
    }

    IEnumerator RollElement(float delay, float duration, RectLayout element, CanvasGroup group)
    {
        if (delay > 0f)
            yield return Wait.Seconds(delay);
        float distance = element.AnchoredPosition.Y;
        float elapsed = 0f;
        while (true)
        {
            elapsed += Clock.DeltaTime;
            float progress = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
            group.Alpha = _alphaEasing.Evaluate(progress);
            element.AnchoredPosition = element.AnchoredPosition with { Y = (1f - _offsetEasing.Evaluate(progress)) * distance };
            yield return null;
        }
    }
}
