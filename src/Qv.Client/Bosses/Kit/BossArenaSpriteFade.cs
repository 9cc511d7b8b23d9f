/*
 * Takes a set of sprites to one colour together and later returns each to its own.
 * ComponentsCoroutine notes every sprite's colour in _before, starts a FadeTo per sprite, waits,
 * then starts a second FadeTo towards the noted colour. The wait counts from the start of the fade
 * in, so with the defaults the full tint holds 2.5 s and the sprites are back at about 3.5 s.
 */
using System.Collections;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>Tints arena sprites to a colour for a while and back again.</summary>
public sealed class BossArenaSpriteFade : BossComponent
{
    public float _fadeInTime = 0.5f;
    public float _duration = 3f;
    public float _fadeOutTime = 0.5f;
    public SceneObject[] _objectsToFade = [];
    public Color _fadeColor = Color.Black;

    readonly Dictionary<SpriteRenderer, Color> _before = new();

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        // A positive override is kept in the field, so later runs without one use it too.
        if (overrideDuration > 0f)
            _duration = overrideDuration;
        _before.Clear();
        foreach (SceneObject? o in _objectsToFade)
        {
            if (o?.GetComponent<SpriteRenderer>() is { } sprite)
            {
                _before[sprite] = sprite.Color;
                StartRoutine(FadeTo(sprite, _fadeColor, _fadeInTime));
            }
        }
        yield return Wait.Seconds(_duration);
        foreach ((SpriteRenderer sprite, Color colour) in _before)
        {
            if (!sprite.IsDestroyed && Object.ActiveInHierarchy)
                StartRoutine(FadeTo(sprite, colour, _fadeOutTime));
        }
    }

    IEnumerator FadeTo(SpriteRenderer sprite, Color target, float time)
    {
        Color s = sprite.Color;
        float t = 0f;
        while (t < 1f)
        {
            // The floor keeps a zero time from dividing by zero; such a fade ends within one step.
            t += Clock.DeltaTime / Math.Max(time, 0.0001f);
            if (sprite.IsDestroyed)
                yield break;
            float k = Math.Min(t, 1f);
            sprite.Color = new Color(s.R + (target.R - s.R) * k, s.G + (target.G - s.G) * k, s.B + (target.B - s.B) * k, s.A + (target.A - s.A) * k);
            yield return null;
        }
        if (!sprite.IsDestroyed)
            sprite.Color = target;
    }
}
