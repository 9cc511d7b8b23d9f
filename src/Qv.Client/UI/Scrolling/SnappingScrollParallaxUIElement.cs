/*
 * Shifts a parallax layer sideways with a paged carousel's progress, subscribing to its progress
 * event on enable and unsubscribing on disable.
 */
using System.Numerics;

namespace Qv.Client.UI.Scrolling;

/// <summary>A parallax layer that follows a paged carousel: progress 0 … 1 shifts it from −1 to +1 of its offset.</summary>
public sealed class SnappingScrollParallaxUIElement : ParallaxUIElement
{
    public SnappingScroll? _snappingScroll;

    Action<float>? _onProgress;

    protected override void OnEnable()
    {
        if (_snappingScroll is null)
            return;
        _onProgress ??= OnProgress;
        _snappingScroll.OnProgressUpdated -= _onProgress;
        _snappingScroll.OnProgressUpdated += _onProgress;
    }

    protected override void OnDisable()
    {
        if (_snappingScroll is not null && _onProgress is not null)
            _snappingScroll.OnProgressUpdated -= _onProgress;
    }

    /// <summary>
    /// Progress 0.75 gives 2 × 0.75 − 1 = 0.5, and 0.5 gives 0, the centre. Progress outside 0 … 1
    /// is held at the ends.
    /// </summary>
    void OnProgress(float progress) => SetOffset(new Vector2(Math.Clamp(2f * progress - 1f, -1f, 1f), 0f));
}
