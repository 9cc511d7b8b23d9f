using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI.Characters;

/// <summary>
/// Fades a graphic's opacity: back and forth for ever, or once, after a wait, down to transparent
/// (<see cref="FadeMode"/> = <see cref="Mode.FadeOut"/>). Red, green and blue stay. Game time.
/// </summary>
public abstract class GraphicAlphaFade : Component
{
    public enum Mode
    {
        PingPong = 0,
        FadeOut = 1,
    }

    public float fadeDuration = 1f;
    public float minAlpha;
    public float maxAlpha = 1f;
    public float waitTime = 1f;
    public float fadeTime = 1f;
    public float fadeDurationVariance;

    float _alpha;
    Mode _fadeMode = Mode.PingPong;
    float _fadeTimer;
    float _waitTimer;
    float _startFadeTime;
    float _startAlpha;

    /// <summary>Switching to <see cref="Mode.FadeOut"/> starts the one-shot fade from the label's alpha now.</summary>
    public Mode FadeMode
    {
        get => _fadeMode;
        set
        {
            _fadeMode = value;
            if (value != Mode.FadeOut)
                return;
            _waitTimer = waitTime;
            _fadeTimer = fadeTime;
            _startFadeTime = fadeTime;
            _startAlpha = Target?.Color.A ?? 1f;
        }
    }

    /// <summary>The alpha written last.</summary>
    public float Alpha => _alpha;

    /// <summary>True once a fade-out has reached transparent.</summary>
    public bool FadeFinished { get; set; }

    /// <summary>The graphic faded, found when the component is created.</summary>
    protected abstract Graphic? Target { get; }

    protected override void OnCreate()
    {
        fadeDuration += Qv.Client.UI.Effects.EffectRandom.Range(-fadeDurationVariance, fadeDurationVariance);
        _ = Target;
    }

    protected override void Update()
    {
        if (_fadeMode == Mode.FadeOut)
        {
            if (_waitTimer > 0f)
            {
                _waitTimer -= Clock.DeltaTime;
                return;
            }
            if (!(_fadeTimer > 0f))
                return;
            _fadeTimer = MathF.Max(0f, _fadeTimer - Clock.DeltaTime);
            _alpha = _startFadeTime > 0f ? _startAlpha * _fadeTimer / _startFadeTime : 0f;
            FadeFinished = _alpha <= 0f;
        }
        else
        {
            float p = Curve.PingPong(Clock.Time, fadeDuration);
            _alpha = fadeDuration > 0f ? minAlpha + (maxAlpha - minAlpha) * p / fadeDuration : maxAlpha;
        }
        if (Target is { } graphic)
            graphic.Color = graphic.Color.WithAlpha(_alpha);
    }
}

/// <summary>Fades a label (rich or plain text).</summary>
public sealed class LabelAlphaFade : GraphicAlphaFade
{
    Graphic? _label;

    protected override Graphic? Target => _label ??= Object.GetComponent<UIRichText>() ?? (Graphic?)Object.GetComponent<UIText>();
}
