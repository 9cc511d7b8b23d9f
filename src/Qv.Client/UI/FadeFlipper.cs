using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// Shows its content for a while, fades it out, lets the subclass change it, fades it in, and again,
/// for as long as it is active. Becoming active shows the content fully; the timers keep their values.
/// </summary>
public abstract class FadeFlipper : Component
{
    public CanvasGroup? _containerCanvasGroup;
    public float _fadeTime = 1f;
    public float _waitTime = 1f;
    public bool _flippingEnabled = true;

    float _elapsedFadeTime;
    bool _fadingIn;
    float _elapsedWaitTime;
    bool _waiting = true;

    /// <summary>The content's opacity, 1 when there is no group to fade.</summary>
    public float FadeProgress => _containerCanvasGroup?.Alpha ?? 1f;

    protected override void OnEnable()
    {
        _fadingIn = false;
        SetFadeProgress(1f);
    }

    /// <summary>Changes what the container shows, while it is faded out.</summary>
    protected abstract void OnFlip();

    public void SetFadeProgress(float progress)
    {
        if (_containerCanvasGroup != null)
            _containerCanvasGroup.Alpha = progress;
    }

    protected override void Update()
    {
        if (!_flippingEnabled)
            return;
        float delta = Clock.DeltaTime;
        if (_waiting)
        {
            _elapsedWaitTime += delta;
            if (_elapsedWaitTime >= _waitTime)
            {
                _waiting = false;
                _elapsedWaitTime = 0f;
            }
            return;
        }
        _elapsedFadeTime += delta;
        if (_elapsedFadeTime < _fadeTime)
        {
            float progress = _elapsedFadeTime / _fadeTime;
            SetFadeProgress(_fadingIn ? progress : 1f - progress);
            return;
        }
        _elapsedFadeTime = 0f;
        if (_fadingIn)
        {
            SetFadeProgress(1f);
            _fadingIn = false;
            _waiting = true;
        }
        else
        {
            SetFadeProgress(0f);
            OnFlip();
            _fadingIn = true;
        }
    }
}
