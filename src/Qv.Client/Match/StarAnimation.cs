/*
 * Plays the score star's effect by running three routines side by side on the same object: one
 * scales it, one moves its anchors from the screen centre to the scorer's target, one fades its
 * image. AnimateStar picks the sprite and target, then restarts all three. Each routine keeps its
 * own elapsed time and ends after its own duration, so the lengths can be tuned apart. The object
 * stays active afterwards, left at the last values of the curves.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Match;

/// <summary>The big score star: pops up in the middle of the screen, flies onto the scorer's counter and fades.</summary>
public sealed class StarAnimation : Component
{
    public Sprite? _blueSprite;
    public Sprite? _redSprite;
    public float _scaleAnimationDuration = 1f;
    public Curve _scaleEasing = Curve.FromPoints([(0f, 0f), (0.2f, 1.35f), (0.4f, 1f), (1f, 0.55f)]);
    public float _moveAnimationDuration = 1f;
    /// <summary>
    /// Progress stays 0 until 0.45, so the star pops up in the centre before it starts to fly.
    /// </summary>
    public Curve _moveEasing = Curve.FromPoints([(0f, 0f), (0.45f, 0f), (1f, 1f)]);
    public RectLayout? _blueTarget;
    public RectLayout? _redTarget;
    public float _alphaAnimationDuration = 1f;
    public Curve _alphaEasing = Curve.FromPoints([(0f, 1f), (0.85f, 1f), (1f, 0f)]);

    Routine? _scale;
    Routine? _move;
    Routine? _alpha;

    static readonly Vector2 s_centre = new(0.5f, 0.5f);

    public void AnimateStar(int player)
    {
        Object.SetActive(true);
        UIImage? image = Object.GetComponent<UIImage>();
        if (image != null)
            image.Sprite = player == 1 ? _blueSprite : _redSprite;
        // A second goal during the effect must stop the old routines first, or two runs would
        // write the same scale, anchors and alpha each frame.
        StopRoutine(_scale);
        StopRoutine(_move);
        StopRoutine(_alpha);
        _scale = StartRoutine(Scale());
        _move = StartRoutine(Move(player == 1 ? _blueTarget : _redTarget));
        _alpha = StartRoutine(Alpha(image));
    }

    IEnumerator Scale()
    {
        float elapsed = 0f;
        while (true)
        {
            float t = Math.Clamp(elapsed / _scaleAnimationDuration, 0f, 1f);
            float e = _scaleEasing.Evaluate(t);
            Transform.LocalScale = new Vector2(e, e);
            if (t >= 1f)
                yield break;
            yield return null;
            elapsed += Clock.DeltaTime;
        }
    }

    IEnumerator Move(RectLayout? target)
    {
        RectLayout layout = Object.GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();
        layout.AnchoredPosition = Vector2.Zero;
        float elapsed = 0f;
        while (true)
        {
            float t = Math.Clamp(elapsed / _moveAnimationDuration, 0f, 1f);
            float e = _moveEasing.Evaluate(t);
            // The target's anchors are read anew each frame, so a target that moves is still
            // reached; without a target the star stays centred.
            Vector2 max = target?.AnchorMax ?? s_centre;
            Vector2 min = target?.AnchorMin ?? s_centre;
            // With a target anchor at x 0.9 and e at 0.5, the anchor is 0.5 + 0.4 * 0.5 = 0.7.
            layout.AnchorMax = s_centre + (max - s_centre) * e;
            layout.AnchorMin = s_centre + (min - s_centre) * e;
            layout.AnchoredPosition = Vector2.Zero;
            if (t >= 1f)
                yield break;
            yield return null;
            elapsed += Clock.DeltaTime;
        }
    }

    IEnumerator Alpha(UIImage? image)
    {
        float elapsed = 0f;
        // Without an image there is nothing to fade, and the routine ends at once.
        while (image != null)
        {
            float t = Math.Clamp(elapsed / _alphaAnimationDuration, 0f, 1f);
            image.Color = image.Color.WithAlpha(Math.Clamp(_alphaEasing.Evaluate(t), 0f, 1f));
            if (t >= 1f)
                yield break;
            yield return null;
            elapsed += Clock.DeltaTime;
        }
    }
}
