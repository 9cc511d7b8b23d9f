using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Garage;

/// <summary>
/// A stat bar of the car screen: the current value filled, the next level's value shown behind it,
/// both against the top level's; after an upgrade the current fill glides to the next.
/// </summary>
public sealed class CarUpgradeProgressBar : Component
{
    public UIImage? _currentFill;
    public UIImage? _nextFill;
    float _current, _next, _max = 1f;
    float _from, _to, _length, _elapsed = -1f;
    bool _animatingNext;

    public bool IsAnimating => _elapsed >= 0f;

    public float CurrentFill => _currentFill?.FillAmount ?? 0f;

    public float NextFill => _nextFill?.FillAmount ?? 0f;

    public void SetValues(int current, int next, int max, bool animate)
    {
        _current = current;
        _next = next;
        _max = Math.Max(1, max);
        _elapsed = -1f;
        if (!animate)
            Show(_current, _next);
    }

    /// <summary>The current fill rises to the next value over <paramref name="seconds"/>.</summary>
    public void AnimateCurrent(float seconds) => Animate(_current, _next, seconds, false);

    /// <summary>The next-level fill rises from the current value to the next over <paramref name="seconds"/>.</summary>
    public void AnimateNext(float seconds) => Animate(_current, _next, seconds, true);

    void Animate(float from, float to, float seconds, bool next)
    {
        _from = from;
        _to = to;
        _length = Math.Max(0.0001f, seconds);
        _elapsed = 0f;
        _animatingNext = next;
    }

    public void SkipAnimation()
    {
        if (!IsAnimating)
            return;
        _elapsed = _length;
        Step(0f);
    }

    protected override void Update()
    {
        if (IsAnimating)
            Step(Clock.DeltaTime);
    }

    void Step(float delta)
    {
        _elapsed += delta;
        float t = Math.Clamp(_elapsed / _length, 0f, 1f);
        float value = _from + (_to - _from) * t;
        if (_animatingNext)
            Show(_current, value);
        else
            Show(value, _next);
        if (t >= 1f)
            _elapsed = -1f;
    }

    void Show(float current, float next)
    {
        if (_currentFill != null)
            _currentFill.FillAmount = Math.Clamp(current / _max, 0f, 1f);
        if (_nextFill != null)
            _nextFill.FillAmount = Math.Clamp(next / _max, 0f, 1f);
    }
}
