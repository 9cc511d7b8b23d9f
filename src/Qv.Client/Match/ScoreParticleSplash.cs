using System.Collections;
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Rect = Qv.Engine.Rendering.Rect;

namespace Qv.Client.Match;

/// <summary>A splash of small stars at the scorer's counter, shortly after the big star set off.</summary>
public sealed class ScoreParticleSplash : Component
{
    public UIStarBurst? _blueStarSplash;
    public UIStarBurst? _redStarSplash;
    public float _delay = 0.5f;

    Routine? _routine;

    public void PlayParticleSplash(int player) => PlayParticleSplash(player, null);

    /// <summary>The splash of <paramref name="player"/>'s side, on <paramref name="slot"/> (the star the point fills) when given.</summary>
    public void PlayParticleSplash(int player, RectLayout? slot)
    {
        if (slot != null && (player == 1 ? _blueStarSplash : _redStarSplash) is { } burst)
            PlaceOn(burst, slot);
        StopRoutine(_routine);
        _routine = StartRoutine(Splash(player));
    }

    // The burst's anchor moves to the slot's centre within the burst's parent (the screen-filling effects layer).
    static void PlaceOn(UIStarBurst burst, RectLayout slot)
    {
        if (burst.GetComponent<RectLayout>() is not { } layout || burst.Transform.Parent?.Object.GetComponent<RectLayout>() is not { } parent)
            return;
        Rect area = parent.Rect;
        if (area.Width <= 0f || area.Height <= 0f)
            return;
        Vector2 anchor = (slot.Rect.Center - area.Min) / area.Size;
        layout.AnchorMin = layout.AnchorMax = anchor;
        layout.AnchoredPosition = Vector2.Zero;
    }

    IEnumerator Splash(int player)
    {
        if (_delay > 0f)
            yield return Wait.Seconds(_delay);
        (player == 1 ? _blueStarSplash : _redStarSplash)?.Play();
    }
}
