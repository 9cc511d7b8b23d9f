using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>Fades its object's sprite out after a wait, from the alpha the sprite had when the fade was asked for.</summary>
public sealed class SpriteRendererAlphaFade : Component
{
    public enum Mode
    {
        None = 0,
        FadeOut = 1,
    }

    /// <summary>Seconds of game time before the fade begins.</summary>
    public float waitTime;

    /// <summary>Seconds the fade lasts.</summary>
    public float fadeTime = 1f;

    Mode _mode;
    float _startTime;
    float _startAlpha = 1f;
    SpriteRenderer? _sprite;

    /// <summary>Setting <see cref="Mode.FadeOut"/> records the start time and the sprite's present alpha.</summary>
    public Mode FadeMode
    {
        get => _mode;
        set
        {
            _mode = value;
            _sprite ??= GetComponent<SpriteRenderer>();
            _startTime = Clock.Time;
            _startAlpha = _sprite?.Color.A ?? 1f;
        }
    }

    protected override void Update()
    {
        if (_mode != Mode.FadeOut || _sprite == null)
            return;
        float t = fadeTime > 0f ? (Clock.Time - _startTime - waitTime) / fadeTime : 1f;
        if (t <= 0f)
            return;
        float alpha = _startAlpha * (1f - Math.Min(t, 1f));
        _sprite.Color = _sprite.Color.WithAlpha(alpha);
        if (t >= 1f)
            _mode = Mode.None;
    }
}
