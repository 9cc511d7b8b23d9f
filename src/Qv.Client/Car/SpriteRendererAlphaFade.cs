using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car;

/// <summary>
/// Pulses its object's sprite between <see cref="minAlpha"/> and opaque, or, once switched to
/// <see cref="Mode.FadeOut"/>, fades it out after a wait from the alpha it had then. Red, green and blue stay.
/// </summary>
public sealed class SpriteRendererAlphaFade : Component
{
    public enum Mode
    {
        PingPong = 0,
        FadeOut = 1,
    }

    /// <summary>Seconds of one ping-pong sweep (varied once when created).</summary>
    public float fadeDuration = 1f;

    public float minAlpha;

    /// <summary>Seconds of game time before the fade-out begins.</summary>
    public float waitTime = 1f;

    /// <summary>Seconds the fade-out lasts.</summary>
    public float fadeTime = 1f;

    public float fadeDurationVariance;

    Mode _mode;
    float _alpha;
    float _fadeTimer;
    float _waitTimer;
    float _startFadeTime;
    float _startAlpha = 1f;
    SpriteRenderer? _sprite;

    /// <summary>Setting <see cref="Mode.FadeOut"/> arms the fade from the sprite's present alpha; setting it again re-arms it.</summary>
    public Mode FadeMode
    {
        get => _mode;
        set
        {
            _mode = value;
            if (value != Mode.FadeOut)
                return;
            _sprite ??= GetComponent<SpriteRenderer>();
            _fadeTimer = fadeTime;
            _waitTimer = waitTime;
            _startFadeTime = fadeTime;
            _startAlpha = _sprite?.Color.A ?? 1f;
        }
    }

    public float Alpha => _alpha;

    protected override void OnCreate()
    {
        fadeDuration += GameRandom.Range(-fadeDurationVariance, fadeDurationVariance);
        _sprite ??= GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (_mode == Mode.PingPong)
        {
            float p = fadeDuration > 0f ? Curve.PingPong(Clock.Time, fadeDuration) / fadeDuration : 1f;
            _alpha = minAlpha + (1f - minAlpha) * p;
        }
        else
        {
            float dt = Clock.DeltaTime;
            if (_waitTimer > 0f)
            {
                _waitTimer -= dt;
                if (_waitTimer > 0f)
                    return;
                // The part of the frame past the wait already counts for the fade, so it ends on time.
                dt = -_waitTimer;
            }
            if (!(_fadeTimer > 0f))
                return;
            _fadeTimer -= dt;
            // Summed frame times leave a rounding crumb; the fade has ended then.
            if (_fadeTimer < 1e-5f)
                _fadeTimer = 0f;
            _alpha = _startFadeTime > 0f ? _startAlpha * _fadeTimer / _startFadeTime : 0f;
        }
        if (_sprite != null)
            _sprite.Color = _sprite.Color.WithAlpha(_alpha);
    }
}
